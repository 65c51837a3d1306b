using System.Numerics;
using Kalder.Tests.Match;
using Play = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Hazards;

/// <summary>
/// Where help bombs land, so the player's own throw can never set one off against his formation: the player's on
/// the opponents' half beside their blocks, with his blocks out of the blast; the opponents' beside his blocks,
/// behind where any of his throws starts.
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
    public void An_unknown_side_is_an_error()
    {
        using var scene = Play.Start("Row4", intelligence: 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.world.DropBomb(TeamType.Neutral));
    }

    // ---- the opponents' help bomb ----

    private const float BOMB_SIZE = 0.32f;
    private const int SEEDS = 6;

    /// <summary>
    /// Each shipped player formation, whole and with one outer block gone: which of its blocks (by x) get an
    /// opponents' help bomb and where it lands (x, z), "-" for none.
    /// </summary>
    [Theory]
    // four blocks 1.1 apart: the outer lanes are barely wider than a bomb, so every block's bomb lies at the lane's
    // back, behind the outer block's corner where it has the most room
    [InlineData("Default", "", "-1.65:-2.38,-5.63 -0.55:-2.38,-5.63 0.55:2.38,-5.63 1.65:2.38,-5.63")]
    [InlineData("Small", "", "-1.2:-2.17,-5.1 0:-2.17,-5.1 1.2:2.17,-5.1")]
    // five blocks leave lanes narrower than a bomb beside the walls: none, until an outer block is gone
    [InlineData("Wide", "", "-1.76:- -0.88:- 0:- 0.88:- 1.76:-")]
    [InlineData("Wide", "1.76", "-1.76:- -0.88:- 0:2.01,-5.1 0.88:2.01,-5.1")]
    [InlineData("Default", "-1.65", "-0.55:-1.85,-5.1 0.55:2.38,-5.63 1.65:2.38,-5.63")]
    public void The_opponents_help_bomb_lies_in_a_lane_beside_the_players_blocks_behind_his_throws(string formation, string gone, string expected)
    {
        using var scene = new WorldScene(Play.Level("NoBot", -1, formation), c => c.missesBeforeBombDrop = 0);
        scene.StartMatch();
        scene.FinishStageEntrance();
        var own = scene.world.playerBlockFormation!;
        foreach (var x in gone.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(float.Parse))
            own.leftOverBlocks.RemoveAll(b => MathF.Abs(b.transform.position.X - x) < 0.01f);
        var arena = scene.world.currentArena;
        float reachBack = World.PlayerThrowReachBack(arena);
        Assert.Equal(-4.67f, reachBack, 2);
        var cases = expected.Split(' ').Select(c => c.Split(':')).ToDictionary(c => float.Parse(c[0]), c => c[1]);
        Assert.Equal(cases.Count, own.leftOverBlocks.Count);
        foreach (var block in own.leftOverBlocks)
        {
            var p = block.transform.position;
            var spot = World.OpponentsHelpBombSpot(p, BOMB_SIZE, RADIUS, own, arena);
            var want = cases.Single(c => MathF.Abs(c.Key - p.X) < 0.01f).Value;
            if (want == "-")
            {
                Assert.True(spot == null, $"{formation}: the block at {p.X} got a bomb at {spot}");
                continue;
            }
            Assert.True(spot != null, $"{formation}: the block at {p.X} got no bomb");
            var xz = want.Split(',').Select(float.Parse).ToArray();
            Assert.True(MathF.Abs(xz[0] - spot.Value.X) < 0.02f && MathF.Abs(xz[1] - spot.Value.Z) < 0.02f, $"{formation}: the block at {p.X} got a bomb at {spot}, not at {want}");
            // behind every throw, clear of the walls and of every block, with the block in the blast
            Assert.True(spot.Value.Z + BOMB_SIZE <= reachBack - World.HELP_BOMB_THROW_MARGIN + 1e-4f, $"{spot} is within a throw's reach");
            Assert.True(MathF.Abs(spot.Value.X) + BOMB_SIZE <= arena!.areaSize.X / 2f - World.HELP_BOMB_SIDE_CLEARANCE + 1e-4f);
            foreach (var b in own.leftOverBlocks)
                Assert.True(MathF.Abs(b.transform.position.X - spot.Value.X) >= BlockTemplates.PIECE_WIDTH / 2f + BOMB_SIZE + World.HELP_BOMB_SIDE_CLEARANCE - 1e-3f,
                    $"{spot} overlaps the block at {b.transform.position}");
            Assert.True(Vector3.Distance(MathX.Flat(p), MathX.Flat(spot.Value)) + World.BLOCK_REACH < RADIUS);
        }
    }

    /// <summary>
    /// With the opponents' help bomb lying beside the player's blocks, throws from every corner and the middle of
    /// his area along the whole forward fan, bank shots off the side walls too, never set it off.
    /// </summary>
    [Theory]
    [InlineData("Default")]
    [InlineData("Small")]
    public void No_forward_throw_from_the_players_area_meets_the_opponents_help_bomb(string formation)
    {
        using var scene = new WorldScene(Play.Level("NoBot", -1, formation), c =>
        {
            c.missesBeforeBombDrop = 0;
            c.timeForPuckToReturnToPlayer = 0f;
        });
        scene.StartMatch();
        scene.FinishStageEntrance();
        var arena = scene.world.currentArena!;
        var player = The.player!;
        var puck = The.puck!;
        foreach (int seed in new[] { 1, 2 })
        {
            Rand.Seed(seed);
            scene.world.DropBomb(TeamType.Opponent);
            var bomb = Assert.Single(scene.world.powerupsInWorld.OfType<Bomb>());
            Assert.True(scene.host.StepUntil(() => bomb.transform.position.Y < 0.05f && bomb.body!.velocity.Length() < 0.01f, 600));
            var rest = bomb.transform.position;
            float halfX = arena.playerAreaSize.X / 2f - 0.05f, halfZ = arena.playerAreaSize.Y / 2f - 0.05f;
            var c = arena.playerAreaPosition;
            foreach (var (x, z) in new[] { (-halfX, -halfZ), (halfX, -halfZ), (0f, -halfZ), (-halfX, halfZ), (halfX, halfZ) })
            {
                for (float yaw = -60f; yaw <= 60f; yaw += 10f)
                {
                    if (player.state != Pawn.PawnState.HoldingPuck)
                    {
                        puck.caught = false;
                        player.CatchPuck(puck, true);
                    }
                    var at = new Vector3(c.X + x, player.transform.position.Y, c.Y + z);
                    player.velocity = Vector3.Zero;
                    if (player.body != null) player.body.position = at;
                    else player.transform.position = at;
                    Assert.True(scene.host.StepUntil(() => !puck.transitioning, 120));
                    player.ThrowPuck(yaw);
                    // until the disc is well past the centre line, or back at the pawn's line after a bank shot's rebound
                    bool crossed = scene.host.StepUntil(() => puck.transform.position.Z > 2f || !bomb.gameObject.activeSelf, 240);
                    Assert.True(bomb.gameObject.activeSelf, $"{formation} seed {seed}: the throw at {yaw}° from ({at.X:F2}, {at.Z:F2}) set off the bomb at {rest}");
                    Assert.True(Vector3.Distance(MathX.Flat(bomb.transform.position), MathX.Flat(rest)) < 0.02f, $"the throw at {yaw}° from ({at.X:F2}, {at.Z:F2}) moved the bomb from {rest} to {bomb.transform.position}, v {bomb.body!.velocity}");
                    Assert.True(crossed, $"the throw at {yaw}° from ({at.X:F2}, {at.Z:F2}) never crossed the centre line");
                }
            }
            scene.world.powerupsInWorld.Remove(bomb);
            EngineObject.Destroy(bomb.gameObject);
            scene.host.Step();
        }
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

    /// <summary>
    /// Every shipped opponent formation, against one of the player's formations in turn, with the opponents about:
    /// the opponents' help bombs come to rest beside the player's blocks, behind where any of his throws starts and
    /// out of reach of the opponents' blocks, and their blast takes pieces off his blocks. A formation that leaves no
    /// lane wide enough gets none. From the fourth seed on one of his blocks is gone; the last bomb is set off.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFormations))]
    public void Opponents_help_bombs_of_every_formation_come_to_rest_beside_the_players_blocks_out_of_his_throws(string formation, string player)
    {
        using var scene = new WorldScene(Play.Level(formation, 1, player), c => c.missesBeforeBombDrop = 0);
        scene.StartMatch();
        scene.FinishStageEntrance();
        var own = scene.world.playerBlockFormation!;
        var theirs = scene.Opponents;
        var arena = scene.world.currentArena;
        float reachBack = World.PlayerThrowReachBack(arena);
        for (int seed = 1; seed <= SEEDS; seed++)
        {
            Rand.Seed(seed);
            if (seed == 4)
            {
                var gone = own.leftOverBlocks[Rand.Range(0, own.leftOverBlocks.Count)];
                own.leftOverBlocks.Remove(gone);
                gone.gameObject.SetActive(false);
            }
            var before = scene.world.powerupsInWorld.OfType<Bomb>().ToList();
            bool room = own.leftOverBlocks.Any(b => World.OpponentsHelpBombSpot(b.transform.position, BOMB_SIZE, RADIUS, own, arena) != null);
            scene.world.DropBomb(TeamType.Opponent);
            var dropped = scene.world.powerupsInWorld.OfType<Bomb>().Except(before).ToList();
            if (!room)
            {
                Assert.Empty(dropped);
                // only five blocks in a row leave no lane, and only while the row is whole
                Assert.True(player == "Wide" && own.leftOverBlocks.Count == 5, $"{formation}/{player} seed {seed}: no spot beside {own.leftOverBlocks.Count} blocks");
                continue;
            }
            var bomb = Assert.Single(dropped);
            var from = MathX.Flat(bomb.transform.position);
            Assert.True(scene.host.StepUntil(() => bomb.transform.position.Y < 0.05f && bomb.body!.velocity.Length() < 0.01f, 600),
                $"{formation}/{player} seed {seed}: the bomb never came to rest ({bomb.transform.position})");
            var at = MathX.Flat(bomb.transform.position);
            string where = $"{formation}/{player} seed {seed}: dropped at {from}, at rest on {at}";
            Assert.True(Vector3.Distance(from, at) < 0.05f, where + ", it rolled off its spot");
            Assert.True(at.Z + BOMB_SIZE < reachBack - World.HELP_BOMB_THROW_MARGIN / 2f, where + ", within reach of a throw");
            Assert.True(own.leftOverBlocks.Any(b => Vector3.Distance(MathX.Flat(b.transform.position), at) + World.BLOCK_REACH < RADIUS), where + ", out of reach of his blocks");
            foreach (var b in theirs.leftOverBlocks)
                Assert.True(Vector3.Distance(MathX.Flat(b.transform.position), at) >= RADIUS + World.BLOCK_REACH, where + $", the opponents' block at {b.transform.position} is in reach");
            if (seed < SEEDS)
            {
                scene.world.powerupsInWorld.Remove(bomb);
                EngineObject.Destroy(bomb.gameObject);
                scene.host.Step();
                continue;
            }
            int health = own.leftOverBlocks.Sum(b => b.health);
            bomb.Activate(The.opponents.FirstOrDefault());
            scene.host.Step();
            Assert.True(own.leftOverBlocks.Sum(b => b.health) < health, where + ": its blast spared the player's blocks");
        }
    }
}
