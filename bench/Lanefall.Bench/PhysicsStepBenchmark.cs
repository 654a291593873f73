using BenchmarkDotNet.Attributes;

namespace Lanefall.Bench;

/// <summary>One physics step of a board of moving unit-like bodies (not sealed: the runner derives from it).</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private UnitLanes _board = null!;

    [Params(100, 1_000, 5_000, 20_000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _board = new UnitLanes(Bodies);
        // Let the contacts settle so that the measured steps are steady ones.
        for (var i = 0; i < 10; i++) _board.Step();
    }

    [Benchmark]
    public void Step() => _board.Step();

    /// <summary>The broad phase alone: the same board's pair search, nothing moved and no listener called.</summary>
    [Benchmark]
    public void PairSearch() => _board.World.Physics.SearchPairs();
}
