using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kalder.Engine;

/// <summary>Key-value preference store kept as a JSON file; in memory only until a path is set.</summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, JsonNode?> values = new();
    private static string? path;

    public static string? FilePath => path;

    /// <summary>Points the store at a file and loads it; a broken file is logged and set aside.</summary>
    public static void Open(string? filePath)
    {
        values.Clear();
        path = filePath;
        if (path == null || !File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("not an object");
            foreach (var (k, v) in root) values[k] = v?.DeepClone();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not read preferences {path}: {e.Message}");
            try { File.Move(path, path + ".broken", true); } catch (IOException) { }
        }
    }

    public static bool HasKey(string key) => values.ContainsKey(key);
    public static void DeleteKey(string key) { values.Remove(key); }
    public static void DeleteAll() { values.Clear(); }

    public static int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;
    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public static void SetInt(string key, int value) => values[key] = JsonValue.Create(value);
    public static void SetFloat(string key, float value) => values[key] = JsonValue.Create((double)value);
    public static void SetString(string key, string value) => values[key] = JsonValue.Create(value);

    /// <summary>Writes the store atomically (temporary file, then rename).</summary>
    public static void Save()
    {
        if (path == null) return;
        try
        {
            var root = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) root[k] = v?.DeepClone();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, true);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not write preferences {path}: {e.Message}");
        }
    }
}
