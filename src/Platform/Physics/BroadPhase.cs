using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Sweep and prune over the boxes that take part (colliders switched on), kept sorted by their lower edge along one
/// axis (the one the boxes spread along most). Boxes switched off (a pool's, parked) are not in the order at all, so
/// no pass looks at them. Boxes move little between steps, so an insertion sort keeps the order in about one pass,
/// and a sweep compares each box only with those whose span along the axis overlaps its own. The order is read
/// front to back, so the cost per box stays flat however many there are; nothing is allocated once warmed up. Ray
/// casts use the same order to look only at the boxes whose span meets the ray's.
/// </summary>
internal sealed class BroadPhase
{
    private const int NoBody = -1;
    private const int LayerBits = 31;
    private const int PairsBit = 1 << 5;
    private const int LargeBit = 1 << 6;

    // A box longer than this many typical boxes along the axis is kept aside for ray casts (a ground plane), so
    // that it does not widen every ray's window.
    private const float LargeFactor = 8f;

    // By slot: the box, and where it stands in the order (0: not in it).
    private Box[] _boxes = new Box[256];

    // In order along the axis, side by side: what the sort, the sweep and ray windows read (16 bytes), and whose box
    // it is and how it pairs, read only for boxes that pass the first tests.
    private SweepKey[] _keys = new SweepKey[256];
    private Member[] _members = new Member[256];
    private int _count;
    private int _dead;
    private int[] _large = new int[8];
    private int _largeCount;
    private int[] _pairs = new int[512];
    private int _pairCount;
    private int _axis = 2;
    private float _maxExtent;
    private bool _unsorted;
    private bool _extentsStale = true;
    private int _countAtAxisChoice;

    private struct Box
    {
        public Vector3 Min;
        public Vector3 Max;
        public int At;
    }

    private struct SweepKey
    {
        public float Lo;
        public float Hi;
        public float MinX;
        public float MaxX;
    }

    private struct Member
    {
        public int Slot;
        public int Body;

        /// <summary>The layer, and whether the box pairs and is kept aside for rays.</summary>
        public int Tag;
    }

    public int Count => _count - _dead;

    /// <summary>Slot pairs found by the last <see cref="FindPairs"/>, two ints per pair.</summary>
    public ReadOnlySpan<int> Pairs => _pairs.AsSpan(0, _pairCount * 2);

    public bool Contains(int slot) => slot < _boxes.Length && _boxes[slot].At > 0;

