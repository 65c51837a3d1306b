/*
 * Checks that save records which are incomplete, older, newer or unreadable still load into a
 * complete record, and that the player's file is not lost on the way. Most tests write a record
 * into a temporary SaveTestFolder, call Var.Load and then look at the static Var.saveData, the
 * files in the folder and the messages in Debug.recent. Completeness is measured by
 * RecordDamage.Shortfalls against the record of a new install. That record comes from a load of
 * its own, which replaces Var.saveData, so it is taken before the test opens its folder. Two tests
 * call Repair and the currency handler directly.
 */
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

public class IncompleteRecordTests
{
    /// <summary>
    /// RepairLines finds the log line by this prefix, so the wording here must follow the message
    /// that the load writes.
    /// </summary>
    private const string REPAIRED = "Save record was incomplete; repaired ";

    /// <summary>The record a brand-new install starts with.</summary>
    public static Var.SaveData StartRecord()
    {
        // The folder is empty, so the load finds no save and builds the starting record. The
        // folder is gone on return, but the record lives on in memory.
        using var folder = new SaveTestFolder();
        Var.Load();
        return Var.saveData;
    }

    /// <summary>
    /// Derived from a filled-in record rather than listed by hand. The names must be unique,
    /// because the theory finds its damage again with Single.
    /// </summary>
    private static readonly List<RecordDamage.Damage> DAMAGES = RecordDamage.Of(SaveFileFormatTests.RichRecord());

    /// <summary>
    /// The cases travel as names, so that each one is listed readably and as a test of its own.
    /// </summary>
    public static TheoryData<string> EVERY_DAMAGE => new(DAMAGES.Select(d => d.ToString()));

    private static string[] RepairLines() => Debug.recent.Where(l => l.message.StartsWith(REPAIRED)).Select(l => l.message).ToArray();

    [Theory]
    [MemberData(nameof(EVERY_DAMAGE))]
    public void A_current_record_lacking_a_part_loads_complete_and_names_the_repair_once(string damageName)
    {
        var start = StartRecord();
        using var folder = new SaveTestFolder(0, "PuckSkin", "Star", "Saw");
        var damage = DAMAGES.Single(d => d.ToString() == damageName);
        OldSaveLayouts.Write(folder.SavePath, RecordDamage.Apply(SaveFileFormatTests.RichRecord(), new[] { damage }));
        // Measured on the file before the load, because some damages leave nothing lacking; the
        // result decides below whether a repair line is expected or forbidden.
        var shortfalls = RecordDamage.Shortfalls(Var.ReadSaveFile(folder.SavePath), start);
        byte[] before = File.ReadAllBytes(folder.SavePath);
        // Drops the messages of the earlier loads, so that the repair lines counted below come
        // from the next load alone.
        Debug.recent.Clear();

        Var.Load();

        Assert.Empty(RecordDamage.Shortfalls(Var.saveData, start));
        var lines = RepairLines();
        if (shortfalls.Count == 0)
        {
            Assert.Empty(lines);
        }
        else
        {
            string line = Assert.Single(lines);
            // Only the text up to the first space has to appear in the line; whatever follows it
            // in the shortfall may be worded differently there.
            foreach (var shortfall in shortfalls) Assert.Contains(shortfall.Split(' ')[0], line);
        }
        // What the damage did not reach is kept, the load leaves the file alone, and the next save writes a complete record.
        if (!damage.path.StartsWith("currency")) Assert.Equal(1234, Var.saveData.currency.GetCoins());
        // Skipped when the damage lies in this very part, since its value may then be a default
        // instead of the 41 written.
        if (!damage.path.StartsWith("levelPack")) Assert.Equal(41, Var.saveData.levelPack.overallLevel);
        if (!damage.path.StartsWith("unlockedPucks")) Assert.Equal(new[] { "PuckSkin", "Star", "Saw" }, Var.saveData.unlockedPucks);
        Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
        Var.Save();
        Assert.Empty(RecordDamage.Shortfalls(Var.ReadSaveFile(folder.SavePath), start));
    }

