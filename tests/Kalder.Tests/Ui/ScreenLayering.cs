
namespace Kalder.Tests.Ui;

/// <summary>
/// Checks one traced frame of the interface (<see cref="UiPainter.Trace"/>):
/// - order: nothing is drawn over an element of a screen above its own (a screen is above another when its canvas sorts
///   later, or, on one canvas, when it comes later in the registry: the drawing order);
/// - overlap: no two texts, and no text and a control, of one screen cover each other, the head-up pieces (the coin
///   counter, the level pill) counting as part of every screen they are shown with; except the intended overlaps.
/// </summary>
public static class ScreenLayering
{
    /// <summary>A pair of elements meant to overlap: each side matches the end of an element's path.</summary>
    public sealed record Intended(string a, string b, string reason)
    {
        public bool Matches(string pathA, string pathB) =>
            (Ends(pathA, a) && Ends(pathB, b)) || (Ends(pathA, b) && Ends(pathB, a));

        private static bool Ends(string path, string pattern) =>
            pattern == "*" || path.EndsWith(pattern, StringComparison.Ordinal) || path.Contains(pattern + "/", StringComparison.Ordinal);
    }

    /// <summary>
    /// The overlaps the screens mean to have, each with its reason; none is needed today. Left out by the rule itself,
    /// not by this list: a control's own texts (its label, a count badge or a coin chip it carries as children), the
    /// drop-shadow copy of a title, and the head-up pieces under an overlay above them (an advertisement covers the
    /// counter, as it covers the screen).
    /// </summary>
    public static readonly Intended[] INTENDED = [];

    /// <summary>The place of an element in the drawing order of screens: its canvas's order, then its screen's place.</summary>
    public readonly record struct Layer(int canvasOrder, int screen, string name) : IComparable<Layer>
    {
        public int CompareTo(Layer other)
        {
            int c = canvasOrder.CompareTo(other.canvasOrder);
            return c != 0 ? c : screen.CompareTo(other.screen);
        }

        /// <summary>The head-up display: a canvas of its own, shown with the screens.</summary>
        public bool isHud => name == GameUI.HUD_CANVAS;
    }

    public static Layer LayerOf(DrawnElement e)
    {
        var root = e.canvas.rootCanvas;
        int order = e.canvas.effectiveSortingOrder;
        var screen = e.element.gameObject.GetComponentInParent<MenuScreen>();
        int index = -1;
        if (screen != null)
            for (int i = 0; i < MenuScreen.screens.Count; i++)
                if (MenuScreen.screens[i] == screen) { index = i; break; }
        return new Layer(order, index, screen != null ? screen.gameObject.name : root.gameObject.name);
    }

    public static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    private static bool Overlap(Rect a, Rect b, float margin = 1f) =>
        a.x + margin < b.x + b.width - margin && b.x + margin < a.x + a.width - margin
        && a.y + margin < b.y + b.height - margin && b.y + margin < a.y + a.height - margin;

    /// <summary>Each element drawn after one of a screen above its own, over it.</summary>
    public static List<string> OrderFaults(IReadOnlyList<DrawnElement> drawn)
    {
        var faults = new List<string>();
        var layers = drawn.Select(LayerOf).ToArray();
        for (int j = 0; j < drawn.Count; j++)
            for (int i = 0; i < j; i++)
            {
                if (layers[j].CompareTo(layers[i]) >= 0 || !Overlap(drawn[i].rect, drawn[j].rect)) continue;
                faults.Add($"{Describe(drawn[j])} of {layers[j].name} is drawn over {Describe(drawn[i])} of {layers[i].name}, which lies above it");
                break;
            }
        return faults;
    }

    /// <summary>Texts over texts and texts over controls of one screen, the intended ones left out.</summary>
    public static List<string> OverlapFaults(IReadOnlyList<DrawnElement> drawn, IReadOnlyList<Intended>? intended = null)
    {
        intended ??= INTENDED;
        var faults = new List<string>();
        var texts = drawn.Where(e => e.graphic is Text t && !IsShadow(t)).ToList();
        var controls = new List<(Selectable control, DrawnElement face)>();
        foreach (var e in drawn)
        {
            if (e.graphic == null) continue;
            var sel = e.graphic.gameObject.GetComponentInParent<Selectable>();
            if (sel != null && sel.enabled && sel.targetGraphic == e.graphic) controls.Add((sel, e));
        }
        bool SameScreen(DrawnElement a, DrawnElement b)
        {
            var (la, lb) = (LayerOf(a), LayerOf(b));
            // the head-up pieces are part of the screens under them, not of the overlays above (an advertisement)
            return la.CompareTo(lb) == 0 || (la.isHud && lb.canvasOrder <= la.canvasOrder) || (lb.isHud && la.canvasOrder <= lb.canvasOrder);
        }
        void Report(DrawnElement a, DrawnElement b, string what)
        {
            string pa = PathOf(a.element), pb = PathOf(b.element);
            if (intended.Any(x => x.Matches(pa, pb))) return;
            faults.Add($"{what}: {Describe(a)} and {Describe(b)}");
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (SameScreen(texts[i], texts[j]) && Overlap(texts[i].rect, texts[j].rect)) Report(texts[i], texts[j], "texts overlap");
        foreach (var t in texts)
            foreach (var (control, face) in controls)
            {
                if (t.element.IsChildOf(control.transform) || !SameScreen(t, face) || !Overlap(t.rect, face.rect)) continue;
                Report(t, face, "a text lies on a control");
            }
        return faults;
    }

    private static bool IsShadow(Text t) => t.gameObject.GetComponentInParent<TextShadow>()?.shadow == t;

    private static string Describe(DrawnElement e)
    {
        string what = e.isModel ? "the model of " : e.graphic is Text t ? $"\"{t.text}\" at " : "";
        return $"{what}{PathOf(e.element)} ({e.rect.x:0},{e.rect.y:0} {e.rect.width:0}x{e.rect.height:0})";
    }
}
