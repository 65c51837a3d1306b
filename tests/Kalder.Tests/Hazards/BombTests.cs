/*
 * Runs bombs inside a real match scene and checks what they change: block health, pawns,
 * velocities, the mission count and the sounds played. A test starts a scene through Play.Start,
 * gets a bomb from PlaceBomb or from the world's own DropBomb, and steps the host where physics
 * must first take in the new positions. It then sets the bomb off with Activate, or lets it fall
 * and keeps stepping. The scene fills the static The that PlaceBomb reads, so it has to be started
 * first.
 */
using System.Numerics;
using Kalder.Tests.Match;
using Play = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Hazards;

/// <summary>Bomb blasts, drops and the contact sound, on the real game scene with a stepped clock.</summary>
public class BombTests
{
    private static Bomb PlaceBomb(WorldScene scene, Vector3 at)
    {
        // Parented to the world like the rest of the level, and switched on explicitly, so the
        // bomb is active whatever state the prefab is kept in.
        var go = EngineObject.Instantiate(The.resources!.prefabs.bomb!, at, Quaternion.Identity, scene.world.transform);
        go.SetActive(true);
        return go.GetComponent<Bomb>()!;
    }

    /// <summary>
    /// One block of each side is moved next to the bomb; a block the disc hit shortly before keeps its pieces.
    /// Blocks further than the radius are untouched.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true, true)]
    [InlineData(0.05f, 1f, false, true)]
    [InlineData(1f, 0.05f, true, false)]
    [InlineData(0.15f, 0.15f, true, true)]
    public void A_blast_takes_one_piece_off_blocks_of_both_sides_unless_just_hit(float opponentSinceHit, float playerSinceHit, bool opponentHit, bool playerHit)
    {
        using var scene = Play.Start("Boss1", intelligence: -1);
        var opponentBlock = scene.Opponents.leftOverBlocks[0];
        var farBlock = scene.Opponents.leftOverBlocks[^1];
        var playerBlock = scene.world.playerBlockFormation!.leftOverBlocks[0];
        // Both blocks lie 1.5 from the bomb at the origin, one on either side. The far block keeps
        // its place in the formation and serves as the control.
        opponentBlock.transform.position = new Vector3(0f, 0f, 1.5f);
        playerBlock.transform.position = new Vector3(0f, 0f, -1.5f);
        scene.host.Step();
        // Set only after the step, because the ages count back from the current Time.time. One
        // more step runs before the blast, so a block is then one step older than its row says.
        // The rows place the limit for "just hit" between 0.05, which spares the block, and 0.15,
        // which does not.
        opponentBlock.lastHitTime = Time.time - opponentSinceHit;
        playerBlock.lastHitTime = Time.time - playerSinceHit;
        int opponentHealth = opponentBlock.health, playerHealth = playerBlock.health, farHealth = farBlock.health;

        var bomb = PlaceBomb(scene, Vector3.Zero);
        scene.host.Step();
        bomb.Activate(The.player);

        Assert.Equal(opponentHealth - (opponentHit ? 1 : 0), opponentBlock.health);
        Assert.Equal(playerHealth - (playerHit ? 1 : 0), playerBlock.health);
        Assert.Equal(farHealth, farBlock.health);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.DoesNotContain(bomb, scene.world.powerupsInWorld);
        Assert.Equal(1, The.missionController!.bombsHit);
    }

