/*
 * Turns mission JSON into the Mission objects, preset lists and big rewards that the game draws
 * from. LoadShipped leads to FromFile and then FromJson, where TryParse builds a catalogue or
 * returns null with a reason, and a null result is replaced by one parsed from BUILT_IN. Missions
 * are read before presets, because presets are resolved by name against the missions already
 * added. FillFromBuiltIn runs last and tops up what the text left empty. A fault in one entry
 * costs only that entry, while a fault in the document as a whole discards the file.
 */
using System.Text.Json;
using Kalder.Content;
using Kalder.Engine.Services;
using Kalder.Meta;

namespace Kalder.Missions;

/// <summary>
/// The missions of data/missions.json: the catalogue for random draws, the fixed first missions of each difficulty
/// and what the big reward can give. Each scene builds its own mission objects from it (they carry the scene's
/// progress).
///
/// Rules:
/// - A mission gives, per difficulty, one tracker by its class name with its amounts:
///   <c>"Easy": { "DestroyXBlocksTracker": { "requiredAmount": 20, "coinReward": 100 } }</c>.
/// - A file that cannot be read or parsed gives the built-in missions; a broken mission, an unknown tracker or
///   a preset naming a mission the catalogue lacks (or that does not run at that difficulty) is skipped. A
///   difficulty no mission runs at gets the built-in ones. Every such case is logged.
/// - Values outside a field's range keep the field's default (logged by <see cref="JsonRecordLoader"/>).
/// </summary>
public sealed class MissionCatalogue
{
    public const string FILE = "missions.json";

    /// <summary>
    /// Kept in file order with unique names, since Add refuses a second mission of the same name;
    /// Find depends on that.
    /// </summary>
    public readonly List<Mission> missions = new();
    /// <summary>
    /// Holds a key only for a difficulty whose list was read, so look it up with a fallback. The
    /// lists refer to the same Mission objects as the missions list, so progress made through one
    /// shows in the other.
    /// </summary>
    public readonly Dictionary<Mission.MissionDifficulty, List<Mission>> presets = new();
    public readonly List<LuckyBox.MissionBigReward> bigRewards = new();

    /// <summary>
    /// Goes through the same parser as a file, so its tracker names must be keys of
    /// MissionTracker.KINDS. Both missions run at all three difficulties, which lets either one
    /// cover a gap; keep that when editing.
    /// </summary>
    public const string BUILT_IN = """
        {
          "missions": {
            "BreakBlocks": {
              "Easy": { "DestroyXBlocksTracker": { "requiredAmount": 20, "coinReward": 100 } },
              "Medium": { "DestroyXBlocksTracker": { "requiredAmount": 60, "coinReward": 200 } },
              "Hard": { "DestroyXBlocksTracker": { "requiredAmount": 150, "coinReward": 400 } }
            },
            "WinLevels": {
              "Easy": { "CompleteXLevelsTracker": { "requiredAmount": 2, "coinReward": 100 } },
              "Medium": { "CompleteXLevelsTracker": { "requiredAmount": 5, "coinReward": 200 } },
              "Hard": { "CompleteXLevelsTracker": { "requiredAmount": 10, "coinReward": 400 } }
            }
          },
          "bigRewards": [ { "rewardType": "Coins", "dropChance": 1 } ]
        }
        """;

    public static MissionCatalogue LoadShipped() => FromFile(DataFiles.PathOf(FILE));

    /// <summary>
    /// A missing file is passed on as null, which TryParse reports differently from a file that is
    /// there but blank.
    /// </summary>
    public static MissionCatalogue FromFile(string path) => FromJson(File.Exists(path) ? DataFiles.ReadFile(path) : null, path);

    /// <summary>The catalogue of <paramref name="text"/>, completed as the class comment says; never empty at any difficulty.</summary>
    public static MissionCatalogue FromJson(string? text, string source)
    {
        var catalogue = TryParse(text, source, out string? error);
        if (catalogue == null)
        {
            Debug.LogError($"{error}; playing the built-in missions only");
            catalogue = TryParse(BUILT_IN, "built-in missions", out _)!;
        }
        catalogue.FillFromBuiltIn(source);
        return catalogue;
    }

