using Kalder.Core;
using Kalder.Engine.Services;

namespace Kalder.Content;

/// <summary>The game's shipped data files (the data/ folder beside the executable).</summary>
public static class DataFiles
{
    public static readonly string SHIPPED = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The current game's data folder: <see cref="SHIPPED"/> unless it was pointed elsewhere (the source tree's, a test's).</summary>
    public static string folder { get => GameContext.Current.dataFilesFolder; set => GameContext.Current.dataFilesFolder = value; }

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
