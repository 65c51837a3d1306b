/*
 * Checks that a save survives failed writes, damaged files and leftovers of an interrupted save.
 * Each test works in its own SaveTestFolder and goes through the static Var.Save and Var.Load, so
 * the folder has to be created before either is called. The coin balance serves as a marker:
 * saving 10 and then 20 leaves 20 in the save file and 10 in the backup, and the balance after a
 * load tells which of them was used.
 */
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

public class SaveFileRecoveryTests
{
    /// <summary>
    /// Needs a record in Var.saveData, so the tests call Var.Load first. Each call that succeeds
    /// turns the previous save file into the backup.
    /// </summary>
    private static void SaveCoins(int coins)
    {
        Var.saveData.currency.currencyStatus[Currency.Coins] = coins;
        Var.Save();
    }

    private static int LoadedCoins()
    {
        // Drops the record in memory first, so the balance returned cannot be left over from the
        // last save.
        Var.saveData = new Var.SaveData();
        Var.Load();
        return Var.saveData.currency.currencyStatus[Currency.Coins];
    }

    [Fact]
    public void Every_save_swaps_in_a_complete_file_and_keeps_the_previous_one_as_backup()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        SaveCoins(10);
        SaveCoins(20);

        // The full list of names also proves that no temporary file stays behind.
        Assert.Equal(new[] { "prefs.json", "saveData.bin", "saveData.bin.bak" }, folder.Files());
        Assert.Equal(10, Var.ReadSaveFile(folder.BackupPath).currency.currencyStatus[Currency.Coins]);
        Assert.Equal(20, LoadedCoins());
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_reports_the_error()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        SaveCoins(10);
        // A directory under the temporary file's name makes creating that file fail, before the
        // save file itself is touched.
        Directory.CreateDirectory(folder.SavePath + ".tmp"); // the temporary file cannot be created
        Prefs.soundEnabled = false;

        SaveCoins(20);

        Assert.Equal(10, Var.ReadSaveFile(folder.SavePath).currency.currencyStatus[Currency.Coins]);
        // The changed sound setting must not reach the preference store when the record could not
        // be written; both stay at the last good save.
        Assert.Equal(1, PlayerPrefs.GetInt(Prefs.SOUND_ENABLED_KEY));
        Assert.True(WriteFaults.IsFailing(SaveFile.STORE));
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.Contains(folder.SavePath));
    }

    public static TheoryData<string> DAMAGE => new() { "garbage", "truncated", "empty", "bad version" };

    /// <summary>
    /// Cutting off 40 bytes leaves a valid start with a missing end, while the bad version decodes
    /// properly and fails only when its version text is interpreted.
    /// </summary>
    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "garbage": File.WriteAllBytes(path, "not a save at all"u8.ToArray()); break;
            case "truncated": File.WriteAllBytes(path, File.ReadAllBytes(path)[..^40]); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "bad version":
                // without the members of later versions, nothing tells what the record is
                OldSaveLayouts.Write(path, new OldSaveLayouts.V1_12.SaveData { saveVersion = "2.five" });
                break;
        }
    }

    [Theory]
    [MemberData(nameof(DAMAGE))]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_loaded(string how)
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        SaveCoins(10);
        SaveCoins(20);
        Damage(folder.SavePath, how);
        // Taken before loading, to prove later that the file set aside is the damaged one, byte
        // for byte.
        byte[] damaged = File.ReadAllBytes(folder.SavePath);
        Debug.recent.Clear();

        Assert.Equal(10, LoadedCoins());

        Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.StartsWith("Could not deserialize save: "));
        string aside = Assert.Single(folder.Files("saveData.bin.corrupt-*"));
        Assert.Equal("saveData.bin.corrupt-20260314-150926", aside);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder.dir, aside)));
        // Saving has to work again after a recovery, with the damaged file out of the way.
        SaveCoins(30);
        Assert.Equal(30, LoadedCoins());
    }

    [Fact]
    public void Without_a_usable_backup_a_new_record_starts_and_both_files_are_kept()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        SaveCoins(10);
        SaveCoins(20);
        PlayerPrefs.SetInt("noadspurchased", 1);
        Damage(folder.SavePath, "garbage");
        Damage(folder.BackupPath, "truncated");

        Assert.Equal(0, LoadedCoins());

        Assert.Equal(new[] { "saveData.bin.bak.corrupt-20260314-150926", "saveData.bin.corrupt-20260314-150926" }, folder.Files("*corrupt*"));
        // The new record is already on disk here, although the test has not saved since the
        // damage.
        Assert.Equal("2.5", Var.ReadSaveFile(folder.SavePath).saveVersion);
        // The broken file held no settings: the preference store (and a bought no-ads switch) stays.
        Assert.Equal(1, PlayerPrefs.GetInt("noadspurchased"));
    }

    [Fact]
    public void A_damaged_file_without_backup_starts_a_new_record()
    {
        // Nothing has been saved in this folder, so there is no backup to fall back on.
        using var folder = new SaveTestFolder();
        File.WriteAllBytes(folder.SavePath, new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 5 });

        Var.Load();

        Assert.Equal("2.5", Var.saveData.saveVersion);
        Assert.Equal(0, Var.saveData.currency.currencyStatus[Currency.Coins]);
        Assert.Single(folder.Files("saveData.bin.corrupt-*"));
    }

    [Fact]
    public void A_stale_temporary_file_is_removed_and_a_lone_backup_is_used()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        SaveCoins(10);
        SaveCoins(20);
        // Leaves the state of a save interrupted between its two renames: the old file is already
        // the backup, the new one still has its temporary name. The load must give 10, not 20,
        // even though this temporary file is complete.
        File.Move(folder.SavePath, folder.SavePath + ".tmp");

        Assert.Equal(10, LoadedCoins());
        Assert.Equal(new[] { "prefs.json", "saveData.bin.bak" }, folder.Files());
    }

    [Fact]
    public void The_json_dump_shows_every_field_and_reset_keeps_the_old_file()
    {
        using var folder = new SaveTestFolder();
        Var.saveData = SaveFileFormatTests.RichRecord();
        Var.Save();

        string json = Var.SaveDataToJson(Var.ReadSaveFile(folder.SavePath));
        Assert.Contains("\"claimedDailies\": 4", json);
        Assert.Contains("\"Desert\": 2", json);
        // The text stops after the seconds because a Local date goes on with the offset of the
        // machine's zone.
        Assert.Contains("\"lastClaim\": \"2026-03-01T00:00:00", json);
        Assert.Contains("\"missionName\": \"DestroyXBlocks\"", json);

        string? kept = Var.ResetSaveFile(Var.catalogue);

        // ResetSaveFile returns where the old file went. That file must still hold the 1234 coins
        // of RichRecord, while the save file and the record in memory both start again at 0.
        Assert.Equal(Path.Combine(folder.dir, "saveData.bin.before-reset-20260314-150926"), kept);
        Assert.Equal(1234, Var.ReadSaveFile(kept!).currency.currencyStatus[Currency.Coins]);
        Assert.Equal(0, Var.ReadSaveFile(folder.SavePath).currency.currencyStatus[Currency.Coins]);
        Assert.Equal(0, Var.saveData.currency.currencyStatus[Currency.Coins]);
    }
}
