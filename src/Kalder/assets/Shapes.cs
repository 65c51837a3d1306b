using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;

namespace Kalder.Assets;

/// <summary>Low-poly meshes and the shared materials the game's procedural content is built from.</summary>
public static class Shapes
{
    private static ContentCache C => ContentCache.Current;

    /// <summary>What the disc bounces off: no friction, so every bounce is a clean reflection.</summary>
    public static PhysicMaterial Slick => C.slick ??= new PhysicMaterial("Slick")
    {
        bounciness = 1f,
        dynamicFriction = 0f,
        staticFriction = 0f,
    };

    /// <summary>The white lit material that shows a mesh's vertex colours.</summary>
    public static Material VertexLit => C.vertexLit ??= new Material(Shader.lit, Color.white) { name = "VertexLit" };

    /// <summary>A shared lit material of one colour; background ones fade into the background during play.</summary>
    public static Material Lit(Color color, bool background = false)
    {
        var lit = C.lit;
        if (lit.TryGetValue((color, background), out var m)) return m;
        m = new Material(Shader.lit, color) { name = "Lit" };
        if (background) m.EnableKeyword(Material.KEYWORD_BACKGROUND_FILL);
        lit[(color, background)] = m;
        return m;
    }

    /// <summary>A soft round shadow material.</summary>
    public static Material Shadow(Color color)
    {
        var shadows = C.shadows;
        if (shadows.TryGetValue(color, out var m)) return m;
        m = new Material(Shader.unlit, color) { name = "BlobShadow", mainTexture = Texture2D.SoftCircle(64, 0.2f), renderQueue = 3000 };
        m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        shadows[color] = m;
        return m;
    }

    /// <summary>A particle material: a soft dot, drawn blended.</summary>
    public static Material Particle(bool additive = false)
    {
        var m = new Material(Shader.unlit, Color.white) { name = "Particle", mainTexture = Texture2D.SoftCircle(32, 0.45f), renderQueue = 3100, additive = additive };
        m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        return m;
    }

    /// <summary>A box whose top face is lighter and whose lower sides are darker: reads as lit even under flat light.</summary>
    public static Mesh ShadedBox(Vector3 size, Color color, float topLight = 0.12f, float sideShade = 0.1f)
    {
        var box = Mesh.Box(size);
        var v = box.vertices;
        var n = box.normals;
        var c = new Color[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float k = n[i].Y > 0.5f ? 1f + topLight : n[i].Y < -0.5f ? 0.7f : (v[i].Y < 0f ? 1f - sideShade : 1f);
            c[i] = new Color(Math.Min(1f, color.r * k), Math.Min(1f, color.g * k), Math.Min(1f, color.b * k), color.a);
        }
        box.colors = c;
        return box;
    }

