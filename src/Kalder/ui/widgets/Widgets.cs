using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

public enum ButtonKind { Primary, Secondary, Danger, Ghost }

/// <summary>
/// Builders of the game's interface pieces in the look of <see cref="UiStyle"/>. Each returns the piece's
/// main component; place it with its RectTransform (the size is set, the position is the caller's).
/// Decoration children (shadows, lips, fills) carry <c>ignoreLayout</c> so a layout group on a panel
/// arranges only what the caller adds.
/// </summary>
public static class Widgets
{
    // ------------------------------------------------------------ plumbing
    private static GameObject Child(Transform parent, string name, bool decoration = false)
    {
        var go = GameObject.CreateUI(name, parent);
        if (decoration) go.AddComponent<LayoutElement>().ignoreLayout = true;
        return go;
    }

    private static RectTransform Rt(GameObject go) => (RectTransform)go.transform;

    private static Image Shape(Transform parent, string name, Color color, Sprite? sprite, bool decoration = true)
    {
        var go = Child(parent, name, decoration);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.raycastTarget = false;
        Rt(go).Stretch();
        return img;
    }

    private static Sprite Round(float radius) => UI.RoundedSprite(radius);

    private static Sprite circle => InterfaceState.Current.widgetCircle ??= Sprite.Circle("Widget circle");

    /// <summary>A soft shadow under a shape: solid a little inside its edge, fading out over <paramref name="softness"/>.</summary>
    private static void Shadow(Transform parent, Sprite? rounded, float radius, Vector2 offset, float softness)
    {
        var holder = Child(parent, "Shadow", decoration: true);
        var hrt = Rt(holder);
        hrt.Stretch();
        hrt.anchoredPosition = offset;
        float inset = softness * 0.25f;
        // a circle: any radius past half the side rounds it fully
        var sprite = Sprite.SoftShadow(rounded == null ? float.MaxValue : MathF.Max(0f, radius - inset), softness, "Widget shadow");
        var img = Shape(holder.transform, "Layer", UiStyle.shadow, sprite);
        Rt(img.gameObject).Stretch(inset);
    }

    private static Text NewText(Transform parent, string text, int size, Color color, TextAnchor align, bool bold, string name = "Text")
    {
        var go = Child(parent, name);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Truncate;
        // shrink to fit rather than cut: a long German word gets smaller, never clipped
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        t.resizeTextMinSize = Math.Max(1, (int)MathF.Round(size * UiStyle.MIN_FIT));
        t.raycastTarget = false;
        return t;
    }

    internal static (Color face, Color lip, Color text) ColoursOf(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => (UiStyle.primary, UiStyle.primaryShade, UiStyle.textOnDark),
        ButtonKind.Secondary => (UiStyle.secondary, UiStyle.secondaryShade, UiStyle.textOnDark),
        ButtonKind.Danger => (UiStyle.danger, UiStyle.dangerShade, UiStyle.textOnDark),
        _ => (UiStyle.textOnLight.WithAlpha(0.35f), Color.clear, UiStyle.textOnDark),
    };

    // ------------------------------------------------------------ panel
    /// <summary>A rounded white card with a soft drop shadow; add its content as children of the returned object.</summary>
    public static GameObject Panel(Transform parent, Vector2 size, Color? color = null, float radius = UiStyle.RADIUS_L, bool shadow = true, string name = "Panel")
    {
        UiIcons.EnsureRegistered();
        var go = Child(parent, name);
        Rt(go).sizeDelta = size;
        if (shadow) Shadow(go.transform, Round(radius), radius, UiStyle.shadowOffset, UiStyle.SHADOW_SOFTNESS);
        var fill = Shape(go.transform, "Fill", color ?? UiStyle.panel, Round(radius));
        // a panel takes the touches that land on it, so nothing behind it reacts
        fill.raycastTarget = true;
        return go;
    }

    /// <summary>The fill image of a <see cref="Panel"/>.</summary>
    public static Image? PanelFill(GameObject panel) => panel.transform.Find("Fill")?.gameObject.GetComponent<Image>();

