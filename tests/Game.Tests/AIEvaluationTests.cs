/*
 * Pins down the numbers and yes-or-no answers of the computer player's judgement on boards laid
 * out by hand, with no scene built and no frame ticked. A test makes a Board, which wires an
 * AIGamer and a CGamer as each other's enemy in one World, and fills it through Formation, Loose
 * and WaitPieces before calling the evaluation. Random draws come from the ScriptedRandom that the
 * world holds, so they must be queued before the call that consumes them.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The computer player's evaluation functions and conditions on hand-made boards, without a game around them.</summary>
public class AIEvaluationTests
{
    /// <summary>Two bare gamers: the computer and its enemy, each with anchors and nothing else.</summary>
    private sealed class Board
    {
        public readonly World World = new();
        public readonly ScriptedRandom Random = new();
        public readonly AIGamer Ai;
        public readonly CGamer Enemy;

        public Board()
        {
            World.Random = Random;
            Ai = Gamer<AIGamer>("AI");
            Enemy = Gamer<CGamer>("Human");
            Ai.M_Enemy = Enemy;
            Enemy.M_Enemy = Ai;
            Ai.AIAllaction = new AiAllocation();
        }

        private T Gamer<T>(string name) where T : CGamer, new()
        {
            var o = new SceneObject(World, name);
            var g = o.AddComponent<T>();
            g.Front_Cubes_Put_Point = Child(o, "Front");
            g.Loose_Cubes_Point = Child(o, "Loose");
            g.WaitChoice_Cube_Point = Child(o, "Wait");
            return g;
        }

        private SceneObject Child(SceneObject parent, string name)
        {
            var c = new SceneObject(World, name);
            c.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return c;
        }

        /// <summary>A formation of <paramref name="rows"/> by <paramref name="lanes"/> units two apart, centred like the game's.</summary>
        public void Formation(CGamer g, int rows, int lanes)
        {
            for (var i = 0; i < rows; i++)
            {
                for (var j = 0; j < lanes; j++)
                {
                    var u = Child(g.Front_Cubes_Put_Point!, "Unit");
                    // Centres the block on the anchor. With 11 lanes, j = 0 gives x = -10 and j =
                    // 7 gives x = 4; with 3 rows, i = 0 gives z = 2 and i = 2 gives z = -2. An
                    // even count straddles the middle: 4 lanes lie at -3, -1, 1 and 3.
                    u.Transform.LocalPosition = new Vector3(2f * (j - (lanes - 1) / 2f), 0f, 2f * ((rows - 1) / 2f - i));
                    g.All_Cube.Add(u);
                    if (i == 0) g.BestX.Add(u.Transform.Position.X);
                }
            }
        }

        /// <summary>
        /// Hanging under Loose_Cubes_Point is what makes a bare object count as launched, and its z
        /// is measured from that anchor.
        /// </summary>
        public SceneObject Loose(CGamer g, float x, float z)
        {
            var o = Child(g.Loose_Cubes_Point!, "Piece");
            o.Transform.LocalPosition = new Vector3(x, 0f, z);
            return o;
        }

        /// <summary>Wait slots holding pieces of the given sizes; a size of 0 leaves the slot empty.</summary>
        public void WaitPieces(params int[] sizes)
        {
            foreach (var n in sizes)
            {
                if (n == 0)
                {
                    // The null keeps the slot's index, so later pieces stay at the positions the
                    // tests expect.
                    Ai.All_WaitCube.Add(null);
                    continue;
                }
                var o = Child(Ai.WaitChoice_Cube_Point!, "Piece");
                var piece = o.AddComponent<M_Cube>();
                // A piece's size is the length of All_BaseCube, so bare units without a parent are
                // enough.
                for (var k = 0; k < n; k++) piece.All_BaseCube.Add(new SceneObject(World, "Unit"));
                Ai.All_WaitCube.Add(o);
            }
        }
    }

    /// <summary>
    /// The biggest piece wins, not the first to reach five: { 5, 6, 6 } gives slot 1. In { 6, 5, 3
    /// } the draw names slot 2 but the 6 in slot 0 overrides it, while { 4, 3 } obeys the draw. An
    /// expected index of -1 stands for null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 5 }, 0, 1)] // the first of the biggest, when it has five or more
    [InlineData(new[] { 5, 6, 6 }, 0, 1)]
    [InlineData(new[] { 6, 5, 3 }, 2, 0)]
    [InlineData(new[] { 4, 3 }, 1, 1)] // none that big: the slot drawn at random
    [InlineData(new[] { 4, 3 }, 0, 0)]
    [InlineData(new[] { 4, 0, 3 }, 1, -1)] // the slot drawn is empty
    [InlineData(new[] { 0, 5, 4 }, 0, 1)]
    public void GetBigCube_prefers_the_first_piece_of_five_or_more_units_and_otherwise_takes_a_random_slot(int[] sizes, int drawn, int expected)
    {
        var b = new Board();
        b.WaitPieces(sizes);
        b.Random.Ints.Enqueue(drawn);

        var result = b.Ai.GetBigCube();

        Assert.Same(expected < 0 ? null : b.Ai.All_WaitCube[expected], result);
        // The draw is used up even in the rows where a big piece wins, so a script must allow one
        // for this call.
        Assert.Empty(b.Random.Ints);
    }

    [Fact]
    public void GetBigCube_without_slots_gives_none()
    {
        var b = new Board();
        Assert.Null(b.Ai.GetBigCube());
    }

    /// <summary>
    /// Compares z, then answers with x: of (2, 3), (-4, 7) and (6, -1) the second has the greatest
    /// z, so the result is -4. A leader on x = 0 leads to the random lane even with another piece
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 3f, -4f, 7f, 6f, -1f }, -4f)] // the greatest local z wins
    [InlineData(new[] { 8f, 0.5f }, 8f)]
    [InlineData(new[] { 0f, 5f, 2f, 1f }, 4f)] // the most advanced stands on local x 0: a random lane
    [InlineData(new[] { 4f, 0f, 6f, -3f }, 4f)] // nothing ahead of the anchor: a random lane
    [InlineData(new float[0], 4f)]
    public void GetNearEnemy_follows_the_most_advanced_enemy_piece_or_picks_a_random_enemy_lane(float[] xz, float expected)
    {
        var b = new Board();
        b.Formation(b.Enemy, 1, 11);
        for (var i = 0; i < xz.Length; i += 2) b.Loose(b.Enemy, xz[i], xz[i + 1]);
        b.Random.Ints.Enqueue(7); // lane 7 of -10 ... 10 lies at x = 4

        Assert.Equal(expected, b.Ai.GetNearEnemy());
    }

    /// <summary>
    /// Adds 0.1 per formation unit whose x equals the threatened lane and takes off 0.1 per own
    /// launched piece there. Two own pieces on x = 4 and one on x = -8 give 0.3 - 0.2 = 0.1, as the
    /// last is in another lane.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, new float[0], 0.3f)] // three rows of units on the threatened lane
    [InlineData(4f, 3f, new[] { 4f, -6f }, 0.2f)] // an own piece on it counts against
    [InlineData(4f, 3f, new[] { 4f, -6f, 4f, 2f, -8f, 0f }, 0.1f)]
    [InlineData(3f, 3f, new float[0], 0f)] // between lanes: no unit stands exactly there
    public void Risk_factor_counts_formation_units_up_and_own_pieces_down_on_the_threatened_lane(float enemyX, float enemyZ, float[] ownXz, float expected)
    {
        var b = new Board();
        b.Formation(b.Ai, 3, 11);
        b.Formation(b.Enemy, 3, 11);
        b.Loose(b.Enemy, enemyX, enemyZ);
        for (var i = 0; i < ownXz.Length; i += 2) b.Loose(b.Ai, ownXz[i], ownXz[i + 1]);

        Assert.Equal(expected, b.Ai.Risk_factor(), 4);
    }

    /// <summary>
    /// The threat stands on the first unit's lane, x = -3, where counting would give 0.1; the
    /// answer is still 1, so the small formation is decided before the count.
    /// </summary>
    [Fact]
    public void Risk_factor_is_one_for_a_formation_of_fewer_than_five_units_wherever_the_threat()
    {
        var b = new Board();
        b.Formation(b.Ai, 1, 4);
        b.Formation(b.Enemy, 1, 4);
        b.Loose(b.Enemy, b.Ai.All_Cube[0].Transform.LocalPosition.X, 5f);

        Assert.Equal(1f, b.Ai.Risk_factor());
    }

    /// <summary>
    /// The value is 0.5 + (own - enemy) / 200, where a side's total is its units plus its launched
    /// pieces. In the third row 44 against 38 gives 6 / 200 = 0.03, hence 0.53.
    /// </summary>
    [Theory]
    [InlineData(3, 11, 2, 3, 11, 2, 0.5f)]
    [InlineData(3, 11, 0, 3, 11, 0, 0.5f)]
    [InlineData(4, 11, 0, 3, 11, 5, 0.53f)] // 44 + 0 against 33 + 5
    [InlineData(1, 5, 0, 1, 1, 1, 0.515f)]
    [InlineData(1, 5, 0, 2, 5, 0, 0.475f)]
    [InlineData(1, 10, 0, 1, 5, 0, 0.525f)] // five more own units
    public void WinOrLoseCheck_is_half_when_even_and_moves_by_a_two_hundredth_per_unit_or_piece(
        int ownRows, int ownLanes, int ownLoose, int enemyRows, int enemyLanes, int enemyLoose, float expected)
    {
        var b = new Board();
        b.Formation(b.Ai, ownRows, ownLanes);
        b.Formation(b.Enemy, enemyRows, enemyLanes);
        for (var i = 0; i < ownLoose; i++) b.Loose(b.Ai, 0f, i);
        for (var i = 0; i < enemyLoose; i++) b.Loose(b.Enemy, 0f, -i);

        Assert.Equal(expected, b.Ai.WinOrLoseCheck(), 5);
    }

    /// <summary>
    /// A condition holds while the draw is strictly below the sine, so a draw of 0 against a sine
    /// of 0 fails.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.84f, true)] // sin 1 is just above the largest draw
    [InlineData(1.2f, 0.84f, true)]
    [InlineData(0.5f, 0.47f, true)]
    [InlineData(0.5f, 0.48f, false)] // sin 0.5 = 0.4794
    [InlineData(0f, 0f, false)] // a desire of 0 never holds
    [InlineData(-0.3f, 0f, false)]
    public void The_random_conditions_compare_a_draw_with_the_sine_of_the_desire(float desire, float draw, bool expected)
    {
        var b = new Board();
        b.Ai.AIAllaction = new AiAllocation { Offensive_desire = desire, Defensive_desire = desire };
        b.Random.Floats.Enqueue(draw);
        b.Random.Floats.Enqueue(draw);

        Assert.Equal(expected, b.Ai.AI_Attack_isRandom());
        Assert.Equal(expected, b.Ai.AI_Defend_isMostDanger());
    }

    [Fact]
    public void The_enemy_has_action_with_a_launched_piece_or_a_chosen_one()
    {
        var b = new Board();
        Assert.False(b.Ai.AI_Defend_IsEnemyHasAction());
        b.Enemy.Choice_Cube = new SceneObject(b.World, "Held");
        Assert.True(b.Ai.AI_Defend_IsEnemyHasAction());
        // Cleared so that the last check rests on the launched piece alone.
        b.Enemy.Choice_Cube = null;
        b.Loose(b.Enemy, 2f, 1f);
        Assert.True(b.Ai.AI_Defend_IsEnemyHasAction());
    }

    /// <summary>
    /// The desires lean hard towards attack, so the refusal comes from the idle enemy and not from
    /// the weighing. Zero draws shows that the answer falls before a random lane is picked.
    /// </summary>
    [Fact]
    public void SituationJudge_is_false_against_an_idle_enemy_without_any_draw()
    {
        var b = new Board();
        b.Formation(b.Ai, 3, 11);
        b.Formation(b.Enemy, 3, 11);
        b.Ai.AIAllaction = new AiAllocation { Offensive_desire = 5f, Defensive_desire = 0f };
        var probe = new CountingRandom();
        b.World.Random = probe;

        Assert.False(b.Ai.AI_Attack_SituationJudge());
        Assert.Equal(0, probe.Draws);
    }

    /// <summary>
    /// The balance is 0.5 - 1 / 200 = 0.495, because the enemy has 33 units and one piece against
    /// 33 units. D - O is 0.3 and 0.4 in the first two rows, one on either side of the limit.
    /// </summary>
    [Theory]
    // One enemy piece on lane 4: risk 0.3, balance 0.495; attack wins while D - O <= 0.38.
    [InlineData(0.3f, 0.6f, true)]
    [InlineData(0.3f, 0.7f, false)]
    [InlineData(0.9f, 0.5f, true)]
    [InlineData(0f, 1f, false)]
    public void SituationJudge_weighs_the_desires_against_balance_and_risk(float offensive, float defensive, bool expected)
    {
        var b = new Board();
        b.Formation(b.Ai, 3, 11);
        b.Formation(b.Enemy, 3, 11);
        b.Loose(b.Enemy, 4f, 3f);
        b.Ai.AIAllaction = new AiAllocation { Offensive_desire = offensive, Defensive_desire = defensive };

        Assert.Equal(expected, b.Ai.AI_Attack_SituationJudge());
    }

    private sealed class CountingRandom : RandomSource
    {
        public int Draws { get; private set; }

        public override int Range(int min, int max)
        {
            Draws++;
            return base.Range(min, max);
        }

        public override float Range(float min, float max)
        {
            Draws++;
            return base.Range(min, max);
        }
    }
}
