using System.Numerics;

namespace Kalder.Tests.Match;

/// <summary>
/// A hand on a mouse: strokes of whole window pixels, one event every 8 ms, sent through the letterbox of a window of the
/// given size into the game's pointer, as the window host does. Every throw starts from the same hold: the pawn where it
/// stood after the stage entrance, the disc locked behind it.
/// </summary>
internal sealed class AimRig : IDisposable
{
    public const float EVENT_TIME = 0.008f;

    public readonly WorldScene scene;
    public readonly Letterbox window;
    public readonly Vector3 holdPosition;
    public readonly Vector3 discPosition;
    private readonly Vector2 pressAt;

    public AimRig(int windowWidth, int windowHeight, Action? configure = null)
    {
        scene = Match.Start("NoBot", intelligence: -1);
        configure?.Invoke();
        scene.host.frameTime = EVENT_TIME;
        window = new Letterbox(windowWidth, windowHeight, Screen.width, Screen.height);
        pressAt = new Vector2(MathF.Round(windowWidth * 0.5f), MathF.Round(windowHeight * 0.7f));
        var puck = The.puck!;
        Assert.True(scene.host.StepUntil(() => !puck.transitioning, 300));
        holdPosition = The.player!.transform.position;
        discPosition = puck.transform.position;
    }

    public HeadlessHost host => scene.host;

    /// <summary>A straight stroke to (dx, dy) window pixels from the press (y down, as a window counts), in that many events.</summary>
    public static Vector2[] Line(float dx, float dy, int events)
    {
        events = Math.Max(1, events);
        var path = new Vector2[events];
        for (int i = 1; i <= events; i++)
            path[i - 1] = new Vector2(MathF.Round(dx * i / events), MathF.Round(dy * i / events));
        return path;
    }

    /// <summary>Presses, moves along the stroke, rests, releases; the yaw the disc flies off at.</summary>
    public float Throw(IReadOnlyList<Vector2> path, int restEvents = 12)
    {
        Hold();
        var input = host.input;
        input.PressPointer(Pointer(Vector2.Zero));
        host.Step(3);
        foreach (var p in path)
        {
            input.MovePointer(Pointer(p));
            host.Step();
        }
        host.Step(restEvents);
        input.ReleasePointer();
        var puck = The.puck!;
        Assert.True(host.StepUntil(() => !puck.cought, 20), "the release threw nothing");
        return MathX.YawOf(puck.body!.velocity);
    }

    /// <summary>The pawn back on its hold position with the disc locked behind it, nothing pressed.</summary>
    public void Hold()
    {
        var player = The.player!;
        var puck = The.puck!;
        host.input.ReleasePointer();
        host.Step();
        if (player.state == Pawn.PawnState.HoldingPuck) player.ThrowPuck(0f);
        player.velocity = Vector3.Zero;
        if (player.body != null) player.body.position = holdPosition;
        player.transform.position = holdPosition;
        Assert.True(player.CatchPuck(puck, true));
        host.Step();
        Assert.Equal(discPosition.X, puck.transform.position.X, 3);
        Assert.Equal(discPosition.Z, puck.transform.position.Z, 3);
    }

    private Vector2 Pointer(Vector2 offset) => window.WindowToVirtual(pressAt + offset);

    public void Dispose() => scene.Dispose();
}
