using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// A destructible block: a short stack of pieces. Its health is the number of pieces; every hit by a disc
/// of the other team knocks the top piece off until the block breaks into gibs.
/// </summary>
public class Block : GameBehaviour
{
    public const float HIT_GUARD = 0.1f;
    /// <summary>Renderers on this layer keep their own material when the team colours are applied.</summary>
    public const int UNCOLORED_LAYER = 1;
    /// <summary>Whether the block was last drawn in the boss's colours (redrawing keeps them).</summary>
    public bool bossSkin;

    /// <summary>Game time of the last break sound of any block.</summary>
    private float lastDestroySoundTime { get => services.lastBlockDestroySound; set => services.lastBlockDestroySound = value; }

    public TeamType team;
    public int health = 1;
    public int minRandomHealth = 1;
    public int maxRandomHealth = 1;
    public BlockFormation? ownerFormation;
    public bool broken;
    public List<Collider> colliders = new();
    public BlobShadow? shadow;
    public Animator? animator;
    public Transform? normalContent;
    public BlockPiece? blockPieceTemplate;
    public GibEffect? brokenBlock;
    public GameEffect? breakEffect;
    public GameEffect? pieceBreakParticles;
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public List<BlockPiece> pieces = new();
    public int maxHealth = 1;
    public float lastHitTime = -1000f;
    public Transform? ghost;
    public GameEffect? brokenPersistantBlock;
    /// <summary>
    /// Draws the standing pieces as one mesh, one draw for the whole stack. The pieces keep their objects and
    /// colliders; their own renderers stay off.
    /// </summary>
    public MeshRenderer? stackRenderer;

    private Coroutine? pieceFallCoroutine;

    public void Init(TeamType team, bool isBoss)
    {
        this.team = team;
        if (blockPieceTemplate != null) blockPieceTemplate.gameObject.SetActive(false);
        if (animator != null) animator.enabled = false;
        broken = false;
        SetBrokenGraphics(false, false);
        health = maxHealth = Rand.Range(minRandomHealth, maxRandomHealth + 1);
        ClearPieces();
        for (int i = 0; i < health; i++) AddPiece(i);
        RefreshTeamSkin(isBoss);
        RefreshStack();
    }

    public void ClearPieces()
    {
        foreach (var piece in pieces)
            if (piece != null) DestroyImmediate(piece.gameObject);
        pieces.Clear();
        colliders.Clear();
    }

    public void AddPiece(int pieceId)
    {
        if (blockPieceTemplate == null) return;
        var parent = normalContent != null ? normalContent : transform;
        var piece = Instantiate(blockPieceTemplate, parent);
        piece.transform.localPosition = blockPieceTemplate.transform.localPosition;
        piece.transform.localRotation = blockPieceTemplate.transform.localRotation;
        piece.gameObject.name = "Piece" + pieceId;
        piece.gameObject.SetActive(true);
        piece.index = pieceId;
        if (pieceId > 0 && pieces.Count > 0 && pieces[^1].topPoint is { } top)
            piece.transform.position = top.position + new Vector3(0f, GroundHeight(), 0f);
        pieces.Add(piece);
        foreach (Transform child in piece.transform.Children)
            foreach (var c in child.gameObject.GetComponents<Collider>())
                colliders.Add(c);
    }

    public void RefreshTeamSkin(bool isBoss)
    {
        bossSkin = isBoss;
        var skin = isBoss ? services.resources?.bossTeamSkin : services.gameLogic?.GetTeamSkin(team);
        // A stage without active opponents still shows the opponents' colour on its blocks.
        if (skin == null && team == TeamType.Opponent) skin = CurrentEnemySkin();
        if (skin != null) skin = TeamPalette.Shown(services.match, skin, team);
        RefreshBands();
        if (skin?.material == null) return;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            if (r.gameObject.layer != UNCOLORED_LAYER) r.sharedMaterial = skin.material;
        var plane = services.world?.currentArena?.staticGraphics.groundPlane;
        foreach (var effect in new[] { breakEffect, pieceBreakParticles })
        {
            if (effect == null) continue;
            effect.SetParticleColor(skin.color);
            effect.SetParticleCollisionPlane(plane);
        }
    }

    public const string BAND = "TeamBand";
    /// <summary>Share of a piece's height that the band round its sides covers, and how far it stands out of the faces.</summary>
    public const float BAND_HEIGHT = 0.3f, BAND_OUTSET = 1.06f;
    /// <summary>The chevron on a piece's top: each arm's length and width in shares of the top's shorter side.</summary>
    public const float CHEVRON_ARM = 0.62f, CHEVRON_WIDTH = 0.17f;

