using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>
/// Grows a box that holds text with the interface scale (<see cref="TextScale"/>): its height by the scale, its width
/// not at all, so cards keep within a portrait screen and a longer line wraps onto the room gained below it.
///
/// Rules:
/// - The size set by the screen is the one at 100 %; a size set again later (a screen placing the box) becomes it.
/// - A box stretched by its anchors up and down is the parent's to size and is left alone.
/// - A box placed on its own grows into the free room about it only: towards a neighbour (a sibling beside it across)
///   by at most half the gap between them, so two growing neighbours never meet, and never out of its parent.
///   A sibling it already overlaps at 100 % (a backdrop, a picture behind it) does not count.
/// - A row of a scrolling card (<see cref="fitsText"/>) grows further, until its text stands at the full scaled size
///   on as many lines as it wraps to: the card has the room, the words should not shrink for lack of it.
/// </summary>
public sealed class GrowsWithText : Behaviour
{
    /// <summary>At most this many times its 100 % height, whatever the text asks for.</summary>
    public const float MAX_FIT_GROWTH = 2.5f;

    private Vector2 baseSize, applied = new(float.NaN);
    private int version = -1;
    /// <summary>The text this box holds and what the box is taller than the text's own box (lip, insets).</summary>
    private Text? text;
    private float textInset;
    internal bool fitsText;

    public static void On(Component c) => On(c.gameObject);

    /// <param name="text">The text the box holds, stretched inside it <paramref name="inset"/> shorter than the box.</param>
    public static void On(GameObject go, Text? text = null, float inset = 0f)
    {
        if (go.GetComponent<GrowsWithText>() != null) return;
        var g = go.AddComponent<GrowsWithText>();
        g.text = text;
        g.textInset = inset;
        g.Apply();
    }

    /// <summary>Sizes the box again at its next <see cref="Apply"/> (its text or its fitting changed).</summary>
    internal void Invalidate() => version = -1;

    /// <summary>Every text and box under <paramref name="root"/> keeps its 100 % size.</summary>
    public static void Exempt(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>(true)) t.followsInterfaceScale = false;
        foreach (var g in root.GetComponentsInChildren<GrowsWithText>(true))
        {
            if (g.transform is RectTransform rt && g.version >= 0) rt.sizeDelta = g.baseSize;
            g.enabled = false;
        }
    }

    protected override void OnEnable() => Apply();

    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>The height up to <paramref name="wanted"/> the box can take in the room its siblings leave it.</summary>
    private float RoomyHeight(RectTransform rt, float wanted)
    {
        if (wanted <= baseSize.Y || rt.parent is not RectTransform parent) return baseSize.Y;
        rt.sizeDelta = baseSize;
        var c = corners;
        rt.GetWorldCorners(c);
        float left = c[0].X, right = c[2].X, bottom = c[0].Y, top = c[2].Y;
        if (top - bottom < 0.01f) return baseSize.Y;
        float unit = (top - bottom) / baseSize.Y;
        parent.GetWorldCorners(c);
        float up = c[2].Y - top, down = bottom - c[0].Y;
        foreach (var child in parent.Children)
        {
            if (child == rt || !child.gameObject.activeSelf || child is not RectTransform other) continue;
            other.GetWorldCorners(c);
            if (c[2].X <= left || c[0].X >= right) continue;
            if (c[0].Y >= top) up = MathF.Min(up, (c[0].Y - top) * 0.5f);
            else if (c[2].Y <= bottom) down = MathF.Min(down, (bottom - c[2].Y) * 0.5f);
        }
        float py = rt.pivot.Y, grow = (wanted - baseSize.Y) * unit;
        if (py < 1f) grow = MathF.Min(grow, MathF.Max(0f, up) / (1f - py));
        if (py > 0f) grow = MathF.Min(grow, MathF.Max(0f, down) / py);
        return baseSize.Y + grow / unit;
    }

    protected override void Update() => Apply();

    public void Apply()
    {
        if (!enabled || transform is not RectTransform rt || rt.anchorMin.Y != rt.anchorMax.Y) return;
        if (rt.sizeDelta != applied) { baseSize = rt.sizeDelta; version = -1; }
        if (version == TextScale.version) return;
        version = TextScale.version;
        float k = TextScale.factor, height = fitsText ? baseSize.Y * k : RoomyHeight(rt, baseSize.Y * k);
        if (fitsText && k > 1f && text != null && !string.IsNullOrEmpty(text.text))
        {
            // the text's own box takes the new height first, so its width (all that wrapping reads) is current
            rt.sizeDelta = new Vector2(baseSize.X, height);
            float wanted = text.preferredHeight + textInset;
            height = Math.Clamp(wanted, height, baseSize.Y * MAX_FIT_GROWTH);
        }
        applied = new Vector2(baseSize.X, MathF.Round(height));
        rt.sizeDelta = applied;
    }
}

