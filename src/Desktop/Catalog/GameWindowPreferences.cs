/*
 * Passes the window's bounds to and from the GameSettings of the world it is given, holding
 * nothing itself, so one shared instance is enough.
 */
using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Desktop.Catalog;

/// <summary>The window's place, kept in the game's settings file.</summary>
internal sealed class GameWindowPreferences : IWindowPreferences
{
    public static GameWindowPreferences Instance { get; } = new();

    private GameWindowPreferences()
    {
    }

    public WindowBounds? Remembered(World world) => GameSettings.Of(world).Window;

    public void Remember(World world, WindowBounds bounds)
    {
        var settings = GameSettings.Of(world);
        // Unchanged bounds return here, so only a real change reaches Save.
        if (settings.Window == bounds) return;
        settings.Window = bounds;
        settings.Save();
    }
}
