using Lanefall.Desktop.Catalog;
using Lanefall.Desktop.Demo;
using Lanefall.Game;

namespace Lanefall.Desktop;

/// <summary>The one place that decides which scene the host builds, and all the host knows of it.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a plain start shows.</summary>
    public static SceneEntry Default { get; } = new("game", GameScene.Build, world => new AutoPlayer(world))
    {
        // The game names its save as a path under the data directory; the host compares bare file names.
        OwnFiles = [GameManager.SaveFileName.TrimStart('/'), GameSettings.FileName],
        Sounds = GameSounds.Bank,
        Window = GameWindowPreferences.Instance,
    };

    // The demo places its window as the game does, so it keeps the game's settings file too.
    public static SceneEntry Demo { get; } = new("demo", DemoScene.Build)
    {
        OwnFiles = [GameSettings.FileName],
        Window = GameWindowPreferences.Instance,
    };

    public static IReadOnlyList<SceneEntry> All { get; } = [Default, Demo];

    public static SceneEntry Pick(bool demo) => demo ? Demo : Default;
}
