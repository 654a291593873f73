using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Bench;

/// <summary>
/// A board of unit-like bodies: each a box with four thin edge boxes, in groups of four touching units, in eleven
/// lanes, travelling up and down their lanes. Neighbours in a group touch (box to box and edge to edge), as the
/// units of a piece do; lanes are apart, and a ground on its own layer lies under everything. As in the game, the
/// edges listen to contacts begin, continue and end, and the units to contacts begin.
/// </summary>
internal sealed class UnitLanes
{
    public const float Dt = 1f / 60f;
    private const int Lanes = 11;
    private const float LaneSpacing = 2f;
    private const float UnitSize = 1.8f;
    private const int GroupSize = 4;
    private const float GroupGap = 2.2f;
    private const float Speed = 1.2f;
    private const int UnitLayer = 8;
    public const int UnitLayerMask = 1 << UnitLayer;
    private const int GroundLayer = 9;
    private const int StepsPerLeg = 300;

    private readonly Rigidbody[] _bodies;
    private int _steps;

    public UnitLanes(int units)
    {
        World = new World();
        World.Physics.SetLayerCollision(UnitLayer, GroundLayer, false);
        _bodies = new Rigidbody[units];
        var perLane = (units + Lanes - 1) / Lanes;
        var pitch = UnitSize * GroupSize + GroupGap;
        var laneLength = perLane / GroupSize * pitch + UnitSize * GroupSize;
        for (var i = 0; i < units; i++)
        {
            var lane = i % Lanes;
            var slot = i / Lanes;
            var z = slot / GroupSize * pitch + slot % GroupSize * UnitSize - laneLength * 0.5f;
            var x = (lane - Lanes / 2) * LaneSpacing;
            var direction = lane % 2 == 0 ? 1f : -1f;
            _bodies[i] = Unit(new Vector3(x, 0f, z), new Vector3(0f, 0f, Speed * direction));
        }
        var ground = new SceneObject(World, "Ground") { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(Lanes * LaneSpacing + 10f, 0.2f, laneLength + 40f) });
    }

    public World World { get; }
    public int Units => _bodies.Length;
    public int Colliders => World.Physics.ColliderCount;

    private Rigidbody Unit(Vector3 position, Vector3 velocity)
    {
        var unit = new SceneObject(World, "Unit") { Layer = UnitLayer };
        unit.Transform.Position = position;
        var body = unit.AddComponent(new Rigidbody { UseGravity = false, Velocity = velocity });
        unit.AddComponent(new BoxCollider { Size = new Vector3(UnitSize) });
        unit.AddComponent<UnitListener>();
        const float edge = UnitSize * 0.5f - 0.05f;
        Edge(unit, new Vector3(0f, 0f, edge), new Vector3(UnitSize, 0.2f, 0.1f));
        Edge(unit, new Vector3(0f, 0f, -edge), new Vector3(UnitSize, 0.2f, 0.1f));
        Edge(unit, new Vector3(edge, 0f, 0f), new Vector3(0.1f, 0.2f, UnitSize));
        Edge(unit, new Vector3(-edge, 0f, 0f), new Vector3(0.1f, 0.2f, UnitSize));
        return body;
    }

    private void Edge(SceneObject unit, Vector3 local, Vector3 size)
    {
        var edge = new SceneObject(World, "Edge") { Layer = UnitLayer };
        edge.Transform.SetParent(unit.Transform, worldPositionStays: false);
        edge.Transform.LocalPosition = local;
        edge.AddComponent(new BoxCollider { Size = size });
        edge.AddComponent<EdgeListener>();
    }

    /// <summary>One physics step; every few seconds the lanes turn round so that the board stays in place.</summary>
    public void Step()
    {
        if (++_steps % StepsPerLeg == 0)
            foreach (var b in _bodies) b.Velocity = -b.Velocity;
        World.Physics.Step(Dt);
    }
}
