using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>A label whose text is worked out when its panel refreshes (a setting's current value).</summary>
public sealed class CaptionLabel : Component
{
    public Func<string>? Caption;
    public Text? Label;

    public void Refresh()
    {
        if (Caption is not null && Label is not null) Label.Value = Caption();
    }
}
