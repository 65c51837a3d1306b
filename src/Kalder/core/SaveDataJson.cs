using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kalder.Content;
using Kalder.Engine.Services;
using Kalder.Util;

namespace Kalder.Core;

public static partial class Var
{
    internal static readonly JsonSerializerOptions SAVE_JSON_OPTIONS = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The record as indented JSON: every field, nested records as objects, dates as ISO 8601 text.</summary>
    public static string SaveDataToJson(SaveData data) => JsonSerializer.Serialize(data, SAVE_JSON_OPTIONS);

    /// <summary>Something is stored at the path: a file, or a link, also one that cannot be followed.</summary>
    public static bool SaveFilePresent(string path) => SaveFile.IsPresent(path);

    /// <summary>Reads the record stored in a file as it is (no migration, nothing written); throws when it is unreadable.</summary>
    public static SaveData ReadSaveFile(string path)
    {
        using var stream = File.OpenRead(path);
        try
        {
            return SaveFileReader.Read(stream);
        }
        catch (Exception e)
        {
            throw new InvalidDataException("Could not deserialize save: " + e.Message, e);
        }
    }

    /// <summary>
    /// Starts a brand-new record and writes it: progress only. The preference store (the game settings
    /// and the no-ads purchase) is kept, unlike <see cref="SaveData.Reset"/>. The previous file is first
    /// copied aside ("saveData.bin.before-reset-20250101-120000"); when that copy cannot be made nothing
    /// is changed. Returns the copy's path, or null when there was no file. Throws an
    /// <see cref="IOException"/> when the copy or the new record cannot be written.
    /// </summary>
    public static string? ResetSaveFile(Catalogue catalogue)
    {
        string path = SAVE_PATH;
        string? kept = null;
        if (File.Exists(path))
        {
            kept = SaveFile.FreeName(path + ".before-reset-" + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            File.Copy(path, kept);
        }
        saveData = new SaveData();
        // migration reads the settings from the store and saves them back with the record
        SaveData.ProcessSaveVersion(catalogue);
        if (WriteFaults.CauseOf(SaveFile.STORE) is string cause)
            throw new IOException($"Could not write the new save record {path}: {cause}");
        return kept;
    }
}
