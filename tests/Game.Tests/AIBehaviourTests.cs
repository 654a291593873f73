/*
 * Drives the computer player's behaviour tree on a full game and checks what each state does with
 * its chosen piece. Quiet starts a game in which the tree stays idle, then a test sets clocks,
 * flags and scripted random draws by hand and either calls one behaviour's Update or ticks the
 * whole world. Idle draws decide whether to pick, put, slide or take back a piece; attack and
 * defence steer it to a lane and launch it, after which control returns to the root. Scripted
 * draws are consumed in order, so they must be queued in the order the code asks for them.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The idle, attack and defend behaviours of the computer player on the real board.</summary>
public class AIBehaviourTests
{
    // Both desires 0 and a judgement a long way off: the tree moves only when a test moves it.
    private static AITestGame Quiet(float reaction = 100f, float offensive = 0f, float defensive = 0f, ScriptedRandom? random = null)
    {
        var g = new AITestGame(new AiAllocation { Offensive_desire = offensive, Defensive_desire = defensive, Reaction_speed = reaction }, random);
        // Desires and reaction speed are fixed before the game starts; 0.8 s then stays short of
        // the first idle draw at 1 s, which is why no piece may be chosen yet.
        g.StartGame();
        // Let the dealt pieces settle into their slots; the idle behaviour draws for the first time after 1 s.
        g.RunFor(0.8f);
        Assert.Null(g.Ai.Choice_Cube);
        return g;
    }

    /// <summary>Chooses the piece of the first slot and puts it on the launch line, at lane -6.</summary>
    private static SceneObject PutFirst(AITestGame g)
    {
        var piece = g.Ai.All_WaitCube[0]!;
        g.Ai.ChoiceCube(piece);
        g.Ai.PutCube(piece);
        Assert.Equal(-6f, piece.Transform.Position.X);
        return piece;
    }

    private static SceneObject Chosen(AITestGame g) => g.Ai.Choice_Cube ?? throw new InvalidOperationException("no piece chosen");

    private static float ChosenX(AITestGame g) => Chosen(g).Transform.LocalPosition.X;

    /// <summary>
    /// The newest launched piece is the last child of the loose-cubes point; null means nothing has
    /// been launched.
    /// </summary>
    private static M_Cube? LastLaunched(AITestGame g)
    {
        var loose = g.Ai.Loose_Cubes_Point!.Transform;
        return loose.ChildCount == 0 ? null : loose.GetChild(loose.ChildCount - 1).GameObject.GetComponent<M_Cube>();
    }

    /// <summary>
    /// A put piece is waiting, not launched: its state is WaitLoose, it stands at height 3, 10
    /// units in front of the loose-cubes point, and its x is one of the player's own lanes.
    /// </summary>
    private static bool IsOnLaunchLine(AITestGame g, SceneObject piece) =>
        piece.GetComponent<M_Cube>()!.M_State == ECubeState.WaitLoose
        && piece.Transform.Position.Y == 3f
        && piece.Transform.Position.Z == g.Ai.Loose_Cubes_Point!.Transform.Position.Z + 10f
        && g.Ai.BestX.Contains(piece.Transform.Position.X);

    // ---- idle -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(6, true)]
    [InlineData(9, true)]
    [InlineData(5, false)]
    [InlineData(0, false)]
    public void Idle_without_a_piece_draws_once_a_second_and_on_6_or_more_puts_the_biggest_on_the_launch_line(int draw, bool puts)
    {
        var random = new ScriptedRandom();
        using var g = Quiet(random: random);
        // One frame of 1/60 s takes the clock from 0.995 to about 1.012, past the 1 s mark, so
        // exactly this update draws.
        g.Root._time = 0.995f;
        random.Ints.Enqueue(draw);
        random.Ints.Enqueue(1); // the slot GetBigCube draws when no piece has five units

        g.Root.Update();

        // The clock restarts whether or not the draw picks a piece, so a failed draw costs a full
        // second.
        Assert.Equal(0f, g.Root._time);
        if (!puts)
        {
            Assert.Null(g.Ai.Choice_Cube);
            return;
        }
        Assert.True(IsOnLaunchLine(g, Chosen(g)));
        Assert.Same(g.Ai.NeedCurPutCube, g.Ai.Choice_Cube);
        // Putting a piece on the line does not launch it.
        Assert.Equal(0, g.Ai.LooseCubesCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(9, 2)]
    public void Idle_decisions_on_a_piece_not_put_set_the_slide_mode_but_never_slide_it(int draw, int mode)
    {
        var random = new ScriptedRandom();
        using var g = Quiet(random: random);
        var piece = g.Ai.All_WaitCube[1]!;
        g.Ai.ChoiceCube(piece);
        // Puts the decision clock at its mark so this single update decides. For a piece not yet
        // put, draws 0 and 1 give mode 0, 2 to 5 give mode 1, and 6 to 9 give mode 2.
        g.Root._time_1 = 1f;
        g.Root._SwitchTime = 0;
        g.Ai._MoveCountTime = 1f;
        var before = piece.Transform.LocalPosition;
        random.Ints.Enqueue(draw);

        g.Root.Update();

        Assert.Equal(mode, g.Root.isMove);
        Assert.Equal(1, g.Root._SwitchTime);
        Assert.False(g.Root._isPut);
        // The mode is stored for later; sliding needs the piece to be put first.
        Assert.Equal(before, piece.Transform.LocalPosition);
        // The decision resets the clock and the same update then adds its frame time, so it ends
        // at one frame and not at 0.
        Assert.Equal(g.World.Time.DeltaTime, g.Root._time_1);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void Idle_decision_of_10_or_more_puts_the_chosen_piece_and_counts_no_switch(int draw)
    {
        var random = new ScriptedRandom();
        using var g = Quiet(random: random);
        var piece = g.Ai.All_WaitCube[0]!;
        g.Ai.ChoiceCube(piece);
        g.Root._time_1 = 1.5f;
        g.Root._SwitchTime = 2;
        random.Ints.Enqueue(draw);

        g.Root.Update();

        Assert.True(g.Root._isPut);
        // Only decisions that set a slide mode raise the switch count, so it stays at 2 here.
        Assert.Equal(2, g.Root._SwitchTime);
        Assert.True(IsOnLaunchLine(g, piece));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(9, false)]
    public void Idle_decision_on_a_put_piece_takes_it_back_on_2_or_less(int draw, bool takesBack)
    {
        var random = new ScriptedRandom();
        using var g = Quiet(random: random);
        var piece = g.Ai.All_WaitCube[2]!;
        g.Ai.ChoiceCube(piece);
        g.Ai.PutCube(piece);
        // PutCube is called directly, so the root's own flag has to be set by hand to match;
        // without it the draw would be read as one for a piece not yet put.
        g.Root._isPut = true;
        g.Root._time_1 = 1f;
        random.Ints.Enqueue(draw);

        g.Root.Update();

        Assert.Equal(!takesBack, g.Root._isPut);
        // Taking a piece back also drops it as the chosen one, while a draw of 3 or more leaves
        // both the choice and the position alone.
        Assert.Equal(!takesBack, g.Ai.Choice_Cube.SameAs(piece));
        var m = piece.GetComponent<M_Cube>()!;
        if (takesBack) Assert.Equal((ECubeState.InTheWaitArea, m._WaitAreaPos), (m.M_State, piece.Transform.LocalPosition));
        else Assert.True(IsOnLaunchLine(g, piece));
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, -2f)]
    [InlineData(0, 0f)]
    public void Idle_slides_a_put_piece_one_cell_per_step_in_its_slide_mode(int mode, float step)
    {
        using var g = Quiet();
        var piece = g.Ai.All_WaitCube[1]!; // the middle slot: room on both sides
        g.Ai.ChoiceCube(piece);
        g.Ai.PutCube(piece);
        g.Root._isPut = true;
        g.Root.isMove = mode;
        // Keeps the decision clock away from its mark, so no draw can change the slide mode set
        // above.
        g.Root._time_1 = 0f;
        g.Ai._MoveCountTime = 0.02f;
        var x = ChosenX(g);

        g.Root.Update();

        // One step is 2 units, the distance between lanes: mode 1 moves towards positive x, mode 2
        // towards negative x.
        Assert.Equal(x + step, ChosenX(g));
        Assert.Equal(0, g.Ai.LooseCubesCount);
    }

    [Fact]
    public void After_five_idle_switches_every_update_with_a_chosen_piece_puts_it_again()
    {
        using var g = Quiet();
        // At five switches the root stops waiting for a decision; the zeroed decision clock below
        // shows that the put does not come from a draw.
        g.Root._SwitchTime = 5;
        var piece = g.Ai.All_WaitCube[0]!;
        g.Ai.ChoiceCube(piece);
        g.Root._time_1 = 0f;

        g.Root.Update();
        Assert.True(g.Root._isPut);
        Assert.True(IsOnLaunchLine(g, piece));

        // Taken back by hand and chosen again, it is put again at the very next update.
        g.Ai.GetCubeBack(piece);
        g.Ai.ChoiceCube(piece);
        g.Root._isPut = false;
        g.Root.Update();
        Assert.True(g.Root._isPut);
        Assert.True(IsOnLaunchLine(g, piece));
        // Putting by this route leaves the count at 5, so the next update with an unput piece puts
        // it too.
        Assert.Equal(5, g.Root._SwitchTime);
    }

    [Fact]
    public void Entering_the_root_with_a_chosen_piece_takes_it_back_and_keeps_the_decision_clock()
    {
        using var g = Quiet();
        var piece = g.Ai.All_WaitCube[0]!;
        g.Ai.ChoiceCube(piece);
        g.Ai.PutCube(piece);
        (g.Root._isPut, g.Root.isMove, g.Root._time, g.Root._time_1, g.Root._SwitchTime) = (true, 2, 0.7f, 0.6f, 3);

        g.Ai.AITreeToRoot();

        Assert.Null(g.Ai.Choice_Cube);
        Assert.Equal(ECubeState.InTheWaitArea, piece.GetComponent<M_Cube>()!.M_State);
        // Entering clears the put flag, the slide mode and the pick clock, but 0.6 on the decision
        // clock and the 3 switches survive, so a return to idle does not start the decisions
        // afresh.
        Assert.Equal((false, 0, 0f, 0.6f, 3), (g.Root._isPut, g.Root.isMove, g.Root._time, g.Root._time_1, g.Root._SwitchTime));
    }

    // ---- attack -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1.0f)]
    public void Attack_picks_aims_at_an_enemy_lane_and_launches_there_within_its_reaction_time(float reaction)
    {
        using var g = Quiet(reaction);
        g.Ai.AiToState(nameof(AIGamer_Attack));
        Assert.Same(g.Attack, g.Tree.Current);
        // Entering the state already chooses a piece and puts it on the launch line, before any
        // update runs.
        Assert.True(IsOnLaunchLine(g, Chosen(g)));
        // A stored 0.5 stands for lane 0, so it is mapped back before being compared with the
        // enemy's lanes.
        var target = g.Attack._BestX == 0.5f ? 0f : g.Attack._BestX;
        Assert.Contains(target, g.Human.BestX);

        var frames = g.Tick(120, () => g.Ai.LooseCubesCount > 0);

        // At 60 frames a second a reaction of 0.4 s allows up to 25 frames and 1 s up to 61, one
        // of them as margin.
        Assert.InRange(frames, 1, reaction * 60f + 1);
        Assert.Equal(target, LastLaunched(g)!.Transform.Position.X);
        Assert.Equal(ECubeState.Loose, LastLaunched(g)!.M_State);
        g.Tick();
        // The tree is back at the root one tick after the launch, although the delayed return is
        // still pending; both paths lead there.
        Assert.Same(g.Root, g.Tree.Current); // no piece chosen any more
        Assert.True(g.TimerPending(AIGamer.PutNewCubeKey));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    public void Attack_launches_wherever_the_piece_stands_once_its_reaction_time_is_up(float reaction)
    {
        using var g = Quiet(reaction);
        g.Ai.AiToState(nameof(AIGamer_Attack));
        // Replaces the aim with the far side, at least 10 units from the piece, so the launch must
        // come from the time limit and not from reaching the lane.
        g.Attack._BestX = ChosenX(g) <= 0f ? 10f : -10f; // ten cells or more away: out of reach in time

        var frames = g.Tick(60, () => g.Ai.LooseCubesCount > 0);

        // A reaction of 0.1 s must launch between frames 6 and 8, and 0.05 s between frames 3 and
        // 5.
        Assert.InRange(frames, reaction * 60f, reaction * 60f + 2);
        // The piece is still at least one step short of its aim, which proves the launch did not
        // wait for arrival.
        Assert.True(MathF.Abs(LastLaunched(g)!.Transform.Position.X - g.Attack._BestX) >= 2f);
    }

    [Fact]
    public void Attack_with_no_reaction_time_launches_at_its_second_update()
    {
        using var g = Quiet(0f);
        g.Ai.AiToState(nameof(AIGamer_Attack));
        g.Attack._BestX = ChosenX(g) <= 0f ? 10f : -10f;

        // Even with a limit of 0 the first update does not launch, so a piece spends at least one
        // update on the line.
        g.Attack.Update();
        Assert.Equal(0, g.Ai.LooseCubesCount);
        g.Attack.Update();
        Assert.Equal(1, g.Ai.LooseCubesCount);
        Assert.Null(g.Ai.Choice_Cube);
    }

    [Fact]
    public void Attack_at_lane_0_stores_0_5_on_entering_and_aims_at_0()
    {
        var random = new ScriptedRandom();
        using var g = Quiet(random: random);
        random.Ints.Enqueue(0); // the slot GetBigCube draws first
        // Lanes lie 2 apart from -10 to 10, so index 5 is -10 + 5·2 = 0.
        random.Ints.Enqueue(5); // the enemy's lane 5 of 11, at x = 0

        g.Ai.AiToState(nameof(AIGamer_Attack));
        Assert.Equal(0.5f, g.Attack._BestX);

        g.Tick(60, () => g.Ai.LooseCubesCount > 0);
        // The stored 0.5 has become a real 0 by the time of the launch.
        Assert.Equal(0f, g.Attack._BestX);
        Assert.Equal(0f, LastLaunched(g)!.Transform.Position.X);
    }

    [Fact]
    public void Attack_without_a_piece_to_choose_goes_back_to_the_root_at_its_first_update()
    {
        using var g = Quiet();
        // With no piece in any slot, entering attack finds nothing to choose and the first update
        // has to leave the state.
        for (var i = 0; i < g.Ai.All_WaitCube.Count; i++) g.Ai.All_WaitCube[i] = null;

        g.Ai.AiToState(nameof(AIGamer_Attack));
        Assert.Same(g.Attack, g.Tree.Current);
        g.Tick();
        Assert.Same(g.Root, g.Tree.Current);
        // The delayed return is started by a launch, and none took place.
        Assert.False(g.TimerPending(AIGamer.PutNewCubeKey));
    }

    // ---- defend -----------------------------------------------------------------------------------------

    [Fact]
    public void Defence_follows_the_enemys_most_advanced_piece_and_launches_in_its_lane()
    {
        using var g = Quiet(defensive: 0.8f);
        g.LaunchHumanPiece(-10f, -12f, slot: 0);
        // The second argument is the depth on the board; -6 is further along than -12, so the
        // piece in lane 10 is the threat.
        g.LaunchHumanPiece(10f, -6f, slot: 1); // the further up the board
        PutFirst(g);
        g.Ai.AiToState(nameof(AIGamer_Defend));
        Assert.Same(g.Defend, g.Tree.Current);

        var xs = new List<float>();
        g.Tick(300, () =>
        {
            // The launch clears the chosen piece, so positions are recorded only while one exists.
            if (g.Ai.Choice_Cube.IsAlive()) xs.Add(ChosenX(g));
            return g.Ai.LooseCubesCount > 0;
        });

        Assert.Equal(10f, LastLaunched(g)!.Transform.Position.X);
        // Starting at -6 with the threat at 10, the x values may repeat between steps but must not
        // fall; heading for the other enemy piece at -10 would break the order.
        Assert.Equal(xs.Order(), xs); // always towards the threat
        Assert.True(g.TimerPending(AIGamer.PutNewCubeKey));
        g.Tick();
        Assert.Same(g.Root, g.Tree.Current);
    }

    [Fact]
    public void Defence_whose_piece_stands_exactly_at_the_threat_launches_at_once_without_the_delayed_return()
    {
        using var g = Quiet(defensive: 0.8f);
        PutFirst(g);
        g.Ai.AiToState(nameof(AIGamer_Defend));
        // The threat is launched in lane -6, where PutFirst has already placed the piece, so no
        // step is needed.
        g.LaunchHumanPiece(-6f, -10f);

        g.Defend.Update();

        Assert.Equal(-6f, LastLaunched(g)!.Transform.Position.X);
        // This path enters the root within the same update, whereas a defence that had to move
        // first leaves a delayed return pending.
        Assert.Same(g.Root, g.Tree.Current);
        Assert.False(g.TimerPending(AIGamer.PutNewCubeKey));
    }

    [Fact]
    public void Defence_of_a_player_keener_to_attack_turns_to_attack_and_still_follows_the_threat_in_that_update()
    {
        // Attack desire 0.5 exceeds defence desire 0.3, which is what makes the defending state
        // hand over.
        using var g = Quiet(offensive: 0.5f, defensive: 0.3f);
        PutFirst(g);
        g.Ai.AiToState(nameof(AIGamer_Defend));
        g.LaunchHumanPiece(10f, -10f);
        g.Ai._MoveCountTime = 0.02f;

        g.Defend.Update();

        Assert.Same(g.Attack, g.Tree.Current);
        // One step from -6 towards the threat at 10 gives -4, so the hand-over does not cut the
        // update short.
        Assert.Equal(-4f, ChosenX(g));
    }

    // ---- the delayed return -----------------------------------------------------------------------------

    [Fact]
    public void A_launch_while_a_return_is_pending_adds_no_second_one_and_the_root_is_entered_once()
    {
        var random = new ScriptedRandom { IntFallback = (min, _) => min }; // the idle behaviour never picks
        using var g = Quiet(reaction: 0.3f, random: random);
        g.Ai.AiToState(nameof(AIGamer_Attack));
        g.Tick(60, () => g.Ai.LooseCubesCount == 1);
        var firstLaunch = g.World.Time.TimeSinceStart;

        // The second launch has to fall inside the 1.5 s the first return is waiting; 0.5 s plus a
        // reaction of about 0.3 s leaves room for it.
        g.RunFor(0.5f);
        var second = g.Ai.All_WaitCube.First(p => p.IsAlive())!;
        g.Ai.ChoiceCube(second);
        g.Ai.PutCube(second);
        g.Ai.AiToState(nameof(AIGamer_Attack));
        // Clear of the first piece, which still stands below the launch line in its lane.
        g.Attack._BestX = LastLaunched(g)!.Transform.Position.X <= 0f ? 10f : -10f;
        g.Tick(60, () => g.Ai.LooseCubesCount == 2);
        var secondLaunch = g.World.Time.TimeSinceStart;
        Assert.True(g.TimerPending(AIGamer.PutNewCubeKey));

        // Just before the first launch's return: the root's idle clock runs on until the return resets it.
        g.RunFor(firstLaunch + 1.5f - g.World.Time.TimeSinceStart - 0.05f);
        Assert.Same(g.Root, g.Tree.Current);
        g.Root._time = 0.5f;
        g.RunFor(0.1f);
        // The return resets the idle clock, leaving only the time since then; without it the clock
        // would read about 0.6.
        Assert.True(g.Root._time < 0.1f, "the pending return did not enter the root");
        // The second launch shared the pending return, so once it has fired nothing is left under
        // that key.
        Assert.False(g.TimerPending(AIGamer.PutNewCubeKey));

        // Nothing comes 1.5 s after the second launch.
        g.RunFor(secondLaunch + 1.5f - g.World.Time.TimeSinceStart - 0.05f);
        g.Root._time = 0.5f;
        g.RunFor(0.1f);
        // With no reset the clock runs from 0.5 to about 0.6, while a second return would have
        // dropped it below 0.1.
        Assert.True(g.Root._time > 0.55f, "a second return entered the root");
    }
}
