/*
 * Checks the renderer's store of instances and its matrix composition without drawing anything.
 * Add hides a number in each matrix's translation, M41, so a test can tell from a batch which
 * instances it holds and in what order. The store is filled, cleared and filled again, as from one
 * frame to the next, and then compared with lists built independently under the same BatchKey.
 */
using System.Numerics;
using Lanefall.Desktop.Rendering;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// The renderer's instance store: each batch holds exactly its instances in the order they came, whatever the mix,
/// after growing past its first size and after being copied; and a composed world matrix is the product of its parts.
/// </summary>
public sealed class InstanceBatchesTests
{
    /// <summary>
    /// Each part of the key decides at least once: the first kind differs from the second only in
    /// shape, from the fourth only in emission and from the fifth only in lighting, while the third
    /// and fifth are told apart by transparency. The base colour itself is not in the key.
    /// </summary>
    private static readonly (PrimitiveShape Shape, Color Color, Color Emission, bool Lit)[] Kinds =
    [
        (PrimitiveShape.Cube, Color.Red, Color.Black, true),
        (PrimitiveShape.Sphere, Color.White, Color.Black, true),
        (PrimitiveShape.Cube, new Color(0f, 0f, 0f, 0.3f), Color.Black, false),
        (PrimitiveShape.Cube, Color.Blue, new Color(0.5f, 0f, 0f), true),
        (PrimitiveShape.Cube, Color.Green, Color.Black, false),
    ];

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, InstanceBatches.InitialCapacity * 2 + 7)]
    [InlineData(3, 3_000)]
    public void Every_batch_holds_its_own_instances_in_arrival_order(int seed, int count)
    {
        // The fixed seed gives the same mix on each run, so a failure can be repeated.
        var random = new Random(seed);
        var batches = new InstanceBatches();
        // A frame before, with another mix, so that clearing is part of what is checked.
        for (var i = 0; i < 50; i++) Add(batches, Kinds[i % Kinds.Length], i, -1f);
        batches.Clear();

        var expected = new Dictionary<BatchKey, List<float>>();
        for (var i = 0; i < count; i++)
        {
            var kind = Kinds[random.Next(Kinds.Length)];
            Add(batches, kind, i, i);
            // Only whether alpha is below 0.999 enters the key: the kind with alpha 0.3 counts as
            // transparent.
            var key = new BatchKey(kind.Shape, kind.Emission, kind.Lit, kind.Color.A < 0.999f);
            if (!expected.TryGetValue(key, out var list)) expected[key] = list = [];
            list.Add(i);
        }

        var copy = new InstanceBatches();
        // The copy goes through the same checks as its source, order included.
        batches.CopyTo(copy);
        foreach (var b in new[] { batches, copy })
        {
            Assert.Equal(count, b.InstanceCount);
            for (var i = 0; i < b.BatchCount; i++)
            {
                var key = b.KeyOf(i);
                var got = b.Instances(i).ToArray().Select(m => m.M41).ToList();
                // A batch left from the frame before may have no instance in this one; it then has
                // no expected list and must be empty.
                Assert.Equal(expected.GetValueOrDefault(key, []), got);
                // Instances of the frame before carry -1 in M42, so any that survived Clear would
                // differ here.
                foreach (var m in b.Instances(i)) Assert.Equal(m.M41, m.M42);
            }
        }
    }

    [Fact]
    public void Batches_keep_their_draw_order_from_frame_to_frame()
    {
        var batches = new InstanceBatches();
        Add(batches, Kinds[0], 0, 0);
        Add(batches, Kinds[1], 1, 1);
        batches.Clear();
        Add(batches, Kinds[1], 2, 2);
        Add(batches, Kinds[0], 3, 3);

        // The cube batch was opened first and keeps index 0 after Clear, although the sphere
        // arrives first in the second frame. So tag 2 is in batch 1 and tag 3 in batch 0.
        Assert.Equal([2f], batches.Instances(1).ToArray().Select(m => m.M41));
        Assert.Equal([3f], batches.Instances(0).ToArray().Select(m => m.M41));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.5f, 2f, 3f, 0.3f, -1.2f, 2.5f)]
    [InlineData(1.3f, 0.02f, 1.3f, -3.1f, 0.4f, 0.05f)]
    public void A_composed_matrix_is_the_product_of_scale_rotation_and_translation(float sx, float sy, float sz, float yaw, float pitch, float roll)
    {
        var scale = new Vector3(sx, sy, sz);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var position = new Vector3(4f, -2f, 7.5f);

        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

        // The comparison has no tolerance, so Compose must match the product to the last bit.
        // System.Numerics uses row vectors, hence scale first and translation last.
        Assert.Equal(product, SceneRenderer.Compose(scale, rotation, position));
    }

    private static void Add(InstanceBatches batches, (PrimitiveShape Shape, Color Color, Color Emission, bool Lit) kind, float tag, float check)
    {
        var m = Matrix4x4.Identity;
        m.M41 = tag;
        // A negative check marks an instance as belonging to the earlier frame; otherwise M42
        // repeats the tag.
        m.M42 = check < 0f ? -1f : tag;
        batches.Add(kind.Shape, m, kind.Color, kind.Emission, kind.Lit);
    }
}
