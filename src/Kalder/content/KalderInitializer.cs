/*
 * Turns configuration text into a playable catalogue. InitializeGameAfterLoading calls
 * LoadCatalogue, which has BuildCatalogue parse a DataList through ProcessJson and then read the
 * parsed sections out of the shared data field. FindAllLevels joins each level entry to a template
 * in allLevels, so levelCollection must be set and GatherAllLevels must have run first, or every
 * entry is skipped. Errors are contained per entry: one bad level or environment is logged and
 * left out while the others load. ApplyData later passes the finished lists from Var.catalogue to
 * the game logic.
 */
using System.Globalization;
using static Kalder.Content.JsonDataParser;
using Kalder.Core;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Content;

/// <summary>
/// The game's initializer: turns the level and environment JSON of the remote configuration into the
/// tutorial and regular level lists and the environment settings.
/// </summary>
public class KalderInitializer : GameInitializer
{
    /// <summary>
    /// These three names serve twice: DataList hands them to the parser as identifiers, and
    /// BuildCatalogue uses them as the keys into the parsed data, so both sides must share the
    /// constants.
    /// </summary>
    public const string FIRST_LEVELS = "firstLevels";
    public const string BASIC_LEVELS = "basicLevels";
    public const string ENVIRONMENT_BLUEPRINTS = "environmentBlueprints";
    public const int TARGET_FRAME_RATE = 120;

    /// <summary>Every template under its normalised name.</summary>
    public Dictionary<string, LevelData> allLevels = new();

    /// <summary>The level templates (the resource registry's level collection).</summary>
    public LevelCollection? levelCollection;

    /// <summary>The outfits a level's boss look is chosen from (the resource registry's pawn skins).</summary>
    public List<PawnSkin> pawnSkins = new();

    /// <summary>Names of the shop's discs, for the save record's migration; null when unknown.</summary>
    public Func<IReadOnlyCollection<string>?> puckSkinNames = () => null;

    public class DataList : AbstractDataList
    {
        private readonly string? levelText;
        private readonly string? environmentText;

        /// <summary>Reads both texts from the remote configuration.</summary>
        public DataList() : this(Pellora.gameConfig.jsonLevelList, Pellora.gameConfig.environmentJson) { }

        /// <summary>
        /// Takes the texts explicitly so that LoadCatalogue can pair the shipped level list with
        /// the configured environment text.
        /// </summary>
        public DataList(string? levelText, string? environmentText)
        {
            this.levelText = levelText;
            this.environmentText = environmentText;
        }

        /// <summary>
        /// One text carries both level lists, so it comes with two identifiers.
        /// </summary>
        public override (string? text, List<string> identifiers) GetLevelIdentifiers() => (levelText, new List<string> { FIRST_LEVELS, BASIC_LEVELS });

        /// <summary>
        /// The map runs from text to identifier. A dictionary key may not be null, hence the
        /// fallback for an absent text.
        /// </summary>
        public override Dictionary<string, string> GetIdentifiers() => new() { [environmentText ?? ""] = ENVIRONMENT_BLUEPRINTS };
    }

    /// <summary>
    /// Values of one stage as read from JSON, before FindSuitableStages turns them into a
    /// LevelData.Stage.
    /// </summary>
    public struct LevelSettings
    {
        public int opponentIntelligence;
        /// <summary>The stage's "catchDistance", or 0 when it has none.</summary>
        public float catchDistance;
        /// <summary>The stage's "opponentSpeed" factor, 1 when it has none.</summary>
        public float opponentSpeed;
    }

    /// <summary>
    /// Signals an unusable entry. The reading helpers throw it, and the loops in FindAllLevels and
    /// ParseEnvironmentBlueprints catch it inside the iteration, so only the current entry is lost.
    /// </summary>
    private sealed class CatalogueException(string message) : Exception(message);

    /// <summary>Hands the catalogue's level lists to the game logic (at every scene start).</summary>
    public override void ApplyData()
    {
        // Does nothing until data has been parsed and a game logic exists, so a scene without one
        // is left alone.
        if (data == null || The.gameLogic is not { } logic) return;
        logic.firstLevels = Var.catalogue.firstLevels;
        logic.basicLevels = Var.catalogue.basicLevels;
    }

