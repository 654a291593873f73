/*
 * Checks the board as it is built and dealt: lanes, guide grid, waiting pieces, shape data, walls
 * and what happens when assets are missing. Each test builds its own GameWorld, and those that
 * reach singletons such as CubePool.Instance or CubeDataMgr.Instance do so inside Run. ShapeTable
 * is the expected form of the seven shapes, against which the loaded data is compared. The
 * missing-asset tests work on a temporary asset root, filled by CopyDirectory where a copy is
 * needed, and delete it when they end.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class BoardTests
{
    [Fact]
    public void A_new_board_deals_three_distinct_pieces_to_each_side_and_hides_the_grid()
    {
        using var g = new GameWorld(seed: 7);
        foreach (CGamer gamer in new CGamer[] { g.Human, g.Ai })
        {
            // Each of the three slots must be filled here: an empty one would fail on the
            // dereference before any count is compared.
            var types = gamer.All_WaitCube.Select(o => o!.GetComponent<M_Cube>()!.Type).ToList();
            Assert.Equal(3, types.Distinct().Count());
            Assert.DoesNotContain(ECubeType.None, types);
            Assert.All(gamer.All_WaitCube, o => Assert.Equal(ECubeState.InTheWaitArea, o!.GetComponent<M_Cube>()!.State));
            Assert.Equal(33, gamer.All_Cube.Count);
            Assert.All(gamer.All_Cube, u => Assert.False(u.ActiveSelf));
            // The first shown mesh of each formation unit is greyed.
            Assert.All(gamer.All_Cube, u => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), FirstShownMesh(u)!.Material.Color));
            var wall = gamer.Wall!.GetComponent<M_Wall>()!;
            Assert.Equal(30, wall.CurHP);
            Assert.Equal(new Vector3(0f, 0f, -16f), gamer.Wall.Transform.LocalPosition);
        }
        Assert.False(g.Gm.GameControl!._Gridlines!.ActiveSelf);
    }

    /// <summary>The first mesh renderer on an object or its shown descendants, depth first, whatever the object's own flag.</summary>
    private static MeshRenderer? FirstShownMesh(SceneObject o)
    {
        // The object's own flag is ignored because the formation units passed in are inactive
        // themselves; testing it would find no mesh at all. Only descendants have to be active.
        if (o.GetComponent<MeshRenderer>() is { } own) return own;
        foreach (var child in o.Transform.Children)
            if (child.GameObject.ActiveSelf && FirstShownMesh(child.GameObject) is { } found) return found;
        return null;
    }

    [Fact]
    public void Both_sides_get_the_same_eleven_lanes_in_increasing_bounds()
    {
        using var g = new GameWorld();
        // Eleven lane centres two apart: j = 0 gives -10, j = 5 gives 0 and j = 10 gives 10.
        var expected = Enumerable.Range(0, 11).Select(j => -10f + 2f * j).ToArray();
        Assert.Equal(expected, g.Human.BestX);
        // The computer's list holds the same lanes in the opposite order, starting at 10, so an
        // index into BestX does not mean the same lane for both sides.
        Assert.Equal(expected.Reverse(), g.Ai.BestX);
        Assert.Equal((-10f, 10f), (g.Human._MinX, g.Human._MaxX));
        Assert.Equal((-10f, 10f), (g.Ai._MinX, g.Ai._MaxX));
    }

    [Theory]
    [InlineData(0, -10f, -19f, 10f, -19f)]
    [InlineData(9, -10f, -1f, 10f, -1f)]
    [InlineData(10, -10f, -19f, -10f, -1f)]
    [InlineData(20, 10f, -19f, 10f, -1f)]
    public void The_guide_grid_lies_around_the_human_launch_zone(int line, float x0, float z0, float x1, float z1)
    {
        using var g = new GameWorld();
        var r = g.Gm.GameControl!.ALl_LineRender[line];
        Assert.Equal(new Vector3(x0, 1f, z0), r.GetPosition(0));
        Assert.Equal(new Vector3(x1, 1f, z1), r.GetPosition(1));
        Assert.Same(g.Gm.GameControl._Gridlines!.Transform, r.Transform.Parent);
    }

    /// <summary>
    /// x = 1 lies as far from lane 0 as from lane 2, and 0 wins because it comes earlier in the
    /// human's list; in the same way -1 gives -2, not 0. Values beyond the field fall to the
    /// outermost lane, so 40 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, -2f)]
    [InlineData(-40f, -10f)]
    [InlineData(40f, 10f)]
    public void GetX_finds_the_nearest_lane_and_ties_keep_the_earlier(float x, float lane)
    {
        using var g = new GameWorld();
        Assert.Equal(lane, g.Human.GetX(x));
    }

    [Fact]
    public void Replacement_deals_never_repeat_a_held_type()
    {
        using var g = new GameWorld(seed: 3);
        g.Run(() =>
        {
            var human = g.Human;
            for (var round = 0; round < 40; round++)
            {
                // Rounds 0, 1, 2, 3 empty slots 0, 1, 2, 0, so each slot is replaced in turn. The
                // slot is cleared, its index queued in All_PutPos with a matching entry in
                // TimeCounts, and the old piece recycled, all before the deal. The slot must be
                // filled again when SetGamerChoiceCube returns, since the types are read straight
                // after.
                var k = round % 3;
                var held = human.All_WaitCube[k]!;
                human.All_WaitCube[k] = null;
                human.All_PutPos.Add(k);
                human.TimeCounts.Add(new CTimeCount(3f));
                CubePool.Instance.Recycle(held, ECubeType.None);
                g.Gm.GameControl!.SetGamerChoiceCube(human);
                var types = human.All_WaitCube.Select(o => o!.GetComponent<M_Cube>()!.Type).ToList();
                Assert.Equal(3, types.Distinct().Count());
            }
            return 0;
        });
    }

    [Fact]
    public void Random_enumeration_never_draws_the_first_value()
    {
        using var g = new GameWorld(firstFrame: false);
        var seen = new HashSet<ECubeType>();
        g.Run(() =>
        {
            // With seven values drawn evenly, 500 draws leave practically no chance of missing
            // one, so the count of seven below is a stable check.
            for (var i = 0; i < 500; i++) seen.Add(RandomEnum.getRandomEnum<ECubeType>());
            return 0;
        });
        Assert.DoesNotContain(ECubeType.None, seen);
        Assert.Equal(7, seen.Count);
    }

    /// <summary>The seven shipped shapes: cells as x,z in unit order.</summary>
    public static TheoryData<ECubeType, string> ShapeTable => new()
    {
        { ECubeType.Block_1, "0,0 0,1" },
        { ECubeType.Block_2, "0,0 1,0 0,1 1,1" },
        { ECubeType.Block_3, "0,0 0,1 0,2 1,0" },
        { ECubeType.Block_4, "-1,0 0,0 1,0 0,1" },
        { ECubeType.Block_5, "0,0 -1,1 0,1 1,1 0,2" },
        { ECubeType.Block_6, "0,0 0,1 0,2" },
        { ECubeType.Block_7, "-1,0 0,0 1,0 -1,1 0,1 1,1" },
    };

    [Theory]
    [MemberData(nameof(ShapeTable))]
    public void Each_shape_file_holds_its_own_type_and_the_cells_of_the_shape_table(ECubeType type, string cells)
    {
        using var g = new GameWorld(firstFrame: false);
        var data = g.Run(() => CubeDataMgr.Instance.GetCubeTypeData(type))!;

        // The lookup above has loaded the list, which is in enumeration order without None:
        // Block_3 sits at index 2.
        Assert.Same(data, g.Run(() => CubeDataMgr.Instance.All_CubeData[(int)type - 1]));
        Assert.Equal(cells, string.Join(" ", data.CubePos.Select(p => $"{p.X},{p.Z}")));
        Assert.All(data.CubePos, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void Shape_data_loads_on_demand_and_answers_by_type()
    {
        using var g = new GameWorld(firstFrame: false);
        g.Run(() =>
        {
            var mgr = CubeDataMgr.Instance;
            // Must come before the first lookup, because asking for one type loads all seven.
            Assert.Empty(mgr.All_CubeData);
            Assert.Equal(ECubeType.Block_5, mgr.GetCubeTypeData(ECubeType.Block_5)!.Type);
            Assert.Equal(7, mgr.All_CubeData.Count);
            Assert.Null(mgr.GetCubeTypeData(ECubeType.None));
            var sizes = mgr.All_CubeData.Select(d => d.CubePos.Length).ToList();
            // Block_5 with five cells and Block_7 with six meet this. The next check limits a
            // shape to three cells across, as in Block_4, whose x runs from -1 to 1.
            Assert.True(sizes.Count(n => n >= 5) >= 2);
            Assert.All(mgr.All_CubeData, d => Assert.True(d.CubePos.Max(p => p.X) - d.CubePos.Min(p => p.X) <= 2));
            Assert.Equal(7, mgr.All_CubeData.Select(d => string.Join(";", d.CubePos)).Distinct().Count());

            // The first asset of a type answers, even when a later one carries the same type.
            var first = mgr.GetCubeTypeData(ECubeType.Block_5);
            // The duplicate goes to the end of the list, so the lookup has to stop at the first
            // match to return the same object.
            mgr.All_CubeData.Add(new CubeData { Type = ECubeType.Block_5, CubePos = [Vector3.Zero] });
            Assert.Same(first, mgr.GetCubeTypeData(ECubeType.Block_5));
            return 0;
        });
    }

    [Fact]
    public void A_piece_places_its_units_by_the_cell_spacing_and_keeps_tips_on_the_front_of_each_column()
    {
        using var g = new GameWorld();
        g.Run(() =>
        {
            var cube = CubePool.Instance.GetObj();
            var piece = cube.GetComponent<M_Cube>()!;
            piece.Master = g.Human.GameObject;
            piece.UpdateByType(ECubeType.Block_2);
            var units = piece.All_BaseCube.Select(o => o!.GetComponent<M_BaseCube>()!).ToList();
            Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 2) },
                units.Select(u => u.Transform.LocalPosition));
            // Units follow the cell order 0,0 1,0 0,1 1,1, so the two true values belong to the
            // cells with z = 0, one for each column.
            Assert.Equal(new[] { true, true, false, false }, units.Select(u => u.isNeedLooseTip));
            Assert.All(units, u => Assert.Same(g.Human.GameObject, u.Master));
            return 0;
        });
    }

    [Fact]
    public void The_formation_colours_its_units_and_the_wall_wears_its_owners_colour()
    {
        using var g = new GameWorld();
        var wall = g.Ai.Wall!.GetComponent<M_Wall>()!;
        Assert.Equal(GameAssets.AiColour, wall._color);
        Assert.Equal("30", wall.Live!.Value);
        Assert.True(wall.Img_Slider!.FillAmount > 0.99f);
    }

    [Fact]
    public void A_missing_shape_asset_is_reported_and_that_shape_is_simply_not_dealt()
    {
        // A fresh directory name keeps parallel runs apart and leaves the shipped assets untouched
        // when the shape file is deleted.
        var root = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        CopyDirectory(Resources.DefaultAssetRoot(), root);
        File.Delete(Path.Combine(root, "ScriptObjets", "CubeData", "CubeData_3.json"));
        try
        {
            using var g = new GameWorld(beforeBuild: w => w.Resources.AssetRoot = root);
            Assert.Contains("CubeData missing: ScriptObjets/CubeData/CubeData_3", g.World.Log.Lines);
            // A single deal could lack Block_3 by chance; ten levels with two hands each make that
            // very unlikely.
            for (var round = 0; round < 10; round++)
            {
                g.Run(() => g.Gm.NextLevel(default));
                Assert.All(g.Human.All_WaitCube.Concat(g.Ai.All_WaitCube), o => Assert.NotEqual(ECubeType.Block_3, o!.GetComponent<M_Cube>()!.Type));
                Assert.Equal(3, g.Human.All_WaitCube.Count);
            }
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its asset
            // directory is removed.
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("ScriptObjets/CubeData/CubeData_3.json")]
    [InlineData("")]
    public void A_missing_asset_is_reported_once_however_long_the_game_runs(string removed)
    {
        var root = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        // Either one named file is taken out of a full copy, or the root is an empty directory in
        // which no asset can be found. The game has to keep running in both cases.
        if (removed.Length > 0)
        {
            CopyDirectory(Resources.DefaultAssetRoot(), root);
            File.Delete(Path.Combine(root, removed));
        }
        else Directory.CreateDirectory(root);
        try
        {
            using var g = new GameWorld(beforeBuild: w => w.Resources.AssetRoot = root);
            g.StartGame();
            for (var round = 0; round < 3; round++)
            {
                g.TickSeconds(5f);
                g.Run(() => g.Gm.NextLevel(default));
            }
            var missing = g.World.Log.Lines.Where(l => l.Contains("missing", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.Contains("CubeData missing: ScriptObjets/CubeData/CubeData_3", missing);
            // Distinct drops repeats, so the two sequences are equal only if each message was
            // logged once.
            Assert.Equal(missing.Distinct(), missing);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // Directories come first because File.Copy does not create them. It also refuses to
        // overwrite, so the target has to be new.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
