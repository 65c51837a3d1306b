/*
 * Builds one screen that shows the style's widgets and, in a window, checks once whether their
 * texts fit. Register gives the scene manager a builder under the scene's name; Build creates the
 * canvas, places the pieces at fixed offsets and puts this behaviour on the canvas root, with a
 * reference back to that root. Top keeps the size a widget already has, so a piece must be sized
 * before it is placed. Update counts frames and runs the fit check over the stored root.
 */
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// Every widget and icon of the style on one screen over the arena's colours (--gallery), in the current
/// language. In a window it checks, once the real font is in, that every text fits its box and logs
/// any that does not.
/// </summary>
public sealed class WidgetGallery : Behaviour
{
    public const string SCENE = "Widget gallery";
    public GameObject? root;
    private int frames;

    public static void Register() => SceneManager.Register(SCENE, _ => Build());

    private static string T(string key, string? p = null) => PelloraLocalizedText.GetLocalizedValue(key, p);

    /// <summary>Builds the gallery canvas; returns its root (the tests check its texts).</summary>
    public static GameObject Build()
    {
        var canvas = UI.CreateCanvas("Widget gallery", sortingOrder: 20);
        var root = canvas.gameObject;
        root.AddComponent<WidgetGallery>().root = root;
        var c = canvas.transform;

        // the arena's sky over a strip of grass
        var sky = UI.Panel(c, UiStyle.sky, 0f, "Sky");
        ((RectTransform)sky.transform).Stretch();
        var grass = UI.Panel(c, UiStyle.grass, 0f, "Grass");
        ((RectTransform)grass.transform).Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new Vector2(0f, 560f));

        // top bar: pause, coins, a token, settings with a badge
        var pause = Widgets.IconButton(c, UiIcons.PAUSE);
        Top(pause.transform, -UiStyle.SCREEN_MARGIN, 0f, 0f);
        // The pills are 96 high beside buttons of 128, so they start 16 lower to put both on one
        // centre line.
        var coins = Widgets.CounterPill(c, UiIcons.COIN, 12450, 300f);
        Top(coins.transform, -UiStyle.SCREEN_MARGIN - 16f, 0.5f, -150f);
        var tokens = Widgets.CounterPill(c, UiIcons.TOKEN_VIOLET, 7, 200f);
        Top(tokens.transform, -UiStyle.SCREEN_MARGIN - 16f, 0.5f, 150f);
        var gear = Widgets.IconButton(c, UiIcons.GEAR);
        Top(gear.transform, -UiStyle.SCREEN_MARGIN, 1f, 0f);
        var badge = Widgets.Badge(gear.transform, 3);
        Corner(badge.transform);

        var title = Widgets.Title(c, T("victory"), new Vector2(900f, 140f));
        // Title returns the text stretched inside its holder; the holder has the size, and moving
        // it takes the shadow copy along.
        Top(title.transform.parent!, -196f, 0.5f, 0f);
        var stage = Widgets.Pips(c, 5, 3);
        Top(stage.transform, -336f, 0.5f, 0f);

        // a card with the texts, a bar, the icons and the settings controls
        var panel = Widgets.Panel(c, new Vector2(1000f, 912f));
        Top(panel.transform, -392f, 0.5f, 0f);
        var p = panel.transform;
        // Runs down from the panel's top edge: each piece is placed at y, then y drops by its
        // height plus a gap. The slider lands at -780 and its 110 units end at -890, inside the
        // panel's 912; a new row needs a taller panel and a lower start for the buttons.
        float y = -40f;
        var heading = Widgets.Label(p, T("dailyReward"), new Vector2(860f, 96f), UiStyle.HEADING, bold: true);
        Top(heading.transform, y, 0.5f, 0f); y -= 96f;
        var body = Widgets.Label(p, T("collectAllToUnlock"), new Vector2(860f, 72f), UiStyle.BODY, UiStyle.textMuted);
        Top(body.transform, y, 0.5f, 0f); y -= 72f + UiStyle.SPACE_S;
        var bar = Widgets.ProgressBar(p, new Vector2(700f, 56f), 0.65f);
        Top(bar.transform, y, 0.5f, -60f);
        var barText = Widgets.Label(p, "13/20", new Vector2(150f, 56f), UiStyle.CAPTION, UiStyle.textMuted, TextAnchor.MiddleRight, bold: true);
        Top(barText.transform, y, 0.5f, 360f); y -= 56f + UiStyle.SPACE_M;

        // the object icons large (80 frame px), all twelve small (40 frame px)
        string[] objects = [UiIcons.COIN, UiIcons.TOKEN_VIOLET, UiIcons.TOKEN_TEAL, UiIcons.TOKEN_PINK, UiIcons.STAR, UiIcons.LOCK];
        Row(p, objects, 120f, 40f, y); y -= 120f + UiStyle.SPACE_S;
        Row(p, UiIcons.all, 64f, 14f, y, UiStyle.textOnLight); y -= 64f + UiStyle.SPACE_S;

        var sound = Widgets.Toggle(p, T("sound"), true);
        Top(sound.transform, y, 0.5f, 0f); y -= 110f;
        var vibration = Widgets.Toggle(p, T("vibration"), false);
        Top(vibration.transform, y, 0.5f, 0f); y -= 110f;
        var music = Widgets.Slider(p, T("music"), 0.7f);
        Top(music.transform, y, 0.5f, 0f);

