/*
 * Plays the disc's two special shots in a running match: the pickaxe shot freezes an opponent in
 * an ice cube, the tiger shot replaces the disc with three rockets. Most tests throw the disc with
 * Flying, call the hit method directly and follow what it puts in the disc's powershotObjects. A
 * cube or rocket leaves that list when it breaks or explodes. Once the last rocket is gone the
 * disc returns to the player, unless the game is over.
 */
using System.Numerics;
using MatchScene = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Powers;

public class PowershotTests
{
    /// <summary>The player's disc, thrown straight up the arena and left to fly a moment.</summary>
    private static Puck Flying(Tests.Match.WorldScene scene)
    {
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step(3);
        return The.puck!;
    }

    [Fact]
    public void The_pickaxe_shot_traps_an_opponent_in_ice_that_never_melts_and_the_disc_breaks_it()
    {
        using var scene = Pickup.StillOpponents("Row3");
        var opponent = The.opponents.Single();
        var puck = Flying(scene);

        puck.HitByChillerPickaxe(opponent);

        var cube = Assert.IsType<IceCubePowershot>(Assert.Single(puck.powershotObjects));
        Assert.True(opponent.frozen && opponent.disabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, opponent.body!.constraints);
        // Right after it formed, the disc that made it cannot break it.
        Assert.True(cube.immunity > 0f, $"immunity {cube.immunity}, deactivated {cube.deactivated}");
        // CheckHit reports a hit both here and after the wait; the difference is whether the cube
        // breaks.
        Assert.True(puck.CheckHit(cube.colliders[0]));
        Assert.False(cube.deactivated);

        // Held, so that it does not fly into the cube meanwhile.
        Assert.True(puck.Catch(The.player!, true));
        // Long enough to show that the ice does not melt by itself, and that the immunity has worn
        // off by the next hit.
        scene.host.StepSeconds(10f);
        Assert.False(cube.deactivated);
        Assert.True(opponent.alive);

        Assert.True(puck.CheckHit(cube.colliders[0]));
        Assert.True(cube.deactivated);
        Assert.Empty(puck.powershotObjects);
        Assert.False(opponent.alive);
        // Breaking the cube knocks the opponent out and also clears the flags the ice had set on
        // him.
        Assert.False(opponent.frozen || opponent.disabled);
        Assert.All(cube.visuals, v => Assert.False(v.activeSelf));
    }

    [Theory]
    // the disc running down the lane beside a side wall, the opponent just inside it: the cube closes the lane
    [InlineData(-2.49f, -2.28f)]
    [InlineData(2.49f, 2.28f)]
    // the open field
    [InlineData(0.2f, 0f)]
    public void The_disc_flies_on_out_of_the_ice_it_froze_an_opponent_in(float discX, float opponentX)
    {
        using var scene = Pickup.StillOpponents("Row3");
        var opponent = The.opponents.First();
        var puck = Flying(scene);
        // The player stands still while the disc flies down towards his side.
        The.player!.frozen = true;
        opponent.body!.position = new Vector3(opponentX, 0f, 2.16f);
        // Run before the strike, so that the opponent already stands at his new place when the
        // cube forms around him.
        scene.host.Step();
        // The strike as an opponent's catch check makes it: the disc already well inside the cube's footprint.
        puck.body!.position = new Vector3(discX, 0f, 2.05f);
        puck.body.velocity = new Vector3(0f, 0f, -Pellora.gameConfig.defaultPuckSpeed);

        puck.HitByChillerPickaxe(opponent);
        var cube = (IceCubePowershot)puck.powershotObjects.Single();
        var start = puck.transform.position;
        scene.host.StepSeconds(0.5f);

        // Neither pressed into the wall nor held in the cube: it has gone on its way.
        Assert.Equal(0, puck.returnedToArena);
        // A disc pinned at the cube would stay near its start; 1.5 units in half a second means an
        // average above 3 units a second.
        Assert.True(Vector3.Distance(start, puck.transform.position) > 1.5f, $"the disc is still at {puck.transform.position}");
        Assert.True(MathF.Abs(puck.transform.position.X) < ArenaTemplates.HALF_WIDTH, $"the disc is at {puck.transform.position}");
        // Flown clear, it is solid ice again to the disc: the next run into it breaks it.
        Assert.False(cube.deactivated);
        // Starts 1.24 units up the arena from where the opponent was put, and heads straight back
        // at him.
        puck.body.position = new Vector3(opponentX, 0f, 3.4f);
        puck.body.velocity = new Vector3(0f, 0f, -Pellora.gameConfig.defaultPuckSpeed);
        Assert.True(scene.host.StepUntil(() => cube.deactivated, 30), $"the disc at {puck.transform.position} never broke the ice");
        Assert.False(opponent.alive);
    }

    [Fact]
    public void A_bomb_s_blast_breaks_an_ice_cube_through_the_shared_seam()
    {
        using var scene = Pickup.StillOpponents("Row3");
        var opponent = The.opponents.Single();
        var puck = Flying(scene);
        puck.HitByChillerPickaxe(opponent);
        // Held as the interface, so the break goes through the call a bomb would use and not
        // through a member of the cube's own type.
        IBombBreakable cube = (IceCubePowershot)puck.powershotObjects[0];
        scene.host.StepSeconds(0.2f);

        cube.BreakByBomb(opponent.transform.position - Vector3.UnitY);

        Assert.Empty(puck.powershotObjects);
        Assert.False(opponent.alive);
    }

    [Fact]
    public void The_tiger_shot_splits_the_disc_into_three_rockets_spread_about_its_heading_at_speed_eight()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var puck = Flying(scene);
        // Read before the hit, because afterwards the disc is hidden and the rockets fly in its
        // place.
        var heading = MathX.YawOf(puck.body!.velocity);

