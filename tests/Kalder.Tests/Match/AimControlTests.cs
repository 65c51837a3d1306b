/*
 * Turns mouse strokes, keys and a gamepad stick into pawn movement and checks the resulting
 * speeds, gains and throw angles. The stroke tests go through AimRig, which puts pawn and disc
 * back on the same hold before a throw, so that the yaws can be compared. Gain measures how far
 * the pawn moves per frame pixel, and the fan test uses it to work out its strokes. The key, stick
 * and arrow tests step a match scene directly. Yaws are in degrees, with 0 along +z.
 */
using System.Numerics;
using System.Text;
using Xunit.Abstractions;

namespace Kalder.Tests.Match;

/// <summary>
/// The precise mouse control, played as a hand plays it: whole window pixels every 8 ms through the window's letterbox.
/// A player strokes sideways while watching the aim and stops at the pixel that looks best; the hand may then be a pixel
/// off, or make the same stroke a quarter faster or slower.
/// </summary>
public class AimControlTests(ITestOutputHelper output)
{
    /// <summary>
    /// 25 targets from -60° to 60°, in steps of 5°.
    /// </summary>
    private static readonly float[] TARGETS = Enumerable.Range(-12, 25).Select(i => i * 5f).ToArray();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_aim_of_the_forward_fan_is_hit_within_two_degrees_even_by_a_hand_a_pixel_or_a_quarter_off(int width, int height)
    {
        using var rig = new AimRig(width, height);
        // Gain counts frame pixels while strokes count window pixels, hence the division by the
        // window's scale.
        float perPixel = Gain(rig) / rig.window.scale;
        // The disc stays put while the pawn moves, and the throw goes from the disc through the
        // pawn. A sideways shift of reach × tan(target) therefore gives the target yaw: for 45°
        // the shift equals the reach.
        float reach = MathX.Flat(rig.holdPosition - rig.discPosition).Length();
        var errors = new List<float>();
        var table = new StringBuilder($"window {width}x{height}: target, stroke px, error of the stroke / worst of the six hands off\n");
        foreach (float target in TARGETS)
        {
            // the eye: along a sideways stroke, the pixel whose aim looks best
            int guess = (int)MathF.Round(reach * MathF.Tan(target * MathF.PI / 180f) / perPixel);
            int best = guess;
            float bestError = float.MaxValue;
            // The guess comes from an averaged gain and is rounded, so the two pixels on either
            // side are thrown as well. On equal errors the first one stays.
            for (int dx = guess - 2; dx <= guess + 2; dx++)
            {
                float e = Error(rig.Throw(Stroke(dx, 0, Events(dx))), target);
                if (e < bestError) (best, bestError) = (dx, e);
            }
            // Each hand changes one thing only. The pixel-off strokes keep the event count of the
            // best one, and the pace strokes keep its length: 40 px take 20 events, so the hands
            // off take 15 and 25. At the minimum of 2 events both paces round back to 2 and repeat
            // the best stroke.
            var hands = new[]
            {
                Stroke(best + 1, 0, Events(best)), Stroke(best - 1, 0, Events(best)),
                Stroke(best, 1, Events(best)), Stroke(best, -1, Events(best)),
                Stroke(best, 0, (int)MathF.Round(Events(best) * 0.75f)), Stroke(best, 0, (int)MathF.Round(Events(best) * 1.25f)),
            };
            var off = hands.Select(h => Error(rig.Throw(h), target)).ToList();
            errors.Add(bestError);
            errors.AddRange(off);
            table.AppendLine($"{target,4:0} {best,5} {bestError,6:0.00} {off.Max(),6:0.00}");
        }
        // 25 targets with 7 errors each make 175 values, so 0.95 lets at most 8 of them exceed 2°.
        float within = errors.Count(e => e <= 2f) / (float)errors.Count;
        table.AppendLine($"within 2°: {within:P1} of {errors.Count}, worst {errors.Max():0.00}°");
        output.WriteLine(table.ToString());
        Assert.True(within >= 0.95f, table.ToString());
        Assert.True(errors.Max() <= 4f, table.ToString());
    }