    /// <summary>
    /// Puts a slot's box in the order. <paramref name="pairs"/>: it takes part in the pair search (its layer meets
    /// some layer); otherwise only ray casts see it.
    /// </summary>
    public void Add(int slot, Vector3 min, Vector3 max, bool pairs, int body, int layer)
    {
        if (slot >= _boxes.Length) Array.Resize(ref _boxes, Math.Max(slot + 1, _boxes.Length * 2));
        ref var box = ref _boxes[slot];
        if (box.At > 0)
        {
            Set(slot, min, max);
            SetPairing(slot, pairs, body, layer);
            return;
        }
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _members, _keys.Length);
        }
        var at = _count++;
        box.Min = min;
        box.Max = max;
        box.At = at + 1;
        _keys[at] = KeyOf(min, max);
        _members[at] = new Member { Slot = slot, Body = body, Tag = TagOf(pairs, layer) };
        _unsorted = true;
        NoteExtent(_keys[at], large: false);
    }

    /// <summary>Updates the box of a slot in the order.</summary>
    public void Set(int slot, Vector3 min, Vector3 max)
    {
        ref var box = ref _boxes[slot];
        box.Min = min;
        box.Max = max;
        ref var key = ref _keys[box.At - 1];
        var next = KeyOf(min, max);
        if (next.Lo != key.Lo) _unsorted = true;
        key = next;
        NoteExtent(next, (_members[box.At - 1].Tag & LargeBit) != 0);
    }

    /// <summary>What the pair search needs besides the box.</summary>
    public void SetPairing(int slot, bool pairs, int body, int layer)
    {
        ref var m = ref _members[_boxes[slot].At - 1];
        m.Body = body;
        m.Tag = TagOf(pairs, layer) | (m.Tag & LargeBit);
    }

    public void Remove(int slot)
    {
        if (!Contains(slot)) return;
        ref var box = ref _boxes[slot];
        ref var m = ref _members[box.At - 1];
        if ((m.Tag & LargeBit) != 0) _extentsStale = true;
        m.Slot = -1;
        box.At = 0;
        _dead++;
        _unsorted = true;
    }

    private static int TagOf(bool pairs, int layer) => (layer & LayerBits) | (pairs ? PairsBit : 0);

    private SweepKey KeyOf(Vector3 min, Vector3 max) => new() { Lo = Axis(min), Hi = Axis(max), MinX = min.X, MaxX = max.X };

    // An ordinary box grown past the longest one widens every ray's window.
    private void NoteExtent(in SweepKey key, bool large)
    {
        if (!large && !(key.Hi - key.Lo <= _maxExtent)) _extentsStale = true;
    }

    private float Axis(Vector3 v) => Pick(v, _axis);

    /// <summary>Brings the order up to date after boxes moved, came or went.</summary>
    public void Sort()
    {
        if (_unsorted)
        {
            _unsorted = false;
            if (_dead > 0) Compact();
            // The spread of a scene changes slowly: look again when the number of boxes has changed by a quarter.
            if (Math.Abs(_count - _countAtAxisChoice) * 4 > _countAtAxisChoice) ChooseAxis();
            InsertionSort();
        }
        if (_extentsStale) NoteExtents();
    }

    private void InsertionSort()
    {
        var keys = _keys;
        var members = _members;
        var boxes = _boxes;
        var moves = 0L;
        var limit = 32L * _count + 1024;
        for (var i = 1; i < _count; i++)
        {
            var key = keys[i];
            var j = i - 1;
            if (keys[j].Lo <= key.Lo) continue;
            var item = members[i];
            while (j >= 0 && keys[j].Lo > key.Lo)
            {
                keys[j + 1] = keys[j];
                members[j + 1] = members[j];
                boxes[members[j + 1].Slot].At = j + 2;
                j--;
                moves++;
            }
            keys[j + 1] = key;
            members[j + 1] = item;
            boxes[item.Slot].At = j + 2;
            if (moves > limit)
            {
                // Far from sorted (the first build, or a new axis): sort from scratch.
                Array.Sort(keys, members, 0, _count, ByLo.Instance);
                for (var k = 0; k < _count; k++) boxes[members[k].Slot].At = k + 1;
                return;
            }
        }
    }

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_members[i].Slot < 0) continue;
            _keys[n] = _keys[i];
            _members[n] = _members[i];
            _boxes[_members[n].Slot].At = n + 1;
            n++;
        }
        _count = n;
        _dead = 0;
    }

    /// <summary>Sweeps along the axis the boxes' centres spread along most; another axis must spread twice as far to take over.</summary>
    private void ChooseAxis()
    {
        _countAtAxisChoice = _count;
        if (_count < 16) return;
        var sum = Vector3.Zero;
        var sq = Vector3.Zero;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var box = ref _boxes[_members[i].Slot];
            var c = (box.Min + box.Max) * 0.5f;
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z)) continue;
            sum += c;
            sq += c * c;
        }
        var mean = sum / _count;
        var variance = sq / _count - mean * mean;
        var best = _axis;
        var bestVar = Pick(variance, _axis);
        for (var a = 0; a < 3; a++)
            if (Pick(variance, a) > 2f * bestVar && Pick(variance, a) > Pick(variance, best)) best = a;
        if (best == _axis) return;
        _axis = best;
        _extentsStale = true;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var box = ref _boxes[_members[i].Slot];
            _keys[i] = KeyOf(box.Min, box.Max);
        }
    }

    private static float Pick(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>The longest ordinary box along the axis, and the large ones kept aside.</summary>
    private void NoteExtents()
    {
        _extentsStale = false;
        // A typical box: the mean extent, robust enough for a scene of similar boxes.
        double total = 0;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_members[i].Slot < 0) continue;
            var ext = _keys[i].Hi - _keys[i].Lo;
            if (!float.IsFinite(ext)) continue;
            total += ext;
            n++;
        }
        var large = n == 0 ? float.PositiveInfinity : MathF.Max(1e-3f, (float)(total / n)) * LargeFactor;
        _maxExtent = 0f;
        _largeCount = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var m = ref _members[i];
            if (m.Slot < 0) continue;
            var ext = _keys[i].Hi - _keys[i].Lo;
            if (!(ext <= large))
            {
                m.Tag |= LargeBit;
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = m.Slot;
            }
            else
            {
                m.Tag &= ~LargeBit;
                if (ext > _maxExtent) _maxExtent = ext;
            }
        }
    }

    /// <summary>
    /// Finds every pair of boxes, both taking part in the pair search, within <paramref name="margin"/> of each other,
    /// that the layer matrix lets meet, of which at least one belongs to a body, and that do not belong to the same
    /// body. Each pair is reported once.
    /// </summary>
    public void FindPairs(uint[] layerMatrix, float margin)
    {
        Sort();
        _pairCount = 0;
        var keys = _keys;
        var members = _members;
        var boxes = _boxes;
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var ma = members[i];
            if ((ma.Tag & PairsBit) == 0) continue;
            ref readonly var ka = ref keys[i];
            var reach = ka.Hi + margin;
            var right = ka.MaxX + margin;
            var meets = layerMatrix[ma.Tag & LayerBits];
            for (var j = i + 1; j < n; j++)
            {
                ref readonly var k = ref keys[j];
                if (k.Lo > reach) break;
                // The same sums as the full test below, so that which box comes first never changes the outcome.
                if (k.MinX > right || ka.MinX > k.MaxX + margin) continue;
                ref readonly var mb = ref members[j];
                if ((mb.Tag & PairsBit) == 0) continue;
                if ((meets & (1u << (mb.Tag & LayerBits))) == 0) continue;
                if (ma.Body == mb.Body && ma.Body != NoBody) continue;
                if (ma.Body == NoBody && mb.Body == NoBody) continue;
                ref readonly var a = ref boxes[ma.Slot];
                ref readonly var b = ref boxes[mb.Slot];
                if (a.Min.X > b.Max.X + margin || b.Min.X > a.Max.X + margin ||
                    a.Min.Y > b.Max.Y + margin || b.Min.Y > a.Max.Y + margin ||
                    a.Min.Z > b.Max.Z + margin || b.Min.Z > a.Max.Z + margin) continue;
                AddPair(ma.Slot, mb.Slot);
            }
        }
    }

    private void AddPair(int a, int b)
    {
        if (_pairCount * 2 + 2 > _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount * 2] = a;
        _pairs[_pairCount * 2 + 1] = b;
        _pairCount++;
    }

    /// <summary>
    /// The slots whose boxes may meet a ray from <paramref name="origin"/> along <paramref name="dir"/> for
    /// <paramref name="length"/>: the ordinary boxes whose span along the axis meets the ray's, then the large ones.
    /// </summary>
    public RayCandidates Candidates(Vector3 origin, Vector3 dir, float length)
    {
        Sort();
        var a0 = Axis(origin);
        var d = Axis(dir);
        float lo, hi;
        if (float.IsFinite(length))
        {
            var a1 = a0 + d * length;
            lo = MathF.Min(a0, a1);
            hi = MathF.Max(a0, a1);
        }
        else
        {
            lo = d < 0f ? float.NegativeInfinity : a0;
            hi = d > 0f ? float.PositiveInfinity : a0;
        }
        var start = LowerBound(lo - _maxExtent);
        return new RayCandidates(this, start, lo, hi);
    }

    private int LowerBound(float value)
    {
        int first = 0, n = _count;
        while (n > 0)
        {
            var half = n >> 1;
            if (_keys[first + half].Lo < value)
            {
                first += half + 1;
                n -= half + 1;
            }
            else n = half;
        }
        return first;
    }

    /// <summary>Walks the candidates of one ray cast; ends with the large boxes.</summary>
    internal ref struct RayCandidates(BroadPhase owner, int start, float lo, float hi)
    {
        private int _i = start - 1;
        private int _large = -1;

        public int Slot { get; private set; }

        public bool MoveNext()
        {
            var keys = owner._keys;
            while (_large < 0 && ++_i < owner._count)
            {
                ref readonly var x = ref keys[_i];
                if (x.Lo > hi) break;
                if (x.Hi < lo) continue;
                ref readonly var m = ref owner._members[_i];
                if ((m.Tag & LargeBit) != 0) continue;
                Slot = m.Slot;
                return true;
            }
            if (++_large < owner._largeCount)
            {
                Slot = owner._large[_large];
                return true;
            }
            return false;
        }
    }

    private sealed class ByLo : IComparer<SweepKey>
    {
        public static readonly ByLo Instance = new();

        public int Compare(SweepKey x, SweepKey y) => x.Lo.CompareTo(y.Lo);
    }
}
