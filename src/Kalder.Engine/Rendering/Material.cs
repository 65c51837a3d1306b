using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;

namespace Kalder.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>An RGBA image kept on the CPU and uploaded on first use by the window backend.</summary>
public sealed class Texture2D : EngineObject
{
    public readonly int width, height;
    private Color[]? store;
    // A deferred texture's painting, made the first time anything reads or writes a pixel.
    private Func<Color[]>? paint;
    public FilterMode filterMode = FilterMode.Bilinear;
    public bool mipmaps;
    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int version { get; private set; }
    internal object? gpu;

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        store = new Color[this.width * this.height];
        Array.Fill(store, Color.white);
    }

    private Texture2D(int width, int height, Func<Color[]> paint)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.paint = paint;
    }

    /// <summary>
    /// A texture painted only when its pixels are first needed (the window's upload, or any pixel read or write): a run
    /// without a window never pays for it. The painting is copied (it may be shared); one of the wrong size is fitted,
    /// white where it falls short.
    /// </summary>
    public static Texture2D Deferred(int width, int height, Func<Color[]> paint) => new(width, height, paint);

    /// <summary>False for a deferred texture whose pixels were not needed yet.</summary>
    public bool painted => store != null;

    private Color[] pixels => store ??= Paint();

    private Color[] Paint()
    {
        var p = new Color[width * height];
        Color[]? made = null;
        try { made = paint?.Invoke(); }
        catch (Exception e) { Debug.LogError($"Texture {name} could not be painted: {e.Message}"); }
        paint = null;
        int n = Math.Min(p.Length, made?.Length ?? 0);
        if (made != null && made.Length != p.Length) Debug.LogWarning($"Texture {name}: painted {made.Length} pixels for {p.Length}; fitted");
        if (n > 0) Array.Copy(made!, p, n);
        if (n < p.Length) Array.Fill(p, Color.white, n, p.Length - n);
        return p;
    }

    /// <summary>Pixel (0, 0) is the bottom left.</summary>
    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }
    public Color[] GetPixels() => (Color[])pixels.Clone();
    public void SetPixels(Color[] colors) => Array.Copy(colors, pixels, Math.Min(colors.Length, pixels.Length));
    internal ReadOnlySpan<Color> Pixels => pixels;
    public void Apply() => version++;

    public static Texture2D white => EngineServices.OfThread.white ??= new Texture2D(1, 1) { name = "White" };

    /// <summary>A soft round spot (alpha falls off smoothly to the rim): the default particle sprite.</summary>
    public static Texture2D SoftCircle(int size = 64, float hardness = 0.35f)
    {
        var t = new Texture2D(size, size) { name = "SoftCircle", mipmaps = true };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - Mathf.SmoothStep01((d - hardness) / (1f - hardness));
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }
}

/// <summary>
/// A shader by name. The window backend knows "Kalder/Lit" (default), "Kalder/Unlit" (effects, trails) and
/// "Kalder/TransparentDisc" (a translucent see-through look tinted by "_ObstacleColor"); any other name draws lit.
/// Global properties are read by every draw.
/// </summary>
public sealed class Shader : EngineObject
{
    public const string LIT = "Kalder/Lit";
    public const string UNLIT = "Kalder/Unlit";
    public const string TRANSPARENT_DISC = "Kalder/TransparentDisc";

    /// <summary>The render queue a material of this shader uses unless it sets its own.</summary>
    public int renderQueue = 2000;

    internal sealed class State
    {
        public readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> globalFloats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Color> globalColors = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);
    }
    private static Dictionary<string, Shader> byName => EngineServices.OfThread.shaders.byName;

    private Shader(string name, int renderQueue) { this.name = name; this.renderQueue = renderQueue; }

    public static Shader lit => Find(LIT);
    public static Shader unlit => Find(UNLIT);

    /// <summary>The shader of that name (created on first request).</summary>
    public static Shader Find(string name)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var s))
                byName[name] = s = new Shader(name, name == TRANSPARENT_DISC ? 3000 : 2000);
            return s;
        }
    }

    internal static Dictionary<string, float> globalFloats => EngineServices.OfThread.shaders.globalFloats;
    internal static Dictionary<string, Color> globalColors => EngineServices.OfThread.shaders.globalColors;
    internal static Dictionary<string, Vector4> globalVectors => EngineServices.OfThread.shaders.globalVectors;

    public static void SetGlobalFloat(string name, float value) => globalFloats[name] = value;
    public static void SetGlobalColor(string name, Color value) => globalColors[name] = value;
    public static void SetGlobalVector(string name, Vector4 value) => globalVectors[name] = value;
    public static float GetGlobalFloat(string name) => globalFloats.TryGetValue(name, out var v) ? v : 0f;
    public static Color GetGlobalColor(string name) => globalColors.TryGetValue(name, out var v) ? v : Color.clear;
    public static Vector4 GetGlobalVector(string name) => globalVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Forgets all global properties (tests, scene tooling).</summary>
    public static void ClearGlobals() { globalFloats.Clear(); globalColors.Clear(); globalVectors.Clear(); }
}

