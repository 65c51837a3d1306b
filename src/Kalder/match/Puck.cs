/*
 * Flies the disc and decides who holds it. Awake and Start register it and dress it in a skin;
 * after that it switches between held, through Catch, and free, through ThrowInDirection, with
 * cought, visible, transitioning and the body's kinematic flag telling the states apart.
 * FixedUpdate holds a free disc at its set speed and inside the walls and runs the clocks that
 * bring a stuck one back. The collision and trigger callbacks turn contacts into bounces, damage,
 * portal passes and power-ups. Code that changes one of those flags must keep the others in step,
 * because FixedUpdate releases a kinematic body that the flags call free.
 */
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
using Kalder.Meta;
using Kalder.Powers;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// The disc both teams throw and catch: constant-speed flight, bounces, block damage, catches by distance,
/// the powershot charge and the safety nets that bring a stuck or lost disc back into play.
/// </summary>
[ExecutionOrder(0)]
public partial class Puck : GameBehaviour
{
    public static readonly int APPEAR_TRIGGER = Animator.StringToHash("Appear");

    /// <summary>
    /// Horizontal distance from the world origin, not from the arena's centre.
    /// </summary>
    public const float LOST_DISTANCE = 20f;
    public const float HOLD_OFFSET = 0.95f;
    /// <summary>
    /// Seconds after a throw in which the thrower's team cannot catch the disc; OnTriggerEnter
    /// ignores trigger volumes for the same time.
    /// </summary>
    public const float OWN_TEAM_CATCH_DELAY = 0.25f;
    /// <summary>
    /// Seconds after a throw before a contact can damage something or free the disc for its own
    /// team; also the shortest gap between two hit effects.
    /// </summary>
    public const float HIT_DELAY = 0.1f;
    public const float BOMB_DELAY = 0.02f;
    /// <summary>
    /// Least speed along Z, the axis between the two sides, that a contact leaves the disc with, so
    /// it does not bounce from side wall to side wall without reaching anyone.
    /// </summary>
    public const float MIN_CROSS_SPEED = 3f;
    /// <summary>An opponent lets go of the disc within this long: its wait (0.3 s) and wind-up (0.25 s), with room for long frames.</summary>
    public const float MAX_OPPONENT_HOLD = 1f;
    /// <summary>Play without a damaging block hit or a catch after which the disc goes back to the player, whatever the tuning.</summary>
    public const float STALL_TIME = 60f;

    public TeamType team = TeamType.None;
    public Transform? contentHolder;
    public Rigidbody? body;
    public Collider? skinCollider;
    public GameEffect? breakParticles;
    public GameEffect? spawnParticles;
    public GameEffect? explosionEffect;
    public AnimationCurve catchCurve = AnimationCurve.Smooth();
    public List<ParticleSystem> powerupChargeParticles = new();
    public PuckSkin? originalPuckSkin;

    public event Action? blockHit;
    public event Action? teamChange;
    public event Action? puckCollision;

    public bool fireShot;
    public ArenaEnvironmentBlueprint.EnvironmentPowershot curPowershot;
    /// <summary>Rockets and ice cubes spawned by powershots that are still around.</summary>
    public List<Powershot> powershotObjects = new();
    public Pawn? puckOwner;
    public PuckSkin? skin;
    public bool cought;
    /// <summary>
    /// Whether the disc's own team may catch it, not just the pawn that threw it. A contact later
    /// than HIT_DELAY after the throw sets it and a catch clears it, so a throw has to touch
    /// something before its own side can take it back.
    /// </summary>
    public bool canBeCoughByOwner;
    /// <summary>
    /// True while MoveToLock draws the disc to its resting place.
    /// </summary>
    public bool transitioning;
    /// <summary>
    /// Starts far in the past, as do the other time stamps set to -1000, so that the delays
    /// measured from it have already run out when the disc is created.
    /// </summary>
    public float lastThrowTime = -1000f;
    public bool powershot;
    public Animator? anim;
    public Coroutine? lockMoveCoroutine;
    public float lastHitTime = -1000f;
    public float lastHitEffectTime = -1000f;
    public float lastShake = -1000f;
    /// <summary>
    /// Yaw of the skin's graphics in degrees, which follows directionTarget smoothly; it does not
    /// steer the flight.
    /// </summary>
    public float direction;
    public float directionTarget;
    public bool rotateTowardsDirection;
    /// <summary>
    /// An extra disc beside the registered one. It is drawn transparent, collects no power-ups, and
    /// is removed when lost instead of ending the match.
    /// </summary>
    public bool ghostDisc;
    public PuckSkin? powerupSkin;

    // Counters and flags a cloned disc starts afresh.
    public int maxNormalBounces { get; private set; } = 8;
    /// <summary>
    /// Contacts since the last throw, forced catch, damaging block hit or redirect.
    /// </summary>
    public int bounceCount { get; private set; }
    /// <summary>
    /// Catches counted towards the powershot charge; DisablePowershot sets it back to zero.
    /// </summary>
    public int caughtByPlayer { get; private set; }
    /// <summary>
    /// Unforced catches by pawns of either team during the current formation, compared with the
    /// formation's maxPlayerCatches.
    /// </summary>
    public int caughtByPlayerTotal { get; private set; }
    public bool reachedEnemySide { get; private set; }
    /// <summary>
    /// Whether the player's next catch counts towards the charge. An opponent's throw, a contact on
    /// the far half, a bomb or a block hit by the player's disc sets it, so throwing and catching
    /// on the near side alone charges nothing.
    /// </summary>
    public bool canChargePowerup { get; private set; }
    public bool visible { get; private set; } = true;
    /// <summary>
    /// A moment in game time, not a duration: the time waited is Time.time minus this value.
    /// </summary>
    public float timeSinceBeingReachable { get; private set; }
    /// <summary>Seconds of play since the last damaging block hit or catch, counted while the disc flies free.</summary>
    public float playSinceProgress { get; private set; }
    private float heldByOpponentFor;

