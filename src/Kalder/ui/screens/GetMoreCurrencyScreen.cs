using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The "Get more coins" popup of the shop and the arena screen: a card offering the remote <c>coinsPerPopup</c> coins
/// for a rewarded advertisement or, when none can be shown, for a tap.
///
/// Rules:
/// - The card appears 0.25 s after the screen opens and its one button 0.5 s later; which button (advertisement or
///   plain) is decided then and stays for the popup's life.
/// - The coins burst out of the card's coin, fly into the counter, are banked once they are all in, and then the
///   popup goes back to the screen before. The card fades as they burst: they fly in the arena, under the screens.
/// - An advertisement closed early gives nothing and leaves its button usable again.
/// - "Appear" and "Disappear" are tweens (the style's open and close) on the card and the buttons.
/// </summary>
public class GetMoreCurrencyScreen : MenuScreen
{
    public static readonly int APPEAR_TRIGGER = Animator.StringToHash("Appear");
    public static readonly int DISAPPEAR_TRIGGER = Animator.StringToHash("Disappear");
    public const string AD_PLACE = PelloraApp.AD_REWARDED_COINS_POPUP;
    public const float POPUP_DELAY = 0.25f;
    public const float BUTTON_DELAY = 0.5f;
    /// <summary>How far in front of the camera the card's coin bursts, before the 20% towards the camera.</summary>
    public const float COIN_DEPTH = 4f;
    public const float SHOP_DEPTH = -220f;
    public const float ARENA_DEPTH = -120f;

    private static readonly Vector2 CARD = new(900f, 1080f);
    private static readonly Vector2 BUTTON = new(640f, UiStyle.BUTTON_HEIGHT);

