/*
 * Keeps two endpoints as given and converts them on each read, so a local-space line follows its
 * object's transform.
 */
using System.Numerics;

namespace Lanefall.Platform;

/// <summary>A straight line between two points, in world space or the object's local space.</summary>
public sealed class LineRenderer : Component
{
    /// <summary>
    /// Slot 0 is the start and 1 the end; other indexes throw.
    /// </summary>
    private readonly Vector3[] _points = new Vector3[2];

    /// <summary>
    /// Switching this reinterprets the stored points without converting them, so the line may jump.
    /// </summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    public int PositionCount => 2;

    public void SetPosition(int index, Vector3 position) => _points[index] = position;
    public Vector3 GetPosition(int index) => _points[index];

    public Vector3 WorldStart => UseWorldSpace ? _points[0] : Transform.TransformPoint(_points[0]);
    public Vector3 WorldEnd => UseWorldSpace ? _points[1] : Transform.TransformPoint(_points[1]);

    private protected override void OnRunningChanged() => World.Renderers.Note(this);
}