    public override void InitializeGameBeforeLoading()
    {
        Prefs.soundVolume = 1f;
        // A player with no stored choice gets the default 1, which turns audio on; a stored 0
        // turns it off.
        Audio.enabled = PlayerPrefs.GetInt(Prefs.AUDIO_ENABLED_KEY, 1) > 0;
        Application.targetFrameRate = TARGET_FRAME_RATE;
    }

    /// <summary>Builds the game's catalogue once, then loads and migrates the save record against it.</summary>
    public override void InitializeGameAfterLoading()
    {
        // The catalogue has to be in place before Var.Load, because the save record is migrated
        // against it. The initialized flag is set last, once both are ready.
        Var.catalogue = LoadCatalogue();
        Var.Load();
        initialized = true;
    }

    /// <summary>
    /// The catalogue from the tuning's level and environment texts; a level list without regular levels
    /// falls back to the shipped one, since there would be nothing to play after the tutorials.
    /// </summary>
    public Catalogue LoadCatalogue()
    {
        var dataList = new DataList();
        var catalogue = BuildCatalogue(dataList);
        if (catalogue.basicLevels.Count == 0)
        {
            string? shipped = PelloraGameConfig.ShippedJsonLevelList();
            // Retries only when the shipped text differs from the one just tried; parsing the same
            // text again would give the same empty list.
            if (shipped != null && shipped != dataList.GetLevelIdentifiers().text)
            {
                Debug.LogError("The level list has no regular levels; using the shipped level list");
                // The first catalogue is dropped whole, so the environment text is passed again to
                // fill the new one's environment settings as well.
                catalogue = BuildCatalogue(new DataList(shipped, Pellora.gameConfig.environmentJson));
            }
            else
            {
                Debug.LogError("The level list has no regular levels");
            }
        }
        return catalogue;
    }

    /// <summary>Reads the data list into a catalogue: the level lists, the environment settings and the disc names.</summary>
    public Catalogue BuildCatalogue(AbstractDataList dataList)
    {
        // Must come first: the lookups below read the data field that parsing leaves behind.
        ProcessJson(dataList);
        var catalogue = new Catalogue { puckSkinNames = puckSkinNames() };
        if (data != null)
        {
            // A section that is missing or has another shape becomes null through the "as" cast.
            // The level lists are then empty, and the environment map holds null for each type.
            catalogue.firstLevels = FindAllLevels(data.GetValueOrDefault(FIRST_LEVELS) as Entries);
            catalogue.basicLevels = FindAllLevels(data.GetValueOrDefault(BASIC_LEVELS) as Entries);
            catalogue.environmentBlueprints = ParseEnvironmentBlueprints(data.GetValueOrDefault(ENVIRONMENT_BLUEPRINTS) as Entries);
        }
        return catalogue;
    }

    /// <summary>
    /// Rebuilds the name index from nothing, so templates from an earlier collection don't linger.
    /// When two names normalise alike, such as "Ice Land" and "iceland", TryAdd keeps the first.
    /// </summary>
    public override void GatherAllLevels()
    {
        allLevels = new Dictionary<string, LevelData>();
        if (levelCollection == null)
        {
            Debug.LogError("No level collection: no level templates to build levels from");
            return;
        }
        foreach (var template in levelCollection.levels)
            allLevels.TryAdd(IgnoredCaseString(template.name), template);
    }

    /// <summary>Copies of the named templates with the entries' stages, player formation and boss look, in entry order.</summary>
    public List<LevelData> FindAllLevels(Entries? levels)
    {
        var result = new List<LevelData>();
        if (levels == null) return result;
        foreach (var (key, members) in levels)
        {
            if (!allLevels.TryGetValue(IgnoredCaseString(key.value), out var template))
            {
                Debug.LogWarning($"Level \"{key.value}\" names no level template; skipped");
                continue;
            }
            try
            {
                // Stages are read before the template is cloned; a missing or invalid stage list
                // throws and ends up in the catch below.
                var stages = FindSuitableStages(ReadStages(members, key.value));
                if (stages.Count == 0)
                {
                    Debug.LogWarning($"Level \"{key.value}\" has no stages; skipped");
                    continue;
                }
                // Works on a copy because several entries, in either list, may name the same
                // template. The level is added only after both required texts were read, so a
                // half-filled copy never reaches the result.
                var level = template.Clone();
                level.stages = stages.ToArray();
                level.playerFormation = RequiredText(members, "playerFormation").Trim();
                // The member is required, but a text of only spaces normalises to nothing and
                // gives no boss look. The result replaces the template's own skin even when it is
                // null.
                level.bossSkin = FindPawnSkin(IgnoredCaseString(RequiredText(members, "bossSkin")));
                result.Add(level);
            }
            catch (CatalogueException e)
            {
                Debug.LogError($"Level \"{key.value}\" skipped: {e.Message}");
            }
        }
        return result;
    }

