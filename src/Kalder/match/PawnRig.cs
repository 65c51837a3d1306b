/*
 * Poses a skeleton from code, setting bone rotations and the hips' position mostly from sine
 * curves. A pose method gets the animator, a time t and a weight w, finds the rig through Of, then
 * writes the hips through Hips and the other bones through Rot. No time or phase is stored here,
 * but below full weight the blend starts at the bones' current transforms, so the result depends
 * on what was last written to them. Win and Lose also read the EmoteId integer to choose a
 * variant.
 */
using System.Numerics;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;

namespace Kalder.Match;

/// <summary>
/// The bones of a procedural character and the poses its animator states sample: idle, run, throw,
/// knock-out, win, lose and revive. A pose blends each bone from where it is towards the pose by the weight.
/// </summary>
public class PawnRig : Behaviour
{
    /// <summary>
    /// A bone may be null: Rot and Hips skip it and the others still take the pose.
    /// </summary>
    public Transform? hips, belly, chest, head, armL, armR, legL, legR;
    /// <summary>
    /// Local position the hips' lift is added to. Measuring from this fixed point keeps lifts from
    /// adding up over repeated calls.
    /// </summary>
    public Vector3 hipsRest;

    public static readonly int EMOTE_ID = Animator.StringToHash("EmoteId");

    private static void Rot(Transform? bone, float weight, float x, float y = 0f, float z = 0f)
    {
        if (bone == null) return;
        var q = Blend(bone, weight, x, y, z);
        // A bone the pose holds still is left alone: each change marks everything below it.
        if (!SameBits(q, bone.localRotation)) bone.localRotation = q;
    }

    /// <summary>
    /// Angles are in degrees. Full weight returns the target itself, so a still pose yields the
    /// same bits again and Rot can skip the write. Below that the start is the bone's present
    /// rotation: at weight 0.5, from 0 towards 40, one call gives 20 and a second gives 30 if
    /// nothing moves the bone between.
    /// </summary>
    private static Quaternion Blend(Transform bone, float weight, float x, float y, float z)
    {
        var target = MathX.Euler(x, y, z);
        return weight >= 1f ? target : Quaternion.Slerp(bone.localRotation, target, weight);
    }

    /// <summary>
    /// Compares exactly, without a tolerance, so slow movement made of tiny changes is still
    /// written.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Takes no yaw and sets it to zero, so a pose that turns the hips must do so after this call.
    /// </summary>
    private void Hips(float weight, float lift, float pitch = 0f, float roll = 0f)
    {
        if (hips == null) return;
        var p = hipsRest + new Vector3(0f, lift, 0f);
        // position and rotation in one change: the hips carry the whole skeleton
        var position = weight >= 1f ? p : Vector3.Lerp(hips.localPosition, p, weight);
        hips.SetLocalPositionAndRotation(position, Blend(hips, weight, pitch, 0f, roll));
    }

    /// <summary>
    /// Null when the animator has no rig component beside it; the poses then return without
    /// touching anything.
    /// </summary>
    private static PawnRig? Of(Animator a) => a.GetComponent<PawnRig>();

    public static void Idle(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        float s = MathF.Sin(t * MathF.Tau);
        r.Hips(w, 0.012f * s);
        Rot(r.belly, w, 2f * s);
        Rot(r.chest, w, -1.5f * s);
        // The nod runs one radian ahead of the body's sway. The roll runs at half speed, reaching
        // 2 degrees at t = 0.5 and needing t from 0 to 2 for a full swing.
        Rot(r.head, w, 3f * MathF.Sin(t * MathF.Tau + 1f), 0f, 2f * MathF.Sin(t * MathF.Tau * 0.5f));
        Rot(r.armL, w, 4f * s, 0f, -8f - 2f * s);
        Rot(r.armR, w, -4f * s, 0f, 8f + 2f * s);
        // Zero angles still matter: a leg left out would keep the bend of the pose before.
        Rot(r.legL, w, 0f);
        Rot(r.legR, w, 0f);
    }

