/*
 * Follows the popup from its opening to the coins in the save, with and without a rewarded
 * advertisement to watch. Open builds the scene, brings the advertisement service into the wanted
 * state and then opens the popup. The tests press its buttons by calling its methods and end the
 * advertisement themselves with Finish or Close. Two clocks are involved: Pellora.Update moves
 * loading and close delays, while the host's steps move the popup, the flight and the banking.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>The get-more-coins popup: its appearing, the advertisement and the plain offer, and what each gives.</summary>
public class GetMoreCurrencyScreenTests
{
    private const int OFFER = 120;

    private static int CoinsInAir() => The.world!.GetComponentsInChildren<Coin>().Count(c => c.gameObject.activeInHierarchy);

    /// <summary>
    /// Makes the scene and the opened popup. The caller takes ownership of the scene and has to
    /// dispose it, which the tests do with a using on the returned value.
    /// </summary>
    private static (WorldScene scene, GetMoreCurrencyScreen popup) Open(bool adsEnabled)
    {
        var scene = new WorldScene(null, c => c.coinsPerPopup = OFFER);
        Pellora.settings.rewardedEnabled = adsEnabled ? 1 : 0;
        // Starts the network only after rewardedEnabled is set, then lets the load time pass, so
        // that availability is settled before the popup opens.
        Pellora.adNetwork.Start();
        // the advertisements load for a second (the SDK's own clock, in real time)
        Pellora.Update(Pellora.settings.adLoadSeconds + 0.5f);
        scene.host.Step();
        // Checks the set-up itself: with a wrong availability the tests would exercise the other
        // offer without noticing.
        Assert.Equal(adsEnabled, Pellora.isRewardedAvailable(GetMoreCurrencyScreen.AD_PLACE));
        var popup = MenuScreen.GetMenuScreen<GetMoreCurrencyScreen>();
        MenuScreen.Open(popup, true);
        return (scene, popup);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_card_appears_then_the_one_button_that_can_be_used(bool adsEnabled)
    {
        var (scene, popup) = Open(adsEnabled);
        using var _ = scene;
        scene.host.Step();
        // The appearance is staged: after one step the card is still hidden, about 0.3 s later it
        // is up without a button, and half a second after that the usable button has come.
        Assert.False(popup.popup!.gameObject.activeSelf);
        Assert.Equal(NumberText.WithSuffix(OFFER), popup.coinValue!.text);
        Assert.True(scene.gameUI().currency!.open);

        scene.host.StepSeconds(0.3f);
        Assert.True(popup.popup.gameObject.activeSelf);
        Assert.False(popup.getForAdButton!.gameObject.activeSelf || popup.buyButton!.gameObject.activeSelf);

        scene.host.StepSeconds(0.5f);
        var shown = adsEnabled ? popup.getForAdButton : popup.buyButton!;
        var other = adsEnabled ? popup.buyButton! : popup.getForAdButton;
        Assert.True(shown.gameObject.activeSelf && shown.interactable, $"{shown.name} active {shown.gameObject.activeSelf} interactable {shown.interactable} other {other.gameObject.activeSelf}");
        Assert.False(other.gameObject.activeSelf);
    }

    [Fact]
    public void A_watched_advertisement_flies_the_coins_in_banks_them_and_goes_back()
    {
        var (scene, popup) = Open(adsEnabled: true);
        using var _ = scene;
        scene.host.StepSeconds(1f);
        int saved = Var.saveData.currency.GetCoins();
        // Pending coins would be banked together with the offer and spoil the exact sums below.
        GameContext.Current.wallet.DropPending();

        popup.GetForAd();
        Assert.True(Pellora.adNetwork.isShowing);
        Assert.False(popup.getForAdButton!.interactable);
        Pellora.adNetwork.Finish();
        scene.host.Step(2);
        // The offer of 120 flies in as ten coins, so the count in the air says nothing about the
        // amount; tempCoins is checked for that.
        Assert.Equal(10, CoinsInAir());

        // After this second the coins have landed but are only pending. The popup stays open until
        // the banking, which the next half second covers.
        scene.host.StepSeconds(1f);
        Assert.Equal(0, CoinsInAir());
        Assert.Equal(OFFER, CurrencyUI.tempCoins, 6);
        Assert.True(popup.open, "the popup waits for the counter");

        scene.host.StepSeconds(0.5f);
        Assert.Equal(saved + OFFER, Var.saveData.currency.GetCoins());
        Assert.Equal(0, CurrencyUI.tempCoins);
        Assert.False(popup.open);
        Assert.False(scene.gameUI().currency!.open);
    }

    [Fact]
    public void An_advertisement_closed_early_gives_nothing_and_the_button_works_again()
    {
        var (scene, popup) = Open(adsEnabled: true);
        using var _ = scene;
        scene.host.StepSeconds(1f);
        int saved = Var.saveData.currency.GetCoins();
        GameContext.Current.wallet.DropPending();

        popup.GetForAd();
        Assert.True(Pellora.adNetwork.isShowing);
        // the close control shows after the advertisement's close delay
        Pellora.Update(Pellora.settings.rewardedCloseDelay + 0.1f);
        Assert.True(Pellora.adNetwork.Close());
        scene.host.StepSeconds(2f);
        Assert.Equal(0, CoinsInAir());
        Assert.Equal(0, CurrencyUI.tempCoins);
        Assert.Equal(saved, Var.saveData.currency.GetCoins());
        Assert.True(popup.open);
        Assert.True(popup.getForAdButton!.interactable);

        // and a second try, once the next advertisement has loaded, that is watched pays
        Pellora.Update(Pellora.settings.adLoadSeconds + 0.5f);
        popup.GetForAd();
        Assert.True(Pellora.adNetwork.isShowing);
        Pellora.adNetwork.Finish();
        // Long enough for the flight and the banking. The sum is exactly one offer above the
        // start, so the abandoned first try added nothing late.
        scene.host.StepSeconds(2f);
        Assert.Equal(saved + OFFER, Var.saveData.currency.GetCoins());
    }

    [Fact]
    public void Without_an_advertisement_the_button_gives_the_coins_at_once_and_back_closes_the_popup()
    {
        var (scene, popup) = Open(adsEnabled: false);
        using var _ = scene;
        scene.host.StepSeconds(1f);
        int saved = Var.saveData.currency.GetCoins();
        // With no advertisement available this call must neither show one nor pay; the total after
        // BuyForMoney proves it, being higher by a single offer.
        popup.GetForAd();
        Assert.False(Pellora.adNetwork.isShowing);

        popup.BuyForMoney();
        scene.host.StepSeconds(2f);
        Assert.Equal(saved + OFFER, Var.saveData.currency.GetCoins());
        Assert.False(popup.open);

        // Opens the same popup a second time to leave it by the back button, which must not pay
        // again.
        MenuScreen.Open(popup, true);
        scene.host.StepSeconds(1f);
        popup.BackButton();
        scene.host.StepSeconds(1f);
        Assert.False(popup.open);
        Assert.False(popup.buyButton!.interactable);
        Assert.Equal(saved + OFFER, Var.saveData.currency.GetCoins());
    }
}
