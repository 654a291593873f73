using Lanefall.Desktop.Hosting;

namespace Lanefall.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, options => Host.Run(options));
}
