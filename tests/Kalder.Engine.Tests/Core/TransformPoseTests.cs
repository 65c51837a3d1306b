/*
 * Compares setting position and rotation in one call with setting them one after the other, for
 * transforms and for physics bodies. Each test builds two equal objects, moves one by the two
 * setters and the other by the single call, and expects equal results. For transforms the version
 * counters and a child's world position show that the change was passed on. For bodies the error
 * log is counted as well, because a position that is not finite is refused and reported.
 */
using System.Numerics;
using Kalder.Engine.Tests.PhysicsTests;

namespace Kalder.Engine.Tests.CoreTests;

/// <summary>
/// Setting a pose in one call must land exactly where the two setters in a row land, with the
/// transform, its children and the physics body all told that it moved.
/// </summary>
public class TransformPoseTests
{
    // parent position, parent yaw, parent scale; null: no parent
    public static TheoryData<Vector3?, float, float> Parents => new()
    {
        { null, 0f, 1f },
        { new Vector3(1f, 2f, -3f), 0f, 1f },
        { new Vector3(-2f, 0.5f, 4f), 37f, 1f },
        { new Vector3(0.3f, -1f, 2f), -120f, 2.5f },
    };

    /// <summary>
    /// Builds the same small tree on every call, so two calls with equal arguments give objects
    /// that can be compared. The parent is optional; the child hangs off the returned transform in
    /// either case.
    /// </summary>
    private static Transform Make(Vector3? parentAt, float yaw, float scale, out Transform child)
    {
        var t = new GameObject("moved").transform;
        if (parentAt is Vector3 at)
        {
            var parent = new GameObject("parent").transform;
            parent.localPosition = at;
            // The tilts of 10 and -5 degrees stay fixed while the yaw varies, so the parent is
            // rotated about more than one axis even at yaw 0.
            parent.localRotation = MathX.Euler(10f, yaw, -5f);
            parent.localScale = new Vector3(scale);
            // Passing false keeps the local values and lets the parent's pose act on the object,
            // which stays at the parent's origin until the test moves it.
            t.SetParent(parent, false);
        }
        child = new GameObject("child").transform;
        child.SetParent(t, false);
        // An offset from the pivot makes the child's world position depend on the rotation and not
        // just on the position.
        child.localPosition = new Vector3(0f, 1f, 0.5f);
        return t;
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void Setting_position_and_rotation_together_matches_setting_them_in_turn(Vector3? parentAt, float yaw, float scale)
    {
        new HeadlessHost(0.02f);
        var p = new Vector3(3f, -1.25f, 7f);
        var r = Quaternion.Normalize(MathX.Euler(20f, 75f, -15f));
        var apart = Make(parentAt, yaw, scale, out var apartChild);
        var together = Make(parentAt, yaw, scale, out var togetherChild);
        _ = togetherChild.position; // a cached world matrix the change must throw away
        // Read after the child's matrix has been computed, so a version that differs later can
        // come from the pose change alone.
        int before = together.version, childBefore = togetherChild.version;

        apart.position = p;
        apart.rotation = r;
        together.SetPositionAndRotation(p, r);

        // Exact equality without a tolerance: the single call must reach the same bits as the two
        // setters.
        Assert.Equal(apart.localPosition, together.localPosition);
        Assert.Equal(apart.localRotation, together.localRotation);
        Assert.Equal(apart.localToWorldMatrix, together.localToWorldMatrix);
        Assert.Equal(apartChild.position, togetherChild.position);
        Assert.NotEqual(before, together.version);
        // The child was not touched itself, yet its world pose changed with its parent, so its
        // version has to move too.
        Assert.NotEqual(childBefore, togetherChild.version);
    }

    [Theory]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(float.NaN, 2f, 3f, false)]
    [InlineData(0f, float.PositiveInfinity, 0f, false)]
    public void A_body_set_in_one_call_matches_rotation_then_position(float x, float y, float z, bool finite)
    {
        var host = new HeadlessHost(0.02f);
        var start = new Vector3(0f, 5f, 0f);
        var apart = Build.Body(Build.Sphere("apart", start, 0.5f), kinematic: true);
        // Ten units apart, two spheres of radius 0.5 cannot touch, so neither body affects the
        // other.
        var together = Build.Body(Build.Sphere("together", start + new Vector3(10f, 0f, 0f), 0.5f), kinematic: true);
        var p = new Vector3(x, y, z);
        var r = new Quaternion(0.1f, 0.7f, 0f, 0.6f); // not unit: both normalise it
        int errors = 0;
        void Count(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        Debug.logged += Count;
        try
        {
            // Rotation goes first, in the same order as the arguments of the single call it is
            // compared with.
            apart.rotation = r;
            apart.position = p;
            together.SetRotationAndPosition(r, p);
        }
        finally { Debug.logged -= Count; }
        var apartAt = apart.transform.position;

        // Checked for the cases that are not finite as well: a refused position must not hold back
        // the rotation given with it.
        Assert.Equal(apart.rotation, together.rotation);
        Assert.Equal(apart.transform.rotation, together.transform.rotation);
        if (finite)
        {
            Assert.Equal(apartAt, together.transform.position);
            Assert.Equal(p, together.position);
            Assert.Equal(0, errors);
        }
        else
        {
            Assert.Equal(start + new Vector3(10f, 0f, 0f), together.position); // ignored, as alone
            // One error from the position setter and one from the single call. A single bad
            // component, as in (0, infinity, 0), is enough to refuse the whole position.
            Assert.Equal(2, errors);
        }
        // the body is already where the transform is: the next step does not teleport it back
        host.Step();
        Assert.Equal(together.position, together.transform.position);
    }
}
