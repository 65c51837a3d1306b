
namespace Kalder.Tests.Save;

/// <summary>
/// A throw-away data folder and game for one test: a game context of its own whose save file and
/// preference store point into the folder, whose clock stands still and whose catalogue has the given
/// tutorials and discs. Everything is put back on dispose.
/// </summary>
public sealed class SaveTestFolder : IDisposable
{
    public static readonly DateTime NOW = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Local);

    public readonly string dir;
    public string SavePath => Path.Combine(dir, Var.SAVE_FILE_NAME);
    public string BackupPath => SavePath + ".bak";
    public readonly GameContext game = new();

    public SaveTestFolder(int tutorialLevels = 0, params string[] puckSkins)
    {
        dir = Path.Combine(Path.GetTempPath(), "kalder-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Var.dataPath = dir;
        Var.SetSavePath(SavePath);
        WriteFaults.Forget(SaveFile.STORE);
        PlayerPrefs.Open(Path.Combine(dir, "prefs.json"));
        GameClock.now = () => NOW;
        Var.catalogue = new Catalogue
        {
            firstLevels = Enumerable.Range(0, tutorialLevels).Select(_ => new LevelData()).ToList(),
            puckSkinNames = puckSkins.Length > 0 ? puckSkins : new[] { "PuckSkin" },
        };
        (Audio.enabled, Vibration.isEnabled) = (true, false);
    }

    public string[] Files(string pattern = "*") => Directory.GetFiles(dir, pattern).Select(Path.GetFileName).OfType<string>().Order().ToArray();

    public void Dispose()
    {
        WriteFaults.Forget(SaveFile.STORE);
        PlayerPrefs.Open(null);
        game.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
