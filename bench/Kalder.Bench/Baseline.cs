/*
 * Opens a raylib window, draws a synthetic scene plus a flat interface for a set number of frames,
 * and prints the timing as a line that BenchResult can parse. Run builds a BaselineScene from the
 * wanted counts, then each frame clears, draws the scene in 3D and lays Hud over it. With an
 * off-screen size set, that goes into a render texture which Letterbox copies into the window.
 * Samples are kept only after WARMUP frames.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Kalder.Bench;

/// <summary>
/// A bare raylib program drawing a match frame's counts with the default shader, uncapped, timed as the game's
/// --bench times itself: wall time from one frame's end to the next, and the process's CPU time, both after a
/// warm-up.
/// </summary>
public static class Baseline
{
    /// <summary>The same warm-up as the game's --bench.</summary>
    public const int WARMUP = 60;

    public static int Run(BenchOptions o)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.width, o.height, "Kalder bench baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is there a display?)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        bool offscreen = o.offscreenWidth > 0;
        int fw = offscreen ? o.offscreenWidth : o.width, fh = offscreen ? o.offscreenHeight : o.height;
        // The default texture is never used: later uses of target all sit behind the same
        // offscreen test.
        var target = offscreen ? Raylib.LoadRenderTexture(fw, fh) : default;
        if (offscreen) Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var scene = new BaselineScene(o.draws, o.triangles, o.blended);
        var camera = BaselineScene.Camera();
        var times = new List<double>(o.frames);
        var cpuStart = TimeSpan.Zero;
        long last = Stopwatch.GetTimestamp();
        for (int frame = 1; frame <= o.frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (offscreen) Raylib.BeginTextureMode(target);
            else Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 190, 225, 255));
            Raylib.BeginMode3D(camera);
            scene.Draw(camera.Position);
            Raylib.EndMode3D();
            Hud.Draw(fw, fh, frame);
            if (offscreen)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Letterbox(target.Texture, fw, fh);
            }
            Raylib.EndDrawing();

            long now = Stopwatch.GetTimestamp();
            // The CPU clock starts at the end of frame 60 and the first sample is frame 61, so
            // both cover the same frames. A run of 600 frames gives 540 samples.
            if (frame == WARMUP) cpuStart = CpuTime();
            else if (frame > WARMUP) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        var cpu = CpuTime() - cpuStart;
        int n = times.Count;
        var (median, p95) = BenchResult.Summarize(times);
        Console.WriteLine($"baseline: {scene.draws} draws, {scene.triangles} triangles, {scene.blendedDraws} blended, {fw}x{fh}{(offscreen ? $" scaled into {o.width}x{o.height}" : "")}");
        // Closing the window during the warm-up leaves no samples; the test then prevents a
        // division by zero and no result line is printed.
        if (n > 0) Console.WriteLine(new BenchResult(n, median, p95, cpu.TotalMilliseconds / n, scene.draws, scene.triangles, scene.blendedDraws).ToLine());
        // GPU objects are released while the window's graphics context still exists, so
        // CloseWindow comes last.
        if (offscreen) Raylib.UnloadRenderTexture(target);
        scene.Dispose();
        Raylib.CloseWindow();
        return n > 0 ? 0 : 1;
    }

    /// <summary>The frame scaled into the window as the game copies it: opaque, and a clear only where bars show.</summary>
    private static void Letterbox(Texture2D frame, int fw, int fh)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float scale = MathF.Min((float)sw / fw, (float)sh / fh);
        var dest = new Rectangle((sw - fw * scale) / 2f, (sh - fh * scale) / 2f, fw * scale, fh * scale);
        if (dest.Width < sw || dest.Height < sh) Raylib.ClearBackground(Color.Black);
        // raylib batches quads, and blend state applies when a batch is flushed. Flushing before
        // and after keeps the change to this one quad.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The negative source height flips the picture, since render textures are stored bottom
        // up.
        Raylib.DrawTexturePro(frame, new Rectangle(0, 0, fw, -fh), dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static TimeSpan CpuTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }
}
