using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class ResourceTests : IDisposable
{
    private readonly World _world = new();
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "lanefall-assets-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(_assets);
        _world.Resources.AssetRoot = _assets;
        _world.Resources.Register("Prefabs/Cube/MainCube", () =>
        {
            var root = new SceneObject("MainCube");
            root.AddComponent<Marker>();
            root.Child("Body").Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            return root;
        });
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void Cloning_a_template_builds_a_fresh_named_tree_each_time()
    {
        var parent = new SceneObject(_world, "All_Cubes");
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
        Assert.Equal(new Vector3(5f, 1f, 0f), a.Transform.Find("Body")!.Position);
        Assert.Null(b.Transform.Parent);
    }

    [Fact]
    public void Cloning_a_clone_reruns_its_recipe()
    {
        var first = _world.Resources.Instantiate("Prefabs/Cube/MainCube")!;
        first.Transform.Find("Body")!.GameObject.Destroy();
        _world.Tick(0.1f);

        var second = _world.Resources.Instantiate(first);

        Assert.Equal("MainCube(Clone)(Clone)", second.Name);
        Assert.NotNull(second.Transform.Find("Body"));
        Assert.NotNull(second.GetComponent<Marker>());
    }

    [Fact]
    public void A_path_with_nothing_registered_loads_nothing()
    {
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
        World.Current = other;
        var clone = _world.Resources.Instantiate("Prefabs/Cube/MainCube")!;
        Assert.Same(_world, clone.World);
        Assert.Same(_world, clone.Transform.Find("Body")!.GameObject.World);
        Assert.Empty(other.Roots);
    }

    [Fact]
    public void A_configuration_asset_is_read_from_json_by_path()
    {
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
        Assert.Same(level, _world.Resources.LoadAsset<LevelAsset>("ScriptObject/LevelData/LevelData_1"));
    }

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
        if (content is not null) Assert.Contains(_world.Log.Lines, l => l.Contains("Bad/Asset", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("bin/assets", "bin", "bin/assets")]
    [InlineData("Lanefall.app/Contents/Resources/assets", "Lanefall.app/Contents/MacOS", "Lanefall.app/Contents/Resources/assets")]
    [InlineData("Lanefall.app/Contents/MacOS/assets", "Lanefall.app/Contents/MacOS", "Lanefall.app/Contents/MacOS/assets")]
    [InlineData("elsewhere/assets", "bin", "bin/assets")]
    public void Assets_are_found_beside_the_program_or_in_its_app_bundle(string present, string programDir, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_assets, present));
        Directory.CreateDirectory(Path.Combine(_assets, programDir));

        Assert.Equal(Path.GetFullPath(Path.Combine(_assets, expected)),
            Path.GetFullPath(Resources.AssetRootFor(Path.Combine(_assets, programDir))));
    }

    private void Write(string path, string json)
    {
        var file = Path.Combine(_assets, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public enum AssetKind { Easy, Hard }

    public sealed record LevelAsset(int Level, string Name, int[] Lanes, AssetKind Kind);
}
