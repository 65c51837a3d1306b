using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>Builders for the usual interface pieces, in code.</summary>
public static class UI
{
    /// <summary>A screen canvas scaled from the 1080x1920 reference to the virtual frame.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = GameObject.CreateUI(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.Refresh();
        return canvas;
    }

    /// <summary>A world-space canvas of this size in canvas units, scaled by <paramref name="unitsPerWorldUnit"/>.</summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, float unitsPerWorldUnit = 100f, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        // world space first: a canvas starts as a screen canvas, which fits itself to the frame when it is enabled
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        rt.anchoredPosition3D = Vector3.Zero;
        rt.localRotation = Quaternion.Identity;
        rt.sizeDelta = size;
        rt.localScale = new Vector3(1f / unitsPerWorldUnit, 1f / unitsPerWorldUnit, 1f / unitsPerWorldUnit);
        return canvas;
    }

    /// <summary>A child rectangle; a radius above 0 gives rounded corners.</summary>
    public static GameObject Panel(Transform parent, Color color, float cornerRadius = 0f, string name = "Panel")
    {
        var go = GameObject.CreateUI(name, parent);
        var img = go.AddComponent<Image>();
        img.color = color;
        if (cornerRadius > 0f) img.sprite = RoundedSprite(cornerRadius);
        return go;
    }

    public static GameObject Label(Transform parent, string text, int fontSize = 40, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var go = GameObject.CreateUI(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.white;
        t.alignment = alignment;
        return go;
    }

    public static GameObject Icon(Transform parent, Sprite sprite, float size, Color? color = null, string name = "Icon")
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).sizeDelta = new Vector2(size, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return go;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(Transform parent, string label, Action? onClick = null, Color? color = null, int fontSize = 48, float cornerRadius = 36f, string name = "Button")
    {
        var go = Panel(parent, color ?? new Color(0.2f, 0.6f, 1f), cornerRadius, name);
        ((RectTransform)go.transform).sizeDelta = new Vector2(420f, 140f);
        var b = go.AddComponent<Button>();
        b.targetGraphic = go.GetComponent<Image>();
        if (onClick != null) b.onClick.AddListener(onClick);
        var text = Label(go.transform, label, fontSize, Color.white);
        ((RectTransform)text.transform).Stretch();
        text.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        return b;
    }

    internal sealed class State
    {
        public readonly Dictionary<float, Sprite> rounded = new();
    }
    private static Dictionary<float, Sprite> rounded => EngineServices.OfThread.sprites.rounded;

    /// <summary>A shared rounded-rectangle sprite per radius.</summary>
    public static Sprite RoundedSprite(float radius)
    {
        lock (rounded)
        {
            if (!rounded.TryGetValue(radius, out var s)) rounded[radius] = s = Sprite.RoundedRectangle(radius);
            return s;
        }
    }
}
