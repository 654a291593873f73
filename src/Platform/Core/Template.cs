namespace Lanefall.Platform;

/// <summary>A template object: a named recipe registered under a resource path of a world.</summary>
public sealed class Template(World world, string path, Func<World, SceneObject> build)
{
    /// <summary>The world whose resources hold the template, and where its clones are made.</summary>
    public World World { get; } = world;

    public string Path { get; } = path;

    /// <summary>The last segment of the path, which clones carry with "(Clone)".</summary>
    public string Name { get; } = path[(path.LastIndexOf('/') + 1)..];

    public Func<World, SceneObject> Build { get; } = build;

    /// <summary>The name every clone gets, made once rather than at every clone.</summary>
    internal string CloneName => field ??= Name + "(Clone)";
}
