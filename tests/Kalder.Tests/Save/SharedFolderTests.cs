
namespace Kalder.Tests.Save;

/// <summary>A second game on a data folder another game is running on: it plays, and writes nothing there.</summary>
public class SharedFolderTests
{
    [Fact]
    public void A_second_game_on_the_folder_reads_its_record_and_changes_no_file_in_it()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        Var.saveData.currency.AddCoins(40);
        Var.Save();
        Var.Save();
        // the running game is halfway through a write, and left a damaged backup
        File.WriteAllText(folder.SavePath + SaveFile.TEMP_SUFFIX, "half");
        File.WriteAllText(folder.BackupPath, "damaged");
        var before = folder.Files().ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(folder.dir, f)));
        Debug.recent.Clear();

        using var second = new GameContext();
        second.dataPath = folder.dir;
        second.catalogue = new Catalogue { puckSkinNames = new[] { "PuckSkin" } };
        Var.SetSavePath(folder.SavePath);
        KalderGame.PlayOnReadOnly(second);
        Var.Load();
        Assert.Equal(40, Var.saveData.currency.GetCoins());
        Var.saveData.currency.AddCoins(5);
        Var.Save();
        Prefs.soundEnabled = false;
        Prefs.SaveGameSettings();

        Assert.True(SaveNotice.Due);
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.StartsWith($"Kalder is already running with the data folder {folder.dir}"));
        Assert.Equal(before.Keys, folder.Files());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.dir, name)));
    }
}
