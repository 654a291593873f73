namespace Lanefall.Desktop.Audio;

/// <summary>
/// One layer of a sound, added into its buffer at <paramref name="Start"/> seconds for <paramref name="Length"/>
/// seconds, with a linear attack and an exponential decay; <paramref name="Wrap"/> carries what runs past the end
/// round to the start, for a loop.
/// </summary>
public abstract record SoundLayer(float Start, float Length, float Attack, float Decay, float Gain, bool Wrap);
