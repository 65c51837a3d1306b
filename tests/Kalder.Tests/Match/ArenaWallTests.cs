using System.Numerics;
using Xunit.Abstractions;

namespace Kalder.Tests.Match;

/// <summary>No throw, bounce, catch or release takes a disc through the arena's walls.</summary>
public class ArenaWallTests(ITestOutputHelper output)
{
    private const float HALF_X = ArenaTemplates.HALF_WIDTH, HALF_Z = ArenaTemplates.HALF_DEPTH;

    private static bool Inside(Vector3 p) => MathF.Abs(p.X) < HALF_X && MathF.Abs(p.Z) < HALF_Z;

    [Theory]
    // sunk into each wall, in each corner, heading on out
    [InlineData(2.95f, 0f, 1f, 0.2f)]
    [InlineData(-2.95f, 1f, -1f, 0.1f)]
    [InlineData(0.5f, 6.2f, 0.1f, 1f)]
    [InlineData(-1f, -6.2f, 0f, -1f)]
    [InlineData(2.9f, 6.2f, 1f, 1f)]
    [InlineData(-2.9f, -6.15f, -1f, -1f)]
    public void A_flying_disc_found_inside_a_wall_is_put_back_in_play(float x, float z, float vx, float vz)
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        Match.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        float speed = Pellora.gameConfig.defaultPuckSpeed;
        var outwards = Vector3.Normalize(new Vector3(vx, 0f, vz));
        puck.body!.position = new Vector3(x, 0f, z);
        puck.body.velocity = outwards * speed;
        scene.host.Step();
        Assert.Equal(1, puck.returnedToArena);
        Assert.True(Inside(puck.transform.position), $"the disc is at {puck.transform.position}");
        scene.host.StepSeconds(2f);
        Assert.True(Inside(puck.transform.position));
        Assert.Equal(0, scene.logic.lossSequencesStarted);
    }

    [Fact]
    public void Ordinary_bounces_never_need_the_walls_net()
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        The.player!.frozen = true;
        // A shallow angle, so the disc rattles along the side walls and the far corners for a while.
        Match.ThrowAt(new Vector3(2.5f, 0f, 0f));
        scene.host.StepSeconds(10f);
        Assert.Equal(0, puck.returnedToArena);
        Assert.True(Inside(puck.transform.position));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(135f)]
    [InlineData(-135f)]
    public void A_throw_straight_after_a_catch_leaves_from_inside_the_walls(float throwYaw)
    {
        // The glide into the hand first carries the disc on along its flight, here towards the near wall.
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        var player = The.player!;
        player.body!.position = new Vector3(-2.3f, 0f, -3.4f);
        Match.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.StepSeconds(Puck.OWN_TEAM_CATCH_DELAY + 0.05f);
        puck.body!.position = new Vector3(-2.2f, 0f, -3.9f);
        puck.body.velocity = Vector3.Normalize(new Vector3(-0.5f, 0f, -1f)) * Pellora.gameConfig.defaultPuckSpeed;
        puck.canBeCoughByOwner = true;
        Assert.True(player.CatchPuck(puck, false));
        for (int frame = 0; frame < 12; frame++)
        {
            scene.host.Step();
            Assert.True(Inside(puck.transform.position), $"frame {frame}: the gliding disc is at {puck.transform.position}");
        }
        player.ThrowPuck(throwYaw);
        scene.host.StepSeconds(3f);
        Assert.True(Inside(puck.transform.position), $"the thrown disc is at {puck.transform.position}");
        Assert.Equal(0, scene.logic.lossSequencesStarted);
    }

    [Fact]
    public void A_careless_player_with_uneven_frames_never_loses_the_disc_through_a_wall()
    {
        // The soak in small: random throws from anywhere, at any moment, frames of 4 to 50 ms with hitches,
        // through every environment in turn.
        using var scene = new WorldScene();
        var log = new StringWriter();
        var report = BotRunner.Play(10, 7, log, BotRunner.Options.Soak);
        output.WriteLine(log.ToString());
        Assert.Equal(0, report.exitCode);
        Assert.All(report.levels, l => Assert.True(l.decided, $"level {l.level} ({l.content}) was not decided"));
        Assert.Equal(0, report.levels.Sum(l => l.escapes));
        Assert.Equal(0, report.levels.Sum(l => l.sentBack));
        Assert.True(report.levels.Sum(l => l.throws) >= 60, "the bot hardly threw");
        Assert.Equal(5, report.levels.Select(l => l.content.Split(" in ")[1]).Distinct().Count());
    }
}
