/*
 * Checks how Var brings stored records up to the current version, and how new records, resets and
 * the settings kept beside the record behave. The usual path is to open a SaveTestFolder, write a
 * record from OldSaveLayouts, call Var.Load and compare Var.saveData with the expected values; a
 * few tests fill Var.saveData themselves and call ProcessSaveVersion directly. Var, Prefs, Audio
 * and QualitySettings are static state, so tests that load or change them open the folder first.
 * Where the stored result matters, the file is read again instead of relying on memory.
 */
using static Kalder.Tests.Save.OldSaveLayouts;
using Env = Kalder.Core.World.EnvironmentType;
using Difficulty = Kalder.Missions.Mission.MissionDifficulty;
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

public class MigrationTests
{
    /// <summary>
    /// True means the record is older than the step. Parts are compared as numbers from the left,
    /// so 1.9 is older than 1.10, where a text comparison would say the opposite. A record that
    /// runs out of parts counts as older: {1} is below 1.0. Extra parts do not make it older, so
    /// {2, 5, 1} is not below 2.5.
    /// </summary>
    [Theory]
    [InlineData("1.10", new[] { 1, 9 }, true)]
    [InlineData("1.9", new[] { 1, 10 }, false)]
    [InlineData("1.0", new[] { 1 }, true)]
    [InlineData("1.0", new[] { 0 }, true)]
    [InlineData("2.5", new[] { 2, 5 }, false)]
    [InlineData("2.5", new[] { 2, 5, 1 }, false)]
    [InlineData("2.5", new[] { 2, 4, 9 }, true)]
    [InlineData("2.0", new[] { 10 }, false)]
    public void VersionSmallerThan_compares_parts_as_numbers(string step, int[] record, bool older)
    {
        Assert.Equal(older, Var.SaveData.VersionSmallerThan(step, record));
    }

    [Fact]
    public void Unparsable_versions_raise_their_messages()
    {
        Assert.Equal("Invalid Game Version, cannot parse",
            Assert.Throws<FormatException>(() => Var.SaveData.VersionSmallerThan("1.x", new[] { 1 })).Message);
        using var folder = new SaveTestFolder();
        // ProcessSaveVersion takes the record's version from Var.saveData, so the bad text goes
        // there. The message names the side that failed: the step text above, the record here.
        Var.saveData.saveVersion = "2..1";
        Assert.Equal("Invalid Save Version, cannot parse",
            Assert.Throws<FormatException>(() => Var.SaveData.ProcessSaveVersion(Var.catalogue)).Message);
    }

    /// <summary>
    /// No record exists before Load, so the start values are built from nothing. The tutorial state
    /// follows the count given to the folder: with none the tutorials are finished and
    /// tutorialLevel is -1, with three they are open and start at 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, -1)]
    [InlineData(3, false, 0)]
    public void A_brand_new_install_gets_the_start_values_and_is_written_once(int tutorials, bool finished, int tutorialLevel)
    {
        using var folder = new SaveTestFolder(tutorials);
        Var.Load();

        var d = Var.saveData;
        Assert.Equal(new Var.LevelPack { overallLevel = 0, tutorialLevel = tutorialLevel, allTutorialsFinished = finished }, d.levelPack);
        Assert.Equal("2.5", d.saveVersion);
        Assert.Null(d.levelBuffer);
        Assert.Equal(new Var.LuckyBoxStatus(), d.luckyBoxStatus);
        Assert.Equal(new[] { "Formation1P" }, d.unlockedBlockFormations);
        Assert.Equal(("PuckSkin", "Blue", "Stickman", "DefaultTaunt", "Green"), (d.currentPuck, d.currentColor, d.currentOutfit, d.currentTaunt, d.currentEnemyTeamSkin));
        Assert.Equal(new[] { "PuckSkin" }, d.unlockedPucks);
        Assert.Equal(new[] { "Stickman" }, d.unlockedOutfits);
        Assert.Equal(new[] { "DefaultTaunt" }, d.unlockedTaunts);
        Assert.Equal((30f, 0.25f), (d.currentMaxMovementSpeed, d.controlSensitivity));
        Assert.True(d.openedBaseForTheFirstTime);
        // Built from the enum, so a currency added later must also get a zero entry in a new
        // record.
        Assert.Equal(Enum.GetValues<Currency>().ToDictionary(c => c, _ => 0), d.currency.currencyStatus);
        Assert.Equal(new Dictionary<Env, int> { [Env.Basic] = 1, [Env.Arctic] = 0, [Env.Desert] = 0, [Env.Forest] = 0, [Env.Beach] = 0 }, d.environmentStatus.environmentLevels);
        Assert.All(Enum.GetValues<Env>(), e => Assert.Equal(0, d.environmentStatus.watchedEnvironmentAds[e]));
        Assert.Equal(new DateTime(2026, 3, 13), d.lastClaim);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, d.lastClaim.Kind);
        Assert.Equal(0, d.claimedDailies);
        Assert.Equal(SaveTestFolder.NOW.AddMonths(-1), d.missionInfo.bigRewardTakenOn);
        Assert.Equal(Enum.GetValues<Difficulty>().ToDictionary(m => m, _ => 0), d.missionInfo.completedMissions);
        // The keys must exist even though their values are null. They are sorted because a
        // dictionary promises no order.
        Assert.Equal(Enum.GetValues<Difficulty>(), d.missionInfo.missionProgress.Keys.Order());
        Assert.All(d.missionInfo.missionProgress.Values, Assert.Null);

