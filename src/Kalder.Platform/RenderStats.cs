/*
 * Adds up pass times, draw counters and allocation figures over 300 frames, then prints the
 * averages as one console line and starts again. A frame runs BeginFrame, then Mark after each
 * pass, then EndFrame; the shared mark timestamp makes each pass the time since the previous call.
 * With enabled false, only the per-frame counters are reset.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Kalder.Platform;

/// <summary>
/// Frame counters and pass timings of the raylib device. When enabled, each pass waits for the GL to finish
/// (glFinish) so its time includes the rasterising it queued; that makes frames slower, so leave it off when
/// measuring the frame time itself.
/// </summary>
public sealed class RenderStats
{
    public const int COLLECT = 0, OPAQUE = 1, TRANSPARENT = 2, PARTICLES = 3, WORLD_UI = 4, OVERLAY = 5, BLIT = 6, SWAP = 7, PASSES = 8;
    /// <summary>
    /// Indexed by the pass constants above, so both must keep the same order and count.
    /// </summary>
    private static readonly string[] NAMES = { "collect", "opaque", "transp", "particles", "worldUI", "overlay", "blit", "swap" };
    private const int REPORT_EVERY = 300;

    public readonly bool enabled;
    /// <summary>True on the frame whose draw lists are printed (every report).</summary>
    public bool dumpNow => enabled && dump && frames == REPORT_EVERY - 1;
    private readonly bool dump = Environment.GetEnvironmentVariable("KALDER_RENDER_STATS") == "dump";
    public int drawCalls, triangles, transparentDraws, batchedDraws, particles, shaderSwitches, uniformUploads;

    private readonly double[] sums = new double[PASSES];
    private long drawSum, triSum, transSum, batchSum, partSum, uniSum, switchSum, gen0Start, allocStart, renderAlloc, renderAllocStart;
    private double frameSum;
    private int frames;
    private long mark, frameStart;

    public RenderStats(bool enabled) { this.enabled = enabled; }

    [DllImport("libGL.so.1")] private static extern void glFinish();

    public void BeginFrame()
    {
        drawCalls = triangles = transparentDraws = batchedDraws = particles = shaderSwitches = uniformUploads = 0;
        if (!enabled) return;
        // Baselines for the whole report, taken on its first frame; EndFrame subtracts them after
        // the last.
        if (frames == 0) { gen0Start = GC.CollectionCount(0); allocStart = GC.GetAllocatedBytesForCurrentThread(); }
        // Drains GL work queued earlier so that it is not charged to the first pass.
        glFinish();
        renderAllocStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = mark = Stopwatch.GetTimestamp();
    }

    public void Mark(int pass)
    {
        if (!enabled) return;
        // raylib's pending batch must be submitted first, or glFinish would not wait for it and
        // its cost would fall into a later pass.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        long now = Stopwatch.GetTimestamp();
        // At 10,000,000 ticks per second, 25,000 ticks add 2.5 ms.
        sums[pass] += (now - mark) * 1000.0 / Stopwatch.Frequency;
        mark = now;
    }

    public void EndFrame(int drawCallCount)
    {
        if (!enabled) return;
        renderAlloc += GC.GetAllocatedBytesForCurrentThread() - renderAllocStart;
        drawSum += drawCallCount; triSum += triangles; transSum += transparentDraws; batchSum += batchedDraws; partSum += particles; uniSum += uniformUploads; switchSum += shaderSwitches;
        // Measured to the last Mark, not to this call, so the frame time equals the sum of its
        // passes.
        frameSum += (mark - frameStart) * 1000.0 / Stopwatch.Frequency;
        if (++frames < REPORT_EVERY) return;
        var sb = new StringBuilder();
        sb.Append($"render: {frameSum / frames:F2} ms |");
        for (int i = 0; i < PASSES; i++) sb.Append($" {NAMES[i]} {sums[i] / frames:F2}");
        // The counters use integer division, which drops the fraction: 450 switches over 300
        // frames print as 1.
        sb.Append($" | draws {drawSum / frames} tris {triSum / frames} transp {transSum / frames} batched {batchSum / frames} particles {partSum / frames} uniforms {uniSum / frames} switches {switchSum / frames} gen0 {GC.CollectionCount(0) - gen0Start} alloc/frame {(GC.GetAllocatedBytesForCurrentThread() - allocStart) / frames} B (render {renderAlloc / frames} B)");
        Console.WriteLine(sb.ToString());
        Array.Clear(sums);
        drawSum = triSum = transSum = batchSum = partSum = uniSum = switchSum = 0;
        frameSum = 0;
        renderAlloc = 0;
        frames = 0;
    }
}