    public static void Run(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        float s = MathF.Sin(t * MathF.Tau);
        // Peaks twice a cycle, as the legs pass each other. At t = 0 the lift is 0.04; at t =
        // 0.25, with the legs furthest apart, it is -0.02.
        float bounce = MathF.Abs(MathF.Cos(t * MathF.Tau));
        r.Hips(w, 0.06f * bounce - 0.02f, 10f);
        Rot(r.belly, w, 0f, 8f * s);
        Rot(r.chest, w, 4f, 6f * s);
        Rot(r.head, w, -12f, -10f * s);
        Rot(r.legL, w, -42f * s);
        Rot(r.legR, w, 42f * s);
        Rot(r.armL, w, 50f * s, 0f, -12f);
        Rot(r.armR, w, -50f * s, 0f, 12f);
    }

    public static void Throw(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        // Wind back for the first fifth, then whip the arm over and forwards.
        float k = t < 0.2f ? t / 0.2f : 1f - Mathf.SmoothStep01((t - 0.2f) / 0.8f);
        // Stays 0 until t = 0.2, peaks at 0.45 and is back at about 0 from 0.7, where Min holds
        // the sine at its end. The right arm's pitch thus goes from 60 at t = 0.2 to about -104 at
        // 0.45, where k is still about 0.77.
        float whip = t < 0.2f ? 0f : MathF.Sin(MathF.Min(1f, (t - 0.2f) / 0.5f) * MathF.PI);
        r.Hips(w, 0f, 6f * whip);
        Rot(r.belly, w, 0f, 25f * k - 20f * whip);
        Rot(r.chest, w, 10f * whip, 20f * k - 25f * whip);
        Rot(r.head, w, 0f, -20f * k + 15f * whip);
        Rot(r.armR, w, 60f * k - 150f * whip, 0f, 25f * k + 10f);
        Rot(r.armL, w, -30f * k + 30f * whip, 0f, -25f);
        Rot(r.legL, w, -15f * whip);
        Rot(r.legR, w, 20f * k);
    }

    public static void Death(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        // Three swings while t goes from 0 to 1, shrinking from full size to half.
        float flail = MathF.Sin(t * MathF.Tau * 3f) * (1f - t * 0.5f);
        r.Hips(w, 0f, -20f);
        Rot(r.belly, w, -15f);
        Rot(r.chest, w, -15f);
        Rot(r.head, w, -30f, 0f, 15f * flail);
        Rot(r.armL, w, -20f + 30f * flail, 0f, -150f);
        Rot(r.armR, w, -20f - 30f * flail, 0f, 150f);
        Rot(r.legL, w, -30f + 25f * flail, 0f, -25f);
        Rot(r.legR, w, 30f - 25f * flail, 0f, 25f);
    }

