using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// The head-up parts of the screen layer: the level and stage indicator, the full-screen fades, the in-game
/// tutorial overlay, the purchase blocker's timed hide, click feedback and the back key.
///
/// Rules:
/// - The indicator shows the only-level caption for a level of one stage and the stage pips otherwise; pips up to
///   the current stage are full. Full-page screens hide it, the match's screens show it.
/// - The fades take the camera's background colour when they start, so the arena melts into its own sky.
/// - Nothing here takes the pointer: the fade and the indicator let presses through to the arena.
/// </summary>
public partial class GameUI
{
    /// <summary>Seconds of real time each fade takes (the close runs inside the scene restart's 0.75 s).</summary>
    public const float FADE_TIME = 0.5f;
    public static readonly Color FULL_STAGE = UiStyle.coin;
    public static readonly Color EMPTY_STAGE = new(1f, 1f, 1f, 0.35f);

    public Image? fadeImage;
    public CanvasGroup? inGameTutorial;
    public RectTransform? levelBackground, levelStageHolder, onlyLevelHolder, stageHolder;
    public Text? levelText, onlyLevelText;
    public List<Image> stages = new();
    public Coroutine? hideInteractivityBlockerCoroutine;
    /// <summary>Android API level of the device; 0 on every other platform.</summary>
    public Func<int> androidApiLevel = () => 0;

    /// <summary>The canvas of the level pill, the coin counter and the in-match hints, over every screen.</summary>
    public const string HUD_CANVAS = "Level";
    public const int HUD_ORDER = 11;
    public const float LEVEL_PILL_TOP = 40f, LEVEL_PILL_HEIGHT = 140f;

    private TweenHandle? fade;
    private Coroutine? inGameTutorialCoroutine;

    private void BuildHud()
    {
        var hud = UI.CreateCanvas(HUD_CANVAS, sortingOrder: HUD_ORDER);
        LayoutLevelIndicator(hud.transform);
        inGameTutorial = LayoutInGameTutorial(hud.transform);
        inGameTutorial.gameObject.SetActive(false);
        BuildCoinCounter(hud.transform);
        var fadeCanvas = UI.CreateCanvas("Fade", sortingOrder: 900);
        var fadeGo = UI.Panel(fadeCanvas.transform, new Color(0f, 0f, 0f, 0f), 0f, "FadeImage");
        ((RectTransform)fadeGo.transform).Stretch();
        ((RectTransform)fadeGo.transform).reach = WindowReach.Both;
        fadeImage = fadeGo.GetComponent<Image>()!;
        fadeImage.raycastTarget = false;
        HideLevelStage();
    }

    protected override void Start() => UpdateLevelText();

