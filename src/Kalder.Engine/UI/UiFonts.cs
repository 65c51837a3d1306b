/*
 * Picks the font files, works out their glyph widths and vertical metrics in em units, and hands
 * the results to TextMetrics. There are two routes from Locate. Without a window, TextMetrics
 * calls Locate and ReadAdvances itself and takes widths straight from the file bytes. With a
 * window, EnsureLoaded runs once the surface is ready, loads the fonts into it, and installs the
 * widths the surface measured. Both routes share Codepoints and ATLAS_SIZE, so a change to either
 * affects both layouts. The loaded fonts and paths live in the state object of the current
 * thread's engine services.
 */
using System.Diagnostics;
using Kalder.Engine.Core;
using Debug = Kalder.Engine.Services.Debug;

namespace Kalder.Engine.Gui;

/// <summary>
/// The interface fonts: a TrueType font found on the system (DejaVu Sans and its bold cut), loaded
/// once; the surface rasterises it into mipmapped atlases near the size each glyph is drawn at, so it
/// stays crisp at any size. The surface's built-in font when none is found. Set <see cref="overridePath"/> (or pass --font PATH) to use another file.
/// </summary>
public static class UiFonts
{
    internal sealed class State
    {
        /// <summary>
        /// Locate reads these when it runs, so a path set after EnsureLoaded has set loaded does
        /// not replace the fonts already in use.
        /// </summary>
        public string? overridePath, overrideBoldPath;
        public bool loaded;
        public UiFont? regular, bold;
        public bool hasBold;
        public float pxPerEm = 1f;
        public string? regularPath, boldPath;
    }
    // fonts belong to the surface they were loaded into: the host's, which its cores share
    private static State S => EngineServices.OfThread.fonts;

    public static string? overridePath { get => S.overridePath; set => S.overridePath = value; }
    public static string? overrideBoldPath { get => S.overrideBoldPath; set => S.overrideBoldPath = value; }
    /// <summary>
    /// Pixel height from ascender to descender. EnsureLoaded loads glyphs at this size and
    /// ReadAdvances rounds widths to it, so the two must keep using the same value.
    /// </summary>
    internal const int ATLAS_SIZE = 96;

    internal static bool loaded { get => S.loaded; set => S.loaded = value; }
    internal static UiFont? regular { get => S.regular; set => S.regular = value; }
    internal static UiFont? bold { get => S.bold; set => S.bold = value; }
    internal static bool hasBold { get => S.hasBold; set => S.hasBold = value; }
    /// <summary>Glyph size on the surface for one em of the loaded font.</summary>
    internal static float pxPerEm { get => S.pxPerEm; set => S.pxPerEm = value; }
    public static string? regularPath { get => S.regularPath; private set => S.regularPath = value; }
    public static string? boldPath { get => S.boldPath; private set => S.boldPath = value; }

    /// <summary>Finds the font files (no window needed).</summary>
    public static (string? regular, string? bold) Locate()
    {
        // The property wins over the command line. A path that does not exist is logged and
        // dropped, so the search below still runs.
        string? r = overridePath ?? ArgValue("--font");
        string? b = overrideBoldPath ?? ArgValue("--font-bold");
        if (r != null && !File.Exists(r)) { Debug.LogWarning($"Font not found: {r}"); r = null; }
        if (b != null && !File.Exists(b)) { Debug.LogWarning($"Font not found: {b}"); b = null; }
        // Goes from the cheapest lookup to the dearest: fc-match is started only when the folders
        // hold no such file.
        r ??= Search("DejaVuSans.ttf") ?? FcMatch("DejaVu Sans") ?? FcMatch("sans-serif");
        // When a regular font was asked for, no system bold is searched, which avoids pairing it
        // with another family's bold. TextMetrics then widens the regular advances by 1.08 for
        // bold text.
        b ??= r != null && (overridePath != null || ArgValue("--font") != null) ? null : Search("DejaVuSans-Bold.ttf") ?? FcMatch("DejaVu Sans:bold");
        return (r, b);
    }

