using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The window's place on this machine: windowed size and position and whether it was full screen, kept in the
/// preferences when the window closes and used for the next one. A size given on the command line wins, and a run
/// that only takes a screenshot leaves what is kept alone.
/// </summary>
public static partial class Prefs
{
    public const string WINDOW_X_KEY = "WindowX", WINDOW_Y_KEY = "WindowY";
    public const string WINDOW_WIDTH_KEY = "WindowWidth", WINDOW_HEIGHT_KEY = "WindowHeight";
    public const string FULLSCREEN_KEY = "Fullscreen";
    /// <summary>Below this a kept size is taken for a mistake (the window's own minimum is smaller still).</summary>
    public const int MIN_WINDOW = 100;

    /// <summary>Puts the kept place into the host's options.</summary>
    public static void LoadWindow(WindowOptions host, bool sizeGiven)
    {
        if (!sizeGiven && PlayerPrefs.HasKey(WINDOW_WIDTH_KEY) && PlayerPrefs.HasKey(WINDOW_HEIGHT_KEY))
        {
            int w = PlayerPrefs.GetInt(WINDOW_WIDTH_KEY, host.windowWidth), h = PlayerPrefs.GetInt(WINDOW_HEIGHT_KEY, host.windowHeight);
            if (w >= MIN_WINDOW && h >= MIN_WINDOW) (host.windowWidth, host.windowHeight, host.sizing) = (w, h, WindowSizing.Kept);
            else Debug.LogWarning($"The kept window size {w}x{h} is too small; the window opens at the size that fits the monitor");
        }
        if (!sizeGiven && host.sizing != WindowSizing.Kept) host.sizing = WindowSizing.FitMonitor;
        if (PlayerPrefs.HasKey(WINDOW_X_KEY) && PlayerPrefs.HasKey(WINDOW_Y_KEY))
        {
            host.windowX = PlayerPrefs.GetInt(WINDOW_X_KEY);
            host.windowY = PlayerPrefs.GetInt(WINDOW_Y_KEY);
        }
        host.fullscreen = PlayerPrefs.GetInt(FULLSCREEN_KEY, 0) > 0;
    }

    public static void SaveWindow(WindowPlacement placement)
    {
        PlayerPrefs.SetInt(WINDOW_X_KEY, placement.x);
        PlayerPrefs.SetInt(WINDOW_Y_KEY, placement.y);
        if (placement.width >= MIN_WINDOW && placement.height >= MIN_WINDOW)
        {
            PlayerPrefs.SetInt(WINDOW_WIDTH_KEY, placement.width);
            PlayerPrefs.SetInt(WINDOW_HEIGHT_KEY, placement.height);
        }
        PlayerPrefs.SetInt(FULLSCREEN_KEY, placement.fullscreen ? 1 : 0);
        PlayerPrefs.Save();
    }
}
