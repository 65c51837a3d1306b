/*
 * Checks player control, knock-outs and opponent play in a headless scene. Tests start a stage
 * through Match.Start, or a plain WorldScene where the main menu is needed, then drive it with
 * scripted input or with direct calls on pawns and the disc. Input is set first and the host
 * stepped afterwards, so that the game has frames in which to act on it. Pawns and disc are
 * reached through the static The, so the scene has to be created before they are read.
 */
using System.Numerics;

namespace Kalder.Tests.Match;

public class PlayerControlTests
{
    /// <summary>
    /// The two cases are not proportional. 12 / 0.54 is about 22 units of speed per pixel, which
    /// would give about 111 for 5 pixels, so the expected 80 shows that a fast drag is held below
    /// the linear response.
    /// </summary>
    [Theory]
    [InlineData(0.54f, 12f)]
    [InlineData(5f, 80f)]
    public void A_classic_drag_sets_the_velocity_from_the_finger_movement_of_the_last_step(float pixelsPerStep, float expectedSpeed)
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        Prefs.SetAimControl(AimControl.Classic);
        var player = The.player!;
        // One physics step per frame, so each frame's movement is one step's movement.
        scene.host.frameTime = Time.fixedDeltaTime;
        var input = scene.host.input;
        var at = new Vector2(270f, 300f);
        input.PressPointer(at);
        // Steps with the finger at rest let the touch register first, so the single move that
        // follows is the whole movement of the last step.
        scene.host.Step(2);
        at.X += pixelsPerStep;
        input.MovePointer(at);
        scene.host.Step();
        Assert.Equal(expectedSpeed, player.velocity.Length(), 1);
        Assert.True(player.velocity.X > 0f);
    }

    [Theory]
    [InlineData(AimControl.Classic, 2f)]
    [InlineData(AimControl.Precise, 8f)]
    public void Dragging_aims_around_the_held_disc_and_releasing_throws_along_the_aim(AimControl control, float pixelsPerStep)
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        Prefs.SetAimControl(control);
        var player = The.player!;
        var puck = The.puck!;
        Assert.Equal(Pawn.PawnState.HoldingPuck, player.state);
        var disc = puck.transform.position;
        var input = scene.host.input;
        var at = new Vector2(270f, 300f);
        input.PressPointer(at);
        scene.host.Step(2);
        // Eight moves take the finger 16 pixels left in Classic and 64 in Precise, since the two
        // controls need different distances for a comparable drag. The steps after the loop let
        // the pawn settle before it is measured.
        for (int i = 0; i < 8; i++)
        {
            at.X -= pixelsPerStep;
            input.MovePointer(at);
            scene.host.Step();
        }
        scene.host.Step(3);
        Assert.True(player.transform.position.X < disc.X - 0.3f, "the drag did not move the pawn left");
        Assert.Equal(disc, puck.transform.position);
        // The expected aim is the yaw of the flat line from the disc to the pawn, so a pawn left
        // of the disc throws to the left. It is kept in a local because the throw is compared with
        // it after the release.
        float aim = MathX.YawOf(MathX.Flat(player.transform.position - disc));
        Assert.Equal(aim, player.throwAngle, 1);
        Assert.True(player.aimArrow!.gameObject.activeSelf);

        input.ReleasePointer();
        scene.host.Step(2);
        Assert.False(puck.cought);
        Assert.Equal(Pawn.PawnState.Running, player.state);
        Assert.Equal(aim, MathX.YawOf(puck.body!.velocity), 1);
        Assert.False(player.aimArrow.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(AimControl.Classic)]
    [InlineData(AimControl.Precise)]
    public void A_holding_player_dragged_onto_the_disc_stops_at_the_least_distance_and_aims_from_the_disc_through_itself(AimControl control)
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        Prefs.SetAimControl(control);
        var player = The.player!;
        var puck = The.puck!;
        // caught further up the area, so the disc rests inside it
        player.ThrowPuck(0f);
        // Transform and body get the same position so that they agree when the next step runs.
        player.transform.position = player.body!.position = new Vector3(0f, 0f, -2f);
        Assert.True(player.CatchPuck(puck, true));
        scene.host.Step();
        var disc = puck.transform.position;
        var input = scene.host.input;
        // straight down the screen onto the disc behind the pawn, and a little further
        float pixels = control == AimControl.Classic ? 2.8f : 62f;
        var at = new Vector2(270f, 300f);
        input.PressPointer(at);
        scene.host.Step(2);
        // Forty equal moves cover the distance, 0.07 pixels a step in Classic and 1.55 in Precise,
        // so the pawn comes up to the disc gradually and not in one jump.
        for (int i = 0; i < 40; i++)
        {
            at.Y -= pixels / 40f;
            input.MovePointer(at);
            scene.host.Step();
        }
        scene.host.Step(5);
        var away = MathX.Flat(player.transform.position - disc);
        // The pawn ends on the minimum distance, not on the disc itself. That also keeps the line
        // between them from shrinking to zero, where it would have no direction to aim along.
        Assert.Equal(Player.PUCK_MIN_DIST, away.Length(), 2);
        Assert.Equal(MathX.YawOf(away), player.throwAngle, 1);
        Assert.Equal(disc, puck.transform.position);
    }

    [Fact]
    public void Releasing_without_the_disc_throws_nothing_and_space_throws_the_held_disc()
    {
        using var scene = Match.Start("NoBot", intelligence: -1);
        var player = The.player!;
        var puck = The.puck!;
        var input = scene.host.input;
        // The throw by Space is also the setup for the second half: it frees the disc, and the
        // throw count taken afterwards must not change when a touch is pressed and released.
        input.PressKey(KeyCode.Space);
        scene.host.Step(2);
        input.ReleaseKey(KeyCode.Space);
        Assert.False(puck.cought);
        int throws = puck.throwCount;
        input.PressPointer(new Vector2(270f, 300f));
        scene.host.Step(3);
        input.ReleasePointer();
        scene.host.Step(3);
        Assert.Equal(throws, puck.throwCount);
    }

    [Fact]
    public void A_touch_on_the_arena_in_the_main_menu_starts_the_match()
    {
        // Built directly, without Match.Start, because the test has to begin in the main menu.
        using var scene = new WorldScene(Match.Level("NoBot", -1));
        Assert.Equal(GameLogic.GameState.MainMenu, scene.logic.CurrentGameState);
        // The pointer is never released, so the touch that starts the match must also be the one
        // the player is still following at the end.
        scene.host.input.PressPointer(new Vector2(270f, 400f));
        scene.host.Step(3);
        Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);
        Assert.True(The.player!.touching);
    }
}

