namespace Lanefall.Platform;

/// <summary>What makes the sound: the desktop host's player, or a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a short effect once at <paramref name="volume"/> (0 to 1).</summary>
    void PlayCue(string cue, float volume);

    /// <summary>Loops <paramref name="track"/> at <paramref name="volume"/>; none stops the music.</summary>
    void SetMusic(string? track, float volume);

    /// <summary>Cuts the effects that are still sounding (muting is heard at once, not when they end).</summary>
    void StopEffects();
}
