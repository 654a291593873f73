using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Bench;

/// <summary>
/// What one unit costs from request to return on a typical board, in its parts: the clone from its template, the
/// next frame taking it in (its starts, the physics step's new colliders), the return, and the frame that
/// destroys it. The two frames are timed against the plain frames that follow them, alternating, and the medians
/// are reported.
/// </summary>
internal static class UnitCloneRun
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(int rounds)
    {
        using var board = PlayedBoard.Typical();
        var world = board.World;
        for (var i = 0; i < 60; i++) board.Tick();
        var times = new double[6][];
        for (var k = 0; k < times.Length; k++) times[k] = new double[rounds];
        // The first rounds warm the clone path up; only the later ones are kept.
        for (var r = -200; r < rounds; r++)
        {
            var t0 = Stopwatch.GetTimestamp();
            SceneObject unit;
            using (world.MakeCurrent())
            {
                unit = BaseCubePool.Instance.GetObj();
                unit.Transform.Position = new Vector3(0f, -200f, 0f);
            }
            var t1 = Stopwatch.GetTimestamp();
            board.Tick();
            var t2 = Stopwatch.GetTimestamp();
            board.Tick();
            var t3 = Stopwatch.GetTimestamp();
            using (world.MakeCurrent()) BaseCubePool.Instance.Recycle(unit);
            var t4 = Stopwatch.GetTimestamp();
            board.Tick();
            var t5 = Stopwatch.GetTimestamp();
            board.Tick();
            var t6 = Stopwatch.GetTimestamp();
            if (r < 0) continue;
            long[] at = [t0, t1, t2, t3, t4, t5, t6];
            for (var k = 0; k < 6; k++) times[k][r] = Stopwatch.GetElapsedTime(at[k], at[k + 1]).TotalMicroseconds;
        }
        // The median, and the tenth percentile, which other work on the machine disturbs less.
        foreach (var (label, q) in (ReadOnlySpan<(string, double)>)[("median", 0.5), ("p10", 0.1)])
        {
            var m = times.Select(t => Quantile(t, q)).ToArray();
            var takeIn = m[1] - m[2];
            var destroy = m[4] - m[5];
            Console.WriteLine(string.Create(C,
                $"Unit clone, typical board, {label} of {rounds}: {m[0] + takeIn + m[3] + destroy:F1} us = clone {m[0]:F1} + taking in {takeIn:F1} + return {m[3]:F1} + destruction {destroy:F1} (plain frame {(m[2] + m[5]) / 2:F1} us)"));
        }
        return 0;
    }

    private static double Quantile(double[] values, double q)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)(q * (sorted.Length - 1))];
    }
}
