using System.Globalization;
using Lanefall.Platform;

namespace Frame;

/// <summary>
/// Eight-way A* over a grid of integers in which 1 marks a blocked cell. Each call is on its own: it
/// builds its own cells and keeps nothing. A search gives up once the frame time summed once per
/// expansion passes 10, so a long search stays bounded within a frame.
/// </summary>
public static class AStar
{
    private const float Budget = 10f;
    private static readonly float DiagonalExtra = MathF.Sqrt(2f) - 1f;

    // Clockwise from the upper left.
    private static readonly (int Dx, int Dy)[] Offsets =
        [(-1, 1), (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0)];

    /// <summary>
    /// Searches from <paramref name="Start"/> to <paramref name="End"/>. On success <paramref name="Path"/>
    /// runs from the goal back to the cell after the start; on failure it is empty.
    /// </summary>
    public static bool GetPath(IReadOnlyList<IReadOnlyList<int>> map, EMapPos Start, EMapPos End, out List<EMapPos> Path)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(Start);
        ArgumentNullException.ThrowIfNull(End);
        Path = [];
        if (!IsRectangular(map)) return false;
        var mapX = map.Count;
        var mapY = map[0].Count;

        var delta = World.Ambient.Time.DeltaTime;
        var counter = delta;
        // A budget spent before anything was expanded has no cell to report.
        if (counter > Budget) return false;

        var open = new List<EMapPos> { Start };
        var closed = new List<EMapPos>();
        while (true)
        {
            if (open.Count == 0) return false;

            var best = 0;
            var bestF = ComputeF(Start, End, open[0]);
            for (var i = 1; i < open.Count; i++)
            {
                var f = ComputeF(Start, End, open[i]);
                if (f < bestF) { best = i; bestF = f; }
            }
            var expanded = open[best];
            var current = expanded;
            closed.Add(expanded);
            open.RemoveAt(best);

            GetNearMapPos(expanded, mapX, mapY, out var near);
            foreach (var n in near)
            {
                // The goal is taken as soon as it is generated, before the blocking test.
                if (n.x == End.x && n.y == End.y)
                {
                    for (var c = n; c.Father is not null; c = c.Father) Path.Add(c);
                    return true;
                }
                if (map[n.x][n.y] == 1) continue;
                if (IndexOf(closed, n) >= 0) continue;
                if (IndexOf(open, n) >= 0)
                {
                    // The open cell keeps its own father; the newcomer only matters for the report below.
                    if (ComputeF(Start, End, n) < ComputeF(Start, End, current)) current = n;
                    continue;
                }
                open.Add(n);
                current = expanded;
            }

            counter += delta;
            if (counter > Budget)
            {
                Debug.Log(current.x.ToString(CultureInfo.InvariantCulture));
                Debug.Log(current.y.ToString(CultureInfo.InvariantCulture));
                return false;
            }
        }
    }

    /// <summary>Octile distance from the start to the cell plus octile distance from the cell to the goal.</summary>
    public static float ComputeF(EMapPos Start, EMapPos End, EMapPos My)
    {
        ArgumentNullException.ThrowIfNull(Start);
        ArgumentNullException.ThrowIfNull(End);
        ArgumentNullException.ThrowIfNull(My);
        return Octile(Start, My) + Octile(My, End);
    }

    /// <summary>The neighbours of <paramref name="NowPos"/> inside the grid, blocked or not, each fathered by it.</summary>
    public static void GetNearMapPos(EMapPos NowPos, int MapX, int MapY, out List<EMapPos> NearPos)
    {
        ArgumentNullException.ThrowIfNull(NowPos);
        NearPos = new List<EMapPos>(8);
        foreach (var (dx, dy) in Offsets)
        {
            var x = NowPos.x + dx;
            var y = NowPos.y + dy;
            if (JudgePosIslegal(x, y, MapX, MapY)) NearPos.Add(new EMapPos(x, y) { Father = NowPos });
        }
    }

    public static bool JudgePosIslegal(int x, int y, int MapX, int MapY) => x >= 0 && x < MapX && y >= 0 && y < MapY;

    private static float Octile(EMapPos a, EMapPos b)
    {
        var dx = Math.Abs((long)a.x - b.x);
        var dy = Math.Abs((long)a.y - b.y);
        return Math.Max(dx, dy) + DiagonalExtra * Math.Min(dx, dy);
    }

    private static int IndexOf(List<EMapPos> cells, EMapPos cell)
    {
        for (var i = 0; i < cells.Count; i++)
            if (cells[i].x == cell.x && cells[i].y == cell.y) return i;
        return -1;
    }

    // Every row must be at least as long as the first, which fixes the grid's width.
    private static bool IsRectangular(IReadOnlyList<IReadOnlyList<int>> map)
    {
        if (map.Count == 0 || map[0] is null) return false;
        var width = map[0].Count;
        foreach (var row in map)
            if (row is null || row.Count < width) return false;
        return true;
    }
}