        // the buttons: one primary, then the others
        float by = -1326f;
        // The panel ends at 392 + 912 = 1304 below the top, so this start leaves a gap of 22.
        var primary = Widgets.Button(c, T("continue"), ButtonKind.Primary, icon: UiIcons.PLAY, size: new Vector2(640f, UiStyle.BUTTON_HEIGHT));
        Top(primary.transform, by, 0.5f, 0f); by -= UiStyle.BUTTON_HEIGHT + UiStyle.SPACE_S;
        var half = new Vector2(460f, 130f);
        var secondary = Widgets.Button(c, T("claim"), ButtonKind.Secondary, icon: UiIcons.COIN, size: half);
        Top(secondary.transform, by, 0.5f, -245f);
        var danger = Widgets.Button(c, T("adClose"), ButtonKind.Danger, icon: UiIcons.CLOSE, size: half);
        Top(danger.transform, by, 0.5f, 245f); by -= 130f + UiStyle.SPACE_S;
        var ghost = Widgets.Button(c, T("noThanks"), ButtonKind.Ghost, size: half);
        Top(ghost.transform, by, 0.5f, -245f);
        var off = Widgets.Button(c, T("claimed"), ButtonKind.Primary, icon: UiIcons.CHECK, size: half);
        // The button was painted as enabled when it was built; its ButtonLook sees the change in
        // its next LateUpdate and turns it grey.
        off.interactable = false;
        Top(off.transform, by, 0.5f, 245f);

        // round buttons along the bottom
        (string icon, ButtonKind kind)[] round =
        [
            (UiIcons.BACK, ButtonKind.Secondary), (UiIcons.CLOSE, ButtonKind.Danger), (UiIcons.PLAY, ButtonKind.Primary),
            (UiIcons.CHECK, ButtonKind.Primary), (UiIcons.PAUSE, ButtonKind.Ghost), (UiIcons.GEAR, ButtonKind.Secondary),
        ];
        // Centres are 150 apart, from -375 to 375. The 2.5 is half of the last index, so it has to
        // change with the number of entries or the row goes off centre.
        for (int i = 0; i < round.Length; i++)
        {
            var b = Widgets.IconButton(c, round[i].icon, round[i].kind, size: 100f);
            ((RectTransform)b.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new Vector2((i - 2.5f) * 150f, 20f), new Vector2(100f));
        }
        var dot = Widgets.Badge(c.GetChild(c.childCount - 1), 0);
        Corner(dot.transform);
        return root;
    }

    /// <summary>
    /// Pins a piece to the parent's top edge, with the pivot on the same side as the anchor: 0 is
    /// left, 0.5 the middle, 1 right. At the sides the screen margin is added inwards before x, so
    /// x = 0 on the right gives -56.
    /// </summary>
    private static void Top(Transform t, float y, float anchorX, float x)
    {
        var rt = (RectTransform)t;
        float pivotX = anchorX;
        float margin = anchorX == 0f ? UiStyle.SCREEN_MARGIN : anchorX == 1f ? -UiStyle.SCREEN_MARGIN : 0f;
        rt.Set(new(anchorX, 1f), new(anchorX, 1f), new(pivotX, 1f), new Vector2(x + margin, y), rt.sizeDelta);
    }

    private static void Corner(Transform t)
    {
        var rt = (RectTransform)t;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(-14f, -14f);
    }

    /// <summary>
    /// Centres a row of icons on the parent. Six icons of 120 with gaps of 40 are 920 wide, so
    /// their centres run from -400 to 400.
    /// </summary>
    private static void Row(Transform parent, IReadOnlyList<string> icons, float size, float step, float y, Color? tint = null)
    {
        float gap = step;
        float width = icons.Count * size + (icons.Count - 1) * gap;
        for (int i = 0; i < icons.Count; i++)
        {
            // A null tint makes Icon use white, which leaves the coloured object icons as they are
            // drawn.
            var img = Widgets.Icon(parent, icons[i], size, tint.HasValue && IsGlyph(icons[i]) ? tint : null);
            Top(img.transform, y, 0.5f, -width * 0.5f + size * 0.5f + i * (size + gap));
        }
    }

    /// <summary>
    /// Kept by hand: a new one-colour icon must be listed here to take a row's tint.
    /// </summary>
    private static bool IsGlyph(string icon) => icon is UiIcons.PAUSE or UiIcons.PLAY or UiIcons.BACK or UiIcons.CLOSE or UiIcons.CHECK or UiIcons.GEAR;

    /// <summary>
    /// The exact comparison lets the check run a single time; if the root is missing or the run is
    /// headless on that frame, it is not tried again.
    /// </summary>
    protected override void Update()
    {
        // a few frames in, the window's font is loaded and the texts are laid out with it
        if (++frames != 5 || root == null || Application.isHeadless) return;
        var problems = TextFit.CheckAll(root);
        foreach (var p in problems) Debug.LogWarning($"Gallery text does not fit: {p}");
        int texts = root.GetComponentsInChildren<Text>().Length;
        Debug.Log(problems.Count == 0 ? $"Gallery: all {texts} texts fit ({PelloraLocalizedText.CurrentLanguage})" : $"Gallery: {problems.Count} of {texts} texts do not fit");
    }
}
