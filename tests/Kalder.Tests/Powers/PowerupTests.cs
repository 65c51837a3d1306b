/*
 * Checks the pick-ups on the arena: who may fire them, what they do to discs, pawns, blocks and
 * walls, and how they end by timer, block hits or reset. Most tests start a scene, lay a pick-up
 * through the Pickup helpers, adjust its duration or triggers, activate it and step until the
 * effect should be over. Timed ends are awaited with StepGame, because an active pick-up slows the
 * clock. A duration of 0 sets no timer, for tests that end the effect another way. The last tests
 * start no match and check the formation data that offers pick-ups.
 */
using System.Numerics;
using Kalder.Tests.Match;
using MatchScene = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Powers;

/// <summary>A pick-up made from its template and laid on the arena of the running scene.</summary>
internal static class Pickup
{
    /// <summary>
    /// T must be the powerup type the template carries; otherwise the component lookup gives null
    /// and the test fails when it first uses the result.
    /// </summary>
    public static T Lay<T>(string template, Vector3 at) where T : Powerup
    {
        var go = EngineObject.Instantiate(PowerupTemplates.Load(template)!, at, Quaternion.Identity);
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    /// <summary>Steps until that much game time has passed: the pick-up's slow motion stretches real time.</summary>
    public static void StepGame(Tests.Match.WorldScene scene, float seconds)
    {
        // Time.time advances by the time scale: at a scale of 0.5, one second of game time takes
        // two seconds of steps.
        float until = Time.time + seconds;
        // The limit of 3600 steps turns a stopped clock into a failed assertion and not an endless
        // loop.
        Assert.True(scene.host.StepUntil(() => Time.time >= until, 60 * 60));
    }

    /// <summary>A match against the formation whose opponents stand still.</summary>
    public static Tests.Match.WorldScene StillOpponents(string formation)
    {
        var scene = MatchScene.Start(formation, intelligence: 2);
        // Only the opponents present now are frozen. The flag is the same one the freeze pick-up
        // sets, so a test of that must clear it first.
        foreach (var o in The.opponents) o.frozen = true;
        return scene;
    }

    /// <summary>A powerup whose linked powerups are set before it is created, as content sets them.</summary>
    public static ForceBlastPowerup Linking(params Powerup[] linked)
    {
        var go = new GameObject("Linking");
        // Inactive while the links are filled in, so that they are in place when activation starts
        // the powerup.
        go.SetActive(false);
        var powerup = go.AddComponent<ForceBlastPowerup>();
        powerup.linkedPowerups.AddRange(linked);
        go.SetActive(true);
        return powerup;
    }
}

public class PowerupTests
{
    [Theory]
    [InlineData(TeamType.Player, false, true)]
    [InlineData(TeamType.Opponent, false, false)]
    [InlineData(TeamType.Opponent, true, true)]
    public void A_pick_up_fires_for_the_player_and_for_an_opponent_only_with_support(TeamType team, bool opponentSupport, bool fires)
    {
        using var scene = Pickup.StillOpponents("Row3");
        var powerup = Pickup.Lay<FireDiscPowerup>("FireDisc", new Vector3(0f, 0f, 1.5f));
        powerup.triggers.opponentSupport = opponentSupport;
        Pawn pawn = team == TeamType.Player ? The.player! : The.opponents[0];

        // Called directly, without a disc flying through, so the result depends on the pawn and
        // the support flag alone.
        powerup.Activate(pawn);

        Assert.Equal(fires, powerup.activated);
        Assert.Equal(fires, The.puck!.fireShot);
        // A refused pick-up stays on the arena, ready for a later disc; a fired one is listed until it ends.
        Assert.Contains(powerup, scene.world.powerupsInWorld);
        // The collider is switched off when the pick-up fires, so a later disc cannot fire it
        // again.
        Assert.Equal(!fires, powerup.powerupCollider!.enabled);
    }

