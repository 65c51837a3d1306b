using System.Globalization;
using System.Text;
using System.Text.Json;
using Kalder.Core;
using Kalder.Engine.Services;
using Kalder.Util;

namespace Kalder.Meta;

/// <summary>
/// The records' file, "records.json" in the data folder beside the save record: written like the save record (a
/// temporary file, flushed, swapped in with one backup), read member by member.
///
/// Rules:
/// - No file: the records start at zero, said once in the log.
/// - A file that is no JSON object is set aside ("records.json.corrupt-20250101-120000") and the backup is read
///   instead, else the records start at zero; a broken file is never overwritten.
/// - A member that does not read (a text for a count, a negative count) costs only itself; the file as it was is
///   copied aside before it is first rewritten. So is a file of a newer version, whose members this one may not know.
/// - A file that cannot be opened at all (permissions) is left as it is and not written this session.
/// - While another game runs on the folder, or the folder refuses writes, the records stay in memory
///   (<see cref="WriteFaults"/>) and the next write tries again.
/// </summary>
public static class RecordsFile
{
    public const string FILE_NAME = "records.json";
    public const int VERSION = 1;
    /// <summary>The records' name in <see cref="WriteFaults"/> and in log lines.</summary>
    public const string STORE = "records";
    public const string BEFORE_RESET_SUFFIX = ".before-reset-";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FILE_NAME);

    /// <summary>The file's records, or new ones (see the rules); never throws for what the file holds.</summary>
    public static PlayerRecords Load(string path)
    {
        var records = ReadWithFallback(path, out var hold, out var keep);
        records.held = hold;
        records.keepBeforeWrite = keep;
        return records;
    }

    private static PlayerRecords ReadWithFallback(string path, out (string, string)? hold, out (string, string)? keepBeforeWrite)
    {
        hold = null;
        keepBeforeWrite = null;
        string backup = path + SaveFile.BACKUP_SUFFIX;
        bool present = SaveFile.IsPresent(path);
        if (!present && !SaveFile.IsPresent(backup))
        {
            Debug.Log($"No records at {path} yet; they start at zero");
            return new PlayerRecords();
        }
        bool readOnly = GameContext.Current.dataFolderInUse != null;
        if (present)
        {
            var records = TryRead(path, out string reason, out bool opened, out var problems, out int version);
            if (records != null)
            {
                if (problems.Count > 0 || version > VERSION)
                {
                    foreach (var p in problems) Debug.LogWarning($"Records {path}: {p}");
                    if (version > VERSION) Debug.LogWarning($"Records {path} are of version {version}, newer than {VERSION}: reading what this version knows of them");
                    keepBeforeWrite = (path, version > VERSION ? $".v{version}-" : SaveFile.CORRUPT_SUFFIX);
                }
                return records;
            }
            if (!opened)
            {
                Debug.LogError($"Could not open the records {path}: {reason.TrimEnd('.')}. They are left as they are and not written until the game starts again with them readable");
                hold = (path, $"the records there could not be opened ({reason.TrimEnd('.')})");
                return new PlayerRecords();
            }
            Debug.LogError($"Could not read the records {path}: {reason.TrimEnd('.')}");
            if (readOnly || SaveFile.SetAside(path) == null)
            {
                hold = (path, "the broken records there are not replaced");
                return new PlayerRecords();
            }
        }
        if (SaveFile.IsPresent(backup))
        {
            var records = TryRead(backup, out string reason, out _, out _, out _);
            if (records != null)
            {
                Debug.LogWarning($"Records restored from their backup {backup}");
                records.dirty = true;
                return records;
            }
            Debug.LogError($"Could not read the records' backup {backup}: {reason.TrimEnd('.')}");
        }
        Debug.LogWarning("No readable records left; they start at zero");
        return new PlayerRecords();
    }

    /// <summary>
    /// The records in the file, or null with the reason; <paramref name="opened"/> tells a file that could not be read
    /// at all from one that is no records. Members that do not read are left at zero and listed in <paramref name="problems"/>.
    /// </summary>
    public static PlayerRecords? TryRead(string path, out string reason, out bool opened, out List<string> problems, out int version)
    {
        problems = new List<string>();
        version = VERSION;
        if (WriteFaults.TryReadAllBytes(path, out reason) is not { } bytes)
        {
            opened = false;
            return null;
        }
        opened = true;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, LenientJson.DOCUMENT_OPTIONS);
        }
        catch (JsonException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : e.Message;
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"a JSON object was expected, not {root.ValueKind}";
                return null;
            }
            reason = "";
            var r = new PlayerRecords();
            var found = problems;
            if (root.TryGetProperty("version", out var v) && v.TryGetInt32(out int stated)) version = stated;
            long Count(string name)
            {
                if (!root.TryGetProperty(name, out var e)) return 0;
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n) && n >= 0) return n;
                found.Add($"\"{name}\" should be a count, not {Quote(e)}; it starts at 0");
                return 0;
            }
            int Best(string name) => (int)Math.Min(int.MaxValue, Count(name));
            r.throws = Count("throws");
            r.hits = Count("hits");
            if (r.hits > r.throws)
            {
                found.Add($"\"hits\" ({r.hits}) exceed \"throws\" ({r.throws}); they are held at the throws");
                r.hits = r.throws;
            }
            r.blocksBroken = Count("blocksBroken");
            r.catches = Count("catches");
            r.bestCombo = Best("bestCombo");
            r.bestLevel = Best("bestLevel");
            if (root.TryGetProperty("secondsPlayed", out var s))
            {
                if (s.ValueKind == JsonValueKind.Number && s.TryGetDouble(out double seconds) && seconds >= 0 && double.IsFinite(seconds)) r.secondsPlayed = seconds;
                else found.Add($"\"secondsPlayed\" should be a number of seconds, not {Quote(s)}; it starts at 0");
            }
            ReadEnvironments(root, "levelsWon", r.levelsWon, found);
            ReadEnvironments(root, "levelsLost", r.levelsLost, found);
            ReadCounts(root, "powerupsUsed", found, (kind, n) => r.powerupsUsed[kind] = n);
            return r;
        }
    }

    private static void ReadEnvironments(JsonElement root, string name, Dictionary<World.EnvironmentType, long> into, List<string> problems) =>
        ReadCounts(root, name, problems, (key, n) =>
        {
            if (Enum.TryParse<World.EnvironmentType>(key, false, out var environment) && Enum.IsDefined(environment) && !int.TryParse(key, out _))
                into[environment] = n;
            else problems.Add($"\"{name}\" names no environment \"{key}\"; it is left out");
        });

    private static void ReadCounts(JsonElement root, string name, List<string> problems, Action<string, long> take)
    {
        if (!root.TryGetProperty(name, out var e)) return;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{name}\" should be an object of counts, not {Quote(e)}; it starts empty");
            return;
        }
        foreach (var member in e.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt64(out long n) && n >= 0) take(member.Name, n);
            else problems.Add($"\"{name}\".\"{member.Name}\" should be a count, not {Quote(member.Value)}; it is left out");
        }
    }

    private static string Quote(JsonElement e)
    {
        string text = e.GetRawText();
        return text.Length > 60 ? text[..60] + "..." : text;
    }

    /// <summary>The records as the file holds them.</summary>
    public static byte[] ToJson(PlayerRecords r)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", VERSION);
            w.WriteNumber("throws", r.throws);
            w.WriteNumber("hits", r.hits);
            w.WriteNumber("blocksBroken", r.blocksBroken);
            w.WriteNumber("catches", r.catches);
            w.WriteNumber("bestCombo", r.bestCombo);
            w.WriteNumber("bestLevel", r.bestLevel);
            w.WriteNumber("secondsPlayed", Math.Round(r.secondsPlayed, 3));
            WriteCounts(w, "levelsWon", r.levelsWon.OrderBy(p => p.Key).Select(p => (p.Key.ToString(), p.Value)));
            WriteCounts(w, "levelsLost", r.levelsLost.OrderBy(p => p.Key).Select(p => (p.Key.ToString(), p.Value)));
            WriteCounts(w, "powerupsUsed", r.powerupsUsed.Select(p => (p.Key, p.Value)));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteCounts(Utf8JsonWriter w, string name, IEnumerable<(string key, long count)> counts)
    {
        w.WriteStartObject(name);
        foreach (var (key, count) in counts) w.WriteNumber(key, count);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the records when they changed. A folder that refuses the write is reported to <see cref="WriteFaults"/>
    /// and the records stay in memory, to be tried again at the next write. False when nothing was written.
    /// </summary>
    public static bool TryWrite(string path, PlayerRecords records)
    {
        if (!records.dirty) return false;
        if (GameContext.Current.dataFolderInUse is string inUse)
        {
            WriteFaults.Failed(STORE, path, inUse, retried: false);
            return false;
        }
        if (records.held is var (heldPath, cause) && heldPath == path)
        {
            WriteFaults.Failed(STORE, path, cause, retried: false);
            return false;
        }
        try
        {
            Write(path, records);
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            WriteFaults.Failed(STORE, path, e.Message);
            return false;
        }
        records.dirty = false;
        WriteFaults.Succeeded(STORE);
        return true;
    }

    private static void Write(string path, PlayerRecords records)
    {
        byte[] bytes = ToJson(records);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (records.keepBeforeWrite is var (source, suffix) && source == path)
        {
            records.keepBeforeWrite = null;
            CopyAside(source, suffix);
        }
        string tmp = full + SaveFile.TEMP_SUFFIX;
        try
        {
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(true);
            }
            if (File.Exists(full)) File.Replace(tmp, full, full + SaveFile.BACKUP_SUFFIX, ignoreMetadataErrors: true);
            else File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (WriteFaults.IsFileFault(e)) { }
            throw;
        }
    }

    private static string? CopyAside(string path, string suffix)
    {
        if (!File.Exists(path)) return null;
        string target = SaveFile.FreeName(path + suffix + Stamp());
        try
        {
            File.Copy(path, target);
            Debug.LogWarning($"Kept a copy of {Path.GetFileName(path)} as {target}");
            return target;
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            Debug.LogWarning($"Could not copy {path} aside: {e.Message}");
            return null;
        }
    }

    private static string Stamp() => GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// A save reset's part: with <paramref name="keep"/> the records stay as they are; else they start again at zero,
    /// the file as it was moved aside first ("records.json.before-reset-20250101-120000"), its backup removed. Returns
    /// the kept file's path, or null when there was none. Throws an <see cref="IOException"/> when the file cannot be
    /// moved aside (the records are then left as they were).
    /// </summary>
    public static string? Reset(string path, bool keep)
    {
        var game = GameContext.Current;
        if (keep) return null;
        string? kept = null;
        if (File.Exists(path))
        {
            kept = SaveFile.FreeName(path + BEFORE_RESET_SUFFIX + Stamp());
            File.Move(path, kept);
        }
        string backup = path + SaveFile.BACKUP_SUFFIX;
        if (File.Exists(backup)) File.Delete(backup);
        game.records = new PlayerRecords();
        return kept;
    }
}
