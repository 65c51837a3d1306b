using Kalder.Engine.Platform;
using Kalder.Util;

namespace Kalder.Desktop;

/// <summary>The window's kept place, from the preferences into the host's options and back when it closes.</summary>
public static class WindowPlace
{
    /// <summary>A size on the command line wins over the kept one; with neither the window fits the monitor.</summary>
    public static void Load(WindowOptions host, bool sizeGiven)
    {
        var kept = Prefs.LoadWindow(host.windowWidth, host.windowHeight, withSize: !sizeGiven);
        if (kept is { width: int w, height: int h }) (host.windowWidth, host.windowHeight, host.sizing) = (w, h, WindowSizing.Kept);
        if (!sizeGiven && host.sizing != WindowSizing.Kept) host.sizing = WindowSizing.FitMonitor;
        if (kept is { x: int x, y: int y }) (host.windowX, host.windowY) = (x, y);
        host.fullscreen = kept.fullscreen;
    }

    public static void Save(WindowPlacement placement) =>
        Prefs.SaveWindow(placement.x, placement.y, placement.width, placement.height, placement.fullscreen);
}
