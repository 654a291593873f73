/*
 * Covers two ways of supplying objects: ObjectPool, which reuses recycled instances, and Factroy,
 * which clones a template stored under a key. The pool tests take probes out, recycle them and
 * read the recorded calls, the pool size and the creation count. The factory tests register two
 * templates in a fresh world and check which keys and templates are accepted, refused and
 * released.
 */
using Lanefall.Platform;

namespace Frame.Tests;

// Pools are type-wide statics: every test pools its own probe type, so tests never share a pool.
public sealed class ObjectPoolTests
{
    /// <summary>
    /// TTag is not used inside. Each tag gives a different closed type, and so a separate set of
    /// ObjectPool statics. Calls records the order in which the pool invokes the two methods.
    /// </summary>
    public sealed class Probe<TTag> : IObject
    {
        public List<string> Calls { get; } = [];
        public void Reset() => Calls.Add("Reset");
        public void CleanUp() => Calls.Add("CleanUp");
    }

    private struct StackOrder;
    private struct MaxCount;
    private struct Counting;
    private struct Lowered;

    /// <summary>
    /// The last one recycled comes out first. Reset runs on each GetObj, including the first, and
    /// CleanUp runs on Recycle, hence Reset, CleanUp, Reset.
    /// </summary>
    [Fact]
    public void Spares_come_back_in_stack_order_each_reset_after_its_clean_up()
    {
        var a = ObjectPool<Probe<StackOrder>>.GetObj();
        var b = ObjectPool<Probe<StackOrder>>.GetObj();
        ObjectPool<Probe<StackOrder>>.Recycle(a);
        ObjectPool<Probe<StackOrder>>.Recycle(b);

        Assert.Same(b, ObjectPool<Probe<StackOrder>>.GetObj());
        Assert.Same(a, ObjectPool<Probe<StackOrder>>.GetObj());
        Assert.Equal(["Reset", "CleanUp", "Reset"], a.Calls);
        Assert.Equal(["Reset", "CleanUp", "Reset"], b.Calls);
    }

    [Fact]
    public void A_full_pool_cleans_up_and_drops_what_comes_back()
    {
        Assert.Equal(300, ObjectPool<Probe<MaxCount>>.maxCount);
        ObjectPool<Probe<MaxCount>>.maxCount = 2;
        var objs = Enumerable.Range(0, 3).Select(_ => ObjectPool<Probe<MaxCount>>.GetObj()).ToList();

        // The first two fill the pool. The third finds it full and is dropped, but still gets its
        // CleanUp.
        foreach (var o in objs) ObjectPool<Probe<MaxCount>>.Recycle(o);

        Assert.Equal(2, ObjectPool<Probe<MaxCount>>.GetSize());
        Assert.Equal("CleanUp", objs[2].Calls[^1]);
        var again = new[] { ObjectPool<Probe<MaxCount>>.GetObj(), ObjectPool<Probe<MaxCount>>.GetObj(), ObjectPool<Probe<MaxCount>>.GetObj() };
        Assert.Equal([objs[1], objs[0]], again[..2]);
        Assert.DoesNotContain(objs[2], again);
    }

    /// <summary>
    /// The maximum is checked only when something comes back; lowering it does not trim the pool.
    /// </summary>
    [Fact]
    public void Lowering_the_maximum_keeps_the_spares_already_there()
    {
        var objs = Enumerable.Range(0, 3).Select(_ => ObjectPool<Probe<Lowered>>.GetObj()).ToList();
        foreach (var o in objs) ObjectPool<Probe<Lowered>>.Recycle(o);

        ObjectPool<Probe<Lowered>>.maxCount = 1;
        Assert.Equal(3, ObjectPool<Probe<Lowered>>.GetSize());
        // Taking one out leaves 2 spares, still above the maximum of 1, so the returned object is
        // dropped and the size stays 2.
        ObjectPool<Probe<Lowered>>.Recycle(ObjectPool<Probe<Lowered>>.GetObj());
        Assert.Equal(2, ObjectPool<Probe<Lowered>>.GetSize());
    }

    /// <summary>
    /// The second GetObj reuses the recycled object, so three requests up to the third call cost
    /// two constructions.
    /// </summary>
    [Fact]
    public void Only_constructions_are_counted_and_cleanup_starts_over()
    {
        var a = ObjectPool<Probe<Counting>>.GetObj();
        ObjectPool<Probe<Counting>>.Recycle(a);
        ObjectPool<Probe<Counting>>.GetObj();
        ObjectPool<Probe<Counting>>.GetObj();
        Assert.Equal(2, ObjectPool<Probe<Counting>>.GetTotalCreated());

        // Puts a spare back so that Cleanup has something to discard; the NotSame check below then
        // proves it is gone.
        ObjectPool<Probe<Counting>>.Recycle(a);
        ObjectPool<Probe<Counting>>.Cleanup();

        Assert.Equal(0, ObjectPool<Probe<Counting>>.GetTotalCreated());
        Assert.Equal(0, ObjectPool<Probe<Counting>>.GetSize());
        Assert.NotSame(a, ObjectPool<Probe<Counting>>.GetObj());
        Assert.Equal(1, ObjectPool<Probe<Counting>>.GetTotalCreated());
    }
}

public sealed class FactroyTests
{
    private readonly World _world = new();
    private readonly Factroy _factory = new();
    private readonly Template _soldier;
    private readonly Template _tent;

    public FactroyTests()
    {
        World.Current = _world;
        _world.Resources.Register("Prefabs/Soldier", w => new SceneObject(w, "Soldier"));
        _world.Resources.Register("Prefabs/Tent", w => new SceneObject(w, "Tent"));
        // Loaded once and kept, because the duplicate check needs the same Template object to be
        // offered twice.
        _soldier = _world.Resources.Load("Prefabs/Soldier")!;
        _tent = _world.Resources.Load("Prefabs/Tent")!;
    }

    [Fact]
    public void Each_request_makes_a_new_clone_of_the_keyed_template()
    {
        Assert.True(_factory.AddTemplate(1, _soldier));

        var first = _factory.GetObj(1);
        var second = _factory.GetObj(1);

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal("Soldier(Clone)", first.Name);
        Assert.Null(_factory.GetObj(2));
    }

    /// <summary>
    /// Keys and templates must both be unique. A refused call changes nothing: key 1 still yields
    /// the soldier and key 2 stays empty.
    /// </summary>
    [Fact]
    public void A_taken_key_or_an_already_stored_template_is_refused()
    {
        Assert.True(_factory.AddTemplate(1, _soldier));

        Assert.False(_factory.AddTemplate(1, _tent));
        Assert.False(_factory.AddTemplate(2, _soldier));
        Assert.Equal("Soldier(Clone)", _factory.GetObj(1)!.Name);
        Assert.Null(_factory.GetObj(2));
    }

    [Fact]
    public void Removing_frees_the_key_and_the_template()
    {
        _factory.AddTemplate(1, _soldier);

        Assert.True(_factory.RemoveTemplate(1));
        Assert.False(_factory.RemoveTemplate(1));
        Assert.Null(_factory.GetObj(1));
        // Succeeds under a new key only because removal also released the template; otherwise it
        // would be refused as already stored.
        Assert.True(_factory.AddTemplate(2, _soldier));
    }
}
