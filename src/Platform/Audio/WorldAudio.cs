namespace Lanefall.Platform;

public static class WorldAudio
{
    extension(World world)
    {
        /// <summary>This world's sound; each world has its own, so worlds side by side never hear each other.</summary>
        public AudioService Audio => world.Singleton(() => new AudioService());
    }
}
