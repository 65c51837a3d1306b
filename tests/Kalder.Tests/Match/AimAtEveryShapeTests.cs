using System.Numerics;
using Xunit.Abstractions;

namespace Kalder.Tests.Match;

/// <summary>
/// Drags are read in the interface column's width (the frame's virtual pixels): the same stroke across the arena,
/// which the column shows at the same size at every window shape, aims the same.
/// </summary>
public class AimAtEveryShapeTests(ITestOutputHelper output)
{
    private static readonly (int w, int h)[] SHAPES = [(1920, 1080), (2560, 1080), (1366, 768), (1280, 1024), (1080, 2400)];

    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(-90f, 10f)]
    [InlineData(150f, -20f)]
    public void A_stroke_of_the_same_length_in_the_column_aims_the_same_at_every_shape(float columnDx, float columnDy)
    {
        float Yaw(int w, int h)
        {
            using var rig = new AimRig(w, h);
            float s = rig.window.scale;
            int events = Math.Max(4, (int)MathF.Abs(columnDx) / 2);
            return rig.Throw(AimRig.Line(columnDx * s, columnDy * s, events));
        }
        float reference = Yaw(540, 960);
        foreach (var (w, h) in SHAPES)
        {
            float yaw = Yaw(w, h);
            output.WriteLine($"{w}x{h}: {yaw:0.00}° (540x960: {reference:0.00}°)");
            Assert.True(MathF.Abs(yaw - reference) <= 1f, $"{w}x{h}: {yaw:0.00}° against {reference:0.00}° at 540x960");
        }
    }

    [Fact]
    public void A_pointer_beside_the_column_maps_outside_the_frame_and_back()
    {
        var box = new Letterbox(2560, 1080, 540, 960);
        var left = box.WindowToVirtual(new Vector2(10, 540));
        Assert.True(left.X < 0f);
        Assert.Equal(10f, box.VirtualToWindow(left).X, 2);
    }
}