    private void LayoutLevelIndicator(Transform parent)
    {
        // the style's dark pill, as behind the counters: white words read on it over sky, grass and court alike
        const float W = 420f, H = LEVEL_PILL_HEIGHT;
        var background = UI.Panel(parent, UiStyle.textOnLight.WithAlpha(0.55f), H * 0.5f, "LevelBackground");
        levelBackground = (RectTransform)background.transform;
        levelBackground.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -LEVEL_PILL_TOP), new(W, H));
        levelBackground.reach = WindowReach.Vertical;
        background.GetComponent<Image>()!.raycastTarget = false;

        var only = GameObject.CreateUI("OnlyLevelHolder", levelBackground);
        onlyLevelHolder = (RectTransform)only.transform;
        onlyLevelHolder.Stretch();
        onlyLevelText = Caption(onlyLevelHolder, UiStyle.BUTTON, new(0f, 0f), new(W - 2 * UiStyle.SPACE_M, H - 2 * UiStyle.SPACE_XS));

        var multi = GameObject.CreateUI("LevelStageHolder", levelBackground);
        levelStageHolder = (RectTransform)multi.transform;
        levelStageHolder.Stretch();
        levelText = Caption(levelStageHolder, UiStyle.CAPTION + 4, new(0f, 26f), new(W - 2 * UiStyle.SPACE_M, 64f));
        var pips = GameObject.CreateUI("StageHolder", levelStageHolder);
        stageHolder = (RectTransform)pips.transform;
        stageHolder.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 20f), new(-40f, 40f));
        var row = pips.AddComponent<HorizontalLayoutGroup>();
        row.spacing = UiStyle.SPACE_XS;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
    }

    /// <summary>A title-style caption (white with its shadow) centred on the pill at <paramref name="position"/>.</summary>
    private static Text Caption(Transform parent, int size, Vector2 position, Vector2 box)
    {
        var text = Widgets.Title(parent, "", box, fontSize: size, name: "Caption");
        ((RectTransform)text.transform.parent!).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, box);
        return text;
    }

    /// <summary>Below the style's smallest fit: the goal stays on one line in a longer language too.</summary>
    public const float GOAL_MIN_FIT = 0.6f;

    /// <summary>
    /// The goal of the match, on the arena as it starts (the swipe hint already teaches the drag), one line that
    /// shrinks as far as a longer language needs.
    /// </summary>
    private static CanvasGroup LayoutInGameTutorial(Transform parent)
    {
        var go = GameObject.CreateUI("InGameTutorial", parent);
        ((RectTransform)go.transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 260f), new(960f, 160f));
        var title = Widgets.Title(go.transform, PelloraLocalizedText.GetLocalizedValue("breakTheirBlocks"), new Vector2(960f, 160f), fontSize: UiStyle.TITLE, name: "Goal");
        title.resizeTextMinSize = (int)MathF.Round(UiStyle.TITLE * GOAL_MIN_FIT);
        ((RectTransform)title.transform.parent!).Stretch();
        var group = go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        return group;
    }

    // ---- level and stage indicator ----

    /// <summary>The 1-based number of the level being played, in both captions.</summary>
    public void UpdateLevelText()
    {
        string text = PelloraLocalizedText.GetLocalizedValue("levelX", (Var.saveData.levelPack.overallLevel + 1).ToString());
        if (levelText != null) levelText.text = text;
        if (onlyLevelText != null) onlyLevelText.text = text;
    }

    /// <summary>One empty pip per stage of the level just built.</summary>
    public virtual void InitStages(int stagesLength)
    {
        foreach (var pip in stages) if (pip != null) Destroy(pip.gameObject);
        stages = new List<Image>();
        if (stageHolder == null) return;
        for (int i = 0; i < stagesLength; i++)
        {
            var go = UI.Panel(stageHolder, EMPTY_STAGE, 0f, "Stage" + i);
            ((RectTransform)go.transform).sizeDelta = new Vector2(36f, 36f);
            var image = go.GetComponent<Image>()!;
            image.sprite = Sprite.Circle();
            image.raycastTarget = false;
            stages.Add(image);
        }
    }

    /// <summary>Pips 0 to <paramref name="until"/> are full, the rest empty.</summary>
    public virtual void UpdateStages(int until)
    {
        for (int i = 0; i < stages.Count; i++)
            if (stages[i] != null) stages[i].color = i <= until ? FULL_STAGE : EMPTY_STAGE;
    }

    public void UnhideLevelStage()
    {
        levelBackground?.gameObject.SetActive(true);
        PlaceCoinCounter(underLevelPill: true);
        bool single = (The.gameLogic?.currentLevel?.stages.Length ?? 1) == 1;
        levelStageHolder?.gameObject.SetActive(!single);
        onlyLevelHolder?.gameObject.SetActive(single);
    }

    public void HideLevelStage()
    {
        levelBackground?.gameObject.SetActive(false);
        PlaceCoinCounter(underLevelPill: false);
    }

    /// <summary>
    /// The coin counter stands under the level pill, or in the pill's place while it is hidden: the screens without the
    /// pill (missions, calendar, boxes, shop) keep their titles clear of that top band.
    /// </summary>
    public void PlaceCoinCounter(bool underLevelPill)
    {
        if (currency?.holder is not { } rt) return;
        float top = underLevelPill ? COUNTER_TOP : LEVEL_PILL_TOP + (LEVEL_PILL_HEIGHT - rt.sizeDelta.Y) * 0.5f;
        rt.anchoredPosition = new(0f, -top);
        // under the pill it follows the pill up a taller window; in the pill's place it keeps to the screen's top row
        bool pillShown = levelBackground != null && levelBackground.gameObject.activeSelf;
        rt.reach = underLevelPill && pillShown ? WindowReach.Vertical : WindowReach.None;
    }

    // ---- fades ----

    public virtual void OpenGameFade() => Fade(1f, 0f);
    public virtual void CloseGameFade() => Fade(0f, 1f);

    private void Fade(float from, float to)
    {
        var image = fadeImage;
        if (image == null) return;
        var c = The.camera?.camera?.backgroundColor ?? Color.black;
        image.color = new Color(c.r, c.g, c.b, from);
        fade?.Kill();
        fade = Tween.Custom(FADE_TIME, k =>
        {
            var col = image.color;
            image.color = new Color(col.r, col.g, col.b, Mathf.Lerp(from, to, k));
        }, this).SetEase(Ease.InOutQuad).SetRealtime();
    }

    // ---- in-game tutorial overlay ----

    /// <summary>Fades the overlay out in about 1.5 s of real time, whatever the physics step length.</summary>
    public void ShowInGameTutorial()
    {
        if (inGameTutorial == null) return;
        if (inGameTutorialCoroutine != null) SequenceHost.StopCoroutine(inGameTutorialCoroutine);
        inGameTutorialCoroutine = SequenceHost.StartCoroutine(InGameTutorialFade(inGameTutorial));
    }

    private static IEnumerator InGameTutorialFade(CanvasGroup overlay)
    {
        overlay.gameObject.SetActive(true);
        overlay.alpha = 1f;
        float step = Time.fixedDeltaTime;
        for (float t = 1f; t > 0f; t -= step)
        {
            overlay.alpha = t;
            yield return new WaitForSecondsRealtime(1.5f * step);
        }
        overlay.gameObject.SetActive(false);
    }

    // ---- small services ----

    /// <summary>What nearly every button press gives first: the click sound and a light tap.</summary>
    public static void ClickFeedback()
    {
        Audio.PlayClip(SoundNames.CLICK, 1f, 1f, false);
        Haptics.Impact(HapticImpact.Light);
    }

    public Coroutine CallbackAfterTime(float seconds, Action? callback) => StartCoroutine(AfterTime(seconds, callback));

    private static IEnumerator AfterTime(float seconds, Action? callback)
    {
        yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }

    public void ShowInteractivityBlocker(string blockerText)
    {
        interactivityBlocker?.Show(blockerText);
        StopBlockerHide();
    }

    /// <summary>Shows the blocker and hides it again after <paramref name="closeAfter"/> s of game time.</summary>
    public void ShowInteractivityBlocker(float closeAfter, string blockerText)
    {
        ShowInteractivityBlocker(blockerText);
        hideInteractivityBlockerCoroutine = SequenceHost.StartCoroutine(AfterTime(closeAfter, HideInteractivityBlocker));
    }

    public void HideInteractivityBlocker()
    {
        interactivityBlocker?.Hide();
        StopBlockerHide();
    }

    private void StopBlockerHide()
    {
        if (hideInteractivityBlockerCoroutine != null) SequenceHost.StopCoroutine(hideInteractivityBlockerCoroutine);
        hideInteractivityBlockerCoroutine = null;
    }

    // ---- the window's focus ----

    /// <summary>A desktop player who switches away mid-match finds the game paused on return.</summary>
    protected override void OnApplicationFocus(bool focus)
    {
        if (focus || The.gameLogic?.CurrentGameState != GameLogic.GameState.Gameplay) return;
        var pause = MenuScreen.FindMenuScreen<PauseGameScreen>();
        if (pause != null && !pause.open) pause.Open(true, true);
    }

    // ---- back key ----

    private static bool IsOpen(string screen) => MenuScreen.GetByName(screen)?.open ?? false;

    /// <summary>The back key (escape): the first rule that applies acts.</summary>
    public virtual void ToggleEscape()
    {
        var logic = The.gameLogic;
        if (IsOpen(nameof(LevelCompleteScreen))) return;
        if (IsOpen("OptionsScreen") || IsOpen(nameof(ComfortScreen)) || IsOpen(nameof(ControlsScreen)) || IsOpen("ShopScreen"))
        {
            MenuScreen.currentMenu?.Back(false);
            return;
        }
        if (MenuScreen.FindMenuScreen<ArenaEnvironmentScreen>() is { open: true } arena)
        {
            arena.BackKey();
            return;
        }
        // a screen with a back control (missions, the calendar, a lucky box's skip...) does what that control does
        if (MenuScreen.TopWithBackControl() is { } top)
        {
            top.PressBackControl();
            return;
        }
        if (logic?.CurrentGameState == GameLogic.GameState.Gameplay)
        {
            var pause = MenuScreen.FindMenuScreen<PauseGameScreen>();
            if (pause == null) return;
            if (!pause.open) pause.Open(true, true);
            else pause.Close(true);
            return;
        }
        if (logic?.CurrentGameState != GameLogic.GameState.MainMenu || (The.world?.slowMotionEnabled ?? false)) return;
        // The back gesture of this Android version cannot be told from a stray swipe: no exit prompt there.
        if (androidApiLevel() == 28) return;
        var exit = MenuScreen.GetByName("ExitGameScreen");
        if (exit == null) return;
        if (!exit.open) exit.Open(true, true);
        // back to the menu the question was asked over
        else exit.Cancel();
    }
}
