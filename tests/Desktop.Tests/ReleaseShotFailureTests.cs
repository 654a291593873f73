namespace Lanefall.Desktop.Tests;

/// <summary>A picture that could not be written fails the run, even when a later picture is written well.</summary>
public sealed class ReleaseShotFailureTests
{
    private const int Frames = 600;

    [SkippableTheory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AFailedReleasePictureBeforeAGoodLastPictureEndsTheRunWithExit1(bool blockReleaseShots, int expected)
    {
        using var screen = PrivateDisplay.Start();
        // A directory where a picture should go refuses it, for root as well: one for every frame the run draws.
        using var run = LanefallProcess.Start(
            ["--autoplay", "--seed", "3", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--release-shots", "{data}/shots", "--screenshot", "{data}/last.png"],
            prepare: dir =>
            {
                var shots = Directory.CreateDirectory(Path.Combine(dir, "shots")).FullName;
                if (!blockReleaseShots) return;
                for (var frame = 0; frame <= Frames; frame++) Directory.CreateDirectory(Path.Combine(shots, $"release-{frame:D6}.png"));
            },
            environment: screen.Environment);
        var code = run.WaitForExit(TimeSpan.FromMinutes(3));

        var log = run.ReadLog();
        // The self-player let go of the pointer, so release pictures were due, and the last picture was written.
        Assert.Contains("/shots/release-", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "last.png")), $"no last picture\n{log}");
        Assert.Equal(blockReleaseShots, log.Contains("Screenshot failed", StringComparison.Ordinal));
        Assert.True(code == expected, $"exit {code}, expected {expected}\n{run.Stderr[^Math.Min(2000, run.Stderr.Length)..]}");
    }
}
