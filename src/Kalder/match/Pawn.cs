/*
 * Holds what pawns of either side share: moving, catching, throwing, being knocked out and wearing
 * a skin. InitComponents finds the body and builds the skin, and a derived class then calls
 * PawnStep from its physics step and supplies the velocity, the catch test and the skin template.
 * The state field steers the rest: Running may catch, HoldingPuck may throw, and None does
 * neither. KnockOut hands the body over to physics, and Revive takes it back under the control of
 * PawnStep.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Rendering;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// A character on the arena: movement integration, facing, catching and throwing the disc, knock-out and
/// revival, the end-of-stage animations and the character skin.
/// </summary>
[ExecutionOrder(10)]
public abstract class Pawn : GameBehaviour
{
    /// <summary>
    /// None is the state of a pawn that is knocked out or has finished the stage; it can neither
    /// catch nor throw.
    /// </summary>
    public enum PawnState { Running = 0, HoldingPuck = 1, None = 2 }
    public enum MovementAxisMode { XAxis = 0, XYAxis = 1 }

    /// <summary>
    /// Parameter names are hashed once here, so the per-step calls need no string lookup; the names
    /// must match those in the animator.
    /// </summary>
    public static readonly int SPEEDX_KEY = Animator.StringToHash("SpeedX");
    public static readonly int SPEEDZ_KEY = Animator.StringToHash("SpeedZ");
    public static readonly int SPEED_KEY = Animator.StringToHash("Speed");
    public static readonly int RUNNING_BOOLEAN = Animator.StringToHash("Running");
    public static readonly int EMOTE_ID_KEY = Animator.StringToHash("EmoteId");
    public static readonly int THROW_TRIGGER = Animator.StringToHash("Throw");
    public static readonly int DEATH_TRIGGER = Animator.StringToHash("Death");
    public static readonly int REVIVE_TRIGGER = Animator.StringToHash("Revive");
    public static readonly int LOSE_TRIGGER = Animator.StringToHash("Lose");
    public static readonly int RESET_TRIGGER = Animator.StringToHash("Reset");
    public static readonly int WIN_TRIGGER = Animator.StringToHash("Win");

    /// <summary>The layer a knocked-out pawn moves to.</summary>
    public const int KNOCKED_OUT_LAYER = 1;

    public TeamType team;
    public PawnState state;
    public bool frozen;
    public bool alive = true;
    public MeshRenderer? shadowRenderer;
    public CapsuleCollider? collider;
    public PawnSkin? skin;
    public TeamSkin? teamSkin;
    public Rigidbody? body;
    public BlockFormation? homeFormation;
    public float direction;
    public float directionTarget;
    public Vector3 velocity;
    public Vector3 localVelocity;
    public Vector3 smoothLocalVelocity;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>
    /// Yaw in degrees for a throw without a given direction, refreshed by PawnStep while the disc
    /// is held.
    /// </summary>
    public float throwAngle;
    public bool running;
    public bool defeated;
    public bool disabled;
    public Vector3 origPosition;
    public MovementAxisMode movementAxisMode;
    public float scale = 1f;
    public Vector3 deathPosition;

    protected bool InGameplay => services.gameLogic != null && services.gameLogic.CurrentGameState == GameLogic.GameState.Gameplay;
    protected Animator? animator => skin != null ? skin.animator : null;

    public void InitComponents()
    {
        body ??= GetComponent<Rigidbody>();
        collider ??= GetComponent<CapsuleCollider>();
        // Comes before SetState, which needs the skin to reach the throwing arm.
        SetSkin(null, false);
        SetState(PawnState.Running);
    }

    /// <summary>When the pawn first becomes active.</summary>
    protected override void Start()
    {
        // RestrictZAxis later holds the pawn at this z.
        origPosition = transform.position;
    }

    /// <summary>The base physics step: catching, facing, animation parameters and moving the body.</summary>
    protected void PawnStep()
    {
        if (!alive) return;
        float dt = Time.fixedDeltaTime;
        var anim = animator;
        // Outside gameplay or while frozen, the pawn idles: no catching, turning or moving,
        // whatever its velocity.
        if (!InGameplay || frozen)
        {
            if (anim != null)
            {
                // Dividing by scale makes big pawns animate more slowly: scale 2 plays at half
                // speed.
                anim.SetFloat(SPEED_KEY, 1f / scale);
                anim.SetFloat(SPEEDX_KEY, 0f);
                anim.SetFloat(SPEEDZ_KEY, 0f);
                anim.SetBool(RUNNING_BOOLEAN, false);
            }
            return;
        }
        directionTarget = team == TeamType.Opponent ? 180f : 0f;
        var puck = services.puck;
        var p = transform.position;
        if (state == PawnState.HoldingPuck && puck != null)
        {
            var disc = puck.transform.position;
            // Turns the pawn by 20 degrees per unit of sideways offset from the disc: 0.5 units
            // adds 10 degrees.
            directionTarget += (p.X - disc.X) * 20f;
            var fromDisc = MathX.Flat(p - disc);
            // The throw goes from the disc towards the pawn, so a pawn one unit away on the
            // negative z side throws at 180 degrees. Closer than 0.1 the direction is unreliable
            // and the last angle stays.
            if (fromDisc.Length() > 0.1f) throwAngle = MathX.YawOf(fromDisc);
        }
        else if (state == PawnState.Running && puck != null)
        {
            if (!puck.cought && DiskInDistanceToCatch()) PuckCollision(puck);
            // Checked again because PuckCollision may just have caught the disc or knocked the
            // pawn out. An opponent faces the disc even when it is behind; a player turns only to
            // a disc in front.
            if (state == PawnState.Running && (IsPuckInFront() || team == TeamType.Opponent))
            {
                var toDisc = MathX.Flat(puck.transform.position - transform.position);
                if (toDisc.LengthSquared() > 1e-8f) directionTarget = MathX.YawOf(toDisc);
            }
        }
        direction = Mathf.LerpAngle(direction, directionTarget, 6f * dt);
        rotation = MathX.Yaw(direction);

        // Turns world velocity into the pawn's own frame, so an opponent facing 180 degrees and
        // moving towards negative z gets a positive local z and plays a forward run.
        localVelocity = Vector3.Transform(velocity, Quaternion.Conjugate(rotation));
        smoothLocalVelocity = Vector3.Lerp(smoothLocalVelocity, localVelocity, Mathf.Clamp01(10f * dt));
        float m = smoothLocalVelocity.Length();
        // PawnAnimator reads this to silence footsteps while the pawn stands still.
        running = m > 0.3f;
        if (anim != null)
        {
            anim.SetFloat(SPEED_KEY, (0.5f * m + 1f) / scale);
            anim.SetFloat(SPEEDX_KEY, 0.3f * smoothLocalVelocity.X);
            anim.SetFloat(SPEEDZ_KEY, 0.3f * smoothLocalVelocity.Z);
            anim.SetBool(RUNNING_BOOLEAN, running);
        }

        var target = transform.position + velocity * dt;
        if (body != null)
        {
            // A NaN or infinite target must not reach the body, which would keep it in every later
            // step; only the rotation is applied then.
            if (float.IsFinite(target.X) && float.IsFinite(target.Z)) body.SetRotationAndPosition(rotation, target);
            else body.rotation = rotation;
            // The position is set by hand, so speed picked up from collisions is cleared or the
            // body would drift as well.
            if (!body.isKinematic)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
        }
        else
        {
            transform.rotation = rotation;
            transform.position = target;
        }
    }

    public abstract bool DiskInDistanceToCatch();

    /// <summary>
    /// The player looks towards growing z and the opponents towards falling z, so in front depends
    /// on the team.
    /// </summary>
    public bool IsPuckInFront()
    {
        var puck = services.puck;
        if (puck == null) return false;
        float discZ = puck.transform.position.Z, z = transform.position.Z;
        return team switch
        {
            TeamType.Opponent => discZ < z,
            TeamType.Player => discZ > z,
            _ => true,
        };
    }

    public virtual void PuckCollision(Puck puck) => CatchPuck(puck, false);

    public virtual bool CatchPuck(Puck puck, bool force)
    {
        // a forced hand-over (the next stage, a disc brought back) also reaches a pawn that still holds the disc
        if (state != PawnState.Running && !(force && state == PawnState.HoldingPuck)) return false;
        // The disc has the last word: if it refuses, the pawn's state stays untouched.
        if (!puck.Catch(this, force)) return false;
        // Drops the angle of the previous throw until PawnStep measures a new one.
        throwAngle = 0f;
        SetState(PawnState.HoldingPuck);
        if (!force) Audio.PlayClip("catchPuck");
        return true;
    }

    public void ThrowPuck()
    {
        if (state == PawnState.HoldingPuck) ThrowPuck(throwAngle);
    }

    public void ThrowPuck(float angle)
    {
        if (state != PawnState.HoldingPuck) return;
        // Leaving HoldingPuck first makes a repeated call do nothing.
        SetState(PawnState.Running);
        services.puck?.ThrowInDirection(angle);
        animator?.SetTrigger(THROW_TRIGGER);
    }

    public void ThrowPuck(Vector3 direction)
    {
        if (state == PawnState.HoldingPuck) ThrowPuck(MathX.YawOf(direction));
    }

    public void RestrictZAxis()
    {
        velocity.Z = 0f;
        var p = transform.position;
        var fixedZ = new Vector3(p.X, p.Y, origPosition.Z);
        if (body != null) body.position = fixedZ;
        else transform.position = fixedZ;
    }

    public void SetScale(float scale)
    {
        this.scale = scale;
        transform.localScale = new Vector3(scale);
    }

    // ---- knock-out and revival ----

    private bool KnockOut()
    {
        // False tells the caller that the pawn was already out, so it is neither moved nor thrown
        // a second time.
        if (!alive) return false;
        frozen = true;
        alive = false;
        gameObject.layer = KNOCKED_OUT_LAYER;
        state = PawnState.None;
        if (body != null)
        {
            body.isKinematic = false;
            body.useGravity = true;
            body.constraints = RigidbodyConstraints.None;
        }
        // Out of play it falls through the arena rather than lying on it.
        if (collider != null) collider.isTrigger = true;
        // Recorded before either Death overload moves the body, since Opponent.Revive returns the
        // pawn to this place.
        deathPosition = transform.position;
        if (animator != null)
        {
            animator.speed = 1f;
            animator.SetTrigger(DEATH_TRIGGER);
        }
        if (shadowRenderer != null) shadowRenderer.gameObject.SetActive(false);
        return true;
    }

    public virtual void Death()
    {
        if (!KnockOut()) return;
        // Takes the pawn out of sight at once; the other overload lets it fly off instead.
        if (body != null) body.position = new Vector3(0f, -1000f, 0f);
        else transform.position = new Vector3(0f, -1000f, 0f);
    }

    public virtual void Death(Vector3 throwDirection)
    {
        if (!KnockOut() || body == null) return;
        // Only x and z of the throw direction count; the upward speed is 10 whatever its y.
        body.velocity = new Vector3(throwDirection.X, 10f, throwDirection.Z);
        // Raised before the spin is set, and above the 10 to 14 drawn below, so the cap does not
        // cut it.
        body.maxAngularVelocity = 15f;
        body.angularVelocity = Rand.OnUnitSphere() * Rand.Range(10, 15);
    }

    public void ReviveAfterTime(float seconds) => StartCoroutine(ReviveAfterTimeSequence(seconds));

    private IEnumerator ReviveAfterTimeSequence(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // If play has ended during the wait, the pawn stays knocked out.
        if (!InGameplay) yield break;
        Revive();
        // Revive clears frozen, so it has to be set again afterwards; the pawn then stands idle
        // for half a second before it can move or catch.
        frozen = true;
        yield return new WaitForSeconds(0.5f);
        frozen = false;
    }

    /// <summary>
    /// Undoes what KnockOut changed, but leaves the position alone; a derived class that needs
    /// another place sets it afterwards.
    /// </summary>
    public virtual void Revive()
    {
        defeated = false;
        frozen = false;
        alive = true;
        gameObject.layer = GameLayers.PAWN;
        if (collider != null) collider.isTrigger = false;
        if (shadowRenderer != null) shadowRenderer.gameObject.SetActive(true);
        velocity = Vector3.Zero;
        var look = team == TeamType.Player ? Quaternion.Identity : MathX.Yaw(180f);
        // Must agree with the rotation given to the body, because PawnStep turns on from direction
        // and would otherwise swing the pawn round.
        direction = team == TeamType.Player ? 0f : 180f;
        if (body != null)
        {
            body.useGravity = false;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.isKinematic = true;
            body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            body.rotation = look;
        }
        else transform.rotation = look;
        SetState(PawnState.Running);
        animator?.SetTrigger(REVIVE_TRIGGER);
    }

    // ---- end of stage ----

    public virtual void Win()
    {
        SetState(PawnState.None);
        PlayTaunt();
    }

    public virtual void Lose()
    {
        // Stops an opponent from catching until Revive clears it.
        defeated = true;
        SetState(PawnState.None);
        if (animator != null)
        {
            // Set before the trigger so that the transition already sees the chosen emote, 0 to 2.
            animator.SetInteger(EMOTE_ID_KEY, Rand.Range(0, 3));
            animator.SetTrigger(LOSE_TRIGGER);
        }
    }

    public virtual void PlayTaunt() => PlayTaunt(Rand.Range(0, 10));

    public void PlayTaunt(int tauntId)
    {
        if (animator == null) return;
        animator.SetInteger(EMOTE_ID_KEY, tauntId);
        animator.SetTrigger(WIN_TRIGGER);
    }

    public void ResetAnimation() => animator?.SetTrigger(RESET_TRIGGER);

    public virtual void SetState(PawnState s)
    {
        var arm = skin != null ? skin.pawnAnimator : null;
        // Only holding attaches the arm; each other state detaches it, which hides the hand and
        // resets the twisted bones.
        if (s == PawnState.HoldingPuck) arm?.AttachArm();
        else arm?.DetachArm();
        state = s;
    }

    // ---- skins ----

    public abstract PawnSkin? GetPawnSkin(string? skinName);

    public void SetSkin(string? skinName, bool force)
    {
        var template = GetPawnSkin(skinName);
        // Without a template the present skin stays on.
        if (template == null) return;
        string name = string.IsNullOrEmpty(skinName) ? template.name : skinName;
        // The same skin is not rebuilt unless forced; this works because the instance is given the
        // plain name below.
        if (!force && skin != null && skin.name == name) return;
        // Removed at once, so the old and the new model are not children of the pawn together.
        if (skin != null) DestroyImmediate(skin.gameObject);
        skin = Instantiate(template, transform.position, transform.rotation, transform);
        skin.name = name;
        skin.gameObject.name = name;
        skin.transform.localScale = Vector3.One;
        skin.gameObject.SetActive(true);
        skin.owner = this;
        // Stores the arm bones' rest positions, so it must run before AttachArm lets the arm
        // stretch.
        skin.pawnAnimator?.Init();
        // A new skin starts with its arm detached, so a change while holding the disc has to
        // attach it again.
        if (state == PawnState.HoldingPuck) skin.pawnAnimator?.AttachArm();
        SetTeamSkin(services.wardrobe.TeamSkinByName(services.saveData.currentColor));
    }

    public virtual void SetTeamSkin(TeamSkin? ts)
    {
        if (ts == null) return;
        // Keeps the skin as requested, while the model gets the variant that TeamPalette chooses
        // to show for this team.
        teamSkin = ts;
        skin?.SetTeam(TeamPalette.Shown(services.match, ts, team));
    }
}
