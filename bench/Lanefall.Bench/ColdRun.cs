/*
 * Starts the game as child processes, times them by the wall clock and prints the medians as a
 * table. Run lists one or two builds, collects seconds per build through Time, and reduces them
 * with Median after the last round. Index 0 holds the build beside this benchmark and the last
 * index the compared one, so a ratio of last over first reads as the speed-up of this build. A
 * game that exits with an error throws out of Time and ends the run before the table is printed.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lanefall.Bench;

/// <summary>
/// Where compilation cost falls: the game in fresh processes, the first 20,000 frames of a seeded self-played board
/// headless and a balance run of 24 boards on one core, and, where there is a display, a window's start to the end
/// of its first frame. Each figure is the median over rounds; a build given with --against runs in the same rounds,
/// interleaved, so that the ratios see the same load on the machine.
/// </summary>
internal static class ColdRun
{
    private const int Boards = 24;
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 2 before starting any process when the build to compare does not exist, and 0 once
    /// the table is written. At least one round is needed, since Median cannot take an empty list.
    /// </summary>
    public static int Run(string? against, int rounds, bool markdown)
    {
        var builds = new List<string> { Path.Combine(AppContext.BaseDirectory, "Lanefall.dll") };
        if (against is not null)
        {
            // A folder is completed with the file name; any other path is taken as the file
            // itself.
            var other = Directory.Exists(against) ? Path.Combine(against, "Lanefall.dll") : against;
            if (!File.Exists(other))
            {
                Console.Error.WriteLine($"--against takes a build folder holding Lanefall.dll (or the file itself): {against}");
                return 2;
            }
            // The child starts in its own temporary folder, where a relative path would no longer
            // lead to the build.
            builds.Add(Path.GetFullPath(other));
        }
        // One core of the machine, the last: taskset pins the run and all its threads there.
        var core = Environment.ProcessorCount - 1;
        var pinned = OperatingSystem.IsLinux() && OnPath("taskset");
        var display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

        var headless = builds.Select(_ => new List<double>()).ToArray();
        var simulate = builds.Select(_ => new List<double>()).ToArray();
        var window = builds.Select(_ => new List<double>()).ToArray();
        // Builds alternate inside a round: two builds over two rounds run as this, compared, this,
        // compared.
        for (var round = 0; round < rounds; round++)
            for (var b = 0; b < builds.Count; b++)
            {
                headless[b].Add(Time(builds[b], ["--headless", "--autoplay", "--seed", "7", "--frames", "20000"], null));
                simulate[b].Add(Time(builds[b], ["--simulate", Boards.ToString(C)], pinned ? core : null));
                // The whole start a player waits through: the window, the world, one frame drawn, and the exit.
                if (display) window[b].Add(Time(builds[b], ["--frames", "1"], null));
            }

        if (markdown)
        {
            Console.WriteLine(Table.Provenance());
            Console.WriteLine();
        }
        Console.WriteLine(string.Create(C, $"Cold start: fresh processes, medians of {rounds} rounds{(builds.Count > 1 ? ", interleaved with the build compared" : "")}"));
        if (!pinned) Console.WriteLine("(taskset not found: the balance run is not pinned to one core)");
        if (!display) Console.WriteLine("(no display: the window's start is not measured; set DISPLAY, Xvfb will do)");
        if (markdown) Console.WriteLine();
        var headers = new List<string> { "run", "this build" };
        if (builds.Count > 1) headers.AddRange(["compared", "speed-up"]);
        var table = new Table([.. headers]);
        // With one build, the last entry is also the first, so the ratio is 1 and Row leaves it
        // out.
        var h = headless.Select(Median).ToArray();
        var s = simulate.Select(Median).ToArray();
        table.Add([.. Row("20,000 headless frames, seeded self-play", h.Select(t => string.Create(C, $"{t:F2} s")), h[^1] / h[0])]);
        // The figures are boards per second (24 boards in 12 s show 2.0), but the ratio still
        // divides seconds, so above 1x means this build is faster, as in the other rows.
        table.Add([.. Row($"--simulate {Boards}{(pinned ? " on one core" : "")}", s.Select(t => string.Create(C, $"{Boards / t:F1} boards/s")), s[^1] / s[0])]);
        if (display)
        {
            var w = window.Select(Median).ToArray();
            table.Add([.. Row("one-frame window start, to the exit", w.Select(t => string.Create(C, $"{t:F3} s")), w[^1] / w[0])]);
        }
        table.Write(Console.Out, markdown);
        return 0;

        // Gives two cells for one build and four for two, matching the headers.
        IEnumerable<string> Row(string name, IEnumerable<string> figures, double ratio) =>
            builds.Count > 1 ? [name, .. figures, string.Create(C, $"{ratio:F2}x")] : [name, .. figures];
    }

    /// <summary>
    /// Seconds from just before the process starts until it exits, so the runtime's own start is
    /// included.
    /// </summary>
    private static double Time(string game, string[] args, int? core)
    {
        var data = Directory.CreateTempSubdirectory("lanefall-cold-").FullName;
        try
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var info = new ProcessStartInfo(core is null ? dotnet : "taskset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = data,
            };
            // The command becomes taskset -c N dotnet game, so the core must be added before the
            // host and the game.
            if (core is { } c)
            {
                info.ArgumentList.Add("-c");
                info.ArgumentList.Add(c.ToString(C));
                info.ArgumentList.Add(dotnet);
            }
            info.ArgumentList.Add(game);
            foreach (var a in args) info.ArgumentList.Add(a);
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data);
            var start = Stopwatch.GetTimestamp();
            using var p = Process.Start(info)!;
            // Both pipes are read while the game runs; a child that fills an unread pipe would
            // block, and WaitForExit would not return.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (p.ExitCode != 0) throw new InvalidOperationException($"{game} {string.Join(' ', args)} exited {p.ExitCode}: {errors.Result}");
            _ = output.Result;
            return seconds;
        }
        finally
        {
            // Runs after a failed start or exit too, so no run leaves its data folder for a later
            // one.
            Directory.Delete(data, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy; an even count averages the middle two, so 1, 2, 3, 10 gives 2.5.
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static bool OnPath(string name) =>
        Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, name))) ?? false;
}
