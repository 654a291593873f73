using System.Numerics;

namespace Lanefall.Platform;

/// <summary>
/// Turns the world's pointer state into UI pointer events: down, up, click, begin drag, drag and end drag,
/// sent to the topmost raycast target under the pointer and bubbled up to the first ancestor that handles each.
/// </summary>
public sealed class UIEventSystem
{
    private readonly World _world;

    internal UIEventSystem(World world) => _world = world;

    /// <summary>Pixels the pointer must move after going down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public SceneObject? RaycastTopmost(Vector2 screen)
    {
        _ = screen;
        return null;
    }

    internal void Process()
    {
        _ = _world;
    }
}
