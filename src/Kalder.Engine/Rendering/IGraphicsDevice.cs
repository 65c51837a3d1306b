using Kalder.Engine.Core;
using Kalder.Engine.Platform;

namespace Kalder.Engine.Rendering;

/// <summary>Draws a frame of the running scene. The headless device draws nothing.</summary>
public interface IGraphicsDevice
{
    bool isHeadless { get; }
    /// <summary>Size of the virtual frame in pixels (portrait, 540x960 by default).</summary>
    int width { get; }
    int height { get; }
    void Render(EngineCore core);
    /// <summary>
    /// Asks for a picture of the window, at the window's own resolution, as the next frame is composed (interface
    /// included). <paramref name="done"/> runs once on the game thread, with the picture or with why there is none.
    /// </summary>
    void CaptureWindow(Action<WindowCapture> done);
}

/// <summary>A picture of the window: RGB bytes, rows from the top; or, with no picture, why not.</summary>
public sealed class WindowCapture
{
    public readonly int width, height;
    public readonly byte[]? rgb;
    public readonly string? error;

    private WindowCapture(int width, int height, byte[]? rgb, string? error)
    {
        (this.width, this.height, this.rgb, this.error) = (width, height, rgb, error);
    }

    public static WindowCapture Of(int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
            throw new ArgumentException($"{rgb.Length} bytes are no {width}x{height} RGB picture");
        return new WindowCapture(width, height, rgb, null);
    }

    public static WindowCapture Failed(string why) => new(0, 0, null, why);
}

public sealed class HeadlessGraphics : IGraphicsDevice
{
    public const string NOTHING_TO_CAPTURE = "there is no window to capture (headless)";

    public bool isHeadless => true;
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    public int framesRendered { get; private set; }
    public void Render(EngineCore core) => framesRendered++;
    public void CaptureWindow(Action<WindowCapture> done) => done(WindowCapture.Failed(NOTHING_TO_CAPTURE));
}

public static class Screen
{
    public static int width => EngineCore.Current.graphics.width;
    public static int height => EngineCore.Current.graphics.height;
    internal sealed class State
    {
        public bool fullScreen;
        public FrameMargins margins;
        public int marginsVersion;
    }
    private static State S => EngineServices.OfThread.screen;

    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }

    /// <summary>
    /// How far the window reaches beyond the frame on each side, in frame pixels (none headless). The interface keeps
    /// to the frame; elements marked with <see cref="RectTransform.reach"/> lay out against the window's edges.
    /// </summary>
    public static FrameMargins margins
    {
        get => S.margins;
        set
        {
            if (S.margins == value) return;
            S.margins = value;
            S.marginsVersion++;
            EngineCore.Changed();
        }
    }
    internal static int marginsVersion => S.marginsVersion;
}

/// <summary>Frame pixels beyond the frame's left, right, bottom and top edges.</summary>
public readonly record struct FrameMargins(float left, float right, float bottom, float top)
{
    public static FrameMargins Of(Letterbox box, int windowWidth, int windowHeight)
    {
        float s = box.scale;
        float left = MathF.Max(0f, box.offset.X / s), top = MathF.Max(0f, box.offset.Y / s);
        float right = MathF.Max(0f, (windowWidth - box.offset.X) / s - box.virtualWidth);
        float bottom = MathF.Max(0f, (windowHeight - box.offset.Y) / s - box.virtualHeight);
        return new FrameMargins(Snap(left), Snap(right), Snap(bottom), Snap(top));
    }

    // a rounding crumb is no margin
    private static float Snap(float v) => v < 0.01f ? 0f : v;
}

/// <summary>Which of its parent's edges an interface element follows out to the window's.</summary>
[Flags]
public enum WindowReach { None = 0, Horizontal = 1, Vertical = 2, Both = 3 }
