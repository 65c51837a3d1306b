using System.Diagnostics;
using System.Globalization;

namespace Kalder.Bench;

/// <summary>
/// Starts the game's window as a player does (<c>--bench-startup</c>) RUNS times and reports how long after the
/// launch the first frame came and the main menu was on screen and took taps: each run's figures, then the median
/// and the range. The launch is this process's clock just before it starts the game, so the runtime's own start
/// counts.
/// </summary>
public static class StartupBench
{
    /// <summary>The figures reported, in the order of the game's timeline.</summary>
    public static readonly string[] FIGURES = { "first-frame", "main-menu", "interactive" };

    /// <param name="command">The game: its apphost, or dotnet and its dll.</param>
    public static bool Run(IReadOnlyList<string> command, BenchOptions o)
    {
        Console.WriteLine($"start-up: {o.startupRuns} runs of {string.Join(' ', command.Select(Path.GetFileName))} --bench-startup");
        var runs = new List<Dictionary<string, double>>();
        for (int run = 0; run < o.startupRuns; run++)
        {
            var figures = RunOnce(command, o);
            if (figures == null) return false;
            runs.Add(figures);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up run {run + 1}: {string.Join(", ", FIGURES.Select(f => $"{f} {figures.GetValueOrDefault(f):F0}"))} ms"));
        }
        Console.WriteLine("start-up (ms after the launch): median [min-max]");
        foreach (var f in FIGURES)
        {
            var values = runs.Select(r => r.GetValueOrDefault(f)).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {f,-12} {BenchResult.Median(values),6:F0}  [{values.Min():F0}-{values.Max():F0}]"));
        }
        return true;
    }

    private static Dictionary<string, double>? RunOnce(IReadOnlyList<string> command, BenchOptions o)
    {
        string data = Directory.CreateTempSubdirectory("kalder-startup-").FullName;
        try
        {
            var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in command.Skip(1).Concat(new[] { "--bench-startup", "--size", $"{o.width}x{o.height}", "--data-dir", data }))
                start.ArgumentList.Add(a);
            var launch = DateTime.UtcNow;
            using var p = Process.Start(start);
            if (p == null)
            {
                Console.Error.WriteLine($"Could not start the game ({command[0]})");
                return null;
            }
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var figures = FindIn(stdout, launch);
            if (figures == null)
                Console.Error.WriteLine($"The game printed no startup-result line (exit {p.ExitCode}):\n{string.Join('\n', (stdout + stderr.Result).Split('\n').TakeLast(20))}");
            return figures;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException e) { Console.Error.WriteLine($"Could not remove {data}: {e.Message}"); }
        }
    }

    public const string PREFIX = "startup-result ";

    /// <summary>
    /// The marks of the last <c>startup-result</c> line in milliseconds after <paramref name="launch"/>: the line gives
    /// when the process started (Unix milliseconds) and each mark since then. Null without a whole line.
    /// </summary>
    public static Dictionary<string, double>? FindIn(string output, DateTime launch)
    {
        Dictionary<string, double>? found = null;
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(PREFIX, StringComparison.Ordinal)) continue;
            var values = new Dictionary<string, double>();
            foreach (var field in line[PREFIX.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = field.IndexOf('=');
                if (eq > 0 && double.TryParse(field[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) values[field[..eq]] = v;
            }
            if (!values.Remove("started", out double started) || !FIGURES.All(values.ContainsKey)) continue;
            double offset = started - (launch - DateTime.UnixEpoch).TotalMilliseconds;
            found = values.ToDictionary(kv => kv.Key, kv => kv.Value + offset);
        }
        return found;
    }
}
