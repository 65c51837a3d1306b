/*
 * Runs the computer-controlled pawns of the far half, from set-up to the throw back and the return
 * after a knock-out. Init registers the pawn, builds its look and turns it towards the player,
 * while Start fixes the area it may roam. Each physics step first lets PawnStep move the body and
 * perhaps catch the disc, then picks a target and updates the velocity that the next step applies.
 * A catch starts ThrowPuckSequence, which moves the body itself and gives up once the pawn no
 * longer holds the disc. Both Death overloads schedule a revival at the place of the knock-out.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// A computer-controlled pawn of the far half: steers to where the disc will be, catches it, winds up and
/// throws it back; wanders while the player holds the disc. Intelligence only decides the aim.
/// </summary>
public partial class Opponent : Pawn
{
    public enum Intelligence { NoBot = -1, Dumber = 0, Dumb = 1, Normal = 2, Smart = 3, Einsten = 4 }

    [Serializable]
    public class MovementRange
    {
        /// <summary>
        /// The Y of these vectors holds world z, since the area lies flat on the arena.
        /// </summary>
        public Vector2 position;
        public Vector2 size;
        /// <summary>
        /// Derived from size once, in Start; a later change of size alone does not move the bounds
        /// FixedUpdate checks.
        /// </summary>
        public Vector2 halfSize;
    }

    public PathZone? pathZone;
    public bool isBoss;
    public float movementSpeed;
    public Intelligence intelligence = Intelligence.Normal;
    public OpponentFormation? ownerFormation;
    public Vector3 moveTarget;
    /// <summary>
    /// Seconds until the next wander target. It runs down only while the player holds the disc, and
    /// starts at 0 so that the first such step draws a target.
    /// </summary>
    public float targetChangeTimer;
    public MovementRange movementRange = new();
    /// <summary>The speed drawn when the opponent was created, before its stage's factor.</summary>
    public float drawnMovementSpeed;
    /// <summary>Its stage's catch distance; 0 or less: the remote enemy catch distance.</summary>
    public float catchDistance;

    /// <summary>Throws made since the opponent was set up (tests read it).</summary>
    public int throwsMade { get; private set; }
    private Coroutine? throwSequence;

    protected override void Awake()
    {
        team = TeamType.Opponent;
        // The inner Max keeps the range valid when the saved maximum is below 30: the speed is
        // then simply 30.
        movementSpeed = Rand.Range(30f, MathF.Max(30f, services.saveData.currentMaxMovementSpeed));
        drawnMovementSpeed = movementSpeed;
    }

    /// <summary>The stage's catch distance and speed factor.</summary>
    public void SetReach(float catchDistance, float speedFactor)
    {
        this.catchDistance = catchDistance;
        // Scales the drawn speed, not the current one, so repeated calls do not compound: 40 with
        // a factor of 1.5 gives 60 each time.
        movementSpeed = drawnMovementSpeed * speedFactor;
    }

    public float CatchDistance => catchDistance > 0f ? catchDistance : services.gameConfig.enemyCatchDistance;

    protected override void Start()
    {
        base.Start();
        movementAxisMode = MovementAxisMode.XYAxis;
        if (pathZone != null)
        {
            var p = pathZone.transform.position;
            var s = pathZone.transform.localScale;
            movementRange.position = new Vector2(p.X, p.Z);
            movementRange.size = new Vector2(s.X, s.Z);
        }
        else
        {
            // Without a zone the pawn gets the half with positive z: an arena 12 deep gives centre
            // z 3 and depth 6, so z runs from 0 to 6.
            var area = services.world?.currentArena?.areaSize ?? new Vector2(5.5f, 12f);
            movementRange.position = new Vector2(0f, 0.25f * area.Y);
            movementRange.size = new Vector2(area.X, 0.5f * area.Y);
        }
        movementRange.halfSize = movementRange.size / 2f;
        moveTarget = transform.position;
    }

    /// <summary>
    /// Expects isBoss to be set already, because skin, team colours and scale all depend on it.
    /// </summary>
    public void Init(Intelligence intelligence)
    {
        if (!services.opponents.Contains(this)) services.opponents.Add(this);
        // Must come before SetTeamSkin: building a skin ends by applying the colour from the save
        // data, which the enemy colours then replace.
        InitComponents();
        var resources = services.resources;
        SetTeamSkin(isBoss ? resources?.bossTeamSkin ?? services.wardrobe.CurrentEnemyTeamSkin() : services.wardrobe.CurrentEnemyTeamSkin());
        SetScale(isBoss ? services.gameConfig.bossScale : services.gameConfig.enemyScale);
        this.intelligence = intelligence;
        direction = 180f;
        rotation = MathX.Yaw(180f);
    }

    public void Remove()
    {
        services.opponents.Remove(this);
        gameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        // Moves with the velocity left by the previous step. It may also catch the disc, which is
        // why state is tested only afterwards.
        PawnStep();
        if (!alive) return;
        float dt = Time.fixedDeltaTime;
        var p = transform.position;
        var range = movementRange;
        var a = Vector3.Zero;
        if (state == PawnState.Running)
        {
            bool accelerate = true;
            var puck = services.puck;
            var player = services.player;
            if (player != null && player.state == PawnState.HoldingPuck)
            {
                targetChangeTimer -= dt;
                if (targetChangeTimer < 0f)
                {
                    // Draws from the full width but only the middle half of the depth: centre z 3
                    // with half depth 3 gives z from 1.5 to 4.5.
                    moveTarget = new Vector3(
                        range.position.X + Rand.Range(-range.halfSize.X, range.halfSize.X),
                        moveTarget.Y,
                        range.position.Y + 0.5f * Rand.Range(-range.halfSize.Y, range.halfSize.Y));
                    targetChangeTimer = Rand.Range(1, 3);
                }
            }
            else if (puck != null && (puck.canBeCoughByOwner || puck.team != team))
            {
                var v = puck.body?.velocity ?? Vector3.Zero;
                // Aims where the disc will be in a quarter of a second: a disc at z 4 moving at -8
                // gives a target at z 2.
                moveTarget = puck.transform.position + 0.25f * v;
                // Lets the pawn coast when the disc is heading beyond z -1, or is flying away and
                // will be more than 2 units in front, so it does not chase a disc that is leaving.
                if (moveTarget.Z <= -1f || (moveTarget.Z < p.Z - 2f && v.Z < 0f)) accelerate = false;
            }
            if (accelerate)
            {
                // The 0.25 dead zone stops the pawn from jittering around its target, as the
                // acceleration has full strength in either direction.
                if (MathF.Abs(moveTarget.X - p.X) > 0.25f) a.X = MathF.Sign(moveTarget.X - p.X) * movementSpeed;
                if (movementAxisMode == MovementAxisMode.XYAxis && MathF.Abs(moveTarget.Z - p.Z) > 0.25f)
                    a.Z = MathF.Sign(moveTarget.Z - p.Z) * movementSpeed;
            }
            // Outside its area the pawn's speed on that axis is replaced by a slow drift back in;
            // the acceleration is still added afterwards.
            if (p.X < range.position.X - range.halfSize.X) velocity.X = 0.25f;
            if (p.X > range.position.X + range.halfSize.X) velocity.X = -0.25f;
            if (movementAxisMode == MovementAxisMode.XYAxis)
            {
                if (p.Z < range.position.Y - range.halfSize.Y) velocity.Z = 0.25f;
                if (p.Z > range.position.Y + range.halfSize.Y) velocity.Z = -0.25f;
            }
            else
            {
                RestrictZAxis();
            }
            velocity += a * dt;
        }
        // Drag proportional to speed, which gives a top speed a little under movementSpeed / 20
        // per axis: 30 settles below 1.5 units per second. It runs in other states too, so
        // leftover speed fades while the pawn holds the disc.
        velocity -= 20f * dt * velocity;
    }

    public override bool DiskInDistanceToCatch()
    {
        var puck = services.puck;
        return puck != null && Vector3.Distance(transform.position, puck.transform.position) < CatchDistance;
    }

    public override void PuckCollision(Puck puck)
    {
        if (disabled) return;
        // A powershot disc is not caught but strikes the pawn; kinds without a case of their own
        // count as a Mjolner hit.
        if (puck.powershot)
        {
            switch (puck.curPowershot)
            {
                case ArenaEnvironmentBlueprint.EnvironmentPowershot.TigerRocket: puck.HitByTigerRocket(this); break;
                case ArenaEnvironmentBlueprint.EnvironmentPowershot.ChillerPickaxe: puck.HitByChillerPickaxe(this); break;
                default: puck.HitByMjolner(this); break;
            }
            return;
        }
        CatchPuck(puck, false);
    }

    /// <summary>
    /// Adds refusals ahead of the base catch, and force does not lift them. Only a successful catch
    /// starts the throw.
    /// </summary>
    public override bool CatchPuck(Puck puck, bool force)
    {
        if (state != PawnState.Running) return false;
        if (services.puck != null && services.puck.cought) return false;
        if (defeated) return false;
        if (services.player != null && services.player.state == PawnState.HoldingPuck) return false;
        if (!base.CatchPuck(puck, force)) return false;
        // The last throw may still be stepping the pawn back; left running, it would write
        // body.position against the new wind-up.
        if (throwSequence != null) StopCoroutine(throwSequence);
        throwSequence = StartCoroutine(ThrowPuckSequence());
        return true;
    }

    /// <summary>Waits, chooses the aim once, winds up towards it, throws and steps back.</summary>
    public IEnumerator ThrowPuckSequence()
    {
        yield return new WaitForSeconds(0.3f);
        if (body == null || state != PawnState.HoldingPuck) yield break;
        var origin = body.position;
        var target = origin;
        Block? targetBlock = null;
        var puck = services.puck;
        var disc = puck != null ? puck.transform.position : origin;
        var playerBlocks = services.player?.homeFormation?.leftOverBlocks;
        // From Normal upwards, 70% of throws aim at a random remaining block of the player. Dumber
        // aims at the player in 25% of cases, and everything else falls through to the random
        // sidestep.
        if (intelligence >= Intelligence.Normal && playerBlocks != null && playerBlocks.Count > 0 && Rand.value <= 0.7f)
        {
            targetBlock = playerBlocks[Rand.Range(0, playerBlocks.Count)];
            // The wind-up point lies one unit from the disc on the side of the block. PawnStep
            // takes throwAngle from disc to pawn, so standing there already points the throw the
            // right way.
            target = disc + MathX.NormalizedOrZero(MathX.Flat(targetBlock.transform.position - disc));
        }
        else if (intelligence == Intelligence.Dumber && services.player != null && Rand.value < 0.25f)
        {
            target = disc + MathX.NormalizedOrZero(MathX.Flat(services.player.transform.position - disc));
        }
        else
        {
            float halfWidth = 0.5f * (services.world?.currentArena?.areaSize.X ?? 5.5f);
            target = origin + new Vector3(Rand.Range(-0.5f, 0.5f), 0f, 0f);
            target.X = Math.Clamp(target.X, -halfWidth, halfWidth);
        }
        target.Y = origin.Y;

        for (float t = 0f; ;)
        {
            if (state != PawnState.HoldingPuck) yield break;
            // Four per second, so the wind-up lasts a quarter of a second; Min makes it end
            // exactly on the target.
            t = MathF.Min(1f, t + 4f * Time.deltaTime);
            body.position = Vector3.Lerp(origin, target, Mathf.SmoothStep01(t));
            yield return null;
            if (t >= 1f) break;
        }
        // The state can change during the last yield, so it is checked again before the throw is
        // made and counted.
        if (state != PawnState.HoldingPuck || puck == null) yield break;
        // A block is aimed at afresh from the disc's present position; other throws use the
        // throwAngle that PawnStep kept up to date.
        if (targetBlock != null) ThrowPuck(MathX.Flat(targetBlock.transform.position - puck.transform.position));
        else ThrowPuck();
        throwsMade++;
        yield return new WaitForSeconds(0.05f);
        for (float t = 0f; ;)
        {
            if (!alive) yield break;
            t = MathF.Min(1f, t + 4f * Time.deltaTime);
            body.position = Vector3.Lerp(target, origin, Mathf.SmoothStep01(t));
            if (t >= 1f) break;
            yield return null;
        }
        throwSequence = null;
    }

    public override void Death()
    {
        // Needed although the base method checks as well: without it, a second hit would schedule
        // a second revival.
        if (!alive) return;
        base.Death();
        ReviveAfterTime(services.gameConfig.enemyRespawnTime);
    }

    public override void Death(Vector3 throwDirection)
    {
        if (!alive) return;
        base.Death(throwDirection);
        ReviveAfterTime(services.gameConfig.enemyRespawnTime);
    }

    public override void Revive()
    {
        base.Revive();
        // The base revival leaves the position alone, and the body may have been moved far below
        // the arena or thrown away.
        if (body != null) body.position = deathPosition;
        else transform.position = deathPosition;
    }

    /// <summary>
    /// Ignores skinName. A boss takes the level's own skin, then the cached pick, then a random one
    /// if the settings allow it; otherwise the first pawn skin is used.
    /// </summary>
    public override PawnSkin? GetPawnSkin(string? skinName)
    {
        var resources = services.resources;
        if (resources == null) return null;
        if (isBoss)
        {
            var logic = services.gameLogic;
            if (logic?.currentLevel?.bossSkin is { } levelBoss) return levelBoss;
            if (logic?.cachedBossSkin != null) return logic.cachedBossSkin;
            if (Var.ShouldUseCustomBossSkin(services.saveData, services.gameConfig) && resources.bossesSkins.Count > 1)
            {
                // Starts at 1, so the first boss skin is never drawn; the pick is cached so that
                // later calls return the same one.
                var pick = resources.bossesSkins[Rand.Range(1, resources.bossesSkins.Count)];
                if (logic != null) logic.cachedBossSkin = pick;
                return pick;
            }
        }
        return resources.pawnSkins.FirstOrDefault();
    }
}

/// <summary>Marks an opponent's movement area: x and z of its position are the centre, its scale's x and z the size.</summary>
public class PathZone : GameBehaviour { }

/// <summary>A path zone drawn as a flat box while editing.</summary>
public class PathBox : PathZone { }