    [Fact]
    public void A_blast_breaks_what_can_be_broken_on_a_body_in_its_radius_from_one_below_the_bomb()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var go = new GameObject("Breakable");
        go.transform.SetParent(scene.world.transform, false);
        go.transform.position = new Vector3(1f, 0f, 0f);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so gravity cannot move the body during the step before the blast.
        body.isKinematic = true;
        go.AddComponent<BoxCollider>();
        var breakable = go.AddComponent<Breakable>();
        var bomb = PlaceBomb(scene, new Vector3(-1f, 0f, 0f));
        scene.host.Step();
        bomb.Activate(null);
        // Comparing the whole list also proves that the body was told just once. The origin is the
        // bomb's position less 1 in height: a bomb at (-1, 0, 0) reports (-1, -1, 0).
        Assert.Equal(new[] { bomb.transform.position - Vector3.UnitY }, breakable.origins);
        // Nobody's throw set it off: no mission count.
        Assert.Equal(0, The.missionController!.bombsHit);
    }

    private sealed class Breakable : Behaviour, IBombBreakable
    {
        /// <summary>
        /// Keeps each reported origin in order, so a test can check both the number of calls and
        /// the points.
        /// </summary>
        public readonly List<Vector3> origins = new();
        public void BreakByBomb(Vector3 origin) => origins.Add(origin);
    }

    /// <summary>The opponent's capsule has radius 0.25: within 1.25 of the bomb's centre it reaches the knock-out sphere.</summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(1.15f, true)]
    [InlineData(1.4f, false)]
    [InlineData(2.5f, false)]
    public void An_opponent_reaching_into_the_sphere_of_radius_1_is_knocked_out_horizontally_at_10(float distance, bool knockedOut)
    {
        using var scene = Play.Start("Row3", intelligence: 0);
        var opponent = The.opponents[0];
        var at = opponent.transform.position;
        var bomb = PlaceBomb(scene, new Vector3(at.X - distance, 0f, at.Z));
        scene.host.Step();
        // The opponent may have moved during the step. Its velocity is cleared so that what is
        // read later comes from the blast alone, and the bomb is set again at the exact distance
        // from where the opponent stands now.
        opponent.body!.velocity = Vector3.Zero;
        at = opponent.transform.position;
        bomb.transform.position = new Vector3(at.X - distance, 0f, at.Z);
        bomb.Activate(The.player);
        Assert.Equal(!knockedOut, opponent.alive);
        if (knockedOut)
        {
            // The bomb lies on the opponent's negative X side, so the push goes along positive X
            // with nothing in Z. The upward part is a separate 10.
            var v = opponent.body.velocity;
            Assert.Equal(10f, v.X, 2);
            Assert.Equal(10f, v.Y, 2);
            Assert.Equal(0f, v.Z, 2);
        }
    }

    [Fact]
    public void The_player_is_never_hurt_by_a_bomb()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var player = The.player!;
        var bomb = PlaceBomb(scene, player.transform.position + new Vector3(0.3f, 0f, 0f));
        scene.host.Step();
        bomb.Activate(player);
        Assert.True(player.alive);
        // Being alive is not enough: a blast 0.3 away must not make him lose the puck either.
        Assert.Equal(Pawn.PawnState.HoldingPuck, player.state);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0.25f)]
    public void A_drop_puts_the_bomb_high_up_when_animated_and_near_the_floor_otherwise(bool withAnimation, float height)
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var bomb = PlaceBomb(scene, Vector3.Zero);
        bomb.Drop(new Vector3(1f, 3f, 2f), withAnimation);
        // No step runs after Drop, so gravity has not acted yet. The height of 3 that was passed
        // in gives way to 10 or 0.25, while X and Z are kept.
        Assert.Equal(new Vector3(1f, height, 2f), bomb.transform.localPosition);
    }

    [Fact]
    public void A_help_bomb_falls_from_10_next_to_a_block_and_comes_to_rest_under_horizontal_damping()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        scene.world.DropBomb(TeamType.Player);
        var bomb = Assert.Single(scene.world.powerupsInWorld.OfType<Bomb>());
        Assert.Equal(10f, bomb.transform.localPosition.Y, 3);
        // Beside one of the opponents' blocks, on the spot the landing rule gives for it.
        var flat = MathX.Flat(bomb.transform.position);
        var ownBlocks = scene.world.playerBlockFormation;
        // The test does not know which block was chosen, so the spot of any one may match. Blocks
        // without a spot give null and fail the pattern. Heights are flattened away, since the
        // bomb is still up at 10.
        Assert.Contains(scene.Opponents.leftOverBlocks, b =>
            World.HelpBombSpot(b.transform.position, bomb.radius, ownBlocks) is { } spot && Vector3.Distance(MathX.Flat(spot), flat) < 1e-3f);

        // In the air only the damping slows it sideways: 1 per second, every physics step.
        bomb.body!.velocity = new Vector3(2f, 0f, 0f);
        long steps = scene.host.core.physics.stepCount;
        scene.host.StepSeconds(0.5f);
        int n = (int)(scene.host.core.physics.stepCount - steps);
        // Each physics step multiplies the sideways speed by 1 - fixedDeltaTime, and n is counted
        // from the engine because frames and physics steps need not match. With a step of 0.02, 25
        // steps would leave 2 * 0.98^25, about 1.21.
        Assert.Equal(2f * MathF.Pow(1f - Time.fixedDeltaTime, n), bomb.body.velocity.X, 3);
        // Guards the sum above: had the bomb touched the floor, contact would have slowed it too.
        Assert.True(bomb.transform.position.Y > 2f, "still falling");

        scene.host.StepSeconds(8f);
        Assert.True(MathX.Flat(bomb.body.velocity).Length() < 0.05f, $"still moving at {bomb.body.velocity}");
        Assert.True(bomb.transform.position.Y < 0.3f, $"not on the floor: {bomb.transform.position}");
    }

    [Fact]
    public void A_hard_landing_clanks_but_not_again_within_half_a_second_and_a_soft_touch_never()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        Audio.enabled = true;
        var bomb = PlaceBomb(scene, Vector3.Zero);
        bomb.Drop(new Vector3(0f, 0f, 3f), withAnimation: true);
        scene.host.Step();
        // Drops whatever was played during set-up, so the counts below start from the fall.
        Audio.played.Clear();
        int Clanks() => Audio.played.Count(n => n == SoundNames.BOMB_COLLISION);

        // Steps until the bomb is low and no longer falling fast, and returns that time. Height
        // alone would already hold in the last moments of the fall. A free fall from 10 takes
        // about 1.4 seconds, well within the limit of 3. A bomb at rest meets the condition after
        // one step, so callers must lift it first.
        float StepUntilLanded()
        {
            float start = Time.time;
            while (Time.time - start < 3f)
            {
                scene.host.Step();
                if (bomb.transform.position.Y < 0.4f && bomb.body!.velocity.Y > -1f) return Time.time;
            }
            throw new Xunit.Sdk.XunitException($"never landed: {bomb.transform.position}");
        }
        // From 1 up at 8 per second the floor is about 0.12 seconds away, short enough for a
        // second landing inside the half second of quiet.
        void SlamFromOneUp()
        {
            var p = bomb.transform.position;
            bomb.transform.position = new Vector3(p.X, 1f, p.Z);
            bomb.body!.velocity = new Vector3(0f, -8f, 0f);
        }

        // from 10 units up it hits the floor hard
        float landed = StepUntilLanded();
        Assert.Equal(1, Clanks());
        // a second slam at once falls inside the half second of quiet
        SlamFromOneUp();
        // Without this check an unchanged count would prove nothing, as the landing might have
        // come after the quiet time.
        Assert.True(StepUntilLanded() - landed < 0.5f);
        Assert.Equal(1, Clanks());
        // later, it is heard again
        scene.host.StepSeconds(1f);
        SlamFromOneUp();
        StepUntilLanded();
        Assert.Equal(2, Clanks());
        // a touch at 0.1 per second is too soft to clank; one at 1 per second is heard
        foreach (var (speed, clanks) in new[] { (0.1f, 2), (1f, 3) })
        {
            // A full second lets the quiet time run out, so only the speed decides. Starting 0.002
            // up leaves gravity almost no distance to add speed. The expected counts are running
            // totals: 2 means nothing new, 3 means one more clank.
            scene.host.StepSeconds(1f);
            var p = bomb.transform.position;
            bomb.transform.position = new Vector3(p.X, 0.002f, p.Z);
            bomb.body!.velocity = new Vector3(0f, -speed, 0f);
            scene.host.StepSeconds(0.3f);
            Assert.Equal(clanks, Clanks());
        }
    }
}
