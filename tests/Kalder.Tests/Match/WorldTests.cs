/*
 * Plays matches in a scene built by WorldScene and checks how the world moves from stage to stage,
 * ends a level won or lost, and slows time. The usual path is StartMatch, BreakAll on a block
 * formation, then FinishStageEntrance or StepUntil, which run the host's frames until the game has
 * reacted. Results are read from the scene's world and logic, and from statics such as
 * Time.timeScale, Var.saveData and The, so a test must build its own scene before it reads them.
 */
using System.Numerics;

namespace Kalder.Tests.Match;

public class WorldTests
{
    /// <summary>
    /// The names after "Default" are formations, one for each stage: this level has two stages and
    /// ends on Boss1.
    /// </summary>
    private static readonly string TWO_STAGES = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3", "Boss1"));
    private static readonly string THREE_STAGES = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3", "Row4", "Boss1"));

    [Fact]
    public void Breaking_the_last_block_wins_the_stage_and_the_next_stage_rises()
    {
        using var scene = new WorldScene(TWO_STAGES);
        var world = scene.world;
        Assert.Equal(2, world.stages.Count);
        // Later stages are built up front but kept inactive, so only the first can be seen and
        // hit.
        Assert.False(world.stages[1].gameObject.activeSelf);
        scene.StartMatch();

        scene.BreakAll(scene.Opponents);

        Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);
        // currentStage counts from zero and has already moved on here, before the entrance of the
        // second stage has been played out.
        Assert.Equal(1, scene.logic.currentLevel!.currentStage);
        Assert.True(world.slowMotionEnabled);
        // The holder sinks to about -2, and -1.99 leaves room for rounding in the last frame. The
        // limit of 600 steps is ten seconds at 60 steps a second.
        Assert.True(scene.host.StepUntil(() => world.stagesHolder!.localPosition.Y < -1.99f, 600), "the stages sink");
        scene.FinishStageEntrance();

