/*
 * Checks the benchmark's text on both ends: the options it is given, and the lines that carry
 * measurements from the game to the harness. BenchRecorder turns frame times into a result line
 * and BenchResult.FindIn picks it out of the other output; StartupResult and StartupBench do the
 * same for start-up times. Harness.Summarize then joins several results into one. The inputs are
 * built in the tests, with no game launched.
 */
using Kalder.Bench;
using Kalder.Desktop;

namespace Kalder.Tests.Cli;

/// <summary>The benchmark harness's command line, and the result line the game prints and the harness reads.</summary>
public class BenchTests
{
    /// <summary>
    /// The empty line gives the defaults: 540x960, 5 pairs, 600 frames and an offscreen size of
    /// 0x0. A render scale sets the offscreen size from the window's, so 75 of 540x960 is 405x720.
    /// In one row it stands before --size and still works on 1080x1920, so the scaling must wait
    /// until the size is read.
    /// </summary>
    [Theory]
    [InlineData("", 540, 960, 5, 600, 0, 0)]
    [InlineData("--size 1080x1920 --pairs 7 --frames 300", 1080, 1920, 7, 300, 0, 0)]
    [InlineData("--offscreen 540x960 --size 1080x1920", 1080, 1920, 5, 600, 540, 960)]
    // below 100% the baseline draws its scene as small as the game's
    [InlineData("--render-scale 50 --size 1080x1920", 1080, 1920, 5, 600, 540, 960)]
    [InlineData("--render-scale 75", 540, 960, 5, 600, 405, 720)]
    [InlineData("--render-scale 100", 540, 960, 5, 600, 0, 0)]
    public void The_harness_options_are_read(string line, int width, int height, int pairs, int frames, int offscreenWidth, int offscreenHeight)
    {
        // Without RemoveEmptyEntries an empty line would split into one empty word instead of no
        // arguments.
        var o = BenchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(o.errors);
        Assert.False(o.baseline);
        Assert.Equal((width, height, pairs, frames), (o.width, o.height, o.pairs, o.frames));
        Assert.Equal((offscreenWidth, offscreenHeight), (o.offscreenWidth, o.offscreenHeight));
    }

    [Fact]
    public void The_baseline_takes_the_counts()
    {
        var o = BenchOptions.Parse(new[] { "--baseline", "--draws", "76", "--tris", "4625", "--blended", "10", "--frames", "120" });
        Assert.Empty(o.errors);
        Assert.True(o.baseline);
        Assert.Equal((76, 4625, 10, 120), (o.draws, o.triangles, o.blended, o.frames));
    }

