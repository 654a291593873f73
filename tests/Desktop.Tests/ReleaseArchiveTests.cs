/*
 * Checks the three archives that ReleaseArchives has the packaging script build; the first test to
 * ask for one sets off that build, and all tests share the result. The Windows and macOS archives
 * are only opened and read, while the Linux one is also unpacked and run. Each unpacking goes into
 * a new temporary folder whose parent path the test deletes in its finally block. Expected values
 * come from the repository itself, such as its version property, assets folder and README, so a
 * change there must reach the archives too.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace Lanefall.Desktop.Tests;

/// <summary>The downloads the packaging script builds: what is inside, and the Linux one run as a player runs it.</summary>
public sealed class ReleaseArchiveTests
{
    /// <summary>
    /// Limits each external program or game run on its own, not a whole test; building the archives
    /// has its own limit in ReleaseArchives.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Paths in each row are relative to the archive's top folder. The assets value is a prefix
    /// ending in a slash, because the macOS bundle keeps its assets under Resources.
    /// </summary>
    [Theory]
    [InlineData("linux-x64", "Lanefall", "libraylib.so", "assets/", "lanefall.desktop")]
    [InlineData("win-x64", "Lanefall.exe", "raylib.dll", "assets/", "LICENSE")]
    [InlineData("osx-arm64", "Lanefall.app/Contents/MacOS/Lanefall", "Lanefall.app/Contents/MacOS/libraylib.dylib",
        "Lanefall.app/Contents/Resources/assets/", "Lanefall.app/Contents/Info.plist")]
    public void EachArchiveHoldsTheProgramItsNativeLibraryAndEveryAsset(string rid, string program, string native, string assets, string extra)
    {
        // Entries strips the top folder from the names, and itself fails the test if an entry lies
        // outside that folder.
        var entries = ReleaseArchives.Entries(rid);
        // Assets are listed from the repository, so a newly added file is required in all three
        // archives without an edit here.
        string[] expected = [program, native, extra, "README.md", "LICENSE", "THIRD-PARTY-NOTICES.txt",
            .. AssetFiles().Select(f => assets + f)];
        var missing = expected.Where(e => !entries.ContainsKey(e)).ToList();
        Assert.True(missing.Count == 0, $"{rid} lacks {string.Join(", ", missing)}; it holds {string.Join(", ", entries.Keys)}");
        // HasFlag with two bits needs both: mode 755 passes, but 744 fails because other users
        // could not run the program.
        if (rid != "win-x64")
            Assert.True(entries[program].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), $"{program} is not executable");
        // One file: no managed assemblies, debug files or runtime pieces beside the program.
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".dll", StringComparison.Ordinal) && e != native);
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".pdb", StringComparison.Ordinal));
    }

    [Fact]
    public void TheVersionInTheBuildPropertiesNamesTheArchivesAndIsWhatTheGameAndTheBundleReport()
    {
        // ArchivePath puts the version from Directory.Build.props into the file name, so a script
        // that named its archives by another version fails here.
        foreach (var rid in ReleaseArchives.Rids)
            Assert.True(File.Exists(ReleaseArchives.ArchivePath(rid)), $"no {ReleaseArchives.ArchivePath(rid)}");
        var plist = ReleaseArchives.ReadText("osx-arm64", "Lanefall.app/Contents/Info.plist");
        // The match includes the line break and the four spaces of indentation, so reformatting
        // the plist breaks it even when the version is right.
        Assert.Contains($"<key>CFBundleShortVersionString</key>\n    <string>{ReleaseArchives.Version}</string>", plist, StringComparison.Ordinal);

        var game = ReleaseArchives.UnpackLinux();
        try
        {
            var (code, stdout, stderr) = ExternalProgram.Run(Path.Combine(game, "Lanefall"), ["--version"], Timeout);
            Assert.True(code == 0, $"exit {code}\n{stderr}");
            Assert.Equal(ReleaseArchives.Version, stdout.Trim());
            // The window's class is the name alone, so one desktop entry matches every version's window.
            Assert.Contains("StartupWMClass=Lanefall\n", File.ReadAllText(Path.Combine(game, "lanefall.desktop")));
        }
        finally
        {
            // UnpackLinux returns the game's folder inside the temporary one, so the parent is
            // what has to go.
            ReleaseArchives.Delete(Path.GetDirectoryName(game)!);
        }
    }

    [Fact]
    public void TheUnpackedLinuxGameRunsFromAnotherFolderAndKeepsItsDataInTheUsersFolder()
    {
        var game = ReleaseArchives.UnpackLinux();
        try
        {
            // Taken before the game starts. It holds sizes and write times, so a file rewritten at
            // the same length still shows up as a change.
            var before = ReleaseArchives.Snapshot(game);
            using var run = LanefallProcess.StartPublished(Path.Combine(game, "Lanefall"),
                ["--headless", "--frames", "600", "--status-file", "{data}/status.json"]);
            var code = run.WaitForExit(Timeout);

            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            // Reaching exactly the requested count shows that the run ended at its frame limit and
            // not earlier.
            Assert.Equal("600", run.ReadStatus().GetValueOrDefault("frames"));
            var log = run.ReadLog();
            Assert.Contains("Lanefall starting", log, StringComparison.Ordinal);
            // The levels and pieces come from the unpacked assets, not from the folder the game was started in.
            Assert.DoesNotContain("missing", log, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(before, ReleaseArchives.Snapshot(game));
            // The game was started in this folder, so a file written to a relative path would turn
            // up here.
            Assert.Empty(Directory.EnumerateFileSystemEntries(run.WorkingDirectory));
        }
        finally
        {
            ReleaseArchives.Delete(Path.GetDirectoryName(game)!);
        }
    }

    [Fact]
    public void TheNoticesNameEveryThirdPartyPartTheArchivesCarry()
    {
        foreach (var rid in ReleaseArchives.Rids)
            Assert.True(ReleaseArchives.Entries(rid).ContainsKey("THIRD-PARTY-NOTICES.txt"), $"{rid} has no notices");
        // ReadText opens only tar.gz archives, so the wording is checked in the Linux copy and the
        // loop above checks presence in all three.
        var notices = ReleaseArchives.ReadText("linux-x64", "THIRD-PARTY-NOTICES.txt");
        // This list is kept by hand: a new third-party part is checked only once its name is
        // added.
        foreach (var part in new[] { ".NET runtime", "System.CommandLine", "raylib", "Raylib-cs", "DejaVu", "MIT License", "zlib/libpng License" })
            Assert.Contains(part, notices, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void TheLinuxDesktopEntryAndTheOneInstallShWritesValidateAndInstallShUndoesItself()
    {
        // Comes before anything is unpacked, so a skipped test leaves no folders behind.
        NeedProgram("desktop-file-validate");
        var game = ReleaseArchives.UnpackLinux();
        var home = Directory.CreateTempSubdirectory("lanefall-install-").FullName;
        try
        {
            Validate(Path.Combine(game, "lanefall.desktop"));
            // Keeps the install out of the real user's folders. The data folder is deliberately
            // not the usual .local/share, so the files are found below only if the script follows
            // XDG_DATA_HOME.
            var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "share") };
            var entry = Path.Combine(home, "share", "applications", "lanefall.desktop");
            var icon = Path.Combine(home, "share", "icons", "hicolor", "128x128", "apps", "lanefall.png");

            // Run from elsewhere, as a player would from a terminal opened anywhere.
            var (code, stdout, stderr) = ExternalProgram.Run(Path.Combine(game, "install.sh"), [], Timeout, workingDirectory: home, environment: environment);
            Assert.True(code == 0, $"install.sh failed ({code}): {stdout}{stderr}");
            Validate(entry);
            var text = File.ReadAllText(entry);
            Assert.Contains($"Exec=\"{game}/Lanefall\"\n", text, StringComparison.Ordinal);
            Assert.Contains($"Icon={icon}\n", text, StringComparison.Ordinal);
            Assert.Contains("StartupWMClass=Lanefall\n", text, StringComparison.Ordinal);
            Assert.Equal(File.ReadAllBytes(Path.Combine(game, "lanefall.png")), File.ReadAllBytes(icon));
            // The entry's command starts the game it names.
            var exec = Regex.Match(text, "^Exec=\"([^\"]+)\"$", RegexOptions.Multiline).Groups[1].Value;
            var version = ExternalProgram.Run(exec, ["--version"], Timeout);
            Assert.Equal(ReleaseArchives.Version, version.Stdout.Trim());

            (code, stdout, stderr) = ExternalProgram.Run(Path.Combine(game, "install.sh"), ["--uninstall"], Timeout, workingDirectory: home, environment: environment);
            Assert.True(code == 0, $"install.sh --uninstall failed ({code}): {stdout}{stderr}");
            // Only the two files are checked; folders the script made may remain.
            Assert.False(File.Exists(entry));
            Assert.False(File.Exists(icon));
        }
        finally
        {
            ReleaseArchives.Delete(Path.GetDirectoryName(game)!);
            ReleaseArchives.Delete(home);
        }
    }

    [Fact]
    public void TheMacBundleClaimsNoOlderSystemThanItsRaylibLibraryNeeds()
    {
        var plist = ReleaseArchives.ReadText("osx-arm64", "Lanefall.app/Contents/Info.plist");
        // Gives one number per dotted part: "11.0" becomes 11 and 0, and the missing third part is
        // filled with 0 below.
        var stated = Regex.Match(plist, @"<key>LSMinimumSystemVersion</key>\s*<string>([0-9.]+)</string>").Groups[1].Value.Split('.').Select(int.Parse).ToArray();
        // "15.0" is 15.0.0: System.Version would put it before 15.0.0.
        var claimed = new Version(stated[0], stated.ElementAtOrDefault(1), stated.ElementAtOrDefault(2));
        var needed = MinimumMacOS(ReleaseArchives.ReadBytes("osx-arm64", "Lanefall.app/Contents/MacOS/libraylib.dylib"));
        // Equal versions pass. A lower claim would let the bundle start on a system its library
        // was not built for.
        Assert.True(claimed >= needed, $"Info.plist says macOS {claimed}, but libraylib.dylib is built for {needed} and later");
        Assert.Contains($"macOS {needed.Major} or later", File.ReadAllText(Path.Combine(ReleaseArchives.RepoRoot, "README.md")), StringComparison.Ordinal);
    }

    /// <summary>The minimum macOS of a 64-bit Mach-O file, from its LC_BUILD_VERSION (or LC_VERSION_MIN_MACOSX) command.</summary>
    private static Version MinimumMacOS(byte[] macho)
    {
        // The magic is that of a thin 64-bit file; a universal binary starts with a different one
        // and fails the next check.
        const uint Magic64 = 0xFEEDFACF, BuildVersion = 0x32, VersionMinMacOS = 0x24;
        Assert.Equal(Magic64, BinaryPrimitives.ReadUInt32LittleEndian(macho));
        // The command count sits at byte 16 of the header, which is 32 bytes long, so the first
        // load command starts at 32.
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at));
            // Each command opens with its type and its size, four bytes apiece.
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 4));
            if (command is BuildVersion or VersionMinMacOS)
            {
                // xxxx.yy.zz in nibbles: major in the high 16 bits, then minor and patch a byte each.
                var v = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + (command == BuildVersion ? 12 : 8)));
                // For example, 0x000A0F06 gives 10, 15 and 6. The first matching command decides.
                // Its version field is at byte 12 in LC_BUILD_VERSION, where a platform field
                // comes first, and at byte 8 in the older command.
                return new Version((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
            }
            // The size counts the command's own eight leading bytes, so adding it lands on the
            // next command.
            at += size;
        }
        throw new InvalidDataException("no minimum system version in the library");
    }

    private static void Validate(string desktopEntry)
    {
        var (code, stdout, stderr) = ExternalProgram.Run("desktop-file-validate", [desktopEntry], Timeout);
        // Anything printed to standard output fails the entry too, even with exit code 0.
        Assert.True(code == 0 && stdout.Length == 0, $"{desktopEntry} does not validate:\n{stdout}{stderr}");
    }

    /// <summary>A program on PATH; missing, the test is skipped, except in CI (LANEFALL_REQUIRE_DISPLAY=1), where it fails.</summary>
    private static void NeedProgram(string name)
    {
        // An unset PATH counts as not found.
        var found = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, name))) ?? false;
        if (found) return;
        // Must precede the skip, which ends the test by throwing and would hide the failure.
        Assert.False(Display.Required, $"LANEFALL_REQUIRE_DISPLAY=1 but {name} is not installed.");
        Skip.If(true, $"{name} is not installed.");
    }

    private static IEnumerable<string> AssetFiles()
    {
        // Read from the working tree, not from an archive. Only files are listed, with forward
        // slashes to match archive entry names.
        var root = Path.Combine(ReleaseArchives.RepoRoot, "assets");
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'));
    }
}
