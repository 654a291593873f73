using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily after any change up the chain.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects of a tree are leaves.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _dirty = true;
    // Children whose world values are up to date: marking stops looking once it has found them all.
    private int _cleanChildren;
    private int _version;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => GameObject = owner;

    // Set by physics while the object has colliders (null otherwise), so that a move reaches their slots without
    // going through the object: the slot itself when there is one collider, else -1.
    internal PhysicsWorld? Physics;
    internal int ColliderSlot = -1;

    public SceneObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => Children[index];

    /// <summary>Makes room for <paramref name="capacity"/> children at once, for builders that know how many they add.</summary>
    public void EnsureChildCapacity(int capacity) => (_children ??= new List<Transform>(capacity)).EnsureCapacity(capacity);

    /// <summary>Changes on every change of this transform or an ancestor; renderers and physics use it to skip work.</summary>
    /// <remarks>Reading it brings the world values up to date, so the next change is seen again (see <see cref="MarkDirty"/>).</remarks>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    // Setting the value a transform already has (to the bit) changes nothing below it, so it marks nothing stale:
    // a unit standing still sets its parts where they are every frame, and physics then measures none of them again.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (PortableMath.SameBits(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = PortableMath.Normalize(value);
            if (PortableMath.SameBits(q, _localRotation)) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (PortableMath.SameBits(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set => LocalRotation = Parent is null ? value : PortableMath.Multiply(Parent.Unturn(), value);
    }

    /// <summary>
    /// <see cref="Position"/> to the bit, worked out from the parent without bringing this transform up to date: for
    /// a transform read once a frame under a parent that moves every frame, which is then not marked stale again at
    /// each move.
    /// </summary>
    public Vector3 PositionFromParent => Parent is { } parent ? parent.TransformPoint(_localPosition) : Position;

    /// <summary>
    /// <see cref="Rotation"/>'s setter, keeping the turn relative to the parent that it works out in
    /// <paramref name="kept"/> while the parent's turn and <paramref name="world"/> hold to the bit: for a turn set
    /// every frame that seldom changes.
    /// </summary>
    public void SetRotation(Quaternion world, ref KeptTurn kept)
    {
        var parent = Parent;
        if (parent is null)
        {
            Rotation = world;
            return;
        }
        var p = parent.Rotation;
        if (!kept.Made || !PortableMath.SameBits(p, kept.Parent) || !PortableMath.SameBits(world, kept.World))
        {
            kept.Parent = p;
            kept.World = world;
            kept.Local = PortableMath.Multiply(parent.Unturn(), world);
            kept.Normalized = PortableMath.Normalize(kept.Local);
            kept.Made = true;
        }
        // The local setter's own test, made on the normalised turn kept.
        if (!PortableMath.SameBits(_localRotation, kept.Normalized)) LocalRotation = kept.Local;
    }

    /// <summary>Scale in world space, ignoring shear from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => PortableMath.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Right => PortableMath.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => PortableMath.Rotate(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    /// <summary>The world values and the version at once, brought up to date once: what measuring a box reads.</summary>
    internal void ReadWorld(out int version, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Refresh();
        version = _version;
        position = _position;
        rotation = _rotation;
        scale = _lossyScale;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _position + PortableMath.Rotate(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = PortableMath.Rotate(world - _position, Unturn());
        return new Vector3(SafeDiv(p.X, _lossyScale.X), SafeDiv(p.Y, _lossyScale.Y), SafeDiv(p.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => PortableMath.Rotate(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => PortableMath.Rotate(world, Unturn());

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the forward axis towards <paramref name="target"/>, keeping world up.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (PortableMath.LengthSquared(dir) < 1e-12f) return;
        Rotation = MathUtil.LookRotation(PortableMath.Normalize(dir));
    }

    /// <summary>Re-parents; by default the world position, rotation and scale stay as they are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        // Up to date here (its world values were just read), so counted as such by its parent.
        if (Parent is null) GameObject.World.RemoveRoot(GameObject);
        else
        {
            Parent._children!.Remove(this);
            if (!_dirty) Parent._cleanChildren--;
        }
        Parent = parent;
        GameObject.NoteStructureChanged();
        if (parent is null) GameObject.World.AddRoot(GameObject);
        else
        {
            (parent._children ??= []).Add(this);
            if (!_dirty) parent._cleanChildren++;
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : PortableMath.Multiply(parent.Unturn(), rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        // Which rigid body a collider belongs to may have changed.
        GameObject.World.Physics.NoteHierarchyChanged(this);
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex() => Parent?._children!.IndexOf(this) ?? GameObject.World.RootIndexOf(GameObject);

    /// <summary>Moves this transform to the end of its parent's children (drawn and hit last, so on top).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children!.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) return;
        Parent._children!.Remove(this);
        Parent._children.Insert(0, this);
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.Children)
                if (c.GameObject.IsAlive() && c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null)
        {
            Parent._children!.Remove(this);
            if (!_dirty) Parent._cleanChildren--;
        }
        else GameObject.World.RemoveRoot(GameObject);
        Parent = null;
        GameObject.NoteStructureChanged();
    }

    // A transform is only ever up to date when its parent is (Refresh goes up first), so a stale one has only
    // stale descendants: marking stops there, and moving a parent many times between two reads costs one walk.
    private void MarkDirty()
    {
        if (_dirty) return;
        if (Parent is not null) Parent._cleanChildren--;
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        _dirty = true;
        _version++;
        Physics?.NoteMoved(this);
        // Most children of a moved object are stale already (nothing read them since): only the counted ones are
        // looked for.
        if (_cleanChildren == 0) return;
        foreach (var child in CollectionsMarshal.AsSpan(_children))
        {
            if (child._dirty) continue;
            child.MarkSubtreeDirty();
            if (--_cleanChildren == 0) return;
        }
    }

    // The check stays in the caller, so reading an up-to-date transform costs no call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty) Recompute();
    }

    private void Recompute()
    {
        var parent = Parent;
        if (parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            parent.Refresh();
            // The parent's TransformPoint, Rotation and LossyScale, read once it is up to date.
            _position = parent._position + PortableMath.Rotate(_localPosition * parent._lossyScale, parent._rotation);
            _rotation = PortableMath.Multiply(parent._rotation, _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
            parent._cleanChildren++;
        }
        _dirty = false;
    }

    // By exactly 1 the quotient is the value itself, so the division is skipped for the usual unscaled parent.
    private static float SafeDiv(float a, float b) => b == 1f ? a : MathF.Abs(b) < 1e-12f ? 0f : a / b;

    // The inverse of the world turn, kept for the very turn it was worked out from: children are placed in world
    // space every tick inside parents that seldom turn.
    private Quaternion _unturn;
    private Quaternion _unturnFor;
    private bool _unturnMade;

    private Quaternion Unturn()
    {
        Refresh();
        if (!_unturnMade || !PortableMath.SameBits(_rotation, _unturnFor))
        {
            _unturn = PortableMath.Inverse(_rotation);
            _unturnFor = _rotation;
            _unturnMade = true;
        }
        return _unturn;
    }
}
