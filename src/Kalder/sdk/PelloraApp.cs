/*
 * Names the advertisement places and starts the SDK from the game's settings. The parameterless
 * init loads the settings and hands them to the overload, which copies the app key and ad ids into
 * a PelloraConfig, initialises Pellora and then asks for the banner. The place names are
 * constants, gathered in one list for code that needs the whole set.
 */
using System.Collections.Immutable;

namespace Kalder.Sdk;

/// <summary>The game's registration with the publisher SDK. Keys and secrets are settings (<see cref="PelloraSettings"/>).</summary>
public static class PelloraApp
{
    public const bool purchasesEnabled = true;
    public const bool notificationsEnabled = true;

    /// <summary>
    /// The prefix of each value tells the kind of advertisement, ad_interstitial_ or ad_rewarded_,
    /// and the rest tells the moment it belongs to.
    /// </summary>
    public const string AD_INTERSTITIAL_LEVEL_COMPLETED = "ad_interstitial_level_completed";
    public const string AD_INTERSTITIAL_LEVEL_COMPLETED_CONTINUE = "ad_interstitial_level_completed_continue";
    public const string AD_INTERSTITIAL_LEVEL_FAILED = "ad_interstitial_level_failed";
    public const string AD_INTERSTITIAL_LEVEL_FAILED_CONTINUE = "ad_interstitial_level_failed_continue";
    public const string AD_INTERSTITIAL_LEVEL_FAILED_NO_THANKS = "ad_interstitial_level_failed_no_thanks";
    public const string AD_INTERSTITIAL_BETWEEN_STAGES = "ad_interstitial_between_stages";
    public const string AD_INTERSTITIAL_LUCKY_BOX_NO_THANKS = "ad_interstitial_lucky_box_no_thanks";
    public const string AD_INTERSTITIAL_SHOP_OPEN = "ad_interstitial_shop_open";
    public const string AD_INTERSTITIAL_SHOP_CLOSED = "ad_interstitial_shop_closed";
    public const string AD_INTERSTITIAL_SHOP_PLAY = "ad_interstitial_shop_play";
    public const string AD_REWARDED_CONTINUE_PLAYING = "ad_rewarded_continue_playing";
    public const string AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT = "ad_rewarded_unlock_arena_environment";
    public const string AD_REWARDED_LUCKY_BOX = "ad_rewarded_lucky_box";
    public const string AD_REWARDED_COLOR_SWITCH = "ad_rewarded_color_switch";
    public const string AD_REWARDED_COINS_POPUP = "ad_rewarded_coins_popup";

    /// <summary>
    /// Filled by hand: a new place constant must be added here too, or code that goes through this
    /// list will miss it.
    /// </summary>
    public static readonly ImmutableArray<string> ALL_PLACES =
    [
        AD_INTERSTITIAL_LEVEL_COMPLETED, AD_INTERSTITIAL_LEVEL_COMPLETED_CONTINUE, AD_INTERSTITIAL_LEVEL_FAILED,
        AD_INTERSTITIAL_LEVEL_FAILED_CONTINUE, AD_INTERSTITIAL_LEVEL_FAILED_NO_THANKS, AD_INTERSTITIAL_BETWEEN_STAGES,
        AD_INTERSTITIAL_LUCKY_BOX_NO_THANKS, AD_INTERSTITIAL_SHOP_OPEN, AD_INTERSTITIAL_SHOP_CLOSED, AD_INTERSTITIAL_SHOP_PLAY,
        AD_REWARDED_CONTINUE_PLAYING, AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT, AD_REWARDED_LUCKY_BOX,
        AD_REWARDED_COLOR_SWITCH, AD_REWARDED_COINS_POPUP,
    ];

    /// <summary>Once at application start: builds the configuration from the settings, starts the SDK and shows the banner.</summary>
    public static void init() => init(PelloraSettings.Load());

    /// <summary>
    /// Takes settings already built, so a caller can start the SDK with its own values without
    /// reading files or environment variables.
    /// </summary>
    public static void init(PelloraSettings settings)
    {
        // The app key depends on the platform: Android and iOS have their own, and any other
        // system gets the desktop one.
        var config = new PelloraConfig
        {
            appKey = settings.AppKeyForPlatform(),
            bannerAdUnitId = settings.bannerAdUnitId,
            interstitialAdUnitId = settings.interstitialAdUnitId,
            rewardedAdUnitId = settings.rewardedAdUnitId,
            attributionKey = settings.attributionKey,
        };
        Pellora.init(config, settings);
        // Comes after init, which passes on the configuration holding the banner's ad unit id.
        Pellora.showBanner();
    }
}
