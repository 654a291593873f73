using System.Globalization;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Shows the level being played.</summary>
public sealed class LevelLabel : Component
{
    protected override void Update()
    {
        var level = GameManager.InstanceOrNull?.Playerdata.Level ?? 1;
        var text = GetComponent<Text>();
        if (text is not null) text.Value = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
