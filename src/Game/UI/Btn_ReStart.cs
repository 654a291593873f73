using Frame;

namespace Lanefall.Game;

/// <summary>A button that reacts to clicks with nothing.</summary>
public sealed class Btn_ReStart : CButton
{
}
