using System.Diagnostics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Services;

/// <summary>Process-wide application services: data folder, debug flag, frame rate, links, quitting.</summary>
public static class Application
{
    internal sealed class State
    {
        public string? dataPath;
        public bool isHeadless;
        public int targetFrameRate = 120;
        public bool vSync;
        public string version = "2.5";
        public string systemLanguage = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        public bool quitRequested;
        public Action? quitting;
        public readonly List<string> openedUrls = new();
        public Func<string, bool>? urlOpener = DefaultOpenUrl;
    }
    private static State S => EngineServices.OfThread.application;

    /// <summary>The per-user folder where the save record, preferences and logs live.</summary>
    public static string persistentDataPath
    {
        get => S.dataPath ??= DefaultDataPath();
        set => S.dataPath = value;
    }

    public static bool isDebugBuild { get => Debug.isDebugBuild; set => Debug.isDebugBuild = value; }
    public static bool isHeadless { get => S.isHeadless; internal set => S.isHeadless = value; }
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    /// <summary>Wait for the display's refresh before showing a frame (the window host follows it every frame).</summary>
    public static bool vSync { get => S.vSync; set => S.vSync = value; }
    public static string version { get => S.version; set => S.version = value; }
    public static string systemLanguage { get => S.systemLanguage; set => S.systemLanguage = value; }

    public static bool quitRequested { get => S.quitRequested; private set => S.quitRequested = value; }
    public static event Action? quitting { add => S.quitting += value; remove => S.quitting -= value; }

    /// <summary>Addresses the game opened (the desktop host opens them in the browser).</summary>
    public static List<string> openedUrls => S.openedUrls;
    public static Func<string, bool>? urlOpener { get => S.urlOpener; set => S.urlOpener = value; }

    public static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Kalder");
    }

    /// <summary>
    /// Opens an http or https address in the browser, started directly (never through a shell). Anything else is
    /// refused and logged: other schemes, relative or host-less addresses, a user name or password in the address,
    /// and white space or control characters, which a browser or opener could read as more than one argument.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsOpenableUrl(url, out var uri))
        {
            Debug.LogWarning($"Refused to open address: {(url == null ? "(none)" : "\"" + string.Concat(url.Take(120).Select(c => char.IsControl(c) ? '?' : c)) + "\"")}");
            return false;
        }
        openedUrls.Add(uri.AbsoluteUri);
        return urlOpener?.Invoke(uri.AbsoluteUri) ?? false;
    }

    public static bool IsOpenableUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || parsed.UserInfo.Length > 0) return false;
        uri = parsed;
        return true;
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
        S.quitting?.Invoke();
    }

    internal static void ResetForTests()
    {
        quitRequested = false;
        openedUrls.Clear();
    }
}
