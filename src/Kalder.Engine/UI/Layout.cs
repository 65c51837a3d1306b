using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

[Serializable]
public class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>A size an element asks of the layout groups (ignored when negative).</summary>
public sealed class LayoutElement : Component
{
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1;
    public bool ignoreLayout;
}

/// <summary>
/// Places the active children of this rectangle (runs once a frame after the late updates, see
/// <see cref="UiLayout"/>; <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/> runs it at once).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);

    /// <summary>Total size the children need, padding included.</summary>
    public abstract Vector2 preferredSize { get; }

    public abstract void SetLayout();

    protected int ActiveChildren(List<RectTransform> into)
    {
        into.Clear();
        foreach (var c in transform.children)
        {
            if (c is not RectTransform rt || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.ignoreLayout) continue;
            into.Add(rt);
        }
        return into.Count;
    }

    protected static Vector2 SizeOf(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        var r = rt.rect;
        float w = le != null && le.preferredWidth >= 0 ? le.preferredWidth : r.width;
        float h = le != null && le.preferredHeight >= 0 ? le.preferredHeight : r.height;
        return new Vector2(w, h);
    }

    /// <summary>Puts a child with its top-left corner at (x, -y) from the parent's top left.</summary>
    protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        var top = new Vector2(0f, 1f);
        if (child.anchorMin != top) child.anchorMin = top;
        if (child.anchorMax != top) child.anchorMax = top;
        var sd = new Vector2(w, h);
        if (child.sizeDelta != sd) child.sizeDelta = sd;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(x + w * p.X, -y - h * (1 - p.Y));
    }

    protected float AlignOffset(float free, int axis)
    {
        int a = axis == 0 ? (int)childAlignment % 3 : (int)childAlignment / 3;
        return free <= 0 ? 0f : a == 0 ? 0f : a == 1 ? free * 0.5f : free;
    }
}

