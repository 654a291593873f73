using Frame;

namespace Lanefall.Game;

/// <summary>On the win panel: raises "NextLevel" and closes its panel.</summary>
public sealed class Button_Next : CButton
{
    protected override void Awake() => ButtonActions.Hide(this);

    protected override void Start() => ButtonActions.GrowInLater(this);

    public override void Btn_React()
    {
        EventSystem.Instance.AddEvent(new Evevt(EventType.NextLevel, "NextLevel"));
        ButtonActions.CloseOwnPanel(this);
    }
}
