using System.Globalization;
using BenchmarkDotNet.Running;

namespace Lanefall.Bench;

public static class Program
{
    /// <summary>
    /// --clone [rounds]: the cost of one unit from clone to destruction on the typical board.
    /// --quick [board|physics] [--counts 100,1000,5000] [--allocations]: a short run that prints time per tick of
    /// the played boards and per physics step and body (both unless one is named).
    /// --cold [--against BUILD] [--rounds N]: the game's start in fresh processes, against another build if given.
    /// --soak [typical|stressed] [SECONDS]: the quick run's board ticks, over and over, for a profiler.
    /// --markdown prints the quick, cold and render figures as Markdown tables, dated. Otherwise
    /// BenchmarkDotNet's full runs (all benchmarks unless its own options, such as --filter, say otherwise).
    /// </summary>
    public static int Main(string[] args)
    {
        var render = Array.IndexOf(args, "--render");
        if (render >= 0)
            return RenderRun.Run(render + 1 < args.Length && int.TryParse(args[render + 1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 600,
                args.Contains("--allocations"), args.Contains("--markdown"));
        var clone = Array.IndexOf(args, "--clone");
        if (clone >= 0)
            return UnitCloneRun.Run(clone + 1 < args.Length && int.TryParse(args[clone + 1], CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 2_000);
        var soak = Array.IndexOf(args, "--soak");
        if (soak >= 0)
        {
            var seconds = 20.0;
            var board = soak + 1 < args.Length ? args[soak + 1] : "typical";
            if (board is not ("typical" or "stressed")
                || (soak + 2 < args.Length && (!double.TryParse(args[soak + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds <= 0)))
            {
                Console.Error.WriteLine("--soak takes a board (typical or stressed) and, if given, a positive number of seconds, e.g. --soak stressed 60");
                return 2;
            }
            return QuickRun.Soak(board, seconds);
        }
        var markdown = args.Contains("--markdown");
        if (args.Contains("--cold"))
        {
            var against = Array.IndexOf(args, "--against");
            var roundsAt = Array.IndexOf(args, "--rounds");
            var rounds = 5;
            if (roundsAt >= 0 && (roundsAt + 1 >= args.Length || !int.TryParse(args[roundsAt + 1], CultureInfo.InvariantCulture, out rounds) || rounds <= 0))
            {
                Console.Error.WriteLine("--rounds takes a positive number of rounds, e.g. --rounds 5");
                return 2;
            }
            if (against >= 0 && against + 1 >= args.Length)
            {
                Console.Error.WriteLine("--against takes a build folder holding Lanefall.dll");
                return 2;
            }
            return ColdRun.Run(against >= 0 ? args[against + 1] : null, rounds, markdown);
        }
        if (!args.Contains("--quick"))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
            return 0;
        }
        int[] counts = [100, 1_000, 5_000, 20_000];
        var at = Array.IndexOf(args, "--counts");
        if (at >= 0)
        {
            try
            {
                counts = [.. args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                if (counts.Any(n => n <= 0)) throw new FormatException();
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
            {
                Console.Error.WriteLine("--counts takes a comma-separated list of positive body counts, e.g. --counts 100,1000,5000");
                return 2;
            }
        }
        var boards = !args.Contains("physics") || args.Contains("board");
        var physics = !args.Contains("board") || args.Contains("physics");
        return QuickRun.Run(counts, boards, physics, args.Contains("--allocations"), markdown);
    }
}
