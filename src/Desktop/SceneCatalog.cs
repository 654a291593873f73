using Lanefall.Desktop.Demo;
using Lanefall.Game;

namespace Lanefall.Desktop;

/// <summary>The one place that decides which scene the host builds, and what plays it under --autoplay.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a plain start shows.</summary>
    public static SceneEntry Default { get; } = new("game", GameScene.Build, world => new AutoPlayer(world));

    public static SceneEntry Demo { get; } = new("demo", DemoScene.Build);

    public static SceneEntry Pick(bool demo) => demo ? Demo : Default;
}
