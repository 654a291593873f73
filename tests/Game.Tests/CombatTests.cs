/*
 * Plays out fights between launched pieces, and their hits on walls, on a running board. Started
 * gives each test a world with the game begun; SpawnLaunched then puts pieces in a lane, and
 * ticking moves them until they meet. Human pieces travel towards higher z and the computer's
 * towards lower z, which is why the leading unit is found with MaxBy for one side and MinBy for
 * the other. Most timings are measured from the first frame in which a piece is seen in Battle.
 * Two tests hand contacts to OnContact themselves, to fix the order in which they arrive.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class CombatTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose of it.
    /// </summary>
    private static GameWorld Started()
    {
        var g = new GameWorld();
        g.StartGame();
        return g;
    }

    /// <summary>
    /// Counts only living effects, and matches the start of the name so that anything appended to
    /// it does not matter.
    /// </summary>
    private static int Effects(GameWorld g, string name) =>
        g.Run(() => ParticlesMgr.Instance.AllParticles.Count(p => p.Particles.IsAlive() && p.Particles.Name.StartsWith(name, StringComparison.Ordinal)));

    [Fact]
    public void Two_enemy_pieces_meeting_head_on_fight_to_the_timeline()
    {
        using var g = Started();
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_6, 0f, -6f);
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_6, 0f, 6f);
        var blueFront = GameWorld.UnitsOf(blue).MaxBy(u => u.Transform.Position.Z)!;
        var redFront = GameWorld.UnitsOf(red).MinBy(u => u.Transform.Position.Z)!;
        Assert.True(g.TickUntil(() => blue.State == ECubeState.Battle, 5f));
        var t0 = g.Time;
        Assert.True(t0 > 0.2f + 1f);
        Assert.Equal(ECubeState.Battle, red.State);
        Assert.Equal(EBaseCubeState.Battle, blueFront.M_State);
        Assert.Equal(EBaseCubeState.Battle, redFront.M_State);
        Assert.Contains(redFront.GameObject, blue.FightCube);
        var z = blue.Transform.Position.Z;

        // Halted while fighting; the shots go off at 0.5 s (frame 30 after the contact).
        var shots = 0;
        // Stops one frame short of the shots: 29 frames show none and the next tick, the
        // thirtieth, must show them. Keeping the maximum also catches an effect that appears and
        // ends before the loop does.
        for (var i = 0; i < 29; i++) { g.Tick(); shots = Math.Max(shots, Effects(g, "BulletMeshFatFire")); }
        Assert.Equal(0, shots);
        Assert.Equal(z, blue.Transform.Position.Z);
        g.Tick();
        Assert.True(Effects(g, "BulletMeshFatFire") >= 2);

        // Sinking from 0.8 s (frame 48).
        var y = blueFront.Transform.LocalPosition.Y;
        // 30 + 18 = 48 frames is 0.8 s, the last moment at which the height is unchanged. Nine
        // more make 57 frames, or 0.95 s, by which time the unit has sunk more than 0.5.
        g.Tick(18);
        Assert.Equal(y, blueFront.Transform.LocalPosition.Y);
        g.Tick(9);
        Assert.True(blueFront.Transform.LocalPosition.Y < y - 0.5f);

        // Released just after 1 s, travelling again with the dying unit.
        g.TickUntil(() => blue.State == ECubeState.Loose, 0.5f);
        // Also guards the wait above, whose result is not read: running out its 0.5 s would end
        // near 1.45 s, outside this range. The upper bound leaves three frames of slack.
        Assert.InRange(g.Time - t0, 1f, 1.05f);
        Assert.Equal(ECubeState.Loose, red.State);
        // The dying unit still counts here, so the piece travels on with three units until the
        // explosion lowers the number.
        Assert.Equal(3, blue.BaseCubeNum);

        // At 1.4 s the fighters explode in their owners' colours and leave their pieces.
        g.TickUntil(() => blue.BaseCubeNum == 2, 0.5f);
        Assert.InRange(g.Time - t0, 1.38f, 1.43f);
        Assert.Equal(2, red.BaseCubeNum);
        var colours = g.Run(() => ParticlesMgr.Instance.AllParticles
            .Where(p => p.Particles.IsAlive() && p.Particles.Name.StartsWith("FlashExplosionRadial", StringComparison.Ordinal))
            .Select(p => p.Particles.GetComponent<ParticleSystem>()!.StartColor).ToList());
        Assert.Contains(GameAssets.HumanColour, colours);
        Assert.Contains(GameAssets.AiColour, colours);
        // The count drops first; the unit objects are checked as gone one frame later.
        g.Tick();
        Assert.False(blueFront.IsAlive());
        Assert.False(redFront.IsAlive());
    }

    [Fact]
    public void A_piece_whose_units_all_die_goes_back_to_the_pool()
    {
        using var g = Started();
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -6f);
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_7, 0f, 6f);
        var pool = g.Run(() => CubePool.Instance);
        // Block_1 has two units against the six of Block_7, so the human piece is the one to run
        // out, at the cost of at least one enemy unit.
        Assert.True(g.TickUntil(() => blue.BaseCubeNum == 0, 12f));
        // Going back to the pool means three things together: listed in Ingredients, inactive, and
        // parented under All_Cubes.
        Assert.Contains(blue.GameObject, pool.Ingredients);
        Assert.False(blue.GameObject.ActiveSelf);
        Assert.Equal("All_Cubes", blue.Transform.Parent!.Name);
        Assert.True(red.BaseCubeNum < 6);
    }

    [Fact]
    public void A_unit_protected_just_after_its_launch_makes_the_enemy_unit_that_touches_it_fall()
    {
        using var g = Started();
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_6, 0f, 0f);
        g.TickSeconds(1f);
        var redUnits = GameWorld.UnitsOf(red);
        var redNear = redUnits.MinBy(u => u.Transform.Position.Z)!;
        // Launched right in front of the travelling enemy, so that they touch at once.
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, redNear.Transform.Position.Z - 2f * 2f + 0.05f);
        // Block_1 has units at its origin and 2 further on, so its leading unit starts 1.95 from
        // the enemy's. With the enemy unit at z = -3 the piece starts at -6.95 and its leading
        // unit at -4.95.
        var blueUnits = GameWorld.UnitsOf(blue);
        g.Tick(3);
        Assert.Equal(EBaseCubeState.Loose, redNear.M_State);
        // The falling unit is cut loose from its piece at once but lives on for a while; only
        // after the further 1.5 s is it gone. Its piece loses exactly that one unit.
        Assert.Null(redNear.Transform.Parent);
        Assert.All(blueUnits, u => Assert.False(u.isDead));
        Assert.All(blueUnits, u => Assert.NotEqual(EBaseCubeState.Battle, u.M_State));
        g.TickSeconds(1.5f);
        Assert.False(redNear.IsAlive());
        Assert.All(blueUnits, u => Assert.True(u.IsAlive()));
        Assert.Equal(redUnits.Count - 1, red.BaseCubeNum);
    }

    [Fact]
    public void A_piece_running_into_a_fighting_friend_waits_behind_it_and_moves_on_with_it()
    {
        using var g = Started();
        var front = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -2f);
        var back = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -8f);
        g.TickSeconds(0.3f);
        var enemy = g.SpawnLaunched(g.Ai, ECubeType.Block_7, 0f, 8f);
        _ = enemy;
        Assert.True(g.TickUntil(() => front.State == ECubeState.Battle, 8f));
        Assert.True(g.TickUntil(() => back.State == ECubeState.WaitBattle, 6f));
        var waitingZ = back.Transform.Position.Z;
        g.TickSeconds(0.2f);
        Assert.Equal(waitingZ, back.Transform.Position.Z);
        // Released with the fighter, in the same frame, not by its own longer wait.
        Assert.True(g.TickUntil(() => front.State != ECubeState.Battle, 1.1f));
        // TickUntil stops in the first frame in which its condition holds, so both states are read
        // in the frame of the release. A follower let go one frame later would still be in
        // WaitBattle.
        Assert.Equal(ECubeState.Loose, front.State);
        Assert.Equal(ECubeState.Loose, back.State);
        g.TickSeconds(0.2f);
        Assert.True(back.Transform.Position.Z > waitingZ);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piece_touching_a_fighting_friend_queues_on_it_whichever_contact_is_delivered_first(bool followerFirst)
    {
        using var g = Started();
        var front = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -2f);
        g.TickSeconds(0.3f);
        g.SpawnLaunched(g.Ai, ECubeType.Block_7, 0f, 8f);
        Assert.True(g.TickUntil(() => front.State == ECubeState.Battle, 8f));
        var fightStart = g.Time;
        // Starting 8 behind leaves a gap, so the contact delivered by hand below comes before the
        // pieces could meet by travelling.
        var back = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, front.Transform.Position.Z - 8f);
        // The rear unit of the fighting piece and the leading unit of the follower are the two
        // that would touch.
        var fighter = GameWorld.UnitsOf(front).MinBy(u => u.Transform.Position.Z)!;
        var follower = GameWorld.UnitsOf(back).MaxBy(u => u.Transform.Position.Z)!;

        // The two halves of one touch, in the order the physics might deliver them.
        void Touch(M_BaseCube receiver, M_BaseCube other) =>
            g.Run(() => receiver.OnContact(new Collision(receiver.GetComponent<BoxCollider>()!, other.GetComponent<BoxCollider>()!, default)));
        // Both halves are delivered exactly once in either case; the flag only decides which goes
        // first.
        if (followerFirst) Touch(follower, fighter);
        Touch(fighter, follower);
        if (!followerFirst) Touch(follower, fighter);

        Assert.Equal(ECubeState.Battle, front.State);
        Assert.Equal(ECubeState.WaitBattle, back.State);
        Assert.Contains(back.GameObject, front.BackCubes);
        Assert.True(g.TickUntil(() => front.State != ECubeState.Battle, 1.5f));
        // The fight still lasts its one second from the original contact, so a friend joining the
        // queue does not restart it.
        Assert.InRange(g.Time - fightStart, 1f, 1.05f);
        Assert.Equal(ECubeState.Loose, front.State);
        Assert.Equal(ECubeState.Loose, back.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_fighting_friends_that_touch_both_keep_fighting_whichever_contact_is_delivered_first(bool frontFirst)
    {
        using var g = Started();
        var front = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -2f);
        g.TickSeconds(0.3f);
        g.SpawnLaunched(g.Ai, ECubeType.Block_7, 0f, 8f);
        Assert.True(g.TickUntil(() => front.State == ECubeState.Battle, 8f));
        var back = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, front.Transform.Position.Z - 8f);
        // Puts the rear piece in Battle directly, without an enemy of its own. This is what
        // separates the case from the queueing one, where the follower is still travelling when it
        // touches.
        g.Run(() => back.BeBattle());
        var fighter = GameWorld.UnitsOf(front).MinBy(u => u.Transform.Position.Z)!;
        var follower = GameWorld.UnitsOf(back).MaxBy(u => u.Transform.Position.Z)!;

        void Touch(M_BaseCube receiver, M_BaseCube other) =>
            g.Run(() => receiver.OnContact(new Collision(receiver.GetComponent<BoxCollider>()!, other.GetComponent<BoxCollider>()!, default)));
        if (frontFirst) Touch(fighter, follower);
        Touch(follower, fighter);
        if (!frontFirst) Touch(fighter, follower);

        // A fighter is never halted by a friend: the front one above all stays in its fight.
        Assert.Equal(ECubeState.Battle, front.State);
        Assert.Equal(ECubeState.Battle, back.State);
        Assert.DoesNotContain(GameWorld.UnitsOf(front), u => u.M_State == EBaseCubeState.WaitBattle);
    }

    [Fact]
    public void A_unit_reaching_the_enemy_wall_takes_exactly_one_hit_point_and_the_piece_keeps_its_count()
    {
        using var g = Started();
        var wall = g.Ai.Wall!.GetComponent<M_Wall>()!;
        var piece = g.SpawnLaunched(g.Human, ECubeType.Block_6, 4f, 10f);
        var units = GameWorld.UnitsOf(piece);
        var first = units.MaxBy(u => u.Transform.Position.Z)!;
        Assert.True(g.TickUntil(() => wall.CurHP < 30, 10f));
        // The wait ends in the first frame below 30, so reading 29 shows that the contact cost one
        // point and not several.
        Assert.Equal(29, wall.CurHP);
        // Unlike a death in a fight, a unit spent on the wall does not lower BaseCubeNum: it stays
        // 3 even after all three have struck.
        Assert.Equal(3, piece.BaseCubeNum);
        g.Tick();
        Assert.False(first.IsAlive());
        Assert.Equal(ECubeState.Loose, piece.State);
        Assert.True(g.TickUntil(() => wall.CurHP == 27, 5f));
        // Three units take 30 down to 27; the extra second shows that nothing goes on striking
        // afterwards.
        g.TickSeconds(1f);
        Assert.Equal(27, wall.CurHP);
        Assert.Equal(3, piece.BaseCubeNum);
    }

    [Fact]
    public void A_unit_never_strikes_its_own_wall()
    {
        using var g = Started();
        var wall = g.Human.Wall!.GetComponent<M_Wall>()!;
        var piece = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -21f);
        g.TickSeconds(1f);
        Assert.Equal(30, wall.CurHP);
        // Both units of Block_1 must survive too, so the wall neither loses points nor uses up its
        // owner's units.
        Assert.Equal(2, GameWorld.UnitsOf(piece).Count);
    }
}
