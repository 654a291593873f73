using System.Globalization;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>One countdown widget of the in-game panel: a fill image and a time label.</summary>
public sealed class Images_GamePanel : Component
{
    public Image? Img_CountDown;
    public Text? Tet_CountDown;

    /// <summary>Writes the time in whole tenths: 2.96 shows "2.9s", 3 shows "3.0s", 0.05 shows "0s".</summary>
    public void SetCurCountDown(float _time)
    {
        if (Tet_CountDown is not null) Tet_CountDown.Value = Format(_time);
    }

    // The label is rewritten every frame of a countdown: each tenth's text is made once.
    private static readonly string?[] s_tenths = new string?[600];

    private static string Format(float time)
    {
        // Tenths in single precision, as the countdown itself is kept: in double, 2.3f comes out as 22.99... tenths.
        var tenths = MathF.Truncate((float)(time * 10f));
        if (tenths >= 0f && tenths < s_tenths.Length)
        {
            var k = (int)tenths;
            return s_tenths[k] ??= Text(tenths);
        }
        return Text(tenths);
    }

    private static string Text(float tenths)
    {
        // A part of a tenth below zero is no tenth at all: "0s", never "-0s".
        var v = tenths == 0f ? 0f : tenths / 10f;
        return v.ToString(CultureInfo.InvariantCulture) + (v is 1f or 2f or 3f or 4f ? ".0s" : "s");
    }
}
