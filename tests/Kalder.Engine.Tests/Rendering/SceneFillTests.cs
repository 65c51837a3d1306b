using System.Numerics;

namespace Kalder.Engine.Tests.Rendering;

/// <summary>The scene drawn over the whole window shows the frame's view on the frame's own pixels, and more around it.</summary>
public class SceneFillTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1920, 1080 }, { 2560, 1080 }, { 1366, 768 }, { 1280, 1024 }, { 540, 960 }, { 1080, 2400 }, { 360, 840 }, { 1001, 333 },
    };

    // a clip-space point of the frame's projection -> window pixel (origin top left)
    private static Vector2 WindowPixel(Matrix4x4 clip, Vector4 frameClip, int w, int h)
    {
        var c = Vector4.Transform(frameClip, Matrix4x4.Transpose(clip)); // column vectors
        float x = c.X / c.W, y = c.Y / c.W;
        return new Vector2((x + 1f) * 0.5f * w, (1f - y) * 0.5f * h);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_frames_view_lands_on_the_frames_pixels_at_every_shape(int w, int h)
    {
        var box = new Letterbox(w, h, 540, 960);
        var clip = box.FrameToWindowClip(w, h);
        foreach (var (u, v) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0.3f, -0.7f) })
        {
            // any depth, any w: the map is affine in clip space
            var p = WindowPixel(clip, new Vector4(u * 2.5f, v * 2.5f, 0.4f, 2.5f), w, h);
            float ex = box.pixelX + (u + 1f) * 0.5f * box.pixelWidth, ey = box.pixelY + (1f - v) * 0.5f * box.pixelHeight;
            Assert.Equal(ex, p.X, 2);
            Assert.Equal(ey, p.Y, 2);
            // so whatever the frame shows whole (the arena) is inside the window
            Assert.InRange(p.X, -0.01f, w + 0.01f);
            Assert.InRange(p.Y, -0.01f, h + 0.01f);
        }
        var (sx, sy) = box.WindowSpan(w, h);
        Assert.Equal(Math.Max(1f, (float)w / box.pixelWidth), sx, 4);
        Assert.Equal(Math.Max(1f, (float)h / box.pixelHeight), sy, 4);
        // one of the two spans is 1: the frame fills the window's height, or its width
        Assert.True(MathF.Abs(sx - 1f) < 0.01f || MathF.Abs(sy - 1f) < 0.01f);
    }

    [Fact]
    public void At_the_frames_own_shape_nothing_changes()
    {
        var box = new Letterbox(540, 960, 540, 960);
        Assert.Equal(Matrix4x4.Identity, box.FrameToWindowClip(540, 960));
        var big = new Letterbox(1080, 1920, 540, 960);
        Assert.Equal(Matrix4x4.Identity, big.FrameToWindowClip(1080, 1920));
    }
}
