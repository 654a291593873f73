using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanefall.Platform;

/// <summary>
/// Templates (recipes by resource path) and configuration assets (typed records read from
/// <c>assets/&lt;path&gt;.json</c>). A path that holds nothing loads nothing.
/// </summary>
public sealed class Resources
{
    public static readonly JsonSerializerOptions AssetJsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> _assets = [];

    internal Resources(World world)
    {
        _world = world;
        AssetRoot = DefaultAssetRoot();
    }

    /// <summary>Folder that holds the configuration assets; defaults to "assets" beside the program.</summary>
    public string AssetRoot { get; set; }

    /// <summary>"assets" beside the program, wherever it was started from.</summary>
    public static string DefaultAssetRoot() => AssetRootFor(AppContext.BaseDirectory);

    /// <summary>
    /// "assets" in <paramref name="programDir"/>; inside a macOS app bundle (program in Contents/MacOS) the
    /// bundle's Contents/Resources/assets, where the platform expects data.
    /// </summary>
    public static string AssetRootFor(string programDir)
    {
        var beside = Path.Combine(programDir, "assets");
        if (Directory.Exists(beside)) return beside;
        var bundled = Path.GetFullPath(Path.Combine(programDir, "..", "Resources", "assets"));
        return Directory.Exists(bundled) ? bundled : beside;
    }

    public void Register(string path, Func<World, SceneObject> build) => _templates[path] = new Template(_world, path, build);

    public bool Has(string path) => _templates.ContainsKey(path);

    /// <summary>The template under <paramref name="path"/>, or null.</summary>
    public Template? Load(string path) => _templates.GetValueOrDefault(path);

    /// <summary>Clones a template: a fresh tree named template name + "(Clone)", under <paramref name="parent"/> if given.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var obj = Build(template.Build, parent);
        obj.Name = template.CloneName;
        return obj;
    }

    /// <summary>Loads and clones in one call; null when nothing is registered under the path.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var t = Load(path);
        return t is null ? null : Instantiate(t, parent);
    }

    /// <summary>
    /// Clones a live scene object as it is now, whether a template made it or not: its children, transforms,
    /// flags and component state, named original name + "(Clone)", under <paramref name="parent"/> if given.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        ObjectDisposedException.ThrowIf(original.IsDestroyed, original);
        using var current = _world.MakeCurrent();
        return SceneCloner.Clone(_world, original, parent);
    }

    private SceneObject Build(Func<World, SceneObject> recipe, Transform? parent)
    {
        // A recipe is handed the world it builds in; the world is also current while it runs, for the Instance shims.
        using var current = _world.MakeCurrent();
        using (_world.BeginBatch())
        {
            var obj = recipe(_world);
            obj.Recipe = recipe;
            if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
            return obj;
        }
    }

    /// <summary>
    /// A configuration asset read from JSON; cached per path. Missing or unreadable files give null
    /// (the latter with a log line).
    /// </summary>
    public T? LoadAsset<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (_assets.TryGetValue(key, out var cached)) return (T?)cached;
        T? value = null;
        var file = Path.Combine(AssetRoot, path + ".json");
        if (File.Exists(file))
        {
            try
            {
                value = JsonSerializer.Deserialize<T>(File.ReadAllText(file), AssetJsonOptions);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _world.Log.Write($"Asset unreadable: {path}: {e.Message}");
            }
        }
        _assets[key] = value;
        return value;
    }

    /// <summary>Puts an asset in place without a file (tests, generated data).</summary>
    public void SetAsset<T>(string path, T? value) where T : class => _assets[(path, typeof(T))] = value;

    public void Unload(string path)
    {
        foreach (var k in _assets.Keys.Where(k => k.Item1 == path).ToList()) _assets.Remove(k);
    }
}
