using System.Collections.Immutable;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Gui;

/// <summary>
/// What an <see cref="Image"/> shows: a generated shape (rounded rectangle, circle), a named icon
/// of the <see cref="IconLibrary"/>, or a picture loaded from an image file.
/// </summary>
public sealed class Sprite : EngineObject
{
    public enum Kind { Rectangle, RoundedRectangle, Circle, Icon, Texture, SoftShadow }

    public Kind kind;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius;
    public string iconName = "";
    public string path = "";
    /// <summary>Natural size in pixels (for native size and preserved aspect).</summary>
    public Vector2 size = new(100f, 100f);
    /// <summary>Fill colour of an outline ring drawn around a generated shape (alpha 0: none).</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>A soft shadow's fade, in canvas units: past the shape's edge its colour thins out to nothing over this width.</summary>
    public float softness;

    internal UiTexture texture;
    internal bool textureTried;
    internal bool textureLoaded;

    public Rect rect => new(0, 0, size.X, size.Y);

    public static Sprite Rectangle(string name = "Rectangle") => new() { name = name, kind = Kind.Rectangle };

    public static Sprite RoundedRectangle(float radius, string name = "Rounded") =>
        new() { name = name, kind = Kind.RoundedRectangle, cornerRadius = MathF.Max(0f, radius) };

    public static Sprite Circle(string name = "Circle") => new() { name = name, kind = Kind.Circle };

    /// <summary>
    /// A rounded rectangle filled to its edge that fades to clear over <paramref name="softness"/> outside it, in one
    /// shape (a shadow's soft edge without stacked layers). A radius of half the shorter side or more makes a
    /// pill or a circle.
    /// </summary>
    public static Sprite SoftShadow(float radius, float softness, string name = "Soft shadow") =>
        new() { name = name, kind = Kind.SoftShadow, cornerRadius = MathF.Max(0f, radius), softness = MathF.Max(0f, softness) };

    /// <summary>A generated icon by name (see <see cref="IconLibrary.names"/>).</summary>
    public static Sprite Icon(string iconName) => IconLibrary.Get(iconName);

    /// <summary>A picture from an image file; a missing file logs a warning and gives a plain rectangle.</summary>
    public static Sprite FromFile(string path, string? name = null)
    {
        var s = new Sprite { name = name ?? Path.GetFileNameWithoutExtension(path), path = path };
        if (!File.Exists(path))
        {
            Debug.LogWarning($"Sprite image not found: {path}");
            s.kind = Kind.Rectangle;
            return s;
        }
        s.kind = Kind.Texture;
        if (TryReadPngSize(path, out var w, out var h)) s.size = new Vector2(w, h);
        return s;
    }

    private static bool TryReadPngSize(string path, out int w, out int h)
    {
        w = h = 0;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> b = stackalloc byte[24];
            if (f.Read(b) < 24 || b[0] != 0x89 || b[1] != (byte)'P') return false;
            w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
            h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
            return w > 0 && h > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}

/// <summary>Draws an icon into <paramref name="box"/> (drawing space), tinted by the image colour.</summary>
public delegate void IconDrawer(IUiSurface surface, Rect box, Rgba32 tint);

/// <summary>The named icons drawn with vector shapes (one shared sprite per name).</summary>
public static class IconLibrary
{
    public static readonly ImmutableArray<string> names =
    [
        "coin", "token", "gem", "star", "lock", "play", "pause", "gear", "cross", "check", "arrow",
        "ad", "video", "gift", "trophy", "heart", "plus",
    ];

    internal sealed class State
    {
        public readonly Dictionary<string, Sprite> cache = new(StringComparer.OrdinalIgnoreCase);
        public readonly HashSet<string> warned = new(StringComparer.OrdinalIgnoreCase);
    }
    private static Dictionary<string, Sprite> cache => EngineServices.OfThread.icons.cache;
    private static HashSet<string> warned => EngineServices.OfThread.icons.warned;

    // drawers a game adds for its own icons; pure functions, so one table serves every thread
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, IconDrawer> drawers = new(StringComparer.OrdinalIgnoreCase);

    public static bool Has(string name) => name != null && (names.Contains(name.ToLowerInvariant()) || drawers.ContainsKey(name));

    /// <summary>Adds (or replaces) a named icon drawn by <paramref name="draw"/>; a built-in name is replaced too.</summary>
    public static void Register(string name, IconDrawer draw)
    {
        if (string.IsNullOrEmpty(name)) return;
        drawers[name] = draw;
    }

    internal static IconDrawer? DrawerOf(string name) => drawers.TryGetValue(name, out var d) ? d : null;

    /// <summary>The icon sprite; an unknown name logs once and draws as a rounded square.</summary>
    public static Sprite Get(string name)
    {
        name ??= "";
        lock (cache)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            if (!Has(name) && warned.Add(name)) Debug.LogWarning($"There is no icon named {name}");
            s = new Sprite { name = name, kind = Sprite.Kind.Icon, iconName = name.ToLowerInvariant() };
            cache[name] = s;
            return s;
        }
    }
}
