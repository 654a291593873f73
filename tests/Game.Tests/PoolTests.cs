/*
 * Checks how the two pools hand out and take back game objects. CubePool keeps inactive spares and
 * clones new pieces once they run out, while BaseCubePool keeps none and lets a returned unit be
 * destroyed. Destroy takes effect only when the frame ends, so the tests tick the world between a
 * destruction and the check that the object is gone.
 */
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class PoolTests
{
    [Fact]
    public void The_piece_pool_warms_up_thirty_spares_and_the_unit_pool_keeps_none()
    {
        // Leaving out the first frame shows the pool as it was built, before play can take pieces
        // from it.
        using var g = new GameWorld(firstFrame: false);
        g.Run(() =>
        {
            var pool = CubePool.Instance;
            Assert.Equal(30, pool.Ingredients.Count);
            Assert.All(pool.Ingredients, o => Assert.False(o.ActiveSelf));
            Assert.All(pool.Ingredients, o => Assert.Equal("All_Cubes", o.Transform.Parent!.Name));
            Assert.Empty(BaseCubePool.Instance.Ingredients);
            return 0;
        });
    }

    [Fact]
    public void A_spare_destroyed_after_its_return_is_skipped()
    {
        using var g = new GameWorld();
        var pool = g.Run(() => CubePool.Instance);
        var doomed = pool.Ingredients[0];
        // Spares are handed out in list order, so with the first one dead this one must come next.
        var next = pool.Ingredients[1];
        doomed.Destroy();
        g.Tick();
        Assert.False(doomed.IsAlive());
        var taken = g.Run(() => pool.GetObj());
        Assert.Same(next, taken);
        Assert.True(taken.ActiveSelf);
        Assert.Equal(ECubeState.None, taken.GetComponent<M_Cube>()!.State);
    }

    [Fact]
    public void A_spare_whose_destruction_is_pending_is_not_handed_out()
    {
        using var g = new GameWorld();
        var pool = g.Run(() => CubePool.Instance);
        // A launched piece that empties in the same frame as the board clears it: back in the pool, then destroyed.
        var piece = g.Run(() => pool.GetObj());
        piece.Transform.SetParent(g.Human.Loose_Cubes_Point!.Transform);
        // Destroyed before it is recycled: until the next tick the piece still counts as alive, so
        // a pool that only asked IsAlive would hand it out.
        piece.Destroy();
        g.Run(() => { pool.Recycle(piece, ECubeType.None); return 0; });
        // Read after Recycle, so the loop makes enough calls to reach the piece if the pool had
        // listed it.
        var count = pool.Ingredients.Count;
        for (var i = 0; i < count; i++)
            Assert.NotSame(piece, g.Run(() => pool.GetObj()));
        g.Tick();
        Assert.False(piece.IsAlive());
    }

    [Fact]
    public void Taking_more_than_the_spares_clones_new_pieces()
    {
        using var g = new GameWorld();
        var pool = g.Run(() => CubePool.Instance);
        // A copy, because the live list can change as pieces are taken.
        var spares = pool.Ingredients.ToList();
        var taken = Enumerable.Range(0, spares.Count + 1).Select(_ => g.Run(() => pool.GetObj())).ToList();
        Assert.Equal(spares, taken.Take(spares.Count));
        Assert.DoesNotContain(taken[^1], spares);
        Assert.Equal("MainCube(Clone)", taken[^1].Name);
    }

    [Fact]
    public void A_returned_unit_is_gone_after_the_frame()
    {
        using var g = new GameWorld();
        var unit = g.Run(() => BaseCubePool.Instance.GetBaseCube());
        g.Run(() => { BaseCubePool.Instance.Recycle(unit); return 0; });
        Assert.True(unit.IsAlive());
        g.Tick();
        Assert.False(unit.IsAlive());
    }
}
