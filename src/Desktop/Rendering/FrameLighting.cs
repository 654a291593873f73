using System.Numerics;

namespace Lanefall.Desktop.Rendering;

/// <summary>What the lit shader takes once per frame: the camera's GL view-projection, the light and the eye.</summary>
internal readonly record struct FrameLighting(Matrix4x4 ViewProjection, Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPosition);
