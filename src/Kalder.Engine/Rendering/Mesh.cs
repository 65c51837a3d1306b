/*
 * Stores triangle meshes as parallel vertex arrays plus an index array, and builds the stock
 * shapes, raw-data meshes and merged meshes. The shape builders fill lists and finish in Build,
 * which computes the bounds and marks the mesh changed; Cylinder and Disc share Cap, while Sphere
 * and Capsule share LatLong. Code in this class writes the backing fields directly to avoid
 * repeated version bumps, so it must call Changed itself. Bounds don't follow vertex edits: call
 * RecalculateBounds after moving vertices. Winding matters throughout, because it decides which
 * side of a triangle is the front and where computed normals point.
 */
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Engine.Rendering;

/// <summary>One mesh of a merge: a mesh, where it goes and an optional colour baked into its vertices.</summary>
public struct CombineInstance
{
    /// <summary>
    /// Combine skips a part whose mesh is null.
    /// </summary>
    public Mesh mesh;
    public Matrix4x4 transform;
    /// <summary>
    /// Null keeps the mesh's own vertex colours; a value is multiplied into them, or into white
    /// where the mesh has none.
    /// </summary>
    public Color? color;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color? color = null) { this.mesh = mesh; this.transform = transform; this.color = color; }
}

/// <summary>
/// Triangle geometry kept on the CPU; the window backend uploads it on first draw and again after a change.
/// Front faces have cross(b − a, c − a) pointing out of the surface. Assigning an array marks the mesh changed;
/// the arrays are not copied.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] verticesValue = [];
    /// <summary>
    /// May be shorter than the vertex array; Combine then fills in straight up for normals and (0,
    /// 0) for uv.
    /// </summary>
    private Vector3[] normalsValue = [];
    private Vector2[] uvValue = [];
    /// <summary>
    /// Null means the mesh carries no vertex colours, which Combine uses to decide whether its
    /// result needs any.
    /// </summary>
    private Color[]? colorsValue;
    private int[] trianglesValue = [];
    private Bounds boundsValue;

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it uploaded.</summary>
    public int version { get; private set; }
    /// <summary>The backend's handle of the uploaded copy.</summary>
    internal object? gpu;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>
    /// Replaces the array and bumps the version, but leaves normals and bounds as they were.
    /// Editing elements of the returned array bumps nothing until UploadMeshData is called.
    /// </summary>
    public Vector3[] vertices { get => verticesValue; set { verticesValue = value ?? []; Changed(); } }
    public Vector3[] normals { get => normalsValue; set { normalsValue = value ?? []; Changed(); } }
    public Vector2[] uv { get => uvValue; set { uvValue = value ?? []; Changed(); } }
    public Color[]? colors { get => colorsValue; set { colorsValue = value; Changed(); } }
    public int[] triangles { get => trianglesValue; set { trianglesValue = value ?? []; Changed(); } }
    public int vertexCount => verticesValue.Length;
    public int triangleCount => trianglesValue.Length / 3;
    /// <summary>
    /// Setting this doesn't bump the version, since no vertex data changes.
    /// </summary>
    public Bounds bounds { get => boundsValue; set => boundsValue = value; }

    /// <summary>Marks in-place edits of the arrays so the next draw uploads them.</summary>
    public void UploadMeshData() => Changed();

    private void Changed() => version++;

    public void Clear()
    {
        verticesValue = []; normalsValue = []; uvValue = []; colorsValue = null; trianglesValue = [];
        boundsValue = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0) { boundsValue = default; return; }
        // Starts from a real vertex, not from zero, so a mesh far from the origin doesn't get a
        // box stretched back to it.
        Vector3 lo = verticesValue[0], hi = lo;
        foreach (var v in verticesValue) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        boundsValue = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the area-weighted normals of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        var t = trianglesValue;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = verticesValue[t[i]]; var b = verticesValue[t[i + 1]]; var c = verticesValue[t[i + 2]];
            // Left unnormalised on purpose of the weighting: its length is twice the triangle's
            // area, so large faces pull the shared normal more. Corners (0, 0, 0), (0, 0, 1), (1,
            // 0, 0) give (0, 1, 0), length 1 for an area of 0.5.
            var f = Vector3.Cross(b - a, c - a);
            // Only faces that share a vertex index are smoothed together; vertices duplicated at
            // the same position keep separate normals and show a hard edge.
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            var u = MathX.NormalizedOrZero(n[i]);
            // Vertices that no triangle uses, or whose faces cancel out, get straight up instead
            // of a zero normal.
            n[i] = u == Vector3.Zero ? Vector3.UnitY : u;
        }
        // Goes through the property, so this also bumps the version.
        normals = n;
    }

    /// <summary>
    /// The lists for positions, normals and uv must be of equal length, as one index addresses all
    /// three. Setting the fields directly gives a new mesh a single version bump.
    /// </summary>
    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh(name) { verticesValue = v.ToArray(), normalsValue = n.ToArray(), uvValue = uv.ToArray(), trianglesValue = tris.ToArray() };
        m.RecalculateBounds();
        m.Changed();
        return m;
    }

    // ---------------------------------------------------------------- builders

    /// <summary>A box centred on the origin: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Eight corners are not enough: each face needs its own four vertices to have a flat
        // normal and a full 0 to 1 uv square.
        var h = size * 0.5f;
        var v = new List<Vector3>(24); var n = new List<Vector3>(24); var uv = new List<Vector2>(24); var t = new List<int>(36);
        // (normal, u, v) with u × v = normal
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var f in faces)
        {
            int b = v.Count;
            // Each direction has one non-zero component, so multiplying by h picks the half size
            // along that axis. For size (2, 4, 6) the +x face has c = (1, 0, 0), du = (0, 0, −3),
            // dv = (0, 2, 0), and its first corner is (1, −2, 3).
            var c = f.n * h; var du = f.u * h; var dv = f.v * h;
            v.Add(c - du - dv); v.Add(c + du - dv); v.Add(c + du + dv); v.Add(c - du + dv);
            for (int i = 0; i < 4; i++) n.Add(f.n);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            // The corners run from u towards v, so with u × v = normal both triangles face
            // outwards. Reordering the corners or these indices would turn the face inside out.
            t.Add(b); t.Add(b + 1); t.Add(b + 2); t.Add(b); t.Add(b + 2); t.Add(b + 3);
        }
        return Build("Box", v, n, uv, t);
    }

    public static Mesh Box(float x = 1f, float y = 1f, float z = 1f) => Box(new Vector3(x, y, z));

    /// <summary>An upright cylinder centred on the origin (y from −height/2 to height/2), with caps.</summary>
    public static Mesh Cylinder(int segments = 16, float radius = 0.5f, float height = 1f)
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        // Runs to segments inclusive: the last column repeats the first one's position with u = 1
        // instead of 0, so a texture closes without running backwards across the last segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments, c = MathF.Cos(a), s = MathF.Sin(a);
            var dir = new Vector3(c, 0, s);
            v.Add(new(c * radius, y0, s * radius)); n.Add(dir); uv.Add(new((float)i / segments, 0));
            v.Add(new(c * radius, y1, s * radius)); n.Add(dir); uv.Add(new((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices alternate bottom and top, so column i starts at 2i. For i = 3 the quad uses
            // 6, 7, 8 and 9.
            int b0 = 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            t.Add(b0); t.Add(t0); t.Add(b1);
            t.Add(b1); t.Add(t0); t.Add(t1);
        }
        // The caps come after the sides and add their own rim vertices, because their normals
        // point along y and not outwards.
        Cap(v, n, uv, t, segments, radius, y1, up: true);
        Cap(v, n, uv, t, segments, radius, y0, up: false);
        return Build("Cylinder", v, n, uv, t);
    }

    /// <summary>
    /// Appends a triangle fan to the caller's lists, which may already hold vertices; all its
    /// indices are offset from the count on entry. Adds segments + 1 vertices and one triangle per
    /// segment.
    /// </summary>
    private static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, int segments, float radius, float y, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = v.Count;
        v.Add(new(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments, c = MathF.Cos(a), s = MathF.Sin(a);
            v.Add(new(c * radius, y, s * radius)); n.Add(normal); uv.Add(new(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            // The modulo joins the last rim vertex back to the first, so no seam column is needed:
            // the uv here is a flat circle around (0.5, 0.5). With 3 segments, i = 2 links rim
            // vertices 2 and 0.
            int r0 = centre + 1 + i, r1 = centre + 1 + (i + 1) % segments;
            // Angles grow from +x towards +z, which seen from above needs the reversed order for a
            // front face pointing up.
            if (up) { t.Add(centre); t.Add(r1); t.Add(r0); }
            else { t.Add(centre); t.Add(r0); t.Add(r1); }
        }
    }

    /// <summary>A latitude/longitude sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var rows = new List<(float phi, float yOffset)>();
        // phi runs from 0 at the top pole to π at the bottom, giving rings + 1 rows.
        for (int j = 0; j <= rings; j++) rows.Add((MathF.PI * j / rings, 0f));
        var m = LatLong("Sphere", rows, radius, segments);
        return m;
    }

    /// <summary>An upright capsule centred on the origin; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // twice the radius is clamped to 0, which leaves a sphere taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var rows = new List<(float phi, float yOffset)>();
        for (int j = 0; j <= capRings; j++) rows.Add((MathF.PI * 0.5f * j / capRings, half));
        // Starts again at the equator with the opposite offset. The two equator rows share their
        // angle, so the band LatLong makes between them is the straight side.
        for (int j = 0; j <= capRings; j++) rows.Add((MathF.PI * 0.5f * (1f + (float)j / capRings), -half));
        return LatLong("Capsule", rows, radius, segments);
    }

    /// <summary>
    /// Sweeps rows, ordered from top to bottom, around the y axis. Each row is a ring at angle phi
    /// from the top, shifted by yOffset; the normal ignores the shift, so it is also right on a
    /// capsule's straight side.
    /// </summary>
    private static Mesh LatLong(string name, List<(float phi, float yOffset)> rows, float radius, int segments)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        float yMin = rows[^1].yOffset - radius, yMax = rows[0].yOffset + radius;
        // One extra column for the uv seam, as in Cylinder.
        int cols = segments + 1;
        foreach (var (phi, off) in rows)
        {
            float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var dir = new Vector3(sp * MathF.Cos(a), cp, sp * MathF.Sin(a));
                var p = dir * radius + new Vector3(0, off, 0);
                v.Add(p); n.Add(dir);
                // v follows height, not angle, so it runs evenly from 0 at the bottom to 1 at the
                // top over a capsule's caps and side. The test avoids dividing by zero when the
                // shape has no height.
                uv.Add(new((float)i / segments, yMax > yMin ? (p.Y - yMin) / (yMax - yMin) : 0f));
            }
        }
        for (int j = 0; j + 1 < rows.Count; j++)
        {
            // All vertices of a pole row sit at one point, so one triangle of each quad there
            // would have no area; it is left out. The tolerance is needed because the sine of a
            // float π is not exactly 0.
            bool topPole = MathF.Sin(rows[j].phi) < 1e-5f, bottomPole = MathF.Sin(rows[j + 1].phi) < 1e-5f;
            // Two identical rows enclose nothing. This happens at a capsule's equator when its
            // straight part has length 0.
            if (rows[j].phi == rows[j + 1].phi && rows[j].yOffset == rows[j + 1].yOffset) continue;
            for (int i = 0; i < segments; i++)
            {
                // a and b lie on the upper row, c and d below them. With 12 segments (13 columns),
                // j = 2 and i = 3 give a = 29, b = 30, c = 42, d = 43.
                int a = j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                if (!bottomPole) { t.Add(c); t.Add(a); t.Add(d); }
                if (!topPole) { t.Add(d); t.Add(a); t.Add(b); }
            }
        }
        return Build(name, v, n, uv, t);
    }

    /// <summary>A flat rectangle in the x–z plane facing up, centred, split into a grid.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        // Below 1 counts as 1. The grid has (s + 1)² vertices and 2s² triangles: 9 and 8 for s =
        // 2.
        int s = Math.Max(1, subdivisions);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int j = 0; j <= s; j++)
            for (int i = 0; i <= s; i++)
            {
                float u = (float)i / s, w = (float)j / s;
                v.Add(new((u - 0.5f) * width, 0, (w - 0.5f) * depth)); n.Add(Vector3.UnitY); uv.Add(new(u, w));
            }
        for (int j = 0; j < s; j++)
            for (int i = 0; i < s; i++)
            {
                // Rows step along z and hold s + 1 vertices. For s = 2, j = 1, i = 0 the corners
                // are 3, 4, 6 and 7; going to +z before +x makes the front face up.
                int p00 = j * (s + 1) + i, p10 = p00 + 1, p01 = p00 + s + 1, p11 = p01 + 1;
                t.Add(p00); t.Add(p01); t.Add(p10);
                t.Add(p10); t.Add(p01); t.Add(p11);
            }
        return Build("Plane", v, n, uv, t);
    }

    /// <summary>A unit square in the x–y plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float hx = width * 0.5f, hy = height * 0.5f;
        var v = new List<Vector3> { new(-hx, -hy, 0), new(hx, -hy, 0), new(hx, hy, 0), new(-hx, hy, 0) };
        var n = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        // The corners are listed counter-clockwise as seen from +z, so the indices take them in
        // reverse to face −z like the normals.
        return Build("Quad", v, n, uv, new List<int> { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>A flat circle in the x–z plane facing up.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        // A single cap at y = 0, so there are front faces on the upper side only.
        Cap(v, n, uv, t, segments, radius, 0f, up: true);
        return Build("Disc", v, n, uv, t);
    }

    /// <summary>A flat ring in the x–z plane facing up; u runs once around (0 to 1), v from inside to outside.</summary>
    public static Mesh Ring(float innerRadius = 0.4f, float outerRadius = 0.5f, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        // The repeated last column lets u reach 1 at the seam.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments, c = MathF.Cos(a), s = MathF.Sin(a), u = (float)i / segments;
            v.Add(new(c * innerRadius, 0, s * innerRadius)); n.Add(Vector3.UnitY); uv.Add(new(u, 0));
            v.Add(new(c * outerRadius, 0, s * outerRadius)); n.Add(Vector3.UnitY); uv.Add(new(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int in0 = 2 * i, out0 = in0 + 1, in1 = in0 + 2, out1 = in0 + 3;
            // This order faces up only while innerRadius is less than outerRadius; swapping the
            // radii turns the ring over.
            t.Add(in0); t.Add(in1); t.Add(out0);
            t.Add(out0); t.Add(in1); t.Add(out1);
        }
        return Build("Ring", v, n, uv, t);
    }

    /// <summary>A mesh from raw data; normals are computed when none are given.</summary>
    public static Mesh Custom(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null, string name = "Custom")
    {
        // Keeps the caller's arrays without copying, so later edits to them change this mesh too.
        // Missing uv become zeros. Vertices and triangles are set first because RecalculateNormals
        // reads them.
        var m = new Mesh(name) { verticesValue = vertices, trianglesValue = triangles, uvValue = uv ?? new Vector2[vertices.Length], colorsValue = colors };
        // Normals of the wrong length are treated as missing and computed instead.
        if (normals != null && normals.Length == vertices.Length) m.normalsValue = normals;
        else m.RecalculateNormals();
        m.RecalculateBounds();
        m.Changed();
        return m;
    }

    /// <summary>
    /// Merges meshes placed by their transforms into one (static geometry drawn in one call). When any part
    /// has a colour or vertex colours, the result carries vertex colours (white elsewhere).
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, string name = "Combined")
    {
        // Two passes: the first counts vertices and indices and looks for colours, so the second
        // can fill arrays of exact size. Both must skip the same null meshes or the offsets would
        // not match.
        int vc = 0, tc = 0;
        bool anyColor = false;
        foreach (var p in parts)
        {
            if (p.mesh is null) continue;
            vc += p.mesh.vertexCount; tc += p.mesh.trianglesValue.Length;
            anyColor |= p.color.HasValue || p.mesh.colorsValue != null;
        }
        var v = new Vector3[vc]; var n = new Vector3[vc]; var uv = new Vector2[vc]; var tris = new int[tc];
        var col = anyColor ? new Color[vc] : null;
        int vo = 0, to = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            if (m is null) continue;
            var xf = p.transform;
            Matrix4x4.Invert(xf, out var inv);
            // The inverse transpose keeps normals perpendicular under uneven scale. With scale (2,
            // 1, 1), a normal along (1, 1, 0) becomes (0.5, 1, 0) before normalising, leaning away
            // from the stretched axis.
            var nxf = Matrix4x4.Transpose(inv);
            // A negative determinant means the transform mirrors, which reverses the winding.
            // Scale (−1, 1, 1) flips; (−1, −1, 1) is a half turn and doesn't.
            bool flip = xf.GetDeterminant() < 0;
            for (int i = 0; i < m.vertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m.verticesValue[i], xf);
                n[vo + i] = i < m.normalsValue.Length ? MathX.NormalizedOrZero(Vector3.TransformNormal(m.normalsValue[i], nxf)) : Vector3.UnitY;
                uv[vo + i] = i < m.uvValue.Length ? m.uvValue[i] : default;
                if (col != null)
                {
                    var baseColor = m.colorsValue != null && i < m.colorsValue.Length ? m.colorsValue[i] : Color.white;
                    col[vo + i] = p.color.HasValue ? baseColor * p.color.Value : baseColor;
                }
            }
            var mt = m.trianglesValue;
            for (int i = 0; i + 2 < mt.Length; i += 3)
            {
                // Indices count from the part's own first vertex, so they move up by the vertices
                // already written: after one 24-vertex box, index 0 of the next part becomes 24.
                tris[to + i] = mt[i] + vo;
                // Swapping the last two corners undoes the mirroring, so front faces still point
                // outwards.
                tris[to + i + 1] = (flip ? mt[i + 2] : mt[i + 1]) + vo;
                tris[to + i + 2] = (flip ? mt[i + 1] : mt[i + 2]) + vo;
            }
            // Index counts must be multiples of 3, so that the next part starts on a whole
            // triangle.
            vo += m.vertexCount; to += mt.Length;
        }
        var result = new Mesh(name) { verticesValue = v, normalsValue = n, uvValue = uv, colorsValue = col, trianglesValue = tris };
        result.RecalculateBounds();
        result.Changed();
        return result;
    }

    /// <summary>A copy of this mesh with every vertex coloured.</summary>
    public Mesh Tinted(Color color)
    {
        var c = new Color[vertexCount];
        Array.Fill(c, color);
        // Shares every array but the colours with this mesh, so an in-place edit shows in both,
        // and each needs its own UploadMeshData call. Existing vertex colours are replaced, not
        // multiplied.
        var m = new Mesh(name) { verticesValue = verticesValue, normalsValue = normalsValue, uvValue = uvValue, colorsValue = c, trianglesValue = trianglesValue, boundsValue = boundsValue };
        m.Changed();
        return m;
    }
}
