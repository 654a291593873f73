/*
 * Hands out unit objects built from one template, with a single pool per world obtained through
 * Of. GetObj takes the first usable spare from Ingredients and clones when there is none; Recycle
 * cleans a unit, moves it under AllCubes and destroys it. Nothing in this class adds to
 * Ingredients, so requests fall through to Clone unless other code fills that list.
 */
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>The unit pool: every request clones a new unit and every return destroys it.</summary>
public sealed class BaseCubePool
{
    public const string TemplatePath = "Prefabs/Cube/BaseCube";
    public const int WarmUp = 10;

    public SceneObject? AllCubes;
    public Template? IngredientsTemplate;
    public List<SceneObject> Ingredients = [];

    private readonly World _world;

    private BaseCubePool(World world)
    {
        _world = world;
        IngredientsTemplate = world.Resources.Load(TemplatePath);
        Ingredients = [];
        AllCubes = world.Find("All_BaseCubes", includeInactive: true);
        // Must come last: Clone throws without the template, and Recycle reads AllCubes.
        for (var i = 0; i < WarmUp; i++) Recycle(Clone());
    }

    public static BaseCubePool Instance => Of(World.Ambient);

    public static BaseCubePool Of(World world) => world.Singleton(static w => new BaseCubePool(w));

    public void Init() { }

    public SceneObject GetObj()
    {
        SceneObject? obj = null;
        while (Ingredients.Count > 0 && obj is null)
        {
            var spare = Ingredients[0];
            Ingredients.RemoveAt(0);
            // Dead or dying spares are dropped from the list and the search goes on.
            if (spare.IsAlive() && !spare.IsDestroyPending) obj = spare;
        }
        obj ??= Clone();
        obj.SetActive(true);
        obj.GetComponent<M_BaseCube>()?.Reset();
        return obj;
    }

    public SceneObject GetBaseCube() => GetObj();

    public void Recycle(SceneObject obj)
    {
        if (Ingredients.Contains(obj) || !obj.IsAlive()) return;
        obj.GetComponent<M_BaseCube>()?.CleanUp();
        // Reparenting before Destroy takes the unit out of its former parent's children even while
        // destruction is still pending.
        obj.Transform.SetParent(AllCubes.IsAlive() ? AllCubes.Transform : null);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.SetActive(false);
        obj.Destroy();
    }

    private SceneObject Clone() =>
        IngredientsTemplate is null
            ? throw new InvalidOperationException("Missing template " + TemplatePath)
            : _world.Resources.Instantiate(IngredientsTemplate);
}
