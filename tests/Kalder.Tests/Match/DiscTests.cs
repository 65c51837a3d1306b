/*
 * Plays the throwing and catching of the disc in a running match. Match builds a one-stage level
 * as JSON, starts it with the help bomb and the return delay set to zero, and hands back a scene
 * past its entrance, with the disc in the player's hands. The tests then throw, step the host, and
 * often write flags such as canBeCoughByOwner or the body's position directly, to reach a
 * situation without waiting for it. Results are read from the puck, its scoring, the mission
 * counters and the game logic.
 */
using System.Numerics;

namespace Kalder.Tests.Match;

/// <summary>A one-stage level against the given formation at the given intelligence.</summary>
internal static class Match
{
    /// <summary>
    /// The JSON is written with single quotes, which are swapped for double quotes at the end, so
    /// an apostrophe in a formation or player name would break it.
    /// </summary>
    public static string Level(string formation, int intelligence = 2, string player = "Default") =>
        WorldScene.Levels("", ("{'name': 'Level1', 'playerFormation': '" + player + "', 'bossSkin': '', 'stages': [{'name': '"
            + formation + "', 'opponentIntelligence': " + intelligence + "}]}").Replace('\'', '"'));

    public static WorldScene Start(string formation, int intelligence = 2, Action<PelloraGameConfig>? tune = null)
    {
        var scene = new WorldScene(Level(formation, intelligence), c =>
        {
            // Zero keeps the help bomb away, as the "miss miss miss" case below shows. tune runs
            // after these two lines, so a test can put its own value in their place.
            c.missesBeforeBombDrop = 0;
            c.timeForPuckToReturnToPlayer = 0f;
            tune?.Invoke(c);
        });
        scene.StartMatch();
        scene.FinishStageEntrance();
        return scene;
    }

    /// <summary>Throws the held disc straight at a point of the floor.</summary>
    public static void ThrowAt(Vector3 target)
    {
        var puck = The.puck!;
        // ThrowPuck takes only a yaw in degrees, so the height difference is dropped first. The
        // line starts at the disc and not at the player, since the disc is what must arrive.
        The.player!.ThrowPuck(MathX.YawOf(MathX.Flat(target - puck.transform.position)));
    }
}

public class DiscTests
{
    [Fact]
    public void A_throw_breaks_a_block_and_the_second_hit_of_the_same_throw_pays_the_streak()
    {
        using var scene = Match.Start("Row3", intelligence: -1);
        var puck = The.puck!;
        // Sorting by x keeps the choice of blocks independent of their order in the list.
        var blocks = scene.Opponents.leftOverBlocks.OrderBy(b => b.transform.position.X).ToList();
        var first = blocks[1];
        int healthBefore = first.health;
        GameContext.Current.wallet.DropPending();
        Match.ThrowAt(first.transform.position);
        // A hit may take health without breaking the block, so either change ends the wait.
        Assert.True(scene.host.StepUntil(() => first.health < healthBefore || first.broken, 120), "the thrown disc never reached the block");
        Assert.Equal(1, puck.coinScoring.blockStreak);
        Assert.Equal(1, The.missionController!.blocksDestroyed);
        Assert.Equal(0, CurrencyUI.tempCoins);

        // A second block within the same throw is a streak of two: it pays the field coin value.
        var second = blocks[0];
        // CheckHit is called directly with the second block's collider. No new throw comes
        // between, so the streak goes on from 1 to 2.
        Assert.True(puck.CheckHit(second.GetComponentInChildren<Collider>()!));
        Assert.Equal(2, puck.coinScoring.blockStreak);
        Assert.Equal(Pellora.gameConfig.fieldCoinValue, The.missionController.coinsEarned);
        // the pay arrives with the coins, once they have flown into the counter
        Assert.True(scene.host.StepUntil(() => CurrencyUI.tempCoins >= Pellora.gameConfig.fieldCoinValue - 1e-6, 300), "the coins never reached the counter");
        Assert.Equal(Pellora.gameConfig.fieldCoinValue, CurrencyUI.tempCoins, 3);
    }

