/*
 * Checks the camera's mapping between world, screen and ray, the matrices used for drawing, and
 * the choice of the main camera. MakeCamera starts a fresh host and places one tagged camera; the
 * tests project known points and compare pixels, depths or clip coordinates. The expected centre
 * of (270, 480) belongs to a frame of 540 by 960 pixels, the same ratio that is handed to the
 * drawing projection.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        _ = new HeadlessHost();
        var go = new GameObject("cam") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = position;
        go.transform.rotation = MathX.Euler(euler);
        return cam;
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_plus_y_at_the_top_for_a_camera_looking_along_plus_z()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        Assert.Same(cam, Camera.main);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // A point straight ahead lands in the middle of the frame, and Z carries its distance
        // along the view direction, here 10.
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 270f);
        // Screen Y grows upwards, so a point above the centre gets a larger value.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 480f);
        // the vertical field of view spans the frame's height
        float top = 10f * MathF.Tan(30f * MathX.Deg2Rad);
        // Half of the 60 degree field of view is 30, so at distance 10 the upper edge is at 10 *
        // tan(30), about 5.77, and must land on pixel row 960.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, top, 0)).Y, 2);
    }

    [Theory]
    [InlineData(10f, 900f, 3f)]
    [InlineData(270f, 480f, 12f)]
    [InlineData(530f, 20f, 40f)]
    public void Screen_points_rays_and_world_points_round_trip(float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(1, 14, -12), new Vector3(48, 10, 0), 50f);
        // Z is the depth at which the pixel is placed in the world. Without it a pixel would stand
        // for a whole ray.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.direction.Length(), 4);
        // the ray passes through the world point
        var toPoint = world - ray.origin;
        // With a unit direction, the cross product's length is the point's distance from the ray's
        // line. Dividing by the length of toPoint gives the sine of the angle between them, so the
        // tolerance scales with distance.
        Assert.True(Vector3.Cross(toPoint, ray.direction).Length() < 1e-3f * toPoint.Length());
        // Another point on the ray, at a different depth, has to project to the same pixel.
        var onRay = cam.WorldToScreenPoint(ray.GetPoint(5f));
        Assert.Equal(x, onRay.X, 2);
        Assert.Equal(y, onRay.Y, 2);
    }

    [Fact]
    public void The_drawing_matrices_keep_the_world_left_handed()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var view = RaylibGraphics.View(cam);
        var proj = RaylibGraphics.Projection(cam, 540f / 960f);
        // Takes a world point to clip space. System.Numerics multiplies row vectors, which suits
        // the view matrix as it is, while the projection is laid out for column vectors and has to
        // be transposed first.
        Vector4 Clip(Vector3 p)
        {
            var eye = Vector3.Transform(p, view);
            return Vector4.Transform(new Vector4(eye, 1f), Matrix4x4.Transpose(proj));
        }
        var right = Clip(new Vector3(1, 0, 0));
        // Dividing by W gives coordinates from -1 to 1, where positive X is the right half.
        Assert.True(right.X / right.W > 0f, "+x must land on the right half");
        var up = Clip(new Vector3(0, 1, 0));
        Assert.True(up.Y / up.W > 0f);
        var near = Clip(new Vector3(0, 0, -10 + cam.nearClipPlane));
        var far = Clip(new Vector3(0, 0, -10 + cam.farClipPlane));
        // Depth must run from -1 at the near plane to 1 at the far plane. The camera stands at z =
        // -10, hence the offset in both points.
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        // it matches the camera's own projection
        var p = new Vector3(2, -1, 5);
        var c = Clip(p);
        var s = cam.WorldToViewportPoint(p);
        // Viewport coordinates run from 0 to 1, so -1 to 1 is shifted and halved. The two agree in
        // X only if both sides use the same aspect ratio.
        Assert.Equal(s.X, (c.X / c.W + 1f) * 0.5f, 4);
        Assert.Equal(s.Y, (c.Y / c.W + 1f) * 0.5f, 4);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        _ = new HeadlessHost();
        // The untagged camera is created first, so picking the tagged one cannot be a matter of
        // creation order.
        var other = new GameObject("other").AddComponent<Camera>();
        var tagged = new GameObject("main") { tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(other, Camera.main);
        // Destroyed at once, because no step runs before the next check. The tagged camera is
        // still disabled, so nothing is left to choose.
        EngineObject.DestroyImmediate(other.gameObject);
        Assert.Null(Camera.main);
    }
}