    [Fact]
    public void The_player_s_disc_flying_through_a_pick_up_fires_it_and_the_world_slows_down()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var powerup = Pickup.Lay<ScalePowerup>("Scale", new Vector3(0f, 0f, 1.5f));
        var puck = The.puck!;
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));

        Assert.True(scene.host.StepUntil(() => powerup.activated, 120), "the disc never fired the pick-up on its way");
        // The powerup records the pawn whose disc touched it, here the player who threw.
        Assert.Same(The.player, powerup.activatedBy);
        Assert.Equal(powerup.newScale, puck.transform.localScale.X, 3);
        Assert.Equal(Powerup.SLOW_SCALE, Time.timeScale, 3);
        Assert.False(powerup.powerupCollider!.enabled);
        // Waits for the powerup's own duration plus a small margin, in game time; waiting in steps
        // would end too early under slow motion.
        Pickup.StepGame(scene, powerup.effectDurration + 0.1f);
        Assert.False(powerup.activated);
        Assert.DoesNotContain(powerup, scene.world.powerupsInWorld);
        Assert.Equal(1f, puck.transform.localScale.X, 3);
    }

    [Fact]
    public void An_opponent_s_disc_through_a_pick_up_without_support_leaves_it_lying()
    {
        using var scene = Pickup.StillOpponents("Row3");
        var powerup = Pickup.Lay<ScalePowerup>("Scale", new Vector3(0f, 0f, 1.5f));
        var puck = The.puck!;
        var opponent = The.opponents[0];
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        // Out of the player's reach first: he would catch a disc of the other team.
        Assert.True(scene.host.StepUntil(() => puck.transform.position.Z > -0.5f, 120));
        // The disc must still be short of the pick-up at z = 1.5 when it changes sides, or it
        // would have crossed as the player's.
        Assert.True(puck.transform.position.Z < 1f);
        // Team and owner change while the flight goes on, so the disc crosses the pick-up as an
        // opponent's.
        puck.SetTeam(TeamType.Opponent);
        puck.puckOwner = opponent;

        Assert.True(scene.host.StepUntil(() => puck.transform.position.Z > 2.5f, 120), "the disc did not pass the pick-up");
        Assert.False(powerup.activated);
        Assert.Contains(powerup, scene.world.powerupsInWorld);
        Assert.Equal(1f, puck.transform.localScale.X, 3);
    }

    /// <summary>End triggers: hits of the main disc on blocks, counted while active; a reset ends it on the next frame.</summary>
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(0, 3, false)]
    public void Block_hits_of_the_main_disc_end_a_powerup_at_its_limit_on_the_next_frame(int resetAfterBlockHits, int hits, bool ends)
    {
        using var scene = Pickup.StillOpponents("Row3");
        var powerup = Pickup.Lay<ScalePowerup>("Scale", new Vector3(0f, 0f, 1.5f));
        // No timer, so that block hits are the only thing that can end the powerup.
        powerup.effectDurration = 0f;
        // A limit of 0 means no limit: three hits leave the powerup on. With a limit of 3, two
        // hits leave it on and the third ends it.
        powerup.triggers.resetAfterBlockHits = resetAfterBlockHits;
        var puck = The.puck!;
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        powerup.Activate(The.player);

        // The blocks are copied to a list first, because a hit may break one and change
        // leftOverBlocks during the loop.
        foreach (var block in scene.Opponents.leftOverBlocks.Take(hits).ToList())
            Assert.True(puck.CheckHit(block.GetComponentInChildren<Collider>()!));

        Assert.Equal(hits, powerup.curBlockHits);
        // Still on for the rest of this frame.
        Assert.True(powerup.activated);
        scene.host.Step(2);
        Assert.Equal(!ends, powerup.activated);
        Assert.Equal(ends ? 1f : powerup.newScale, puck.transform.localScale.X, 3);
    }

    [Fact]
    public void Linked_powerups_fire_with_the_same_pawn_without_timers_of_their_own_and_end_with_it()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        // Laid away from the centre line, so that the disc does not fire it by accident.
        var scale = Pickup.Lay<ScalePowerup>("Scale", new Vector3(1.5f, 0f, -3f));
        scale.effectDurration = 1f;
        var linking = Pickup.Linking(scale);
        // Longer than the 1 second of the linked powerup: still being on after 2 seconds shows
        // that the link's own timer is not running. The further 1.1 seconds make 3.1 and pass this
        // limit.
        linking.effectDurration = 3f;
        Assert.True(scale.linkedPowerup);
        var puck = The.puck!;

        linking.Activate(The.player);

        Assert.True(scale.activated);
        Assert.Same(The.player, scale.activatedBy);
        // A linked powerup neither takes its pick-up away nor runs its own timer.
        Assert.True(scale.powerupCollider!.enabled);
        Pickup.StepGame(scene, 2f);
        Assert.True(scale.activated);
        Assert.Equal(scale.newScale, puck.transform.localScale.X, 3);
        Pickup.StepGame(scene, 1.1f);
        Assert.False(linking.activated);
        Assert.False(scale.activated);
        Assert.Equal(1f, puck.transform.localScale.X, 3);
        // Although its own pick-up never fired, the linked powerup leaves the world when the
        // linking one ends.
        Assert.DoesNotContain(scale, scene.world.powerupsInWorld);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Extra_discs_take_the_scale_of_a_scale_powerup_and_return_to_the_remembered_one(bool scaleFirst)
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var scale = Pickup.Lay<ScalePowerup>("Scale", new Vector3(1.5f, 0f, -3f));
        var triple = Pickup.Lay<TripleDiscPowerup>("TripleDisc", new Vector3(-1.5f, 0f, -3f));
        scale.effectDurration = 0f;
        triple.effectDurration = 0f;
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        // Both orders matter: discs made after the scale powerup must start at its scale, while
        // discs already flying must be rescaled by it.
        if (scaleFirst) scale.Activate(The.player);
        triple.Activate(The.player);
        if (!scaleFirst) scale.Activate(The.player);

        Assert.Equal(2, scene.world.additionalPucks.Count);
        Assert.All(scene.world.additionalPucks, d => Assert.Equal(scale.newScale, d.transform.localScale.X, 3));
        Assert.All(scene.world.additionalPucks, d => Assert.True(d.ghostDisc));

        // Only the scale powerup ends. The triple disc has no timer, so its discs are still there
        // to be measured.
        scale.Reset();
        scene.host.Step(2);

        Assert.All(scene.world.additionalPucks, d => Assert.Equal(1f, d.transform.localScale.X, 3));
        Assert.Equal(1f, The.puck!.transform.localScale.X, 3);
    }

    [Fact]
    public void Extra_discs_fly_beside_the_main_disc_and_go_when_the_triple_disc_ends()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var triple = Pickup.Lay<TripleDiscPowerup>("TripleDisc", new Vector3(-1.5f, 0f, -3f));
        triple.effectDurration = 1f;
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        triple.Activate(The.player);
        // Copied, because the world's list is emptied when the powerup ends and the removed discs
        // are checked after that.
        var extras = scene.world.additionalPucks.ToList();
        var main = The.puck!;

        scene.host.StepSeconds(0.1f);
        foreach (var d in extras)
        {
            // Compared to one decimal: the extra discs must keep pace with the main one.
            Assert.Equal(main.body!.velocity.Length(), d.body!.velocity.Length(), 1);
            Assert.True(MathF.Abs(d.transform.position.X - main.transform.position.X) > 0.3f, "an extra disc does not fly beside the main one");
        }
        // The time already stepped counts towards the 1 second duration, so one more second of
        // game time goes past its end.
        Pickup.StepGame(scene, 1f);
        Assert.Empty(scene.world.additionalPucks);
        Assert.Empty(triple.discs);
        Assert.All(extras, d => Assert.False(d.visible));
        // The disc in play must still be the same object, and not one of the extras promoted in
        // its place.
        Assert.Same(main, The.puck);
    }

    [Fact]
    public void Game_over_stops_the_extra_discs_with_the_main_disc()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var triple = Pickup.Lay<TripleDiscPowerup>("TripleDisc", new Vector3(-1.5f, 0f, -3f));
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        triple.Activate(The.player);
        // Kept in a list of its own, so that the discs can be checked whatever the world's list
        // holds after game over.
        var extras = scene.world.additionalPucks.ToList();

        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));

        Assert.False(The.puck!.visible);
        Assert.Equal(2, extras.Count);
        Assert.All(extras, d => Assert.False(d.visible));
        // A kinematic body is no longer moved by its velocity or by collisions, so the discs
        // really stand still.
        Assert.All(extras, d => Assert.True(d.body!.isKinematic));
    }

    [Fact]
    public void An_extra_disc_leaving_the_arena_is_removed_and_the_match_plays_on()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var triple = Pickup.Lay<TripleDiscPowerup>("TripleDisc", new Vector3(-1.5f, 0f, -3f));
        triple.effectDurration = 0f;
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step();
        triple.Activate(The.player);
        var gone = scene.world.additionalPucks[0];
        // With its movement frozen, the disc stays where the next line puts it, outside the arena,
        // and cannot fly back in before it is noticed.
        gone.body!.constraints = RigidbodyConstraints.FreezeAll;
        gone.body.position = new Vector3(15f, 0f, 15f);

        Pickup.StepGame(scene, 1.1f);

        Assert.DoesNotContain(gone, scene.world.additionalPucks);
        // The other extra disc flies on, so losing one does not end the triple disc.
        Assert.Single(scene.world.additionalPucks);
        // An extra disc going out must not be taken for the loss of the main one.
        Assert.Equal(0, scene.logic.lossSequencesStarted);
        Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);
    }

    [Fact]
    public void Freezing_takes_the_player_always_and_opponents_up_to_the_radius_inclusive()
    {
        using var scene = Pickup.StillOpponents("Row4");
        var opponents = The.opponents.ToList();
        // StillOpponents froze them all; cleared here so that a frozen opponent below is the
        // pick-up's doing.
        foreach (var o in opponents) o.frozen = false;
        Assert.Equal(2, opponents.Count);
        var near = opponents[0].transform.position;
        var far = opponents[1].transform.position;
        // The pick-up lies exactly freezeRadius from the first opponent, further from the second.
        var freeze = Pickup.Lay<FreezePowerup>("Freeze", near + Vector3.Normalize(near - far) * 3f);
        freeze.effectDurration = 1f;

        freeze.Activate(The.player);

        // The player is frozen by his own pick-up, whatever his distance from it.
        Assert.True(The.player!.frozen);
        Assert.True(opponents[0].frozen);
        Assert.False(opponents[1].frozen);
        Pickup.StepGame(scene, 1.1f);
        Assert.False(The.player.frozen);
        Assert.False(opponents[0].frozen);
    }

    [Fact]
    public void Brute_force_opens_the_side_the_disc_attacks_and_follows_a_change_of_team()
    {
        using var scene = Pickup.StillOpponents("Row3");
        var brute = Pickup.Lay<BruteForcePowerup>("BruteForce", new Vector3(1.5f, 0f, -3f));
        // The catch below changes the disc's team, and the powerup has to live through that to be
        // seen switching sides.
        brute.triggers.resetAfterTeamChange = false;
        brute.effectDurration = 0f;
        // Open means that the colliders of the standing blocks are all triggers, which report a
        // touch but do not stop the disc.
        bool Open(BlockFormation f) => f.leftOverBlocks.All(b => b.colliders.All(c => c.isTrigger));
        bool Solid(BlockFormation f) => f.leftOverBlocks.All(b => b.colliders.All(c => !c.isTrigger));
        var mine = The.player!.homeFormation!;

        brute.Activate(The.player);
        Assert.True(Open(scene.Opponents));
        Assert.True(Solid(mine));

        // The opponent's catch turns the disc against the player, so the open side must swap: the
        // player's blocks open and the opponents' close again.
        Assert.True(The.puck!.Catch(The.opponents[0], true));
        Assert.Equal(TeamType.Opponent, The.puck.team);
        Assert.True(Open(mine));
        Assert.True(Solid(scene.Opponents));

        // The opening has no timer, so the reset is what must make both sides solid again.
        brute.Reset();
        scene.host.Step(2);
        Assert.True(Solid(mine));
        Assert.True(Solid(scene.Opponents));
    }

    [Fact]
    public void A_defence_block_stands_for_the_picking_side_until_the_powerup_ends()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var defense = Pickup.Lay<DefensePowerup>("Defense", new Vector3(0f, 0f, -2f));
        defense.effectDurration = 1f;
        var mine = The.player!.homeFormation!;
        // Taken before activation, so that the checks do not depend on how many blocks the
        // formation has.
        int before = mine.leftOverBlocks.Count;

        defense.Activate(The.player);

        Assert.NotNull(defense.defense);
        // Held in a local, so that the block can still be checked once the powerup has ended.
        var block = defense.defense!;
        Assert.Equal(TeamType.Player, block.team);
        Assert.Contains(block, mine.allBlocks);
        Assert.Equal(before + 1, mine.leftOverBlocks.Count);
        Pickup.StepGame(scene, 1.1f);
        // At the end the block is broken and also leaves both of the formation's lists, so it no
        // longer counts towards the player's defence.
        Assert.True(block.broken);
        Assert.DoesNotContain(block, mine.allBlocks);
        Assert.Equal(before, mine.leftOverBlocks.Count);
    }

    [Fact]
    public void With_the_side_walls_gone_a_disc_flying_out_comes_back_in_on_the_other_side()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var sides = Pickup.Lay<SidesDestroyPowerup>("SidesDestroy", new Vector3(1.5f, 0f, -3f));
        sides.effectDurration = 0f;
        var arena = scene.world.currentArena!;
        var walls = arena.staticGraphics.sideColliders;

        sides.Activate(The.player);
        // Exactly the two side walls open, and the pick-up does this by disabling their colliders.
        Assert.Equal(2, walls.Count(c => !c.enabled));
        The.player!.ThrowPuck(80f);
        var puck = The.puck!;
        bool wrapped = false;
        float lastX = puck.transform.position.X;
        for (int i = 0; i < 120 && !wrapped; i++)
        {
            scene.host.Step();
            // Flight moves the disc only a little each step, so a drop in X of more than 2 units
            // in one step must be the jump across. Going from 2.4 to -2.4, for instance, changes X
            // by -4.8.
            wrapped = puck.transform.position.X < lastX - 2f;
            lastX = puck.transform.position.X;
        }

        Assert.True(wrapped, "the disc never came back in through the far side");
        // A bounce would have turned X negative; coming in on the far side keeps the heading.
        Assert.True(puck.body!.velocity.X > 0f, "the disc turned instead of heading on");
        sides.Reset();
        scene.host.Step(2);
        Assert.All(walls, c => Assert.True(c.enabled));
    }

    [Fact]
    public void A_formation_naming_a_pick_up_the_catalogue_lacks_logs_it_and_is_built_without_it()
    {
        // No match is started: a host and the registered content are what building a formation
        // needs here.
        _ = new HeadlessHost();
        GameContent.RegisterAll();
        // Offer names one kind the catalogue has and one it lacks, with a single spot, so the
        // counts below show that only the unknown name was dropped.
        var data = FormationData.FromJson("""
            { "player": { "Default": { "blocks": [ { "count": 4, "spacing": 1.1, "health": [2, 2] } ] } },
              "opponents": {
                "Row3": { "blocks": [ { "count": 3, "spacing": 1.25, "health": [1, 2] } ], "opponents": [ { "x": 0, "z": 3.2 } ] },
                "Offer": { "blocks": [ { "count": 3, "spacing": 1.25, "health": [1, 2] } ], "opponents": [ { "x": 0, "z": 3.2 } ],
                  "powerups": [ "Scale", "Jetpack" ], "powerupSpots": [ { "x": 0, "z": 1.2 } ] } } }
            """, "test");
        // The log is static and may hold lines from earlier tests, so it is emptied for the
        // warning to be this test's own.
        Debug.recent.Clear();
        try
        {
            FormationTemplates.Register(data);
            var formation = FormationTemplates.BuildOpponent("Offer")!;
            var offer = formation.blockFormation!;
            Assert.Single(offer.availablePowerups);
            Assert.NotNull(offer.availablePowerups[0].GetComponent<ScalePowerup>());
            Assert.Single(offer.powerupLocations);
            Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("Jetpack"));
        }
        finally
        {
            // Registration is shared by the whole process, so the shipped formations are put back
            // even when an assertion fails.
            FormationTemplates.Register(FormationData.LoadShipped());
        }
    }

    /// <summary>
    /// A string where a list belongs, a number inside the list, and a spot without its z.
    /// </summary>
    [Theory]
    [InlineData("\"powerups\": \"Scale\"")]
    [InlineData("\"powerups\": [ 3 ]")]
    [InlineData("\"powerupSpots\": [ { \"x\": 0 } ]")]
    public void A_malformed_powerup_entry_skips_its_formation_with_a_log_line(string member)
    {
        Debug.recent.Clear();
        // The rest of the formation is well formed, so the spliced member is the only reason to
        // skip it. The parse must not throw: it returns data that lacks the bad entry.
        var data = FormationData.FromJson("{ \"opponents\": { \"Bad\": { \"blocks\": [ { \"count\": 3, \"spacing\": 1, \"health\": [1, 1] } ], " + member + " } } }", "test");
        Assert.False(data.opponents.ContainsKey("Bad"));
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("Bad"));
    }

    [Fact]
    public void Every_kind_of_pick_up_is_offered_within_the_first_thirty_regular_levels()
    {
        using var levels = System.Text.Json.JsonDocument.Parse(DataFiles.ReadText("levels.json")!);
        var formations = FormationData.LoadShipped();
        // Goes from level to stage to the formation of that name and gathers its pick-ups into a
        // set. A name with no formation adds nothing.
        var offered = levels.RootElement.GetProperty("levels").GetProperty("basicLevels").EnumerateArray().Take(30)
            .SelectMany(l => l.GetProperty("stages").EnumerateArray())
            .SelectMany(s => formations.opponents.GetValueOrDefault(s.GetProperty("name").GetString()!)?.powerups ?? new List<string>())
            .ToHashSet();
        // Works both ways: each kind must be offered, and nothing may be offered that is not a
        // kind. Sorting takes the order of the levels out of the comparison.
        Assert.Equal(PowerupTemplates.kinds.Select(k => k.name).OrderBy(n => n), offered.OrderBy(n => n));
    }
}
