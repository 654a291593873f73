/*
 * Exercises a world's Resources in three ways: cloning objects, reading JSON assets and choosing
 * the asset folder. xUnit makes a new instance of the class for each test case, so the constructor
 * gives each case its own world, temporary folder and registered template, and Dispose deletes the
 * folder afterwards. The cloning tests change an object, clone it and compare the two, with Holder
 * and Keeper as components whose fields show what was carried over. The asset tests put files into
 * the folder through Write and read them back with LoadAsset, or lay out program folders in it.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class ResourceTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// The Guid gives each case a folder of its own, so cases cannot read or delete one another's
    /// files.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "lanefall-assets-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(_assets);
        _world.Resources.AssetRoot = _assets;
        // The builder uses the world it is handed. The Marker on the root and the Body one unit up
        // are what the cloning tests look for in the results.
        _world.Resources.Register("Prefabs/Cube/MainCube", w =>
        {
            var root = new SceneObject(w, "MainCube");
            root.AddComponent<Marker>();
            root.Child("Body").Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            return root;
        });
    }

    /// <summary>
    /// Needs recursive, since the tests leave files and nested folders and a plain delete throws on
    /// a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void Cloning_a_template_builds_a_fresh_named_tree_each_time()
    {
        var parent = new SceneObject(_world, "All_Cubes");
        // The parent stands away from the origin so that a clone's local placement can be told
        // from its world placement.
        parent.Transform.Position = new Vector3(5f, 0f, 0f);

        var template = _world.Resources.Load("Prefabs/Cube/MainCube");
        Assert.NotNull(template);
        Assert.Equal("MainCube", template.Name);
        var a = _world.Resources.Instantiate(template, parent.Transform);
        var b = _world.Resources.Instantiate("Prefabs/Cube/MainCube");

        Assert.NotNull(b);
        Assert.Equal("MainCube(Clone)", a.Name);
        Assert.Equal("MainCube(Clone)", b.Name);
        Assert.NotSame(a.Transform.Find("Body"), b.Transform.Find("Body"));
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The parent's (5, 0, 0) plus Body's local (0, 1, 0) gives (5, 1, 0): the clone keeps its
        // local position and moves with its new parent.
        Assert.Equal(new Vector3(5f, 1f, 0f), a.Transform.Find("Body")!.Position);
        Assert.Null(b.Transform.Parent);
    }

    [Fact]
    public void Cloning_an_object_copies_it_as_it_is_now_and_not_as_its_template_made_it()
    {
        var first = _world.Resources.Instantiate("Prefabs/Cube/MainCube")!;
        first.Transform.Find("Body")!.GameObject.Destroy();
        var added = first.Child("Added");
        added.Tag = "Wall";
        added.Layer = 7;
        added.SetActive(false);
        first.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        _world.Tick(0.1f);

        var second = _world.Resources.Instantiate(first);

        // The source was itself a clone named "MainCube(Clone)", and the suffix is added to the
        // name as it stands, so it appears twice.
        Assert.Equal("MainCube(Clone)(Clone)", second.Name);
        Assert.Null(second.Transform.Find("Body"));
        var copy = second.Transform.Find("Added")!.GameObject;
        Assert.NotSame(added, copy);
        Assert.Equal(("Wall", 7, false), (copy.Tag, copy.Layer, copy.ActiveSelf));
        Assert.Equal(new Vector3(2f, 3f, 4f), second.Transform.LocalScale);
        Assert.NotNull(second.GetComponent<Marker>());
    }

    [Fact]
    public void A_hand_made_objects_clone_carries_its_changed_state_with_inner_references_pointing_at_the_copies()
    {
        // Lies outside the cloned tree, so references to it must stay as they are, while
        // references to Part must move to the copy.
        var outside = new SceneObject(_world, "Outside");
        var original = new SceneObject(_world, "HandMade");
        original.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var part = original.Child("Part");
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Color = new Color(1f, 0f, 0f);
        var holder = original.AddComponent<Holder>();
        holder.Count = 5;
        holder.Inner = part;
        holder.Outer = outside;
        // One entry from inside the tree and one from outside, so the list's elements have to be
        // mapped one by one.
        holder.Parts = [part, outside];
        var button = original.AddComponent<Button>();
        // The handler is bound to this holder. The clone's button must call the cloned holder
        // instead, which the final (0, 1) click counts show.
        button.Clicked += holder.Click;
        holder.Enabled = false;

        var clone = _world.Resources.Instantiate(original);
        // Changed only after cloning: the copy must still be red, which fails if the two renderers
        // share their state.
        renderer.Color = new Color(0f, 0f, 1f);

        var copy = clone.GetComponent<Holder>()!;
        var copiedPart = clone.Transform.Find("Part")!.GameObject;
        Assert.Equal("HandMade(Clone)", clone.Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), clone.Transform.LocalPosition);
        Assert.Equal(5, copy.Count);
        Assert.False(copy.Enabled);
        Assert.Same(copiedPart, copy.Inner);
        Assert.Same(outside, copy.Outer);
        Assert.Equal([copiedPart, outside], copy.Parts);
        Assert.NotSame(holder.Parts, copy.Parts);
        Assert.Equal(new Color(1f, 0f, 0f), copiedPart.GetComponent<MeshRenderer>()!.Color);
        clone.GetComponent<Button>()!.Click();
        Assert.Equal((0, 1), (holder.Clicks, copy.Clicks));
    }

    // Without a parameterless constructor a component is copied field by field, private ones too; and clones made
    // one after the other each point into their own tree.
    [Fact]
    public void A_component_that_cannot_be_made_afresh_is_copied_field_by_field_and_each_clone_maps_its_own_tree()
    {
        var original = new SceneObject(_world, "Made");
        var part = original.Child("Part");
        original.AddComponent(new Keeper(3, new Vector3(1f, 2f, 3f)) { Inner = part, Scale = 0.5f });

        // Both clones are made before either is checked, so a reference in one that leads into the
        // other's tree would show.
        SceneObject[] clones = [_world.Resources.Instantiate(original), _world.Resources.Instantiate(original)];

        foreach (var clone in clones)
        {
            var k = clone.GetComponent<Keeper>()!;
            Assert.Equal((3, new Vector3(1f, 2f, 3f), 0.5f), (k.Seed, k.Where, k.Scale));
            Assert.Same(clone.Transform.Find("Part")!.GameObject, k.Inner);
        }
    }

    private sealed class Keeper(int seed, Vector3 where) : Component
    {
        /// <summary>
        /// The seed and the position sit in private fields, one of them readonly, and are read back
        /// through the properties below.
        /// </summary>
        private readonly int _seed = seed;
        private Vector3 _where = where;
        public SceneObject? Inner;
        public float Scale;

        public int Seed => _seed;
        public Vector3 Where => _where;
    }

    /// <summary>
    /// Has a parameterless constructor, unlike Keeper, and holds a number, single references, a
    /// list and a click counter to compare after cloning.
    /// </summary>
    private sealed class Holder : Component
    {
        public int Count;
        public SceneObject? Inner;
        public SceneObject? Outer;
        public List<SceneObject> Parts = [];
        public int Clicks;

        public void Click() => Clicks++;
    }

    [Fact]
    public void A_path_with_nothing_registered_loads_nothing()
    {
        // Counted first, so that a failed load or clone that still left an object in the world is
        // noticed.
        var roots = _world.Roots.Count;
        Assert.False(_world.Resources.Has("Prefabs/Nope"));
        Assert.Null(_world.Resources.Load("Prefabs/Nope"));
        Assert.Null(_world.Resources.Instantiate("Prefabs/Nope"));
        Assert.Equal(roots, _world.Roots.Count);
    }

    [Fact]
    public void A_clone_is_built_in_the_world_that_owns_the_resources()
    {
        var other = new World();
        // Makes the other world current, so anything built through World.Current rather than the
        // world given to the builder would land there and fail the last check.
        World.Current = other;
        var clone = _world.Resources.Instantiate("Prefabs/Cube/MainCube")!;
        Assert.Same(_world, clone.World);
        Assert.Same(_world, clone.Transform.Find("Body")!.GameObject.World);
        Assert.Empty(other.Roots);
    }

    [Fact]
    public void A_configuration_asset_is_read_from_json_by_path()
    {
        // The text has a comment, a lower-case "level", a trailing comma and an enumeration given
        // by name, and the reader must take them all.
        Write("ScriptObject/LevelData/LevelData_1", """
            // the first level
            { "level": 1, "Name": "Start", "Lanes": [1, 2, 3], "Kind": "Hard", }
            """);

        var level = _world.Resources.LoadAsset<LevelAsset>("ScriptObject/LevelData/LevelData_1");

        Assert.NotNull(level);
        Assert.Equal(1, level.Level);
        Assert.Equal("Start", level.Name);
        Assert.Equal([1, 2, 3], level.Lanes);
        Assert.Equal(AssetKind.Hard, level.Kind);
        // A second load gives the same object, so callers share one asset, its Lanes array
        // included.
        Assert.Same(level, _world.Resources.LoadAsset<LevelAsset>("ScriptObject/LevelData/LevelData_1"));
    }

    /// <summary>
    /// In turn: no file at all, text that breaks off, a word where a number belongs, and an array
    /// where an object belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"Level\": ")]
    [InlineData("{ \"Level\": \"one\" }")]
    [InlineData("[1, 2]")]
    public void A_missing_or_garbled_asset_gives_null(string? content)
    {
        if (content is not null) Write("Bad/Asset", content);

        var asset = _world.Resources.LoadAsset<LevelAsset>("Bad/Asset");

        Assert.Null(asset);
        // The log must name the path when a file is there but unreadable; for a missing file
        // nothing is asked of the log.
        if (content is not null) Assert.Contains(_world.Log.Lines, l => l.Contains("Bad/Asset", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case gives the folder that exists, the program's folder and the folder expected. In the
    /// last one the assets are in neither place looked for, and the answer is still the path beside
    /// the program, though nothing is there.
    /// </summary>
    [Theory]
    [InlineData("bin/assets", "bin", "bin/assets")]
    [InlineData("Lanefall.app/Contents/Resources/assets", "Lanefall.app/Contents/MacOS", "Lanefall.app/Contents/Resources/assets")]
    [InlineData("Lanefall.app/Contents/MacOS/assets", "Lanefall.app/Contents/MacOS", "Lanefall.app/Contents/MacOS/assets")]
    [InlineData("elsewhere/assets", "bin", "bin/assets")]
    public void Assets_are_found_beside_the_program_or_in_its_app_bundle(string present, string programDir, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_assets, present));
        Directory.CreateDirectory(Path.Combine(_assets, programDir));

        // Both sides are made full paths, so a ".." or another separator in the result does not
        // count as a difference.
        Assert.Equal(Path.GetFullPath(Path.Combine(_assets, expected)),
            Path.GetFullPath(Resources.AssetRootFor(Path.Combine(_assets, programDir))));
    }

    private void Write(string path, string json)
    {
        // The extension is added here because LoadAsset is asked for the path without it.
        var file = Path.Combine(_assets, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public enum AssetKind { Easy, Hard }

    public sealed record LevelAsset(int Level, string Name, int[] Lanes, AssetKind Kind);
}
