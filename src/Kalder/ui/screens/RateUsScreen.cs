using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// Asks the player to rate the game, once per save record, in place of the level-complete screen of a won level.
///
/// Rules:
/// - Opening it when the record says it was shown does nothing; the first opening marks and saves the record at
///   once, so a crash or a quit in the prompt never shows it again.
/// - The rate button appears with the first star pressed. Fewer than 4 stars: a thank-you, then the level-complete
///   screen 1.7 s later. 4 or 5: the store page (an http(s) address from the SDK settings, never anything else),
///   then the level-complete screen at once.
/// - "No, thanks" takes presses from the start but shows itself only after 4 s, fading in.
/// </summary>
public class RateUsScreen : MenuScreen
{
    public const string CLOSE_THANK_YOU_TRIGGER = "CloseThankYou";
    public static readonly int CLOSE_THANK_YOU = Animator.StringToHash(CLOSE_THANK_YOU_TRIGGER);
    public const int STARS = 5;
    /// <summary>From this rating on, the player is sent to the store page.</summary>
    public const int STORE_FROM_STARS = 4;
    public const float THANK_YOU_SECONDS = 1.7f;
    public const float NO_THANKS_DELAY = 4f;
    public const float NO_THANKS_STEP = 0.05f;

    private static readonly Vector2 CARD = new(920f, 1020f);
    private const float STAR = 136f;
    /// <summary>The card's centre above the screen's; its top stays there whatever its height.</summary>
    private const float CARD_Y = 80f;
    /// <summary>Until a star is chosen the card ends under the stars, with no empty room where the rate button will come.</summary>
    private const float COMPACT_HEIGHT = 420f + STAR + 90f;

    private RectTransform? cardRect, noThanksRect;
    private TweenHandle? cardGrowth;

