using System.Collections;
using System.Numerics;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Gui;

/// <summary>
/// The first scene: a bar that fills while the game starts up, then the game scene.
///
/// Rules:
/// - The bar never passes 0.85 before the SDK reports its initialisation done (it follows 0.85 x its progress).
/// - The resource registry ("Resources") is made once, when the bar first passes 0.35, and kept across loads;
///   the game scene only makes its own when it was loaded without this scene (headless runs, tests).
/// - The game scene loads in the background and only takes over once the save record is loaded.
/// - The waits are in game time, which runs at scale 1 here; the bar rises by the frame's time at <see cref="BAR_RATE"/>.
/// </summary>
public class LoadingUI : Behaviour
{
    public const string SCENE_NAME = "Loading";
    public const string CLOSE_TRIGGER = "CloseGame", OPEN_TRIGGER = "OpenGame";
    public const string GAME_SCENE_NAME = GameLogic.GAME_SCENE;
    public const float SDK_SHARE = 0.85f, RESOURCES_AT = 0.35f;
    /// <summary>Seconds the fade of <see cref="OPEN_TRIGGER"/> and <see cref="CLOSE_TRIGGER"/> takes without an animator.</summary>
    public const float FADE = 0.12f;
    /// <summary>
    /// The waits: after the opening fade, with the bar full, after the closing fade. The work itself is off the game's
    /// thread or small, so the screen is a short passage and the main menu takes input within a second of the start.
    /// </summary>
    public const float OPEN_WAIT = 0.15f, FULL_WAIT = 0.05f, CLOSE_WAIT = 0.15f;
    /// <summary>How fast the bar may rise before the scene load, per second of frame time: 0.85 takes at least 0.2 s.</summary>
    public const float BAR_RATE = 4.25f;

    public Animator? fadeAnimator;
    /// <summary>The black cover that stands in for the fade animation.</summary>
    public CanvasGroup? fadeCover;
    public Image? loadingBar;
    public bool resourcesLoaded;

    /// <summary>The SDK's initialisation progress, 0 to 1 (tests put in their own).</summary>
    public Func<float> sdkProgress = () => Pellora.initializedProgress;

    /// <summary>The progress the bar follows before the scene load (read by tests).</summary>
    public float progress { get; private set; }
    public AsyncOperation? gameLoad { get; private set; }

    public static void Register() => SceneManager.Register(SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var canvas = UI.CreateCanvas("Loading", sortingOrder: 20);
        var loading = canvas.gameObject.AddComponent<LoadingUI>();
        loading.Layout(canvas.transform);
    }

    protected override void Start() => StartCoroutine(Sequence());

    private IEnumerator Sequence()
    {
        SetBar(0f);
        Fire(OPEN_TRIGGER);
        yield return new WaitForSeconds(OPEN_WAIT);

        if (!GameInitializer.initialized) GameInitializer.Instance?.InitializeGameBeforeLoading();
        float step = MathF.Max(Time.deltaTime * BAR_RATE, 1e-3f);
        progress = 0f;
        while (progress < SDK_SHARE)
        {
            progress = MathF.Min(progress + step, SDK_SHARE * Math.Clamp(sdkProgress(), 0f, 1f));
            if (!resourcesLoaded && progress > RESOURCES_AT) LoadResources();
            if (resourcesLoaded) PrepareSounds();
            SetBar(progress);
            yield return null;
            step = MathF.Max(Time.deltaTime * BAR_RATE, 1e-3f);
        }

        gameLoad = SceneManager.LoadSceneAsync(GAME_SCENE_NAME);
        gameLoad.allowSceneActivation = false;
        while (gameLoad.progress < 0.9f)
        {
            SetBar(Mathf.Lerp(SDK_SHARE, 1f, gameLoad.progress));
            PrepareSounds();
            yield return null;
        }

        SetBar(1f);
        yield return new WaitForSeconds(FULL_WAIT);
        Fire(CLOSE_TRIGGER);
        yield return new WaitForSeconds(CLOSE_WAIT);

        if (!GameInitializer.initialized) GameInitializer.Instance?.InitializeGameAfterLoading();
        gameLoad.allowSceneActivation = true;
    }

