using System.Diagnostics;

namespace Lanefall.Desktop.Tests;

/// <summary>The game's sound, recorded from a private PulseAudio null sink while it plays itself in a window of its own.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// InSettings mutes through a file written by the prepare callback, KeyM by a key press in the
    /// running game.
    /// </summary>
    public enum Mute { None, InSettings, KeyM }

    /// <summary>Seconds of silence that show a muted game stays muted: its music starts within the first second.</summary>
    private const double QuietSeconds = 4;

    [SkippableFact]
    public void The_game_is_heard_unless_muted_in_its_settings()
    {
        Display.Need();
        // Side by side, each with its own display and sound server.
        Task.WhenAll(Task.Run(() => Play(Mute.None)), Task.Run(() => Play(Mute.InSettings))).GetAwaiter().GetResult();
    }

    [SkippableFact]
    public void The_key_M_mutes_the_game()
    {
        Display.NeedXdotool();
        Play(Mute.KeyM);
    }

    private static void Play(Mute mute)
    {
        using var pulse = PulseDaemon.Start();
        using var screen = PrivateDisplay.Start();
        var environment = new Dictionary<string, string>(pulse.Environment);
        foreach (var (k, v) in screen.Environment) environment[k] = v;
        using var run = LanefallProcess.Start(["--autoplay", "--seed", "7", "--frames", "900", "--status-file", "{data}/status.json"], environment: environment,
            prepare: dir => { if (mute == Mute.InSettings) File.WriteAllText(Path.Combine(dir, "Settings.json"), "{\"Muted\": true}"); });
        var settings = Path.Combine(run.DataDir, "Settings.json");

        // The recording starts once the game's stream plays: a stream opened well after parec started is not recorded.
        Assert.True(run.WaitUntil(pulse.HasStream, TimeSpan.FromSeconds(60)), $"{mute}: the game never opened a sound stream\n{run.Stderr}");
        if (mute == Mute.KeyM)
        {
            var window = "";
            Assert.True(run.WaitUntil(() => int.TryParse(run.ReadStatus().GetValueOrDefault("frames"), out var f) && f >= 10, TimeSpan.FromSeconds(60)),
                "the window never started drawing");
            Assert.True(run.WaitUntil(() => (window = screen.FindWindow(run.Id)).Length > 0, TimeSpan.FromSeconds(30)), "no X window named Lanefall");
            // Keys go to the window under the pointer; the pointer itself is the self-player's in autoplay.
            screen.Xdotool("mousemove", "--window", window, "20", "20");
            run.WaitFrames(2);
            screen.Xdotool("keydown", "m");
            run.WaitFrames(2);
            screen.Xdotool("keyup", "m");
            Assert.True(run.WaitUntil(() => File.Exists(settings) && File.ReadAllText(settings).Contains("\"Muted\": true", StringComparison.Ordinal),
                TimeSpan.FromSeconds(30)), "M did not mute the game");
        }

        var recording = Path.Combine(run.DataDir, "recording.raw");
        using var parec = pulse.Record(recording);
        // The run ends once the recording holds what is checked: the game heard, or, muted, seconds of silence
        // that take in the music and a launched piece's sounds.
        run.WaitUntil(() => mute == Mute.None
            ? Seconds(recording) > 2 && PulseDaemon.Peak(recording) > 1000
            : Seconds(recording) > QuietSeconds && int.TryParse(run.ReadStatus().GetValueOrDefault("launched"), out var n) && n > 0,
            TimeSpan.FromSeconds(60));
        run.Interrupt();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromMinutes(3)));
        Stop(parec);

        var peak = PulseDaemon.Peak(recording);
        // Loud, yet never clipped: no sample of the recording reaches full scale.
        Assert.True(peak < short.MaxValue, $"the recording reaches full scale ({peak})");
        var seconds = Seconds(recording);
        Assert.True(seconds > 2, $"{mute}: only {seconds:F1} s recorded");
        if (mute == Mute.None) Assert.True(peak > 1000, $"the recording is silent (peak {peak} over {seconds:F1} s)\n{run.ReadLog()}");
        else Assert.True(peak < 50, $"{mute}: muted, yet the recording peaks at {peak}");
    }

    private static double Seconds(string recording) => File.Exists(recording) ? new FileInfo(recording).Length / 2.0 / 44100 : 0;

    private static void Stop(Process p)
    {
        // The recorder is killed if still running, then awaited, so the file is no longer being
        // written when it is measured.
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
    }
}
