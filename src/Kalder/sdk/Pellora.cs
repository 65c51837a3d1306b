using Kalder.Core;
using Kalder.Engine.Services;

namespace Kalder.Sdk;

/// <summary>
/// The publisher SDK facade: remote configuration, advertisements, analytics, premium, consent, the
/// rating prompt and translations. The game loop calls <see cref="Update"/> every frame with unscaled time.
/// </summary>
public static class Pellora
{
    public const string PREMIUM_KEY = "pellora_premium";

    /// <summary>The SDK stand-in's state for one game (its context holds it).</summary>
    public sealed class State
    {
        internal PelloraGameConfig? cachedConfig;
        internal float initElapsed;
        internal string? language;
        internal PelloraConfig? config;
        internal PelloraSettings settings;
        internal AdNetwork adNetwork;
        internal bool initializing;
        internal bool bannerVisible;
        internal float initializedProgress;
        internal PurchaseService store = new();
        internal Purchaser.Shared purchasing = new();
        internal bool crossPromotionVisible;
        /// <summary>Banner taps, cross-promotion taps: the views report them here.</summary>
        internal int bannerClicks;

        public State(PelloraSettings? sdkSettings = null, PelloraGameConfig? gameConfig = null)
        {
            settings = sdkSettings ?? new PelloraSettings();
            adNetwork = new AdNetwork(settings, () => isPremium);
            cachedConfig = gameConfig;
        }
    }

    private static State S => GameContext.Current.pellora;

    private static PelloraGameConfig? cachedConfig { get => S.cachedConfig; set => S.cachedConfig = value; }
    private static float initElapsed { get => S.initElapsed; set => S.initElapsed = value; }

    /// <summary>Translation language chosen by the player (e.g. "de"); null follows the system language.</summary>
    public static string? language { get => S.language; set => S.language = value; }

    public static PelloraConfig? config { get => S.config; private set => S.config = value; }
    public static PelloraSettings settings { get => S.settings; private set => S.settings = value; }
    /// <summary>The one advertisement network of the game; a view may subscribe to it before <see cref="init(PelloraConfig)"/>.</summary>
    public static AdNetwork adNetwork => S.adNetwork;
    public static bool initializing { get => S.initializing; private set => S.initializing = value; }
    public static bool bannerVisible { get => S.bannerVisible; private set => S.bannerVisible = value; }

    /// <summary>0 until started, rising to 1 over the initialisation time of real frames.</summary>
    public static float initializedProgress { get => S.initializedProgress; private set => S.initializedProgress = value; }
    public static bool isInitialized => initializedProgress >= 1f;

    /// <summary>The tuning record with remote values applied; loaded on first use. A record set from outside is held to the same ranges.</summary>
    public static PelloraGameConfig gameConfig
    {
        get => cachedConfig ??= PelloraGameConfig.Load();
        set
        {
            value.KeepInRange("Pellora.gameConfig");
            cachedConfig = value;
        }
    }

    public static void ReloadGameConfig() => cachedConfig = PelloraGameConfig.Load();

    public static void init(PelloraConfig config) => init(config, PelloraSettings.Load());

    public static void init(PelloraConfig config, PelloraSettings sdkSettings)
    {
        if (initializing || isInitialized)
        {
            Debug.LogWarning("Pellora.init called twice; ignored");
            return;
        }
        Pellora.config = config;
        settings = sdkSettings;
        adNetwork.settings = sdkSettings;
        initializing = true;
        initElapsed = 0f;
        initializedProgress = 0f;
        if (config.appKey.Length == 0) Debug.Log("Pellora: no application key set; running offline");
        _ = gameConfig;
        if (settings.initializationSeconds <= 0f) CompleteInitialization();
    }

    public static void Update(float unscaledDeltaTime)
    {
        if (initializing && unscaledDeltaTime > 0f && float.IsFinite(unscaledDeltaTime))
        {
            initElapsed += unscaledDeltaTime;
            initializedProgress = MathF.Min(1f, initElapsed / settings.initializationSeconds);
            if (initializedProgress >= 1f) CompleteInitialization();
        }
        adNetwork.Update(unscaledDeltaTime);
    }

