using System.Globalization;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>One piece of a rich text: a span of characters or an inline icon, with its style.</summary>
public struct TextRun
{
    /// <summary>Start and length in the source string (characters; 0 for an icon).</summary>
    public int start, length;
    public float size;
    /// <summary>Set when a colour tag coloured the run; otherwise the text's colour applies.</summary>
    public bool hasColor;
    public Color color;
    public bool bold;
    /// <summary>Name of an inline icon, or null for characters.</summary>
    public string? sprite;
}

/// <summary>
/// Parses the rich-text subset: &lt;size=N&gt; (also N%), &lt;color=#RRGGBB[AA]&gt; or
/// &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt; (accepted, drawn upright) and &lt;sprite name=x&gt;.
/// Anything else, including a tag that does not parse or a closing tag without its opening one,
/// stays in the text as it stands.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="runs"/> (cleared first) with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, float baseSize, bool baseBold, List<TextRun> runs, bool richText = true)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!richText)
        {
            runs.Add(new TextRun { start = 0, length = text.Length, size = baseSize, bold = baseBold });
            return;
        }
        var ui = EngineCore.OfThread.ui;
        var sizes = ui.sizeStack;
        var colors = ui.colorStack;
        sizes.Clear(); colors.Clear();
        int boldDepth = 0, italicDepth = 0;
        int runStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            int kind = Classify(tag, sizes, colors, boldDepth, italicDepth, baseSize, out float newSize, out Color newColor, out string? spriteName);
            if (kind == 0) { i++; continue; }

            // the characters before the tag keep the style in force until now
            Flush(runs, runStart, i - runStart, sizes, colors, boldDepth, baseSize, baseBold);
            switch (kind)
            {
                case 1: boldDepth++; break;
                case 2: boldDepth--; break;
                case 3: italicDepth++; break;
                case 4: italicDepth--; break;
                case 5: sizes.Add(newSize); break;
                case 6: sizes.RemoveAt(sizes.Count - 1); break;
                case 7: colors.Add(newColor); break;
                case 8: colors.RemoveAt(colors.Count - 1); break;
                case 9:
                    runs.Add(new TextRun
                    {
                        start = i, length = 0, sprite = spriteName,
                        size = sizes.Count > 0 ? sizes[^1] : baseSize,
                        hasColor = colors.Count > 0, color = colors.Count > 0 ? colors[^1] : Color.white,
                        bold = baseBold || boldDepth > 0,
                    });
                    break;
            }
            i = close + 1;
            runStart = i;
        }
        Flush(runs, runStart, text.Length - runStart, sizes, colors, boldDepth, baseSize, baseBold);
    }

    // 0: not a tag we know (left as text)
    private static int Classify(ReadOnlySpan<char> tag, List<float> sizes, List<Color> colors, int boldDepth, int italicDepth,
        float baseSize, out float size, out Color color, out string? sprite)
    {
        size = 0; color = default; sprite = null;
        if (tag.SequenceEqual("b")) return 1;
        if (tag.SequenceEqual("/b")) return boldDepth > 0 ? 2 : 0;
        if (tag.SequenceEqual("i")) return 3;
        if (tag.SequenceEqual("/i")) return italicDepth > 0 ? 4 : 0;
        if (tag.StartsWith("size="))
        {
            var v = Unquote(tag[5..]);
            float current = sizes.Count > 0 ? sizes[^1] : baseSize;
            if (v.EndsWith("%") && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) && pct > 0 && float.IsFinite(pct))
            { size = current * pct / 100f; return 5; }
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0 && float.IsFinite(sz))
            { size = sz; return 5; }
            return 0;
        }
        if (tag.SequenceEqual("/size")) return sizes.Count > 0 ? 6 : 0;
        if (tag.StartsWith("color="))
            return Color.TryParseHtmlString(Unquote(tag[6..]).ToString(), out color) ? 7 : 0;
        if (tag.SequenceEqual("/color")) return colors.Count > 0 ? 8 : 0;
        ReadOnlySpan<char> name = default;
        if (tag.StartsWith("sprite name=")) name = Unquote(tag[12..]);
        else if (tag.StartsWith("sprite=")) name = Unquote(tag[7..]);
        else return 0;
        if (name.Length == 0) return 0;
        sprite = name.ToString();
        return 9;
    }

    private static void Flush(List<TextRun> runs, int start, int length, List<float> sizes, List<Color> colors, int boldDepth, float baseSize, bool baseBold)
    {
        if (length <= 0) return;
        runs.Add(new TextRun
        {
            start = start, length = length,
            size = sizes.Count > 0 ? sizes[^1] : baseSize,
            hasColor = colors.Count > 0, color = colors.Count > 0 ? colors[^1] : Color.white,
            bold = baseBold || boldDepth > 0,
        });
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v.Trim();
    }

    /// <summary>The text with the recognised tags removed and icons left out (for tests and logs).</summary>
    public static string StripTags(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, 1f, false, runs);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) if (r.sprite == null) sb.Append(text, r.start, r.length);
        return sb.ToString();
    }
}
