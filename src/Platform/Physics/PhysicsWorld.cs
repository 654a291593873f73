using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Box physics of a world: bodies move, overlaps become contact begin / continue / end, rays find the nearest box.
/// </summary>
/// <remarks>
/// <para>Each step moves the bodies whose constraints are free, then compares the overlaps of the colliders that
/// take part (enabled, on an active object) with those of the last step. A pair makes contact only if at least one
/// side has a rigid body on its object or an ancestor, the two do not belong to the same body, and the layer matrix
/// lets their layers meet. Overlaps are not resolved: bodies go where the game or their velocity puts them.</para>
/// <para>Contacts go to the components of each collider's own object, ends first, then begins, then continues, so a
/// handler that reacts to an end sees the begins and continues of the same step after it. Only components that
/// override a contact method are called; disabled components are called too (as in common engines); inactive
/// objects receive nothing.</para>
/// <para>A collider that stops taking part while touching (disabled, its object deactivated or destroyed) ends its
/// contacts at the next step: the other side gets the end, and so does the collider's own object while it is still
/// active (a disabled collider on an active object). An inactive or destroyed object gets no call. No contact is
/// ever left open, and no end is sent for a contact whose begin was not delivered. If a handler switches off a
/// collider whose begin is still queued in the same step, that begin is dropped.</para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    public const int AllLayers = ~0;
    private const int NoBody = -1;

    // All the state is declared here, in one block: the slot store, the bodies, the contact set and delivery each
    // have a file of their own (PhysicsWorld.*.cs) and share it without a reference between them.
    private readonly World _world;
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly BroadPhase _broadPhase = new();

    // Colliders live in slots. A removed collider's slot is freed only after the step that ended its contacts.
    // What every step reads is kept apart from the full box, which only turned boxes need.
    private BoxCollider?[] _colliders = new BoxCollider?[64];
    private SlotState[] _slots = new SlotState[64];
    private Hearing[] _hearing = new Hearing[64];
    // Whether a slot takes part, and which contact phases its object may hear: one byte a slot, mirrored from its
    // hearing entry, so that passing over the contacts of a step reads no larger entry.
    private byte[] _ears = new byte[64];
    // Whether the box is turned and whether it is a trigger: one byte a slot for the pair tests.
    private byte[] _kind = new byte[64];
    private BoxShape[] _shapes = new BoxShape[64];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _retiredSlots = [];
    private int[] _moved = new int[64];
    // Whether a slot is on that list: marked as transforms go stale, far more often than the slot's entry is read.
    private bool[] _movedMark = new bool[64];
    private int _movedCount;

    // Slots whose part in the search may have changed (switched on or off, layer, body, removed): the next step or
    // ray cast looks at just these, never at every slot.
    private int[] _dirty = new int[64];
    private int _dirtyCount;
    private bool _allDirty;

    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Transform> _bodyTransforms = [];
    // Bodies that may move (running, constraints free): nearly always none or a few falling units, so a step need
    // not visit every body. Walked in the order of the full list, which a removal may change.
    private readonly List<Rigidbody> _freeBodies = [];
    private bool _freeOrderStale;
    private int _nextBodyId;

    // Contacts of the last step, sorted by slot pair; this step's pairs are sorted the same way and merged in.
    private Contact[] _contacts = new Contact[64];
    private Contact[] _merged = new Contact[64];
    private int _contactCount;
    private int _liveContacts;
    // This step's pairs that did not touch at the last step, and where each slot's pairs begin in the last list.
    private Contact[] _fresh = new Contact[64];
    private long[] _freshKeys = new long[64];
    private int _freshCount;
    private int[] _runStart = new int[64];
    private int[] _runMark = new int[64];
    private int _mark;
    private Contact[] _ends = new Contact[32];
    // Where this step's new contacts lie in the merged list: a step begins a few, among hundreds going on.
    private int[] _begun = new int[32];
    private int _begunCount;
    private int _endCount;
    private Collision? _collision;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Boxes closer than this count as touching.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Whether ray casts hit trigger volumes (they do by default, as in common engines).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Registered colliders, taking part or not.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pairs touching as of the last step.</summary>
    public int ContactCount => _liveContacts;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        _allDirty = true;
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer) => ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));

    internal void Step(float dt)
    {
        var retiredBefore = _retiredSlots.Count;
        try
        {
            MoveBodies(dt);
            Sync();
            FindContacts();
            Deliver();
        }
        finally
        {
            FreeRetiredSlots(retiredBefore);
            _endCount = 0;
        }
    }

    /// <summary>
    /// The pair search of a step alone, delivering nothing: the broad phase timed apart from moving bodies and calling
    /// listeners. Run between steps with nothing moved, it finds what the last step found and changes no contact.
    /// </summary>
    internal void SearchPairs()
    {
        try
        {
            Sync();
            FindContacts();
        }
        finally
        {
            _endCount = 0;
        }
    }
}