    private static void CompleteInitialization()
    {
        initializing = false;
        initializedProgress = 1f;
        adNetwork.Start();
        Debug.Log("Pellora initialized");
    }

    public static void showBanner()
    {
        bannerVisible = !isPremium;
    }

    public static void hideBanner() => bannerVisible = false;

    /// <summary>The "More games" card of the end screens; never for a premium player.</summary>
    public static bool crossPromotionVisible { get => S.crossPromotionVisible; private set => S.crossPromotionVisible = value; }

    public static void showCrossPromotion() => crossPromotionVisible = !isPremium;

    public static void hideCrossPromotion() => crossPromotionVisible = false;

    /// <summary>The platform's purchase service (the simulated store).</summary>
    public static PurchaseService store => S.store;
    internal static Purchaser.Shared purchasing => S.purchasing;
    public static int bannerClicks { get => S.bannerClicks; internal set => S.bannerClicks = value; }

    // Advertisements

    public static bool isRewardedAvailable(string place) => adNetwork.IsRewardedAvailable(place);

    /// <summary><paramref name="onClose"/> runs exactly once: true only when the advertisement was watched to the end.</summary>
    public static void showRewarded(string place, Action<bool>? onClose)
    {
        bool shown = adNetwork.ShowRewarded(place, onClose);
        if (shown) PelloraAnalytics.Track("ad_rewarded_shown", ("place", place));
    }

    public static bool isInterstitialAvailable(string place) => adNetwork.IsInterstitialAvailable(place);

    /// <summary>Shows an interstitial when the network and its pacing allow (never for premium players).</summary>
    public static void showInterstitial(string place, Action? onClose = null)
    {
        bool shown = adNetwork.ShowInterstitial(place, onClose);
        if (shown) PelloraAnalytics.Track("ad_interstitial_shown", ("place", place));
    }

    // Premium

    public static bool isPremium => PlayerPrefs.GetInt(PREMIUM_KEY) == 1;

    public static void enablePremium()
    {
        PlayerPrefs.SetInt(PREMIUM_KEY, 1);
        PlayerPrefs.Save();
        bannerVisible = false;
        crossPromotionVisible = false;
        Debug.Log("Pellora: premium enabled, advertising off");
    }

    // Consent and rating

    /// <summary>True, false or null (no answer). Consent rules do not apply to this build.</summary>
    public static bool? isGdprApplicable() => false;

    public static void revokeGdprConsent() => Debug.Log("Pellora: consent revoked");

    public static void showCustomRateAppPopup() => Debug.Log("Pellora: rating prompt requested");

    // Analytics

    public static void trackStageStarted(int stage, int level) => PelloraAnalytics.Track("stage_started", ("stage", stage), ("level", level));
    public static void trackStageCompleted(int stage, int level) => PelloraAnalytics.Track("stage_completed", ("stage", stage), ("level", level));
    public static void trackStageFailed(int stage, int level) => PelloraAnalytics.Track("stage_failed", ("stage", stage), ("level", level));

    public static void trackLevelStarted(int level) => PelloraAnalytics.Track("level_started", ("level", level));

    public static void trackLevelCompleted(int level, int score)
    {
        adNetwork.LevelFinished();
        PelloraAnalytics.Track("level_completed", ("level", level), ("score", score));
    }

    public static void trackLevelFailed(int level, int score)
    {
        adNetwork.LevelFinished();
        PelloraAnalytics.Track("level_failed", ("level", level), ("score", score));
    }

    public static void trackItem(string item) => PelloraAnalytics.Track("item", ("item", item));

    /// <summary>Revenue analytics of a store purchase event (recorded by its text).</summary>
    public static void trackPurchase(object purchase) => PelloraAnalytics.Track("purchase", ("purchase", purchase.ToString()));

    /// <summary>Back to the state before <see cref="init(PelloraConfig)"/> (tests).</summary>
    internal static void ResetForTests(PelloraSettings? sdkSettings = null, PelloraGameConfig? gameConfigValue = null) =>
        GameContext.Current.pellora = new State(sdkSettings, gameConfigValue);
}