/// <summary>Children in a row or a column with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;
    protected abstract bool isVertical { get; }
    [NonSerialized] private readonly List<RectTransform> kids = new();

    public override Vector2 preferredSize
    {
        get
        {
            int n = ActiveChildren(kids);
            float main = 0, cross = 0;
            for (int i = 0; i < n; i++)
            {
                var s = SizeOf(kids[i]);
                main += isVertical ? s.Y : s.X;
                cross = MathF.Max(cross, isVertical ? s.X : s.Y);
            }
            if (n > 1) main += spacing * (n - 1);
            return isVertical ? new Vector2(cross + padding.horizontal, main + padding.vertical)
                              : new Vector2(main + padding.horizontal, cross + padding.vertical);
        }
    }

    public override void SetLayout()
    {
        int n = ActiveChildren(kids);
        if (n == 0) return;
        var r = rectTransform.rect;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        float total = 0;
        for (int i = 0; i < n; i++) { var s = SizeOf(kids[i]); total += isVertical ? s.Y : s.X; }
        total += spacing * (n - 1);
        float avail = isVertical ? innerH : innerW;
        bool expandMain = isVertical ? childForceExpandHeight : childForceExpandWidth;
        bool controlMain = isVertical ? childControlHeight : childControlWidth;
        float extra = expandMain && controlMain && avail > total ? (avail - total) / n : 0f;
        float pos = (isVertical ? padding.top : padding.left) + (extra > 0 ? 0 : AlignOffset(avail - total, isVertical ? 1 : 0));
        for (int i = 0; i < n; i++)
        {
            var c = kids[i];
            var s = SizeOf(c);
            float w = s.X, h = s.Y;
            if (isVertical)
            {
                h += extra;
                if (childControlWidth && childForceExpandWidth) w = innerW;
                float x = padding.left + AlignOffset(innerW - w, 0);
                Place(c, x, pos, w, h);
                pos += h + spacing;
            }
            else
            {
                w += extra;
                if (childControlHeight && childForceExpandHeight) h = innerH;
                float y = padding.top + AlignOffset(innerH - h, 1);
                Place(c, pos, y, w, h);
                pos += w + spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool isVertical => false; }
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { protected override bool isVertical => true; }

/// <summary>Children in a grid of equal cells, row by row.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;
    [NonSerialized] private readonly List<RectTransform> kids = new();

    private int Columns(int n)
    {
        if (constraint == Constraint.FixedColumnCount) return Math.Max(1, constraintCount);
        if (constraint == Constraint.FixedRowCount) return Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
        float inner = rectTransform.rect.width - padding.horizontal;
        return Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    public override Vector2 preferredSize
    {
        get
        {
            int n = ActiveChildren(kids);
            int cols = Math.Min(Columns(n), Math.Max(1, n));
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            return new Vector2(padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
                padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    public override void SetLayout()
    {
        int n = ActiveChildren(kids);
        if (n == 0) return;
        int cols = Columns(n);
        int usedCols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        var r = rectTransform.rect;
        float w = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float h = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = padding.left + AlignOffset(r.width - padding.horizontal - w, 0);
        float y0 = padding.top + AlignOffset(r.height - padding.vertical - h, 1);
        for (int i = 0; i < n; i++)
        {
            int cx = i % cols, cy = i / cols;
            Place(kids[i], x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Sizes this rectangle to what its layout group (or text) prefers.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.PreferredSize;

    protected internal override void OnEnable() => LayoutRebuilder.Register(this);
    protected internal override void OnDisable() => LayoutRebuilder.Unregister(this);

    internal void Fit()
    {
        var rt = (RectTransform)transform;
        Vector2 pref;
        var group = GetComponent<LayoutGroup>();
        if (group != null) pref = group.preferredSize;
        else if (GetComponent<Text>() is { } t) pref = new Vector2(t.preferredWidth, t.preferredHeight);
        else return;
        if (horizontalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, pref.X);
        if (verticalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, pref.Y);
    }
}

/// <summary>Runs the layout groups and size fitters of the running core.</summary>
public static class LayoutRebuilder
{
    private static List<Behaviour> items => EngineCore.Current.ui.layoutItems;

    internal static void Register(Behaviour b)
    {
        if (!items.Contains(b)) items.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        if (EngineCore.HasCurrent) items.Remove(b);
    }

    /// <summary>Lays out every active group: fitters first (sizes), then groups, deepest last.</summary>
    public static void RebuildAll()
    {
        var ui = EngineCore.Current.ui;
        var items = ui.layoutItems;
        int n = items.Count;
        if (n == 0) return;
        if (ui.layoutBuffer == null || ui.layoutBuffer.Length < n) ui.layoutBuffer = new Behaviour[Math.Max(16, n * 2)];
        var buffer = ui.layoutBuffer;
        items.CopyTo(buffer);
        for (int i = 0; i < n; i++) if (buffer[i] is LayoutGroup g && g.isActiveAndEnabled) g.SetLayout();
        for (int i = 0; i < n; i++) if (buffer[i] is ContentSizeFitter f && f.isActiveAndEnabled) f.Fit();
        for (int i = 0; i < n; i++) if (buffer[i] is LayoutGroup g && g.isActiveAndEnabled) g.SetLayout();
        Array.Clear(buffer, 0, n);
    }

    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        foreach (var f in root.GetComponentsInChildren<ContentSizeFitter>()) f.Fit();
        foreach (var g in root.GetComponentsInChildren<LayoutGroup>()) g.SetLayout();
        foreach (var f in root.GetComponentsInChildren<ContentSizeFitter>()) f.Fit();
    }

    public static void MarkLayoutForRebuild(RectTransform root) { }
}

/// <summary>
/// Keeps the interface layout up to date: the frame updates it once, after the late updates and
/// before drawing. Code after that point (end-of-frame waits, destroys, a scene load, the next
/// frame's starts and fixed steps) may still change the interface, so the first hit test of a frame
/// updates it again, but only when an interface change was seen since.
/// </summary>
public static class UiLayout
{
    /// <summary>
    /// An element may have moved (see <see cref="EngineCore.changes"/>). Settings that are plain fields
    /// (spacing, preferred sizes) are picked up at the next update.
    /// </summary>
    internal static void Touch() => EngineCore.Changed();

    /// <summary>Fits the screen canvases to the frame, then lays out every group and fitter.</summary>
    public static void Update()
    {
        foreach (var c in UiRegistry.Canvases()) c.Refresh();
        LayoutRebuilder.RebuildAll();
        var core = EngineCore.Current;
        core.ui.laidOut = true;
        core.ui.cleanAt = core.changes;
        core.ui.cleanMetrics = TextMetrics.version;
    }

    /// <summary>Updates the layout when something changed since the last update (or it never ran).</summary>
    public static void UpdateIfChanged()
    {
        var core = EngineCore.Current;
        if (core.changes != core.ui.cleanAt || core.ui.cleanMetrics != TextMetrics.version || !core.ui.laidOut) Update();
    }
}
