/*
 * Checks the safeties that free a stuck disc, and the warning logged when the return watchdog is
 * tuned off. The disc tests create one of the two stalls, or a normal catch for contrast, then
 * step the host and read both the disc's state and Debug.recent. That log is cleared just before
 * the part under test, so that a message found there belongs to it.
 */
using System.Numerics;

namespace Kalder.Tests.Match;

/// <summary>The safeties that end a level's stalls whatever the tuning: a disc held and never thrown, one no pawn ever meets.</summary>
public class StallTests
{
    private static Opponent CatchByOpponent(WorldScene scene)
    {
        var puck = The.puck!;
        var opponent = The.opponents.Single();
        Match.ThrowAt(opponent.transform.position);
        Assert.True(scene.host.StepUntil(() => puck.cought && puck.puckOwner == opponent, 300), "the opponent never caught the disc");
        return opponent;
    }

    [Theory]
    [InlineData("knocked out")]
    [InlineData("throw cut short")]
    public void An_opponent_whose_throw_is_cut_short_still_lets_go_within_the_wind_up(string how)
    {
        using var scene = Match.Start("NoBot", intelligence: 2);
        var puck = The.puck!;
        var opponent = CatchByOpponent(scene);
        if (how == "knocked out") opponent.Death();
        else opponent.StopAllCoroutines();
        Debug.recent.Clear();

        Assert.True(scene.host.StepUntil(() => !puck.cought, 200));
        // A last throw time this close to now shows that the disc was let go by a throw and not
        // merely dropped.
        Assert.InRange(Time.time - puck.lastThrowTime, 0f, 0.1f);
        Assert.True(puck.body!.velocity.Z < 0f, "thrown towards the player");
        Assert.Contains(Debug.recent, l => l.message.StartsWith("An opponent (") && l.message.Contains("held the disc"));
        // and play goes on: the disc comes to the player
        Assert.True(scene.host.StepUntil(() => puck.cought && puck.puckOwner == The.player, 300), "the player never got the disc");
    }

    [Fact]
    public void A_normal_catch_is_thrown_by_the_opponent_itself()
    {
        using var scene = Match.Start("NoBot", intelligence: 2);
        var puck = The.puck!;
        var opponent = CatchByOpponent(scene);
        float caughtAt = Time.time;
        Debug.recent.Clear();

        Assert.True(scene.host.StepUntil(() => !puck.cought, 200));

        // The lower bound shows that the opponent took its wind-up, the upper that it beat the
        // hold limit. With one throw counted and no log message, the release was its own and not
        // the safety's.
        Assert.InRange(Time.time - caughtAt, 0.3f, Puck.MAX_OPPONENT_HOLD);
        Assert.Equal(1, opponent.throwsMade);
        Assert.DoesNotContain(Debug.recent, l => l.message.StartsWith("An opponent (") && l.message.Contains("held the disc"));
    }

    [Fact]
    public void A_disc_no_pawn_meets_goes_back_to_the_player_after_a_minute_without_a_hit_or_a_catch()
    {
        // the return watchdog is off: only the stall safety brings the disc back
        using var scene = Match.Start("NoBot", intelligence: 2);
        var puck = The.puck!;
        var player = The.player!;
        // Iterates over a copy, as removing an opponent may change the collection being walked.
        foreach (var o in The.opponents.ToArray()) o.Remove();
        // Blocks are switched off and not broken, so the disc meets none of them and no hit counts
        // as progress.
        foreach (var block in scene.Opponents.leftOverBlocks) block.gameObject.SetActive(false);
        Match.ThrowAt(new Vector3(1.3f, 0f, 4f));
        // Out of the running state, the player does not catch the disc and end the stall early.
        player.SetState(Pawn.PawnState.None);
        Debug.recent.Clear();

        // Stops 2 seconds short of the limit to show that the safety does not act early; the 300
        // steps allowed below cover the rest.
        scene.host.StepSeconds(Puck.STALL_TIME - 2f);
        Assert.True(puck.visible && !puck.cought);
        Assert.DoesNotContain(Debug.recent, l => l.message.StartsWith("The disc broke no block"));
        Assert.True(scene.host.StepUntil(() => !puck.visible, 300), "the disc was never taken back");
        Assert.Contains(Debug.recent, l => l.message.StartsWith("The disc broke no block"));

        player.SetState(Pawn.PawnState.Running);
        scene.host.StepSeconds(1.2f);
        Assert.Equal(Pawn.PawnState.HoldingPuck, player.state);
        Assert.True(puck.visible && puck.cought && puck.puckOwner == player);
        Assert.Equal(0f, puck.playSinceProgress);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("-1", true)]
    [InlineData("5", false)]
    public void A_return_time_that_turns_the_watchdog_off_is_logged_at_load(string value, bool logged)
    {
        using var game = new GameContext();
        string dir = Path.Combine(Path.GetTempPath(), "kalder-tuning-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, PelloraGameConfig.OVERRIDE_FILE), "{ \"timeForPuckToReturnToPlayer\": " + value + " }");
            Debug.recent.Clear();
            PelloraGameConfig.Load(dir);
            // The colon after the value makes the whole number match, so a message about 50 would
            // not pass for 5.
            Assert.Equal(logged, Debug.recent.Any(l => l.message.StartsWith("timeForPuckToReturnToPlayer is " + value + ":")));
        }
        finally
        {
            // Runs even when the assertion fails, so the temporary folder does not outlive the
            // test.
            Directory.Delete(dir, true);
        }
    }
}