    public Button? rateUsButton;
    public CanvasGroup? noThanksButton;
    public RectTransform? loveTheGame, stars, thankYou;
    public readonly List<Button> starButtons = new();
    public int starCount;
    public bool starTriggered;
    /// <summary>The running no-thanks fade or thank-you wait, or none.</summary>
    public Coroutine? noThanksCoroutine, continueCoroutine;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<RateUsScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        fullPage = true;
        ScreenParts.Backdrop(transform);
        var card = Widgets.Panel(transform, CARD, name: "Card");
        ScreenParts.Place(card.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, CARD_Y), CARD);
        cardRect = (RectTransform)card.transform;

        var love = GameObject.CreateUI("LoveTheGame", card.transform);
        loveTheGame = (RectTransform)love.transform;
        ScreenParts.Place(loveTheGame, new(0.5f, 1f), new(0.5f, 1f), new(0f, -50f), new(840f, 330f));
        title = Widgets.Title(love.transform, PelloraLocalizedText.GetLocalizedValue("loveTheGame"), new(840f, 200f), onDark: false, fontSize: UiStyle.HEADING, name: "Title");
        ScreenParts.Place(title.transform.parent!, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(840f, 200f));
        description = Widgets.Label(love.transform, PelloraLocalizedText.GetLocalizedValue("rateUsLine"), new(800f, 110f), color: UiStyle.textMuted, name: "Description");
        ScreenParts.Place(description, new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(800f, 110f));

        var row = GameObject.CreateUI("Stars", card.transform);
        stars = (RectTransform)row.transform;
        float width = STARS * STAR + (STARS - 1) * UiStyle.SPACE_S;
        ScreenParts.Place(stars, new(0.5f, 1f), new(0.5f, 1f), new(0f, -420f), new(width, STAR));
        for (int i = 0; i < STARS; i++)
        {
            int count = i + 1;
            var star = Widgets.IconButton(row.transform, UiIcons.STAR, ButtonKind.Ghost, () => StarPressed(count), STAR, "Star" + count);
            ScreenParts.Place(star, new(0f, 0.5f), new(0f, 0.5f), new(i * (STAR + UiStyle.SPACE_S), 0f), new(STAR));
            starButtons.Add(star);
        }

        thankYou = (RectTransform)Widgets.Title(card.transform, PelloraLocalizedText.GetLocalizedValue("thankYou"), new(840f, 200f), onDark: false,
            name: "ThankYou").transform.parent!;
        ScreenParts.Place(thankYou, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 60f), new(840f, 200f));
        thankYou.gameObject.SetActive(false);

        rateUsButton = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("rate"), ButtonKind.Primary, RateButton,
            UiIcons.STAR, new(620f, 170f), "RateButton");
        ScreenParts.Place(rateUsButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 90f), new(620f, 170f));

        var no = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("noThanks"), ButtonKind.Ghost, NoThanksButton,
            size: new(520f, 120f), name: "NoThanksButton");
        ScreenParts.Place(no, new(0.5f, 0.5f), new(0.5f, 1f), new(0f, CARD_Y - CARD.Y / 2f - UiStyle.SPACE_M), new(520f, 120f));
        noThanksRect = (RectTransform)no.transform;
        noThanksButton = no.gameObject.AddComponent<CanvasGroup>();
        defaultSelectable = starButtons[^1];
        backControl = no;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (Var.saveData.showedRateUs) return;
        if (loveTheGame != null) loveTheGame.localScale = Vector3.Zero;
        if (stars != null) stars.localScale = Vector3.Zero;
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.HideLevelStage();
        The.gameUI?.ToggleCoinCounter(false);
        rateUsButton?.gameObject.SetActive(false);
        thankYou?.gameObject.SetActive(false);
        cardGrowth?.Kill();
        FitCard(COMPACT_HEIGHT);
        if (noThanksButton != null)
        {
            noThanksButton.alpha = 0f;
            noThanksButton.interactable = false;
        }
        foreach (var b in starButtons) b.interactable = true;
        ColourStars(0);
        starCount = 0;
        starTriggered = false;
        Var.saveData.showedRateUs = true;
        Var.Save();
        Pellora.showCustomRateAppPopup();
        if (loveTheGame != null) Grow(loveTheGame, 0f);
        if (stars != null) Grow(stars, 0.15f);
        var host = Host();
        if (noThanksCoroutine != null) host.StopCoroutine(noThanksCoroutine);
        noThanksCoroutine = host.StartCoroutine(NoThanksFade());
    }

    /// <summary>The card at <paramref name="height"/>, its top where it always is, and "No, thanks" under it.</summary>
    private void FitCard(float height)
    {
        if (cardRect == null) return;
        float centre = CARD_Y + (CARD.Y - height) / 2f;
        cardRect.sizeDelta = new Vector2(CARD.X, height);
        cardRect.anchoredPosition = new Vector2(0f, centre);
        if (noThanksRect != null) noThanksRect.anchoredPosition = new Vector2(0f, centre - height / 2f - UiStyle.SPACE_M);
    }

    /// <summary>The stand-in for the appear animation: from nothing to full size.</summary>
    private void Grow(RectTransform rt, float delay) =>
        Tween.To(() => 0f, s => rt.localScale = new Vector3(s, s, 1f), 1f, UiStyle.OPEN_TIME).SetDelay(delay).SetRealtime().SetTarget(this);

    private static Behaviour Host() => (Behaviour?)The.gameLogic ?? The.gameUI!.SequenceHost;

    private IEnumerator NoThanksFade()
    {
        var group = noThanksButton;
        if (group == null) yield break;
        group.interactable = true;
        yield return new WaitForSeconds(NO_THANKS_DELAY);
        for (float progress = 0f; progress < 1f;)
        {
            progress = MathF.Min(1f, progress + Time.deltaTime);
            group.alpha += progress;
            yield return new WaitForSeconds(NO_THANKS_STEP);
        }
        noThanksCoroutine = null;
    }

    /// <summary>A star of the row: <paramref name="count"/> is its place, 1 to 5.</summary>
    public void StarPressed(int count)
    {
        GameUI.ClickFeedback();
        starCount = Math.Clamp(count, 1, STARS);
        ColourStars(starCount);
        if (rateUsButton != null && !rateUsButton.gameObject.activeSelf)
        {
            rateUsButton.gameObject.SetActive(true);
            rateUsButton.interactable = true;
            float from = cardRect?.sizeDelta.Y ?? CARD.Y;
            cardGrowth = Tween.To(() => from, FitCard, CARD.Y, UiStyle.OPEN_TIME).SetRealtime().SetTarget(this);
            UiAnimations.Appear((RectTransform)rateUsButton.transform);
            // a star chosen, rating is what Enter does next
            SetMainControl(rateUsButton);
            rateUsButton.Select();
        }
        starTriggered = true;
    }

    private void ColourStars(int filled)
    {
        for (int i = 0; i < starButtons.Count; i++)
        {
            var icon = starButtons[i].transform.Find("Face")?.GetComponentsInChildren<Image>(true).LastOrDefault();
            if (icon != null) icon.color = i < filled ? Color.white : UiStyle.disabledText;
        }
    }

    public void RateButton()
    {
        GameUI.ClickFeedback();
        DisableButtons();
        if (starCount < STORE_FROM_STARS)
        {
            // the thank-you stands in for the "CloseThankYou" animation
            loveTheGame?.gameObject.SetActive(false);
            stars?.gameObject.SetActive(false);
            rateUsButton?.gameObject.SetActive(false);
            thankYou?.gameObject.SetActive(true);
            if (thankYou != null) UiAnimations.Pop(thankYou);
            continueCoroutine = (The.gameUI?.SequenceHost ?? Host()).StartCoroutine(ContinueAfterThanks());
            return;
        }
        Application.OpenURL(StorePageAddress(Pellora.settings));
        Continue(true);
    }

    private IEnumerator ContinueAfterThanks()
    {
        yield return new WaitForSeconds(THANK_YOU_SECONDS);
        continueCoroutine = null;
        Continue(false);
    }

    /// <summary>The store's app-details page for this game; <see cref="Application.OpenURL"/> refuses anything but http(s).</summary>
    public static string StorePageAddress(PelloraSettings settings) =>
        settings.storePageAddress + (settings.storePageAddress.Contains('?') ? "&" : "?") + "id=" + Uri.EscapeDataString(settings.applicationId);

    public void NoThanksButton()
    {
        GameUI.ClickFeedback();
        DisableButtons();
        Continue(true);
    }

    public void Continue(bool withAnimation)
    {
        var host = Host();
        if (noThanksCoroutine != null) host.StopCoroutine(noThanksCoroutine);
        noThanksCoroutine = null;
        Close(withAnimation);
        var next = GetMenuScreen<LevelCompleteScreen>();
        host.StartCoroutine(next.OpenAfterClosedPrevious(true, true));
    }

    public void DisableButtons()
    {
        if (rateUsButton != null) rateUsButton.interactable = false;
        if (noThanksButton != null) noThanksButton.interactable = false;
        foreach (var b in starButtons) b.interactable = false;
    }
}