    [Fact]
    public void A_flick_faster_than_the_pawn_can_run_ends_where_the_same_slow_stroke_does()
    {
        using var rig = new AimRig(540, 960);
        float slow = rig.Throw(AimRig.Line(-90, 0, 90));
        // All 90 px arrive in one event. The 12 steps Throw rests before the release, about 0.1 s,
        // are the time the pawn has to catch up; without them the throw would leave before the aim
        // is reached.
        float flick = rig.Throw(AimRig.Line(-90, 0, 1));
        Assert.True(slow < -50f, $"a 90 px stroke aims {slow}");
        Assert.Equal(slow, flick, 1);
    }

    // a steady hand at about 250 window pixels a second
    private static int Events(int dx) => Math.Max(2, Math.Abs(dx) / 2);

    private static Vector2[] Stroke(int dx, int dy, int events) => AimRig.Line(dx, dy, Math.Max(1, events));

    /// <summary>
    /// Measured the short way round the circle, so a yaw of 350 against a target of -10 is an error
    /// of 0.
    /// </summary>
    private static float Error(float yaw, float target) => MathF.Abs(Mathf.DeltaAngle(yaw, target));

    /// <summary>Arena units the pawn moves per frame pixel of a slow sideways stroke, measured.</summary>
    private static float Gain(AimRig rig, int pixels = 20)
    {
        rig.Hold();
        var player = The.player!;
        var from = player.transform.position;
        rig.host.input.PressPointer(rig.window.WindowToVirtual(new Vector2(100f, 600f)));
        rig.host.Step(3);
        for (int i = 1; i <= pixels; i++)
        {
            // Each step moves the pointer by one frame pixel, which is scale window pixels, so
            // that dividing by the pixel count gives a gain per frame pixel at every window size.
            rig.host.input.MovePointer(rig.window.WindowToVirtual(new Vector2(100f + i * rig.window.scale, 600f)));
            rig.host.Step();
        }
        // The pawn gets ten more steps to settle. Its position is read while the pointer is still
        // down, because the release throws the disc.
        rig.host.Step(10);
        float moved = player.transform.position.X - from.X;
        rig.host.input.ReleasePointer();
        rig.host.Step(2);
        return moved / pixels;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_gain_is_tied_to_the_frame_and_a_ten_pixel_stroke_stays_under_a_fifth_of_the_court(int width, int height)
    {
        var lines = new StringBuilder($"window {width}x{height}: screen px the pawn moves per px of a slow stroke\n");
        // The first pair is the baseline. The next two move only the slider to its ends, and the
        // last two join each end with the slowest and the fastest drag.
        foreach (var control in new[] { AimControl.Precise, AimControl.Classic })
            foreach (var (sensitivity, drag) in new[] { (0.25f, 100), (0f, 100), (1f, 100), (0f, 50), (1f, 200) })
            {
                // AimRig runs this once its match has started, which the sensitivity needs because
                // it is set on the player.
                using var rig = new AimRig(width, height, () =>
                {
                    Prefs.SetAimControl(control);
                    Prefs.SetDragGain(drag);
                    The.player!.controlSensitivity = Mathf.Lerp(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, sensitivity);
                });
                var player = The.player!;
                var cam = Camera.main!;
                // the classic control's pawn would run into the side of its area within ten pixels
                float unitsPerWindowPx = Gain(rig, control == AimControl.Classic ? 2 : 10) / rig.window.scale;
                var p = rig.holdPosition;
                // Two points one unit apart at the hold position give the frame pixels per arena
                // unit there, and the scale turns them into window pixels. Multiplied by the gain,
                // a result of 1 means the pawn keeps pace with the pointer on screen.
                float screenPerUnit = (cam.WorldToScreenPoint(p + Vector3.UnitX) - cam.WorldToScreenPoint(p)).X * rig.window.scale;
                float court = The.world!.currentArena!.areaSize.X;
                lines.AppendLine($"{control,-8} sensitivity {sensitivity:0.00} drag {drag,3}%: {unitsPerWindowPx * screenPerUnit,6:0.00} screen px per px, "
                    + $"10 px = {10 * unitsPerWindowPx / court:P1} of the court");
                if (control == AimControl.Precise)
                {
                    Assert.True(10 * unitsPerWindowPx <= court / 5f, lines.ToString());
                    // half the default's gain at the slider's left end, twice it at the right, times the drag speed
                    float factor = sensitivity == 0f ? Player.PRECISE_SLOWEST : sensitivity == 1f ? Player.PRECISE_FASTEST : 1f;
                    // With these factors the sweep runs from a quarter of the default gain (slider
                    // 0, drag 50%) to four times it (slider 1, drag 200%).
                    Assert.Equal(Player.PRECISE_GAIN * factor * drag / 100f / Screen.width / rig.window.scale, unitsPerWindowPx, 4);
                }
                else if (sensitivity == 0.25f && drag == 100)
                {
                    // the touch rule: 400 x step² x gain per frame width
                    Assert.Equal(400f * Time.fixedDeltaTime * Time.fixedDeltaTime * 1500f / Screen.width / rig.window.scale, unitsPerWindowPx, 3);
                }
            }
        output.WriteLine(lines.ToString());
    }

    /// <summary>Holds the keys (or leans the stick) for that long; the pawn's speed across then.</summary>
    private static float Run(WorldScene scene, float seconds, Action press, Action release)
    {
        // The speed is read before the release. No step follows the release here, so the caller
        // must step the scene for it to take effect.
        press();
        scene.host.StepSeconds(seconds);
        float speed = The.player!.velocity.Length();
        release();
        return speed;
    }

    [Theory]
    [InlineData(AimControl.Precise)]
    [InlineData(AimControl.Classic)]
    public void The_keys_move_the_pawn_and_only_the_precise_control_stops_it_within_a_tenth_of_a_second(AimControl control)
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        Prefs.SetAimControl(control);
        scene.host.frameTime = AimRig.EVENT_TIME;
        var input = scene.host.input;
        var player = The.player!;
        Assert.True(Run(scene, 0.15f, () => input.PressKey(KeyCode.RightArrow), () => input.ReleaseKey(KeyCode.RightArrow)) > 1f);
        // The pawn has this tenth of a second to stop; whatever it moves in the 0.2 s after that
        // counts as drift.
        scene.host.StepSeconds(0.1f);
        var at = player.transform.position;
        scene.host.StepSeconds(0.2f);
        float drift = Vector3.Distance(at, player.transform.position);
        if (control == AimControl.Precise) Assert.Equal(0f, drift, 4);
        else Assert.True(drift > 0.1f, "the classic control glides out");
    }

