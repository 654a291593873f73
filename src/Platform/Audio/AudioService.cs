namespace Lanefall.Platform;

/// <summary>
/// The world's sound as data: the game names effects and the music it wants; whatever output the host
/// attached turns them into sound. Without an output (headless, no audio device) nothing is heard.
/// </summary>
public sealed class AudioService
{
    private IAudioOutput? _output;
    private string? _music;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private bool _muted;

    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            SyncMusic();
        }
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Clamp(value);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Clamp(value);
            SyncMusic();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (value && !_muted) _output?.StopEffects();
            _muted = value;
            SyncMusic();
        }
    }

    /// <summary>The music track that loops now; none for silence.</summary>
    public string? Music
    {
        get => _music;
        set
        {
            if (_music == value) return;
            _music = value;
            SyncMusic();
        }
    }

    /// <summary>Plays an effect once, unless the sound is off.</summary>
    public void Play(string cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (_muted || _effectsVolume <= 0f) return;
        _output?.PlayCue(cue, _effectsVolume);
    }

    private void SyncMusic() => _output?.SetMusic(_music, _muted ? 0f : _musicVolume);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
