/*
 * Tests units and the pieces made of them, mostly by setting states by hand and ticking until the
 * result shows. PieceOf builds a piece of any shape by replacing the data of Block_1, and Playing
 * puts the game into its running state without going through the start. Tests of contacts use
 * SpawnLaunched instead, which gives pieces that travel. Calls that need the world to be current
 * go through Run, and time passes only in the Tick calls. Many checks depend on exact distances
 * and times, so changed speeds or reaches will show up here first.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class UnitTests
{
    /// <summary>A piece of the human player's built from the given cells (x, z), spacing 2, lying still on the board.</summary>
    private static M_Cube PieceOf(GameWorld g, params (int X, int Z)[] cells)
    {
        // Stands in for the shape of Block_1 in this world only; the order of the cells here is
        // the order in which the tests index the units.
        g.World.Resources.SetAsset(CubeDataMgr.PathHead + "1", new CubeData
        {
            Type = ECubeType.Block_1,
            CubePos = [.. cells.Select(c => new Vector3(c.X, 0f, c.Z))],
        });
        return g.Run(() =>
        {
            // Empties the shapes already read, so that UpdateByType takes the cells set above and
            // not the Block_1 known from before.
            CubeDataMgr.Instance.All_CubeData.Clear();
            var cube = CubePool.Instance.GetObj();
            var piece = cube.GetComponent<M_Cube>()!;
            piece.Master = g.Human.GameObject;
            piece.UpdateByType(ECubeType.Block_1);
            cube.Transform.Position = new Vector3(0f, 0f, -10f);
            // Readies each unit by hand, as no launch does it here. PathFind comes last, when the
            // piece has its shape and the unit is Loose.
            foreach (var u in GameWorld.UnitsOf(piece))
            {
                if (!u._Character!.ActiveSelf) u.Reset();
                u.Master = g.Human.GameObject;
                u.M_State = EBaseCubeState.Loose;
                u.PathFind();
            }
            return piece;
        });
    }

    /// <summary>
    /// Sets the state directly, so no start sequence runs. The caller disposes of the world.
    /// </summary>
    private static GameWorld Playing()
    {
        var g = new GameWorld();
        g.Gm.GameState = EGameState.Game;
        return g;
    }

    [Fact]
    public void A_character_walks_only_along_the_rows_and_columns_of_its_piece()
    {
        using var g = Playing();
        var piece = PieceOf(g, (0, 0), (0, 1), (0, 2), (1, 0));
        var units = GameWorld.UnitsOf(piece);
        var corner = units[3];
        // The cell (0, 1) lies between (0, 0) and (0, 2) in its column, so its character has
        // exactly two places to go.
        var middle = units[1];
        var picksFromHome = new HashSet<Transform>();
        var previous = middle.Trf;
        for (var i = 0; i < 2000; i++)
        {
            g.Tick();
            Assert.Equal(Vector3.Zero, corner._Character!.Transform.LocalPosition);
            // Counts a target only when it is chosen from home, that is when Trf changes from the
            // unit's own transform to another. A null Trf is passed over.
            if (previous == middle.Transform && middle.Trf is { } t && t != middle.Transform) picksFromHome.Add(t);
            previous = middle.Trf;
        }
        // Equal sets mean both neighbours were picked and nothing else was, such as the diagonal
        // cell (1, 0). The 2000 ticks give both picks time to come up.
        Assert.Equal(new[] { units[0].Transform, units[2].Transform }.ToHashSet(), picksFromHome);
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    [InlineData(4.5f, true)]
    public void A_character_whose_target_lies_more_than_3_from_its_unit_turns_home_in_the_same_tick(float distance, bool home)
    {
        using var g = Playing();
        var unit = GameWorld.UnitsOf(PieceOf(g, (0, 0), (0, 1)))[0];
        var target = g.Run(() => new SceneObject(g.World, "Target"));
        target.Transform.Position = unit.Transform.Position + new Vector3(distance, 0f, 0f);
        unit.Trf = target.Transform;

        // Calls the move directly and once, so that exactly one step is measured and no tick adds
        // another.
        g.Run(unit.CharacterMove);

        var character = unit._Character!.Transform;
        Assert.Same(home ? unit.Transform : target.Transform, unit.Trf);
        // One step is 0.03 long, so a target at 2.9 ends 2.87 away. At 3.1 the character only
        // changes its target to home and takes no step in that call, so the distance stays 3.1.
        Assert.Equal(home ? distance : distance - 0.03f, Vector3.Distance(character.Position, target.Transform.Position), 4);
    }

    [Fact]
    public void A_single_unit_piece_does_not_walk()
    {
        using var g = Playing();
        // With a single cell there is no other unit to walk to, so the character must stay in
        // place with its animation state at 0.
        var piece = PieceOf(g, (0, 0));
        var unit = GameWorld.UnitsOf(piece)[0];
        g.TickSeconds(1f);
        Assert.Equal(Vector3.Zero, unit._Character!.Transform.LocalPosition);
        Assert.Equal(0, unit.Character_Atr!.GetInteger("State"));
    }

    [Fact]
    public void The_tip_shows_the_first_markers_lined_up_on_the_nearest_lane()
    {
        using var g = Playing();
        var piece = PieceOf(g, (0, 0));
        var unit = GameWorld.UnitsOf(piece)[0];
        // Lies between lanes and raised above the board, so the markers have to find the lane at x
        // = 2 themselves instead of copying the piece's 2.7.
        piece.Transform.Position = new Vector3(2.7f, 3f, -10f);
        g.Run(() => unit.Update_WaitLoose(3));
        var markers = unit._LoosePos!.Transform.Children;
        Assert.True(unit._LoosePos.ActiveSelf);
        Assert.Equal(new[] { true, true, true }, markers.Take(3).Select(m => m.GameObject.ActiveSelf));
        Assert.All(markers.Skip(3), m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(markers, m => Assert.Equal(2f, m.Position.X));

        unit.isNeedLooseTip = false;
        g.Run(() => unit.Update_WaitLoose(10));
        Assert.False(unit._LoosePos.ActiveSelf);
        // With the tip switched off, the call hides only the parent object. The three markers of
        // the earlier call keep their own flags, and the 10 asked for now is not applied.
        Assert.Equal(3, markers.Count(m => m.GameObject.ActiveSelf));
    }

    [Fact]
    public void Colouring_leaves_parts_named_Palm_B_alone_and_gives_the_character_the_material_itself()
    {
        using var g = new GameWorld();
        var unit = g.Run(() => BaseCubePool.Instance.GetObj()).GetComponent<M_BaseCube>()!;
        var red = new Material { Color = new Color(1f, 0f, 0f) };
        // Reads the colours out before the change, as values, so the later comparison is with the
        // old ones. NotEmpty below keeps the check from passing on a unit with no such parts.
        var palms = unit.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name == "Palm B").Select(r => r.Material.Color).ToList();
        unit.UpdateMaterials(red);
        Assert.NotEmpty(palms);
        Assert.Equal(palms, unit.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name == "Palm B").Select(r => r.Material.Color));
        Assert.All(unit.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name != "Palm B"), r =>
        {
            Assert.Equal(red.Color, r.Material.Color);
            // The mesh parts take the colour but each holds a material other than the one passed
            // in, whereas the character body shares that very object.
            Assert.NotSame(red, r.Material);
        });
        Assert.Same(red, unit.GetComponentInChildren<CharacterBody>()!.Material);
    }

    [Fact]
    public void Once_a_unit_has_waited_more_than_a_second_in_all_its_later_waits_end_at_once()
    {
        using var g = Playing();
        var piece = PieceOf(g, (0, 0));
        var unit = GameWorld.UnitsOf(piece)[0];
        unit.M_State = EBaseCubeState.WaitBattle;
        // The first wait needs more than a second. The time waited is not set back afterwards, so
        // the second wait is over its limit from the start and ends within one tick.
        g.TickSeconds(1.05f);
        Assert.Equal(EBaseCubeState.Loose, unit.M_State);
        unit.M_State = EBaseCubeState.WaitBattle;
        g.Tick();
        Assert.Equal(EBaseCubeState.Loose, unit.M_State);
    }

    [Theory]
    [InlineData(ECubeState.Battle, 1.0f)]
    [InlineData(ECubeState.WaitBattle, 2.0f)]
    public void A_halted_piece_is_released_by_its_timer(ECubeState halted, float seconds)
    {
        using var g = Playing();
        var piece = PieceOf(g, (0, 0));
        var enemy = g.Run(() => BaseCubePool.Instance.GetObj());
        // Nothing in the test takes this opponent out of the list again, so the release cannot be
        // put down to the fight having ended.
        piece.FightCube.Add(enemy);
        piece.M_State = halted;
        var frames = 0;
        // The limit of 300 frames turns a piece that is never released into a failed check instead
        // of an endless loop.
        while (piece.State == halted && frames < 300) { g.Tick(); frames++; }
        Assert.Equal(ECubeState.Loose, piece.State);
        // The release may come up to two ticks late but never early: 1 second for Battle, 2 for
        // WaitBattle.
        Assert.InRange(frames * GameWorld.Dt, seconds, seconds + 2 * GameWorld.Dt);
    }

    [Fact]
    public void A_release_moves_on_only_the_friends_queued_behind_that_still_wait()
    {
        using var g = Playing();
        // PieceOf puts all three pieces at the same spot, so the test calls BeBackLoose directly
        // and makes no tick in which they could affect each other.
        var piece = PieceOf(g, (0, 0));
        var waiting = PieceOf(g, (0, 0));
        var moving = PieceOf(g, (0, 0));
        waiting.M_State = ECubeState.WaitBattle;
        moving.M_State = ECubeState.Battle;
        piece.BackCubes.Add(waiting.GameObject);
        piece.BackCubes.Add(moving.GameObject);
        piece.M_State = ECubeState.Battle;
        g.Run(() => piece.BeBackLoose());
        Assert.Equal(ECubeState.Loose, waiting.State);
        Assert.Equal(ECubeState.Battle, moving.State);
    }

    [Fact]
    public void After_its_end_of_game_reaction_a_piece_no_longer_moves()
    {
        using var g = Playing();
        var piece = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -10f);
        g.TickSeconds(1f);
        g.Run(() => piece.Win());
        var z = piece.Transform.Position.Z;
        g.TickSeconds(1f);
        Assert.Equal(z, piece.Transform.Position.Z);
        // Only units with an active character are asked about, since the others have nobody to
        // dance.
        Assert.All(GameWorld.UnitsOf(piece).Where(u => u._Character!.ActiveSelf), u => Assert.True(u.Character_Atr!.GetBool("Dance")));
    }

    [Fact]
    public void Contacts_before_the_game_has_started_are_ignored()
    {
        // The game is neither started nor set to its running state, which is the condition under
        // test; the two pieces are put close together on one lane so that they meet.
        using var g = new GameWorld();
        var blue = g.SpawnLaunched(g.Human, ECubeType.Block_1, 0f, -1f);
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_1, 0f, 2.05f);
        g.TickSeconds(1f);
        // Block_1 has two units, so two on each side means that none was lost.
        Assert.Equal((2, 2), (GameWorld.UnitsOf(blue).Count, GameWorld.UnitsOf(red).Count));
        Assert.All(GameWorld.UnitsOf(blue).Concat(GameWorld.UnitsOf(red)), u => Assert.Equal(EBaseCubeState.Loose, u.M_State));
        Assert.Equal((ECubeState.Loose, ECubeState.Loose), (blue.State, red.State));
    }

    [Fact]
    public void An_enemy_unit_touching_a_waiting_piece_falls_and_the_waiting_piece_is_unharmed()
    {
        using var g = Playing();
        var waiting = g.Human.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        g.TickSeconds(0.5f);
        var wall = g.Human.Wall!.GetComponent<M_Wall>()!;
        // Behind the waiting piece, well away from the wall, travelling on away from both: only the touch
        // of the waiting unit as the enemy floats up can bring a unit down.
        var far = GameWorld.UnitsOf(waiting).MinBy(u => u.Transform.Position.Z)!;
        var red = g.SpawnLaunched(g.Ai, ECubeType.Block_1, far.Transform.Position.X, far.Transform.Position.Z - 0.5f);
        // Taken before the touch, because a fallen unit leaves its parent and could no longer be
        // found through the piece.
        var redUnits = GameWorld.UnitsOf(red);
        // A fallen unit leaves its piece alive; one that struck a wall would be gone.
        Assert.True(g.TickUntil(() => redUnits.Any(u => u.IsAlive() && u.Transform.Parent is null), 1f), "no enemy unit fell");
        // An unstruck wall holds 30, so this rules out the wall as the cause of the fall.
        Assert.Equal(30, wall.CurHP);
        Assert.All(GameWorld.UnitsOf(waiting), u => Assert.False(u.isDead));
        Assert.Equal(ECubeState.InTheWaitArea, waiting.State);
    }

    // What changes the unit's parts after its outline was first asked after, and must be seen at the next ask.
    public static TheoryData<string> PartChanges => ["hidden", "moved out", "judge removed", "part added", "judge on the unit"];

    [Theory]
    [MemberData(nameof(PartChanges))]
    public void Showing_the_outline_shows_the_segments_the_unit_holds_now(string change)
    {
        using var g = new GameWorld();
        var unit = GameWorld.UnitsOf(g.Human.All_WaitCube[0]!.GetComponent<M_Cube>()!)[0];
        // The first ask has to come before the change, so that anything the unit remembers about
        // its judges is already out of date when it is asked again.
        var before = g.Run(() =>
        {
            unit.BorderJudge();
            return unit.GetComponentsInChildren<M_BorderJudge>();
        });
        var front = before.Single(j => j.Name == "Border_F");
        g.Run(() =>
        {
            switch (change)
            {
                case "hidden":
                    front.GameObject.SetActive(false);
                    break;
                case "moved out":
                    front.Transform.SetParent(null);
                    break;
                case "judge removed":
                    g.World.Destroy(front);
                    break;
                case "part added":
                    var part = new SceneObject(g.World, "Border_X");
                    part.Transform.SetParent(unit.Transform, worldPositionStays: false);
                    part.AddComponent<M_BorderJudge>()._MeshRender = part.AddComponent<MeshRenderer>();
                    break;
                case "judge on the unit":
                    unit.GameObject.AddComponent<M_BorderJudge>()._MeshRender = unit.GameObject.AddComponent<MeshRenderer>();
                    break;
            }
        });
        g.Tick();
        // Joins the judges the unit holds now, inactive ones included, with those it held before,
        // so that a part moved out or removed is still checked for staying dark.
        var all = g.Run(() => unit.GameObject.GetComponentsInChildren<M_BorderJudge>(includeInactive: true)).Concat(before).Distinct().ToList();
        g.Run(() =>
        {
            // Switches all renderers off first, so that any found on afterwards was switched on by
            // the ask that follows.
            foreach (var j in all) j._MeshRender!.Enabled = false;
            unit.BorderJudge();
        });
        var reached = g.Run(() => unit.GetComponentsInChildren<M_BorderJudge>());
        // Makes sure the change really altered the set; if it had not, an outdated list would pass
        // the next check unnoticed.
        Assert.NotEqual(before.ToHashSet(), reached.ToHashSet());
        // Checks both ways: judges the unit holds are shown, and those it no longer reaches stay
        // off.
        Assert.All(all, j => Assert.Equal(reached.Contains(j), j._MeshRender!.Enabled));
    }
}