    [Fact]
    public void Repair_fills_what_users_index_by_and_keeps_what_is_there()
    {
        var record = SaveFileFormatTests.RichRecord();
        // Each change below is a different sort of loss: a missing key, a null table, an emptied
        // list, a null entry between good ones and a null text. The null levelBuffer is not a loss
        // and must not be reported.
        record.currency.currencyStatus.Remove(Currency.PinkGirlToken);
        record.environmentStatus.watchedEnvironmentAds = null!;
        record.missionInfo.completedMissions.Remove(Mission.MissionDifficulty.Easy);
        record.unlockedOutfits.Clear();
        record.unlockedTaunts.Insert(1, null!);
        record.currentColor = null!;
        record.levelBuffer = null;

        var repaired = record.Repair();

        // The order is that in which Repair goes through the record, not that of the changes
        // above: the colour was spoiled sixth but is named second.
        Assert.Equal(new[]
        {
            "SaveData.currency.currencyStatus[PinkGirlToken]",
            "SaveData.currentColor",
            "SaveData.unlockedOutfits (Stickman)",
            "SaveData.unlockedTaunts (1 empty entries)",
            "SaveData.environmentStatus.watchedEnvironmentAds",
            "SaveData.missionInfo.completedMissions[Easy]",
        }, repaired);
        // Only the missing token was filled in, with 0; the balances beside it, 1234 and 3, are
        // untouched.
        Assert.Equal((1234, 0, 3), (record.currency.GetCoins(), record.currency.GetCurrency(Currency.PinkGirlToken), record.currency.GetCurrency(Currency.DarkHeroToken)));
        Assert.Equal("Blue", record.currentColor);
        Assert.Equal(new[] { "DefaultTaunt", "Wave" }, record.unlockedTaunts);
        // The table was null, so it is rebuilt with an entry for each environment, which lets
        // callers index it without checking.
        Assert.All(Enum.GetValues<World.EnvironmentType>(), e => Assert.Equal(0, record.environmentStatus.watchedEnvironmentAds[e]));
        Assert.Equal(2, record.environmentStatus.environmentLevels[World.EnvironmentType.Desert]);
        Assert.Equal((0, 4), (record.missionInfo.completedMissions[Mission.MissionDifficulty.Easy], record.missionInfo.completedMissions[Mission.MissionDifficulty.Hard]));
        Assert.Null(record.levelBuffer); // a new record has no queue either
        // A second pass finds nothing, so a repaired record is not reported again.
        Assert.Empty(record.Repair());
    }

    [Theory]
    [InlineData("2.5 ")]
    [InlineData(" 2.5")]
    [InlineData("\t2.5\n")]
    public void A_version_with_spaces_is_read_trimmed(string version)
    {
        // Only PuckSkin is given to the folder, so Star and Saw in the record are the unknown
        // discs that a wrongly run step would remove.
        using var folder = new SaveTestFolder(0, "PuckSkin");
        var record = SaveFileFormatTests.RichRecord();
        record.saveVersion = version;
        record.currentColor = "Eggplant";
        OldSaveLayouts.Write(folder.SavePath, record);
        byte[] before = File.ReadAllBytes(folder.SavePath);

        Var.Load();

        // No step ran (step 2.3 would drop the unknown discs, step 2.5 the colour) and the file was not rewritten.
        Assert.Equal("2.5", Var.saveData.saveVersion);
        Assert.Equal(new[] { "PuckSkin", "Star", "Saw" }, Var.saveData.unlockedPucks);
        Assert.Equal("Eggplant", Var.saveData.currentColor);
        // The trimming happens in memory only: the file still holds the version with its spaces.
        Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
    }

    [Fact]
    public void An_old_version_with_spaces_runs_its_steps()
    {
        using var folder = new SaveTestFolder();
        var record = new OldSaveLayouts.V1_9.SaveData { saveVersion = " 1.9" };
        OldSaveLayouts.Write(folder.SavePath, record);

        Var.Load();

        Assert.Null(Var.saveData.levelBuffer);
        Assert.Equal((55f, 0.25f), (Var.saveData.currentMaxMovementSpeed, Var.saveData.controlSensitivity));
        Assert.Equal(10, Var.saveData.currency.GetCoins());
        // Unlike a current version, a migrated record is written back by the load itself; the test
        // never calls Save.
        Assert.Equal("2.5", Var.ReadSaveFile(folder.SavePath).saveVersion);
    }

    public static class FromTheFuture
    {
        /// <summary>
        /// Nested so that the type can carry the name SaveData while having a member ours lacks,
        /// which the reader must skip, and lacking many that ours has.
        /// </summary>
        public class SaveData
        {
            public string saveVersion = "";
            public Var.LevelPack levelPack = new() { overallLevel = 12, allTutorialsFinished = true, basicLevel = 9 };
            public Var.CurrencyHandler currency = new(new Var.CurrencyStatus { [Currency.Coins] = 700, [(Currency)9] = 5 });
            public List<string> unlockedPucks = new() { "PuckSkin", "Star" };
            public string futureMember = "kept in the copy";
        }
    }

