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

    public IEnumerable<KeyValuePair<BatchKey, List<Matrix4x4>>> All => _batches;

    public int InstanceCount { get; private set; }

    public void Clear()
    {
        foreach (var list in _batches.Values) list.Clear();
        InstanceCount = 0;
    }

    /// <summary>Adds one instance; <paramref name="localToWorld"/> is the engine's row-vector matrix.</summary>
    public void Add(PrimitiveShape shape, Matrix4x4 localToWorld, Color color, Color emission, bool lit = true)
    {
        var transparent = color.A < 0.999f;
        var key = new BatchKey(shape, emission with { A = 1f }, lit, transparent);
        if (!_batches.TryGetValue(key, out var list))
        {
            list = [];
            _batches[key] = list;
        }
        // The fourth column of an affine row-vector matrix is always (0, 0, 0, 1); the shader restores it.
        localToWorld.M14 = color.R;
        localToWorld.M24 = color.G;
        localToWorld.M34 = color.B;
        localToWorld.M44 = color.A;
        list.Add(localToWorld);
        InstanceCount++;
    }
}
