using System.Globalization;

namespace Kalder.Bench;

/// <summary>The command line of the harness and of its baseline mode.</summary>
public sealed class BenchOptions
{
    public bool baseline;
    public int width = 540, height = 960;
    public int pairs = 5;
    /// <summary>Frames per run, the warm-up included.</summary>
    public int frames = 600;
    /// <summary>Baseline: the counts of one game frame to draw.</summary>
    public int draws = 70, triangles = 4500, blended = 8;
    /// <summary>Baseline: size of the frame drawn off screen and scaled into the window, as the game does; 0: straight into the window.</summary>
    public int offscreenWidth, offscreenHeight;
    /// <summary>Harness: the game's render scale in percent; below 100 the baseline draws its scene that much smaller too.</summary>
    public int renderScale = 100;
    /// <summary>Harness: start-up runs after the pairs (0: none).</summary>
    public int startupRuns = 5;
    /// <summary>Harness: a published build's program whose start-up is measured, instead of the Release build through dotnet.</summary>
    public string? app;
    public bool startupOnly;
    /// <summary>Harness: the game sits in its main menu instead of the bot playing.</summary>
    public bool menu;
    /// <summary>Harness: every figure in one run: both sizes, menu and play, start-up, the headless bot's collections, the saves.</summary>
    public bool all;
    /// <summary>Harness: a build folder holding Kalder.Desktop.dll to measure instead of the repository's Release build.</summary>
    public string? gameDir;
    /// <summary>Harness: levels of the headless bot run whose collections are counted (0: none).</summary>
    public int headlessLevels = 30;
    public bool help;
    /// <summary>
    /// Program prints these with the usage text and exits with 2 when there are any.
    /// </summary>
    public readonly List<string> errors = new();

    /// <summary>Warm-up plus at least as many measured frames.</summary>
    public const int MIN_FRAMES = 2 * Baseline.WARMUP;

    public const string USAGE = """
        Usage: dotnet run --project bench/Kalder.Bench -c Release -- [options]
          --size WxH            window size (default 540x960)
          --pairs N             game and baseline runs, in alternating order (default 5)
          --frames N            frames per run, the first 60 not measured (default 600, at least 120)
          --render-scale PCT    the game draws its 3D scene at 50 to 100% of the window (default 100),
                                and the baseline draws into a texture that much smaller, scaled into
                                the window, as the game then does
          --offscreen WxH       the baseline draws into a WxH texture scaled into the window;
                                default: straight into the window, as the game does at 100%
          --startup-runs N      then start the game N times and report the first frame and the main
                                menu (on screen, taking taps) in ms after the launch (default 5; 0: none)
          --startup-only        only the start-up runs, no frame pairs
          --scene menu|play     the game sits in its main menu, or the bot plays (default play)
          --all                 the whole report in one run: pairs at 540x960 and 1080x1920 in the
                                menu and in play, the start-up runs, the headless bot's collections
                                and the save file's size and times (docs/benchmark.md)
          --headless-levels N   with --all: levels of the headless bot run (default 30; 0: none)
          --game DIR            measure the Kalder.Desktop.dll in DIR instead of the Release build
          --app PATH            measure the start-up of this program (a published build's
                                Kalder.Desktop) instead of the Release build through dotnet
        Baseline alone (what the harness runs):
          --baseline --draws D --tris T --blended B [--size WxH] [--frames N] [--offscreen WxH]
        """;

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                o.errors.Add($"{a} needs a value");
                return null;
            }
            int NextInt(int current, int min)
            {
                var s = Next();
                if (s == null) return current;
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
                o.errors.Add($"{a} needs a whole number of at least {min}, not '{s}'");
                return current;
            }
            (int, int)? NextSize()
            {
                var s = Next();
                if (s == null) return null;
                if (TryParseSize(s, out int w, out int h)) return (w, h);
                o.errors.Add($"{a} needs WIDTHxHEIGHT, not '{s}'");
                return null;
            }
            switch (a)
            {
                case "--baseline": o.baseline = true; break;
                case "--size": if (NextSize() is var (w, h)) { o.width = w; o.height = h; } break;
                case "--offscreen": if (NextSize() is var (ow, oh)) { o.offscreenWidth = ow; o.offscreenHeight = oh; } break;
                case "--render-scale":
                    o.renderScale = NextInt(o.renderScale, 50);
                    if (o.renderScale > 100) { o.errors.Add($"--render-scale needs a percentage from 50 to 100, not '{o.renderScale}'"); o.renderScale = 100; }
                    break;
                case "--pairs": o.pairs = NextInt(o.pairs, 1); break;
                case "--startup-only": o.startupOnly = true; break;
                case "--startup-runs": o.startupRuns = NextInt(o.startupRuns, 0); break;
                case "--app": o.app = Next(); break;
                case "--all": o.all = true; break;
                case "--game": o.gameDir = Next(); break;
                case "--headless-levels": o.headlessLevels = NextInt(o.headlessLevels, 0); break;
                case "--scene":
                    switch (Next())
                    {
                        case "menu": o.menu = true; break;
                        case "play": o.menu = false; break;
                        case null: break;
                        case var other: o.errors.Add($"--scene needs menu or play, not '{other}'"); break;
                    }
                    break;
                case "--frames": o.frames = NextInt(o.frames, MIN_FRAMES); break;
                case "--draws": o.draws = NextInt(o.draws, 1); break;
                case "--tris": o.triangles = NextInt(o.triangles, 0); break;
                case "--blended": o.blended = NextInt(o.blended, 0); break;
                case "-h": case "--help": o.help = true; break;
                default: o.errors.Add($"Unknown option {a}"); break;
            }
        }
        if (o.renderScale < 100 && o.offscreenWidth == 0)
            (o.offscreenWidth, o.offscreenHeight) = ((int)Math.Round(o.width * o.renderScale / 100.0), (int)Math.Round(o.height * o.renderScale / 100.0));
        if (o.all && o.startupOnly) o.errors.Add("--all and --startup-only cannot go together");
        if (o.startupOnly && o.startupRuns == 0) o.errors.Add("--startup-only needs --startup-runs of at least 1");
        if (o.blended > o.draws) o.errors.Add($"--blended ({o.blended}) cannot exceed --draws ({o.draws})");
        return o;
    }

    /// <summary>
    /// Accepts two whole numbers of at least 100 round a lower-case x, so "540x960" passes while
    /// "540X960" and "99x960" fail. The outputs mean something only when it returns true.
    /// </summary>
    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out h)
            && w >= 100 && h >= 100;
    }
}
