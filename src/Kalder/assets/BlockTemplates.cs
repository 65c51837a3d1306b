/*
 * Builds blocks and obstacles as object trees with a kinematic body, an inactive piece template
 * that carries the collider, and a shadow. Add also sets up a renderer that draws the stack as one
 * mesh from StackMesh, and has AddGibs prepare hidden debris and dust for the break. Meshes are
 * made on first use and kept in ContentCache.Current, so blocks share them and changing one in
 * place would change them all.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>Builds blocks: stacks of rounded slabs with their pieces, shadow, gibs and dust.</summary>
public static class BlockTemplates
{
    /// <summary>
    /// The slab's mesh and its collider both take their size from these values, so they stay in
    /// step when one is changed.
    /// </summary>
    public const float PIECE_WIDTH = 0.78f;
    public const float PIECE_HEIGHT = 0.3f;
    public const float PIECE_GAP = 0.03f;

    /// <summary>
    /// The mesh is close to white, so a block's colour comes from its material and one mesh serves
    /// all colours.
    /// </summary>
    private static Mesh PieceMesh => ContentCache.Current.blockPiece ??= Shapes.BevelBox(new Vector3(PIECE_WIDTH, PIECE_HEIGHT, PIECE_WIDTH), 0.05f, new Color(0.94f, 0.94f, 0.94f, 1f), 0.06f, 0.2f);
    private static Mesh GibMesh => ContentCache.Current.blockGib ??= Shapes.BevelBox(new Vector3(0.24f, 0.18f, 0.24f), 0.03f, new Color(0.94f, 0.94f, 0.94f, 1f), 0.06f, 0.12f);
    private static Mesh ShadowMesh => ContentCache.Current.blockShadow ??= Mesh.Disc(0.6f, 20);
    private static Mesh NeutralMesh => ContentCache.Current.neutralBlock ??= Shapes.BevelBox(new Vector3(1f, 0.55f, 0.5f), 0.06f, new Color(0.95f, 0.95f, 0.95f, 1f), 0.06f, 0.16f);

    /// <summary>A block of a formation template, health drawn from the range when the stage starts.</summary>
    public static Block Add(Transform parent, Vector3 localPos, int minHealth, int maxHealth, Material? placeholder = null)
    {
        var go = Shapes.Empty(parent, "Block", localPos);
        go.layer = GameLayers.BLOCK;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var block = go.AddComponent<Block>();
        block.minRandomHealth = minHealth;
        // Keeps the range valid when the maximum is below the minimum: 5 and 3 become 5 to 5.
        block.maxRandomHealth = Math.Max(minHealth, maxHealth);
        // The slab, the stack and the gibs all get this material, so debris matches its block.
        var material = placeholder ?? Shapes.Lit(new Color(0.85f, 0.85f, 0.88f, 1f));

        block.normalContent = Shapes.Empty(go.transform, "Content", Vector3.Zero).transform;

        var piece = Shapes.Empty(go.transform, "PieceTemplate", Vector3.Zero);
        var pieceComponent = piece.AddComponent<BlockPiece>();
        var mesh = Shapes.Part(piece.transform, "Slab", PieceMesh, material, new Vector3(0f, PIECE_HEIGHT / 2f, 0f));
        mesh.layer = GameLayers.BLOCK;
        // The slab is there for its collider; the Stack object below draws what is seen.
        mesh.GetComponent<MeshRenderer>()!.enabled = false;
        var box = mesh.AddComponent<BoxCollider>();
        box.size = new Vector3(PIECE_WIDTH, PIECE_HEIGHT, PIECE_WIDTH);
        box.material = Shapes.Slick;
        // Marks where the next piece's base goes: 0.3 + 0.03 = 0.33 above this one's.
        pieceComponent.topPoint = Shapes.Empty(piece.transform, "Top", new Vector3(0f, PIECE_HEIGHT + PIECE_GAP, 0f)).transform;
        piece.SetActive(false);
        block.blockPieceTemplate = pieceComponent;
        var stack = Shapes.Part(block.normalContent, "Stack", StackMesh(1, 0f, 0f), material, Vector3.Zero);
        stack.layer = GameLayers.BLOCK;
        block.stackRenderer = stack.GetComponent<MeshRenderer>();
        // flat bevelled faces: light at the corners is the light of the whole face
        block.stackRenderer!.vertexLighting = true;

        var shadow = Shapes.Part(go.transform, "Shadow", ShadowMesh, Shapes.Shadow(new Color(0f, 0f, 0f, 0.28f)), new Vector3(0f, 0.01f, 0f));
        shadow.layer = GameLayers.UNCOLORED;
        block.shadow = shadow.AddComponent<BlobShadow>();
        block.shadow.owner = go.transform;

        block.brokenBlock = AddGibs(go.transform, material);
        // Found by the name AddGibs gives it, so the two strings must stay the same.
        block.breakEffect = block.brokenBlock.transform.Find("BreakDust")?.gameObject.GetComponent<GameEffect>();

        var pieceDustGo = Shapes.Empty(go.transform, "PieceDust", new Vector3(0f, PIECE_HEIGHT * 2f, 0f));
        var pieceDust = pieceDustGo.AddComponent<GameEffect>();
        pieceDust.lifetime = 0f;
        // Automatic start is off both here and on the particle system, so the dust doesn't go off
        // when the block appears.
        pieceDust.playOnEnable = false;
        var ps = EffectTemplates.AddPuff(pieceDustGo.transform, "Dust", new Color(1f, 1f, 1f, 0.85f), 8, 2.4f, 0.24f, 0.42f, 0.3f);
        ps.main.playOnAwake = false;
        pieceDust.particleSystems.Add(ps);
        block.pieceBreakParticles = pieceDust;
        return block;
    }

    private static GibEffect AddGibs(Transform block, Material material)
    {
        var set = Shapes.Empty(block, "Gibs", Vector3.Zero);
        var effect = set.AddComponent<GibEffect>();
        effect.lifetime = 3f;
        effect.minUpPush = 2.5f;
        effect.maxUpPush = 4.5f;
        effect.minRadiusPush = 1f;
        effect.maxRadiusPush = 2f;
        effect.minSpin = 4f;
        effect.maxSpin = 9f;
        // Lies below the lowest gibs, which start at 0.12, so the direction from here to each of
        // them points upwards and outwards.
        effect.centerPushPoint = Shapes.Empty(set.transform, "Centre", new Vector3(0f, 0.05f, 0f)).transform;
        var gibs = new List<Gib>();
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick a corner of a box: bit 0 sets x, bit 1 sets z and bit 2 the
            // layer. For i = 5, binary 101, the gib starts at (0.2, 0.34, -0.2).
            var p = new Vector3((i & 1) == 0 ? -0.2f : 0.2f, 0.12f + ((i >> 2) & 1) * 0.22f, (i & 2) == 0 ? -0.2f : 0.2f);
            var g = Shapes.Part(set.transform, "Gib" + i, GibMesh, material, p, new Vector3(0f, i * 37f, 0f));
            g.layer = GameLayers.GIB;
            var box = g.AddComponent<BoxCollider>();
            // Slightly larger than the mesh but still within the spacing: its diagonal is about
            // 0.37 and neighbours are 0.4 apart, so turned gibs don't start inside each other.
            box.size = new Vector3(0.26f, 0.2f, 0.26f);
            var rb = g.AddComponent<Rigidbody>();
            rb.mass = 0.2f;
            rb.drag = 0.5f;
            var gib = g.AddComponent<Gib>();
            gib.body = rb;
            gib.minTime = 0.5f;
            gib.maxTime = 1.1f;
            gibs.Add(gib);
        }
        effect.gibs = gibs.ToArray();
        var dustGo = Shapes.Empty(set.transform, "BreakDust", new Vector3(0f, 0.2f, 0f));
        var dust = dustGo.AddComponent<GameEffect>();
        dust.lifetime = 0f;
        dust.particleSystems.Add(EffectTemplates.AddPuff(dustGo.transform, "Dust", new Color(1f, 1f, 1f, 0.9f), 10, 3f, 0.32f, 0.5f));
        // Not team-coloured: a pale puff and a ring on the floor mark the break in every colour.
        EffectTemplates.AddPuff(set.transform, "Puff", new Color(1f, 1f, 1f, 0.7f), 6, 1.6f, 0.55f, 0.6f).transform.localPosition = new Vector3(0f, 0.25f, 0f);
        EffectTemplates.AddShockwave(set.transform, "Ring", new Color(1f, 1f, 1f, 0.55f), 2.2f, 0.35f);
        // Switched off last, once all is assembled, so the bodies and effects under it stay idle
        // until the set is activated.
        set.SetActive(false);
        return effect;
    }

    /// <summary>
    /// The slabs of a stack of <paramref name="count"/> pieces as one mesh: the first piece's base at
    /// <paramref name="firstY"/>, each next one <paramref name="step"/> higher. Shared between blocks.
    /// </summary>
    public static Mesh StackMesh(int count, float firstY, float step)
    {
        var meshes = ContentCache.Current.blockStacks;
        // Rounding to thousandths lets heights that differ by float error share a mesh: 0.33 and
        // 0.3300001 both give 330.
        var key = (count, (int)MathF.Round(firstY * 1000f), (int)MathF.Round(step * 1000f));
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        // A negative count throws here. The piece mesh is centred on its origin, hence the half
        // height below: three pieces from 0 with a step of 0.33 have their centres at 0.15, 0.48
        // and 0.81.
        var parts = new List<CombineInstance>(count);
        for (int i = 0; i < count; i++)
            parts.Add(new CombineInstance(PieceMesh, Matrix4x4.CreateTranslation(0f, firstY + i * step + PIECE_HEIGHT / 2f, 0f)));
        return meshes[key] = Mesh.Combine(parts, $"Stack{count}");
    }

    /// <summary>A neutral obstacle: a low wall segment that the disc bounces off and that never breaks.</summary>
    public static Block AddObstacle(Transform parent, Vector3 localPos, float width)
    {
        // Health range, stackRenderer, brokenBlock and both dust effects keep their defaults here,
        // so code that handles every Block has to allow for that.
        var go = Shapes.Empty(parent, "Obstacle", localPos);
        go.layer = GameLayers.BLOCK;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var block = go.AddComponent<Block>();
        block.normalContent = Shapes.Empty(go.transform, "Content", Vector3.Zero).transform;
        var piece = Shapes.Empty(go.transform, "PieceTemplate", Vector3.Zero);
        var pieceComponent = piece.AddComponent<BlockPiece>();
        var slab = Shapes.Part(piece.transform, "Wall", NeutralMesh, Shapes.Lit(new Color(0.62f, 0.64f, 0.7f, 1f)), new Vector3(0f, 0.275f, 0f), scale: new Vector3(width, 1f, 1f));
        slab.layer = GameLayers.BLOCK;
        var box = slab.AddComponent<BoxCollider>();
        // The size of the unscaled mesh, because the object's x scale already stretches the
        // collider; using width here would apply it twice.
        box.size = new Vector3(1f, 0.55f, 0.5f);
        box.material = Shapes.Slick;
        pieceComponent.topPoint = Shapes.Empty(piece.transform, "Top", new Vector3(0f, 0.55f, 0f)).transform;
        piece.SetActive(false);
        block.blockPieceTemplate = pieceComponent;
        var shadow = Shapes.Part(go.transform, "Shadow", ShadowMesh, Shapes.Shadow(new Color(0f, 0f, 0f, 0.22f)), new Vector3(0f, 0.01f, 0f), scale: new Vector3(width * 1.1f, 1f, 0.7f));
        shadow.layer = GameLayers.UNCOLORED;
        return block;
    }
}
