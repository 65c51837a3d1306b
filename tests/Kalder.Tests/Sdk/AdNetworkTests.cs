
/*
 * Drives the simulated advertisements through Pellora with a hand-stepped clock, so that seconds
 * of waiting pass in a loop. Run feeds fixed frames to Pellora.Update, and StartSdk brings the
 * network to the point where advertisements are loaded. The tests then count callbacks: a request
 * is answered once, whether the advertisement was watched, closed early or never shown. Each test
 * has its own game and preference store in a temporary folder.
 */
namespace Kalder.Tests.Sdk;

public class AdNetworkTests : IDisposable
{
    private const float DT = 0.1f;
    private const string REWARDED = PelloraApp.AD_REWARDED_LUCKY_BOX;
    private const string INTERSTITIAL = PelloraApp.AD_INTERSTITIAL_LEVEL_COMPLETED;
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-ads").FullName;
    private readonly KalderApp game;

    /// <summary>
    /// The tests' times follow from these values, so a change here shifts the moments they check.
    /// </summary>
    private readonly PelloraSettings settings = new()
    {
        initializationSeconds = 1f, adLoadSeconds = 1f, rewardedSeconds = 5f, interstitialSeconds = 3f,
        rewardedCloseDelay = 0f, interstitialCloseDelay = 1f, interstitialMinSeconds = 45f, interstitialFirstAfterLevels = 2,
    };

    public AdNetworkTests()
    {
        game = new KalderApp(sdk: settings, tuning: new PelloraGameConfig());
        Var.dataPath = dir;
        PlayerPrefs.Open(Path.Combine(dir, "prefs.json"));
    }

    public void Dispose()
    {
        // Turns the store away from the folder before the folder is deleted.
        PlayerPrefs.Open(null);
        game.Dispose();
        Directory.Delete(dir, true);
    }

    private static void Run(float seconds)
    {
        // Rounded because the quotient of two floats can fall just below a whole number, and the
        // cast alone would then lose a frame.
        for (int i = 0; i < (int)MathF.Round(seconds / DT); i++) Pellora.Update(DT);
    }

    private void StartSdk()
    {
        Pellora.init(new PelloraConfig(), settings);
        // One second to initialise and one to load: loading starts only when initialisation is
        // complete.
        Run(2f);
    }

    [Fact]
    public void Initialisation_rises_to_one_over_a_second_of_frames_and_then_ads_load()
    {
        Pellora.init(new PelloraConfig(), settings);
        Assert.Equal(0f, Pellora.initializedProgress);
        Run(0.5f);
        // A range, because the progress is a sum of float steps.
        Assert.InRange(Pellora.initializedProgress, 0.45f, 0.55f);
        Assert.False(Pellora.isRewardedAvailable(REWARDED));
        Run(0.5f);
        Assert.Equal(1f, Pellora.initializedProgress);
        Assert.False(Pellora.isRewardedAvailable(REWARDED));
        Run(1f);
        Assert.True(Pellora.isRewardedAvailable(REWARDED));
    }

    /// <summary>
    /// The advertisement lasts 5 seconds: 4.8 is 48 frames and stops just short of the end, 5.1 is
    /// 51 frames and passes it.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(4.8f, false)]
    [InlineData(5.1f, true)]
    public void Rewarded_gives_true_only_when_watched_to_the_end_and_calls_back_once(float watchSeconds, bool rewarded)
    {
        StartSdk();
        var results = new List<bool>();
        Pellora.showRewarded(REWARDED, results.Add);
        Assert.True(Pellora.adNetwork.isShowing);
        Assert.False(Pellora.isRewardedAvailable(REWARDED));
        Run(watchSeconds);
        var ad = Pellora.adNetwork.current;
        // Null when the advertisement has already ended by itself, as after 5.1 seconds.
        if (ad != null)
        {
            Assert.Equal(AdNetwork.AdKind.Rewarded, ad.kind);
            Assert.True(ad.canClose);
            Assert.True(Pellora.adNetwork.Close());
        }
        // Closing again, finishing and waiting must not add a second result.
        Pellora.adNetwork.Close();
        Pellora.adNetwork.Finish();
        Run(10f);
        Assert.Equal(new[] { rewarded }, results);
        Assert.False(Pellora.adNetwork.isShowing);
    }

    [Fact]
    public void Rewarded_without_an_advertisement_calls_back_false_at_once()
    {
        var results = new List<bool>();
        // Nothing is initialised yet, so the answer comes within the call.
        Pellora.showRewarded(REWARDED, results.Add);
        Assert.Equal(new[] { false }, results);

        StartSdk();
        var first = new List<bool>();
        Pellora.showRewarded(REWARDED, first.Add);
        // Asked for while the first one is showing: this request gets false at once, and the first
        // still earns its reward.
        Pellora.showRewarded(PelloraApp.AD_REWARDED_COINS_POPUP, results.Add);
        Assert.Equal(new[] { false, false }, results);
        Run(6f);
        Assert.Equal(new[] { true }, first);
    }

    [Fact]
    public void Interstitials_wait_for_levels_and_keep_their_minimum_spacing()
    {
        StartSdk();
        Assert.False(Pellora.isInterstitialAvailable(INTERSTITIAL));
        Pellora.trackLevelCompleted(1, 0);
        // A failed level counts too: one completed and one failed reach the 2 of
        // interstitialFirstAfterLevels.
        Pellora.trackLevelFailed(2, 0);
        Assert.True(Pellora.isInterstitialAvailable(INTERSTITIAL));

        int closes = 0;
        Pellora.showInterstitial(INTERSTITIAL, () => closes++);
        Run(0.5f);
        Assert.False(Pellora.adNetwork.current!.canClose);
        Assert.False(Pellora.adNetwork.Close());
        // This makes 3.5 seconds in all; the advertisement ended by itself at 3, so half a second
        // of the spacing has passed.
        Run(3f);
        Assert.Equal(1, closes);

        Pellora.showInterstitial(INTERSTITIAL, () => closes++);
        // Too soon for another one, so the callback runs at once and nothing is shown.
        Assert.Equal(2, closes);
        Assert.False(Pellora.adNetwork.isShowing);
        // Now 44.5 seconds since the end, but 47.5 since the start. That it is still refused shows
        // that the 45 seconds count from the end; the next 1.5 bring it to 46.
        Run(44f);
        Assert.False(Pellora.isInterstitialAvailable(INTERSTITIAL));
        Run(1.5f);
        Assert.True(Pellora.isInterstitialAvailable(INTERSTITIAL));
    }

    [Fact]
    public void Premium_suppresses_interstitials_for_good_but_not_rewarded()
    {
        StartSdk();
        // Two levels meet the threshold, so only the premium state can hold the interstitial back.
        Pellora.trackLevelCompleted(1, 0);
        Pellora.trackLevelCompleted(2, 0);
        Pellora.enablePremium();

        int closes = 0;
        Pellora.showInterstitial(INTERSTITIAL, () => closes++);
        Assert.Equal(1, closes);
        Assert.False(Pellora.adNetwork.isShowing);
        Assert.False(Pellora.isInterstitialAvailable(INTERSTITIAL));
        Assert.True(Pellora.isRewardedAvailable(REWARDED));

        // Reads the store from disk again, to show that the purchase was written.
        PlayerPrefs.Open(Path.Combine(dir, "prefs.json"));
        Assert.True(Pellora.isPremium);
    }
}
