using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The configuration assets the scene refers to, with defaults when one is missing or unreadable.</summary>
public static class GameAssets
{
    public const string GameAllocationPath = "ScriptObjets/GameAllocation";
    public const string HumanGamerDataPath = "ScriptObjets/GamerData/GamerData_Human";
    public const string AiGamerDataPath = "ScriptObjets/GamerData/GamerData_AI";
    public const string AiAllocationPath = "ScriptObjets/AiAllocation";
    public const string AiDifficultyPath = "ScriptObjets/AiDifficulty";

    public static readonly Color HumanColour = new(0.18f, 0.45f, 0.95f);
    // A crimson with no green in it stays darker than the grass for red-blind and green-blind eyes too.
    public static readonly Color AiColour = new(0.75f, 0f, 0.4f);

    public static T Load<T>(World world, string path, Func<T> fallback) where T : class
    {
        var asset = world.Resources.LoadAsset<T>(path);
        if (asset is not null) return asset;
        world.Log.WriteOnce("Asset missing, using defaults: " + path);
        return fallback();
    }

    /// <summary>Spacings the board can be laid with: the ground holds about 30 cells across.</summary>
    public const float MinSpacing = 0.5f, MaxSpacing = 4f, MinSlotSpacing = 1f, MaxSlotSpacing = 20f;

    /// <summary>Formation sizes: at least one lane to launch into, and no more than the board shows.</summary>
    public const int MaxFormationRows = 10, MaxLanes = 21;

    /// <summary>The most cells in one shape, and how far from its origin a cell may lie.</summary>
    public const int MaxShapeCells = 25;
    public const float MaxShapeReach = 4f;

    public static GameAllocation GameAllocation(World world)
    {
        var a = Load(world, GameAllocationPath, () => new GameAllocation());
        var check = new AssetCheck(world.Log, GameAllocationPath);
        var defaults = new GameAllocation();
        a.Cube_IntervalRatio = check.Range(nameof(a.Cube_IntervalRatio), a.Cube_IntervalRatio, MinSpacing, MaxSpacing, defaults.Cube_IntervalRatio);
        a.SpaceIn_WaitArea = check.Range(nameof(a.SpaceIn_WaitArea), a.SpaceIn_WaitArea, MinSlotSpacing, MaxSlotSpacing, defaults.SpaceIn_WaitArea);
        return a;
    }

    public static GamerData HumanData(World world) => GamerData(world, HumanGamerDataPath, HumanColour);

    public static GamerData AiData(World world) => GamerData(world, AiGamerDataPath, AiColour);

    private static GamerData GamerData(World world, string path, Color colour)
    {
        var d = Load(world, path, () => new GamerData { Gamer_Cube_Materials = new Material { Color = colour } });
        var check = new AssetCheck(world.Log, path);
        d.Gamer_Cube_Line = check.Range(nameof(d.Gamer_Cube_Line), d.Gamer_Cube_Line, 1, MaxFormationRows);
        d.Gamer_Cube_Row = check.Range(nameof(d.Gamer_Cube_Row), d.Gamer_Cube_Row, 1, MaxLanes);
        d.Gamer_Cube_Materials = check.Present(nameof(d.Gamer_Cube_Materials), d.Gamer_Cube_Materials, () => new Material { Color = colour });
        return d;
    }

    public static AiAllocation AiAllocation(World world) => Checked(world, AiAllocationPath, Load(world, AiAllocationPath, () => new AiAllocation()));

    /// <summary>The highest anchor level the difficulty asset may name.</summary>
    public const int MaxAnchorLevel = 10_000;

    /// <summary>
    /// The difficulty ramp. Anchors are put in level order and range-checked; a repeated level keeps its first
    /// anchor. A difficulty without anchors, or the whole asset missing, plays the shipped tuning at every level.
    /// </summary>
    public static AiDifficulty AiDifficulty(World world)
    {
        var d = world.Resources.LoadAsset<AiDifficulty>(AiDifficultyPath);
        if (d is null)
        {
            world.Log.WriteOnce("Asset missing, using defaults: " + AiDifficultyPath);
            return Game.AiDifficulty.Flat(AiAllocation(world));
        }
        d.Easy = Anchors(world, nameof(d.Easy), d.Easy);
        d.Normal = Anchors(world, nameof(d.Normal), d.Normal);
        d.Hard = Anchors(world, nameof(d.Hard), d.Hard);
        return d;
    }

