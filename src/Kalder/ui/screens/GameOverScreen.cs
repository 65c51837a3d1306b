using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// The screen of a lost level.
///
/// Rules:
/// - It opens with every button hidden; the title appears 0.3 s later. Then either the continue offer (a rewarded
///   advertisement) or, straight away, the continue button.
/// - The offer is made when the player has lost often enough in a row, and at most once per attempt: the screen is
///   created with each scene and every new attempt reloads the scene, so <see cref="firstTime"/> is per attempt. After
///   a continue, the next loss of the same attempt goes to the continue button.
/// - 4 s after the offer began, "no thanks" appears beside it, or a close cross where the remote config turns the
///   words off. Declining restarts the level (or, with missions, shows the continue button first).
/// - After any press every button is dead until the screen moves on; only an advertisement closed without reward
///   gives them back.
/// - The camera's background darkens while the screen is up; a continue brightens it again.
/// </summary>
public class GameOverScreen : MenuScreen
{
    public const string APPEAR_TRIGGER = "Appear";
    public static readonly int APPEAR = Animator.StringToHash(APPEAR_TRIGGER);
    public const float NO_THANKS_DELAY = 4f;
    public const float DARKEN = 0.8f;

    public GameObject? titleObject;
    public CanvasGroup? noThanks, xButton, continueForAdButton, skipForAdButton, continueButton;
    public bool firstTime = true;
    public Color defaultColor;
    public Coroutine? darkoutCoroutine, noThanksCoroutine;
    public MissionFlowUI? missionFlow;
    /// <summary>Plays the match just ended again; shown while there is one to watch.</summary>
    public Button? watchAgain;
    public WatchAdButton? continueForAdOffer, skipForAdOffer;
    /// <summary>The continue offer was made in this attempt (tests and the bot read it).</summary>
    public bool offerMade { get; private set; }

    public static MenuScreen Build(Transform parent)
    {
        var go = GameObject.CreateUI(nameof(GameOverScreen), parent);
        ((RectTransform)go.transform).Stretch();
        var screen = go.AddComponent<GameOverScreen>();
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        var bottom = new Vector2(0.5f, 0f);
        // the style's title straight on the arena: the opponents stay in view behind it
        title = Widgets.Title(transform, PelloraLocalizedText.GetLocalizedValue("defeat"), new(1000f, 220f), fontSize: 140, name: "Title");
        titleObject = title.transform.parent!.gameObject;
        ScreenParts.Place(titleObject.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 420f), new(1000f, 220f));

        continueForAdOffer = WatchAdButton.Create(transform, PelloraLocalizedText.GetLocalizedValue("continueForAd"), PelloraApp.AD_REWARDED_CONTINUE_PLAYING,
            ContinueForAdButton, size: new(800f, 170f), name: "ContinueForAdButton");
        ScreenParts.Place(continueForAdOffer.button!, bottom, bottom, new(0f, 420f), new(800f, 170f));
        continueForAdButton = Group(continueForAdOffer.button!);

        // kept hidden on every path; it has no place of its own, so it waits on the continue's advertisement
        skipForAdOffer = WatchAdButton.Create(transform, PelloraLocalizedText.GetLocalizedValue("skipForAd"), PelloraApp.AD_REWARDED_CONTINUE_PLAYING,
            () => { }, ButtonKind.Secondary, null, new(800f, 150f), "SkipForAdButton");
        ScreenParts.Place(skipForAdOffer.button!, bottom, bottom, new(0f, 630f), new(800f, 150f));
        skipForAdButton = Group(skipForAdOffer.button!);

