using Frame;

namespace Lanefall.Game;

/// <summary>A menu button whose reaction is given when its panel is built; its panel refreshes after each click.</summary>
public sealed class PanelButton : CButton
{
    public Action? OnClick;

    public override void Btn_React()
    {
        OnClick?.Invoke();
        GetComponentInParent<MenuPanel>()?.Refresh();
    }
}
