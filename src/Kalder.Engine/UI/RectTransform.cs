using System.Numerics;

namespace Kalder.Engine;

/// <summary>The transform of an interface element: anchors, pivot, anchored position and size.</summary>
public partial class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
}