    // ------------------------------------------------------------ buttons
    /// <summary>
    /// A raised arcade button: face over a darker lip, the label (and an icon before it) on the face.
    /// Pressing scales it and darkens the face (the engine's selectable); disabled it turns grey.
    /// </summary>
    public static Button Button(Transform parent, string label, ButtonKind kind = ButtonKind.Primary, Action? onClick = null,
        string? icon = null, Vector2? size = null, string name = "Button")
    {
        UiIcons.EnsureRegistered();
        var sz = size ?? new Vector2(UiStyle.BUTTON_WIDTH, UiStyle.BUTTON_HEIGHT);
        sz = Vector2.Max(sz, new Vector2(UiStyle.MIN_TOUCH));
        var go = Child(parent, name);
        Rt(go).sizeDelta = sz;
        go.AddComponent<RawHitArea>();
        var (faceC, lipC, textC) = ColoursOf(kind);
        float radius = UiStyle.RADIUS_M;
        bool raised = kind != ButtonKind.Ghost;
        float lip = raised ? UiStyle.BUTTON_LIP : 0f;
        if (raised) Shadow(go.transform, Round(radius), radius, new Vector2(0f, -UiStyle.BUTTON_LIP * 0.6f), UiStyle.SHADOW_SOFTNESS * 0.6f);
        Image? lipImg = raised ? Shape(go.transform, "Lip", lipC, Round(radius)) : null;
        var face = Shape(go.transform, "Face", faceC, Round(radius));
        Rt(face.gameObject).offsetMin = new Vector2(0f, lip);

        var content = Child(face.transform, "Content", decoration: true);
        var crt = Rt(content);
        crt.Stretch();
        crt.offsetMin = new Vector2(UiStyle.SPACE_M, UiStyle.SPACE_XS);
        crt.offsetMax = new Vector2(-UiStyle.SPACE_M, -UiStyle.SPACE_XS);
        Image? iconImg = null;
        int textSize = sz.Y >= UiStyle.BUTTON_HEIGHT * 0.9f ? UiStyle.BUTTON : UiStyle.BODY;
        var text = NewText(content.transform, label, textSize, textC, TextAnchor.MiddleCenter, bold: true, "Label");
        var trt = Rt(text.gameObject);
        trt.Stretch();
        if (icon != null)
        {
            float iconSize = MathF.Min(sz.Y - lip - UiStyle.SPACE_L, 96f);
            iconImg = Icon(content.transform, icon, iconSize, textC);
            Rt(iconImg.gameObject).Set(new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new Vector2(iconSize));
            trt.offsetMin = new Vector2(iconSize + UiStyle.SPACE_XS, 0f);
        }

        var b = go.AddComponent<Button>();
        b.targetGraphic = face;
        Press(b);
        if (onClick != null) b.onClick.AddListener(onClick);
        var look = go.AddComponent<ButtonLook>();
        look.Bind(b, face, lipImg, text, iconImg, faceC, lipC, textC);
        GrowsWithText.On(go, text, lip + 2f * UiStyle.SPACE_XS);
        return b;
    }

