using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A contact as its receiver sees it: the other collider's object and transform.
/// </summary>
/// <remarks>
/// As in common engines, the physics step hands the same instance to every contact call it makes and refills it
/// before each one, so that contacts cost no allocation: read what you need during the call, and keep
/// <see cref="GameObject"/> or <see cref="Other"/> rather than the collision itself.
/// </remarks>
public sealed class Collision(BoxCollider collider, BoxCollider other, Vector3 point)
{
    /// <summary>The receiver's own collider.</summary>
    public BoxCollider Collider { get; private set; } = collider;

    /// <summary>The collider touched.</summary>
    public BoxCollider Other { get; private set; } = other;

    /// <summary>The other collider's object.</summary>
    public SceneObject GameObject => _otherObject ?? Other.GameObject;
    public Transform Transform => Other.Transform;
    public Rigidbody? Rigidbody => Other.AttachedRigidbody;

    // Handed over by the step, which has it at hand, so that reading it does not have to reach the other collider.
    private SceneObject? _otherObject;
    private Vector3 _point = point;
    private PhysicsWorld? _physics;
    private int _slot;
    private int _otherSlot;

    /// <summary>A point on the contact (the centre of the boxes' overlap), worked out only when asked for.</summary>
    public Vector3 Point => _physics?.ContactPoint(_slot, _otherSlot) ?? _point;

    internal void Set(BoxCollider collider, BoxCollider other, SceneObject otherObject, PhysicsWorld physics, int slot, int otherSlot)
    {
        Collider = collider;
        Other = other;
        _otherObject = otherObject;
        _physics = physics;
        _slot = slot;
        _otherSlot = otherSlot;
    }
}
