using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Engine.Gui;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of an interface tree. A screen-space root canvas covers the virtual frame: its rectangle
/// is the frame divided by the scale factor, so its children lay out in reference units while world
/// coordinates stay virtual-frame pixels (origin bottom left, y up). A nested canvas with
/// <see cref="overrideSorting"/> draws and takes hits in its own place of the sorting order.
/// </summary>
[ExecutionOrder(-1100)]
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    /// <summary>Used when the canvas has no <see cref="CanvasScaler"/>.</summary>
    public float scaleFactor = 1f;
    /// <summary>The camera a world-space canvas is seen through (informational).</summary>
    public object? worldCamera;
    public float planeDistance = 100f;

    internal int registrationIndex;
    internal EngineCore? core;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>No canvas above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    /// <summary>The canvas at the top of this one's tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas result = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) result = c;
            return result;
        }
    }

    /// <summary>Draws and takes hits separately from the canvas above it.</summary>
    internal bool isSortingRoot => overrideSorting || isRootCanvas;

    internal bool isScreenSpace => rootCanvas.renderMode != RenderMode.WorldSpace;

    /// <summary>The sorting order in effect (inherited from the root when not overridden).</summary>
    public int effectiveSortingOrder => isSortingRoot ? sortingOrder : rootCanvas.sortingOrder;

    protected internal override void OnEnable()
    {
        if (transform is not RectTransform)
        {
            Debug.LogError($"Canvas on {gameObject.name} needs an interface object (GameObject.CreateUI)");
            return;
        }
        UiRegistry.Add(this);
        Refresh();
        EventSystem.EnsureExists();
    }

    protected internal override void OnDisable() => UiRegistry.Remove(this);
    protected internal override void OnDestroy() => UiRegistry.Remove(this);

    /// <summary>Fits a screen-space root canvas to the virtual frame (cheap when nothing changed).</summary>
    public void Refresh()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas || transform is not RectTransform rt) return;
        var g = EngineCore.Current.graphics;
        float w = g.width, h = g.height;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null ? scaler.ComputeScale(w, h) : scaleFactor;
        if (s <= 0f || float.IsNaN(s)) s = 1f;
        scaleFactor = s;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var size = new Vector2(w / s, h / s);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var ls = new Vector3(s, s, 1f);
        if (rt.localScale != ls) rt.localScale = ls;
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (rt.localPosition != pos) rt.anchoredPosition3D = pos;
        if (marginsSeen != Screen.marginsVersion)
        {
            // the window's shape changed: what reaches out to its edges lays out anew
            marginsSeen = Screen.marginsVersion;
            rt.Relayout(true);
        }
    }

    private int marginsSeen;

    public static void ForceUpdateCanvases() => UiLayout.Update();
}

/// <summary>Scales a screen-space canvas so a reference resolution fits the virtual frame.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 matches the width, 1 the height; in between blends logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    public float ComputeScale(float width, float height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float lw = MathF.Log2(width / referenceResolution.X);
        float lh = MathF.Log2(height / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>Fades and switches off the interaction of a whole interface subtree.</summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float alphaValue = 1f;
    /// <summary>Multiplies the alpha of everything below (and of nested groups).</summary>
    public float alpha { get => alphaValue; set => alphaValue = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>The alpha an element is drawn with: the product of the groups on it and above it.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (Transform? p = t; p != null; p = p.parent)
        {
            var comps = p.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g) { a *= g.alpha; if (g.ignoreParentGroups) stop = true; }
            if (stop) break;
        }
        return a;
    }
}

/// <summary>The enabled canvases of the running core, in registration order.</summary>
internal static class UiRegistry
{
    public static void Add(Canvas c)
    {
        var core = EngineCore.Current;
        var ui = core.ui;
        if (ui.canvases.Contains(c)) return;
        c.core = core;
        c.registrationIndex = ++ui.canvasCounter;
        ui.canvases.Add(c);
    }

    public static void Remove(Canvas c)
    {
        c.core?.ui.canvases.Remove(c);
    }

    public static List<Canvas> Canvases() => EngineCore.Current.ui.canvases;

    /// <summary>The sorting roots in drawing order: sorting order, then registration.</summary>
    public static List<Canvas> SortingRoots()
    {
        var ui = EngineCore.Current.ui;
        var canvases = ui.canvases;
        var sorted = ui.sorted;
        // sorting orders and overrides may change at any time; the list is short
        sorted.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.gameObject.activeInHierarchy && c.isSortingRoot) sorted.Add(c);
        for (int i = 1; i < sorted.Count; i++)
        {
            var x = sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(sorted[j], x) > 0) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        return sorted;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        // world-space canvases are drawn in the 3D pass; keep them apart, first
        int wa = a.isScreenSpace ? 1 : 0, wb = b.isScreenSpace ? 1 : 0;
        if (wa != wb) return wa - wb;
        int so = a.effectiveSortingOrder.CompareTo(b.effectiveSortingOrder);
        if (so != 0) return so;
        // a nested canvas draws over its parent canvas at the same order
        int da = Depth(a), db = Depth(b);
        if (da != db) return da - db;
        return a.registrationIndex.CompareTo(b.registrationIndex);
    }

    private static int Depth(Canvas c)
    {
        int d = 0;
        for (var t = c.transform.parent; t != null; t = t.parent) d++;
        return d;
    }
}
