using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Sound;

namespace Kalder.Match;

/// <summary>
/// Drives a character's armature on top of its animation: the stretchy throwing arm that reaches for the
/// held disc, the twist of the spine and head while holding, and the footstep and landing events.
/// </summary>
public class PawnAnimator : GameBehaviour
{
    /// <summary>
    /// Names one material slot on one renderer for PawnSkin.SetTeam to recolour; an index outside
    /// the renderer's materials is skipped there.
    /// </summary>
    [Serializable]
    public class TeamMaterialPath
    {
        public MeshRenderer? renderer;
        public int materialId;
    }

    public bool preview;
    /// <summary>Upper arm, forearm, hand.</summary>
    public Transform?[] throwArmBones = new Transform?[3];
    /// <summary>Belly, chest.</summary>
    public Transform?[] spineBones = new Transform?[2];
    public Transform? head;
    public List<TeamMaterialPath> teamMaterialPaths = new();
    public Transform? handTransform;
    public ParticleSystem? footstepParticleSystem;
    public PawnSkin? ownerSkin;
    public bool armAttached;
    public Vector3[] origArmBonePositions = new Vector3[3];

    /// <summary>
    /// Must run while the arm is still unstretched, because the positions read here are the ones
    /// ResetBones restores.
    /// </summary>
    public void Init()
    {
        for (int i = 0; i < 3; i++)
            if (throwArmBones[i] is { } bone) origArmBonePositions[i] = bone.localPosition;
        if (handTransform != null) handTransform.gameObject.SetActive(false);
    }

    public void AttachArm()
    {
        armAttached = true;
        if (handTransform != null) handTransform.gameObject.SetActive(true);
    }

    public void DetachArm()
    {
        armAttached = false;
        if (handTransform != null) handTransform.gameObject.SetActive(false);
        ResetBones();
    }

    // The twist is added on top of the animated pose; when no clip rewrote a bone since the last frame the
    // previous twist is taken off first so it never accumulates.
    private readonly Quaternion?[] twisted = new Quaternion?[3];

    private void Twist(Transform? bone, int slot, float degrees)
    {
        if (bone == null) return;
        var current = bone.localRotation;
        // Without this a bone at 0 that no clip touches would go to 30, then 60, then 90. Taking
        // 30 off first brings it back to 0, and it ends at 30 again.
        if (twisted[slot] is { } last && last == current) current *= MathX.Yaw(-degrees);
        var result = current * MathX.Yaw(degrees);
        bone.localRotation = result;
        twisted[slot] = result;
    }

    private void Untwist(Transform? bone, int slot, float degrees)
    {
        // Takes the twist off only if the bone still holds the exact rotation stored. If a clip
        // has rewritten it, there is nothing to remove. The degrees must match those used in
        // LateUpdate.
        if (bone != null && twisted[slot] is { } last && last == bone.localRotation) bone.localRotation = last * MathX.Yaw(-degrees);
        twisted[slot] = null;
    }

    public void ResetBones()
    {
        Untwist(spineBones[0], 0, 30f);
        Untwist(spineBones[1], 1, 30f);
        Untwist(head, 2, -60f);
        for (int i = 0; i < 3; i++)
        {
            if (throwArmBones[i] is not { } bone) continue;
            bone.localPosition = origArmBonePositions[i];
            bone.localScale = Vector3.One;
        }
    }

    protected override void LateUpdate()
    {
        if (preview || !armAttached) return;
        var puck = services.puck;
        if (puck == null) return;
        Twist(spineBones[0], 0, 30f);
        Twist(spineBones[1], 1, 30f);
        Twist(head, 2, -60f);

        var upper = throwArmBones[0];
        var fore = throwArmBones[1];
        var hand = throwArmBones[2];
        if (upper == null || fore == null) return;
        var h = puck.skin?.handlePoint != null ? puck.skin.handlePoint.position : puck.transform.position;
        var d = upper.position - h;
        if (d.Length() <= 0.1f) return;
        var r = MathX.LookRotation(d) * MathX.Euler(-90f, 0f, 0f);
        upper.rotation = r;
        fore.rotation = r;
        float distance = Vector3.Distance(upper.position, h);
        float w = Mathf.Lerp(1f, 0.5f, Mathf.InverseLerp(0f, 5f, distance));
        upper.localScale = new Vector3(w, 1f, w);
        fore.position = (upper.position + h) * 0.5f;
        fore.localScale = new Vector3(1f, 3f * distance, 1f);
        if (hand != null)
        {
            hand.position = h;
            hand.rotation = r * MathX.Yaw(180f);
            hand.localScale = Vector3.Zero;
        }
        if (handTransform != null)
        {
            handTransform.position = h;
            handTransform.rotation = r;
        }
    }

    /// <summary>Ground a foot covers between two falls at a run; a foot fall after less (a shuffle, a turn on the spot) is not heard.</summary>
    public const float STRIDE = 0.6f;
    /// <summary>The speed of a full run: slower steps are quieter, down to <see cref="QUIET_STEP"/>.</summary>
    public const float RUN_SPEED = 4f;
    public const float QUIET_STEP = 0.45f;

    private Vector3 lastStep;
    private double lastStepTime = double.NegativeInfinity;
    private bool stepped;

    /// <summary>Animation event of the run cycle: a foot falls.</summary>
    public void Footstep()
    {
        var skin = ownerSkin;
        if (skin == null || !skin.animationEventsEnabled) return;
        bool inGameplay = services.gameLogic != null && services.gameLogic.CurrentGameState == GameLogic.GameState.Gameplay;
        if (skin.owner != null && !skin.owner.running && inGameplay) return;
        footstepParticleSystem?.Play();
        // heard as the pawn really strides: a step per stride of ground covered, softer the slower it goes
        var here = transform.position;
        double now = Time.timeAsDouble;
        float covered = stepped ? MathX.Flat(here - lastStep).Length() : STRIDE;
        if (covered < STRIDE * 0.75f) return;
        float speed = stepped && now > lastStepTime ? covered / (float)(now - lastStepTime) : RUN_SPEED;
        lastStep = here;
        lastStepTime = now;
        stepped = true;
        Audio.PlayClipAt(SoundNames.FOOTSTEP, here, Math.Clamp(speed / RUN_SPEED, QUIET_STEP, 1f));
    }

    /// <summary>Animation event of a landing after a jump.</summary>
    public void Landing()
    {
        var skin = ownerSkin;
        if (skin == null || !skin.animationEventsEnabled) return;
        Audio.PlayClipAt(SoundNames.FOOTSTEP, transform.position);
        GameEffect.Spawn(services.resources?.effects.pawnLandingParticles, transform.position, Quaternion.Identity);
    }
}
