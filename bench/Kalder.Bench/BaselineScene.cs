using System.Numerics;
using Raylib_cs;

namespace Kalder.Bench;

/// <summary>
/// What a match frame holds, in raylib's own terms: a ground plane under the whole view, four walls round a
/// 5.5 x 12 arena, blocks (boxes) in its far half and pawns (cylinders) in its near half, and a few blended
/// quads just above the floor. The meshes are built once; their sizes are chosen so a frame comes to the
/// given draws and triangles.
/// </summary>
public sealed unsafe class BaselineScene : IDisposable
{
    private const float HALF_WIDTH = 2.75f, HALF_DEPTH = 6f, WALL = 0.3f, WALL_HEIGHT = 0.45f;

    private readonly record struct Item(Mesh mesh, Matrix4x4 transform, Color color);

    private readonly List<Item> opaque = new();
    private readonly Item[] blended;
    private readonly float[] blendedDistance;
    private readonly List<Mesh> meshes = new();
    private Material material;

    public int draws => opaque.Count + blended.Length;
    public int triangles { get; }
    public int blendedDraws => blended.Length;

    /// <summary>The game's play camera: 16.2 units back from the middle of the arena, 50 degrees down.</summary>
    public static Camera3D Camera()
    {
        var target = new Vector3(0f, 0f, 0.9f);
        float pitch = 50f * MathF.PI / 180f, distance = 16.2f;
        var position = target + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        return new Camera3D(position, target, Vector3.UnitY, 46f, CameraProjection.Perspective);
    }

    public BaselineScene(int draws, int triangles, int blendedCount)
    {
        material = Raylib.LoadMaterialDefault();
        int opaqueCount = Math.Max(1, draws - blendedCount);
        int walls = Math.Min(4, opaqueCount - 1), small = opaqueCount - 1 - walls;
        int boxes = small / 2, pawns = small - boxes;

        var cube = Keep(Raylib.GenMeshCube(1f, 1f, 1f));
        var quad = Keep(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        int fixedTriangles = (walls + boxes) * cube.TriangleCount + blendedCount * quad.TriangleCount;
        // the pawns take what is left, less the ground's two
        var pawn = pawns > 0 ? Keep(Cylinder(Math.Max(0, triangles - fixedTriangles - 2) / pawns)) : default;
        int groundTriangles = Math.Max(2, triangles - fixedTriangles - pawns * pawn.TriangleCount);
        // one row of quads across, as many deep as the count needs
        var ground = Keep(Raylib.GenMeshPlane(40f, 60f, 1, Math.Max(1, groundTriangles / 2)));

        opaque.Add(new Item(ground, Matrix4x4.CreateTranslation(0f, -0.01f, 10f), new Color(96, 140, 92, 255)));
        var wallColor = new Color(210, 200, 186, 255);
        float wx = HALF_WIDTH + WALL / 2f, wz = HALF_DEPTH + WALL / 2f, wy = WALL_HEIGHT / 2f;
        var wallPlaces = new (Vector3 at, Vector3 size)[]
        {
            (new(-wx, wy, 0f), new(WALL, WALL_HEIGHT, 2f * (HALF_DEPTH + WALL))),
            (new(wx, wy, 0f), new(WALL, WALL_HEIGHT, 2f * (HALF_DEPTH + WALL))),
            (new(0f, wy, -wz), new(2f * HALF_WIDTH, WALL_HEIGHT, WALL)),
            (new(0f, wy, wz), new(2f * HALF_WIDTH, WALL_HEIGHT, WALL)),
        };
        for (int i = 0; i < walls; i++) opaque.Add(new Item(cube, Model(wallPlaces[i].at, wallPlaces[i].size), wallColor));
        for (int i = 0; i < boxes; i++)
            opaque.Add(new Item(cube, Model(Spread(i, boxes, 0.6f, HALF_DEPTH - 0.6f, 0.3f), new Vector3(0.6f)), Palette(i)));
        for (int i = 0; i < pawns; i++)
            opaque.Add(new Item(pawn, Model(Spread(i, pawns, -HALF_DEPTH + 0.6f, -0.6f, 0f), Vector3.One), Palette(i + 3)));

        blended = new Item[blendedCount];
        blendedDistance = new float[blendedCount];
        for (int i = 0; i < blendedCount; i++)
            blended[i] = new Item(quad, Model(Spread(i, blendedCount, -HALF_DEPTH + 1f, HALF_DEPTH - 1f, 0.02f + 0.01f * i), new Vector3(0.9f)), new Color(20, 20, 30, 110));

        this.triangles = opaque.Sum(o => o.mesh.TriangleCount) + blended.Sum(b => b.mesh.TriangleCount);
    }

    /// <summary>Opaque first, then the blended ones far to near with depth writes off, as the game's passes go.</summary>
    public void Draw(Vector3 eye)
    {
        foreach (var item in opaque) Draw(item);
        for (int i = 0; i < blended.Length; i++) blendedDistance[i] = Vector3.DistanceSquared(eye, blended[i].transform.Translation);
        Array.Sort(blendedDistance, blended);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = blended.Length - 1; i >= 0; i--) Draw(blended[i]);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private void Draw(in Item item)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = item.color;
        // raylib multiplies column vectors: the transpose of System.Numerics' row-vector matrix
        Raylib.DrawMesh(item.mesh, material, Matrix4x4.Transpose(item.transform));
    }

    private Mesh Keep(Mesh mesh)
    {
        meshes.Add(mesh);
        return mesh;
    }

    /// <summary>A pawn-sized cylinder of at most about the given triangles: its count grows in step with its slices.</summary>
    private static Mesh Cylinder(int triangles)
    {
        var probe = Raylib.GenMeshCylinder(0.3f, 0.9f, 8);
        float perSlice = probe.TriangleCount / 8f;
        Raylib.UnloadMesh(probe);
        int slices = Math.Clamp((int)(triangles / perSlice), 3, 256); // rounded down: the ground takes the rest
        return Raylib.GenMeshCylinder(0.3f, 0.9f, slices);
    }

    private static Matrix4x4 Model(Vector3 at, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);

    /// <summary>The i-th of n places in rows across the arena between two depths.</summary>
    private static Vector3 Spread(int i, int n, float zFrom, float zTo, float y)
    {
        const int ACROSS = 6;
        int rows = Math.Max(1, (n + ACROSS - 1) / ACROSS);
        int row = i / ACROSS, col = i % ACROSS;
        float x = -HALF_WIDTH + (col + 0.5f) * (2f * HALF_WIDTH / ACROSS) + (row % 2) * 0.2f;
        float z = rows == 1 ? (zFrom + zTo) / 2f : zFrom + (zTo - zFrom) * row / (rows - 1);
        return new Vector3(x, y, z);
    }

    private static Color Palette(int i) => (i % 5) switch
    {
        0 => new Color(226, 91, 91, 255),
        1 => new Color(63, 143, 217, 255),
        2 => new Color(240, 196, 70, 255),
        3 => new Color(120, 200, 140, 255),
        _ => new Color(180, 120, 210, 255),
    };

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        meshes.Clear();
        Raylib.UnloadMaterial(material); // leaves raylib's default shader and texture alone
    }
}
