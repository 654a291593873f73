using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Desktop.Simulation;

/// <summary>
/// Plays one board headless in a world of its own: the self-player on the human side through the pointer,
/// the computer at the chosen difficulty and level, until a wall falls or time runs out.
/// </summary>
public static class BoardSimulator
{
    private const float Step = 1f / 60f;

    public static BoardResult Play(SimulationOptions options, int board)
    {
        ArgumentNullException.ThrowIfNull(options);
        var world = new World();
        using var current = world.MakeCurrent();
        world.Seed(unchecked(options.Seed * 7919 + board));
        // Nowhere to read or write: a balance run leaves the player's files alone.
        world.Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "lanefall-simulation-nothing-here");
        var settings = GameSettings.Of(world);
        settings.Difficulty = options.Difficulty;
        settings.Muted = true;
        GameScene.Build(world);
        var player = new AutoPlayer(world) { ThinkMin = options.PaceMin, ThinkMax = options.PaceMax };

        // The first frame wakes the game and loads the (missing) save; the level is set over it.
        world.Tick(Step);
        var gm = GameManager.Instance;
        gm.Playerdata.Level = options.Level;
        gm.ApplyDifficulty();

        float? start = null;
        var limit = (int)((options.MaxBoardSeconds + 30f) / Step);
        for (var frame = 0; frame < limit; frame++)
        {
            player.BeforeTick();
            world.Tick(Step);
            if (start is null)
            {
                if (gm.m_GameState == EGameState.Game) start = world.Time.TimeSinceStart;
                continue;
            }
            var length = world.Time.TimeSinceStart - start.Value;
            var humanHp = Hp(gm.Master_Gamer);
            var aiHp = Hp(gm.AI_Gamer);
            var decided = gm.m_GameState == EGameState.Ready;
            if (decided || length >= options.MaxBoardSeconds)
            {
                bool? humanWon = decided ? aiHp <= 0 : null;
                return Result(gm, humanWon, length, Math.Max(0, humanHp), Math.Max(0, aiHp));
            }
        }
        return Result(gm, null, options.MaxBoardSeconds, Hp(gm.Master_Gamer), Hp(gm.AI_Gamer));
    }

    private static BoardResult Result(GameManager gm, bool? humanWon, float seconds, int humanHp, int aiHp)
    {
        var ai = gm.AI_Gamer as AIGamer;
        return new BoardResult(humanWon, seconds, gm.Master_Gamer?.LaunchedCount ?? 0, gm.AI_Gamer?.LaunchedCount ?? 0, humanHp, aiHp,
            ai?.AttackEntries ?? 0, ai?.DefenceEntries ?? 0, ai?.IdleEntries ?? 0);
    }

    private static int Hp(CGamer? gamer) =>
        gamer?.Wall is { } wall && wall.IsAlive() && wall.GetComponent<M_Wall>() is { } m ? m.CurHP : 0;
}
