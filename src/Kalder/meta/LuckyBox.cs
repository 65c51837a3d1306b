using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// A crate that drops onto the arena and bursts open to reveal its reward.
///
/// Rules:
/// - Sequences that must outlive the box (its appearance, its opening) run on the game logic object; the box's own
///   motions (fall, idle, hop, go away) run on the box and end with it.
/// - A box opens once: a second <see cref="Open"/> does nothing.
/// - Landing knocks out every opponent not standing right on the box and clears the stages from the arena.
/// - The burst throws the pieces with the effects' random numbers, so it never shifts the game's rolls.
/// </summary>
public partial class LuckyBox : Behaviour
{
    public const string FALL = "Fall", GO_AWAY_NAME = "GoAway", IDLE = "Idle", APPEAR = "Appear";
    public static readonly int FALL_TRIGGER = Animator.StringToHash(FALL);
    public static readonly int GO_AWAY = Animator.StringToHash(GO_AWAY_NAME);
    public static readonly int IDLE_TRIGGER = Animator.StringToHash(IDLE);
    public static readonly int APPEAR_TRIGGER = Animator.StringToHash(APPEAR);
    public const float FALL_HEIGHT = 7f;
    public const float FALL_TIME = 0.45f;

    public Transform? floorPiece;
    public Transform? groundShadow;
    public Rigidbody[] bodies = Array.Empty<Rigidbody>();
    public ParticleSystem? starParticles, rippleParticles;
    public Animator? openImageAnimator;
    public Transform? contentHolder;
    /// <summary>The moving part of the box: the motions animate it, never the box's own place.</summary>
    public Transform? model;
    public bool playFallingSound = true;
    public Animator? animator;

    public bool active = true;
    public bool opened;

    private Coroutine? motion;

    /// <summary>The host of the sequences that outlive the box.</summary>
    protected Behaviour Host => (Behaviour?)The.gameLogic ?? this;

    /// <summary>Touchdown of the fall: a box after a level clears the arena around it.</summary>
    public virtual void Land()
    {
        The.camera?.Shake(0.4f, 0.2f, 15f);
        The.world?.currentArena?.Crack();
        rippleParticles?.Play();
        var world = The.world;
        var formation = world?.currentOpponentFormation;
        if (world != null && formation != null)
        {
            var here = transform.position;
            foreach (var opponent in formation.GetComponentsInChildren<Opponent>())
            {
                var away = opponent.transform.position - here;
                if (away.Length() <= 0.3f) continue;
                opponent.transform.SetParent(world.transform, true);
                opponent.Death(MathX.NormalizedOrZero(away) * 5f);
            }
        }
        world?.stagesHolder?.gameObject.SetActive(false);
        world?.DisableStageText();
        GameEffect.Spawn(The.resources?.effects.luckyBoxLand, transform.position, Quaternion.Identity);
    }

    public virtual IEnumerator OpenSequence()
    {
        Audio.PlayClip(SoundNames.LUCKY_BOX_OPEN);
        if (gameObject.activeInHierarchy) Play(Wobble());
        yield return new WaitForSeconds(0.5f);
        var centre = contentHolder != null ? contentHolder.position : transform.position;
        GameEffect.Spawn(The.resources?.effects.luckyBoxExplosion, centre, Quaternion.Identity);
        The.camera?.Shake(0.4f, 0.2f, 15f);
        var arena = The.world?.currentArena?.transform;
        if (floorPiece != null && arena != null) floorPiece.SetParent(arena, true);
        foreach (var body in bodies)
        {
            if (body == null) continue;
            if (arena != null) body.transform.SetParent(arena, true);
            body.isKinematic = false;
            body.velocity = Rand.Effects.OnUnitSphere() * Rand.Effects.Range(8, 14) + new Vector3(0f, Rand.Effects.Range(10, 14), 0f);
            body.maxAngularVelocity = 15f;
            body.angularVelocity = Rand.Effects.OnUnitSphere() * Rand.Effects.Range(10, 15);
        }
        The.world?.reward?.Appear();
        gameObject.SetActive(false);
    }

