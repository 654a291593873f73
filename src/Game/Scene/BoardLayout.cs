using System.Numerics;

namespace Lanefall.Game;

/// <summary>
/// Where things stand on the board. The human faces +z from behind its wall at z = -20; the computer faces -z
/// from behind its wall at z = +20; 11 lanes at x = -10 ... 10.
/// </summary>
public static class BoardLayout
{
    /// <summary>Top of the ground; a unit's object sits at y 0 and its visuals stand on the ground.</summary>
    public const float GroundY = 1f;

    public const float UnitColliderCentreY = 1.5f;
    public const float UnitColliderHeight = 1f;
    public const float UnitColliderWidth = 1.9f;

    /// <summary>
    /// Half the width of the playing field: the outermost lane (10) plus the widest reach of a shape beside its
    /// lane (one cell of 2) and half a tile, so a piece launched into any lane stands wholly on the grass.
    /// </summary>
    public const float FieldHalfWidth = 13f;

    public static readonly Vector3 HumanOrigin = new(0f, 0f, -4f);
    public static readonly Vector3 AiOrigin = new(0f, 0f, 4f);

    /// <summary>Exactly half a turn about y, so the computer's lanes come out as exact mirrors of the human's.</summary>
    public static readonly Quaternion HalfTurn = new(0f, 1f, 0f, 0f);

    public static readonly Vector3 HumanWaitPoint = new(0f, 0f, -27f);
    public static readonly Vector3 AiWaitPoint = new(0f, 0f, 27f);
    public static readonly Vector3 HumanLoosePoint = new(0f, 0f, -20f);
    public static readonly Vector3 AiLoosePoint = new(0f, 0f, 0f);
    // Where a dealt piece appears before it slides to its slot: far enough in that the widest shape, reaching two
    // cells to one side of its anchor, stays inside the wait area's 13 either side of the middle.
    public static readonly Vector3 HumanCreativePoint = new(10f, 0f, -27f);
    public static readonly Vector3 AiCreativePoint = new(-10f, 0f, 27f);
    public static readonly Vector3 HumanUIPos = new(0f, 5.6f, -20f);
    public static readonly Vector3 AiUIPos = new(0f, BoardLayout.GroundY, 33f);

    /// <summary>Formation anchors in each player's own space (the formation is never drawn: it only defines lanes).</summary>
    public static readonly Vector3 FormationLocal = new(0f, 0f, -10f);

    // High behind the human's wait area in a portrait window; lower and further back in a wide one, where the
    // board must grow into the window's height.
    public static readonly Vector3 CameraPosition = new(0f, 58f, -34f);
    public static readonly Vector3 LookPoint = new(0f, 0f, -6f);
    public static readonly Vector3 WideCameraPosition = new(0f, 42f, -50f);
    public static readonly Vector3 WideLookPoint = new(0f, 0f, -8f);
}
