namespace Lanefall.Platform;

// Seeding: the run seed, the generators drawn from it and the seeds derived for single consumers.
public sealed partial class World
{
    /// <summary>
    /// The rules' generator: the deal, combat, the computer player and the self-player draw from it, and only
    /// they, so that what the game looks like never changes how it plays.
    /// </summary>
    public RandomSource Random { get; set; }

    /// <summary>
    /// The looks' generator: soldiers' walks, decorations, their idle motion and particles. Seeded from the run
    /// seed like the rules' one, but a stream of its own: a look may draw more or less without moving a rule.
    /// </summary>
    public RandomSource LooksRandom { get; set; }

    private const string LooksStream = "looks";

    /// <summary>The cryptographic source; the real one until the world is seeded.</summary>
    public CryptoSource Crypto { get; set; } = new();

    /// <summary>
    /// The seed this run's draws come from. A world picks one of its own; <see cref="Seed"/> sets it and reseeds
    /// every source, so that the same seed and inputs give the same run.
    /// </summary>
    public int RunSeed { get; private set; }

    /// <summary>Reseeds both generators and replaces the cryptographic source by a seeded one.</summary>
    public void Seed(int seed)
    {
        RunSeed = seed;
        Random = new RandomSource(seed);
        LooksRandom = new RandomSource(DeriveSeed(LooksStream));
        Crypto = new SeededCryptoSource(DeriveSeed("crypto"));
    }

    /// <summary>
    /// A seed of its own for one consumer (a driver, effects), fixed by the run seed and the consumer's
    /// name, so that its draws neither disturb nor depend on the rest.
    /// </summary>
    public int DeriveSeed(string consumer)
    {
        ArgumentNullException.ThrowIfNull(consumer);
        // FNV-1a over the name, then a SplitMix64 finaliser: string.GetHashCode differs from process to process.
        var h = 14695981039346656037UL;
        foreach (var ch in consumer) h = (h ^ ch) * 1099511628211UL;
        var z = h ^ ((ulong)(uint)RunSeed * 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }
}
