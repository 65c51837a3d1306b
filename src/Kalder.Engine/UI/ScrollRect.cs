/*
 * Moves a content rectangle within a viewport and keeps it inside the edges. Drag and wheel
 * handlers place the content at once, while LateUpdate, once per frame, runs the spring-back and
 * the glide, measures drag speed and reports movement. Both rely on CalculateOffset, which
 * compares the two rectangles in viewport space, and on UnitScale, which turns that result into
 * the units of the content's anchored position. Dragging needs OnBeginDrag first, since OnDrag
 * works from the start points it stores.
 */
using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>Clips drawing and hits of the subtree to this rectangle (scissor).</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>A mask by this object's rectangle; its own graphic shows unless <see cref="showMaskGraphic"/> is off.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}

/// <summary>
/// A scroll view: the content moves inside the viewport by dragging (with inertia), the mouse
/// wheel, or code; past the edges it springs back (elastic) or stops (clamped).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time given to SmoothDamp for the spring-back, in seconds: a larger value returns
    /// more slowly.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the glide speed left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 30f;
    public EngineEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// In anchored units per second; it outlives the drag, which is what makes the content glide
    /// after release.
    /// </summary>
    [NonSerialized] private Vector2 velocityValue;
    [NonSerialized] private bool dragging;
    [NonSerialized] private Vector2 pointerStartLocal, contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate, used for both the drag speed and the
    /// change event; meaningless until hasPrev is set.
    /// </summary>
    [NonSerialized] private Vector2 prevPosition;
    [NonSerialized] private bool hasPrev;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }
    public RectTransform viewRect => viewport ?? (RectTransform)transform;
    public bool isDragging => dragging;

    public void StopMovement() => velocityValue = Vector2.Zero;

    // ------------------------------------------------------------ bounds in the viewport's space
    private void Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var vr = viewRect.rect;
        viewMin = vr.min; viewMax = vr.max;
        contentMin = contentMax = Vector2.Zero;
        if (content == null) return;
        var cr = content.rect;
        // Row-vector order: content to world first, then world to viewport.
        var m = content.localToWorldMatrix * viewRect.worldToLocalMatrix;
        var a = Vector3.Transform(new Vector3(cr.xMin, cr.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(cr.xMax, cr.yMax, 0), m);
        // Two opposite corners are enough without rotation; Min and Max keep the box ordered when
        // a scale mirrors it.
        contentMin = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        contentMax = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // content smaller than the view sits where its pivot puts it
        var size = contentMax - contentMin;
        var vsize = viewMax - viewMin;
        var pivot = content.pivot;
        // Pads the box to the view's size, split by the pivot: content 60 wide in a view of 100
        // with pivot 0.5 gains 20 on each side. After this the box is at least as large as the
        // view, so a gap can open on only one side of an axis at a time.
        if (size.X < vsize.X) { float d = vsize.X - size.X; contentMin.X -= d * pivot.X; contentMax.X += d * (1 - pivot.X); }
        if (size.Y < vsize.Y) { float d = vsize.Y - size.Y; contentMin.Y -= d * pivot.Y; contentMax.Y += d * (1 - pivot.Y); }
    }

    /// <summary>How far the content would have to move (viewport units) to sit inside the edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        Bounds(out var vmin, out var vmax, out var cmin, out var cmax);
        // Tests the bounds as if the content had already moved by delta, which must be in viewport
        // units; nothing is written.
        cmin += delta; cmax += delta;
        var off = Vector2.Zero;
        if (horizontal)
        {
            // A gap at the left gives a negative offset: view 0..100 with content 10..210 yields
            // -10.
            if (cmin.X > vmin.X) off.X = vmin.X - cmin.X;
            else if (cmax.X < vmax.X) off.X = vmax.X - cmax.X;
        }
        if (vertical)
        {
            if (cmax.Y < vmax.Y) off.Y = vmax.Y - cmax.Y;
            else if (cmin.Y > vmin.Y) off.Y = vmin.Y - cmin.Y;
        }
        return off;
    }

    // content anchored positions are in the content parent's units; the viewport usually is that parent
    private float UnitScale()
    {
        if (content?.parent is not Transform p) return 1f;
        var a = Vector3.TransformNormal(Vector3.UnitY, p.localToWorldMatrix * viewRect.worldToLocalMatrix);
        float s = a.Length();
        // A parent scaled to almost nothing would make callers divide by zero, so the factor falls
        // back to 1.
        return s > 1e-6f ? s : 1f;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        // A locked axis keeps its current value, so callers may compute both axes freely.
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        if (pos != cur) content.anchoredPosition = pos;
    }

    /// <summary>
    /// Stops a running glide as soon as a drag becomes possible, even if none follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var local);
        var delta = (local - pointerStartLocal) / UnitScale();
        // Measured from the drag's start rather than the last event, so the rubber resistance
        // applied below doesn't build up from event to event.
        var pos = contentStartPosition + delta;
        var offset = CalculateOffset((pos - content.anchoredPosition) * UnitScale()) / UnitScale();
        // Puts the content exactly on the edge; elastic movement then gives back part of the
        // overshoot.
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            var vsize = viewRect.rect.size / UnitScale();
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, vsize.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, vsize.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        var d = eventData.scrollDelta;
        d.Y *= -1f; // wheel up shows what is above
        // A one-axis view takes whichever wheel axis is larger, so a sideways wheel can also
        // scroll a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        var pos = content.anchoredPosition + d * scrollSensitivity;
        // Only clamped movement is corrected here; an elastic overshoot is left for LateUpdate to
        // spring back.
        if (movementType == MovementType.Clamped) pos += CalculateOffset((pos - content.anchoredPosition) * UnitScale()) / UnitScale();
        SetContentPosition(pos);
    }

    /// <summary>
    /// Resistance that grows with the pull and stays below the view size: 50 past the edge of a 100
    /// view shows about 21.6. The result keeps the sign of the overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0f : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        // Unscaled time keeps the scroll moving while game time is slowed or paused.
        float dt = EngineCore.Current.time.unscaledDeltaTime;
        float unit = UnitScale();
        var offset = CalculateOffset(Vector2.Zero) / unit;
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var pos = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocityValue.X : velocityValue.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // The spring takes priority over the glide and runs even with inertia off; it
                // starts from the current velocity, so a fling past the edge turns back smoothly.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = Mathf.SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    // Cuts off the tail of the decay, which would otherwise approach zero without
                    // reaching it.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { pos.X = p; velocityValue.X = v; } else { pos.Y = p; velocityValue.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                // Checks the new position before it is written, so clamped content doesn't show a
                // frame past the edge; the speed is dropped only on the axis that hit.
                var off2 = CalculateOffset((pos - content.anchoredPosition) * unit) / unit;
                pos += off2;
                if (off2.X != 0) velocityValue.X = 0;
                if (off2.Y != 0) velocityValue.Y = 0;
            }
            SetContentPosition(pos);
        }
        if (dragging && inertia && dt > 0 && hasPrev)
        {
            var newVel = (content.anchoredPosition - prevPosition) / dt;
            // Blends towards the latest speed, by about a sixth per frame at 60 frames a second,
            // so one jerky frame doesn't decide the fling.
            velocityValue = Vector2.Lerp(velocityValue, newVel, MathF.Min(1f, dt * 10f));
        }
        var now = content.anchoredPosition;
        // Comparing positions catches moves by drag, wheel or code alike, with at most one event
        // per frame; the first pass only records the position.
        if (hasPrev && now != prevPosition) onValueChanged.Invoke(normalizedPosition);
        prevPosition = now;
        hasPrev = true;
    }

    /// <summary>0..1 per axis: 0 shows the left / bottom end, 1 the right / top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        Bounds(out var vmin, out var vmax, out var cmin, out var cmax);
        float vs = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float cs = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        float cMin = axis == 0 ? cmin.X : cmin.Y, vMin = axis == 0 ? vmin.X : vmin.Y;
        // Nothing to scroll, and the division below would be by about zero, so the answer is just
        // one end or the other. Missing content has zero size and lands here too.
        if (cs <= vs + 1e-4f) return cMin > vMin ? 1f : 0f;
        // With a view of 100 and content of 300 whose left edge is 50 before the view's, this is
        // 50 / 200 = 0.25.
        return (vMin - cMin) / (cs - vs);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        Bounds(out var vmin, out var vmax, out var cmin, out var cmax);
        float vs = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float cs = axis == 0 ? cmax.X - cmin.X : cmax.Y - cmin.Y;
        float cMin = axis == 0 ? cmin.X : cmin.Y, vMin = axis == 0 ? vmin.X : vmin.Y;
        // Inverse of GetNormalized. The value isn't clamped, so one outside 0..1 goes past the
        // edge; content that fits was padded to the view's size, so the value then has no effect.
        float desiredMin = vMin - value * (cs - vs);
        float delta = (desiredMin - cMin) / UnitScale();
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        // Written directly rather than through SetContentPosition, so code can also move an axis
        // that is locked for the user. The velocity is kept, so a running glide goes on from here
        // unless StopMovement is called.
        if (pos != content.anchoredPosition) content.anchoredPosition = pos;
    }
}
