using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A contact as its receiver sees it: the other collider's object and transform. One instance serves a contact
/// from its begin to its end (its point is refreshed each step), so steady contacts cost no allocation.
/// </summary>
public sealed class Collision(BoxCollider collider, BoxCollider other, Vector3 point)
{
    /// <summary>The receiver's own collider.</summary>
    public BoxCollider Collider { get; } = collider;

    /// <summary>The collider touched.</summary>
    public BoxCollider Other { get; } = other;

    public SceneObject GameObject => Other.GameObject;
    public Transform Transform => Other.Transform;
    public Rigidbody? Rigidbody => Other.AttachedRigidbody;

    /// <summary>A point on the contact (the centre of the boxes' overlap).</summary>
    public Vector3 Point { get; internal set; } = point;
}
