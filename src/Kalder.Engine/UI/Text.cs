using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A laid-out character or inline icon, in the text's top-left based space (y down).</summary>
public struct LaidGlyph
{
    public int codepoint;
    /// <summary>Inline icon name, or null.</summary>
    public string? sprite;
    /// <summary>Left and top of the glyph box (the top of the font's ascent) from the rect's top left.</summary>
    public float x, y;
    /// <summary>Font size (em) the glyph is drawn at.</summary>
    public float size;
    public float advance;
    public bool hasColor;
    public Color color;
    public bool bold;
    public int line;
}

/// <summary>
/// A text in an interface rectangle: size, alignment, wrapping, best fit, line spacing and the
/// rich-text subset of <see cref="RichText"/>. The layout is cached until the text, its style or
/// its rectangle changes.
/// </summary>
public class Text : Graphic
{
    [SerializeField] private string textValue = "";
    public int fontSize = 40;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    /// <summary>Letters drawn in upper case.</summary>
    public bool upperCase;
    /// <summary>
    /// Without best fit, a text that would lose lines at the bottom (wrapping, truncated) or run past
    /// the sides (not wrapping) is drawn smaller, down to <see cref="MIN_SHRINK"/> of its size: a
    /// translation longer than the words it replaces still shows whole. Off, it truncates.
    /// </summary>
    public bool shrinkToFit = true;
    /// <summary>The smallest share of its size a text shrinks to; below it, lines are dropped again.</summary>
    public const float MIN_SHRINK = 0.5f;
    /// <summary>
    /// Laid out at the player's interface scale (<see cref="TextScale"/>). Off for texts whose size is the picture's own
    /// (a number over the arena that must match its object).
    /// </summary>
    public bool followsInterfaceScale = true;
    /// <summary>
    /// A dark edge of this width (in the text's units) drawn round every letter, so the words read over any picture
    /// behind them (snow, sky, a bright court); 0 draws none.
    /// </summary>
    public float outlineWidth;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);

    public Text() { raycastTarget = false; color = Color.white; }

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (value == textValue) return;
            textValue = value;
            UiLayout.Touch();
        }
    }

    // ---------------------------------------------------------------- cached layout
    [NonSerialized] private readonly List<TextRun> runs = new();
    [NonSerialized] private readonly List<LaidGlyph> glyphs = new();
    [NonSerialized] private readonly List<float> lineWidths = new();
    [NonSerialized] private string? laidText;
    [NonSerialized] private int laidSize = -1, laidMetrics = -1, laidMin, laidMax, laidScale = -1;
    [NonSerialized] private FontStyle laidStyle;
    [NonSerialized] private TextAnchor laidAlign;
    [NonSerialized] private HorizontalWrapMode laidH;
    [NonSerialized] private VerticalWrapMode laidV;
    [NonSerialized] private bool laidBest, laidRich, laidUpper, laidShrink, laidFollows;
    [NonSerialized] private float laidSpacing;
    [NonSerialized] private Vector2 laidRect = new(-1, -1);
    [NonSerialized] private float usedScale = 1f;
    [NonSerialized] private float contentHeight, contentWidth;
    [NonSerialized] private int layoutCount;

    /// <summary>How many times the layout was computed (a cache that works keeps this still).</summary>
    internal int layoutRuns => layoutCount;

    /// <summary>The glyphs of the current layout (computed if out of date).</summary>
    public IReadOnlyList<LaidGlyph> GetGlyphs() { EnsureLayout(); return glyphs; }
    /// <summary>The glyphs at the size drawn with no line dropped at the bottom, placed as if the box were tall enough.</summary>
    public IReadOnlyList<LaidGlyph> GetUncutGlyphs()
    {
        EnsureLayout();
        float maxW = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
        var all = new List<LaidGlyph>();
        Layout(maxW, float.PositiveInfinity, usedScale, true, all, widthsScratch, out _, out _, out _);
        return all;
    }

    internal List<LaidGlyph> glyphList { get { EnsureLayout(); return glyphs; } }

    /// <summary>The font size actually used (after best fit).</summary>
    public float resolvedFontSize { get { EnsureLayout(); return fontSize * usedScale; } }
    public int lineCount { get { EnsureLayout(); return lineWidths.Count; } }

    /// <summary>Width the text needs on one line per paragraph, at its font size.</summary>
    public float preferredWidth
    {
        get
        {
            Parse();
            Layout(float.PositiveInfinity, float.PositiveInfinity, scaleFactor, false, glyphsScratch, widthsScratch, out var w, out _, out _);
            return w;
        }
    }

    /// <summary>Height the text needs at its width, at its font size.</summary>
    public float preferredHeight
    {
        get
        {
            Parse();
            var r = rectTransform.rect;
            Layout(horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity, float.PositiveInfinity, scaleFactor, false, glyphsScratch, widthsScratch, out _, out var h, out _);
            return h;
        }
    }

    [NonSerialized] private readonly List<LaidGlyph> glyphsScratch = new();
    [NonSerialized] private readonly List<float> widthsScratch = new();

    /// <summary>The interface scale this text is laid out at.</summary>
    private float scaleFactor => followsInterfaceScale ? TextScale.factor : 1f;

    private bool isBold => fontStyle == FontStyle.Bold || fontStyle == FontStyle.BoldAndItalic;

    private void Parse() => RichText.Parse(textValue, fontSize, isBold, runs, supportRichText);

    private void EnsureLayout()
    {
        var r = rectTransform.rect;
        var size = new Vector2(r.width, r.height);
        if (ReferenceEquals(laidText, textValue) && laidSize == fontSize && laidStyle == fontStyle && laidAlign == alignment
            && laidH == horizontalOverflow && laidV == verticalOverflow && laidBest == resizeTextForBestFit
            && laidMin == resizeTextMinSize && laidMax == resizeTextMaxSize && laidSpacing == lineSpacing
            && laidRich == supportRichText && laidUpper == upperCase && laidShrink == shrinkToFit && laidRect == size && laidMetrics == TextMetrics.version
            && laidFollows == followsInterfaceScale && laidScale == TextScale.version)
            return;
        if (!ReferenceEquals(laidText, textValue) && laidText == textValue && laidSize == fontSize && laidStyle == fontStyle
            && laidAlign == alignment && laidH == horizontalOverflow && laidV == verticalOverflow && laidBest == resizeTextForBestFit
            && laidMin == resizeTextMinSize && laidMax == resizeTextMaxSize && laidSpacing == lineSpacing
            && laidRich == supportRichText && laidUpper == upperCase && laidShrink == shrinkToFit && laidRect == size && laidMetrics == TextMetrics.version
            && laidFollows == followsInterfaceScale && laidScale == TextScale.version)
        {
            laidText = textValue; // same words in a new string
            return;
        }
        laidText = textValue; laidSize = fontSize; laidStyle = fontStyle; laidAlign = alignment; laidH = horizontalOverflow;
        laidV = verticalOverflow; laidBest = resizeTextForBestFit; laidMin = resizeTextMinSize; laidMax = resizeTextMaxSize;
        laidSpacing = lineSpacing; laidRich = supportRichText; laidUpper = upperCase; laidShrink = shrinkToFit; laidRect = size; laidMetrics = TextMetrics.version;
        laidFollows = followsInterfaceScale; laidScale = TextScale.version;
        layoutCount++;
        Parse();
        float maxW = horizontalOverflow == HorizontalWrapMode.Wrap ? size.X : float.PositiveInfinity;
        float maxH = verticalOverflow == VerticalWrapMode.Truncate ? size.Y : float.PositiveInfinity;
        float k = scaleFactor;
        usedScale = k;
        if (resizeTextForBestFit && fontSize > 0)
        {
            // the largest size in [min, max x scale] whose layout fits the rectangle: the floor stays where it was
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, (int)MathF.Round(resizeTextMaxSize * k));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                float s = mid / (float)fontSize;
                Layout(maxW, float.PositiveInfinity, s, false, glyphs, lineWidths, out var w, out var h, out _);
                bool fits = h <= size.Y + 0.01f && (horizontalOverflow == HorizontalWrapMode.Wrap ? !wrappedMidWord : w <= size.X + 0.01f);
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            usedScale = best / (float)fontSize;
        }
        else if (shrinkToFit && fontSize > 0) usedScale = ShrinkScale(maxW, size, k);
        Layout(maxW, maxH, usedScale, true, glyphs, lineWidths, out contentWidth, out contentHeight, out _);
    }

    [NonSerialized] private bool wrappedMidWord;

    /// <summary>
    /// <paramref name="k"/> (the interface scale) when the text fits its rectangle at it; otherwise the share of the
    /// largest whole font size (not below <see cref="MIN_SHRINK"/> of the unscaled one) at which it does, or that floor. A rectangle of
    /// no width or height is a text placed by a point, left to overflow.
    /// </summary>
    private float ShrinkScale(float maxW, Vector2 size, float k)
    {
        bool checkHeight = verticalOverflow == VerticalWrapMode.Truncate && size.Y > 0.5f;
        bool checkWidth = horizontalOverflow == HorizontalWrapMode.Overflow && size.X > 0.5f;
        if (!checkHeight && !checkWidth) return k;
        bool Fits(float s)
        {
            Layout(maxW, float.PositiveInfinity, s, false, glyphs, lineWidths, out var w, out var h, out int lines);
            // the first line always shows, so a single line taller than its box loses nothing; a size above the
            // unscaled one must not break a word the unscaled size kept whole
            return (!checkHeight || lines <= 1 || h <= size.Y + 0.01f) && (!checkWidth || w <= size.X + 0.01f)
                && (s <= 1f || !wrappedMidWord);
        }
        if (Fits(k)) return k;
        // the floor is a share of the unscaled size: a larger interface never shrinks a text further than 1 does
        int lo = Math.Max(1, (int)MathF.Ceiling(fontSize * MIN_SHRINK)), hi = (int)MathF.Round(fontSize * k) - 1;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid / (float)fontSize)) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best / (float)fontSize;
    }

    /// <summary>
    /// Lays the runs out from the top left (y down). With <paramref name="place"/> the lines are
    /// aligned in the rectangle and lines beyond <paramref name="maxH"/> are dropped (the first
    /// line always stays).
    /// </summary>
    private void Layout(float maxW, float maxH, float scale, bool place, List<LaidGlyph> outGlyphs, List<float> outWidths,
        out float width, out float height, out int lines)
    {
        outGlyphs.Clear();
        outWidths.Clear();
        wrappedMidWord = false;
        var src = textValue;
        int line = 0;
        float x = 0f;
        int lineStart = 0;      // index in outGlyphs
        int lastSpace = -1;     // index in outGlyphs of the last space on this line
        var lineSizes = lineSizesScratch; lineSizes.Clear();

        void EndLine(int endIndex, float lineWidth)
        {
            outWidths.Add(lineWidth);
            float ms = 0f;
            for (int k = lineStart; k < endIndex; k++) ms = MathF.Max(ms, outGlyphs[k].size);
            if (ms == 0f) ms = fontSize * scale;
            lineSizes.Add(ms);
            line++;
        }

        foreach (var run in runs)
        {
            float size = run.size * scale;
            if (run.sprite != null)
            {
                float adv = size * 1.1f;
                Append(new LaidGlyph { codepoint = 0, sprite = run.sprite, size = size, advance = adv, hasColor = run.hasColor, color = run.color, bold = run.bold });
                continue;
            }
            int end = run.start + run.length;
            for (int i = run.start; i < end; i++)
            {
                int cp = src[i];
                if (char.IsHighSurrogate(src[i]) && i + 1 < end && char.IsLowSurrogate(src[i + 1])) { cp = char.ConvertToUtf32(src[i], src[i + 1]); i++; }
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(outGlyphs.Count, x);
                    x = 0f; lineStart = outGlyphs.Count; lastSpace = -1;
                    continue;
                }
                if (upperCase && cp < 0x10000) cp = char.ToUpperInvariant((char)cp);
                float adv = TextMetrics.Advance(cp, run.bold) * size;
                Append(new LaidGlyph { codepoint = cp, size = size, advance = adv, hasColor = run.hasColor, color = run.color, bold = run.bold });
            }
        }
        if (outGlyphs.Count > lineStart || outWidths.Count == 0 || x > 0) EndLine(outGlyphs.Count, x);

        void Append(LaidGlyph g)
        {
            bool isSpace = g.sprite == null && (g.codepoint == ' ' || g.codepoint == '\t');
            if (!isSpace && x + g.advance > maxW + 0.01f && outGlyphs.Count > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // break at the last space: the space ends the line, the rest moves down
                    float w = 0f;
                    for (int k = lineStart; k < lastSpace; k++) w += outGlyphs[k].advance;
                    int restStart = lastSpace + 1;
                    EndLine(lastSpace, w);
                    var sp = outGlyphs[lastSpace]; sp.advance = 0f; sp.codepoint = ' '; outGlyphs[lastSpace] = sp;
                    lineStart = restStart;
                    x = 0f;
                    for (int k = restStart; k < outGlyphs.Count; k++)
                    {
                        var gg = outGlyphs[k]; gg.line = line; gg.x = x; x += gg.advance; outGlyphs[k] = gg;
                    }
                }
                else
                {
                    wrappedMidWord = true;
                    EndLine(outGlyphs.Count, x);
                    lineStart = outGlyphs.Count;
                    x = 0f;
                }
                lastSpace = -1;
            }
            g.line = line;
            g.x = x;
            x += g.advance;
            if (isSpace) lastSpace = outGlyphs.Count;
            outGlyphs.Add(g);
        }

        lines = outWidths.Count;
        // widths: trailing spaces do not count
        width = 0f;
        for (int l = 0; l < outWidths.Count; l++) width = MathF.Max(width, outWidths[l]);
        float lh = TextMetrics.lineHeight * lineSpacing;
        height = 0f;
        for (int l = 0; l < lineSizes.Count; l++) height += lineSizes[l] * (l == lineSizes.Count - 1 ? TextMetrics.lineHeight : lh);
        if (!place) return;

        // keep the lines that fit
        int keep = lineSizes.Count;
        float acc = 0f;
        for (int l = 0; l < lineSizes.Count; l++)
        {
            float bottom = acc + lineSizes[l] * TextMetrics.lineHeight;
            if (l > 0 && bottom > maxH + 0.01f) { keep = l; break; }
            acc += lineSizes[l] * lh;
        }
        if (keep < lineSizes.Count)
        {
            int n = 0;
            for (int k = 0; k < outGlyphs.Count; k++) if (outGlyphs[k].line < keep) outGlyphs[n++] = outGlyphs[k];
            outGlyphs.RemoveRange(n, outGlyphs.Count - n);
            outWidths.RemoveRange(keep, outWidths.Count - keep);
            height = 0f;
            for (int l = 0; l < keep; l++) height += lineSizes[l] * (l == keep - 1 ? TextMetrics.lineHeight : lh);
            lines = keep;
        }

        var r = rectTransform.rect;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row == 0 ? 0f : row == 1 ? (r.height - height) * 0.5f : r.height - height;
        // line tops
        var lineTop = lineTopScratch; lineTop.Clear();
        float y = top;
        for (int l = 0; l < lines; l++) { lineTop.Add(y); y += lineSizes[l] * lh; }
        for (int k = 0; k < outGlyphs.Count; k++)
        {
            var g = outGlyphs[k];
            float lw = outWidths[g.line];
            float dx = col == 0 ? 0f : col == 1 ? (r.width - lw) * 0.5f : r.width - lw;
            float baseline = lineTop[g.line] + lineSizes[g.line] * TextMetrics.ascent;
            g.x += dx;
            g.y = g.sprite != null ? baseline - g.size * 0.85f : baseline - g.size * TextMetrics.ascent;
            outGlyphs[k] = g;
        }
    }

    [NonSerialized] private readonly List<float> lineSizesScratch = new();
    [NonSerialized] private readonly List<float> lineTopScratch = new();

    /// <summary>The laid-out characters without tags (tests).</summary>
    public string LaidOutString()
    {
        EnsureLayout();
        var sb = new System.Text.StringBuilder();
        int line = 0;
        foreach (var g in glyphs)
        {
            while (g.line > line) { sb.Append('\n'); line++; }
            if (g.sprite != null) sb.Append("[" + g.sprite + "]");
            else sb.Append(char.ConvertFromUtf32(g.codepoint));
        }
        return sb.ToString();
    }
}
