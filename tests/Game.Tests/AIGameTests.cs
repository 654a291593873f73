/*
 * Plays complete games on the real scene with the shipped tuning, ticking AITestGame frame by
 * frame. One test leaves the human side idle until the computer has won; the other lets AutoPlayer
 * work the human side by pointer. Both gather their evidence in the per-frame code and judge it
 * after the run, with fixed seeds.
 */
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>Whole games against the computer with its shipped tuning.</summary>
public class AIGameTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_the_person_idle_the_computers_pieces_strike_the_human_wall_and_the_loss_panel_opens(int seed)
    {
        using var g = new AITestGame(seed: seed);
        g.StartGame();
        var hp = new List<int>();

        g.RunFor(240f, () =>
        {
            // Records changes only, so a list equal to its own descending sort falls at every
            // entry.
            if (hp.Count == 0 || hp[^1] != g.HumanWall.CurHP) hp.Add(g.HumanWall.CurHP);
            return g.Gm.GameState != EGameState.Game;
        });

        Assert.Equal(EGameState.Ready, g.Gm.GameState);
        Assert.True(g.IsOpen("Panel_GameLost"), "no loss panel");
        Assert.False(g.IsOpen("Panel_GameWin"));
        Assert.True(g.HumanWall.isLost);
        Assert.Equal(hp.OrderDescending(), hp); // worn down strike by strike
        Assert.True(hp.Count > 10, "the wall fell without being struck down");
        Assert.Equal(0, g.Human.LaunchedCount);
        Assert.Equal(30, g.Ai.Wall!.GetComponent<M_Wall>()!.CurHP);
    }

    [Fact]
    public void The_autoplayer_plays_the_human_side_by_pointer_through_boards_and_on_to_the_next_levels()
    {
        using var g = new AITestGame(seed: 1);
        var auto = new AutoPlayer(g.World, seed: 1);
        var states = new HashSet<string>();
        var idleShowed = false;
        var idleSlid = false;
        float? shownX = null;

        // 60 * 600 frames is ten minutes of game time at most; the run ends early once level 3 is
        // reached and a slide was seen.
        for (var frame = 0; frame < 60 * 600 && (g.Gm.Playerdata.Level < 3 || !idleSlid); frame++)
        {
            auto.BeforeTick();
            g.Tick();
            states.Add(g.Tree.Current.Name);
            var held = g.Ai.Choice_Cube;
            var shown = g.Tree.Current == g.Root && held.IsAlive() && held.GetComponent<M_Cube>()!.M_State == ECubeState.WaitLoose
                && held.Transform.Position.Z == 10f;
            idleShowed |= shown;
            // A slide is a change of x between two successive frames that both show a piece; a
            // frame without one clears shownX and breaks the chain.
            idleSlid |= shown && shownX is { } x && x != held!.Transform.Position.X;
            shownX = shown ? held!.Transform.Position.X : null;
        }

        Assert.True(g.Gm.Playerdata.Level >= 3, $"level {g.Gm.Playerdata.Level}"); // two boards decided, each clicked on to the next
        Assert.True(auto.Clicks >= 3, "start, then next or continue twice");
        Assert.True(g.Human.LaunchedCount > 10, $"only {g.Human.LaunchedCount} launches by pointer");
        Assert.Contains(nameof(AIGamer_Attack), states);
        Assert.Contains(nameof(AIGamer_Defend), states);
        Assert.True(idleShowed && idleSlid, "the idle behaviour never showed and slid a piece");
        Assert.DoesNotContain(g.World.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}
