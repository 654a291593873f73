using Frame;

namespace Lanefall.Game;

/// <summary>The in-game pause button: opens the pause panel.</summary>
public sealed class Btn_GamePause : CButton
{
    public override void Btn_React() => PauseControl.InstanceOrNull?.Pause();
}
