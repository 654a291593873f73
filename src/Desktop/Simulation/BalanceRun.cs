namespace Lanefall.Desktop.Simulation;

/// <summary>Plays the boards of a balance run on all cores, each in its own world, with a progress bar on stderr.</summary>
public static class BalanceRun
{
    private const int BarWidth = 30;

    /// <summary>The --simulate entry: plays, prints the table, writes the JSON if asked; returns the exit code.</summary>
    public static int FromCommandLine(HostOptions host, TextWriter output, TextWriter progress)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var options = new SimulationOptions
        {
            Boards = host.Simulate ?? 1,
            PaceMin = host.Pace?.Min ?? 2.0,
            PaceMax = host.Pace?.Max ?? 4.5,
            Difficulty = host.Difficulty ?? Game.Difficulty.Normal,
            Level = host.Level ?? 1,
            Seed = host.Seed ?? 1,
        };
        var report = Run(options, progress);
        output.Write(report.ToTable());
        if (host.Json is not { } file) return 0;
        try
        {
            File.WriteAllText(file, report.ToJson());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            progress.WriteLine($"lanefall: cannot write {file}: {e.Message}");
            return 1;
        }
    }

    public static BalanceReport Run(SimulationOptions options, TextWriter? progress)
    {
        ArgumentNullException.ThrowIfNull(options);
        var results = new BoardResult[options.Boards];
        var done = 0;
        var gate = new Lock();
        var workers = Environment.ProcessorCount;
        Draw(progress, 0, options.Boards);
        Parallel.For(0, options.Boards, new ParallelOptions { MaxDegreeOfParallelism = workers }, board =>
        {
            results[board] = BoardSimulator.Play(options, board);
            int finished;
            lock (gate) Draw(progress, finished = ++done, options.Boards);
            // A board's world lives for seconds, long enough to reach the oldest generation, where the collector
            // would let finished boards pile up by the hundred megabytes before looking. Once a round of boards
            // has finished, a full collection gives their memory back (a short pause: the live worlds are small).
            if (finished % workers == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        });
        progress?.WriteLine();
        // Boards are reported in their own order, whatever order the cores finished them in.
        return BalanceReport.From(options, results);
    }

    private static void Draw(TextWriter? progress, int done, int total)
    {
        if (progress is null) return;
        var filled = total == 0 ? BarWidth : done * BarWidth / total;
        progress.Write($"\r[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{total} boards");
        progress.Flush();
    }
}
