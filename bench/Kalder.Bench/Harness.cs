using System.Diagnostics;
using System.Globalization;

namespace Kalder.Bench;

/// <summary>
/// Runs the game's --bench window with the bot playing, then the baseline with the counts the game just drew,
/// PAIRS times in alternating order (game first, then baseline first) so drift on the machine falls on both;
/// prints each pair and the medians over the pairs.
/// </summary>
public static class Harness
{
    public static int Run(BenchOptions o)
    {
        string? repo = FindRepo();
        string? game = repo == null ? null : Path.Combine(repo, "src", "Kalder.Desktop", "bin", "Release", "net10.0", "Kalder.Desktop.dll");
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine($"The game is not built ({game ?? "no Kalder.slnx above " + AppContext.BaseDirectory}): " +
                "run the harness with `dotnet run --project bench/Kalder.Bench -c Release`, which builds it, or `dotnet build Kalder.slnx -c Release`");
            return 1;
        }
        if (!o.startupOnly && !Pairs(game, o)) return 1;
        if (o.startupRuns > 0 && !StartupBench.Run(o.app != null ? new[] { Path.GetFullPath(o.app) } : new[] { "dotnet", game }, o)) return 1;
        return 0;
    }

    private static bool Pairs(string game, BenchOptions o)
    {
        Console.WriteLine($"{o.pairs} pairs at {o.width}x{o.height}, {o.frames} frames a run ({Baseline.WARMUP} warm-up){(o.renderScale < 100 ? $", the game's render scale {o.renderScale}%" : "")}{(o.offscreenWidth > 0 ? $", baseline drawn at {o.offscreenWidth}x{o.offscreenHeight}" : "")}");
        var games = new List<BenchResult>();
        var baselines = new List<BenchResult>();
        for (int pair = 0; pair < o.pairs; pair++)
        {
            // the baseline draws the latest counts the game reported: when it runs first, the previous pair's
            bool gameFirst = pair % 2 == 0;
            var g = gameFirst ? RunGame(game, o) : null;
            if (gameFirst && g == null) return false;
            var b = RunBaseline(g ?? games[^1], o);
            if (b == null) return false;
            g ??= RunGame(game, o);
            if (g == null) return false;
            games.Add(g);
            baselines.Add(b);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pair {pair + 1} ({(gameFirst ? "game first" : "baseline first")}): game {Figures(g)} | baseline {Figures(b)} | game drew {g.draws:F1} draws, {g.triangles:F0} tris, {g.blended:F1} blended; baseline {b.draws:F0}, {b.triangles:F0}, {b.blended:F0}"));
        }
        Summary(games, baselines);
        return true;
    }

    private static string Figures(BenchResult r) => string.Create(CultureInfo.InvariantCulture, $"median {r.median:F2} p95 {r.p95:F2} cpu {r.cpu:F2} ms");

    private static void Summary(List<BenchResult> games, List<BenchResult> baselines)
    {
        static double M(List<BenchResult> rs, Func<BenchResult, double> f) => BenchResult.Median(rs.Select(f));
        Console.WriteLine("medians over pairs (ms per frame):");
        Console.WriteLine("            median     p95     cpu");
        foreach (var (name, rs) in new[] { ("game", games), ("baseline", baselines) })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-9} {M(rs, r => r.median),8:F2} {M(rs, r => r.p95),7:F2} {M(rs, r => r.cpu),7:F2}"));
        double Ratio(Func<BenchResult, double> f) => M(games, f) / Math.Max(1e-9, M(baselines, f));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"ratio",-9} {Ratio(r => r.median),8:F2} {Ratio(r => r.p95),7:F2} {Ratio(r => r.cpu),7:F2}   (game / baseline)"));
    }

    private static BenchResult? RunGame(string dll, BenchOptions o)
    {
        string data = Directory.CreateTempSubdirectory("kalder-bench-").FullName;
        try
        {
            return RunForResult("game", "dotnet", new[] { dll, "--bench", "--autoplay", "1", "--size", Size(o.width, o.height), "--frames", Num(o.frames),
                "--render-scale", Num(o.renderScale), "--data-dir", data });
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException e) { Console.Error.WriteLine($"Could not remove {data}: {e.Message}"); }
        }
    }

    private static BenchResult? RunBaseline(BenchResult counts, BenchOptions o)
    {
        var args = new List<string>(SelfArguments())
        {
            "--baseline", "--draws", Num((int)Math.Round(counts.draws)), "--tris", Num((int)Math.Round(counts.triangles)),
            "--blended", Num((int)Math.Round(counts.blended)), "--size", Size(o.width, o.height), "--frames", Num(o.frames),
        };
        if (o.offscreenWidth > 0) args.AddRange(new[] { "--offscreen", Size(o.offscreenWidth, o.offscreenHeight) });
        return RunForResult("baseline", Environment.ProcessPath!, args.Skip(1));
    }

    /// <summary>Runs a process to its end and reads its result line; prints the end of its output when there is none.</summary>
    private static BenchResult? RunForResult(string what, string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        if (p == null)
        {
            Console.Error.WriteLine($"Could not start the {what} ({file})");
            return null;
        }
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var result = BenchResult.FindIn(stdout);
        if (result == null)
        {
            var tail = (stdout + stderr.Result).Split('\n').TakeLast(20);
            Console.Error.WriteLine($"The {what} printed no bench-result line (exit {p.ExitCode}):\n{string.Join('\n', tail)}");
        }
        return result;
    }

    /// <summary>How to start this program again: its apphost, or dotnet and its dll. The first item is the file.</summary>
    public static IEnumerable<string> SelfArguments()
    {
        string path = Environment.ProcessPath!;
        yield return path;
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") yield return typeof(Harness).Assembly.Location;
    }

    private static string? FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kalder.slnx"))) return dir.FullName;
        return null;
    }

    private static string Size(int w, int h) => Num(w) + "x" + Num(h);
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
