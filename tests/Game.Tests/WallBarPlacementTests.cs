/*
 * Projects world positions to screen coordinates and compares them with the screen rectangles of
 * the walls' hit-point bars. The theory builds a fresh world at each window size, starts the game,
 * and tests the computer's bar against the waiting figures, the window edges and three named
 * corner elements. The fact checks the other side, whose bar must sit on its marker. Screen Y
 * grows upwards in these comparisons, so a larger Y is higher in the window.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

/// <summary>The computer's hit-point bar stands over its wait area without hiding the figures waiting there.</summary>
public sealed class WallBarPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(388, 691)]
    [InlineData(300, 900)]
    [InlineData(720, 1280)]
    [InlineData(1366, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 600)]
    public void The_computers_bar_clears_its_waiting_figures_and_the_corners_and_stays_in_the_window(int width, int height)
    {
        // The resize goes in through beforeBuild, so the scene is laid out at this size from the
        // start instead of being adjusted later.
        using var g = new GameWorld(beforeBuild: w => w.Screen.Resize(width, height));
        g.StartGame();
        g.TickSeconds(2);
        var bar = g.Run(() => g.Ai.Wall!.GetComponent<M_Wall>()!.BarPanel!.ScreenRect);

        var figures = g.Ai.All_WaitCube.Where(p => p.IsAlive()).SelectMany(p => p!.GetComponentsInChildren<CharacterBody>()).ToList();
        // Without a figure the loop below would pass having compared nothing.
        Assert.NotEmpty(figures);
        foreach (var figure in figures)
        {
            var top = figure.StandingCorners().Max(c => g.ScreenOf(c).Y);
            Assert.True(top < bar.Min.Y, $"a waiting figure reaches {top:F1}, the bar starts at {bar.Min.Y:F1}");
        }

        Assert.True(bar.Min.X >= 0f && bar.Max.X <= width && bar.Min.Y >= 0f && bar.Max.Y <= height, $"the bar {bar.Min}..{bar.Max} leaves the {width}x{height} window");
        var corner = g.Run(() => UIFrame.Instance.GetUI(PanelIds.GamePanel)!.GetComponentsInChildren<RectTransform>()
            .Where(r => r.GameObject.Name is "Btn_GamePause" or "MuteIcon" or "Txt_Level").Select(r => (r.GameObject.Name, r.ScreenRect)).ToList());
        // A renamed or missing element would drop out of the filter and go unchecked, so the count
        // is pinned. The overlap test below is strict: rectangles that only share an edge pass.
        Assert.Equal(3, corner.Count);
        foreach (var (name, rect) in corner)
            Assert.False(rect.Min.X < bar.Max.X && bar.Min.X < rect.Max.X && rect.Min.Y < bar.Max.Y && bar.Min.Y < rect.Max.Y,
                $"the bar {bar.Min}..{bar.Max} covers {name} at {rect.Min}..{rect.Max}");
    }

    [Fact]
    public void The_human_bar_stays_centred_on_its_wall()
    {
        using var g = new GameWorld();
        g.Tick();
        var bar = g.Run(() => g.Human.Wall!.GetComponent<M_Wall>()!.BarPanel!.ScreenRect.Center);
        var marker = g.ScreenOf(g.Human.UIPos!.Transform.Position);
        Assert.Equal(marker.X, bar.X, 0.5f);
        Assert.Equal(marker.Y, bar.Y, 0.5f);
    }
}
