using System.Globalization;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// A recording plays the same game wherever it is replayed: each run writes its state hash after every frame
/// (--hash-file), and a replay in a fresh process without the processor's vector instructions, without AVX2
/// (and with it fused multiply-add), or from the published single-file build writes the recording run's file
/// again, frame for frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PortableReplayTests(PortableReplayTests.Recordings recordings) : IClassFixture<PortableReplayTests.Recordings>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    public enum Footing
    {
        AsBuilt,
        NoHardwareIntrinsics,
        NoAvx2,
        Published,
    }

    [Theory]
    [InlineData(Footing.NoHardwareIntrinsics)]
    [InlineData(Footing.NoAvx2)]
    [InlineData(Footing.Published)]
    public void ASeededSelfPlayedHeadlessGameReplaysIntoTheSameHashFile(Footing footing)
    {
        var (recording, hashes) = recordings.Headless.Value;
        Assert.Equal(Recordings.HeadlessFrames, hashes.Length);
        AssertSameFrames(hashes, Replay(recording, footing));
    }

    [SkippableTheory]
    [InlineData(Footing.AsBuilt)]
    [InlineData(Footing.NoHardwareIntrinsics)]
    [InlineData(Footing.NoAvx2)]
    [InlineData(Footing.Published)]
    public void AWindowGamePlayedWithTheMouseReplaysHeadlessIntoTheSameHashFile(Footing footing)
    {
        Display.NeedXdotool();
        var (recording, hashes) = recordings.Window.Value;
        AssertSameFrames(hashes, Replay(recording, footing));
    }

    /// <summary>
    /// A self-played game recorded in format 2 by the build before the portable maths. The rules have changed since
    /// (the camera's framing, the computer's tuning), so it no longer ends where it did then; it still loads, replays
    /// with the maths and the single random stream of its time to its last frame, and plays the same game each time.
    /// </summary>
    [Fact]
    public void AFormat2RecordingStillReplaysToItsEndAndTheSameWayEachTime()
    {
        var recording = Path.Combine(AppContext.BaseDirectory, "Recordings", "format2-selfplay-seed7.rec");
        string Ended()
        {
            var (code, run) = LanefallProcess.RunToEnd(["--headless", "--replay", recording, "--status-file", "{data}/status.json"], Timeout, withoutDisplay: true);
            using (run)
            {
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                Assert.Contains("Replaying a format 2 recording with the maths of its time", run.ReadLog(), StringComparison.Ordinal);
                var status = run.ReadStatus();
                Assert.Equal("6000", status.GetValueOrDefault("frames"));
                return string.Join(", ", new[] { "level", "aiHp", "humanHp", "launched", "slot0.x", "slot1.x" }.Select(k => $"{k} {status.GetValueOrDefault(k)}"));
            }
        }
        Assert.Equal(Ended(), Ended());
    }

    [Fact]
    public void AHashFileThatCannotBeWrittenIsRefusedBeforeAnythingRuns()
    {
        var (code, run) = LanefallProcess.RunToEnd(["--headless", "--frames", "5", "--hash-file", "{data}"], Timeout, withoutDisplay: true);
        using (run)
        {
            Assert.Equal(2, code);
            Assert.Contains("--hash-file names a directory", run.Stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", run.Stderr, StringComparison.Ordinal);
        }
    }

    private static void AssertSameFrames(string[] recorded, string[] replayed)
    {
        for (var i = 0; i < Math.Min(recorded.Length, replayed.Length); i++)
            if (recorded[i] != replayed[i])
                Assert.Fail($"The replay left the recorded game at line {i + 1}: recorded '{recorded[i]}', replayed '{replayed[i]}'");
        Assert.Equal(recorded.Length, replayed.Length);
    }

    /// <summary>Replays <paramref name="recording"/> headless in a fresh process on <paramref name="footing"/>; returns its hash file's lines.</summary>
    private static string[] Replay(string recording, Footing footing)
    {
        var folder = Directory.CreateTempSubdirectory("lanefall-hashes-").FullName;
        var hashFile = Path.Combine(folder, "replay.hash");
        string[] args = ["--headless", "--replay", recording, "--hash-file", hashFile];
        string? game = null;
        try
        {
            LanefallProcess run;
            if (footing == Footing.Published)
            {
                game = ReleaseArchives.UnpackLinux();
                run = LanefallProcess.StartPublished(Path.Combine(game, "Lanefall"), args);
            }
            else
            {
                var environment = new Dictionary<string, string>();
                if (footing == Footing.NoHardwareIntrinsics) environment["DOTNET_EnableHWIntrinsic"] = "0";
                if (footing == Footing.NoAvx2) environment["DOTNET_EnableAVX2"] = "0";
                run = LanefallProcess.Start(args, withoutDisplay: true, environment: environment);
            }
            using (run)
            {
                var code = run.WaitForExit(Timeout);
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                var log = run.ReadLog();
                // The footing really took: the run says which vector instructions it had.
                if (footing == Footing.NoHardwareIntrinsics) Assert.Contains("vector instructions off", log, StringComparison.Ordinal);
                if (footing == Footing.NoAvx2) Assert.Contains("AVX2 off, FMA off", log, StringComparison.Ordinal);
                return File.ReadAllLines(hashFile);
            }
        }
        finally
        {
            if (game is not null) ReleaseArchives.Delete(Path.GetDirectoryName(game)!);
            ReleaseArchives.Delete(folder);
        }
    }

    /// <summary>The two recorded runs, each made once for all the replays of it.</summary>
    public sealed class Recordings : IDisposable
    {
        public const int HeadlessFrames = 20_000;
        private const int WindowFrames = 1800;

        private readonly string _folder = Directory.CreateTempSubdirectory("lanefall-recordings-").FullName;

        public Recordings()
        {
            Headless = new(RecordHeadless, LazyThreadSafetyMode.ExecutionAndPublication);
            Window = new(RecordWindow, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        /// <summary>A seeded game the self-player plays, recorded headless: the recording's path and its hash lines.</summary>
        public Lazy<(string Recording, string[] Hashes)> Headless { get; }

        /// <summary>A game played in the window with the X server's mouse: the recording's path and its hash lines.</summary>
        public Lazy<(string Recording, string[] Hashes)> Window { get; }

        private (string, string[]) RecordHeadless()
        {
            var (code, run) = LanefallProcess.RunToEnd(
                ["--headless", "--autoplay", "--seed", "20250", "--frames", HeadlessFrames.ToString(CultureInfo.InvariantCulture),
                 "--record", "{data}/run.rec", "--hash-file", "{data}/run.hash", "--status-file", "{data}/status.json"], Timeout, withoutDisplay: true);
            using (run)
            {
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                // A game, not an idle board: pieces went out and walls took hits.
                var status = run.ReadStatus();
                Assert.True(int.Parse(status["launched"], CultureInfo.InvariantCulture) > 20, $"too quiet a game: {string.Join(", ", status)}");
                return Keep(run, "headless");
            }
        }

        private (string, string[]) RecordWindow()
        {
            using var run = LanefallProcess.Start(
                ["--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--record", "{data}/run.rec", "--hash-file", "{data}/run.hash",
                 "--status-file", "{data}/status.json"]);
            Assert.True(run.WaitUntil(() => run.ReadStatus().ContainsKey("slot0.x"), TimeSpan.FromSeconds(60)), $"the game never started\n{run.Stderr}");
            var window = "";
            Assert.True(run.WaitUntil(() => (window = Display.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
            Display.Xdotool("mousemove", "--window", window, "40", "60");
            Display.Xdotool("click", "1");
            Assert.True(run.WaitUntil(() => run.ReadStatus().GetValueOrDefault("state") == "Game", TimeSpan.FromSeconds(30)), "the title's click did not start the game");

            // Take a waiting piece and drag it up to the drop point in steps a few frames apart, as a hand does.
            var status = run.ReadStatus();
            float Read(string key) => float.Parse(status[key], CultureInfo.InvariantCulture);
            var height = Read("screen.height");
            var slot = Enumerable.Range(0, 3).First(i => status.GetValueOrDefault($"slot{i}.x") is { Length: > 0 });
            var (fromX, fromY) = (Read($"slot{slot}.x"), height - Read($"slot{slot}.y"));
            var (toX, toY) = (Read("drop.x"), height - Read("drop.y"));
            string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
            Display.Xdotool("mousemove", "--window", window, Pixel(fromX), Pixel(fromY));
            Display.Xdotool("mousedown", "1");
            for (var i = 1; i <= 8; i++)
            {
                Assert.True(run.WaitFrames(2), "the game stopped running");
                Display.Xdotool("mousemove", "--window", window, Pixel(fromX + (toX - fromX) * i / 8f), Pixel(fromY + (toY - fromY) * i / 8f));
            }
            Assert.True(run.WaitFrames(2), "the game stopped running");
            Display.Xdotool("mouseup", "1");
            Assert.True(run.WaitUntil(() => int.TryParse(run.ReadStatus().GetValueOrDefault("launched"), CultureInfo.InvariantCulture, out var n) && n >= 1, TimeSpan.FromSeconds(30)), $"the dragged piece was not launched\n{string.Join(", ", run.ReadStatus())}");
            Assert.True(run.WaitForExit(Timeout) == 0, $"the run did not end cleanly\n{run.Stderr}");
            return Keep(run, "window");
        }

        // The run's data directory goes with the run: keep its recording and hashes here.
        private (string, string[]) Keep(LanefallProcess run, string name)
        {
            var recording = Path.Combine(_folder, name + ".rec");
            File.Copy(Path.Combine(run.DataDir, "run.rec"), recording);
            var hashes = File.ReadAllLines(Path.Combine(run.DataDir, "run.hash"));
            Assert.NotEmpty(hashes);
            return (recording, hashes);
        }

        public void Dispose() => ReleaseArchives.Delete(_folder);
    }
}
