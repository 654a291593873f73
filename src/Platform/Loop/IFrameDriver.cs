namespace Lanefall.Platform;

/// <summary>Something that plays the world through its input: an automatic player, a replay.</summary>
public interface IFrameDriver
{
    /// <summary>Writes the input for simulated frame <paramref name="frame"/>, just before it runs.</summary>
    void BeforeStep(long frame);
}
