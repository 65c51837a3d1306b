using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// The lucky-box screen: it offers to open a box now (for a rewarded advertisement, or at once when the box is free),
/// to store it in a timed slot, or to skip it; then the box bursts, its reward rises, and continue grants it.
///
/// Rules:
/// - Four boxes use it: the after-level box (id -1), a stored box (its slot id), the postal package and the mission big
///   reward. Every flow ends with a scene reload, so the screen starts each box from fresh fields.
/// - The reward is decided at opening unless the caller gave one: the mission big reward rolls its list; the first basic
///   boxes take the predefined rewards in order (a token or disc that can no longer be won becomes a random reward);
///   later basic boxes roll a random reward, where a token or disc with nothing left to give becomes coins.
/// - Storing takes the first free slot in order; with three boxes stored the after-level box offers only open-now and
///   the skip control (no-thanks text or the cross, by the remote <c>showNoThanks</c>), and storing acts as skipping.
/// - A stored box that is already ready opens by itself; one still waiting shows its countdown and can be opened early
///   for an advertisement. Skipping a stored box leaves it in its slot.
/// - After any choice every button is dead; only an advertisement closed without reward gives them back.
/// - Sequences run on the game logic object, so closing the screen does not stop them.
/// </summary>
public partial class LuckyBoxScreen : MenuScreen
{
    /// <summary>
    /// Decides which field of the reward counts: coinReward for Coins, rewardName for Pucks and
    /// Tokens. GetRandomReward has no case for Outfit or Taunt, so a roll of either ends as coins.
    /// </summary>
    public enum RewardType { Coins = 0, Pucks = 1, Tokens = 2, Outfit = 3, Taunt = 4 }

    public const string APPEAR_NAME = "Appear", DISAPPEAR_NAME = "Disappear", POP_NAME = "Pop";
    public static readonly int APPEAR = Animator.StringToHash(APPEAR_NAME);
    public static readonly int DISAPPEAR = Animator.StringToHash(DISAPPEAR_NAME);
    public static readonly int POP_TRIGGER = Animator.StringToHash(POP_NAME);
    public const string NOTIFICATION_TITLE = "Kalder";
    public const string NOTIFICATION_MESSAGE = "Lucky Box is ready to be Opened! \n";
    /// <summary>
    /// Seconds before the way out appears when an after-level box has an ad ready, so the ad offer
    /// stands alone first; otherwise SKIP_DELAY applies.
    /// </summary>
    public const float SKIP_DELAY_WITH_AD = 4f;
    public const float SKIP_DELAY = 0.6f;

    public GameObject? titleText;
    public CanvasGroup? openNowButton, openLater, continueButton, noThanks, xButton, basicOpenButton;
    public WatchAdButton? openNowOffer;
    public Text? continueText;
    public GameObject? coinAmountHolder;
    public Text? coinAmount;
    public GameObject? timerHolder;
    public Text? timer;
    public GameObject? adNotAvailable;
    public GameEffect? lightEffect;

    /// <summary>
    /// Null means PrepareReward decides the reward at opening; a value set by the caller is kept as
    /// it is.
    /// </summary>
    public RewardData? rewardData;
    /// <summary>
    /// Set while the way out is still waiting to appear, and cleared when it appears or is
    /// cancelled, so StopNoThanksFadeIn knows whether there is something to stop.
    /// </summary>
    public Coroutine? noThanksFadeInCoroutine;
    /// <summary>
    /// Filled by AppearSequence for a stored box; the countdown measures against it.
    /// </summary>
    public DateTime openingTime;
    /// <summary>
    /// The postal package and mission reward also carry -1, so the id alone does not mean an
    /// after-level box; check luckyBoxType with it.
    /// </summary>
    public int luckyBoxId = -1;
    public LuckyBox.LuckyBoxType luckyBoxType = LuckyBox.LuckyBoxType.Basic;

    private Coroutine? countdown;

