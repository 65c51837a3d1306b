using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>
/// Glyph advances and vertical metrics in em units. Without a window (or before a font is loaded)
/// the advances come from the font files the window would load, read directly, else from a table
/// close to DejaVu Sans, so layout and wrapping work headless; once the painter loads a real font
/// its advances replace them.
/// </summary>
public static class TextMetrics
{
    /// <summary>Bumped when the metrics change (a font was loaded): cached layouts re-flow.</summary>
    public static int version { get => S.version; private set => S.version = value; }

    public static float ascent { get => S.ascent; private set => S.ascent = value; }
    public static float descent { get => S.descent; private set => S.descent = value; }
    public static float lineHeight => ascent + descent;

    internal sealed class State
    {
        public int version;
        public float ascent = 0.928f, descent = 0.236f;
        public IReadOnlyDictionary<int, float>? regular, bold;
    }
    private static State S => EngineServices.OfThread.textMetrics;

    // DejaVu Sans advances for 32..126 in 1/2048 em
    private static ReadOnlySpan<short> TABLE => new short[]
    {
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1589, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    };

    /// <summary>
    /// The advances of the interface's font files as the window would load them, read once per process without a
    /// window: headless layouts (the tests, the bot) then wrap and shrink as the window does. Null without the files.
    /// </summary>
    private static readonly Lazy<(IReadOnlyDictionary<int, float>? regular, IReadOnlyDictionary<int, float>? bold)> fileAdvances = new(() =>
    {
        var (r, b) = UiFonts.Locate();
        var regular = r != null ? UiFonts.ReadAdvances(r) : null;
        var bold = regular != null && b != null ? UiFonts.ReadAdvances(b) : null;
        return ((IReadOnlyDictionary<int, float>?)regular, (IReadOnlyDictionary<int, float>?)bold);
    });

    /// <summary>The advance of a character in em units.</summary>
    public static float Advance(int codepoint, bool isBold)
    {
        var regular = S.regular;
        var boldSet = S.bold;
        if (regular == null) (regular, boldSet) = fileAdvances.Value;
        var real = isBold ? boldSet ?? regular : regular;
        if (real != null && real.TryGetValue(codepoint, out var a)) return isBold && boldSet == null ? a * 1.08f : a;
        float t;
        if (codepoint >= 32 && codepoint <= 126) t = TABLE[codepoint - 32] / 2048f;
        else if (codepoint == '\t') t = 4 * TABLE[0] / 2048f;
        else if (codepoint < 32) t = 0f;
        else if (codepoint >= 0x2E80) t = 1f; // wide scripts
        else t = 0.62f;
        return isBold ? t * 1.1f : t;
    }

    /// <summary>The painter installs the real advances of the loaded fonts (em units).</summary>
    internal static void Install(Dictionary<int, float>? regularAdvances, Dictionary<int, float>? boldAdvances, float asc, float desc)
    {
        S.regular = regularAdvances;
        S.bold = boldAdvances;
        if (asc > 0 && desc >= 0) { ascent = asc; descent = desc; }
        version++;
    }

    /// <summary>Back to the built-in table (tests).</summary>
    internal static void Reset()
    {
        S.regular = S.bold = null;
        ascent = 0.928f; descent = 0.236f;
        version++;
    }
}
