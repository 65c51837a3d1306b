/*
 * Writes records of several layouts to the save path and checks what Var.Load makes of them. The
 * stated version is weighed against the members the record has: later members outweigh a lost or
 * wrong version, and the record is migrated as 2.4 after a copy is set aside. A version that fits
 * its members is followed, and an unreadable one with no later members to go by makes the record a
 * damaged one. The last class covers negative balances, which load as 0.
 */
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

/// <summary>A record whose version text is lost or wrong, but whose members say what it is.</summary>
public class VersionLayoutTests
{
    /// <summary>
    /// The first three cases are layouts of their own, because their version member is absent or
    /// not a text. The others take the full record and change only its version; the default stores
    /// the case name itself, so "two" or "1.9" ends up in the file as written.
    /// </summary>
    private static object Stored(string how)
    {
        var rich = SaveFileFormatTests.RichRecord();
        switch (how)
        {
            case "missing": return new DamagedVersionLayouts.Missing.SaveData();
            case "flag": return new DamagedVersionLayouts.Flag.SaveData();
            case "list": return new DamagedVersionLayouts.List.SaveData();
            case "null": rich.saveVersion = null; return rich;
            default: rich.saveVersion = how; return rich;
        }
    }

    /// <summary>
    /// Each row gives the case for Stored, then the level and coins to expect: 18 and 588 from the
    /// damaged layouts, 41 and 1234 from RichRecord.
    /// </summary>
    public static TheoryData<string, int, int> DAMAGED_VERSIONS => new()
    {
        { "missing", 18, 588 },
        { "flag", 18, 588 },
        { "list", 18, 588 },
        { "null", 41, 1234 },
        { "0", 41, 1234 },
        { "-1", 41, 1234 },
        { "1.9", 41, 1234 },
        { "", 41, 1234 },
        { "two", 41, 1234 },
        { "2.x", 41, 1234 },
        { "   ", 41, 1234 },
    };

    [Theory]
    [MemberData(nameof(DAMAGED_VERSIONS))]
    public void A_current_layout_keeps_its_progress_whatever_its_version_says(string how, int level, int coins)
    {
        using var folder = new SaveTestFolder(tutorialLevels: 3, "PuckSkin", "Star");
        OldSaveLayouts.Write(folder.SavePath, Stored(how));
        // Taken before the load, which already writes the migrated record over this file.
        byte[] original = File.ReadAllBytes(folder.SavePath);
        Debug.recent.Clear();

        Var.Load();

        var d = Var.saveData;
        Assert.Equal(level, d.levelPack.overallLevel);
        Assert.Equal(coins, d.currency.currencyStatus[Currency.Coins]);
        Assert.Equal("Star", d.currentPuck);
        Assert.True(d.luckyBoxStatus.firstActive);
        Assert.NotEqual(0, d.claimedDailies);
        Assert.NotEqual(0, d.missionInfo.overallCompletedMissions);
        // 2.4 lies just below the 2.5 written back, so the record still goes through a migration
        // but is not treated as one of the old layouts.
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("migrating it as 2.4"));
        Assert.Empty(folder.Files("*corrupt*"));
        // the file as it was is kept before the first save replaces it
        string aside = Assert.Single(folder.Files("saveData.bin.layout-2.4-*"));
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(folder.dir, aside)));
        Assert.Equal("2.5", Var.ReadSaveFile(folder.SavePath).saveVersion);
        Assert.Equal(level, Var.ReadSaveFile(folder.SavePath).levelPack.overallLevel);
    }

    [Fact]
    public void A_record_that_really_is_of_version_0_still_runs_every_step()
    {
        using var folder = new SaveTestFolder(tutorialLevels: 3);
        OldSaveLayouts.Write(folder.SavePath, new OldSaveLayouts.BeforeVersions.SaveData());
        Debug.recent.Clear();

        Var.Load();

        Assert.Equal(6, Var.saveData.levelPack.overallLevel);
        Assert.Equal(120, Var.saveData.currency.currencyStatus[Currency.Coins]);
        // Neither the warning nor a copy set aside: the guess from the members is not used when
        // they fit an old record.
        Assert.DoesNotContain(Debug.recent, l => l.message.Contains("migrating it as"));
        Assert.Empty(folder.Files("*layout*"));
    }

    /// <summary>
    /// The version 1.9 also stands among the damaged ones above. There the members are those of a
    /// current record and it is overruled; here the layout is that of 1.9 and it is believed.
    /// </summary>
    [Theory]
    [InlineData("1.0", 40)]
    [InlineData("1.9", 10)]
    public void A_stated_version_its_members_agree_with_is_taken_at_its_word(string version, int coins)
    {
        using var folder = new SaveTestFolder(tutorialLevels: 3);
        object record = version == "1.0" ? new OldSaveLayouts.V1_0.SaveData() : new OldSaveLayouts.V1_9.SaveData();
        OldSaveLayouts.Write(folder.SavePath, record);

        Var.Load();

        Assert.Empty(folder.Files("*layout*"));
        Assert.Equal(coins, Var.saveData.currency.currencyStatus[Currency.Coins]);
    }

    [Fact]
    public void An_unparsable_version_without_later_members_is_still_a_damaged_record()
    {
        using var folder = new SaveTestFolder();
        // "1.x" cannot be parsed, and this layout has no member that would speak for a later
        // version. The file is therefore set aside as corrupt and play starts with 0 coins.
        var old = new OldSaveLayouts.V1_12.SaveData { saveVersion = "1.x" };
        OldSaveLayouts.Write(folder.SavePath, old);

        Var.Load();

        Assert.Single(folder.Files("saveData.bin.corrupt-*"));
        Assert.Equal(0, Var.saveData.currency.currencyStatus[Currency.Coins]);
    }
}

/// <summary>
/// Balances below zero in a stored record, in an old layout and in the current one.
/// </summary>
public class NegativeBalanceTests
{
    /// <summary>
    /// The first value is 156 above int.MinValue, which is where an int total lands when it passes
    /// int.MaxValue by 157. The row with 0 is the boundary: it stays as it is and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(-2147483492, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(588, 588, false)]
    public void A_legacy_record_with_a_negative_coin_count_loads_with_0_and_says_so(int stored, int loaded, bool logged)
    {
        using var folder = new SaveTestFolder();
        OldSaveLayouts.Write(folder.SavePath, new OldSaveLayouts.BeforeVersions.SaveData { coins = stored });
        Debug.recent.Clear();

        Var.Load();

        Assert.Equal(loaded, Var.saveData.currency.GetCoins());
        // Var.Save is not called here, so the corrected count reached the file through the load.
        Assert.Equal(loaded, Var.ReadSaveFile(folder.SavePath).currency.GetCoins());
        Assert.Equal(logged, Debug.recent.Any(l => l.level == LogLevel.Warning && l.message.StartsWith($"The save record holds {stored} Coins")));
    }

    [Fact]
    public void A_current_record_with_a_negative_token_count_loads_with_0()
    {
        using var folder = new SaveTestFolder();
        var record = SaveFileFormatTests.RichRecord();
        // Only this token is negative; the 1234 coins beside it must come through unchanged.
        record.currency.currencyStatus[CurrencyUI.CurrencyType.PinkGirlToken] = -3;
        OldSaveLayouts.Write(folder.SavePath, record);

        Var.Load();

        Assert.Equal(0, Var.saveData.currency.GetCurrency(CurrencyUI.CurrencyType.PinkGirlToken));
        Assert.Equal(1234, Var.saveData.currency.GetCoins());
    }
}
