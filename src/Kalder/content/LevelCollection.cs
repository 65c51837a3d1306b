/*
 * Builds the list of level templates from JSON. LoadShipped reads the text and passes it to
 * FromJson, which checks the outer shape and gives each member of "templates" to ReadTemplate. A
 * null from ReadTemplate means malformed and drops only that template. KalderInitializer later
 * indexes the list by normalised name and clones from it, replacing the stages, player formation
 * and boss look with those of the level entry.
 */
using System.Text.Json;
using Kalder.Engine.Services;
using Kalder.Match;

namespace Kalder.Content;

/// <summary>The level templates; the level list names them and supplies their stages.</summary>
public class LevelCollection
{
    /// <summary>
    /// Both the file LoadShipped reads and the default name shown in log messages.
    /// </summary>
    public const string TEMPLATES_FILE = "leveltemplates.json";

    public List<LevelData> levels = new();

    /// <summary>
    /// Reads templates from JSON: {"templates": {"Name": {"playerFormation": "...", "bossSkin": "...", "stages": [{"formation": "...", "intelligence": "Dumb"}]}}}.
    /// A broken file gives an empty collection, a broken template is skipped; both logged.
    /// </summary>
    public static LevelCollection FromJson(string? text, IReadOnlyList<PawnSkin>? pawnSkins = null, string source = TEMPLATES_FILE)
    {
        var collection = new LevelCollection();
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogError($"No level templates in {source}");
            return collection;
        }
        try
        {
            // The whole text is parsed here, before any template is read, so a syntax error leaves
            // the collection empty rather than partly filled.
            using var document = JsonDocument.Parse(text, LenientJson.DOCUMENT_OPTIONS);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("templates", out var templates)
                || templates.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"{source}: expected an object with a \"templates\" object");
                return collection;
            }
            // Templates keep their order in the text, which matters when names normalise alike:
            // GatherAllLevels uses the first.
            foreach (var template in templates.EnumerateObject())
            {
                var level = ReadTemplate(template.Name, template.Value, pawnSkins);
                if (level != null) collection.levels.Add(level);
                else Debug.LogWarning($"{source}: level template \"{template.Name}\" is malformed; skipped");
            }
        }
        catch (JsonException e)
        {
            Debug.LogError($"Malformed level templates {source}: {e.Message}");
        }
        return collection;
    }

    public static LevelCollection LoadShipped(IReadOnlyList<PawnSkin>? pawnSkins = null) =>
        FromJson(DataFiles.ReadText(TEMPLATES_FILE), pawnSkins);

    /// <summary>
    /// Each member is optional, and an absent one leaves LevelData's default. A playerFormation or
    /// stages of the wrong type makes the template malformed.
    /// </summary>
    private static LevelData? ReadTemplate(string name, JsonElement value, IReadOnlyList<PawnSkin>? pawnSkins)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        var level = new LevelData { name = name };
        if (value.TryGetProperty("playerFormation", out var formation))
        {
            if (formation.ValueKind != JsonValueKind.String) return null;
            level.playerFormation = formation.GetString()!.Trim();
        }
        // More lenient than the other members: a value that isn't text, or a name without a
        // matching outfit, just leaves the level without a boss look.
        if (value.TryGetProperty("bossSkin", out var boss) && boss.ValueKind == JsonValueKind.String)
        {
            string key = LevelData.ModifyName(boss.GetString()!);
            level.bossSkin = pawnSkins?.FirstOrDefault(s => LevelData.ModifyName(s.name) == key);
        }
        if (value.TryGetProperty("stages", out var stages))
        {
            if (stages.ValueKind != JsonValueKind.Array) return null;
            var list = new List<LevelData.Stage>();
            foreach (var stage in stages.EnumerateArray())
            {
                // Enum.TryParse also accepts numeric text such as "99", so IsDefined is needed to
                // refuse values outside the enum. One bad stage rejects the whole template.
                if (stage.ValueKind != JsonValueKind.Object
                    || !stage.TryGetProperty("formation", out var path) || path.ValueKind != JsonValueKind.String
                    || !stage.TryGetProperty("intelligence", out var intel) || intel.ValueKind != JsonValueKind.String
                    || !Enum.TryParse(intel.GetString(), ignoreCase: true, out Opponent.Intelligence intelligence)
                    || !Enum.IsDefined(intelligence))
                    return null;
                list.Add(new LevelData.Stage { opponentFormationPath = path.GetString()!.Trim(), intelligence = intelligence });
            }
            // An empty array keeps the single default stage, so a template has at least one.
            if (list.Count > 0) level.stages = list.ToArray();
        }
        return level;
    }
}
