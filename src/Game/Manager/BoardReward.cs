
namespace Lanefall.Game;

/// <summary>What a won board pays: coins and stars, both by the hit points left on the winner's own wall.</summary>
public readonly record struct BoardReward(int Level, int WallLeft, int Coins, int Stars, int Best, bool NewBest)
{
    public const int BaseCoins = 100;
    public const int CoinsPerHitPoint = 10;

    /// <summary>Own wall hit points left for three and for two stars; any win earns one.</summary>
    public const int ThreeStarWall = 20, TwoStarWall = 10;

    /// <summary>The rules as the win panel states them.</summary>
    public static string StarRules(Strings words) => words.Fill("win.star-rules", ThreeStarWall, TwoStarWall);

    public static int CoinsFor(int wallLeft) => BaseCoins + CoinsPerHitPoint * Math.Max(0, wallLeft);

    public static int StarsFor(int wallLeft) => wallLeft >= ThreeStarWall ? 3 : wallLeft >= TwoStarWall ? 2 : 1;
}
