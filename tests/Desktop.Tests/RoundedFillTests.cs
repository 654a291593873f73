/*
 * Renders the same partly filled bar twice into a hidden window, once as a full rounded rectangle
 * clipped by a scissor and once through RoundedFill.TryDraw, and requires identical bytes. Draw
 * wraps both renderings in the same frame setup, so a difference can come from the drawing call
 * alone. The window has to be open before multisampling is prepared, and multisampling is disposed
 * before the window closes.
 */
using Lanefall.Desktop.Rendering;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Lanefall.Desktop.Tests;

/// <summary>
/// A bar filled from the left, cut without a scissor, covers exactly the pixels (anti-aliased edges included) the
/// scissored full shape covers, at fills across the bar and on sizes that do not fall on whole pixels.
/// </summary>
public sealed class RoundedFillTests
{
    private const int Width = 320;
    private const int Height = 200;

    [SkippableFact]
    public void A_cut_bar_matches_the_scissored_shape_pixel_for_pixel()
    {
        Display.Need();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Lanefall rounded fill check");
        Assert.True(Raylib.IsWindowReady(), "no window");
        var msaa = OffscreenMultisampling.TryPrepare();
        try
        {
            // Without multisampling both renderings go straight to the window, so the comparison
            // still holds.
            if (msaa is not null && !msaa.Start()) msaa = null;
            Rectangle[] bars = [new(20.3f, 30.6f, 212f, 22f), new(10f, 100f, 290.5f, 61.25f), new(5.5f, 170.2f, 140f, 14f)];
            var color = new Color(77, 217, 89, 230);
            var cuts = 0;
            foreach (var bar in bars)
                for (var fill = 0.02f; fill < 1f; fill += 0.07f)
                {
                    // Scissors take whole pixels, so the cut is rounded up: 20.3 + 212 * 0.02 =
                    // 24.54 gives x1 = 25.
                    var x1 = (int)MathF.Ceiling(bar.X + bar.Width * fill);
                    var scissored = Draw(msaa, () =>
                    {
                        // Flooring the origin and ceiling the far edge keeps partly covered border
                        // pixels: 30.6 to 52.6 becomes rows 30 to 53, height 23.
                        Raylib.BeginScissorMode((int)MathF.Floor(bar.X), (int)MathF.Floor(bar.Y), x1 - (int)MathF.Floor(bar.X),
                            (int)MathF.Ceiling(bar.Y + bar.Height) - (int)MathF.Floor(bar.Y));
                        Raylib.DrawRectangleRounded(bar, 0.35f, 0, color);
                        Raylib.EndScissorMode();
                    });
                    var drew = false;
                    var cut = Draw(msaa, () => drew = RoundedFill.TryDraw(bar, 0.35f, x1, color));
                    // A declined cut has nothing to compare; the count below stops the test
                    // passing when nearly all are declined.
                    if (!drew) continue;
                    cuts++;
                    Assert.True(scissored.SequenceEqual(cut), $"bar {bar.X},{bar.Y} {bar.Width}x{bar.Height} cut at {x1} differs");
                }
            Assert.True(cuts >= 20, $"only {cuts} fills took the cut");
        }
        finally
        {
            msaa?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static unsafe byte[] Draw(OffscreenMultisampling? msaa, Action draw)
    {
        Raylib.BeginDrawing();
        var offscreen = msaa?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) ?? false;
        Raylib.ClearBackground(new Color(20, 20, 26, 255));
        draw();
        if (offscreen) msaa!.Resolve();
        // Raylib batches its drawing, so the batch is flushed before the pixels are read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
