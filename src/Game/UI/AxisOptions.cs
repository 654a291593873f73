namespace Lanefall.Game;

/// <summary>Which axes a <see cref="Rocker"/> reports.</summary>
public enum AxisOptions
{
    Both = 0,
    Horizontal = 1,
    Vertical = 2,
}
