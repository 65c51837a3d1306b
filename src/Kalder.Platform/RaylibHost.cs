using System.Diagnostics;
using RL = Raylib_cs.Raylib;
using Flags = Raylib_cs.ConfigFlags;
using Kalder.Engine.Core;
using Kalder.Engine.Platform;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;
using Debug = Kalder.Engine.Services.Debug;

namespace Kalder.Platform;

/// <summary>Opens the window, runs the engine loop on the raylib devices, and closes it again.</summary>
public sealed class RaylibHost
{
    private readonly WindowOptions options;
    /// <summary>The window's place while it was last windowed and not minimised: what the next run opens at.</summary>
    private WindowPlacement windowed;
    private int fps;

    private RaylibHost(WindowOptions options) { this.options = options; }

    /// <param name="setup">Runs once the core exists on the window's devices, before the first frame.</param>
    public static int Run(WindowOptions options, Action<EngineCore> setup) => new RaylibHost(options).Run(setup);

    private int Run(Action<EngineCore> setup)
    {
        var flags = (Flags)0;
        if (options.resizable) flags |= Flags.ResizableWindow;
        if (options.msaa) flags |= Flags.Msaa4xHint;
        // sized and placed for its monitor before it shows
        flags |= Flags.HiddenWindow;
        RL.SetConfigFlags(flags);
        var ui = new RaylibUiSurface();
        ui.RasteriseAhead(MathF.Min((float)options.windowWidth / options.virtualWidth, (float)options.windowHeight / options.virtualHeight));
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        OpenWindowAwayFromWorkingFolder(options);
        if (!RL.IsWindowReady())
        {
            Debug.LogError("Could not open a window");
            return 1;
        }
        StartupTimeline.process.Mark(StartupTimeline.WINDOW);
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null); // Escape is the game's back key
        RL.SetWindowMinSize(WindowFit.MIN_WIDTH, WindowFit.MIN_HEIGHT);
        if (options.icon is { } icon) SetIcon(icon.rgba, icon.size);
        FitToMonitor(options);
        RL.ClearWindowState(Flags.HiddenWindow);
        if (options.fullscreen) ToggleFullscreen();
        fps = Application.targetFrameRate;
        RL.SetTargetFPS(options.uncappedFrameRate ? 0 : Math.Max(0, fps));
        Application.isHeadless = false;

