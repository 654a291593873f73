namespace Lanefall.Platform;

/// <summary>Something that plays the world through its input: the self-player, a replay.</summary>
public interface IFrameDriver
{
    /// <summary>Writes the input for simulated frame <paramref name="frame"/>, just before it runs.</summary>
    void BeforeStep(long frame);
}