    /// <summary>Accepted throws since the disc was created (the bot and tests read it).</summary>
    public int throwCount { get; private set; }
    /// <summary>How often the disc had got into a wall and was put back (the bot's soak reports it).</summary>
    public int returnedToArena { get; private set; }

    /// <summary>The streak, coins and misses of this disc (a clone starts its own).</summary>
    public CoinScoring coinScoring { get; }

    /// <summary>Alias of <see cref="cought"/> for callers that spell it the usual way.</summary>
    public bool caught { get => cought; set => cought = value; }

    /// <summary>
    /// The formation caughtByPlayerTotal belongs to; a catch under another one starts that count
    /// again.
    /// </summary>
    private OpponentFormation? countedFormation;
    /// <summary>
    /// Keeps SetSkin from releasing the body into flight before Start has set the team and owner.
    /// </summary>
    private bool started;

    public Puck() => coinScoring = new CoinScoring(this);

    private PelloraGameConfig Config => services.gameConfig;
    /// <summary>
    /// Computed anew at each use, so a change of fireShot or of the tuning reaches a flying disc in
    /// its next physics step.
    /// </summary>
    private float Speed => Config.defaultPuckSpeed + (fireShot ? Config.fireShotSpeedModifier : 0f);
    private bool InGameplay => services.gameLogic != null && services.gameLogic.CurrentGameState == GameLogic.GameState.Gameplay;

    protected override void Awake()
    {
        // The first disc to wake becomes the shared one; one that wakes while another is
        // registered is an extra. OnDestroy gives the place up again.
        if (services.puck != null && services.puck != this) ghostDisc = true;
        else services.puck = this;
        body ??= GetComponent<Rigidbody>();
        anim ??= GetComponent<Animator>();
        maxNormalBounces = Config.maxNormalPuckBounces;
        transform.localScale = new Vector3(Config.puckScale);
        // Pawns catch by distance, so the disc must not bounce off them, and discs pass through
        // each other.
        Physics.IgnoreLayerCollision(GameLayers.DISC, GameLayers.PAWN, true);
        Physics.IgnoreLayerCollision(GameLayers.DISC, GameLayers.DISC, true);
    }

    protected override void Start()
    {
        // Set before the skin is put on below, because SetSkin reads it when deciding whether the
        // body may move.
        started = true;
        curPowershot = ArenaEnvironmentBlueprint.PowershotOf(ArenaEnvironmentController.Instance?.CurrentBlueprint(),
            (World.EnvironmentType)services.saveData.environmentStatus.currentEnvironment);
        powerupSkin = services.wardrobe.PuckSkinByName(curPowershot.ToString(), PuckSkin.SkinType.Powerup);
        if (!ghostDisc) team = TeamType.Player;
        puckOwner ??= services.player;
        var current = services.wardrobe.CurrentPuckSkin(PuckSkin.SkinType.Puck);
        // A clone arrives with its template's skin already attached, so it keeps that one, looked
        // up by name; the player's current skin is the fallback.
        if (ghostDisc && skin != null) SetSkin(skin.name.Replace("(Clone)", ""), current);
        else if (current != null) SetSkin(current);
        // Without this the first reachability check would measure from time zero and could send a
        // fresh disc back at once.
        timeSinceBeingReachable = Time.time;
        // The check runs on the game logic rather than on the disc, so it has to test for itself
        // whether the disc still exists.
        services.gameLogic?.StartCoroutine(LostDiscCheck());
    }

    private void SetSkin(string name, PuckSkin? fallback)
    {
        // Searches the normal skins, then the powershot skins, then takes the fallback; with none
        // of them the present skin stays.
        var template = services.resources?.puckSkins.FirstOrDefault(s => s.name == name)
            ?? services.resources?.powerupSkins.FirstOrDefault(s => s.name == name) ?? fallback;
        if (template != null) SetSkin(template);
    }

    /// <summary>Every second of game time, while the disc exists: a disc far off the arena loses the match.</summary>
    private IEnumerator LostDiscCheck()
    {
        while (this != null)
        {
            yield return new WaitForSeconds(1f);
            // The disc may have been destroyed during the wait.
            if (this == null) yield break;
            var p = transform.position;
            // Height is ignored. At (12, 0, 16) the distance is exactly 20 and the disc still
            // counts as present; at (13, 0, 16) it is about 20.6 and the disc is lost. For an
            // extra disc this holds in any game state, for the main one only during play.
            if (MathF.Sqrt(p.X * p.X + p.Z * p.Z) > LOST_DISTANCE && ghostDisc)
            {
                // An extra disc is only a bonus: one that got away is dropped, the match plays on.
                Debug.LogWarning($"An extra disc left the arena at {p} and was removed");
                ManageDestroyPuck(0f);
                yield break;
            }
            if (MathF.Sqrt(p.X * p.X + p.Z * p.Z) > LOST_DISTANCE && services.gameLogic != null
                && services.gameLogic.CurrentGameState == GameLogic.GameState.Gameplay)
            {
                Debug.LogWarning($"The disc left the arena at {p} (velocity {body?.velocity}, team {team})");
                services.gameLogic.GameOver();
            }
        }
    }

