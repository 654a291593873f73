/*
 * Builds the whole game and checks it at two moments: before a game is started, then two simulated
 * seconds into one. StartGame has to come after the first checks, because it moves the state from
 * Ready to Game.
 */
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void The_scene_comes_up_with_a_board_laid()
    {
        using var g = new GameWorld();
        Assert.Equal(EGameState.Ready, g.Gm.GameState);
        Assert.Equal(3, g.Human.All_WaitCube.Count);
        Assert.Equal(3, g.Ai.All_WaitCube.Count);
        Assert.Equal(11, g.Human.BestX.Count);
        g.StartGame();
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        g.TickSeconds(2f);

        // Two seconds into a game: still on, the game panel over the main one, nothing thrown.
        Assert.Equal(EGameState.Game, g.Gm.GameState);
        Assert.True(g.Gm.isGameIng);
        Assert.Equal("Panel_GamePanel(Clone)", g.Run(() => Frame.UIFrame.Instance.GetTopUI()?.Name));
        Assert.Equal(30, g.Human.Wall!.GetComponent<M_Wall>()!.CurHP);
        Assert.Equal(30, g.Ai.Wall!.GetComponent<M_Wall>()!.CurHP);
        Assert.All(g.Human.All_WaitCube, o => Assert.True(o.IsAlive()));
        // An exception written to the world's log does not reach the test by itself, so the log is
        // searched for one.
        Assert.DoesNotContain(g.World.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}
