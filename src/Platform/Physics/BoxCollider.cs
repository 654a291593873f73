using System.Numerics;

namespace Lanefall.Platform;

/// <summary>A box collider in its object's local space. Takes part in physics while enabled on an active object.</summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private bool _isTrigger;

    /// <summary>Trigger volumes report OnTrigger* instead of contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (PhysicsSlot >= 0) World.Physics.NoteTrigger(PhysicsSlot, value);
        }
    }

    /// <summary>The box in world space (axis aligned around the rotated box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            var center = t.TransformPoint(Center);
            var half = Size * 0.5f * Vector3.Abs(t.LossyScale);
            var m = PortableMath.RotationMatrix(t.Rotation);
            // Extents of a rotated box: sum of absolute rotated axes.
            var ex = MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z;
            var ey = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
            var ez = MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
            return new Bounds(center, new Vector3(ex, ey, ez));
        }
    }

    /// <summary>The rigid body on this object or an ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    private void ShapeChanged()
    {
        if (PhysicsSlot >= 0) World.Physics.NoteShape(PhysicsSlot, _center, _size);
    }

    /// <summary>This collider's place in its world's physics, or -1 while it is not registered.</summary>
    internal int PhysicsSlot { get; set; } = -1;

    protected internal override void Awake() => World.Physics.Add(this);

    private protected override void OnRunningChanged()
    {
        if (PhysicsSlot >= 0) World.Physics.NoteRunning(PhysicsSlot, EnabledCalled);
    }

    protected internal override void OnDestroy() => World.Physics.Remove(this);
}