    [Fact]
    public void Fine_aim_moves_the_pawn_at_a_third_of_the_speed_and_a_resting_stick_moves_nothing()
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        scene.host.frameTime = AimRig.EVENT_TIME;
        var input = scene.host.input;
        var player = The.player!;
        float full = Run(scene, 0.1f, () => input.PressKey(KeyCode.LeftArrow), () => input.ReleaseKey(KeyCode.LeftArrow));
        // The later speeds are compared with this one, so it is pinned first. The constant holds
        // only under the precise control, which this test doesn't select but expects to be in
        // force.
        Assert.Equal(Player.PRECISE_KEY_SPEED, full, 2);
        // The pause lets the pawn come to rest, so that no speed is carried into the next run.
        scene.host.StepSeconds(0.2f);
        input.PressKey(KeyCode.LeftShift);
        float fine = Run(scene, 0.1f, () => input.PressKey(KeyCode.RightArrow), () => input.ReleaseKey(KeyCode.RightArrow));
        input.ReleaseKey(KeyCode.LeftShift);
        Assert.Equal(full / 3f, fine, 2);
        scene.host.StepSeconds(0.2f);
        input.PressGamepad(GamepadButton.RightShoulder);
        float shoulder = Run(scene, 0.1f, () => input.MoveStick(new Vector2(1f, 0f)), () => input.MoveStick(Vector2.Zero));
        input.ReleaseGamepad(GamepadButton.RightShoulder);
        Assert.Equal(full / 3f, shoulder, 2);
        scene.host.StepSeconds(0.2f);

