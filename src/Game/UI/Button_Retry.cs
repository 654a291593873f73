using Frame;

namespace Lanefall.Game;

/// <summary>On the loss panel: raises "GameReStart" so the same level is laid again, and closes its panel.</summary>
public sealed class Button_Retry : CButton
{
    // Its own timer key: the panel's other button already holds "Win_Button" while both grow in.
    public const string GrowTimerKey = "Retry_Button";

    protected override void Awake() => ButtonActions.Hide(this);

    protected override void Start() => ButtonActions.GrowInLater(this, GrowTimerKey);

    public override void Btn_React()
    {
        EventSystem.Instance.AddEvent(new Evevt(EventType.GameReStart, "GameReStart"));
        ButtonActions.CloseOwnPanel(this);
    }
}
