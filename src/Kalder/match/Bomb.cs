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
    public float timeSinceLastCollision = -1000f;
    /// <summary>Blasts that did damage in this game (the bot's summary reads it).</summary>
    public static int explosions => GameContext.Current.match.bombExplosions;

    public override void Activate(Pawn? activatedBy) => Activate(activatedBy, true);

    public void Activate(Pawn? activatedBy, bool applyDamage)
    {
        if (!gameObject.activeSelf) return;
        if (applyDamage) GameContext.Current.match.bombExplosions++;
        var position = transform.position;
        gameObject.SetActive(false);
        GameEffect.Spawn(The.resources?.effects.bombExplosion, position, Quaternion.Identity);
        if (applyDamage)
        {
            The.camera?.Shake(0.6f, 0.3f, 15f);
            Audio.PlayClip("bombExplosion");
            SoundCue.Show(SoundCue.Kind.Bomb, position);
            Haptics.Impact(HapticImpact.Heavy);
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
                var away = MathX.NormalizedOrZero(MathX.Flat(opponent.transform.position - position));
                opponent.Death(10f * away);
            }
        }
        The.world?.powerupsInWorld.Remove(this);
        GameContext.Current.matchEvents.Publish(new BombWentOff(this, activatedBy));
    }

    public void Drop(bool withAnimation) => Drop(transform.position, withAnimation);

    public void Drop(Vector3 position, bool withAnimation)
    {
        transform.position = position;
        var local = transform.localPosition;
        transform.localPosition = new Vector3(local.X, withAnimation ? 10f : 0.25f, local.Z);
        if (body != null) body.velocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (body != null && !body.isKinematic)
        {
            var v = body.velocity;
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
