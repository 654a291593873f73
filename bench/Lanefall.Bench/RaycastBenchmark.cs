/*
 * Times one downward ray per call, cycling through 256 seeded start points so that successive
 * casts hit different parts of a board that stays still after a single step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanefall.Platform;

namespace Lanefall.Bench;

/// <summary>Ray casts down onto a board of about 3,000 colliders, as a pick or a landing test does.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private UnitLanes _board = null!;
    private Vector3[] _origins = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _board = new UnitLanes(600);
        _board.Step();
        _origins = RayOrigins(256);
    }

    internal static Vector3[] RayOrigins(int count)
    {
        var random = new Random(7);
        var origins = new Vector3[count];
        // Starts above the boxes, whose tops are at 0.9, with x from -12 to 12; the outer lanes
        // end at 10.9, so some rays miss.
        for (var i = 0; i < count; i++)
            origins[i] = new Vector3(random.NextSingle() * 24f - 12f, 3f, random.NextSingle() * 120f - 60f);
        return origins;
    }

    [Benchmark]
    public bool Raycast()
    {
        var origin = _origins[_next++ & 255];
        return _board.World.Physics.Raycast(origin, -Vector3.UnitY, out _, 100f, UnitLanes.UnitLayerMask);
    }
}
