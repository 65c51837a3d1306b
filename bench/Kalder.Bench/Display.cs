/*
 * Decides whether a window can be opened on this machine and, where it cannot, runs the same
 * command again as a child of xvfb-run, passing the arguments on unchanged and returning the
 * child's exit code as its own.
 */
using System.Diagnostics;

namespace Kalder.Bench;

/// <summary>
/// Both runs need a window. Without a display the harness starts itself again under xvfb-run, on a screen
/// large enough for the window; without xvfb-run it says how to get one.
/// </summary>
public static class Display
{
    /// <summary>
    /// Off Linux this is true without a check. On Linux one non-empty variable is enough, and no
    /// connection to the display is tried.
    /// </summary>
    public static bool Available() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int RunUnderXvfb(string[] args, BenchOptions o)
    {
        // The 1080 and 1920 repeat the largest of Harness.ALL_SIZES, so a larger size there needs
        // a change here too. A 540x960 window gives a 1280x1060 screen, and --all gives 1280x2020.
        var (w, h) = o.all ? (Math.Max(o.width, 1080), Math.Max(o.height, 1920)) : (o.width, o.height);
        string screen = $"{Math.Max(1280, w + 100)}x{Math.Max(1024, h + 100)}x24";
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            Console.Error.WriteLine("The benchmark opens windows and there is no display. Run it under one, e.g.\n" +
                $"  xvfb-run -a -s \"-screen 0 {screen}\" dotnet run --project bench/Kalder.Bench -c Release -- {string.Join(' ', args)}\n" +
                "(xvfb-run comes with Debian's xvfb package)");
            return 1;
        }
        Console.WriteLine($"No display: running under xvfb-run on a {screen} screen");
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false };
        // Each list item reaches xvfb-run as one argument, so the -screen text needs no quotes
        // here, unlike in the printed command.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}" }.Concat(Harness.SelfArguments()).Concat(args)) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        if (p == null)
        {
            Console.Error.WriteLine("Could not start xvfb-run");
            return 1;
        }
        p.WaitForExit();
        return p.ExitCode;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
