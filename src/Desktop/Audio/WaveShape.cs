namespace Lanefall.Desktop.Audio;

/// <summary>The plain waves a tone is made of.</summary>
public enum WaveShape { Sine, Triangle, Square, Saw }
