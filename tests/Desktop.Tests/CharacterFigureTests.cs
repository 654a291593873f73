using System.Numerics;
using Lanefall.Desktop.Rendering;
using Lanefall.Platform;

namespace Lanefall.Desktop.Tests;

/// <summary>The soldier the renderer draws fills the box its body declares, which the game measures on screen.</summary>
public sealed class CharacterFigureTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2.6f, 0f)]
    [InlineData(2.6f, 1.7f)]
    public void A_standing_figure_fills_its_bodys_standing_box(float height, float time)
    {
        var world = new World();
        World.Current = world;
        var o = new SceneObject(world, "Soldier");
        o.Transform.Position = new Vector3(3f, 1.6f, -2f);
        var body = o.AddComponent<CharacterBody>();
        body.Height = height;
        var batches = new InstanceBatches();
        CharacterFigure.Add(batches, body, time);

        var corners = body.StandingCorners().ToList();
        var min = corners.Aggregate(Vector3.Min);
        var max = corners.Aggregate(Vector3.Max);
        var top = float.MinValue;
        for (var b = 0; b < batches.BatchCount; b++)
        {
            // The shadow on the ground is drawn unlit and reaches wider than the figure: it is no part of its box.
            if (!batches.KeyOf(b).Lit) continue;
            foreach (var m in batches.Instances(b))
                for (var i = 0; i < 8; i++)
                {
                    var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                    var slack = 0.01f * height;
                    Assert.InRange(p.X, min.X - slack, max.X + slack);
                    Assert.InRange(p.Y, min.Y - slack, max.Y + slack);
                    Assert.InRange(p.Z, min.Z - slack, max.Z + slack);
                    top = MathF.Max(top, p.Y);
                }
        }
        // And it reaches the top of its box: the box is the figure, not a loose bound around it.
        Assert.True(top > max.Y - 0.03f * height, $"the figure's top {top} lies well below its box's top {max.Y}");
    }
}
