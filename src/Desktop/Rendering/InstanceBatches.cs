using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Desktop.Rendering;

/// <summary>Which instances can share one draw call: same mesh, same glow, same lighting, same blending.</summary>
internal readonly record struct BatchKey(PrimitiveShape Shape, Color Emission, bool Lit, bool Transparent);

/// <summary>
/// This frame's instances grouped by <see cref="BatchKey"/>. Colours travel per instance, so a board of
/// thousands of primitives in a handful of colours is still one call per shape.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly Dictionary<BatchKey, List<Matrix4x4>> _batches = [];

    // The batches in the order they first appeared; a list, so walking it every frame makes no garbage.
    private readonly List<(BatchKey Key, List<Matrix4x4> Instances)> _all = [];

    public List<(BatchKey Key, List<Matrix4x4> Instances)> All => _all;

    public int InstanceCount { get; private set; }

    public void Clear()
    {
        foreach (var (_, list) in _all) list.Clear();
        InstanceCount = 0;
    }

    /// <summary>Makes <paramref name="into"/> hold the same instances as this (reusing its lists).</summary>
    public void CopyTo(InstanceBatches into)
    {
        into.Clear();
        foreach (var (key, list) in _all)
        {
            var target = into.ListFor(key);
            target.AddRange(list);
            into.InstanceCount += list.Count;
        }
    }

    private List<Matrix4x4> ListFor(BatchKey key)
    {
        if (_batches.TryGetValue(key, out var list)) return list;
        list = [];
        _batches[key] = list;
        _all.Add((key, list));
        return list;
    }

    /// <summary>Adds one instance; <paramref name="localToWorld"/> is the engine's row-vector matrix.</summary>
    public void Add(PrimitiveShape shape, Matrix4x4 localToWorld, Color color, Color emission, bool lit = true)
    {
        var transparent = color.A < 0.999f;
        var key = new BatchKey(shape, emission with { A = 1f }, lit, transparent);
        var list = ListFor(key);
        // The fourth column of an affine row-vector matrix is always (0, 0, 0, 1); the shader restores it.
        localToWorld.M14 = color.R;
        localToWorld.M24 = color.G;
        localToWorld.M34 = color.B;
        localToWorld.M44 = color.A;
        list.Add(localToWorld);
        InstanceCount++;
    }
}
