using Kalder.Engine.Services;

namespace Kalder.Util;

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

    /// <summary>The window's place as kept: a size only when both sides are kept and sane, a position only when both are kept.</summary>
    public readonly record struct KeptWindow(int? width, int? height, int? x, int? y, bool fullscreen);

    /// <param name="defaultWidth">Stands for a kept side that does not read as a number.</param>
    /// <param name="withSize">False when the size is given otherwise (the command line): the kept one is not read.</param>
    public static KeptWindow LoadWindow(int defaultWidth, int defaultHeight, bool withSize = true)
    {
        int? width = null, height = null, x = null, y = null;
        if (withSize && PlayerPrefs.HasKey(WINDOW_WIDTH_KEY) && PlayerPrefs.HasKey(WINDOW_HEIGHT_KEY))
        {
            int w = PlayerPrefs.GetInt(WINDOW_WIDTH_KEY, defaultWidth), h = PlayerPrefs.GetInt(WINDOW_HEIGHT_KEY, defaultHeight);
            if (w >= MIN_WINDOW && h >= MIN_WINDOW) (width, height) = (w, h);
            else Debug.LogWarning($"The kept window size {w}x{h} is too small; the window opens at the size that fits the monitor");
        }
        if (PlayerPrefs.HasKey(WINDOW_X_KEY) && PlayerPrefs.HasKey(WINDOW_Y_KEY))
            (x, y) = (PlayerPrefs.GetInt(WINDOW_X_KEY), PlayerPrefs.GetInt(WINDOW_Y_KEY));
        return new KeptWindow(width, height, x, y, PlayerPrefs.GetInt(FULLSCREEN_KEY, 0) > 0);
    }

    public static void SaveWindow(int x, int y, int width, int height, bool fullscreen)
    {
        PlayerPrefs.SetInt(WINDOW_X_KEY, x);
        PlayerPrefs.SetInt(WINDOW_Y_KEY, y);
        if (width >= MIN_WINDOW && height >= MIN_WINDOW)
        {
            PlayerPrefs.SetInt(WINDOW_WIDTH_KEY, width);
            PlayerPrefs.SetInt(WINDOW_HEIGHT_KEY, height);
        }
        PlayerPrefs.SetInt(FULLSCREEN_KEY, fullscreen ? 1 : 0);
        PlayerPrefs.Save();
    }
}