public class PawnKnockOutTests
{
    [Fact]
    public void A_knocked_out_opponent_flies_off_and_comes_back_frozen_where_it_fell_after_the_respawn_time()
    {
        using var scene = Match.Start("Row3", intelligence: 2, c => c.enemyRespawnTime = 2f);
        var opponent = The.opponents.Single();
        var at = opponent.transform.position;
        opponent.Death(new Vector3(0f, 0f, 5f));
        Assert.False(opponent.alive);
        Assert.Equal(Pawn.PawnState.None, opponent.state);
        Assert.Equal(10f, opponent.body!.velocity.Y, 3);
        // Knocking out a pawn that is already out must leave the flight and the return checked
        // below as they are.
        opponent.Death(new Vector3(0f, 0f, 5f));
        scene.host.StepSeconds(0.5f);
        Assert.True(opponent.transform.position.Y > 1f, "a knocked-out pawn lifts off");

        // 0.5 + 1.6 = 2.1 seconds have now passed, just over the respawn time of 2, so the pawn is
        // back but still frozen. Another 0.55 seconds outlasts the freeze.
        scene.host.StepSeconds(1.6f);
        Assert.True(opponent.alive);
        Assert.True(opponent.frozen);
        Assert.Equal(at.X, opponent.transform.position.X, 2);
        Assert.Equal(at.Z, opponent.transform.position.Z, 2);
        Assert.Equal(0f, opponent.transform.position.Y, 2);
        scene.host.StepSeconds(0.55f);
        Assert.False(opponent.frozen);
        Assert.Equal(Pawn.PawnState.Running, opponent.state);
    }

    [Fact]
    public void A_revival_that_comes_due_after_the_stage_left_gameplay_does_not_happen()
    {
        using var scene = Match.Start("Row3", intelligence: 2, c => c.enemyRespawnTime = 1f);
        var opponent = The.opponents.Single();
        opponent.Death();
        // Without a force the pawn is put far below the arena at once, which is why no step comes
        // before this check.
        Assert.True(opponent.transform.position.Y < -100f);
        // Gameplay is left before the 1 second respawn time is up, and the 1.5 seconds stepped
        // next go past it, so the revival comes due in the menu.
        scene.logic.CurrentGameState = GameLogic.GameState.MainMenu;
        scene.host.StepSeconds(1.5f);
        Assert.False(opponent.alive);
    }
}

public class OpponentTests
{
    [Fact]
    public void An_opponent_catches_the_player_s_throw_and_throws_it_back_at_the_player_s_half()
    {
        using var scene = Match.Start("Row3", intelligence: 2);
        var puck = The.puck!;
        var opponent = The.opponents.Single();
        Match.ThrowAt(opponent.transform.position);
        // The step limit turns a missed catch into a failed assertion instead of an endless loop.
        Assert.True(scene.host.StepUntil(() => opponent.state == Pawn.PawnState.HoldingPuck, 120), "the opponent did not catch the disc");
        Assert.Equal(TeamType.Opponent, puck.team);
        Assert.True(scene.host.StepUntil(() => opponent.throwsMade == 1, 120), "the opponent did not throw");
        Assert.False(puck.cought);
        Assert.True(puck.body!.velocity.Z < 0f, "the throw goes towards the player");
        Assert.Equal(Pawn.PawnState.Running, opponent.state);
    }

    [Fact]
    public void An_opponent_does_not_catch_its_own_throw_before_it_bounced()
    {
        using var scene = Match.Start("Row3", intelligence: 2);
        var puck = The.puck!;
        var opponent = The.opponents.Single();
        Match.ThrowAt(opponent.transform.position);
        Assert.True(scene.host.StepUntil(() => opponent.throwsMade == 1, 240));
        // Read as soon as the throw is counted, before the disc has had time to bounce. Calling
        // CatchPuck directly tests the refusal without waiting for the disc to come back to its
        // thrower.
        Assert.False(puck.canBeCoughByOwner);
        Assert.False(opponent.CatchPuck(puck, false));
    }

    [Fact]
    public void A_charged_disc_knocks_an_opponent_out_instead_of_being_caught()
    {
        using var scene = Match.Start("Row3", intelligence: 2);
        var puck = The.puck!;
        var opponent = The.opponents.Single();
        // Charged before the throw, so the disc already carries the charge when it reaches the
        // opponent.
        puck.powershot = true;
        Match.ThrowAt(opponent.transform.position);
        Assert.True(scene.host.StepUntil(() => !opponent.alive, 120), "the charged disc did not knock the opponent out");
        Assert.False(puck.cought);
        Assert.Equal(1, The.missionController!.kickedOutOpponents);
    }
}
