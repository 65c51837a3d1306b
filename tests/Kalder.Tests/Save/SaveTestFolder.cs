using Kalder.Engine;

namespace Kalder.Tests.Save;

/// <summary>
/// A throw-away data folder for one test: the save file and the preference store point into it, the
/// clock stands still and the catalogue hooks are known. Everything is put back on dispose.
/// </summary>
public sealed class SaveTestFolder : IDisposable
{
    public static readonly DateTime NOW = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Local);

    public readonly string dir;
    public string SavePath => Path.Combine(dir, Var.SAVE_FILE_NAME);
    public string BackupPath => SavePath + ".bak";
    private readonly List<LevelData> firstLevels = KalderInitializer.firstLevels;

    public SaveTestFolder(int tutorialLevels = 0, params string[] puckSkins)
    {
        dir = Path.Combine(Path.GetTempPath(), "kalder-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Var.SetSavePath(SavePath);
        WriteFaults.Forget(SaveFile.STORE);
        PlayerPrefs.Open(Path.Combine(dir, "prefs.json"));
        GameClock.now = () => NOW;
        KalderInitializer.firstLevels = Enumerable.Range(0, tutorialLevels).Select(_ => new LevelData()).ToList();
        var skins = puckSkins.Length > 0 ? puckSkins : new[] { "PuckSkin" };
        Var.puckSkinNames = () => skins;
        Var.saveData = new Var.SaveData();
        (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled) = (true, true, true, false);
    }

    public string[] Files(string pattern = "*") => Directory.GetFiles(dir, pattern).Select(Path.GetFileName).OfType<string>().Order().ToArray();

    public void Dispose()
    {
        Var.SetSavePath(null);
        WriteFaults.Forget(SaveFile.STORE);
        PlayerPrefs.Open(null);
        GameClock.now = () => DateTime.Now;
        KalderInitializer.firstLevels = firstLevels;
        Var.puckSkinNames = () => null;
        Var.saveData = new Var.SaveData();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
