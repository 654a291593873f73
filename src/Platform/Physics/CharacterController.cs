using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// A character controller's capsule settings. Data only: nothing in this layer moves characters
/// through it; components that drive a character can hold and read one.
/// </summary>
public sealed class CharacterController : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public float SlopeLimit { get; set; } = 45f;
    public float StepOffset { get; set; } = 0.3f;
}