    /// <summary>
    /// With the colour-blind-safe teams on, every piece of an opponent's block carries a dark band round its sides and
    /// a dark chevron on its top, so its blocks differ from the player's by pattern as well as colour: the camera looks
    /// down on the blocks, and from there a band alone is a thin line. Off, no band exists.
    /// </summary>
    private void RefreshBands()
    {
        bool banded = Prefs.colorBlindSafe && team == TeamType.Opponent;
        foreach (var piece in pieces)
        {
            if (piece == null) continue;
            foreach (var filter in piece.GetComponentsInChildren<MeshFilter>(true))
            {
                if (filter.gameObject.name == BAND || filter.sharedMesh is not { } mesh) continue;
                var existing = filter.transform.Find(BAND);
                if (existing != null) { existing.gameObject.SetActive(banded); continue; }
                if (!banded || filter.gameObject.layer == UNCOLORED_LAYER) continue;
                AddBand(filter.transform, mesh.bounds);
            }
        }
    }

    private void AddBand(Transform piece, Bounds b)
    {
        var match = services.match;
        var bandMaterial = match.bandMaterial ??= Shapes.Lit(Shapes.Hex("#1B1B24"));
        var bandMesh = match.bandMesh ??= Shapes.ShadedBox(Vector3.One, Color.white);
        var band = Shapes.Empty(piece, BAND, b.center);
        band.layer = UNCOLORED_LAYER;
        Shapes.Part(band.transform, "Side", bandMesh, bandMaterial, Vector3.Zero,
            scale: new Vector3(b.size.X * BAND_OUTSET, b.size.Y * BAND_HEIGHT, b.size.Z * BAND_OUTSET)).layer = UNCOLORED_LAYER;
        // two arms meeting in a point, a thin slab just above the top so it never flickers into it
        float side = MathF.Min(b.size.X, b.size.Z), arm = side * CHEVRON_ARM, width = side * CHEVRON_WIDTH;
        float lift = b.size.Y * 0.5f + MathF.Max(0.004f, b.size.Y * 0.02f), reach = arm * 0.5f * MathF.Cos(MathF.PI / 4f);
        var armSize = new Vector3(arm, MathF.Max(0.008f, b.size.Y * 0.04f), width);
        foreach (float dir in new[] { -1f, 1f })
            Shapes.Part(band.transform, "Chevron", bandMesh, bandMaterial, new Vector3(dir * reach * 0.92f, lift, 0f),
                euler: new Vector3(0f, dir * 45f, 0f), scale: armSize).layer = UNCOLORED_LAYER;
    }

    /// <summary>One point of damage; false when the block was hit less than 0.1 s ago (the hit is then ignored).</summary>
    public bool Hit(Vector3 damageOrigin)
    {
        float since = Time.time - lastHitTime;
        if (since >= 0f && since < HIT_GUARD) return false;
        if (!broken && team != TeamType.Neutral) SetHealth(health - 1, damageOrigin, false);
        lastHitTime = Time.time;
        return true;
    }

    public void TakeDamage(int amount, Vector3 damageOrigin)
    {
        if (broken || team == TeamType.Neutral) return;
        SetHealth(health - amount, damageOrigin, false);
    }

    public void SetHealth(int amount, Vector3 damageOrigin, bool force)
    {
        if (amount == health) return;
        health = amount;
        if (health <= 0) Break(damageOrigin, force);
        else if (maxHealth > 1) BreakPiece(force);
    }

    public void BreakPiece(bool force)
    {
        foreach (var piece in pieces)
            if (piece != null) piece.gameObject.SetActive(piece.index < health);
        RefreshStack();
        if (pieceFallCoroutine != null) StopCoroutine(pieceFallCoroutine);
        pieceFallCoroutine = null;
        if (force) return;
        if (normalContent != null && isActiveAndEnabled) pieceFallCoroutine = StartCoroutine(PieceFall());
        if (pieceBreakParticles != null && pieceBreakParticles.particleSystems.Count > 0)
        {
            pieceBreakParticles.gameObject.SetActive(true);
            pieceBreakParticles.particleSystems[0].Play();
        }
        Haptics.Impact(HapticImpact.Light);
        PlayBreakSound();
    }

    private IEnumerator PieceFall()
    {
        float height = blockPieceTemplate?.topPoint?.localPosition.Y ?? 0.3f;
        var curve = services.resources?.curves.blockFall;
        for (float t = 0f; ;)
        {
            float fall = curve?.Evaluate(t) ?? Mathf.SmoothStep01(t);
            normalContent!.localPosition = new Vector3(0f, height, 0f) * (1f - fall);
            if (t >= 1f) break;
            yield return null;
            t = MathF.Min(1f, t + 4f * Time.deltaTime);
        }
        normalContent!.localPosition = Vector3.Zero;
        pieceFallCoroutine = null;
    }

