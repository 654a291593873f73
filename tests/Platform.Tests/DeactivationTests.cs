/*
 * Checks that switching a scene object off, directly or through its parent, disables the
 * components on it and below it and stops a running coroutine. Both cases share one tree, Parent
 * over Obj over Child and Asleep. Probe components count the enable and disable calls that each
 * switch causes.
 */
using System.Collections;

namespace Lanefall.Platform.Tests;

public sealed class DeactivationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_an_object_or_its_parent_disables_its_components_and_stops_their_routines(bool viaParent)
    {
        var world = new World();
        var parent = new SceneObject(world, "Parent");
        var obj = new SceneObject(world, "Obj");
        obj.Transform.SetParent(parent.Transform);
        var child = new SceneObject(world, "Child");
        child.Transform.SetParent(obj.Transform);
        var asleep = new SceneObject(world, "Asleep");
        asleep.Transform.SetParent(obj.Transform);
        // Its own flag is off, so it must stay inactive even once Obj and Parent are active again.
        asleep.SetActive(false);
        var own = obj.AddComponent<Probe>();
        var below = child.AddComponent<Probe>();
        var routine = own.StartCoroutine(Forever());
        world.Tick(0.1f);

        (viaParent ? parent : obj).SetActive(false);

        Assert.Equal((1, 1), (own.Disables, below.Disables));
        Assert.False(routine.IsRunning);
        Assert.False(asleep.ActiveInHierarchy);

        (viaParent ? parent : obj).SetActive(true);

        // One enable from adding the component, one from the reactivation.
        Assert.Equal((2, 2), (own.Enables, below.Enables));
        Assert.False(asleep.ActiveInHierarchy);
    }

    /// <summary>
    /// Never ends by itself, so a routine found stopped was stopped by the deactivation.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private sealed class Probe : Component
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }

        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }
}