    private static string? ArgValue(string name)
    {
        var args = Environment.GetCommandLineArgs();
        // Stops one short of the end so that args[i + 1] exists; a flag given last, without a
        // value, counts as absent. The first occurrence wins.
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == name) return args[i + 1];
        return null;
    }

    private static string? Search(string file)
    {
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts" })
        {
            var direct = Path.Combine(dir, file);
            if (File.Exists(direct)) return direct;
        }
        try
        {
            // The recursive walk comes only after the direct checks fail, since it may visit the
            // whole tree. An unreadable folder ends it as not found, and Locate goes on to
            // fc-match.
            if (Directory.Exists("/usr/share/fonts"))
                foreach (var f in Directory.EnumerateFiles("/usr/share/fonts", file, SearchOption.AllDirectories)) return f;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", $"-f %{{file}} \"{pattern}\"") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Output is drained before waiting, because a child blocked on a full output pipe
            // would not exit.
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // fc-match answers with its closest font even when the family is absent, so the result
            // may be another face. Only existing .ttf and .otf files are accepted.
            return path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Units per em, ascender and descender of a TrueType file (from its head and hhea tables).</summary>
    public static bool ReadVerticalMetrics(string path, out int unitsPerEm, out int ascender, out int descender)
    {
        // EnsureLoaded ignores the returned bool and uses the out values regardless, so they start
        // from usable numbers: (1901 + 483) / 2048 gives a ratio of about 1.164.
        unitsPerEm = 2048; ascender = 1901; descender = -483;
        try
        {
            var data = File.ReadAllBytes(path);
            if (data.Length < 12) return false;
            int n = (data[4] << 8) | data[5];
            bool gotHead = false, gotHhea = false;
            for (int i = 0; i < n; i++)
            {
                // The table directory starts after a 12-byte header, with 16 bytes per record: the
                // tag first, the table's offset at byte 8. Numbers are big-endian.
                int rec = 12 + i * 16;
                if (rec + 16 > data.Length) return false;
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int off = (data[rec + 8] << 24) | (data[rec + 9] << 16) | (data[rec + 10] << 8) | data[rec + 11];
                if (tag == "head" && off + 20 <= data.Length) { unitsPerEm = (data[off + 18] << 8) | data[off + 19]; gotHead = true; }
                if (tag == "hhea" && off + 8 <= data.Length)
                {
                    // The cast to short restores the sign: bytes FE 1D read as 65053 and become
                    // -483. Descenders are normally negative, which is why heights are computed as
                    // ascender - descender.
                    ascender = (short)((data[off + 4] << 8) | data[off + 5]);
                    descender = (short)((data[off + 6] << 8) | data[off + 7]);
                    gotHhea = true;
                }
            }
            return gotHead && gotHhea && unitsPerEm > 0 && ascender - descender > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The advances (em units) of the codepoints the interface uses, read from a TrueType file's cmap and hmtx tables
    /// and rounded as the surface's 96-pixel atlas rounds them, so a text lays out headless as it does in the window.
    /// Null when the file cannot be read.
    /// </summary>
    public static Dictionary<int, float>? ReadAdvances(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            // These readers do no bounds check of their own; a read past the end of a truncated
            // file throws, and the catch at the bottom turns that into null.
            int U16(int o) => (data[o] << 8) | data[o + 1];
            int S16(int o) => (short)U16(o);
            long U32(int o) => ((long)data[o] << 24) | ((long)data[o + 1] << 16) | ((long)data[o + 2] << 8) | data[o + 3];
            if (data.Length < 12) return null;
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0, n = U16(4); i < n; i++)
            {
                int rec = 12 + i * 16;
                if (rec + 16 > data.Length) return null;
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int off = (int)U32(rec + 8);
                switch (tag)
                {
                    case "head": head = off; break;
                    case "hhea": hhea = off; break;
                    case "hmtx": hmtx = off; break;
                    case "cmap": cmap = off; break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;
            int unitsPerEm = U16(head + 18), ascender = S16(hhea + 4), descender = S16(hhea + 6), metrics = U16(hhea + 34);
            if (unitsPerEm <= 0 || metrics <= 0 || ascender - descender <= 0) return null;
            // the Unicode BMP subtable (format 4)
            int table = -1;
            // Takes the first format 4 subtable that is Unicode. That format holds 16-bit codes
            // only, enough for everything Codepoints lists.
            for (int i = 0, n = U16(cmap + 2); i < n; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(rec), encoding = U16(rec + 2), off = cmap + (int)U32(rec + 4);
                if (U16(off) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) { table = off; break; }
            }
            if (table < 0) return null;
            int segments = U16(table + 6) / 2;
            // Four parallel arrays follow one another, with two padding bytes after the end codes.
            // With 3 segments they begin at 14, 22, 28 and 34 from the table's start.
            int ends = table + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
            int Glyph(int c)
            {
                for (int i = 0; i < segments; i++)
                {
                    // Segments are sorted by end code, so the first one ending at or after c is
                    // the only candidate. If it starts beyond c, the character lies in a gap and
                    // has no glyph.
                    if (c > U16(ends + i * 2)) continue;
                    int start = U16(starts + i * 2);
                    if (c < start) return 0;
                    int delta = S16(deltas + i * 2), range = U16(ranges + i * 2);
                    if (range == 0) return (c + delta) & 0xFFFF;
                    // The range value is a byte distance from its own slot, not from the table's
                    // start. For i = 1, range = 4 and c - start = 3, the glyph is at ranges + 2 +
                    // 4 + 6.
                    int at = ranges + i * 2 + range + 2 * (c - start);
                    int g = U16(at);
                    return g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                return 0;
            }
            float pxPerUnit = ATLAS_SIZE / (float)(ascender - descender);
            // Converts whole atlas pixels back to em. With a height of 2384 and 2048 units per em,
            // a width of 1401 is 56.4 pixels, floored to 56, giving 0.679 em instead of the exact
            // 0.684.
            float emPerPx = (ascender - descender) / (float)unitsPerEm / ATLAS_SIZE;
            var result = new Dictionary<int, float>();
            foreach (int c in Codepoints())
            {
                int g = Glyph(c);
                // Characters without a glyph are left out so that TextMetrics falls back to its
                // own table. The space is kept even then, with the width of glyph 0.
                if (g == 0 && c != ' ') continue;
                // Entries are 4 bytes, the advance first. Glyphs past the last full entry share
                // its advance: with 100 entries, glyph 250 reads entry 99.
                int width = U16(hmtx + 4 * Math.Min(g, metrics - 1));
                result[c] = MathF.Floor(width * pxPerUnit) * emPerPx;
            }
            return result;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    /// <summary>
    /// Characters to load and measure: printable ASCII, 160 to 0x17F, 0x400 to 0x45F, and some
    /// punctuation and symbols. Others get the fallback widths of TextMetrics.Advance.
    /// </summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x221E });
        return list.ToArray();
    }

    /// <summary>Loads the fonts once the surface can draw; installs their advances into the text metrics.</summary>
    internal static void EnsureLoaded(IUiSurface surface)
    {
        // A surface that is not ready leaves the flag unset, so a later call tries again. After
        // that the flag is set before any work, so loading is attempted once.
        if (loaded || !surface.isReady) return;
        loaded = true;
        var (r, b) = Locate();
        regularPath = r; boldPath = b;
        var cps = Codepoints();
        if (r == null)
        {
            Debug.LogWarning("No TrueType font found; the interface uses the built-in font");
            regular = surface.DefaultFont();
            hasBold = false;
            pxPerEm = 1f;
            TextMetrics.Install(Advances(regular, 1f), null, 0.8f, 0.2f);
            return;
        }
        ReadVerticalMetrics(r, out int upem, out int asc, out int desc);
        float ratio = (asc - desc) / (float)upem;
        pxPerEm = ratio;
        regular = Load(surface, r, cps);
        hasBold = false;
        if (b != null)
        {
            bold = Load(surface, b, cps);
            // A bold font with id 0 counts as none, and null is then installed for the bold
            // advances.
            hasBold = bold.id != 0;
        }
        // The descender is negated because TextMetrics.Install keeps the vertical metrics only
        // when descent is zero or more. For 1901 and -483 this gives 0.928 and 0.236.
        TextMetrics.Install(Advances(regular, ratio), hasBold ? Advances(bold!, ratio) : null, asc / (float)upem, -desc / (float)upem);
    }

    private static UiFont Load(IUiSurface surface, string path, int[] cps)
    {
        var f = surface.LoadFont(path, ATLAS_SIZE, cps);
        if (f != null) return f;
        Debug.LogWarning($"Could not load font {path}; using the built-in font");
        return surface.DefaultFont();
    }

    /// <summary>Em units: the font's pixel advances over its base size, scaled by the em it was loaded at.</summary>
    internal static Dictionary<int, float> Advances(UiFont f, float ratio)
    {
        var d = new Dictionary<int, float>();
        // An empty result is still valid: every lookup misses and TextMetrics uses its built-in
        // table.
        if (f.baseSize <= 0) return d;
        // For example, 56 pixels at base size 96 and ratio 1.164 give 0.679 em, matching what
        // ReadAdvances computes.
        foreach (var (cp, adv) in f.advances) d[cp] = adv * ratio / f.baseSize;
        // the rasteriser measures no blank glyph but the plain space: the no-break space is as wide
        if (d.TryGetValue(NO_BREAK_SPACE, out float nbsp) && nbsp <= 0f && d.TryGetValue(' ', out float space)) d[NO_BREAK_SPACE] = space;
        return d;
    }

    private const int NO_BREAK_SPACE = 0xA0;
}
