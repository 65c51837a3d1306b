using System.Text;
using Kalder.Engine.Core;

namespace Kalder.Engine.Services;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: stderr and, once a data folder is known, a log file in it.</summary>
public static class Debug
{
    private static readonly object gate = new();

    internal sealed class State
    {
        public StreamWriter? file;
        public string? filePath;
        public readonly List<(LogLevel level, string message)> recent = new();
        public bool writeToStderr = true;
        public bool isDebugBuild;
        public Action<LogLevel, string>? logged;
        public long logFileLimit = LOG_FILE_LIMIT;
    }
    // tests run their games side by side, each reading only its own lines (and writing its own log file)
    private static State S => EngineServices.OfThread.log;

    /// <summary>Last lines logged, newest last; tests and the developer console read it.</summary>
    public static List<(LogLevel level, string message)> recent => S.recent;
    public const int RECENT_CAPACITY = 200;

    public static bool writeToStderr { get => S.writeToStderr; set => S.writeToStderr = value; }
    public static bool isDebugBuild { get => S.isDebugBuild; set => S.isDebugBuild = value; }
    public static event Action<LogLevel, string>? logged { add => S.logged += value; remove => S.logged -= value; }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>Size at which the log file is rotated (one older file is kept).</summary>
    public const long LOG_FILE_LIMIT = 1024 * 1024;
    public static long logFileLimit { get => S.logFileLimit; set => S.logFileLimit = value; }

    /// <summary>Appends to the log file of the data folder; it is rotated when it reaches <see cref="logFileLimit"/>.</summary>
    public static void OpenLogFile(string path)
    {
        lock (gate)
        {
            S.file?.Dispose();
            S.file = null;
            S.filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                FileRotation.RotateIfFull(path, logFileLimit);
                OpenFile();
                S.file!.WriteLine($"--- log opened {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
            }
            catch (Exception e) when (WriteFaults.IsFileFault(e))
            {
                DropFile($"Could not open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (gate) { S.file?.Dispose(); S.file = null; S.filePath = null; }
    }

    private static void OpenFile() =>
        S.file = new StreamWriter(new FileStream(S.filePath!, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };

    /// <summary>Writes one line to the file; a full disk or a rotation that fails ends file logging, never the game.</summary>
    private static void WriteToFile(string line)
    {
        if (S.file == null) return;
        try
        {
            S.file.WriteLine(line);
            if (S.file.BaseStream.Position < logFileLimit) return;
            S.file.Dispose();
            S.file = null;
            FileRotation.Rotate(S.filePath!);
            OpenFile();
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            DropFile($"Could not write log file {S.filePath}: {e.Message}; logging to stderr only");
        }
    }

    private static void DropFile(string reason)
    {
        try { S.file?.Dispose(); }
        catch (Exception e) when (WriteFaults.IsFileFault(e)) { }
        S.file = null;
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
        S.logged?.Invoke(level, text);
    }
}
