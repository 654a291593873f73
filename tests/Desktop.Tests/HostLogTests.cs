/*
 * Writes through a HostLog and then reads back what is left, to check the size cap, a disk that
 * fills up and the keeping of the previous run's log. Two tests use real files in a temporary
 * directory; the full disk is a stream in memory, handed to the log through its open callback.
 * Each test disposes the log before it looks at the result.
 */
using System.Text;
using System.Text.RegularExpressions;
using Lanefall.Desktop.Hosting;

namespace Lanefall.Desktop.Tests;

public sealed partial class HostLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's log files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lanefall-log-").FullName;

    /// <summary>The lines of a log file without their time stamps; each line must have one.</summary>
    private static string[] Unstamped(string text) =>
        [.. text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l =>
        {
            var m = Stamp().Match(l);
            Assert.True(m.Success, $"no time stamp: {l}");
            return l[m.Length..];
        })];

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex Stamp();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_file_keeps_its_newest_lines_under_the_cap()
    {
        // A stamped line takes 64 to 67 bytes or a little more, so 2000 of them come to over 30
        // times the cap and old lines must go.
        var log = new HostLog(_dir, TextWriter.Null, maxBytes: 4096, open: null);
        for (var i = 0; i < 2000; i++) log.Write($"line {i} of the run, ünïcode kept whole");
        log.Dispose();

        var bytes = File.ReadAllBytes(log.FilePath);
        var lines = Unstamped(File.ReadAllText(log.FilePath));
        Assert.InRange(bytes.Length, 1, 4096);
        Assert.StartsWith("[older lines dropped", lines[0], StringComparison.Ordinal);
        Assert.Equal("line 1999 of the run, ünïcode kept whole", lines[^1]);
        // A cut inside the two bytes of ü or ï, or in the middle of a line, would break this
        // match.
        Assert.All(lines[1..], l => Assert.Matches("^line [0-9]+ of the run, ünïcode kept whole$", l));
    }

    [Fact]
    public void A_full_disk_never_throws_keeps_stderr_going_and_leaves_whole_lines()
    {
        var stderr = new StringWriter();
        var disk = new FullDisk(room: 100);
        var log = new HostLog(_dir, stderr, HostLog.MaxBytes, _ => disk);

        for (var i = 0; i < 20; i++) log.Write($"line {i}");
        log.Dispose();
        // A second Dispose must neither throw nor repeat the notice, which is counted below.
        log.Dispose();

        Assert.Contains("line 19", stderr.ToString(), StringComparison.Ordinal);
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("logging to stderr only", StringComparison.Ordinal));
        var kept = Encoding.UTF8.GetString(disk.Kept);
        Assert.Equal("line 0", Unstamped(kept)[0]);
        Assert.EndsWith(Environment.NewLine, kept, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_previous_run_s_log_is_kept_by_renaming_it_so_a_full_disk_cannot_empty_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "needs ln for a second name of the file");
        var old = Path.Combine(_dir, HostLog.FileName);
        File.WriteAllText(old, "the previous run" + Environment.NewLine);
        File.WriteAllText(Path.Combine(_dir, HostLog.PreviousFileName), "the run before" + Environment.NewLine);
        // A second name for the previous log: after a rename both names still reach the same file, after a
        // copy (which on a full disk leaves an empty file) the kept log would be another one.
        var witness = Path.Combine(_dir, "witness");
        var (code, _, stderr) = ExternalProgram.Run("ln", [old, witness], TimeSpan.FromSeconds(10));
        Assert.True(code == 0, stderr);

        var log = new HostLog(_dir, TextWriter.Null);
        log.Write("this run");
        log.Dispose();
        File.AppendAllText(witness, "written after the start" + Environment.NewLine);

        // The line added through the witness shows up here only if this is still the same file;
        // "the run before" must be gone.
        Assert.Equal(["the previous run", "written after the start"], File.ReadAllLines(Path.Combine(_dir, HostLog.PreviousFileName)));
        Assert.Equal(["this run"], Unstamped(File.ReadAllText(log.FilePath)));
    }

    /// <summary>A file on a disk with <c>room</c> bytes free: writes past it fail, and so does every flush after.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        private bool _full;

        public byte[] Kept { get; private set; } = [];

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Takes what still fits, as a real disk may: at position 93 of 100, a write of 31
            // bytes stores 7 and then throws.
            var fits = Math.Max(0, (int)Math.Min(buffer.Length, room - Position));
            // The array overload is needed: in a derived class, MemoryStream's span overload calls
            // back into the overridden array Write, which would recurse without end.
            base.Write(buffer[..fits].ToArray(), 0, fits);
            if (fits < buffer.Length)
            {
                _full = true;
                throw new IOException("No space left on device", 28);
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Flush()
        {
            if (_full) throw new IOException("No space left on device", 28);
        }

        protected override void Dispose(bool disposing)
        {
            // Taken before the throw below, so the test can read the bytes even when closing
            // fails.
            Kept = ToArray();
            base.Dispose(disposing);
            if (_full) throw new IOException("No space left on device", 28);
        }
    }
}
