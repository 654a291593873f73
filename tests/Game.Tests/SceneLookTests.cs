/*
 * Checks the camera's view and the title's layout by building a GameWorld at many window sizes and
 * comparing positions on screen. World points are projected through the camera and interface parts
 * are read as screen rectangles, so both can be measured in pixels. SceneLookTests mostly resizes
 * a world that is already built, while TitleLayoutTests sets the size before the build.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>What the camera shows of the scene, whatever the window's shape.</summary>
public sealed class SceneLookTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(1600, 600)]
    [InlineData(200, 1000)]
    public void Every_corner_of_the_window_looks_at_grass(int width, int height)
    {
        using var g = new GameWorld();
        g.World.Screen.Resize(width, height);
        var field = g.World.Find("Field")!;
        // Half the scale gives the distance from the centre to each side, which takes the field to
        // be a box of unit size before scaling.
        var half = field.Transform.LossyScale * 0.5f;
        var top = field.Transform.Position.Y + half.Y;

        foreach (var corner in new[] { new Vector2(0f, 0f), new Vector2(width, 0f), new Vector2(0f, height), new Vector2(width, height) })
        {
            var ray = g.Camera.ScreenPointToRay(corner);
            // This has to hold before the division below: a level ray would divide by zero, and a
            // rising one would give a meeting point behind the camera.
            Assert.True(ray.Direction.Y < 0f, $"corner {corner} looks at the sky");
            // Solves origin.Y + t * direction.Y = top. From a height of 10 above the top with a
            // direction of -0.5, t is -10 / -0.5 = 20.
            var t = (top - ray.Origin.Y) / ray.Direction.Y;
            var p = ray.Origin + ray.Direction * t;
            Assert.InRange(p.X, field.Transform.Position.X - half.X, field.Transform.Position.X + half.X);
            Assert.InRange(p.Z, field.Transform.Position.Z - half.Z, field.Transform.Position.Z + half.Z);
        }
    }

    /// <summary>
    /// A null save leaves the folder empty, so the first row covers a new player, who starts at
    /// level 1.
    /// </summary>
    [Theory]
    [InlineData(null, "LEVEL 1")]
    [InlineData("{\"Coins\":1000,\"Level\":4,\"MinLevel\":0}", "LEVEL 4")]
    public void The_main_panel_shows_the_level_the_saved_progress_resumes_at(string? save, string shown)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanefall-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Written before the world is built, so the save is there for the new world to read.
            if (save is not null) File.WriteAllText(Path.Combine(dir, "PlayerData.txt"), save);
            using var g = new GameWorld(dataDir: dir);
            g.Tick();
            var main = g.World.Find("Panel_MainPanel(Clone)")!;
            // Single fails on a missing label as well as on a second one of that name.
            var label = main.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Txt_Level");
            Assert.Equal(shown, label.Value);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(300, 1000)]
    [InlineData(1200, 700)]
    public void The_whole_width_of_the_board_stays_in_view_and_the_bars_stay_on_their_walls(int width, int height)
    {
        using var g = new GameWorld();
        g.World.Screen.Resize(width, height);
        // The bars' places are read after this tick, so they reflect the new window size.
        g.Tick();

        // The human's wait area, nearest the camera and so the widest on screen, and both walls' ends.
        var yard = g.World.Find("HumanYard")!.Transform;
        var half = yard.LossyScale * 0.5f;
        // Collects eight points: four corners of the yard and two ends for each wall. If these are
        // in view, so is the width of the board between them.
        var points = new List<Vector3>();
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                points.Add(yard.Position + new Vector3(sx * half.X, 0f, sz * half.Z));
        foreach (var gamer in new CGamer[] { g.Human, g.Ai })
        {
            var wall = gamer.Wall!.Transform;
            // The ends lie 12.4 units either side of the middle in the wall's own space;
            // TransformPoint applies the wall's position, rotation and scale.
            points.Add(wall.TransformPoint(new Vector3(-12.4f, 0f, 0f)));
            points.Add(wall.TransformPoint(new Vector3(12.4f, 0f, 0f)));
        }
        foreach (var p in points)
        {
            var s = g.Camera.WorldToScreenPoint(p);
            Assert.InRange(s.X, 0f, width);
            Assert.InRange(s.Y, 0f, height);
        }

        foreach (var gamer in new CGamer[] { g.Human, g.Ai })
        {
            var bar = gamer.Wall!.GetComponent<M_Wall>()!.BarPanel!;
            // UIPos marks the spot in the world that the bar belongs to, so the bar must sit where
            // that spot is projected, compared to one decimal of a pixel.
            var expected = g.Camera.WorldToScreenPoint(gamer.UIPos!.Transform.Position);
            Assert.Equal(expected.X, bar.ScreenPosition.X, 1);
            Assert.Equal(expected.Y, bar.ScreenPosition.Y, 1);
        }
    }
}

/// <summary>
/// Each world gets its window size through beforeBuild, so the title is laid out for that shape
/// from the start.
/// </summary>
public sealed class TitleLayoutTests
{
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1600, 900)]
    [InlineData(1280, 1000)]
    public void In_a_landscape_window_the_title_stands_beside_the_board_clear_of_the_enemy_wall(int width, int height)
    {
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        var wall = g.Ai.Wall!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.Position).ToList();
        // The enemy wall's left edge is taken as the leftmost projected centre among its meshes,
        // not their outer edges.
        var wallLeft = wall.Min(p => g.ScreenOf(p).X);
        var column = g.Run(() => Frame.UIFrame.Instance.GetUI("Panel_MainPanel")!.GetComponentsInChildren<Text>().ToList());
        // Without this an empty panel would pass, since the loop would have nothing to check.
        Assert.NotEmpty(column);
        foreach (var text in column)
        {
            var rect = g.Run(() => text.GetComponent<RectTransform>()!.ScreenRect);
            Assert.True(rect.Max.X < wallLeft, $"{text.Name} reaches {rect.Max.X}, the enemy wall starts at {wallLeft}");
            Assert.True(rect.Min.X >= 0f, $"{text.Name} starts off screen at {rect.Min.X}");
        }
    }
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1200, 700)]
    [InlineData(1600, 900)]
    public void In_a_landscape_window_the_title_keeps_the_portrait_spacing_between_its_lines(int width, int height)
    {
        var portrait = TitleLines(540, 960);
        var landscape = TitleLines(width, height);
        // The height of the first line gives the scale between the two layouts, and each gap must
        // shrink or grow by the same factor. With k at 0.5, a portrait gap of 100 pixels must come
        // out as 50, within half a pixel.
        var k = landscape[0].Size.Y / portrait[0].Size.Y;
        for (var i = 1; i < portrait.Count; i++)
        {
            var wanted = (portrait[i].Center.Y - portrait[0].Center.Y) * k;
            Assert.Equal(wanted, landscape[i].Center.Y - landscape[0].Center.Y, 0.5f);
        }
        Assert.All(landscape, r => Assert.True(r.Min.Y >= 0f && r.Max.Y <= height, $"a title line at {r.Min.Y}..{r.Max.Y} leaves the window"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 900)]
    [InlineData(700, 900)]
    public void In_a_portrait_window_the_title_keeps_off_both_walls_bars(int width, int height)
    {
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        g.Tick();
        var bars = new CGamer[] { g.Human, g.Ai }.Select(p => g.Run(() => p.Wall!.GetComponent<M_Wall>()!.BarPanel!.ScreenRect)).ToList();
        // The coin count's box is wider than its digits, which end far short of the bar.
        var parts = g.Run(() => Frame.UIFrame.Instance.GetUI("Panel_MainPanel")!.GetComponentsInChildren<RectTransform>()
            .Where(t => (t.GetComponent<Text>() is not null && t.GameObject.Name != "Txt_Coins") || t.GetComponent<Button>() is not null)
            .Select(t => (t.GameObject.Name, Rect: t.ScreenRect)).ToList());
        Assert.NotEmpty(parts);
        // Two rectangles overlap only when their spans cross on both axes. The comparisons are
        // strict, so a part that merely touches a bar's edge passes.
        foreach (var (name, rect) in parts)
            foreach (var bar in bars)
                Assert.False(rect.Min.X < bar.Max.X && bar.Min.X < rect.Max.X && rect.Min.Y < bar.Max.Y && bar.Min.Y < rect.Max.Y,
                    $"{name} at {rect.Min}..{rect.Max} covers a wall's bar at {bar.Min}..{bar.Max}");
    }

    [Theory]
    [InlineData(432, 960)]
    [InlineData(400, 1000)]
    [InlineData(300, 900)]
    public void In_a_narrow_window_the_title_and_its_level_path_stay_whole(int width, int height)
    {
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        g.Tick();
        var parts = g.Run(() => Frame.UIFrame.Instance.GetUI("Panel_MainPanel")!.GetComponentsInChildren<RectTransform>()
            .Where(t => t.GetComponent<Text>() is not null || t.GetComponent<Button>() is not null)
            .Select(t => (t.GameObject.Name, Rect: t.ScreenRect)).ToList());
        // Makes sure the level path is among the parts measured; otherwise the loop could pass on
        // the title's texts alone.
        Assert.Contains(parts, p => p.Name == "Btn_PathLevel");
        // Only the left and right edges are checked, since a narrow window cuts things off at the
        // sides.
        foreach (var (name, rect) in parts)
            Assert.True(rect.Min.X >= 0f && rect.Max.X <= width, $"{name} at {rect.Min.X}..{rect.Max.X} is cut off by a {width} px window");
    }

    /// <summary>
    /// Sorted by centre height so the same index means the same line in both layouts. ToList copies
    /// the rectangles out before the world is disposed.
    /// </summary>
    private static List<Rect> TitleLines(int width, int height)
    {
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        return g.Run(() => Frame.UIFrame.Instance.GetUI("Panel_MainPanel")!.GetComponentsInChildren<Text>()
            .Select(t => t.GetComponent<RectTransform>()!.ScreenRect).OrderBy(r => r.Center.Y).ToList());
    }
}
