using Lanefall.Desktop.Audio;
using Lanefall.Platform;

namespace Lanefall.Desktop;

/// <summary>
/// A scene a start can show, and all the host must know of it: how to build it, the self-player that can play
/// it (if it has one), the files it keeps in the data directory, its sounds and where it remembers the window.
/// </summary>
public sealed record SceneEntry(string Name, Action<World> Build, Func<World, IFrameDriver>? SelfPlayer = null)
{
    /// <summary>The names of the files the scene keeps in the data directory; an output option must never name one.</summary>
    public IReadOnlyList<string> OwnFiles { get; init; } = [];

    /// <summary>The effects and music the scene's sound asks for by name.</summary>
    public SoundBank Sounds { get; init; } = SoundBank.Empty;

    /// <summary>Where the window's place is kept between starts; without it the window opens at the default each time.</summary>
    public IWindowPreferences? Window { get; init; }
}
