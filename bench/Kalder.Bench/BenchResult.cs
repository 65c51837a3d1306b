using System.Globalization;

namespace Kalder.Bench;

/// <summary>
/// One run's figures, as the <c>bench-result</c> line the game's <c>--bench</c> and the baseline print:
/// frame time median and p95 and process CPU time per frame (ms) over the measured frames, and the average
/// draws, triangles and blended draws per frame. A game's line may add the collections of each generation over the
/// measured frames and the bytes its thread allocated per frame (-1 where a line has none). The peak resident memory
/// (MB) is the harness's own reading of the process, not part of the line.
/// </summary>
public sealed record BenchResult(int frames, double median, double p95, double cpu, double draws, double triangles, double blended,
    int gen0 = -1, int gen1 = -1, int gen2 = -1, double allocated = -1)
{
    public const string PREFIX = "bench-result ";

    public double peakMb { get; init; } = -1;

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{PREFIX}frames={frames} median={median:F3} p95={p95:F3} cpu={cpu:F3} draws={draws:F1} tris={triangles:F0} blended={blended:F1}")
        + (gen0 >= 0 ? string.Create(CultureInfo.InvariantCulture, $" gen0={gen0} gen1={gen1} gen2={gen2} alloc={allocated:F0}") : "");

    /// <summary>The last result line in a process's output, or null when it printed none (or a broken one).</summary>
    public static BenchResult? FindIn(string output)
    {
        BenchResult? found = null;
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(PREFIX, StringComparison.Ordinal) && Parse(line) is { } r) found = r;
        return found;
    }

    public static BenchResult? Parse(string line)
    {
        var values = new Dictionary<string, double>();
        foreach (var field in line[PREFIX.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = field.IndexOf('=');
            if (eq > 0 && double.TryParse(field[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                values[field[..eq]] = v;
        }
        string[] keys = { "frames", "median", "p95", "cpu", "draws", "tris", "blended" };
        if (!keys.All(values.ContainsKey)) return null;
        int Count(string key) => values.TryGetValue(key, out double v) ? (int)v : -1;
        return new BenchResult((int)values["frames"], values["median"], values["p95"], values["cpu"], values["draws"], values["tris"], values["blended"],
            Count("gen0"), Count("gen1"), Count("gen2"), values.GetValueOrDefault("alloc", -1));
    }

    /// <summary>Median and 95th percentile, interpolated between neighbours as the game's FrameStats does.</summary>
    public static (double median, double p95) Summarize(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return (0, 0);
        var s = samples.ToArray();
        Array.Sort(s);
        return (Percentile(s, 0.5), Percentile(s, 0.95));
    }

    public static double Median(IEnumerable<double> values) => Summarize(values.ToList()).median;

    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
