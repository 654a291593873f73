namespace Lanefall.Desktop.Audio;

/// <summary>A music track the scene can ask for by name, played as a seamless loop.</summary>
public sealed record MusicLoop(string Name, SoundRecipe Recipe);
