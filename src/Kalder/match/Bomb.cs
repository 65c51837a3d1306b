/*
 * Carries a bomb from its drop to its blast. Drop places it, FixedUpdate damps its sideways slide
 * and updates its shadow, and OnCollisionEnter plays the thud. Activate ends it: the object is
 * switched off, the effect spawned, the bomb taken out of the world's powerups and BombWentOff
 * published. With applyDamage false those steps still happen, but the hits, camera shake, sound,
 * haptics and explosion count are skipped.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Services;
using Kalder.Powers;
using Kalder.Sound;

namespace Kalder.Match;

/// <summary>
/// A bomb lying on the arena: the disc sets it off; its blast takes a piece off every block within
/// <see cref="radius"/> and knocks out opponents within <see cref="kickOutRadius"/>.
/// </summary>
[ExecutionOrder(20)]
public class Bomb : Powerup
{
    public float radius = 4f;
    public float kickOutRadius = 1f;
    public BlobShadow? shadow;
    /// <summary>
    /// Holds the Time.time of the last thud, not a span; starting at -1000 lets the first collision
    /// sound even at time 0.
    /// </summary>
    public float timeSinceLastCollision = -1000f;

    public override void Activate(Pawn? activatedBy) => Activate(activatedBy, true);

    public void Activate(Pawn? activatedBy, bool applyDamage)
    {
        if (!gameObject.activeSelf) return;
        if (applyDamage) services.match.bombExplosions++;
        var position = transform.position;
        // Switched off before the blast, so anything the blast sets in motion that activates this
        // bomb again stops at the activeSelf check.
        gameObject.SetActive(false);
        GameEffect.Spawn(services.resources?.effects.bombExplosion, position, Quaternion.Identity);
        if (applyDamage)
        {
            services.camera?.Shake(0.6f, 0.3f, 15f);
            Audio.PlayClip("bombExplosion");
            SoundCue.Show(services.match, SoundCue.Kind.Bomb, position);
            Haptics.Impact(HapticImpact.Heavy);
            // One unit below the bomb, so a direction from here to a block at the bomb's height
            // points partly upward.
            var origin = position - Vector3.UnitY;
            // A body with several colliders in the sphere is still hit once.
            var hitBodies = new HashSet<Rigidbody>();
            foreach (var c in Physics.OverlapSphere(position, radius))
            {
                var rb = c.attachedRigidbody;
                if (c == powerupCollider || rb == null || !hitBodies.Add(rb)) continue;
                if (rb.GetComponent<Block>() is { } block) block.Hit(origin);
                else if (rb.GetComponent<IBombBreakable>() is { } breakable) breakable.BreakByBomb(origin);
            }
            var kicked = new HashSet<Opponent>();
            foreach (var c in Physics.OverlapSphere(position, kickOutRadius))
            {
                var opponent = c.attachedRigidbody?.GetComponent<Opponent>();
                if (opponent == null || !kicked.Add(opponent)) continue;
                // An opponent exactly on the bomb's spot gets a zero push rather than an undefined
                // direction.
                var away = MathX.NormalizedOrZero(MathX.Flat(opponent.transform.position - position));
                opponent.Death(10f * away);
            }
        }
        services.world?.powerupsInWorld.Remove(this);
        services.matchEvents.Publish(new BombWentOff(this, activatedBy));
    }

    public void Drop(bool withAnimation) => Drop(transform.position, withAnimation);

    public void Drop(Vector3 position, bool withAnimation)
    {
        transform.position = position;
        var local = transform.localPosition;
        // The height is set relative to the parent, 10 when it should fall and 0.25 when it should
        // already lie there; the height in the position argument is not kept.
        transform.localPosition = new Vector3(local.X, withAnimation ? 10f : 0.25f, local.Z);
        if (body != null) body.velocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (body != null && !body.isKinematic)
        {
            var v = body.velocity;
            // Takes a fixedDeltaTime share off the horizontal speed each step: with a 0.02 s step,
            // 5 becomes 4.9. The vertical speed is left alone, so the fall is not slowed.
            body.velocity = v - new Vector3(v.X, 0f, v.Z) * Time.fixedDeltaTime;
        }
        shadow?.UpdateShadow();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Time.time - timeSinceLastCollision <= 0.5f || collision.impulse.Length() <= 0.5f) return;
        Audio.PlayClip(SoundNames.BOMB_COLLISION);
        timeSinceLastCollision = Time.time;
    }
}
