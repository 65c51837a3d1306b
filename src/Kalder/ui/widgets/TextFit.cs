using System.Text;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>
/// Finds texts whose laid-out glyphs leave their rectangle: wider than the box, lines below it (or cut
/// off by the box), or a word broken across lines because it is wider than the box on its own. The
/// screens' tests run it over every screen in each language.
/// </summary>
public static class TextFit
{
    public enum Fault { Horizontal, Vertical, Truncated, BrokenWord }

    public readonly record struct Problem(Text text, Fault fault, string detail)
    {
        public override string ToString() => $"{PathOf(text.transform)}: {fault} ({detail}) \"{text.text}\"";
    }

    private const float SLACK = 0.5f;

    /// <summary>What is wrong with one text's fit; empty when it fits (an empty text always fits).</summary>
    public static List<Problem> Check(Text text)
    {
        var found = new List<Problem>();
        if (string.IsNullOrEmpty(text.text)) return found;
        var r = text.rectTransform.rect;
        var shown = new List<LaidGlyph>(text.GetGlyphs());
        int kept = shown.Count;
        float size = text.resolvedFontSize;

        // every line at the size drawn: the cut lines are what a player misses
        var mode = text.verticalOverflow;
        var all = new List<LaidGlyph>(text.GetUncutGlyphs());

        if (mode == VerticalWrapMode.Truncate && all.Count > kept)
            found.Add(new Problem(text, Fault.Truncated, $"{all.Count - kept} characters cut at {size:0.#}"));

        // across: every line; down: the lines drawn (the ones cut off are reported above)
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var g in all)
        {
            if (g.sprite == null && (g.codepoint == ' ' || g.codepoint == '\t')) continue;
            left = MathF.Min(left, g.x);
            right = MathF.Max(right, g.x + g.advance);
        }
        foreach (var g in shown)
        {
            top = MathF.Min(top, g.y);
            // an inline icon is drawn as a square of its size; a letter takes its line's height
            bottom = MathF.Max(bottom, g.y + (g.sprite != null ? g.size : g.size * TextMetrics.lineHeight));
        }
        if (left < -SLACK || right > r.width + SLACK)
            found.Add(new Problem(text, Fault.Horizontal, $"{right - left:0} wide in {r.width:0}"));
        if (top < -SLACK || bottom > r.height + SLACK)
            found.Add(new Problem(text, Fault.Vertical, $"{bottom - top:0} high in {r.height:0}"));
        if (BrokenWords(all, text.text) is > 0 and var n)
            found.Add(new Problem(text, Fault.BrokenWord, $"{n} line {(n == 1 ? "break" : "breaks")} inside a word"));
        return found;
    }

    /// <summary>Every active text under the root (the root included).</summary>
    public static List<Problem> CheckAll(GameObject root)
    {
        var found = new List<Problem>();
        foreach (var t in root.GetComponentsInChildren<Text>())
            if (t.enabled) found.AddRange(Check(t));
        return found;
    }

    /// <summary>Line changes not at a space and beyond the text's own line breaks.</summary>
    private static int BrokenWords(List<LaidGlyph> glyphs, string source)
    {
        if (glyphs.Count == 0) return 0;
        int softBreaks = glyphs[0].line;
        for (int i = 1; i < glyphs.Count; i++)
        {
            int step = glyphs[i].line - glyphs[i - 1].line;
            if (step <= 0) continue;
            var before = glyphs[i - 1];
            // a wrap at a space keeps the space as the last glyph of the line
            if (before.sprite == null && before.codepoint == ' ') continue;
            softBreaks += step;
        }
        int hard = 0;
        foreach (char c in source) if (c == '\n') hard++;
        return Math.Max(0, softBreaks - hard);
    }

    private static string PathOf(Transform t)
    {
        var sb = new StringBuilder(t.gameObject.name);
        for (var p = t.parent; p != null; p = p.parent) sb.Insert(0, p.gameObject.name + "/");
        return sb.ToString();
    }
}
