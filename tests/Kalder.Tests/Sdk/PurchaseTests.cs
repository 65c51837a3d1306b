/*
 * Runs KalderPurchaser against the simulated Pellora.store. A buy leaves its product in
 * store.pending until the panel's buttons, or the test through Buy or Fail, settle it; Redeliver
 * reports a purchase without a buy. The purchaser then sets the no-ads flags, raises noAdsChanged,
 * puts a message on the blocker and confirms the product to the store. Shop bundles the scene, the
 * panel and a counter on that event, and has to be disposed because the event is static.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Sdk;

/// <summary>The no-ads purchase through the simulated store, in a running game scene: its panel, the blocker, every outcome.</summary>
public class PurchaseTests
{
    private sealed class Shop : IDisposable
    {
        public readonly WorldScene scene = new();
        /// <summary>
        /// Initialisers run from top to bottom, so the scene already exists when the panel is asked
        /// for.
        /// </summary>
        public readonly StorePanel panel = StorePanel.Ensure();
        /// <summary>
        /// Looked up on each use, like the blocker below, whereas the panel is kept from
        /// construction.
        /// </summary>
        public KalderPurchaser purchaser => The.purchaser!;
        public InteractivityBlocker blocker => GameUI.current!.interactivityBlocker!;
        public int changes;
        private readonly Action counted;

        public Shop()
        {
            scene.host.Step();
            // Kept in a field because Dispose has to remove this very delegate; a second,
            // identical lambda would not match and the handler would stay attached.
            counted = () => changes++;
            KalderPurchaser.noAdsChanged += counted;
        }

        /// <summary>
        /// A tuple compares by value, so a test can take it before and after a purchase and check
        /// all three in one assert.
        /// </summary>
        public (bool noAds, bool premium, int coins) Flags() => (Purchaser.NoAdsPurchased(), Pellora.isPremium, Var.saveData.coins);

        public void Dispose()
        {
            // The event outlives the scene, and a handler left on it would go on counting for a
            // shop that is gone.
            KalderPurchaser.noAdsChanged -= counted;
            scene.Dispose();
        }
    }

    private static string Text(string key) => PelloraLocalizedText.GetLocalizedValue(key);

    [Fact]
    public void The_blockers_message_stands_on_a_dark_band_of_its_own()
    {
        using var shop = new Shop();
        shop.purchaser.BuyNoAds();
        shop.scene.host.Step();
        var text = shop.blocker.blockerText!;
        Assert.True(text.gameObject.activeInHierarchy);
        // the dim over the screens is see-through; the words' own band is not, so the card's words under it stay out
        var band = text.transform.parent!.GetComponent<Image>()!;
        // The text needs a parent of its own between itself and the blocker; were it a direct
        // child, the band would be the see-through dim itself.
        Assert.NotSame(shop.blocker.gameObject, band.gameObject);
        Assert.True(band.color.a >= 0.9f, $"the band's opacity is {band.color.a}");
        // The sum of three channels stays under 0.6, which is an average below 0.2 each.
        Assert.True(band.color.r + band.color.g + band.color.b < 0.6f, "the band is not dark under white words");
        Assert.Equal(Color.white, text.color);
    }

    [Fact]
    public void Buying_no_ads_on_the_store_panel_switches_premium_on_for_good()
    {
        using var shop = new Shop();
        var ads = Pellora.adNetwork;
        ads.Start();
        // Three finished levels and 100 seconds make an interstitial available, and the assert
        // below proves it. Without that, its absence after the purchase would show nothing.
        for (int i = 0; i < 3; i++) ads.LevelFinished();
        ads.Update(100f);
        Assert.True(ads.IsInterstitialAvailable(PelloraApp.AD_INTERSTITIAL_LEVEL_COMPLETED));
        // Built before the purchase, so that the later checks show existing buttons hiding
        // themselves, not merely new ones starting hidden.
        var options = NoAdsButtons.Build(GameUI.current!.transform, new Vector2(900f, 150f));
        Assert.True(options.removeAdsButton!.gameObject.activeSelf);
        Assert.True(Purchaser.IsInitialized());

        shop.purchaser.BuyNoAds();
        shop.scene.host.Step();
        Assert.Equal(Text("contactingPlayStore"), shop.blocker.blockerText!.text);
        Assert.True(shop.panel.root!.activeSelf);
        Assert.Equal(Text("removeAds"), shop.panel.productText!.text);
        Assert.Equal(Pellora.settings.noAdsPrice, shop.panel.priceText!.text);

        shop.scene.host.input.Tap(ScreenParts.PressPoint(shop.panel.buyButton!));
        shop.scene.host.Step(2);

        Assert.False(shop.panel.root.activeSelf);
        Assert.Equal((true, true), (Purchaser.NoAdsPurchased(), Pellora.isPremium));
        Assert.Equal(Text("adsRemoved"), shop.blocker.blockerText.text);
        Assert.False(ads.IsInterstitialAvailable(PelloraApp.AD_INTERSTITIAL_LEVEL_COMPLETED));
        Assert.False(options.removeAdsButton.gameObject.activeSelf);
        Assert.False(options.restoreButton!.gameObject.activeSelf);
        Assert.Equal(new[] { Var.NO_ADS_ID }, Pellora.store.confirmed);

        // a restart: a new SDK state and a new scene read the flags from the preference store
        Pellora.ResetForTests(null, Pellora.gameConfig);
        shop.scene.Load();
        Assert.True(Pellora.isPremium);
        Assert.False(NoAdsButtons.Build(GameUI.current!.transform, new Vector2(900f, 150f)).removeAdsButton!.gameObject.activeSelf);
        // The same three levels and 100 seconds that made an ad available before the purchase, so
        // only the restored premium flag can account for there being none now.
        Pellora.adNetwork.Start();
        for (int i = 0; i < 3; i++) Pellora.adNetwork.LevelFinished();
        Pellora.adNetwork.Update(100f);
        Assert.False(Pellora.adNetwork.IsInterstitialAvailable(PelloraApp.AD_INTERSTITIAL_LEVEL_FAILED));
        // and the end screens leave out the card
        Pellora.showCrossPromotion();
        Assert.False(Pellora.crossPromotionVisible);
    }

    // how the waiting purchase ends -> neither coins nor flags change, and the blocker says so, then goes
    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled)]
    [InlineData(PurchaseFailureReason.PaymentDeclined)]
    [InlineData(PurchaseFailureReason.Unknown)]
    public void A_purchase_that_fails_or_is_cancelled_leaves_the_game_as_it_was(PurchaseFailureReason reason)
    {
        using var shop = new Shop();
        Var.saveData.coins = 120;
        // Taken with 120 coins, so a failed purchase that paid out or reset coins would show up in
        // the comparison.
        var before = shop.Flags();
        shop.purchaser.BuyNoAds();
        shop.scene.host.Step();
        Assert.True(shop.blocker.gameObject.activeSelf);

        // Cancelling goes through the panel's own button, as a player would do it; the other
        // reasons are handed straight to the store.
        if (reason == PurchaseFailureReason.UserCancelled)
        {
            shop.scene.host.input.Tap(ScreenParts.PressPoint(shop.panel.cancelButton!));
            shop.scene.host.Step(2);
        }
        else Pellora.store.Fail(reason);
        shop.scene.host.Step();

        Assert.Equal(before, shop.Flags());
        Assert.Equal(0, shop.changes);
        Assert.False(shop.panel.root!.activeSelf);
        Assert.Equal(Text("couldNotContactPlayStore"), shop.blocker.blockerText!.text);
        // The message stays for MESSAGE_SECONDS; the extra tenth keeps the check off the exact
        // moment it goes.
        shop.scene.host.StepSeconds(KalderPurchaser.MESSAGE_SECONDS + 0.1f);
        Assert.False(shop.blocker.gameObject.activeSelf);
        // the store is free again for the next try
        shop.purchaser.BuyNoAds();
        Assert.NotNull(Pellora.store.pending);
    }

    [Fact]
    public void A_purchase_the_store_reports_twice_is_granted_once_and_confirmed_both_times()
    {
        using var shop = new Shop();
        shop.purchaser.BuyNoAds();
        // Taken while the purchase is still waiting, because the redelivery below has to carry the
        // same product.
        var product = Pellora.store.pending!;
        Pellora.store.Buy();
        Pellora.store.Redeliver(new PurchaseEvent(product, "T1"));

        Assert.Equal(1, shop.changes);
        // Two confirmations against one change: the repeat grants nothing, yet the store still
        // gets its answer.
        Assert.Equal(new[] { Var.NO_ADS_ID, Var.NO_ADS_ID }, Pellora.store.confirmed);
    }

    [Fact]
    public void A_purchase_the_store_reports_before_any_buy_turns_no_ads_on_as_a_restore()
    {
        using var shop = new Shop();
        // No BuyNoAds comes before this, and that is what makes the message "purchasesRestored"
        // where a purchase the player asked for ends in "adsRemoved".
        Pellora.store.Redeliver(new PurchaseEvent(Pellora.store.WithId(Var.NO_ADS_ID)!, "T9"));
        shop.scene.host.Step();
        Assert.Equal((true, true), (Purchaser.NoAdsPurchased(), Pellora.isPremium));
        Assert.Equal(Text("purchasesRestored"), shop.blocker.blockerText!.text);
    }

    [Fact]
    public void A_product_outside_the_lists_is_not_granted_but_is_confirmed()
    {
        using var shop = new Shop();
        var failures = new List<string>();
        shop.purchaser.BuyConsumable("kalder.coins", null, failures.Add);
        // Assert.Single returns the one element, so this checks the count and the wording
        // together.
        Assert.Equal("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", Assert.Single(failures));

        var stranger = new Product("kalder.coins", ProductType.Consumable);
        // Called directly, with no callback passed. The message still arrives in failures, so the
        // purchaser has kept the callback from the failed BuyConsumable above.
        shop.purchaser.ProcessPurchase(new PurchaseEvent(stranger, "T5"));
        Assert.Equal("ProcessPurchase: FAIL. Unrecognized product: 'kalder.coins'", failures[^1]);
        Assert.Equal(0, shop.changes);
        Assert.Equal(new[] { "kalder.coins" }, Pellora.store.confirmed);
    }

    [Fact]
    public void A_second_buy_while_one_waits_fails_and_leaves_the_first_waiting()
    {
        using var shop = new Shop();
        var failures = new List<string>();
        shop.purchaser.BuyNoAds(null, failures.Add);
        var first = Pellora.store.pending;
        shop.purchaser.BuyNoAds(null, failures.Add);
        // Compared by reference: an equal product put in place of the first would fail.
        Assert.Same(first, Pellora.store.pending);
        // Both buys share the list, so a single entry means that the second was refused and the
        // first was not reported as failed.
        Assert.Contains("ExistingPurchasePending", Assert.Single(failures));
    }

    [Fact]
    public void Restoring_always_reports_failure_on_this_platform()
    {
        using var shop = new Shop();
        var failures = new List<string>();
        shop.purchaser.RestorePurchases(failures.Add);
        Assert.Equal(new[] { "RestorePurchases FAILED. Unsupported Platform." }, failures);

        // The same call without a callback, to see that the player is told through the blocker as
        // well.
        shop.purchaser.RestorePurchases();
        shop.scene.host.Step();
        Assert.Equal(Text("couldNotContactPlayStore"), shop.blocker.blockerText!.text);
        Assert.Equal((false, false), (Purchaser.NoAdsPurchased(), Pellora.isPremium));
    }

    [Fact]
    public void A_store_that_does_not_answer_fails_every_buy_with_the_not_initialised_message()
    {
        using var scene = new WorldScene();
        // The settings are replaced before the purchaser below is initialised, so its
        // initialisation meets a store that is not available.
        Pellora.ResetForTests(new PelloraSettings { storeAvailable = 0 }, Pellora.gameConfig);
        var purchaser = new GameObject("Purchaser2").AddComponent<KalderPurchaser>();
        purchaser.InitializePurchaser(Var.NO_ADS_ID, null, null, null);
        var failures = new List<string>();
        purchaser.BuyNoAds(null, failures.Add);
        Assert.False(Purchaser.IsInitialized());
        Assert.Equal("Failed to buy product with id: kalder.noads. Purchaser is not initialized!", Assert.Single(failures));
        // A refused buy leaves nothing waiting in the store.
        Assert.Null(Pellora.store.pending);
    }
}
