/*
 * Turns a collision into up to three independent responses: a sound, a particle effect and a
 * haptic bump. OnCollisionEnter measures the impact as the relative speed, asks FeedbackFor for
 * the matching CollisionFeedback and stops there if none fits. Sounds and effects are drawn at
 * random from that set's arrays, the effects by way of EffectPool, and an empty array skips its
 * part.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>A physics prop: it answers a contact with a sound, a particle effect and a haptic bump chosen by how hard it was hit.</summary>
public class ExtendedRigidbody : GameBehaviour
{
    public enum ImpactVibration { None = 0, Small = 1, Medium = 2, Large = 3 }

    /// <summary>The feedback for one range of impact forces.</summary>
    [Serializable]
    public class CollisionFeedback
    {
        public string Name = "";
        public float minImpact;
        public float maxImpact = 5f;
        public AudioClip[] sounds = Array.Empty<AudioClip>();
        public float volume = 1f;
        public float randomPitch;
        public GameEffect[] effectPrefabs = Array.Empty<GameEffect>();
        public bool alignEffectToSurface;
        public ImpactVibration vibrationType;

        /// <summary>Both bounds 0 or less take every force; otherwise the force lies strictly between them.</summary>
        public bool Accepts(float force) => (minImpact <= 0f && maxImpact <= 0f) || (minImpact < force && force < maxImpact);
    }

    public const float SOUND_MIN_DISTANCE = 4f;

    /// <summary>The body starts asleep.</summary>
    public bool sleeping;
    public float maxAngularVelocity = 60f;
    /// <summary>
    /// Order matters: the first matching set wins, so a set that takes every force hides the ones
    /// after it.
    /// </summary>
    public CollisionFeedback[] collisionSets = Array.Empty<CollisionFeedback>();
    public Rigidbody? body;
    public Collider? coll;

    protected override void Awake()
    {
        body ??= GetComponent<Rigidbody>();
        coll ??= GetComponent<Collider>();
        if (body == null) return;
        body.maxAngularVelocity = maxAngularVelocity;
        if (sleeping) body.Sleep();
    }

    /// <summary>The first set whose range takes the force, or null.</summary>
    public CollisionFeedback? FeedbackFor(float force) => collisionSets.FirstOrDefault(s => s != null && s.Accepts(force));

    protected override void OnCollisionEnter(Collision collision)
    {
        float force = collision.relativeVelocity.Length();
        var set = FeedbackFor(force);
        if (set == null) return;
        // Without a contact the feedback falls back to the prop's own position and an upward
        // normal.
        var contact = collision.contactCount > 0 ? collision.contacts[0] : new ContactPoint { point = transform.position, normal = Vector3.UnitY };
        if (set.sounds.Length > 0)
        {
            var clip = set.sounds[Rand.Range(0, set.sounds.Length)];
            // Harder hits ask for more volume: force 3 with a set volume of 0.2 gives 0.6. A
            // randomPitch of 0.1 gives a pitch between 0.9 and 1.1.
            Audio.PlayClipAt(clip, contact.point, force * set.volume, 1f + set.randomPitch * Rand.Range(-1f, 1f), minDistance: SOUND_MIN_DISTANCE);
        }
        if (set.effectPrefabs.Length > 0)
        {
            var effect = EffectPool.Take(services.match, set.effectPrefabs[Rand.Range(0, set.effectPrefabs.Length)], contact.point, Quaternion.Identity);
            if (effect != null && set.alignEffectToSurface)
            {
                var forward = effect.transform.forward;
                // Removes the part of forward that points along the normal, which leaves its
                // direction within the surface. A forward almost parallel to the normal leaves
                // nearly nothing to aim by, so the effect then keeps its identity rotation.
                var along = forward - Vector3.Dot(forward, contact.normal) * contact.normal;
                if (along.Length() > 0.02f) effect.transform.rotation = MathX.LookRotation(along, contact.normal);
            }
        }
        // None has no case, so it gives no bump.
        switch (set.vibrationType)
        {
            case ImpactVibration.Small: Haptics.Impact(HapticImpact.Light); break;
            case ImpactVibration.Medium: Haptics.Impact(HapticImpact.Medium); break;
            case ImpactVibration.Large: Haptics.Impact(HapticImpact.Heavy); break;
        }
    }
}
