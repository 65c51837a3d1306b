using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Engine.Gui;

/// <summary>
/// The transform of an interface element: anchors in the parent's rectangle, a pivot, a position
/// relative to the anchors and a size delta. The local position of the underlying transform follows
/// from them (and the parent's rectangle); a local position set directly moves the anchored position.
/// </summary>
public partial class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    [SerializeField] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPositionValue;
    [SerializeField] private Vector2 sizeDeltaValue = new(100f, 100f);
    // the local position this rect last pushed into the transform; anything else was set from outside
    [SerializeField] private Vector3 pushedLocal;
    private bool pushing;

    internal override Transform NewOfKind() => new RectTransform();

    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue != value) { anchorMinValue = value; Relayout(true); } } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue != value) { anchorMaxValue = value; Relayout(true); } } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue != value) { pivotValue = value; Relayout(true); } } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { if (anchoredPositionValue != value) { anchoredPositionValue = value; Relayout(false); } } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue != value) { sizeDeltaValue = value; Relayout(true); } } }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue, localPosition.Z);
        set
        {
            anchoredPositionValue = new Vector2(value.X, value.Y);
            var lp = ComputeLocal();
            lp.Z = value.Z;
            Push(lp);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var off = value - offsetMin;
            sizeDeltaValue -= off;
            anchoredPositionValue += off * (Vector2.One - pivotValue);
            Relayout(true);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var off = value - offsetMax;
            sizeDeltaValue += off;
            anchoredPositionValue += off * pivotValue;
            Relayout(true);
        }
    }

    private RectTransform? parentRect => parentValue as RectTransform;

    private WindowReach reachValue;
    /// <summary>
    /// Lays the element out against the window's edges on these axes rather than its parent's: its parent must span the
    /// frame there (a screen's root). A corner control goes to the window's corner, a full-screen dim covers the window.
    /// </summary>
    public WindowReach reach { get => reachValue; set { if (reachValue != value) { reachValue = value; Relayout(true); } } }

    /// <summary>The parent's rectangle as this element's anchors see it: grown out to the window on the reach axes.</summary>
    private Rect ParentRectForAnchors(RectTransform p)
    {
        var pr = p.rect;
        if (reachValue == WindowReach.None) return pr;
        var m = Screen.margins;
        var scale = p.lossyScale;
        float sx = MathF.Abs(scale.X) > 1e-6f ? MathF.Abs(scale.X) : 1f, sy = MathF.Abs(scale.Y) > 1e-6f ? MathF.Abs(scale.Y) : 1f;
        float x = pr.x, y = pr.y, w = pr.width, h = pr.height;
        if ((reachValue & WindowReach.Horizontal) != 0) { x -= m.left / sx; w += (m.left + m.right) / sx; }
        if ((reachValue & WindowReach.Vertical) != 0) { y -= m.bottom / sy; h += (m.bottom + m.top) / sy; }
        return new Rect(x, y, w, h);
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 ComputeSize()
    {
        var p = parentRect;
        if (p == null) return sizeDeltaValue;
        var ps = reachValue == WindowReach.None ? p.ComputeSize() : ParentRectForAnchors(p).size;
        return ps * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
    }

    private Vector2 AnchorReference()
    {
        var p = parentRect;
        if (p == null) return Vector2.Zero;
        var pr = ParentRectForAnchors(p);
        var anchor = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return pr.position + pr.size * anchor;
    }

    private Vector3 ComputeLocal()
    {
        var xy = AnchorReference() + anchoredPositionValue;
        return new Vector3(xy.X, xy.Y, localPosition.Z);
    }

    private void Push(Vector3 lp)
    {
        pushedLocal = lp;
        if (localPosition == lp) return;
        pushing = true;
        try { localPosition = lp; }
        finally { pushing = false; }
    }

    /// <summary>Recomputes the local position and, when the rectangle may have changed, the children's.</summary>
    internal void Relayout(bool children)
    {
        UiLayout.Touch();
        Push(ComputeLocal());
        if (!children) return;
        layoutVersion++;
        foreach (var c in this.children)
            if (c is RectTransform rc) rc.Relayout(true);
    }

    /// <summary>Bumped whenever the rectangle of this element may have changed (texts re-flow then).</summary>
    internal int layoutVersion;

    protected override void OnTransformChanged()
    {
        UiLayout.Touch();
        if (pushing) return;
        var lp = localPosition;
        if (lp == pushedLocal) return;
        // moved from outside (localPosition, position, SetParent keeping the world position)
        var xy = new Vector2(lp.X, lp.Y) - AnchorReference();
        anchoredPositionValue = xy;
        pushedLocal = lp;
    }

    protected override void OnParentChanged() => Relayout(true);

    /// <summary>Corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Debug.LogError("GetWorldCorners needs an array of four"); return; }
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Debug.LogError("GetLocalCorners needs an array of four"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Makes the rectangle this size along the axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var p = parentRect;
        float parentSize = p == null ? 0f : (i == 0 ? p.rect.width : p.rect.height);
        float anchorSpan = i == 0 ? anchorMaxValue.X - anchorMinValue.X : anchorMaxValue.Y - anchorMinValue.Y;
        var sd = sizeDeltaValue;
        if (i == 0) sd.X = size - parentSize * anchorSpan; else sd.Y = size - parentSize * anchorSpan;
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, inset from it and this size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge == Edge.Top || edge == Edge.Bottom ? 1 : 0;
        bool end = edge == Edge.Top || edge == Edge.Right;
        float a = end ? 1f : 0f;
        var amin = anchorMinValue; var amax = anchorMaxValue; var ap = anchoredPositionValue; var sd = sizeDeltaValue;
        if (axis == 0) { amin.X = a; amax.X = a; sd.X = size; ap.X = end ? -inset - size * (1 - pivotValue.X) : inset + size * pivotValue.X; }
        else { amin.Y = a; amax.Y = a; sd.Y = size; ap.Y = end ? -inset - size * (1 - pivotValue.Y) : inset + size * pivotValue.Y; }
        anchorMinValue = amin; anchorMaxValue = amax; anchoredPositionValue = ap; sizeDeltaValue = sd;
        Relayout(true);
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMinValue = Vector2.Zero; anchorMaxValue = Vector2.One;
        sizeDeltaValue = new Vector2(-2 * inset, -2 * inset);
        anchoredPositionValue = Vector2.Zero;
        Relayout(true);
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        anchorMinValue = anchorMin; anchorMaxValue = anchorMax; pivotValue = pivot;
        anchoredPositionValue = anchoredPosition; sizeDeltaValue = sizeDelta;
        Relayout(true);
    }

    /// <summary>A point of world space in this rectangle's local space (z dropped).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var p = InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
