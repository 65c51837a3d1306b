using System.Globalization;
using System.Text.Json;
using Kalder.Engine.Services;

namespace Kalder.Content;

/// <summary>
/// Reads the level and environment JSON into a generic form. An entry list maps each entry's name to its
/// members; a member holds either a list with its one text (a scalar) or, for an array or an object, an
/// entry list of its elements. Keys are compared by identity, so equal names stay separate entries; look
/// them up by scanning for the first key with the wanted text.
/// </summary>
public static class JsonDataParser
{
    public const string LEVELS_KEY = "levels";
    public const string NAME_KEY = "name";

    public sealed class StringContainer
    {
        public readonly string value;
        public StringContainer(string value) { this.value = value; }
        public override string ToString() => value;
    }

    /// <summary>Entries of a list, in document order: entry name → the entry's members.</summary>
    public sealed class Entries : OrderedDictionary<StringContainer, Members> { }

    /// <summary>Members of one entry, in document order: member name → <see cref="List{T}"/> of string, or <see cref="Entries"/>.</summary>
    public sealed class Members : OrderedDictionary<StringContainer, object> { }

    private static readonly JsonDocumentOptions OPTIONS = LenientJson.DOCUMENT_OPTIONS;

    /// <summary>Fills the data list's <c>data</c> with one <see cref="Entries"/> per identifier (empty, logged, where the text is absent or malformed).</summary>
    public static Dictionary<string, object> ParseData(GameInitializer.AbstractDataList dataList)
    {
        var result = new Dictionary<string, object>();
        var (levelText, levelIdentifiers) = dataList.GetLevelIdentifiers();
        foreach (string identifier in levelIdentifiers)
        {
            using var document = Parse(levelText, identifier);
            JsonElement? levels = document == null ? null : Child(document.RootElement, LEVELS_KEY, identifier);
            JsonElement? list = levels == null ? null : Child(levels.Value, identifier, identifier);
            FillData(list, result, identifier);
        }
        foreach (var (text, identifier) in dataList.GetIdentifiers())
        {
            using var document = Parse(text, identifier);
            JsonElement? list = document == null ? null : Child(document.RootElement, identifier, identifier);
            FillData(list, result, identifier);
        }
        dataList.data = result;
        return result;
    }

    /// <summary>Reads every child value of <paramref name="node"/> (array elements or object member values) as an entry.</summary>
    public static void FillData(JsonElement? node, Dictionary<string, object> dictionary, string identifier)
    {
        var entries = new Entries();
        if (node is { } n)
        {
            if (n.ValueKind is JsonValueKind.Array or JsonValueKind.Object) ExtractEntries(n, entries, identifier);
            else Debug.LogWarning($"Catalogue \"{identifier}\" is a {n.ValueKind}, not a list; read as empty");
        }
        dictionary[identifier] = entries;
    }

    /// <summary>Reads one entry object into <paramref name="dictionary"/> under the text of its "name" member.</summary>
    public static void ExtractNameAndData(JsonElement node, Entries dictionary)
    {
        var members = new Members();
        string name = "";
        foreach (var member in node.EnumerateObject())
        {
            var key = new StringContainer(member.Name);
            if (member.Value.ValueKind is JsonValueKind.Array or JsonValueKind.Object)
            {
                var nested = new Entries();
                ExtractEntries(member.Value, nested, member.Name);
                members.Add(key, nested);
            }
            else
            {
                string text = Text(member.Value);
                members.Add(key, new List<string> { text });
                if (member.Name == NAME_KEY && name.Length == 0) name = text;
            }
        }
        dictionary.Add(new StringContainer(name), members);
    }

    /// <summary>The members named by <paramref name="keys"/>, first match of each, in the order of the keys; absent ones are left out.</summary>
    public static Members ExtractDataByKeys(Members node, Members dictionary, List<string> keys)
    {
        foreach (string key in keys)
        {
            var found = Find(node, key);
            if (found != null) dictionary.Add(found.Value.Key, found.Value.Value);
        }
        return dictionary;
    }

    /// <summary>The texts of the keys of an entry list or member set, in order.</summary>
    public static List<string> GetKeysForNode<T>(OrderedDictionary<StringContainer, T> node) => node.Keys.Select(k => k.value).ToList();

    /// <summary>The node <c>document["levels"][identifier]</c>, or null when the path is missing.</summary>
    public static JsonElement? GetLevelList(JsonElement document, string identifier)
    {
        var levels = Child(document, LEVELS_KEY, identifier);
        return levels == null ? null : Child(levels.Value, identifier, identifier);
    }

    /// <summary>The first member whose key text is <paramref name="key"/>, or null.</summary>
    public static KeyValuePair<StringContainer, T>? Find<T>(OrderedDictionary<StringContainer, T> dictionary, string key)
    {
        foreach (var pair in dictionary)
            if (pair.Key.value == key) return pair;
        return null;
    }

    /// <summary>The first text of member <paramref name="key"/>, or null when the member is missing or not a scalar.</summary>
    public static string? FirstText(Members members, string key) =>
        Find(members, key)?.Value is List<string> { Count: > 0 } texts ? texts[0] : null;

    /// <summary>Scalar text: strings as they stand, numbers in invariant decimal text, booleans "true"/"false", null as "".</summary>
    public static string Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Number => value.TryGetInt64(out long l) ? l.ToString(CultureInfo.InvariantCulture) : value.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "",
    };

    private static void ExtractEntries(JsonElement list, Entries entries, string context)
    {
        IEnumerable<JsonElement> children = list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray()
            : list.EnumerateObject().Select(m => m.Value);
        foreach (var child in children)
        {
            if (child.ValueKind == JsonValueKind.Object) ExtractNameAndData(child, entries);
            else Debug.LogWarning($"Catalogue \"{context}\": a {child.ValueKind} where an entry object belongs; skipped");
        }
    }

    private static JsonDocument? Parse(string? text, string identifier)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning($"No JSON text for catalogue \"{identifier}\"");
            return null;
        }
        try
        {
            return JsonDocument.Parse(text, OPTIONS);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Malformed JSON for catalogue \"{identifier}\": {e.Message}");
            return null;
        }
    }

    private static JsonElement? Child(JsonElement node, string key, string identifier)
    {
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty(key, out var child)) return child;
        Debug.LogWarning($"Catalogue \"{identifier}\": member \"{key}\" not found");
        return null;
    }
}
