using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Sound;

namespace Kalder.Powers;

/// <summary>
/// A pick-up lying on the arena. The main disc flying through its trigger fires it for the pawn that owns the
/// disc: a short slow motion, the pick-up pop and effects, then the kind's effect until its timer runs out or an
/// end trigger resets it. Rules:
/// - only a pawn of the player's team fires it, unless <see cref="PowerupTriggers.opponentSupport"/> is set;
///   a refused pawn leaves it lying for later;
/// - it fires once: its collider stays off and it leaves <see cref="World.powerupsInWorld"/> when it ends;
/// - linked powerups fire and end with it, without slow motion or timers of their own;
/// - end triggers count the main disc's block hits and collisions while active; a reset ends it on the next frame;
/// - a powerup whose object is switched off while active (its stage sinks) undoes its effect at once.
/// </summary>
[ExecutionOrder(-10)]
public class Powerup : GameBehaviour
{
    public static readonly int PICKUP_TRIGGER = Animator.StringToHash("Pickup");
    public const string PICKUP_STATE = "PowerupPickup";
    public const float SLOW_SCALE = 0.2f;

    [Serializable]
    public class PowerupTriggers
    {
        public bool opponentSupport;
        public bool resetAfterTeamChange;
        public int resetAfterBlockHits;
        public int resetAfterCollisions;
    }

    [Serializable]
    public class PowerupEffects
    {
        public GameEffect? pickupEffect, blowEffect, idleEffect, contactEffect;
    }

    [Serializable]
    public class PowerupUI
    {
        public Vector3 startRotation;
        public Vector3 uiScale = new(200f, 200f, 200f);
        public string uiName = "";
        public bool rotateOnUI = true;
    }

    public GameObject? visual;
    public float slowMoDurration = 1.5f;
    public float effectDurration;
    public List<Powerup> linkedPowerups = new();
    public PowerupTriggers triggers = new();
    public PowerupEffects effects = new();
    public PowerupUI UI = new();
    public Rigidbody? body;
    public Collider? powerupCollider;
    public Animator? powerupAnimator;
    public Pawn? activatedBy;
    public bool linkedPowerup;
    public bool activated;
    public int curCollisions;
    public int curBlockHits;
    /// <summary>The disc's look while the effect lasts (null: none); the powerup's own colour.</summary>
    public Color? auraColor;

    /// <summary>Fired and ended: never listed or fired again.</summary>
    public bool finished { get; private set; }
    /// <summary>Every pick-up that fired in this game, by kind name (the bot's summary reads it).</summary>
    private Dictionary<string, int> pickedUp => services.match.powerupsPicked;

    private Coroutine? timer;
    private Puck? subscribed;
    private GameObject? aura;
    private Vector3 visualRest;
    private bool initialised;

    protected override void Awake() => Init();

    public virtual void Init()
    {
        if (initialised) return;
        initialised = true;
        powerupAnimator ??= GetComponent<Animator>();
        powerupCollider ??= GetComponent<Collider>();
        body ??= GetComponent<Rigidbody>();
        foreach (var linked in linkedPowerups) if (linked != null) linked.linkedPowerup = true;
        if (visual != null) visualRest = visual.transform.localPosition;
        Register();
    }

    protected override void OnEnable() => Register();

    private void Register()
    {
        var world = services.world;
        if (world != null && !finished && !world.powerupsInWorld.Contains(this)) world.powerupsInWorld.Add(this);
    }

    protected override void OnDisable()
    {
        if (activated) Deactivate();
        services.world?.powerupsInWorld.Remove(this);
    }

    /// <summary>The gentle bob and turn of a pick-up waiting on the arena.</summary>
    protected override void Update()
    {
        if (visual == null || activated || finished) return;
        float t = Time.time + transform.position.X;
        visual.transform.localPosition = visualRest + new Vector3(0f, 0.07f * MathF.Sin(2.4f * t), 0f);
        visual.transform.localRotation = MathX.Yaw(70f * Time.time);
    }

    /// <summary>True when this kind fires for the pawn; a refused pick-up stays where it is.</summary>
    protected virtual bool Accepts(Pawn? pawn) => triggers.opponentSupport || pawn?.team == TeamType.Player;

    /// <summary>The team check, the base activation and the kind's effect.</summary>
    public virtual void Activate(Pawn? activatedBy)
    {
        if (activated || finished || !Accepts(activatedBy)) return;
        BaseActivate(activatedBy);
        OnActivated();
    }

