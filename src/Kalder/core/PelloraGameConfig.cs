using Kalder.Content;
using Kalder.Engine.Services;
using Kalder.Match;

namespace Kalder.Core;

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

    // Limits of the match numbers, from the arena: wall colliders 1.5 thick, a physics step of 0.02 s.
    // The disc is not swept through a step: one that gets further into a wall than its radius plus half the
    // wall's collider would come out on the far side. For the smallest disc (0.8 x 0.27) that is 0.97 a step,
    // 48 a second, so even the top speed with the fire shot on top (26) keeps it well in hand. The top speed
    // itself is where the matches still play well, and the narrowest catch circle below is sized against it.
    public const double MIN_DISC_SCALE = 0.8;
    public const double MAX_DISC_SPEED = 16;
    public const double MAX_FIRE_SHOT_BONUS = 10;
    // One exchange at the slowest disc (a throw across, the opponent's catch and wind-up, its throw back at the
    // player's blocks) takes about 3.4 s; a shorter return time recalls discs that are still in play, and at
    // the shortest ones no throw ever reaches the other side.
    public const double MIN_DISC_SPEED = 5;
    public const double MIN_RETURN_TIME = 3;
    // The catch test runs once a step: a disc passing a pawn must be seen inside its catch circle, which at
    // 0.3 is almost twice as wide as the fastest disc's step (0.32). Wider than 2 reaches across the half.
    public const double MIN_CATCH_DISTANCE = 0.3;
    public const double MAX_CATCH_DISTANCE = 2;
    // Pawns catch by distance and the disc passes through them: their size only has to fit the arena.
    public const double MIN_PAWN_SCALE = 0.5;
    public const double MAX_PAWN_SCALE = 2;
    // One minute to a month.
    public const double MIN_HOURS = 1.0 / 60;
    public const double MAX_HOURS = 720;

    // Every number has the range a designer may give it; the loader refuses anything else, logged, and the
    // field keeps its default. Flags take any integer and are on only at 1.
    [TuningRange(0, 1000)] public int rate_us_after_level = 1;
    [TuningRange(MIN_DISC_SPEED, MAX_DISC_SPEED)] public float defaultPuckSpeed = 15f;
    [TuningRange(0, 1000)] public int fieldCoinValue = 4;
    [TuningRange(MIN_DISC_SCALE, 2)] public float puckScale = 1f;
    [TuningRange(0, 100000)] public int minCoinsInLuckyBox = 50;
    [TuningRange(0, 100000)] public int maxCoinsInLuckyBox = 100;
    [TuningRange(0, 100000)] public int minCoinsInMissionBigReward = 50;
    [TuningRange(0, 100000)] public int maxCoinsInMissionBigReward = 100;
    [TuningRange(0, 1000)] public float coinRewardWeight = 1f;
    [TuningRange(0, 1000)] public float tokenRewardWeight = 1f;
    [TuningRange(0, 1000)] public float puckRewardWeight = 1f;
    [TuningFlag] public int showNoThanks = 1;
    [TuningRange(MIN_CATCH_DISTANCE, MAX_CATCH_DISTANCE)] public float catchDistance = 0.5f;
    [TuningRange(1, 100, zeroOrLess = true)] public int missesBeforeBombDrop = 3;
    [TuningRange(0, 1000)] public int showLuckyBoxEveryXLevels = 2;
    [TuningRange(0, MAX_FIRE_SHOT_BONUS)] public float fireShotSpeedModifier = 10f;
    [TuningRange(0, 100)] public int losesInARowToGetContinue = 2;
    [TuningFlag] public int comboSystemEnabled = 1;
    [TuningFlag] public int unfriendlyDisc = 0;
    [TuningRange(0, 100000)] public int coinsForVisit = 25;
    [TuningFlag] public int socialButtonsEnabled = 1;
    [TuningRange(1, 100)] public int maxNormalPuckBounces = 6;
    [TuningRange(1, 1000, zeroOrLess = true)] public int changeSkinAfterXLevels = 5;
    [TuningFlag] public int bombsEnabled = 1;
    [TuningRange(0, 1000)] public int firstShowLuckyBox = 3;
    [TuningRange(MIN_HOURS, MAX_HOURS)] public float hoursForFirstLuckyBox = 3f;
    [TuningRange(MIN_HOURS, MAX_HOURS)] public float hoursForSecondLuckyBox = 6f;
    [TuningRange(MIN_HOURS, MAX_HOURS)] public float hoursForThirdLuckyBox = 12f;
    [TuningRange(1, 100)] public int maxComboMultiplier = 10;
    [TuningRange(MIN_PAWN_SCALE, MAX_PAWN_SCALE)] public float bossScale = 1f;
    [TuningRange(MIN_PAWN_SCALE, MAX_PAWN_SCALE)] public float enemyScale = 1f;
    [TuningRange(0.5, 60)] public float enemyRespawnTime = 5f;
    [TuningFlag] public int electrifiedDiskEnabled = 1;
    /// <summary>0 charges at the first charging catch, -1 as well but never shows a partial charge.</summary>
    [TuningRange(-1, 100)] public int electrifiedDiskAfter = 4;
    [TuningFlag] public int disableElectroPuckWhenReturned = 1;
    [TuningFlag] public int playerBlockSmokeEnabled = 1;
    [TuningFlag] public int alwaysChargePuckPowerup = 0;
    [TuningRange(MIN_RETURN_TIME, 60, zeroOrLess = true)] public float timeForPuckToReturnToPlayer = 5f;
    [TuningRange(0, 1000)] public int bossSkinEachXLevel = 5;
    [TuningRange(0, 1000)] public int maxVerticalAssistLevel = 2;
    [TuningRange(0.1, 60)] public float verticalAssistTime = 3f;
    [TuningFlag] public int tutorialMode = 1;
    [TuningRange(0.1, 60)] public float tutorialDurationTime = 3f;
    [TuningRange(0, 100000)] public int coinsPerPopup = 200;
    [TuningRange(MIN_CATCH_DISTANCE, MAX_CATCH_DISTANCE)] public float enemyCatchDistance = 0.5f;
    [EmbeddedJson] public string? jsonLevelList;
    [EmbeddedJson] public string? environmentJson;
    [TuningRange(0, 1000)] public int waitGamesBeforeUpgradeOffer = 10;
    [TuningRange(0, 100)] public int showPlayAfterXUpgrades = 2;
    [TuningRange(0, 1000)] public int showDailyStartingAtLevel = 2;
    [TuningRange(0, 1000)] public float pinkGirlTokenWeight = 1f;
    [TuningRange(0, 1000)] public float bullAnimalTokenWeight = 1f;
    [TuningRange(0, 1000)] public float darkHeroTokenWeight = 1f;
    [TuningRange(-1, 1000)] public int missionsAfterLevelX = 6;
    [TuningRange(1, 100)] public int completedMissionsForBigReward = 6;
    [TuningRange(MIN_HOURS, MAX_HOURS)] public float hoursBetweenBigRewards = 24f;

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
    /// (<paramref name="overrideFolder"/> defaults to the persistent data folder). A value outside its field's
    /// range, in either file, is logged and leaves the field as it was.
    /// </summary>
    public static PelloraGameConfig Load(string? overrideFolder = null)
    {
        var config = new PelloraGameConfig();
        JsonRecordLoader.ApplyFile(config, DataFiles.PathOf(SHIPPED_FILE));
        config.jsonLevelList = ShippedJsonLevelList() ?? config.jsonLevelList;
        config.environmentJson = ShippedEnvironmentJson() ?? config.environmentJson;

        string overridePath = Path.Combine(overrideFolder ?? Var.dataPath, OVERRIDE_FILE);
        if (File.Exists(overridePath) && JsonRecordLoader.ApplyFile(config, overridePath))
            Debug.Log($"Game configuration overridden from {overridePath}");
        config.ReportSafetiesOff();
        return config;
    }

    /// <summary>Says which of the values turn a safety of the match off, so a stalled level can be traced to its tuning.</summary>
    public void ReportSafetiesOff()
    {
        if (timeForPuckToReturnToPlayer <= 0f)
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"timeForPuckToReturnToPlayer is {timeForPuckToReturnToPlayer}: a disc out of the player's reach is not sent back to him; only one that has broken nothing and been caught by no one for {Puck.STALL_TIME:0} s is"));
    }

    /// <summary>Puts every field outside its range back to its default, logged; returns how many.</summary>
    public int KeepInRange(string source) => JsonRecordLoader.KeepInRange(this, source);
}
