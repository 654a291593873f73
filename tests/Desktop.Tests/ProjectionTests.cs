/*
 * Projects points placed in front of a camera through both the engine's matrix and
 * SceneRenderer.GlViewProjection, then compares them after the divide by W. X and Y must agree,
 * while depth z must become 2z - 1.
 */
using System.Numerics;
using Lanefall.Desktop.Rendering;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>The camera's matrices as the renderer hands them to GL: same picture, GL's depth range.</summary>
public sealed class ProjectionTests
{
    /// <summary>
    /// Distances 0.3 and 1000 must land on the ends of GL's depth range: engine depth 0 gives -1
    /// and 1 gives 1. For null only the relation between the two matrices is checked.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.3f, -1.0)]
    [InlineData(2f, -1f, 1000f, 1.0)]
    [InlineData(-3f, 2f, 10f, null)]
    public void GlClipSpaceKeepsThePixelAndStretchesDepthToMinusOneToOne(float x, float y, float distance, double? expectedDepth)
    {
        var world = new World();
        world.Screen.Resize(540, 960);
        var obj = new SceneObject(world, "Camera");
        var camera = obj.AddComponent<Camera>();
        obj.Transform.Position = new Vector3(1f, 6f, -8f);
        obj.Transform.LookAt(new Vector3(0f, 0f, 2f));
        var point = obj.Transform.TransformPoint(new Vector3(x, y, distance));

        var engine = Vector4.Transform(new Vector4(point, 1f), camera.ViewProjectionMatrix);
        var gl = Vector4.Transform(new Vector4(point, 1f), SceneRenderer.GlViewProjection(camera));

        Assert.Equal(engine.X / engine.W, gl.X / gl.W, 4);
        Assert.Equal(engine.Y / engine.W, gl.Y / gl.W, 4);
        Assert.Equal(2f * engine.Z / engine.W - 1f, gl.Z / gl.W, 4);
        if (expectedDepth is { } depth) Assert.Equal(depth, gl.Z / gl.W, 3);

        // And the pixel GL lands on is the one the camera reports.
        var screen = camera.WorldToScreenPoint(point);
        // Maps -1..1 to the 540 by 960 screen set above, so 0 gives x = 270. Y is not flipped: -1
        // gives 0.
        Assert.Equal(screen.X, (gl.X / gl.W + 1f) * 0.5f * 540f, 2);
        Assert.Equal(screen.Y, (gl.Y / gl.W + 1f) * 0.5f * 960f, 2);
    }
}
