namespace Kalder.Engine.Platform;

/// <summary>What the window host opens and how it runs: the window, its frames, and what it reports.</summary>
public sealed class WindowOptions
{
    public string title = "Kalder";
    public int windowWidth = 540, windowHeight = 960;
    /// <summary>Where the size came from: the first start fits the monitor, a kept size stands only while it fits.</summary>
    public WindowSizing sizing = WindowSizing.AsGiven;
    /// <summary>Size of the virtual frame the scene is drawn into.</summary>
    public int virtualWidth = 540, virtualHeight = 960;
    public bool resizable = true;
    // Multisampling costs the software rasterizer more than the smoother edges are worth.
    public bool msaa;
    /// <summary>Write a PNG of the composed window after <see cref="frames"/> frames, then exit.</summary>
    public string? screenshotPath;
    /// <summary>Stop after this many frames (0: run until the window closes or the game quits).</summary>
    public int frames;
    /// <summary>Step every frame by this many seconds instead of the measured frame time (reproducible screenshots).</summary>
    public float? fixedFrameTime;
    /// <summary>When set, each frame asks it for its length (a replay plays its recorded frames); before <see cref="fixedFrameTime"/>.</summary>
    public Func<float>? frameLength;
    /// <summary>When set, how many frames run for each one shown (the last of them draws); at least one.</summary>
    public Func<int>? framesPerDraw;
    /// <summary>Do not wait for the target frame rate (benchmarks).</summary>
    public bool uncappedFrameRate;
    /// <summary>Receives the wall-clock length of every frame in milliseconds.</summary>
    public List<double>? frameTimeSamples;
    public Action<double>? onFrameTime;
    /// <summary>Open the audio device after the window (no device: the game runs silent).</summary>
    public bool audio;
    /// <summary>Where the window was last time; ignored when it lies on no monitor now.</summary>
    public int? windowX, windowY;
    public bool fullscreen;
    /// <summary>The window's place as it closes (its windowed size and position, and whether it was full screen).</summary>
    public Action<WindowPlacement>? onClose;
    /// <summary>
    /// Asked when the window's close button is pressed; false keeps the game running (it asks the player first).
    /// </summary>
    public Func<bool>? closeRequested;
    /// <summary>The window's icon: RGBA pixels, row by row from the top.</summary>
    public (byte[] rgba, int size)? icon;
}

/// <summary>A window's windowed position and size, and whether it is full screen.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullscreen);
