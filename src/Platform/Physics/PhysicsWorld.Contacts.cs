namespace Lanefall.Platform;

// The contact set: this step's touching pairs, sorted by slot pair and merged with the last step's.
public sealed partial class PhysicsWorld
{
    private void FindContacts()
    {
        var margin = MathF.Max(0f, ContactOffset);
        _broadPhase.FindPairs(_layerMatrix, margin);
        var pairs = _broadPhase.Pairs;
        _foundCount = 0;
        if (_found.Length < pairs.Length / 2) _found = new Contact[Math.Max(pairs.Length / 2, _found.Length * 2)];
        // Pairs are counted by their first slot as they are found, for the sort; the counts are all zero between steps.
        if (_slotStarts.Length < _slotCount + 1) _slotStarts = new int[_colliders.Length + 1];
        var starts = _slotStarts;
        var low = int.MaxValue;
        var high = -1;
        try
        {
            for (var p = 0; p < pairs.Length; p += 2)
            {
                var sa = pairs[p];
                var sb = pairs[p + 1];
                if (sa > sb) (sa, sb) = (sb, sa);
                var kinds = _kind[sa] | (_kind[sb] << 2);
                // Both unturned: the broad phase's test of their bounds was the whole test.
                if ((kinds & (AxisAlignedKind | AxisAlignedKind << 2)) != (AxisAlignedKind | AxisAlignedKind << 2) &&
                    !BoxShape.Overlaps(ShapeOf(sa), ShapeOf(sb), margin)) continue;
                var trigger = (kinds & (TriggerKind | TriggerKind << 2)) != 0;
                _found[_foundCount++] = new Contact { A = sa, B = sb, Trigger = trigger };
                starts[sa + 1]++;
                low = Math.Min(low, sa);
                high = Math.Max(high, sa);
            }
            SortFound(low, high);
        }
        finally
        {
            if (high >= 0) starts.AsSpan(low, high - low + 2).Clear();
        }
        MergeFound();
    }

    /// <summary>
    /// Sorts this step's pairs by their first slot, counted between <paramref name="low"/> and <paramref name="high"/>
    /// as they were found, then by the second within each slot.
    /// </summary>
    private void SortFound(int low, int high)
    {
        if (_sorted.Length < _foundCount) _sorted = new Contact[_found.Length];
        if (_foundCount <= 64)
        {
            // A few pairs (a typical scene): sorting them by their keys beats a pass over every slot. No two pairs
            // share a key, so the order is the one any sort gives.
            if (_sortKeys.Length < _foundCount) _sortKeys = new long[_found.Length];
            for (var i = 0; i < _foundCount; i++)
            {
                _sorted[i] = _found[i];
                _sortKeys[i] = _found[i].Key;
            }
            _sortKeys.AsSpan(0, _foundCount).Sort(_sorted.AsSpan(0, _foundCount));
            return;
        }
        // Only the slots between the lowest and the highest first slot are summed: the parked boxes of a pool or a
        // formation hold slots of their own that no pair names. No pair starts at the slot below the lowest.
        var starts = _slotStarts;
        for (var s = low + 1; s <= high + 1; s++) starts[s] += starts[s - 1];
        for (var i = 0; i < _foundCount; i++) _sorted[starts[_found[i].A]++] = _found[i];
        // Each slot's run is in place; within runs the pairs lie as found. An insertion sort by the whole key moves
        // them only within their runs, and reads the pairs rather than every slot of the range.
        for (var i = 1; i < _foundCount; i++)
        {
            var item = _sorted[i];
            var key = item.Key;
            if (_sorted[i - 1].Key <= key) continue;
            var j = i - 1;
            while (j >= 0 && _sorted[j].Key > key)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
    }

    /// <summary>
    /// Pairs only in the last step's list have ended, pairs only in this step's have begun, pairs in both continue
    /// (keeping the kind, trigger or not, they began with).
    /// </summary>
    private void MergeFound()
    {
        if (_merged.Length < _foundCount) _merged = new Contact[Math.Max(_foundCount, _merged.Length * 2)];
        int i = 0, j = 0, n = 0;
        _begunCount = 0;
        while (i < _contactCount || j < _foundCount)
        {
            if (i < _contactCount && _contacts[i].Dropped)
            {
                i++;
                continue;
            }
            var order = i >= _contactCount ? 1 : j >= _foundCount ? -1 : _contacts[i].Key.CompareTo(_sorted[j].Key);
            if (order < 0)
            {
                if (_endCount == _ends.Length) Array.Resize(ref _ends, _ends.Length * 2);
                _ends[_endCount++] = _contacts[i++];
                continue;
            }
            ref var next = ref _merged[n++];
            next = _sorted[j++];
            next.New = order > 0;
            if (next.New)
            {
                if (_begunCount == _begun.Length) Array.Resize(ref _begun, _begun.Length * 2);
                _begun[_begunCount++] = n - 1;
            }
            if (order == 0) next.Trigger = _contacts[i++].Trigger;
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

        public readonly long Key => ((long)A << 32) | (uint)B;
    }
}
