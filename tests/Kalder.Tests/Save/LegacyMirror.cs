/*
 * Writes and reads save records with the legacy BinaryFormatter, to compare with our own writer
 * and reader. LegacyBinder.Serialize and Deserialize run the formatter with the binder attached:
 * BindToName turns a mirror type into the library and type name stored by the game, and BindToType
 * turns that name back into the mirror type. Var, World, CurrencyUI and Mission hold just the data
 * and enum values those names refer to. Their names and nesting are part of the stored format, so
 * renaming one changes the bytes.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050, SYSLIB0051 // the legacy formatter is the oracle here, never the game's reader
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Kalder.Tests.Save.Legacy;

// The save record as the original game declared it for the legacy formatter: same names, same
// member order, plain generic dictionaries. Mapped onto the stored names by LegacyBinder.
[Serializable]
public class Var
{
    /// <summary>
    /// The formatter stores fields by name, so a renamed field no longer matches a stored record.
    /// References are nullable because damaged records can hold null in them.
    /// </summary>
    [Serializable]
    public class SaveData
    {
        public int level;
        public int storedLuckyBoxes;
        public List<string>? unlockedBlockFormations;
        public string? currentBlockFormation;
        public int openedLuckyBoxCount;
        public bool openedBaseForTheFirstTime;
        public bool canShowNewDefense;
        public FormationStatus formationStatus;
        public int coins;
        public string? saveVersion;
        public LevelPack levelPack;
        public CurrencyHandler? currency;
        public int lostInARow;
        public bool musicEnabled;
        public bool showedRateUs;
        public List<string>? levelBuffer;
        public LuckyBoxStatus luckyBoxStatus;
        public string? currentPuck;
        public string? currentColor;
        public int colorSwitched;
        public List<string>? unlockedPucks;
        public string? currentOutfit;
        public List<string>? unlockedOutfits;
        public string? currentTaunt;
        public List<string>? unlockedTaunts;
        public float currentMaxMovementSpeed;
        public bool norvaneFacebookVisited;
        public bool norvaneInstagramVisited;
        public bool quillonFacebookVisited;
        public bool quillonInstagramVisited;
        public bool canShowNewArenaEnvironment;
        public string? currentEnemyTeamSkin;
        public EnvironmentStatus environmentStatus;
        public MissionInfo? missionInfo;
        public bool showedPreviewForEnvironments;
        public float controlSensitivity;
        public int waitGamesBeforeOffer;
        public DateTime lastClaim;
        public int claimedDailies;
    }

    [Serializable]
    public struct LevelPack
    {
        public int overallLevel;
        public int tutorialLevel;
        public bool allTutorialsFinished;
        public int basicLevel;
        public int stageCount;
    }

    [Serializable]
    public struct FormationStatus
    {
        public List<string>? unlockedBlockFormations;
        public string? currentBlockFormation;
        public string? triedBlockFormation;
        public Dictionary<int, BlockInfo>? blockStatus;
    }

    [Serializable]
    public class BlockInfo
    {
        public bool active;
        public int currentHealth;
    }

    [Serializable]
    public struct LuckyBoxStatus
    {
        public int storedLuckyBoxes;
        public DateTime receivedFirstIn;
        public bool firstActive;
        public DateTime receivedSecondIn;
        public bool secondActive;
        /// <summary>
        /// The spelling belongs to the stored name and must stay as it is.
        /// </summary>
        public DateTime receivedThridIn;
        public bool thirdActive;
        public int openedLuckyBoxCount;
    }

    [Serializable]
    public struct EnvironmentStatus
    {
        /// <summary>
        /// A plain int here, though the dictionaries below are keyed by the enum; the formatter
        /// stores the two differently.
        /// </summary>
        public int currentEnvironment;
        public Dictionary<World.EnvironmentType, int>? environmentLevels;
        public Dictionary<World.EnvironmentType, int>? watchedEnvironmentAds;
    }

    [Serializable]
    public class CurrencyHandler
    {
        public Dictionary<CurrencyUI.CurrencyType, int>? currencyStatus;
    }

    [Serializable]
    public class MissionInfo
    {
        public int missionsCompletedTowardsBigReward;
        public int overallCompletedMissions;
        public DateTime bigRewardTakenOn;
        public Dictionary<Mission.MissionDifficulty, int>? completedMissions;
        /// <summary>
        /// A null value is allowed beside its key: a difficulty can be listed with no mission in
        /// progress.
        /// </summary>
        public Dictionary<Mission.MissionDifficulty, MissionStatus?>? missionProgress;
    }

    [Serializable]
    public class MissionStatus
    {
        public int completedAmount;
        public string? missionName;
    }
}

public class World
{
    /// <summary>
    /// A stored key is one of these numbers, so renumbering would attach old entries to other
    /// environments.
    /// </summary>
    public enum EnvironmentType { Basic = 0, Arctic = 1, Desert = 2, Forest = 3, Beach = 4 }
}

public class CurrencyUI
{
    public enum CurrencyType { Coins = 0, BullAnimalToken = 1, PinkGirlToken = 2, DarkHeroToken = 3 }
}

public class Mission
{
    public enum MissionDifficulty { Easy = 0, Medium = 1, Hard = 2 }
}

/// <summary>Maps the mirror types onto the names the game assembly stored, and back.</summary>
public sealed class LegacyBinder : SerializationBinder
{
    /// <summary>
    /// The trailing dot is included, so cutting NS.Length characters from
    /// Kalder.Tests.Save.Legacy.Var+SaveData leaves Var+SaveData.
    /// </summary>
    private const string NS = "Kalder.Tests.Save.Legacy.";
    /// <summary>
    /// Collected by namespace, so a type added there becomes a mirror without being registered.
    /// </summary>
    private static readonly Type[] MIRRORS = typeof(LegacyBinder).Assembly.GetTypes()
        .Where(t => t.FullName!.StartsWith(NS, StringComparison.Ordinal) && t != typeof(LegacyBinder)).ToArray();

    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new LegacyBinder() }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static T Deserialize<T>(byte[] bytes) =>
        (T)new BinaryFormatter { Binder = new LegacyBinder() }.Deserialize(new MemoryStream(bytes));

    /// <summary>
    /// Null for both names makes the formatter use its own, which suits types with no mirror in
    /// them, such as a list of strings.
    /// </summary>
    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!Mentions(serializedType))
        {
            assemblyName = typeName = null;
            return;
        }
        typeName = Name(serializedType);
        assemblyName = Library(serializedType);
    }

    public override Type BindToType(string assemblyName, string typeName)
    {
        // A stored game type without a mirror makes Single throw instead of being skipped.
        if (assemblyName == SaveFileWriter.GAME_LIBRARY) return MIRRORS.Single(t => t.FullName![NS.Length..] == typeName);
        // Library generics carry mirror names inside brackets. Matching the brackets and the
        // library as well keeps a name from replacing part of a longer one; Type.GetType can then
        // find the mirror by its assembly-qualified name.
        foreach (var mirror in MIRRORS)
            typeName = typeName.Replace($"[{mirror.FullName![NS.Length..]}, {SaveFileWriter.GAME_LIBRARY}]", $"[{mirror.AssemblyQualifiedName}]");
        return Type.GetType($"{typeName}, {assemblyName}", throwOnError: true)!;
    }

    private static bool IsMirror(Type t) => MIRRORS.Contains(t);

    /// <summary>
    /// Follows arrays and generic arguments to any depth, because a library type that holds a
    /// mirror needs a rewritten name as well.
    /// </summary>
    private static bool Mentions(Type t) =>
        IsMirror(t) || (t.IsArray && Mentions(t.GetElementType()!)) || (t.IsGenericType && t.GetGenericArguments().Any(Mentions));

    /// <summary>
    /// A dictionary keyed by a mirror enum still belongs to the core library; the game library is
    /// named for the mirrors themselves.
    /// </summary>
    private static string Library(Type t) => IsMirror(t) ? SaveFileWriter.GAME_LIBRARY : SaveFileWriter.CORE_LIBRARY;

    private static string Name(Type t)
    {
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        // A dictionary from World.EnvironmentType to int gets the generic definition's name plus
        // [[World+EnvironmentType, game library],[System.Int32, core library]], the form
        // BindToType undoes.
        if (t.IsGenericType)
            return t.GetGenericTypeDefinition().FullName + "[" + string.Join(",", t.GetGenericArguments().Select(a => $"[{Name(a)}, {Library(a)}]")) + "]";
        return IsMirror(t) ? t.FullName![NS.Length..] : t.FullName!;
    }
}