    /// <summary>The player's throws in order, each caught again: "hit" breaks a block first, "miss" breaks nothing.</summary>
    [Theory]
    [InlineData(2, "miss", false)]
    [InlineData(2, "miss miss", true)]
    [InlineData(2, "miss hit miss", false)]
    [InlineData(2, "miss hit miss miss", true)]
    [InlineData(0, "miss miss miss", false)]
    public void Catches_after_throws_that_broke_nothing_call_in_a_help_bomb(int missesBeforeBomb, string throws, bool bombDropped)
    {
        using var scene = Match.Start("NoBot", intelligence: -1, c => c.missesBeforeBombDrop = missesBeforeBomb);
        var puck = The.puck!;
        var player = The.player!;
        var blocks = new Queue<Block>(scene.Opponents.leftOverBlocks);
        foreach (var kind in throws.Split(' '))
        {
            Match.ThrowAt(new Vector3(0f, 0f, 5f));
            scene.host.Step(20);
            // Each hit takes a fresh block from the queue. With a limit of 2, "miss hit miss"
            // drops no bomb although it has two misses, because the hit clears the count; "miss
            // hit miss miss" has two in a row after the hit and drops one.
            if (kind == "hit") Assert.True(puck.CheckHit(blocks.Dequeue().GetComponentInChildren<Collider>()!));
            // The streak belongs to a single throw: it is 0 again on the miss that follows a hit.
            Assert.Equal(kind == "hit" ? 1 : 0, puck.coinScoring.blockStreak);
            // The flag stands in the way of the thrower's own catch until a bounce; setting it
            // spares the test from steering the disc into a wall.
            puck.canBeCoughByOwner = true;
            Assert.True(player.CatchPuck(puck, false));
            // Back in the player's hands before the next throw.
            Assert.True(scene.host.StepUntil(() => !puck.transitioning, 120));
        }
        Assert.Equal(bombDropped, scene.world.powerupsInWorld.OfType<Bomb>().Any());
        // A dropped bomb starts the count afresh.
        if (bombDropped) Assert.Equal(0, puck.coinScoring.missedPerTeam[TeamType.Player]);
    }

