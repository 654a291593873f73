namespace Lanefall.Desktop.Audio;

/// <summary>How to make a sound: a buffer of <paramref name="Seconds"/>, its layers added in order, its peak scaled to <paramref name="Peak"/>.</summary>
public sealed record SoundRecipe(float Seconds, IReadOnlyList<SoundLayer> Layers, float Peak = Synth.Peak);
