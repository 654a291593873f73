using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A 2D rigid body's settings. Data only: the physics step moves 3D bodies, and nothing in this layer
/// simulates 2D ones; components that want a 2D body can hold and read one.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }
    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; } = 1f;
    public bool IsKinematic { get; set; }
}
