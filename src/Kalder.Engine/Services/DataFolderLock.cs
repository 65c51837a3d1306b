namespace Kalder.Engine.Services;

/// <summary>
/// Claims a data folder for one running game: a lock file in the folder, held open and locked by the
/// operating system (FileShare.None: flock on Linux and macOS, a sharing lock on Windows) for as long as the
/// claim lives. The system drops the lock when the process ends, however it ends, so a killed game never
/// leaves its folder locked; the file itself stays and is claimed again by the next game.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "kalder.lock";

    private FileStream? stream;

    public readonly string path;

    private DataFolderLock(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
    }

    /// <summary>
    /// The claim on <paramref name="folder"/>, or null when another running game holds it (<paramref name="inUse"/>
    /// set). A folder where no lock file can be made (read-only, another user's) gives a null claim with
    /// <paramref name="inUse"/> false: nothing can be written there anyway, so there is nothing to guard.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse)
    {
        inUse = false;
        string path = Path.Combine(folder, FILE_NAME);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, stream);
        }
        catch (IOException) when (File.Exists(path) && IsLocked(path))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (WriteFaults.IsFileFault(e))
        {
            Debug.LogWarning($"Could not make the lock file {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether another open of the file is refused: it is held by a running game.</summary>
    private static bool IsLocked(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
