/*
 * Pins the curve maths of BezierUtils: single points for two, three and four control points, then
 * the list forms that sample a whole curve. The constructor makes a fresh World current before
 * each test, because the list methods write to that world's log and the tests read it back. xUnit
 * builds a new instance per test, so each log starts empty.
 */
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Frame.Tests.Utilities;

public sealed class BezierTests
{
    private readonly World _world = new();

    public BezierTests() => World.Current = _world;

    /// <summary>
    /// Compares by distance with a tolerance of 1e-5, so float rounding in the curve sums does not
    /// fail a test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Points_on_each_curve()
    {
        Near(new(1, 0, 0), BezierUtils.CalculateLineBezierPoint(0.25f, Vector3.Zero, new(4, 0, 0)));
        // Three control points weighted 0.25, 0.5, 0.25 at t = 0.5: x = 0.5·1 + 0.25·2 = 1 and y =
        // 0.5·2 = 1.
        Near(new(1, 1, 0), BezierUtils.CalculateCubicBezierPoint(0.5f, Vector3.Zero, new(1, 2, 0), new(2, 0, 0)));
        // Four control points weighted 0.125, 0.375, 0.375, 0.125 at t = 0.5: x = 0.375·3 +
        // 0.125·3 = 1.5 and y = 0.375·2 + 0.375·2 = 1.5.
        Near(new(1.5f, 1.5f, 0), BezierUtils.CalculateThreePowerBezierPoint(0.5f, Vector3.Zero, new(0, 2, 0), new(3, 2, 0), new(3, 0, 0)));
        Near(new(3, 0, 0), BezierUtils.CalculateThreePowerBezierPoint(1f, Vector3.Zero, new(0, 2, 0), new(3, 2, 0), new(3, 0, 0)));
    }

    [Fact]
    public void A_line_list_leaves_out_the_start_ends_on_the_end_and_logs_each_point()
    {
        // Four segments sample t = 0.25, 0.5, 0.75 and 1, so the list holds as many points as
        // segments and t = 0 is absent.
        var points = BezierUtils.GetLineBeizerList(Vector3.Zero, new(4, 0, 0), 4);

        Assert.Equal([new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)], points);
        Assert.Equal(["(1.00, 0.00, 0.00)", "(2.00, 0.00, 0.00)", "(3.00, 0.00, 0.00)", "(4.00, 0.00, 0.00)"], _world.Log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_segments_or_a_negative_count_give_an_empty_list(int segments)
    {
        Assert.Empty(BezierUtils.GetLineBeizerList(Vector3.Zero, Vector3.One, segments));
        Assert.Empty(BezierUtils.GetCubicBeizerList(Vector3.Zero, Vector3.One, Vector3.UnitX, segments));
        Assert.Empty(BezierUtils.GetThreePowerBeizerList(Vector3.Zero, Vector3.One, Vector3.UnitX, Vector3.UnitY, segments));
        Assert.Empty(_world.Log.Lines);
    }

    [Fact]
    public void The_curve_lists_sample_evenly_and_only_the_four_point_one_logs()
    {
        var three = BezierUtils.GetCubicBeizerList(Vector3.Zero, new(1, 2, 0), new(2, 0, 0), 2);
        // Must be checked before the four-point call below, which writes to the same log.
        Assert.Empty(_world.Log.Lines);
        Near(new(1, 1, 0), three[0]);
        Near(new(2, 0, 0), three[1]);

        var four = BezierUtils.GetThreePowerBeizerList(Vector3.Zero, new(0, 2, 0), new(3, 2, 0), new(3, 0, 0), 2);
        Near(new(1.5f, 1.5f, 0), four[0]);
        Near(new(3, 0, 0), four[1]);
        Assert.Equal(["(1.50, 1.50, 0.00)", "(3.00, 0.00, 0.00)"], _world.Log.Lines);
    }
}