    // ---- team and skin ----

    public void SetTeam(TeamType team)
    {
        // Does not raise teamChange; Catch does that itself after the change.
        this.team = team;
        skin?.Refresh();
    }

    /// <summary>
    /// Replaces the skin and sets up again what depends on it: colliders, body constraints, trail
    /// and colours. It also runs in mid-flight, when a powershot begins or ends, so it has to leave
    /// a flying disc flying and a held one held.
    /// </summary>
    public void SetSkin(PuckSkin skinPrefab)
    {
        if (skin != null)
        {
            skin.DetachTrail();
            // Destroyed at once rather than at the end of the frame, so the searches through the
            // children further down do not find the old skin's colliders.
            DestroyImmediate(skin.gameObject);
        }
        var parent = contentHolder != null ? contentHolder : transform;
        skin = Instantiate(skinPrefab, parent);
        // The template's plain name is restored because skins are later looked up again by name.
        skin.gameObject.name = skinPrefab.name;
        skin.name = skinPrefab.name;
        skin.transform.localPosition = Vector3.Zero;
        skin.transform.localRotation = Quaternion.Identity;
        skin.gameObject.SetActive(true);
        skin.owner = this;
        skin.Refresh();
        skin.DisableGrayscale();
        skinCollider = skin.GetComponentInChildren<Collider>(true);
        // An extra disc gets the transparent shader in its team's colour; the shadow keeps its own
        // material.
        if (ghostDisc)
        {
            var color = services.gameLogic?.GetTeamSkin(team)?.color ?? Color.white;
            var shader = Shader.Find(Shader.TRANSPARENT_DISC);
            foreach (var r in skin.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.gameObject.name == "Shadow") continue;
                var m = r.material;
                if (m == null) continue;
                m.shader = shader;
                m.SetColor("_ObstacleColor", color);
            }
            skin.SetTrailAlpha(0.3f);
        }
        // The ignored pairs are set per collider, so the new skin's colliders need them again.
        IgnoreFloor();
        if (body != null)
        {
            // A Physics skin may spin about the vertical; the others have their rotation locked
            // and are turned in FixedUpdate instead. Height is locked for both.
            if (skin.rotationType == PuckSkin.RotationType.Physics)
            {
                body.isKinematic = false;
                body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            }
            else
            {
                body.isKinematic = true;
                body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            }
            // The branch above makes the body kinematic for most rotation types, which would stop
            // a disc whose skin changes in flight; this lets it move on.
            if (!cought && visible && started && InGameplay) body.isKinematic = false;
        }
        Appear();
        skin.SetTrailVisibility(false);
        if (!cought && visible) skin.SetTrailVisibility(true);
    }

    /// <summary>
    /// Covers the arena that is current at the time of the call, inactive disc colliders included;
    /// without an arena it does nothing.
    /// </summary>
    private void IgnoreFloor()
    {
        var arena = services.world?.currentArena;
        if (arena == null) return;
        foreach (var c in GetComponentsInChildren<Collider>(true))
            foreach (var floor in arena.staticGraphics.floorColliders)
                if (floor != null) Physics.IgnoreCollision(c, floor, true);
    }

    public void Appear() => anim?.SetTrigger(APPEAR_TRIGGER);

    // ---- throw and catch ----

    public void ThrowInDirection(float direction)
    {
        // The direction is a yaw in degrees: 0 flies along +Z towards the opponents, 180 along -Z
        // towards the player. No check is made that the disc is held, so the caller must be
        // entitled to throw.
        services.matchEvents.Publish(new DiscThrown(this));
        ResetThrowVariables();
        // A disc from the opponents can charge on the player's next catch; the player's own throw
        // first has to earn it by a contact.
        canChargePowerup = team == TeamType.Opponent;
        // The move to the holder must end before the release, or it would go on pulling the thrown
        // disc back. A stopped coroutine does not reach its own clean-up, so transitioning is
        // cleared here.
        if (lockMoveCoroutine != null) StopCoroutine(lockMoveCoroutine);
        lockMoveCoroutine = null;
        transitioning = false;
        skin?.ToggleDirectionGraphics(true);
        cought = false;
        // Before the velocity is set, since a kinematic body is not carried by its velocity.
        if (body != null) body.isKinematic = false;
        float speed = Speed;
        var rotation = MathX.Yaw(direction);
        var effect = GameEffect.Spawn(services.resources?.effects.throwPuck, transform.position, rotation);
        var teamColor = services.gameLogic?.GetTeamSkin(team)?.color;
        if (effect != null && teamColor is { } c) effect.SetParticleColor(c);
        Audio.PlayClip("throwPuck");
        skin?.ToggleMoving(true);
        if (body != null) body.velocity = Vector3.Transform(new Vector3(0f, 0f, speed), rotation);
        skin?.SetTrailVisibility(true);
        lastThrowTime = Time.time;
        throwCount++;
    }

    public void ResetThrowVariables()
    {
        coinScoring.ResetStreak();
        bounceCount = 0;
    }

    /// <summary>The catch rules; true when the disc is now held by the pawn.</summary>
    public bool Catch(Pawn pawn, bool force)
    {
        // A forced catch skips the rules, counts towards neither the charge nor the catch limit,
        // and is how the disc is handed back to the player.
        if (force)
        {
            ResetThrowVariables();
        }
        else
        {
            if (cought) return false;
            // Both own-team rules must pass. A disc thrown at 10.00 s that bounces at 10.15 s is
            // free for its team by the first rule, but the second holds it back until 10.25 s.
            if (!canBeCoughByOwner && pawn.team == team) return false;
            if (Time.time - lastThrowTime < OWN_TEAM_CATCH_DELAY && pawn.team == team) return false;
            if (!visible) return false;

            var formation = services.world?.currentOpponentFormation;
            if (formation != countedFormation)
            {
                countedFormation = formation;
                caughtByPlayerTotal = 0;
            }
            caughtByPlayerTotal++;
            // Catching a charged disc spends the charge instead of adding to it.
            if (Config.ElectrifiedDiskOn && pawn.team == TeamType.Player && powershot)
            {
                DisablePowershot();
            }
            else if (pawn.team == TeamType.Player && (canChargePowerup || Config.AlwaysChargePuckPowerupOn))
            {
                // Counted before the refresh, which compares it with electrifiedDiskAfter: with 3
                // there, the third counted catch charges the disc, and the ordinary charge sound
                // is then left out.
                caughtByPlayer++;
                RefreshChargePowerup(caughtByPlayer);
                if (!powershot) Audio.PlayClip("chargePuck");
            }
            coinScoring.CountMiss();
            // Zero, or no formation, means no limit. With a limit of 5 the fifth catch wins the
            // stage and returns false: the disc is not taken into anyone's hands.
            int limit = formation?.blockFormation?.maxPlayerCatches ?? 0;
            if (limit > 0 && caughtByPlayerTotal >= limit)
            {
                services.gameLogic?.WinStage();
                return false;
            }
        }

        cought = true;
        playSinceProgress = 0f;
        canBeCoughByOwner = false;
        canChargePowerup = pawn.team == TeamType.Opponent;
        // Published before puckOwner and team change, so the new holder is to be read from the
        // pawn passed along.
        services.matchEvents.Publish(new DiscCaught(this, pawn, force));
        skin?.ToggleDirectionGraphics(false);
        puckOwner = pawn;
        if (pawn.team != team)
        {
            SetTeam(pawn.team);
            teamChange?.Invoke();
        }

        var lockPoint = LockPoint(pawn);
        if (lockMoveCoroutine != null) StopCoroutine(lockMoveCoroutine);
        lockMoveCoroutine = null;
        transitioning = false;
        // Comes after the charge handling above, because a skin change there can set the body
        // moving again.
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
        }
        // A forced catch puts the disc in place at once; so does a catch by an inactive disc,
        // which cannot run the coroutine.
        if (force || !isActiveAndEnabled)
        {
            PlaceAt(lockPoint);
            skin?.SetTrailVisibility(false);
        }
        else
        {
            lockMoveCoroutine = StartCoroutine(MoveToLock(lockPoint));
            if (!powershot) skin?.ToggleMoving(false);
        }
        var effect = GameEffect.Spawn(services.resources?.effects.catchPuck, transform.position, Quaternion.Identity);
        if (effect != null && pawn.teamSkin != null) effect.SetParticleColor(pawn.teamSkin.color);
        SoundCue.Show(services.match, SoundCue.Kind.Catch, transform.position);
        return true;
    }

    /// <summary>Where a caught disc rests: just behind the pawn, or in front of a solid obstacle there.</summary>
    public Vector3 LockPoint(Pawn pawn)
    {
        // The opponents stand on the +Z side and the player on the -Z side, so behind means away
        // from the middle: a player at z = -6 holds the disc at z = -6.95. With a wall face at z =
        // -6.5 the cast hits it, and the disc rests half a unit in front of it, at z = -6.
        var offset = new Vector3(0f, 0f, pawn.team == TeamType.Opponent ? HOLD_OFFSET : -HOLD_OFFSET);
        var p = pawn.transform.position;
        var origin = p + new Vector3(0f, 0.25f, 0f);
        // Without configured solid layers, walls and blocks are used.
        int mask = services.gameLogic != null && services.gameLogic.solidLayers.value != 0
            ? services.gameLogic.solidLayers.value
            : (1 << GameLayers.WALL) | (1 << GameLayers.BLOCK);
        const float CAST_RADIUS = 0.2f;
        var dir = Vector3.Normalize(offset);
        // The cast skips a solid its sphere already touches, such as the blocks the holder stands against: then it
        // starts one radius further towards the holder's side, where it meets their face.
        float back = Physics.CheckSphere(origin, CAST_RADIUS, mask, QueryTriggerInteraction.Ignore) ? CAST_RADIUS : 0f;
        Vector3 point;
        if (Physics.SphereCast(origin - dir * back, CAST_RADIUS, dir, out var hit, 1f + back, mask, QueryTriggerInteraction.Ignore))
            point = hit.point - new Vector3(0f, 0f, 0.5f * MathF.Sign(offset.Z));
        else
            point = p + offset;
        point.Y = 0f;
        // The cast misses a wall it starts against: never rest the disc beyond the arena's walls.
        return InsideWalls(services.world, point);
    }

    /// <summary>The point moved inside the arena's walls, with room for a disc of the radius; unchanged without an arena.</summary>
    public static Vector3 InsideWalls(World? world, Vector3 point, float radius = DiscTemplates.COLLIDER_RADIUS)
    {
        var arena = world?.currentArena;
        if (arena == null) return point;
        var c = arena.transform.position;
        // The area's Y is its depth along Z. With a width of 10 and a radius of 0.4 the centre may
        // go 5 - 0.4 - 0.05 = 4.55 to either side. An area narrower than the disc gives 0 and pins
        // the centre to the middle, which keeps the clamp's bounds in order.
        float hx = MathF.Max(0f, arena.areaSize.X / 2f - radius - 0.05f), hz = MathF.Max(0f, arena.areaSize.Y / 2f - radius - 0.05f);
        point.X = Math.Clamp(point.X, c.X - hx, c.X + hx);
        point.Z = Math.Clamp(point.Z, c.Z - hz, c.Z + hz);
        return point;
    }

    /// <summary>
    /// The last net under the walls: a flying disc whose centre got deeper into a wall than one step's travel
    /// can take it (a wall contact turns that back) is put back just clear of the wall and sent back in.
    /// A disc past the walls altogether is lost, and the once-a-second check ends the match.
    /// </summary>
    private void KeepInsideWalls(float speed)
    {
        var arena = services.world?.currentArena;
        if (arena == null || body == null) return;
        var p = body.position;
        var d = p - arena.transform.position;
        float radius = DiscTemplates.COLLIDER_RADIUS * transform.lossyScale.X;
        // How far past the wall's face the centre may be before it counts as stuck. At speed 15
        // with steps of 0.02 s and a radius of 0.4 it is 0.3 + 0.05 - 0.4 = -0.05, so the centre
        // must stay 0.05 short of the face. A faster disc is allowed deeper, as it travels further
        // in a step.
        float deepest = speed * Time.fixedDeltaTime + 0.05f - radius;
        float halfX = arena.areaSize.X / 2f, halfZ = arena.areaSize.Y / 2f;
        if (MathF.Abs(d.X) <= halfX + deepest && MathF.Abs(d.Z) <= halfZ + deepest) return;
        float wall = ArenaTemplates.WALL_THICKNESS + ArenaTemplates.WALL_COLLIDER_EXTRA;
        if (MathF.Abs(d.X) > halfX + wall || MathF.Abs(d.Z) > halfZ + wall) return;
        var inside = InsideWalls(services.world, p, radius);
        var v = body.velocity;
        // Turns a component round only if it still points outwards. With p.X = 5.2, inside.X =
        // 4.55 and v.X = 3 the product is positive and v.X becomes -3; a disc already on its way
        // back in keeps its velocity.
        if (v.X * (p.X - inside.X) > 0f) v.X = -v.X;
        if (v.Z * (p.Z - inside.Z) > 0f) v.Z = -v.Z;
        Debug.LogWarning($"The disc went into a wall at {p} (velocity {body.velocity}, team {team}) and was sent back");
        returnedToArena++;
        body.Teleport(inside);
        body.velocity = v;
    }

    private void PlaceAt(Vector3 p)
    {
        if (body != null) body.position = p;
        else transform.position = p;
    }

    /// <summary>
    /// Takes half a second of game time, as t grows by 2 per second, with catchCurve shaping the
    /// approach. The target is fixed when the catch happens. Code that stops this early must also
    /// clear transitioning and lockMoveCoroutine, as Catch and ThrowInDirection do.
    /// </summary>
    private IEnumerator MoveToLock(Vector3 target)
    {
        transitioning = true;
        var p = transform.position;
        var v = body?.velocity ?? Vector3.Zero;
        v.Y = 0f;
        float t = 0f;
        while (true)
        {
            t += 2f * Time.deltaTime;
            p += v * Time.deltaTime;
            PlaceAt(Vector3.Lerp(p, target, catchCurve.Evaluate(MathF.Min(t, 1f))));
            if (t >= 1f) break;
            yield return null;
        }
        yield return null;
        skin?.SetTrailVisibility(false);
        transitioning = false;
        lockMoveCoroutine = null;
    }

    // ---- flight ----

    protected override void FixedUpdate()
    {
        // One physics step: ice, flight speed, walls, charge, return clocks, then the skin's
        // rotation. The ice and the rotation are handled outside play too.
        if (body == null) return;
        if (leavingIce.Count > 0) WatchLeavingIce();
        if (InGameplay)
        {
            // A free, visible disc always flies, whoever let go of it.
            if (!cought && visible && body.isKinematic && !transitioning) body.isKinematic = false;
            if (!cought && visible && !body.isKinematic)
            {
                // Contacts and portals may change the direction, but the speed is restored here:
                // (3, 0, 4) has length 5, so at a speed of 10 it becomes (6, 0, 8). Dropping Y
                // first keeps the flight level.
                var v = body.velocity;
                v.Y = 0f;
                float len = v.Length();
                float speed = Speed;
                // A disc that lost all its speed is sent on across the arena rather than renormalising zero.
                body.velocity = len > 1e-4f && float.IsFinite(len)
                    ? v * (speed / len)
                    : new Vector3(0f, 0f, team == TeamType.Opponent ? -speed : speed);
                KeepInsideWalls(speed);
            }
            float z = transform.position.Z;
            // Remembers that the disc has been past the middle line, so that only a return from
            // there, not a start on the near side, can end the charge. Exactly z = 0 changes
            // nothing.
            if (!reachedEnemySide) reachedEnemySide = z > 0f;
            else if (z < 0f)
            {
                reachedEnemySide = false;
                if (team == TeamType.Player && powershot && Config.DisableElectroPuckWhenReturnedOn) DisablePowershot();
            }
            // Zero or less turns this return off; WatchForStalls still applies then.
            float returnAfter = Config.timeForPuckToReturnToPlayer;
            if (returnAfter > 0f && !ghostDisc)
            {
                var arena = services.world?.currentArena;
                bool outside = arena != null && !arena.IsValidPlayerPosition(transform.position);
                // Only a disc the player could reach keeps the clock fresh; one out of reach runs it down.
                if (!cought && visible && outside)
                {
                    if (Time.time - timeSinceBeingReachable > returnAfter)
                    {
                        // Restarted before the return begins, so the next step does not start
                        // another.
                        timeSinceBeingReachable = Time.time;
                        StartCoroutine(ReturnToPlayerSequence());
                    }
                }
                else if (team == TeamType.Player)
                {
                    // A disc of the opponents does not refresh the clock, even within the player's
                    // reach.
                    timeSinceBeingReachable = Time.time;
                }
            }
            if (!ghostDisc) WatchForStalls();
        }

        rotateTowardsDirection = false;
        if (skin != null)
        {
            bool held = puckOwner != null && puckOwner.state == Pawn.PawnState.HoldingPuck && cought;
            if (held && skin.aimWithOwner)
            {
                // The yaw from the disc to its holder, turned by half a circle, so the skin points
                // from the holder towards the disc.
                directionTarget = MathX.YawOf(puckOwner!.transform.position - transform.position) + 180f;
                rotateTowardsDirection = true;
            }
            else if (!held && skin.rotationType == PuckSkin.RotationType.TowardsMovement)
            {
                var v = body.velocity;
                // A disc that hardly moves has no usable heading, so the skin keeps its last one.
                if (v.X * v.X + v.Z * v.Z > 1e-6f)
                {
                    directionTarget = MathX.YawOf(v);
                    rotateTowardsDirection = true;
                }
            }
            if (rotateTowardsDirection)
            {
                // Turns the shorter way round. With steps of 0.02 s half of the gap closes per
                // step: from 350 towards 10 degrees it reaches 360, not 180.
                direction = Mathf.LerpAngle(direction, directionTarget, 25f * Time.fixedDeltaTime);
                if (skin.graphicsHolder != null) skin.graphicsHolder.rotation = MathX.Yaw(direction);
            }
            skin.UpdateGraphics();
        }
    }

    protected override void Update()
    {
        // This powershot needs no hit: it goes off as soon as the charged disc is past the middle
        // line. Hiding the disc then ends the charge, which keeps it from firing again in the next
        // frame.
        if (powershot && !ghostDisc && curPowershot == ArenaEnvironmentBlueprint.EnvironmentPowershot.TigerRocket && transform.position.Z > 0f)
            HitByTigerRocket(null);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A disc in a pawn's hands may touch blocks or walls without bouncing or doing damage.
        if (cought && puckOwner != null && puckOwner.state == Pawn.PawnState.HoldingPuck) return;
        if (body == null) return;
        bounceCount++;
        var v = body.velocity;
        // A Z speed of -0.5 becomes -3, and exactly 0 becomes +3, towards the opponents. The next
        // physics step scales the whole velocity back to flight speed.
        if (MathF.Abs(v.Z) < MIN_CROSS_SPEED)
        {
            v.Z = MIN_CROSS_SPEED * (v.Z < 0f ? -1f : 1f);
            body.velocity = v;
        }
        var point = collision.contactCount > 0 ? collision.contacts[0].point : transform.position;
        if (point.Z > 0f) canChargePowerup = true;
        // With a limit of 8 the ninth contact redirects the disc. Damaging block hits reset the
        // count, so this meets a disc that keeps bouncing without effect.
        if (bounceCount > maxNormalBounces)
        {
            bounceCount = 0;
            Redirect();
        }
        puckCollision?.Invoke();
        // Contacts within HIT_DELAY of the throw do no damage, so blocks right beside the thrower
        // are spared; bombs answer after the much shorter BOMB_DELAY.
        float sinceThrow = Time.time - lastThrowTime;
        if (sinceThrow > HIT_DELAY)
        {
            canBeCoughByOwner = true;
            CheckHit(collision.collider);
        }
        if (sinceThrow > BOMB_DELAY && collision.collider.GetComponentInParent<Bomb>() is { } bomb)
        {
            timeSinceBeingReachable = Time.time;
            canChargePowerup = true;
            bomb.Activate(puckOwner);
        }
        // Limits sound and effect when contacts follow each other closely, as in a corner.
        if (Time.time - lastHitEffectTime > HIT_DELAY)
        {
            var at = new Vector3(point.X, 0.05f, point.Z);
            Audio.PlayClipAt("puckWallHit", at);
            GameEffect.Spawn(skin?.collisionEffect ?? services.resources?.effects.hit, at, Quaternion.Identity);
            lastHitEffectTime = Time.time;
        }
        lastHitTime = Time.time;
    }

    /// <summary>A disc pressed against a surface (thrown into it from point blank) is turned away from it.</summary>
    protected override void OnCollisionStay(Collision collision)
    {
        if (cought || body == null || body.isKinematic || collision.contactCount == 0) return;
        var away = MathX.NormalizedOrZero(MathX.Flat(transform.position - collision.contacts[0].point));
        // The contact lies directly at the disc's centre, so there is no direction to turn to.
        if (away == Vector3.Zero) return;
        var v = MathX.Flat(body.velocity);
        // A disc at rest leaves straight away from the surface; one moving into it is mirrored.
        // With v = (0, 0, 5) and away = (0, 0, -1) the dot product is -5 and v becomes (0, 0, -5).
        // One already moving away is left alone.
        if (v.LengthSquared() < 1e-4f) v = away * Speed;
        else if (Vector3.Dot(v, away) < 0f) v -= 2f * Vector3.Dot(v, away) * away;
        else return;
        // Where the surface faces along Z its side decides the sign, so the least speed does not
        // push the disc back into it; beside a side wall the disc keeps its own direction.
        if (MathF.Abs(v.Z) < MIN_CROSS_SPEED)
            v.Z = MIN_CROSS_SPEED * (MathF.Abs(away.Z) > 0.1f ? MathF.Sign(away.Z) : v.Z < 0f ? -1f : 1f);
        body.velocity = v;
        // A point-blank throw makes contact before HIT_DELAY has passed, and while it stays
        // pressed no new OnCollisionEnter would free it for its team.
        if (Time.time - lastThrowTime > HIT_DELAY) canBeCoughByOwner = true;
    }

    /// <summary>Sends a disc that keeps bouncing straight at an opponent (the player's disc) or at the player.</summary>
    private void Redirect()
    {
        if (body == null) return;
        // The player's uncharged disc goes to a random opponent; a charged one, an opponent's, or
        // one with no opponents left goes to the player. With no target the velocity stays as it
        // is.
        Vector3? target = null;
        if (team == TeamType.Player && !powershot && services.opponents.Count > 0)
            target = services.opponents[Rand.Range(0, services.opponents.Count)].transform.position;
        else if (services.player != null)
            target = services.player.transform.position;
        if (target is { } t)
        {
            var d = MathX.NormalizedOrZero(MathX.Flat(t - transform.position));
            if (d != Vector3.Zero) body.velocity = d * Config.defaultPuckSpeed;
        }
        explosionEffect?.PlayAllParticleSystems();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Tried in order: damage, portal, power-up, and the first that takes the disc ends it. A
        // neutral block reports no damage, so the later tests still run for it. Bombs are left out
        // here because OnCollisionEnter sets them off.
        if (Time.time - lastThrowTime < OWN_TEAM_CATCH_DELAY || cought) return;
        if (CheckHit(other)) return;
        if (EnterPortal(other)) return;
        if (!ghostDisc && other.GetComponentInParent<Powerup>() is { } powerup && powerup is not Bomb) powerup.Activate(puckOwner);
    }

    /// <summary>The damage test on a collider; true when it damaged a block.</summary>
    public bool CheckHit(Collider other)
    {
        // The target is found through its rigidbody, so colliders without one, such as plain
        // scenery, take no damage.
        var rb = other.attachedRigidbody;
        if (rb == null) return false;
        var block = rb.GetComponent<Block>();
        if (block != null && !block.broken && CanHit(block.team))
        {
            if (!block.Hit(transform.position)) return false;
            // Raised for neutral blocks as well, which then bring no shake, no score and no true
            // result.
            blockHit?.Invoke();
            if (block.team == TeamType.Neutral) return false;
            // At most one shake per second, weaker when the opponents' disc does the damage.
            if (Time.time - lastShake > 1f)
            {
                lastShake = Time.time;
                if (team == TeamType.Opponent) services.camera?.Shake(0.2f, 0.05f, 2.5f);
                else services.camera?.Shake(0.3f, 0.1f, 5f);
            }
            BlockHit(block);
            return true;
        }
        // Ice breaks whichever team the disc belongs to, and counts as a hit for the caller.
        if (rb.GetComponent<IceCubePowershot>() is { } cube)
        {
            cube.Break(transform.position);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A team's own blocks are spared unless UnfriendlyDiscOn is set.
    /// </summary>
    public bool CanHit(TeamType blockTeamType) => blockTeamType != team || Config.UnfriendlyDiscOn;

    public void BlockHit(Block block)
    {
        if (block.team == TeamType.Neutral) return;
        // The bounce and stall counts restart for either team's hit; the charge, the reachability
        // clock and the coins below belong to the player's disc.
        bounceCount = 0;
        playSinceProgress = 0f;
        if (team != TeamType.Player) return;
        canChargePowerup = true;
        timeSinceBeingReachable = Time.time;
        coinScoring.BlockHit(block);
    }

    // ---- visibility and the end of play ----

    public void SetVisibility(bool visible)
    {
        // Calling it again with the same value has no effect. The field is set before the skin is
        // restored because SetSkin reads it to decide on trail and movement.
        if (this.visible == visible) return;
        this.visible = visible;
        ResetToOriginalSkin();
        if (visible)
        {
            Appear();
            if (breakParticles != null)
            {
                breakParticles.StopAllParticleSystems();
                breakParticles.ClearAllParticleSystems();
            }
            spawnParticles?.PlayAllParticleSystems();
        }
        else if (breakParticles != null)
        {
            breakParticles.gameObject.SetActive(true);
            breakParticles.PlayAllParticleSystems();
        }
        if (body != null)
        {
            if (!visible) body.velocity = body.isKinematic ? Vector3.Zero : body.velocity;
            // A disc shown again while held stays fixed; a free one resumes as a moving body.
            body.isKinematic = !visible || cought;
        }
        skin?.SetBodyVisibility(visible);
        if (visible && cought) skin?.SetTrailVisibility(false);
        // Hiding the disc ends its charge, whatever the reason for hiding it.
        if (!visible && powershot) DisablePowershot();
        if (breakParticles != null && skin != null && skin.teamRenderers.Length > 0 && skin.teamRenderers[0] != null)
            breakParticles.SetParticleMaterial(skin.teamRenderers[0].sharedMaterial);
    }

    public void GameOver()
    {
        // Powershot objects go first: the end of the last rocket leads to CheckRockets, which
        // shows the disc again, so hiding has to come after.
        if (!ghostDisc) ClearPowershotObjects();
        SetVisibility(false);
        caughtByPlayerTotal = 0;
    }

    public void GameResumed() => SetVisibility(true);

    /// <summary>Takes a stuck disc back to the player.</summary>
    /// <summary>
    /// Safeties that hold whatever the tuning: an opponent whose throw was cut short (knocked out or frozen
    /// while holding) still lets go of the disc, and a disc that has broken nothing and been caught by no one
    /// for a minute of play (flying a line no pawn meets, with the return watchdog off) goes back to the player.
    /// </summary>
    private void WatchForStalls()
    {
        // a stage switch hands the disc to the player itself
        if (services.world?.stageAppearCoroutine != null) return;
        if (cought && puckOwner is { team: TeamType.Opponent } owner)
        {
            // Measures one unbroken hold: a step in which no opponent has the disc sets it back to
            // zero below.
            heldByOpponentFor += Time.fixedDeltaTime;
            if (heldByOpponentFor <= MAX_OPPONENT_HOLD) return;
            heldByOpponentFor = 0f;
            Debug.Log($"An opponent ({owner.state}{(owner.alive ? "" : ", knocked out")}{(owner.frozen ? ", frozen" : "")}) held the disc for {MAX_OPPONENT_HOLD:0.#} s without throwing it; it is thrown on");
            // A holder still in its holding state throws by its own method, which keeps its state
            // in step; otherwise the disc leaves by itself towards the player.
            if (owner.state == Pawn.PawnState.HoldingPuck) owner.ThrowPuck();
            else ThrowInDirection(180f);
            return;
        }
        heldByOpponentFor = 0f;
        if (cought || !visible) return;
        // Time in which the disc is hidden or held does not count.
        playSinceProgress += Time.fixedDeltaTime;
        if (playSinceProgress <= STALL_TIME) return;
        playSinceProgress = 0f;
        Debug.Log($"The disc broke no block and was caught by no one for {STALL_TIME:0} s of play; it goes back to the player");
        // The reachability clock restarts too, so the other safety does not begin a second return.
        timeSinceBeingReachable = Time.time;
        StartCoroutine(ReturnToPlayerSequence());
    }

    private IEnumerator ReturnToPlayerSequence()
    {
        GameEffect.Spawn(services.resources?.effects.explosion, transform.position, Quaternion.Identity);
        SetVisibility(false);
        yield return new WaitForSeconds(1f);
        // If play ended during the wait, the disc stays hidden and is not handed over.
        if (!InGameplay || services.player == null) yield break;
        // Moved while still hidden, so it reappears at the player and not where it was stuck.
        PlaceAt(services.player.transform.position);
        SetVisibility(true);
        cought = false;
        services.player.CatchPuck(this, true);
    }

    public void FreezeForSeconds(float seconds) => services.gameLogic?.StartCoroutine(FreezeSequence(seconds));

    private IEnumerator FreezeSequence(float seconds)
    {
        if (body == null) yield break;
        var v = body.velocity;
        body.velocity = Vector3.Zero;
        bool wasKinematic = body.isKinematic;
        body.isKinematic = true;
        yield return new WaitForSeconds(seconds);
        // The disc may have been destroyed during the wait, as this runs on the game logic.
        if (this == null || body == null) yield break;
        body.isKinematic = wasKinematic;
        if (!wasKinematic) body.velocity = v;
    }

    public void ResetReachableTime() => timeSinceBeingReachable = Time.time;

    /// <summary>Hides an extra disc at once and removes it after the delay.</summary>
    public void ManageDestroyPuck(float delay)
    {
        SetVisibility(false);
        // Taken off the list at once, so the world no longer counts it while the delayed
        // destruction is pending.
        services.world?.additionalPucks.Remove(this);
        Destroy(gameObject, delay);
    }

    protected override void OnDestroy()
    {
        // An extra disc leaves the registration alone; once the main disc is gone, the next one to
        // wake takes its place.
        if (services.puck == this) services.puck = null;
    }
}
