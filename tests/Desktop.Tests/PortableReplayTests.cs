using System.Collections.Concurrent;
using System.Globalization;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// A recording plays the same game wherever it is replayed: each run writes its state hash after every frame
/// (--hash-file), and a replay in a fresh process (of the debug build beside the tests, of the optimised build
/// without the processor's vector instructions or without AVX2 and with it fused multiply-add, or of the
/// published single-file build) writes the recording run's file again, frame for frame.
/// </summary>
public sealed class PortableReplayTests(PortableReplayTests.Recordings recordings) : IClassFixture<PortableReplayTests.Recordings>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    public enum Footing
    {
        /// <summary>The debug build beside the tests, which plays the window game.</summary>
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
        var (hashes, replayed) = recordings.Replayed(window: false, footing);
        Assert.Equal(Recordings.HeadlessFrames, hashes.Length);
        AssertSameFrames(hashes, replayed);
    }

    [SkippableTheory]
    [InlineData(Footing.AsBuilt)]
    [InlineData(Footing.NoHardwareIntrinsics)]
    [InlineData(Footing.NoAvx2)]
    [InlineData(Footing.Published)]
    public void AWindowGamePlayedWithTheMouseReplaysHeadlessIntoTheSameHashFile(Footing footing)
    {
        Display.NeedXdotool();
        var (hashes, replayed) = recordings.Replayed(window: true, footing);
        AssertSameFrames(hashes, replayed);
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
                run = LanefallProcess.Start(args, withoutDisplay: true, environment: environment,
                    executable: footing == Footing.AsBuilt ? null : ReleaseBuild.Executable);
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

    /// <summary>
    /// The two recorded runs, each made once for all the replays of it. The first test to ask starts both
    /// recordings side by side (the window one where there is a display to play it in), and every replay of a
    /// recording as soon as it is made, so that the replays run beside each other rather than one test after another.
    /// </summary>
    public sealed class Recordings : IDisposable
    {
        public const int HeadlessFrames = 20_000;
        private const int WindowFrames = 1800;
        private static readonly Footing[] HeadlessFootings = [Footing.NoHardwareIntrinsics, Footing.NoAvx2, Footing.Published];
        private static readonly Footing[] WindowFootings = [Footing.AsBuilt, Footing.NoHardwareIntrinsics, Footing.NoAvx2, Footing.Published];

        private readonly string _folder = Directory.CreateTempSubdirectory("lanefall-recordings-").FullName;
        private readonly Lazy<Task<(string Recording, string[] Hashes)>> _headless;
        private readonly Lazy<Task<(string Recording, string[] Hashes)>> _window;
        private readonly ConcurrentDictionary<(bool Window, Footing Footing), Lazy<Task<string[]>>> _replays = new();
        private readonly Lazy<bool> _started;

        public Recordings()
        {
            _headless = new(() => Task.Run(RecordHeadless), LazyThreadSafetyMode.ExecutionAndPublication);
            _window = new(() => Task.Run(RecordWindow), LazyThreadSafetyMode.ExecutionAndPublication);
            _started = new(StartAll, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        /// <summary>The recording run's hash lines and those of its replay on <paramref name="footing"/>.</summary>
        public (string[] Recorded, string[] Replayed) Replayed(bool window, Footing footing)
        {
            _ = _started.Value;
            var recorded = (window ? _window : _headless).Value.GetAwaiter().GetResult().Hashes;
            return (recorded, ReplayOf(window, footing).GetAwaiter().GetResult());
        }

        private bool StartAll()
        {
            foreach (var footing in HeadlessFootings) _ = ReplayOf(window: false, footing);
            if (Display.Available && Display.OnPath("xdotool"))
                foreach (var footing in WindowFootings) _ = ReplayOf(window: true, footing);
            return true;
        }

        private Task<string[]> ReplayOf(bool window, Footing footing) =>
            _replays.GetOrAdd((window, footing), key => new(async () =>
            {
                var (recording, _) = await (key.Window ? _window : _headless).Value;
                return await Task.Run(() => Replay(recording, key.Footing));
            }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

        // Played by the optimised build, as its replays on other footings are: twenty thousand frames of debug code
        // take half a minute.
        private (string, string[]) RecordHeadless()
        {
            using var run = LanefallProcess.Start(
                ["--headless", "--autoplay", "--seed", "20250", "--frames", HeadlessFrames.ToString(CultureInfo.InvariantCulture),
                 "--record", "{data}/run.rec", "--hash-file", "{data}/run.hash", "--status-file", "{data}/status.json"],
                withoutDisplay: true, executable: ReleaseBuild.Executable);
            var code = run.WaitForExit(Timeout);
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            // A game, not an idle board: pieces went out and walls took hits.
            var status = run.ReadStatus();
            Assert.True(int.Parse(status["launched"], CultureInfo.InvariantCulture) > 20, $"too quiet a game: {string.Join(", ", status)}");
            return Keep(run, "headless");
        }

        private (string, string[]) RecordWindow()
        {
            using var screen = PrivateDisplay.Start();
            using var run = LanefallProcess.Start(
                ["--frames", WindowFrames.ToString(CultureInfo.InvariantCulture), "--record", "{data}/run.rec", "--hash-file", "{data}/run.hash",
                 "--status-file", "{data}/status.json"], environment: screen.Environment);
            Assert.True(run.WaitUntil(() => run.ReadStatus().ContainsKey("slot0.x"), TimeSpan.FromSeconds(60)), $"the game never started\n{run.Stderr}");
            var window = "";
            Assert.True(run.WaitUntil(() => (window = screen.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
            screen.Xdotool("mousemove", "--window", window, "40", "60");
            screen.Xdotool("click", "1");
            Assert.True(run.WaitUntil(() => run.ReadStatus().GetValueOrDefault("state") == "Game", TimeSpan.FromSeconds(30)), "the title's click did not start the game");

            // The dealt pieces slide into their slots: the first one is taken once it stands still between two reports.
            var slot = 0;
            string Place()
            {
                var s = run.ReadStatus();
                slot = Enumerable.Range(0, 3).FirstOrDefault(i => s.GetValueOrDefault($"slot{i}.x") is { Length: > 0 });
                return s.GetValueOrDefault($"slot{slot}.x", "") + " " + s.GetValueOrDefault($"slot{slot}.y", "");
            }
            Assert.True(run.WaitUntil(() =>
            {
                var before = Place();
                return run.WaitFrames(10) && before.Trim().Length > 0 && before == Place();
            }, TimeSpan.FromSeconds(60)), "no waiting piece settled");

            // Take it and drag it up to the drop point in steps a few frames apart, as a hand does.
            var status = run.ReadStatus();
            float Read(string key) => float.Parse(status[key], CultureInfo.InvariantCulture);
            var height = Read("screen.height");
            var (fromX, fromY) = (Read($"slot{slot}.x"), height - Read($"slot{slot}.y"));
            var (toX, toY) = (Read("drop.x"), height - Read("drop.y"));
            string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
            screen.Xdotool("mousemove", "--window", window, Pixel(fromX), Pixel(fromY));
            Assert.True(run.WaitFrames(2), "the game stopped running");
            screen.Xdotool("mousedown", "1");
            for (var i = 1; i <= 8; i++)
            {
                Assert.True(run.WaitFrames(2), "the game stopped running");
                screen.Xdotool("mousemove", "--window", window, Pixel(fromX + (toX - fromX) * i / 8f), Pixel(fromY + (toY - fromY) * i / 8f));
            }
            Assert.True(run.WaitFrames(2), "the game stopped running");
            screen.Xdotool("mouseup", "1");
            Assert.True(run.WaitUntil(() => Launched(run) >= 1, TimeSpan.FromSeconds(30)), $"the dragged piece was not launched\n{string.Join(", ", run.ReadStatus())}");
            // Launched: five seconds of its flight and the battle it joins go into the recording, and the run is ended there.
            var launchedAt = run.Frames;
            run.WaitUntil(() => run.Frames >= launchedAt + 300, Timeout);
            run.Interrupt();
            Assert.True(run.WaitForExit(Timeout) == 0, $"the run did not end cleanly\n{run.Stderr}");
            return Keep(run, "window");
        }

        private static int Launched(LanefallProcess run) =>
            int.TryParse(run.ReadStatus().GetValueOrDefault("launched"), CultureInfo.InvariantCulture, out var n) ? n : 0;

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