    /// <summary>From the screen's top to the title's: below the band of the level pill and the coin counter.</summary>
    public const float TITLE_TOP = GameUI.LEVEL_PILL_TOP + GameUI.LEVEL_PILL_HEIGHT + 10f;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<LuckyBoxScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        title = Widgets.Title(transform, PelloraLocalizedText.GetLocalizedValue("luckyBox"), new(1000f, 220f), fontSize: 130, name: "Title");
        titleText = title.transform.parent!.gameObject;
        // high enough that a revealed character standing over its card keeps clear of it, under the coin counter's band;
        // a larger interface grows it downwards
        ScreenParts.Place(titleText.transform, new(0.5f, 1f), new(0.5f, 1f), new(0f, -TITLE_TOP), new(1000f, 220f));

        timerHolder = UI.Panel(transform, new Color(0.06f, 0.09f, 0.16f, 0.78f), 44f, "Timer");
        // under the title, over the box
        ScreenParts.Place(timerHolder.transform, centre, centre, new(0f, 500f), new(360f, 96f));
        timerHolder.GetComponent<Image>()!.raycastTarget = false;
        timer = ScreenParts.Label(timerHolder.transform, "00:00:00", 64, Color.white, bold: true, name: "TimerText");
        ((RectTransform)timer.transform).Stretch();

        coinAmountHolder = GameObject.CreateUI("CoinAmount", transform);
        ScreenParts.Place(coinAmountHolder.transform, centre, centre, new(0f, 330f), new(520f, 150f));
        var row = coinAmountHolder.AddComponent<HorizontalLayoutGroup>();
        row.spacing = UiStyle.SPACE_S;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        Widgets.Icon(coinAmountHolder.transform, UiIcons.COIN, 110f, name: "CoinIcon");
        coinAmount = Widgets.Title(coinAmountHolder.transform, "100", new(320f, 150f), fontSize: 120, name: "Amount");
        ((RectTransform)coinAmount.transform.parent!).sizeDelta = new(320f, 150f);

