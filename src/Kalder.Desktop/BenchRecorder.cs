using System.Diagnostics;
using System.Globalization;
using Kalder.Engine.Services;
using Kalder.Platform;

namespace Kalder.Desktop;

/// <summary>
/// Frame time, process CPU time and the drawing device's counters over a window run, after a warm-up, written as
/// one <c>bench-result</c> line that bench/Kalder.Bench reads (key=value, invariant culture). The line also counts the
/// collections of each generation over the measured frames and the bytes the game's thread allocated per frame.
/// </summary>
public sealed class BenchRecorder
{
    /// <summary>Frames left out at the start: shader variants, first uploads and the JIT land there.</summary>
    public const int WARMUP = 60;

    private readonly int lastFrame;
    private readonly List<double> times = new();
    private int frame = 1; // the host reports from its second frame on
    private long draws, triangles, blended;
    private TimeSpan cpuStart, cpuEnd;
    private readonly int[] collections = new int[3];
    private long allocatedStart, allocatedEnd;
    private bool started, ended;

    /// <param name="frames">Frames the host runs in all.</param>
    public BenchRecorder(int frames) { lastFrame = frames; }

    /// <summary>The window's drawing device, whose counters the line adds up; none headless.</summary>
    public RaylibGraphics? device;

    public void OnFrame(double ms)
    {
        frame++;
        if (frame == WARMUP)
        {
            cpuStart = CpuTime();
            for (int gen = 0; gen < 3; gen++) collections[gen] = GC.CollectionCount(gen);
            allocatedStart = GC.GetAllocatedBytesForCurrentThread();
            started = true;
        }
        if (frame <= WARMUP || ended) return;
        times.Add(ms);
        if (device is { } g)
        {
            draws += g.drawCallsLastFrame;
            triangles += g.stats.triangles;
            blended += g.stats.transparentDraws;
        }
        if (frame == lastFrame) End();
    }

    private void End()
    {
        cpuEnd = CpuTime();
        allocatedEnd = GC.GetAllocatedBytesForCurrentThread();
        for (int gen = 0; gen < 3; gen++) collections[gen] = GC.CollectionCount(gen) - collections[gen];
        ended = true;
    }

    /// <summary>The result line, or null when the run ended before any frame was measured.</summary>
    public string? ResultLine()
    {
        if (!started || times.Count == 0) return null;
        if (!ended) End(); // the window closed early
        int n = times.Count;
        var (median, p95) = FrameStats.Summarize(times);
        double cpu = (cpuEnd - cpuStart).TotalMilliseconds / n;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench-result frames={n} median={median:F3} p95={p95:F3} cpu={cpu:F3} draws={(double)draws / n:F1} tris={(double)triangles / n:F0} blended={(double)blended / n:F1}"
            + $" gen0={collections[0]} gen1={collections[1]} gen2={collections[2]} alloc={(double)(allocatedEnd - allocatedStart) / n:F0}");
    }

    private static TimeSpan CpuTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }
}

/// <summary>
/// The start-up timeline as one <c>startup-result</c> line for bench/Kalder.Bench: when the process started
/// (Unix milliseconds) and each mark in milliseconds since then, names joined by dashes.
/// </summary>
public static class StartupResult
{
    public const string PREFIX = "startup-result ";

    public static string Line(DateTime processStartUtc, IEnumerable<(string name, double ms)> marks)
    {
        var line = new System.Text.StringBuilder(PREFIX);
        line.Append(CultureInfo.InvariantCulture, $"started={(processStartUtc - DateTime.UnixEpoch).TotalMilliseconds:F1}");
        foreach (var (name, ms) in marks) line.Append(CultureInfo.InvariantCulture, $" {name.Replace(' ', '-')}={ms:F1}");
        return line.ToString();
    }
}
