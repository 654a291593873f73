namespace Lanefall.Desktop.Audio;

/// <summary>Every sound a scene can ask the host for, synthesised once at start.</summary>
public sealed record SoundBank(IReadOnlyList<SoundCue> Effects, IReadOnlyList<MusicLoop> Music)
{
    public static SoundBank Empty { get; } = new([], []);
}
