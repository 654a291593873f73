using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Sweep and prune: every registered box, kept sorted by its lower edge along one axis (the one the boxes spread
/// along most). Boxes move little between steps, so an insertion sort keeps the order in about one pass, and a
/// sweep compares each box only with those whose span along the axis overlaps its own. The array is read in order,
/// so the cost per box stays flat however many there are; nothing is allocated once warmed up. Ray casts use the
/// same order to look only at the boxes whose span meets the ray's.
/// </summary>
internal sealed class BroadPhase
{
    private const int NoBody = -1;

    // A box longer than this many typical boxes along the axis is kept aside for ray casts (a ground plane), so
    // that it does not widen every ray's window.
    private const float LargeFactor = 8f;

    private Entry[] _entries = new Entry[256];

    // What the sort and the sweep's inner loop read, kept beside the entries (same index) so that they stream
    // through a quarter of the bytes.
    private SweepKey[] _keys = new SweepKey[256];
    private SweepKey[] _sweepKeys = new SweepKey[256];
    private int[] _sweepIndex = new int[256];
    private int _count;
    private int _dead;
    private int[] _entryOf = new int[256];
    private int[] _large = new int[8];
    private int _largeCount;
    private int[] _pairs = new int[512];
    private int _pairCount;
    private int _axis = 2;
    private float _maxExtent;
    private bool _unsorted;
    private bool _extentsStale = true;
    private int _countAtAxisChoice;

    private struct SweepKey
    {
        public float Lo;
        public float MinX;
        public float MaxX;
    }

    internal struct Entry
    {
        public float Lo;
        public float Hi;
        public Vector3 Min;
        public Vector3 Max;
        public int Slot;
        public int Body;
        public int Layer;

        /// <summary>Takes part in the pair search (on, and on a layer that meets some layer).</summary>
        public bool Pairs;
        public bool Large;
    }

    public int Count => _count - _dead;

    /// <summary>Slot pairs found by the last <see cref="FindPairs"/>, two ints per pair.</summary>
    public ReadOnlySpan<int> Pairs => _pairs.AsSpan(0, _pairCount * 2);

    /// <summary>Adds or updates the box of a slot.</summary>
    public void Set(int slot, Vector3 min, Vector3 max)
    {
        ref var e = ref EntryOf(slot);
        e.Min = min;
        e.Max = max;
        var lo = Axis(min);
        var hi = Axis(max);
        if (lo != e.Lo || hi != e.Hi) _unsorted = true;
        // An ordinary box grown past the longest one widens every ray's window.
        if (!e.Large && !(hi - lo <= _maxExtent)) _extentsStale = true;
        e.Lo = lo;
        e.Hi = hi;
        _keys[_entryOf[slot] - 1] = new SweepKey { Lo = lo, MinX = min.X, MaxX = max.X };
    }

    /// <summary>What the pair search needs besides the box.</summary>
    public void SetPairing(int slot, bool pairs, int body, int layer)
    {
        ref var e = ref EntryOf(slot);
        e.Pairs = pairs;
        e.Body = body;
        e.Layer = layer;
    }

    public void Remove(int slot)
    {
        if (slot >= _entryOf.Length) return;
        var at = _entryOf[slot] - 1;
        if (at < 0) return;
        _entries[at].Slot = -1;
        _entries[at].Pairs = false;
        _entryOf[slot] = 0;
        _dead++;
        _unsorted = true;
    }

    private ref Entry EntryOf(int slot)
    {
        if (slot >= _entryOf.Length) Array.Resize(ref _entryOf, Math.Max(slot + 1, _entryOf.Length * 2));
        var at = _entryOf[slot] - 1;
        if (at >= 0) return ref _entries[at];
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _keys, _entries.Length);
        }
        at = _count++;
        _entries[at] = new Entry { Slot = slot, Body = NoBody, Lo = float.NegativeInfinity, Hi = float.NegativeInfinity };
        _keys[at] = new SweepKey { Lo = float.NegativeInfinity, MinX = float.NegativeInfinity, MaxX = float.NegativeInfinity };
        _entryOf[slot] = at + 1;
        _unsorted = true;
        return ref _entries[at];
    }

    private float Axis(Vector3 v) => Pick(v, _axis);

    /// <summary>Brings the order up to date after boxes moved, came or went.</summary>
    public void Sort()
    {
        if (!_unsorted) return;
        _unsorted = false;
        if (_dead > 0) Compact();
        // The spread of a scene changes slowly: look again when the number of boxes has changed by a quarter.
        if (Math.Abs(_count - _countAtAxisChoice) * 4 > _countAtAxisChoice) ChooseAxis();
        var e = _entries;
        var keys = _keys;
        var moves = 0L;
        var limit = 32L * _count + 1024;
        for (var i = 1; i < _count; i++)
        {
            var key = keys[i];
            var j = i - 1;
            if (keys[j].Lo <= key.Lo) continue;
            var item = e[i];
            while (j >= 0 && keys[j].Lo > key.Lo)
            {
                keys[j + 1] = keys[j];
                e[j + 1] = e[j];
                _entryOf[e[j + 1].Slot] = j + 2;
                j--;
                moves++;
            }
            keys[j + 1] = key;
            e[j + 1] = item;
            _entryOf[item.Slot] = j + 2;
            if (moves > limit)
            {
                // Far from sorted (the first build, or a new axis): sort from scratch.
                Array.Sort(e, 0, _count, ByLo.Instance);
                for (var k = 0; k < _count; k++) _entryOf[e[k].Slot] = k + 1;
                PackKeys();
                break;
            }
        }
        if (_extentsStale) NoteExtents();
    }

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Slot < 0) continue;
            _entries[n] = _entries[i];
            _keys[n] = _keys[i];
            _entryOf[_entries[n].Slot] = n + 1;
            n++;
        }
        Array.Clear(_entries, n, _count - n);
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
            var c = (_entries[i].Min + _entries[i].Max) * 0.5f;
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
            _entries[i].Lo = Axis(_entries[i].Min);
            _entries[i].Hi = Axis(_entries[i].Max);
        }
        PackKeys();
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
            var ext = _entries[i].Hi - _entries[i].Lo;
            if (!float.IsFinite(ext)) continue;
            total += ext;
            n++;
        }
        var large = n == 0 ? float.PositiveInfinity : MathF.Max(1e-3f, (float)(total / n)) * LargeFactor;
        _maxExtent = 0f;
        _largeCount = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            var ext = e.Hi - e.Lo;
            e.Large = !(ext <= large);
            if (e.Large)
            {
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = e.Slot;
            }
            else if (ext > _maxExtent) _maxExtent = ext;
        }
    }

    /// <summary>
    /// Finds every pair of boxes, both taking part, within <paramref name="margin"/> of each other, that the layer
    /// matrix lets meet, of which at least one belongs to a body, and that do not belong to the same body. Each pair
    /// is reported once.
    /// </summary>
    public void FindPairs(uint[] layerMatrix, float margin)
    {
        Sort();
        _pairCount = 0;
        var e = _entries;
        // Only the boxes that take part, in order: parked ones (a pool's, stacked in one place) would otherwise
        // lie in the way of every box that passes them.
        if (_sweepKeys.Length < _count)
        {
            _sweepKeys = new SweepKey[_entries.Length];
            _sweepIndex = new int[_entries.Length];
        }
        var keys = _sweepKeys;
        var index = _sweepIndex;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            if (!e[i].Pairs) continue;
            keys[n] = _keys[i];
            index[n++] = i;
        }
        for (var i = 0; i < n; i++)
        {
            ref readonly var a = ref e[index[i]];
            var reach = a.Hi + margin;
            var left = a.Min.X - margin;
            var right = a.Max.X + margin;
            var meets = layerMatrix[a.Layer];
            for (var j = i + 1; j < n; j++)
            {
                ref readonly var k = ref keys[j];
                if (k.Lo > reach) break;
                if (k.MinX > right || k.MaxX < left) continue;
                ref readonly var b = ref e[index[j]];
                if ((meets & (1u << b.Layer)) == 0) continue;
                if (a.Body == b.Body && a.Body != NoBody) continue;
                if (a.Body == NoBody && b.Body == NoBody) continue;
                if (a.Min.X > b.Max.X + margin || b.Min.X > a.Max.X + margin ||
                    a.Min.Y > b.Max.Y + margin || b.Min.Y > a.Max.Y + margin ||
                    a.Min.Z > b.Max.Z + margin || b.Min.Z > a.Max.Z + margin) continue;
                AddPair(a.Slot, b.Slot);
            }
        }
    }

    private void PackKeys()
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var e = ref _entries[i];
            _keys[i] = new SweepKey { Lo = e.Lo, MinX = e.Min.X, MaxX = e.Max.X };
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
            if (_entries[first + half].Lo < value)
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
            var e = owner._entries;
            while (_large < 0 && ++_i < owner._count)
            {
                ref readonly var x = ref e[_i];
                if (x.Lo > hi) break;
                if (x.Slot < 0 || x.Large || x.Hi < lo) continue;
                Slot = x.Slot;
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

    private sealed class ByLo : IComparer<Entry>
    {
        public static readonly ByLo Instance = new();

        public int Compare(Entry x, Entry y) => x.Lo.CompareTo(y.Lo);
    }
}
