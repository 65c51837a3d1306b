/*
 * Checks screenshots from the file's name up to the key press. The first class calls
 * ScreenshotFiles directly with chosen times, folders and variables. The scene classes press the
 * key in a WorldScene and read the outcome from ScreenshotTaker: one with a graphics device that
 * hands out a tiny picture, the other with the scene's default device, which has no window to
 * capture. Both replace the taker's environment lookup, so that files go to a temporary folder,
 * and turn off background writing, so that the result is there once the frames are stepped.
 */
using System.Buffers.Binary;
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>Where screenshots go and what they are called.</summary>
public class ScreenshotFileTests : IDisposable
{
    /// <summary>
    /// A new name for each test case, so cases cannot see each other's files. The folder itself is
    /// not made here, which the test for a missing folder relies on.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kalder-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that write nothing never make the folder. The exception for a missing directory is
        // an IOException, so it is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // taken at, n-th of that second -> the name
    [Theory]
    [InlineData("2027-01-03 18:40:05", 1, "kalder-2027-01-03_18-40-05.png")]
    [InlineData("2027-01-03 18:40:05", 2, "kalder-2027-01-03_18-40-05-2.png")]
    [InlineData("2027-12-31 23:59:59", 12, "kalder-2027-12-31_23-59-59-12.png")]
    [InlineData("2027-03-09 07:08:00", 1, "kalder-2027-03-09_07-08-00.png")]
    public void A_screenshot_is_named_by_its_date_and_time(string taken, int n, string name)
    {
        // The first shot of a second has no number, later ones get theirs at the end. The
        // invariant culture makes the given time read the same on any machine.
        Assert.Equal(name, ScreenshotFiles.FileName(DateTime.Parse(taken, System.Globalization.CultureInfo.InvariantCulture), n));
    }

    [Fact]
    public void Screenshots_of_one_second_get_names_of_their_own_and_a_file_already_there_is_never_replaced()
    {
        var taken = new DateTime(2027, 1, 3, 18, 40, 5);
        string folder = Path.Combine(dir, "Pictures", "Kalder");
        Directory.CreateDirectory(folder);
        // Takes the first name of that second beforehand, so the three writes have to begin at -2.
        File.WriteAllText(Path.Combine(folder, "kalder-2027-01-03_18-40-05.png"), "someone else's");

        // ToList makes the writes happen here, once and in order. Left lazy, each later pass over
        // the paths would write three more files.
        var paths = Enumerable.Range(1, 3).Select(i => ScreenshotFiles.Write(folder, taken, new[] { (byte)i })).ToList();

        Assert.Equal(new[] { "kalder-2027-01-03_18-40-05-2.png", "kalder-2027-01-03_18-40-05-3.png", "kalder-2027-01-03_18-40-05-4.png" },
            paths.Select(Path.GetFileName));
        // Each file still holds its own byte, so no write landed on an earlier one.
        Assert.Equal(new byte[] { 1, 2, 3 }, paths.Select(p => File.ReadAllBytes(p).Single()));
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(folder, "kalder-2027-01-03_18-40-05.png")));
    }

    [Fact]
    public void The_folder_is_made_when_it_is_not_there()
    {
        // None of these levels exists yet, not even the test's own root, so Write has to make the
        // whole chain.
        string folder = Path.Combine(dir, "new", "Pictures", "Kalder");
        string path = ScreenshotFiles.Write(folder, new DateTime(2027, 1, 3, 18, 40, 5), new byte[] { 9 });
        Assert.Equal(Path.Combine(folder, "kalder-2027-01-03_18-40-05.png"), path);
    }

    // the environment ("NAME=value;..." , "-" for none) -> the folder, and whether the value was logged as not used
    [Theory]
    [InlineData("HOME=/home/ann", "/home/ann/Pictures/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=/media/photos", "/media/photos/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=/media/photos/", "/media/photos/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=", "/home/ann/Pictures/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=  ", "/home/ann/Pictures/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=~", "/home/ann/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=~/Bilder", "/home/ann/Bilder/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=$HOME/Bilder", "/home/ann/Bilder/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=${HOME}/Bilder", "/home/ann/Bilder/Kalder", false)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=Bilder", "/home/ann/Pictures/Kalder", true)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=~bob/Pictures", "/home/ann/Pictures/Kalder", true)]
    [InlineData("HOME=/home/ann;XDG_PICTURES_DIR=~Bilder", "/home/ann/Pictures/Kalder", true)]
    public void The_folder_is_Kalder_in_the_pictures_folder_the_environment_names(string variables, string folder, bool logged)
    {
        // Splitting into at most two parts keeps any further equals sign in the value, and a name
        // followed by nothing gives an empty value, which is a different case from a missing
        // variable.
        var env = variables.Split(';').Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // The log is static, so a warning left by an earlier case would be taken for one of this
        // case.
        Kalder.Engine.Services.Debug.recent.Clear();

        // An empty or blank value counts as not set and is passed over silently. A relative path,
        // or a tilde followed directly by a name, is refused: the folder falls back to Pictures in
        // the home and a warning names the variable. A trailing slash makes no difference to the
        // comparison.
        Assert.Equal(folder, ScreenshotFiles.Folder(name => env.GetValueOrDefault(name), windows: false).TrimEnd('/'));
        Assert.Equal(logged, Kalder.Engine.Services.Debug.recent.Any(l => l.level == LogLevel.Warning && l.message.Contains(ScreenshotFiles.PICTURES_VARIABLE)));
    }

    /// <summary>
    /// A missing, empty or relative HOME is no usable base, so all three must lead to the same
    /// folder.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void Without_a_home_in_the_environment_the_accounts_own_is_used(string? home)
    {
        // DoNotVerify returns the path even when the account's home does not exist on disk, where
        // the default option would give an empty string.
        string account = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(account, "Pictures", "Kalder"),
            ScreenshotFiles.Folder(name => name == "HOME" ? home : null, windows: false));
    }
}

