/*
 * Computes rotations, directions and scalar motion as pure functions; nothing is stored between
 * calls, so SmoothDamp has its caller keep the velocity. Public angles are in degrees and become
 * radians only around the trigonometric calls. Many functions build on a few: RotateTowards on the
 * quaternion Angle, the angle functions of Mathf on Repeat through DeltaAngle. Inputs with no
 * direction or no range, such as a zero vector, mostly get a fixed fallback in place of a division
 * by zero.
 */
using System.Numerics;

namespace Kalder.Engine.Core;

/// <summary>
/// Rotation helpers in the game's frame: x right, y up, z forward; a yaw turns +z towards +x.
/// Euler angles are applied z, then x, then y (roll, pitch, yaw), in degrees.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// The library call takes yaw, pitch, roll, hence the order y, x, z. A positive pitch looks
    /// down: Euler(90, 0, 0) turns +z to -y.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) => Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);
    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Yaw in degrees of a horizontal direction: atan2(dx, dz).</summary>
    public static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * Rad2Deg;

    /// <summary>
    /// Reads the angles off the rotated axes, so q should be of unit length. Results are wrapped,
    /// so a pitch of -30 comes back as 330.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float x, y, z;
        // Within about 0.26 degrees of straight up or down, yaw and roll turn about the same line
        // and cannot be told apart. Roll is then set to 0 and the whole turn is read as yaw from
        // the x axis.
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            x = f.Y > 0 ? -90f : 90f;
            y = MathF.Atan2(-r.Z, r.X) * Rad2Deg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * Rad2Deg;
            y = MathF.Atan2(f.X, f.Z) * Rad2Deg;
            // Both heights carry the same positive factor, the cosine of the pitch, which cancels
            // in Atan2 and leaves the roll.
            z = MathF.Atan2(r.Y, u.Y) * Rad2Deg;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    /// <summary>
    /// The remainder keeps the sign of a, so -30 needs the added turn to become 330. A tiny
    /// negative input can round to 360 itself, so values from 359.9999 up become 0.
    /// </summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return a >= 359.9999f ? 0f : a;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        // Here up is parallel to forward (or zero) and gives no sideways axis. World up replaces
        // it unless forward is itself nearly vertical, when +x does.
        if (x.LengthSquared() < 1e-12f)
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Vectors are multiplied as rows, so each row is where one axis lands: x, y, then z.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The cap at 1 keeps rounding from making Acos return NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Also keeps the division below away from zero. For 90 degrees apart and a limit of 30,
        // the Slerp fraction is 1/3.
        if (angle <= 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Vector3 a, Vector3 b)
    {
        // The product of both lengths, so the inputs need not be normalized.
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>
    /// Positive when the turn from one to the other runs about the axis: +z to +x about +y gives
    /// 90, the reverse -90. Exactly opposite vectors give 180.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 ? -a : a;
    }

    /// <summary>
    /// A NaN length fails the comparison too, so NaN, infinite and near-zero vectors all end as
    /// zero.
    /// </summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : Vector3.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float l = v.Length();
        return l > max && l > 0 ? v * (max / l) : v;
    }

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so repeated calls do not overshoot
    /// or jitter around it.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float l = d.Length();
        return l <= maxDelta || l == 0f ? target : current + d / l * maxDelta;
    }

    /// <summary>
    /// Dividing by the squared length lets the normal have any length: (1, 2, 0) against (0, 2, 0)
    /// gives (1, 0, 0). A near-zero normal leaves v unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        return n2 < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Scalar helpers.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathX.Deg2Rad;
    public const float Rad2Deg = MathX.Rad2Deg;
    /// <summary>
    /// The smallest positive float, not a rounding tolerance; Approximately uses its own.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Works for a falling range too: from 10 to 0, the value 2 gives 0.8.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3f - 2f * t); }
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor rather than a remainder makes negatives wrap upwards: -30 over 360 gives 330. The
    /// clamp catches rounding just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a cycle of twice the length: 5 over length 3 gives 3 - |5 - 3| = 1.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// The shortest signed turn, above -180 and up to 180: from 350 to 10 is 20, from 10 to 350 is
    /// -20.
    /// </summary>
    public static float DeltaAngle(float current, float target) { float d = Repeat(target - current, 360f); return d > 180f ? d - 360f : d; }
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// The result is not wrapped: from 350 towards 10 with a step of 15 it is 365. Only a gap
    /// smaller than the step returns the target as given.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        return -maxDelta < d && d < maxDelta ? target : MoveTowards(current, current + d, maxDelta);
    }
    /// <summary>
    /// The tolerance grows with the larger magnitude but does not fall below 1e-6, so values near
    /// zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <summary>
    /// Follows a critically damped spring; pass the same velocity variable on each call, as it
    /// carries the motion onward.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the gap to the target limits the speed; t below is the correspondingly nearer
        // goal.
        change = Clamp(change, -maxChange, maxChange);
        float t = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = t + (change + temp) * exp;
        // True when the step reached or passed the target from either side; it then stops there
        // with zero velocity.
        if ((target - current > 0f) == (output > target)) { output = target; velocity = (output - target) / MathF.Max(deltaTime, 1e-6f); }
        return output;
    }
}
