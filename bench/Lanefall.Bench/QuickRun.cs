/*
 * Measures played boards, physics steps and ray casts in one process, with a stopwatch and the
 * thread's allocation counter. Run prints the chosen sections: Boards times fixed runs of 600
 * ticks on freshly built boards, while Physics passes its steps, pair searches and rays to
 * Measure, which repeats an action in batches. Both keep the fastest time, and both warm the code
 * or the board before timing it. Soak stands apart: it repeats the board case until its time is up
 * and reports a mean, not a best.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Lanefall.Bench;

/// <summary>A short measurement of the same cases, without BenchmarkDotNet's long runs.</summary>
internal static class QuickRun
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(IReadOnlyList<int> counts, bool boards, bool physics, bool allocations, bool markdown = false)
    {
        if (markdown)
        {
            Console.WriteLine(Table.Provenance());
            Console.WriteLine();
        }
        if (boards) Boards(allocations, markdown);
        if (physics) Physics(counts, markdown);
        return 0;
    }

    /// <summary>
    /// Builds a board and ticks it as the quick run measures it, over and over, for a profiler to watch. The measured
    /// ticks run inside <see cref="MeasuredTicks"/>, so that a profile can tell them from building the board.
    /// </summary>
    public static int Soak(string name, double seconds)
    {
        // The limit covers building and warming boards too and is checked only between boards, so
        // the last board is finished even when time has run out.
        var start = Stopwatch.GetTimestamp();
        long ticks = 0;
        double inTicks = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            using var board = name == "stressed" ? PlayedBoard.Stressed() : PlayedBoard.Typical();
            for (var i = 0; i < 60; i++) board.Tick();
            var t0 = Stopwatch.GetTimestamp();
            MeasuredTicks(board);
            // Only the measured ticks count towards the printed mean: 0.12 s over 600 ticks gives
            // 200.0 us/tick.
            inTicks += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            ticks += BoardTickBenchmark.TicksPerInvoke;
        }
        Console.WriteLine(string.Create(C, $"{name}: {ticks} ticks, {inTicks / ticks * 1e6:F1} us/tick"));
        return 0;
    }

    /// <summary>
    /// Inlining would merge these ticks into Soak, and a profile could no longer show them under a
    /// name of their own.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MeasuredTicks(PlayedBoard board)
    {
        for (var i = 0; i < BoardTickBenchmark.TicksPerInvoke; i++) board.Tick();
    }

    private static void Boards(bool allocations, bool markdown)
    {
        Console.WriteLine("Board tick: the self-played game, headless frames of 1/60 s (self-player included)");
        Console.WriteLine("(quiet ticks: ticks in which the game clones no object; units and effects are cloned, never pooled, by design)");
        if (markdown) Console.WriteLine();
        var table = new Table("board", "units", "components", "us/tick", "ticks/s", "bytes/tick", "bytes/quiet tick", "against typical");
        // Set by the first pass of the loop below, so "typical" must stay first in the array; its
        // own row then reads 1.0x.
        double? typical = null;
        foreach (var name in (string[])["typical", "stressed"])
        {
            // The time is the best of rounds 1 to 3, but bytes, units and components are
            // overwritten each round and so come from the last one. The quiet figures come from
            // round 1 alone.
            var best = double.PositiveInfinity;
            double bytes = 0, quietBytes = 0;
            var quietTicks = 0;
            int units = 0, components = 0;
            using var sampler = allocations ? new AllocationSampler() : null;
            // Round 0 only warms the code up (the runtime optimises hot methods after their first thousands of calls).
            for (var round = 0; round < 4; round++)
            {
                using var board = name == "typical" ? PlayedBoard.Typical() : PlayedBoard.Stressed();
                for (var i = 0; i < 60; i++) board.Tick();
                units = board.UnitsOnField;
                components = board.World.ComponentCount;
                // Clears the garbage left by building the board, so that collecting it is less
                // likely to fall within the timed ticks.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                sampler?.Start();
                // Counts this thread only; what other threads allocate is not in the figure.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < BoardTickBenchmark.TicksPerInvoke; i++) board.Tick();
                var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds / BoardTickBenchmark.TicksPerInvoke;
                bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / BoardTickBenchmark.TicksPerInvoke;
                // The same frames again, one at a time, to tell frames that clone something from those that do not.
                if (round == 1)
                {
                    // The board is not rebuilt here, so these 600 ticks follow on from the timed
                    // ones. They run outside the stopwatch, because reading the counters around
                    // each tick would add to the time.
                    long quiet = 0;
                    for (var i = 0; i < BoardTickBenchmark.TicksPerInvoke; i++)
                    {
                        var made = board.World.ObjectsCreated;
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        board.Tick();
                        // A tick that created an object is left out whole, both its bytes and its
                        // place in the count.
                        if (board.World.ObjectsCreated != made) continue;
                        quiet += GC.GetAllocatedBytesForCurrentThread() - before;
                        quietTicks++;
                    }
                    // When every tick cloned something there is nothing to average, and the figure
                    // is 0.
                    quietBytes = quietTicks == 0 ? 0 : (double)quiet / quietTicks;
                }
                // Stops before the board is disposed at the end of the round; in round 1 the
                // sampled span also takes in the second pass.
                sampler?.Stop();
                if (round > 0) best = Math.Min(best, seconds);
            }
            typical ??= best;
            // Seconds per tick give both speed columns: 0.0002 s is 200.0 us/tick and 5000
            // ticks/s.
            table.Add(name, F(units), F(components), F(best * 1e6, "F1"), F(1 / best, "F0"), F(bytes, "F1"), F(quietBytes, "F1"),
                F(best / typical.Value, "F1") + "x");
            // Printed inside the loop, so the samples of both boards appear above the table, which
            // is written at the end.
            if (sampler is not null)
                foreach (var (type, amount) in sampler.Top(25)) Console.WriteLine(string.Create(C, $"      {amount / 1024,8} KB sampled  {type}"));
        }
        table.Write(Console.Out, markdown);
        Console.WriteLine();
    }

    private static string F(double value, string format = "F0") => value.ToString(format, C);

    private static void Physics(IReadOnlyList<int> counts, bool markdown)
    {
        Console.WriteLine("Physics step: unit-like bodies (a box and four edge boxes) in eleven lanes, moving");
        Console.WriteLine("(pairs: the broad phase alone, the same board's pair search with nothing moved and no listener called)");
        if (markdown) Console.WriteLine();
        var table = new Table("bodies", "colliders", "contacts", "us/step", "ns/body", "bytes/step", "pairs ns/body");
        // All boards are built first and measured in turns, the fastest turn of each kept: load from elsewhere on the
        // machine drifts over seconds, and would otherwise favour whichever count happened to run in a quiet spell.
        const int turns = 5;
        var boards = counts.Select(n => new UnitLanes(n)).ToArray();
        // Steps the boards before any timing, so that the first turn does not measure their
        // opening steps.
        foreach (var board in boards)
            for (var i = 0; i < 60; i++) board.Step();
        var best = new double[boards.Length];
        var bestSearch = new double[boards.Length];
        var allocated = new double[boards.Length];
        Array.Fill(best, double.PositiveInfinity);
        Array.Fill(bestSearch, double.PositiveInfinity);
        for (var turn = 0; turn < turns; turn++)
            for (var b = 0; b < boards.Length; b++)
            {
                // Splits the whole budget over the turns: each asks for at least 20 runs and 0.3
                // s, so five turns make at least 100 runs and 1.5 s per board.
                var (perStep, bytes) = Measure(boards[b].Step, minRuns: 100 / turns, seconds: 1.5 / turns);
                best[b] = Math.Min(best[b], perStep);
                // Time keeps the lowest turn but bytes keep the highest, so a turn that allocates
                // is not hidden by those that do not.
                allocated[b] = Math.Max(allocated[b], bytes);
                var physics = boards[b].World.Physics;
                bestSearch[b] = Math.Min(bestSearch[b], Measure(physics.SearchPairs, minRuns: 100 / turns, seconds: 0.5 / turns).Seconds);
            }
        for (var b = 0; b < boards.Length; b++)
        {
            var board = boards[b];
            // Dividing by the units makes counts comparable: a step of 50 us with 1,000 bodies is
            // 50 ns/body. Contacts are read after the last turn.
            table.Add(F(board.Units), F(board.Colliders), F(board.World.Physics.ContactCount), F(best[b] * 1e6, "F1"),
                F(best[b] * 1e9 / board.Units), F(allocated[b], "F1"), F(bestSearch[b] * 1e9 / board.Units));
        }
        table.Write(Console.Out, markdown);

        var rays = new UnitLanes(600);
        rays.Step();
        // The count must stay a power of two and match the mask in Cast: with 256 origins, & 255
        // takes index 256 back to 0.
        var origins = RaycastBenchmark.RayOrigins(256);
        var next = 0;
        var hits = 0;
        void Cast()
        {
            if (rays.World.Physics.Raycast(origins[next++ & 255], -Vector3.UnitY, out _, 100f, UnitLanes.UnitLayerMask)) hits++;
        }
        // Untimed casts warm the code up; their hits still count in the printed total.
        for (var i = 0; i < 1_000; i++) Cast();
        var (perRay, rayBytes) = Measure(Cast, minRuns: 1_000, seconds: 1.0);
        Console.WriteLine();
        Console.WriteLine(string.Create(C,
            $"Ray cast down among {rays.Colliders} colliders: {perRay * 1e6:F2} us per ray, {rayBytes:F1} bytes per ray ({hits} hits)"));
    }

    /// <summary>
    /// Seconds and bytes allocated per run: the fastest of several short batches, since other work on the machine
    /// (and in its shared cache) only ever slows a batch down.
    /// </summary>
    private static (double Seconds, double Bytes) Measure(Action run, int minRuns, double seconds)
    {
        // The run count and the time are both shared out over the batches. For 20 runs, 20 / 7 + 1
        // gives 3 per batch, 21 in all; the added 1 makes up for the rounding down and keeps a
        // batch from being empty.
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
            // Goes on until both the least number of runs and the batch's share of the time are
            // reached, so slow actions still repeat and fast ones run many times.
            while (runs < minRuns / batches + 1 || Stopwatch.GetElapsedTime(start).TotalSeconds < seconds / batches)
            {
                run();
                runs++;
            }
            totalRuns += runs;
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds / runs);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The seconds are those of the fastest batch, but the bytes are averaged over all runs, so
        // an occasional allocation shows as a fraction.
        return (best, (double)bytes / totalRuns);
    }
}
