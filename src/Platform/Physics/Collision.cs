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
public sealed class Collision
{
    // A collision made by hand holds its colliders; the step's own holds only the two slots and reads the colliders
    // from them when asked, so that refilling it for every call writes no reference.
    private readonly BoxCollider? _collider;
    private readonly BoxCollider? _other;
    private readonly Vector3 _point;
    private readonly PhysicsWorld? _physics;
    private int _slot;
    private int _otherSlot;

    public Collision(BoxCollider collider, BoxCollider other, Vector3 point)
    {
        _collider = collider;
        _other = other;
        _point = point;
    }

    internal Collision(PhysicsWorld physics) => _physics = physics;

    /// <summary>The receiver's own collider.</summary>
    public BoxCollider Collider => _physics is null ? _collider! : _physics.ColliderIn(_slot);

    /// <summary>The collider touched.</summary>
    public BoxCollider Other => _physics is null ? _other! : _physics.ColliderIn(_otherSlot);

    /// <summary>The other collider's object.</summary>
    public SceneObject GameObject => _physics is null ? _other!.GameObject : _physics.ObjectIn(_otherSlot);
    public Transform Transform => Other.Transform;
    public Rigidbody? Rigidbody => Other.AttachedRigidbody;

    /// <summary>A point on the contact (the centre of the boxes' overlap), worked out only when asked for.</summary>
    public Vector3 Point => _physics?.ContactPoint(_slot, _otherSlot) ?? _point;

    internal void Set(int slot, int otherSlot)
    {
        _slot = slot;
        _otherSlot = otherSlot;
    }
}
