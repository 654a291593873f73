namespace Lanefall.Platform.Tests;

/// <summary>
/// The render components a renderer draws, kept by notification: after any mix of switching objects and renderers
/// on and off, re-parenting, cloning, destroying and building inside a batch, they are exactly the ones a search of
/// the whole world finds shown, in creation order.
/// </summary>
public sealed class ShownRenderersTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_shown_lists_match_a_search_of_the_world_after_every_change(int seed) => Play(seed, objectCount: 12, steps: 400, readEvery: 1);

    // Renderers switched off leave gaps that close only when a view is asked for or once they are half the list,
    // and switched on they refill them or push in beside: many changes, on and off again and the same ones over,
    // must come out as the world stands, whether read after a few or after hundreds.
    [Theory]
    [InlineData(5, 12, 7)]
    [InlineData(6, 40, 25)]
    [InlineData(7, 40, 150)]
    [InlineData(8, 80, 600)]
    public void The_shown_lists_match_a_search_of_the_world_after_long_unread_runs_of_changes(int seed, int objectCount, int readEvery) =>
        Play(seed, objectCount, steps: 1200, readEvery);

    private static void Play(int seed, int objectCount, int steps, int readEvery)
    {
        var world = new World();
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (var i = 0; i < objectCount; i++) objects.Add(NewRendered(world, random, i));

        for (var step = 0; step < steps; step++)
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            if (live.Count == 0) break;
            var o = live[random.Next(live.Count)];
            switch (random.Next(8))
            {
                case 0: o.SetActive(!o.ActiveSelf); break;
                case 1:
                    var parent = live[random.Next(live.Count)];
                    if (!IsUnder(parent.Transform, o.Transform)) o.Transform.SetParent(random.Next(4) == 0 ? null : parent.Transform);
                    break;
                case 2 when o.Components.Count > 0:
                    var c = o.Components[random.Next(o.Components.Count)];
                    c.Enabled = !c.Enabled;
                    break;
                case 3: objects.Add(world.Resources.Instantiate(o, o.Transform.Parent)); break;
                case 4: world.Destroy(o); break;
                case 5:
                    using (world.BeginBatch())
                    {
                        var made = NewRendered(world, random, objects.Count);
                        made.Transform.SetParent(o.Transform);
                        objects.Add(made);
                    }
                    break;
                case 6 when o.Components.Count > 0: world.Destroy(o.Components[random.Next(o.Components.Count)]); break;
                default: world.Tick(1f / 60f); break;
            }
            if (random.Next(3) == 0) world.Tick(1f / 60f);
            if ((step + 1) % readEvery != 0) continue;

            AssertShown(world, world.Renderers.Meshes);
            AssertShown(world, world.Renderers.Bodies);
            AssertShown(world, world.Renderers.Lines);
            AssertShown(world, world.Renderers.ParticleSystems);
            AssertShown(world, world.Renderers.Lights);
            AssertShown(world, world.Renderers.Canvases);
        }
    }

    /// <summary>
    /// Each object has a mesh renderer and one of five other render components. About one in three
    /// gets a second mesh renderer that is disabled, so a list that ignored the enabled flag would
    /// be caught early.
    /// </summary>
    private static SceneObject NewRendered(World world, Random random, int i)
    {
        var o = new SceneObject(world, $"O{i}");
        o.AddComponent<MeshRenderer>();
        switch (random.Next(5))
        {
            case 0: o.AddComponent<CharacterBody>(); break;
            case 1: o.AddComponent<LineRenderer>(); break;
            case 2: o.AddComponent(new ParticleSystem { PlayOnAwake = false }); break;
            case 3: o.AddComponent<Light>(); break;
            default: o.AddComponent<Canvas>(); break;
        }
        if (random.Next(3) == 0) o.AddComponent<MeshRenderer>().Enabled = false;
        return o;
    }

    /// <summary>
    /// The walk starts at the transform itself, so an object counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    private static void AssertShown<T>(World world, ListView<T> shown) where T : Component
    {
        // The whole world is searched afresh and filtered by active and enabled state; the
        // comparison is element by element, so a wrong order fails too.
        var expected = world.FindComponents<T>().Where(c => c.IsActiveAndEnabled).ToList();
        Assert.Equal(expected, shown.ToArray());
    }
}
