using System.Globalization;
using System.IO.Compression;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Util;

/// <summary>
/// Where screenshots go and what they are called.
///
/// Rules:
/// - The folder is "Kalder" in the player's pictures folder: on Windows the system's Pictures folder; elsewhere
///   XDG_PICTURES_DIR when it names an absolute folder ("~" and "$HOME" at its start stand for the home folder), else
///   ~/Pictures. A relative value is not used (it would depend on where the game was started) and is logged.
/// - The home folder is HOME when it is absolute, else the account's own.
/// - A file is named by the local date and time it was taken, "kalder-2027-01-03_18-40-15.png"; a second one in the
///   same second gets "-2", then "-3"... A file that exists is never replaced, even when another program made it.
/// </summary>
public static class ScreenshotFiles
{
    public const string FOLDER = "Kalder", PREFIX = "kalder-", EXTENSION = ".png";
    public const string PICTURES_VARIABLE = "XDG_PICTURES_DIR";
    // files of one second before the game gives up on a name (something else is wrong by then)
    private const int MAX_SAME_SECOND = 1000;

    /// <summary>The folder screenshots are written to, from the environment's variables.</summary>
    public static string Folder(Func<string, string?> environment, bool windows)
    {
        if (windows)
        {
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(Home(environment), "Pictures");
            return Path.Combine(pictures, FOLDER);
        }
        string home = Home(environment);
        string? set = environment(PICTURES_VARIABLE);
        if (!string.IsNullOrWhiteSpace(set))
        {
            string expanded = ExpandHome(set.Trim(), home);
            if (Path.IsPathRooted(expanded)) return Path.Combine(expanded, FOLDER);
            Debug.LogWarning($"{PICTURES_VARIABLE} \"{set}\" is not an absolute folder; screenshots go to {Path.Combine(home, "Pictures")}");
        }
        return Path.Combine(home, "Pictures", FOLDER);
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home)
            ? home
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
    }

    // "~", "~/x", "$HOME", "$HOME/x" (as user-dirs.dirs writes it); "~name" is left as it is
    private static string ExpandHome(string path, string home)
    {
        foreach (var token in new[] { "~", "$HOME", "${HOME}" })
        {
            if (path == token) return home;
            if (path.StartsWith(token + "/", StringComparison.Ordinal)) return Path.Combine(home, path[(token.Length + 1)..]);
        }
        return path;
    }

    /// <summary>The name of the <paramref name="n"/>-th screenshot of that second (1 for the first).</summary>
    public static string FileName(DateTime taken, int n = 1) =>
        PREFIX + taken.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)
        + (n > 1 ? "-" + n.ToString(CultureInfo.InvariantCulture) : "") + EXTENSION;

    /// <summary>Writes the file under the first free name of its second, making the folder if needed; returns its path.</summary>
    public static string Write(string folder, DateTime taken, byte[] png)
    {
        Directory.CreateDirectory(folder);
        for (int n = 1; n <= MAX_SAME_SECOND; n++)
        {
            string path = Path.Combine(folder, FileName(taken, n));
            FileStream file;
            try { file = new FileStream(path, FileMode.CreateNew, FileAccess.Write); }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { continue; }
            try
            {
                using (file) file.Write(png);
                return path;
            }
            catch
            {
                // no half-written picture is left behind under a name the next one could have had
                try { File.Delete(path); } catch (Exception e) when (WriteFaults.IsFileFault(e)) { }
                throw;
            }
        }
        throw new IOException($"{MAX_SAME_SECOND} screenshots of {taken:yyyy-MM-dd HH:mm:ss} are there already");
    }

    /// <summary>What became of a screenshot: its path, or the folder and why it could not be written there.</summary>
    public readonly record struct Result(string? path, string folder, string? error)
    {
        public bool saved => error == null;
    }

    /// <summary>Encodes the picture and writes it; never throws, a failure comes back as the result.</summary>
    public static Result Save(string folder, DateTime taken, WindowCapture capture)
    {
        if (capture.error != null || capture.rgb == null) return new Result(null, folder, capture.error ?? "no picture");
        try
        {
            var png = PngEncoder.Encode(capture.width, capture.height, capture.rgb, 3, CompressionLevel.Fastest);
            return new Result(Write(folder, taken, png), folder, null);
        }
        catch (Exception e)
        {
            return new Result(null, folder, WriteFaults.IsFileFault(e) ? e.Message : e.ToString());
        }
    }
}
