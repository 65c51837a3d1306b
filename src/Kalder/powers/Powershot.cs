using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Match;
using Kalder.Sound;

namespace Kalder.Powers;

/// <summary>
/// A short-lived object a powershot leaves behind (an ice cube, a rocket), listed in the disc's
/// <see cref="Puck.powershotObjects"/> while it lives. Rules:
/// - while <see cref="immunity"/> runs (a moment after the spawn) nothing ends it, so the disc that made it
///   cannot break it on the same contact;
/// - ending it frees the pawn it holds, hides it and takes its colliders away; the object goes <see cref="destroyAfter"/> s later.
/// </summary>
public class Powershot : GameBehaviour
{
    public Rigidbody? body;
    public List<GameObject> visuals = new();
    public List<Collider> colliders = new();
    public GameEffect? activateEffect, deactivateEffect;
    public bool activated, deactivated;
    public float expireAfter;
    public float destroyAfter = 2f;
    public float immunity = 0.1f;
    public Pawn? activatedBy;

    /// <summary>Every powershot object made in this game, by kind name (the bot's summary reads it).</summary>
    private Dictionary<string, int> spawned => services.match.powershotsSpawned;

    protected override void Awake() => body ??= GetComponent<Rigidbody>();

    public virtual void Init()
    {
        string kind = GetType().Name;
        spawned[kind] = spawned.GetValueOrDefault(kind) + 1;
        Activate();
    }

    protected override void Update()
    {
        if (immunity > 0f) immunity -= Time.deltaTime;
    }

    public virtual void Activate()
    {
        activated = true;
        if (expireAfter > 0f && gameObject.activeInHierarchy) StartCoroutine(ExpireTimer());
        activateEffect?.PlayAllParticleSystems();
        Audio.PlayClip(SoundNames.ACTIVATE_EFFECT);
    }

    private IEnumerator ExpireTimer()
    {
        yield return new WaitForSeconds(expireAfter);
        Expire();
    }

    public virtual void Expire()
    {
        if (immunity > 0f) return;
        Deactivate();
    }

    public virtual void Break(Vector3 hitOrigin)
    {
        if (immunity > 0f) return;
        Deactivate();
    }

    public virtual void Deactivate()
    {
        if (immunity > 0f || deactivated) return;
        deactivated = true;
        services.puck?.powershotObjects.Remove(this);
        if (activatedBy != null)
        {
            activatedBy.disabled = false;
            activatedBy.frozen = false;
            if (activatedBy.body != null) activatedBy.body.constraints = RigidbodyConstraints.None;
        }
        deactivateEffect?.PlayAllParticleSystems();
        Audio.PlayClip(SoundNames.DEACTIVATE_EFFECT);
        foreach (var v in visuals) if (v != null) v.SetActive(false);
        foreach (var c in colliders) if (c != null) c.enabled = false;
        if (body != null && !body.isKinematic) body.velocity = Vector3.Zero;
        Destroy(gameObject, destroyAfter);
    }
}
