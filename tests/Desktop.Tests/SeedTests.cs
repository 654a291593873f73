namespace Lanefall.Desktop.Tests;

/// <summary>A seeded run of the real executable plays the same game every time.</summary>
public sealed class SeedTests
{
    /// <summary>
    /// Keys the first run must report, and among which seed 8 must differ from seed 7 at least
    /// once.
    /// </summary>
    private static readonly string[] Played = ["frames", "state", "level", "humanHp", "aiHp", "launched"];

    [Fact]
    public void TheSameSeedWritesTheSameStatusAndAnotherSeedPlaysAnotherGame()
    {
        // Started together: the three runs share nothing but the machine.
        string[] seeds = ["7", "7", "8"];
        // ToArray forces the lazy Select to start the processes here; otherwise they would start
        // during enumeration, and again at each later one.
        var runs = seeds.Select(seed => LanefallProcess.Start(
            ["--headless", "--autoplay", "--seed", seed, "--frames", "20000", "--status-file", "{data}/status.json"], withoutDisplay: true)).ToArray();
        try
        {
            var statuses = new string[runs.Length];
            for (var i = 0; i < runs.Length; i++)
            {
                // The runs continue while an earlier one is awaited, so waiting in order costs
                // about as long as the slowest.
                var code = runs[i].WaitForExit(TimeSpan.FromMinutes(5));
                Assert.True(code == 0, $"seed {seeds[i]}: exit {code}\n{runs[i].Stderr}");
                statuses[i] = File.ReadAllText(runs[i].StatusFile);
                Assert.Contains($"seed {seeds[i]}", runs[i].ReadLog(), StringComparison.Ordinal);
            }

            var first = runs[0].ReadStatus();
            foreach (var key in Played) Assert.False(string.IsNullOrEmpty(first.GetValueOrDefault(key)), $"the status lacks {key}");
            Assert.Equal("20000", first["frames"]);
            Assert.True(int.Parse(first["launched"], System.Globalization.CultureInfo.InvariantCulture) > 0, "the self-player launched nothing");

            Assert.Equal(statuses[0], statuses[1]);
            var other = runs[2].ReadStatus();
            // One differing value is enough, since two seeds may well agree on some, such as the
            // frame count.
            Assert.Contains(Played, key => first[key] != other.GetValueOrDefault(key));
        }
        finally
        {
            foreach (var run in runs) run.Dispose();
        }
    }

    [SkippableFact]
    public void A_seeded_run_in_the_window_reaches_the_state_the_headless_run_reaches_at_the_same_frame()
    {
        Display.Need();
        string[] played = ["--autoplay", "--seed", "7", "--frames", "1500", "--width", "540", "--height", "960", "--status-file", "{data}/status.json"];
        var headless = LanefallProcess.Start(["--headless", .. played], withoutDisplay: true);
        // The window steps the game by the wall clock, however often it draws; drawn 20 times a second, each frame
        // runs several steps, and the fixed step keeps the game the same.
        using var screen = PrivateDisplay.Start();
        var window = LanefallProcess.Start(["--fps", "20", .. played], environment: screen.Environment);
        using (headless)
        using (window)
        {
            foreach (var run in new[] { headless, window })
            {
                var code = run.WaitForExit(TimeSpan.FromMinutes(5));
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            }
            var inWindow = window.ReadStatus();
            Assert.Contains("host.fps", inWindow.Keys);
            // The window adds what it drew; everything the game tells is the same.
            var game = inWindow.Where(p => !p.Key.StartsWith("host.", StringComparison.Ordinal)).ToDictionary();
            var alone = headless.ReadStatus();
            Assert.NotEqual("0", alone["launched"]);
            Assert.Equal(alone, game);
        }
    }
}