/// <summary>
/// A card of rows stood one under the other (<see cref="ScreenParts.StackRows"/>). When the interface scale changes the
/// rows' heights it stands them again; when they then need more height than the screen has, the card keeps to the
/// screen and its rows scroll inside it (drag or wheel), so every control stays in reach.
///
/// Rules:
/// - At 100 % the card stands exactly as it was laid out: it was drawn to fit.
/// - The rows move into a clipped viewport only the first time a card must scroll; a card back at 100 % is scrolled
///   to its top and no longer moves.
/// - The first <see cref="pinned"/> rows (a settings card's title) stay at the card's top while the others scroll; the
///   viewport then starts halfway down the gap under them and ends half a padding above the card's foot, so a row
///   passing out of view is cut by a line inside the card, never at its edge.
/// </summary>
public sealed class StackedCard : Behaviour
{
    internal IReadOnlyList<RectTransform> rows = Array.Empty<RectTransform>();
    internal float padding, gap;
    /// <summary>Leading rows that do not scroll.</summary>
    internal int pinned;
    private int version = -1;
    private RectTransform? content;
    private ScrollRect? scroll;

    /// <summary>The scrolling holder of the rows, once the card has needed one.</summary>
    public RectTransform? rowsHolder => content;
    public bool scrolls => scroll != null && scroll.enabled;
    /// <summary>The row to keep in view at the next stacking: the control that changed the scale stays under the finger.</summary>
    public RectTransform? reveal;

    protected override void LateUpdate()
    {
        if (version == TextScale.version) return;
        foreach (var r in rows)
            if (r.gameObject.GetComponent<GrowsWithText>() is { } g) { g.fitsText = true; g.Invalidate(); g.Apply(); }
        Stack();
    }

    public void Stack()
    {
        version = TextScale.version;
        var card = (RectTransform)transform;
        // where each shown row stands from the card's top, the pinned ones first
        float y = -padding, header = padding;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (!r.gameObject.activeSelf) continue;
            r.anchoredPosition = new Vector2(0f, y);
            y -= r.sizeDelta.Y + gap;
            if (i < pinned) header = -y;
        }
        float height = -y - gap + padding;
        float room = Room(card);
        // at the normal scale only a card taller than the window (with the debug menu's row) scrolls
        bool mustScroll = height > room && (TextScale.factor > 1f || height > CanvasHeight(card));
        if (mustScroll) EnsureScroll(card);
        // the viewport's insets from the card, and the rows' offset inside it
        float top = pinned > 0 ? header - gap * 0.5f : 0f, foot = pinned > 0 ? padding * 0.5f : 0f;
        if (content != null)
        {
            var viewport = (RectTransform)content.parent!;
            viewport.offsetMax = new Vector2(0f, -top);
            viewport.offsetMin = new Vector2(0f, foot);
            for (int i = pinned; i < rows.Count; i++) rows[i].anchoredPosition += new Vector2(0f, top);
            content.sizeDelta = new Vector2(card.sizeDelta.X, height - top - foot);
            if (!mustScroll) content.anchoredPosition = Vector2.Zero;
            scroll!.enabled = mustScroll;
            if (!mustScroll) scroll.StopMovement();
        }
        card.sizeDelta = new Vector2(card.sizeDelta.X, mustScroll ? room : height);
        if (mustScroll && reveal != null && content != null)
        {
            float at = -reveal.anchoredPosition.Y, h = reveal.sizeDelta.Y, window = room - top - foot;
            content.anchoredPosition = new Vector2(0f, Math.Clamp(at + h * 0.5f - window * 0.5f, 0f, MathF.Max(0f, height - top - foot - window)));
        }
        reveal = null;
    }

    /// <summary>
    /// The canvas height a centred card may take: clear of the banner strip at the bottom (and as far from the top),
    /// the style's margin beyond it.
    /// </summary>
    private static float Room(RectTransform card)
    {
        float h = CanvasHeight(card);
        return MathF.Max(UiStyle.BUTTON_HEIGHT * 3f, h - 2f * (UiStyle.SCREEN_MARGIN + PelloraViews.BANNER_HEIGHT));
    }

    private static float CanvasHeight(RectTransform card)
    {
        var canvas = card.gameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.rootCanvas.rectTransform.rect.height : 1920f;
    }

    private void EnsureScroll(RectTransform card)
    {
        if (content != null) return;
        var viewport = GameObject.CreateUI("Viewport", card);
        var vrt = (RectTransform)viewport.transform;
        vrt.Stretch();
        viewport.AddComponent<RectMask2D>();
        // the gaps between rows take the drag too
        viewport.AddComponent<RawHitArea>();
        var holder = GameObject.CreateUI("Rows", viewport.transform);
        content = (RectTransform)holder.transform;
        var top = new Vector2(0.5f, 1f);
        content.Set(top, top, top, Vector2.Zero, new Vector2(card.sizeDelta.X, card.sizeDelta.Y));
        for (int i = pinned; i < rows.Count; i++) rows[i].SetParent(content, false);
        scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = vrt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
    }
}
