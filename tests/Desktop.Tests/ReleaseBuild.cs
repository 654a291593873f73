namespace Lanefall.Desktop.Tests;

/// <summary>
/// The game built with the Release configuration, once per test run into a temporary folder: the long replays run
/// optimised code, as a player's copy does, rather than the debug build beside the tests.
/// </summary>
public static class ReleaseBuild
{
    private static readonly Lazy<string> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Its Lanefall.dll, for <see cref="LanefallProcess.Start"/>'s executable.</summary>
    public static string Executable => Built.Value;

    private static string Build()
    {
        var output = Directory.CreateTempSubdirectory("lanefall-optimised-").FullName;
        var project = Path.Combine(ReleaseArchives.RepoRoot, "src", "Desktop", "Lanefall.Desktop.csproj");
        // Its own artifacts folder, so that the working tree's bin/ and obj/ stay the debug build's.
        var (code, stdout, stderr) = ExternalProgram.Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            ["build", project, "-c", "Release", "-nologo", "-v", "quiet", "-clp:NoSummary",
             "--artifacts-path", Path.Combine(output, "artifacts"), "-o", Path.Combine(output, "program")],
            TimeSpan.FromMinutes(10), workingDirectory: output);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => ReleaseArchives.Delete(output);
        Assert.True(code == 0, $"the Release build failed ({code}):\n{stdout}\n{stderr}");
        return Path.Combine(output, "program", "Lanefall.dll");
    }
}