        openNowOffer = WatchAdButton.Create(transform, PelloraLocalizedText.GetLocalizedValue("openNow"), PelloraApp.AD_REWARDED_LUCKY_BOX, OpenNowButton,
            size: new(720f, 170f), name: "OpenNowButton");
        openNowButton = Group(openNowOffer.button!, bottom, new(0f, 470f), new(720f, 170f));
        basicOpenButton = Group(Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("open"), ButtonKind.Primary, BasicOpenButton,
            null, new(620f, 170f), "OpenButton"), bottom, new(0f, 470f), new(620f, 170f));
        openLater = Group(Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("openLater"), ButtonKind.Secondary, OpenInXHours,
            null, new(620f, 140f), "OpenLaterButton"), bottom, new(0f, 290f), new(620f, 140f));
        noThanks = Group(Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("noThanks"), ButtonKind.Ghost, NoThanks,
            size: new(520f, 120f), name: "NoThanksButton"), bottom, new(0f, 290f), new(520f, 120f));
        var cross = Widgets.IconButton(transform, UiIcons.CLOSE, ButtonKind.Ghost, NoThanks, 120f, "XButton");
        xButton = Group(cross, new(1f, 1f), new(-40f, -220f), new(120f, 120f));
        var go = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("claim"), ButtonKind.Primary, ContinueButton,
            UiIcons.CHECK, new(620f, 170f), "ContinueButton");
        continueButton = Group(go, bottom, new(0f, 380f), new(620f, 170f));
        continueText = go.GetComponentsInChildren<Text>(true).FirstOrDefault();

        adNotAvailable = Widgets.Title(transform, PelloraLocalizedText.GetLocalizedValue("adNotAvailable"), new(900f, 90f), fontSize: UiStyle.BODY, name: "AdNotAvailable").transform.parent!.gameObject;
        ScreenParts.Place(adNotAvailable.transform, bottom, bottom, new(0f, 660f), new(900f, 90f));
        adNotAvailable.SetActive(false);
        backControl = openLater.GetComponent<Button>();
    }

    /// <summary>
    /// Places a button and gives it a CanvasGroup, the handle by which Show and DisableButtons
    /// switch its interactability.
    /// </summary>
    private static CanvasGroup Group(Button button, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ScreenParts.Place(button, anchor, anchor, position, size);
        return button.gameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// The choices a player makes before the box opens. The continue button is left out on purpose
    /// of the lock: CollectSequence uses its interactable flag as its own guard, which
    /// DisableButtons must not touch.
    /// </summary>
    private IEnumerable<CanvasGroup> Buttons() =>
        new[] { openNowButton, basicOpenButton, openLater, noThanks, xButton }.Where(b => b != null)!;

    private void Show(Component? c, bool interactable = true)
    {
        if (c == null) return;
        c.gameObject.SetActive(true);
        if (c is CanvasGroup g) g.interactable = interactable;
        TweenPresets.Play(TweenPresets.APPEAR, c.transform);
        // open now, open and claim in turn are the screen's main control
        if (c == openNowButton || c == basicOpenButton || c == continueButton) SetMainControl(c.GetComponent<Button>());
    }

    private void Show(GameObject? go) => Show(go?.transform);

    /// <summary>The back key stores the box, or skips it, with whichever of those the screen shows.</summary>
    public override bool PressBackControl() =>
        PressIfUsable(openLater?.GetComponent<Button>()) || PressIfUsable(noThanks?.GetComponent<Button>()) || PressIfUsable(xButton?.GetComponent<Button>());

    private static void Hide(Component? c) => c?.gameObject.SetActive(false);
    private static void Hide(GameObject? go) => go?.SetActive(false);

    /// <summary>
    /// Null without a game logic object; the sequences then do not start, since callers use a
    /// null-conditional call.
    /// </summary>
    private static Behaviour? Host => The.gameLogic;

    // ---- entry points ----

    public static void OpenWithSettings(LuckyBox.LuckyBoxType type, int luckyBoxId, RewardData? reward)
    {
        var screen = FindMenuScreen<LuckyBoxScreen>();
        if (screen == null)
        {
            // Without a screen the game state is left unchanged, so the game does not enter the
            // lucky-box state with nothing to show.
            Debug.LogWarning("The lucky-box screen is missing; the box is not shown.");
            return;
        }
        screen.luckyBoxType = type;
        screen.luckyBoxId = luckyBoxId;
        screen.rewardData = reward;
        // The state changes last, so whatever reacts to it finds the type, id and reward of this
        // box already set.
        if (The.gameLogic != null) The.gameLogic.CurrentGameState = GameLogic.GameState.LuckyBox;
    }

    public static void OpenWithSettings(LuckyBox box, LuckyBox.LuckyBoxType type, int luckyBoxId, RewardData? reward)
    {
        // The world must know the box first: Open, PlayLight and GotLuckyBox fetch it from there
        // rather than receiving it.
        if (The.world != null) The.world.currentLuckyBox = box;
        OpenWithSettings(type, luckyBoxId, reward);
    }

    public static void PrepareWithPostalPackage(RewardData reward) =>
        PrepareWith(The.resources?.prefabs.postalPackage, LuckyBox.LuckyBoxType.PostalPackage, reward);

    /// <summary>
    /// Passes no reward, which makes PrepareReward roll one from the mission list at opening.
    /// </summary>
    public static void PrepareWithMissionBigReward() =>
        PrepareWith(The.resources?.prefabs.missionBigReward, LuckyBox.LuckyBoxType.MissionBigReward, null);

    /// <summary>
    /// Creates the special box under the world, sets it where the after-level crate stands and
    /// keeps it inactive until Appear drops it in. A missing template, world or LuckyBox component
    /// falls back to the crate itself; with no crate either, nothing opens.
    /// </summary>
    private static void PrepareWith(GameObject? template, LuckyBox.LuckyBoxType type, RewardData? reward)
    {
        var world = The.world;
        var box = template != null && world != null ? Instantiate(template, world.transform).GetComponent<LuckyBox>() : null;
        if (box == null)
        {
            Debug.LogWarning($"No {type} box to show; the after-level crate stands in.");
            box = world?.luckyBox;
        }
        if (box == null) return;
        var stand = world?.luckyBox != null ? world.luckyBox.transform.position : Vector3.Zero;
        box.transform.position = stand;
        box.gameObject.SetActive(false);
        OpenWithSettings(box, type, -1, reward);
    }

    /// <summary>The box framings of the camera look at this point: a box's foot, so that every box stands whole above the buttons.</summary>
    public static void PointCamera(Transform target)
    {
        var cam = The.camera;
        if (cam == null) return;
        foreach (var state in new[] { GameLogic.GameState.LuckyBox, GameLogic.GameState.LuckyBoxOpened })
            if (cam.cameraOrientations.TryGetValue(state, out var o)) o.transform = target;
    }

    /// <summary>
    /// The range matches the three slots FreeSlot accepts. A basic box with id -1 gives false, so
    /// collecting it frees no slot.
    /// </summary>
    private bool IsStoredBox => luckyBoxType == LuckyBox.LuckyBoxType.Basic && luckyBoxId is >= 0 and <= 2;

    // ---- opening the screen ----

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.HideLevelStage();
        // the swipe hint of the main menu would sit over the buttons
        The.tutorial?.Disappear();
        Hide(continueButton);
        Hide(noThanks);
        Hide(xButton);
        Hide(openLater);
        Hide(coinAmountHolder);
        Hide(adNotAvailable);
        SetMainControl(null);
        lightEffect ??= SpawnLight();
        var box = The.world?.currentLuckyBox;
        switch (luckyBoxType)
        {
            case LuckyBox.LuckyBoxType.MissionBigReward:
            case LuckyBox.LuckyBoxType.PostalPackage:
                box?.Appear(0f);
                if (box != null) PointCamera(box.transform);
                if (title != null) title.text = PelloraLocalizedText.GetLocalizedValue(luckyBoxType == LuckyBox.LuckyBoxType.MissionBigReward ? "missionReward" : "dailyReward");
                break;
            case LuckyBox.LuckyBoxType.Basic:
                if (luckyBoxId == -1) box?.Appear(0f);
                if (box != null) PointCamera(box.transform);
                if (title != null) title.text = PelloraLocalizedText.GetLocalizedValue("luckyBox");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(luckyBoxType), luckyBoxType, "luckyBoxType");
        }
        Host?.StartCoroutine(AppearSequence());
    }

    /// <summary>The rays behind the box, on the box's spot facing the camera.</summary>
    private GameEffect? SpawnLight()
    {
        var template = The.resources?.lightRays;
        if (template == null) return null;
        var effect = Instantiate(template, The.world?.transform);
        // Stays inactive until PlayLight has placed it.
        effect.gameObject.SetActive(false);
        return effect;
    }

    private void PlayLight()
    {
        if (lightEffect == null) return;
        var box = The.world?.currentLuckyBox;
        var at = box != null ? (box.contentHolder ?? box.transform).position : Vector3.Zero;
        var cam = Camera.main?.transform;
        // behind the box as the camera sees it
        var back = cam != null ? cam.forward : Vector3.UnitZ;
        // Raises the rays by 0.4 and pushes them 1.2 along the camera's forward. With the box at
        // the origin and the camera looking along +Z, they end at (0, 0.4, 1.2).
        lightEffect.transform.position = at + new Vector3(0f, 0.4f, 0f) + back * 1.2f;
        if (cam != null) lightEffect.transform.rotation = cam.rotation;
        lightEffect.gameObject.SetActive(true);
        lightEffect.PlayAllParticleSystems();
    }

    private void StopLight()
    {
        if (lightEffect == null) return;
        lightEffect.StopAllParticleSystems();
        lightEffect.gameObject.SetActive(false);
    }

    private IEnumerator AppearSequence()
    {
        Hide(basicOpenButton);
        Hide(timerHolder);
        Hide(titleText);
        Hide(openLater);
        Hide(openNowButton);
        // Runs beside this sequence, so its delay counts from now and not from when the buttons
        // show. A postal package has no way to be skipped, so it starts none.
        if (luckyBoxType != LuckyBox.LuckyBoxType.PostalPackage) noThanksFadeInCoroutine = Host?.StartCoroutine(NoThanksFadeIn());
        yield return new WaitForSeconds(0.3f);
        Show(titleText);
        yield return new WaitForSeconds(0.3f);
        PlayLight();
        bool waiting = false;
        switch (luckyBoxType)
        {
            case LuckyBox.LuckyBoxType.Basic when luckyBoxId == -1:
                Show(openNowButton);
                break;
            case LuckyBox.LuckyBoxType.Basic:
                // Read before the comparison because Countdown uses the same field later; a box
                // whose time equals now counts as ready.
                openingTime = StorableLuckyBox.OpeningTime(luckyBoxId);
                if (openingTime > GameClock.Now)
                {
                    waiting = true;
                    Show(openNowButton);
                }
                else
                {
                    // A ready stored box opens without a tap; the buttons are locked first so no
                    // other choice can come between.
                    DisableButtons();
                    GotLuckyBox();
                }
                break;
            default:
                // Package and mission boxes need no ad. SetUpReadyToOpen cancels the pending way
                // out and shows the open button live again, and the sequence ends because there is
                // nothing to count down.
                DisableButtons();
                SetUpReadyToOpen();
                yield break;
        }
        yield return new WaitForSeconds(0.3f);
        // The box may have been opened during the last wait; starting the countdown then would
        // bring the timer back over the opening.
        if (waiting && !opened) countdown = Host?.StartCoroutine(Countdown());
    }

    /// <summary>
    /// Recomputes the time left from the clock on each pass instead of subtracting seconds, so late
    /// wake-ups add no drift. When the time is up, the ad offer gives way to the free open button
    /// and the loop ends.
    /// </summary>
    private IEnumerator Countdown()
    {
        Show(timerHolder);
        while (!opened)
        {
            var now = GameClock.Now;
            if (openingTime <= now)
            {
                SetUpReadyToOpen();
                break;
            }
            if (timer != null) timer.text = StorableLuckyBox.FormatTimeLeft(openingTime - now);
            // Waits in real time, so a changed game time scale does not slow the display.
            yield return new WaitForSecondsRealtime(1f);
        }
        countdown = null;
    }

    private IEnumerator NoThanksFadeIn()
    {
        bool afterLevel = luckyBoxId == -1;
        // An after-level box with an ad ready waits 4 s; a stored box, or one with no ad ready,
        // waits 0.6 s.
        yield return new WaitForSeconds(afterLevel && Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_LUCKY_BOX) ? SKIP_DELAY_WITH_AD : SKIP_DELAY);
        // The wait is over, so the handle is dropped before anything shows; a later stop then has
        // nothing to cancel.
        noThanksFadeInCoroutine = null;
        if (opened) yield break;
        // With three boxes stored there is no slot left to offer, so a plain skip control appears.
        // In other cases open-later shows, also for a stored box, where OpenInXHours treats the
        // tap as a skip.
        if (afterLevel && Var.saveData.luckyBoxStatus.storedLuckyBoxes >= 3)
        {
            if (Var.ShowNoThanks()) Show(noThanks); else Show(xButton);
        }
        else Show(openLater);
    }

    private void StopNoThanksFadeIn()
    {
        if (noThanksFadeInCoroutine != null) Host?.StopCoroutine(noThanksFadeInCoroutine);
        noThanksFadeInCoroutine = null;
    }

    // ---- buttons ----

    public void OpenNowButton()
    {
        GameUI.ClickFeedback();
        // With no ad ready the player gets a sound and a message, and the buttons stay live so
        // another choice is possible.
        if (!Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_LUCKY_BOX))
        {
            Audio.PlayClip(SoundNames.SHOP_NOT_ENOUGH_COINS);
            if (adNotAvailable != null)
            {
                adNotAvailable.SetActive(true);
                TweenPresets.Play(TweenPresets.POP, adNotAvailable.transform);
            }
            return;
        }
        // Locked before the ad starts, so a second tap cannot request another one or store the box
        // meanwhile.
        DisableButtons();
        Pellora.showRewarded(PelloraApp.AD_REWARDED_LUCKY_BOX, earned =>
        {
            // A watched ad does not open the box itself; it swaps the offer for the free open
            // button, which the player still taps.
            if (earned) SetUpReadyToOpen();
            else
            {
                // Hidden buttons get the flag back too, but stay hidden because only
                // interactability changes.
                foreach (var b in Buttons()) b.interactable = true;
                openNowOffer?.CheckAd();
            }
        });
    }

    /// <summary>
    /// The common point where a box becomes free to open: after an earned ad, after the countdown,
    /// or at once for package and mission boxes. The fade-in is stopped first, otherwise it could
    /// show a skip control after these were hidden.
    /// </summary>
    public void SetUpReadyToOpen()
    {
        StopNoThanksFadeIn();
        Hide(noThanks);
        Hide(xButton);
        Hide(openLater);
        Hide(timerHolder);
        Hide(openNowButton);
        Hide(adNotAvailable);
        Show(basicOpenButton);
    }

    public void BasicOpenButton()
    {
        GameUI.ClickFeedback();
        DisableButtons();
        GotLuckyBox();
    }

    public void OpenInXHours()
    {
        GameUI.ClickFeedback();
        var status = Var.saveData.luckyBoxStatus;
        // StoreBox comes last because it changes and saves the data; the two checks before it keep
        // a full store or an already stored box from reaching it.
        if (status.storedLuckyBoxes >= 3 || luckyBoxId != -1 || !StoreBox())
        {
            Skip();
            return;
        }
        DisableButtons();
        // Runs after StoreBox so the rebuilt notifications include the new box.
        SetSchedulesForLuckyBoxes();
        The.gameLogic?.RestartScene(true, true);
        StopLight();
    }

    /// <summary>Puts the box in the first free slot, started now; false when every slot is taken.</summary>
    public static bool StoreBox()
    {
        var s = Var.saveData.luckyBoxStatus;
        var now = GameClock.Now;
        // The lowest free slot wins, not the one after the newest. If slots 1 and 2 are taken and
        // slot 0 was freed, the box goes into slot 0.
        if (!s.firstActive) { s.firstActive = true; s.receivedFirstIn = now; }
        else if (!s.secondActive) { s.secondActive = true; s.receivedSecondIn = now; }
        else if (!s.thirdActive) { s.thirdActive = true; s.receivedThridIn = now; }
        else return false;
        s.storedLuckyBoxes++;
        // The status is assigned back before saving, so the edit reaches the save data even if the
        // status is a value type.
        Var.saveData.luckyBoxStatus = s;
        Var.Save();
        return true;
    }

    /// <summary>Frees a stored box's slot; its start time stays as it was.</summary>
    public static void FreeSlot(int slot)
    {
        var s = Var.saveData.luckyBoxStatus;
        switch (slot)
        {
            case 0: s.firstActive = false; break;
            case 1: s.secondActive = false; break;
            case 2: s.thirdActive = false; break;
            // Leaves before the count and the save are touched, so an id such as -1 changes
            // nothing.
            default: return;
        }
        // Keeps the count in step with the cleared flag and never lets it fall below zero.
        s.storedLuckyBoxes = Math.Max(0, s.storedLuckyBoxes - 1);
        Var.saveData.luckyBoxStatus = s;
        Var.Save();
    }

    public void NoThanks()
    {
        GameUI.ClickFeedback();
        Skip();
    }

    /// <summary>
    /// Shared by the skip controls and by open-later when the box cannot be stored. It changes no
    /// slot, which is why a skipped stored box is still there after the restart.
    /// </summary>
    private void Skip()
    {
        DisableButtons();
        if (timerHolder != null && timerHolder.activeSelf) TweenPresets.Play(TweenPresets.DISAPPEAR, timerHolder.transform);
        GameUI.RequestInterstitial(PelloraApp.AD_INTERSTITIAL_LUCKY_BOX_NO_THANKS);
        The.gameLogic?.RestartScene(true, true);
        StopLight();
    }

    /// <summary>
    /// Changes interactability and leaves visibility alone; Show or a failed ad reverses it.
    /// </summary>
    public void DisableButtons()
    {
        foreach (var b in Buttons()) b.interactable = false;
    }

    public void ContinueButton()
    {
        GameUI.ClickFeedback();
        Host?.StartCoroutine(CollectSequence());
    }

    /// <summary>Shows the continue button with its caption.</summary>
    public void ContinueAppear(string buttonTextKey)
    {
        // The caption is set before the button shows; Show also makes it interactable, which
        // CollectSequence requires.
        if (continueText != null) continueText.text = PelloraLocalizedText.GetLocalizedValue(buttonTextKey);
        Show(continueButton);
    }

    private IEnumerator CollectSequence()
    {
        if (continueButton == null || !continueButton.interactable) yield break;
        GameContext.Current.matchEvents.Publish(new LuckyBoxOpened());
        if (continueButton.gameObject.activeInHierarchy) TweenPresets.Play(TweenPresets.DISAPPEAR, continueButton.transform);
        Hide(timerHolder);
        continueButton.interactable = false;
        var box = The.world?.currentLuckyBox;
        if (box != null) box.CollectReward(); else The.world?.reward?.Collect();
        if (rewardData?.rewardType == RewardType.Coins) yield return new WaitForSeconds(2f);
        if (IsStoredBox)
        {
            FreeSlot(luckyBoxId);
            SetSchedulesForLuckyBoxes();
        }
        The.gameLogic?.RestartScene(true, true);
    }

    // ---- opening and the reward ----

    /// <summary>Set once the box was opened from this screen (the bot and tests read it).</summary>
    public bool opened { get; private set; }

    public void GotLuckyBox()
    {
        if (opened) return;
        opened = true;
        if (The.gameLogic != null) The.gameLogic.CurrentGameState = GameLogic.GameState.LuckyBoxOpened;
        PrepareReward();
        Hide(timerHolder);
        Hide(openLater);
        Hide(openNowButton);
        Hide(noThanks);
        Hide(xButton);
        StopLight();
        var box = The.world?.currentLuckyBox;
        box?.Open();
        if (box != null) PointCamera(box.transform);
        StopNoThanksFadeIn();
        if (basicOpenButton != null && basicOpenButton.gameObject.activeSelf) TweenPresets.Play(TweenPresets.DISAPPEAR, basicOpenButton.transform);
        Hide(basicOpenButton);
    }

    public void PrepareReward()
    {
        // A reward that is already set is never rolled again.
        if (rewardData == null)
        {
            switch (luckyBoxType)
            {
                case LuckyBox.LuckyBoxType.MissionBigReward:
                    rewardData = GetRandomMissionBigReward();
                    break;
                case LuckyBox.LuckyBoxType.Basic:
                    var predefined = The.resources?.predefinedRewards.rewards ?? new List<RewardData>();
                    // The opened count is the index into the list. With five predefined rewards,
                    // counts 0 to 4 take entries 0 to 4 and count 5 rolls at random; a missing
                    // list counts as empty and always rolls.
                    rewardData = Var.saveData.luckyBoxStatus.openedLuckyBoxCount < predefined.Count
                        ? GetPredefinedReward(predefined, Var.saveData.luckyBoxStatus.openedLuckyBoxCount)
                        : GetRandomReward();
                    break;
                case LuckyBox.LuckyBoxType.PostalPackage:
                    Debug.LogWarning("A postal package came without its reward; it gives coins.");
                    rewardData = CoinReward();
                    break;
            }
        }
        if (rewardData == null) return;
        if (rewardData.rewardType == RewardType.Coins) ShowCoinAmount(rewardData.coinReward);
        var box = The.world?.currentLuckyBox;
        // The box passes the reward on to the world's reward object; without a box it is
        // initialized directly, so the reward is still ready.
        if (box != null) box.PrepareReward(rewardData); else The.world?.reward?.Initialize(rewardData);
    }

    private void ShowCoinAmount(int coins)
    {
        if (coinAmount != null) coinAmount.text = NumberText.WithSuffix(coins, 1);
    }

    public RewardData GetRandomMissionBigReward() => Var.GetMissionBigReward();

    /// <summary>The predefined reward at that count, or a random one where it can no longer be won.</summary>
    public RewardData GetPredefinedReward(List<RewardData> list, int openedLuckyBoxCount)
    {
        // The count must be below the list's length; PrepareReward checks this before calling.
        var entry = list[openedLuckyBoxCount];
        // Hands out a copy, so the screen does not hold the shared list entry itself.
        var copy = new RewardData { rewardType = entry.rewardType, rewardName = entry.rewardName, coinReward = entry.coinReward };
        // A token is stale when its name does not parse as a currency type or it can no longer be
        // won, a puck when it can no longer be won. Other types pass unchanged.
        bool stale = copy.rewardType switch
        {
            RewardType.Tokens => !Enum.TryParse<CurrencyUI.CurrencyType>(copy.rewardName, out var token) || !Var.CanGetSpecificToken(token),
            RewardType.Pucks => !Var.CanGetPuck(copy.rewardName),
            _ => false,
        };
        return stale ? GetRandomReward() : copy;
    }

    public RewardData GetRandomReward()
    {
        // The type is rolled first and then checked. If Tokens comes up with none left to win, the
        // guard fails and the default case replaces the whole reward with coins, with no second
        // roll.
        var reward = new RewardData { rewardType = Var.GetRewardType() };
        switch (reward.rewardType)
        {
            case RewardType.Tokens when Var.CanGetTokens():
                reward.rewardName = Var.GetRandomToken().ToString();
                break;
            // Needs both a puck that can still be won and a non-null pick; the pick is then stored
            // by its asset name.
            case RewardType.Pucks when Var.CanGetPuck(false) && Var.GetRandomPuck(true) is { } puck:
                reward.rewardName = Var.AssetName(puck.name);
                break;
            default:
                reward = CoinReward();
                break;
        }
        return reward;
    }

    /// <summary>
    /// The amount is always that of a basic box, also when it stands in for a postal package
    /// without a reward.
    /// </summary>
    private static RewardData CoinReward() =>
        new() { rewardType = RewardType.Coins, coinReward = Var.GetCoinsForLuckyBox(LuckyBox.LuckyBoxType.Basic) };

    /// <summary>Rebuilds the notifications from the slots: one per waiting box, when it becomes ready.</summary>
    public static void SetSchedulesForLuckyBoxes()
    {
        // Cancelled first so that calling this after each store or collect leaves no duplicate or
        // outdated notification.
        LocalNotifications.CancelAll();
        var s = Var.saveData.luckyBoxStatus;
        var now = GameClock.Now;
        bool[] active = { s.firstActive, s.secondActive, s.thirdActive };
        for (int slot = 0; slot < 3; slot++)
        {
            if (!active[slot]) continue;
            var ready = StorableLuckyBox.OpeningTime(slot);
            // A box that is already ready gets no notification. One with an hour left is scheduled
            // 3600 seconds ahead.
            if (ready > now) LocalNotifications.Schedule(NOTIFICATION_TITLE, NOTIFICATION_MESSAGE, (ready - now).TotalSeconds, "bell");
        }
    }
}