        int exit = 0;
        RaylibPlatform? platform = null;
        try
        {
            platform = new RaylibPlatform(ui, options.virtualWidth, options.virtualHeight, options.audio);
            Haptics.motor = platform.haptics;
            var core = new EngineCore(platform);
            if (options.audio) AudioSystem.Initialize();
            setup(core);
            exit = Loop(core, platform.graphics);
            core.SendApplicationQuit();
            options.onClose?.Invoke(windowed with { fullscreen = Screen.fullScreen });
        }
        catch (Exception e)
        {
            Debug.LogError($"The game stopped: {e}");
            exit = 1;
        }
        finally
        {
            platform?.Dispose();
            Haptics.motor = null;
            try { if (options.audio) AudioSystem.Shutdown(); }
            catch (Exception e) { Debug.LogError($"Closing audio failed: {e.Message}"); }
            RL.CloseWindow();
        }
        return exit;
    }

    /// <summary>
    /// raylib saves a screenshot of its own on F12, and records a GIF on Ctrl+F12, into the folder that is current when
    /// the window opens. The game's screenshot has its own key and folder, so the window opens in a folder that is
    /// deleted at once: raylib's files go nowhere (it logs that it could not write them), not into the player's
    /// working folder.
    /// </summary>
    private static void OpenWindowAwayFromWorkingFolder(WindowOptions options)
    {
        string? folder = null, working = null;
        try
        {
            working = Environment.CurrentDirectory;
            folder = Directory.CreateTempSubdirectory("kalder-raylib-").FullName;
            Environment.CurrentDirectory = folder;
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            Debug.LogWarning("No folder for raylib's own F12 screenshots (" + e.Message + "); it writes them into the working folder");
            DeleteRaylibFolder(folder);
            folder = null;
        }
        try { RL.InitWindow(Math.Max(1, options.windowWidth), Math.Max(1, options.windowHeight), options.title); }
        finally
        {
            if (folder != null && working != null)
            {
                try { Environment.CurrentDirectory = working; }
                catch (Exception e) when (WriteFaults.IsFileFault(e)) { Debug.LogWarning($"Could not go back to the working folder {working}: {e.Message}"); }
            }
            DeleteRaylibFolder(folder);
        }
    }

    private static void DeleteRaylibFolder(string? folder)
    {
        if (folder == null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (WriteFaults.IsFileFault(e)) { Debug.LogWarning($"Could not delete {folder}: {e.Message}"); }
    }

    private int Loop(EngineCore core, RaylibGraphics device)
    {
        bool focused = RL.IsWindowFocused(), minimized = RL.IsWindowMinimized();
        int frame = 0;
        long last = Stopwatch.GetTimestamp();
        windowed = Placement();
        while (!Application.quitRequested)
        {
            // raylib raises the close flag for one frame per press of the close button
            if (RL.WindowShouldClose() && (options.closeRequested?.Invoke() ?? true)) break;
            if (!Screen.fullScreen && !RL.IsWindowMinimized()) windowed = Placement();
            bool f = RL.IsWindowFocused();
            if (f != focused) { focused = f; core.SendApplicationFocus(f); }
            bool m = RL.IsWindowMinimized();
            if (m != minimized) { minimized = m; core.SendApplicationPause(m); }
            if (!options.uncappedFrameRate && Application.targetFrameRate != fps)
            {
                fps = Application.targetFrameRate;
                RL.SetTargetFPS(Math.Max(0, fps));
            }
            if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F11)) ToggleFullscreen();
            // the game may ask for another window mode or pacing from its settings
            else if (Screen.fullScreen != RL.IsWindowState(Flags.BorderlessWindowMode)) ToggleFullscreen();
            if (Application.vSync != RL.IsWindowState(Flags.VSyncHint))
            {
                if (Application.vSync) RL.SetWindowState(Flags.VSyncHint);
                else RL.ClearWindowState(Flags.VSyncHint);
            }

            bool lastFrame = options.frames > 0 && frame == options.frames - 1;
            if (lastFrame && options.screenshotPath != null) device.screenshotPath = options.screenshotPath;
            int runs = Math.Max(1, options.framesPerDraw?.Invoke() ?? 1);
            for (int i = 0; i < runs; i++)
            {
                core.drawing = i == runs - 1;
                core.Frame(options.frameLength?.Invoke() ?? options.fixedFrameTime ?? RL.GetFrameTime());
            }
            frame++;
            if (frame == 1) StartupTimeline.process.Mark(StartupTimeline.FIRST_FRAME);

            long now = Stopwatch.GetTimestamp();
            double ms = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            if (frame > 1)
            {
                options.frameTimeSamples?.Add(ms);
                options.onFrameTime?.Invoke(ms);
            }
            if (lastFrame) return options.screenshotPath != null && !device.lastScreenshotOk ? 1 : 0;
        }
        return 0;
    }

    private static WindowPlacement Placement()
    {
        var p = RL.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    /// <summary>
    /// Sizes and places the window for the monitors there are now (one may be gone since the last run). raylib reports
    /// no work area, so the monitor's whole area stands for it; the first size leaves a tenth of it free.
    /// </summary>
    private static void FitToMonitor(WindowOptions options)
    {
        var monitors = new List<MonitorArea>();
        for (int m = 0; m < RL.GetMonitorCount(); m++)
        {
            var at = RL.GetMonitorPosition(m);
            var area = new MonitorArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
            if (area.width > 0 && area.height > 0) monitors.Add(area);
        }
        if (monitors.Count == 0)
        {
            Debug.LogWarning("No monitor reported; the window keeps the size it opened at");
            return;
        }
        int current = RL.GetCurrentMonitor();
        var primary = current >= 0 && current < monitors.Count ? monitors[current] : monitors[0];
        var (x, y, w, h) = WindowFit.Place(options.sizing, options.windowWidth, options.windowHeight, options.windowX, options.windowY,
            monitors, primary, options.virtualWidth, options.virtualHeight);
        if (options.windowX is int kx && options.windowY is int ky && (kx, ky) != (x, y))
            Debug.Log($"The kept window place {kx},{ky} lies on no monitor now; the window opens at {x},{y}");
        if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight()) RL.SetWindowSize(w, h);
        RL.SetWindowPosition(x, y);
    }

    private static unsafe void SetIcon(byte[] rgba, int size)
    {
        if (rgba.Length != size * size * 4) return;
        fixed (byte* pixels = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels, Width = size, Height = size, Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            RL.SetWindowIcon(image);
        }
    }

    private static void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        Screen.fullScreen = RL.IsWindowState(Flags.BorderlessWindowMode);
    }

    /// <summary>The rendering demo (an arena with a bouncing disc); writes a screenshot after the frames when a path is given.</summary>
    public static int RunDemo(string? screenshot, int frames, List<double>? frameTimes = null)
    {
        var options = new WindowOptions
        {
            title = "Kalder demo",
            screenshotPath = screenshot,
            frames = frames,
            frameTimeSamples = frameTimes,
            uncappedFrameRate = frameTimes != null,
            fixedFrameTime = screenshot != null && frameTimes == null ? 1f / 60f : null,
        };
        return Run(options, core =>
        {
            SceneManager.Register(DemoScene.NAME, DemoScene.Build);
            core.LoadSceneNow(DemoScene.NAME);
        });
    }
}