    /// <summary>
    /// Converts each entry to one stage in the same order; nothing is filtered out. The dictionary
    /// key is the opponent formation's path. A speed of 0 or less becomes 1, so settings left at
    /// the struct's default don't freeze the opponents.
    /// </summary>
    public static List<LevelData.Stage> FindSuitableStages(OrderedDictionary<StringContainer, LevelSettings> stages)
    {
        var result = new List<LevelData.Stage>(stages.Count);
        foreach (var (key, settings) in stages)
            result.Add(new LevelData.Stage
            {
                opponentFormationPath = key.value.Trim(),
                intelligence = (Opponent.Intelligence)settings.opponentIntelligence,
                catchDistance = settings.catchDistance,
                opponentSpeed = settings.opponentSpeed > 0f ? settings.opponentSpeed : 1f,
            });
        return result;
    }

    /// <summary>
    /// Starts with null for each environment type and fills in those that an entry describes. A
    /// type without a valid entry stays null, and a later valid entry for the same type replaces an
    /// earlier one.
    /// </summary>
    public static Dictionary<World.EnvironmentType, ArenaEnvironmentBlueprint.ArenaEnvironmentSettings?> ParseEnvironmentBlueprints(Entries? entries)
    {
        var result = EmptyBlueprints();
        if (entries == null) return result;
        foreach (var (key, members) in entries)
        {
            string name = IgnoredCaseString(key.value);
            bool matched = false;
            foreach (var type in Enum.GetValues<World.EnvironmentType>())
            {
                if (IgnoredCaseString(type.ToString()) != name) continue;
                // Set before parsing, so an entry with a known name but bad values is reported
                // once as skipped and not also as unknown.
                matched = true;
                try
                {
                    // All three values are read before the map is touched; if any of them throws,
                    // the type keeps the value it had.
                    int lockedUntilLevel = ParseInt(RequiredText(members, "lockedUntilLevel"), "lockedUntilLevel");
                    var costs = IntegerKeys(members, "upgradeCost");
                    var ads = IntegerKeys(members, "adsPerUpgrade");
                    result[type] = new ArenaEnvironmentBlueprint.ArenaEnvironmentSettings(type, lockedUntilLevel, costs, ads);
                }
                catch (CatalogueException e)
                {
                    Debug.LogError($"Environment \"{key.value}\" skipped: {e.Message}");
                }
            }
            if (!matched) Debug.LogWarning($"Environment \"{key.value}\" names no environment type; ignored");
        }
        return result;
    }

    /// <summary>The outfit whose normalised name is <paramref name="name"/>, or null.</summary>
    public PawnSkin? FindPawnSkin(string name)
    {
        // The name index is built on first use and rebuilt when pawnSkins is another list object
        // or its count has changed.
        if (skinsByName == null || skinsSource != pawnSkins || skinsCount != pawnSkins.Count)
        {
            skinsByName = new Dictionary<string, PawnSkin>();
            foreach (var skin in pawnSkins)
            {
                if (!skinsByName.TryAdd(IgnoredCaseString(skin.name), skin))
                    Debug.LogWarning($"Two outfits share the name \"{skin.name}\"; the first is used");
            }
            skinsSource = pawnSkins;
            skinsCount = pawnSkins.Count;
        }
        // An empty name means that no boss look is wanted, so it returns without the warning given
        // for an unknown outfit.
        if (name.Length == 0) return null;
        if (skinsByName.TryGetValue(name, out var found)) return found;
        Debug.LogWarning($"There is no outfit \"{name}\" for a boss look");
        return null;
    }

    /// <summary>
    /// Index behind FindPawnSkin, with the list and count it was built from, which decide whether
    /// it is still current.
    /// </summary>
    private Dictionary<string, PawnSkin>? skinsByName;
    private List<PawnSkin>? skinsSource;
    private int skinsCount;