    protected void BaseActivate(Pawn? activatedBy)
    {
        activated = true;
        this.activatedBy = activatedBy;
        string kind = GetType().Name;
        pickedUp[kind] = pickedUp.GetValueOrDefault(kind) + 1;
        services.matchEvents.Publish(new PowerupPicked(this, activatedBy));
        if (linkedPowerup) return;
        services.world?.PlaySlowMo(slowMoDurration, false, SLOW_SCALE);
        if (powerupCollider != null) powerupCollider.enabled = false;
        powerupAnimator?.SetTrigger(PICKUP_TRIGGER);
        effects.pickupEffect?.PlayAllParticleSystems();
        effects.idleEffect?.StopAllParticleSystems();
        Audio.PlayClip(SoundNames.PICKUP_EFFECT);
        Haptics.Impact(HapticImpact.Light);
        if (effectDurration > 0f) timer = StartCoroutine(Timer());
        subscribed = services.puck;
        if (subscribed != null)
        {
            subscribed.blockHit += OnBlockHit;
            subscribed.teamChange += OnTeamChange;
            subscribed.puckCollision += OnCollision;
        }
        if (auraColor is { } c && subscribed != null) aura = PowerupTemplates.AttachAura(subscribed.transform, c);
        foreach (var linked in linkedPowerups) linked?.Activate(activatedBy);
    }

    /// <summary>The kind's effect, after the base activation.</summary>
    protected virtual void OnActivated() { }

    /// <summary>Undoes the kind's effect, before the base deactivation.</summary>
    protected virtual void OnDeactivating() { }

    private IEnumerator Timer()
    {
        if (effectDurration > 0f) yield return new WaitForSeconds(effectDurration);
        else yield return null;
        timer = null;
        if (activated) Deactivate();
    }

    public virtual void Deactivate()
    {
        if (!activated) return;
        OnDeactivating();
        activated = false;
        finished = true;
        if (timer != null) StopCoroutine(timer);
        timer = null;
        if (subscribed != null)
        {
            subscribed.blockHit -= OnBlockHit;
            subscribed.teamChange -= OnTeamChange;
            subscribed.puckCollision -= OnCollision;
            subscribed = null;
        }
        if (aura != null) Destroy(aura);
        aura = null;
        foreach (var linked in linkedPowerups) linked?.Deactivate();
        services.world?.powerupsInWorld.Remove(this);
        if (visual != null)
        {
            if (gameObject.activeInHierarchy) StartCoroutine(HideVisual());
            else visual.SetActive(false);
        }
    }

    public virtual void OnTeamChange()
    {
        if (triggers.resetAfterTeamChange) Reset();
    }

    private void OnBlockHit()
    {
        curBlockHits++;
        if (triggers.resetAfterBlockHits > 0 && curBlockHits >= triggers.resetAfterBlockHits) Reset();
    }

    private void OnCollision()
    {
        curCollisions++;
        if (triggers.resetAfterCollisions > 0 && curCollisions >= triggers.resetAfterCollisions) Reset();
    }

    /// <summary>Ends an active powerup at the next frame.</summary>
    public void Reset()
    {
        if (!activated) return;
        effectDurration = 0f;
        if (timer != null) StopCoroutine(timer);
        timer = gameObject.activeInHierarchy ? StartCoroutine(Timer()) : null;
        if (timer == null) Deactivate();
    }

    public void ContactEffect(Vector3 position)
    {
        var e = effects.contactEffect;
        if (e == null) return;
        e.transform.position = position;
        e.PlayAllParticleSystems();
    }

    public void BlowEffect() => effects.blowEffect?.PlayAllParticleSystems();

    /// <summary>
    /// Waits for the pick-up state of an animated model to play out; a model built without an animator pops
    /// and shrinks away in code instead.
    /// </summary>
    private IEnumerator HideVisual()
    {
        var v = visual!;
        if (powerupAnimator != null && powerupAnimator.layerCount > 1)
        {
            while (!powerupAnimator.GetCurrentAnimatorStateInfo(1).IsName(PICKUP_STATE)) yield return null;
            while (powerupAnimator.GetCurrentAnimatorStateInfo(1).normalizedTime < 1f) yield return null;
        }
        else
        {
            var scale = v.transform.localScale;
            for (float t = 0f; t < 1f; t += Time.unscaledDeltaTime / 0.35f)
            {
                float s = t < 0.3f ? 1f + t : 1.3f * (1f - (t - 0.3f) / 0.7f);
                v.transform.localScale = scale * MathF.Max(0f, s);
                yield return null;
            }
        }
        v.SetActive(false);
    }
}
