using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>How the computer player is put together and when its tree re-judges, on the real board.</summary>
public class AITreeTests
{
    [Fact]
    public void Before_the_first_frame_tick_the_machine_rests_and_the_tree_tries_attack_before_defence()
    {
        using var g = new AITestGame(new AiAllocation { Reaction_speed = 0.4f });

        Assert.Equal(EActionType.DoNothing, g.Ai.M_ActionMachine!.Current!.Type);
        Assert.IsType<AiGamer_DoNothing>(g.Tree.Current);
        Assert.Collection(g.Tree.Root.Children,
            a => Assert.Equal((nameof(AIGamer_Attack), BehaviorCondition.EType.Or), (a.Name, a.Condition.Type)),
            d => Assert.Equal((nameof(AIGamer_Defend), BehaviorCondition.EType.And), (d.Name, d.Condition.Type)));
        Assert.True(g.TimerPending(AIGamer.JudgeTimerKey));
        // Every type from DoNothing to WaitLooseCube is taken: a second action of any of them is refused.
        var am = g.Ai.M_ActionMachine;
        foreach (var type in Enum.GetValues<EActionType>().Where(t => t != EActionType.None))
            Assert.False(am.AddAction(new ActionState(type, am, g.Ai.GameObject)), type.ToString());
    }

    [Theory]
    [InlineData(0.4f)] // every 2 s
    [InlineData(0.25f)]
    public void With_an_offensive_desire_of_1_2_the_root_enters_attack_at_every_judgement_five_reactions_apart(float reaction)
    {
        using var g = new AITestGame(new AiAllocation { Offensive_desire = 1.2f, Reaction_speed = reaction });
        g.StartGame();
        var entries = new List<long>();
        var wasAttack = false;
        g.RunFor(12f, () =>
        {
            var isAttack = g.Tree.Current is AIGamer_Attack;
            if (isAttack && !wasAttack) entries.Add(g.World.Time.FrameCount);
            wasAttack = isAttack;
            return false;
        });

        // The timer counts from the first frame on; a period summed from 1/60 s steps may end a frame late.
        var period = 5f * reaction * 60f;
        Assert.InRange(entries.Count, (int)(12f * 60f / period) - 1, (int)(12f * 60f / period));
        Assert.InRange(entries[0], period - 0.01, period + 1);
        for (var i = 1; i < entries.Count; i++) Assert.InRange(entries[i] - entries[i - 1], period - 0.01, period + 1);
    }

    [Fact]
    public void With_both_desires_at_zero_and_an_idle_enemy_the_tree_never_leaves_the_root_and_never_launches()
    {
        using var g = new AITestGame(new AiAllocation { Offensive_desire = 0f, Defensive_desire = 0f, Reaction_speed = 0.4f });
        g.StartGame();
        var showed = false;
        g.RunFor(40f, () =>
        {
            Assert.Same(g.Tree.Root, g.Tree.Current);
            Assert.Equal(0, g.Ai.LooseCubesCount);
            showed |= g.Ai.Choice_Cube.IsAlive() && g.Ai.Choice_Cube.GetComponent<M_Cube>()!.M_State == ECubeState.WaitLoose;
            return false;
        });

        Assert.True(showed, "the idle behaviour never showed a piece");
        // Forty seconds at the root are one entry, so one line.
        Assert.Single(g.World.Log.Lines, l => l == AiGamer_DoNothing.LogLine);
        Assert.DoesNotContain(AIGamer_Attack.LogLine, g.World.Log.Lines);
        Assert.DoesNotContain(AIGamer_Defend.LogLine, g.World.Log.Lines);
    }

    [Fact]
    public void No_judgement_happens_while_no_game_runs()
    {
        using var g = new AITestGame(new AiAllocation { Offensive_desire = 1.2f, Reaction_speed = 0.2f });
        g.RunFor(5f, () =>
        {
            Assert.Same(g.Tree.Root, g.Tree.Current);
            return false;
        });
        Assert.Null(g.Ai.Choice_Cube);
    }

    [Fact]
    public void A_state_line_is_written_when_its_state_is_entered_not_every_frame()
    {
        using var g = new AITestGame(new AiAllocation { Offensive_desire = 0.3f, Defensive_desire = 1.2f, Reaction_speed = 0.3f });
        // The computer defends only against pieces on the move, so the human side plays too.
        var human = new AutoPlayer(g.World, seed: 2) { ThinkMin = 0.5, ThinkMax = 1.5 };
        var lines = new[] { AiGamer_DoNothing.LogLine, AIGamer_Attack.LogLine, AIGamer_Defend.LogLine };
        var seen = 0;
        var entered = new List<string>();
        var written = new List<string>();
        var previous = g.Tree.Current;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            human.BeforeTick();
            g.Tick();
            var log = g.World.Log.Lines;
            for (; seen < log.Count; seen++)
                if (lines.Contains(log[seen])) written.Add(log[seen]);
            if (g.Tree.Current != previous) entered.Add(StateLine(g.Tree.Current));
            previous = g.Tree.Current;
        }

        Assert.Contains(AIGamer_Attack.LogLine, entered);
        Assert.Contains(AIGamer_Defend.LogLine, entered);
        // Every change of state seen between frames wrote its line; a state entered and left within one
        // frame, or entered again from itself, writes one more, but a state that stays writes nothing.
        var unexplained = new List<string>(written);
        foreach (var line in entered) Assert.True(unexplained.Remove(line), $"entering {line} wrote nothing");
        Assert.True(unexplained.Count <= entered.Count, $"{written.Count} lines for {entered.Count} changes of state");
    }

    private static string StateLine(BehaviorState state) => state switch
    {
        AIGamer_Attack => AIGamer_Attack.LogLine,
        AIGamer_Defend => AIGamer_Defend.LogLine,
        _ => AiGamer_DoNothing.LogLine,
    };
}
