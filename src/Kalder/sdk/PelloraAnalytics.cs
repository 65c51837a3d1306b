/*
 * Turns each tracked event into one line of JSON and appends it to a log file in the persistent
 * data folder. Track numbers the event, builds the whole line in memory, then asks for rotation
 * and appends. The counter, the failure flag and the size limit live in the current GameContext,
 * so they change with it and the class itself holds no state.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kalder.Core;
using Kalder.Engine.Services;
using Kalder.Util;

namespace Kalder.Sdk;

/// <summary>
/// Analytics transport: one JSON line per event appended to "analytics.jsonl" in the persistent data
/// folder, rotated at <see cref="fileLimit"/> so that it cannot fill the disk over a long time.
/// </summary>
public static class PelloraAnalytics
{
    public const string FILE = "analytics.jsonl";
    /// <summary>Size at which the file is rotated, keeping one older file ("analytics.jsonl.1"); about 1200 levels of events.</summary>
    public const long FILE_LIMIT = 1024 * 1024;
    public static long fileLimit { get => GameContext.Current.analyticsFileLimit; set => GameContext.Current.analyticsFileLimit = value; }

    public static long sequence
    {
        get => GameContext.Current.analyticsSequence;
        private set => GameContext.Current.analyticsSequence = value;
    }

    /// <summary>
    /// True from a failed write until the next successful one, so a run of failures logs one
    /// warning instead of one per event.
    /// </summary>
    private static bool failing
    {
        get => GameContext.Current.analyticsFailing;
        set => GameContext.Current.analyticsFailing = value;
    }

    public static string FilePath => Path.Combine(Var.dataPath, FILE);

    /// <summary>Appends {"seq", "time", "event", fields...}; a failure is logged, never thrown.</summary>
    public static void Track(string eventName, params (string name, object? value)[] fields)
    {
        // Counted before the write, so an event that fails to reach the file leaves a gap: 7, 9
        // means 8 was lost.
        sequence++;
        string line;
        using (var buffer = new MemoryStream())
        {
            // Disposing the writer flushes it, so this inner block must close before the buffer is
            // read.
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteNumber("seq", sequence);
                json.WriteString("time", GameClock.Now.ToString("o", CultureInfo.InvariantCulture));
                json.WriteString("event", eventName);
                foreach (var (name, value) in fields)
                {
                    json.WritePropertyName(name);
                    WriteValue(json, value);
                }
                json.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }
        try
        {
            Directory.CreateDirectory(Var.dataPath);
            FileRotation.RotateIfFull(FilePath, fileLimit);
            // UTF8Encoding(false) keeps a byte order mark out of a new file, whose first line must
            // parse as JSON like the rest.
            File.AppendAllText(FilePath, line + "\n", new UTF8Encoding(false));
            failing = false;
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            if (!failing) Debug.LogWarning($"Could not write analytics to {FilePath}: {e.Message}");
            failing = true;
        }
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            // JSON has no NaN or infinity and WriteNumberValue throws on them, so such values fall
            // through to the default case and become strings.
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    internal static void ResetForTests()
    {
        sequence = 0;
        failing = false;
        fileLimit = FILE_LIMIT;
    }
}
