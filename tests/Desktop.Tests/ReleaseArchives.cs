using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// The player downloads, built once per test run by the packaging script into a temporary folder, and
/// opened or unpacked the way a player would. The first archive asked for starts all three, each by a packaging
/// script of its own, side by side.
/// </summary>
public static class ReleaseArchives
{
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-arm64"];

    private static readonly Lazy<Dictionary<string, Task<string>>> Built = new(
        () => Rids.ToDictionary(rid => rid, rid => Task.Run(() => Build(rid))), LazyThreadSafetyMode.ExecutionAndPublication);

    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>The one version, as Directory.Build.props states it.</summary>
    public static string Version { get; } =
        XDocument.Load(Path.Combine(RepoRoot, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    /// <summary>The folder every archive sits in at the top of its archive.</summary>
    public static string TopFolder(string rid) => $"lanefall-{Version}-{rid}";

    public static string ArchivePath(string rid) =>
        Path.Combine(Built.Value[rid].GetAwaiter().GetResult(), TopFolder(rid) + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));

    /// <summary>Every entry below the top folder (folders end in '/'), with its Unix mode where the archive keeps one.</summary>
    public static Dictionary<string, UnixFileMode> Entries(string rid)
    {
        var path = ArchivePath(rid);
        var prefix = TopFolder(rid) + "/";
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        void Add(string name, UnixFileMode mode)
        {
            Assert.True(name.StartsWith(prefix, StringComparison.Ordinal), $"{name} lies outside {prefix} in {path}");
            if (name.Length > prefix.Length) entries[name[prefix.Length..]] = mode;
        }
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries) Add(e.FullName, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF));
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } e)
                Add(e.EntryType == TarEntryType.Directory && !e.Name.EndsWith('/') ? e.Name + "/" : e.Name, e.Mode);
        }
        return entries;
    }

    /// <summary>The text of one file in a tar.gz archive, by its path below the top folder.</summary>
    public static string ReadText(string rid, string entry) => System.Text.Encoding.UTF8.GetString(ReadBytes(rid, entry));

    /// <summary>The bytes of one file in a tar.gz archive, by its path below the top folder.</summary>
    public static byte[] ReadBytes(string rid, string entry)
    {
        using var file = File.OpenRead(ArchivePath(rid));
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var name = TopFolder(rid) + "/" + entry;
        while (tar.GetNextEntry() is { } e)
        {
            if (e.Name != name || e.DataStream is null) continue;
            using var bytes = new MemoryStream();
            e.DataStream.CopyTo(bytes);
            return bytes.ToArray();
        }
        throw new FileNotFoundException($"{entry} is not in {ArchivePath(rid)}");
    }

    /// <summary>Unpacks the Linux archive with tar into a new empty folder; returns the game's folder inside it.</summary>
    public static string UnpackLinux()
    {
        var target = Directory.CreateTempSubdirectory("lanefall-unpacked-").FullName;
        var (code, _, stderr) = ExternalProgram.Run("tar", ["-xzf", ArchivePath("linux-x64"), "-C", target], TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"tar failed ({code}): {stderr}");
        return Path.Combine(target, TopFolder("linux-x64"));
    }

    /// <summary>Every file below <paramref name="folder"/> with its size and last write, to see that nothing changed.</summary>
    public static SortedDictionary<string, (long, DateTime)> Snapshot(string folder) =>
        new(Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(folder, p),
            p => File.Exists(p) ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p)) : (-1L, DateTime.MinValue)),
            StringComparer.Ordinal);

    private static string Build(string rid)
    {
        var output = Directory.CreateTempSubdirectory("lanefall-release-").FullName;
        var (code, stdout, stderr) = ExternalProgram.Run("bash", [Path.Combine(RepoRoot, "build", "package.sh"), "--out", output, rid],
            TimeSpan.FromMinutes(10), workingDirectory: output);
        // About 100 MB of archives: gone with the test run.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(output);
        Assert.True(code == 0, $"the packaging script failed for {rid} ({code}):\n{stdout}\n{stderr}");
        return output;
    }

    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "build", "package.sh"))) return dir.FullName;
        throw new InvalidOperationException($"No build/package.sh above {AppContext.BaseDirectory}");
    }
}