    /// <summary>
    /// A box with chamfered edges (44 flat triangles), centred on the origin; its top and the top chamfers catch
    /// the light, its lower faces are shaded, so a stack of them reads as separate bevelled slabs.
    /// </summary>
    public static Mesh BevelBox(Vector3 size, float bevel, Color color, float topLight = 0.1f, float sideShade = 0.12f)
    {
        var h = size / 2f;
        bevel = Math.Clamp(bevel, 0.001f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        // Three points per corner: on its x face, its y face and its z face.
        Vector3 P(int sx, int sy, int sz, int axis) => axis switch
        {
            0 => new Vector3(sx * h.X, sy * (h.Y - bevel), sz * (h.Z - bevel)),
            1 => new Vector3(sx * (h.X - bevel), sy * h.Y, sz * (h.Z - bevel)),
            _ => new Vector3(sx * (h.X - bevel), sy * (h.Y - bevel), sz * h.Z),
        };
        var v = new List<Vector3>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { v.Add(a); v.Add(b); v.Add(c); v.Add(a); v.Add(c); v.Add(d); }
        int[] s = { -1, 1 };
        // Main faces.
        foreach (int k in s)
        {
            Quad(P(k, -1, -1, 0), P(k, 1, -1, 0), P(k, 1, 1, 0), P(k, -1, 1, 0));
            Quad(P(-1, k, -1, 1), P(1, k, -1, 1), P(1, k, 1, 1), P(-1, k, 1, 1));
            Quad(P(-1, -1, k, 2), P(1, -1, k, 2), P(1, 1, k, 2), P(-1, 1, k, 2));
        }
        // Edge chamfers.
        foreach (int a in s)
            foreach (int b in s)
            {
                Quad(P(a, b, -1, 0), P(a, b, 1, 0), P(a, b, 1, 1), P(a, b, -1, 1)); // along z
                Quad(P(-1, a, b, 1), P(1, a, b, 1), P(1, a, b, 2), P(-1, a, b, 2)); // along x
                Quad(P(a, -1, b, 0), P(a, 1, b, 0), P(a, 1, b, 2), P(a, -1, b, 2)); // along y
            }
        // Corner triangles.
        foreach (int x in s)
            foreach (int y in s)
                foreach (int z in s)
                {
                    v.Add(P(x, y, z, 0)); v.Add(P(x, y, z, 1)); v.Add(P(x, y, z, 2));
                }
        var verts = v.ToArray();
        var tris = new int[verts.Length];
        for (int i = 0; i < tris.Length; i++) tris[i] = i;
        // Every face is convex around the centre: turn each triangle outward.
        for (int i = 0; i < tris.Length; i += 3)
        {
            var n = Vector3.Cross(verts[i + 1] - verts[i], verts[i + 2] - verts[i]);
            if (Vector3.Dot(n, verts[i] + verts[i + 1] + verts[i + 2]) < 0f) (verts[i + 1], verts[i + 2]) = (verts[i + 2], verts[i + 1]);
        }
        var mesh = Mesh.Custom(verts, tris, name: "BevelBox");
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var normals = mesh.normals;
        var colors = new Color[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            float ny = normals[i].Y;
            float k = ny > 0.9f ? 1f + topLight : ny > 0.3f ? 1f + topLight * 1.8f : ny < -0.3f ? 0.68f : 1f - sideShade * (0.5f - verts[i].Y / size.Y);
            colors[i] = new Color(Math.Min(1f, color.r * k), Math.Min(1f, color.g * k), Math.Min(1f, color.b * k), color.a);
        }
        mesh.colors = colors;
        return mesh;
    }

    /// <summary>An upright cone with its base on y = 0.</summary>
    public static Mesh Cone(float radius, float height, int segments, Color color)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            int b = v.Count;
            v.Add(p0); v.Add(new Vector3(0f, height, 0f)); v.Add(p1);
            t.Add(b); t.Add(b + 1); t.Add(b + 2);
            b = v.Count;
            v.Add(p0); v.Add(p1); v.Add(Vector3.Zero);
            t.Add(b); t.Add(b + 1); t.Add(b + 2);
        }
        var mesh = Mesh.Custom(v.ToArray(), t.ToArray(), name: "Cone");
        EnsureOutward(mesh);
        return Colored(mesh, color);
    }

    /// <summary>A mesh of one colour (a tinted copy).</summary>
    public static Mesh Colored(Mesh mesh, Color color) => mesh.Tinted(color);

    /// <summary>Flips triangles whose face normal points towards the mesh centre (for hand-built convex shapes).</summary>
    private static void EnsureOutward(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var centre = Vector3.Zero;
        foreach (var p in v) centre += p;
        centre /= Math.Max(1, v.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(normal, (a + b + c) / 3f - centre) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        mesh.triangles = t;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>A child object with a mesh and a material, placed locally.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3? euler = null, Vector3? scale = null, bool isStatic = false)
    {
        var go = MeshRenderer.Create(name, mesh, material, parent);
        go.transform.localPosition = localPosition;
        if (euler.HasValue) go.transform.localRotation = MathX.Euler(euler.Value);
        if (scale.HasValue) go.transform.localScale = scale.Value;
        if (isStatic)
        {
            go.AddComponent<StaticObject>();
            // scenery never moves and covers much of the screen: lit at its vertices, it looks the same for far less
            go.GetComponent<MeshRenderer>()!.vertexLighting = true;
        }
        return go;
    }

    /// <summary>An empty child object.</summary>
    public static GameObject Empty(Transform parent, string name, Vector3 localPosition)
    {
        var go = parent.gameObject.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public static Color Hex(string html) => Color.TryParseHtmlString(html, out var c) ? c : Color.magenta;
}
