using System.Numerics;

namespace Lanefall.Platform;

public enum ForceMode
{
    Force,
    Acceleration,
    Impulse,
    VelocityChange,
}

/// <summary>Which motions the body keeps: all of them, or none (the body stays where the game puts it).</summary>
public enum RigidbodyConstraints
{
    None,
    FreezeAll,
}

/// <summary>A rigid body: moves under velocity and gravity while its constraints are free.</summary>
public sealed class Rigidbody : Component
{
    public RigidbodyConstraints Constraints
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (PhysicsIndex >= 0) World.Physics.NoteFree(this);
        }
    } = RigidbodyConstraints.None;
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }

    public bool IsFrozen => Constraints == RigidbodyConstraints.FreezeAll;

    /// <summary>Identity of the body among its world's bodies (colliders of one body never meet); -1 until known.</summary>
    internal int PhysicsId { get; set; } = -1;

    /// <summary>Position in the world's list of moving bodies, or -1.</summary>
    internal int PhysicsIndex { get; set; } = -1;

    /// <summary>Position in the world's list of bodies that may move (running, constraints free), or -1.</summary>
    [field: NotHashed]
    internal int FreeIndex { get; set; } = -1;

    /// <summary>VelocityChange adds to the velocity at once, ignoring mass; the other modes are scaled as usual.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var dt = World.Time.DeltaTime > 0 ? World.Time.DeltaTime : 1f / 60f;
        Velocity += mode switch
        {
            ForceMode.VelocityChange => force,
            ForceMode.Impulse => force / MathF.Max(Mass, 1e-6f),
            ForceMode.Acceleration => force * dt,
            _ => force * dt / MathF.Max(Mass, 1e-6f),
        };
    }

    protected internal override void Awake() => World.Physics.Add(this);

    private protected override void OnRunningChanged()
    {
        if (PhysicsIndex >= 0) World.Physics.NoteFree(this);
    }

    protected internal override void OnDestroy() => World.Physics.Remove(this);
}
