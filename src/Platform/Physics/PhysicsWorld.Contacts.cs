using System.Runtime.CompilerServices;

namespace Lanefall.Platform;

// The contact set: this step's touching pairs, sorted by slot pair and merged with the last step's.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Finds this step's touching pairs and sets them against the last step's, which are sorted by slot pair: pairs
    /// only in the last step's list have ended, pairs only in this step's have begun, pairs in both continue (keeping
    /// the kind, trigger or not, they began with). Nearly every pair of a step touched in the last one too, so each is
    /// looked up among the last step's pairs of its first slot, and only the new ones are sorted.
    /// </summary>
    private void FindContacts()
    {
        var margin = MathF.Max(0f, ContactOffset);
        _broadPhase.FindPairs(_layerMatrix, margin);
        var pairs = _broadPhase.Pairs;
        IndexContacts();
        _freshCount = 0;
        var seen = 0;
        for (var p = 0; p < pairs.Length; p += 2)
        {
            var sa = pairs[p];
            var sb = pairs[p + 1];
            if (sa > sb) (sa, sb) = (sb, sa);
            var kinds = _kind[sa] | (_kind[sb] << 2);
            // Both unturned: the broad phase's test of their bounds was the whole test.
            if ((kinds & (AxisAlignedKind | AxisAlignedKind << 2)) != (AxisAlignedKind | AxisAlignedKind << 2) &&
                !BoxShape.Overlaps(ShapeOf(sa), ShapeOf(sb), margin)) continue;
            if (Touched(sa, sb))
            {
                seen++;
                continue;
            }
            if (_freshCount == _fresh.Length) Array.Resize(ref _fresh, _fresh.Length * 2);
            _fresh[_freshCount++] = new Contact { A = sa, B = sb, Trigger = (kinds & (TriggerKind | TriggerKind << 2)) != 0 };
        }
        SortFresh();
        Merge(seen + _freshCount);
    }

    // Where each slot's pairs begin in the last step's list (its pairs lie together there, sorted by slot pair):
    // valid for the slots stamped with this step's mark, so that nothing is cleared between steps.
    private void IndexContacts()
    {
        if (_runStart.Length < _colliders.Length)
        {
            _runStart = new int[_colliders.Length];
            _runMark = new int[_colliders.Length];
        }
        if (++_mark == int.MaxValue)
        {
            Array.Clear(_runMark);
            _mark = 1;
        }
        for (var i = 0; i < _contactCount; i++)
        {
            var a = _contacts[i].A;
            if (_runMark[a] == _mark) continue;
            _runMark[a] = _mark;
            _runStart[a] = i;
        }
    }

    // Whether the pair touched at the last step (a contact dropped before its begin did not), marking it if so.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Touched(int a, int b)
    {
        if (_runMark[a] != _mark) return false;
        for (var i = _runStart[a]; i < _contactCount && _contacts[i].A == a; i++)
        {
            ref var k = ref _contacts[i];
            if (k.B != b) continue;
            if (k.Dropped) return false;
            k.Seen = true;
            return true;
        }
        return false;
    }

    /// <summary>Sorts the pairs new this step by slot pair: a few at a step, all of them at the first.</summary>
    private void SortFresh()
    {
        if (_freshCount < 2) return;
        if (_freshKeys.Length < _freshCount) _freshKeys = new long[_fresh.Length];
        for (var i = 0; i < _freshCount; i++) _freshKeys[i] = _fresh[i].Key;
        // No two pairs share a key, so the order is the one any sort gives.
        _freshKeys.AsSpan(0, _freshCount).Sort(_fresh.AsSpan(0, _freshCount));
    }

    /// <summary>
    /// The last step's pairs seen again, in their order, with the new ones merged in; those not seen again have ended.
    /// </summary>
    private void Merge(int count)
    {
        if (_merged.Length < count) _merged = new Contact[Math.Max(count, _merged.Length * 2)];
        int i = 0, j = 0, n = 0;
        _begunCount = 0;
        while (i < _contactCount || j < _freshCount)
        {
            if (i < _contactCount && _contacts[i].Dropped)
            {
                i++;
                continue;
            }
            if (j >= _freshCount || (i < _contactCount && _contacts[i].Key < _fresh[j].Key))
            {
                ref var old = ref _contacts[i++];
                if (!old.Seen)
                {
                    if (_endCount == _ends.Length) Array.Resize(ref _ends, _ends.Length * 2);
                    _ends[_endCount++] = old;
                    continue;
                }
                ref var kept = ref _merged[n++];
                kept = old;
                kept.Seen = false;
                kept.New = false;
                continue;
            }
            ref var next = ref _merged[n++];
            next = _fresh[j++];
            next.New = true;
            if (_begunCount == _begun.Length) Array.Resize(ref _begun, _begun.Length * 2);
            _begun[_begunCount++] = n - 1;
        }
        (_contacts, _merged) = (_merged, _contacts);
        _contactCount = n;
        _liveContacts = n;
    }

    private struct Contact
    {
        public int A;
        public int B;
        public bool Trigger;
        public bool New;
        public bool Dropped;

        /// <summary>Found again at this step (set while the step's pairs are looked up, cleared by the merge).</summary>
        public bool Seen;

        public readonly long Key => ((long)A << 32) | (uint)B;
    }
}