    public void Break(Vector3 damageOrigin, bool force)
    {
        if (broken) return;
        broken = true;
        health = 0;
        ownerFormation?.leftOverBlocks.Remove(this);
        if (ownerFormation != null && ownerFormation.CheckBlocks())
            GameEffect.Spawn(services.resources?.effects.electricPuckChange, transform.position, Quaternion.Identity);
        SetBrokenGraphics(true, force);
        if (brokenBlock != null)
            brokenBlock.transform.SetParent(services.world != null ? services.world.transform : null, true);
        if (services.gameConfig.PlayerBlockSmokeOn && team == TeamType.Player)
        {
            var smoke = GameEffect.Spawn(services.resources?.effects.brokenPersistantBlock, transform.position, MathX.Yaw(Rand.Range(0f, 360f)), transform.parent);
            var skin = services.gameLogic?.GetTeamSkin(team);
            if (smoke != null && skin != null)
            {
                foreach (var r in smoke.GetComponentsInChildren<MeshRenderer>(true)) r.sharedMaterial = skin.material;
                smoke.SetParticleColor(Color.Lerp(skin.color, new Color(0.35f, 0.35f, 0.38f, 1f), 0.55f));
            }
            brokenPersistantBlock = smoke;
        }
        if (force) return;
        if (brokenBlock != null)
            foreach (var gib in brokenBlock.gibs)
                if (gib?.body != null) gib.body.velocity += 5f * MathX.NormalizedOrZero(gib.transform.position - damageOrigin);
        Haptics.Impact(HapticImpact.Medium);
        PlayBreakSound();
    }

    public void SetBrokenGraphics(bool toggle, bool force)
    {
        foreach (var piece in pieces)
            if (piece != null) piece.gameObject.SetActive(!toggle);
        RefreshStack();
        if (shadow != null) shadow.gameObject.SetActive(!toggle);
        if (brokenBlock != null) brokenBlock.gameObject.SetActive(toggle && !force);
        ToggleColliders(!toggle);
    }

    public void ToggleColliders(bool enable)
    {
        foreach (var c in colliders) if (c != null) c.enabled = enable;
    }

    public void SetAsTriggerAll(bool isTrigger, bool addGhost)
    {
        foreach (var c in colliders.ToArray())
        {
            if (c == null) continue;
            c.isTrigger = isTrigger;
            if (!addGhost) continue;
            if (isTrigger)
            {
                if (ghost != null) ghost.gameObject.SetActive(true);
                else if (c is BoxCollider box) AddGhostCollider(c.transform, box.center, box.size);
            }
            else if (c.transform.childCount > 0)
            {
                c.transform.GetChild(0).gameObject.SetActive(false);
            }
        }
    }

    public void AddGhostCollider(Transform parent, Vector3 center, Vector3 size)
    {
        var go = new GameObject("Ghost") { layer = GameLayers.GHOST };
        go.transform.SetParent(parent, false);
        var box = go.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        box.material = Shapes.Slick;
        ghost = go.transform;
    }

    public void StopSmoke()
    {
        if (brokenPersistantBlock != null) brokenPersistantBlock.gameObject.SetActive(false);
    }

    public void PlayBreakSound()
    {
        float since = Time.time - lastDestroySoundTime;
        if (since >= 0f && since < HIT_GUARD) return;
        lastDestroySoundTime = Time.time;
        Audio.PlayClipAt(team == TeamType.Player ? "blockPlayerDestroy" : "blockOpponentDestroy", transform.position, timeScalePitch: true);
        SoundCue.Show(services.match, SoundCue.Kind.BlockBreak, transform.position);
    }

    private TeamSkin? CurrentEnemySkin()
    {
        var skins = services.resources?.pawnTeamSkins;
        if (skins == null || skins.Count == 0) return null;
        return skins.FirstOrDefault(s => s.name == services.saveData.currentEnemyTeamSkin) ?? skins[0];
    }

    /// <summary>Gives the stack renderer the mesh of the pieces that stand, where they stand.</summary>
    private void RefreshStack()
    {
        if (stackRenderer == null) return;
        int count = 0;
        foreach (var piece in pieces)
            if (piece != null && piece.gameObject.activeSelf) count++;
        stackRenderer.enabled = count > 0;
        var filter = stackRenderer.GetComponent<MeshFilter>();
        if (count == 0 || filter == null || pieces[0] == null) return;
        var root = stackRenderer.transform;
        float first = root.InverseTransformPoint(pieces[0].transform.position).Y;
        float step = pieces.Count > 1 && pieces[1] != null ? root.InverseTransformPoint(pieces[1].transform.position).Y - first : 0f;
        filter.sharedMesh = BlockTemplates.StackMesh(count, first, step);
    }

    private float GroundHeight() => services.world?.currentArena?.staticGraphics.groundPlane?.position.Y ?? 0f;
}
