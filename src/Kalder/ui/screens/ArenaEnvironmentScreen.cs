using System.Collections;
using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The arenas to build and upgrade (its own game state), in two modes:
/// - browsing, from the main menu's arena button: swipe between the environments, unlock, upgrade, choose one to play in;
/// - the offer after a won level (<see cref="showLater"/>): only the current environment, ended by later, done or play,
///   after which the next level starts in a fresh scene.
/// Input is refused while a swipe, a purchase, an advertisement or a build runs; the next <see cref="Refresh"/> takes it again.
/// </summary>
public class ArenaEnvironmentScreen : MenuScreen
{
    /// <summary>Set by the controller before the state opens the screen.</summary>
    [field: ThreadStatic] public static bool showLaterNext { get; set; }

    public const float SWIPE_OFFSET = 12f, SWIPE_OFFSET_TO_SWITCH = 8f, SWIPE_MOVE = 0.15f;

    public Button? playButton, backButton, buyUpgradeButton, leftSwipeButton, rightSwipeButton, showLaterButton;
    public WatchAdButton? upgradeEnvironmentForAdButton;
    public Text? arenaName, extraText, upgradePriceText, reachLevelText, upgradeAmountText, areaCompletionPercText, powerUpName;
    public UiPips? adPips;
    public UiProgressBar? areaCompletionBar;
    public RectTransform? completionMeter, requiredLevelHolder, adUpgradeAmount, upgradeOfferContent, iconStrip;
    public readonly List<Image> icons = new();

    public bool showLater, acceptInput, swiping;
    public int upgradedPerOffer;
    public int lastValidEnvironmentIndex;
    private Vector2 touchPos, touchPosPerc, lastPointer;
    private bool pressed;
    private Coroutine? swipeAnimation, cameraReturn, unlockSequence;

