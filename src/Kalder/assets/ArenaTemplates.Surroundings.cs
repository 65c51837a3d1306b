using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>
/// The land beside the arena that only a window wider than the portrait frame shows: hills and the environment's props
/// in the side bands, and at the beach a sand strip with a ragged shore, islands and boats.
/// </summary>
public static partial class ArenaTemplates
{
    public const string SURROUNDINGS = "Surroundings";

    /// <summary>
    /// How far from the arena's axis something at depth z must stay to be beside the portrait frame in every framing of
    /// the camera (the menus, the match and its transitions, the end screens, the shop's tabs).
    /// </summary>
    public static float PortraitClearance(float z) => MathF.Max(0.33f * z + 6.6f, 0.3f * (4f - z) + 1.6f);

    private const float FAR_SIDE = 27f, NEAR_ROW = -20f, FAR_ROW = 18f;

    private static void AddSurroundings(Transform arena, World.EnvironmentType type)
    {
        var root = Shapes.Empty(arena, SURROUNDINGS, Vector3.Zero).transform;
        if (type == World.EnvironmentType.Beach) AddShore(root);
        int n = 0;
        for (float z = NEAR_ROW; z <= FAR_ROW; z += 3f)
            for (int side = -1; side <= 1; side += 2)
            {
                int row = (int)MathF.Round(z * 10f);
                float x = PortraitClearance(z) + 0.6f + Hash01(row, side) * 1.2f;
                for (int k = 0; x < FAR_SIDE; k++)
                {
                    float jz = z + (Hash01(row + k, side * 7) - 0.5f) * 1.8f;
                    float h = Hash01(row * 3 + k, side + 11);
                    bool hill = h < 0.2f;
                    float reach = type == World.EnvironmentType.Beach ? 3.8f : hill ? 3.2f : 1.7f;
                    float at = MathF.Max(x + reach, PortraitClearance(jz) + reach);
                    if (at > FAR_SIDE) break;
                    var pos = new Vector3(side * at, -0.32f, jz);
                    if (hill) Hill(root, type, n++, pos, h);
                    else SideProp(root, type, n++, pos, h);
                    x = at + reach + 0.2f + Hash01(k, row) * 1.2f;
                }
            }
        MergeByCell(root);
    }

    /// <summary>Ground squares the scenery is merged by: a wide window draws the squares it sees, a portrait one none.</summary>
    private const float CELL = 7f;