    [Fact]
    public void The_disc_keeps_its_speed_and_always_crosses_the_arena_after_a_bounce()
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        // Almost parallel to the centre line, into the side wall.
        The.player!.ThrowPuck(88f);
        float speed = Pellora.gameConfig.defaultPuckSpeed;
        int bounces = 0;
        // A frame need not run a physics step, so the step count tells whether the speed was
        // worked on since the last look.
        long steps = scene.host.core.physics.stepCount;
        for (int i = 0; i < 90; i++)
        {
            scene.host.Step();
            bool stepped = scene.host.core.physics.stepCount != steps;
            steps = scene.host.core.physics.stepCount;
            // A caught disc no longer flies, so its velocity says nothing about the rules checked
            // here.
            if (puck.cought) break;
            var v = puck.body!.velocity;
            if (puck.bounceCount > 0) Assert.True(MathF.Abs(v.Z) >= 2.9f, $"|vz| {v.Z} after a bounce");
            // Right after a contact the cross-arena push may stand; the next step renormalises the speed.
            if (stepped && puck.bounceCount == bounces) Assert.Equal(speed, v.Length(), 2);
            bounces = puck.bounceCount;
        }
        // Fails a run of 90 frames in which the disc neither bounced nor was caught, as the bounce
        // check would then have had nothing to test.
        Assert.True(puck.bounceCount > 0 || puck.cought);
    }

    /// <summary>
    /// Each value names the rule that is broken just before the catch. None breaks nothing and
    /// proves that the setup alone would be accepted, so a refusal in the other cases comes from
    /// the broken rule.
    /// </summary>
    public enum Refusal { Held, OwnTeamBeforeBounce, OwnTeamTooSoonAfterBounce, Hidden, None }

    [Theory]
    [InlineData(Refusal.Held, false)]
    [InlineData(Refusal.OwnTeamBeforeBounce, false)]
    [InlineData(Refusal.OwnTeamTooSoonAfterBounce, false)]
    [InlineData(Refusal.Hidden, false)]
    [InlineData(Refusal.None, true)]
    public void The_catch_rules_refuse_a_catch_in_the_listed_cases(Refusal refusal, bool caught)
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        var player = The.player!;
        Match.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step(30);
        puck.canBeCoughByOwner = true;
        switch (refusal)
        {
            case Refusal.Held: puck.cought = true; player.SetState(Pawn.PawnState.Running); break;
            case Refusal.OwnTeamBeforeBounce: puck.canBeCoughByOwner = false; break;
            // Puts the throw 0.2 s into the past, which is still too soon for the thrower's team
            // even though the flag allows the catch.
            case Refusal.OwnTeamTooSoonAfterBounce: puck.lastThrowTime = Time.time - 0.2f; break;
            case Refusal.Hidden: puck.SetVisibility(false); break;
        }
        // Catch is called on the puck itself and not through player.CatchPuck, so the answer is
        // the puck's own. A refused catch must leave the total at 0.
        bool result = puck.Catch(player, false);
        Assert.Equal(caught, result);
        Assert.Equal(caught ? 1 : 0, puck.caughtByPlayerTotal);
    }

    [Fact]
    public void The_other_team_may_catch_a_fresh_throw_at_once_and_the_disc_changes_team()
    {
        using var scene = Match.Start("Row3", intelligence: 2);
        var puck = The.puck!;
        var opponent = The.opponents.Single();
        int changes = 0;
        puck.teamChange += () => changes++;
        Match.ThrowAt(opponent.transform.position);
        scene.host.Step();
        // One frame after the throw the flag still bars the thrower's team, yet the opponent's
        // catch goes through: the wait binds only the team that threw.
        Assert.False(puck.canBeCoughByOwner);
        Assert.True(opponent.CatchPuck(puck, false));
        Assert.Equal(TeamType.Opponent, puck.team);
        Assert.Equal(1, changes);
        Assert.True(opponent.state == Pawn.PawnState.HoldingPuck);
    }

    /// <summary>
    /// A pawn with its back to its own blocks, the gap between its centre and their face given, catches a disc
    /// enlarged by the scale powerup: the disc rests in front of the blocks, clear of every block, and not in the gap
    /// behind them (to the far wall or the next row), which is too narrow for it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(false, 0.25f)]
    [InlineData(false, 0.15f)]
    [InlineData(false, 0.05f)]
    [InlineData(false, 0f)]
    [InlineData(true, 0.25f)]
    [InlineData(true, 0.1f)]
    [InlineData(true, 0f)]
    public void A_disc_caught_against_the_holder_s_own_blocks_rests_in_front_of_them(bool byPlayer, float gap)
    {
        using var scene = Match.Start("Row3", intelligence: 2);
        var puck = The.puck!;
        var opponent = The.opponents.Single();
        opponent.frozen = true;
        Pawn holder = byPlayer ? The.player! : opponent;
        // A frozen holder stays on the spot it is given below.
        holder.frozen = true;
        // +1 when the holder's blocks lie towards +z of it; it stands against the middle block of their nearest row
        float back = byPlayer ? -1f : 1f;
        var blocks = (byPlayer ? The.player!.homeFormation! : scene.Opponents).leftOverBlocks;
        // Multiplying z by back puts the row nearest the middle line first for either side; the
        // smaller |x| then picks the middle block of that row.
        var block = blocks.OrderBy(b => back * b.transform.position.Z).ThenBy(b => MathF.Abs(b.transform.position.X)).First();
        var bounds = block.GetComponentInChildren<Collider>()!.bounds;
        float face = byPlayer ? bounds.max.Z : bounds.min.Z;
        // The holder stands on the middle line's side of the face. With a gap of 0.25, an opponent
        // whose blocks' face is at z 5 stands at 4.75, and a player whose face is at -5 stands at
        // -4.75.
        var stand = new Vector3(block.transform.position.X, 0f, face - back * gap);
        const float scale = 1.8f;
        puck.transform.localScale = new Vector3(scale);
        Match.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        holder.transform.position = stand;
        // The body is moved along with the transform, so that physics and scene agree on the spot
        // before the catch.
        holder.body!.position = stand;
        puck.cought = false;
        Assert.True(holder.CatchPuck(puck, true));

        var rest = puck.transform.position;
        float radius = DiscTemplates.COLLIDER_RADIUS * scale;
        // back * (face - rest.Z) is the distance from the face to the disc's centre, positive in
        // front of the blocks and negative behind the face. The disc clears the face when this is
        // at least its enlarged radius; 0.02 is slack.
        Assert.True(back * (face - rest.Z) >= radius - 0.02f, $"the disc rests at z {rest.Z}, into or behind the blocks' face at {face}");
        // The first check looks at one face only; this one asks physics about all colliders on the
        // block layer. The sphere is 0.03 smaller than the disc, so that mere touching does not
        // count as overlap.
        Assert.False(Physics.CheckSphere(rest + new Vector3(0f, 0.15f, 0f), radius - 0.03f, 1 << GameLayers.BLOCK, QueryTriggerInteraction.Ignore),
            $"the disc at {rest} overlaps a block");
    }

    [Fact]
    public void A_forced_catch_counts_for_nothing()
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        Match.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step(10);
        puck.cought = false;
        Assert.True(The.player!.CatchPuck(puck, true));
        // An accepted catch that is not forced raises this total to 1, as the None case above
        // shows; with true as the second argument it must stay at 0.
        Assert.Equal(0, puck.caughtByPlayerTotal);
        Assert.Equal(0, puck.caughtByPlayer);
    }

    [Fact]
    public void Reaching_the_catch_limit_wins_the_stage_instead_of_the_catch()
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        var player = The.player!;
        scene.Opponents.maxPlayerCatches = 2;
        for (int i = 0; i < 2; i++)
        {
            Match.ThrowAt(new Vector3(0f, 0f, 5f));
            scene.host.Step(20);
            puck.canBeCoughByOwner = true;
            bool accepted = player.CatchPuck(puck, false);
            // With a limit of 2 the first catch (i = 0) is accepted. The second reaches the limit,
            // returns false and starts the win sequence in its place.
            Assert.Equal(i == 0, accepted);
        }
        Assert.Equal(1, scene.logic.winSequencesStarted);
        // The level has a single stage, so winning it completes the level.
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.LevelComplete, 600));
    }

    [Theory]
    [InlineData(19.5f, false)]
    [InlineData(20.5f, true)]
    public void A_disc_off_the_arena_loses_the_level_at_the_next_once_a_second_check(float distance, bool lost)
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var puck = The.puck!;
        Match.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        // Pinned in place: the flight keeps renormalising the speed, but the body may not move.
        puck.body!.constraints = RigidbodyConstraints.FreezeAll;
        // (0.6, 0.8) has length 1, so distance is the true distance from the origin: 19.5 gives
        // (11.7, 15.6) and 20.5 gives (12.3, 16.4). The limit lies between the two.
        puck.body.position = new Vector3(distance * 0.6f, 0f, distance * 0.8f);
        // A little over a second, so that a check falls within the wait wherever its timer stood.
        scene.host.StepSeconds(1.05f);
        Assert.Equal(lost ? 1 : 0, scene.logic.lossSequencesStarted);
        if (lost) Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));
    }

    [Fact]
    public void Too_many_bounces_send_the_player_s_disc_straight_at_an_opponent()
    {
        using var scene = Match.Start("Row3", intelligence: 2, c => c.maxNormalPuckBounces = 2);
        var puck = The.puck!;
        var opponent = The.opponents.Single();
        opponent.frozen = true;
        // Side to side between the walls, past a player who does not reach for it.
        The.player!.ThrowPuck(90f);
        The.player.frozen = true;
        // The count back at zero marks the moment the disc is sent off anew. A fresh throw also
        // has a count of zero, so the 0.3 s keep the wait from ending at once.
        Assert.True(scene.host.StepUntil(() => puck.bounceCount == 0 && Time.time - puck.lastThrowTime > 0.3f && !puck.cought, 300));
        var towards = MathX.NormalizedOrZero(MathX.Flat(opponent.transform.position - puck.transform.position));
        // A dot product above 0.95 allows about 18 degrees between the flight and the line to the
        // opponent, who is frozen so that this line holds still.
        Assert.True(Vector3.Dot(Vector3.Normalize(puck.body!.velocity), towards) > 0.95f);
    }
}
