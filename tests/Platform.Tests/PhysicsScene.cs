using System.Numerics;

namespace Lanefall.Platform.Tests;

/// <summary>A world with helpers to place boxes and a log of the contacts they hear, one line per call.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 1f / 60f;

    public World World { get; } = new();
    public PhysicsWorld Physics => World.Physics;
    public List<string> Events { get; } = [];

    /// <summary>A box of <paramref name="size"/> (1 by default) with a recorder; with a frozen rigid body if asked.</summary>
    public SceneObject Box(
        string name, Vector3 position, Vector3? size = null, bool body = false, int layer = 0,
        SceneObject? parent = null, bool trigger = false)
    {
        var obj = new SceneObject(World, name) { Layer = layer };
        if (parent is not null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.Position = position;
        if (body) obj.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeAll });
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        obj.AddComponent(new ContactRecorder(Events));
        return obj;
    }

    /// <summary>Runs one frame and returns the contact calls it made, sorted so that the order of pairs does not matter.</summary>
    public List<string> Step()
    {
        Events.Clear();
        World.Tick(Dt);
        var calls = Events.ToList();
        calls.Sort(StringComparer.Ordinal);
        return calls;
    }
}

/// <summary>Writes "receiver phase other" for every contact call.</summary>
internal sealed class ContactRecorder(List<string> events) : Component
{
    public Action<string, SceneObject>? OnCall { get; set; }
    /// <summary>What the last collision call showed, copied during the call (the instance itself is reused).</summary>
    public (BoxCollider Collider, SceneObject Other, Transform Transform, Rigidbody? Rigidbody, Vector3 Point)? LastCollision { get; private set; }

    private void Note(string phase, SceneObject other)
    {
        events.Add($"{Name} {phase} {other.Name}");
        OnCall?.Invoke(phase, other);
    }

    private void Note(string phase, Collision c)
    {
        LastCollision = (c.Collider, c.GameObject, c.Transform, c.Rigidbody, c.Point);
        Note(phase, c.GameObject);
    }

    protected override void OnCollisionEnter(Collision collision) => Note("enter", collision);
    protected override void OnCollisionStay(Collision collision) => Note("stay", collision);
    protected override void OnCollisionExit(Collision collision) => Note("exit", collision);
    protected override void OnTriggerEnter(BoxCollider other) => Note("trigger-enter", other.GameObject);
    protected override void OnTriggerStay(BoxCollider other) => Note("trigger-stay", other.GameObject);
    protected override void OnTriggerExit(BoxCollider other) => Note("trigger-exit", other.GameObject);
}
