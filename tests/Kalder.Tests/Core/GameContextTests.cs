/*
 * Checks that game state held in statics such as Var, Rand, GameClock and DataFiles belongs to the
 * current GameContext. The first two tests give one context recognisable values, change the same
 * statics from a nested context or another thread, and then look at the first context again. The
 * last test separates choosing the next level, which changes only memory, from the scene logic's
 * call, which also saves.
 */
using Kalder.Tests.Match;
using Kalder.Tests.Save;

namespace Kalder.Tests.Core;

public class GameContextTests
{
    [Fact]
    public void A_context_keeps_its_own_game_and_disposing_it_puts_back_the_one_before()
    {
        using var outer = new GameContext();
        Var.saveData.coins = 40;
        // With one first level tutorialCount reads 1 here, against 0 in the fresh inner context.
        Var.catalogue = new Catalogue { firstLevels = { new LevelData() } };
        Rand.Seed(5);
        float first = Rand.value;
        GameClock.now = () => SaveTestFolder.NOW;

        using (var inner = new GameContext())
        {
            Assert.Same(inner, GameContext.Current);
            Assert.Equal(0, Var.saveData.coins);
            Assert.Equal(0, Var.catalogue.tutorialCount);
            Assert.False(GameInitializer.initialized);
            Assert.NotEqual(SaveTestFolder.NOW, GameClock.Now);
            Var.saveData.coins = 999;
            Rand.Seed(5);
            _ = Rand.value;
        }

        Assert.Same(outer, GameContext.Current);
        Assert.Equal(40, Var.saveData.coins);
        Assert.Equal(1, Var.catalogue.tutorialCount);
        Assert.Equal(SaveTestFolder.NOW, GameClock.Now);
        // the inner game's draws did not move the outer game's sequence
        Rand.Seed(5);
        Assert.Equal(first, Rand.value);
    }

    [Fact]
    public void A_game_on_another_thread_has_its_own_context_and_leaves_this_one_alone()
    {
        using var here = new GameContext();
        Var.saveData.coins = 40;
        bool audioHere = Audio.enabled;
        string folderHere = DataFiles.folder;

        GameContext? there = null;
        // Starts at -1 so that the 0 expected later can only come from the thread having run.
        int coinsThere = -1;
        var thread = new Thread(() =>
        {
            there = GameContext.Current; // the test thread's own shared context, made on first use
            coinsThere = Var.saveData.coins;
            Var.saveData.coins = 999;
            // Writes the opposite of this thread's setting, so a leak would show whichever value
            // it had.
            Audio.enabled = !audioHere;
            DataFiles.folder = "/data-there";
        });
        thread.Start();
        // The captured results may be read only after the thread ends. The assertions also wait
        // until here, because an exception on a bare thread would not reach xUnit as a test
        // failure.
        thread.Join();

        Assert.NotNull(there);
        Assert.NotSame(here, there);
        Assert.Equal(0, coinsThere);
        Assert.Same(here, GameContext.Current);
        Assert.Equal(40, Var.saveData.coins);
        Assert.Equal(audioHere, Audio.enabled);
        Assert.Equal(folderHere, DataFiles.folder);
    }

    [Fact]
    public void The_level_choice_changes_the_record_in_memory_and_leaves_saving_to_its_caller()
    {
        using var scene = new WorldScene(WorldScene.Levels(
            WorldScene.Level("Tutorial1", "Small", "Tutorial1"),
            WorldScene.Level("Level1", "Default", "Row3")));
        Var.saveData.levelPack.tutorialLevel = 5; // past the tutorials: the choice finishes them
        Var.Save();
        // Reference bytes: Var.GetNextLevel must leave them unchanged although it sets
        // allTutorialsFinished in memory. Only after scene.logic.GetNextLevel does the file, read
        // back, contain that flag.
        byte[] stored = File.ReadAllBytes(scene.folder.SavePath);

        Assert.Equal("Level1", Var.GetNextLevel(scene.logic)!.name);
        Assert.True(Var.saveData.levelPack.allTutorialsFinished);
        Assert.Equal(stored, File.ReadAllBytes(scene.folder.SavePath));

        Assert.Equal("Level1", scene.logic.GetNextLevel()!.name);
        Assert.True(Var.ReadSaveFile(scene.folder.SavePath).levelPack.allTutorialsFinished);
    }
}
