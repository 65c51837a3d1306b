using System.Numerics;

namespace Kalder.Engine.Tests.Input;

public class InputMappingTests
{
    // window size -> where the 540x960 frame sits (scale, left, top)
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(800, 900, 0.9375f, 146.875f, 0f)]
    [InlineData(400, 1000, 0.7407407f, 0f, 144.44444f)]
    [InlineData(1200, 700, 0.7291667f, 403.125f, 0f)]
    [InlineData(1280, 1024, 1.0666667f, 352f, 0f)]
    public void The_frame_is_scaled_to_fit_and_centred(int w, int h, float scale, float left, float top)
    {
        var box = new Letterbox(w, h, 540, 960);
        Assert.Equal(scale, box.scale, 4);
        Assert.Equal(left, box.offset.X, 2);
        Assert.Equal(top, box.offset.Y, 2);
        // the frame fills one dimension exactly and stays inside the other
        Assert.True(MathF.Abs(540 * scale - w) < 0.01f || MathF.Abs(960 * scale - h) < 0.01f);
        Assert.InRange(540 * scale, 0, w + 0.01f);
        Assert.InRange(960 * scale, 0, h + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 900)]
    [InlineData(400, 1000)]
    [InlineData(1200, 700)]
    public void The_pointer_lands_where_the_frame_shows_it(int w, int h)
    {
        var box = new Letterbox(w, h, 540, 960);
        // corners and centre of the frame, in frame pixels (origin bottom left, y up)
        foreach (var frame in new[] { new Vector2(0, 0), new Vector2(540, 960), new Vector2(270, 480), new Vector2(200, 283) })
        {
            var window = box.VirtualToWindow(frame);
            var back = box.WindowToVirtual(window);
            Assert.Equal(frame.X, back.X, 2);
            Assert.Equal(frame.Y, back.Y, 2);
        }
        // the window's top-left corner of the frame is the frame's top-left: x 0, y 960 (y up)
        var topLeft = box.WindowToVirtual(box.offset);
        Assert.Equal(0f, topLeft.X, 2);
        Assert.Equal(960f, topLeft.Y, 2);
        // moving the pointer right and down in the window moves it right and down in the frame
        var a = box.WindowToVirtual(new Vector2(w / 2f, h / 2f));
        var b = box.WindowToVirtual(new Vector2(w / 2f + 10, h / 2f + 10));
        Assert.True(b.X > a.X && b.Y < a.Y);
    }

    // window -> the frame on whole pixels (left, top, width, height), and whether bars are painted around it
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, false)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920, false)]
    [InlineData(800, 900, 147, 0, 506, 900, true)]
    [InlineData(400, 1000, 0, 144, 400, 712, true)]
    [InlineData(1281, 1024, 352, 0, 576, 1024, true)]
    [InlineData(541, 961, 0, 0, 541, 961, false)]
    public void The_frame_is_drawn_on_whole_pixels_inside_the_window(int w, int h, int x, int y, int pw, int ph, bool bars)
    {
        var box = new Letterbox(w, h, 540, 960);
        Assert.Equal((x, y, pw, ph), (box.pixelX, box.pixelY, box.pixelWidth, box.pixelHeight));
        Assert.Equal(!bars, box.FillsWindow(w, h));
        Assert.InRange(box.pixelX + box.pixelWidth, 0, w);
        Assert.InRange(box.pixelY + box.pixelHeight, 0, h);
        // the pixels are where the pointer mapping puts the frame, to within half a pixel
        var topLeft = box.VirtualToWindow(new Vector2(0, 960));
        var bottomRight = box.VirtualToWindow(new Vector2(540, 0));
        Assert.InRange(topLeft.X - box.pixelX, -0.5f, 0.5f);
        Assert.InRange(bottomRight.Y - (box.pixelY + box.pixelHeight), -0.5f, 0.5f);
    }

    // render scale -> the scene's picture in a 1080x1920 window; at 100% (and above) the frame itself, so no copy is made
    [Theory]
    [InlineData(1f, 1080, 1920)]
    [InlineData(1.5f, 1080, 1920)]
    [InlineData(float.NaN, 1080, 1920)]
    [InlineData(0.75f, 810, 1440)]
    [InlineData(0.5f, 540, 960)]
    [InlineData(0.2f, 540, 960)]
    public void The_render_scale_sizes_the_scene_picture(float scale, int w, int h)
    {
        Assert.Equal((w, h), new Letterbox(1080, 1920, 540, 960).SceneSize(scale));
    }

    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.NegativeInfinity, 1f)]
    public void The_render_scale_setting_stays_in_its_range(float set, float read)
    {
        QualitySettings.renderScale = set;
        Assert.Equal(read, QualitySettings.renderScale);
        QualitySettings.renderScale = 1f;
    }

    [Fact]
    public void A_minimised_window_maps_to_finite_positions()
    {
        var box = new Letterbox(0, 0, 540, 960);
        var p = box.WindowToVirtual(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Fact]
    public void The_axes_come_from_the_arrow_keys_only()
    {
        var host = new HeadlessHost(1f / 60f);
        host.input.PressKey(KeyCode.RightArrow);
        host.input.PressKey(KeyCode.UpArrow);
        host.Step(1);
        Assert.Equal(1f, Kalder.Engine.Inputs.Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Kalder.Engine.Inputs.Input.GetAxis("Vertical"));
        host.input.ReleaseKey(KeyCode.RightArrow);
        host.input.ReleaseKey(KeyCode.UpArrow);
        host.input.PressKey(KeyCode.LeftArrow);
        host.input.PressKey(KeyCode.DownArrow);
        host.Step(1);
        Assert.Equal(-1f, Kalder.Engine.Inputs.Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Kalder.Engine.Inputs.Input.GetAxis("Vertical"));
        host.input.ReleaseKey(KeyCode.LeftArrow);
        host.input.ReleaseKey(KeyCode.DownArrow);
        // the letters are debug keys in debug builds (S skips a level, D opens the daily reward): they must not steer
        foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D }) host.input.PressKey(k);
        host.Step(1);
        Assert.Equal(0f, Kalder.Engine.Inputs.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Kalder.Engine.Inputs.Input.GetAxis("Vertical"));
    }
}
