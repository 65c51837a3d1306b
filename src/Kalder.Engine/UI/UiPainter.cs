/*
 * Walks the interface hierarchy and turns it into calls on the drawing surface. DrawOverlay and
 * Trace share Paint, which sets up the frame's mapping and sends screen canvases through
 * DrawCanvas, while DrawWorldSpace sets up a mapping per canvas and uses the same walk. DrawNode
 * recurses from parent to child, handing down alpha, clip and press scale as arguments;
 * worldToDraw, useScissor, the ring fields and currentCanvas are shared state that must be set
 * before the walk starts. With a trace list set, the same walk records boxes where it would
 * otherwise paint.
 */
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Engine.Gui;

/// <summary>
/// Draws the canvases on the core's interface surface: screen canvases into the virtual frame (top-left
/// origin), world-space canvases in the 3D pass. Canvases draw by sorting order, elements in
/// hierarchy order; canvas groups fade, masks clip with the scissor. The layout is already up to date
/// (the frame updates it before drawing); nothing is drawn while the surface is not ready (headless).
/// A <see cref="ModelSlot"/> hands its model to <see cref="drawModels"/> at its place in that order.
/// </summary>
public sealed class UiPainter
{
    /// <summary>
    /// Not readonly, because Trace swaps in the null surface for the length of its walk and puts
    /// this one back.
    /// </summary>
    private IUiSurface surface;

    /// <summary>
    /// Draws a slot's model clipped to a rectangle of drawing space; the device sets it. The painter sets its own clip
    /// again afterwards.
    /// </summary>
    public Action<ModelSlot, Rect>? drawModels;

    // what a traced frame drew, in order (null while really drawing)
    private List<DrawnElement>? trace;
    /// <summary>
    /// The sorting root being walked, set by DrawCanvas so that trace entries can name it without
    /// another argument passed down the recursion.
    /// </summary>
    private Canvas? currentCanvas;
    /// <summary>
    /// Taken from the graphics device by Paint, like frameHeight; together they are the area of a
    /// slot that does not clip its model to itself.
    /// </summary>
    private float frameWidth;

    public UiPainter(IUiSurface surface) { this.surface = surface; }

    /// <summary>Resolves the name of an inline text icon; by default the icon library.</summary>
    public static Func<string, Sprite?> spriteResolver { get => EngineCore.OfThread.ui.spriteResolver ?? IconLibrary.Get; set => EngineCore.OfThread.ui.spriteResolver = value; }

    /// <summary>
    /// A uniform scale followed by an offset, applied to points already in drawing space; it
    /// carries the press scale of controls down to their children. The identity has to be written
    /// with s = 1, because the default value has s = 0 and would collapse points onto the origin.
    /// </summary>
    private struct Affine
    {
        public float s; public Vector2 o;
        public readonly Vector2 Apply(Vector2 p) => p * s + o;
    }

    /// <summary>
    /// World to drawing space, with y growing downwards. It holds for one Paint or one world
    /// canvas, so ToDraw, ScaleOf and RotationOf give meaningful results only after one of those
    /// has set it.
    /// </summary>
    private Matrix4x4 worldToDraw;
    /// <summary>
    /// True for screen canvases, whose drawing space is frame pixels and so can be given to the
    /// scissor. False for world canvases, where drawing units are canvas units and masks are not
    /// turned into clips.
    /// </summary>
    private bool useScissor;
    private float frameHeight;

    // the focused control while the player navigates with keys, and where its ring goes once its canvas is drawn
    private Selectable? ringTarget;
    /// <summary>
    /// Raised when DrawNode meets the focused control and lowered by DrawFocusRing, so the ring is
    /// drawn once, by the canvas that holds the control.
    /// </summary>
    private bool ringPending;
    private Rect ringRect;
    private float ringRadius;

    /// <summary>Virtual pixels between a control and its focus ring; the ring's white and dark widths.</summary>
    private const float RING_GAP = 3.5f, RING_WIDTH = 3f, RING_OUTLINE = 1.5f;
    private static readonly Rgba32 RING_COLOR = new(255, 255, 255, 255), RING_SHADE = new(20, 24, 40, 230);

    /// <summary>
    /// Fonts are loaded before the walk because the text methods use UiFonts directly. Clears any
    /// clip at the end through Paint.
    /// </summary>
    public void DrawOverlay(EngineCore core)
    {
        if (!surface.isReady) return;
        UiFonts.EnsureLoaded(surface);
        Paint(core);
    }

