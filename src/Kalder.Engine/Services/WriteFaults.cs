using System.Security;
using Kalder.Engine.Core;

namespace Kalder.Engine.Services;

/// <summary>
/// Stores in the data folder whose writes are failing. A folder the player cannot write (read-only,
/// another user's, a full disk) must not stop the game: a store keeps its data in memory, reports the
/// failure here, and tries again at its next write. The first failure is logged with its cause, later
/// ones are not, and the first write that works again is logged too.
/// </summary>
public static class WriteFaults
{
    internal sealed class State
    {
        public readonly Dictionary<string, string> failing = new(StringComparer.Ordinal);
        public Action? changed;
    }
    private static State S => EngineServices.OfThread.writeFaults;
    private static Dictionary<string, string> failing => S.failing;

    /// <summary>Raised when a store starts or stops failing.</summary>
    public static event Action? changed { add => S.changed += value; remove => S.changed -= value; }

    public static bool IsFailing(string store) => failing.ContainsKey(store);

    /// <summary>The cause of the first failure of a store that is failing, else null.</summary>
    public static string? CauseOf(string store) => failing.GetValueOrDefault(store);

    /// <summary>Exceptions that mean the file system refused or failed a file operation (rather than a bug).</summary>
    public static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException
        || e is ArgumentException and not ArgumentNullException;

    /// <summary>The file's bytes, or null with the file system's reason when it could not be read at all.</summary>
    public static byte[]? TryReadAllBytes(string path, out string reason)
    {
        reason = "";
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            reason = e.Message;
            return null;
        }
    }

    /// <param name="retried">False when the store does not try again this session (the message says so).</param>
    public static void Failed(string store, string path, string cause, bool retried = true)
    {
        if (!failing.TryAdd(store, cause)) return;
        Debug.LogError(retried
            ? $"Could not write the {store} {path}: {cause.TrimEnd('.')}. Play goes on; it is tried again at the next save"
            : $"Not writing the {store} {path}: {cause.TrimEnd('.')}. Play goes on; progress is kept in memory only");
        S.changed?.Invoke();
    }

    public static void Succeeded(string store)
    {
        if (!failing.Remove(store)) return;
        Debug.Log($"The {store} is written again");
        S.changed?.Invoke();
    }

    /// <summary>Drops what is known about a store, quietly (it now points at another file).</summary>
    public static void Forget(string store)
    {
        if (failing.Remove(store)) S.changed?.Invoke();
    }
}
