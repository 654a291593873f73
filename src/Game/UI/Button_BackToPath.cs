using Frame;

namespace Lanefall.Game;

/// <summary>
/// On the panels of a replayed board, in place of the next and continue buttons: back to the title's path,
/// the saved level unmoved and the coins won kept.
/// </summary>
public sealed class Button_BackToPath : CButton
{
    // Its own timer key, as the retry button beside it has its own.
    public const string GrowTimerKey = "Path_Button";

    protected override void Awake() => ButtonActions.Hide(this);

    protected override void Start() => ButtonActions.GrowInLater(this, GrowTimerKey);

    public override void Btn_React()
    {
        ButtonActions.CloseOwnPanel(this);
        GameManager.InstanceOrNull?.ReturnToPath();
    }
}