    public RectTransform? canvasTransform;
    public RectTransform? popup;
    public Button? buyButton;
    public Button? getForAdButton;
    public WatchAdButton? getForAdOffer;
    public Button? closeButton;
    public RectTransform? coinCenter;
    public Text? coinValue;
    /// <summary>The coins being received, or none: one burst per popup.</summary>
    public Coroutine? receiveCoroutine;
    private Coroutine? appearCoroutine;
    private Behaviour? sequenceHost;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<GetMoreCurrencyScreen>(parent);
        screen.Layout();
        return screen;
    }

    private static int CoinsPerPopup => Math.Max(0, Pellora.gameConfig.coinsPerPopup);

    private void Layout()
    {
        ScreenParts.Backdrop(transform);

        var holder = GameObject.CreateUI("Canvas", transform);
        canvasTransform = (RectTransform)holder.transform;
        canvasTransform.Stretch();

        var card = Widgets.Panel(holder.transform, CARD, name: "Popup");
        popup = (RectTransform)card.transform;
        ScreenParts.Place(popup, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, CARD);
        card.AddComponent<CanvasGroup>();

        title = Widgets.Title(card.transform, PelloraLocalizedText.GetLocalizedValue("getMoreCoins"), new(700f, 140f), onDark: false, fontSize: UiStyle.HEADING, name: "Title");
        ScreenParts.Place(title.transform.parent!, new(0.5f, 1f), new(0.5f, 1f), new(0f, -60f), new(700f, 140f));

        closeButton = Widgets.IconButton(card.transform, UiIcons.CLOSE, ButtonKind.Secondary, BackButton, UiStyle.ICON_BUTTON, "CloseButton");
        ScreenParts.Place(closeButton, new(1f, 1f), new(0.5f, 0.5f), new(-40f, -40f), new(UiStyle.ICON_BUTTON));
        backControl = closeButton;

        // a tray with the big coin and the amount: where the coins burst from
        var tray = Widgets.Panel(card.transform, new(560f, 360f), UiStyle.panelInset, UiStyle.RADIUS_L, shadow: false, name: "Offer");
        ScreenParts.Place(tray.transform, new(0.5f, 1f), new(0.5f, 1f), new(0f, -230f), new(560f, 360f));
        var coin = Widgets.Icon(tray.transform, UiIcons.COIN, 200f, name: "Coin");
        ScreenParts.Place(coin, new(0.5f, 1f), new(0.5f, 1f), new(0f, -30f), new(200f));
        coinCenter = (RectTransform)coin.transform;
        coinValue = Widgets.Title(tray.transform, "", new(480f, 110f), onDark: false, fontSize: UiStyle.TITLE, name: "CoinValue");
        ScreenParts.Place(coinValue.transform.parent!, new(0.5f, 0f), new(0.5f, 0f), new(0f, 16f), new(480f, 110f));

        description = Widgets.Label(card.transform, PelloraLocalizedText.GetLocalizedValue("getMoreCoinsLine"), new(760f, 150f), color: UiStyle.textMuted, name: "Description");
        ScreenParts.Place(description, new(0.5f, 0f), new(0.5f, 0f), new(0f, 250f), new(760f, 150f));

        getForAdOffer = WatchAdButton.Create(card.transform, PelloraLocalizedText.GetLocalizedValue("watchVideo"), AD_PLACE, GetForAd, size: BUTTON, name: "GetForAdButton");
        getForAdButton = getForAdOffer.button!;
        ScreenParts.Place(getForAdButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 70f), BUTTON);
        buyButton = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("getCoins"), ButtonKind.Primary, BuyForMoney, UiIcons.COIN, BUTTON, "BuyButton");
        ScreenParts.Place(buyButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 70f), BUTTON);
        getForAdButton.gameObject.SetActive(false);
        buyButton.gameObject.SetActive(false);
    }

    private Behaviour Host() => sequenceHost = (Behaviour?)The.gameLogic ?? this;

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        base.Open(useAnimation, setPreviousMenu);
        // the arena's swipe hint is not for a popup (the main menu brings it back)
        The.tutorial?.Disappear();
        The.gameUI?.ToggleCoinCounter(true);
        StopSequence(ref appearCoroutine);
        appearCoroutine = Host().StartCoroutine(AppearSequence());
        var state = The.gameLogic?.CurrentGameState;
        if (canvasTransform != null && state is GameLogic.GameState.Shop or GameLogic.GameState.ArenaEnvironment)
        {
            var p = canvasTransform.anchoredPosition3D;
            canvasTransform.anchoredPosition3D = new Vector3(p.X, p.Y, state == GameLogic.GameState.Shop ? SHOP_DEPTH : ARENA_DEPTH);
        }
    }

    private IEnumerator AppearSequence()
    {
        if (coinValue != null) coinValue.text = NumberText.WithSuffix(CoinsPerPopup);
        getForAdButton?.gameObject.SetActive(false);
        buyButton?.gameObject.SetActive(false);
        popup?.gameObject.SetActive(false);
        yield return new WaitForSeconds(POPUP_DELAY);
        if (popup != null)
        {
            popup.gameObject.SetActive(true);
            Fire(popup, APPEAR_TRIGGER);
        }
        yield return new WaitForSeconds(BUTTON_DELAY);
        var button = Pellora.isRewardedAvailable(AD_PLACE) ? getForAdButton : buyButton;
        if (button != null)
        {
            button.gameObject.SetActive(true);
            button.interactable = true;
            Fire((RectTransform)button.transform, APPEAR_TRIGGER);
            SetMainControl(button);
        }
        appearCoroutine = null;
    }

    public void GetForAd()
    {
        GameUI.ClickFeedback();
        if (!Pellora.isRewardedAvailable(AD_PLACE)) return;
        if (getForAdButton != null) getForAdButton.interactable = false;
        Pellora.showRewarded(AD_PLACE, rewarded =>
        {
            if (rewarded) ReceiveCoins();
            else if (open) getForAdOffer?.CheckAd();
        });
    }

    /// <summary>The plain offer: the coins at once, nothing taken for them.</summary>
    public void BuyForMoney()
    {
        GameUI.ClickFeedback();
        if (buyButton != null) buyButton.interactable = false;
        ReceiveCoins();
    }

    private void ReceiveCoins()
    {
        if (receiveCoroutine != null) return;
        receiveCoroutine = Host().StartCoroutine(ReceiveSequence());
    }

    private IEnumerator ReceiveSequence()
    {
        // the card makes way: the coins fly in the arena, which the screens are drawn over
        if (popup != null) Fire(popup, DISAPPEAR_TRIGGER);
        var ui = GameUI.current;
        if (ui != null) yield return ui.UICoinFlyAnimation(CoinOrigin(), true, CoinsPerPopup, 1f, true);
        else GameContext.Current.wallet.AddPending(CoinsPerPopup, false);
        // every coin is in: they are the player's now, not only on the counter
        The.gameLogic?.FinishFieldCoinGathering();
        receiveCoroutine = null;
        Back(false);
    }

    /// <summary>The card's coin in the world: a point in front of the camera under the coin, as the camera sees it.</summary>
    private Vector3 CoinOrigin()
    {
        var cam = The.camera?.camera;
        if (cam == null || coinCenter == null) return Vector3.Zero;
        var corners = new Vector3[4];
        coinCenter.GetWorldCorners(corners);
        var ray = cam.ScreenPointToRay(new Vector3((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f, 0f));
        return ray.origin + ray.direction * COIN_DEPTH;
    }

    public void BackButton()
    {
        GameUI.ClickFeedback();
        Back(false);
    }

    public override void Back(bool waitForAnimation)
    {
        StopSequence(ref appearCoroutine);
        base.Back(waitForAnimation);
        if (buyButton != null) buyButton.interactable = false;
        if (getForAdButton != null) getForAdButton.interactable = false;
        if (popup != null) Fire(popup, DISAPPEAR_TRIGGER);
        if (buyButton != null) Fire((RectTransform)buyButton.transform, DISAPPEAR_TRIGGER);
        if (getForAdButton != null) Fire((RectTransform)getForAdButton.transform, DISAPPEAR_TRIGGER);
    }

    private void StopSequence(ref Coroutine? c)
    {
        if (c != null && sequenceHost != null) sequenceHost.StopCoroutine(c);
        c = null;
    }

    private static void Fire(RectTransform rt, int trigger)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        var group = rt.gameObject.GetComponent<CanvasGroup>() ?? rt.gameObject.AddComponent<CanvasGroup>();
        if (trigger == APPEAR_TRIGGER) UiAnimations.Open(group, rt);
        else UiAnimations.Close(group, rt);
    }
}