    /// <summary>
    /// What the screen canvases would draw this frame, in drawing order, without drawing anything: each element's
    /// graphic (a text by the box of its glyphs) and each slot's model (by the box of its renderers on screen), clipped
    /// as they would be. Runs headless too.
    /// </summary>
    public List<DrawnElement> Trace(EngineCore core)
    {
        var list = new List<DrawnElement>();
        var drawing = surface;
        // The walk still calls clip methods while tracing; they go to the null surface, so the
        // real one is left untouched and need not be ready.
        surface = NullUiSurface.instance;
        trace = list;
        // The finally block restores the surface even when a component throws during the walk;
        // otherwise the painter would stay on the null surface and later frames would record
        // instead of draw.
        try { Paint(core); }
        finally
        {
            surface = drawing;
            trace = null;
            currentCanvas = null;
        }
        return list;
    }

    private void Paint(EngineCore core)
    {
        frameHeight = core.graphics.height;
        frameWidth = core.graphics.width;
        // With row vectors this keeps x and maps y to frameHeight - y, turning the world's upward
        // y into the frame's downward one. In a frame 1080 high, a point at y = 1000 lands at 80.
        worldToDraw = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, frameHeight, 0, 1);
        useScissor = true;
        var es = EventSystem.current;
        // Left null while tracing, so a trace leaves no ring pending; a null target matches no
        // control in DrawNode.
        ringTarget = es != null && es.focusRingVisible && trace == null ? es.focused : null;
        var roots = UiRegistry.SortingRoots();
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].isScreenSpace) DrawCanvas(roots[i]);
        // Leaves no scissor behind for whatever is drawn after the interface.
        surface.EndClip();
        // Cleared so that the world canvases, which go through the same DrawNode, do not pick up a
        // ring.
        ringTarget = null;
    }

    /// <summary>
    /// A rounded white ring with a dark edge around the focused control, drawn over its canvas (so
    /// later siblings do not hide it) and not clipped; it reads on light and dark backgrounds alike.
    /// </summary>
    private void DrawFocusRing()
    {
        if (!ringPending) return;
        ringPending = false;
        var r = ringRect;
        void Stroke(float grow, float width, Rgba32 c)
        {
            // the surface's strokes grow outwards from the rectangle
            var g = new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow);
            // Roundness is the corner radius as a share of half the shorter side. A 200 by 40
            // control with radius 8, grown by 3.5, is 207 by 47, which gives 2 * 11.5 / 47, about
            // 0.49. Growing the radius with the box keeps the ring parallel to the control's
            // corners.
            float m = MathF.Min(g.width, g.height);
            float roundness = m <= 0 ? 0 : Math.Clamp(2f * (ringRadius + grow) / m, 0f, 1f);
            surface.StrokeRoundedRect(g, roundness, 12, width, c);
        }
        // The dark stroke goes first and is wider: it covers 2 to 8 pixels out from the control,
        // then the white one covers 3.5 to 6.5, leaving 1.5 dark pixels on both sides of it.
        Stroke(RING_GAP - RING_OUTLINE, RING_WIDTH + 2 * RING_OUTLINE, RING_SHADE);
        Stroke(RING_GAP, RING_WIDTH, RING_COLOR);
    }

    public void DrawWorldSpace(Camera camera)
    {
        if (!surface.isReady) return;
        UiFonts.EnsureLoaded(surface);
        var roots = UiRegistry.SortingRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (c.isScreenSpace) continue;
            var rootT = c.rootCanvas.transform;
            var flip = Matrix4x4.CreateScale(1f, -1f, 1f);
            // Drawing space here is the root canvas's local space with y negated, so the shared
            // code can keep treating y as downwards. The matrix given to BeginWorldSpace is the
            // inverse path: undo the flip, then local to world.
            worldToDraw = rootT.worldToLocalMatrix * flip;
            useScissor = false;
            surface.BeginWorldSpace(flip * rootT.localToWorldMatrix);
            DrawCanvas(c);
            surface.EndWorldSpace();
        }
    }

    private void DrawCanvas(Canvas c)
    {
        // fades and clips from above a nested canvas still apply to it
        float alpha = 1f;
        // Starts above the canvas because DrawNode reads the canvas's own group and mask itself;
        // including them here would apply its fade twice.
        bool hasClip = false;
        Rect clip = default;
        // Set once a group asks to ignore its parents: groups found after it no longer fade the
        // canvas, but masks higher up still clip it. A group at 0.5 that ignores a parent at 0.4
        // gives 0.5, not 0.2.
        bool ignoreAbove = false;
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && !ignoreAbove) { alpha *= g.alpha; if (g.ignoreParentGroups) ignoreAbove = true; }
                else if (comps[i] is RectMask2D m && m.enabled && t is RectTransform mrt && useScissor)
                {
                    var r = DrawRect(mrt, mrt.rect, new Affine { s = 1 });
                    clip = hasClip ? Intersect(clip, r) : r;
                    hasClip = true;
                }
            }
        }
        // An invisible canvas is skipped before currentCanvas or the clip changes, so there is
        // nothing to undo.
        if (alpha <= 0.001f) return;
        currentCanvas = c;
        if (hasClip) Scissor(clip);
        DrawNode(c.transform, c, alpha, hasClip, clip, new Affine { s = 1 });
        if (hasClip) surface.EndClip();
        // Comes after EndClip so that a mask above the canvas does not cut the ring.
        DrawFocusRing();
    }

    /// <summary>
    /// Draws one element and then its subtree: own graphic, children in order, and last the model
    /// slot. Alpha, clip and aff are by-value copies, so changes made here reach the children but
    /// not the siblings.
    /// </summary>
    private void DrawNode(Transform t, Canvas root, float alpha, bool hasClip, Rect clip, Affine aff)
    {
        var go = t.gameObject;
        // Testing activeSelf is enough during the recursion, since an inactive parent has already
        // ended the walk above this node. A child without a RectTransform is skipped with
        // everything below it.
        if (!go.activeSelf || go.destroyed || t is not RectTransform rt) return;
        Graphic? graphic = null;
        RectMask2D? mask = null;
        Selectable? sel = null;
        ModelSlot? slot = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The first enabled Selectable and ModelSlot count, and the first graphic that is not
            // destroyed; of several enabled masks the last one wins.
            switch (comps[i])
            {
                // A nested canvas with its own sorting is left out of this walk with its whole
                // subtree. The test against root lets the walk begin on such a canvas when it is
                // itself the sorting root.
                case Canvas nested when nested != root && nested.enabled && nested.overrideSorting:
                    return;
                case CanvasGroup g:
                    // A group that ignores its parents replaces the inherited alpha instead of
                    // multiplying it, matching what DrawCanvas does for groups above the canvas.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.enabled:
                    mask = m;
                    break;
                case Selectable s when s.enabled:
                    sel ??= s;
                    break;
                case ModelSlot ms when ms.enabled:
                    slot ??= ms;
                    break;
                case Graphic gr when graphic == null && !gr.destroyed:
                    graphic = gr;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        if (sel != null)
        {
            sel.ApplyTint();
            float s = sel.drawScale;
            if (s != 1f)
            {
                var r = rt.rect;
                // The centre is taken through the parents' scale first, then the new offset keeps
                // it fixed. With centre (100, 50), scale 0.9 and no parent scale, the offset is
                // (10, 5): the centre maps to itself and a point at x = 200 moves to 190.
                var centre = aff.Apply(ToDraw(rt.localToWorldMatrix, new Vector2(r.center.X, r.center.Y)));
                // scale about the centre, after what the parents did
                aff = new Affine { s = aff.s * s, o = centre + (aff.o - centre) * s };
            }
        }
        if (sel != null && sel == ringTarget)
        {
            // after the press scale, so the ring shrinks with the control
            ringRect = DrawRect(rt, rt.rect, aff);
            float scale = ScaleOf(rt.localToWorldMatrix, aff);
            var sprite = (sel.targetGraphic as Image)?.sprite;
            // The ring follows the shape of the control's image. For a circle the longer side is
            // deliberately more than half the shorter one, so the roundness in DrawFocusRing
            // clamps to 1; other shapes get a small radius of 4 in drawing units.
            ringRadius = sprite?.kind switch
            {
                Sprite.Kind.RoundedRectangle => sprite.cornerRadius * scale,
                Sprite.Kind.Circle => MathF.Max(ringRect.width, ringRect.height),
                _ => 4f,
            };
            ringPending = true;
        }
        // A Mask can hide its own graphic and still clip its children, because the clip below
        // depends on the mask and not on this flag.
        bool drawGraphic = graphic != null && graphic.enabled && !(mask is Mask mm && !mm.showMaskGraphic);
        if (drawGraphic)
        {
            if (trace != null) TraceGraphic(graphic!, rt, alpha, aff, hasClip, clip);
            else DrawGraphic(graphic!, rt, alpha, aff, hasClip, clip);
        }
        bool pushed = false;
        // The clip from before this element's mask is kept for DrawSlot, which runs after the
        // children, when the mask's clip has been taken off again.
        bool outerClip = hasClip;
        var outer = clip;
        if (mask != null && useScissor)
        {
            // Set after the element's own graphic has been drawn, so a mask cuts its children and
            // not itself.
            var mr = DrawRect(rt, rt.rect, aff);
            clip = hasClip ? Intersect(clip, mr) : mr;
            hasClip = true;
            pushed = true;
            Scissor(clip);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], root, alpha, hasClip, clip, aff);
        if (pushed)
        {
            // The surface's clip is replaced rather than stacked here: ending it leaves none, so
            // the parents' clip has to be found and set again before the next sibling draws.
            surface.EndClip();
            // back to the clip of the parents
            RestoreClip(t.parent);
        }
        // over the slot's own parts (its backdrop), under what follows it
        if (slot != null) DrawSlot(slot, rt, aff, outerClip, outer);
    }

    /// <summary>The slot's model, clipped to the slot (unless it says otherwise) and the masks above it.</summary>
    private void DrawSlot(ModelSlot slot, RectTransform rt, Affine aff, bool hasClip, Rect clip)
    {
        if (slot.model == null || !slot.model.gameObject.activeInHierarchy) return;
        // A slot that does not clip to itself may spread over the whole frame, but the masks above
        // it still limit it.
        var area = slot.clip ? DrawRect(rt, rt.rect, aff) : new Rect(0f, 0f, frameWidth, frameHeight);
        if (hasClip) area = Intersect(area, clip);
        if (area.width <= 0f || area.height <= 0f) return;
        if (trace != null)
        {
            // A model with no visible box, or whose box lies wholly outside the area, leaves no
            // entry in the trace.
            if (ModelBounds(slot) is { } b && Intersect(b, area) is { width: > 0f, height: > 0f } shown)
                trace.Add(new DrawnElement(rt, null, slot, shown, currentCanvas!));
            return;
        }
        if (drawModels == null) return;
        drawModels(slot, area);
        // The delegate sets a clip of its own, so the one in force before is put back, or ended
        // when there was none; otherwise the next elements would be cut to the slot.
        if (hasClip) Scissor(clip);
        else surface.EndClip();
    }

    /// <summary>The box on screen (drawing space) of the slot's renderers at the interface queue; null when none shows.</summary>
    private Rect? ModelBounds(ModelSlot slot)
    {
        var cam = Camera.main;
        if (cam == null || slot.model == null) return null;
        // The box starts inverted, so the first corner sets all four edges; if no corner counts it
        // stays inverted and the final test returns null.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in slot.model.GetComponentsInChildren<Renderer>())
        {
            if (!r.isActiveAndEnabled || !OnInterfaceQueue(r)) continue;
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose the sides of the bounding box: i = 5 gives +x, -y,
                // +z. All eight corners are needed because any of them can be outermost once
                // projected.
                var corner = b.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.extents;
                var p = cam.WorldToScreenPoint(corner);
                // Corners behind the camera are dropped, as their projection would land at a
                // misleading place on screen.
                if (p.Z <= 0f) continue;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, frameHeight - p.Y); y1 = MathF.Max(y1, frameHeight - p.Y);
            }
        }
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>
    /// One material at or above the slot's queue is enough for the renderer to count as part of the
    /// interface.
    /// </summary>
    private static bool OnInterfaceQueue(Renderer r)
    {
        foreach (var m in r.drawMaterials) if (m != null && m.renderQueue >= ModelSlot.RENDER_QUEUE) return true;
        return false;
    }

    /// <summary>What a graphic would paint: an image's box, a text's glyphs; nothing when it is see-through.</summary>
    private void TraceGraphic(Graphic g, RectTransform rt, float alpha, Affine aff, bool hasClip, Rect clip)
    {
        Rect? drawn = null;
        if (g is Image img && img.drawColor.a * alpha > 0.002f)
        {
            drawn = DrawRect(rt, img.GetDrawingRect(), aff);
        }
        else if (g is Text text && text.drawColor.a * alpha > 0.002f)
        {
            var r = rt.rect;
            var m = rt.localToWorldMatrix;
            // Local y grows upwards, so the top-left corner is xMin with yMax. Glyph positions are
            // measured from it, right and down.
            var topLeft = aff.Apply(ToDraw(m, new Vector2(r.xMin, r.yMax)));
            float s = ScaleOf(m, aff);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var gl in text.glyphList)
            {
                // Blanks paint nothing and must not widen the box, while an inline icon counts
                // whatever its codepoint is.
                if (gl.sprite == null && (gl.codepoint == ' ' || gl.codepoint == '\t')) continue;
                x0 = MathF.Min(x0, topLeft.X + gl.x * s); x1 = MathF.Max(x1, topLeft.X + (gl.x + gl.advance) * s);
                y0 = MathF.Min(y0, topLeft.Y + gl.y * s); y1 = MathF.Max(y1, topLeft.Y + (gl.y + gl.size * TextMetrics.lineHeight) * s);
            }
            // Text without visible glyphs keeps the inverted box and so is not recorded.
            if (x1 > x0) drawn = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        if (drawn is not { } d) return;
        if (hasClip) d = Intersect(d, clip);
        if (d.width > 0f && d.height > 0f) trace!.Add(new DrawnElement(rt, g, null, d, currentCanvas!));
    }

    /// <summary>
    /// Collects the enabled masks from the given transform up to the top and sets their common
    /// area. With no mask above it sets nothing, leaving the surface as the caller's EndClip left
    /// it.
    /// </summary>
    private void RestoreClip(Transform? from)
    {
        bool has = false;
        Rect clip = default;
        for (var t = from; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask2D m && m.enabled && t is RectTransform mrt)
                {
                    var r = DrawRect(mrt, mrt.rect, new Affine { s = 1 });
                    clip = has ? Intersect(clip, r) : r;
                    has = true;
                }
        }
        if (has) Scissor(clip);
    }

    private void Scissor(Rect r)
    {
        // Rounds outwards to whole pixels so partly covered edge pixels are kept: x = 10.4 with
        // width 5.2 ends at 15.6 and becomes 10 to 16, a width of 6.
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.x + r.width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.y + r.height) - y);
        surface.BeginClip(x, y, w, h);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that do not meet give zero width or height, not a negative one: spans 0 to 10
        // and 20 to 30 give x = 20 and width 0. Callers rely on this for their emptiness tests.
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Leaves out the press scale; callers apply their Affine to the result.
    /// </summary>
    private Vector2 ToDraw(Matrix4x4 localToWorld, Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), localToWorld);
        var d = Vector3.Transform(w, worldToDraw);
        return new Vector2(d.X, d.Y);
    }

    /// <summary>The axis-aligned box of a local rectangle in drawing space.</summary>
    private Rect DrawRect(RectTransform rt, Rect r, Affine aff)
    {
        // All four corners are mapped because a rotated element's extremes can be any of them. For
        // a square of side 10 turned by 45 degrees, two opposite corners alone would give a box of
        // no width, while four give about 14.1.
        var m = rt.localToWorldMatrix;
        var a = aff.Apply(ToDraw(m, new Vector2(r.xMin, r.yMin)));
        var b = aff.Apply(ToDraw(m, new Vector2(r.xMax, r.yMax)));
        var c = aff.Apply(ToDraw(m, new Vector2(r.xMin, r.yMax)));
        var d = aff.Apply(ToDraw(m, new Vector2(r.xMax, r.yMin)));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Drawing-space units per local unit of this element (the canvas scale and its own).</summary>
    private float ScaleOf(Matrix4x4 m, Affine aff)
    {
        // Transforms a direction, so translation drops out, and taking its length removes rotation
        // and the y flip. A canvas scale of 2 with a press scale of 0.9 gives 1.8.
        var x = Vector3.TransformNormal(Vector3.UnitX, m * worldToDraw);
        return x.Length() * aff.s;
    }

    private void DrawGraphic(Graphic g, RectTransform rt, float alpha, Affine aff, bool hasClip, Rect clip)
    {
        switch (g)
        {
            case Image img: DrawImage(img, rt, alpha, aff, hasClip, clip); break;
            case Text text: DrawText(text, rt, alpha, aff); break;
        }
    }

    private void DrawImage(Image img, RectTransform rt, float alpha, Affine aff, bool hasClip, Rect clip)
    {
        var color = img.drawColor;
        if (color.a * alpha <= 0.002f) return;
        var rect = DrawRect(rt, img.GetDrawingRect(), aff);
        if (rect.width <= 0 || rect.height <= 0) return;
        var col = Rgba32.From(color, alpha);
        var sprite = img.sprite;
        float scale = ScaleOf(rt.localToWorldMatrix, aff);
        // A filled image at 1 or more takes the ordinary path at the end, which also handles
        // rotation; an amount of zero or less draws nothing.
        if (img.type == Image.Type.Filled && img.fillAmount < 1f)
        {
            float f = img.fillAmount;
            if (f <= 0f) return;
            if (img.fillMethod == Image.FillMethod.Horizontal || img.fillMethod == Image.FillMethod.Vertical)
            {
                var part = rect;
                if (img.fillMethod == Image.FillMethod.Horizontal)
                {
                    // With x = 100, width 200 and an amount of 0.25, the part runs from 100 to
                    // 150, or from 250 to 300 when the origin is 1.
                    part.width = rect.width * f;
                    if (img.fillOrigin == 1) part.x = rect.x + rect.width - part.width;
                }
                else
                {
                    part.height = rect.height * f;
                    // Drawing y grows downwards, so filling from the bottom moves the part down: y
                    // = 50, height 80 and 0.25 give a strip 20 high at y = 110.
                    if (img.fillOrigin != 1) part.y = rect.y + rect.height - part.height; // from the bottom
                }
                if (sprite == null || sprite.kind == Sprite.Kind.Rectangle) { surface.FillRect(part, col); return; }
                if (sprite.kind == Sprite.Kind.Texture && LoadTexture(sprite))
                {
                    var tex = sprite.texture;
                    // The source is cut in the same proportion as the target, so the picture is
                    // revealed rather than squeezed. For a 64-pixel-wide texture, the right
                    // quarter reads from 48 with width 16.
                    var src = new Rect(tex.width * (part.x - rect.x) / rect.width, tex.height * (part.y - rect.y) / rect.height,
                        tex.width * part.width / rect.width, tex.height * part.height / rect.height);
                    surface.DrawTexture(tex, src, part, Vector2.Zero, 0f, col);
                    return;
                }
                // Without a scissor the shape is drawn at the size of the part instead of being
                // cut by it.
                if (!useScissor) { DrawShape(sprite, part, col, scale); return; }
                var sc = hasClip ? Intersect(clip, part) : part;
                // The whole shape is drawn under a narrower clip, so rounded corners and outlines
                // keep their form as the amount changes. The clip of the masks above is set again
                // afterwards.
                Scissor(sc);
                DrawShape(sprite, rect, col, scale);
                surface.EndClip();
                if (hasClip) Scissor(clip);
                return;
            }
            // radial: a sector over the shape's box
            var centre = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
            float start = img.fillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
            if (img.fillMethod == Image.FillMethod.Radial360)
            {
                float sweep = 360f * f * (img.fillClockwise ? 1f : -1f);
                // A circle uses half its shorter side. Other shapes need half the diagonal for the
                // sector to reach the corners, 25 for a 30 by 40 box, and the overshoot is cut off
                // by clipping to the box.
                float radius = sprite != null && sprite.kind == Sprite.Kind.Circle ? MathF.Min(rect.width, rect.height) * 0.5f
                    : MathF.Sqrt(rect.width * rect.width + rect.height * rect.height) * 0.5f;
                bool clipToBox = !(sprite != null && sprite.kind == Sprite.Kind.Circle) && useScissor;
                if (clipToBox) Scissor(hasClip ? Intersect(clip, rect) : rect);
                // The angles are handed over in ascending order whichever way the fill runs. From
                // 90 with an amount of 0.25, clockwise gives 90 to 180 and the other way 0 to 90.
                float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
                surface.FillSector(centre, radius, a0, a1, 48, col);
                if (clipToBox) { surface.EndClip(); if (hasClip) Scissor(clip); }
                return;
            }
        }
        DrawShape(sprite, rect, col, scale, rt, aff);
    }

    /// <summary>
    /// The caller passes rt and aff when the shape may be rotated. Partial fills and inline icons
    /// leave them out, which also keeps the default aff, with its zero scale, from being used.
    /// </summary>
    private void DrawShape(Sprite? sprite, Rect rect, Rgba32 col, float scale, RectTransform? rt = null, Affine aff = default)
    {
        if (sprite == null || sprite.kind == Sprite.Kind.Rectangle)
        {
            float angle = rt != null ? RotationOf(rt) : 0f;
            if (MathF.Abs(angle) > 0.3f && rt != null)
            {
                // rotated: draw the unrotated size about the centre
                var r = rt.rect;
                // The rect passed in is the box around the rotated element, so the true size is
                // measured again along the element's own axes: a 100 by 20 bar turned by 90
                // degrees has a 20 by 100 box but must be drawn as 100 by 20 and turned.
                var m = rt.localToWorldMatrix;
                var c = aff.Apply(ToDraw(m, r.center));
                var sx = Vector3.TransformNormal(Vector3.UnitX, m * worldToDraw).Length() * aff.s;
                var sy = Vector3.TransformNormal(Vector3.UnitY, m * worldToDraw).Length() * aff.s;
                var size = new Vector2(r.width * sx, r.height * sy);
                surface.FillRectRotated(new Rect(c.X, c.Y, size.X, size.Y), size * 0.5f, angle, col);
            }
            else surface.FillRect(rect, col);
            return;
        }
        switch (sprite.kind)
        {
            case Sprite.Kind.RoundedRectangle:
            {
                float radius = sprite.cornerRadius * scale;
                float m = MathF.Min(rect.width, rect.height);
                // Radius 8 on a box 100 by 40 gives 0.4; a radius beyond half the shorter side
                // clamps to 1, and an empty box gives 0 instead of dividing by zero.
                float roundness = m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
                surface.FillRoundedRect(rect, roundness, 10, col);
                // The outline takes the fill's final alpha, so it fades together with the image
                // and its canvas groups.
                if (sprite.outlineColor.a > 0 && sprite.outlineWidth > 0)
                    surface.StrokeRoundedRect(rect, roundness, 10, sprite.outlineWidth * scale, Rgba32.From(sprite.outlineColor, col.a / 255f));
                break;
            }
            case Sprite.Kind.Circle:
                surface.FillRoundedRect(rect, 1f, 24, col);
                if (sprite.outlineColor.a > 0 && sprite.outlineWidth > 0)
                    surface.StrokeRoundedRect(rect, 1f, 24, sprite.outlineWidth * scale, Rgba32.From(sprite.outlineColor, col.a / 255f));
                break;
            case Sprite.Kind.SoftShadow:
                surface.FillSoftRoundedRect(rect, MathF.Min(sprite.cornerRadius * scale, 0.5f * MathF.Min(rect.width, rect.height)), sprite.softness * scale, col);
                break;
            case Sprite.Kind.Icon:
                IconPainter.Draw(surface, sprite.iconName, rect, col);
                break;
            case Sprite.Kind.Texture:
                // When the image cannot be loaded, a plain rectangle in the tint colour takes its
                // place.
                if (LoadTexture(sprite))
                {
                    var tex = sprite.texture;
                    float angle = rt != null ? RotationOf(rt) : 0f;
                    if (MathF.Abs(angle) > 0.3f)
                        surface.DrawTexture(tex, new Rect(0, 0, tex.width, tex.height), new Rect(rect.x + rect.width / 2, rect.y + rect.height / 2, rect.width, rect.height), new Vector2(rect.width / 2, rect.height / 2), angle, col);
                    else surface.DrawTexture(tex, new Rect(0, 0, tex.width, tex.height), rect, Vector2.Zero, 0f, col);
                }
                else surface.FillRect(rect, col);
                break;
        }
    }

    /// <summary>Clockwise degrees on screen of the element's x axis.</summary>
    private float RotationOf(RectTransform rt)
    {
        // With y growing downwards, a positive angle is clockwise: an x axis that points straight
        // down the screen gives 90.
        var x = Vector3.TransformNormal(Vector3.UnitX, rt.localToWorldMatrix * worldToDraw);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    private bool LoadTexture(Sprite s)
    {
        // The result is remembered on the sprite, and the attempt is marked before it is made, so
        // a missing or unreadable file is warned about once and not looked up each frame. Tracing
        // does not come through here, so the null surface cannot use up that one attempt.
        if (s.textureTried) return s.textureLoaded;
        s.textureTried = true;
        if (!File.Exists(s.path)) { Debug.LogWarning($"Sprite image not found: {s.path}"); return false; }
        if (surface.LoadTexture(s.path) is not { } tex) { Debug.LogWarning($"Could not load sprite image {s.path}"); return false; }
        s.texture = tex;
        s.size = new Vector2(tex.width, tex.height);
        s.textureLoaded = true;
        return true;
    }

    /// <summary>Each letter in the outline colour at four diagonal points round it, under the letters themselves.</summary>
    private void DrawOutline(Text text, List<LaidGlyph> glyphs, Vector2 topLeft, float s, float alpha)
    {
        var edge = text.outlineColor;
        // The edge fades with the text's own alpha as well as the groups', so it does not outlast
        // the letters during a fade.
        float fade = text.drawColor.a * alpha;
        if (edge.a * fade <= 0.002f) return;
        var col = Rgba32.From(edge, fade);
        float w = text.outlineWidth * s;
        for (int k = 0; k < 4; k++)
        {
            // The angles are 45, 135, 225 and 315 degrees; for a width of 2 the copies sit about
            // 1.41 away on both axes.
            float a = (k + 0.5f) * MathF.PI * 0.5f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * w;
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.sprite != null || g.codepoint == ' ' || g.codepoint == '\t') continue;
                var font = g.bold && UiFonts.hasBold ? UiFonts.bold : UiFonts.regular;
                surface.DrawGlyph(font!, g.codepoint, new Vector2(topLeft.X + g.x * s, topLeft.Y + g.y * s) + d, g.size * s * UiFonts.pxPerEm, col);
            }
        }
    }

    private void DrawText(Text text, RectTransform rt, float alpha, Affine aff)
    {
        var baseColor = text.drawColor;
        var glyphs = text.glyphList;
        if (glyphs.Count == 0) return;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var topLeft = aff.Apply(ToDraw(m, new Vector2(r.xMin, r.yMax)));
        float s = ScaleOf(m, aff);
        // The outline of the whole text is finished before any letter is drawn, so one letter's
        // edge does not cover its neighbour.
        if (text.outlineWidth > 0f) DrawOutline(text, glyphs, topLeft, s, alpha);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // A glyph's own colour replaces the text's, but its alpha is multiplied by the text's,
            // so coloured words fade with the rest.
            var c = g.hasColor ? new Color(g.color.r, g.color.g, g.color.b, g.color.a * baseColor.a) : baseColor;
            if (c.a * alpha <= 0.002f) continue;
            var pos = new Vector2(topLeft.X + g.x * s, topLeft.Y + g.y * s);
            float size = g.size * s;
            if (g.sprite != null)
            {
                var sp = spriteResolver(g.sprite);
                // An icon without its own colour is drawn in white at the text's alpha, which
                // leaves its colours untinted. A name that resolves to nothing leaves its space
                // empty.
                if (sp != null) DrawShape(sp, new Rect(pos.X, pos.Y, size, size), Rgba32.From(g.hasColor ? c : new Color(1, 1, 1, c.a), alpha), s);
                continue;
            }
            if (g.codepoint == ' ' || g.codepoint == '\t') continue;
            // Bold glyphs fall back to the regular font when no bold one is loaded.
            var font = g.bold && UiFonts.hasBold ? UiFonts.bold : UiFonts.regular;
            surface.DrawGlyph(font!, g.codepoint, pos, size * UiFonts.pxPerEm, Rgba32.From(c, alpha));
        }
    }
}

/// <summary>
/// One thing a frame of the interface draws, in drawing order: an element's graphic or a slot's model, with the box it
/// covers in drawing space (virtual-frame pixels, origin top left) and the sorting root it was drawn in.
/// </summary>
public readonly record struct DrawnElement(RectTransform element, Graphic? graphic, ModelSlot? slot, Rect rect, Canvas canvas)
{
    /// <summary>
    /// The painter fills in either the graphic or the slot, leaving the other null, so this tells
    /// the two kinds of entry apart.
    /// </summary>
    public bool isModel => slot != null;
}
