using System.Globalization;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Range checks on one configuration asset's values. A value the board cannot hold is logged with the file and
/// the field, then clamped into range, or replaced by the default when it is no number at all.
/// </summary>
internal sealed class AssetCheck(DebugLog log, string path)
{
    private string File => path + ".json";

    public float Range(string field, float value, float min, float max, float fallback)
    {
        var sane = float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
        if (sane != value) Report(field, value.ToString(CultureInfo.InvariantCulture), sane.ToString(CultureInfo.InvariantCulture));
        return sane;
    }

    public int Range(string field, int value, int min, int max)
    {
        var sane = Math.Clamp(value, min, max);
        if (sane != value) Report(field, value.ToString(CultureInfo.InvariantCulture), sane.ToString(CultureInfo.InvariantCulture));
        return sane;
    }

    public T Present<T>(string field, T? value, Func<T> fallback) where T : class
    {
        if (value is not null) return value;
        log.Write($"Asset value missing: {File} {field} is null; using the default");
        return fallback();
    }

    /// <summary>For a value that cannot be mended; the caller drops what holds it.</summary>
    public void Refuse(string field, string value, string consequence) =>
        log.Write($"Asset value out of range: {File} {field} = {value}; {consequence}");

    private void Report(string field, string value, string sane) =>
        log.Write($"Asset value out of range: {File} {field} = {value}; using {sane}");
}
