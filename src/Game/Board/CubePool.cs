using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The piece pool: returned pieces are cleaned, parked inactive under "All_Cubes" and handed out again.</summary>
public sealed class CubePool
{
    public const string TemplatePath = "Prefabs/Cube/MainCube";
    public const int WarmUp = 30;

    public SceneObject? AllCubes;
    public Template? IngredientsTemplate;
    public List<SceneObject> Ingredients = [];

    private readonly World _world;

    private CubePool(World world)
    {
        _world = world;
        IngredientsTemplate = world.Resources.Load(TemplatePath);
        Ingredients = [];
        AllCubes = world.Find("All_Cubes", includeInactive: true);
        for (var i = 0; i < WarmUp; i++) Recycle(Clone(), ECubeType.None);
    }

    public static CubePool Instance => Of(World.Ambient);

    public static CubePool Of(World world) => world.Singleton(static w => new CubePool(w));

    /// <summary>Does nothing: the first access of <see cref="Instance"/> builds the pool.</summary>
    public void Init() { }

    public SceneObject GetObj()
    {
        SceneObject? obj = null;
        while (Ingredients.Count > 0 && obj is null)
        {
            var spare = Ingredients[0];
            Ingredients.RemoveAt(0);
            // A spare that was destroyed after it came back (or is about to be) is skipped, never handed out.
            if (spare.IsAlive() && !spare.IsDestroyPending) obj = spare;
        }
        obj ??= Clone();
        obj.SetActive(true);
        obj.GetComponent<M_Cube>()?.Reset();
        return obj;
    }

    public void Recycle(SceneObject obj, ECubeType type)
    {
        _ = type;
        if (!obj.IsAlive()) return;
        Ingredients.Add(obj);
        obj.GetComponent<M_Cube>()?.CleanUp();
        obj.Transform.SetParent(AllCubes.IsAlive() ? AllCubes.Transform : null);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.SetActive(false);
    }

    private SceneObject Clone() =>
        IngredientsTemplate is null
            ? throw new InvalidOperationException("Missing template " + TemplatePath)
            : _world.Resources.Instantiate(IngredientsTemplate);
}