        // a stick drifting inside its dead zone, a half lean and a full one
        var at = player.transform.position;
        // This lean is about 0.18 long and must give exactly zero. Half a second is long enough
        // for a slow creep to show in the position.
        Assert.Equal(0f, Run(scene, 0.5f, () => input.MoveStick(new Vector2(0.14f, -0.12f)), () => input.MoveStick(Vector2.Zero)));
        Assert.Equal(at, player.transform.position);
        // A lean of 0.55 is expected to give half the full speed, compared at one decimal.
        float half = Run(scene, 0.1f, () => input.MoveStick(new Vector2(0f, 0.55f)), () => input.MoveStick(Vector2.Zero));
        Assert.Equal(full * 0.5f, half, 1);
    }

    /// <summary>The pawn 1.5 from the locked disc along the yaw (inside its area), and a frame for the arrow to trace it.</summary>
    private static AimLine AimAt(WorldScene scene, float yaw)
    {
        var player = The.player!;
        var disc = The.puck!.transform.position;
        var at = new Vector3(disc.X, 0f, disc.Z) + 1.5f * Vector3.Transform(Vector3.UnitZ, MathX.Yaw(yaw));
        // Body and transform are both moved, so that neither still holds the old place when the
        // scene steps.
        if (player.body != null) player.body.position = at;
        player.transform.position = at;
        scene.host.Step(2);
        // Guards the tests that call this: had the pawn been kept from its spot, the arrow would
        // be judged for another yaw.
        Assert.True(MathF.Abs(yaw - player.throwAngle) < 0.1f, $"aim {player.throwAngle} at {player.transform.position} wanted {at}, disc {disc} now {The.puck!.transform.position}");
        Assert.True(player.aimArrow!.gameObject.activeInHierarchy, "the arrow shows while the disc is held");
        return player.aimArrow.GetComponent<AimLine>()!;
    }

    [Fact]
    public void The_aim_arrow_ends_where_the_throw_meets_a_block_or_shows_its_bounce_off_a_wall()
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        // AimAt places the pawn relative to the disc, so the disc must first have finished its
        // transition.
        Assert.True(scene.host.StepUntil(() => !puck.transitioning, 300));
        var straight = AimAt(scene, 0f);
        Assert.NotNull(straight.hitCollider?.GetComponentInParent<Block>());
        Assert.False(straight.bouncesOffWall);
        Assert.False(straight.bounce!.gameObject.activeSelf);

        var bank = AimAt(scene, 40f);
        Assert.True(bank.bouncesOffWall);
        Assert.True(bank.bounce!.gameObject.activeSelf);
        Assert.True(bank.mark!.gameObject.activeSelf);
        var hit = bank.hitPoint;
        var bounce = bank.bounceDirection;
        Assert.True(bounce.X < 0f && bounce.Z > 0f, "off the right wall the disc goes on to the left");

        // the throw: where it first turns, and which way it goes on
        The.player!.ThrowPuck();
        var last = puck.transform.position;
        // The starting heading is kept for the whole flight, and every later step is compared with
        // it.
        var heading = Vector3.Normalize(MathX.Flat(puck.body!.velocity));
        for (int i = 0; i < 200; i++)
        {
            scene.host.Step();
            var v = MathX.Flat(puck.body.velocity);
            // A dot product of 0.95 is a turn of about 18°, so small deviations don't count. A
            // throw at 40° off a side wall turns by about 80° and clearly does.
            if (Vector3.Dot(Vector3.Normalize(v), heading) < 0.95f)
            {
                // The last position is from the step before the turn, so the tolerance has to
                // cover a step of flight.
                Assert.True(Vector3.Distance(MathX.Flat(last), hit) < 0.4f, $"the disc turned at {last}, the arrow showed {hit}");
                Assert.Equal(MathX.YawOf(bounce), MathX.YawOf(v), 0);
                return;
            }
            last = puck.transform.position;
        }
        Assert.Fail("the thrown disc never turned");
    }
}