    /// <summary>A round button with one icon (pause, back, close, settings).</summary>
    public static Button IconButton(Transform parent, string icon, ButtonKind kind = ButtonKind.Secondary, Action? onClick = null,
        float size = UiStyle.ICON_BUTTON, string name = "Icon button")
    {
        UiIcons.EnsureRegistered();
        size = MathF.Max(size, UiStyle.MIN_TOUCH);
        var go = Child(parent, name);
        Rt(go).sizeDelta = new Vector2(size);
        go.AddComponent<RawHitArea>();
        var (faceC, lipC, textC) = ColoursOf(kind);
        bool raised = kind != ButtonKind.Ghost;
        float lip = raised ? UiStyle.BUTTON_LIP * 0.75f : 0f;
        if (raised) Shadow(go.transform, null, 0f, new Vector2(0f, -lip * 0.6f), UiStyle.SHADOW_SOFTNESS * 0.5f);
        Image? lipImg = raised ? Shape(go.transform, "Lip", lipC, circle) : null;
        var face = Shape(go.transform, "Face", faceC, circle);
        Rt(face.gameObject).offsetMin = new Vector2(0f, lip);
        float iconSize = (size - lip) * 0.5f;
        var iconImg = Icon(face.transform, icon, iconSize, textC);
        Rt(iconImg.gameObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize));
        var b = go.AddComponent<Button>();
        b.targetGraphic = face;
        Press(b);
        if (onClick != null) b.onClick.AddListener(onClick);
        go.AddComponent<ButtonLook>().Bind(b, face, lipImg, null, iconImg, faceC, lipC, textC);
        return b;
    }

    private static void Press(Selectable s)
    {
        s.pressedScale = UiStyle.PRESSED_SCALE;
        s.pressedColor = UiStyle.pressedTint;
        // the look turns a disabled control grey itself; the engine's dimming would muddy it
        s.disabledColor = Color.white;
    }

    // ------------------------------------------------------------ texts and icons
    /// <summary>A bold title; on the arena (<paramref name="onDark"/>) white with a drop shadow, on a panel dark.</summary>
    public static Text Title(Transform parent, string text, Vector2 size, bool onDark = true, int fontSize = UiStyle.TITLE, string name = "Title")
    {
        var holder = Child(parent, name);
        Rt(holder).sizeDelta = size;
        Text? shadow = null;
        if (onDark)
        {
            shadow = NewText(holder.transform, text, fontSize, UiStyle.textOutline, TextAnchor.MiddleCenter, bold: true, "Shadow");
            Rt(shadow.gameObject).Stretch();
            Rt(shadow.gameObject).anchoredPosition = new Vector2(0f, -fontSize * 0.06f);
        }
        var t = NewText(holder.transform, text, fontSize, onDark ? UiStyle.textOnDark : UiStyle.textOnLight, TextAnchor.MiddleCenter, bold: true);
        Rt(t.gameObject).Stretch();
        if (onDark)
        {
            t.outlineWidth = MathF.Max(2f, fontSize * UiStyle.TEXT_EDGE_SHARE);
            t.outlineColor = UiStyle.textEdge;
        }
        if (shadow != null) holder.AddComponent<TextShadow>().Bind(t, shadow);
        GrowsWithText.On(holder);
        return t;
    }

    /// <summary>A text in a style size that wraps and shrinks to stay inside its box.</summary>
    public static Text Label(Transform parent, string text, Vector2 size, int fontSize = UiStyle.BODY, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, string name = "Label")
    {
        var t = NewText(parent, text, fontSize, color ?? UiStyle.textOnLight, alignment, bold, name);
        Rt(t.gameObject).sizeDelta = size;
        GrowsWithText.On(t.gameObject, t);
        return t;
    }

    /// <summary>An icon of <see cref="UiIcons"/> (or the engine's library) at a square size.</summary>
    public static Image Icon(Transform parent, string icon, float size, Color? color = null, string name = "Icon")
    {
        UiIcons.EnsureRegistered();
        var go = Child(parent, name);
        Rt(go).sizeDelta = new Vector2(size);
        var img = go.AddComponent<Image>();
        img.sprite = IconLibrary.Get(icon);
        img.color = color ?? Color.white;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    // ------------------------------------------------------------ small indicators
    /// <summary>A red count bubble for a corner (0 or less: a plain alert dot).</summary>
    public static UiBadge Badge(Transform parent, int count = 0, string name = "Badge")
    {
        var go = Child(parent, name);
        var badge = go.AddComponent<UiBadge>();
        badge.ring = Shape(go.transform, "Ring", UiStyle.panel, circle, decoration: false);
        badge.dot = Shape(go.transform, "Dot", UiStyle.danger, circle, decoration: false);
        Rt(badge.dot.gameObject).Stretch(6f);
        badge.label = NewText(go.transform, "", UiStyle.CAPTION, UiStyle.textOnDark, TextAnchor.MiddleCenter, bold: true, "Count");
        var lrt = Rt(badge.label.gameObject);
        lrt.Stretch();
        lrt.offsetMin = new Vector2(14f, 6f);
        lrt.offsetMax = new Vector2(-14f, -6f);
        badge.count = count;
        badge.Refresh();
        return badge;
    }

    /// <summary>A rounded bar filled from the left by <see cref="UiProgressBar.value"/> (0..1).</summary>
    public static UiProgressBar ProgressBar(Transform parent, Vector2 size, float value = 0f, Color? fill = null, string name = "Progress bar")
    {
        var go = Child(parent, name);
        Rt(go).sizeDelta = size;
        float radius = size.Y * 0.5f;
        var bar = go.AddComponent<UiProgressBar>();
        bar.track = Shape(go.transform, "Track", UiStyle.panelInset, Round(radius));
        var area = Child(go.transform, "Fill area", decoration: true);
        Rt(area).Stretch(6f);
        bar.fill = Shape(area.transform, "Fill", fill ?? UiStyle.success, Round(radius - 6f));
        bar.gloss = Shape(bar.fill.transform, "Gloss", new Color(1f, 1f, 1f, 0.28f), Round(radius * 0.4f));
        var grt = Rt(bar.gloss.gameObject);
        grt.anchorMin = new Vector2(0f, 0.55f);
        grt.offsetMin = new Vector2(radius * 0.5f, 0f);
        grt.offsetMax = new Vector2(-radius * 0.5f, -5f);
        bar.value = value;
        return bar;
    }

    /// <summary>A row of <paramref name="count"/> dots, the first <paramref name="filled"/> lit: the stage indicator.</summary>
    public static UiPips Pips(Transform parent, int count, int filled, float dot = 44f, string name = "Pips")
    {
        var go = Child(parent, name);
        var pips = go.AddComponent<UiPips>();
        pips.dotSize = dot;
        pips.Set(count, filled);
        return pips;
    }

    /// <summary>An icon and a number on a dark pill (coins, tokens) for the top of a screen.</summary>
    public static UiCounterPill CounterPill(Transform parent, string icon, int value, float width = 300f, string name = "Counter")
    {
        UiIcons.EnsureRegistered();
        float h = 96f;
        var go = Child(parent, name);
        Rt(go).sizeDelta = new Vector2(width, h);
        var pill = go.AddComponent<UiCounterPill>();
        var back = Shape(go.transform, "Back", UiStyle.textOnLight.WithAlpha(0.55f), Round(h * 0.5f), decoration: false);
        var brt = Rt(back.gameObject);
        brt.offsetMin = new Vector2(h * 0.5f, 10f);
        brt.offsetMax = new Vector2(0f, -10f);
        pill.icon = Icon(go.transform, icon, h);
        Rt(pill.icon.gameObject).Set(new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new Vector2(h));
        pill.label = NewText(go.transform, "", UiStyle.BODY, UiStyle.textOnDark, TextAnchor.MiddleCenter, bold: true, "Value");
        var lrt = Rt(pill.label.gameObject);
        lrt.Stretch();
        lrt.offsetMin = new Vector2(h + 4f, 12f);
        lrt.offsetMax = new Vector2(-UiStyle.SPACE_S, -12f);
        pill.value = value;
        return pill;
    }

    // ------------------------------------------------------------ toggle and slider
    /// <summary>A settings row: the label on the left, an on/off switch on the right; the whole row takes the tap.</summary>
    public static Toggle Toggle(Transform parent, string label, bool isOn, Action<bool>? onChanged = null, Vector2? size = null, string name = "Toggle")
    {
        var sz = size ?? new Vector2(840f, 110f);
        sz.Y = MathF.Max(sz.Y, UiStyle.MIN_TOUCH);
        var go = Child(parent, name);
        Rt(go).sizeDelta = sz;
        go.AddComponent<RawHitArea>();
        const float W = 168f, H = 92f;
        var text = NewText(go.transform, label, UiStyle.BODY, UiStyle.textOnLight, TextAnchor.MiddleLeft, bold: true, "Label");
        var lrt = Rt(text.gameObject);
        lrt.Stretch();
        lrt.offsetMax = new Vector2(-(W + UiStyle.SPACE_M), 0f);
        var sw = Child(go.transform, "Switch", decoration: true);
        Rt(sw).Set(new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, new Vector2(W, H));
        var track = Shape(sw.transform, "Track", UiStyle.disabled, Round(H * 0.5f));
        var knob = Shape(sw.transform, "Knob", UiStyle.panel, circle);
        Rt(knob.gameObject).Set(new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(H - 16f));
        var tick = Icon(track.transform, UiIcons.CHECK, H * 0.42f, UiStyle.textOnDark, "Tick");
        Rt(tick.gameObject).Set(new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), new Vector2(H * 0.5f, 0f), new Vector2(H * 0.42f));
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = track;
        t.graphic = tick;
        Press(t);
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) t.onValueChanged.AddListener(onChanged);
        go.AddComponent<ToggleLook>().Bind(t, track, knob, text, W, H);
        GrowsWithText.On(go, text);
        return t;
    }

    /// <summary>
    /// A settings row: the label on the left, a rounded track with a round handle on the right; drag or tap along it.
    /// An empty label gives the whole row to the track.
    /// </summary>
    public static Slider Slider(Transform parent, string label, float value, Action<float>? onChanged = null, Vector2? size = null, string name = "Slider")
    {
        var sz = size ?? new Vector2(840f, 110f);
        sz.Y = MathF.Max(sz.Y, UiStyle.MIN_TOUCH);
        var go = Child(parent, name);
        Rt(go).sizeDelta = sz;
        go.AddComponent<RawHitArea>();
        const float HANDLE = 84f, TRACK = 32f;
        // without a label (a caption above says what it sets) the track takes the whole row
        float trackW = string.IsNullOrEmpty(label) ? sz.X : sz.X * 0.6f;
        var text = NewText(go.transform, label, UiStyle.BODY, UiStyle.textOnLight, TextAnchor.MiddleLeft, bold: true, "Label");
        var lrt = Rt(text.gameObject);
        lrt.Stretch();
        lrt.offsetMax = new Vector2(-(trackW + UiStyle.SPACE_S), 0f);
        var row = Child(go.transform, "Row", decoration: true);
        Rt(row).Set(new(1f, 0f), new(1f, 1f), new(1f, 0.5f), Vector2.Zero, new Vector2(trackW, 0f));
        var track = Shape(row.transform, "Track", UiStyle.panelInset, Round(TRACK * 0.5f));
        Rt(track.gameObject).Set(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, TRACK));
        // the handle's centre travels between the track's rounded ends
        var area = Child(row.transform, "Fill area", decoration: true);
        Rt(area).Set(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(-HANDLE, TRACK));
        var fill = Shape(area.transform, "Fill", UiStyle.primary, Round(TRACK * 0.5f));
        Rt(fill.gameObject).offsetMin = new Vector2(-HANDLE * 0.5f, 0f);
        var handle = Child(area.transform, "Handle", decoration: true);
        Rt(handle).Set(new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(HANDLE));
        Shadow(handle.transform, null, 0f, new Vector2(0f, -6f), 10f);
        var knob = Shape(handle.transform, "Knob", UiStyle.panel, circle);
        var dot = Shape(knob.transform, "Centre", UiStyle.primary, circle);
        Rt(dot.gameObject).Stretch(HANDLE * 0.3f);
        var s = go.AddComponent<Slider>();
        s.targetGraphic = knob;
        s.fillRect = Rt(fill.gameObject);
        s.handleRect = Rt(handle);
        Press(s);
        s.pressedScale = 1f; // the whole row would shrink; the handle's tint is feedback enough
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        GrowsWithText.On(go, text);
        return s;
    }
}
