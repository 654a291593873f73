namespace Lanefall.Platform;

/// <summary>
/// The draws of a particle burst, kept per world. Every burst that is not seeded by hand starts a generator of
/// the same seed, so each burst's draws are this one sequence from its start; keeping the sequence spares every
/// effect a generator of its own (effects are made and dropped by the hundred).
/// </summary>
internal sealed class ParticleDraws
{
    private readonly Dictionary<int, (Random Source, List<double> Values)> _bySeed = [];

    public static ParticleDraws Of(World world) => world.Singleton(static () => new ParticleDraws());

    /// <summary>The first draws (at least <paramref name="count"/>) of a generator seeded with <paramref name="seed"/>.</summary>
    public List<double> Sequence(int seed, int count)
    {
        if (!_bySeed.TryGetValue(seed, out var sequence))
        {
            sequence = (new Random(seed), []);
            _bySeed[seed] = sequence;
        }
        var values = sequence.Values;
        while (values.Count < count) values.Add(sequence.Source.NextDouble());
        return values;
    }
}
