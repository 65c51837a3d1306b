/*
 * Checks how rectangles marked with a WindowReach are laid out when the window is larger than the
 * 540x960 frame. One theory checks the margins that FrameMargins derives from a Letterbox. The
 * other test puts margins straight into the static Screen.margins, steps a headless host so the
 * layout follows, and compares world corners before, during and after.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.UI;

/// <summary>Elements marked to reach the window lay out against its edges; the rest keep to the frame.</summary>
public class WindowReachTests : IDisposable
{
    /// <summary>
    /// The margins are static, and xUnit disposes the instance after each case, so even a failed
    /// assertion leaves none behind for the next test.
    /// </summary>
    public void Dispose() => Screen.margins = default;

    private static (Vector2 min, Vector2 max) Corners(RectTransform rt)
    {
        // Index 0 is the lower left corner and index 2 the upper right.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    // window -> the frame pixels beyond each edge of the 540x960 frame
    [Theory]
    [InlineData(540, 960, 0f, 0f, 0f, 0f)]
    [InlineData(1920, 1080, 583.33f, 583.33f, 0f, 0f)]
    [InlineData(2560, 1080, 867.78f, 867.78f, 0f, 0f)]
    [InlineData(1080, 2400, 0f, 0f, 120f, 120f)]
    public void The_margins_are_the_window_beyond_the_frame(int w, int h, float left, float right, float bottom, float top)
    {
        // Margins count in frame pixels, not window pixels: 1920x1080 scales the frame by 1080 /
        // 960 = 1.125 to a width of 607.5, which leaves 656.25 a side, and 656.25 / 1.125 =
        // 583.33.
        var m = FrameMargins.Of(new Letterbox(w, h, 540, 960), w, h);
        Assert.Equal(left, m.left, 1);
        Assert.Equal(right, m.right, 1);
        Assert.Equal(bottom, m.bottom, 1);
        Assert.Equal(top, m.top, 1);
    }

    [Fact]
    public void Corners_go_to_the_windows_corners_a_dim_covers_it_and_the_column_stays()
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        // Twice the frame's size, so the units below come out halved in world corners.
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        var screen = GameObject.CreateUI("Screen", canvas.transform);
        ((RectTransform)screen.transform).Stretch();
        RectTransform Make(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, WindowReach reach)
        {
            var rt = (RectTransform)GameObject.CreateUI(name, screen.transform).transform;
            rt.Set(amin, amax, pivot, pos, size);
            rt.reach = reach;
            return rt;
        }
        var corner = Make("Settings", new(0, 1), new(0, 1), new(0, 1), new(40, -40), new(136, 136), WindowReach.Both);
        var dim = Make("Dim", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, WindowReach.Both);
        var banner = Make("Banner", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 150), WindowReach.Vertical);
        var card = Make("Card", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(800, 600), WindowReach.None);
        host.Step();
        var before = (Corners(corner), Corners(dim), Corners(banner), Corners(card));
        // 40 units down from the top are 20 pixels, 960 - 20 = 940; 68 is the height of 136
        // halved.
        Assert.Equal(new Vector2(20, 940), Corners(corner).min + new Vector2(0, 68));

        Screen.margins = new FrameMargins(300, 300, 200, 100);
        host.Step();
        Assert.Equal(before.Item1.min + new Vector2(-300, 100), Corners(corner).min);
        Assert.Equal((new Vector2(-300, -200), new Vector2(840, 1060)), Corners(dim));
        // the banner goes to the window's foot and keeps the column's width
        Assert.Equal((new Vector2(0, -200), new Vector2(540, -125)), Corners(banner));
        Assert.Equal(before.Item4, Corners(card));

        // and back when the window takes the frame's shape again
        Screen.margins = default;
        host.Step();
        // Exact equality also catches an offset that builds up from step to step.
        Assert.Equal(before, (Corners(corner), Corners(dim), Corners(banner), Corners(card)));
    }
}