    // Sound groups are otherwise made the first time they play, mid-match: the first block break synthesised its
    // clips then (close to a megabyte of samples and a long frame).
    private Audio.GroupPreparer? sounds;

    private void PrepareSounds() => (sounds ??= new Audio.GroupPreparer()).Next(SOUNDS_PER_FRAME);

    /// <summary>
    /// Sound groups made per loading frame. In the window their clips are synthesised in the background and a group
    /// here is only a copy; without that (tests) each takes about 17 ms on a machine without a GPU. The bar moves by
    /// the time passed, so longer frames do not make the loading longer, and what is not made in time is made on demand.
    /// </summary>
    private const int SOUNDS_PER_FRAME = 3;

    private void LoadResources()
    {
        resourcesLoaded = true;
        var resources = ResourceManager.Create();
        if (resources == null) return;
        resources.keptAcrossLoads = true;
        DontDestroyOnLoad(resources.gameObject);
    }

    private void SetBar(float value)
    {
        if (loadingBar != null) loadingBar.fillAmount = value;
    }

    private void Fire(string trigger)
    {
        if (fadeAnimator != null)
        {
            fadeAnimator.SetTrigger(trigger);
            return;
        }
        var cover = fadeCover;
        if (cover == null) return;
        float to = trigger == OPEN_TRIGGER ? 0f : 1f;
        cover.alpha = 1f - to;
        Tween.To(() => cover.alpha, a => cover.alpha = a, to, FADE).SetTarget(this);
    }

    // ---------------------------------------------------------------- look

    private void Layout(Transform root)
    {
        // the arena's own sky over its grass, so the game scene that follows feels like the same place
        var background = UI.Panel(root, UiStyle.sky, 0f, "Background");
        ((RectTransform)background.transform).Stretch();
        var grass = UI.Panel(background.transform, UiStyle.grass, 0f, "Grass");
        ((RectTransform)grass.transform).Set(Vector2.Zero, new Vector2(1f, 0.34f), new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        grass.GetComponent<Image>()!.raycastTarget = false;

        var name = Widgets.Title(root, "KALDER", new Vector2(1000f, 240f), fontSize: 190, name: "GameName");
        ScreenParts.Place(name.transform.parent!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(1000f, 240f));
        var emblem = Widgets.Icon(root, UiIcons.COIN, 180f, name: "Emblem");
        ScreenParts.Place(emblem, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(180f));

        var tagline = Widgets.Title(root, PelloraLocalizedText.GetLocalizedValue("loading"), new Vector2(900f, 90f), fontSize: UiStyle.BODY, name: "LoadingText");
        ScreenParts.Place(tagline.transform.parent!, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(900f, 90f));

        // the style's bar, kept as one filled image: the sequence sets its fill amount
        var track = Widgets.Panel(root, new Vector2(800f, 72f), radius: 36f, name: "BarTrack");
        ScreenParts.Place(track.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(800f, 72f));
        var groove = UI.Panel(track.transform, UiStyle.panelInset, 26f, "BarGroove");
        ((RectTransform)groove.transform).Stretch(10f);
        groove.GetComponent<Image>()!.raycastTarget = false;
        var fill = UI.Panel(groove.transform, UiStyle.primary, 26f, "BarFill");
        ((RectTransform)fill.transform).Stretch();
        loadingBar = fill.GetComponent<Image>()!;
        loadingBar.raycastTarget = false;
        loadingBar.type = Image.Type.Filled;
        loadingBar.fillMethod = Image.FillMethod.Horizontal;
        loadingBar.fillAmount = 0f;

        var cover = UI.Panel(root, Color.black, 0f, "Fade");
        ((RectTransform)cover.transform).Stretch();
        cover.GetComponent<Image>()!.raycastTarget = false;
        fadeCover = cover.AddComponent<CanvasGroup>();
    }
}
