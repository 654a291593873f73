using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A uniform grid, hashed and rebuilt every step by a counting sort, so that only boxes sharing a cell are
/// compared. Rebuilding is linear in the number of boxes and reuses its arrays: no allocation once warmed up.
/// Boxes that would cover many cells (a ground plane) are kept aside and compared with everything.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerProxy = 64;
    private const int NoBody = -1;

    private Proxy[] _proxies = new Proxy[256];
    private int _proxyCount;
    private Entry[] _entries = new Entry[512];
    private Entry[] _sorted = new Entry[512];
    private int _entryCount;
    private int[] _bucketStart = new int[1025];
    private int[] _oversized = new int[16];
    private int _oversizedCount;
    private int[] _pairs = new int[512];
    private int _pairCount;
    private float _cellSize = 4f;
    private float _invCell = 0.25f;
    private float _halfCell = 2f;

    internal struct Proxy
    {
        public int Slot;
        public int Body;
        public int Layer;
        public Vector3 Min;
        public Vector3 Max;
        public bool Oversized;
    }

    private struct Entry
    {
        public int Proxy;
        public int X;
        public int Y;
        public int Z;
        public int Hash;
    }

    public int ProxyCount => _proxyCount;
    public int EntryCount => _entryCount;

    public string Describe()
    {
        var cells = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < _entryCount; i++)
        {
            var k = (_entries[i].X, _entries[i].Y, _entries[i].Z);
            cells[k] = cells.GetValueOrDefault(k) + 1;
        }
        long cmp = 0;
        foreach (var v in cells.Values) cmp += (long)v * (v - 1) / 2;
        SortEntries(out var mask);
        long bcmp = 0;
        for (var b = 0; b <= mask; b++) { long k = _bucketStart[b + 1] - _bucketStart[b]; bcmp += k * (k - 1) / 2; }
        var top = cells.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key}:{kv.Value}");
        var bodies = new Dictionary<int, int>();
        var layers = new Dictionary<int, int>();
        for (var p = 0; p < _proxyCount; p++) { bodies[_proxies[p].Body] = bodies.GetValueOrDefault(_proxies[p].Body) + 1; layers[_proxies[p].Layer] = layers.GetValueOrDefault(_proxies[p].Layer) + 1; }
        return $"cmp {cmp} bucketcmp {bcmp} buckets {mask + 1} cells {cells.Count} top {string.Join(" ", top)} cell {_cellSize} bodies {bodies.Count} nobody {bodies.GetValueOrDefault(-1)} layers {string.Join(" ", layers.Select(kv => $"{kv.Key}:{kv.Value}"))}";
    }
    public int OversizedCount => _oversizedCount;
    public ref readonly Proxy this[int index] => ref _proxies[index];

    /// <summary>Proxy index pairs found by the last <see cref="FindPairs"/>, two ints per pair.</summary>
    public ReadOnlySpan<int> Pairs => _pairs.AsSpan(0, _pairCount * 2);

    public void Begin(float cellSize)
    {
        if (cellSize != _cellSize)
        {
            _cellSize = cellSize;
            _invCell = 1f / cellSize;
            _halfCell = cellSize * 0.5f;
        }
        _proxyCount = 0;
        _entryCount = 0;
        _oversizedCount = 0;
        _pairCount = 0;
    }

    /// <summary>Adds a box; <paramref name="min"/> and <paramref name="max"/> already include the contact margin.</summary>
    public void Add(int slot, int body, int layer, Vector3 min, Vector3 max)
    {
        if (_proxyCount == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
        var index = _proxyCount++;
        _proxies[index] = new Proxy { Slot = slot, Body = body, Layer = layer, Min = min, Max = max };

        var x0 = Cell(min.X);
        var y0 = Cell(min.Y);
        var z0 = Cell(min.Z);
        var x1 = Cell(max.X);
        var y1 = Cell(max.Y);
        var z1 = Cell(max.Z);
        var dx = (long)x1 - x0 + 1;
        var dy = (long)y1 - y0 + 1;
        var dz = (long)z1 - z0 + 1;
        if (dx > MaxCellsPerProxy || dy > MaxCellsPerProxy || dz > MaxCellsPerProxy || dx * dy * dz > MaxCellsPerProxy)
        {
            if (_oversizedCount == _oversized.Length) Array.Resize(ref _oversized, _oversized.Length * 2);
            _oversized[_oversizedCount++] = index;
            _proxies[index].Oversized = true;
            return;
        }
        var needed = _entryCount + (int)(dx * dy * dz);
        if (needed > _entries.Length)
        {
            var size = Math.Max(needed, _entries.Length * 2);
            Array.Resize(ref _entries, size);
            _sorted = new Entry[size];
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                    _entries[_entryCount++] = new Entry { Proxy = index, X = x, Y = y, Z = z, Hash = Hash(x, y, z) };
    }

    // Cells are centred on the origin, so boxes resting around y = 0 stay in one layer of cells.
    private int Cell(float v) => (int)MathF.Floor((v + _halfCell) * _invCell);

    private static int Hash(int x, int y, int z)
    {
        var h = ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u) ^ ((uint)z * 0xCB1AB31Fu);
        // The table is indexed by the low bits; fold the high ones in.
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return (int)h;
    }

    /// <summary>
    /// Finds every pair of boxes that overlap, that the layer matrix lets meet, of which at least one belongs to a
    /// body, and that do not belong to the same body. Each pair is reported once.
    /// </summary>
    public void FindPairs(uint[] layerMatrix)
    {
        _pairCount = 0;
        SortEntries(out var mask);
        var bucketCount = mask + 1;
        for (var b = 0; b < bucketCount; b++)
        {
            var start = _bucketStart[b];
            var end = _bucketStart[b + 1];
            for (var i = start; i < end - 1; i++)
            {
                ref readonly var ei = ref _sorted[i];
                for (var j = i + 1; j < end; j++)
                {
                    ref readonly var ej = ref _sorted[j];
                    if (ei.X != ej.X || ei.Y != ej.Y || ei.Z != ej.Z) continue;
                    ref readonly var a = ref _proxies[ei.Proxy];
                    ref readonly var c = ref _proxies[ej.Proxy];
                    if (!Candidate(a, c, layerMatrix)) continue;
                    // A pair sharing several cells is reported only in the cell holding the low corner of its overlap.
                    var low = Vector3.Max(a.Min, c.Min);
                    if (Cell(low.X) != ei.X || Cell(low.Y) != ei.Y || Cell(low.Z) != ei.Z) continue;
                    AddPair(ei.Proxy, ej.Proxy);
                }
            }
        }
        for (var o = 0; o < _oversizedCount; o++)
        {
            var big = _oversized[o];
            ref readonly var a = ref _proxies[big];
            for (var p = 0; p < _proxyCount; p++)
            {
                // Two oversized boxes meet once: the later one finds the earlier.
                if (p == big || (p > big && _proxies[p].Oversized)) continue;
                ref readonly var c = ref _proxies[p];
                if (Candidate(a, c, layerMatrix)) AddPair(big, p);
            }
        }
    }

    private static bool Candidate(in Proxy a, in Proxy b, uint[] layerMatrix)
    {
        if (a.Body == NoBody && b.Body == NoBody) return false;
        if (a.Body == b.Body) return false;
        if ((layerMatrix[a.Layer] & (1u << b.Layer)) == 0) return false;
        return a.Min.X <= b.Max.X && b.Min.X <= a.Max.X &&
               a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
               a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;
    }

    private void AddPair(int a, int b)
    {
        if (_pairCount * 2 + 2 > _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount * 2] = a;
        _pairs[_pairCount * 2 + 1] = b;
        _pairCount++;
    }

    private void SortEntries(out int mask)
    {
        var buckets = 64;
        while (buckets < _entryCount * 2) buckets <<= 1;
        mask = buckets - 1;
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets * 2 + 1];
        var starts = _bucketStart.AsSpan(0, buckets + 1);
        starts.Clear();
        for (var i = 0; i < _entryCount; i++) starts[(_entries[i].Hash & mask) + 1]++;
        for (var b = 1; b <= buckets; b++) starts[b] += starts[b - 1];
        // Scatter with a moving cursor per bucket, then restore the starts from the ends.
        for (var i = 0; i < _entryCount; i++)
        {
            var b = _entries[i].Hash & mask;
            _sorted[starts[b]++] = _entries[i];
        }
        for (var b = buckets; b > 0; b--) starts[b] = starts[b - 1];
        starts[0] = 0;
    }
}
