using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The configuration assets the scene refers to, with defaults when one is missing or unreadable.</summary>
public static class GameAssets
{
    public const string GameAllocationPath = "ScriptObjets/GameAllocation";
    public const string HumanGamerDataPath = "ScriptObjets/GamerData/GamerData_Human";
    public const string AiGamerDataPath = "ScriptObjets/GamerData/GamerData_AI";
    public const string AiAllocationPath = "ScriptObjets/AiAllocation";

    public static readonly Color HumanColour = new(0.18f, 0.45f, 0.95f);
    public static readonly Color AiColour = new(0.9f, 0.22f, 0.2f);

    public static T Load<T>(World world, string path, Func<T> fallback) where T : class
    {
        var asset = world.Resources.LoadAsset<T>(path);
        if (asset is not null) return asset;
        world.Log.Write("Asset missing, using defaults: " + path);
        return fallback();
    }

    public static GameAllocation GameAllocation(World world) => Load(world, GameAllocationPath, () => new GameAllocation());

    public static GamerData HumanData(World world) => Load(world, HumanGamerDataPath,
        () => new GamerData { Gamer_Cube_Materials = new Material { Color = HumanColour } });

    public static GamerData AiData(World world) => Load(world, AiGamerDataPath,
        () => new GamerData { Gamer_Cube_Materials = new Material { Color = AiColour } });

    public static AiAllocation AiAllocation(World world) => Load(world, AiAllocationPath, () => new AiAllocation());
}
