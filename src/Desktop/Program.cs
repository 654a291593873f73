using Lanefall.Desktop.Hosting;

namespace Lanefall.Desktop;

public static class Program
{
    public static int Main(string[] args) => args is [WindowProbe.Option] ? WindowProbe.Run() : CommandLine.Run(args, options =>
        options.IconFile is { } icon ? (WindowIcon.Export(icon, Console.Error) ? 0 : 1)
        : options.Simulate is not null ? Simulation.BalanceRun.FromCommandLine(options, Console.Out, Console.Error, terminal: !Console.IsErrorRedirected)
        : Host.Run(options));
}
