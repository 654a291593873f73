using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The computer player's evaluation on the real board, where its side carries a half-turn.</summary>
public sealed class AIBoardEvaluationTests
{
    [Theory]
    // A human piece threatens lane 4; three formation rows stand in it (0.3), a computer piece in it counts against.
    [InlineData(4f, 0.2f, true)]
    [InlineData(-4f, 0.3f, false)] // the mirror lane is another lane
    public void Risk_factor_counts_the_computers_own_pieces_in_the_threatened_lane_of_the_board(float aiPieceX, float risk, bool attack)
    {
        var tuning = new AiAllocation { Offensive_desire = 0.6f, Defensive_desire = 1.1f };
        using var g = new GameWorld(beforeBuild: w => AITestGame.UseTuning(w, tuning));
        g.StartGame();
        Assert.Equal(0, g.Ai.LooseCubesCount);

        g.SpawnLaunched(g.Human, ECubeType.Block_1, 4f, -12f);
        var own = g.SpawnLaunched(g.Ai, ECubeType.Block_1, aiPieceX, 12f);
        Assert.Equal(aiPieceX, own.Transform.Position.X);

        g.Run(() =>
        {
            Assert.Equal(4f, g.Ai.GetNearEnemy());
            Assert.Equal(risk, g.Ai.Risk_factor(), 4);
            Assert.Equal(attack, g.Ai.AI_Attack_SituationJudge());
        });
    }

    [Fact]
    public void A_launched_piece_with_no_units_left_is_no_threat()
    {
        using var g = new GameWorld();
        g.StartGame();
        var behind = g.SpawnLaunched(g.Human, ECubeType.Block_1, -2f, -12f);
        var ahead = g.SpawnLaunched(g.Human, ECubeType.Block_1, 4f, -4f);
        Assert.Equal(4f, g.Run(() => g.Ai.GetNearEnemy()));

        // Its units struck the wall or fell; the emptied piece still travels on.
        g.Run(() => { foreach (var u in GameWorld.UnitsOf(ahead)) u.GameObject.Destroy(); });
        g.Tick();
        Assert.Same(g.Human.Loose_Cubes_Point!.Transform, ahead.Transform.Parent);
        g.Run(() =>
        {
            Assert.Equal(-2f, g.Ai.GetNearEnemy());
            Assert.True(g.Ai.AI_Defend_IsEnemyHasAction());
        });

        g.Run(() => { foreach (var u in GameWorld.UnitsOf(behind)) u.GameObject.Destroy(); });
        g.Tick();
        g.Run(() =>
        {
            Assert.Equal(2, g.Human.LooseCubesCount);
            // Nothing left to meet: a random lane of the enemy, and the defence has nothing to answer.
            Assert.Contains(g.Ai.GetNearEnemy(), g.Human.BestX);
            Assert.False(g.Human.Choice_Cube.IsAlive());
            Assert.False(g.Ai.AI_Defend_IsEnemyHasAction());
        });
    }
}