    private static AiDifficultyAnchor[] Anchors(World world, string name, AiDifficultyAnchor?[]? given)
    {
        var check = new AssetCheck(world.Log, AiDifficultyPath);
        var defaults = new AiAllocation();
        var kept = new List<AiDifficultyAnchor>();
        for (var i = 0; i < (given?.Length ?? 0); i++)
        {
            if (given![i] is not { } a) continue;
            var field = $"{name}[{i}].";
            a.Level = check.Range(field + nameof(a.Level), a.Level, 1, MaxAnchorLevel);
            a.Reaction_speed = check.Range(field + nameof(a.Reaction_speed), a.Reaction_speed, 0f, MaxReaction, defaults.Reaction_speed);
            a.Offensive_desire = check.Range(field + nameof(a.Offensive_desire), a.Offensive_desire, -MaxDesire, MaxDesire, defaults.Offensive_desire);
            a.Defensive_desire = check.Range(field + nameof(a.Defensive_desire), a.Defensive_desire, -MaxDesire, MaxDesire, defaults.Defensive_desire);
            a.Judgement_period = check.Range(field + nameof(a.Judgement_period), a.Judgement_period, 0f, MaxJudgementPeriod, 0f);
            if (kept.Exists(k => k.Level == a.Level))
            {
                check.Refuse(field + nameof(a.Level), a.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), "a second anchor for that level; it is left out");
                continue;
            }
            kept.Add(a);
        }
        if (kept.Count == 0)
        {
            world.Log.WriteOnce($"Asset value missing: {AiDifficultyPath}.json {name} has no anchors; using the shipped tuning");
            kept.Add(AiDifficultyAnchor.Of(1, AiAllocation(world)));
        }
        return [.. kept.OrderBy(a => a.Level)];
    }

    // A judgement every five reaction times (at most one a frame): past a minute there is no computer player.
    private const float MaxReaction = 12f, MaxDesire = 10f, MaxJudgementPeriod = 60f;

    private static AiAllocation Checked(World world, string path, AiAllocation a)
    {
        var check = new AssetCheck(world.Log, path);
        var defaults = new AiAllocation();
        a.Reaction_speed = check.Range(nameof(a.Reaction_speed), a.Reaction_speed, 0f, MaxReaction, defaults.Reaction_speed);
        a.Offensive_desire = check.Range(nameof(a.Offensive_desire), a.Offensive_desire, -MaxDesire, MaxDesire, defaults.Offensive_desire);
        a.Defensive_desire = check.Range(nameof(a.Defensive_desire), a.Defensive_desire, -MaxDesire, MaxDesire, defaults.Defensive_desire);
        a.Judgement_period = check.Range(nameof(a.Judgement_period), a.Judgement_period, 0f, MaxJudgementPeriod, 0f);
        return a;
    }

    /// <summary>Whether a shape can be dealt: a known type and a few cells near its origin. A line says why not.</summary>
    public static bool ShapeFits(DebugLog log, string path, CubeData shape)
    {
        var check = new AssetCheck(log, path);
        if (shape.Type == ECubeType.None || !Enum.IsDefined(shape.Type))
        {
            check.Refuse(nameof(shape.Type), shape.Type.ToString(), "not a piece type; the shape is not dealt");
            return false;
        }
        if (shape.CubePos is not { Length: > 0 and <= MaxShapeCells } cells)
        {
            check.Refuse(nameof(shape.CubePos), shape.CubePos is null ? "null" : $"{shape.CubePos.Length} cells",
                $"a shape has 1 to {MaxShapeCells} cells; the shape is not dealt");
            return false;
        }
        for (var i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z) && MathF.Abs(c.X) <= MaxShapeReach
                && MathF.Abs(c.Y) <= MaxShapeReach && MathF.Abs(c.Z) <= MaxShapeReach) continue;
            check.Refuse($"{nameof(shape.CubePos)}[{i}]", c.ToString(), $"cells lie within {MaxShapeReach} of the origin; the shape is not dealt");
            return false;
        }
        return true;
    }
}
