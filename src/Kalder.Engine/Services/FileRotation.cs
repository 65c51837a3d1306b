namespace Kalder.Engine.Services;

/// <summary>
/// Caps files that only ever grow by appending (the log, analytics): at the size limit the file
/// becomes the one older copy ("kalder.log.1", replacing the previous one) and a new file starts,
/// so the two together stay near twice the limit.
/// </summary>
public static class FileRotation
{
    public const string OLDER_SUFFIX = ".1";

    /// <summary>Moves the file aside when it has reached <paramref name="limit"/> bytes; failures are passed on.</summary>
    public static bool RotateIfFull(string path, long limit)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < limit) return false;
        Rotate(path);
        return true;
    }

    public static void Rotate(string path) => File.Move(path, path + OLDER_SUFFIX, overwrite: true);
}
