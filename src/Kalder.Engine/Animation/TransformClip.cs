/*
 * Poses a hierarchy from curves grouped by child path, and offers the same kind of weighted
 * blending to poses written in code. The setters fill one binding per path; Sample then turns the
 * normalised time into seconds, resolves each path on the given animator and blends position,
 * rotation and scale from their current values towards the curves. Because blending starts from
 * what the transform already holds, the result at partial weight depends on what was written
 * before it.
 */
using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Animation;

public enum TransformProperty { PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ }

/// <summary>
/// Keyframe curves (in seconds) on the local position, rotation (Euler degrees) and scale of child
/// transforms named by path below the animator ("Armature/Arm.R"; "" is the animator's own object).
/// A component without a curve keeps its current value.
/// </summary>
public sealed class TransformClip : IAnimationClip
{
    /// <summary>
    /// A null x, y or z curve marks a component that is not animated; Sample skips a property whose
    /// three curves are all null.
    /// </summary>
    private sealed class Binding
    {
        public readonly Vector3Curve position = new(), rotation = new(), scale = new();
    }

    public string name;
    /// <summary>
    /// Curves are keyed in seconds, so changing this moves the point that a normalised time reads:
    /// 0.5 is second 1 of a 2 second clip. A state copies the length when it is added to a layer
    /// and does not follow later changes.
    /// </summary>
    public float length { get; set; }
    private readonly Dictionary<string, Binding> bindings = new(StringComparer.Ordinal);

    public TransformClip(string name, float length)
    {
        this.name = name;
        this.length = MathF.Max(1e-4f, length);
    }

    public IEnumerable<string> paths => bindings.Keys;

    /// <summary>
    /// Creates the binding on first use, and a null path counts as "", the animator's own object.
    /// Paths are compared ordinally, so case matters.
    /// </summary>
    private Binding Get(string path)
    {
        if (!bindings.TryGetValue(path ?? "", out var b)) bindings[path ?? ""] = b = new Binding();
        return b;
    }

    /// <summary>
    /// Replaces one component and leaves the path's other curves alone.
    /// </summary>
    public TransformClip SetCurve(string path, TransformProperty property, AnimationCurve curve)
    {
        var b = Get(path);
        switch (property)
        {
            case TransformProperty.PositionX: b.position.x = curve; break;
            case TransformProperty.PositionY: b.position.y = curve; break;
            case TransformProperty.PositionZ: b.position.z = curve; break;
            case TransformProperty.RotationX: b.rotation.x = curve; break;
            case TransformProperty.RotationY: b.rotation.y = curve; break;
            case TransformProperty.RotationZ: b.rotation.z = curve; break;
            case TransformProperty.ScaleX: b.scale.x = curve; break;
            case TransformProperty.ScaleY: b.scale.y = curve; break;
            case TransformProperty.ScaleZ: b.scale.z = curve; break;
        }
        return this;
    }

    /// <summary>
    /// Takes over the three component curves, not the Vector3Curve holding them. A null component
    /// clears the curve set earlier for it.
    /// </summary>
    public TransformClip SetPosition(string path, Vector3Curve curve) { var b = Get(path); b.position.x = curve.x; b.position.y = curve.y; b.position.z = curve.z; return this; }
    public TransformClip SetRotation(string path, Vector3Curve eulerDegrees) { var b = Get(path); b.rotation.x = eulerDegrees.x; b.rotation.y = eulerDegrees.y; b.rotation.z = eulerDegrees.z; return this; }
    public TransformClip SetScale(string path, Vector3Curve curve) { var b = Get(path); b.scale.x = curve.x; b.scale.y = curve.y; b.scale.z = curve.z; return this; }

    /// <summary>Smooth rotation keys (time in seconds, Euler degrees) for one path.</summary>
    public TransformClip RotationKeys(string path, params (float time, Vector3 euler)[] keys) => SetRotation(path, Vector3Curve.Through(keys));
    public TransformClip PositionKeys(string path, params (float time, Vector3 position)[] keys) => SetPosition(path, Vector3Curve.Through(keys));
    public TransformClip ScaleKeys(string path, params (float time, Vector3 scale)[] keys) => SetScale(path, Vector3Curve.Through(keys));

    /// <summary>
    /// Sampling twice at weight 0.5 moves further each time: from 0 towards 8 it gives 4, then 6.
    /// </summary>
    public void Sample(Animator animator, float normalizedTime, float weight)
    {
        float time = normalizedTime * length;
        foreach (var (path, b) in bindings)
        {
            var t = animator.ResolvePath(path);
            // A path that this animator cannot resolve is skipped, and the remaining bindings
            // still apply.
            if (t == null) continue;
            if (b.position.x != null || b.position.y != null || b.position.z != null)
            {
                // The current position doubles as the fallback for components without a curve, so
                // blending leaves those unchanged.
                var cur = t.localPosition;
                t.localPosition = Vector3.Lerp(cur, b.position.Evaluate(time, cur), weight);
            }
            if (b.rotation.x != null || b.rotation.y != null || b.rotation.z != null)
            {
                var cur = t.localRotation;
                // Euler angles are read back from the transform only when a component lacks a
                // curve; with all three present the fallback is not needed.
                var fallback = b.rotation.x != null && b.rotation.y != null && b.rotation.z != null ? Vector3.Zero : t.localEulerAngles;
                var target = MathX.Euler(b.rotation.Evaluate(time, fallback));
                // Full weight assigns the target directly, without reading the old rotation into
                // the result; partial weight takes the spherical path and renormalises to keep a
                // unit quaternion.
                t.localRotation = weight >= 1f ? target : Quaternion.Normalize(Quaternion.Slerp(cur, target, weight));
            }
            if (b.scale.x != null || b.scale.y != null || b.scale.z != null)
            {
                var cur = t.localScale;
                t.localScale = Vector3.Lerp(cur, b.scale.Evaluate(time, cur), weight);
            }
        }
    }
}

/// <summary>Helpers for procedural poses: each blends a transform towards a target by the pose's weight.</summary>
public static class Pose
{
    /// <summary>
    /// Weights of 1 or more set the target outright; below that the clamp turns a negative weight
    /// into 0, which keeps the current rotation.
    /// </summary>
    public static void LocalRotation(Transform t, Quaternion target, float weight) =>
        t.localRotation = weight >= 1f ? target : Quaternion.Normalize(Quaternion.Slerp(t.localRotation, target, Mathf.Clamp01(weight)));

    public static void LocalEuler(Transform t, Vector3 eulerDegrees, float weight) => LocalRotation(t, MathX.Euler(eulerDegrees), weight);

    /// <summary>
    /// The clamp keeps the result between the current and target positions: from 0 to 10, weight
    /// 0.25 gives 2.5 and weight 3 gives 10.
    /// </summary>
    public static void LocalPosition(Transform t, Vector3 target, float weight) =>
        t.localPosition = Vector3.Lerp(t.localPosition, target, Mathf.Clamp01(weight));

    public static void LocalScale(Transform t, Vector3 target, float weight) =>
        t.localScale = Vector3.Lerp(t.localScale, target, Mathf.Clamp01(weight));
}
