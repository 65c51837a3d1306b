using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Match;

public enum PortalType { Entry = 0, Exit = 1 }

/// <summary>
/// One portal of a set: a trigger volume that sends what enters it to a portal of the other type. It may travel
/// along a loop of points and turn about the vertical while the match is played.
/// </summary>
public class Portal : GameBehaviour
{
    public PortalController? portalController;
    public PortalType portalType;
    public List<Transform> points = new();
    public int curPoint;
    public float moveSpeed = 1f;
    /// <summary>Degrees per frame, not per second: a faster frame rate turns the portal faster.</summary>
    public float rotSpeed;

    /// <summary>Passes through any portal in this game (the bot's summary reads it).</summary>

    public void Activate(Rigidbody body)
    {
        if (portalController == null || portalController.IsLocked(body)) return;
        AfterTeleport(portalController.Teleport(portalType, body));
    }

    public void Activate(Transform target)
    {
        if (portalController == null || portalController.IsLocked(target)) return;
        AfterTeleport(portalController.Teleport(portalType, target));
    }

    private void AfterTeleport(bool sent)
    {
        if (sent)
        {
            services.match.portalPasses++;
            services.matchEvents.Publish(new PortalPassed(this));
        }
        if (Time.time - services.match.lastPortalSound <= 0.5f) return;
        Audio.PlayClip(SoundNames.PORTAL_SOUND);
        services.match.lastPortalSound = Time.time;
    }

    /// <summary>Frees an object for the set again once it has left the portal it came out of.</summary>
    public void Deactivate(object obj) => portalController?.lockedFor.Remove(obj);

    protected override void Update()
    {
        if (services.gameLogic == null || services.gameLogic.CurrentGameState != GameLogic.GameState.Gameplay) return;
        Step(Time.deltaTime);
    }

    /// <summary>One frame of travel and spin.</summary>
    public void Step(float deltaTime)
    {
        if (points.Count > 0)
        {
            int next = (curPoint + 1) % points.Count;
            var target = points[next];
            if (target == null) curPoint = next;
            else
            {
                transform.position = MathX.MoveTowards(transform.position, target.position, moveSpeed * deltaTime);
                if (Vector3.Distance(transform.position, target.position) < 0.1f) curPoint = next;
            }
        }
        if (rotSpeed > 0f) transform.rotation = MathX.Yaw(rotSpeed) * transform.rotation;
    }
}

/// <summary>A set of entry and exit portals; what one of them sent on is locked until it leaves the portal it arrived in.</summary>
public class PortalController : GameBehaviour
{
    /// <summary>Only entry portals send; an exit is a way out only.</summary>
    public bool oneWayTeleportation;
    public List<Portal> entryPortals = new();
    public List<Portal> exitPortals = new();
    public List<object> lockedFor = new();

    protected override void Awake() => Setup();

    /// <summary>Fills empty lists from the direct children by type and ties every portal to this set.</summary>
    public void Setup()
    {
        if (entryPortals.Count == 0) entryPortals.AddRange(FindPortals(PortalType.Entry));
        if (exitPortals.Count == 0) exitPortals.AddRange(FindPortals(PortalType.Exit));
        foreach (var p in entryPortals) if (p != null) p.portalController = this;
        foreach (var p in exitPortals) if (p != null) p.portalController = this;
    }

    public List<Portal> FindPortals(PortalType type)
    {
        var found = new List<Portal>();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<Portal>() is { } p && p.portalType == type) found.Add(p);
        return found;
    }

    /// <summary>Whether a portal of this type may take something in.</summary>
    public bool CanEnter(PortalType type) => !oneWayTeleportation || type == PortalType.Entry;

    public bool IsLocked(object obj) => lockedFor.Contains(obj);

    /// <summary>A random portal of the other type, or null when the set has none.</summary>
    public Transform? GetOtherPortal(PortalType type)
    {
        var others = (type == PortalType.Entry ? exitPortals : entryPortals).Where(p => p != null).ToList();
        return others.Count == 0 ? null : others[Rand.Range(0, others.Count)].transform;
    }

    /// <summary>Sends the body to a random portal of the other type, along that portal's forward at its old speed.</summary>
    public bool Teleport(PortalType type, Rigidbody body)
    {
        if (!CanEnter(type)) return false;
        var destination = GetOtherPortal(type);
        if (destination == null) return false;
        if (!lockedFor.Contains(body)) lockedFor.Add(body);
        float speed = body.velocity.Length();
        body.Teleport(destination.position);
        body.velocity = destination.forward * speed;
        return true;
    }

    /// <summary>As the body variant, for an object without physics: only its position changes.</summary>
    public bool Teleport(PortalType type, Transform target)
    {
        if (!CanEnter(type)) return false;
        var destination = GetOtherPortal(type);
        if (destination == null) return false;
        if (!lockedFor.Contains(target)) lockedFor.Add(target);
        target.position = destination.position;
        return true;
    }
}
