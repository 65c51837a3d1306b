/*
 * Dresses a disc and passes its match state on to renderers, trail, animator and sounds. Awake
 * sets up the idle effect and starts with the trail and direction graphic off; other code then
 * drives the skin through its toggles. Colours arrive through Refresh, which picks a team skin
 * from the owner and hands it to the overload that paints materials and trail. Methods that need
 * the owner, trail, animator or shadow do nothing when it is null, so a partly filled skin still
 * works.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Sdk;
using Kalder.Shop;
using Kalder.Sound;

namespace Kalder.Match;

/// <summary>The visible model of a disc: team-coloured renderers, trail, effects, sounds and how it turns.</summary>
public class PuckSkin : GameBehaviour
{
    public enum SkinType { Puck = 0, Powerup = 1 }
    public enum RotationType { Physics = 0, Locked = 1, TowardsMovement = 2 }
    public enum CollectionType { Classic = 0, Party = 1, Action = 2, Special = 3 }

    [Serializable]
    public class Orientation
    {
        public Vector3 position;
        public Vector3 rotation;
        public float scale = 1f;
    }

    public static readonly string MOVING_KEY = "Moving";
    public static readonly string BRIGHTNESS = Material.BRIGHTNESS;
    public static readonly string VISIBILITY = Material.VISIBILITY;
    public static readonly string GRAYSCALE = Material.GRAYSCALE;
    public const int WORLD_RENDER_QUEUE = 2010;
    public const int SHOP_RENDER_QUEUE = 4100;

    public SkinType type;
    public RotationType rotationType = RotationType.Locked;
    public bool aimWithOwner;
    public bool autoAttachArm = true;
    public Transform? graphicsHolder;
    /// <summary>
    /// Membership decides the treatment in Refresh: these renderers take the team's shared
    /// material, and their visibility and render queue are left alone.
    /// </summary>
    public MeshRenderer[] teamRenderers = Array.Empty<MeshRenderer>();
    public BlobShadow? shadow;
    public Transform? centerPoint;
    public Transform? handlePoint;
    public GameEffect? collisionEffect;
    public GameEffect? idleEffect;
    /// <summary>
    /// The running copy that Awake makes from idleEffect, parented to this skin.
    /// </summary>
    public GameEffect? idleEffectObj;
    /// <summary>
    /// Becomes null once DetachTrail has run, which turns the later trail calls on this skin into
    /// no-ops.
    /// </summary>
    public PuckTrailEffect? trailEffect;
    public string? appearSound;
    public string? throwSound;
    public Animator? animator;
    public Orientation luckyBoxOrientation = new() { rotation = new Vector3(90f, 180f, 0f) };
    public PuckSettings? puckSettings;
    public Puck? owner;
    public float dropRate = 1f;

    protected override void Awake()
    {
        if (autoAttachArm) AttachArm();
        if (!string.IsNullOrEmpty(appearSound)) Audio.PlayClip(appearSound);
        if (idleEffect != null)
        {
            idleEffectObj = Instantiate(idleEffect, transform);
            idleEffectObj.transform.localPosition = new Vector3(0f, 0.2f, 0f);
            idleEffectObj.PlayAllParticleSystems();
        }
        ToggleDirectionGraphics(false);
        SetTrailVisibility(false);
    }

    /// <summary>
    /// Neutral discs use the neutral skin as it is, while team skins first pass through
    /// TeamPalette.Shown. With no owner or no skin found, the present look stays.
    /// </summary>
    public void Refresh()
    {
        if (owner == null) return;
        var teamSkin = owner.team == TeamType.Neutral ? services.resources?.neutralPuckTeamSkin : services.gameLogic?.GetTeamSkin(owner.team);
        if (teamSkin != null) Refresh(owner.team == TeamType.Neutral ? teamSkin : TeamPalette.Shown(services.match, teamSkin, owner.team), false);
    }

    public void Refresh(TeamSkin teamSkin, bool shopUI)
    {
        if (teamSkin.material != null)
            foreach (var r in teamRenderers) if (r != null) r.sharedMaterial = teamSkin.material;
        trailEffect?.SetColors(teamSkin.color, teamSkin.trailGradient);
        // Team materials stay shared with the rest of the team; every other material is the skin's own.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (shadow != null && r.gameObject == shadow.gameObject) continue;
            // Skipped before r.materials is read, so the writes below never go through a team
            // renderer.
            if (Array.IndexOf(teamRenderers, r) >= 0) continue;
            foreach (var m in r.materials)
            {
                if (m == null) continue;
                m.SetFloat(VISIBILITY, 1f);
                m.renderQueue = shopUI ? SHOP_RENDER_QUEUE : WORLD_RENDER_QUEUE;
            }
        }
    }

    /// <summary>Every physics step of the disc: the direction graphic follows the flight, the shadow follows the disc.</summary>
    public void UpdateGraphics()
    {
        if (owner != null && trailEffect?.velocityTargetGraphics is { } target && owner.body != null)
        {
            var v = owner.body.velocity;
            // Only horizontal motion counts, and the limit is on squared speed: 1e-6 means 0.001
            // units per second. With v = (0.0005, 5, 0) the sum is 2.5e-7, so the graphic keeps
            // its last heading instead of turning to a meaningless one.
            if (v.X * v.X + v.Z * v.Z > 1e-6f) target.rotation = MathX.Yaw(MathX.YawOf(v));
        }
        shadow?.UpdateShadow();
    }

    public void ToggleDirectionGraphics(bool on)
    {
        if (trailEffect?.velocityTargetGraphics != null) trailEffect.velocityTargetGraphics.gameObject.SetActive(on);
    }

    /// <summary>
    /// Without an animator the throw sound is skipped too. Each call with true plays it again, even
    /// if the disc is already moving.
    /// </summary>
    public void ToggleMoving(bool on)
    {
        if (animator == null) return;
        if (on && !string.IsNullOrEmpty(throwSound)) Audio.PlayClip(throwSound);
        animator.SetBool(MOVING_KEY, on);
    }

    public void AttachArm()
    {
        if (owner?.puckOwner is { } pawn && pawn.state == Pawn.PawnState.HoldingPuck) pawn.skin?.pawnAnimator?.AttachArm();
    }

    /// <summary>
    /// Unlike AttachArm, this does not check for HoldingPuck, so the arm can still be released
    /// after the pawn has left that state.
    /// </summary>
    public void DetachArm()
    {
        if (owner?.puckOwner is { } pawn) pawn.skin?.pawnAnimator?.DetachArm();
    }

    public void EnableGrayscale() => SkinGrayscale.Enable(NonShadowMaterials(), transparent: false);

    public void DisableGrayscale()
    {
        foreach (var m in NonShadowMaterials())
        {
            // Materials that were never greyed are left untouched. Transparency and visibility,
            // which Enable also sets, are not restored here.
            if (!m.IsKeywordEnabled(Material.KEYWORD_GRAYSCALE)) continue;
            m.DisableKeyword(Material.KEYWORD_GRAYSCALE);
            m.SetFloat(GRAYSCALE, 0f);
        }
    }

    /// <summary>
    /// Includes the team renderers, unlike the loop in Refresh. The walk is lazy and runs anew for
    /// each enumeration.
    /// </summary>
    private IEnumerable<Material> NonShadowMaterials()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (shadow != null && r.gameObject == shadow.gameObject) continue;
            foreach (var m in r.materials) if (m != null) yield return m;
        }
    }

    /// <summary>
    /// Changes only the alpha of the trail's start colour, then gives the particles that same
    /// colour. Without a trail renderer the particles are not changed either.
    /// </summary>
    public void SetTrailAlpha(float alpha)
    {
        if (trailEffect == null) return;
        if (trailEffect.trailRenderer is { } trail)
        {
            var c = trail.startColor;
            trail.startColor = new Color(c.r, c.g, c.b, alpha);
            trailEffect.SetParticleColor(new Color(c.r, c.g, c.b, alpha));
        }
    }

    public void SetTrailVisibility(bool visible)
    {
        if (trailEffect == null) return;
        // DisableTrail may have switched the object off, so it must be active before its effects
        // start. Hiding leaves it active, which lets the trail already drawn run out.
        if (visible) trailEffect.gameObject.SetActive(true);
        trailEffect.SetVisibility(visible);
    }

    public void DisableTrail()
    {
        if (trailEffect != null) trailEffect.gameObject.SetActive(false);
    }

    public void ClearTrail()
    {
        if (trailEffect == null) return;
        trailEffect.ClearAllParticleSystems();
        trailEffect.trailRenderer?.Clear();
    }

    /// <summary>Leaves the trail to fade where it is while the skin is replaced.</summary>
    public void DetachTrail()
    {
        if (trailEffect == null) return;
        var trail = trailEffect;
        // Cleared first so that later colour or visibility calls on this skin cannot reach the
        // fading trail.
        trailEffect = null;
        // Unparented with its world position kept, so destroying the skin does not take the trail
        // with it.
        trail.transform.SetParent(null, true);
        trail.SetVisibility(false);
        float fade = trail.trailRenderer != null ? trail.trailRenderer.time : 0f;
        // Waits for the trail's own fade, but at least one second, plus a 0.1 margin: a time of
        // 0.4 gives 1.1 seconds, 2.5 gives 2.6.
        Destroy(trail.gameObject, MathF.Max(fade, 1f) + 0.1f);
    }

    /// <summary>
    /// Showing the body also brings back a trail that DisableTrail had switched off.
    /// </summary>
    public void SetBodyVisibility(bool visible)
    {
        if (graphicsHolder != null) graphicsHolder.gameObject.SetActive(visible);
        if (shadow != null) shadow.gameObject.SetActive(visible);
        SetTrailVisibility(visible);
    }

    /// <summary>
    /// The enum member's name is the text key, so Party looks up "Party"; renaming a member changes
    /// the key.
    /// </summary>
    public static string GetLocalizedCollectionString(CollectionType type) => PelloraLocalizedText.GetLocalizedValue(type.ToString());
}