        Assert.Same(world.stages[1], world.currentOpponentFormation);
        Assert.True(world.stages[1].gameObject.activeSelf);
        Assert.False(world.stages[0].gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, world.stagesHolder!.localPosition);
        Assert.True(world.stageIndicator!.finalShown, "the second of two stages is the boss stage");
        Assert.Equal(0, scene.logic.winSequencesStarted);
        // The slow motion that the last block set off must be over by the time the next stage is
        // ready to play.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Winning_the_last_stage_runs_the_win_sequence_once_and_books_the_level()
    {
        using var scene = new WorldScene(TWO_STAGES);
        scene.StartMatch();
        scene.BreakAll(scene.Opponents);
        scene.FinishStageEntrance();
        // Opponents has to be read again after the entrance, because the formation to break is now
        // the second stage's.
        scene.BreakAll(scene.Opponents);

        // Late triggers inside the end sequence are dropped.
        scene.logic.WinStage();
        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.LevelComplete, 600));

        Assert.Equal(1, scene.logic.winSequencesStarted);
        Assert.Equal(0, scene.logic.lossSequencesStarted);
        Assert.Equal(1, Var.saveData.levelPack.overallLevel);
        // Reading the file again shows that the level was saved to disk and not only counted in
        // memory.
        Assert.Equal(1, Var.ReadSaveFile(scene.folder.SavePath).levelPack.overallLevel);
        Assert.False(world(scene).stageIndicator!.stageHolder!.activeSelf || world(scene).stageIndicator!.finalStageHolder!.activeSelf);
    }

    private static World world(WorldScene scene) => scene.world;

    [Fact]
    public void Losing_the_last_player_block_loses_the_level_without_booking_it()
    {
        using var scene = new WorldScene(TWO_STAGES);
        scene.StartMatch();
        // Taken before the loss, which lowers the value it is compared with below.
        float speed = Var.saveData.currentMaxMovementSpeed;

        scene.BreakAll(scene.world.playerBlockFormation!);
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));

        Assert.Equal(1, scene.logic.lossSequencesStarted);
        Assert.Equal(1, Var.saveData.lostInARow);
        Assert.Equal(0, Var.saveData.levelPack.overallLevel);
        // A loss takes 1 off the maximum speed but stops at 30: 45 would become 44, and 30.4 would
        // become 30.
        Assert.Equal(Math.Max(30f, speed - 1f), Var.saveData.currentMaxMovementSpeed);
        Assert.Equal(1, Var.ReadSaveFile(scene.folder.SavePath).lostInARow);
    }

    [Fact]
    public void A_missing_formation_replaces_the_whole_level_by_the_default_level()
    {
        using var scene = new WorldScene(WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3", "NoSuchFormation")));
        Assert.Same(scene.logic.defaultLevel, scene.logic.currentLevel);
        Assert.Equal(scene.logic.defaultLevel!.stages.Length, scene.world.stages.Count);
        // A single child shows that no stage of the rejected level stays under the holder beside
        // the default level.
        Assert.Equal(1, scene.world.stagesHolder!.childCount);
        Assert.Contains(Debug.recent, l => l.message.Contains("NoSuchFormation does not exist!"));
    }

    [Fact]
    public void Slow_motion_holds_a_fifth_of_the_speed_for_half_a_second_of_real_time_then_recovers()
    {
        using var scene = new WorldScene(TWO_STAGES);
        var world = scene.world;
        world.PlaySlowMo(0.5f, false, 0.2f);
        Assert.Equal(0.2f, Time.timeScale);

        // 0.48 s is just short of the 0.5 s hold, so the speed must still be exactly 0.2.
        scene.host.StepSeconds(0.48f);
        Assert.Equal(0.2f, Time.timeScale);
        Assert.True(world.slowMotionEnabled);

        // At 0.78 s the hold is over and the recovery is under way, so the speed lies somewhere
        // between the two ends.
        scene.host.StepSeconds(0.3f);
        Assert.InRange(Time.timeScale, 0.25f, 0.99f);

        // At 1.08 s the recovery, which takes about half a second after the hold, must have
        // reached full speed.
        scene.host.StepSeconds(0.3f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(world.slowMotionEnabled);
    }

    [Fact]
    public void Slow_motion_does_nothing_while_paused()
    {
        using var scene = new WorldScene(TWO_STAGES);
        // The pause is set before the call because PlaySlowMo is expected to refuse at that
        // moment, leaving both the time scale and the flag untouched.
        scene.logic.paused = true;
        scene.world.PlaySlowMo(0.5f, true, 0.2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(scene.world.slowMotionEnabled);
    }

    // whether the player still holds the disc when the last block breaks -> the next stage hands it to him either way
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_stage_puts_the_disc_in_the_players_hands(bool holdingAtTheBreak)
    {
        using var scene = new WorldScene(TWO_STAGES);
        scene.StartMatch();
        scene.FinishStageEntrance();
        var player = The.player!;
        var puck = The.puck!;
        if (!holdingAtTheBreak)
        {
            player.ThrowPuck(0f);
            scene.host.Step(3);
            // Makes sure that this case really starts without the disc; otherwise both rows would
            // test the same thing.
            Assert.NotEqual(Pawn.PawnState.HoldingPuck, player.state);
        }
        scene.BreakAll(scene.Opponents);
        Assert.Equal(1, scene.logic.currentLevel!.currentStage);
        scene.FinishStageEntrance();

        Assert.Equal(Pawn.PawnState.HoldingPuck, player.state);
        Assert.True(puck.caught, "the disc is not held");
        Assert.Same(player, puck.puckOwner);
        var held = puck.transform.position;
        // A disc that was only placed at the player, with its speed kept, would drift more than
        // half a unit away within this second.
        scene.host.StepSeconds(1f);
        Assert.True(Vector3.Distance(held, puck.transform.position) < 0.5f, $"the disc moved off on its own to {puck.transform.position}");
    }

    [Fact]
    public void A_later_stage_enters_after_slow_motion_a_sink_a_pause_and_a_rise()
    {
        using var scene = new WorldScene(TWO_STAGES);
        scene.StartMatch();
        scene.BreakAll(scene.Opponents);
        int frames = 0;
        // The coroutine field turns null when the entrance is finished. The cap keeps a stuck
        // entrance from looping for ever: 1000 steps are 16.7 s, which then fails the range check.
        while (scene.world.stageAppearCoroutine != null && frames < 1000)
        {
            scene.host.Step();
            frames++;
        }
        // 0.5 s held + about 0.5 s recovering (real time), then 0.5 s sink, 0.5 s wait and 0.5 s rise at full speed.
        float seconds = frames / 60f;
        // The parts add up to about 2.5 s, or 150 steps; the range accepts roughly 132 to 165
        // steps.
        Assert.InRange(seconds, 2.2f, 2.75f);
    }

    [Fact]
    public void A_level_of_three_stages_counts_on_then_shows_the_final_stage()
    {
        using var scene = new WorldScene(THREE_STAGES);
        var indicator = scene.world.stageIndicator!;
        // The first stage is entered while the scene starts, but says so only when the match starts: not over the menu.
        scene.host.StepSeconds(1f);
        // Zero means that no stage has been announced yet.
        Assert.Equal(0, indicator.stageNumber);
        Assert.False(indicator.stageHolder!.activeSelf);
        scene.StartMatch();
        Assert.Equal(1, indicator.stageNumber);
        Assert.True(indicator.stageHolder.activeSelf);
        var shown = new List<string>();
        // Two rounds are enough for three stages: breaking the first brings up number 2, and
        // breaking the second brings up the last, which shows as final instead of 3. The last
        // stage is left standing so that the match does not end.
        for (int stage = 1; stage < 3; stage++)
        {
            scene.BreakAll(scene.Opponents);
            scene.FinishStageEntrance();
            shown.Add(indicator.finalShown ? "final" : indicator.stageNumber.ToString());
        }
        Assert.Equal(new[] { "2", "final" }, shown);
        Assert.Contains("finalStage", Audio.played);
    }

    [Fact]
    public void A_level_of_one_stage_shows_no_stage_indicator()
    {
        using var scene = new WorldScene(WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3")));
        scene.StartMatch();
        // The only stage is both first and last, so neither the numbered sign nor the final one
        // may appear.
        Assert.False(scene.world.stageIndicator!.stageHolder!.activeSelf);
        Assert.False(scene.world.stageIndicator.finalStageHolder!.activeSelf);
    }
}
