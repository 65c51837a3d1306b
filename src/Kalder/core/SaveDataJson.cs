using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kalder;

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
    /// Wipes the preference store and writes a brand-new record; the previous file is first copied
    /// aside ("saveData.bin.before-reset-20250101-120000"). Returns that copy's path, or null when
    /// there was no file.
    /// </summary>
    public static string? ResetSaveFile()
    {
        string path = SAVE_PATH;
        string? kept = null;
        if (File.Exists(path))
        {
            kept = SaveFile.FreeName(path + ".before-reset-" + GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            File.Copy(path, kept);
        }
        SaveData.Reset();
        return kept;
    }
}