    public virtual void Open()
    {
        if (opened) return;
        opened = true;
        Host.StartCoroutine(OpenSequence());
    }

    public virtual Coroutine Appear(float delay)
    {
        active = true;
        return Host.StartCoroutine(AppearSequence(delay));
    }

    private IEnumerator AppearSequence(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (this == null) yield break;
        if (playFallingSound) Audio.PlayClip(SoundNames.LUCKY_BOX_LAND);
        gameObject.SetActive(true);
        Fire(FALL_TRIGGER);
        if (openImageAnimator != null) openImageAnimator.SetTrigger(APPEAR_TRIGGER);
    }

    public void PrepareReward(LuckyBoxScreen.RewardData reward) => The.world?.reward?.Initialize(reward);

    public void CollectReward() => The.world?.reward?.Collect();

    // ---- motions ----

    /// <summary>Plays the motion of a trigger: this box's stand-in for an animator.</summary>
    public virtual void Fire(int trigger)
    {
        if (!gameObject.activeInHierarchy) return;
        if (trigger == FALL_TRIGGER) Play(Fall());
        else if (trigger == GO_AWAY) Play(Shrink());
        else if (trigger == IDLE_TRIGGER) { }
    }

    protected void Play(IEnumerator sequence)
    {
        if (motion != null) StopCoroutine(motion);
        motion = StartCoroutine(sequence);
    }

    private Transform Model => model ?? transform;

    /// <summary>A drop under growing speed, a squash at touchdown (where it lands) and a spring back.</summary>
    private IEnumerator Fall()
    {
        var m = Model;
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + Time.deltaTime / FALL_TIME);
            m.localPosition = new Vector3(0f, FALL_HEIGHT * (1f - t * t), 0f);
            m.localScale = new Vector3(0.9f, 1.12f, 0.9f);
            if (t < 1f) yield return null;
        }
        m.localPosition = Vector3.Zero;
        Land();
        yield return Squash(m, 0.25f, 0.28f);
    }

    protected static IEnumerator Squash(Transform m, float duration, float strength)
    {
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + Time.deltaTime / duration);
            float k = MathF.Sin(t * MathF.PI) * (1f - t) * strength * 2f;
            m.localScale = new Vector3(1f + k * 0.6f, 1f - k, 1f + k * 0.6f);
            if (t < 1f) yield return null;
        }
        m.localScale = Vector3.One;
    }

    /// <summary>A small leap with a squash on landing.</summary>
    protected IEnumerator Jump(float height, float duration, int spins = 0)
    {
        var m = Model;
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + Time.deltaTime / duration);
            m.localPosition = new Vector3(0f, height * 4f * t * (1f - t), 0f);
            m.localRotation = MathX.Yaw(360f * spins * Mathf.SmoothStep01(t));
            if (t < 1f) yield return null;
        }
        m.localPosition = Vector3.Zero;
        m.localRotation = Quaternion.Identity;
        yield return Squash(m, 0.2f, 0.18f);
    }

    private IEnumerator Wobble()
    {
        var m = Model;
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + Time.deltaTime / 0.5f);
            float k = t * t;
            m.localRotation = MathX.Euler(MathF.Sin(t * 40f) * 6f * k, 0f, MathF.Cos(t * 33f) * 6f * k);
            m.localScale = Vector3.One * (1f + 0.12f * k);
            if (t < 1f) yield return null;
        }
    }

    private IEnumerator Shrink()
    {
        var m = Model;
        var from = m.localScale;
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + Time.deltaTime / 0.4f);
            m.localScale = from * (1f - Mathf.SmoothStep01(t));
            m.localPosition = new Vector3(0f, 0.6f * MathF.Sin(t * MathF.PI), 0f);
            if (t < 1f) yield return null;
        }
    }
}
