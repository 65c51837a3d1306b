using System.Numerics;
using Kalder.Engine.Rendering;

namespace Kalder.Engine.Platform;

/// <summary>Placement of the fixed virtual frame in a window of any size: scaled to fit, centred.</summary>
public readonly struct Letterbox
{
    public readonly float scale;
    /// <summary>Top-left corner of the frame in window pixels.</summary>
    public readonly Vector2 offset;
    public readonly int virtualWidth, virtualHeight;
    /// <summary>The frame on whole window pixels (left, top, width, height), where it is drawn.</summary>
    public readonly int pixelX, pixelY, pixelWidth, pixelHeight;

    public Letterbox(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        this.virtualWidth = virtualWidth;
        this.virtualHeight = virtualHeight;
        // a minimised window reports 0 x 0: keep a tiny positive scale so the inverse stays finite
        scale = MathF.Max(1e-3f, MathF.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight));
        offset = new Vector2((windowWidth - virtualWidth * scale) * 0.5f, (windowHeight - virtualHeight * scale) * 0.5f);
        pixelX = (int)MathF.Round(offset.X);
        pixelY = (int)MathF.Round(offset.Y);
        pixelWidth = Math.Max(1, (int)MathF.Round(offset.X + virtualWidth * scale) - pixelX);
        pixelHeight = Math.Max(1, (int)MathF.Round(offset.Y + virtualHeight * scale) - pixelY);
    }

    /// <summary>True when the frame covers the whole window (no bars to paint).</summary>
    public bool FillsWindow(int windowWidth, int windowHeight) =>
        pixelX <= 0 && pixelY <= 0 && pixelX + pixelWidth >= windowWidth && pixelY + pixelHeight >= windowHeight;

    /// <summary>Pixels of the 3D scene's picture at a render scale: the frame's own pixels at 100%, fewer below.</summary>
    public (int width, int height) SceneSize(float renderScale)
    {
        if (!(renderScale < QualitySettings.MAX_RENDER_SCALE)) return (pixelWidth, pixelHeight);
        float s = MathF.Max(QualitySettings.MIN_RENDER_SCALE, renderScale);
        return (Math.Max(1, (int)MathF.Round(pixelWidth * s)), Math.Max(1, (int)MathF.Round(pixelHeight * s)));
    }

    /// <summary>
    /// The clip-space map that widens the frame's projection to the whole window: what the frame shows lands on the
    /// same pixels, and the rest of the window shows more of the scene around it (identity when the frame fills it).
    /// Multiply it before a projection (column vectors).
    /// </summary>
    public Matrix4x4 FrameToWindowClip(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float ax = pixelWidth / w, ay = pixelHeight / h;
        // GL's y runs up: the frame's lower edge lies windowHeight - (pixelY + pixelHeight) above the window's
        float bx = (2f * pixelX + pixelWidth - w) / w, by = (2f * (h - pixelY - pixelHeight) + pixelHeight - h) / h;
        return new Matrix4x4(ax, 0, 0, bx, 0, ay, 0, by, 0, 0, 1, 0, 0, 0, 0, 1);
    }

    /// <summary>How many times the frame's view the window shows across and up (1 where the frame fills the window).</summary>
    public (float x, float y) WindowSpan(int windowWidth, int windowHeight) =>
        (MathF.Max(1f, (float)windowWidth / pixelWidth), MathF.Max(1f, (float)windowHeight / pixelHeight));

    /// <summary>Window pixels (origin top left, y down) to virtual-frame pixels (origin bottom left, y up).</summary>
    public Vector2 WindowToVirtual(Vector2 window)
    {
        var v = (window - offset) / scale;
        return new Vector2(v.X, virtualHeight - v.Y);
    }

    /// <summary>Virtual-frame pixels (origin bottom left, y up) to window pixels (origin top left, y down).</summary>
    public Vector2 VirtualToWindow(Vector2 frame) => offset + new Vector2(frame.X, virtualHeight - frame.Y) * scale;
}