    /// <summary>
    /// Returns null and sets the error only when the document as a whole is unusable; the caller
    /// logs it. Smaller faults are logged on the way and still give a catalogue, so an empty object
    /// parses to an empty catalogue with no error.
    /// </summary>
    private static MissionCatalogue? TryParse(string? text, string source, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = text == null ? $"Missions file {source} is missing or unreadable" : $"Missions file {source} is empty";
            return null;
        }
        try
        {
            // The document is disposed on return, so nothing stored in the catalogue may hold a
            // JsonElement; the readers copy out strings, numbers and enum values.
            using var document = JsonDocument.Parse(text, LenientJson.DOCUMENT_OPTIONS);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"Missions file {source} is not a JSON object";
                return null;
            }
            var catalogue = new MissionCatalogue();
            if (root.TryGetProperty("missions", out var missions))
            {
                if (missions.ValueKind != JsonValueKind.Object) Debug.LogWarning($"{source}: \"missions\" is not an object of missions; ignored");
                else
                    foreach (var entry in missions.EnumerateObject())
                        if (ReadMission(entry, source) is { } mission) catalogue.Add(mission, source);
            }
            // Needs the missions above to be in place. The built-in ones are added only later, so
            // a preset can't name one unless the file defines it too.
            if (root.TryGetProperty("presets", out var presets)) catalogue.ReadPresets(presets, source);
            if (root.TryGetProperty("bigRewards", out var rewards)) catalogue.ReadBigRewards(rewards, source);
            return catalogue;
        }
        catch (JsonException e)
        {
            error = $"Malformed missions file {source}: {e.Message}";
            return null;
        }
    }

    private void Add(Mission mission, string source)
    {
        if (missions.Any(m => m.name == mission.name)) Debug.LogWarning($"{source}: mission \"{mission.name}\" is given twice; the first is used");
        else missions.Add(mission);
    }

    public Mission? Find(string name) => missions.FirstOrDefault(m => m.name == name);

    private static Mission? ReadMission(JsonProperty entry, string source)
    {
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            Debug.LogWarning($"{source}: mission \"{entry.Name}\" is not an object; skipped");
            return null;
        }
        var mission = new Mission(entry.Name);
        mission.Reset();
        foreach (var level in entry.Value.EnumerateObject())
        {
            // TryParse also accepts digits, so "7" would parse; IsDefined turns it away. The match
            // is case-sensitive: "easy" is unknown.
            if (!Enum.TryParse<Mission.MissionDifficulty>(level.Name, out var d) || !Enum.IsDefined(d))
            {
                Debug.LogWarning($"{source}: mission \"{entry.Name}\": unknown difficulty \"{level.Name}\" ignored");
                continue;
            }
            var tracker = ReadTracker(level.Value, $"{source}: mission \"{entry.Name}\" {d}");
            if (tracker != null) mission.missionDifficultyXNumbers[d] = tracker;
        }
        // A single usable difficulty is enough to keep the mission; the others stay null, and
        // RunsAt is false for them.
        if (Enum.GetValues<Mission.MissionDifficulty>().Any(mission.RunsAt)) return mission;
        Debug.LogWarning($"{source}: mission \"{entry.Name}\" has no usable tracker; skipped");
        return null;
    }

    private static MissionTracker? ReadTracker(JsonElement value, string where)
    {
        // Exactly one property is required because its name picks the tracker class; with two, the
        // choice would be ambiguous.
        if (value.ValueKind != JsonValueKind.Object || value.EnumerateObject().Count() != 1)
        {
            Debug.LogWarning($"{where}: expects one tracker by name, as {{ \"DestroyXBlocksTracker\": {{ ... }} }}; ignored");
            return null;
        }
        var only = value.EnumerateObject().First();
        if (!MissionTracker.KINDS.TryGetValue(only.Name, out var make))
        {
            Debug.LogWarning($"{where}: unknown tracker \"{only.Name}\"; ignored");
            return null;
        }
        var tracker = make();
        if (only.Value.ValueKind != JsonValueKind.Object || !JsonRecordLoader.ApplyText(tracker, only.Value.GetRawText(), where)) return null;
        // Set after the fields are applied, so amounts in the file can't give a tracker a head
        // start; progress comes from the save record.
        tracker.completedAmount = 0;
        tracker.tracked = false;
        return tracker;
    }

    private void ReadPresets(JsonElement presetsJson, string source)
    {
        if (presetsJson.ValueKind != JsonValueKind.Object)
        {
            Debug.LogWarning($"{source}: \"presets\" is not an object of lists; ignored");
            return;
        }
        foreach (var list in presetsJson.EnumerateObject())
        {
            if (!Enum.TryParse<Mission.MissionDifficulty>(list.Name, out var d) || !Enum.IsDefined(d) || list.Value.ValueKind != JsonValueKind.Array)
            {
                Debug.LogWarning($"{source}: preset \"{list.Name}\" is not a list for Easy, Medium or Hard; ignored");
                continue;
            }
            // A second list for the same difficulty replaces the first. If all its entries are
            // skipped, an empty list remains under the key.
            var into = presets[d] = new List<Mission>();
            foreach (var item in list.Value.EnumerateArray())
            {
                var mission = item.ValueKind == JsonValueKind.String ? Find(item.GetString()!) : null;
                if (mission != null && mission.RunsAt(d)) into.Add(mission);
                else Debug.LogWarning($"{source}: {d} preset {item.GetRawText()} is no {d} mission of the catalogue; skipped");
            }
        }
    }

    private void ReadBigRewards(JsonElement list, string source)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Debug.LogWarning($"{source}: \"bigRewards\" is not a list; ignored");
            return;
        }
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("rewardType", out var type) || type.ValueKind != JsonValueKind.String
                || !Enum.TryParse<LuckyBoxScreen.RewardType>(type.GetString(), out var rewardType) || !Enum.IsDefined(rewardType))
            {
                Debug.LogWarning($"{source}: big reward {Short(item)} has no known rewardType; skipped");
                continue;
            }
            var reward = new LuckyBox.MissionBigReward { rewardType = rewardType };
            if (item.TryGetProperty("rewardName", out var name) && name.ValueKind == JsonValueKind.String) reward.rewardName = name.GetString()!;
            if (item.TryGetProperty("dropChance", out var chance))
            {
                // A number too large for a float can come out as infinity, hence the finite check;
                // one so small that it rounds to 0 fails the test above zero. A refused value
                // leaves the default weight of 1.
                if (chance.ValueKind == JsonValueKind.Number && chance.TryGetSingle(out float c) && c > 0 && float.IsFinite(c)) reward.dropChance = c;
                else Debug.LogWarning($"{source}: big reward {Short(item)}: dropChance must be a positive number; 1 is used");
            }
            bigRewards.Add(reward);
        }
    }

    /// <summary>
    /// Keeps log lines short: 60 characters pass whole, while 61 or more become the first 57 plus
    /// three dots, again 60.
    /// </summary>
    private static string Short(JsonElement e)
    {
        string text = e.GetRawText();
        return text.Length <= 60 ? text : text[..57] + "...";
    }

    private void FillFromBuiltIn(string source)
    {
        MissionCatalogue? builtIn = null;
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
        {
            // Tested afresh for each difficulty: with no missions at all, the Easy pass adds both
            // built-in ones, and Medium and Hard then find themselves covered.
            if (missions.Any(m => m.RunsAt(d))) continue;
            // Parsed at most once, and only when a gap is found.
            builtIn ??= TryParse(BUILT_IN, "built-in missions", out _)!;
            Debug.LogWarning($"{source}: no mission runs at {d}; the built-in ones are added");
            // On a name clash the file's own mission stays, as the name is the key to its saved
            // progress.
            foreach (var m in builtIn.missions) if (Find(m.name) == null) missions.Add(m);
        }
        if (bigRewards.Count == 0)
        {
            Debug.LogWarning($"{source}: no big rewards; the big reward gives coins");
            bigRewards.Add(new LuckyBox.MissionBigReward { rewardType = LuckyBoxScreen.RewardType.Coins });
        }
    }
}
