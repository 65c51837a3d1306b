/*
 * Plays a recorded match, either in this process or in a second one. Play reads the file and hands
 * the replay to a headless run or to a window, both built on ReplaySandbox. OpenWindow serves a
 * game that is already running: it starts this same program again with --replay, which comes back
 * in through Play.
 */
using Kalder.App;
using Kalder.Engine.Core;
using Kalder.Engine.Platform;
using Kalder.Engine.Services;
using Kalder.Platform;
using Kalder.Replays;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Desktop;

/// <summary>--replay FILE: the recorded match in a window with its controls, or headless its result line.</summary>
public static class ReplayHost
{
    public static int Play(LaunchOptions options)
    {
        MatchReplay replay;
        try { replay = ReplayFile.Read(options.replay!, GameVersion.text); }
        catch (ReplayRefused e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // A replay that was read without trouble can still be refused once it is played, hence the
        // second catch.
        try
        {
            return options.headless ? Headless(replay) : Window(replay, options);
        }
        catch (ReplayRefused e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>"Watch again" in the window: the replay in a window of its own, so the game's scene and record stay as they are.</summary>
    public static void OpenWindow(string file)
    {
        try
        {
            // Without a process path the name falls back to "dotnet", which also passes the test
            // below, so the arguments become the assembly, --replay, the file.
            string self = Environment.ProcessPath ?? "dotnet";
            var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
            // started as "dotnet Kalder.Desktop.dll": the assembly comes first
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ReplayHost).Assembly.Location);
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(file);
            if (Pellora.language is { } language)
            {
                start.ArgumentList.Add("--lang");
                start.ArgumentList.Add(language);
            }
            // Dispose lets go of this process's handle only; the new window runs on and is not
            // waited for.
            System.Diagnostics.Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Kalder.Engine.Services.Debug.LogError($"The replay could not be opened: {e.Message}");
        }
    }

    private static int Headless(MatchReplay replay)
    {
        // A line and a fault can both come back: the line is still printed, and the fault alone
        // decides the exit code.
        var (line, fault, _) = ReplaySandbox.PlayThrough(replay);
        if (line != null) Console.WriteLine(line);
        if (fault == null) return 0;
        Console.Error.WriteLine("The replay stopped: " + fault);
        return 1;
    }

    private static int Window(MatchReplay replay, LaunchOptions options)
    {
        using var sandbox = new ReplaySandbox(replay, headless: false);
        if (options.lang != null && TextLanguages.Known(options.lang) is { } lang) Pellora.language = lang;
        // Both callbacks look up the driver on each call, so until there is one they give a length
        // of 0 and 1 frame per draw.
        var window = new WindowOptions
        {
            title = "Kalder replay",
            windowWidth = options.width,
            windowHeight = options.height,
            screenshotPath = options.screenshot,
            frames = options.screenshot != null ? Math.Max(1, options.frames) : 0,
            audio = true,
            icon = (GameIcon.Pixels(), GameIcon.SIZE),
            frameLength = () => sandbox.driver?.NextFrameLength() ?? 0f,
            framesPerDraw = () => sandbox.driver?.FramesPerDraw() ?? 1,
        };
        return RaylibHost.Run(window, core =>
        {
            // Order matters: the sandbox needs the window's core before it starts, and the
            // controls take the driver as present.
            sandbox.Attach(core);
            sandbox.Start();
            ReplayControls.Show(sandbox.driver!, replay, Application.Quit);
        });
    }
}
