using System.Globalization;
using Kalder.Engine.Services;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>
/// The save file on disk: written to a temporary file, flushed and swapped in with one backup, so a
/// failed or interrupted write never costs the previous record; unreadable files are kept aside, and
/// a file we are told to keep is copied aside before the first write that could replace it.
/// </summary>
internal static class SaveFile
{
    public const string BACKUP_SUFFIX = ".bak";
    public const string TEMP_SUFFIX = ".tmp";
    public const string CORRUPT_SUFFIX = ".corrupt-";

    /// <summary>The save record's name in <see cref="WriteFaults"/>; the match shows a notice while it fails.</summary>
    public const string STORE = "save record";

    /// <summary>
    /// <see cref="Write"/>, but a file system that refuses the write (read-only or foreign folder, full
    /// disk) is reported to <see cref="WriteFaults"/> and returns false: play goes on with the record
    /// in memory and the next save tries again. The file on disk is left as it was.
    /// </summary>
    public static bool TryWrite(string path, Var.SaveData data)
    {
        if (GameContext.Current.dataFolderInUse is string inUse)
        {
            WriteFaults.Failed(STORE, path, inUse, retried: false);
            return false;
        }
        if (GameContext.Current.saveHeld is var (held, cause) && SamePath(held, path))
        {
            WriteFaults.Failed(STORE, path, cause, retried: false);
            return false;
        }
        try
        {
            Write(path, data);
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            WriteFaults.Failed(STORE, path, e.Message);
            return false;
        }
        WriteFaults.Succeeded(STORE);
        return true;
    }

    /// <summary>Copies <paramref name="path"/> aside (once) at the start of the next <see cref="Write"/>.</summary>
    public static void KeepAsideBeforeNextWrite(string path, string suffix) => GameContext.Current.keepAsideBeforeWrite = (path, suffix);

    public static void Write(string path, Var.SaveData data)
    {
        byte[] bytes;
        using (var buffer = new MemoryStream())
        {
            SaveFileWriter.Write(buffer, data);
            bytes = buffer.ToArray();
        }

        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        CopyAsideIfAsked();
        GameContext.Current.beforeSaveWrite?.Invoke(full);
        string tmp = full + TEMP_SUFFIX;
        try
        {
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(true);
            }
            if (File.Exists(full)) File.Replace(tmp, full, full + BACKUP_SUFFIX, ignoreMetadataErrors: true);
            else File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void CopyAsideIfAsked()
    {
        var game = GameContext.Current;
        if (game.keepAsideBeforeWrite is not var (source, suffix)) return;
        game.keepAsideBeforeWrite = null;
        if (!File.Exists(source)) return;
        string target = FreeName(source + suffix + Stamp());
        try
        {
            File.Copy(source, target);
            Debug.LogWarning($"Kept a copy of {Path.GetFileName(source)} as {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write goes on: the swap still leaves the old file as the backup.
            Debug.LogWarning($"Could not copy {source} aside: {e.Message}");
        }
    }

    /// <summary>
    /// The stored record, else the backup's, with the file it came from. <c>startNew</c> is set when files
    /// existed but none held a usable record (undecodable ones are kept aside). A record file that cannot
    /// be opened at all (another user's, a broken link) is left as it is and the save record is held: no
    /// save replaces it until the game starts again; play goes on with the backup's record, or a new one.
    /// </summary>
    public static (Var.SaveData? record, bool startNew, string? source) ReadWithFallback(string path)
    {
        // while another game runs on the folder its files are its own: read them, move and delete nothing
        bool readOnly = GameContext.Current.dataFolderInUse != null;
        if (!readOnly) CleanTemporaries(path);
        GameContext.Current.saveHeld = null;
        string backup = path + BACKUP_SUFFIX;
        if (IsPresent(path))
        {
            var data = TryRead(path, out string reason, out bool opened);
            if (data != null) return (data, false, path);
            if (opened)
            {
                Debug.LogError("Could not deserialize save: " + reason);
                if (!readOnly) SetAside(path);
            }
            else
            {
                Debug.LogError($"Could not open the save record {path}: {reason.TrimEnd('.')}. It is left as it is and progress is not saved until the game starts again with it readable");
                GameContext.Current.saveHeld = (path, $"the record there could not be opened ({reason.TrimEnd('.')})");
            }
        }
        else if (!IsPresent(backup))
        {
            return (null, false, null);
        }

        if (IsPresent(backup))
        {
            var data = TryRead(backup, out string reason, out bool opened);
            if (data != null)
            {
                Debug.LogWarning(GameContext.Current.saveHeld == null
                    ? $"Save restored from its backup {backup}"
                    : $"Playing on the record of the backup {backup}, in memory only");
                return (data, false, backup);
            }
            if (opened)
            {
                Debug.LogError("Could not deserialize save backup: " + reason);
                if (!readOnly) SetAside(backup);
            }
            else
            {
                Debug.LogError($"Could not open the save backup {backup}: {reason.TrimEnd('.')}; it is left as it is");
            }
        }
        Debug.LogWarning(GameContext.Current.saveHeld == null
            ? "No readable save left; starting a new record"
            : "Playing on a new record, in memory only");
        return (null, true, null);
    }

    /// <summary>Something is at the path: a file, or a link (also one that leads nowhere or round in a loop).</summary>
    public static bool IsPresent(string path)
    {
        if (File.Exists(path)) return true;
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The record in the file, or null with the reason when its content is not a usable record.</summary>
    public static Var.SaveData? TryRead(string path, out string reason) => TryRead(path, out reason, out _);

    /// <summary>
    /// The record in the file, or null with the reason; <paramref name="opened"/> tells a file that could not
    /// be read at all (permissions, a link loop) from one whose content is no usable record.
    /// </summary>
    public static Var.SaveData? TryRead(string path, out string reason, out bool opened)
    {
        if (WriteFaults.TryReadAllBytes(path, out reason) is not { } bytes)
        {
            opened = false;
            return null;
        }
        opened = true;
        try
        {
            var data = SaveFileReader.Read(new MemoryStream(bytes, writable: false), out var members);
            data.layoutVersion = Var.SaveData.LayoutVersion(members);
            // a version that does not parse is a damaged record, unless its members tell what it is
            if (data.layoutVersion == null) Var.SaveData.ParseVersion(data.saveVersion ?? "0", "Invalid Save Version, cannot parse");
            reason = "";
            return data;
        }
        catch (Exception e)
        {
            reason = e.Message;
            return null;
        }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>Renames a file to a free name beside it ("saveData.bin.corrupt-20250101-120000").</summary>
    public static string? SetAside(string path, string suffix = CORRUPT_SUFFIX)
    {
        string target = FreeName(path + suffix + Stamp());
        try
        {
            File.Move(path, target);
            Debug.LogWarning($"Kept {Path.GetFileName(path)} aside as {target}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not keep {path} aside: {e.Message}");
            return null;
        }
    }

    private static string Stamp() => GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    public static string FreeName(string path)
    {
        string name = path;
        for (int i = 1; File.Exists(name); i++) name = $"{path}-{i}";
        return name;
    }

    private static void CleanTemporaries(string path)
    {
        string tmp = path + TEMP_SUFFIX;
        if (!File.Exists(tmp)) return;
        Debug.LogWarning($"Removing an unfinished save write {tmp}");
        TryDelete(tmp);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not delete {path}: {e.Message}");
        }
    }
}
