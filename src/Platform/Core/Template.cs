namespace Lanefall.Platform;

/// <summary>A template object: a named recipe registered under a resource path.</summary>
public sealed class Template(string path, Func<World, SceneObject> build)
{
    public string Path { get; } = path;

    /// <summary>The last segment of the path, which clones carry with "(Clone)".</summary>
    public string Name { get; } = path[(path.LastIndexOf('/') + 1)..];

    public Func<World, SceneObject> Build { get; } = build;

    /// <summary>The name every clone gets, made once rather than at every clone.</summary>
    internal string CloneName => field ??= Name + "(Clone)";
}
