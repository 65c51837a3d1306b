using System.Diagnostics;

namespace Kalder.Engine;

/// <summary>Process-wide application services: data folder, debug flag, frame rate, links, quitting.</summary>
public static class Application
{
    private static string? dataPath;

    /// <summary>The per-user folder where the save record, preferences and logs live.</summary>
    public static string persistentDataPath
    {
        get => dataPath ??= DefaultDataPath();
        set => dataPath = value;
    }

    public static bool isDebugBuild { get => Debug.isDebugBuild; set => Debug.isDebugBuild = value; }
    public static bool isHeadless { get; internal set; }
    public static int targetFrameRate = 120;
    public static string version = "2.5";
    public static string systemLanguage = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public static bool quitRequested { get; private set; }
    public static event Action? quitting;

    /// <summary>Addresses the game opened (the desktop host opens them in the browser).</summary>
    public static readonly List<string> openedUrls = new();
    public static Func<string, bool>? urlOpener = DefaultOpenUrl;

    public static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Kalder");
    }

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Refused to open address: {url}");
            return false;
        }
        openedUrls.Add(uri.AbsoluteUri);
        return urlOpener?.Invoke(uri.AbsoluteUri) ?? false;
    }

    private static bool DefaultOpenUrl(string url)
    {
        if (isHeadless) return false;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not open {url}: {e.Message}");
            return false;
        }
    }

    public static void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        quitting?.Invoke();
    }

    internal static void ResetForTests()
    {
        quitRequested = false;
        openedUrls.Clear();
    }
}