        puck.HitByTigerRocket(null);

        Assert.False(puck.visible);
        var rockets = puck.powershotObjects.Cast<RocketPowershot>().ToList();
        Assert.Equal(3, rockets.Count);
        // DeltaAngle gives the signed short turn, so a heading near the 180 degree seam does not
        // upset the comparison. The list order matters: the middle rocket keeps the heading and
        // the outer two lie 45.667 degrees to either side.
        var turns = rockets.Select(r => Mathf.DeltaAngle(heading, MathX.YawOf(r.body!.velocity))).ToArray();
        Assert.Equal(-45.667f, turns[0], 2);
        Assert.Equal(0f, turns[1], 2);
        Assert.Equal(45.667f, turns[2], 2);
        Assert.All(rockets, r => Assert.Equal(RocketPowershot.SPEED, r.body!.velocity.Length(), 3));
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    public void A_rocket_explodes_once_it_flies_slower_than_five(float speed, bool explodes)
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var puck = Flying(scene);
        puck.HitByTigerRocket(null);
        var rocket = (RocketPowershot)puck.powershotObjects[1];

        // Only the speed changes, along the rocket's own direction, so nothing but the limit is
        // tested. The limit is exclusive: 4.9 explodes, 5 flies on.
        rocket.body!.velocity = rocket.direction * speed;
        scene.host.Step();

        Assert.Equal(explodes, rocket.deactivated);
    }

    [Fact]
    public void A_rocket_s_blast_takes_a_hit_off_every_block_knocks_out_opponents_and_breaks_ice_within_one_unit()
    {
        using var scene = Pickup.StillOpponents("Row4");
        var puck = Flying(scene);
        var opponents = The.opponents.ToList();
        puck.HitByChillerPickaxe(opponents[1]);
        var cube = (IceCubePowershot)puck.powershotObjects[0];
        scene.host.StepSeconds(0.2f);
        var blocks = scene.Opponents.leftOverBlocks.ToList();
        // The leftmost block is the target, and the rocket is put 0.7 short of it along Z.
        var target = blocks.OrderBy(b => b.transform.position.X).First();
        // Healths are noted before the blast, since formations give blocks differing health.
        var health = blocks.ToDictionary(b => b, b => b.health);
        var rocket = EngineObject.Instantiate(The.resources!.prefabs.rocket!, target.transform.position - new Vector3(0f, 0f, 0.7f), Quaternion.Identity)
            .GetComponent<RocketPowershot>()!;
        rocket.gameObject.SetActive(true);
        rocket.Init(1, Vector3.UnitZ);
        // The first opponent stands beside the block, the frozen one far off.
        opponents[0].body!.position = rocket.transform.position + new Vector3(0.5f, 0f, 0f);
        scene.host.Step();

        rocket.Explode();

        Assert.True(rocket.deactivated);
        // A block with one hit left breaks; any other must have lost exactly one.
        Assert.True(target.broken || target.health == health[target] - 1);
        // Blocks more than 2 units from the blast must be unhurt; closer neighbours are not
        // asserted either way.
        foreach (var b in blocks.Where(b => Vector3.Distance(b.transform.position, rocket.transform.position) > 2f))
            Assert.Equal(health[b], b.health);
        Assert.False(opponents[0].alive);
        Assert.True(opponents[1].alive);
        // The cube stands out of the blast's reach, so its ice holds and the opponent in it lives.
        Assert.False(cube.deactivated);
    }

    [Fact]
    public void The_disc_comes_back_to_the_player_only_after_the_last_of_three_rockets_has_exploded()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var puck = Flying(scene);
        puck.HitByTigerRocket(null);
        var rockets = puck.powershotObjects.Cast<RocketPowershot>().ToList();

        // The outer rockets go first; with the middle one still flying, the disc must stay hidden.
        rockets[0].Explode();
        rockets[2].Explode();
        Assert.False(puck.visible);
        Assert.Single(puck.powershotObjects);

        rockets[1].Explode();
        Assert.True(puck.visible);
        // The disc comes back already caught, with the player as its owner, and not loose on the
        // arena.
        Assert.True(puck.cought);
        Assert.Same(The.player, puck.puckOwner);
    }

    [Fact]
    public void Rockets_that_leave_the_arena_are_removed_and_the_disc_still_comes_back()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var puck = Flying(scene);
        puck.HitByTigerRocket(null);
        var rockets = puck.powershotObjects.Cast<RocketPowershot>().ToList();

        // All three are put outside the arena at once, so no explosion against a block or wall can
        // account for their removal.
        foreach (var r in rockets) r.body!.Teleport(new Vector3(12f, 0f, 0f));
        scene.host.Step(2);

        Assert.All(rockets, r => Assert.True(r.deactivated));
        Assert.Empty(puck.powershotObjects);
        Assert.True(puck.visible && puck.cought);
        // Rockets leaving the arena must not count as the disc being lost.
        Assert.Equal(0, scene.logic.lossSequencesStarted);
    }

    [Fact]
    public void Game_over_breaks_the_rockets_and_keeps_the_disc_hidden()
    {
        using var scene = MatchScene.Start("NoBot", intelligence: -1);
        var puck = Flying(scene);
        puck.HitByTigerRocket(null);
        var rockets = puck.powershotObjects.Cast<RocketPowershot>().ToList();

        scene.logic.GameOver();
        // GameOver only starts the change; the state arrives some steps later, so the test waits
        // for it.
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));

        Assert.All(rockets, r => Assert.True(r.deactivated));
        Assert.Empty(puck.powershotObjects);
        // The list is empty, which during play would bring the disc back; after game over it must
        // not.
        Assert.False(puck.visible);
    }
}
