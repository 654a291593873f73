/*
 * Checks that a cached search for a component up the parent chain gives the same result as the
 * live search after the tree changes. xUnit builds the class anew for each case, so every case
 * starts from the constructor's tree: Root with a Marker, then Middle, then Leaf, with Elsewhere
 * as a second root holding its own Marker. The tests first fill a cache, then change the tree and
 * compare references, so an equal but different component would fail.
 */
namespace Lanefall.Platform.Tests;

public sealed class ParentComponentCacheTests
{
    private readonly World _world = new();
    private readonly SceneObject _root;
    private readonly SceneObject _middle;
    private readonly SceneObject _leaf;
    private readonly SceneObject _elsewhere;

    public ParentComponentCacheTests()
    {
        _root = new SceneObject(_world, "Root");
        _root.AddComponent<Marker>();
        _middle = _root.Child("Middle");
        _leaf = _middle.Child("Leaf");
        _elsewhere = new SceneObject(_world, "Elsewhere");
        _elsewhere.AddComponent<Marker>();
    }

    public static TheoryData<string> Changes() =>
    [
        "a nearer ancestor gains one",
        "the asked object gains one",
        "the found one is destroyed",
        "the found one's object is destroyed",
        "the asked object moves elsewhere",
        "an ancestor moves elsewhere",
        "an ancestor moves to the root",
        "an unrelated object changes",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Answers_as_the_look_up_does_after_every_change_of_the_tree(string change)
    {
        var cache = new ParentComponentCache<Marker>();
        // The first call has to search and the second repeats the question with nothing changed,
        // so a stored answer exists before the tree is altered.
        Assert.Same(_root.GetComponent<Marker>(), cache.Get(_leaf));
        Assert.Same(_root.GetComponent<Marker>(), cache.Get(_leaf));
        // Another cache that last asked about something else takes up the answer kept for the same object.
        var another = new ParentComponentCache<Marker>();
        Assert.Same(_elsewhere.GetComponent<Marker>(), another.Get(_elsewhere));

        switch (change)
        {
            case "a nearer ancestor gains one": _middle.AddComponent<Marker>(); break;
            case "the asked object gains one": _leaf.AddComponent<Marker>(); break;
            case "the found one is destroyed": _root.GetComponent<Marker>()!.DestroySelf(); break;
            case "the found one's object is destroyed": _root.Destroy(); break;
            case "the asked object moves elsewhere": _leaf.Transform.SetParent(_elsewhere.Transform); break;
            case "an ancestor moves elsewhere": _middle.Transform.SetParent(_elsewhere.Transform); break;
            case "an ancestor moves to the root": _middle.Transform.SetParent(null); break;
            default: new SceneObject(_world, "Other").AddComponent<Marker>(); break;
        }
        // Destruction takes effect at the end of a frame, so the two destroy cases need this tick
        // before the answers are compared.
        _world.Tick(0.1f);

        // The live search supplies the expected value, so no case needs its own: moving Middle
        // under Elsewhere gives Elsewhere's Marker, and moving it to the root gives null.
        Assert.Same(_leaf.GetComponentInParent<Marker>(), another.Get(_leaf));
        Assert.Same(_leaf.GetComponentInParent<Marker>(), cache.Get(_leaf));
        // The same cache is now asked about a different object. When Leaf has gained its own
        // Marker, Middle must still give Root's.
        Assert.Same(_middle.GetComponentInParent<Marker>(), cache.Get(_middle));
    }

    [Fact]
    public void Caches_of_other_component_kinds_do_not_share_an_answer()
    {
        var markers = new ParentComponentCache<Marker>();
        var others = new ParentComponentCache<OtherMarker>();
        var found = _root.GetComponent<Marker>();
        Assert.Same(found, markers.Get(_leaf));
        Assert.Null(others.Get(_leaf));

        var other = _middle.AddComponent<OtherMarker>();
        // The earlier null for this kind must give way to Middle's new component, while the Marker
        // answer for the same Leaf stays Root's.
        Assert.Same(other, others.Get(_leaf));
        Assert.Same(found, new ParentComponentCache<Marker>().Get(_leaf));
    }

    [Fact]
    public void Finding_nothing_is_kept_until_an_ancestor_gains_one()
    {
        var lone = new SceneObject(_world, "Lone");
        var child = lone.Child("Child");
        var cache = new ParentComponentCache<Marker>();
        Assert.Null(cache.Get(child));
        Assert.Null(cache.Get(child));

        // No tick comes between adding and asking, so the stored null must be dropped as soon as
        // the component is added.
        var marker = lone.AddComponent<Marker>();
        Assert.Same(marker, cache.Get(child));
    }
}