        var no = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("noThanks"), ButtonKind.Ghost, NoThanksButton,
            size: new(520f, 120f), name: "NoThanksButton");
        ScreenParts.Place(no, bottom, bottom, new(0f, 250f), new(520f, 120f));
        noThanks = Group(no);

        var cross = Widgets.IconButton(transform, UiIcons.CLOSE, ButtonKind.Ghost, NoThanksButton, 120f, "XButton");
        ScreenParts.Place(cross, new(1f, 1f), new(1f, 1f), new(-40f, -220f), new(120f, 120f));
        xButton = Group(cross);

        var go = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("continue"), ButtonKind.Primary, ContinueButton,
            UiIcons.PLAY, new(620f, 170f), "ContinueButton");
        ScreenParts.Place(go, bottom, bottom, new(0f, 300f), new(620f, 170f));
        continueButton = Group(go);
        watchAgain = WatchAgain.Build(transform);
        missionFlow = MissionFlowUI.Build(transform, 500f);
        backControl = no;
    }

    /// <summary>The back key declines, with whichever of no thanks and the cross is shown.</summary>
    public override bool PressBackControl() => PressIfUsable(noThanks?.GetComponent<Button>()) || PressIfUsable(xButton?.GetComponent<Button>());

    private static CanvasGroup Group(Button button) => button.gameObject.AddComponent<CanvasGroup>();

    private IEnumerable<CanvasGroup> Buttons()
    {
        foreach (var b in new[] { noThanks, xButton, continueForAdButton, skipForAdButton, continueButton })
            if (b != null) yield return b;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.UnhideLevelStage();
        Pellora.showInterstitial(PelloraApp.AD_INTERSTITIAL_LEVEL_FAILED);
        missionFlow?.Setup();
        DisableButtons(true);
        titleObject?.SetActive(false);
        SetMainControl(null);
        The.gameUI?.SequenceHost.StartCoroutine(AppearSequence());
    }

    /// <summary>Every button dead; with <paramref name="disableGameObjects"/> also hidden.</summary>
    public void DisableButtons(bool disableGameObjects)
    {
        foreach (var b in Buttons())
        {
            b.interactable = false;
            if (disableGameObjects) b.gameObject.SetActive(false);
        }
    }

    private static void Appear(Component? c)
    {
        if (c == null) return;
        c.gameObject.SetActive(true);
        TweenPresets.Play(TweenPresets.APPEAR, c.transform);
    }

    private IEnumerator AppearSequence()
    {
        var host = The.gameUI?.SequenceHost;
        if (noThanksCoroutine != null) host?.StopCoroutine(noThanksCoroutine);
        noThanksCoroutine = null;
        // the screen plays for the player: not behind the advertisement its opening asked for
        yield return new WaitWhile(() => Pellora.adNetwork.isShowing);
        Pellora.hideCrossPromotion();
        defaultColor = The.camera?.camera?.backgroundColor ?? Color.black;
        darkoutCoroutine = host?.StartCoroutine(BackgroundFade(defaultColor, defaultColor * DARKEN));
        bool shouldShowContinue = Var.ShouldShowContinue() && firstTime;
        Audio.PlayClip(shouldShowContinue ? SoundNames.GAME_OVER_CAN_CONTINUE : SoundNames.GAME_OVER);
        yield return new WaitForSeconds(0.3f);

        if (titleObject != null) Appear(titleObject.transform);
        if (shouldShowContinue)
        {
            noThanksCoroutine = host?.StartCoroutine(NoThanksSequence());
            yield return new WaitForSeconds(0.3f);
            if (continueForAdButton != null)
            {
                Appear(continueForAdButton);
                continueForAdButton.interactable = true;
                SetMainControl(continueForAdOffer?.button);
            }
            firstTime = false;
            offerMade = true;
            yield return new WaitForSeconds(0.5f);
            yield break;
        }
        yield return new WaitForSeconds(0.3f);
        yield return ContinueButtonSequence();
        yield return new WaitForSeconds(0.5f);
    }

    private IEnumerator NoThanksSequence()
    {
        yield return new WaitForSeconds(NO_THANKS_DELAY);
        bool words = Var.ShowNoThanks();
        if (noThanks != null)
        {
            noThanks.gameObject.SetActive(words);
            noThanks.interactable = words;
        }
        if (xButton != null)
        {
            xButton.gameObject.SetActive(!words);
            xButton.interactable = !words;
        }
        if (words) Appear(noThanks); else Appear(xButton);
        noThanksCoroutine = null;
    }

    private IEnumerator ContinueButtonSequence()
    {
        if (Var.MissionsEnabled() && missionFlow != null) yield return missionFlow.MissionSequence();
        else if (!Pellora.isPremium) Pellora.showCrossPromotion();
        if (continueButton == null) yield break;
        Appear(continueButton);
        continueButton.interactable = true;
        SetMainControl(continueButton.GetComponent<Button>());
    }

    private static IEnumerator BackgroundFade(Color from, Color to)
    {
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + 2f * Time.deltaTime);
            var c = Color.Lerp(from, to, Mathf.SmoothStep01(t));
            The.camera?.SetBackgroundColor(c);
            Shader.SetGlobalColor(Material.GLOBAL_BACKGROUND_FILL_COLOR, c);
            if (t < 1f) yield return null;
        }
    }

    public void ContinueForAdButton()
    {
        GameUI.ClickFeedback();
        if (!Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_CONTINUE_PLAYING)) return;
        DisableButtons(false);
        Pellora.showRewarded(PelloraApp.AD_REWARDED_CONTINUE_PLAYING, AdClosed);
    }

    private void AdClosed(bool rewarded)
    {
        if (!rewarded)
        {
            foreach (var b in Buttons()) if (b != skipForAdButton) b.interactable = true;
            continueForAdOffer?.CheckAd();
            return;
        }
        var host = The.gameUI?.SequenceHost;
        if (darkoutCoroutine != null) host?.StopCoroutine(darkoutCoroutine);
        darkoutCoroutine = null;
        var now = The.camera?.camera?.backgroundColor ?? defaultColor;
        host?.StartCoroutine(BackgroundFade(now, defaultColor));
        The.gameLogic?.ContinueAfterLost();
    }

    public void NoThanksButton()
    {
        GameUI.ClickFeedback();
        DisableButtons(false);
        if (Var.MissionsEnabled())
        {
            foreach (var b in new[] { noThanks, xButton, continueForAdButton, skipForAdButton }) b?.gameObject.SetActive(false);
            StartCoroutine(ContinueButtonSequence());
            return;
        }
        The.gameLogic?.RestartScene(true, true);
        Pellora.showInterstitial(PelloraApp.AD_INTERSTITIAL_LEVEL_FAILED_NO_THANKS);
    }

    public void ContinueButton()
    {
        DisableButtons(false);
        GameUI.ClickFeedback();
        if (Var.MissionsEnabled()) missionFlow?.Disappear();
        if (MissionFlowUI.IsBigMissionRewardCompleted())
        {
            LuckyBoxScreen.PrepareWithMissionBigReward();
            return;
        }
        The.gameLogic?.RestartScene(true, true);
        Pellora.showInterstitial(PelloraApp.AD_INTERSTITIAL_LEVEL_FAILED_CONTINUE);
    }
}
