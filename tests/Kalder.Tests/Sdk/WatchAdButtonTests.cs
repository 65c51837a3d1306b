/*
 * Tests the button that offers a rewarded advertisement, checking its loading look, its press
 * callback and the placement key each screen gives it. The first two tests build a bare canvas and
 * drive frames through a headless host, so readiness depends only on the short delays set in the
 * constructor. The third builds a whole scene and reads the offers from its screens. Each test
 * gets its own game context and preferences folder, which Dispose takes down again.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Sdk;

/// <summary>The rewarded offer's button: its loading look while the network has nothing, usable from the first frame it has.</summary>
public class WatchAdButtonTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-watchad").FullName;
    private readonly KalderApp game;

    public WatchAdButtonTests()
    {
        // At the host's 0.05 s per step, 0.3 s of start-up plus 0.5 s of loading is about 16
        // frames, far below the 100 allowed while waiting.
        game = new KalderApp(sdk: new PelloraSettings { initializationSeconds = 0.3f, adLoadSeconds = 0.5f, rewardedSeconds = 1f }, tuning: new PelloraGameConfig());
        Var.dataPath = dir;
        PlayerPrefs.Open(Path.Combine(dir, "prefs.json"));
    }

    public void Dispose()
    {
        // The preferences are detached from their file before the folder holding it is deleted.
        PlayerPrefs.Open(null);
        game.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_button_loads_until_the_first_frame_an_advertisement_is_there_and_again_after_one_was_shown()
    {
        var host = new HeadlessHost(0.05f);
        SdkPump.Ensure();
        var canvas = UI.CreateCanvas("Test");
        int presses = 0;
        var offer = WatchAdButton.Create(canvas.transform, "Watch", PelloraApp.AD_REWARDED_COINS_POPUP, () => presses++);
        Pellora.init(new PelloraConfig(), Pellora.settings);
        host.Step();
        Assert.True(offer.loading);
        Assert.False(offer.contentHolder!.gameObject.activeSelf);

        int frames = 0;
        while (!Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_COINS_POPUP))
        {
            Assert.True(offer.loading, $"frame {frames}");
            Assert.False(offer.button!.IsInteractable());
            host.Step();
            // The bound turns a network that never gets ready into a failure instead of an endless
            // loop.
            Assert.True(++frames < 100);
        }
        // the frame the network became ready
        Assert.False(offer.loading);
        Assert.True(offer.button!.IsInteractable());
        Assert.True(offer.contentHolder.gameObject.activeSelf);
        host.input.Tap(ScreenParts.PressPoint(offer.button));
        host.Step(2);
        Assert.Equal(1, presses);

        // the screen shows the advertisement; the network loads the next one afterwards
        Pellora.showRewarded(PelloraApp.AD_REWARDED_COINS_POPUP, _ => offer.CheckAd());
        // 1.1 s outlasts the 1 s advertisement, so its callback has run CheckAd, but leaves too
        // little time for the next 0.5 s load.
        host.StepSeconds(1.1f);
        Assert.True(offer.loading);
        Assert.True(host.StepUntil(() => !offer.loading, 40));
    }

    [Fact]
    public void A_hidden_button_stops_waiting_and_checks_again_when_shown()
    {
        var host = new HeadlessHost(0.05f);
        SdkPump.Ensure();
        var canvas = UI.CreateCanvas("Test");
        var offer = WatchAdButton.Create(canvas.transform, "Watch", PelloraApp.AD_REWARDED_LUCKY_BOX, () => { });
        host.Step();
        offer.gameObject.SetActive(false);
        // Hiding ends the wait, so the 1.5 s below, though longer than start-up and loading
        // together, leave the button loading. Showing it must then check at once, as no frame is
        // stepped before the last assertion.
        Assert.Null(offer.loadingCoroutine);
        Pellora.init(new PelloraConfig(), Pellora.settings);
        host.StepSeconds(1.5f);
        Assert.True(offer.loading);
        offer.gameObject.SetActive(true);
        Assert.False(offer.loading);
    }

    [Fact]
    public void Every_offer_of_an_advertisement_in_the_game_is_a_watch_ad_button_for_its_place()
    {
        using var scene = new WorldScene();
        var offers = new (WatchAdButton? button, string place)[]
        {
            (MenuScreen.GetMenuScreen<GameOverScreen>().continueForAdOffer, PelloraApp.AD_REWARDED_CONTINUE_PLAYING),
            (MenuScreen.GetMenuScreen<LuckyBoxScreen>().openNowOffer, PelloraApp.AD_REWARDED_LUCKY_BOX),
            (MenuScreen.GetMenuScreen<GetMoreCurrencyScreen>().getForAdOffer, PelloraApp.AD_REWARDED_COINS_POPUP),
            (MenuScreen.GetMenuScreen<ShopScreen>().colorSwitchOffer, PelloraApp.AD_REWARDED_COLOR_SWITCH),
        };
        foreach (var (button, place) in offers)
        {
            Assert.NotNull(button);
            Assert.Equal(place, button.adKey);
        }
    }
}
