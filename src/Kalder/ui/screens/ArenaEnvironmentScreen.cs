/*
 * Runs the page where arenas are built: it lays out a card of controls in code, turns pointer
 * drags into camera moves between environments, and builds stages in coroutines. Open takes the
 * mode from showLaterNext, and Refresh then redraws from ControlsFor, which decides what shows.
 * The handlers and coroutines share acceptInput, swipeAnimation and unlockSequence: a handler
 * clears acceptInput, its coroutine empties its own handle when done, and Refresh gives input back
 * once both handles are null. Browsing ends in LeaveToMainMenu, the offer in LaterOrDone, which
 * saves and restarts the scene.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// The arenas to build and upgrade (its own game state), in two modes:
/// - browsing, from the main menu's arena button: swipe between the environments, unlock, upgrade, choose one to play in;
/// - the offer after a won level (<see cref="showLater"/>): only the current environment, ended by later, done or play,
///   after which the next level starts in a fresh scene.
/// Input is refused while a swipe, a purchase, an advertisement or a build runs; the next <see cref="Refresh"/> takes it again.
/// </summary>
public partial class ArenaEnvironmentScreen : MenuScreen
{
    /// <summary>Set by the controller before the state opens the screen.</summary>
    public static bool showLaterNext { get => InterfaceState.Current.arenaShowsLater; set => InterfaceState.Current.arenaShowsLater = value; }

    /// <summary>
    /// A drag across the full screen width moves the camera by SWIPE_OFFSET, so the switch
    /// threshold of 8 is reached after two thirds of the width. SWIPE_MOVE is the length in seconds
    /// of one half of a swipe, out or in.
    /// </summary>
    public const float SWIPE_OFFSET = 12f, SWIPE_OFFSET_TO_SWITCH = 8f, SWIPE_MOVE = 0.15f;

    public Button? playButton, backButton, buyUpgradeButton, leftSwipeButton, rightSwipeButton, showLaterButton;
    public WatchAdButton? upgradeEnvironmentForAdButton;
    public Text? arenaName, extraText, upgradePriceText, reachLevelText, upgradeAmountText, areaCompletionPercText, powerUpName;
    public UiPips? adPips;
    public UiProgressBar? areaCompletionBar;
    public RectTransform? completionMeter, requiredLevelHolder, adUpgradeAmount, upgradeOfferContent, iconStrip;
    public RectTransform? powerUpArea;
    public readonly List<ArenaIcon> scrollingIcons = new();

    public bool showLater, acceptInput, swiping;
    /// <summary>
    /// Steps built since Open. ControlsFor reads it to choose the offer's buttons, and LaterOrDone
    /// reads it to tell a declined offer from a used one.
    /// </summary>
    public int upgradedPerOffer;
    /// <summary>
    /// Follows the current environment and built ones swiped to; swiping to an environment at level
    /// 0 leaves it as it was.
    /// </summary>
    public int lastValidEnvironmentIndex;
    /// <summary>
    /// The press is kept twice: in pixels for the tap or drag threshold, and as a fraction of the
    /// screen for the camera offset and the swipe direction. lastPointer is the position one frame
    /// earlier and gives the speed at release.
    /// </summary>
    private Vector2 touchPos, touchPosPerc, lastPointer;
    private bool pressed;
    /// <summary>
    /// Non-null means running. swipeAnimation and unlockSequence hold input back in Refresh;
    /// cameraReturn does not, so a new press may interrupt the return.
    /// </summary>
    private Coroutine? swipeAnimation, cameraReturn, unlockSequence;

    private static ArenaEnvironmentController? Controller => ArenaEnvironmentController.Instance;
    /// <summary>
    /// A non-null result implies that the controller exists, which is why code after a null check
    /// on it may use Controller! directly.
    /// </summary>
    private static ArenaEnvironmentBlueprint? Shown => Controller?.currentEnvironmentBlueprint;

    /// <summary>
    /// Layout fills the control fields before the screen is handed out, so Open and Refresh find
    /// them set.
    /// </summary>
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ArenaEnvironmentScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        // the coin counter stays under the environments' strip
        GameUI.current?.PlaceCoinCounter(underLevelPill: true);
        Audio.PlayClip(SoundNames.BASE_OPEN);
        // Copied once per opening, so changing showLaterNext while the screen is open has no
        // effect on it.
        showLater = showLaterNext;
        upgradedPerOffer = 0;
        // Lets the later button fade in again for this opening; RefreshLater skips the fade while
        // this is true.
        laterFaded = false;
        // Falls back to the current environment when the controller shows none yet; a blueprint
        // that is already set is kept.
        if (Controller is { currentEnvironmentBlueprint: null } c) c.currentEnvironmentBlueprint = c.CurrentBlueprint();
        lastValidEnvironmentIndex = Var.saveData.environmentStatus.currentEnvironment;
        swiping = false;
        // The offer overrides a request to open without controls. The request is cleared on the
        // next line either way, so it counts for one opening.
        openWithoutUI = openWithoutUINext && !showLater;
        openWithoutUINext = false;
        if (openWithoutUI)
        {
            OpenSilently();
            StartCoroutine(PreviewSequence());
        }
        else Refresh();
    }

    public override void Close(bool useAnimation)
    {
        // A second call, or one on a hidden screen, stops here, so the closing sound does not play
        // again.
        if (!open || !gameObject.activeInHierarchy) return;
        base.Close(useAnimation);
        RemovePowerupPreview();
        Audio.PlayClip(SoundNames.BASE_CLOSE);
    }

    // ---- what shows ----

    /// <summary>The controls an environment offers; a pure reading of the rules, so the screen and its tests agree.</summary>
    public readonly record struct Controls(bool play, bool buy, bool ad, bool later, bool requiredLevel, bool meter, string laterCaption);

    /// <summary>
    /// Coins matter in the offer alone. The caller passes the count and settings in, so a result
    /// depends on nothing but the arguments and the blueprint.
    /// </summary>
    public static Controls ControlsFor(ArenaEnvironmentBlueprint b, bool offer, int upgradedPerOffer, int showPlayAfterXUpgrades, int coins)
    {
        int level = b.Level;
        // A level above 0 counts as available even if the unlock rule says no, so a built
        // environment cannot fall back to locked.
        bool available = b.IsUnlocked() || level > 0;
        // Without settings, or with a negative lockedUntilLevel, nothing can be built here,
        // unlocked or not. The required level shows just for a locked environment that has one:
        // locked until 12 shows it, locked until -1 leaves at most the later button.
        if (!available || b.settings is not { lockedUntilLevel: >= 0 })
            return new(false, false, false, offer, !available && b.settings is { lockedUntilLevel: >= 0 }, false, "later");
        bool play = false, buy = false, ad = false;
        if (level < b.MaxLevel)
        {
            int price = b.NextStepPrice();
            // A negative price means there is no step to sell, so neither coins nor advertisements
            // are offered.
            if (price >= 0)
            {
                // With a price of 500 and 300 coins, browsing still shows the button, and pressing
                // it leads to UpgradeButton's not enough coins path; the offer hides it.
                buy = coins >= price || !offer;
                // The first step is the unlock, which UpgradeButton makes free, so advertisements
                // start at level 1.
                ad = level > 0;
            }
        }
        else play = offer;
        // With two stages or fewer the meter stays hidden, as it does before the unlock.
        bool meter = level > 0 && b.stageCount > 2;
        // Browsing, a built environment can be chosen to play in.
        if (!offer) return new(level > 0, buy, ad, false, false, meter, "");
        if (upgradedPerOffer <= 0) return new(play, buy, ad, true, false, meter, "later");
        if (level >= b.MaxLevel) return new(play, false, false, false, false, meter, "done");
        // Equality is enough because this result hides both ways to build: with a setting of 2,
        // the second step leaves play alone and a third cannot be started from here. A setting of
        // 0 or less turns the rule off.
        if (showPlayAfterXUpgrades > 0 && upgradedPerOffer == showPlayAfterXUpgrades) return new(true, false, false, false, false, meter, "done");
        // Further steps stay possible after the first one; the later button remains with the
        // caption "done".
        return new(false, buy, ad, true, false, meter, "done");
    }

    public void Refresh()
    {
        // A swipe refreshes on its way in; input comes back when nothing runs any more.
        acceptInput = unlockSequence == null && swipeAnimation == null;
        var b = Shown;
        if (b == null) return;
        // The redraw order matters from here on: the visibility set by Show is read back by
        // SetMainControl and by LayoutCard.
        The.camera?.SetBackgroundColor(b.backgroundColor);
        var controls = ControlsFor(b, showLater, upgradedPerOffer, Pellora.gameConfig.showPlayAfterXUpgrades, Coins);
        Show(playButton, controls.play);
        Show(buyUpgradeButton, controls.buy);
        Show(upgradeEnvironmentForAdButton?.button, controls.ad);
        Show(showLaterButton, controls.later);
        Show(backButton, !showLater);
        Show(leftSwipeButton, !showLater && Controller!.CanSwipe(-1));
        Show(rightSwipeButton, !showLater && Controller!.CanSwipe(1));
        Show(iconStrip, !showLater);
        Show(requiredLevelHolder, controls.requiredLevel);
        if (reachLevelText != null) reachLevelText.text = PelloraLocalizedText.GetLocalizedValue("reachLevelX", (b.settings?.lockedUntilLevel ?? 0).ToString());
        // Browsing returns an empty caption, which leaves the hidden button's text untouched.
        if (showLaterButton?.GetComponentInChildren<Text>() is { } laterText && controls.laterCaption != "")
            laterText.text = PelloraLocalizedText.GetLocalizedValue(controls.laterCaption);
        if (showLater) RefreshLater(controls.later);
        // The first visible control in this order wins, so play comes before buying, buying before
        // the advertisement, and back is the last resort. It reads activeSelf and so has to follow
        // the Show calls above.
        SetMainControl(new[] { playButton, buyUpgradeButton, upgradeEnvironmentForAdButton?.button, showLaterButton, backButton }.FirstOrDefault(c => c != null && c.gameObject.activeSelf));
        if (upgradePriceText != null)
        {
            // Level 0 reads "unlock" whatever the price says, because UpgradeButton charges
            // nothing there. Above that, 0 reads "free" and other values are printed with the coin
            // before them.
            int price = b.NextStepPrice();
            upgradePriceText.text = b.Level == 0 ? PelloraLocalizedText.GetLocalizedValue("unlock")
                : price == 0 ? PelloraLocalizedText.GetLocalizedValue("free") : price.ToString();
            ShowPriceCoin(b.Level != 0 && price != 0);
        }
        // False means redraw without counting an advertisement.
        UpdateAdUpgradeAmount(false);
        Show(completionMeter, controls.meter);
        // The controller reports 0 to 100, while the bar and the label take 0 to 1.
        SetArenaProgressInfo(Controller!.GetEnvironmentProgress() / 100f);
        if (arenaName != null)
        {
            arenaName.text = b.title;
            Show(arenaName.transform.parent, true);
        }
        RefreshExtraText();
        RefreshFeaturedPowerup(b);
        ActivateIcon((int)b.type);
        // Comes last because the rows follow what the steps above showed or hid. The call inside
        // UpdateAdUpgradeAmount ran before the extra text and the powerup were settled.
        LayoutCard();
    }

    /// <summary>The shown environment's icon stands out; every icon shows its lock and progress.</summary>
    public void ActivateIcon(int index)
    {
        // Icons are matched by the environment type's integer value, which is what Refresh and
        // SwipeSequence pass in.
        foreach (var icon in scrollingIcons)
        {
            icon.SetShown(icon.index == index);
            icon.Refresh();
            icon.RefreshProgress();
        }
    }

    public void RefreshExtraText()
    {
        var b = Shown;
        if (extraText == null || b == null) return;
        // The hint disappears once the environment is complete.
        extraText.gameObject.SetActive(Controller!.GetEnvironmentProgress() < 100);
        extraText.text = PelloraLocalizedText.GetLocalizedValue(b.IsUnlocked() || b.Level > 0 ? "buildArena" : "arenaLocked");
    }

    public void SetArenaProgressInfo(float progress)
    {
        if (areaCompletionBar != null) areaCompletionBar.value = progress;
        // The small tolerance absorbs float error from the division, so a finished arena reads as
        // the word and not as a number. Just below it the rounding still applies: 0.997 shows
        // "100%".
        if (areaCompletionPercText != null)
            areaCompletionPercText.text = progress >= 1f - 1e-4f ? PelloraLocalizedText.GetLocalizedValue("maxLevel") : $"{MathF.Round(progress * 100f)}%";
    }

    /// <summary>Counts a watched advertisement when asked; true when that earned the step. Shows the pips still to watch.</summary>
    public bool UpdateAdUpgradeAmount(bool add)
    {
        var b = Shown;
        if (b == null) return false;
        // The short circuit matters: WatchedAd changes the count, so a plain redraw must not reach
        // it.
        bool earned = add && b.WatchedAd();
        // Read after WatchedAd so that the text and the pips include the advertisement just
        // counted.
        var (needed, watched) = b.GetAdCost();
        // One advertisement per step needs no counter, and neither does an unlock or an
        // environment with no step left.
        bool row = b.RawAdsNeeded() > 1 && b.CanStep() && b.Level > 0;
        Show(adUpgradeAmount, row);
        if (upgradeAmountText != null)
            upgradeAmountText.text = row && watched > 0 ? $"{watched}/{needed}" : PelloraLocalizedText.GetLocalizedValue("free");
        // A count of zero gives the pips no width, which LayoutCard uses when it sizes the chip.
        adPips?.Set(row ? needed : 0, watched);
        LayoutCard();
        return earned;
    }

    // ---- buying ----

    public int Coins => GameContext.Current.wallet.Coins;

    public void UpgradeButton()
    {
        var b = Shown;
        if (!acceptInput || b == null) return;
        GameUI.ClickFeedback();
        ReturnCamera();
        // The unlock costs 0 regardless of NextStepPrice; a negative price from level 1 on means
        // there is no step, and the method ends without spending.
        int price = b.Level > 0 ? b.NextStepPrice() : 0;
        if (price < 0) return;
        // Payment comes before the build, and a refusal leaves the level and acceptInput as they
        // were, so the player can go on.
        if (!GameContext.Current.wallet.TrySpend(CurrencyUI.CurrencyType.Coins, price))
        {
            Audio.PlayClip(SoundNames.SHOP_NOT_ENOUGH_COINS);
            // An already open popup is not opened a second time. Clearing closePreviousMenu asks
            // it to leave this screen open beneath it.
            if (FindMenuScreen<GetMoreCurrencyScreen>() is { open: false } popup)
            {
                popup.closePreviousMenu = false;
                popup.Open(true, true);
            }
            return;
        }
        // Closed before the coroutine starts, so a second press cannot pay again. Refresh reopens
        // it at the end of UnlockEnvironment.
        acceptInput = false;
        unlockSequence = StartCoroutine(UnlockEnvironment(0f));
    }

    public void UnlockEnvironmentForAdButton()
    {
        if (!acceptInput || Shown == null) return;
        GameUI.ClickFeedback();
        if (!Pellora.isRewardedAvailable(PelloraApp.AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT))
        {
            Audio.PlayClip(SoundNames.SHOP_NOT_ENOUGH_COINS);
            return;
        }
        ReturnCamera();
        // Input stays closed for the whole advertisement. Both outcomes in the callback must
        // therefore lead to Refresh, directly or at the end of the build, or the screen would stay
        // unresponsive.
        acceptInput = false;
        Pellora.showRewarded(PelloraApp.AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT, rewarded =>
        {
            if (!rewarded)
            {
                Refresh();
                return;
            }
            // An advertisement that completes the cost starts the build after half a second; with,
            // say, 1 of 3 watched, Refresh just redraws the pips and takes input again.
            if (UpdateAdUpgradeAmount(true)) unlockSequence = StartCoroutine(UnlockEnvironment(0.5f));
            else Refresh();
        });
    }

    /// <summary>Builds the next stage of the shown environment: free unlock or paid step alike.</summary>
    public IEnumerator UnlockEnvironment(float delayBefore)
    {
        // Repeated here so that the coroutine also holds input when something other than the two
        // buttons starts it.
        acceptInput = false;
        if (delayBefore > 0f) yield return new WaitForSeconds(delayBefore);
        // Read after the delay, so the step goes to the environment shown at that moment.
        var b = Shown;
        if (b == null) yield break;
        Audio.PlayClip(SoundNames.BUILD_BASE);
        Var.saveData.environmentStatus.watchedEnvironmentAds ??= new World.EnvironmentLevels();
        // The count restarts with each step, including one paid in coins: 2 of 3 advertisements
        // watched are lost if the player then buys the step.
        Var.saveData.environmentStatus.watchedEnvironmentAds[b.type] = 0;
        yield return new WaitForSeconds(0.2f);
        // Taken before the level changes, as the start of the meter's animation; the end value is
        // read after the build.
        float from = Controller!.GetEnvironmentProgress() / 100f;
        // The result is the level after the step, so 1 means that the environment has just been
        // unlocked and its arena has to be enabled first.
        int level = Var.UnlockOrUpgradeEnvironment(b.type);
        if (level == 1) The.world?.EnableArena(b.type, true);
        // Building also makes the environment the current one. The save inside this call comes
        // after the new level and the cleared advertisement count, so it includes them.
        var stage = SelectEnvironment(b.type);
        The.world?.ToggleArenaContent(false);
        Show(completionMeter, b.stageCount > 2);
        if (level == 1)
        {
            // The first stage starts its animation and gets a fixed wait, while later stages are
            // waited for until their sequence ends. A missing stage skips the animation but still
            // finishes the step.
            stage?.AppearAnimation();
            yield return new WaitForSeconds(0.3f);
        }
        else if (stage != null)
        {
            Audio.PlayClip(SoundNames.BUILD_PROP);
            yield return StartCoroutine(stage.AppearAnimationSequence());
        }
        yield return new WaitForSeconds(0.2f);
        float to = Controller.GetEnvironmentProgress() / 100f;
        Audio.PlayClip(SoundNames.ARENA_PROGRESS_UPDATING);
        // Fills the meter in about a third of a second. The loop ends short of 1, so the exact
        // value is set after it.
        for (float t = 0f; t < 1f; t += 3f * Time.deltaTime)
        {
            SetArenaProgressInfo(from + (to - from) * t);
            yield return null;
        }
        SetArenaProgressInfo(to);
        Audio.PlayClip(SoundNames.ARENA_PROGRESS_FINISHED_UPDATING);
        yield return new WaitForSeconds(0.4f);
        // The count has to rise and the handle has to be emptied before Refresh: the first decides
        // the offer's buttons, the second lets input return.
        upgradedPerOffer++;
        unlockSequence = null;
        Refresh();
    }

    /// <summary>Makes the environment the one matches are played in, and shows its stage at its level.</summary>
    public EnvironmentUpgrade? SelectEnvironment(World.EnvironmentType type)
    {
        Var.saveData.environmentStatus.currentEnvironment = (int)type;
        // The choice is stored as the type's integer and saved before the stage is spawned.
        lastValidEnvironmentIndex = (int)type;
        Var.Save();
        var blueprint = Controller?.allBluePrints.GetValueOrDefault(type);
        // Without a blueprint, null goes to SpawnArenaEnvironment in place of a decoration.
        var spawned = The.world?.SpawnArenaEnvironment(blueprint?.Decoration(blueprint.Level));
        // Null when nothing was spawned or the object has no EnvironmentUpgrade, so callers must
        // check it.
        return spawned != null ? spawned.GetComponent<EnvironmentUpgrade>() : null;
    }

    // ---- leaving ----

    public void PlayButton()
    {
        // A drag in progress that is released over the button must not count as a press.
        if (swiping) return;
        GameUI.ClickFeedback();
        if (showLater)
        {
            LaterOrDone();
            return;
        }
        if (!acceptInput) return;
        var b = Shown;
        // A shown environment other than the saved one is either chosen, if built, or replaced by
        // the saved one's arena and stage. If it is the saved one already, its stage is spawned
        // again at its level.
        if (b != null && b.type != (World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment)
        {
            if (b.Level > 0) SelectEnvironment(b.type);
            else
            {
                // Looking at an unbuilt site changes nothing: the current environment comes back.
                The.world?.SpawnArena((World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment);
                The.world?.SpawnArenaEnvironment();
            }
        }
        else if (b != null) SelectEnvironment(b.type);
        ReturnCamera();
        LeaveToMainMenu();
    }

    // ---- the offer's later button ----

    public const float LATER_DELAY = 4f, LATER_FADE_STEP = 0.05f;
    /// <summary>
    /// Non-null while the fade waits or runs, so that repeated refreshes do not start a second one.
    /// </summary>
    private Coroutine? laterFadeIn;
    /// <summary>
    /// True once the fade has finished or been cut short; Open resets it.
    /// </summary>
    private bool laterFaded;

    /// <summary>Before any step the later button fades in after its delay, once per offer; after a step it stands at once.</summary>
    private void RefreshLater(bool shown)
    {
        if (showLaterButton == null) return;
        // The group is added on first use and reused afterwards.
        var group = showLaterButton.GetComponent<CanvasGroup>() ?? showLaterButton.gameObject.AddComponent<CanvasGroup>();
        if (shown && upgradedPerOffer <= 0)
        {
            // The fade runs on the game logic when there is one, so this screen's
            // StopAllCoroutines does not end it. StopLaterFadeIn must choose the same owner, since
            // a coroutine is stopped through the behaviour that started it.
            if (!laterFaded && laterFadeIn == null) laterFadeIn = (The.gameLogic as Behaviour ?? this).StartCoroutine(LaterFadeIn(group));
            return;
        }
        // After a step, or when the button is hidden, the fade is cancelled and the button is left
        // fully visible and pressable, in case it was caught halfway.
        StopLaterFadeIn();
        group.alpha = 1f;
        showLaterButton.interactable = true;
    }

    private IEnumerator LaterFadeIn(CanvasGroup group)
    {
        var button = showLaterButton!;
        group.alpha = 0f;
        button.interactable = false;
        // Until the delay is over the button is invisible and not interactable, which also makes
        // BackKey refuse.
        yield return new WaitForSeconds(LATER_DELAY);
        // The coroutine may outlive the screen because it runs on another behaviour, so the button
        // and the group are checked again after waiting.
        if (button == null) yield break;
        // Pressable from the start of the fade, not from its end.
        button.interactable = true;
        while (group.alpha < 1f)
        {
            yield return new WaitForSeconds(LATER_FADE_STEP);
            if (group == null) yield break;
            // One frame's time is added per step of 0.05 seconds, so the fade is slower than the
            // clock: at 60 frames a second it needs about 60 steps, at least 3 seconds.
            group.alpha = MathF.Min(1f, group.alpha + Time.deltaTime);
        }
        laterFaded = true;
        laterFadeIn = null;
    }

    private void StopLaterFadeIn()
    {
        if (laterFadeIn != null) (The.gameLogic as Behaviour ?? this).StopCoroutine(laterFadeIn);
        laterFadeIn = null;
        // Marks the fade as done even if it never ran, so it does not start again before the next
        // Open.
        laterFaded = true;
    }

    /// <summary>
    /// The back key acts as the play button; in the offer, that is later or done, once the later button can be pressed and
    /// no step is being built.
    /// </summary>
    public void BackKey()
    {
        // While browsing, this key goes through PlayButton and so keeps a built environment that
        // is shown, whereas BackButton returns to the saved one.
        if (showLater && (unlockSequence != null || Pellora.adNetwork.isShowing || showLaterButton is { interactable: false })) return;
        PlayButton();
    }

    public void LaterOrDoneButton()
    {
        GameUI.ClickFeedback();
        LaterOrDone();
    }

    /// <summary>Ends the offer; declined before any step, it waits some won levels before coming again.</summary>
    public void LaterOrDone()
    {
        // The wait is set when no step was built; after a step the stored value is left alone.
        // Saving comes before the restart so that the fresh scene finds it.
        if (upgradedPerOffer <= 0) Var.saveData.waitGamesBeforeOffer = Pellora.gameConfig.waitGamesBeforeUpgradeOffer;
        Var.Save();
        Close(true);
        The.gameLogic?.RestartScene(true, true);
    }

    public void BackButton()
    {
        if (!acceptInput) return;
        // A win sequence that has started also ends here, because the next level then has to begin
        // through the scene restart and not from the main menu.
        if (showLater || The.gameLogic is { winSequencesStarted: > 0 })
        {
            LaterOrDone();
            return;
        }
        // Browsing changes nothing: the current environment's arena and stage come back.
        var current = (World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment;
        // Nothing is spawned again when the current environment is already the one shown.
        if (Shown?.type != current)
        {
            The.world?.SpawnArena(current);
            The.world?.SpawnArenaEnvironment();
        }
        LeaveToMainMenu();
    }

    private void LeaveToMainMenu()
    {
        acceptInput = false;
        StopAllCoroutines();
        // Stopped coroutines do not reach the lines that empty their handles. Left set, they would
        // make the next Refresh refuse input.
        unlockSequence = swipeAnimation = cameraReturn = null;
        RemovePowerupPreview();
        // A swipe or return stopped midway would otherwise leave the camera shifted.
        if (The.camera != null) The.camera.animationOffset = Vector3.Zero;
        ArenaEnvironmentController.Instance?.Disable();
        The.world?.ToggleArenaContent(true);
        if (The.player != null) The.player.canControl = true;
        GameUI.BackToMainMenu();
    }

    // ---- swiping ----

    /// <summary>
    /// Where a released drag goes: 0 returns the camera. Almost vertical drags (horizontal part of the unit direction at
    /// most 0.1) never switch; the others switch when quick at release or when they moved the camera past 8.
    /// Dragging the scene to the right brings the environment before into view.
    /// </summary>
    public static int SwipeDirection(Vector2 press, Vector2 release, float releaseAxis, float cameraOffset)
    {
        var delta = release - press;
        // Normalizing a zero vector gives NaN, so a release on the spot is answered first.
        if (delta.LengthSquared() < 1e-12f) return 0;
        // The direction comes from the whole drag in screen fractions: 0.02 across and 0.3 down
        // gives about 0.07 and does not switch.
        float d = Vector2.Normalize(delta).X;
        if (MathF.Abs(d) <= 0.1f) return 0;
        // The release speed and the camera offset decide whether to switch, and the sign of the
        // whole drag decides where to. A drag to the right gives -1, the environment before.
        if (MathF.Abs(releaseAxis) > 0.5f || MathF.Abs(cameraOffset) > SWIPE_OFFSET_TO_SWITCH) return d > 0f ? -1 : 1;
        return 0;
    }

    protected override void Update()
    {
        if (!open) return;
        var camera = The.camera;
        // Drags are read in browsing alone, and not while input is held back.
        if (acceptInput && camera != null && !showLater)
        {
            var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            var perc = new Vector2(pointer.X / Math.Max(1, Screen.width), pointer.Y / Math.Max(1, Screen.height));
            if (Input.GetMouseButtonDown(0))
            {
                pressed = true;
                touchPos = pointer;
                touchPosPerc = perc;
                // A return still running would write the same camera offset as the drag.
                StopReturn();
            }
            else if (pressed && Input.GetMouseButton(0))
            {
                // Up to 10 pixels a press is still a tap. Once set, swiping stays true until
                // release, even if the pointer comes back.
                if (Vector2.Distance(pointer, touchPos) > 10f) swiping = true;
                // The camera moves against the pointer so the scene follows it: pressed at 0.3 and
                // now at 0.8 gives -6.
                if (swiping) camera.animationOffset = new Vector3((touchPosPerc.X - perc.X) * SWIPE_OFFSET, 0f, 0f);
            }
            else if (pressed)
            {
                pressed = false;
                bool wasSwiping = swiping;
                swiping = false;
                // The last frame's movement as a fraction of the width, times 60. On a width of
                // 1080, more than 9 pixels in that frame passes SwipeDirection's limit of 0.5.
                float axis = (pointer.X - lastPointer.X) / Math.Max(1, Screen.width) * 60f;
                int direction = wasSwiping ? SwipeDirection(touchPosPerc, perc, axis, camera.animationOffset.X) : 0;
                // A drag towards a side with no further environment falls through to the camera's
                // return.
                if (direction != 0 && Controller!.CanSwipe(direction)) Swipe(direction);
                else if (wasSwiping) ReturnCamera();
            }
            // Updated after use, so that at release it still holds the previous frame's position.
            lastPointer = pointer;
        }
        if (camera != null)
        {
            // Fades the hint with the distance from the centre: an offset of 3 leaves 0.75, and 12
            // or more hides it.
            if (extraText != null) extraText.color = extraText.color with { a = Math.Clamp(1f - MathF.Abs(camera.animationOffset.X) / SWIPE_OFFSET, 0f, 1f) };
            camera.RefreshCameraPosition();
        }
        PlacePowerup();
    }

    public void SwipeLeftButton()
    {
        // A missing controller compares as not true, so the press is ignored.
        if (acceptInput && Controller?.CanSwipe(-1) == true) Swipe(-1);
    }

    public void SwipeRightButton()
    {
        if (acceptInput && Controller?.CanSwipe(1) == true) Swipe(1);
    }

    public void Swipe(int direction)
    {
        // The return and the swipe both write animationOffset, so one has to end before the other
        // starts.
        StopReturn();
        if (swipeAnimation != null) StopCoroutine(swipeAnimation);
        swipeAnimation = StartCoroutine(SwipeSequence(direction, true));
    }

    public void SwipeToSpecific(int index, bool refresh)
    {
        // Without a shown environment there is nothing to measure the distance from, and swiping
        // to the same one would be an empty move.
        if (Shown == null || index == (int)Shown.type) return;
        StopReturn();
        if (swipeAnimation != null) StopCoroutine(swipeAnimation);
        // The distance may span several environments, but it is played as one move: from 1 to 4
        // the modifier is 3 and the direction 1.
        swipeAnimation = StartCoroutine(SwipeSequence(index - (int)Shown.type, refresh));
    }

    /// <summary>
    /// Plays in two halves: the shown environment slides out, the target replaces it at the far
    /// side, and then it slides in. With refresh false the buttons and the card are left as they
    /// are.
    /// </summary>
    private IEnumerator SwipeSequence(int modifier, bool refresh)
    {
        acceptInput = false;
        int direction = Math.Sign(modifier);
        var camera = The.camera;
        var target = Controller?.allBluePrints.GetValueOrDefault((World.EnvironmentType)((int)Shown!.type + modifier));
        // No environment at that index, or no camera: nothing moves, and the screen is redrawn as
        // it stands.
        if (target == null || camera == null)
        {
            Refresh();
            yield break;
        }
        // The camera leaves at 15 on one side and enters from 15 on the other, so the motion
        // appears to go on in the same direction across the swap.
        var startOffset = new Vector3(-15f * direction, 0f, 0f);
        var exit = new Vector3(15f * direction, 0f, 0f);
        // Starting from the present offset lets a released drag continue without a jump.
        var from = camera.animationOffset;
        var background = Shown?.backgroundColor ?? target.backgroundColor;
        // Both halves meet at this colour, so the background does not jump at the swap.
        var middle = Color.Lerp(background, target.backgroundColor, 0.5f);
        for (float t = 0f; t < 1f; t += Time.deltaTime / SWIPE_MOVE)
        {
            float c = Ease(t);
            camera.animationOffset = Vector3.Lerp(from, exit, c);
            camera.SetBackgroundColor(Color.Lerp(background, middle, c));
            yield return null;
        }
        // The swap waits until the camera has moved away, and has to come before Refresh, which
        // reads the controller's environment.
        Controller!.ChangeToSpecificEnvironment((int)target.type);
        if (target.Level > 0) lastValidEnvironmentIndex = (int)target.type;
        // This redraw happens while swipeAnimation is still set, so input stays refused until the
        // second half is over.
        if (refresh) Refresh();
        else
        {
            // the silent preview: only the name and the strip follow
            if (arenaName != null) arenaName.text = target.title;
            ActivateIcon((int)target.type);
        }
        for (float t = 0f; t < 1f; t += Time.deltaTime / SWIPE_MOVE)
        {
            float c = Ease(t);
            camera.animationOffset = Vector3.Lerp(startOffset, Vector3.Zero, c);
            camera.SetBackgroundColor(Color.Lerp(middle, target.backgroundColor, c));
            yield return null;
        }
        // The loop ends before t reaches 1, so the final offset and colour are set exactly.
        camera.animationOffset = Vector3.Zero;
        camera.SetBackgroundColor(target.backgroundColor);
        // Emptied before the second Refresh, which can then give input back.
        swipeAnimation = null;
        if (refresh) Refresh();
        // an environment still to come: its unlock level shows
        if (refresh && target.ShownLocked()) Audio.PlayClip(SoundNames.COMING_SOON_TEXT);
    }

    public void ReturnCamera()
    {
        StopReturn();
        // With the camera already centred, no coroutine is needed.
        if (The.camera == null || The.camera.animationOffset == Vector3.Zero) return;
        cameraReturn = StartCoroutine(ReturnSequence(The.camera));
    }

    private void StopReturn()
    {
        if (cameraReturn != null) StopCoroutine(cameraReturn);
        cameraReturn = null;
    }

    private IEnumerator ReturnSequence(GameCamera camera)
    {
        var from = camera.animationOffset;
        // Takes about a third of a second, whatever the distance.
        for (float t = 0f; t < 1f; t += 3f * Time.deltaTime)
        {
            camera.animationOffset = Vector3.Lerp(from, Vector3.Zero, Ease(t));
            yield return null;
        }
        camera.animationOffset = Vector3.Zero;
        cameraReturn = null;
    }

    /// <summary>
    /// Smooth start and end: 0 gives 0, 0.25 gives about 0.16, 0.5 gives 0.5 and 1 gives 1. Values
    /// outside 0 to 1 are clamped.
    /// </summary>
    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---- layout ----

    private static void Show(Component? c, bool show)
    {
        // Accepts null for controls that do not exist, and leaves objects alone that are already
        // in the wanted state.
        if (c != null && c.gameObject.activeSelf != show) c.gameObject.SetActive(show);
    }

    // Layout: the environments' strip at the top right of the back button, clear of the coin counter under it; one card
    // at the bottom holds the name, the featured powerup, the meter or the required level, the prices and play. Rows
    // that show nothing close up (LayoutCard).
    private RectTransform? adChip, card, nameRow, extraRow, powerRow, infoRow, priceRow, actionRow;
    private GameObject? priceCoin;
    /// <summary>
    /// The label's left offset while the coin shows, measured in Layout and restored when the coin
    /// returns.
    /// </summary>
    private float priceTextInset;

    /// <summary>The coin before a price; without it the label takes the face.</summary>
    private void ShowPriceCoin(bool on)
    {
        if (priceCoin == null || upgradePriceText == null || priceCoin.activeSelf == on) return;
        priceCoin.SetActive(on);
        var rt = (RectTransform)upgradePriceText.transform;
        rt.offsetMin = new(on ? priceTextInset : 0f, rt.offsetMin.Y);
    }
    private static readonly Vector2 PRICE_BUTTON = new(420f, UiStyle.BUTTON_HEIGHT);
    /// <summary>
    /// Two buttons 420 wide, centred 232 to each side of the middle, leave a gap of 44 between
    /// them.
    /// </summary>
    private const float CARD_WIDTH = 1080f - 2f * UiStyle.SCREEN_MARGIN, PRICE_X = 232f;

    private void Layout()
    {
        fullPage = true;
        backButton = Widgets.IconButton(transform, UiIcons.BACK, ButtonKind.Secondary, () => { GameUI.ClickFeedback(); BackButton(); }, UiStyle.ICON_BUTTON, "BackButton");
        ScreenParts.Place(backButton, new(0f, 1f), new(0.5f, 0.5f), new(110f, -110f), new(UiStyle.ICON_BUTTON));
        // in a window wider or taller than the frame it stands in the window's corner, like the other corner controls
        ((RectTransform)backButton.transform).reach = WindowReach.Both;
        leftSwipeButton = Widgets.IconButton(transform, UiIcons.BACK, ButtonKind.Secondary, SwipeLeftButton, UiStyle.ICON_BUTTON, "LeftSwipeButton");
        ScreenParts.Place(leftSwipeButton, new(0f, 0.5f), new(0.5f, 0.5f), new(90f, 200f), new(UiStyle.ICON_BUTTON));
        rightSwipeButton = Widgets.IconButton(transform, UiIcons.FORWARD, ButtonKind.Secondary, SwipeRightButton, UiStyle.ICON_BUTTON, "RightSwipeButton");
        ScreenParts.Place(rightSwipeButton, new(1f, 0.5f), new(0.5f, 0.5f), new(-90f, 200f), new(UiStyle.ICON_BUTTON));

        var types = Enum.GetValues<World.EnvironmentType>();
        const float slot = 148f;
        float width = types.Length * slot + UiStyle.SPACE_S;
        var tray = Widgets.Panel(transform, new(width, 158f), UiStyle.panel.WithAlpha(0.82f), UiStyle.RADIUS_L, shadow: false, name: "AreaIconHolder");
        iconStrip = (RectTransform)tray.transform;
        // Shifted right of the centre to keep clear of the back button in the corner.
        ScreenParts.Place(iconStrip, new(0.5f, 1f), new(0.5f, 1f), new(72f, -40f), new(width, 158f));
        var strip = GameObject.CreateUI("Icons", tray.transform);
        ScreenParts.Place(strip.transform as RectTransform ?? iconStrip, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(types.Length * slot, 158f));
        // The loop index becomes the icon's index, which ActivateIcon compares with the type's
        // integer value, so the enum has to count up from 0 without gaps.
        for (int i = 0; i < types.Length; i++) scrollingIcons.Add(ArenaIcon.Create(strip.transform, this, i, slot));

        var cardGo = Widgets.Panel(transform, new(CARD_WIDTH, 800f), name: "ArenaCard");
        // Row parents to the card, so this must be set before the first row is made. The height of
        // 800 is provisional, as LayoutCard fits it.
        card = (RectTransform)cardGo.transform;
        ScreenParts.Place(card, new(0.5f, 0f), new(0.5f, 0f), new(0f, UiStyle.SCREEN_MARGIN), new(CARD_WIDTH, 800f));
        float inner = CARD_WIDTH - 2f * UiStyle.SPACE_M;

        nameRow = Row("NameRow", 100f);
        arenaName = Widgets.Title(nameRow, "", new(inner, 100f), onDark: false, fontSize: UiStyle.HEADING, name: "ArenaName");
        // The title's parent is what gets placed, shown and hidden, not the text alone; Refresh
        // and LayoutCard refer to the same parent.
        ScreenParts.Place(arenaName.transform.parent!, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(inner, 100f));
        extraRow = Row("ExtraRow", 50f);
        extraText = Widgets.Label(extraRow, "", new(inner, 56f), UiStyle.BODY, UiStyle.textMuted, name: "ExtraText");
        ScreenParts.Place(extraText, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(inner, 56f));

        // the featured powerup: its turning model stands over the tile, its name beside it
        powerRow = Row("PowerUpRow", 116f);
        var tile = Widgets.Panel(powerRow, new(116f, 116f), UiStyle.panelInset, UiStyle.RADIUS_M, shadow: false, name: "PowerUpTile");
        powerUpArea = (RectTransform)tile.transform;
        ScreenParts.Place(powerUpArea, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-inner / 2f + 58f + UiStyle.SPACE_L, 0f), new(116f, 116f));
        float labelWidth = inner - 116f - 2f * UiStyle.SPACE_L;
        powerUpName = Widgets.Label(powerRow, "", new(labelWidth, 110f), UiStyle.BODY, UiStyle.textOnLight, TextAnchor.MiddleLeft, bold: true, name: "PowerUpName");
        ScreenParts.Place(powerUpName, new(0.5f, 0.5f), new(0.5f, 0.5f), new(inner / 2f - labelWidth / 2f - UiStyle.SPACE_S, 0f), new(labelWidth, 110f));

        // the build progress, or while locked the level that opens it
        infoRow = Row("InfoRow", 100f);
        var meter = Widgets.Panel(infoRow, new(inner, 100f), UiStyle.panelInset, UiStyle.RADIUS_M, shadow: false, name: "CompletionMeter");
        completionMeter = (RectTransform)meter.transform;
        ScreenParts.Place(completionMeter, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(inner, 100f));
        areaCompletionPercText = Widgets.Label(meter.transform, "", new(200f, 80f), bold: true, name: "AreaCompletionPercText");
        ScreenParts.Place(areaCompletionPercText, new(1f, 0.5f), new(1f, 0.5f), new(-UiStyle.SPACE_S, 0f), new(200f, 80f));
        areaCompletionBar = Widgets.ProgressBar(meter.transform, new(inner - 260f, 44f), 0f, name: "AreaCompletionBar");
        ScreenParts.Place(areaCompletionBar, new(0f, 0.5f), new(0f, 0.5f), new(UiStyle.SPACE_M, 0f), new(inner - 260f, 44f));
        var required = Widgets.Panel(infoRow, new(inner, 100f), UiStyle.panelInset, UiStyle.RADIUS_M, shadow: false, name: "RequiredLevelHolder");
        // Shares its row and position with the meter. ControlsFor does not return both together,
        // so they do not overlap.
        requiredLevelHolder = (RectTransform)required.transform;
        ScreenParts.Place(requiredLevelHolder, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(inner, 100f));
        var padlock = Widgets.Icon(required.transform, UiIcons.LOCK, 72f, name: "Lock");
        ScreenParts.Place(padlock, new(0f, 0.5f), new(0f, 0.5f), new(UiStyle.SPACE_M, 0f), new(72f));
        reachLevelText = Widgets.Label(required.transform, "", new(inner - 180f, 90f), bold: true, name: "ReachLevelText");
        ScreenParts.Place(reachLevelText, new(0.5f, 0.5f), new(0.5f, 0.5f), new(40f, 0f), new(inner - 180f, 90f));

        // the advertisements still to watch, over the advertisement button
        adUpgradeAmount = Row("AdUpgradeAmount", 56f);
        // the pips are drawn for dark ground: they sit on a dark chip, like the counters
        adChip = Widgets.Panel(adUpgradeAmount, new(300f, 56f), UiStyle.textOnLight.WithAlpha(0.7f), 28f, shadow: false, name: "AdChip").transform as RectTransform;
        upgradeAmountText = Widgets.Label(adUpgradeAmount, "", new(140f, 56f), UiStyle.CAPTION, UiStyle.textOnDark, bold: true, name: "UpgradeAmountText");
        adPips = Widgets.Pips(adUpgradeAmount, 0, 0, 30f, "AdPips");

        priceRow = Row("PriceRow", UiStyle.BUTTON_HEIGHT);
        // The label starts empty because Refresh writes the price or the word.
        buyUpgradeButton = Widgets.Button(priceRow, "", ButtonKind.Primary, UpgradeButton, UiIcons.COIN, PRICE_BUTTON, "BuyUpgradeButton");
        upgradePriceText = buyUpgradeButton.GetComponentInChildren<Text>();
        // a word ("Freischalten") may take the face's whole width, a price stands after its coin
        var face = (RectTransform)buyUpgradeButton.transform.Find("Face")!.Find("Content")!;
        face.offsetMin = new(UiStyle.SPACE_XS, face.offsetMin.Y);
        face.offsetMax = new(-UiStyle.SPACE_XS, face.offsetMax.Y);
        priceCoin = face.Find("Icon")?.gameObject;
        // Read before ShowPriceCoin can change it, otherwise the inset for the coin would be lost.
        priceTextInset = ((RectTransform)upgradePriceText!.transform).offsetMin.X;
        upgradeEnvironmentForAdButton = WatchAdButton.Create(priceRow, PelloraLocalizedText.GetLocalizedValue("free"), PelloraApp.AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT,
            UnlockEnvironmentForAdButton, ButtonKind.Secondary, size: PRICE_BUTTON, name: "UpgradeForAdButton");

        actionRow = Row("ActionRow", UiStyle.BUTTON_HEIGHT);
        var wide = new Vector2(UiStyle.BUTTON_WIDTH, UiStyle.BUTTON_HEIGHT);
        playButton = Widgets.Button(actionRow, PelloraLocalizedText.GetLocalizedValue("play"), ButtonKind.Primary, PlayButton, UiIcons.PLAY, wide, "PlayButton");
        ScreenParts.Place(playButton, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, wide);
        showLaterButton = Widgets.Button(actionRow, PelloraLocalizedText.GetLocalizedValue("later"), ButtonKind.Secondary, LaterOrDoneButton, null, wide, "ShowLaterButton");
        ScreenParts.Place(showLaterButton, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, wide);
        LayoutCard();
    }

    private RectTransform Row(string name, float height)
    {
        var rt = ScreenParts.TopRow(GameObject.CreateUI(name, card!));
        rt.sizeDelta = new Vector2(CARD_WIDTH, height);
        return rt;
    }

    /// <summary>Shows the rows that hold something, side by side the price buttons that show, and fits the card.</summary>
    public void LayoutCard()
    {
        if (card == null) return;
        // The buttons' own activeSelf is read, not whether they are visible on screen. A button
        // inside a hidden row can so bring its row back; visibility in the hierarchy would keep
        // the row hidden for good.
        bool buy = buyUpgradeButton is { gameObject.activeSelf: true }, ad = upgradeEnvironmentForAdButton?.button is { gameObject.activeSelf: true };
        // A button that shows alone moves to the middle; two stand side by side.
        float buyX = ad ? -PRICE_X : 0f, adX = buy ? PRICE_X : 0f;
        if (buyUpgradeButton != null) ScreenParts.Place(buyUpgradeButton, new(0.5f, 0.5f), new(0.5f, 0.5f), new(buyX, 0f), PRICE_BUTTON);
        if (upgradeEnvironmentForAdButton?.button is { } adButton) ScreenParts.Place(adButton, new(0.5f, 0.5f), new(0.5f, 0.5f), new(adX, 0f), PRICE_BUTTON);
        if (adPips != null && upgradeAmountText != null)
        {
            // Dots plus the gaps between them: 3 dots have 2 gaps. The lower limit keeps the width
            // at 0 and not negative when there are no dots.
            float pipsWidth = adPips.count * adPips.dotSize + Math.Max(0, adPips.count - 1) * adPips.spacing;
            // Three spaces: before the text, between the text and the pips, and after the pips.
            // The chip is centred over the advertisement button, wherever that stands.
            float textWidth = 150f, chipWidth = textWidth + pipsWidth + 3f * UiStyle.SPACE_S, left = adX - chipWidth / 2f;
            if (adChip != null) ScreenParts.Place(adChip, new(0.5f, 0.5f), new(0.5f, 0.5f), new(adX, 0f), new(chipWidth, 56f));
            ScreenParts.Place(upgradeAmountText, new(0.5f, 0.5f), new(0.5f, 0.5f), new(left + UiStyle.SPACE_S + textWidth / 2f, 0f), new(textWidth, 56f));
            ScreenParts.Place(adPips, new(0.5f, 0.5f), new(0.5f, 0.5f), new(left + 2f * UiStyle.SPACE_S + textWidth + pipsWidth / 2f, 0f), new(pipsWidth, 40f));
        }
        SetRow(nameRow, arenaName?.transform.parent is { gameObject.activeSelf: true });
        SetRow(extraRow, extraText is { gameObject.activeSelf: true });
        SetRow(powerRow, powerUpName is { gameObject.activeSelf: true });
        SetRow(infoRow, completionMeter is { gameObject.activeSelf: true } || requiredLevelHolder is { gameObject.activeSelf: true });
        SetRow(priceRow, buy || ad);
        SetRow(actionRow, playButton is { gameObject.activeSelf: true } || showLaterButton is { gameObject.activeSelf: true });
        // The array order is the order from top to bottom, and rows not yet created are dropped.
        var rows = new[] { nameRow, extraRow, powerRow, infoRow, adUpgradeAmount, priceRow, actionRow }.OfType<RectTransform>().ToList();
        // Stacking follows the SetRow calls because it works with the rows' new visibility.
        ScreenParts.StackRows(card, rows, UiStyle.SPACE_M, UiStyle.SPACE_XS + 4f);
        // With no row left to show, the empty card is hidden too.
        Show(card, rows.Any(r => r.gameObject.activeSelf));
    }

    private static void SetRow(RectTransform? row, bool show)
    {
        if (row != null && row.gameObject.activeSelf != show) row.gameObject.SetActive(show);
    }
}
