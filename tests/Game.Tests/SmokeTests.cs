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
    }
}
