
namespace Kalder.Tests.Platform;

public class WindowFitTests
{
    // monitor -> the first window: 9:16, within 90% of it, never above 540x960 nor under 360x640
    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(2560, 1440, 540, 960)]
    [InlineData(1366, 768, 388, 691)]
    [InlineData(1280, 1024, 518, 921)]
    [InlineData(1080, 2400, 540, 960)]
    [InlineData(800, 600, 360, 640)]
    public void The_first_window_is_the_largest_portrait_one_that_fits(int mw, int mh, int w, int h)
    {
        var (fw, fh) = WindowFit.FirstSize(new MonitorArea(0, 0, mw, mh));
        Assert.Equal((w, h), (fw, fh));
        var (x, y, pw, ph) = WindowFit.Place(WindowSizing.FitMonitor, 540, 960, null, null, [new(0, 0, mw, mh)], new(0, 0, mw, mh));
        Assert.Equal((w, h), (pw, ph));
        if (mw >= 360 && mh >= 640) Assert.True(new MonitorArea(0, 0, mw, mh).Contains(x, y, pw, ph));
    }

    private static readonly MonitorArea Primary = new(0, 0, 1920, 1080), Right = new(1920, 0, 2560, 1440);

    // kept size and place -> where the window opens with the primary and the right-hand monitor, or the primary alone
    [Theory]
    [InlineData(true, 2100, 100, 600, 1066, 2100, 100, 600, 1066)]   // on the right-hand monitor: kept
    [InlineData(false, 2100, 100, 600, 1066, 660, 7, 600, 1066)]     // that monitor is gone: centred on the primary
    [InlineData(false, 100, 50, 500, 888, 100, 50, 500, 888)]        // on the primary: kept
    [InlineData(false, 100, 50, 900, 1600, 690, 60, 540, 960)]       // too tall for the primary now: first size
    [InlineData(false, 100, 50, 200, 300, 100, 50, 360, 640)]        // below the smallest window: grown to it
    public void A_kept_window_stands_only_while_it_fits_a_monitor(bool twoMonitors, int kx, int ky, int kw, int kh, int x, int y, int w, int h)
    {
        MonitorArea[] monitors = twoMonitors ? [Primary, Right] : [Primary];
        Assert.Equal((x, y, w, h), WindowFit.Place(WindowSizing.Kept, kw, kh, kx, ky, monitors, Primary));
    }

    [Fact]
    public void A_size_asked_for_is_kept_even_when_larger_than_the_monitor()
    {
        var (_, _, w, h) = WindowFit.Place(WindowSizing.AsGiven, 1080, 2400, null, null, [Primary], Primary);
        Assert.Equal((1080, 2400), (w, h));
    }
}
