using Lanefall.Platform;

namespace Lanefall.Desktop;

/// <summary>Where a scene keeps the window's place and size between starts.</summary>
public interface IWindowPreferences
{
    /// <summary>Where the window stood when it was last closed, if that was kept.</summary>
    WindowBounds? Remembered(World world);

    /// <summary>Keeps <paramref name="bounds"/> for the next start.</summary>
    void Remember(World world, WindowBounds bounds);
}
