/*
 * Checks the archives that ReleaseArchives builds on first use. One theory compares each archive's
 * entries with the files a player needs, taking the asset list from the repository. The facts
 * compare the version across archive names, bundle and program, and run the unpacked Linux game
 * headless to see that it leaves its own folder and its working directory untouched. Tests that
 * unpack remove their copy in a finally block.
 */
namespace Lanefall.Desktop.Tests;

/// <summary>The downloads the packaging script builds: what is inside, and the Linux one run as a player runs it.</summary>
public sealed class ReleaseArchiveTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    [Theory]
    [InlineData("linux-x64", "Lanefall", "libraylib.so", "assets/", "lanefall.desktop")]
    [InlineData("win-x64", "Lanefall.exe", "raylib.dll", "assets/", "LICENSE")]
    [InlineData("osx-arm64", "Lanefall.app/Contents/MacOS/Lanefall", "Lanefall.app/Contents/MacOS/libraylib.dylib",
        "Lanefall.app/Contents/Resources/assets/", "Lanefall.app/Contents/Info.plist")]
    public void EachArchiveHoldsTheProgramItsNativeLibraryAndEveryAsset(string rid, string program, string native, string assets, string extra)
    {
        var entries = ReleaseArchives.Entries(rid);
        // Asset names come from the repository at run time, so a new asset is expected in each
        // archive without editing this test. A name listed twice, as LICENSE is for win-x64, does
        // no harm.
        string[] expected = [program, native, extra, "README.md", "LICENSE",
            .. AssetFiles().Select(f => assets + f)];
        var missing = expected.Where(e => !entries.ContainsKey(e)).ToList();
        Assert.True(missing.Count == 0, $"{rid} lacks {string.Join(", ", missing)}; it holds {string.Join(", ", entries.Keys)}");
        // HasFlag with two combined bits needs both, so the program must be executable for its
        // owner and for others. The Windows archive is exempt.
        if (rid != "win-x64")
            Assert.True(entries[program].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), $"{program} is not executable");
        // One file: no managed assemblies, debug files or runtime pieces beside the program.
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".dll", StringComparison.Ordinal) && e != native);
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".pdb", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVersionInTheBuildPropertiesNamesTheArchivesAndIsWhatTheGameAndTheBundleReport()
    {
        // ArchivePath puts the version into the file name, so finding the file proves the name.
        // The first call also runs the packaging script.
        foreach (var rid in ReleaseArchives.Rids)
            Assert.True(File.Exists(ReleaseArchives.ArchivePath(rid)), $"no {ReleaseArchives.ArchivePath(rid)}");
        var plist = ReleaseArchives.ReadText("osx-arm64", "Lanefall.app/Contents/Info.plist");
        // Matches the line break and the four-space indent literally, so reformatting the plist
        // breaks this check.
        Assert.Contains($"<key>CFBundleShortVersionString</key>\n    <string>{ReleaseArchives.Version}</string>", plist, StringComparison.Ordinal);

        var game = ReleaseArchives.UnpackLinux();
        try
        {
            var (code, stdout, stderr) = ExternalProgram.Run(Path.Combine(game, "Lanefall"), ["--version"], Timeout);
            Assert.True(code == 0, $"exit {code}\n{stderr}");
            Assert.Equal(ReleaseArchives.Version, stdout.Trim());
            // The newline closes the match, so a longer version that begins with the same text
            // does not pass.
            Assert.Contains($"StartupWMClass=Lanefall {ReleaseArchives.Version}\n", File.ReadAllText(Path.Combine(game, "lanefall.desktop")));
        }
        finally
        {
            // UnpackLinux returns the game's folder inside a temporary one, so the parent is what
            // has to go.
            ReleaseArchives.Delete(Path.GetDirectoryName(game)!);
        }
    }

    [Fact]
    public void TheUnpackedLinuxGameRunsFromAnotherFolderAndKeepsItsDataInTheUsersFolder()
    {
        var game = ReleaseArchives.UnpackLinux();
        try
        {
            // Taken before the start so that the comparison after the exit shows files added,
            // removed, resized or rewritten. Folders count only by their presence.
            var before = ReleaseArchives.Snapshot(game);
            using var run = LanefallProcess.StartPublished(Path.Combine(game, "Lanefall"),
                ["--headless", "--frames", "600", "--status-file", "{data}/status.json"]);
            var code = run.WaitForExit(Timeout);

            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.Equal("600", run.ReadStatus().GetValueOrDefault("frames"));
            var log = run.ReadLog();
            Assert.Contains("Lanefall starting", log, StringComparison.Ordinal);
            // The levels and pieces come from the unpacked assets, not from the folder the game was started in.
            Assert.DoesNotContain("missing", log, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(before, ReleaseArchives.Snapshot(game));
            Assert.Empty(Directory.EnumerateFileSystemEntries(run.WorkingDirectory));
        }
        finally
        {
            ReleaseArchives.Delete(Path.GetDirectoryName(game)!);
        }
    }

    private static IEnumerable<string> AssetFiles()
    {
        // Archive entries use forward slashes, so the relative paths are converted to match on
        // Windows too.
        var root = Path.Combine(ReleaseArchives.RepoRoot, "assets");
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'));
    }
}
