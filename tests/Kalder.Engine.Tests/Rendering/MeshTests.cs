/*
 * Checks the geometry of the built-in mesh shapes, of combined meshes and of custom ones. Builders
 * names each shape with its expected counts and size, and Make turns the name into a mesh for the
 * shared theory. Winding is tested with cross products, because a reversed triangle would pass the
 * count and bounds checks. VecEq supplies the tolerance for vector comparisons.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Columns are kind, vertex count, triangle count and bounds size; a triangle count of -1 skips
    /// that check. The 2 by 2 plane has 3 × 3 = 9 vertices and 2 × 2 × 2 = 8 triangles. The
    /// sphere's count subtracts 2 × 16 from the full grid of 16 × 10 × 2. A kind added here needs a
    /// case in Make, which throws on unknown names.
    /// </summary>
    public static TheoryData<string, int, int, Vector3> Builders => new()
    {
        { "box", 24, 12, new Vector3(2f, 1f, 3f) },
        { "cylinder", 52, 48, new Vector3(1f, 1f, 1f) },
        { "sphere", 17 * 11, 16 * 10 * 2 - 2 * 16, new Vector3(1f, 1f, 1f) },
        { "capsule", 13 * 10, -1, new Vector3(1f, 2f, 1f) },
        { "plane", 9, 8, new Vector3(10f, 0f, 10f) },
        { "quad", 4, 2, new Vector3(1f, 1f, 0f) },
        { "disc", 25, 24, new Vector3(1f, 0f, 1f) },
        { "ring", 66, 64, new Vector3(1f, 0f, 1f) },
    };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(2f, 1f, 3f),
        "cylinder" => Mesh.Cylinder(12),
        "sphere" => Mesh.Sphere(),
        "capsule" => Mesh.Capsule(),
        "plane" => Mesh.Plane(10f, 10f, 2),
        "quad" => Mesh.Quad(),
        "disc" => Mesh.Disc(0.5f, 24),
        "ring" => Mesh.Ring(0.4f, 0.5f, 32),
        _ => throw new ArgumentException(kind),
    };

    [Theory, MemberData(nameof(Builders))]
    public void Builders_make_centred_meshes_whose_faces_point_along_their_normals(string kind, int vertices, int triangles, Vector3 size)
    {
        var m = Make(kind);
        Assert.Equal(vertices, m.vertexCount);
        if (triangles >= 0) Assert.Equal(triangles, m.triangleCount);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.Equal(Vector3.Zero, m.bounds.center, new VecEq(1e-4f));
        Assert.Equal(size, m.bounds.size, new VecEq(1e-3f));

        // front faces: cross(b - a, c - a) points the way the surface faces
        var t = m.triangles; var v = m.vertices; var nrm = m.normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no usable direction, so it is skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum is not divided by three, since the test below needs just the sign of the dot
            // product.
            var avg = nrm[t[i]] + nrm[t[i + 1]] + nrm[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{kind}: triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// The second box is mirrored in x, which reverses the winding of its triangles; Combine has to
    /// turn them back or they would face inwards. Matrices apply left to right, so the box is
    /// mirrored about its own centre before it moves to x = -5.
    /// </summary>
    [Fact]
    public void Combine_places_parts_bakes_colours_and_keeps_mirrored_parts_facing_out()
    {
        var box = Mesh.Box(1f, 1f, 1f);
        var parts = new[]
        {
            new CombineInstance(box, Matrix4x4.CreateTranslation(5f, 0f, 0f), Color.red),
            new CombineInstance(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f)),
        };
        var m = Mesh.Combine(parts);
        Assert.Equal(48, m.vertexCount);
        Assert.Equal(24, m.triangleCount);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), m.bounds.min, new VecEq(1e-5f));
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), m.bounds.max, new VecEq(1e-5f));
        Assert.NotNull(m.colors);
        Assert.Equal(Color.red, m.colors![0]);
        // Vertex 47 is the last of the second box, which was given no colour and so gets white.
        Assert.Equal(Color.white, m.colors[47]);
        var t = m.triangles; var v = m.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The boxes lie on opposite sides of x = 0, so the sign of a triangle's centre tells
            // which box it belongs to. On a convex box, outwards means away from the centre.
            var boxCentre = new Vector3(centre.X > 0 ? 5f : -5f, 0, 0);
            Assert.True(Vector3.Dot(face, centre - boxCentre) > 0f);
        }
    }

    [Fact]
    public void Changing_the_data_bumps_the_version_so_the_backend_uploads_again()
    {
        // The order 0, 2, 1 gives Z × X = +Y, so the normal worked out for this triangle points
        // up.
        var m = Mesh.Custom(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1 });
        Assert.Equal(Vector3.UnitY, m.normals[0], new VecEq(1e-5f));
        int v = m.version;
        m.vertices = new[] { Vector3.Zero, Vector3.UnitX * 2, Vector3.UnitZ };
        Assert.NotEqual(v, m.version);
        v = m.version;
        m.UploadMeshData();
        Assert.NotEqual(v, m.version);
    }

    internal sealed class VecEq(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal but may differ in their bits, so a constant
        /// hash is what keeps equal vectors from getting different hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