    /// <summary>
    /// The versions differ in their number of parts: 2.5.1 is newer by its extra part, and 3 has no
    /// second part at all.
    /// </summary>
    [Theory]
    [InlineData("2.6")]
    [InlineData("99.99")]
    [InlineData("2.5.1")]
    [InlineData("3")]
    public void A_newer_version_loads_what_we_know_and_is_copied_aside_once_before_its_first_overwrite(string version)
    {
        using var folder = new SaveTestFolder(0, "PuckSkin", "Star");
        OldSaveLayouts.Write(folder.SavePath, new FromTheFuture.SaveData { saveVersion = version });
        byte[] original = File.ReadAllBytes(folder.SavePath);
        Debug.recent.Clear();

        Var.Load();
        Var.saveData.currency.AddCoins(5);
        Var.Save();
        // The second save must not make another copy; by then the file being overwritten is
        // already ours.
        Var.Save();

        var d = Var.saveData;
        Assert.Equal((12, 9, 705), (d.levelPack.overallLevel, d.levelPack.basicLevel, d.currency.GetCoins()));
        Assert.Equal(new[] { "PuckSkin", "Star" }, d.unlockedPucks);
        // The currency under number 9 is carried through with its amount, not dropped or reset.
        Assert.Equal(5, d.currency.GetCurrency((Currency)9));
        // The file has no outfit, so this value was filled in by the repair.
        Assert.Equal("Stickman", d.currentOutfit);
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.StartsWith($"Save version {version} is newer than 2.5"));
        string copy = Assert.Single(folder.Files("saveData.bin.v*"));
        // The name ends in a fixed time, so the test relies on the clock standing still while it
        // runs.
        Assert.Equal($"saveData.bin.v{version}-20260314-150926", copy);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(folder.dir, copy)));
        Assert.Equal(("2.5", 705), (Var.ReadSaveFile(folder.SavePath).saveVersion, Var.ReadSaveFile(folder.SavePath).currency.GetCoins()));

        // Now the file is ours: a later start copies nothing.
        Var.Load();
        Var.Save();
        Assert.Single(folder.Files("saveData.bin.v*"));
    }

    [Fact]
    public void A_newer_record_restored_from_the_backup_is_the_one_copied_aside()
    {
        using var folder = new SaveTestFolder();
        OldSaveLayouts.Write(folder.BackupPath, new FromTheFuture.SaveData { saveVersion = "2.6" });
        byte[] original = File.ReadAllBytes(folder.BackupPath);
        // The main file cannot be read, which forces the load to fall back to the backup.
        File.WriteAllBytes(folder.SavePath, "broken"u8.ToArray());

        Var.Load();
        Var.Save();
        Var.Save();

        Assert.Equal(700, Var.saveData.currency.GetCoins());
        // The pattern fits copies of either file, so finding a single one also shows that the
        // broken main file was not copied under this version.
        string copy = Assert.Single(folder.Files("*.v2.6-*"));
        Assert.Equal("saveData.bin.bak.v2.6-20260314-150926", copy);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(folder.dir, copy)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("abc")]
    [InlineData("2.x")]
    public void A_version_that_does_not_parse_is_kept_aside_like_an_unreadable_file(string version)
    {
        var start = StartRecord();
        using var folder = new SaveTestFolder();
        // a record without the members of later versions (with them, its version is taken from them)
        var record = new OldSaveLayouts.V1_12.SaveData { saveVersion = version };
        OldSaveLayouts.Write(folder.SavePath, record);

        Var.Load();

        Assert.Single(folder.Files("saveData.bin.corrupt-*"));
        // The load still ends with a complete record to play with, although the version was
        // unusable.
        Assert.Empty(RecordDamage.Shortfalls(Var.saveData, start));
    }

    /// <summary>
    /// A change of 10 at three below the maximum would overshoot by 7 and stops at the maximum. The
    /// last case adds the two extremes, whose sum of -1 is in range and so must come out exact, not
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(10, -15, -5)] // no lower bound: callers check affordability first
    [InlineData(int.MaxValue - 3, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Currency_changes_stop_at_the_limits_instead_of_wrapping(int balance, int change, int expected)
    {
        var handler = new Var.CurrencyHandler(new Var.CurrencyStatus { [Currency.Coins] = balance });
        Assert.Equal(expected, handler.AddCoins(change));
        Assert.Equal(expected, handler.GetCoins());
        // The handler was built with coins only, so adding to the token returns the change itself,
        // even for the extreme values.
        Assert.Equal(change, handler.AddCurrency(Currency.DarkHeroToken, change)); // a missing entry starts at 0
    }
}
