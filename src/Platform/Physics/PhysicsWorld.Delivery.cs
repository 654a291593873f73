namespace Lanefall.Platform;

// Delivery: each contact goes to the listening components of both colliders' objects.
public sealed partial class PhysicsWorld
{
    private void Deliver()
    {
        for (var i = 0; i < _endCount; i++) Send(_ends[i], ContactPhase.End);
        for (var i = 0; i < _begunCount; i++)
        {
            ref var k = ref _contacts[_begun[i]];
            if (!TakesPart(k.A) || !TakesPart(k.B))
            {
                // Never begun, so it will never end either; if the boxes still touch later, it begins then.
                k.Dropped = true;
                _liveContacts--;
                continue;
            }
            Send(k, ContactPhase.Begin);
        }
        // Few components listen for a contact going on, so most continuing contacts have no one to call: those
        // are passed over without a call. (Fetching listeners a few contacts ahead cost more than it saved.)
        for (var i = 0; i < _contactCount; i++)
        {
            ref readonly var k = ref _contacts[i];
            if (k.New) continue;
            // A side switched off during this delivery ends its contacts at the next step.
            if (!TakesPart(k.A) || !TakesPart(k.B)) continue;
            if (k.Trigger)
            {
                Send(k, ContactPhase.Continue);
                continue;
            }
            // Collisions going on are nearly all of a crowded board's calls: the common case has a way of its own.
            var (a, b) = (k.A, k.B);
            if (MayHear(a, ContactListeners.CollisionStay)) SendStay(a, b);
            if (MayHear(b, ContactListeners.CollisionStay)) SendStay(b, a);
        }
    }

    // SendTo for a collision going on, heard by one component of the object's (the usual case), called directly.
    private void SendStay(int receiverSlot, int otherSlot)
    {
        ref var st = ref _hearing[receiverSlot];
        if (st.ListenersStale || st.ListenerCount != 1)
        {
            SendTo(receiverSlot, otherSlot, trigger: false, ContactPhase.Continue);
            return;
        }
        var component = st.FirstListener!;
        if ((st.FirstMask & ContactListeners.CollisionStay) == 0) return;
        if (!TakesPart(receiverSlot) && !st.Object!.ActiveInHierarchy) return;
        if (component.IsDestroyed || !component.Awoken) return;
        var collision = _collision ??= new Collision(this);
        collision.Set(receiverSlot, otherSlot);
        if (_world.ThrowOnException)
        {
            component.OnCollisionStay(collision);
            return;
        }
        try
        {
            component.OnCollisionStay(collision);
        }
        catch (Exception e)
        {
            _world.LogException(e);
        }
    }

    // Whether a slot's object may have a listener for the phase: a stale cache is looked up when the call is made.
    private bool MayHear(int slot, int bit) => (_ears[slot] & (bit | EarsStale)) != 0;

    // A side that hears nothing of the phase is not called at all. The second side is asked after the first one's
    // handlers have run, which may have given it a listener.
    private void Send(in Contact k, ContactPhase phase)
    {
        var bit = PhaseBit(k.Trigger, phase);
        if (MayHear(k.A, bit)) SendTo(k.A, k.B, k.Trigger, phase);
        if (MayHear(k.B, bit)) SendTo(k.B, k.A, k.Trigger, phase);
    }

    private void SendTo(int receiverSlot, int otherSlot, bool trigger, ContactPhase phase)
    {
        ref var st = ref _hearing[receiverSlot];
        var obj = st.Object!;
        if (st.ListenersStale)
        {
            FindListeners(ref st, obj);
            NoteEars(receiverSlot);
        }
        var bit = PhaseBit(trigger, phase);
        if ((st.ListenerMask & bit) == 0) return;
        // A trigger call is handed the other collider, a collision call only the slots: the collider, somewhere on the
        // heap, is fetched only when asked for.
        var other = trigger ? _colliders[otherSlot] : null;
        // Handlers may attach components; the cache is refreshed at the next call, this one goes on with its copy.
        // The first listener is kept in the slot itself: most objects have only one.
        var first = st.FirstListener;
        var firstMask = st.FirstMask;
        var more = st.Listeners;
        var count = st.ListenerCount;
        for (var i = 0; i < count; i++)
        {
            var (component, mask) = i == 0 ? new Listener(first!, firstMask) : more![i - 1];
            if ((mask & bit) == 0) continue;
            // Checked before every call: a handler may deactivate or destroy the receiver, and then the rest of
            // its components hear nothing. A collider still switched on vouches for its object (the slot is read
            // afresh: a handler may have added colliders, and the slots with them).
            if (!TakesPart(receiverSlot) && !obj.ActiveInHierarchy) return;
            if (component.IsDestroyed || !component.Awoken) continue;
            Invoke(component, receiverSlot, otherSlot, other, trigger, phase);
        }
    }