    public static void Win(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        // Abs keeps a negative id from giving a negative remainder: -3 gives 3, 7 gives 0 and 9
        // gives 2.
        int variant = Math.Abs(a.GetInteger(EMOTE_ID)) % WIN_POSES;
        float s = MathF.Sin(t * MathF.Tau);
        switch (variant)
        {
            case 3:
            {
                // The dab: face in one elbow, the other arm flung out.
                float beat = MathF.Min(1f, t * 3f);
                // The beat reaches 1 at a third of the time and stays there, so the pose is struck
                // quickly and then held.
                r.Hips(w, -0.02f * beat, 0f, 6f * beat);
                Rot(r.belly, w, 0f, 0f, 6f * beat);
                Rot(r.chest, w, 10f * beat, -15f * beat);
                Rot(r.head, w, 30f * beat, -25f * beat, 20f * beat);
                Rot(r.armL, w, -70f * beat, 0f, -35f * beat);
                Rot(r.armR, w, -20f * beat, 0f, 120f * beat);
                Rot(r.legL, w, 0f, 0f, -10f * beat);
                Rot(r.legR, w, 0f, 0f, 10f * beat);
                break;
            }
            case 4:
            {
                // A pirouette on the spot, arms wide.
                r.Hips(w, 0.05f * MathF.Abs(s));
                // Must follow Hips, which has just written the hips with no yaw. The weight is 1
                // whatever w is, because a partial Slerp takes the shorter way round and would
                // turn back once the angle passed 180.
                Rot(r.hips, 1f, 0f, 360f * t, 0f);
                Rot(r.belly, w, 0f);
                Rot(r.chest, w, -5f);
                Rot(r.head, w, -10f);
                Rot(r.armL, w, 0f, 0f, -95f);
                Rot(r.armR, w, 0f, 0f, 95f);
                Rot(r.legL, w, -25f * MathF.Abs(s));
                Rot(r.legR, w, 0f);
                break;
            }
            case 5:
            {
                // Flexing both arms, chest out.
                float flex = 0.5f + 0.5f * s;
                r.Hips(w, 0.01f * flex);
                Rot(r.belly, w, -4f);
                Rot(r.chest, w, -10f - 4f * flex);
                Rot(r.head, w, -12f, 8f * s);
                Rot(r.armL, w, -10f, 0f, -90f - 40f * flex);
                Rot(r.armR, w, -10f, 0f, 90f + 40f * flex);
                Rot(r.legL, w, 0f, 0f, -10f);
                Rot(r.legR, w, 0f, 0f, 10f);
                break;
            }
            case 6:
            {
                // Waving one hand above the head.
                r.Hips(w, 0.01f * s);
                Rot(r.belly, w, 0f, 0f, 3f * s);
                Rot(r.chest, w, 0f, 0f, 4f * s);
                Rot(r.head, w, -6f, 0f, -8f);
                Rot(r.armR, w, 0f, 0f, 150f + 25f * MathF.Sin(t * MathF.Tau * 2f));
                Rot(r.armL, w, 5f, 0f, -10f);
                Rot(r.legL, w, 0f);
                Rot(r.legR, w, 0f);
                break;
            }
            case 0:
            {
                // Jumping for joy, both arms up.
                float hop = MathF.Max(0f, MathF.Sin(t * MathF.Tau));
                // The hop is the sine's positive half only: it peaks at t = 0.25 and the pawn
                // stands from 0.5 to 1, while the arms keep swinging with s.
                r.Hips(w, 0.22f * hop);
                Rot(r.belly, w, 0f);
                Rot(r.chest, w, -8f);
                Rot(r.head, w, -15f);
                Rot(r.armL, w, 0f, 0f, -160f + 15f * s);
                Rot(r.armR, w, 0f, 0f, 160f - 15f * s);
                Rot(r.legL, w, -20f * hop, 0f, -8f * hop);
                Rot(r.legR, w, -20f * hop, 0f, 8f * hop);
                break;
            }
            case 1:
            {
                // A side-to-side dance.
                r.Hips(w, 0.03f * MathF.Abs(s), 0f, 10f * s);
                Rot(r.belly, w, 0f, 0f, -8f * s);
                Rot(r.chest, w, 0f, 15f * s, -6f * s);
                Rot(r.head, w, 0f, -10f * s, 12f * s);
                Rot(r.armL, w, -60f, 0f, -70f + 30f * s);
                // The swing has the same sign as on the left arm, so both arms sway to one side
                // together: at s = 1 the rolls are -40 and 100.
                Rot(r.armR, w, -60f, 0f, 70f + 30f * s);
                Rot(r.legL, w, 10f * s, 0f, -6f);
                Rot(r.legR, w, -10f * s, 0f, 6f);
                break;
            }
            // Only variant 2 arrives here, as the remainder is 0 to 6 and the others have their
            // own case.
            default:
            {
                // Fist pumps.
                float pump = MathF.Abs(s);
                r.Hips(w, 0.04f * pump);
                Rot(r.belly, w, 0f);
                Rot(r.chest, w, -5f * pump);
                Rot(r.head, w, -20f * pump);
                Rot(r.armR, w, -20f, 0f, 110f + 60f * pump);
                Rot(r.armL, w, -40f, 0f, -40f);
                Rot(r.legL, w, 0f);
                Rot(r.legR, w, 0f);
                break;
            }
        }
    }

