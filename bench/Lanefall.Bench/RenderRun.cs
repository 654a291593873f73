using System.Diagnostics;
using System.Globalization;
using Lanefall.Desktop.Rendering;
using Raylib_cs;

namespace Lanefall.Bench;

/// <summary>
/// The busy board drawn in a real window, uncapped: each game frame (the self-player, the world's tick, the renderer
/// collecting and drawing the scene and its UI) is followed by a bare Raylib frame that draws the same instance
/// batches with the same shader and anti-aliasing, then replays the UI's recorded drawing calls, and does nothing
/// else. The ratio of the two is what the engine adds to drawing; the bytes are what a game frame allocates.
/// </summary>
internal static class RenderRun
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Run(int frames, bool allocations = false, bool markdown = false)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The render benchmark needs a display (set DISPLAY, e.g. a virtual one from Xvfb).");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var msaa = OffscreenMultisampling.TryPrepare();
        Raylib.SetConfigFlags(msaa is null ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "Lanefall render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window.");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            if (msaa is not null && !msaa.Start()) msaa = null;
            using var renderer = new SceneRenderer();
            using var board = PlayedBoard.Stressed();
            board.World.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var bare = new InstanceBatches();
            var ui = new UIDrawLog();
            renderer.UIRecording = ui;

            for (var i = 0; i < 120; i++)
            {
                GameFrame(board, renderer, msaa);
                renderer.Batches.CopyTo(bare);
                BareFrame(renderer, bare, ui, msaa);
            }

            using var sampler = allocations ? new AllocationSampler() : null;
            var game = new double[frames];
            var plain = new double[frames];
            var ticks = new double[frames];
            long bytes = 0, drawBytes = 0, instances = 0, drawCalls = 0, uiCalls = 0, batches = 0;
            for (var i = 0; i < frames; i++)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                board.Tick();
                var ticked = GC.GetAllocatedBytesForCurrentThread();
                var tt = Stopwatch.GetTimestamp();
                sampler?.Start();
                DrawGame(board, renderer, msaa);
                sampler?.Stop();
                var t1 = Stopwatch.GetTimestamp();
                drawCalls += renderer.LastDrawCalls;
                var drawn = GC.GetAllocatedBytesForCurrentThread();
                bytes += drawn - allocated;
                drawBytes += drawn - ticked;
                renderer.Batches.CopyTo(bare);
                instances += bare.InstanceCount;
                batches += bare.BatchCount;
                var t2 = Stopwatch.GetTimestamp();
                BareFrame(renderer, bare, ui, msaa);
                var t3 = Stopwatch.GetTimestamp();
                game[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                ticks[i] = Stopwatch.GetElapsedTime(t0, tt).TotalMilliseconds;
                plain[i] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                uiCalls += ui.Count;
            }
            // Other work on the machine slows both frames of a pair alike; the median pair is what the engine adds.
            var ratios = new double[frames];
            var extra = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                ratios[i] = game[i] / plain[i];
                extra[i] = game[i] - plain[i];
            }
            // The renderer's own walk of the scene, timed alone on the last frame's state: no drawing, no waiting.
            // The best of several rounds is the least disturbed by other work on the machine.
            var best = double.MaxValue;
            for (var round = 0; round < 10; round++)
            {
                var tc = Stopwatch.GetTimestamp();
                for (var i = 0; i < 200; i++) renderer.Collect(board.World);
                best = Math.Min(best, Stopwatch.GetElapsedTime(tc).TotalMicroseconds / 200);
            }
            var c = CultureInfo.InvariantCulture;
            var aa = msaa is null ? "the window's" : "offscreen";
            Console.WriteLine(string.Create(c, $"Render: the busy board ({board.UnitsOnField} units), {Width}x{Height}, {aa} 4x anti-aliasing, uncapped, {frames} frames"));
            // What the bare frame does, so that game/bare reads as what the engine adds: it replays the game
            // frame's own output and computes nothing.
            Console.WriteLine(string.Create(c, $"  bare frame: the game frame's instance batches copied as they are ({(double)batches / frames:F1} batches), drawn with the same shader, lighting and {aa} 4x anti-aliasing, then its {(double)uiCalls / frames:F0} recorded UI calls replayed; no tick, no scene walk"));
            // Counts of the work handed to the GPU: unlike the times, they do not depend on the machine.
            var table = new Table("figure", "value");
            table.Add("draw calls per frame (instanced)", string.Create(c, $"{(double)drawCalls / frames:F1}"));
            table.Add("instances per frame", string.Create(c, $"{(double)instances / frames:F1}"));
            table.Add("UI calls per frame", string.Create(c, $"{(double)uiCalls / frames:F1}"));
            table.Add("game frame, ms (mean)", string.Create(c, $"{game.Average():F2}"));
            table.Add("bare frame, ms (mean)", string.Create(c, $"{plain.Average():F2}"));
            table.Add("game/bare (median pair)", string.Create(c, $"{Median(ratios):F3}"));
            table.Add("game/bare (of the totals)", string.Create(c, $"{game.Sum() / plain.Sum():F3}"));
            table.Add("game frame's own work, ms (median pair)", string.Create(c, $"{Median(extra):F2}"));
            table.Add("of which the tick, ms (median)", string.Create(c, $"{Median(ticks):F2}"));
            table.Add("bytes allocated per game frame", string.Create(c, $"{(double)bytes / frames:F1}"));
            table.Add("of which by drawing", string.Create(c, $"{(double)drawBytes / frames:F1}"));
            table.Add("collecting the batches alone, us (best of 10 rounds)", string.Create(c, $"{best:F1}"));
            if (markdown)
            {
                Console.WriteLine();
                Console.WriteLine(Table.Provenance());
                Console.WriteLine();
            }
            table.Write(Console.Out, markdown);
            if (sampler is not null)
                foreach (var (type, amount) in sampler.Top(15)) Console.WriteLine(string.Create(c, $"      {amount / 1024,8} KB sampled while drawing  {type}"));
            return 0;
        }
        finally
        {
            msaa?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static void GameFrame(PlayedBoard board, SceneRenderer renderer, OffscreenMultisampling? msaa)
    {
        board.Tick();
        DrawGame(board, renderer, msaa);
    }

    private static void DrawGame(PlayedBoard board, SceneRenderer renderer, OffscreenMultisampling? msaa)
    {
        Raylib.BeginDrawing();
        var offscreen = msaa?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) ?? false;
        renderer.Draw(board.World);
        if (offscreen) msaa!.Resolve();
        Raylib.EndDrawing();
    }

    private static void BareFrame(SceneRenderer renderer, InstanceBatches batches, UIDrawLog ui, OffscreenMultisampling? msaa)
    {
        Raylib.BeginDrawing();
        var offscreen = msaa?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) ?? false;
        Raylib.ClearBackground(Color.DarkGray);
        renderer.DrawInstances(renderer.Lighting, batches);
        ui.Replay();
        if (offscreen) msaa!.Resolve();
        Raylib.EndDrawing();
    }
}
