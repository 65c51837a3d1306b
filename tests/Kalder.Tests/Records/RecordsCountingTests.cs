/*
 * Plays real levels in a headless scene and checks which match events reach the player's records
 * and when those records go to disk. Each test starts a scene, drives it with throws, powerups,
 * game overs or pauses, and steps the host until the game has reacted. It then compares the
 * records in memory, and in several tests also the file read back from the scene's folder. Order
 * matters: the scene is loaded, the match started and the stage entrance finished before play is
 * measured.
 */
using System.Numerics;
using Kalder.Tests.Match;
using Kalder.Tests.Powers;
using MatchScene = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Records;

/// <summary>What the records count in a real match, from the match's events, and when they are written.</summary>
public class RecordsCountingTests
{
    /// <summary>
    /// Asks for the current records at each use, so an assertion after a scene reload sees
    /// whichever records are current then, not an instance kept from before.
    /// </summary>
    private static PlayerRecords R => PlayerRecords.Current;

    /// <summary>
    /// Brings a thrown disc back to the player as a counted catch, so the next throw can start. The
    /// catch is forced through CatchPuck instead of waiting for the disc to fly back, and the
    /// helper returns only once the disc has stopped transitioning, within 120 steps.
    /// </summary>
    private static void CatchAgain(WorldScene scene)
    {
        var puck = The.puck!;
        scene.host.Step(20);
        // Set by hand just before the catch, because the player who threw the disc is also the one
        // catching it.
        puck.canBeCoughByOwner = true;
        Assert.True(The.player!.CatchPuck(puck, false), $"caught {puck.cought} by {puck.puckOwner?.name}, visible {puck.visible}, state {scene.logic.CurrentGameState}");
        Assert.True(scene.host.StepUntil(() => !puck.transitioning, 120));
    }

    [Fact]
    public void A_throw_that_breaks_blocks_is_one_hit_a_throw_that_breaks_none_is_a_miss_and_only_caught_discs_are_catches()
    {
        using var scene = MatchScene.Start("Row3", intelligence: -1);
        var puck = The.puck!;
        // Sorted left to right, so indexes 0 and 1 are the two leftmost blocks whatever order the
        // scene lists them in.
        var blocks = scene.Opponents.leftOverBlocks.OrderBy(b => b.transform.position.X).ToList();
        // the disc handed to the player as the match starts is no catch
        Assert.Equal((0L, 0L, 0L, 0L), (R.throws, R.hits, R.blocksBroken, R.catches));

        // one throw breaking two blocks: one hit, two blocks
        MatchScene.ThrowAt(blocks[1].transform.position);
        Assert.True(scene.host.StepUntil(() => R.blocksBroken > 0, 120), "the thrown disc never reached the block");
        // The second block is struck directly while the first throw is still out. That takes the
        // blocks to 2 but must leave the hits at 1, since a throw counts as a hit only once.
        Assert.True(puck.CheckHit(blocks[0].GetComponentInChildren<Collider>()!));
        Assert.Equal((1L, 1L, 2L), (R.throws, R.hits, R.blocksBroken));
        CatchAgain(scene);

        // a throw into the empty middle: a miss
        MatchScene.ThrowAt(new Vector3(0f, 0f, 1f));
        scene.host.Step(10);
        CatchAgain(scene);
        // The miss adds a throw but no hit or block, and the two calls to CatchAgain make two
        // catches. Accuracy is therefore 1 hit / 2 throws = 0.5.
        Assert.Equal((2L, 1L, 2L, 2L), (R.throws, R.hits, R.blocksBroken, R.catches));
        Assert.Equal(0.5, R.accuracy);
        // a streak of two is a combo of two
        Assert.Equal(2, R.bestCombo);
    }

    [Fact]
    public void The_opponents_throws_catches_and_powerups_are_theirs_and_the_players_powerups_count_by_kind()
    {
        using var scene = Pickup.StillOpponents("Row3");
        var puck = The.puck!;
        // the disc in an opponent's hands, thrown back
        puck.SetTeam(TeamType.Opponent);
        // Publishes the catch event itself, with an opponent as catcher, so the records have to
        // tell from the event whose catch it is.
        GameContext.Current.matchEvents.Publish(new DiscCaught(puck, The.opponents[0]));
        puck.ThrowInDirection(180f);
        scene.host.Step(5);
        Assert.Equal((0L, 0L), (R.throws, R.catches));

        Pickup.Lay<FireDiscPowerup>("FireDisc", new Vector3(0f, 0f, 1.5f)).Activate(The.player);
        Pickup.Lay<FreezePowerup>("Freeze", new Vector3(1f, 0f, 1.5f)).Activate(The.player);
        var theirs = Pickup.Lay<FireDiscPowerup>("FireDisc", new Vector3(-1f, 0f, 1.5f));
        theirs.triggers.opponentSupport = true;
        theirs.Activate(The.opponents[0]);
        // Proves that the opponent's powerup really ran. Otherwise the single FireDisc counted
        // below could merely mean that this one never activated.
        Assert.True(theirs.activated);

        Assert.Equal(new Dictionary<string, long> { ["FireDisc"] = 1, ["Freeze"] = 1 }, R.powerupsUsed);
    }

