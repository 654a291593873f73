using BenchmarkDotNet.Attributes;

namespace Lanefall.Bench;

/// <summary>
/// Frames of a self-played board: a typical one (about 50 units on the field) and a stressed one (ten times as
/// many). Every iteration starts from the same seeded board, so every iteration measures the same frames.
/// </summary>
[MemoryDiagnoser]
public class BoardTickBenchmark
{
    public const int TicksPerInvoke = 600;
    private PlayedBoard? _board;

    [Params("typical", "stressed")]
    public string Board { get; set; } = "typical";

    [IterationSetup]
    public void Setup()
    {
        _board?.Dispose();
        _board = Board == "stressed" ? PlayedBoard.Stressed() : PlayedBoard.Typical();
        // Warm the frame's own buffers on this board before the measured frames.
        for (var i = 0; i < 60; i++) _board.Tick();
    }

    [Benchmark(OperationsPerInvoke = TicksPerInvoke)]
    public void Tick()
    {
        var board = _board!;
        for (var i = 0; i < TicksPerInvoke; i++) board.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => _board?.Dispose();
}
