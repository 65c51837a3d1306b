using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kalder.Engine.Core;

namespace Kalder.Engine.Services;

/// <summary>
/// Key-value preference store kept as a JSON file; in memory only until a path is set.
/// The file holds settings and the no-ads purchase, so reading it loses as little as it can: it is
/// read like the tuning files (comments, trailing commas), entry by entry, and a bad entry costs only
/// itself. Whatever is dropped is logged, and the file as it was is copied aside before it is rewritten.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The store's name in <see cref="WriteFaults"/> and in log lines.</summary>
    public const string STORE = "preferences";
    public const string BROKEN_SUFFIX = ".broken";
    private const int MAX_QUOTED = 80;

    internal sealed class State
    {
        public readonly Dictionary<string, JsonNode?> values = new();
        public readonly HashSet<string> reportedTypes = new();
        public string? path;
        /// <summary>The file exists but could not be read: it must not be overwritten by what memory holds.</summary>
        public bool unread;
        /// <summary>Why the file is not written this session (another game uses the folder), else null.</summary>
        public string? heldCause;
    }
    private static State S => EngineServices.OfThread.preferences;
    private static Dictionary<string, JsonNode?> values => S.values;
    private static HashSet<string> reportedTypes => S.reportedTypes;
    private static string? path { get => S.path; set => S.path = value; }
    private static bool unread { get => S.unread; set => S.unread = value; }
    private static string? heldCause { get => S.heldCause; set => S.heldCause = value; }

    public static string? FilePath => path;

    /// <summary>Points the store at a file and loads it.</summary>
    public static void Open(string? filePath)
    {
        values.Clear();
        reportedTypes.Clear();
        WriteFaults.Forget(STORE);
        unread = false;
        heldCause = null;
        path = filePath;
        if (path != null) ReadFile();
    }

    public static bool HasKey(string key) => values.ContainsKey(key);
    public static void DeleteKey(string key) { values.Remove(key); }
    public static void DeleteAll() { values.Clear(); }

    public static int GetInt(string key, int defaultValue = 0) =>
        Get(key, "an integer", (JsonValue v, out int i) => v.TryGetValue(out i), defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Get(key, "a number", (JsonValue v, out float f) =>
        {
            bool ok = v.TryGetValue(out double d) && double.IsFinite(d);
            f = (float)d;
            return ok;
        }, defaultValue);

    public static string GetString(string key, string defaultValue = "") =>
        Get(key, "a text", (JsonValue v, out string s) =>
        {
            bool ok = v.TryGetValue(out string? text) && text != null;
            s = text ?? "";
            return ok;
        }, defaultValue);

    /// <summary>Whether the key holds a text (an empty one too).</summary>
    public static bool IsText(string key) => values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? _);

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    /// <summary>
    /// Writes the store atomically (temporary file, flushed, then renamed). A failure is reported to
    /// <see cref="WriteFaults"/>, the values stay in memory and the next save tries again.
    /// </summary>
    /// <summary>Keeps the values in memory only until the store is opened again: <see cref="Save"/> writes nothing.</summary>
    public static void HoldWrites(string cause) => heldCause = cause;

    public static void Save()
    {
        if (path == null) return;
        if (heldCause != null)
        {
            WriteFaults.Failed(STORE, path, heldCause, retried: false);
            return;
        }
        if (unread && !ReadFile())
        {
            WriteFaults.Failed(STORE, path, "the file there cannot be read, so it is not replaced");
            return;
        }
        string tmp = path + ".tmp";
        try
        {
            var root = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) root[k] = v?.DeepClone();
            byte[] bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            try { File.Delete(tmp); }
            catch (Exception d) when (WriteFaults.IsFileFault(d)) { }
            WriteFaults.Failed(STORE, path, e.Message);
            return;
        }
        WriteFaults.Succeeded(STORE);
    }

    private delegate bool Reader<T>(JsonValue value, out T result);

    private static T Get<T>(string key, string expected, Reader<T> read, T defaultValue)
    {
        if (!values.TryGetValue(key, out var node)) return defaultValue;
        if (node is JsonValue v && read(v, out T result)) return result;
        // once per key: the game reads some keys every frame
        if (reportedTypes.Add(key))
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Preference \"{key}\" should be {expected}, not {Describe(node)}; {defaultValue} is used"));
        return defaultValue;
    }

    private static void Set(string key, JsonNode value)
    {
        values[key] = value;
        reportedTypes.Remove(key);
    }

    private static string Describe(JsonNode? node) => node == null ? "null" : Quote(node.ToJsonString());

    /// <summary>
    /// Reads the file into the store; values already in memory win (they were set while the file could
    /// not be read). Returns false when the file exists but cannot be read.
    /// </summary>
    private static bool ReadFile()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { unread = false; return true; }
            bytes = File.ReadAllBytes(path!);
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            if (!unread) Debug.LogError($"Could not read preferences {path}: {e.Message}; defaults are used and the file is left as it is");
            unread = true;
            return false;
        }
        unread = false;
        var entries = new List<KeyValuePair<string, JsonNode?>>();
        var problems = new List<string>();
        ParseEntries(bytes, entries, problems);
        var read = new Dictionary<string, JsonNode?>();
        foreach (var (key, value) in entries)
        {
            if (!read.TryAdd(key, value))
            {
                problems.Add($"\"{key}\" is given more than once; the last value is used");
                read[key] = value;
            }
        }
        foreach (var (key, value) in read) values.TryAdd(key, value);
        if (problems.Count == 0) return true;
        foreach (var problem in problems) Debug.LogWarning($"Preferences {path}: {problem}");
        string? copy = KeepCopy(path!);
        Debug.LogWarning($"Preferences {path}: kept {read.Count} {(read.Count == 1 ? "entry" : "entries")}"
            + (copy != null ? $"; the file as it was is kept as {copy}" : ""));
        return true;
    }

    /// <summary>
    /// The members of the top-level object in file order. After a syntax error reading goes on at the
    /// next place that looks like the start of a member (a quote that begins a line or follows a comma),
    /// so one bad entry, a missing comma or a cut-off end loses only what cannot be read.
    /// </summary>
    private static void ParseEntries(byte[] file, List<KeyValuePair<string, JsonNode?>> entries, List<string> problems)
    {
        int start = file.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        if (file.AsSpan(start).Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add("the file is empty");
            return;
        }
        bool resumed = false;
        while (true)
        {
            // after an error the rest is read as the remainder of an object
            byte[] segment = resumed ? [(byte)'{', .. file.AsSpan(start)] : file[start..];
            int offset = resumed ? start - 1 : start;
            var reader = new Utf8JsonReader(segment, LenientJson.READER_OPTIONS);
            // end of the last member read whole: what follows it up to the resumption is lost
            int safe = start;
            try
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add("the file does not hold a JSON object; nothing is read");
                    return;
                }
                safe = offset + (int)reader.BytesConsumed;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    var element = JsonElement.ParseValue(ref reader);
                    entries.Add(new(key, JsonSerializer.SerializeToNode(element)));
                    safe = offset + (int)reader.BytesConsumed;
                }
                // the object is closed; reading on reports any text after it
                safe = offset + (int)reader.BytesConsumed;
                reader.Read();
                return;
            }
            catch (JsonException e)
            {
                // never the place this attempt started from, so every attempt gets further
                int next = NextMemberStart(file, Math.Max(safe, offset + (int)reader.BytesConsumed), resumed ? start + 1 : start);
                string dropped = Encoding.UTF8.GetString(file, safe, (next < 0 ? file.Length : next) - safe).Trim().Trim(',').Trim();
                // a missing comma, say, loses nothing: every member is read on resumption
                if (dropped.Length > 0)
                {
                    string reason = e.Message.Split(" LineNumber:", 2)[0].Split(" Path:", 2)[0];
                    problems.Add($"line {LineOf(file, safe)}: {Quote(reason, 2 * MAX_QUOTED)} Dropped: {Quote(dropped)}");
                }
                else if (next < 0)
                {
                    // cut off right after a whole entry: nothing is lost that can be seen, but the file was not written to its end
                    problems.Add($"line {LineOf(file, safe)}: the file ends before its closing brace, as if cut off; entries after this point may be lost");
                }
                if (next < 0) return;
                start = next;
                resumed = true;
            }
        }
    }

    /// <summary>The first quote at or after <paramref name="from"/> (and not before <paramref name="min"/>) that begins a line or follows a comma; -1 when there is none.</summary>
    private static int NextMemberStart(byte[] file, int from, int min)
    {
        for (int i = Math.Max(from, min); i < file.Length; i++)
        {
            if (file[i] != '"') continue;
            int j = i - 1;
            while (j >= 0 && file[j] is (byte)' ' or (byte)'\t' or (byte)'\r') j--;
            if (j < 0 || file[j] is (byte)'\n' or (byte)',') return i;
        }
        return -1;
    }

    private static int LineOf(byte[] file, int at)
    {
        while (at < file.Length && file[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)',') at++;
        return 1 + file.AsSpan(0, Math.Min(at, file.Length)).Count((byte)'\n');
    }

    /// <summary>The text on one line with runs of white space shortened, cut at <paramref name="max"/> characters.</summary>
    private static string Quote(string text, int max = MAX_QUOTED)
    {
        text = string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return text.Length <= max ? text : text[..max] + "...";
    }

    /// <summary>Copies the file to a free name beside it ("preferences.json.broken", then "-1"...); null when that fails.</summary>
    private static string? KeepCopy(string file)
    {
        string target = file + BROKEN_SUFFIX;
        for (int i = 1; File.Exists(target); i++) target = $"{file}{BROKEN_SUFFIX}-{i}";
        try
        {
            File.Copy(file, target);
            return target;
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            Debug.LogWarning($"Could not keep a copy of {file}: {e.Message}");
            return null;
        }
    }
}
