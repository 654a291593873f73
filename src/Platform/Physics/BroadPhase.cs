using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lanefall.Platform;

/// <summary>
/// Sweep and prune over the boxes that take part (colliders switched on), kept sorted by their lower edge along one
/// axis (the one the boxes spread along most). Boxes switched off (a pool's, parked) are not in the order at all, so
/// no pass looks at them. Boxes move little between steps, so an insertion sort keeps the order in about one pass,
/// and a sweep compares each box only with those whose span along the axis overlaps its own. On a crowded field
/// that span holds boxes from all across it (every lane's row), so the pairs are swept in strips across the axis
/// instead, bucketed from the order in one pass: each box meets only the boxes of the strips it lies in. The order
/// is read front to back, so the cost per box stays flat however many there are; nothing is allocated once warmed
/// up. Ray casts use the same order to look only at the boxes whose span meets the ray's.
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

    // The sweep reads eight boxes at a time, up to this many past the last one.
    private const int Pad = 8;

    // From this many boxes on, the pair search sweeps strips across the axis; below, one sweep of the order is as fast.
    private const int StripMin = 128;
    private const int MaxStrips = 64;
    private const float StripFactor = 1.5f;
    private const int StripRecheckSteps = 64;

    // By slot: the box, and where it stands in the order (0: not in it).
    private Box[] _boxes = new Box[256];

    // In order along the axis, side by side: each box's span along the axis and across it, which the sort, the
    // sweep and ray windows read, four boxes at a time in the sweep; and whose box it is and how it pairs, read only
    // for boxes that pass the first tests.
    private float[] _lo = new float[256];
    private float[] _hi = new float[256];
    private float[] _crossLo = new float[256];
    private float[] _crossHi = new float[256];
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

    // The strips across the axis: where they begin, how many there are per unit across, how many.
    private float _stripOrigin;
    private float _stripScale;
    private int _stripCount;
    private bool _stripsChosen;
    private bool _stripsUnfit;
    private int _stepsSinceStripChoice;
    private int _countAtStripChoice;

    // The strips as last built: stale once a box moved, came, went or changed how it pairs.
    private bool _stripsStale = true;
    private bool _stripsBuilt;
    private float _stripMargin;

    // By place in the order: the first and last strip of each box.
    private int[] _first = [];
    private int[] _last = [];

    // The strips one after another, each sorted along the axis: the same spans and bodies as the order's, and each
    // box's place in the order. Each strip runs from its start to its end, with one spare place after it; the strip
    // after the last holds the boxes that do not pair, and is never swept.
    private int[] _stripStart = new int[MaxStrips + 2];
    private int[] _stripEnd = new int[MaxStrips + 2];
    private float[] _stripLo = [];
    private float[] _stripCrossLo = [];
    private float[] _stripCrossHi = [];
    private int[] _stripBody = [];
    private int[] _stripIndex = [];
    private float[] _stripScratch = [];
    private float[] _stripScratch2 = [];
    private int[] _identity = [];
    private Candidate[] _candidates = new Candidate[512];

    private struct Box
    {
        public Vector3 Min;
        public Vector3 Max;
        public int At;
    }

    private struct Candidate
    {
        public int A;
        public int B;

        /// <summary>The strip the pair was found in, if not the first strip of A (-1).</summary>
        public int Strip;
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
        _stripsStale = true;
        if (_count + Pad >= _lo.Length)
        {
            var size = _lo.Length * 2;
            Array.Resize(ref _lo, size);
            Array.Resize(ref _hi, size);
            Array.Resize(ref _crossLo, size);
            Array.Resize(ref _crossHi, size);
            Array.Resize(ref _body, size);
            Array.Resize(ref _members, size);
        }
        var at = _count++;
        box.Min = min;
        box.Max = max;
        box.At = at + 1;
        PutKey(at, min, max);
        _members[at] = new Member { Slot = slot, Body = body, Tag = TagOf(pairs, layer) };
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
        _stripsStale = true;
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
        _stripsStale = true;
        ref var m = ref _members[at];
        m.Body = body;
        _body[at] = body;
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
        _stripsStale = true;
        _unsorted = true;
    }

    private static int TagOf(bool pairs, int layer) => (layer & LayerBits) | (pairs ? PairsBit : 0);

    private void PutKey(int at, Vector3 min, Vector3 max)
    {
        _lo[at] = Axis(min);
        _hi[at] = Axis(max);
        _crossLo[at] = Pick(min, Cross);
        _crossHi[at] = Pick(max, Cross);
    }

    // An ordinary box grown past the longest one widens every ray's window.
    private void NoteExtent(int at, bool large)
    {
        if (!large && !(_hi[at] - _lo[at] <= _maxExtent)) _extentsStale = true;
    }

    private float Axis(Vector3 v) => Pick(v, _axis);

    // Across the axis: x, or z when the sweep runs along x.
    private int Cross => _axis == 0 ? 2 : 0;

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
        var minX = _crossLo;
        var maxX = _crossHi;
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
        Permute(_crossLo, n);
        Permute(_crossHi, n);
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
            _crossLo[n] = _crossLo[i];
            _crossHi[n] = _crossHi[i];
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
        _stripsChosen = false;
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
        var c = 0;
        if (_count >= StripMin && float.IsFinite(margin) && BuildStrips(margin))
        {
            for (var s = 0; s < _stripCount; s++)
            {
                var end = _stripEnd[s];
                for (var p = _stripStart[s]; p < end; p++)
                {
                    var i = _stripIndex[p];
                    // A box's later strips report only pairs with boxes that begin there: the pair's first shared strip.
                    c = Sweep(_stripLo, _stripCrossLo, _stripCrossHi, _stripBody, _stripIndex, i, p + 1, end, margin,
                        _first[i] == s ? -1 : s, c);
                }
            }
        }
        else
        {
            if (_identity.Length < _lo.Length)
            {
                _identity = new int[_lo.Length];
                for (var k = 0; k < _identity.Length; k++) _identity[k] = k;
            }
            for (var i = 0; i < _count; i++)
                if ((_members[i].Tag & PairsBit) != 0)
                    c = Sweep(_lo, _crossLo, _crossHi, _body, _identity, i, i + 1, _count, margin, -1, c);
        }
        Confirm(c, layerMatrix, margin);
    }

    /// <summary>
    /// Compares box <paramref name="i"/> (in the order) with the boxes from <paramref name="j"/> to
    /// <paramref name="end"/> of one sorted run (the order, or a strip), whose spans and bodies lie in the arrays
    /// given and whose places in the order in <paramref name="index"/>, until they lie past its reach; those near it
    /// go to the candidates after the first <paramref name="c"/>. Returns how many candidates there are then.
    /// <paramref name="strip"/>: only boxes whose first strip it is may pair (-1: all).
    /// </summary>
    private int Sweep(float[] loAt, float[] crossLoAt, float[] crossHiAt, int[] bodyAt, int[] index, int i, int j, int end,
        float margin, int strip, int c)
    {
        var reach = _hi[i] + margin;
        var right = _crossHi[i] + margin;
        var left = _crossLo[i];
        var body = _body[i];
        ref var lo = ref MemoryMarshal.GetArrayDataReference(loAt);
        ref var crossLo = ref MemoryMarshal.GetArrayDataReference(crossLoAt);
        ref var crossHi = ref MemoryMarshal.GetArrayDataReference(crossHiAt);
        ref var bodies = ref MemoryMarshal.GetArrayDataReference(bodyAt);
        // Eight or four boxes at a time (the arrays run that far past the end): those past the reach end the sweep,
        // those apart across it are skipped. The sums are the same as the full test's, so that which box comes first
        // never changes the outcome. Boxes from the first one past the reach on, and past the end, are masked off
        // without a branch (no box past: a shift by 32 keeps all), since where the sweep ends is as good as random.
        if (Vector256.IsHardwareAccelerated)
        {
            var wReach = Vector256.Create(reach);
            var wRight = Vector256.Create(right);
            var wLeft = Vector256.Create(left);
            var wMargin = Vector256.Create(margin);
            var wBody = Vector256.Create(body);
            for (; j < end; j += 8)
            {
                var past = Vector256.GreaterThan(Vector256.LoadUnsafe(ref lo, (nuint)j), wReach).ExtractMostSignificantBits();
                var apart = Vector256.GreaterThan(Vector256.LoadUnsafe(ref crossLo, (nuint)j), wRight) |
                            Vector256.GreaterThan(wLeft, Vector256.LoadUnsafe(ref crossHi, (nuint)j) + wMargin);
                var same = Vector256.Equals(Vector256.LoadUnsafe(ref bodies, (nuint)j), wBody);
                var near = ~(apart.ExtractMostSignificantBits() | same.ExtractMostSignificantBits()) &
                           (uint)((1ul << BitOperations.TrailingZeroCount(past)) - 1) & (uint)((1ul << Math.Min(end - j, 8)) - 1);
                c = Collect(index, i, j, near, strip, c);
                if (past != 0) break;
            }
            return c;
        }
        var vReach = Vector128.Create(reach);
        var vRight = Vector128.Create(right);
        var vLeft = Vector128.Create(left);
        var vMargin = Vector128.Create(margin);
        var vBody = Vector128.Create(body);
        for (; j < end; j += 4)
        {
            var past = Vector128.GreaterThan(Vector128.LoadUnsafe(ref lo, (nuint)j), vReach).ExtractMostSignificantBits();
            var apart = Vector128.GreaterThan(Vector128.LoadUnsafe(ref crossLo, (nuint)j), vRight) |
                        Vector128.GreaterThan(vLeft, Vector128.LoadUnsafe(ref crossHi, (nuint)j) + vMargin);
            var same = Vector128.Equals(Vector128.LoadUnsafe(ref bodies, (nuint)j), vBody);
            var near = ~(apart.ExtractMostSignificantBits() | same.ExtractMostSignificantBits()) &
                       (uint)((1ul << BitOperations.TrailingZeroCount(past)) - 1) & (uint)((1ul << Math.Min(end - j, 4)) - 1);
            c = Collect(index, i, j, near, strip, c);
            if (past != 0) break;
        }
        return c;
    }

    /// <summary>
    /// Notes the boxes of one block that passed the first tests. How many there are is as good as random, so the
    /// first two are written without a branch (a place written and not counted is taken by the next).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Collect(int[] index, int i, int j, uint near, int strip, int c)
    {
        if (c + 8 > _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
        ref var next = ref _candidates[c];
        next = new Candidate { A = i, B = index[j + (BitOperations.TrailingZeroCount(near) & 7)], Strip = strip };
        c += near != 0 ? 1 : 0;
        near &= near - 1;
        ref var second = ref _candidates[c];
        second = new Candidate { A = i, B = index[j + (BitOperations.TrailingZeroCount(near) & 7)], Strip = strip };
        c += near != 0 ? 1 : 0;
        near &= near - 1;
        while (near != 0)
        {
            _candidates[c++] = new Candidate { A = i, B = index[j + BitOperations.TrailingZeroCount(near)], Strip = strip };
            near &= near - 1;
        }
        return c;
    }

    /// <summary>
    /// The rest of the test for the candidates, whose spans along the axis and across it meet: layers, bodies, the
    /// boxes themselves, and for a strip that is not the first of both, that it is the first of the other.
    /// </summary>
    private void Confirm(int count, uint[] layerMatrix, float margin)
    {
        if (_pairs.Length < count * 2) Array.Resize(ref _pairs, Math.Max(count * 2, _pairs.Length * 2));
        var pairs = _pairs;
        var members = _members;
        var boxes = _boxes;
        var first = _first;
        var found = 0;
        for (var k = 0; k < count; k++)
        {
            var cand = _candidates[k];
            ref readonly var ma = ref members[cand.A];
            ref readonly var mb = ref members[cand.B];
            ref readonly var a = ref boxes[ma.Slot];
            ref readonly var b = ref boxes[mb.Slot];
            var meets = layerMatrix[ma.Tag & LayerBits];
            // Boxes of one body, or of none, never pair.
            var ok = ((mb.Tag & PairsBit) != 0) & ((meets & (1u << (mb.Tag & LayerBits))) != 0) & (ma.Body != mb.Body) &
                     (cand.Strip < 0 || first[cand.B] == cand.Strip) &
                     !(a.Min.X > b.Max.X + margin) & !(b.Min.X > a.Max.X + margin) &
                     !(a.Min.Y > b.Max.Y + margin) & !(b.Min.Y > a.Max.Y + margin) &
                     !(a.Min.Z > b.Max.Z + margin) & !(b.Min.Z > a.Max.Z + margin);
            pairs[found * 2] = ma.Slot;
            pairs[found * 2 + 1] = mb.Slot;
            found += ok ? 1 : 0;
        }
        _pairCount = found;
    }

    /// <summary>
    /// Buckets the boxes that pair, in their order along the axis, into strips across it: each box into every strip
    /// its span across (plus the margin) meets, so that two boxes near each other across share the strip the later
    /// start of the two lies in, and each strip stays sorted along the axis. False when the scene does not suit
    /// strips this step (a box with no number for a coordinate, or boxes so wide that most go into several strips):
    /// then the plain sweep runs.
    /// </summary>
    private bool BuildStrips(float margin)
    {
        if (_stripsStale || margin != _stripMargin) _stripsBuilt = false;
        if (_stripsBuilt) return true;
        _stepsSinceStripChoice++;
        if (!_stripsChosen || (_stripsUnfit && _stepsSinceStripChoice >= StripRecheckSteps) ||
            Math.Abs(_count - _countAtStripChoice) * 4 > _countAtStripChoice) ChooseStrips();
        if (_stripCount < 2) return false;
        var n = _count;
        if (_first.Length < n)
        {
            _first = new int[_lo.Length];
            _last = new int[_lo.Length];
        }
        var strips = _stripCount;
        var starts = _stripStart;
        var ends = _stripEnd;
        Array.Clear(ends, 0, strips + 2);
        var members = _members;
        var first = _first;
        var last = _last;
        var lo = _lo;
        var hi = _hi;
        var crossLo = _crossLo;
        var crossHi = _crossHi;
        var origin = _stripOrigin;
        var scale = _stripScale;
        var top = (float)(strips - 1);
        var copies = 0;
        var spanLo = float.PositiveInfinity;
        var spanHi = float.NegativeInfinity;
        // Counts per strip in the ends first. Most boxes go into one strip or two: those take no branch.
        for (var i = 0; i < n; i++)
        {
            var a = crossLo[i];
            var b = crossHi[i] + margin;
            if (!(a <= b) || !(lo[i] <= hi[i])) return false;
            var fa = (a - origin) * scale;
            var fb = (b - origin) * scale;
            var f = (int)(fa < 0f ? 0f : fa > top ? top : fa);
            var l = (int)(fb < 0f ? 0f : fb > top ? top : fb);
            var off = (members[i].Tag & PairsBit) == 0;
            f = off ? strips : f;
            l = off ? strips : l;
            first[i] = f;
            last[i] = l;
            ends[f]++;
            ends[f + 1] += l > f ? 1 : 0;
            for (var k = f + 2; k <= l; k++) ends[k]++;
            copies += off ? 0 : l - f + 1;
            spanLo = off || a >= spanLo ? spanLo : a;
            spanHi = off || b <= spanHi ? spanHi : b;
        }
        // Strips chosen for another spread (the boxes gathered or drifted off) or too narrow: choose again later.
        var width = strips / scale;
        _stripsUnfit = spanLo < origin - width * 0.25f || spanHi > origin + width * 1.25f ||
                       spanHi - spanLo < width * 0.5f || copies > 2 * n;
        if (copies > 3 * n) return false;
        var at = 0;
        for (var k = 0; k <= strips + 1; k++)
        {
            var count = ends[k];
            starts[k] = at;
            ends[k] = at;
            at += count + 1;
        }
        if (_stripLo.Length < at + Pad)
        {
            var size = Math.Max(at + Pad, _stripLo.Length * 2);
            _stripLo = new float[size];
            _stripCrossLo = new float[size];
            _stripCrossHi = new float[size];
            _stripBody = new int[size];
            _stripIndex = new int[size];
        }
        var sLo = _stripLo;
        var sCrossLo = _stripCrossLo;
        var sCrossHi = _stripCrossHi;
        var sBody = _stripBody;
        var sIndex = _stripIndex;
        var bodies = _body;
        // In the order, so that each strip is sorted too. A box's place in the strip after its first is written
        // whether or not it goes there: if not, the next box of that strip, or nothing (the spare place), takes it.
        for (var i = 0; i < n; i++)
        {
            var f = first[i];
            var l = last[i];
            var (x, x0, x1, body) = (lo[i], crossLo[i], crossHi[i], bodies[i]);
            var p = ends[f]++;
            sLo[p] = x;
            sCrossLo[p] = x0;
            sCrossHi[p] = x1;
            sBody[p] = body;
            sIndex[p] = i;
            var q = ends[f + 1];
            sLo[q] = x;
            sCrossLo[q] = x0;
            sCrossHi[q] = x1;
            sBody[q] = body;
            sIndex[q] = i;
            ends[f + 1] = q + (l > f ? 1 : 0);
            for (var k = f + 2; k <= l; k++)
            {
                var r = ends[k]++;
                sLo[r] = x;
                sCrossLo[r] = x0;
                sCrossHi[r] = x1;
                sBody[r] = body;
                sIndex[r] = i;
            }
        }
        _stripsStale = false;
        _stripsBuilt = true;
        _stripMargin = margin;
        return true;
    }

    // Monotone in x, so that boxes near each other across share a strip however the sums round.
    private int StripOf(float x) => (int)MathF.Min(MathF.Max((x - _stripOrigin) * _stripScale, 0f), _stripCount - 1);

    /// <summary>
    /// Strips a few typical boxes wide (the wider quarter of the boxes that pair, by their span across), over the
    /// span across where most of them start; boxes outside it go into the end strips.
    /// </summary>
    private void ChooseStrips()
    {
        _stripsChosen = true;
        _stripsUnfit = false;
        _stepsSinceStripChoice = 0;
        _countAtStripChoice = _count;
        _stripCount = 0;
        if (_stripScratch.Length < _count)
        {
            _stripScratch = new float[_lo.Length];
            _stripScratch2 = new float[_lo.Length];
        }
        var m = 0;
        for (var i = 0; i < _count; i++)
        {
            if ((_members[i].Tag & PairsBit) == 0) continue;
            var a = _crossLo[i];
            var b = _crossHi[i];
            if (!float.IsFinite(a) || !float.IsFinite(b)) continue;
            _stripScratch[m] = b - a;
            _stripScratch2[m] = a;
            m++;
        }
        if (m < StripMin / 2) return;
        Array.Sort(_stripScratch, 0, m);
        Array.Sort(_stripScratch2, 0, m);
        var typical = _stripScratch[m * 3 / 4];
        var from = _stripScratch2[m / 50];
        var to = _stripScratch2[m - 1 - m / 50] + typical;
        var spread = to - from;
        var width = MathF.Max(StripFactor * typical, spread / MaxStrips);
        if (!(width > 0f) || !float.IsFinite(spread)) return;
        _stripOrigin = from;
        _stripScale = 1f / width;
        _stripCount = (int)MathF.Min(MathF.Ceiling(spread / width), MaxStrips);
        if (!(_stripScale > 0f) || !float.IsFinite(_stripScale)) _stripCount = 0;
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
