namespace Lanefall.Platform;

/// <summary>
/// The general-purpose generator: integer ranges exclude their upper end, float ranges include both ends.
/// Virtual so tests can script draws.
/// </summary>
public class RandomSource
{
    private Random _random;

    public RandomSource() => _random = new Random();

    public RandomSource(int seed) => _random = new Random(seed);

    /// <summary>Draws taken since the generator was made or last reseeded: where it stands in its stream.</summary>
    public long DrawsTaken { get; protected set; }

    /// <summary>Reseeds the generator, as the game does before each deal.</summary>
    public virtual void InitState(int seed)
    {
        _random = new Random(seed);
        DrawsTaken = 0;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public virtual int Range(int min, int max)
    {
        DrawsTaken++;
        return max <= min ? min : _random.Next(min, max);
    }

    /// <summary>A float in [min, max].</summary>
    public virtual float Range(float min, float max)
    {
        DrawsTaken++;
        if (max <= min) return min;
        // NextDouble never returns 1; scale by a hair more so the top end is reachable.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