    // Apart from the walk over listeners, so that the walk keeps its values in registers around the guarded call.
    private void Invoke(Component component, int receiverSlot, int otherSlot, BoxCollider? other, bool trigger, ContactPhase phase)
    {
        Collision? collision = null;
        if (!trigger)
        {
            collision = _collision ??= new Collision(this);
            collision.Set(receiverSlot, otherSlot);
        }
        if (_world.ThrowOnException)
        {
            Call(component, other, collision, trigger, phase);
            return;
        }
        try
        {
            Call(component, other, collision, trigger, phase);
        }
        catch (Exception e)
        {
            _world.LogException(e);
        }
    }

    // A contact's slots keep their colliders until the step that ends its contacts is over.
    internal BoxCollider ColliderIn(int slot) => _colliders[slot]!;

    internal SceneObject ObjectIn(int slot) => _hearing[slot].Object!;

    private static int PhaseBit(bool trigger, ContactPhase phase) => (trigger, phase) switch
    {
        (false, ContactPhase.Begin) => ContactListeners.CollisionEnter,
        (false, ContactPhase.Continue) => ContactListeners.CollisionStay,
        (false, _) => ContactListeners.CollisionExit,
        (true, ContactPhase.Begin) => ContactListeners.TriggerEnter,
        (true, ContactPhase.Continue) => ContactListeners.TriggerStay,
        (true, _) => ContactListeners.TriggerExit,
    };

    /// <summary>Caches the components of a collider's object that define contact methods, in component order.</summary>
    private static void FindListeners(ref Hearing st, SceneObject obj)
    {
        var components = obj.Components;
        st.ListenersStale = false;
        st.FirstListener = null;
        st.FirstMask = 0;
        var more = st.Listeners;
        var count = 0;
        var all = 0;
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            var mask = ContactListeners.MaskOf(c);
            if (mask == 0) continue;
            if (count == 0)
            {
                st.FirstListener = c;
                st.FirstMask = mask;
            }
            else
            {
                more ??= new Listener[2];
                if (count - 1 == more.Length) Array.Resize(ref more, more.Length * 2);
                more[count - 1] = new Listener(c, mask);
            }
            count++;
            all |= mask;
        }
        var used = Math.Max(0, count - 1);
        if (more is not null && used < more.Length) Array.Clear(more, used, more.Length - used);
        st.Listeners = more;
        st.ListenerCount = count;
        st.ListenerMask = all;
    }

    private static void Call(Component component, BoxCollider? other, Collision? collision, bool trigger, ContactPhase phase)
    {
        if (trigger)
        {
            switch (phase)
            {
                case ContactPhase.Begin: component.OnTriggerEnter(other!); break;
                case ContactPhase.Continue: component.OnTriggerStay(other!); break;
                default: component.OnTriggerExit(other!); break;
            }
            return;
        }
        switch (phase)
        {
            case ContactPhase.Begin: component.OnCollisionEnter(collision!); break;
            case ContactPhase.Continue: component.OnCollisionStay(collision!); break;
            default: component.OnCollisionExit(collision!); break;
        }
    }

    private enum ContactPhase
    {
        Begin,
        Continue,
        End,
    }

    /// <summary>
    /// Whether a collider takes part and who hears its contacts: all that delivering a contact reads of its slot,
    /// apart from the geometry, so that the calls of a step touch one small entry a side.
    /// </summary>
    private struct Hearing
    {
        public SceneObject? Object;
        public Component? FirstListener;

        /// <summary>Listeners after the first.</summary>
        public Listener[]? Listeners;
        public int FirstMask;
        public int ListenerCount;
        public int ListenerMask;
        public bool ListenersStale;

        /// <summary>The slot holds a collider (a freed slot does not).</summary>
        public bool Taken;

        // Copies of the collider's running flag (enabled, awake, on an active object), kept by notification.
        public bool On;
        public bool Retired;

        public readonly bool TakesPart => Taken && On && !Retired;
    }

    private readonly record struct Listener(Component Component, int Mask);
}