/// <summary>
/// A shader with named float, colour and vector properties, keywords and a render queue.
/// "_Color" is <see cref="color"/>. A material draws in the transparent pass (blended, far to near) when its render
/// queue is 3000 or more or "TRANSPARENCY" is enabled; there "_Visibility" (default 1) and the colour's alpha fade
/// it out, while an opaque material ignores both. "_Grayscale" (0..1) greys it while "GRAYSCALE" is enabled;
/// "_Brightness" (default 0) lightens it; "_CutOff" (when set) hides the part whose u coordinate lies above it.
/// </summary>
public sealed class Material : EngineObject
{
    public const string COLOR = "_Color";
    public const string VISIBILITY = "_Visibility";
    public const string GRAYSCALE = "_Grayscale";
    public const string BRIGHTNESS = "_Brightness";
    public const string CUTOFF = "_CutOff";
    public const string KEYWORD_TRANSPARENCY = "TRANSPARENCY";
    public const string KEYWORD_GRAYSCALE = "GRAYSCALE";
    /// <summary>Lets the global <see cref="GLOBAL_BACKGROUND_FILL"/> blend this surface towards <see cref="GLOBAL_BACKGROUND_FILL_COLOR"/>.</summary>
    public const string KEYWORD_BACKGROUND_FILL = "BACKGROUND_FILL";
    public const string GLOBAL_BACKGROUND_FILL = "_BackgroundFill";
    public const string GLOBAL_BACKGROUND_FILL_COLOR = "_BackgroundFillColor";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shaderValue;
    private int renderQueueValue = -1;

    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;
    /// <summary>Multiply the lit colour by the mesh's vertex colours.</summary>
    public bool useVertexColors = true;
    /// <summary>Draw both sides (thin cards, ribbons).</summary>
    public bool doubleSided;
    /// <summary>Transparent draws add their colour instead of blending over (glows, sparks).</summary>
    public bool additive;

    /// <summary>Bumped on every change (cheap dirty checks for batching).</summary>
    public int version { get; private set; }

    public Material() : this(Shader.lit) { }

    public Material(Shader shader)
    {
        shaderValue = shader;
        name = shader.name;
        colors[COLOR] = Color.white;
    }

    public Material(Shader shader, Color color) : this(shader) { colors[COLOR] = color; }

    /// <summary>A copy with all properties, keywords, texture and queue of the other material.</summary>
    public Material(Material other)
    {
        shaderValue = other.shaderValue;
        name = other.name;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        keywords.UnionWith(other.keywords);
        renderQueueValue = other.renderQueueValue;
        mainTexture = other.mainTexture;
        mainTextureScale = other.mainTextureScale;
        mainTextureOffset = other.mainTextureOffset;
        useVertexColors = other.useVertexColors;
        doubleSided = other.doubleSided;
        additive = other.additive;
    }

    public static Material Lit(Color color) => new(Shader.lit, color);
    public static Material Unlit(Color color) => new(Shader.unlit, color);

    public Shader shader
    {
        get => shaderValue;
        set { shaderValue = value ?? Shader.lit; version++; }
    }

    /// <summary>The material's own queue, or its shader's when none is set (assign −1 to go back to the shader's).</summary>
    public int renderQueue
    {
        get => renderQueueValue >= 0 ? renderQueueValue : shaderValue.renderQueue;
        set { renderQueueValue = value; version++; }
    }

    public Color color { get => GetColor(COLOR); set => SetColor(COLOR, value); }

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || IsBuiltIn(name);

    private static bool IsBuiltIn(string name) => name is COLOR or VISIBILITY or GRAYSCALE or BRIGHTNESS or "_MainTex";

    public void SetFloat(string name, float value) { floats[name] = value; version++; }
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>The float, or its default: 1 for "_Visibility", 0 otherwise.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : name == VISIBILITY ? 1f : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public void SetColor(string name, Color value) { colors[name] = value; version++; }
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : name == COLOR ? Color.white : Color.clear;

    public void SetVector(string name, Vector4 value) { vectors[name] = value; version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) version++; }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) version++; }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public IReadOnlyCollection<string> shaderKeywords => keywords;

    public void SetTexture(string name, Texture2D? texture) { if (name == "_MainTex") mainTexture = texture; version++; }
    public Texture2D? GetTexture(string name) => name == "_MainTex" ? mainTexture : null;

    // ---------------------------------------------------------------- what a draw uses

    /// <summary>Visibility clamped to [0, 1].</summary>
    public float visibility => Mathf.Clamp01(GetFloat(VISIBILITY));

    /// <summary>The grey amount: "_Grayscale" while "GRAYSCALE" is enabled, else 0.</summary>
    public float grayscale => keywords.Contains(KEYWORD_GRAYSCALE) ? Mathf.Clamp01(GetFloat(GRAYSCALE)) : 0f;

    public float brightness => GetFloat(BRIGHTNESS);

    /// <summary>True when this material draws in the transparent pass (blended, sorted far to near, no depth writes).</summary>
    public bool isTransparent => renderQueue >= 3000 || keywords.Contains(KEYWORD_TRANSPARENCY);

    /// <summary>The colour a draw passes to the shader: colour with the alpha scaled by visibility when transparent.</summary>
    public Color drawColor
    {
        get
        {
            var c = color;
            if (isTransparent) c.a *= visibility;
            else c.a = 1f;
            return c;
        }
    }

    /// <summary>Nothing to draw: transparent and fully faded.</summary>
    public bool isInvisible => isTransparent && drawColor.a <= 0.001f;
}