    /// <summary>
    /// Merges the scenery into one mesh per ground square and material, and drops the pieces. The merged meshes are not
    /// marked static, so the level's batching leaves them apart from the arena's (whose batches the portrait view draws).
    /// </summary>
    private static void MergeByCell(Transform root)
    {
        Matrix4x4.Invert(root.localToWorldMatrix, out var toRoot);
        var groups = new Dictionary<(int, int, Material), List<CombineInstance>>();
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh == null || r.sharedMaterial == null) continue;
            var at = r.transform.position;
            var key = ((int)MathF.Floor(at.X / CELL), (int)MathF.Floor(at.Z / CELL), r.sharedMaterial);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<CombineInstance>();
            list.Add(new CombineInstance(mesh, r.transform.localToWorldMatrix * toRoot));
        }
        for (int i = root.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(root.GetChild(i).gameObject);
        int n = 0;
        foreach (var ((cx, cz, material), parts) in groups)
        {
            string name = $"Scenery{cx}_{cz}_{n++}";
            var go = root.gameObject.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
            go.transform.SetParent(root, false);
            MeshRenderer.AddTo(go, Mesh.Combine(parts, go.name), material).vertexLighting = true;
        }
    }

    public const string SITE_SURROUNDINGS = "SiteSurroundings";

    /// <summary>An unbuilt environment shows no arena, so its stage brings the arena's surroundings; they go where an arena stands.</summary>
    private static void AddSiteSurroundings(Transform stage, World.EnvironmentType type)
    {
        var holder = Shapes.Empty(stage, SITE_SURROUNDINGS, Vector3.Zero);
        holder.AddComponent<ConstructionSite>();
        AddSurroundings(holder.transform, type);
    }

    private static float Hash01(int a, int b)
    {
        uint h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65536f;
    }

    /// <summary>A low mound in the ground's colour (a dune, a drift, a grassy knoll; at the beach a rock in the sea).</summary>
    private static void Hill(Transform root, World.EnvironmentType type, int i, Vector3 pos, float h)
    {
        var p = PaletteOf(type);
        var colour = type switch
        {
            World.EnvironmentType.Arctic => Shapes.Hex("#F2F7FC"),
            World.EnvironmentType.Desert => Shapes.Hex("#E9BE82"),
            World.EnvironmentType.Beach => Shapes.Hex("#8F9AA3"),
            _ => p.ground * 0.9f,
        };
        float r = type == World.EnvironmentType.Beach ? 0.9f + h * 2f : 2.2f + h * 2.2f;
        var go = Shapes.Empty(root, "Hill" + i, pos);
        go.transform.localRotation = MathX.Yaw(i * 67f);
        Shapes.Part(go.transform, "Mound", Mesh.Sphere(r, 10, 5), Bg(colour), Vector3.Zero, scale: new Vector3(1f, 0.2f + h, 0.75f), isStatic: true);
        Shapes.Part(go.transform, "Top", Mesh.Sphere(r * 0.55f, 8, 4), Bg(colour * 1.04f), new Vector3(r * 0.3f, r * 0.1f, 0.2f), scale: new Vector3(1f, 0.4f, 0.8f), isStatic: true);
    }

    private static void SideProp(Transform root, World.EnvironmentType type, int i, Vector3 pos, float h)
    {
        var go = Shapes.Empty(root, "Side" + i, pos);
        go.transform.localRotation = MathX.Yaw(i * 53f);
        go.transform.localScale = new Vector3((1.1f + h * 0.5f) * (pos.Z > 7.5f ? 1.2f : 1f));
        var t = go.transform;
        int kind = i % 4;
        switch (type)
        {
            case World.EnvironmentType.Arctic:
                if (kind <= 1) PineTree(t, Shapes.Hex("#2F6B57"), Shapes.Hex("#FFFFFF"));
                else if (kind == 2) IceBlock(t);
                else Rock(t, Shapes.Hex("#9FB3C6"));
                break;
            case World.EnvironmentType.Desert:
                if (kind == 0) Cactus(t, Shapes.Hex("#5E9E4A"));
                else if (kind == 1) Rock(t, Shapes.Hex("#C99A66"));
                else if (kind == 2) Cactus(t, Shapes.Hex("#6DAE55"), small: true);
                else Rock(t, Shapes.Hex("#B9865A"));
                break;
            case World.EnvironmentType.Forest:
                if (kind == 0) RoundTree(t, Shapes.Hex("#4E9A3F"), Shapes.Hex("#7A5233"));
                else if (kind == 3) Mushroom(t);
                else PineTree(t, Shapes.Hex("#2E7D4F"), null);
                break;
            case World.EnvironmentType.Beach:
                if (MathF.Abs(pos.X) < SAND_HALF_WIDTH + 1f && pos.Z > -13f && pos.Z < 11f)
                {
                    if (kind <= 1) PalmTree(t);
                    else Umbrella(t, i);
                }
                else if (kind == 3 && i % 3 == 0) Boat(t, i);
                else Island(t, kind != 1);
                break;
            default:
                if (kind == 0 || kind == 2) RoundTree(t, Shapes.Hex("#62B34F"), Shapes.Hex("#8A5E3C"));
                else if (kind == 1) PineTree(t, Shapes.Hex("#3F8F4A"), null);
                else Bush(t, Shapes.Hex("#56A846"));
                break;
        }
    }

    // ---- the beach ----

    private const float SAND_HALF_WIDTH = 8f;

    /// <summary>Bays and spits along the sand strip's long edges, so the shore is no straight line.</summary>
    private static void AddShore(Transform root)
    {
        var sand = PaletteOf(World.EnvironmentType.Beach).ground;
        int n = 0;
        for (float z = -13f; z <= 13f; z += 2.6f)
            for (int side = -1; side <= 1; side += 2)
            {
                float h = Hash01((int)(z * 10f), side * 3);
                float r = MathF.Min(1.2f + h * 1.4f, (SAND_HALF_WIDTH - PortraitClearance(z) - 0.6f) / 0.7f);
                if (r < 0.5f) continue;
                // the spit straddles the strip's edge and stops short of the portrait view
                var at = new Vector3(side * (SAND_HALF_WIDTH + 0.3f * r), 0f, z + (h - 0.5f) * 1.4f);
                Shapes.Part(root, "Spit" + n, Mesh.Disc(r, 18), Bg(sand), at + new Vector3(0f, -0.315f, 0f), scale: new Vector3(1f, 1f, 1.3f), isStatic: true);
                n++;
            }
    }

    private static void Island(Transform t, bool palm)
    {
        var sand = PaletteOf(World.EnvironmentType.Beach).ground;
        Shapes.Part(t, "Shallows", Mesh.Disc(1.9f, 16), Bg(Color.Lerp(sand, SEA, 0.45f)), new Vector3(0f, -0.06f, 0f), isStatic: true);
        Shapes.Part(t, "Sand", Mesh.Sphere(1.4f, 10, 5), Bg(sand), Vector3.Zero, scale: new Vector3(1f, 0.22f, 0.8f), isStatic: true);
        if (palm) PalmTree(t);
        else Rock(t, Shapes.Hex("#8F9AA3"));
    }

    private static void Boat(Transform t, int i)
    {
        Shapes.Part(t, "Hull", Shapes.ShadedBox(new Vector3(0.7f, 0.3f, 1.6f), Color.white), Bg(Color.white), new Vector3(0f, 0.02f, 0f), isStatic: true);
        Shapes.Part(t, "Stripe", Shapes.ShadedBox(new Vector3(0.72f, 0.08f, 1.62f), Color.white), Bg(i % 3 == 0 ? Shapes.Hex("#E8585A") : Shapes.Hex("#3F8FD9")), new Vector3(0f, 0.12f, 0f), isStatic: true);
        Shapes.Part(t, "Mast", Mesh.Cylinder(6, 0.04f, 1.8f), Bg(Shapes.Hex("#B08556")), new Vector3(0f, 1.05f, 0.1f), isStatic: true);
        Shapes.Part(t, "Sail", Shapes.Cone(0.55f, 1.5f, 3, Color.white), Bg(Color.white), new Vector3(0f, 0.3f, 0.45f), scale: new Vector3(0.15f, 1f, 1f), isStatic: true);
    }
}
