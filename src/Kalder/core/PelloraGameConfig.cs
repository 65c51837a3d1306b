using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The remote tuning record. Defaults below; the shipped data/gameconfig.json, the level and environment
/// texts of data/levels.json and data/environments.json, and then the player's own "gameconfig.json" in
/// the persistent data folder are applied on top, field by field. Integer flags are on only when equal to 1.
/// </summary>
public class PelloraGameConfig
{
    public const string SHIPPED_FILE = "gameconfig.json";
    public const string OVERRIDE_FILE = "gameconfig.json";
    public const string LEVELS_FILE = "levels.json";
    public const string ENVIRONMENTS_FILE = "environments.json";

    public int rate_us_after_level = 1;
    public float defaultPuckSpeed = 15f;
    public int fieldCoinValue = 4;
    public float puckScale = 1f;
    public int minCoinsInLuckyBox = 50;
    public int maxCoinsInLuckyBox = 100;
    public int minCoinsInMissionBigReward = 50;
    public int maxCoinsInMissionBigReward = 100;
    public float coinRewardWeight = 1f;
    public float tokenRewardWeight = 1f;
    public float puckRewardWeight = 1f;
    public int showNoThanks = 1;
    public float catchDistance = 0.5f;
    public int missesBeforeBombDrop = 3;
    public int showLuckyBoxEveryXLevels = 2;
    public float fireShotSpeedModifier = 10f;
    public int losesInARowToGetContinue = 2;
    public int comboSystemEnabled = 1;
    public int unfriendlyDisc = 0;
    public int coinsForVisit = 25;
    public int socialButtonsEnabled = 1;
    public int maxNormalPuckBounces = 6;
    public int changeSkinAfterXLevels = 5;
    public int bombsEnabled = 1;
    public int firstShowLuckyBox = 3;
    public float hoursForFirstLuckyBox = 3f;
    public float hoursForSecondLuckyBox = 6f;
    public float hoursForThirdLuckyBox = 12f;
    public int maxComboMultiplier = 10;
    public float bossScale = 1f;
    public float enemyScale = 1f;
    public float enemyRespawnTime = 5f;
    public int electrifiedDiskEnabled = 1;
    public int electrifiedDiskAfter = 4;
    public int disableElectroPuckWhenReturned = 1;
    public int playerBlockSmokeEnabled = 1;
    public int alwaysChargePuckPowerup = 0;
    public float timeForPuckToReturnToPlayer = 5f;
    public int bossSkinEachXLevel = 5;
    public int maxVerticalAssistLevel = 2;
    public float verticalAssistTime = 3f;
    public int tutorialMode = 1;
    public float tutorialDurationTime = 3f;
    public int coinsPerPopup = 200;
    public float enemyCatchDistance = 0.5f;
    [EmbeddedJson] public string? jsonLevelList;
    [EmbeddedJson] public string? environmentJson;
    public int waitGamesBeforeUpgradeOffer = 10;
    public int showPlayAfterXUpgrades = 2;
    public int showDailyStartingAtLevel = 2;
    public float pinkGirlTokenWeight = 1f;
    public float bullAnimalTokenWeight = 1f;
    public float darkHeroTokenWeight = 1f;
    public int missionsAfterLevelX = 6;
    public int completedMissionsForBigReward = 6;
    public float hoursBetweenBigRewards = 24f;

    public static bool IsOn(int flag) => flag == 1;

    public bool ShowNoThanksOn => IsOn(showNoThanks);
    public bool ComboSystemOn => IsOn(comboSystemEnabled);
    public bool UnfriendlyDiscOn => IsOn(unfriendlyDisc);
    public bool SocialButtonsOn => IsOn(socialButtonsEnabled);
    public bool BombsOn => IsOn(bombsEnabled);
    public bool ElectrifiedDiskOn => IsOn(electrifiedDiskEnabled);
    public bool DisableElectroPuckWhenReturnedOn => IsOn(disableElectroPuckWhenReturned);
    public bool PlayerBlockSmokeOn => IsOn(playerBlockSmokeEnabled);
    public bool AlwaysChargePuckPowerupOn => IsOn(alwaysChargePuckPowerup);
    public bool TutorialModeOn => IsOn(tutorialMode);

    /// <summary>The level list shipped with the game, or null when its file cannot be read.</summary>
    public static string? ShippedJsonLevelList() => DataFiles.ReadText(LEVELS_FILE);

    public static string? ShippedEnvironmentJson() => DataFiles.ReadText(ENVIRONMENTS_FILE);

    /// <summary>
    /// Builds the record: defaults, shipped files, then the player's override file when it exists
    /// (<paramref name="overrideFolder"/> defaults to the persistent data folder).
    /// </summary>
    public static PelloraGameConfig Load(string? overrideFolder = null)
    {
        var config = new PelloraGameConfig();
        JsonRecordLoader.ApplyFile(config, DataFiles.PathOf(SHIPPED_FILE));
        config.jsonLevelList = ShippedJsonLevelList() ?? config.jsonLevelList;
        config.environmentJson = ShippedEnvironmentJson() ?? config.environmentJson;

        string overridePath = Path.Combine(overrideFolder ?? Application.persistentDataPath, OVERRIDE_FILE);
        if (File.Exists(overridePath) && JsonRecordLoader.ApplyFile(config, overridePath))
            Debug.Log($"Game configuration overridden from {overridePath}");
        return config;
    }
}