    private static ArenaEnvironmentController? Controller => ArenaEnvironmentController.Instance;
    private static ArenaEnvironmentBlueprint? Shown => Controller?.currentEnvironmentBlueprint;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ArenaEnvironmentScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        Audio.PlayClip(SoundNames.BASE_OPEN);
        showLater = showLaterNext;
        upgradedPerOffer = 0;
        if (Controller is { currentEnvironmentBlueprint: null } c) c.currentEnvironmentBlueprint = c.CurrentBlueprint();
        lastValidEnvironmentIndex = Var.saveData.environmentStatus.currentEnvironment;
        swiping = false;
        Refresh();
    }

    public override void Close(bool useAnimation)
    {
        if (!open || !gameObject.activeInHierarchy) return;
        base.Close(useAnimation);
        Audio.PlayClip(SoundNames.BASE_CLOSE);
    }

    // ---- what shows ----

    /// <summary>The controls an environment offers; a pure reading of the rules, so the screen and its tests agree.</summary>
    public readonly record struct Controls(bool play, bool buy, bool ad, bool later, bool requiredLevel, bool meter, string laterCaption);

    public static Controls ControlsFor(ArenaEnvironmentBlueprint b, bool offer, int upgradedPerOffer, int showPlayAfterXUpgrades, int coins)
    {
        int level = b.Level;
        bool available = b.IsUnlocked() || level > 0;
        if (!available || b.settings is not { lockedUntilLevel: >= 0 })
            return new(false, false, false, offer, !available && b.settings is { lockedUntilLevel: >= 0 }, false, "later");
        bool play = false, buy = false, ad = false;
        if (level < b.MaxLevel)
        {
            int price = b.NextStepPrice();
            if (price >= 0)
            {
                buy = coins >= price || !offer;
                ad = level > 0;
            }
        }
        else play = offer;
        bool meter = level > 0 && b.stageCount > 2;
        // Browsing, a built environment can be chosen to play in.
        if (!offer) return new(level > 0, buy, ad, false, false, meter, "");
        if (upgradedPerOffer <= 0) return new(play, buy, ad, true, false, meter, "later");
        if (level >= b.MaxLevel) return new(play, false, false, false, false, meter, "done");
        if (showPlayAfterXUpgrades > 0 && upgradedPerOffer == showPlayAfterXUpgrades) return new(true, false, false, false, false, meter, "done");
        return new(false, buy, ad, true, false, meter, "done");
    }

    public void Refresh()
    {
        // A swipe refreshes on its way in; input comes back when nothing runs any more.
        acceptInput = unlockSequence == null && swipeAnimation == null;
        var b = Shown;
        if (b == null) return;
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
        if (showLaterButton?.GetComponentInChildren<Text>() is { } laterText && controls.laterCaption != "")
            laterText.text = PelloraLocalizedText.GetLocalizedValue(controls.laterCaption);
        if (upgradePriceText != null)
        {
            int price = b.NextStepPrice();
            upgradePriceText.text = b.Level == 0 ? PelloraLocalizedText.GetLocalizedValue("unlock")
                : price == 0 ? PelloraLocalizedText.GetLocalizedValue("free") : price.ToString();
        }
        UpdateAdUpgradeAmount(false);
        Show(completionMeter, controls.meter);
        SetArenaProgressInfo(Controller!.GetEnvironmentProgress() / 100f);
        if (arenaName != null) arenaName.text = b.title;
        RefreshExtraText();
        if (powerUpName != null)
        {
            powerUpName.gameObject.SetActive(b.powerup != null);
            if (b.powerup != null) powerUpName.text = PelloraLocalizedText.GetLocalizedValue("featuredPowerup", System.Text.RegularExpressions.Regex.Replace(b.powerup, "(?<=[a-z])(?=[A-Z])", " "));
        }
        for (int i = 0; i < icons.Count; i++)
        {
            icons[i].transform.localScale = new Vector3(i == (int)b.type ? 1.35f : 1f);
            var blueprint = Controller.allBluePrints.GetValueOrDefault((World.EnvironmentType)i);
            icons[i].color = blueprint == null || blueprint.ShownLocked() ? new Color(0.45f, 0.47f, 0.52f, 1f) : PaletteIcon(blueprint.type);
        }
    }

    public void RefreshExtraText()
    {
        var b = Shown;
        if (extraText == null || b == null) return;
        extraText.gameObject.SetActive(!showLater && Controller!.GetEnvironmentProgress() < 100);
        extraText.text = PelloraLocalizedText.GetLocalizedValue(b.IsUnlocked() || b.Level > 0 ? "buildArena" : "arenaLocked");
    }

    public void SetArenaProgressInfo(float progress)
    {
        if (areaCompletionBar != null) areaCompletionBar.value = progress;
        if (areaCompletionPercText != null)
            areaCompletionPercText.text = progress >= 1f - 1e-4f ? PelloraLocalizedText.GetLocalizedValue("maxLevel") : $"{MathF.Round(progress * 100f)}%";
    }

    /// <summary>Counts a watched advertisement when asked; true when that earned the step. Shows the pips still to watch.</summary>
    public bool UpdateAdUpgradeAmount(bool add)
    {
        var b = Shown;
        if (b == null) return false;
        bool earned = add && b.WatchedAd();
        var (needed, watched) = b.GetAdCost();
        bool row = b.RawAdsNeeded() > 1 && b.CanStep() && b.Level > 0;
        Show(adUpgradeAmount, row);
        if (upgradeAmountText != null)
            upgradeAmountText.text = row && watched > 0 ? $"{watched}/{needed}" : PelloraLocalizedText.GetLocalizedValue("free");
        adPips?.Set(row ? needed : 0, watched);
        return earned;
    }

    // ---- buying ----

    public int Coins => Var.saveData.currency.GetCurrency(CurrencyUI.CurrencyType.Coins);

    public void UpgradeButton()
    {
        var b = Shown;
        if (!acceptInput || b == null) return;
        GameUI.ClickFeedback();
        ReturnCamera();
        int price = b.Level > 0 ? b.NextStepPrice() : 0;
        if (price < 0) return;
        if (Coins < price)
        {
            Audio.PlayClip(SoundNames.SHOP_NOT_ENOUGH_COINS);
            if (FindMenuScreen<GetMoreCurrencyScreen>() is { open: false } popup)
            {
                popup.closePreviousMenu = false;
                popup.Open(true, true);
            }
            return;
        }
        The.gameLogic?.RemoveCoins(price, false);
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
        acceptInput = false;
        Pellora.showRewarded(PelloraApp.AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT, rewarded =>
        {
            if (!rewarded)
            {
                Refresh();
                return;
            }
            if (UpdateAdUpgradeAmount(true)) unlockSequence = StartCoroutine(UnlockEnvironment(0.5f));
            else Refresh();
        });
    }

    /// <summary>Builds the next stage of the shown environment: free unlock or paid step alike.</summary>
    public IEnumerator UnlockEnvironment(float delayBefore)
    {
        acceptInput = false;
        if (delayBefore > 0f) yield return new WaitForSeconds(delayBefore);
        var b = Shown;
        if (b == null) yield break;
        Audio.PlayClip(SoundNames.BUILD_BASE);
        Var.saveData.environmentStatus.watchedEnvironmentAds ??= new World.EnvironmentLevels();
        Var.saveData.environmentStatus.watchedEnvironmentAds[b.type] = 0;
        yield return new WaitForSeconds(0.2f);
        float from = Controller!.GetEnvironmentProgress() / 100f;
        int level = Var.UnlockOrUpgradeEnvironment(b.type);
        if (level == 1) The.world?.EnableArena(b.type, true);
        var stage = SelectEnvironment(b.type);
        The.world?.ToggleArenaContent(false);
        Show(completionMeter, b.stageCount > 2);
        if (level == 1)
        {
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
        for (float t = 0f; t < 1f; t += 3f * Time.deltaTime)
        {
            SetArenaProgressInfo(from + (to - from) * t);
            yield return null;
        }
        SetArenaProgressInfo(to);
        Audio.PlayClip(SoundNames.ARENA_PROGRESS_FINISHED_UPDATING);
        yield return new WaitForSeconds(0.4f);
        upgradedPerOffer++;
        unlockSequence = null;
        Refresh();
    }

    /// <summary>Makes the environment the one matches are played in, and shows its stage at its level.</summary>
    public EnvironmentUpgrade? SelectEnvironment(World.EnvironmentType type)
    {
        Var.saveData.environmentStatus.currentEnvironment = (int)type;
        lastValidEnvironmentIndex = (int)type;
        Var.Save();
        var blueprint = Controller?.allBluePrints.GetValueOrDefault(type);
        var spawned = The.world?.SpawnArenaEnvironment(blueprint?.Decoration(blueprint.Level));
        return spawned != null ? spawned.GetComponent<EnvironmentUpgrade>() : null;
    }

    // ---- leaving ----

    public void PlayButton()
    {
        if (swiping) return;
        GameUI.ClickFeedback();
        if (showLater)
        {
            LaterOrDone();
            return;
        }
        if (!acceptInput) return;
        var b = Shown;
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

    public void LaterOrDoneButton()
    {
        GameUI.ClickFeedback();
        LaterOrDone();
    }

    /// <summary>Ends the offer; declined before any step, it waits some won levels before coming again.</summary>
    public void LaterOrDone()
    {
        if (upgradedPerOffer <= 0) Var.saveData.waitGamesBeforeOffer = Pellora.gameConfig.waitGamesBeforeUpgradeOffer;
        Var.Save();
        Close(true);
        The.gameLogic?.RestartScene(true, true);
    }

    public void BackButton()
    {
        if (!acceptInput) return;
        if (showLater || The.gameLogic is { winSequencesStarted: > 0 })
        {
            LaterOrDone();
            return;
        }
        // Browsing changes nothing: the current environment's arena and stage come back.
        var current = (World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment;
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
        unlockSequence = swipeAnimation = cameraReturn = null;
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
        if (delta.LengthSquared() < 1e-12f) return 0;
        float d = Vector2.Normalize(delta).X;
        if (MathF.Abs(d) <= 0.1f) return 0;
        if (MathF.Abs(releaseAxis) > 0.5f || MathF.Abs(cameraOffset) > SWIPE_OFFSET_TO_SWITCH) return d > 0f ? -1 : 1;
        return 0;
    }

    protected override void Update()
    {
        if (!open) return;
        var camera = The.camera;
        if (acceptInput && camera != null && !showLater)
        {
            var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            var perc = new Vector2(pointer.X / Math.Max(1, Screen.width), pointer.Y / Math.Max(1, Screen.height));
            if (Input.GetMouseButtonDown(0))
            {
                pressed = true;
                touchPos = pointer;
                touchPosPerc = perc;
                StopReturn();
            }
            else if (pressed && Input.GetMouseButton(0))
            {
                if (Vector2.Distance(pointer, touchPos) > 10f) swiping = true;
                if (swiping) camera.animationOffset = new Vector3((touchPosPerc.X - perc.X) * SWIPE_OFFSET, 0f, 0f);
            }
            else if (pressed)
            {
                pressed = false;
                bool wasSwiping = swiping;
                swiping = false;
                float axis = (pointer.X - lastPointer.X) / Math.Max(1, Screen.width) * 60f;
                int direction = wasSwiping ? SwipeDirection(touchPosPerc, perc, axis, camera.animationOffset.X) : 0;
                if (direction != 0 && Controller!.CanSwipe(direction)) Swipe(direction);
                else if (wasSwiping) ReturnCamera();
            }
            lastPointer = pointer;
        }
        if (camera != null)
        {
            if (extraText != null) extraText.color = extraText.color with { a = Math.Clamp(1f - MathF.Abs(camera.animationOffset.X) / SWIPE_OFFSET, 0f, 1f) };
            camera.RefreshCameraPosition();
        }
    }

    public void SwipeLeftButton()
    {
        if (acceptInput && Controller?.CanSwipe(-1) == true) Swipe(-1);
    }

    public void SwipeRightButton()
    {
        if (acceptInput && Controller?.CanSwipe(1) == true) Swipe(1);
    }

    public void Swipe(int direction)
    {
        StopReturn();
        if (swipeAnimation != null) StopCoroutine(swipeAnimation);
        swipeAnimation = StartCoroutine(SwipeSequence(direction, true));
    }

    public void SwipeToSpecific(int index, bool refresh)
    {
        if (Shown == null || index == (int)Shown.type) return;
        StopReturn();
        if (swipeAnimation != null) StopCoroutine(swipeAnimation);
        swipeAnimation = StartCoroutine(SwipeSequence(index - (int)Shown.type, refresh));
    }

    private IEnumerator SwipeSequence(int modifier, bool refresh)
    {
        acceptInput = false;
        int direction = Math.Sign(modifier);
        var camera = The.camera;
        var target = Controller?.allBluePrints.GetValueOrDefault((World.EnvironmentType)((int)Shown!.type + modifier));
        if (target == null || camera == null)
        {
            Refresh();
            yield break;
        }
        var startOffset = new Vector3(-15f * direction, 0f, 0f);
        var exit = new Vector3(15f * direction, 0f, 0f);
        var from = camera.animationOffset;
        var background = Shown?.backgroundColor ?? target.backgroundColor;
        var middle = Color.Lerp(background, target.backgroundColor, 0.5f);
        for (float t = 0f; t < 1f; t += Time.deltaTime / SWIPE_MOVE)
        {
            float c = Ease(t);
            camera.animationOffset = Vector3.Lerp(from, exit, c);
            camera.SetBackgroundColor(Color.Lerp(background, middle, c));
            yield return null;
        }
        Controller!.ChangeToSpecificEnvironment((int)target.type);
        if (target.Level > 0) lastValidEnvironmentIndex = (int)target.type;
        if (refresh) Refresh();
        for (float t = 0f; t < 1f; t += Time.deltaTime / SWIPE_MOVE)
        {
            float c = Ease(t);
            camera.animationOffset = Vector3.Lerp(startOffset, Vector3.Zero, c);
            camera.SetBackgroundColor(Color.Lerp(middle, target.backgroundColor, c));
            yield return null;
        }
        camera.animationOffset = Vector3.Zero;
        camera.SetBackgroundColor(target.backgroundColor);
        swipeAnimation = null;
        Refresh();
    }

    public void ReturnCamera()
    {
        StopReturn();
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
        for (float t = 0f; t < 1f; t += 3f * Time.deltaTime)
        {
            camera.animationOffset = Vector3.Lerp(from, Vector3.Zero, Ease(t));
            yield return null;
        }
        camera.animationOffset = Vector3.Zero;
        cameraReturn = null;
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---- layout ----

    private static void Show(Component? c, bool show)
    {
        if (c != null && c.gameObject.activeSelf != show) c.gameObject.SetActive(show);
    }

    private static Color PaletteIcon(World.EnvironmentType type) => ArenaTemplates.PaletteOf(type).wallTop;

    private void Layout()
    {
        fullPage = true;
        // the name over the near half of the field, which the screen keeps clear of pawns
        var top = GameObject.CreateUI("Top", transform);
        ScreenParts.Place(top.transform, new(0.5f, 0f), new(0.5f, 1f), new(0f, 1060f), new(1000f, 300f));
        arenaName = Widgets.Title(top.transform, "", new(800f, 130f), name: "ArenaName");
        ScreenParts.Place(arenaName.transform.parent!, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(800f, 130f));
        extraText = Widgets.Label(top.transform, "", new(800f, 70f), color: Color.white, name: "ExtraText");
        ScreenParts.Place(extraText, new(0.5f, 1f), new(0.5f, 1f), new(0f, -135f), new(800f, 70f));
        powerUpName = Widgets.Label(top.transform, "", new(800f, 60f), color: Color.white, name: "PowerUpName");
        ScreenParts.Place(powerUpName, new(0.5f, 1f), new(0.5f, 1f), new(0f, -205f), new(800f, 60f));

        // the icon strip: one icon per environment, the shown one larger
        var strip = GameObject.CreateUI("AreaIconHolder", transform);
        iconStrip = (RectTransform)strip.transform;
        var types = Enum.GetValues<World.EnvironmentType>();
        float iconSize = 110f, gap = 40f, width = types.Length * (iconSize + gap);
        ScreenParts.Place(iconStrip, new(0.5f, 1f), new(0.5f, 1f), new(60f, -110f), new(width, iconSize * 1.4f));
        for (int i = 0; i < types.Length; i++)
        {
            var icon = Widgets.Icon(strip.transform, UiIcons.STAR, iconSize, PaletteIcon(types[i]), "ArenaIcon" + i);
            ScreenParts.Place(icon, new(0f, 0.5f), new(0.5f, 0.5f), new(i * (iconSize + gap) + (iconSize + gap) / 2f, 0f), new(iconSize));
            icons.Add(icon);
        }

        backButton = Widgets.IconButton(transform, UiIcons.BACK, ButtonKind.Secondary, () => { GameUI.ClickFeedback(); BackButton(); }, UiStyle.ICON_BUTTON, "BackButton");
        ScreenParts.Place(backButton, new(0f, 1f), new(0.5f, 0.5f), new(110f, -110f), new(UiStyle.ICON_BUTTON));
        leftSwipeButton = Widgets.IconButton(transform, UiIcons.BACK, ButtonKind.Secondary, SwipeLeftButton, UiStyle.ICON_BUTTON, "LeftSwipeButton");
        ScreenParts.Place(leftSwipeButton, new(0f, 0.5f), new(0.5f, 0.5f), new(90f, 0f), new(UiStyle.ICON_BUTTON));
        rightSwipeButton = Widgets.IconButton(transform, UiIcons.FORWARD, ButtonKind.Secondary, SwipeRightButton, UiStyle.ICON_BUTTON, "RightSwipeButton");
        ScreenParts.Place(rightSwipeButton, new(1f, 0.5f), new(0.5f, 0.5f), new(-90f, 0f), new(UiStyle.ICON_BUTTON));

        // the progress, the required level and the advertisement counter above the buttons
        var meter = Widgets.Panel(transform, new(640f, 120f), UiStyle.panelInset, UiStyle.RADIUS_M, shadow: false, name: "CompletionMeter");
        completionMeter = (RectTransform)meter.transform;
        ScreenParts.Place(completionMeter, new(0.5f, 0f), new(0.5f, 0f), new(0f, 640f), new(640f, 120f));
        areaCompletionBar = Widgets.ProgressBar(meter.transform, new(560f, 40f), 0f, name: "AreaCompletionBar");
        ScreenParts.Place(areaCompletionBar, new(0.5f, 0f), new(0.5f, 0f), new(0f, 16f), new(560f, 40f));
        areaCompletionPercText = Widgets.Label(meter.transform, "", new(560f, 56f), bold: true, name: "AreaCompletionPercText");
        ScreenParts.Place(areaCompletionPercText, new(0.5f, 1f), new(0.5f, 1f), new(0f, -6f), new(560f, 56f));

        var required = Widgets.Panel(transform, new(760f, 110f), UiStyle.panelInset, UiStyle.RADIUS_M, shadow: false, name: "RequiredLevelHolder");
        requiredLevelHolder = (RectTransform)required.transform;
        ScreenParts.Place(requiredLevelHolder, new(0.5f, 0f), new(0.5f, 0f), new(0f, 400f), new(760f, 110f));
        reachLevelText = Widgets.Label(required.transform, "", new(720f, 90f), bold: true, name: "ReachLevelText");
        ScreenParts.Place(reachLevelText, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(720f, 90f));

        var amount = GameObject.CreateUI("AdUpgradeAmount", transform);
        adUpgradeAmount = (RectTransform)amount.transform;
        ScreenParts.Place(adUpgradeAmount, new(0.5f, 0f), new(0.5f, 0f), new(220f, 530f), new(360f, 90f));
        upgradeAmountText = Widgets.Label(amount.transform, "", new(360f, 44f), color: Color.white, bold: true, name: "UpgradeAmountText");
        ScreenParts.Place(upgradeAmountText, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(360f, 44f));
        adPips = Widgets.Pips(amount.transform, 0, 0, 30f, "AdPips");
        ScreenParts.Place(adPips, new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(360f, 40f));

        var size = new Vector2(400f, UiStyle.BUTTON_HEIGHT);
        buyUpgradeButton = Widgets.Button(transform, "", ButtonKind.Primary, UpgradeButton, UiIcons.COIN, size, "BuyUpgradeButton");
        ScreenParts.Place(buyUpgradeButton, new(0.5f, 0f), new(0.5f, 0f), new(-220f, 400f), size);
        upgradePriceText = buyUpgradeButton.GetComponentInChildren<Text>();
        upgradeEnvironmentForAdButton = WatchAdButton.Create(transform, PelloraLocalizedText.GetLocalizedValue("free"), PelloraApp.AD_REWARDED_UNLOCK_ARENA_ENVIRONMENT,
            UnlockEnvironmentForAdButton, ButtonKind.Secondary, size: size, name: "UpgradeForAdButton");
        ScreenParts.Place(upgradeEnvironmentForAdButton.button!, new(0.5f, 0f), new(0.5f, 0f), new(220f, 400f), size);

        playButton = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("play"), ButtonKind.Primary, PlayButton, UiIcons.PLAY, new(520f, UiStyle.BUTTON_HEIGHT), "PlayButton");
        ScreenParts.Place(playButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 240f), new(520f, UiStyle.BUTTON_HEIGHT));
        showLaterButton = Widgets.Button(transform, PelloraLocalizedText.GetLocalizedValue("later"), ButtonKind.Secondary, LaterOrDoneButton, null, new(440f, UiStyle.BUTTON_HEIGHT), "ShowLaterButton");
        ScreenParts.Place(showLaterButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 240f), new(440f, UiStyle.BUTTON_HEIGHT));
    }
}
