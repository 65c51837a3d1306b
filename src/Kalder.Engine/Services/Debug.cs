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

    public static void OpenLogFile(string path)
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"[warn] Could not open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseLogFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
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
            file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {prefix}{text}");
        }
        logged?.Invoke(level, text);
    }
}
