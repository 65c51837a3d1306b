using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>
/// Grows a box that holds text with the interface scale (<see cref="TextScale"/>): its height by the scale, its width
/// not at all, so cards keep within a portrait screen and a longer line wraps onto the room gained below it.
///
/// Rules:
/// - The size set by the screen is the one at 100 %; a size set again later (a screen placing the box) becomes it.
/// - A box stretched by its anchors up and down is the parent's to size and is left alone.
/// </summary>
public sealed class GrowsWithText : Behaviour
{
    private Vector2 baseSize, applied = new(float.NaN);
    private int version = -1;

    public static void On(Component c) => On(c.gameObject);

    public static void On(GameObject go)
    {
        if (go.GetComponent<GrowsWithText>() == null) go.AddComponent<GrowsWithText>().Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    public void Apply()
    {
        if (transform is not RectTransform rt || rt.anchorMin.Y != rt.anchorMax.Y) return;
        if (rt.sizeDelta != applied) { baseSize = rt.sizeDelta; version = -1; }
        if (version == TextScale.version) return;
        version = TextScale.version;
        applied = new Vector2(baseSize.X, MathF.Round(baseSize.Y * TextScale.factor));
        rt.sizeDelta = applied;
    }
}

/// <summary>Stands a stacked card's rows again when the interface scale changes their heights (<see cref="ScreenParts.StackRows"/>).</summary>
public sealed class RestacksWithText : Behaviour
{
    internal IReadOnlyList<RectTransform> rows = Array.Empty<RectTransform>();
    internal float padding, gap;
    private int version = -1;

    protected override void LateUpdate()
    {
        if (version == TextScale.version) return;
        version = TextScale.version;
        foreach (var r in rows) r.gameObject.GetComponent<GrowsWithText>()?.Apply();
        ScreenParts.StackRowsNow((RectTransform)transform, rows, padding, gap);
    }
}
