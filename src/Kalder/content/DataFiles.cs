using Kalder.Engine;

namespace Kalder;

/// <summary>The game's shipped data files (the data/ folder beside the executable).</summary>
public static class DataFiles
{
    // set by the host before any game exists; per thread, like the log and the preferences, for tests side by side
    public static string folder { get => folderSet ??= Path.Combine(AppContext.BaseDirectory, "data"); set => folderSet = value; }
    [ThreadStatic] private static string? folderSet;

    public static string PathOf(string relativePath) => Path.Combine(folder, relativePath);

    /// <summary>The text of a data file, or null (logged) when it cannot be read.</summary>
    public static string? ReadText(string relativePath) => ReadFile(PathOf(relativePath));

    public static string? ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not read data file {path}: {e.Message}");
            return null;
        }
    }
}
