/*
 * Turns the command-line arguments into one object of settings, which other code then reads and
 * acts on; nothing is started, opened or written here. Parse walks the arguments once from left to
 * right, and its local functions Next and NextInt take an option's value by moving the same index
 * as the loop. Bad input does not throw: it adds a message to errors, and the setting keeps or
 * gets a value that stands for "not given". Rules that join two options are checked after the
 * loop, because the options may come in any order. A caller therefore has to look at errors before
 * relying on the other fields.
 */
using System.Globalization;
using Kalder.Bot;

namespace Kalder.Util;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    public string? dataDir;
    public bool debug;
    /// <summary>
    /// Nullable because 0 is a valid seed: null alone means that no usable number was given.
    /// </summary>
    public int? seed;
    /// <summary>A replay file to play (in the window, or with --headless its result line).</summary>
    public string? replay;
    public bool headless;
    /// <summary>
    /// 0 means no bot run was asked for; a missing or malformed number also ends up as 0.
    /// </summary>
    public int autoplay;
    public string? screenshot;
    /// <summary>The class name of a screen to open once the game scene is up.</summary>
    public string? showScreen;
    /// <summary>The arena environment to play in, whatever the save record says (to look at one).</summary>
    public string? environment;
    public int frames = 120;
    public string? lang;
    public bool bench;
    /// <summary>Start in the window as a player does, print the start-up timeline once the main menu takes input, and exit.</summary>
    public bool benchStartup;
    /// <summary>The game runs without its interface (for a benchmark of what the interface costs).</summary>
    public bool noInterface;
    public bool help;
    public bool demo;
    /// <summary>Shows the interface style's widget gallery instead of the game.</summary>
    public bool gallery;
    /// <summary>
    /// Parse changes these two only as a pair and sets sizeGiven with them, so a rejected --size
    /// leaves both at their earlier values.
    /// </summary>
    public int width = 540, height = 960;
    /// <summary>--size was given: it wins over the window size kept from the last run.</summary>
    public bool sizeGiven;
    public bool version;
    /// <summary>Write the game's icon as a PNG to this file and exit (the packaging script's icon).</summary>
    public string? iconPath;
    /// <summary>The 3D scene's size in percent of the window's frame; kept in the preferences when given.</summary>
    public int? renderScale;
    /// <summary>How the --autoplay bot plays.</summary>
    public PlayerBot.Mode bot = PlayerBot.Mode.Aim;
    /// <summary>Headless frame lengths in seconds: fixed when both are equal, drawn between them otherwise.</summary>
    public float minFrameTime = 1f / 60f, maxFrameTime = 1f / 60f;
    /// <summary>With --headless: the game's mix, rendered in game time, written to this WAV file.</summary>
    public string? audioOut;
    /// <summary>"save show" or "save reset"; null to play.</summary>
    public string? saveCommand;
    /// <summary>With "save reset": the records stay as they are.</summary>
    public bool keepRecords;
    /// <summary>
    /// One message for each problem, in the order found; empty when every argument was accepted.
    /// </summary>
    public readonly List<string> errors = new();

    /// <summary>
    /// Plain constant text with no values inserted: the defaults (120 frames, 540x960) and the 50
    /// to 100% range are typed in by hand, so a change to the fields or to the limits in Prefs
    /// needs the same change here. The indentation of the closing quotes is what gets stripped from
    /// each line.
    /// </summary>
    public const string USAGE = """
        Usage: play.sh [options]           play in a window
               play.sh save show           print the save record as JSON
               play.sh save reset          reset progress and the records; settings and purchases stay (the old
                                           files are kept as backups)
               play.sh save reset --keep-records   reset progress, keep the records

        Options:
          --data-dir DIR        folder for the save record, preferences and logs
          --debug               debug keys and the developer overlay
          --seed N              seed for the game's random numbers
          --replay FILE         play a recorded match (the data folder's replays/ keeps the last 20);
                                with --headless, print its result line
          --headless            run without a window
          --autoplay N          a bot plays N levels and prints a summary (window or --headless)
          --bot aim|random      how the bot plays: aims at blocks (default), or throws at random
                                from anywhere, at any moment (with --headless: every level and
                                environment in turn)
          --frame-time MS|random  headless frame length in milliseconds, or random between 4 and 50
          --audio-out FILE      with --headless: write everything the game plays, mixed as the window
                                plays it (48 kHz stereo, 32-bit float WAV, in game time)
          --screenshot FILE     write a PNG of the window after --frames frames and exit
          --frames N            frames before the screenshot (default 120)
          --environment NAME    play in that arena environment (Basic, Arctic, Desert, Forest, Beach)
          --show-screen NAME    open the screen of that class name once the game is up (e.g.
                                MainMenu, ShopScreen); an unknown name lists the known ones
          --lang CODE           language of the texts (en, de, fr, es, it, pt-BR, pl) for this run;
                                default: the one chosen in the options, else the system's
          --size WxH            window size (default: as the window was last closed, else 540x960)
          --render-scale PCT    draw the 3D scene at 50 to 100% of the window's resolution (kept for
                                later runs; the interface stays sharp; default 100)
          --bench               print simulation-speed figures, then frame times and draw counts in
                                the window, and exit (with --autoplay 1 while the bot plays)
          --bench-startup       start in the window as a player does, print the start-up timeline
                                (ms since the process started) once the main menu takes input, and
                                exit
          --no-interface        run without the screens and the HUD (to measure what they cost)
          --demo                show the engine demo scene
          --gallery             show every interface widget and icon of the game's style
          --icon FILE           write the game's icon as a PNG and exit
          --version             print the game's version and exit
          --help                this text
        """;

    /// <summary>
    /// Option names match exactly, case included, and a value is a separate argument: "--seed 5"
    /// works, while "--seed=5" is reported as unknown. When an option is repeated, the later one
    /// overwrites the earlier.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Gives the current option's value, or reports that it is missing and returns null.
            // The argument is taken as it stands, even when it begins with dashes.
            string? Next()
            {
                // Moving the loop's own index keeps the value from being read again as an option
                // in the next round.
                if (i + 1 < args.Count) return args[++i];
                o.errors.Add($"{a} needs a value");
                return null;
            }
            int? NextInt()
            {
                var s = Next();
                // Next has already reported the missing value, so a second message here would be a
                // duplicate.
                if (s == null) return null;
                // Negative numbers parse but fail the second test, and numbers too large for an
                // int fail the parse; both get the same message.
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0) return v;
                o.errors.Add($"{a} needs a whole number, not '{s}'");
                return null;
            }
            switch (a)
            {
                case "--data-dir": o.dataDir = Next(); break;
                case "--keep-records": o.keepRecords = true; break;
                case "--debug": o.debug = true; break;
                case "--seed": o.seed = NextInt(); break;
                case "--replay": o.replay = Next(); break;
                case "--headless": o.headless = true; break;
                case "--autoplay": o.autoplay = NextInt() ?? 0; break;
                case "--screenshot": o.screenshot = Next(); break;
                case "--audio-out": o.audioOut = Next(); break;
                case "--show-screen": o.showScreen = Next(); break;
                case "--environment": o.environment = Next(); break;
                // On a bad number the current value stays, so the default of 120 survives.
                case "--frames": o.frames = NextInt() ?? o.frames; break;
                case "--lang": o.lang = Next(); break;
                case "--bench": o.bench = true; break;
                case "--bench-startup": o.benchStartup = true; break;
                case "--no-interface": o.noInterface = true; break;
                case "--demo": o.demo = true; break;
                case "--gallery": o.gallery = true; break;
                case "--bot":
                {
                    var s = Next();
                    if (s == "aim") o.bot = PlayerBot.Mode.Aim;
                    else if (s == "random") o.bot = PlayerBot.Mode.Random;
                    else if (s != null) o.errors.Add($"--bot needs 'aim' or 'random', not '{s}'");
                    break;
                }
                // Milliseconds are stored as seconds: "20" puts 0.02 in both fields, which makes
                // the length fixed, while "random" sets them apart at 0.004 and 0.05. A null value
                // fails the parse and reaches the last test, which stays silent because Next has
                // reported it.
                case "--frame-time":
                {
                    var s = Next();
                    if (s == "random") { o.minFrameTime = 0.004f; o.maxFrameTime = 0.05f; }
                    else if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float ms) && ms >= 1f && ms <= 333f)
                        o.minFrameTime = o.maxFrameTime = ms / 1000f;
                    else if (s != null) o.errors.Add($"--frame-time needs milliseconds between 1 and 333, or 'random', not '{s}'");
                    break;
                }
                case "--size":
                {
                    var s = Next();
                    var parts = s?.Split('x');
                    // Exactly two parts around a lower-case x, each at least 100: "800x600"
                    // passes, while "800", "800x50" and "8x6x2" are refused.
                    if (parts is { Length: 2 } && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 100 && h >= 100)
                    { o.width = w; o.height = h; o.sizeGiven = true; }
                    else if (s != null) o.errors.Add($"--size needs WIDTHxHEIGHT, not '{s}'");
                    break;
                }
                case "--render-scale":
                {
                    var s = Next();
                    // A trailing percent sign is dropped first, so "75" and "75%" both give 75.
                    if (int.TryParse(s?.TrimEnd('%'), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pct) && pct >= Prefs.MIN_RENDER_SCALE && pct <= Prefs.MAX_RENDER_SCALE)
                        o.renderScale = pct;
                    else if (s != null) o.errors.Add($"--render-scale needs a percentage from {Prefs.MIN_RENDER_SCALE} to {Prefs.MAX_RENDER_SCALE}, not '{s}'");
                    break;
                }
                // Only recorded; parsing goes on, so a wrong argument after it still adds its
                // error.
                case "-h": case "--help": o.help = true; break;
                case "--version": o.version = true; break;
                case "--icon": o.iconPath = Next(); break;
                case "save":
                {
                    // Reads the following word without Next, so a missing word and a wrong one
                    // share one message. A wrong word is consumed too, and is not reported again
                    // as an unknown option.
                    var sub = i + 1 < args.Count ? args[++i] : null;
                    if (sub is "show" or "reset") o.saveCommand = sub;
                    else o.errors.Add("save needs 'show' or 'reset'");
                    break;
                }
                // Reading continues after an unknown option, so one run can report several
                // mistakes.
                default: o.errors.Add($"Unknown option {a}"); break;
            }
        }
        // Checked only now because "--keep-records save reset" is as valid as the reverse order.
        // Clearing the flag keeps it from being set without a reset.
        if (o.keepRecords && o.saveCommand != "reset")
        {
            o.errors.Add("--keep-records goes with save reset");
            o.keepRecords = false;
        }
        // Also waits for the end, since --headless may follow --audio-out. With the path cleared,
        // a non-null audioOut implies headless in the returned object.
        if (o.audioOut != null && !o.headless)
        {
            o.errors.Add("--audio-out needs --headless (the window plays its sound)");
            o.audioOut = null;
        }
        return o;
    }
}
