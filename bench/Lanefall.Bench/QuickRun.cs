using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Lanefall.Bench;

/// <summary>A short measurement of the same cases, without BenchmarkDotNet's long runs.</summary>
internal static class QuickRun
{
    public static int Run(IReadOnlyList<int> counts)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("Physics step: unit-like bodies (a box and four edge boxes) in eleven lanes, moving");
        Console.WriteLine(string.Create(c, $"{"bodies",8} {"colliders",10} {"contacts",9} {"us/step",10} {"ns/body",9} {"bytes/step",11}"));
        foreach (var units in counts)
        {
            var board = new UnitLanes(units);
            for (var i = 0; i < 60; i++) board.Step();
            var (perStep, bytes) = Measure(board.Step, minRuns: 100, seconds: 1.5);
            Console.WriteLine(string.Create(c,
                $"{units,8} {board.Colliders,10} {board.World.Physics.ContactCount,9} {perStep * 1e6,10:F1} {perStep * 1e9 / units,9:F0} {bytes,11:F1}"));
        }

        var rays = new UnitLanes(600);
        rays.Step();
        var origins = RaycastBenchmark.RayOrigins(256);
        var next = 0;
        var hits = 0;
        void Cast()
        {
            if (rays.World.Physics.Raycast(origins[next++ & 255], -Vector3.UnitY, out _, 100f, UnitLanes.UnitLayerMask)) hits++;
        }
        for (var i = 0; i < 1_000; i++) Cast();
        var (perRay, rayBytes) = Measure(Cast, minRuns: 1_000, seconds: 1.0);
        Console.WriteLine();
        Console.WriteLine(string.Create(c,
            $"Ray cast down among {rays.Colliders} colliders: {perRay * 1e6:F1} us per ray, {rayBytes:F1} bytes per ray ({hits} hits)"));
        return 0;
    }

    /// <summary>
    /// Seconds and bytes allocated per run: the fastest of several short batches, since other work on the machine
    /// (and in its shared cache) only ever slows a batch down.
    /// </summary>
    private static (double Seconds, double Bytes) Measure(Action run, int minRuns, double seconds)
    {
        const int batches = 7;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var best = double.PositiveInfinity;
        long totalRuns = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            var runs = 0;
            while (runs < minRuns / batches + 1 || Stopwatch.GetElapsedTime(start).TotalSeconds < seconds / batches)
            {
                run();
                runs++;
            }
            totalRuns += runs;
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds / runs);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (best, (double)bytes / totalRuns);
    }
}
