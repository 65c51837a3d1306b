using Kalder.Engine.Services;

namespace Kalder.Engine.Platform;

/// <summary>Where a window's size came from: the command line, the last run, or nowhere (the first start).</summary>
public enum WindowSizing { AsGiven, Kept, FitMonitor }

/// <summary>A monitor's area in desktop pixels.</summary>
public readonly record struct MonitorArea(int x, int y, int width, int height)
{
    public bool Contains(int wx, int wy, int ww, int wh) => wx >= x && wy >= y && wx + ww <= x + width && wy + wh <= y + height;
}

/// <summary>Sizes and places the window so that it fits the monitors it opens on (no window calls: tested headless).</summary>
public static class WindowFit
{
    public const int MIN_WIDTH = 360, MIN_HEIGHT = 640;
    /// <summary>The part of the monitor a first window may take (room for the task bar and the title bar).</summary>
    public const float SHARE = 0.9f;

    /// <summary>The largest window of the frame's shape within <see cref="SHARE"/> of the monitor, never larger than the frame itself.</summary>
    public static (int width, int height) FirstSize(MonitorArea monitor, int frameWidth = 540, int frameHeight = 960)
    {
        float s = MathF.Min(1f, MathF.Min(monitor.width * SHARE / frameWidth, monitor.height * SHARE / frameHeight));
        int w = (int)MathF.Floor(frameWidth * s), h = (int)MathF.Floor(frameHeight * s);
        // a monitor too small for the smallest window still gets the smallest window
        return w < MIN_WIDTH || h < MIN_HEIGHT ? (MIN_WIDTH, MIN_HEIGHT) : (w, h);
    }

    /// <summary>Top-left corner that centres a window on a monitor.</summary>
    public static (int x, int y) Centred(MonitorArea monitor, int width, int height) =>
        (monitor.x + (monitor.width - width) / 2, monitor.y + Math.Max(0, (monitor.height - height) / 2));

    /// <summary>
    /// The window's place: a kept size and position stand while the window lies whole on one of the monitors; otherwise
    /// (and on the first start) the first size, centred on <paramref name="primary"/>. A size asked for is kept as it is
    /// (above the smallest window), its position centred unless a kept one fits.
    /// </summary>
    public static (int x, int y, int width, int height) Place(WindowSizing sizing, int width, int height, int? keptX, int? keptY,
        IReadOnlyList<MonitorArea> monitors, MonitorArea primary, int frameWidth = 540, int frameHeight = 960)
    {
        width = Math.Max(MIN_WIDTH, width);
        height = Math.Max(MIN_HEIGHT, height);
        if (sizing == WindowSizing.FitMonitor) (width, height) = FirstSize(primary, frameWidth, frameHeight);
        if (keptX is int x && keptY is int y)
            foreach (var m in monitors)
                if (m.Contains(x, y, width, height)) return (x, y, width, height);
        if (sizing == WindowSizing.Kept && !primary.Contains(primary.x, primary.y, width, height))
        {
            Debug.Log($"The kept window {width}x{height} does not fit the monitor ({primary.width}x{primary.height}); it opens at the size that fits");
            (width, height) = FirstSize(primary, frameWidth, frameHeight);
        }
        var (cx, cy) = Centred(primary, width, height);
        return (cx, cy, width, height);
    }
}
