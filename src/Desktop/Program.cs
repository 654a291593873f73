/*
 * Turns the arguments into one run, the window probe or whatever the parsed options select, and
 * returns its exit code.
 */
using Lanefall.Desktop.Hosting;

namespace Lanefall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Matches only as the sole argument, which is how WindowProbe starts its copy and reads
        // the exit code.
        if (args is [WindowProbe.Option]) return WindowProbe.Run();
        ParentConsole.Attach();
        // Icon export is tested first, so it wins over a simulation.
        return CommandLine.Run(args, options =>
            options.IconFile is { } icon ? (WindowIcon.Export(icon, Console.Error) ? 0 : 1)
            : options.Simulate is not null ? Simulation.BalanceRun.FromCommandLine(options, Console.Out, Console.Error, terminal: !Console.IsErrorRedirected)
            : Host.Run(options));
    }
}