    /// <summary>
    /// The two ends of --render-scale have messages of their own: 40 fails the minimum of 50, 120
    /// the upper bound of 100.
    /// </summary>
    [Theory]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 50x50", "--size needs WIDTHxHEIGHT")]
    [InlineData("--pairs 0", "--pairs needs a whole number of at least 1")]
    // fewer frames than the warm-up leaves nothing to measure
    [InlineData("--frames 100", "--frames needs a whole number of at least 120")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--baseline --draws 5 --blended 6", "--blended (6) cannot exceed --draws (5)")]
    [InlineData("--fast", "Unknown option --fast")]
    [InlineData("--render-scale 40", "--render-scale needs a whole number of at least 50")]
    [InlineData("--render-scale 120", "--render-scale needs a percentage from 50 to 100")]
    public void Bad_options_are_named(string line, string error)
    {
        var o = BenchOptions.Parse(line.Split(' '));
        Assert.Contains(o.errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void The_harness_reads_the_line_the_game_prints()
    {
        var recorder = new BenchRecorder(frames: 200);
        // the host reports frames 2 to 200; the first 60 are warm-up
        for (int frame = 2; frame <= 200; frame++) recorder.OnFrame(frame <= BenchRecorder.WARMUP ? 100.0 : frame % 2 == 0 ? 10.0 : 20.0);
        string output = $"physics: 7000 steps/s\nframe: median 15.00 ms\n{recorder.ResultLine()}\n";

        var r = BenchResult.FindIn(output);

        Assert.NotNull(r);
        Assert.Equal(140, r.frames);
        Assert.Equal(15.0, r.median, 3);
        Assert.Equal(20.0, r.p95, 3);
        Assert.True(r.cpu >= 0);
        Assert.Equal((0.0, 0.0, 0.0), (r.draws, r.triangles, r.blended)); // no drawing device in a test
    }

    [Fact]
    public void A_result_line_round_trips()
    {
        var r = new BenchResult(540, 12.345, 17.5, 61.25, 76.4, 4625, 9.9);
        Assert.Equal(r, BenchResult.Parse(r.ToLine()));
    }

    /// <summary>
    /// One figure missing, a decimal comma, and a line meant for people: each gives null rather
    /// than a half-filled result.
    /// </summary>
    [Theory]
    [InlineData("bench-result frames=540 median=12.1 p95=17.5 cpu=61.2 draws=76.4 tris=4625")]
    [InlineData("bench-result frames=540 median=12,1 p95=17.5 cpu=61.2 draws=76.4 tris=4625 blended=9.9")]
    [InlineData("frame: median 12.09 ms, p95 14.19 ms over 599 frames")]
    public void A_broken_or_missing_line_reads_as_none(string output)
    {
        Assert.Null(BenchResult.FindIn(output));
    }

    /// <summary>
    /// 5 is the default count. A count of 0 is accepted here, but becomes an error together with
    /// --startup-only, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("--startup-only --startup-runs 7 --app dist/kalder-linux-x64/Kalder.Desktop", 7, true, "dist/kalder-linux-x64/Kalder.Desktop")]
    [InlineData("--startup-runs 0", 0, false, null)]
    [InlineData("", 5, false, null)]
    public void The_start_up_runs_are_read(string line, int runs, bool only, string? app)
    {
        var o = BenchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(o.errors);
        Assert.Equal((runs, only, app), (o.startupRuns, o.startupOnly, o.app));
    }

    [Fact]
    public void Start_up_only_needs_a_run()
    {
        Assert.Contains("--startup-only needs --startup-runs of at least 1", BenchOptions.Parse(new[] { "--startup-only", "--startup-runs", "0" }).errors);
    }

    [Fact]
    public void The_start_up_line_counts_from_the_launch_of_the_harness()
    {
        // the process started 12 ms after the harness launched it
        var launch = new DateTime(2027, 1, 3, 18, 0, 0, DateTimeKind.Utc);
        // The line gives times from the process's own start, and the reader adds the 12 ms since
        // the launch: 20 becomes 32 and 230.5 becomes 242.5. Spaces in the names turn into
        // hyphens, so the first frame is looked up as first-frame.
        var line = StartupResult.Line(launch.AddMilliseconds(12), new[] { ("main", 20.0), ("first frame", 230.5), ("main menu", 880.0), ("interactive", 881.5) });
        var figures = StartupBench.FindIn("Pellora initialized\n" + line + "\n", launch)!;
        Assert.Equal(32.0, figures["main"], 3);
        Assert.Equal(242.5, figures["first-frame"], 3);
        Assert.Equal(892.0, figures["main-menu"], 3);
        Assert.Equal(893.5, figures["interactive"], 3);
    }

    /// <summary>
    /// The second row has no started value to tie its figures to the launch; the third has one but
    /// lacks main and interactive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("startup-result main=20 first-frame=230")]
    [InlineData("startup-result started=1799000000000 first-frame=230 main-menu=900")]
    public void A_start_up_line_without_its_start_or_a_figure_reads_as_none(string output)
    {
        Assert.Null(StartupBench.FindIn(output, DateTime.UtcNow));
    }

    /// <summary>
    /// Play is the default scene and 30 the default number of headless levels. A repeated --scene
    /// is no error, and the last one counts.
    /// </summary>
    [Theory]
    [InlineData("", false, false, null, 30)]
    [InlineData("--scene menu", true, false, null, 30)]
    [InlineData("--scene menu --scene play", false, false, null, 30)]
    [InlineData("--all --game /tmp/build --headless-levels 0", false, true, "/tmp/build", 0)]
    public void The_report_options_are_read(string line, bool menu, bool all, string? gameDir, int headlessLevels)
    {
        var o = BenchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(o.errors);
        Assert.Equal((menu, all, gameDir, headlessLevels), (o.menu, o.all, o.gameDir, o.headlessLevels));
    }

    [Theory]
    [InlineData("--scene shop", "--scene needs menu or play, not 'shop'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--all --startup-only", "--all and --startup-only cannot go together")]
    public void Bad_report_options_are_named(string line, string error)
    {
        Assert.Contains(error, BenchOptions.Parse(line.Split(' ')).errors);
    }

    [Fact]
    public void The_game_line_carries_its_collections_and_allocations()
    {
        var recorder = new BenchRecorder(frames: 200);
        for (int frame = 2; frame <= 200; frame++) recorder.OnFrame(5.0);

        var r = BenchResult.FindIn(recorder.ResultLine()!)!;

        Assert.True(r.gen0 >= 0 && r.gen1 >= 0 && r.gen2 >= 0, r.ToLine());
        Assert.True(r.allocated >= 0, r.ToLine());
        // a line of an older game has none of them, and still reads
        var old = BenchResult.Parse("bench-result frames=540 median=12.1 p95=17.5 cpu=61.2 draws=76.4 tris=4625 blended=9.9")!;
        // -1 stands for a figure the line does not carry, kept apart from 0, which means that no
        // collection ran.
        Assert.Equal((-1, -1, -1, -1.0), (old.gen0, old.gen1, old.gen2, old.allocated));
    }

    [Fact]
    public void A_line_with_collections_round_trips()
    {
        var r = new BenchResult(540, 12.345, 17.5, 61.25, 76.4, 4625, 9.9, gen0: 2, gen1: 1, gen2: 0, allocated: 312);
        Assert.Equal(r, BenchResult.Parse(r.ToLine()));
    }

    [Fact]
    public void The_summary_takes_medians_and_sums_the_collections()
    {
        BenchResult Run(double median, int gen0, double peak) => new BenchResult(540, median, median + 1, 3 * median, 60, 4000, 8, gen0, 0, 0, 100) { peakMb = peak };
        // The runs are not sorted: the middle entry has 5, while the median of 6, 5 and 9 is 6.
        // Collections add up to 1 + 0 + 2 = 3 and frames to 3 * 540 = 1620.
        var games = new List<BenchResult> { Run(6, 1, 300), Run(5, 0, 280), Run(9, 2, 310) };
        var baselines = new List<BenchResult> { Run(3, -1, 120), Run(4, -1, 130), Run(3.5, -1, 125) };

        var s = Harness.Summarize("540x960 in play", games, baselines);

        Assert.Equal((6.0, 7.0, 18.0), (s.game.median, s.game.p95, s.game.cpu));
        Assert.Equal(3.5, s.baseline.median);
        Assert.Equal((300.0, 125.0), (s.gamePeak, s.baselinePeak));
        Assert.Equal((3, 1620), (s.gen0, s.frames));
        // a game line without collections (an older build) gives none, not a partial sum
        Assert.Equal(-1, Harness.Summarize("x", new List<BenchResult> { Run(6, 1, 300), Run(5, -1, 280) }, baselines).gen0);
    }

    /// <summary>
    /// The text has the form of the Linux /proc status file. The value must come from VmHWM, not
    /// from the larger VmPeak or the current VmRSS, and a missing line or number gives null instead
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData("Name:\tdotnet\nVmPeak:\t 3421000 kB\nVmHWM:\t  431900 kB\nVmRSS:\t  425000 kB\n", 431900.0)]
    [InlineData("Name:\tdotnet\nVmRSS:\t  425000 kB\n", null)]
    [InlineData("VmHWM:\t\n", null)]
    public void The_peak_is_the_high_water_mark_of_the_status(string status, double? kb)
    {
        Assert.Equal(kb, PeakSampler.ReadHighWater(status));
    }
}
