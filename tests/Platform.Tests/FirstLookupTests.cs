namespace Lanefall.Platform.Tests;

/// <summary>
/// The first look-up of a type, after the scene has been built, re-parented, switched off and pruned: it finds
/// every live component of the type, on active objects or, when asked, on all, in the order they were made, and
/// later look-ups follow what comes and goes.
/// </summary>
public sealed class FirstLookupTests
{
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 60)]
    [InlineData(3, 150)]
    public void A_type_looked_up_late_finds_its_live_components_in_creation_order(int seed, int objectCount)
    {
        var world = new World();
        var random = new Random(seed);
        var made = new List<Component>();
        var objects = new List<SceneObject>();
        void Make(int i)
        {
            var o = new SceneObject(world, $"O{i}");
            objects.Add(o);
            for (var n = random.Next(3); n >= 0; n--) made.Add(random.Next(2) == 0 ? o.AddComponent<Marker>() : o.AddComponent<OtherMarker>());
            // Made later, placed under one made earlier: the scene's order is not the creation order.
            if (objects.Count > 1 && random.Next(3) > 0) o.Transform.SetParent(objects[random.Next(objects.Count - 1)].Transform);
        }
        for (var i = 0; i < objectCount; i++) Make(i);
        void Churn()
        {
            for (var step = 0; step < objectCount; step++)
            {
                var o = objects[random.Next(objects.Count)];
                if (o.IsDestroyed) continue;
                switch (random.Next(6))
                {
                    case 0: o.SetActive(!o.ActiveSelf); break;
                    case 1: if (random.Next(3) == 0) world.Destroy(o); break;
                    case 2 when o.Components.Count > 0: world.Destroy(o.Components[random.Next(o.Components.Count)]); break;
                    case 3: o.Transform.SetParent(null); break;
                    case 4: Make(objects.Count); break;
                    default: world.Tick(0.1f); break;
                }
            }
            world.Tick(0.1f);
        }
        Churn();

        for (var round = 0; round < 3; round++)
        {
            var live = made.OfType<Marker>().Where(c => !c.IsDestroyed).ToList();
            Assert.Equal(live, world.FindComponents<Marker>(includeInactive: true));
            Assert.Equal(live.Where(c => c.GameObject.ActiveInHierarchy), world.FindComponents<Marker>());
            Churn();
        }
    }
}
