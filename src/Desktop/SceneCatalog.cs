using Lanefall.Desktop.Demo;
using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Desktop;

/// <summary>The one place that decides which scene the host builds.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a plain start shows.</summary>
    public static Action<World> Default => GameScene.Build;

    public static Action<World> Pick(bool demo) => demo ? DemoScene.Build : Default;
}
