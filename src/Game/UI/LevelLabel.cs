using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Shows the level being played: a replayed earlier one while it is replayed, else the saved one.</summary>
public sealed class LevelLabel : Component
{
    // The text is made again only when the level changes, not every frame.
    private int _shown = -1;
    private string _line = "";

    protected override void Update()
    {
        var level = GameManager.InstanceOrNull?.PlayedLevel ?? 1;
        var text = GetComponent<Text>();
        if (text is null) return;
        if (level != _shown)
        {
            _shown = level;
            _line = Strings.Format("level", level);
        }
        text.Value = _line;
    }
}
