/*
 * Plays a rewarded advertisement through its panel and closes it with a simulated pointer, as a
 * player would. The host steps 0.1 second a frame, and SdkPump and AdPanel are set up before it
 * runs. Closing before the 5 seconds are over must hide the panel and report false once.
 */
using System.Numerics;

namespace Kalder.Tests.Sdk;

public class AdPanelTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-adpanel").FullName;
    private readonly KalderApp game;

    public AdPanelTests()
    {
        game = new KalderApp(sdk: new PelloraSettings
        {
            initializationSeconds = 0.5f, adLoadSeconds = 0.5f, rewardedSeconds = 5f, rewardedCloseDelay = 1f,
        }, tuning: new PelloraGameConfig());
        Var.dataPath = dir;
        PlayerPrefs.Open(Path.Combine(dir, "prefs.json"));
    }

    public void Dispose()
    {
        PlayerPrefs.Open(null);
        game.Dispose();
        Directory.Delete(dir, true);
    }

    private static Vector2 ScreenCentre(RectTransform rt)
    {
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [Fact]
    public void The_panel_counts_down_and_closing_early_earns_nothing()
    {
        var host = new HeadlessHost(0.1f);
        SdkPump.Ensure();
        var panel = AdPanel.Ensure();
        Pellora.init(new PelloraConfig(), Pellora.settings);
        // Two seconds, more than the half second each for initialising and loading.
        host.Step(20);
        var results = new List<bool>();
        Assert.True(Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_LUCKY_BOX));
        Pellora.showRewarded(PelloraApp.AD_REWARDED_LUCKY_BOX, results.Add);
        host.Step(1);
        Assert.True(panel.group!.gameObject.activeInHierarchy);
        Assert.False(panel.closeButton!.gameObject.activeInHierarchy);
        Assert.Contains("5", panel.countdownText!.text);

        // 1.6 seconds in all: past the close delay of 1, well before the end at 5.
        host.Step(15);
        Assert.True(panel.closeButton.gameObject.activeInHierarchy);
        var at = ScreenCentre((RectTransform)panel.closeButton.transform);
        host.input.PressPointer(at);
        // Press and release fall into different frames, so the button sees a whole click.
        host.Step(1);
        host.input.ReleasePointer();
        host.Step(2);

        Assert.Equal(new[] { false }, results);
        Assert.False(panel.group.gameObject.activeInHierarchy);
    }
}