    // what happens after the first game over -> won, lost in the environment
    [Theory]
    [InlineData("restart", 0, 1)]
    [InlineData("continue, win", 1, 0)]
    [InlineData("continue, lose again", 0, 1)]
    public void A_level_counts_once_in_its_environment_by_how_it_ended(string after, long won, long lost)
    {
        // Built step by step instead of through MatchScene.Start, because the environment and
        // level have to be in the save data before the scene loads.
        using var scene = new WorldScene(MatchScene.Level("Row3", -1));
        Var.saveData.environmentStatus.currentEnvironment = (int)World.EnvironmentType.Arctic;
        // The level is stored counting from 0, so winning at 4 gives a best level of 5. A loss
        // leaves the best level at 0.
        Var.saveData.levelPack.overallLevel = 4;
        scene.Load();
        scene.StartMatch();
        scene.FinishStageEntrance();

        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.GameOver, 600));
        // the loss is written at once: a player who quits on the game-over screen keeps it
        Assert.Equal(1, RecordsFile.TryRead(RecordsFile.PathIn(scene.folder.dir), out _, out _, out _, out _)!.LostIn(World.EnvironmentType.Arctic));
        if (after == "restart")
        {
            scene.Load();
        }
        else
        {
            scene.logic.ContinueAfterLost();
            // The game over above has already stored one loss. Winning after the continue must
            // take it back, giving 1 won and 0 lost, and losing again must leave it at 1 instead
            // of making it 2.
            if (after == "continue, win") scene.BreakAll(scene.Opponents);
            else scene.logic.GameOver();
            Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState != GameLogic.GameState.Gameplay, 600));
        }

        Assert.Equal((won, lost), (R.WonIn(World.EnvironmentType.Arctic), R.LostIn(World.EnvironmentType.Arctic)));
        Assert.Equal((0L, 0L), (R.WonIn(World.EnvironmentType.Basic), R.LostIn(World.EnvironmentType.Basic)));
        Assert.Equal(won == 1 ? 5 : 0, R.bestLevel);
        // The file must agree with memory in all three cases, so the corrected result has been
        // written too, not just the first loss.
        var stored = RecordsFile.TryRead(RecordsFile.PathIn(scene.folder.dir), out _, out _, out _, out _)!;
        Assert.Equal((won, lost), (stored.WonIn(World.EnvironmentType.Arctic), stored.LostIn(World.EnvironmentType.Arctic)));
    }

    [Fact]
    public void Time_counts_in_play_only_and_is_written_at_the_level_end_not_at_a_throw()
    {
        using var scene = new WorldScene(MatchScene.Level("Row3", -1));
        string path = RecordsFile.PathIn(scene.folder.dir);
        scene.host.StepSeconds(2f);
        Assert.Equal(0, R.secondsPlayed);

        scene.StartMatch();
        scene.FinishStageEntrance();
        // Read after the stage entrance, so the check below measures exactly the three seconds
        // that follow, whatever was counted earlier.
        double before = R.secondsPlayed;
        scene.host.StepSeconds(3f);
        Assert.Equal(before + 3, R.secondsPlayed, 1);
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step(5);
        Assert.Equal(1, R.throws);
        // The throw is already counted in memory, so a missing file shows that counting alone does
        // not write.
        Assert.False(File.Exists(path), "a throw wrote the records");

        MenuScreen.GetMenuScreen<InGameScreen>().PauseButton();
        // Two steps let the pause take hold before the figure is read. After that it must not move
        // at all, hence the exact comparison.
        scene.host.Step(2);
        double paused = R.secondsPlayed;
        scene.host.StepSeconds(2f);
        Assert.Equal(paused, R.secondsPlayed);

        MenuScreen.GetMenuScreen<PauseGameScreen>().ReturnToGameButton();
        scene.host.StepSeconds(2f);
        scene.BreakAll(scene.Opponents);
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.LevelComplete, 600), $"{scene.logic.CurrentGameState}, {scene.Opponents.leftOverBlocks.Count} blocks left");
        var stored = RecordsFile.TryRead(path, out _, out _, out _, out _)!;
        Assert.Equal((1L, 1L), (stored.throws, stored.WonIn(World.EnvironmentType.Basic)));
        // the three seconds before the pause and the play after it, not the pause nor the freeze after it
        Assert.InRange(stored.secondsPlayed, before + 3.5, R.secondsPlayed);
    }

    [Fact]
    public void Leaving_the_scene_writes_what_changed_and_a_new_scene_counts_on_from_there()
    {
        using var scene = MatchScene.Start("Row3", intelligence: -1);
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step(5);
        // Loading again leaves the running scene, and that is what writes the throw: no level has
        // ended here.
        scene.Load();
        Assert.Equal(1, RecordsFile.TryRead(RecordsFile.PathIn(scene.folder.dir), out _, out _, out _, out _)!.throws);

        scene.StartMatch();
        scene.FinishStageEntrance();
        MatchScene.ThrowAt(new Vector3(0f, 0f, 5f));
        scene.host.Step(5);
        // One throw from before the reload plus one after it. A result of 1 would mean that the
        // new scene had started from zero.
        Assert.Equal(2, R.throws);
    }
}
