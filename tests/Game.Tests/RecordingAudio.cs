using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>An audio output that keeps what it was asked to play.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<string> Cues { get; } = [];
    public string? Track { get; private set; }
    public float MusicVolume { get; private set; }

    public void PlayCue(string cue, float volume) => Cues.Add(cue);

    public void StopEffects() { }

    public void SetMusic(string? track, float volume)
    {
        Track = track;
        MusicVolume = volume;
    }
}
