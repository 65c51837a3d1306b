/*
 * Runs Var.ResetSaveFile on a real record in a temporary folder, once with the way clear and once
 * with the write blocked. Both tests first save 500 coins, so that the reset has something to
 * lose. What it did is then read back from the files, because the values in memory could be left
 * over from the set-up.
 */
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

/// <summary>"save reset" on the command line: progress starts again, the player's settings and purchases stay.</summary>
public class SaveResetTests
{
    private const string NO_ADS_KEY = "noadspurchased";

    [Fact]
    public void Save_reset_keeps_the_settings_and_the_no_ads_purchase()
    {
        using var folder = new SaveTestFolder();
        string prefs = Path.Combine(folder.dir, "prefs.json");
        Var.Load();
        Var.saveData.currency.currencyStatus[Currency.Coins] = 500;
        Var.saveData.levelPack.overallLevel = 7;
        (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (false, false, false, true);
        PlayerPrefs.SetInt(NO_ADS_KEY, 1);
        PlayerPrefs.SetInt(Pellora.PREMIUM_KEY, 1);
        Var.Save();
        // the command runs in a process of its own: the store comes from the file
        (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (true, true, true, false);
        // Opening the store again drops what is in memory, so the reset has to work from the
        // values on disk.
        PlayerPrefs.Open(prefs);

        string? kept = Var.ResetSaveFile(Var.catalogue);

        var record = Var.ReadSaveFile(folder.SavePath);
        Assert.Equal((0, 0), (record.currency.currencyStatus[Currency.Coins], record.levelPack.overallLevel));
        // The reset returns the path where it kept the old record, which still holds the 500
        // coins.
        Assert.Equal(500, Var.ReadSaveFile(kept!).currency.currencyStatus[Currency.Coins]);
        Assert.Equal((false, false, false, true), (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled));
        PlayerPrefs.Open(prefs);
        Assert.Equal((1, 1), (PlayerPrefs.GetInt(NO_ADS_KEY), PlayerPrefs.GetInt(Pellora.PREMIUM_KEY)));
        // The default of -1 tells a key that is missing from one that is stored as 0.
        Assert.Equal(new[] { 0, 0, 0, 1 }, new[] { Prefs.SOUND_ENABLED_KEY, Prefs.MUSIC_ENABLED_KEY, Prefs.AUDIO_ENABLED_KEY, Prefs.VIBRATION_ENABLED_KEY }.Select(k => PlayerPrefs.GetInt(k, -1)));
    }

    [Fact]
    public void A_reset_that_cannot_be_written_fails_and_leaves_the_record()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        Var.saveData.currency.currencyStatus[Currency.Coins] = 500;
        Var.Save();
        // A folder that has the temporary file's name makes the write fail before the record
        // itself is replaced.
        Directory.CreateDirectory(folder.SavePath + SaveFile.TEMP_SUFFIX);

        var e = Assert.Throws<IOException>(() => Var.ResetSaveFile(Var.catalogue));

        Assert.Contains(folder.SavePath, e.Message);
        Assert.Equal(500, Var.ReadSaveFile(folder.SavePath).currency.currencyStatus[Currency.Coins]);
    }
}
