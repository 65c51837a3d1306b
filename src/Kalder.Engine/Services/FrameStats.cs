/*
 * Sorts a copy of the samples, so the caller's order stays, and interpolates both percentiles from
 * it.
 */
namespace Kalder.Engine.Services;

/// <summary>Median and 95th percentile of frame times.</summary>
public static class FrameStats
{
    public static (double median, double p95) Summarize(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return (0, 0);
        var s = samples.ToArray();
        Array.Sort(s);
        return (Percentile(s, 0.5), Percentile(s, 0.95));
    }

    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        // Four samples at q 0.95 give pos 2.85, so 85% of the way from index 2 to 3; the cap keeps
        // hi valid for one sample.
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
