using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The win panel's reward: the stars earned by the wall kept, the rules for them, and the coins paid.</summary>
public sealed class WinReward : Component
{
    public Text?[] Stars = [];
    public Text? Rules;
    public Text? CoinsLine;

    /// <summary>Fills the band from the last won board; the panel calls it as it opens, so no frame shows it empty.</summary>
    public void Fill()
    {
        if (GameManager.InstanceOrNull?.LastReward is not { } reward) return;
        for (var i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } star) star.Color = i < reward.Stars ? Btn_PathLevel.StarWon : new Color(0.3f, 0.32f, 0.42f);
        if (Rules is not null) Rules.Value = BoardReward.StarRules(Strings.Of(World));
        if (CoinsLine is not null)
        {
            var words = Strings.Of(World);
            var line = words.Fill("win.coins", reward.Coins);
            // A replay that did not beat the level's best says the best is kept.
            if (reward.Best > reward.Stars) line = words.Fill("win.best", line, new string('\u2605', reward.Best));
            CoinsLine.Value = line;
        }
    }
}