    /// <summary>
    /// The one normalisation for both sides of a name comparison: " Ice Land " and "iceland" both
    /// become "iceland". Keys stored with it must also be looked up with it.
    /// </summary>
    public static string IgnoredCaseString(string s) => LevelData.ModifyName(s);

    /// <summary>
    /// Gives each type a key, so code that looks up a type finds an entry and needs to test only
    /// for null.
    /// </summary>
    public static Dictionary<World.EnvironmentType, ArenaEnvironmentBlueprint.ArenaEnvironmentSettings?> EmptyBlueprints() =>
        Enum.GetValues<World.EnvironmentType>().ToDictionary(t => t, _ => (ArenaEnvironmentBlueprint.ArenaEnvironmentSettings?)null);

    /// <summary>
    /// Reads a level's "stages" member in order, keyed by formation name. A bad
    /// opponentIntelligence throws and costs the whole level, while a bad optional number only
    /// falls back to its default.
    /// </summary>
    private static OrderedDictionary<StringContainer, LevelSettings> ReadStages(Members members, string level)
    {
        var stages = Find(members, "stages")?.Value as Entries ?? throw new CatalogueException("\"stages\" is missing or not a list");
        var result = new OrderedDictionary<StringContainer, LevelSettings>();
        foreach (var (stageKey, stage) in stages)
        {
            int intelligence = ParseInt(RequiredText(stage, "opponentIntelligence"), "opponentIntelligence");
            // A cast from int to an enum accepts any number, so the value is checked against the
            // defined members here.
            if (!Enum.IsDefined((Opponent.Intelligence)intelligence))
                throw new CatalogueException($"opponentIntelligence {intelligence} is not an opponent intelligence");
            // Only a warning: the stage is still added, with an empty formation path.
            if (stageKey.value.Trim().Length == 0)
                Debug.LogWarning($"Level \"{level}\" has a stage without an opponent formation name");
            result.Add(stageKey, new LevelSettings
            {
                opponentIntelligence = intelligence,
                catchDistance = OptionalNumber(stage, "catchDistance", LevelData.Stage.MIN_CATCH_DISTANCE, LevelData.Stage.MAX_CATCH_DISTANCE, 0f, level, stageKey.value),
                opponentSpeed = OptionalNumber(stage, "opponentSpeed", LevelData.Stage.MIN_OPPONENT_SPEED, LevelData.Stage.MAX_OPPONENT_SPEED, 1f, level, stageKey.value),
            });
        }
        return result;
    }

    /// <summary>An optional number of a stage entry: absent gives the default; one that is no number or out of range is logged and gives the default.</summary>
    private static float OptionalNumber(Members stage, string member, float min, float max, float absent, string level, string formation)
    {
        // Absence is normal and stays silent. A member that exists but holds no single value
        // leaves text null and reaches the warning instead.
        if (Find(stage, member) == null) return absent;
        string? text = FirstText(stage, member);
        // The invariant culture makes "1.5" read the same under every regional setting. Both
        // limits are allowed: for opponentSpeed, 0.25 to 3, "3" is taken, while "5" is logged and
        // gives 1.
        if (text != null && float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= min && value <= max)
            return value;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
            $"Level \"{level}\", stage \"{formation}\": \"{member}\" is \"{text ?? "(not a single value)"}\", not a number from {min} to {max}; using the default"));
        return absent;
    }

    /// <summary>
    /// The numbers are the keys of the nested entries; their values are ignored. Keys 100 and 250
    /// give the list 100, 250 in that order, and one key that is no integer rejects the whole
    /// environment.
    /// </summary>
    private static List<int> IntegerKeys(Members members, string member)
    {
        var entries = Find(members, member)?.Value as Entries ?? throw new CatalogueException($"\"{member}\" is missing or not a list");
        return entries.Keys.Select(k => ParseInt(k.value, member)).ToList();
    }

    /// <summary>
    /// Turns the null that FirstText gives for a missing or multiple value into an exception the
    /// entry loops handle.
    /// </summary>
    private static string RequiredText(Members members, string member) =>
        FirstText(members, member) ?? throw new CatalogueException($"\"{member}\" is missing or not a single value");

    /// <summary>
    /// Accepts a sign and surrounding spaces, so " -3 " gives -3. "1.5", "1,000" and numbers beyond
    /// the int range throw.
    /// </summary>
    private static int ParseInt(string text, string member) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new CatalogueException($"\"{member}\" is \"{text}\", not an integer");
}
