/*
 * Supplies the input records for tests of loading and migration, and the helper that puts them on
 * disk. Each layout sits in its own static wrapper class, which lets several types share the
 * simple name SaveData that the decoder expects. The field initializers are the test data: many
 * differ from the start values, so a test can tell a kept value from a replaced one, and changing
 * one means changing the expectations that rest on it. Write stores any of these objects through
 * SaveFileWriter.
 */
namespace Kalder.Tests.Save;

/// <summary>
/// Records as older game versions stored them: only the members those versions had. Written with
/// the game's own writer, they decode as a "SaveData" lacking every newer member.
/// </summary>
public static class OldSaveLayouts
{
    public static class BeforeVersions
    {
        /// <summary>
        /// Has no saveVersion, level pack or lucky box status, so migration has to build them from
        /// the flat members.
        /// </summary>
        public class SaveData
        {
            public int level = 7;
            public int storedLuckyBoxes = 2;
            public List<string> unlockedBlockFormations = new() { "Formation1P", "Formation2P" };
            public string currentBlockFormation = "Formation2P";
            public int openedLuckyBoxCount = 4;
            public int coins = 120;
            public string currentPuck = "Hexagon";
            public string currentColor = "Eggplant";
            public List<string> unlockedPucks = new() { "PuckSkin", "Hexagon", "Mjolnir" };
        }
    }

    public static class V1_0
    {
        public class SaveData
        {
            /// <summary>
            /// A decoy beside the level pack: it would turn overallLevel into 98 if the pack were
            /// built again.
            /// </summary>
            public int level = 99;
            public int openedLuckyBoxCount = 5;
            public int coins = 40;
            public string saveVersion = "1.0";
            public LevelPack levelPack = new() { overallLevel = 3, tutorialLevel = 3, allTutorialsFinished = true, basicLevel = 1, stageCount = 9 };
            public List<string> levelBuffer = new() { "x" };
            public string currentPuck = "Mjolnir";
            public string currentColor = "Blue";
            public List<string> unlockedPucks = new() { "PuckSkin", "Rhombus", "Mjolnir", "Star" };
        }

        /// <summary>
        /// Declared here instead of using Var.LevelPack, so this old layout stays the same when the
        /// game's own structure changes.
        /// </summary>
        public struct LevelPack
        {
            public int overallLevel;
            public int tutorialLevel;
            public bool allTutorialsFinished;
            public int basicLevel;
            public int stageCount;
        }
    }

    public static class V1_9
    {
        public class SaveData
        {
            /// <summary>
            /// Disagrees with the 7 in luckyBoxStatus on purpose, so a test can see which of the
            /// two counts was used.
            /// </summary>
            public int openedLuckyBoxCount = 1;
            public int coins = 10;
            public string saveVersion = "1.9";
            public List<string> levelBuffer = new() { "a" };
            public LuckyBoxStatus luckyBoxStatus = new() { storedLuckyBoxes = 2, openedLuckyBoxCount = 7 };
            public string currentPuck = "PuckSkin";
            public string currentColor = "Blue";
            public List<string> unlockedPucks = new() { "PuckSkin", "Mjolnir", "Hexagon" };
            public float currentMaxMovementSpeed = 55f;
            public string currentEnemyTeamSkin = "Red";
            /// <summary>
            /// Differs from the 0.25 expected after migration, so a skipped reset would show.
            /// </summary>
            public float controlSensitivity = 0.9f;
        }

        public struct LuckyBoxStatus
        {
            public int storedLuckyBoxes;
            public int openedLuckyBoxCount;
        }
    }

    public static class V1_12
    {
        public class SaveData
        {
            public int coins = 10;
            public string saveVersion = "1.12";
            public List<string> levelBuffer = new() { "a", "b" };
            public string currentPuck = "Hexagon";
            /// <summary>
            /// Gone is left out of the discs registered by the 1.12 test, while Hexagon is
            /// included, so one entry is dropped and one stays.
            /// </summary>
            public List<string> unlockedPucks = new() { "PuckSkin", "Hexagon", "Gone" };
            public float controlSensitivity = 0.9f;
            public string currentColor = "Amethyst";
        }
    }

    /// <summary>
    /// File.Create empties an existing file, so no bytes of an earlier record remain. The stream is
    /// closed on return, before a test loads the path.
    /// </summary>
    public static void Write(string path, object record)
    {
        using var file = File.Create(path);
        SaveFileWriter.Write(file, record);
    }
}

/// <summary>
/// Records of the current layout whose version member is missing or of another kind than text: what a
/// damaged file or another tool may leave. Written with the game's own writer, they decode as "SaveData".
/// </summary>
public static class DamagedVersionLayouts
{
    /// <summary>
    /// Holds everything but the version, which the derived types add or leave out. It uses the
    /// game's current nested types, so unlike the old layouts it follows changes to them.
    /// </summary>
    public class CurrentMembers
    {
        public int level = 1;
        public Var.LevelPack levelPack = new() { overallLevel = 18, tutorialLevel = 2, allTutorialsFinished = true, basicLevel = 15, stageCount = 40 };
        public Var.LuckyBoxStatus luckyBoxStatus = new() { storedLuckyBoxes = 1, firstActive = true, openedLuckyBoxCount = 6 };
        public Var.CurrencyHandler currency = new(new Var.CurrencyStatus
        {
            [CurrencyUI.CurrencyType.Coins] = 588, [CurrencyUI.CurrencyType.BullAnimalToken] = 2,
            [CurrencyUI.CurrencyType.PinkGirlToken] = 0, [CurrencyUI.CurrencyType.DarkHeroToken] = 0,
        });
        public List<string> unlockedPucks = new() { "PuckSkin", "Star" };
        public string currentPuck = "Star";
        public Var.MissionInfo missionInfo = new() { overallCompletedMissions = 11 };
        public DateTime lastClaim = new(2026, 3, 10, 0, 0, 0, DateTimeKind.Local);
        public int claimedDailies = 7;
    }

    public static class Missing
    {
        /// <summary>
        /// Adds nothing, so the stored record has no version member at all.
        /// </summary>
        public class SaveData : CurrentMembers { }
    }

    public static class Flag
    {
        public class SaveData : CurrentMembers { public bool saveVersion = true; }
    }

    public static class List
    {
        /// <summary>
        /// Holds the numbers of version 2.5, but as a list instead of text.
        /// </summary>
        public class SaveData : CurrentMembers { public List<int> saveVersion = new() { 2, 5 }; }
    }
}
