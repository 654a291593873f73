/*
 * Overwrites one field of a configuration asset with a value the board cannot use, then starts a
 * game and checks the log, the mended state and that a piece can still be launched. The
 * constructor copies the asset tree to a temporary folder of its own, the theory edits the JSON
 * there, and GameWorld is pointed at that folder before it builds. Dispose removes the copy.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>Configuration assets with values the board cannot hold: each is named in the log and the game still plays.</summary>
public sealed class AssetRangeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lanefall-asset-tests", Guid.NewGuid().ToString("N"));

    public AssetRangeTests() => CopyTree(Resources.DefaultAssetRoot(), _root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private const string Allocation = "ScriptObjets/GameAllocation";
    private const string Human = "ScriptObjets/GamerData/GamerData_Human";
    private const string Shape3 = "ScriptObjets/CubeData/CubeData_3";

    /// <summary>
    /// Each row gives the asset, the field, the bad value, the expected log text and a check on the
    /// running game. Out-of-range numbers are pulled to a bound, so 100000 lines become 10 and the
    /// formation counts 10 * 11 = 110 units. A shape that cannot serve as a piece is left out of
    /// the deal instead.
    /// </summary>
    public static TheoryData<string, string, JsonNode?, string, Func<GameWorld, bool>> Cases => new()
    {
        { Allocation, "Cube_IntervalRatio", 1e30, "Cube_IntervalRatio = 1E+30; using 4", g => GameManager.Spacing == GameAssets.MaxSpacing },
        { Allocation, "SpaceIn_WaitArea", -3, "SpaceIn_WaitArea = -3; using 1", g => g.Gm.GameControl!.Game_Allocation!.SpaceIn_WaitArea == 1f },
        { Human, "Gamer_Cube_Line", 100000, "Gamer_Cube_Line = 100000; using 10", g => g.Human.All_Cube.Count == 10 * 11 },
        { Human, "Gamer_Cube_Row", 100000, "Gamer_Cube_Row = 100000; using 21", g => g.Human.All_Cube.Count == 3 * 21 },
        { Human, "Gamer_Cube_Line", 0, "Gamer_Cube_Line = 0; using 1", g => g.Human.All_Cube.Count == 11 },
        { Human, "Gamer_Cube_Row", 0, "Gamer_Cube_Row = 0; using 1", g => g.Human.BestX.Count == 1 },
        { Human, "Gamer_Cube_Materials", null, "Gamer_Cube_Materials is null; using the default",
            g => g.Human.All_Cube.Count == 33 && g.Human.GamerData!.Gamer_Cube_Materials.Color == GameAssets.HumanColour },
        { Shape3, "Type", 42, "Type = 42; not a piece type", g => Dealt(g).All(t => t != ECubeType.Block_3) },
        { Shape3, "Type", "Block_9", "Path: $.Type", g => Dealt(g).All(t => t != ECubeType.Block_3) },
        { Shape3, "CubePos", new JsonArray(), "CubePos = 0 cells", g => Dealt(g).All(t => t != ECubeType.Block_3) },
    };

    /// <summary>
    /// OfType also drops empty slots, so a waiting area still being refilled does not break the
    /// check.
    /// </summary>
    private static IEnumerable<ECubeType> Dealt(GameWorld g) =>
        g.Human.All_WaitCube.Concat(g.Ai.All_WaitCube).OfType<SceneObject>().Select(c => c!.GetComponent<M_Cube>()!.Type);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_out_of_range_is_named_with_its_file_and_mended_and_the_game_plays_on(
        string asset, string field, JsonNode? value, string logged, Func<GameWorld, bool> mended)
    {
        var file = Path.Combine(_root, asset + ".json");
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // A node can have one parent only, so a copy goes in and the shared row value stays free;
        // null is written as JSON null.
        json[field] = value?.DeepClone();
        File.WriteAllText(file, json.ToJsonString());

        using var g = new GameWorld(beforeBuild: w => w.Resources.AssetRoot = _root);
        g.StartGame();
        // The lane comes from the built board, since a mended spacing or row count moves the first
        // lane.
        var launched = g.Launch(0, new Vector3(g.Human.BestX[0], 1f, -6f));
        g.TickSeconds(2f);

        Assert.Single(g.World.Log.Lines, l => l.Contains(asset, StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.True(mended(g));
        Assert.Equal(ECubeState.Loose, launched.State);
        Assert.Equal(EGameState.Game, g.Gm.GameState);
    }
}
