namespace Lanefall.Platform.Tests;

/// <summary>Writes "label.Step" to a shared list for every lifecycle step it receives.</summary>
internal sealed class Probe(List<string> log, string label) : Component
{
    public string Label { get; } = label;

    /// <summary>Extra work for a step, run after the step is logged.</summary>
    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnLateUpdate { get; set; }

    private void Note(string step) => log.Add($"{Label}.{step}");

    protected override void Awake() { Note(nameof(Awake)); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note(nameof(OnEnable));
    protected override void Start() { Note(nameof(Start)); OnStart?.Invoke(this); }
    protected override void Update() { Note(nameof(Update)); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() { Note(nameof(LateUpdate)); OnLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Note(nameof(OnDisable));
    protected override void OnDestroy() => Note(nameof(OnDestroy));
}

/// <summary>A component that does nothing; something to look up.</summary>
internal sealed class Marker : Component;

/// <summary>Another kind of component to look up.</summary>
internal sealed class OtherMarker : Component;

internal static class SceneBuilding
{
    /// <summary>
    /// The child joins its parent's world, and its local position is kept, so a parent at x = 5
    /// carries it to x = 5.
    /// </summary>
    public static SceneObject Child(this SceneObject parent, string name)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// Without a label the object's current name is used; two probes on one object need labels to
    /// be told apart.
    /// </summary>
    public static Probe Probe(this SceneObject o, List<string> log, string? label = null) =>
        o.AddComponent(new Probe(log, label ?? o.Name));

    /// <summary>
    /// Three frames at the default step advance 0.3 s; zero frames do nothing.
    /// </summary>
    public static void Ticks(this World world, int frames, float dt = 0.1f)
    {
        for (var i = 0; i < frames; i++) world.Tick(dt);
    }
}
