using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The win panel; its label pops in.</summary>
public sealed class Panel_GameWin : CUI
{
    public Text? Txt_YouLost;

    public override void Load()
    {
        PanelMotion.PopIn(Txt_YouLost);
        base.Load();
    }

    public override void Remove()
    {
        PanelMotion.ShrinkAway(this);
        base.Remove();
    }
}
