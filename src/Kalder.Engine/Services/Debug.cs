using System.Text;

namespace Kalder.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: stderr and, once a data folder is known, a log file in it.</summary>
public static class Debug
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Last lines logged, newest last; tests and the developer console read it.</summary>
    public static readonly List<(LogLevel level, string message)> recent = new();
    public const int RECENT_CAPACITY = 200;

    public static bool writeToStderr = true;
    public static bool isDebugBuild;
    public static event Action<LogLevel, string>? logged;

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>Size at which the log file is rotated (one older file is kept).</summary>
    public const long LOG_FILE_LIMIT = 1024 * 1024;
    public static long logFileLimit = LOG_FILE_LIMIT;

    private static string? filePath;

    /// <summary>Appends to the log file of the data folder; it is rotated when it reaches <see cref="logFileLimit"/>.</summary>
    public static void OpenLogFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                FileRotation.RotateIfFull(path, logFileLimit);
                OpenFile();
                file!.WriteLine($"--- log opened {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
            }
            catch (Exception e) when (WriteFaults.IsFileFault(e))
            {
                DropFile($"Could not open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (gate) { file?.Dispose(); file = null; filePath = null; }
    }

    private static void OpenFile() =>
        file = new StreamWriter(new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };

    /// <summary>Writes one line to the file; a full disk or a rotation that fails ends file logging, never the game.</summary>
    private static void WriteToFile(string line)
    {
        if (file == null) return;
        try
        {
            file.WriteLine(line);
            if (file.BaseStream.Position < logFileLimit) return;
            file.Dispose();
            file = null;
            FileRotation.Rotate(filePath!);
            OpenFile();
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            DropFile($"Could not write log file {filePath}: {e.Message}; logging to stderr only");
        }
    }

    private static void DropFile(string reason)
    {
        try { file?.Dispose(); }
        catch (Exception e) when (WriteFaults.IsFileFault(e)) { }
        file = null;
        Console.Error.WriteLine("[warn] " + reason);
    }

    private static void Write(LogLevel level, object? message)
    {
        string text = message?.ToString() ?? "null";
        lock (gate)
        {
            recent.Add((level, text));
            if (recent.Count > RECENT_CAPACITY) recent.RemoveAt(0);
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            if (writeToStderr) Console.Error.WriteLine(prefix + text);
            WriteToFile($"{DateTime.UtcNow:HH:mm:ss.fff} {prefix}{text}");
        }
        logged?.Invoke(level, text);
    }
}