/// <summary>The screenshot key in the real game scene: the file, the note, a failure that is told and never stops play.</summary>
public sealed class ScreenshotSceneTests : IDisposable
{
    /// <summary>
    /// Serves as HOME, so shots land in Pictures/Kalder below it. It appears on disk only once
    /// something is written.
    /// </summary>
    private readonly string pictures = Path.Combine(Path.GetTempPath(), "kalder-pictures-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The taker's lookup reads this map at the time of the call, so a test can change a variable
    /// between two presses.
    /// </summary>
    private readonly Dictionary<string, string?> env = new();
    private readonly PictureWindow window = new();
    private readonly WorldScene s;
    private readonly ScreenshotTaker taker;

    public ScreenshotSceneTests()
    {
        // The scene comes first, because the taker is made within it. The device can be passed in
        // already, as field initialisers run before the constructor's body.
        s = new WorldScene(graphics: window);
        env["HOME"] = pictures;
        taker = ScreenshotTaker.Ensure();
        taker.environment = name => env.GetValueOrDefault(name);
        // The file is written during the stepped frames and not on another thread, so the tests
        // can read it without waiting.
        taker.writeInBackground = false;
        // Evaluated only when a picture is handed out, by which time the taker has its note.
        window.noteShown = () => taker.note!.activeSelf;
    }

    public void Dispose()
    {
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
        s.Dispose();
        try { Directory.Delete(pictures, true); } catch (IOException) { }
    }

    /// <summary>Stands in for a window: the frame's drawing hands a small picture to whoever asked for one.</summary>
    private sealed class PictureWindow : IGraphicsDevice
    {
        /// <summary>
        /// The sides differ, so a mix-up of width and height would show in the PNG's header.
        /// </summary>
        public const int W = 6, H = 4;
        private readonly List<Action<WindowCapture>> waiting = new();
        public Func<bool>? noteShown;
        /// <summary>
        /// One entry for each frame that delivered a picture: whether the note was on screen at
        /// that moment.
        /// </summary>
        public readonly List<bool> noteInPicture = new();
        public bool isHeadless => true;
        public int width => 540;
        public int height => 960;

        public void Render(EngineCore core)
        {
            if (waiting.Count == 0) return;
            // Looked up before the callbacks run, because finishing the shot is what brings up the
            // note.
            noteInPicture.Add(noteShown?.Invoke() ?? false);
            // 6 * 4 * 3 = 72 bytes, counting from 0 to 71.
            var rgb = Enumerable.Range(0, W * H * 3).Select(i => (byte)i).ToArray();
            foreach (var done in waiting.ToArray()) done(WindowCapture.Of(W, H, rgb));
            waiting.Clear();
        }

        /// <summary>
        /// Only queues the request. The picture comes with the next Render, so a key press needs
        /// frames to be stepped before anything is saved.
        /// </summary>
        public void CaptureWindow(Action<WindowCapture> done) => waiting.Add(done);
    }

    // two frames for the shot to be written
    private void Tap(KeyCode key) => s.host.TapKey(key, 2 * s.host.frameTime);

    private void Tap(GamepadButton button) => s.host.TapButton(button, 2 * s.host.frameTime);

    /// <summary>
    /// A missing folder reads as no shots. The names are sorted because GetFiles promises no order.
    /// </summary>
    private string[] Shots() => Directory.Exists(Path.Combine(pictures, "Pictures", "Kalder"))
        ? Directory.GetFiles(Path.Combine(pictures, "Pictures", "Kalder")).Select(Path.GetFileName).OfType<string>().Order().ToArray()
        : [];

    [Fact]
    public void F12_in_a_match_writes_the_windows_picture_as_a_PNG_and_a_note_says_so()
    {
        s.StartMatch();
        Tap(KeyCode.F12);

        var path = Path.Combine(pictures, "Pictures", "Kalder", "kalder-2026-03-14_15-09-26.png");
        Assert.Equal(path, taker.last?.path);
        var png = File.ReadAllBytes(path);
        // The first four bytes of the PNG signature. Width and height stand at 16 and 20, after
        // the signature's 8 bytes and the 4 + 4 bytes of the first chunk's length and type.
        Assert.Equal(0x89504E47u, BinaryPrimitives.ReadUInt32BigEndian(png));
        Assert.Equal((PictureWindow.W, PictureWindow.H), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.True(taker.note!.activeSelf);
        Assert.Equal("Screenshot saved\n<size=26>kalder-2026-03-14_15-09-26.png</size>", taker.noteText!.text);
        Assert.Contains(Kalder.Engine.Services.Debug.recent, l => l.level == LogLevel.Info && l.message == "Screenshot saved: " + path);

        // the gamepad's button takes the next one, in the same second: a name of its own, and the note is not in it
        Tap(GamepadButton.Select);
        // The numbered name comes first because the hyphen sorts before the dot.
        Assert.Equal(new[] { "kalder-2026-03-14_15-09-26-2.png", "kalder-2026-03-14_15-09-26.png" }, Shots());
        // The first shot's note was still up when the second was asked for, so the taker has to
        // take it off the screen before the capture.
        Assert.Equal(new[] { false, false }, window.noteInPicture);
        Assert.Equal(GameLogic.GameState.Gameplay, s.logic.CurrentGameState);
    }

    /// <summary>
    /// Play must survive a failed write: the taker reports it in its result, the note and the log,
    /// the game runs on, and a later press works again.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_written_is_told_and_logged_and_play_goes_on()
    {
        // a file where the folder would be: no account, not even root, can make a folder there
        Directory.CreateDirectory(pictures);
        string blocked = Path.Combine(pictures, "not-a-folder");
        File.WriteAllText(blocked, "");
        env["XDG_PICTURES_DIR"] = blocked;
        s.StartMatch();
        Kalder.Engine.Services.Debug.recent.Clear();
        float before = Time.time;

        Tap(KeyCode.F12);

        // A null result fails this check too, so it also proves that the press was handled.
        Assert.False(taker.last?.saved);
        Assert.Equal("Could not save the screenshot", taker.noteText!.text);
        Assert.True(taker.note!.activeSelf);
        Assert.Contains(Kalder.Engine.Services.Debug.recent, l => l.level == LogLevel.Error && l.message.Contains("Could not save the screenshot in " + Path.Combine(blocked, "Kalder")));
        s.host.StepSeconds(1f);
        Assert.Equal(GameLogic.GameState.Gameplay, s.logic.CurrentGameState);
        // Game time must have moved by more than the second stepped, since the frames of the key
        // press count as well.
        Assert.True(Time.time > before + 1f, "the game's time goes on");

        // once the folder can be made, the next press saves
        env["XDG_PICTURES_DIR"] = Path.Combine(pictures, "elsewhere");
        Tap(KeyCode.F12);
        Assert.True(taker.last?.saved);
        Assert.True(File.Exists(Path.Combine(pictures, "elsewhere", "Kalder", "kalder-2026-03-14_15-09-26.png")));
    }

    [Theory]
    [InlineData("en", "Screenshot saved", "Could not save the screenshot")]
    [InlineData("de", "Bildschirmfoto gespeichert", "Bildschirmfoto nicht gespeichert")]
    public void The_note_speaks_the_players_language_fits_its_box_and_goes_after_a_while_even_paused(string language, string saved, string failed)
    {
        // The scene is not loaded again after the change, so the note has to find its words when
        // it is shown.
        Pellora.language = language;
        PelloraLocalizedText.ReloadTables();
        // Game time stands still for the whole test, so the note's fading has to run on time that
        // ignores the scale.
        Time.timeScale = 0f;

        foreach (int scale in Prefs.INTERFACE_SCALES)
        {
            Prefs.SetInterfaceScale(scale);
            // A null value reads like a variable that is not set, so the shot goes to the home's
            // Pictures folder again.
            env["XDG_PICTURES_DIR"] = null;
            Tap(KeyCode.F12);
            // Only the beginning is compared, as the file name on the second line changes from
            // shot to shot.
            Assert.StartsWith(saved + "\n", taker.noteText!.text);
            Assert.Empty(TextFit.CheckAll(taker.note!));
            // No folder can be made under /proc, which brings out the failure text at each scale.
            env["XDG_PICTURES_DIR"] = "/proc/kalder-cannot-be-here";
            Tap(KeyCode.F12);
            Assert.Equal(failed, taker.noteText!.text);
            Assert.Empty(TextFit.CheckAll(taker.note!));
        }

        // Stops half a fade before the note's end. If the note lasted 4 seconds and faded over 1,
        // this would be 3.5, with the alpha near one half; the wide range leaves room for the
        // frames of the tap. A full fade more then goes safely past the end.
        s.host.StepSeconds(ScreenshotTaker.NOTE_SECONDS - ScreenshotTaker.FADE_SECONDS / 2f);
        Assert.True(taker.note!.activeSelf);
        Assert.InRange(taker.note.GetComponent<CanvasGroup>()!.alpha, 0.01f, 0.99f);
        s.host.StepSeconds(ScreenshotTaker.FADE_SECONDS);
        Assert.False(taker.note.activeSelf);
    }
}

/// <summary>Without a window there is nothing to capture: it is said, and nothing is written.</summary>
public sealed class HeadlessScreenshotTests : IDisposable
{
    /// <summary>
    /// Never created by the test, so its presence at the end would show that something was written.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "kalder-home-" + Guid.NewGuid().ToString("N"));
    private readonly WorldScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The press still has to be answered: the device's refusal arrives as the result's error and
    /// in the log.
    /// </summary>
    [Fact]
    public void F12_headless_says_there_is_no_window_and_writes_nothing()
    {
        var taker = ScreenshotTaker.Ensure();
        taker.environment = name => name == "HOME" ? home : null;
        taker.writeInBackground = false;
        s.host.input.PressKey(KeyCode.F12);
        s.host.Step(2);

        Assert.Equal(HeadlessGraphics.NOTHING_TO_CAPTURE, taker.last?.error);
        Assert.Contains(Kalder.Engine.Services.Debug.recent, l => l.level == LogLevel.Error && l.message.Contains(HeadlessGraphics.NOTHING_TO_CAPTURE));
        // Not even an empty folder may be left behind, so the capture has to fail before any path
        // is made.
        Assert.False(Directory.Exists(home));
    }
}