        Assert.Equal(new[] { "prefs.json", "saveData.bin" }, folder.Files());
        Assert.Equal("2.5", Var.ReadSaveFile(folder.SavePath).saveVersion);
    }

    [Fact]
    public void A_record_from_before_versions_runs_every_step()
    {
        using var folder = new SaveTestFolder(tutorialLevels: 3);
        Write(folder.SavePath, new BeforeVersions.SaveData());
        Var.Load();

        var d = Var.saveData;
        // The old record has level 7 and no level pack, so the pack is built from it: overallLevel
        // is 7 - 1 = 6, and tutorialLevel is 2 with three tutorial levels.
        Assert.Equal(new Var.LevelPack { overallLevel = 6, tutorialLevel = 2, allTutorialsFinished = true }, d.levelPack);
        Assert.Equal(4, d.luckyBoxStatus.openedLuckyBoxCount);
        Assert.Equal(120, d.currency.currencyStatus[Currency.Coins]);
        Assert.Equal(new[] { "PuckSkin" }, d.unlockedPucks);
        Assert.Equal(("PuckSkin", "Blue", "Green"), (d.currentPuck, d.currentColor, d.currentEnemyTeamSkin));
        Assert.Equal(new[] { "Formation1P" }, d.unlockedBlockFormations);
        Assert.Equal("Formation2P", d.currentBlockFormation);
        Assert.Equal(2, d.storedLuckyBoxes);
        Assert.Null(d.levelBuffer);
        Assert.NotNull(d.missionInfo);
        Assert.Equal("2.5", d.saveVersion);
    }

    [Fact]
    public void A_record_of_1_0_keeps_its_level_pack_and_runs_the_steps_after_it()
    {
        // Star is registered as a disc here and survives; Rhombus and Mjolnir are not, so they are
        // dropped and the selected Mjolnir falls back to PuckSkin.
        using var folder = new SaveTestFolder(3, "PuckSkin", "Star");
        Write(folder.SavePath, new V1_0.SaveData());
        Var.Load();

        var d = Var.saveData;
        // The record also stores level 99. Had the pack been rebuilt from it, overallLevel would
        // be 98, so the stored 3 shows that this step was skipped.
        Assert.Equal(new Var.LevelPack { overallLevel = 3, tutorialLevel = 3, allTutorialsFinished = true, basicLevel = 1, stageCount = 9 }, d.levelPack);
        Assert.Equal(5, d.luckyBoxStatus.openedLuckyBoxCount);
        Assert.Equal(new[] { "PuckSkin", "Star" }, d.unlockedPucks);
        Assert.Equal("PuckSkin", d.currentPuck);
        Assert.Null(d.levelBuffer);
        Assert.Equal(40, d.currency.currencyStatus[Currency.Coins]);
        Assert.Equal(0.25f, d.controlSensitivity);
    }

    [Fact]
    public void A_record_of_1_9_runs_the_steps_from_1_10()
    {
        using var folder = new SaveTestFolder();
        Write(folder.SavePath, new V1_9.SaveData());
        Var.Load();

        var d = Var.saveData;
        // The stored buffer held one entry, so null shows that a step above 1.9 ran. Compared as
        // text, 1.9 would rank after 1.10 and the step would be missed.
        Assert.Null(d.levelBuffer);
        Assert.Equal(new[] { "PuckSkin" }, d.unlockedPucks);
        Assert.Equal("Red", d.currentEnemyTeamSkin);
        Assert.Equal((55f, 0.25f), (d.currentMaxMovementSpeed, d.controlSensitivity));
        // The record also has a top-level openedLuckyBoxCount of 1. Keeping 7 shows that the old
        // count was not moved over the newer status.
        Assert.Equal(new Var.LuckyBoxStatus { storedLuckyBoxes = 2, openedLuckyBoxCount = 7 }, d.luckyBoxStatus);
        Assert.Equal(10, d.currency.currencyStatus[Currency.Coins]);
        Assert.Equal(("Stickman", "DefaultTaunt"), (d.currentOutfit, d.currentTaunt));
        Assert.Equal(1, d.environmentStatus.environmentLevels[Env.Basic]);
    }

    [Fact]
    public void A_record_of_1_12_runs_the_steps_from_1_16()
    {
        using var folder = new SaveTestFolder(0, "PuckSkin", "Hexagon");
        Write(folder.SavePath, new V1_12.SaveData());
        Var.Load();

        var d = Var.saveData;
        // Unlike the 1.9 record, this one keeps its buffer: the step that clears it is not above
        // 1.12. The sensitivity of 0.9 is still replaced, so later steps do run.
        Assert.Equal(new[] { "a", "b" }, d.levelBuffer);
        Assert.Equal(new[] { "PuckSkin", "Hexagon" }, d.unlockedPucks);
        Assert.Equal("Hexagon", d.currentPuck);
        Assert.Equal(0.25f, d.controlSensitivity);
        Assert.Equal("Blue", d.currentColor);
    }

    [Fact]
    public void A_current_record_is_used_unchanged_and_not_rewritten()
    {
        using var folder = new SaveTestFolder();
        // Older records lose an unknown colour or disc, so if Eggplant and NoSuchSkin survive, no
        // migration step has touched this record.
        var record = new Var.SaveData { saveVersion = "2.5", currentColor = "Eggplant", levelBuffer = new() { "q" } };
        record.unlockedPucks.Add("NoSuchSkin");
        Write(folder.SavePath, record);
        byte[] before = File.ReadAllBytes(folder.SavePath);

        Var.Load();

        Assert.Equal("Eggplant", Var.saveData.currentColor);
        Assert.Equal(new[] { "PuckSkin", "NoSuchSkin" }, Var.saveData.unlockedPucks);
        Assert.NotNull(Var.saveData.missionInfo); // the parts it lacks are filled in memory only
        Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
        // No prefs.json appears, so this load did not write the preferences either.
        Assert.Equal(new[] { "saveData.bin" }, folder.Files());
    }

    [Fact]
    public void Unknown_discs_are_dropped_only_when_migrating_from_below_2_3()
    {
        using var folder = new SaveTestFolder(0, "PuckSkin", "Star");
        // Set in memory and migrated directly, without a file. Gone is unregistered in both
        // halves; it is dropped at 2.2 and kept at 2.3, which fixes the border of the filtering
        // step.
        Var.saveData = new Var.SaveData { saveVersion = "2.2", unlockedPucks = new() { "PuckSkin", "Gone", "Star" } };
        Var.SaveData.ProcessSaveVersion(Var.catalogue);
        Assert.Equal(new[] { "PuckSkin", "Star" }, Var.saveData.unlockedPucks);

        Var.saveData = new Var.SaveData { saveVersion = "2.3", unlockedPucks = new() { "PuckSkin", "Gone" } };
        Var.SaveData.ProcessSaveVersion(Var.catalogue);
        Assert.Equal(new[] { "PuckSkin", "Gone" }, Var.saveData.unlockedPucks);
        Assert.NotNull(Var.saveData.missionInfo);
    }

    [Fact]
    public void Without_registered_disc_skins_the_unlocked_discs_are_kept()
    {
        using var folder = new SaveTestFolder();
        // With no names to compare against, filtering would empty the list, so null must switch
        // the filter off even for a record below 2.3.
        Var.catalogue.puckSkinNames = null;
        Var.saveData = new Var.SaveData { saveVersion = "2.2", unlockedPucks = new() { "PuckSkin", "Star" } };
        Var.SaveData.ProcessSaveVersion(Var.catalogue);
        Assert.Equal(new[] { "PuckSkin", "Star" }, Var.saveData.unlockedPucks);
    }

    [Fact]
    public void Reset_clears_the_game_settings_and_starts_a_new_record()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        // These values differ from those expected after Reset, and Save puts the 500 coins on
        // disk. Without that, the checks could pass even if Reset did nothing.
        Var.saveData.currency.currencyStatus[Currency.Coins] = 500;
        Prefs.soundEnabled = false;
        Prefs.musicEnabled = false;
        Audio.enabled = false;
        Vibration.isEnabled = true;
        PlayerPrefs.SetInt("noadspurchased", 1);
        Var.Save();

        Var.Reset();

        Assert.Equal((true, true, true, false), (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled));
        Assert.False(PlayerPrefs.HasKey("noadspurchased"));
        // Read from the file, so Reset must have written the new record over the one with 500
        // coins.
        Assert.Equal(0, Var.ReadSaveFile(folder.SavePath).currency.currencyStatus[Currency.Coins]);
        Assert.Equal(1, PlayerPrefs.GetInt(Prefs.SOUND_ENABLED_KEY));
    }

    [Fact]
    public void The_game_settings_are_written_with_the_record_and_read_back_on_load()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (false, true, false, true);
        // The settings are saved in one pattern and then flipped in memory, so the final values
        // cannot be left over from before the save.
        Var.Save();
        (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (true, false, true, false);

        PlayerPrefs.Open(Path.Combine(folder.dir, "prefs.json"));
        Var.Load();

        Assert.Equal((false, true, false, true), (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled));
    }

    // stored render scale -> the scale used, and whether the stored value was reported as out of range
    [Theory]
    [InlineData(null, 100, false)]
    [InlineData(75, 75, false)]
    [InlineData(50, 50, false)]
    [InlineData(20, 100, true)]
    [InlineData(400, 100, true)]
    [InlineData(-1, 100, true)]
    public void The_render_scale_is_read_from_the_preferences_before_any_record(int? stored, int used, bool warned)
    {
        using var folder = new SaveTestFolder();
        // Null leaves the key absent, which gives 100 without a warning, unlike a stored value
        // that is out of range.
        if (stored is int v) PlayerPrefs.SetInt(Prefs.RENDER_SCALE_KEY, v);
        // Messages from earlier tests would otherwise count as this test's warning.
        Kalder.Engine.Services.Debug.recent.Clear();

        Prefs.LoadDisplaySettings();

        Assert.Equal(used, Prefs.renderScale);
        // The engine scale is a fraction, so a stored 75 becomes 0.75.
        Assert.Equal(used / 100f, QualitySettings.renderScale);
        Assert.Equal(warned, Kalder.Engine.Services.Debug.recent.Any(l => l.level != LogLevel.Info && l.message.Contains("render scale")));
        // The engine scale is static and not part of the folder, so it is put back for the tests
        // that follow.
        QualitySettings.renderScale = 1f;
    }

    [Fact]
    public void A_render_scale_set_by_the_player_is_kept_for_the_next_run()
    {
        using var folder = new SaveTestFolder();
        Prefs.SetRenderScale(60);
        QualitySettings.renderScale = 1f;

        // Reopening prefs.json stands for the next start of the game; no Var.Save comes before it.
        PlayerPrefs.Open(Path.Combine(folder.dir, "prefs.json"));
        Prefs.LoadDisplaySettings();

        Assert.Equal(60, Prefs.renderScale);
        QualitySettings.renderScale = 1f;
    }
}
