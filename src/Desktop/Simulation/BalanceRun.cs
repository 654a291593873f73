using System.Text;

namespace Lanefall.Desktop.Simulation;

/// <summary>
/// Plays the boards of a balance run on all cores, each in its own world, with a progress bar on stderr: drawn over
/// itself on a terminal, a line per tenth of the run where stderr goes to a file or a pipe.
/// </summary>
public static class BalanceRun
{
    private const int BarWidth = 30;

    /// <summary>The --simulate entry: plays, prints the table, writes the JSON if asked; returns the exit code.</summary>
    /// <param name="terminal">Whether <paramref name="progress"/> is a terminal, where the bar may redraw itself.</param>
    public static int FromCommandLine(HostOptions host, TextWriter output, TextWriter progress, bool terminal)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var options = new SimulationOptions
        {
            Boards = host.Simulate ?? 1,
            PaceMin = host.Pace?.Min ?? 2.0,
            PaceMax = host.Pace?.Max ?? 4.5,
            Difficulty = (host.Difficulty is { } d ? SimulationOptions.ParseDifficulty(d) : null) ?? Game.Difficulty.Normal,
            Level = host.Level ?? 1,
            Seed = host.Seed ?? 1,
        };
        var report = Run(options, progress, terminal);
        output.Write(report.ToTable());
        if (host.Json is not { } file) return 0;
        try
        {
            Hosting.OutputFile.Write(Path.GetFullPath(file), Encoding.UTF8.GetBytes(report.ToJson()));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            progress.WriteLine($"lanefall: cannot write {file}: {e.Message}");
            return 1;
        }
    }

    public static BalanceReport Run(SimulationOptions options, TextWriter? progress, bool terminal = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        var results = new BoardResult[options.Boards];
        var done = 0;
        var gate = new Lock();
        var workers = Environment.ProcessorCount;
        if (terminal) Draw(progress, 0, options.Boards, terminal);
        Parallel.For(0, options.Boards, new ParallelOptions { MaxDegreeOfParallelism = workers }, board =>
        {
            results[board] = BoardSimulator.Play(options, board);
            int finished;
            lock (gate)
            {
                finished = ++done;
                // Off a terminal a carriage return would pile every redraw into one line of a file.
                if (terminal || Tenths(done, options.Boards) > Tenths(done - 1, options.Boards)) Draw(progress, done, options.Boards, terminal);
            }
            // A board's world lives for seconds, long enough to reach the oldest generation, where the collector
            // would let finished boards pile up by the hundred megabytes before looking. Once a round of boards
            // has finished, a full collection gives their memory back (a short pause: the live worlds are small).
            if (finished % workers == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        });
        if (terminal) progress?.WriteLine();
        // Boards are reported in their own order, whatever order the cores finished them in.
        return BalanceReport.From(options, results);
    }

    private static int Tenths(int done, int total) => total == 0 ? 10 : (int)(done * 10L / total);

    private static void Draw(TextWriter? progress, int done, int total, bool terminal)
    {
        if (progress is null) return;
        var filled = total == 0 ? BarWidth : done * BarWidth / total;
        var bar = $"[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{total} boards";
        if (terminal) progress.Write("\r" + bar);
        else progress.WriteLine(bar);
        progress.Flush();
    }
}