    /// <summary>How many cheers <see cref="Win"/> knows; the emote id picks one, wrapping round.</summary>
    public const int WIN_POSES = 7;

    /// <summary>
    /// Showing off an outfit on its shop card: the weight goes from foot to foot with a small bounce on each, the
    /// arms swing loose, the body turns to show itself and the head follows, looking out of the card.
    /// </summary>
    public static void ShopIdle(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        float s = MathF.Sin(t * MathF.Tau), c = MathF.Cos(t * MathF.Tau);
        float step = MathF.Sin(2f * t * MathF.Tau);
        // Squaring makes the lift positive and gives four small rises a cycle, the first at t =
        // 0.125; it is zero whenever the sideways lean is at its end or its middle.
        r.Hips(w, 0.035f * step * step, 0f, 5f * s);
        Rot(r.belly, w, 0f, 8f * s, -3f * s);
        Rot(r.chest, w, -3f, 14f * s, 0f);
        Rot(r.head, w, -6f + 5f * step, -18f * s, 6f * s);
        Rot(r.armL, w, 32f * s, 0f, -12f - 6f * c);
        Rot(r.armR, w, -32f * s, 0f, 12f + 6f * c);
        Rot(r.legL, w, -10f * s, 0f, -3f);
        Rot(r.legR, w, 10f * s, 0f, 3f);
    }

    public static void Lose(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        // Wraps at 3 rather than WIN_POSES, so one id can pick different numbers here and in Win:
        // 4 gives 1 here.
        int variant = Math.Abs(a.GetInteger(EMOTE_ID)) % 3;
        float s = MathF.Sin(t * MathF.Tau);
        switch (variant)
        {
            case 0:
                // Slumped, head hanging.
                r.Hips(w, -0.04f, 8f);
                Rot(r.belly, w, 10f);
                Rot(r.chest, w, 15f);
                Rot(r.head, w, 35f + 3f * s);
                Rot(r.armL, w, 5f, 0f, -3f);
                Rot(r.armR, w, 5f, 0f, 3f);
                Rot(r.legL, w, 0f);
                Rot(r.legR, w, 0f);
                break;
            case 1:
                // Shaking the head, hands on the hips.
                r.Hips(w, 0f);
                Rot(r.belly, w, 5f);
                Rot(r.chest, w, 5f);
                Rot(r.head, w, 15f, 30f * MathF.Sin(t * MathF.Tau * 2f));
                Rot(r.armL, w, 0f, 0f, -50f);
                Rot(r.armR, w, 0f, 0f, 50f);
                Rot(r.legL, w, 0f, 0f, -5f);
                Rot(r.legR, w, 0f, 0f, 5f);
                break;
            // Variant 2. Nothing here depends on t, so at full weight the pose stands still.
            default:
                // Down on one knee.
                r.Hips(w, -0.16f, 12f);
                Rot(r.belly, w, 12f);
                Rot(r.chest, w, 10f);
                Rot(r.head, w, 30f);
                Rot(r.armL, w, -30f, 0f, -5f);
                Rot(r.armR, w, -10f, 0f, 5f);
                Rot(r.legL, w, -80f);
                Rot(r.legR, w, 60f);
                break;
        }
    }

    public static void Revive(Animator a, float t, float w)
    {
        var r = Of(a); if (r == null) return;
        // Half a sine: 0 at the start, 1 at t = 0.5 and 0 again at t = 1. The arms end at a roll
        // of 8 degrees outwards, where Idle has them at t = 0.
        float pop = MathF.Sin(t * MathF.PI);
        r.Hips(w, 0.15f * pop);
        Rot(r.belly, w, 0f);
        Rot(r.chest, w, -10f * pop);
        Rot(r.head, w, -10f * pop);
        Rot(r.armL, w, 0f, 0f, -60f * pop - 8f);
        Rot(r.armR, w, 0f, 0f, 60f * pop + 8f);
        Rot(r.legL, w, 0f);
        Rot(r.legR, w, 0f);
    }
}
