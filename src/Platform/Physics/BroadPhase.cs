using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    // In order along the axis, side by side: each box's span along the axis and across it (x; a box that pairs with
    // nothing begins at infinity across, see SweptMinX), which the sort, the sweep and ray windows read, eight or four
    // boxes at a time in the sweep; and whose box it is and how it pairs, read only for boxes that pass the first tests.
    private float[] _lo = new float[256];
    private float[] _hi = new float[256];
    private float[] _minX = new float[256];
    private float[] _maxX = new float[256];
    // Each box's body as the sweep sees it, beside the spans: boxes of one body, or of none, never pair, and a unit's
    // own boxes lie all within its span, so the sweep drops them four at a time.
    private int[] _body = new int[256];
    private Member[] _members = new Member[256];

    // For sorting from scratch without allocating.
    private float[] _sortKeys = [];
    private int[] _order = [];
    private float[] _scratch = [];
    private Member[] _memberScratch = [];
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
        if (_count == _lo.Length)
        {
            var size = _lo.Length * 2;
            Array.Resize(ref _lo, size);
            Array.Resize(ref _hi, size);
            Array.Resize(ref _minX, size);
            Array.Resize(ref _maxX, size);
            Array.Resize(ref _body, size);
            Array.Resize(ref _members, size);
        }
        var at = _count++;
        box.Min = min;
        box.Max = max;
        box.At = at + 1;
        _members[at] = new Member { Slot = slot, Body = body, Tag = TagOf(pairs, layer) };
        PutKey(at, min, max);
        _body[at] = body;
        _unsorted = true;
        NoteExtent(at, large: false);
    }

    /// <summary>Updates the box of a slot in the order.</summary>
    public void Set(int slot, Vector3 min, Vector3 max)
    {
        ref var box = ref _boxes[slot];
        box.Min = min;
        box.Max = max;
        var at = box.At - 1;
        var lo = _lo[at];
        PutKey(at, min, max);
        if (_lo[at] != lo) _unsorted = true;
        NoteExtent(at, (_members[at].Tag & LargeBit) != 0);
    }

    /// <summary>What the pair search needs besides the box.</summary>
    public void SetPairing(int slot, bool pairs, int body, int layer)
    {
        var at = _boxes[slot].At - 1;
        ref var m = ref _members[at];
        m.Body = body;
        _body[at] = body;
        m.Tag = TagOf(pairs, layer) | (m.Tag & LargeBit);
        _minX[at] = SweptMinX(at, _boxes[slot].Min.X);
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

    private void PutKey(int at, Vector3 min, Vector3 max)
    {
        _lo[at] = Axis(min);
        _hi[at] = Axis(max);
        _minX[at] = SweptMinX(at, min.X);
        _maxX[at] = max.X;
    }

    // A box that pairs with nothing (it is there for ray casts) lies beyond every box across the axis as the sweep
    // sees it, so that no sweep looks at it past the first test; the full test still rules it out in any case.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float SweptMinX(int at, float minX) => (_members[at].Tag & PairsBit) != 0 ? minX : float.PositiveInfinity;

    // An ordinary box grown past the longest one widens every ray's window.
    private void NoteExtent(int at, bool large)
    {
        if (!large && !(_hi[at] - _lo[at] <= _maxExtent)) _extentsStale = true;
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
        var lo = _lo;
        var hi = _hi;
        var minX = _minX;
        var maxX = _maxX;
        var bodies = _body;
        var members = _members;
        var boxes = _boxes;
        var moves = 0L;
        var limit = 32L * _count + 1024;
        for (var i = 1; i < _count; i++)
        {
            var key = lo[i];
            var j = i - 1;
            if (lo[j] <= key) continue;
            var (h, x0, x1, item) = (hi[i], minX[i], maxX[i], members[i]);
            var body = bodies[i];
            while (j >= 0 && lo[j] > key)
            {
                lo[j + 1] = lo[j];
                hi[j + 1] = hi[j];
                minX[j + 1] = minX[j];
                maxX[j + 1] = maxX[j];
                bodies[j + 1] = bodies[j];
                members[j + 1] = members[j];
                boxes[members[j + 1].Slot].At = j + 2;
                j--;
                moves++;
            }
            (lo[j + 1], hi[j + 1], minX[j + 1], maxX[j + 1], bodies[j + 1], members[j + 1]) = (key, h, x0, x1, body, item);
            boxes[item.Slot].At = j + 2;
            if (moves > limit)
            {
                // Far from sorted (the first build, or a new axis): sort from scratch.
                SortFromScratch();
                return;
            }
        }
    }

    private void SortFromScratch()
    {
        var n = _count;
        if (_order.Length < n)
        {
            _order = new int[_lo.Length];
            _sortKeys = new float[_lo.Length];
            _scratch = new float[_lo.Length];
            _memberScratch = new Member[_lo.Length];
        }
        for (var k = 0; k < n; k++) _order[k] = k;
        Array.Copy(_lo, _sortKeys, n);
        Array.Sort(_sortKeys, _order, 0, n);
        Permute(_lo, n);
        Permute(_hi, n);
        Permute(_minX, n);
        Permute(_maxX, n);
        for (var k = 0; k < n; k++) _memberScratch[k] = _members[_order[k]];
        Array.Copy(_memberScratch, _members, n);
        for (var k = 0; k < n; k++)
        {
            _boxes[_members[k].Slot].At = k + 1;
            _body[k] = _members[k].Body;
        }
    }

    private void Permute(float[] values, int n)
    {
        for (var k = 0; k < n; k++) _scratch[k] = values[_order[k]];
        Array.Copy(_scratch, values, n);
    }

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_members[i].Slot < 0) continue;
            _lo[n] = _lo[i];
            _hi[n] = _hi[i];
            _minX[n] = _minX[i];
            _maxX[n] = _maxX[i];
            _body[n] = _body[i];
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
            PutKey(i, box.Min, box.Max);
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
            var ext = _hi[i] - _lo[i];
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
            var ext = _hi[i] - _lo[i];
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
        var n = _count;
        ref var lo = ref MemoryMarshal.GetArrayDataReference(_lo);
        ref var minX = ref MemoryMarshal.GetArrayDataReference(_minX);
        ref var maxX = ref MemoryMarshal.GetArrayDataReference(_maxX);
        ref var bodies = ref MemoryMarshal.GetArrayDataReference(_body);
        var vMargin = Vector128.Create(margin);
        for (var i = 0; i < n; i++)
        {
            var ma = _members[i];
            if ((ma.Tag & PairsBit) == 0) continue;
            // Room for this box's pairs with every box after it, made before the sweep: with no call left inside
            // it, the sweep keeps its values in registers.
            if ((_pairCount + n - i) * 2 > _pairs.Length) Array.Resize(ref _pairs, Math.Max(_pairs.Length * 2, (_pairCount + n - i) * 2));
            var reach = _hi[i] + margin;
            var right = _maxX[i] + margin;
            var left = _minX[i];
            var meets = layerMatrix[ma.Tag & LayerBits];
            var vReach = Vector128.Create(reach);
            var vRight = Vector128.Create(right);
            var vLeft = Vector128.Create(left);
            var vBody = Vector128.Create(ma.Body);
            var j = i + 1;
            // Eight or four boxes at a time: those past the reach end the sweep, those apart across it are skipped.
            // The sums are the same as the full test's, so that which box comes first never changes the outcome.
            // Boxes from the first one past the reach on are masked off without a branch (no box past: a shift by
            // 32 keeps all), since where the sweep ends is as good as random.
            if (Vector256.IsHardwareAccelerated)
            {
                var wReach = Vector256.Create(reach);
                var wRight = Vector256.Create(right);
                var wLeft = Vector256.Create(left);
                var wMargin = Vector256.Create(margin);
                var wBody = Vector256.Create(ma.Body);
                for (; j + 8 <= n; j += 8)
                {
                    var past = Vector256.GreaterThan(Vector256.LoadUnsafe(ref lo, (nuint)j), wReach).ExtractMostSignificantBits();
                    var apart = Vector256.GreaterThan(Vector256.LoadUnsafe(ref minX, (nuint)j), wRight) |
                                Vector256.GreaterThan(wLeft, Vector256.LoadUnsafe(ref maxX, (nuint)j) + wMargin);
                    var same = Vector256.Equals(Vector256.LoadUnsafe(ref bodies, (nuint)j), wBody);
                    var near = ~(apart.ExtractMostSignificantBits() | same.ExtractMostSignificantBits()) & 0xFFu;
                    near &= (uint)((1ul << BitOperations.TrailingZeroCount(past)) - 1);
                    while (near != 0)
                    {
                        Consider(ma, j + BitOperations.TrailingZeroCount(near), meets, margin);
                        near &= near - 1;
                    }
                    if (past != 0) goto next;
                }
            }
            for (; j + 4 <= n; j += 4)
            {
                var past = Vector128.GreaterThan(Vector128.LoadUnsafe(ref lo, (nuint)j), vReach).ExtractMostSignificantBits();
                var apart = Vector128.GreaterThan(Vector128.LoadUnsafe(ref minX, (nuint)j), vRight) |
                            Vector128.GreaterThan(vLeft, Vector128.LoadUnsafe(ref maxX, (nuint)j) + vMargin);
                var same = Vector128.Equals(Vector128.LoadUnsafe(ref bodies, (nuint)j), vBody);
                var near = ~(apart.ExtractMostSignificantBits() | same.ExtractMostSignificantBits()) & 0xFu;
                near &= (uint)((1ul << BitOperations.TrailingZeroCount(past)) - 1);
                while (near != 0)
                {
                    Consider(ma, j + BitOperations.TrailingZeroCount(near), meets, margin);
                    near &= near - 1;
                }
                if (past != 0) goto next;
            }
            for (; j < n; j++)
            {
                if (_lo[j] > reach) break;
                if (_minX[j] > right || left > _maxX[j] + margin) continue;
                Consider(ma, j, meets, margin);
            }
        next:;
        }
    }

    /// <summary>The rest of the test for two boxes whose spans along the axis and across it meet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Consider(in Member ma, int j, uint meets, float margin)
    {
        ref readonly var mb = ref _members[j];
        if ((mb.Tag & PairsBit) == 0) return;
        if ((meets & (1u << (mb.Tag & LayerBits))) == 0) return;
        if (ma.Body == mb.Body && ma.Body != NoBody) return;
        if (ma.Body == NoBody && mb.Body == NoBody) return;
        ref readonly var a = ref _boxes[ma.Slot];
        ref readonly var b = ref _boxes[mb.Slot];
        if (a.Min.X > b.Max.X + margin || b.Min.X > a.Max.X + margin ||
            a.Min.Y > b.Max.Y + margin || b.Min.Y > a.Max.Y + margin ||
            a.Min.Z > b.Max.Z + margin || b.Min.Z > a.Max.Z + margin) return;
        AddPair(ma.Slot, mb.Slot);
    }

    private void AddPair(int a, int b)
    {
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
            if (_lo[first + half] < value)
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

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            while (_large < 0 && ++_i < owner._count)
            {
                if (owner._lo[_i] > hi) break;
                if (owner._hi[_i] < lo) continue;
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
}
