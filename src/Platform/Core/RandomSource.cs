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

    /// <summary>Reseeds the generator, as the game does before each deal.</summary>
    public virtual void InitState(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public virtual int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public virtual float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scale by a hair more so the top end is reachable.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>
    /// What <c>new RandomSource(seed).Range(min, max)</c> gives, without making a generator: callers that draw
    /// once from a freshly seeded one do so at every deal. The seeded generator's algorithm is frozen (the
    /// runtime keeps it for compatibility), and this is that algorithm up to its first draw.
    /// </summary>
    public static int FirstRange(int seed, int min, int max)
    {
        if (max <= min) return min;
        const int Seed = 161803398;
        Span<int> table = stackalloc int[56];
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Seed - subtraction;
        table[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = table[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += int.MaxValue;
            }
        }
        // The first sample pairs entries 1 and 22.
        var sample = table[1] - table[22];
        if (sample == int.MaxValue) sample--;
        if (sample < 0) sample += int.MaxValue;
        var range = (long)max - min;
        if (range <= int.MaxValue) return (int)(sample * (1.0 / int.MaxValue) * range) + min;
        // Wide ranges take two samples in the runtime; they are not worth copying here.
        return new Random(seed).Next(min, max);
    }
}
