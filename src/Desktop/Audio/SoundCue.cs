namespace Lanefall.Desktop.Audio;

/// <summary>
/// An effect the scene can play by name, and how it is mixed: its loudness, how many copies may sound at once,
/// the seconds between two starts and the spread of its pitch. The busy cues are quiet, few and spaced.
/// </summary>
public sealed record SoundCue(string Name, SoundRecipe Recipe, float Gain = 0.4f, int Voices = 2, float Cooldown = 0.05f, float PitchSpread = 0f);
