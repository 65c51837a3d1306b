/*
 * Checks the interface layer against known geometry and input: where rectangles land, what the
 * pointer hits, how text, images and sliders treat their values, and how scrolled content moves. A
 * test that needs a scene makes a HeadlessHost, then a canvas and its elements, feeds the pointer
 * through host.input, steps frames and reads EventSystem.current or the components. On a screen
 * canvas elements are placed in units of a 1080 by 1920 reference, while the pointer and the world
 * corners are in pixels of a 540 by 960 frame, so distances halve between the two.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.UI;

public class LayoutTests
{
    private static (HeadlessHost host, Canvas canvas) Setup()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("Canvas");
        return (host, canvas);
    }

    /// <summary>
    /// The size is a sizeDelta, which is added to the span between the anchors: with both anchors
    /// at one point it is the size itself, with the anchors apart it is the difference from the
    /// span.
    /// </summary>
    private static RectTransform Child(Transform parent, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI("child", parent);
        var rt = (RectTransform)go.transform;
        rt.Set(amin, amax, pivot, pos, size);
        return rt;
    }

    [Fact]
    public void Reference_canvas_maps_onto_the_virtual_frame()
    {
        var (_, canvas) = Setup();
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.rectTransform.rect.size);
        // Index 0 is the lower left corner and 2 the upper right. 1080 by 1920 units at a scale of
        // 0.5 end at (540, 960).
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(540, 960, 0), corners[2]);
    }

    [Fact]
    public void A_world_canvas_keeps_its_size_and_scale_under_a_moved_parent()
    {
        var host = new HeadlessHost();
        var holder = new GameObject("Box");
        holder.transform.position = new Vector3(-2f, 0f, 3f);
        // At 160 units to one world unit the scale is 1/160, so 260 by 360 units make a label
        // 1.625 by 2.25 in the world. The holder is away from the origin to show that the canvas
        // goes where its parent is.
        var canvas = Kalder.Engine.Gui.UI.CreateWorldCanvas("Label", new Vector2(260f, 360f), 160f, holder.transform);
        host.Step(2);

        var rt = canvas.rectTransform;
        Assert.Equal(new Vector2(260f, 360f), rt.sizeDelta);
        Assert.Equal(1f / 160f, rt.lossyScale.X, 5);
        Assert.Equal(holder.transform.position, rt.position);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world lower-left and upper-right (540x960 frame)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 320f, 505f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 40f, -60f, 200f, 100f, 20f, 880f, 120f, 930f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -20f, 20f, 100f, 100f, 480f, 10f, 530f, 60f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 25f, 50f, 515f, 910f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 300f, 0f, 810f, 540f, 960f)]
    public void Anchors_and_pivot_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float w, float h, float x0, float y0, float x1, float y1)
    {
        var (_, canvas) = Setup();
        // In the second row anchor and pivot are the top left corner, so (40, -60) is the point
        // (40, 1860) in canvas units and the box runs from (40, 1760) to (240, 1860), halved to
        // (20, 880) and (120, 930). In the fourth the anchors span the canvas, and a sizeDelta of
        // -100 by -200 leaves 980 by 1720, which is 25 to 515 across and 50 to 910 up.
        var rt = Child(canvas.transform, new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(posX, posY), new(w, h));
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(x0, c[0].X, 3); Assert.Equal(y0, c[0].Y, 3);
        Assert.Equal(x1, c[2].X, 3); Assert.Equal(y1, c[2].Y, 3);
    }

    [Fact]
    public void Children_follow_when_the_parent_resizes_and_offsets_round_trip()
    {
        var (_, canvas) = Setup();
        var panel = Child(canvas.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        var inner = Child(panel, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Offsets are the distances of the lower left and upper right corners from their anchors.
        // In the 400 square panel that leaves 400 - 10 - 30 = 360 by 400 - 20 - 40 = 340, and the
        // rect is measured from the centred pivot, so it starts at (-180, -170).
        inner.offsetMin = new Vector2(10, 20);
        inner.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(-180, -170, 360, 340), inner.rect);
        panel.sizeDelta = new Vector2(800, 400);
        Assert.Equal(360 + 400, inner.rect.width, 3);
        var c = new Vector3[4];
        inner.GetWorldCorners(c);
        Assert.Equal(270 - 200 + 5, c[0].X, 3); // panel left in pixels + 10 units
        // Resizes the panel and leaves its anchors alone. The stretched child keeps its offsets
        // while its own height falls to 100 - 60 = 40.
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100);
        Assert.Equal(100, panel.rect.height, 3);
        Assert.Equal(new Vector2(10, 20), inner.offsetMin);
    }

    [Fact]
    public void Scale_rotation_and_a_directly_set_local_position_are_honoured()
    {
        var (_, canvas) = Setup();
        var rt = Child(canvas.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        // Scaling works about the pivot in the middle: 200 units doubled are 400, or 200 pixels,
        // so the sides are at 270 - 100 and 270 + 100.
        rt.localScale = new Vector3(2, 2, 1);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(170, c[0].X, 3); Assert.Equal(370, c[2].X, 3);
        // A quarter turn stands the 400-unit side upright, 200 pixels high. The corners keep their
        // numbers as they turn, so index 0 is no longer the lower left; hence the midpoint and the
        // absolute difference below.
        rt.localRotation = MathX.Euler(0, 0, 90);
        rt.GetWorldCorners(c);
        Assert.Equal(270, (c[0].X + c[2].X) / 2, 3);
        Assert.Equal(200, MathF.Abs(c[2].Y - c[0].Y), 2);
        rt.localPosition = new Vector3(100, 50, 0);
        Assert.Equal(new Vector2(100, 50), rt.anchoredPosition);
    }

    [Fact]
    public void Copies_keep_their_layout()
    {
        var (_, canvas) = Setup();
        var template = GameObject.CreateUI("card", canvas.transform);
        var rt = (RectTransform)template.transform;
        rt.Set(new(0, 1), new(0, 1), new(0, 1), new(30, -40), new(120, 80));
        // Anchors and pivot are at the top left, so a copy that fell back to centred ones would
        // land elsewhere and fail on position.
        var copy = EngineObject.Instantiate(template, canvas.transform);
        var crt = (RectTransform)copy.transform;
        Assert.Equal(rt.anchoredPosition, crt.anchoredPosition);
        Assert.Equal(rt.position, crt.position);
        Assert.Equal(rt.rect, crt.rect);
    }
}

public class HitTests
{
    private sealed class ClickProbe : Behaviour, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick(PointerEventData eventData) => clicks++;
    }

    /// <summary>
    /// Leaves the anchors and pivot as CreateUI made them, so a position of zero puts the box
    /// around the middle of its parent. The Image is what the pointer hits.
    /// </summary>
    private static Image Box(Transform parent, Vector2 pos, Vector2 size, string name = "box")
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go.AddComponent<Image>();
    }

    // centre of the frame in pixels
    private static readonly Vector2 CENTRE = new(270, 480);

    [Fact]
    public void Top_most_element_wins_and_raycast_target_off_passes_through()
    {
        var host = new HeadlessHost();
        var low = Kalder.Engine.Gui.UI.CreateCanvas("low", 0);
        var high = Kalder.Engine.Gui.UI.CreateCanvas("high", 5);
        var under = Box(low.transform, Vector2.Zero, new(400, 400), "under");
        var top = Box(high.transform, Vector2.Zero, new(400, 400), "top");
        // A child of top, and hit before its parent. From here the hit falls through one level at
        // a time: front stops being a target, top goes inactive, and under, on the lower canvas,
        // remains.
        var front = Box(top.transform, Vector2.Zero, new(100, 100), "front");
        host.input.MovePointer(CENTRE);
        host.Step();
        var es = EventSystem.current!;
        Assert.Equal(front.gameObject, es.hovered);
        front.raycastTarget = false;
        host.Step();
        Assert.Equal(top.gameObject, es.hovered);
        top.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(under.gameObject, es.hovered);
        // top becomes active again below, so only the canvas order, now -1 against 0, keeps under
        // as the hit.
        high.sortingOrder = -1;
        top.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(under.gameObject, es.hovered);
        host.input.MovePointer(new Vector2(5, 5));
        host.Step();
        Assert.False(es.IsPointerOverGameObject());
    }

    [Fact]
    public void Later_siblings_are_in_front()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        // Both boxes have the same place and size on one canvas, so sibling order alone decides
        // the hit.
        Box(canvas.transform, Vector2.Zero, new(300, 300), "first");
        var second = Box(canvas.transform, Vector2.Zero, new(300, 300), "second");
        host.input.MovePointer(CENTRE);
        host.Step();
        Assert.Equal(second.gameObject, EventSystem.current!.hovered);
        second.transform.SetAsFirstSibling();
        host.Step();
        Assert.Equal("first", EventSystem.current!.hovered!.name);
    }

    [Fact]
    public void Canvas_group_blocks_raycasts_and_interactable_stops_clicks_but_not_hits()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var back = Box(canvas.transform, Vector2.Zero, new(600, 600), "back");
        var panel = Box(canvas.transform, Vector2.Zero, new(400, 400), "panel");
        // The group is on the panel, so it governs the panel and the button inside it, while back
        // is a sibling beyond its reach.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = Kalder.Engine.Gui.UI.Button(panel.transform, "Go");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.input.MovePointer(CENTRE);
        host.Step();
        Assert.Equal(button.gameObject, EventSystem.current!.hovered);

        // A group that isn't interactable still takes the hit, so the tap is swallowed: no click,
        // yet the pointer counts as over the interface.
        group.interactable = false;
        host.input.Tap(CENTRE);
        host.Step(2);
        Assert.Equal(0, clicks);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());

        group.blocksRaycasts = false;
        host.Step();
        Assert.Equal(back.gameObject, EventSystem.current!.hovered);
    }

    [Fact]
    public void Masks_clip_hits_to_the_viewport()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var view = Box(canvas.transform, Vector2.Zero, new(200, 200), "view");
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask2D>();
        // 300 units up, the box covers 200 to 400 while the view ends at 100. The pointer goes 150
        // pixels up, the same 300 units, so it is on the box and only the mask can refuse the hit.
        var inner = Box(view.transform, new(0, 300), new(200, 200), "outside");
        host.input.MovePointer(CENTRE + new Vector2(0, 150));
        host.Step();
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
        ((RectTransform)inner.transform).anchoredPosition = Vector2.Zero;
        host.input.MovePointer(CENTRE);
        host.Step();
        Assert.Equal(inner.gameObject, EventSystem.current!.hovered);
    }

    [Fact]
    public void Game_code_sees_this_frames_answer()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        Box(canvas.transform, Vector2.Zero, new(100, 100));
        var probe = new GameObject("probe").AddComponent<OverProbe>();
        // One step per move: the hit must be settled before the components' Update runs in that
        // step, or the probe would read the previous frame's answer.
        host.input.MovePointer(CENTRE);
        host.Step();
        Assert.True(probe.over);
        host.input.MovePointer(new Vector2(10, 10));
        host.Step();
        Assert.False(probe.over);
    }

    private sealed class OverProbe : Behaviour
    {
        public bool over;
        protected internal override void Update() => over = EventSystem.current!.IsPointerOverGameObject();
    }

    [Theory]
    [InlineData(true, false, true, 1)]   // press and release over it
    [InlineData(true, true, true, 0)]    // release elsewhere
    [InlineData(false, false, true, 0)]  // not interactable
    [InlineData(true, false, false, 0)]  // inactive
    public void Button_clicks_on_release_over_itself(bool interactable, bool releaseElsewhere, bool active, int expected)
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var button = Kalder.Engine.Gui.UI.Button(canvas.transform, "Play");
        button.interactable = interactable;
        button.gameObject.SetActive(active);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.input.PressPointer(CENTRE);
        host.Step();
        // Read between press and release, since the pressed state has to be gone after the
        // release, as the last check demands in all four cases.
        if (interactable && active) Assert.True(button.isPressed);
        if (releaseElsewhere) { host.input.MovePointer(new Vector2(20, 20)); host.Step(); }
        host.input.ReleasePointer();
        host.Step(2);
        Assert.Equal(expected, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_does_not_click()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var view = Box(canvas.transform, Vector2.Zero, new(800, 800), "view");
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("content", view.transform);
        var crt = (RectTransform)content.transform;
        crt.sizeDelta = new Vector2(800, 3000);
        scroll.content = crt;
        var button = Kalder.Engine.Gui.UI.Button(content.transform, "Item");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.input.PressPointer(CENTRE);
        host.Step();
        // Five moves of 12 pixels make 60 pixels, or 120 units. The button travels with the
        // content, so it can still be under the pointer at the release, and it is the drag that
        // has to keep it from clicking. The last check asks for just over 50 units, so part of the
        // way may pass before the content starts to move.
        for (int i = 1; i <= 5; i++) { host.input.MovePointer(CENTRE + new Vector2(0, 12 * i)); host.Step(); }
        host.input.ReleasePointer();
        host.Step();
        Assert.Equal(0, clicks);
        Assert.True(crt.anchoredPosition.Y > 50);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var outer = Box(canvas.transform, Vector2.Zero, new(100, 100));
        // The leaf has no group of its own, so its alpha is the product of those above it: 0.5 *
        // 0.4 = 0.2.
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Box(outer.transform, Vector2.Zero, new(50, 50));
        var g = inner.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.4f;
        var leaf = Box(inner.transform, Vector2.Zero, new(10, 10));
        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(leaf.transform), 4);
        g.ignoreParentGroups = true;
        Assert.Equal(0.4f, CanvasGroup.EffectiveAlpha(leaf.transform), 4);
        g.alpha = 7f;
        Assert.Equal(1f, g.alpha);
        host.Step();
    }
}

public class ContentTests
{
    [Theory]
    [InlineData("<size=120>x</size>{0}", "x{0}", 2)]
    [InlineData("plain", "plain", 1)]
    [InlineData("a <color=#FF0000>red</color> b", "a red b", 3)]
    [InlineData("<b>bold</b>", "bold", 1)]
    [InlineData("5 <sprite name=coin>", "5 ", 2)]
    [InlineData("<unknown>tag</unknown>", "<unknown>tag</unknown>", 1)]
    [InlineData("a < b > c", "a < b > c", 1)]
    [InlineData("</b>stray", "</b>stray", 1)]
    [InlineData("<size=abc>x", "<size=abc>x", 1)]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>", 1)]
    public void Rich_text_tags_are_parsed_and_the_rest_is_kept(string source, string visible, int runCount)
    {
        var runs = new List<TextRun>();
        // A run is a stretch of one style, or one sprite: the first row has x at 120 and {0} at
        // the base size of 40, hence 2. A tag that is unknown, never opened or has an unreadable
        // value stays as plain text and splits nothing, hence 1.
        RichText.Parse(source, 40, false, runs);
        Assert.Equal(visible, RichText.StripTags(source));
        Assert.Equal(runCount, runs.Count);
    }

    [Fact]
    public void Run_styles_follow_the_tags()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<size=120>x</size>7 <color=red><b>hot</b></color> <sprite name=\"coin\">", 40, false, runs);
        Assert.Equal(120, runs[0].size);
        Assert.Equal(40, runs[1].size);
        // Found by length and not by index: of the text runs only "hot" has three characters.
        var hot = runs.Single(r => r.sprite == null && r.length == 3);
        Assert.True(hot.bold);
        Assert.True(hot.hasColor);
        Assert.Equal(Color.red, hot.color);
        var icon = runs.Single(r => r.sprite != null);
        Assert.Equal("coin", icon.sprite);
        Assert.False(icon.hasColor);
    }

    [Fact]
    public void Text_wraps_at_spaces_truncates_and_caches_its_layout()
    {
        var host = new HeadlessHost();
        // The metrics are static and the wrap points depend on them, so a state left by another
        // test could move the line breaks.
        TextMetrics.Reset();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var go = Kalder.Engine.Gui.UI.Label(canvas.transform, "one two three four", 40, null, TextAnchor.UpperLeft);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(180, 400);
        var t = go.GetComponent<Text>()!;
        // With shrinking on, the 50-high box further down could make the text smaller instead of
        // cutting lines.
        t.shrinkToFit = false;
        Assert.Equal("one two\nthree\nfour", t.LaidOutString().Replace(" \n", "\n"));
        // Taken after the first layout; three frames and a request for the glyphs must not add to
        // it.
        int runs = t.layoutRuns;
        host.Step(3);
        _ = t.GetGlyphs();
        Assert.Equal(runs, t.layoutRuns);
        rt.sizeDelta = new Vector2(180, 50);
        Assert.Equal(1, t.lineCount);
        t.text = "<size=20>x</size><sprite name=coin>";
        Assert.Equal("x[coin]", t.LaidOutString());
        // The sprite comes after the closed size tag, so it is drawn at the base 40 and not at 20.
        var icon = t.GetGlyphs().Single(g => g.sprite != null);
        Assert.Equal(40, icon.size);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(30f, 30f)]
    [InlineData(24f, 24f)]
    public void A_loaded_font_gives_the_no_break_space_a_width(float measured, float expected)
    {
        // The widths are given for 96 and come back as a fraction of it. A no-break space measured
        // as 0 takes the width of the plain space, 30 / 96 = 0.3125; a width of its own, such as
        // 24, is kept.
        var font = new UiFont(1, 96, new Dictionary<int, float> { [' '] = 30f, [0xA0] = measured, ['A'] = 60f });
        var advances = UiFonts.Advances(font, 1f);
        Assert.Equal(expected / 96f, advances[0xA0], 5);
        Assert.Equal(60f / 96f, advances['A'], 5);
    }

    [Fact]
    public void Best_fit_shrinks_to_the_rectangle()
    {
        var host = new HeadlessHost();
        TextMetrics.Reset();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var go = Kalder.Engine.Gui.UI.Label(canvas.transform, "A fairly long caption", 80);
        ((RectTransform)go.transform).sizeDelta = new Vector2(300, 60);
        var t = go.GetComponent<Text>()!;
        // Without wrapping the caption stays on one line, so the fit has to come from a smaller
        // size.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 80;
        Assert.InRange(t.resolvedFontSize, 10, 40);
        Assert.True(t.preferredWidth > 300);
        host.Step();
    }

    // box (w, h), wrapping -> the size drawn (40 when it fits, not below half) and whether every word shows inside the box
    [Theory]
    [InlineData(400f, 200f, true, 40f, 40f, true)]    // fits on two lines: unchanged
    [InlineData(180f, 100f, true, 20f, 39f, true)]    // three lines in a two-line box: shrinks, every word kept
    [InlineData(180f, 30f, true, 20f, 20f, false)]    // far too small: stops at half size
    [InlineData(200f, 60f, false, 20f, 39f, true)]    // one line, too wide: shrinks
    [InlineData(0f, 0f, false, 40f, 40f, true)]       // placed by a point: left to overflow
    public void A_text_that_does_not_fit_shrinks_rather_than_losing_lines(float w, float h, bool wrap, float minSize, float maxSize, bool whole)
    {
        var host = new HeadlessHost();
        TextMetrics.Reset();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        const string words = "one two three four";
        var go = Kalder.Engine.Gui.UI.Label(canvas.transform, words, 40, null, TextAnchor.UpperLeft);
        ((RectTransform)go.transform).sizeDelta = new Vector2(w, h);
        var t = go.GetComponent<Text>()!;
        t.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        Assert.InRange(t.resolvedFontSize, minSize, maxSize);
        if (whole)
        {
            Assert.Equal(words.Replace(" ", ""), t.LaidOutString().Replace(" ", "").Replace("\n", ""));
            // A wrapped text is checked against the height, by the foot of its lowest glyph, and
            // an unwrapped one against the width. A box of zero by zero is left to overflow, so
            // neither check applies to it.
            if (wrap) Assert.True(t.GetGlyphs().Max(g => g.y + g.size * TextMetrics.lineHeight) <= h + 0.5f);
            else if (w > 0) Assert.True(t.GetGlyphs().Max(g => g.x + g.advance) <= w + 0.5f);
        }
        t.shrinkToFit = false;
        Assert.Equal(40f, t.resolvedFontSize);
        host.Step();
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-2f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var img = GameObject.CreateUI("bar", canvas.transform).AddComponent<Image>();
        // NaN compares false with both bounds, so a plain range check would let it through; here
        // it has to come out as 0.
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
        host.Step();
    }

    [Fact]
    public void Slider_clamps_rounds_and_notifies_once_per_change()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var s = GameObject.CreateUI("slider", canvas.transform).AddComponent<Slider>();
        s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
        var seen = new List<float>();
        // Added after the range is set, so nothing from that is recorded. 3.6 rounds to 4 and
        // notifies, 4 changes nothing, 42 is cut to 10 and notifies, and the silent set to 1
        // leaves the list alone.
        s.onValueChanged.AddListener(seen.Add);
        s.value = 3.6f; s.value = 4f; s.value = 42f;
        s.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { 4f, 10f }, seen);
        Assert.Equal(0.1f, s.normalizedValue, 4);
        host.Step();
    }

    [Fact]
    public void Copied_buttons_start_without_the_originals_listeners()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var b = Kalder.Engine.Gui.UI.Button(canvas.transform, "x");
        b.onClick.AddListener(() => { });
        // The copy has its own event with nobody listening; with a shared one, clicks on the copy
        // would run the original's handlers.
        var copy = EngineObject.Instantiate(b.gameObject, canvas.transform).GetComponent<Button>()!;
        Assert.Equal(0, copy.onClick.GetListenerCount());
        Assert.Equal(1, b.onClick.GetListenerCount());
        host.Step();
    }
}

public class ScrollTests
{
    /// <summary>
    /// The content is anchored and pivoted at the top of the view and stretched to its width, so
    /// its y is 0 with the top showing and 2000 - 800 = 1200 with the foot showing. The normalized
    /// position runs the other way, 1 at the top and 0 at the foot. The content has no image, so
    /// the view's own is there for the pointer to hit.
    /// </summary>
    private static (HeadlessHost, ScrollRect, RectTransform) Build(ScrollRect.MovementType type)
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var view = GameObject.CreateUI("view", canvas.transform);
        ((RectTransform)view.transform).sizeDelta = new Vector2(800, 800);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = type;
        var content = GameObject.CreateUI("content", view.transform);
        var crt = (RectTransform)content.transform;
        crt.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        scroll.content = crt;
        return (host, scroll, crt);
    }

    [Fact]
    public void Clamped_content_stays_inside_its_range()
    {
        var (host, scroll, crt) = Build(ScrollRect.MovementType.Clamped);
        host.input.MovePointer(new Vector2(270, 480));
        // The wheel keeps turning for ten frames; however far that would carry the content, it
        // stops at 1200, and at 0 on the way back.
        for (int i = 0; i < 10; i++) { host.input.Scroll(-50f); host.Step(); }
        Assert.Equal(1200f, crt.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        for (int i = 0; i < 10; i++) { host.input.Scroll(50f); host.Step(); }
        Assert.Equal(0f, crt.anchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(600f, crt.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Elastic_content_springs_back_after_an_overscroll()
    {
        var (host, scroll, crt) = Build(ScrollRect.MovementType.Elastic);
        // Puts the content 300 units past its top end by hand and leaves it to spring back; after
        // 120 frames it has to round to 0.
        crt.anchoredPosition = new Vector2(0, -300);
        host.Step(120);
        Assert.Equal(0f, crt.anchoredPosition.Y, 0);
        // The second half starts from the top, so the velocity alone moves the content. The 600
        // frames let it coast and settle, and the velocity must then be exactly zero, not just
        // small.
        crt.anchoredPosition = Vector2.Zero;
        scroll.velocity = new Vector2(0, 3000);
        host.Step(1);
        Assert.True(crt.anchoredPosition.Y > 0);
        host.Step(600);
        Assert.InRange(crt.anchoredPosition.Y, 0f, 1200.5f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }
}
