using System.Reflection;
using Kalder.Engine;

namespace Kalder.Tests.Config;

public class PelloraGameConfigTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-config").FullName;

    public PelloraGameConfigTests() => Debug.recent.Clear();

    public void Dispose() => Directory.Delete(dir, true);

    private static readonly string[] TABLE =
    {
        "rate_us_after_level", "defaultPuckSpeed", "fieldCoinValue", "puckScale", "minCoinsInLuckyBox", "maxCoinsInLuckyBox",
        "minCoinsInMissionBigReward", "maxCoinsInMissionBigReward", "coinRewardWeight", "tokenRewardWeight", "puckRewardWeight",
        "showNoThanks", "catchDistance", "missesBeforeBombDrop", "showLuckyBoxEveryXLevels", "fireShotSpeedModifier",
        "losesInARowToGetContinue", "comboSystemEnabled", "unfriendlyDisc", "coinsForVisit", "socialButtonsEnabled",
        "maxNormalPuckBounces", "changeSkinAfterXLevels", "bombsEnabled", "firstShowLuckyBox", "hoursForFirstLuckyBox",
        "hoursForSecondLuckyBox", "hoursForThirdLuckyBox", "maxComboMultiplier", "bossScale", "enemyScale", "enemyRespawnTime",
        "electrifiedDiskEnabled", "electrifiedDiskAfter", "disableElectroPuckWhenReturned", "playerBlockSmokeEnabled",
        "alwaysChargePuckPowerup", "timeForPuckToReturnToPlayer", "bossSkinEachXLevel", "maxVerticalAssistLevel",
        "verticalAssistTime", "tutorialMode", "tutorialDurationTime", "coinsPerPopup", "enemyCatchDistance", "jsonLevelList",
        "environmentJson", "waitGamesBeforeUpgradeOffer", "showPlayAfterXUpgrades", "showDailyStartingAtLevel",
        "pinkGirlTokenWeight", "bullAnimalTokenWeight", "darkHeroTokenWeight", "missionsAfterLevelX",
        "completedMissionsForBigReward", "hoursBetweenBigRewards",
    };

    private static object? Field(PelloraGameConfig config, string name) =>
        typeof(PelloraGameConfig).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(config);

    private string WriteOverride(string text)
    {
        File.WriteAllText(Path.Combine(dir, PelloraGameConfig.OVERRIDE_FILE), text);
        return dir;
    }

    [Fact]
    public void Record_has_every_field_of_the_table_in_order()
    {
        var fields = typeof(PelloraGameConfig).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);
        Assert.Equal(TABLE, fields);
    }

    [Theory]
    [InlineData("rate_us_after_level", 1)]
    [InlineData("defaultPuckSpeed", 15f)]
    [InlineData("catchDistance", 0.5f)]
    [InlineData("unfriendlyDisc", 0)]
    [InlineData("hoursForThirdLuckyBox", 12f)]
    [InlineData("coinsPerPopup", 200)]
    [InlineData("jsonLevelList", null)]
    [InlineData("missionsAfterLevelX", 6)]
    [InlineData("hoursBetweenBigRewards", 24f)]
    public void Defaults_match_the_table(string field, object? expected) => Assert.Equal(expected, Field(new PelloraGameConfig(), field));

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Flags_are_on_only_at_one(int value, bool on)
    {
        var config = new PelloraGameConfig { comboSystemEnabled = value, bombsEnabled = value, socialButtonsEnabled = value };
        Assert.Equal(on, config.ComboSystemOn);
        Assert.Equal(on, config.BombsOn);
        Assert.Equal(on, config.SocialButtonsOn);
    }

    [Fact]
    public void Shipped_files_give_the_table_defaults_and_the_catalogue_texts()
    {
        var loaded = PelloraGameConfig.Load(dir);
        var defaults = new PelloraGameConfig();
        foreach (string name in TABLE.Except(new[] { "jsonLevelList", "environmentJson" }))
            Assert.True(Equals(Field(defaults, name), Field(loaded, name)), name);
        Assert.Equal(File.ReadAllText(DataFiles.PathOf("levels.json")), loaded.jsonLevelList);
        Assert.Equal(File.ReadAllText(DataFiles.PathOf("environments.json")), loaded.environmentJson);
        Assert.DoesNotContain(Debug.recent, l => l.level != LogLevel.Info);
    }

    [Theory]
    [InlineData("{'defaultPuckSpeed': 12, 'bombsEnabled': 2}", "defaultPuckSpeed", 12f, null)]
    [InlineData("{'defaultPuckSpeed': 12, 'bombsEnabled': 2}", "bombsEnabled", 2, null)]
    [InlineData("{'defaultPuckSpeed': 'fast', 'fieldCoinValue': 7}", "defaultPuckSpeed", 15f, "defaultPuckSpeed")]
    [InlineData("{'defaultPuckSpeed': 'fast', 'fieldCoinValue': 7}", "fieldCoinValue", 7, "defaultPuckSpeed")]
    [InlineData("{'fieldCoinValue': 2.5}", "fieldCoinValue", 4, "fieldCoinValue")]
    [InlineData("{'coinsPerPopup': null}", "coinsPerPopup", 200, "coinsPerPopup")]
    [InlineData("{'noSuchField': 1, 'coinsPerPopup': 300}", "coinsPerPopup", 300, "noSuchField")]
    [InlineData("{'coinsPerPopup': 300", "coinsPerPopup", 200, "Malformed")]
    [InlineData("[{'coinsPerPopup': 300}]", "coinsPerPopup", 200, "not a JSON object")]
    [InlineData("{'environmentJson': 'raw text'}", "environmentJson", "raw text", null)]
    [InlineData("{'environmentJson': {'environmentBlueprints': []}}", "environmentJson", "{\"environmentBlueprints\": []}", null)]
    public void Override_file_replaces_present_fields_only(string file, string field, object expected, string? warning)
    {
        var config = PelloraGameConfig.Load(WriteOverride(file.Replace('\'', '"')));
        Assert.Equal(expected, Field(config, field));
        var warnings = Debug.recent.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning));
    }

    [Fact]
    public void Malformed_override_keeps_the_shipped_catalogue_texts()
    {
        var config = PelloraGameConfig.Load(WriteOverride("not json at all"));
        Assert.Equal(PelloraGameConfig.ShippedJsonLevelList(), config.jsonLevelList);
    }
}
