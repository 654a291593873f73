namespace Lanefall.Desktop.Audio;

/// <summary>A tone gliding from <paramref name="From"/> to <paramref name="To"/> Hz.</summary>
public sealed record ToneLayer(float Start, float Length, float From, float To, WaveShape Shape, float Attack, float Decay, float Gain = 1f, bool Wrap = false)
    : SoundLayer(Start, Length, Attack, Decay, Gain, Wrap);
