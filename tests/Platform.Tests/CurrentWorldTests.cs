/*
 * Checks which world counts as current: none on a fresh thread, the host's choice inside a
 * MakeCurrent scope, and a world's own while it ticks. A witness component keeps what
 * World.Current gave during its update, so the test can look at it after the tick.
 */
using Lanefall.Platform;

namespace Lanefall.Platform.Tests;

public sealed class CurrentWorldTests
{
    private sealed class Witness : Component
    {
        public World? SeenInUpdate;
        protected override void Update() => SeenInUpdate = World.Current;
    }

    [Fact]
    public void A_world_is_current_only_where_its_host_or_its_own_steps_make_it_so()
    {
        // A thread of its own: nothing a test before has left current.
        Exception? failure = null;
        // An exception escaping a thread's delegate would end the process, so a failed assertion
        // is caught, kept in failure and checked after Join.
        var thread = new Thread(() =>
        {
            try
            {
                var world = new World();
                var other = new World();
                Assert.Null(World.CurrentOrNull);
                Assert.Throws<InvalidOperationException>(() => World.Current);
                Assert.Throws<InvalidOperationException>(() => World.Ambient);

                var witness = new SceneObject(world, "Witness").AddComponent<Witness>();
                using (other.MakeCurrent())
                {
                    // The ticked world overrides the host's choice for its steps only: the witness
                    // sees world, and afterwards other is current again.
                    world.Tick(0.1f);
                    Assert.Same(world, witness.SeenInUpdate);
                    Assert.Same(other, World.Current);
                    using (world.MakeCurrent()) Assert.Same(world, World.Ambient);
                    Assert.Same(other, World.Current);
                }
                Assert.Null(World.CurrentOrNull);
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }
}
