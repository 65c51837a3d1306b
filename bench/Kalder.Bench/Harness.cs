/*
 * Compares the game with the baseline by starting each as a child process and reading the figures
 * it prints. Run finds the build and picks the steps; Pairs does the alternating runs of one
 * configuration, and Summarize reduces them to medians for the printed report. Both kinds of run
 * go through RunForResult and RunProcess, which add the peak memory to the parsed line. A run
 * without a result line comes back as null, and Run turns that into exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kalder.Bench;

/// <summary>
/// Runs the game's --bench window (the bot playing, or the main menu), then the baseline with the counts the game just
/// drew, PAIRS times in alternating order (game first, then baseline first) so drift on the machine falls on both;
/// prints each pair and the medians over the pairs. With --all it does so at both sizes in the menu and in play, then
/// adds the start-up runs, the headless bot's collections and the save file's figures.
/// </summary>
public static class Harness
{
    /// <summary>The sizes --all measures.</summary>
    public static readonly (int width, int height)[] ALL_SIZES = { (540, 960), (1080, 1920) };

    /// <summary>One configuration's medians over its pairs.</summary>
    public sealed record Summary(string name, BenchResult game, BenchResult baseline, double gamePeak, double baselinePeak, int gen0, int gen1, int frames);

    /// <summary>
    /// Returns the process's exit code. A folder given with --game goes before the repository's
    /// build, so the game can then be measured with no repository above the program. With --all the
    /// window sizes and scenes come from the loops below, not from --size and --scene.
    /// </summary>
    public static int Run(BenchOptions o)
    {
        string? repo = FindRepo();
        string? game = o.gameDir != null ? Path.Combine(Path.GetFullPath(o.gameDir), "Kalder.Desktop.dll")
            : repo == null ? null : Path.Combine(repo, "src", "Kalder.Desktop", "bin", "Release", "net10.0", "Kalder.Desktop.dll");
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine($"The game is not built ({game ?? "no Kalder.slnx above " + AppContext.BaseDirectory}): " +
                "run the harness with `dotnet run --project bench/Kalder.Bench -c Release`, which builds it, or `dotnet build Kalder.slnx -c Release`");
            return 1;
        }
        if (!o.all)
        {
            if (!o.startupOnly && Pairs(game, o, o.width, o.height, o.menu) == null) return 1;
            if (o.startupRuns > 0 && !StartupBench.Run(StartupCommand(o, game), o)) return 1;
            return 0;
        }
        var summaries = new List<Summary>();
        foreach (var (w, h) in ALL_SIZES)
            foreach (bool menu in new[] { true, false })
            {
                // Two sizes in two scenes make four configurations. The table needs all of them,
                // so one failure ends the report before it is printed.
                var s = Pairs(game, o, w, h, menu);
                if (s == null) return 1;
                summaries.Add(s);
            }
        Console.WriteLine();
        PrintTable(summaries);
        if (o.startupRuns > 0 && !StartupBench.Run(StartupCommand(o, game), o)) return 1;
        if (o.headlessLevels > 0 && !HeadlessCollections(game, o.headlessLevels)) return 1;
        // Comes last and returns nothing: a test assembly that is not built prints a note and
        // leaves the exit code at 0.
        SaveFigures(repo);
        return 0;
    }

    private static string[] StartupCommand(BenchOptions o, string game) => o.app != null ? new[] { Path.GetFullPath(o.app) } : new[] { "dotnet", game };

    /// <summary>
    /// Prints its own report as it goes and returns null at the first run without a result,
    /// dropping the pairs already measured. It needs o.pairs to be at least 1, which
    /// BenchOptions.Parse sees to.
    /// </summary>
    private static Summary? Pairs(string game, BenchOptions o, int width, int height, bool menu)
    {
        var (ow, oh) = Offscreen(o, width, height);
        string name = $"{width}x{height} {(menu ? "main menu" : "in play")}";
        Console.WriteLine($"{o.pairs} pairs at {name}, {o.frames} frames a run ({Baseline.WARMUP} warm-up){(o.renderScale < 100 ? $", the game's render scale {o.renderScale}%" : "")}{(ow > 0 ? $", baseline drawn at {ow}x{oh}" : "")}");
        var games = new List<BenchResult>();
        var baselines = new List<BenchResult>();
        for (int pair = 0; pair < o.pairs; pair++)
        {
            // the baseline draws the latest counts the game reported: when it runs first, the previous pair's
            bool gameFirst = pair % 2 == 0;
            // Pair 0 has the game first, which is what makes games[^1] below valid. In pair 1, g
            // starts as null, the baseline draws the counts of games[0], and only then does the
            // game run.
            var g = gameFirst ? RunGame(game, o, width, height, menu) : null;
            if (gameFirst && g == null) return null;
            var b = RunBaseline(g ?? games[^1], o, width, height, ow, oh);
            if (b == null) return null;
            // Runs the game only in a baseline-first pair; in the others g is already set.
            g ??= RunGame(game, o, width, height, menu);
            if (g == null) return null;
            games.Add(g);
            baselines.Add(b);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pair {pair + 1} ({(gameFirst ? "game first" : "baseline first")}): game {Figures(g)} | baseline {Figures(b)} | game drew {g.draws:F1} draws, {g.triangles:F0} tris, {g.blended:F1} blended; baseline {b.draws:F0}, {b.triangles:F0}, {b.blended:F0}"));
        }
        var s = Summarize(name, games, baselines);
        Console.WriteLine("medians over pairs (ms per frame):");
        Console.WriteLine("            median     p95     cpu   peak MB");
        foreach (var (who, r, peak) in new[] { ("game", s.game, s.gamePeak), ("baseline", s.baseline, s.baselinePeak) })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{who,-9} {r.median,8:F2} {r.p95,7:F2} {r.cpu,7:F2} {peak,9:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"ratio",-9} {Ratio(s.game.median, s.baseline.median),8:F2} {Ratio(s.game.p95, s.baseline.p95),7:F2} {Ratio(s.game.cpu, s.baseline.cpu),7:F2} {Ratio(s.gamePeak, s.baselinePeak),9:F2}   (game / baseline)"));
        if (s.gen0 >= 0) Console.WriteLine($"game's collections over its measured frames: gen0 {s.gen0}, gen1 {s.gen1} in {s.frames} frames of {games.Count} runs");
        return s;
    }

    /// <summary>Medians over the pairs; the collections are summed over the game's runs (-1 when its lines had none).</summary>
    public static Summary Summarize(string name, List<BenchResult> games, List<BenchResult> baselines)
    {
        // Frames are added up while the other figures are medians. The collections and peakMb of
        // the result stay at -1, because Summary carries them in fields of its own.
        static BenchResult M(List<BenchResult> rs) => new(rs.Sum(r => r.frames), Med(rs, r => r.median), Med(rs, r => r.p95), Med(rs, r => r.cpu),
            Med(rs, r => r.draws), Med(rs, r => r.triangles), Med(rs, r => r.blended));
        static double Med(List<BenchResult> rs, Func<BenchResult, double> f) => BenchResult.Median(rs.Select(f));
        // One run without counts makes the totals -1, since a partial sum would not fit the frame
        // total, which covers all the runs. The Count check is needed because All is true for an
        // empty list.
        bool counted = games.Count > 0 && games.All(r => r.gen0 >= 0);
        return new Summary(name, M(games), M(baselines), Med(games, r => r.peakMb), Med(baselines, r => r.peakMb),
            counted ? games.Sum(r => r.gen0) : -1, counted ? games.Sum(r => r.gen1) : -1, games.Sum(r => r.frames));
    }

    /// <summary>
    /// Writes a Markdown table. Collection rows appear only for configurations that have counts,
    /// with the baseline and ratio cells left empty.
    /// </summary>
    private static void PrintTable(List<Summary> summaries)
    {
        Console.WriteLine("| measure | game | baseline | ratio |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var s in summaries)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {s.name}, median / p95 / CPU per frame | {s.game.median:F2} / {s.game.p95:F2} / {s.game.cpu:F1} ms | {s.baseline.median:F2} / {s.baseline.p95:F2} / {s.baseline.cpu:F1} ms | {Ratio(s.game.median, s.baseline.median):F2} / {Ratio(s.game.p95, s.baseline.p95):F2} / {Ratio(s.game.cpu, s.baseline.cpu):F2} |"));
        foreach (var s in summaries)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| peak memory, {s.name} | {s.gamePeak:F0} MB | {s.baselinePeak:F0} MB | {Ratio(s.gamePeak, s.baselinePeak):F2} |"));
        foreach (var s in summaries.Where(s => s.gen0 >= 0))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| window gen0 / gen1 collections, {s.name} | {s.gen0} / {s.gen1} in {s.frames} frames | | |"));
    }

    /// <summary>
    /// A peak that could not be read is -1, so it gives NaN and not a negative ratio; a zero
    /// divisor gives NaN as well.
    /// </summary>
    private static double Ratio(double a, double b) => a < 0 || b <= 0 ? double.NaN : a / b;

    /// <summary>The baseline's off-screen size at this window size: the one asked for, or the render scale's.</summary>
    private static (int, int) Offscreen(BenchOptions o, int width, int height)
    {
        // Worked out from the size passed in, because the off-screen size that Parse stored
        // belongs to --size and would be wrong for the other sizes of --all. At 75% a 1080x1920
        // window gives 810x1440. Below 100% this also overrides --offscreen.
        if (o.renderScale < 100) return ((int)Math.Round(width * o.renderScale / 100.0), (int)Math.Round(height * o.renderScale / 100.0));
        return (o.offscreenWidth, o.offscreenHeight);
    }

    private static string Figures(BenchResult r) => string.Create(CultureInfo.InvariantCulture, $"median {r.median:F2} p95 {r.p95:F2} cpu {r.cpu:F2} ms, peak {r.peakMb:F0} MB");

    /// <summary>
    /// Each run gets a new data folder, so nothing one run writes there reaches the next. The
    /// finally block removes it even when the run gives no result.
    /// </summary>
    private static BenchResult? RunGame(string dll, BenchOptions o, int width, int height, bool menu)
    {
        string data = Directory.CreateTempSubdirectory("kalder-bench-").FullName;
        try
        {
            var args = new List<string> { dll, "--bench" };
            if (!menu) args.AddRange(new[] { "--autoplay", "1" });
            args.AddRange(new[] { "--size", Size(width, height), "--frames", Num(o.frames), "--render-scale", Num(o.renderScale), "--data-dir", data });
            // The pattern matches only a tuple that is not null, so a failed run falls through to
            // null.
            return RunForResult("game", "dotnet", args) is var (result, _) ? result : null;
        }
        finally { RemoveData(data); }
    }

    private static BenchResult? RunBaseline(BenchResult counts, BenchOptions o, int width, int height, int ow, int oh)
    {
        // The game reports averages per frame, but the baseline's options take whole numbers only,
        // so 70.4 draws are passed as 70.
        var args = new List<string>(SelfArguments())
        {
            "--baseline", "--draws", Num((int)Math.Round(counts.draws)), "--tris", Num((int)Math.Round(counts.triangles)),
            "--blended", Num((int)Math.Round(counts.blended)), "--size", Size(width, height), "--frames", Num(o.frames),
        };
        // The option is left out at 0, as the parser refuses a side under 100.
        if (ow > 0) args.AddRange(new[] { "--offscreen", Size(ow, oh) });
        // The first of SelfArguments is the program file, already given here as the file to start,
        // so it is skipped. Under dotnet the dll's path remains and has to stay ahead of
        // --baseline.
        return RunForResult("baseline", Environment.ProcessPath!, args.Skip(1)) is var (result, _) ? result : null;
    }

    /// <summary>The headless bot's collections per 10,000 frames, from its summary line, and its peak memory.</summary>
    private static bool HeadlessCollections(string dll, int levels)
    {
        string data = Directory.CreateTempSubdirectory("kalder-bench-").FullName;
        try
        {
            Console.WriteLine($"headless bot, {levels} levels, seed 1:");
            var (output, peak) = RunProcess("dotnet", new[] { dll, "--headless", "--autoplay", Num(levels), "--seed", "1", "--data-dir", data });
            // A missing summary is reported but still returns true, so the save figures that
            // follow are printed all the same.
            var m = HEADLESS_GC.Match(output);
            if (!m.Success)
            {
                Console.Error.WriteLine("The headless bot printed no collections (a build from before they were counted?):\n" +
                    string.Join('\n', output.Split('\n').Where(l => l.StartsWith("summary", StringComparison.Ordinal))));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  peak memory {peak:F0} MB"));
                return true;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {m.Value}; peak memory {peak:F0} MB"));
            return true;
        }
        finally { RemoveData(data); }
    }

    /// <summary>
    /// Has to follow the wording of the game's summary, as the matched text is printed as it
    /// stands. It accepts "collections gen0 12, gen1 3, gen2 1 in 40000 frames (3.0 gen0 per 10k
    /// frames)"; a decimal comma would not match.
    /// </summary>
    public static readonly Regex HEADLESS_GC = new(@"collections gen0 \d+, gen1 \d+, gen2 \d+ in \d+ frames \([0-9.]+ gen0 per 10k frames\)");

    /// <summary>The save file's size and in-memory times, from the test assembly's save bench when it is built.</summary>
    private static void SaveFigures(string? repo)
    {
        // Release is looked for first, and Debug is used only when there is no Release build.
        string? tests = repo == null ? null : new[] { "Release", "Debug" }
            .Select(c => Path.Combine(repo, "tests", "Kalder.Tests", "bin", c, "net10.0", "Kalder.Tests.dll")).FirstOrDefault(File.Exists);
        if (tests == null)
        {
            Console.WriteLine("saves: the test assembly is not built (./test.sh builds it); no save figures");
            return;
        }
        var (output, _) = RunProcess("dotnet", new[] { tests, "--save-bench" });
        Console.Write(output);
    }

    /// <summary>Runs a process to its end and reads its result line; prints the end of its output when there is none.</summary>
    private static (BenchResult, double)? RunForResult(string what, string file, IEnumerable<string> args)
    {
        // Success is judged by the result line alone, not by the exit code. RunProcess puts the
        // error output last, so the 20 lines printed on failure end with the errors.
        var (output, peak) = RunProcess(file, args);
        var result = BenchResult.FindIn(output);
        if (result == null)
        {
            Console.Error.WriteLine($"The {what} printed no bench-result line:\n{string.Join('\n', output.Split('\n').TakeLast(20))}");
            return null;
        }
        return (result with { peakMb = peak }, peak);
    }

    /// <summary>Runs a process to its end: its output (standard output, then errors) and its peak resident memory in MB (-1 where it cannot be read).</summary>
    private static (string output, double peakMb) RunProcess(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        // The message is returned as if it were the process's output, so RunForResult finds no
        // result line in it and prints it.
        if (p == null) return ($"Could not start {file}", -1);
        // Has to start before the reads below, which block until the child closes its output; by
        // then there would be no running process left to watch.
        var peak = PeakSampler.Watch(p);
        // Both pipes must be drained at once. If standard error were read only after standard
        // output, a child filling the error pipe would stop and wait while this side waited for
        // it.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (stdout + stderr.Result, peak.Result);
    }

    /// <summary>How to start this program again: its apphost, or dotnet and its dll. The first item is the file.</summary>
    public static IEnumerable<string> SelfArguments()
    {
        string path = Environment.ProcessPath!;
        yield return path;
        // When started through dotnet, the process path is the dotnet host, which needs to be told
        // which dll to run; an apphost needs nothing more.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") yield return typeof(Harness).Assembly.Location;
    }

    private static void RemoveData(string data)
    {
        // Called from finally blocks, where an exception would replace the result of the run, so
        // an IOException is only reported.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"Could not remove {data}: {e.Message}"); }
    }

    /// <summary>
    /// Climbs from the program's own folder, not the current one, so the harness can be started
    /// from anywhere. The nearest folder holding Kalder.slnx wins; null means the root was reached
    /// without one.
    /// </summary>
    private static string? FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kalder.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Gives the form that BenchOptions.TryParseSize splits at the x, such as 540x960.
    /// </summary>
    private static string Size(int w, int h) => Num(w) + "x" + Num(h);
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
