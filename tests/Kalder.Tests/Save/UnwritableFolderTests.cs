/*
 * Blocks the place where the record is written, plays on, and in two of the tests clears the way
 * again. Block moves the save path and the preferences behind an obstacle and hands back the
 * action that removes it. A failed save must keep the values in memory, raise SaveNotice.Due and
 * log its cause once; the next save that works lowers the notice and writes all that was held
 * back. Debug.recent is cleared before the failures whose messages are counted.
 */
using Kalder.Tests.Match;
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

/// <summary>
/// A data folder the player cannot write. Running as root, permissions do not stop a write, so the
/// folder is made unusable by what stands in its way: a regular file where a folder must be, or a
/// folder where the temporary save file must go.
/// </summary>
public class UnwritableFolderTests
{
    /// <summary>
    /// The first two make the data folder impossible to create; the third leaves the folder usable
    /// and blocks only the save record's temporary name.
    /// </summary>
    public enum Obstacle { ParentIsAFile, FolderIsAFile, TemporaryFileBlocked }

    /// <summary>Points the save file and the preferences at a folder that cannot be written; returns how to clear the way.</summary>
    private static Action Block(SaveTestFolder folder, Obstacle obstacle)
    {
        string data;
        Action clear;
        switch (obstacle)
        {
            case Obstacle.ParentIsAFile:
                // The save path becomes home/Kalder/saveData.bin, where home is a regular file, so
                // the folder Kalder cannot be created below it.
                string parent = Path.Combine(folder.dir, "home");
                File.WriteAllText(parent, "");
                data = Path.Combine(parent, "Kalder");
                clear = () => File.Delete(parent);
                break;
            case Obstacle.FolderIsAFile:
                data = Path.Combine(folder.dir, "Kalder");
                // Here the data folder's own name is taken by a file; once that is deleted, the
                // folder can be created.
                File.WriteAllText(data, "");
                clear = () => File.Delete(data);
                break;
            default:
                data = folder.dir;
                // The save path stays the one the fixture set, so an existing record can still be
                // read while new ones cannot be written.
                Directory.CreateDirectory(folder.SavePath + SaveFile.TEMP_SUFFIX);
                clear = () => Directory.Delete(folder.SavePath + SaveFile.TEMP_SUFFIX);
                break;
        }
        Var.SetSavePath(Path.Combine(data, Var.SAVE_FILE_NAME));
        PlayerPrefs.Open(Path.Combine(data, "prefs.json"));
        return clear;
    }

    private static void SaveCoins(int coins)
    {
        // Sets the count instead of adding to it, so the number expected later is that of the last
        // call, whatever was loaded before.
        Var.saveData.currency.currencyStatus[Currency.Coins] = coins;
        Var.Save();
    }

    private static string[] Errors() => Debug.recent.Where(l => l.level == LogLevel.Error).Select(l => l.message).ToArray();

    [Theory]
    [InlineData(Obstacle.ParentIsAFile)]
    [InlineData(Obstacle.FolderIsAFile)]
    [InlineData(Obstacle.TemporaryFileBlocked)]
    public void Play_goes_on_the_cause_is_logged_once_and_the_next_save_tries_again(Obstacle obstacle)
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        SaveCoins(10);
        // With the temporary name blocked, this is the very file the failing saves aim at; with
        // the other obstacles it lies outside the new save path. It must keep its bytes either
        // way.
        byte[] stored = File.ReadAllBytes(folder.SavePath);
        var clear = Block(folder, obstacle);
        Debug.recent.Clear();

        Var.saveData = new Var.SaveData();
        Var.Load();
        SaveCoins(20);
        Prefs.soundEnabled = false;
        SaveCoins(30);

        // Two saves and a changed setting met the obstacle, but only the first failure is logged
        // as an error.
        string error = Assert.Single(Errors());
        Assert.Contains(Var.SAVE_PATH, error);
        Assert.True(SaveNotice.Due);
        Assert.Equal(30, Var.saveData.currency.currencyStatus[Currency.Coins]);
        Assert.Equal(stored, File.ReadAllBytes(folder.SavePath));

        clear();
        SaveCoins(40);

        Assert.False(SaveNotice.Due);
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Info && l.message == $"The {SaveFile.STORE} is written again");
        Assert.Equal(40, Var.ReadSaveFile(Var.SAVE_PATH).currency.currencyStatus[Currency.Coins]);
        // Reads the preferences from disk again. The sound was turned off while nothing could be
        // written, so a 0 shows that the change was kept and written later; a lost one would give
        // the default of 1.
        PlayerPrefs.Open(PlayerPrefs.FilePath);
        Assert.Equal(0, PlayerPrefs.GetInt(Prefs.SOUND_ENABLED_KEY, 1));
        Assert.Single(Errors());
    }

    [Theory]
    [InlineData("en", "Progress cannot be saved")]
    [InlineData("de", "Fortschritt kann nicht gespeichert werden")]
    public void The_notice_shows_while_saving_fails_and_goes_when_it_works(string language, string text)
    {
        using var folder = new SaveTestFolder();
        Pellora.language = language;
        try
        {
            var host = new HeadlessHost(1f / 60f);
            Var.Load();
            var clear = Block(folder, Obstacle.ParentIsAFile);
            SaveCoins(20);

            // built while saving already fails, as at the start of a game on such a folder
            var notice = SaveNotice.Create(UI.CreateCanvas("Notice test").transform);
            host.Step();
            Assert.True(notice.banner!.activeInHierarchy);
            Assert.Equal(text, notice.text!.text);

            clear();
            SaveCoins(30);
            host.Step();
            Assert.False(notice.banner.activeSelf);

            // A failure after a success has to bring the notice back. The returned action is not
            // needed, since the fixture deletes its folder with all that is in it.
            Block(folder, Obstacle.TemporaryFileBlocked);
            SaveCoins(40);
            host.Step();
            Assert.True(notice.banner.activeInHierarchy);
            Assert.Equal(text, notice.text.text);
        }
        finally
        {
            // Put back even when an assertion fails, so the language does not leak into another
            // test.
            Pellora.language = null;
        }
    }

    [Fact]
    public void A_level_is_won_and_the_next_one_starts_when_nothing_can_be_saved()
    {
        using var scene = new WorldScene(WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3")));
        // Blocked only after the scene is built, so the failures fall into the match and the load
        // that follows it.
        Block(scene.folder, Obstacle.ParentIsAFile);
        Debug.recent.Clear();

        scene.StartMatch();
        scene.BreakAll(scene.Opponents);
        Assert.True(scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.LevelComplete, 600));
        scene.Load();

        Assert.Equal(1, Var.saveData.levelPack.overallLevel);
        // the daily reward of the second level comes first
        Assert.Equal(GameLogic.GameState.DailyReward, scene.logic.CurrentGameState);
        // The win and the load of the next level together leave one error, not one for each failed
        // save.
        Assert.Contains(Var.SAVE_PATH, Assert.Single(Errors()));
    }
}
