/*
 * Projects a wait slot's world position to the screen and moves the widget there, once at start
 * and again in every LateUpdate, so camera and window changes are followed.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>Keeps a widget over one of the human player's wait slots, whatever the window's size.</summary>
public sealed class SlotFollow : Component
{
    public int SlotIndex;
    public float Height = 4.5f;

    protected override void LateUpdate() => Place();

    protected override void Start() => Place();

    public void Place()
    {
        var gm = GameManager.InstanceOrNull;
        var anchor = gm?.Master_Gamer?.WaitChoice_Cube_Point;
        var camera = World.MainCamera;
        var rect = GetComponent<RectTransform>();
        // With any of these missing the widget stays where it is, and the next frame tries again.
        if (anchor is null || camera is null || rect is null) return;
        var s = gm!.GameControl?.Game_Allocation?.SpaceIn_WaitArea ?? 7f;
        // Slot 1 is the middle: at the fallback spacing of 7, slots 0, 1 and 2 get x = -7, 0 and
        // 7.
        var local = new Vector3(s * (SlotIndex - 1), Height, 0f);
        var screen = camera.WorldToScreenPoint(anchor.Transform.TransformPoint(local));
        UiPlacement.SetScreenPosition(rect, new Vector2(screen.X, screen.Y));
    }
}
