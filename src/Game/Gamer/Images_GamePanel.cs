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

    private static string Format(float time)
    {
        var v = Math.Truncate((double)time * 10.0) / 10.0;
        return v.ToString(CultureInfo.InvariantCulture) + (v is 1 or 2 or 3 or 4 ? ".0s" : "s");
    }
}
