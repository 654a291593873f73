using Frame;

namespace Lanefall.Game;

/// <summary>Starts the game: raises "GameStart" and closes its panel.</summary>
public sealed class Btn_StartGame : CButton
{
    public override void Btn_React()
    {
        EventSystem.Instance.AddEvent(new Evevt(EventType.GameStart, "GameStart"));
        ButtonActions.CloseOwnPanel(this);
    }
}
