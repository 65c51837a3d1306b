/*
 * Checks the match camera in a simulated scene: its shake, its sideways follow during play and its
 * swing to the player when a level ends. xUnit builds a new instance for each test, so every test
 * gets its own scene, disposed afterwards. Time moves only by stepping scene.host, and the camera
 * and player are read through The once the scene exists.
 */
using System.Numerics;

namespace Kalder.Tests.Match;

public class CameraTests : IDisposable
{
    private readonly WorldScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_shake_changes_direction_ten_times_with_shrinking_amplitude_and_ends_at_rest()
    {
        var camera = The.camera!;
        scene.host.frameTime = 0.005f;
        camera.Shake(0.3f, 0.1f, 5f);
        var offsets = new List<Vector3>();
        int frames = 0;
        // The cap of 200 frames turns a shake that never finishes into a failed frame count
        // instead of an endless loop.
        while (camera.shakeCoroutine != null && frames < 200)
        {
            scene.host.Step();
            frames++;
            offsets.Add(camera.shakeOffset);
            Assert.InRange(MathF.Abs(camera.shakeRot.Z), 0f, 5f);
            Assert.True(camera.shakeOffset.Length() <= 0.1f + 1e-4f);
        }
        // Ten segments of 0.03 s, six frames each (the first frame may only start the sequence).
        Assert.InRange(frames, 60, 61);
        Assert.Equal(Vector3.Zero, camera.shakeOffset);
        Assert.Equal(Vector3.Zero, camera.shakeRot);
        int turns = 0;
        for (int i = 2; i < offsets.Count; i++)
        {
            var a = offsets[i - 1] - offsets[i - 2];
            var b = offsets[i] - offsets[i - 1];
            // A zero step has no direction and would normalise to NaN, so it is left out. Ten
            // segments meet at nine corners, hence the range of 8 to 10 below.
            if (a.LengthSquared() > 0f && b.LengthSquared() > 0f && Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)) < 0.999f) turns++;
        }
        Assert.InRange(turns, 8, 10);
        // With 60 frames this skips 36, leaving the last four segments, where half the starting
        // amplitude of 0.1 is the limit.
        Assert.True(offsets.Skip(frames / 2 + 6).Max(o => o.Length()) <= 0.05f + 1e-4f, "the amplitude shrinks");
    }

    [Fact]
    public void During_play_the_camera_follows_a_tenth_of_the_sideways_movement_and_none_in_depth()
    {
        scene.StartMatch();
        var camera = The.camera!;
        var player = The.player!.transform;
        player.position = new Vector3(0f, 0f, -3f);
        scene.host.StepSeconds(3f);
        var before = camera.transform.position;

        player.position = new Vector3(2f, 0f, -1.5f);
        scene.host.StepSeconds(3f);
        var moved = camera.transform.position - before;

        // The player moved 2 in x and 1.5 in z: a tenth of 2 is 0.2, and the depth must leave no
        // trace.
        Assert.InRange(moved.X, 0.19f, 0.21f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 1e-3f);
    }

    [Fact]
    public void At_the_end_of_a_level_the_camera_swings_to_centre_on_the_player()
    {
        scene.StartMatch();
        var player = The.player!.transform;
        player.position = new Vector3(1.5f, 0f, -2f);
        scene.BreakAll(scene.world.playerBlockFormation!);
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));
        scene.host.StepSeconds(1.5f);
        Assert.InRange(Vector3.Distance(The.camera!.targetPosition, player.position), 0f, 0.02f);
    }
}
