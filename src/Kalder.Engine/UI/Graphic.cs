using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>Something drawn in an interface rectangle: a colour and whether it takes pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Off: the pointer passes through to what lies below.</summary>
    public bool raycastTarget = true;
    /// <summary>Set by a <see cref="Selectable"/> that uses this graphic for its look.</summary>
    [NonSerialized] internal Color stateTint = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour with the selectable's tint applied.</summary>
    public Color drawColor => color * stateTint;

    /// <summary>Whether a point in this element's local space hits it.</summary>
    public virtual bool Raycast(Vector2 localPoint) => rectTransform.rect.Contains(localPoint);

    public virtual void SetNativeSize() { }

    /// <summary>Sets the colour's alpha.</summary>
    public void SetAlpha(float a) => color = color.WithAlpha(a);
}

/// <summary>
/// An image or shape. Without a sprite it is a plain rectangle of its colour; a generated sprite
/// gives rounded panels, circles and icons; a file sprite is a texture.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private float fillAmountValue = 1f;
    /// <summary>Which edge (or, for radial fills, which side) the fill starts from.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    public override void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = sprite.size;
    }

    /// <summary>The rectangle actually drawn (local space), honouring preserveAspect.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || sprite.size.X <= 0 || sprite.size.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = sprite.size.X / sprite.size.Y;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var pivot = rectTransform.pivot;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y + (r.height - h) * pivot.Y, w, h);
    }
}

/// <summary>A rectangle of colour that draws nothing but takes hits (a tap area).</summary>
public sealed class RawHitArea : Graphic
{
    public RawHitArea() { color = Color.clear; }
}
