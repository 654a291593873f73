using System.Numerics;
using Lanefall.Platform;

namespace Frame;

/// <summary>Points on linear, quadratic and cubic Bézier curves, and evenly spaced samples of them.</summary>
public static class BezierUtils
{
    public static Vector3 CalculateLineBezierPoint(float t, Vector3 p0, Vector3 p1) => (1f - t) * p0 + t * p1;

    /// <summary>The curve through three control points.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 CalculateThreePowerBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3[] GetLineBeizerList(Vector3 startPoint, Vector3 endPoint, int segmentNum) =>
        Sample(segmentNum, log: true, t => CalculateLineBezierPoint(t, startPoint, endPoint));

    public static Vector3[] GetCubicBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum) =>
        Sample(segmentNum, log: false, t => CalculateCubicBezierPoint(t, startPoint, controlPoint, endPoint));

    public static Vector3[] GetThreePowerBeizerList(Vector3 startPoint, Vector3 controlPoint1, Vector3 controlPoint2, Vector3 endPoint, int segmentNum) =>
        Sample(segmentNum, log: true, t => CalculateThreePowerBezierPoint(t, startPoint, controlPoint1, controlPoint2, endPoint));

    // Samples at i / n for i = 1..n: the start point is left out and the end point comes last.
    // No segments, or a negative count, give no points.
    private static Vector3[] Sample(int segmentNum, bool log, Func<float, Vector3> at)
    {
        if (segmentNum <= 0) return [];
        var points = new Vector3[segmentNum];
        for (var i = 1; i <= segmentNum; i++)
        {
            var p = at(i / (float)segmentNum);
            points[i - 1] = p;
            if (log) Debug.Log(VectorText.Format(p));
        }
        return points;
    }
}
