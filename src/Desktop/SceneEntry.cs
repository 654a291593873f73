using Lanefall.Platform;

namespace Lanefall.Desktop;

/// <summary>A scene a start can show: how to build it, and the self-player that can play it, if it has one.</summary>
public sealed record SceneEntry(string Name, Action<World> Build, Func<World, IFrameDriver>? SelfPlayer = null);
