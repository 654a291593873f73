using Lanefall.Desktop.Audio;

namespace Lanefall.Desktop.Tests;

/// <summary>The final mix: 6 dB louder than the cues' own levels, bent softly near the top, never at full scale.</summary>
public sealed class LimiterTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.25f)]
    [InlineData(0.39f)]
    public void Quiet_samples_come_out_twice_as_loud(float x)
    {
        var s = new[] { x };
        DesktopAudio.Limit(s);
        Assert.Equal(x * DesktopAudio.MasterGain, s[0], 6);
    }

    [Fact]
    public void Loud_samples_bend_smoothly_and_never_reach_full_scale()
    {
        var inputs = Enumerable.Range(0, 2001).Select(i => i / 100f).ToArray();
        var outputs = inputs.Select(x => -x).Concat(inputs).ToArray();
        DesktopAudio.Limit(outputs);
        var positive = outputs.Skip(inputs.Length).ToArray();
        Assert.All(outputs, v => Assert.True(MathF.Abs(v) <= DesktopAudio.Ceiling, $"{v} passes the ceiling"));
        // As 16-bit samples the loudest stays below full scale.
        Assert.True((short)(positive.Max() * short.MaxValue) < short.MaxValue);
        for (var i = 1; i < positive.Length; i++) Assert.True(positive[i] >= positive[i - 1], "the limiter is not monotonic");
        for (var i = 0; i < inputs.Length; i++) Assert.Equal(-positive[i], outputs[i], 6);
    }
}
