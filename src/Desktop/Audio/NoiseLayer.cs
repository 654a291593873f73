namespace Lanefall.Desktop.Audio;

/// <summary>Noise through a one-pole filter: <paramref name="Brightness"/> 0 is a rumble, 1 a hiss.</summary>
public sealed record NoiseLayer(float Start, float Length, float Gain, float Brightness, float Attack, float Decay, bool Wrap = false)
    : SoundLayer(Start, Length, Attack, Decay, Gain, Wrap);
