
/*
 * Plays whole levels in the real scene and checks which level follows and what the save file
 * records. PlayLevel starts the current level, breaks one side's blocks and waits for the reload
 * that brings the next, so successive calls on one scene form a single run of progress. The
 * catalogue holds two tutorials and two regular levels, so four wins use it up and later levels
 * come from the stored queue.
 */
namespace Kalder.Tests.Match;

public class ProgressionTests
{
    private static readonly string CATALOGUE = WorldScene.Levels(
        WorldScene.Level("Tutorial1", "Small", "Tutorial1") + "," + WorldScene.Level("Tutorial2", "Small", "Tutorial2"),
        WorldScene.Level("Level1", "Default", "Row3") + "," + WorldScene.Level("Level2", "Default", "Row4", "Boss1"));

    /// <summary>Plays the scene's level to its end, won or lost, taps on through its end screen and waits for the reload into the next scene.</summary>
    private static string PlayLevel(WorldScene scene, bool win)
    {
        // Kept so that the wait below can tell the reload by The.gameLogic being a different
        // object.
        var logic = scene.logic;
        string name = logic.currentLevel!.name;
        scene.TapEndScreens();
        scene.StartMatch();
        if (win)
        {
            for (int stage = 0; stage < logic.currentLevel.stages.Length; stage++)
            {
                // The entrance has to end first, so that Opponents gives the blocks of the stage
                // now being played.
                scene.FinishStageEntrance();
                scene.BreakAll(scene.Opponents);
            }
        }
        else
        {
            scene.BreakAll(scene.world.playerBlockFormation!);
        }
        Assert.True(scene.host.StepUntil(() => The.gameLogic != logic && The.world != null, 3000), "the level's end reloads the scene");
        scene.host.Step();
        return name;
    }

    [Fact]
    public void Tutorials_then_regular_levels_in_order_then_the_queue_with_losses_replayed()
    {
        using var scene = new WorldScene(CATALOGUE);
        var played = new List<string>
        {
            PlayLevel(scene, win: true),
            PlayLevel(scene, win: false),
            PlayLevel(scene, win: true),
            PlayLevel(scene, win: true),
            PlayLevel(scene, win: false),
            PlayLevel(scene, win: true),
        };
        Assert.Equal(new[] { "Tutorial1", "Tutorial2", "Tutorial2", "Level1", "Level2", "Level2" }, played);

        var stored = Var.ReadSaveFile(scene.folder.SavePath);
        Assert.Equal(4, stored.levelPack.overallLevel);
        Assert.True(stored.levelPack.allTutorialsFinished);
        Assert.Equal(2, stored.levelPack.basicLevel);
        // Counts the stages of won levels: one each for Tutorial1, Tutorial2 and Level1, and two
        // for Level2. The two losses add nothing.
        Assert.Equal(1 + 1 + 1 + 2, stored.levelPack.stageCount);

        // Past the regular list the levels come from the stored queue, each once per pass.
        var queued = new List<string>();
        for (int i = 0; i < 4; i++) queued.Add(PlayLevel(scene, win: true));
        Assert.Equal(2, queued.Take(2).Distinct().Count());
        Assert.Equal(2, queued.Skip(2).Distinct().Count());
        Assert.All(queued, n => Assert.Contains(n, new[] { "Level1", "Level2" }));
    }

    [Fact]
    public void A_lost_queued_level_is_built_again_from_the_head_of_the_queue()
    {
        using var scene = new WorldScene(CATALOGUE);
        for (int i = 0; i < 4; i++) PlayLevel(scene, win: true);
        string first = PlayLevel(scene, win: false);
        string again = scene.logic.currentLevel!.name;
        Assert.Equal(first, again);
        // Both levels are still queued, so a loss does not use up the head.
        Assert.Equal(2, Var.ReadSaveFile(scene.folder.SavePath).levelBuffer!.Count);
    }
}
