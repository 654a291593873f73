using System.Globalization;
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// Tells the host's status the game's state (the state, the saved and the played level, the coins, both
/// walls' hit points, the human's launches) and the screen points of the human's waiting pieces and of the
/// launch zone, so that a run can be watched and driven from outside.
/// </summary>
public sealed class GameStatus(GameManager gm) : IStatusProvider
{
    /// <summary>A point in the middle of the human's launch zone.</summary>
    public static readonly Vector3 DropPoint = new(0f, BoardLayout.GroundY, -8f);

    public void ReportStatus(HostStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        if (!gm.IsAlive()) return;
        status.Set("frames", gm.World.Time.FrameCount);
        status.Set("screen.width", gm.World.Screen.Width);
        status.Set("screen.height", gm.World.Screen.Height);
        status.Set("state", gm.m_GameState.ToString());
        status.Set("level", gm.Playerdata.Level);
        status.Set("playedLevel", gm.PlayedLevel);
        status.Set("coins", gm.Playerdata.Coins);
        status.Set("humanHp", WallHp(gm.Master_Gamer));
        status.Set("aiHp", WallHp(gm.AI_Gamer));
        status.Set("launched", gm.Master_Gamer?.LaunchedCount ?? 0);
        using (gm.World.MakeCurrent())
            status.Set("panel", Frame.UIFrame.Instance.GetTopUI()?.Name ?? "");

        var camera = gm.World.MainCamera;
        if (camera is null) return;
        var drop = camera.WorldToScreenPoint(DropPoint);
        status.Set("drop.x", drop.X);
        status.Set("drop.y", drop.Y);
        Point(status, camera, "tile.enemy", BareTiles.Of(gm.AI_Gamer));
        Point(status, camera, "tile.own", BareTiles.Of(gm.Master_Gamer));
        var human = gm.Master_Gamer;
        if (human is null) return;
        for (var slot = 0; slot < CGamer.SlotCount; slot++)
        {
            var (keyX, keyY) = SlotKeys[slot];
            var piece = slot < human.All_WaitCube.Count ? human.All_WaitCube[slot] : null;
            var top = piece.IsAlive() ? PieceTop(piece) : null;
            if (top is null)
            {
                status.Set(keyX, "");
                status.Set(keyY, "");
                continue;
            }
            var p = camera.WorldToScreenPoint(top.Value);
            status.Set(keyX, p.X);
            status.Set(keyY, p.Y);
        }
    }

    // Reported for the life of the run: the slots' keys are built once.
    private static readonly (string X, string Y)[] SlotKeys = [.. Enumerable.Range(0, CGamer.SlotCount).Select(slot =>
    {
        var key = "slot" + slot.ToString(CultureInfo.InvariantCulture);
        return (key + ".x", key + ".y");
    })];

    private static void Point(HostStatus status, Camera camera, string key, Vector3? world)
    {
        var p = world is { } w ? camera.WorldToScreenPoint(w) : (Vector3?)null;
        status.Set(key + ".x", p is { } a ? a.X.ToString("R", CultureInfo.InvariantCulture) : "");
        status.Set(key + ".y", p is { } b ? b.Y.ToString("R", CultureInfo.InvariantCulture) : "");
    }

    private static long WallHp(CGamer? gamer)
    {
        var wall = gamer?.Wall;
        return wall.IsAlive() && wall.GetComponent<M_Wall>() is { } m ? m.CurHP : 0;
    }

    // The middle of the piece's shown units, at the height of their tops: where a press picks it. None when
    // no unit shows (the piece exploded at the end of a game), so a driver does not press at nothing.
    private static Vector3? PieceTop(SceneObject piece)
    {
        var units = piece.GetComponent<M_Cube>()?.All_BaseCube;
        var sum = Vector3.Zero;
        var n = 0;
        if (units is not null)
        {
            foreach (var u in units)
            {
                if (!u.IsAlive() || !u.ActiveInHierarchy) continue;
                sum += u.Transform.Position;
                n++;
            }
        }
        if (n == 0 || !piece.ActiveInHierarchy) return null;
        return sum / n + new Vector3(0f, BoardLayout.UnitColliderCentreY, 0f);
    }
}
