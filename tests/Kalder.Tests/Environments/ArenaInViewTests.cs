using System.Numerics;
using Xunit.Abstractions;

namespace Kalder.Tests.Environments;

/// <summary>
/// The arena's corners, seen through the game camera, lie in the window at every window shape: all four in the menu;
/// in the match the near wall runs under the frame's foot (the portrait framing), the far corners and whatever the
/// frame shows stay in view.
/// </summary>
public class ArenaInViewTests(ITestOutputHelper output)
{
    private static readonly (int w, int h)[] SHAPES = [(540, 960), (1920, 1080), (2560, 1080), (1366, 768), (1280, 1024), (1080, 2400)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_arenas_corners_project_inside_the_window_in_the_menu_and_in_the_match(bool inMatch)
    {
        using var scene = inMatch ? Kalder.Tests.Match.Match.Start("NoBot", intelligence: -1) : new Kalder.Tests.Match.WorldScene();
        if (inMatch)
        {
            var puck = The.puck!;
            Assert.True(scene.host.StepUntil(() => !puck.transitioning, 300));
        }
        else scene.host.StepSeconds(3f);
        var cam = The.camera!.camera!;
        float wx = ArenaTemplates.HALF_WIDTH + ArenaTemplates.WALL_THICKNESS, wz = ArenaTemplates.HALF_DEPTH + ArenaTemplates.WALL_THICKNESS;
        var corners = new[] { new Vector3(-wx, 0, -wz), new Vector3(wx, 0, -wz), new Vector3(-wx, 0, wz), new Vector3(wx, 0, wz) };
        bool InFrame(Vector3 c) { var p = cam.WorldToScreenPoint(c); return p.X >= 0 && p.X <= Screen.width && p.Y >= 0 && p.Y <= Screen.height; }
        var shown = corners.Where(InFrame).ToArray();
        Assert.Equal(inMatch ? 2 : 4, shown.Length);
        Assert.All(shown, c => Assert.True(c.Z > 0 || !inMatch));
        foreach (var (w, h) in SHAPES)
        {
            var box = new Letterbox(w, h, Screen.width, Screen.height);
            foreach (var c in shown)
            {
                // frame pixels through the camera, then window pixels through the scene's placement in the window
                var p = cam.WorldToScreenPoint(c);
                var onWindow = box.VirtualToWindow(new Vector2(p.X, p.Y));
                output.WriteLine($"{(inMatch ? "match" : "menu")} {w}x{h} corner {c.X:+0.0;-0.0},{c.Z:+0.0;-0.0}: {onWindow.X:0},{onWindow.Y:0}");
                Assert.InRange(onWindow.X, 0f, w);
                Assert.InRange(onWindow.Y, 0f, h);
            }
        }
    }
}
