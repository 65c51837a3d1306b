using System.Numerics;
using Kalder.Engine;
using Kalder.Tests.Match;
using Play = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Hazards;

/// <summary>
/// Where help bombs land: on the opponents' half, beside their blocks, with the player's blocks out of the
/// blast, so the player's own throw can never set one off against his formation.
/// </summary>
public class HelpBombTests
{
    private const float RADIUS = 4f;
    private const float REST_MIN_DEPTH = 0.6f;

    /// <summary>A block's spot (x, z) and where its help bomb lands; NaN for none.</summary>
    [Theory]
    // a back-row corner block: pulled towards the centre by the radius less 0.2
    [InlineData(2f, 5.1f, 0.612f, 1.562f)]
    [InlineData(-2.4f, 5.5f, -0.88f, 2.02f)]
    // nearer the middle or further forward: stopped well on the opponents' side of the centre line
    [InlineData(0f, 5.1f, 0f, 1.5f)]
    [InlineData(0.55f, 4.15f, 0.2f, 1.5f)]
    [InlineData(0f, 2.6f, 0f, 1.5f)]
    // too near the centre line for a bomb to lie beside it on the opponents' half
    [InlineData(0f, 2.3f, float.NaN, float.NaN)]
    [InlineData(0.5f, -3f, float.NaN, float.NaN)]
    public void A_help_bomb_is_pulled_towards_the_centre_but_stays_on_the_opponents_half(float x, float z, float bombX, float bombZ)
    {
        var spot = World.HelpBombSpot(new Vector3(x, 0f, z), RADIUS, null);
        if (float.IsNaN(bombX))
        {
            Assert.Null(spot);
            return;
        }
        Assert.NotNull(spot);
        Assert.Equal(bombX, spot.Value.X, 1);
        Assert.Equal(bombZ, spot.Value.Z, 1);
        Assert.True(spot.Value.Z >= World.HELP_BOMB_MIN_DEPTH - 1e-4f);
        Assert.True(Vector3.Distance(spot.Value, new Vector3(x, 0f, z)) >= World.HELP_BOMB_BLOCK_CLEARANCE - 1e-3f);
    }

    [Fact]
    public void A_help_bomb_stops_short_of_where_its_blast_would_reach_a_player_block()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var own = scene.world.playerBlockFormation!;
        // a player block far forward on his half
        own.leftOverBlocks[0].transform.position = new Vector3(0f, 0f, -2.5f);
        scene.host.Step();
        var spot = World.HelpBombSpot(new Vector3(0f, 0f, 5.1f), RADIUS, own);
        Assert.NotNull(spot);
        Assert.InRange(spot.Value.Z, -2.5f + RADIUS + World.BLOCK_REACH, -2.5f + RADIUS + World.BLOCK_REACH + 0.06f);

        // with that block right behind the opponents' blocks, nothing is dropped beside them
        own.leftOverBlocks[0].transform.position = new Vector3(0f, 0f, 1.5f);
        scene.host.Step();
        Assert.Null(World.HelpBombSpot(new Vector3(0f, 0f, 5.1f), RADIUS, own));
    }

    [Fact]
    public void The_opponents_get_no_help_bomb_and_an_unknown_side_is_an_error()
    {
        using var scene = Play.Start("Row4", intelligence: 1);
        scene.world.DropBomb(TeamType.Opponent);
        scene.host.Step();
        Assert.Empty(scene.world.powerupsInWorld.OfType<Bomb>());
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.world.DropBomb(TeamType.Neutral));
    }

    public static TheoryData<string, string> ShippedFormations()
    {
        var data = FormationData.LoadShipped();
        var cases = new TheoryData<string, string>();
        string[] players = data.player.Keys.ToArray();
        int i = 0;
        foreach (var name in data.opponents.Keys) cases.Add(name, players[i++ % players.Length]);
        return cases;
    }

    /// <summary>
    /// Every shipped opponent formation, against one of the player's formations in turn: bombs dropped beside
    /// random blocks, with the opponents about, come to rest on the opponents' half within reach of an opponent
    /// block and out of reach of every player block.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFormations))]
    public void Help_bombs_of_every_formation_come_to_rest_where_only_the_opponents_blocks_are_in_reach(string formation, string player)
    {
        using var scene = new WorldScene(Play.Level(formation, 1, player), c => c.missesBeforeBombDrop = 0);
        scene.StartMatch();
        scene.FinishStageEntrance();
        var own = scene.world.playerBlockFormation!;
        var theirs = scene.Opponents;
        for (int seed = 1; seed <= 6; seed++)
        {
            Rand.Seed(seed);
            var before = scene.world.powerupsInWorld.OfType<Bomb>().ToList();
            scene.world.DropBomb(TeamType.Player);
            var bomb = Assert.Single(scene.world.powerupsInWorld.OfType<Bomb>().Except(before));
            var dropped = MathX.Flat(bomb.transform.position);
            Assert.True(scene.host.StepUntil(() => bomb.transform.position.Y < 0.3f && MathX.Flat(bomb.body!.velocity).Length() < 0.05f, 600),
                $"{formation} seed {seed}: the bomb never came to rest ({bomb.transform.position})");
            var at = MathX.Flat(bomb.transform.position);
            Assert.True(dropped.Z >= World.HELP_BOMB_MIN_DEPTH - 1e-4f, $"{formation} seed {seed}: dropped at {dropped}");
            // An opponent under the falling bomb may knock it aside a little; it still stays well on their half.
            Assert.True(at.Z >= REST_MIN_DEPTH, $"{formation} seed {seed}: dropped at {dropped}, at rest on {at}");
            foreach (var b in own.leftOverBlocks)
                Assert.True(Vector3.Distance(MathX.Flat(b.transform.position), at) >= bomb.radius + World.BLOCK_REACH - 0.1f,
                    $"{formation} seed {seed}: the bomb at {at} reaches the player's block at {b.transform.position}");
            Assert.True(theirs.leftOverBlocks.Any(b => Vector3.Distance(MathX.Flat(b.transform.position), at) < bomb.radius + World.BLOCK_REACH),
                $"{formation} seed {seed}: the bomb dropped at {dropped} rests at {at}, out of reach of the opponents' blocks");
            scene.world.powerupsInWorld.Remove(bomb);
            EngineObject.Destroy(bomb.gameObject);
            scene.host.Step();
        }
    }
}
