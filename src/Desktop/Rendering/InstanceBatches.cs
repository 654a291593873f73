using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Desktop.Rendering;

/// <summary>Which instances can share one draw call: same mesh, same glow, same lighting, same blending.</summary>
internal readonly record struct BatchKey(PrimitiveShape Shape, Color Emission, bool Lit, bool Transparent, bool Hatched = false);

/// <summary>
/// This frame's instances grouped by <see cref="BatchKey"/>. Colours travel per instance, so a board of
/// thousands of primitives in a handful of colours is still one call per shape.
/// </summary>
/// <remarks>
/// Instances are gathered in arrival order into one store and then laid out batch after batch, each keeping its
/// arrival order. One store for all batches only grows when the whole frame outgrows it, and it starts large enough
/// for a full board; per-batch lists would each grow whenever the mix of colours shifts.
/// </remarks>
internal sealed class InstanceBatches
{
    /// <summary>Room for a full board (every cell of the field taken by a soldier) and its effects.</summary>
    public const int InitialCapacity = 4096;

    private readonly Dictionary<BatchKey, int> _ids = [];

    // Batches in the order they first appeared, so the draw order stays the same from frame to frame.
    private readonly List<BatchKey> _keys = [];
    private int[] _counts = new int[16];
    private int[] _starts = new int[16];

    private Matrix4x4[] _arrived = new Matrix4x4[InitialCapacity];
    private int[] _arrivedBatch = new int[InitialCapacity];
    private Matrix4x4[] _laidOut = new Matrix4x4[InitialCapacity];
    private bool _isLaidOut = true;

    private BatchKey _lastKey;
    private int _lastId = -1;

    public int InstanceCount { get; private set; }

    /// <summary>Batches seen so far (some may be empty this frame).</summary>
    public int BatchCount => _keys.Count;

    public BatchKey KeyOf(int batch) => _keys[batch];

    /// <summary>A batch's instances, in the order they were added.</summary>
    public ReadOnlySpan<Matrix4x4> Instances(int batch)
    {
        LayOut();
        return new ReadOnlySpan<Matrix4x4>(_laidOut, _starts[batch], _counts[batch]);
    }

    public void Clear()
    {
        Array.Clear(_counts, 0, _keys.Count);
        InstanceCount = 0;
        _isLaidOut = true;
    }

    /// <summary>Makes room for <paramref name="more"/> instances beyond those added, so adding them grows nothing.</summary>
    public void Reserve(int more)
    {
        var needed = InstanceCount + more;
        if (needed <= _arrived.Length) return;
        var capacity = Math.Max(needed, _arrived.Length * 2);
        Array.Resize(ref _arrived, capacity);
        Array.Resize(ref _arrivedBatch, capacity);
        Array.Resize(ref _laidOut, capacity);
    }

    /// <summary>Makes <paramref name="into"/> hold the same instances as this, in the same batches and order.</summary>
    public void CopyTo(InstanceBatches into)
    {
        LayOut();
        into.Clear();
        foreach (var key in _keys) into.IdOf(key);
        into.Reserve(InstanceCount);
        for (var i = 0; i < _keys.Count; i++) into._counts[into._ids[_keys[i]]] = _counts[i];
        into.InstanceCount = InstanceCount;
        var start = 0;
        for (var j = 0; j < into._keys.Count; j++)
        {
            into._starts[j] = start;
            start += into._counts[j];
        }
        // Laid out already, and as arrived in that order, so adding more later stays right.
        for (var i = 0; i < _keys.Count; i++)
        {
            var target = into._ids[_keys[i]];
            var at = into._starts[target];
            Array.Copy(_laidOut, _starts[i], into._laidOut, at, _counts[i]);
            Array.Copy(_laidOut, _starts[i], into._arrived, at, _counts[i]);
            Array.Fill(into._arrivedBatch, target, at, _counts[i]);
        }
        into._isLaidOut = true;
    }

    /// <summary>Adds one instance; <paramref name="localToWorld"/> is the engine's row-vector matrix.</summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 localToWorld, Color color, Color emission, bool lit = true, bool hatched = false)
    {
        var id = IdOf(new BatchKey(shape, emission with { A = 1f }, lit, color.A < 0.999f, hatched));
        var n = InstanceCount;
        if (n == _arrived.Length) Reserve(1);
        ref var m = ref _arrived[n];
        m = localToWorld;
        // The fourth column of an affine row-vector matrix is always (0, 0, 0, 1); the shader restores it.
        m.M14 = color.R;
        m.M24 = color.G;
        m.M34 = color.B;
        m.M44 = color.A;
        _arrivedBatch[n] = id;
        _counts[id]++;
        InstanceCount = n + 1;
        _isLaidOut = false;
    }

    private int IdOf(in BatchKey key)
    {
        // Neighbours in the scene mostly share a batch: the same kind of object, or one soldier's parts.
        if (_lastId >= 0 && _lastKey == key) return _lastId;
        if (!_ids.TryGetValue(key, out var id))
        {
            id = _keys.Count;
            _keys.Add(key);
            _ids[key] = id;
            if (id == _counts.Length)
            {
                Array.Resize(ref _counts, id * 2);
                Array.Resize(ref _starts, id * 2);
            }
        }
        _lastKey = key;
        _lastId = id;
        return id;
    }

    private void LayOut()
    {
        if (_isLaidOut) return;
        var start = 0;
        for (var i = 0; i < _keys.Count; i++)
        {
            _starts[i] = start;
            start += _counts[i];
        }
        // The starts move on as their batch fills, then step back to where each batch begins.
        for (var i = 0; i < InstanceCount; i++) _laidOut[_starts[_arrivedBatch[i]]++] = _arrived[i];
        for (var i = 0; i < _keys.Count; i++) _starts[i] -= _counts[i];
        _isLaidOut = true;
    }
}
