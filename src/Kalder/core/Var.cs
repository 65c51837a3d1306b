using Kalder.Content;
using Kalder.Engine.Services;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>The save record and the game-wide constants and flags (the record lives in the game's context).</summary>
public static partial class Var
{
    /// <summary>
    /// ProcessSaveVersion compares this with the stored version as text, and any difference runs
    /// the migration steps newer than the stored one: a record at 2.3 gets the 2.4 and 2.5 steps,
    /// one at 2.5 gets none. A new step therefore needs this value raised as well, or records
    /// already at it will skip the step.
    /// </summary>
    public const string SAVE_VERSION = "2.5";
    public const string SAVE_FILE_NAME = "saveData.bin";
    public const string NO_ADS_ID = "kalder.noads";

    public const int FREE_COLOR_SWITCHES = 3;
    /// <summary>
    /// Floor and ceiling of currentMaxMovementSpeed, applied by DecreaseDifficulty and
    /// IncreaseDifficulty. A new record starts at the floor.
    /// </summary>
    public const float MIN_MOVEMENT_SPEED = 30f;
    public const float MAX_MOVEMENT_SPEED = 100f;
    public const float MIN_SENSITIVITY = 1000f;
    public const float MAX_SENSITIVITY = 3000f;

    public const float ICECUBE_MELT_TIME = 0f;
    public const float ICECUBE_FREEZE_PARTICLES_AFTER = 0.28f;

    public const int ROCKET_COUNT = 3;
    public const float ROCKET_SPEED = 8.0f;
    public const float ROCKET_BLAST_RADIUS = 1.0f;
    public const float ROCKET_FIRE_ANGLE = 137.0f;
    public const bool ROCKET_USE_MIDDLE = true;

    /// <summary>
    /// Looked up again at each access, so nothing here may assume that two reads see the same
    /// context once it has been switched.
    /// </summary>
    private static GameContext C => GameContext.Current;

    /// <summary>Cleared when the first match of the process starts.</summary>
    public static bool firstRunInSession { get => C.firstRunInSession; set => C.firstRunInSession = value; }
    /// <summary>Set by the first won stage of the process.</summary>
    public static bool sessionFirstWinReached { get => C.sessionFirstWinReached; set => C.sessionFirstWinReached = value; }

    /// <summary>The live record; every change of progress is made here and followed by <see cref="Save"/>.</summary>
    public static SaveData saveData { get => C.saveData; set => C.saveData = value; }

    /// <summary>The levels, environments and discs the game knows; built once at start-up.</summary>
    public static Catalogue catalogue { get => C.catalogue; set => C.catalogue = value; }

    /// <summary>The save file: the persistent data folder followed by "/saveData.bin", fixed at first use.</summary>
    public static string SAVE_PATH => C.savePath ??= Path.Combine(dataPath, SAVE_FILE_NAME);

    /// <summary>The game's data folder (the per-user folder, or --data-dir).</summary>
    public static string dataPath { get => C.dataPath; set => C.dataPath = value; }

    /// <summary>Points the save file elsewhere (tests, the command line); null goes back to the data folder's file at next use.</summary>
    public static void SetSavePath(string? path) => C.savePath = path;

    /// <summary>The wardrobe's part of the live record.</summary>
    public static ShopRecord shop => new(saveData);
    /// <summary>The daily calendar's part of the live record.</summary>
    public static CalendarRecord calendar => new(saveData);

    /// <summary>
    /// Writes through SaveData.Save, which stamps the version first and writes the game settings
    /// only if the record itself could be written.
    /// </summary>
    public static void Save() => saveData.Save();

    /// <summary>
    /// Makes a change that moves value (a price paid for an item, a reward and the box or claim it books)
    /// with one write of the record: the saves asked for inside are made as one at the end, so a kill
    /// leaves the record before or after the change, never half of it. Nested calls write at the outermost.
    /// When the change throws, nothing is written here; the next save writes whatever the record then holds.
    /// </summary>
    public static void SaveOnce(Action change) => C.SaveOnce(change);

    /// <summary>Loads and migrates the stored record against the catalogue the game booted with.</summary>
    public static void Load() => SaveData.Load(catalogue);

    /// <summary>The debug tools' full reset: progress, the preference store and the records (the old records kept aside).</summary>
    public static void Reset()
    {
        SaveData.Reset(catalogue);
        try
        {
            RecordsFile.Reset(RecordsFile.PathIn(dataPath), keep: false);
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            Debug.LogError($"Records not reset: {e.Message}");
        }
    }

    public partial class SaveData
    {
        /// <summary>
        /// Read by the 1.0 migration step, which sets levelPack.overallLevel to level - 1, so the
        /// default of 1 starts a new record at 0. Progress is counted in levelPack from then on.
        /// </summary>
        public int level = 1;
        public int storedLuckyBoxes;
        public List<string>? unlockedBlockFormations = new() { "Formation1P" };
        public string? currentBlockFormation = "Formation1P";
        /// <summary>
        /// Source for the 1.3 migration step, which copies it into luckyBoxStatus.
        /// </summary>
        public int openedLuckyBoxCount;
        public bool openedBaseForTheFirstTime = true;
        public bool canShowNewDefense;
        public FormationStatus formationStatus;
        /// <summary>
        /// Source for the 2.0 migration step, which moves the amount into currency under Coins and
        /// starts the other currency types at 0.
        /// </summary>
        public int coins;
        /// <summary>
        /// Null in a new record, which ProcessSaveVersion reads as version 0. That makes each
        /// migration step run, and those steps create levelPack, currency and missionInfo.
        /// </summary>
        public string? saveVersion;
        public LevelPack levelPack;
        /// <summary>Filled by migration: present after <see cref="Load"/>.</summary>
        public CurrencyHandler currency = null!;
        public int lostInARow;
        public bool musicEnabled;
        public bool showedRateUs;
        /// <summary>
        /// Hashes of the regular levels still to come, in playing order with the next one first.
        /// Null and empty both mean that GetLevelFromBuffer shuffles a new round.
        /// </summary>
        public List<string>? levelBuffer;
        public LuckyBoxStatus luckyBoxStatus;
        public string currentPuck = "PuckSkin";
        public string currentColor = "Blue";
        public int colorSwitched;
        public List<string> unlockedPucks = new() { "PuckSkin" };
        public string currentOutfit = "Stickman";
        public List<string> unlockedOutfits = new() { "Stickman" };
        public string currentTaunt = "DefaultTaunt";
        public List<string> unlockedTaunts = new() { "DefaultTaunt" };
        /// <summary>
        /// Rises by 5 for each regular level won and falls by 1 per DecreaseDifficulty, so 14 wins
        /// in a row take it from 30 to the limit of 100.
        /// </summary>
        public float currentMaxMovementSpeed = 30f;
        public bool norvaneFacebookVisited;
        public bool norvaneInstagramVisited;
        public bool quillonFacebookVisited;
        public bool quillonInstagramVisited;
        public bool canShowNewArenaEnvironment;
        public string currentEnemyTeamSkin = "Green";
        public EnvironmentStatus environmentStatus;
        /// <summary>Filled by migration: present after <see cref="Load"/>.</summary>
        public MissionInfo missionInfo = null!;
        public bool showedPreviewForEnvironments;
        public float controlSensitivity = 0.25f;
        /// <summary>
        /// ShowArenaOffer holds the offer back while this is above zero.
        /// </summary>
        public int waitGamesBeforeOffer;
        /// <summary>
        /// Only the calendar date counts in ShouldShowDaily. Migration sets it to yesterday, so the
        /// first claim is open at once.
        /// </summary>
        public DateTime lastClaim;
        public int claimedDailies;
    }

    public partial struct LevelPack
    {
        /// <summary>
        /// Zero-based: 0 while the first level is being played. Rules that think in level numbers
        /// add 1 to it.
        /// </summary>
        public int overallLevel;
        /// <summary>
        /// Index into the tutorial levels. It reaches the tutorial count when AdvanceLevel books
        /// the last one.
        /// </summary>
        public int tutorialLevel;
        public bool allTutorialsFinished;
        /// <summary>
        /// Index into the regular levels that keeps rising past the end of the list; from there on
        /// the level buffer picks the level.
        /// </summary>
        public int basicLevel;
        /// <summary>
        /// Running total of the stages in the levels booked by AdvanceLevel.
        /// </summary>
        public int stageCount;
    }

    public partial struct FormationStatus
    {
        public List<string>? unlockedBlockFormations;
        public string? currentBlockFormation;
        public string? triedBlockFormation;
        public BlockStatus? blockStatus;
    }

    public class BlockStatus : Dictionary<int, BlockInfo>
    {
    }

    public partial class BlockInfo
    {
        public bool active;
        public int currentHealth;

        public BlockInfo(bool active, int currentHealth)
        {
            this.active = active;
            this.currentHealth = currentHealth;
        }
    }

    public partial struct LuckyBoxStatus
    {
        public int storedLuckyBoxes;
        public DateTime receivedFirstIn;
        public bool firstActive;
        public DateTime receivedSecondIn;
        public bool secondActive;
        public DateTime receivedThridIn;
        public bool thirdActive;
        public int openedLuckyBoxCount;
    }

    public partial struct EnvironmentStatus
    {
        /// <summary>A <see cref="World.EnvironmentType"/>.</summary>
        public int currentEnvironment;
        /// <summary>
        /// Null until the 1.18 migration step, which starts Basic at 1 and the others at 0.
        /// </summary>
        public World.EnvironmentLevels environmentLevels;
        public World.EnvironmentLevels watchedEnvironmentAds;
    }

    public partial class CurrencyHandler
    {
        public CurrencyStatus currencyStatus;

        public CurrencyHandler(CurrencyStatus currencyStatus)
        {
            this.currencyStatus = currencyStatus;
        }
    }

    public class CurrencyStatus : Dictionary<CurrencyUI.CurrencyType, int>
    {
    }

    public partial class MissionInfo
    {
        public int missionsCompletedTowardsBigReward;
        public int overallCompletedMissions;
        /// <summary>
        /// Counted back from the moment this object is made, not from a fixed date.
        /// </summary>
        public DateTime bigRewardTakenOn = GameClock.Now.AddMonths(-1);
        /// <summary>
        /// A key for each difficulty from the start lets code index by difficulty without a
        /// missing-key exception.
        /// </summary>
        public CompletedMissions completedMissions = new()
        {
            [Mission.MissionDifficulty.Easy] = 0,
            [Mission.MissionDifficulty.Medium] = 0,
            [Mission.MissionDifficulty.Hard] = 0,
        };
        /// <summary>
        /// The keys exist from the start here too; a null value marks a difficulty that has no
        /// MissionStatus.
        /// </summary>
        public MissionProgress missionProgress = new()
        {
            [Mission.MissionDifficulty.Easy] = null,
            [Mission.MissionDifficulty.Medium] = null,
            [Mission.MissionDifficulty.Hard] = null,
        };
    }

    public class CompletedMissions : Dictionary<Mission.MissionDifficulty, int>
    {
    }

    public class MissionProgress : Dictionary<Mission.MissionDifficulty, MissionStatus?>
    {
    }

    public partial class MissionStatus
    {
        public int completedAmount;
        public string missionName;

        public MissionStatus(int completedAmount, string missionName)
        {
            this.completedAmount = completedAmount;
            this.missionName = missionName;
        }
    }
}
