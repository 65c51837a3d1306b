
namespace Kalder.Engine.Tests.Services;

/// <summary>The preference file holds the settings and the no-ads purchase: a hand-edited or damaged file must cost as little as possible.</summary>
public class PreferencesFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-prefs").FullName;
    private string PrefsPath => Path.Combine(dir, "preferences.json");

    public PreferencesFileTests() => Debug.recent.Clear();

    public void Dispose()
    {
        PlayerPrefs.Open(null);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Counts errors as well as warnings: whatever is above Info. Tests that use it to expect one
    /// entry or none depend on the log having been cleared first.
    /// </summary>
    private string[] Warnings() => Debug.recent.Where(l => l.level != LogLevel.Info).Select(l => l.message).ToArray();

    public static TheoryData<string, string, string, string?> MALFORMED => new()
    {
        // case, file, entries read ("key=value ..."; "-" for none), text of the warning naming what was dropped
        { "comments", "{\n  // sound is off\n  \"SoundEnabled\": 0, /* bought */ \"noadspurchased\": 1\n}", "SoundEnabled=0 noadspurchased=1", null },
        { "trailing commas", "{\"SoundEnabled\": 0, \"noadspurchased\": 1,}", "SoundEnabled=0 noadspurchased=1", null },
        { "byte order mark", "\uFEFF{\"SoundEnabled\": 0, \"noadspurchased\": 1}", "SoundEnabled=0 noadspurchased=1", null },
        { "duplicate key", "{\"SoundEnabled\": 1, \"noadspurchased\": 1, \"SoundEnabled\": 0}", "SoundEnabled=0 noadspurchased=1", "\"SoundEnabled\" is given more than once" },
        { "bad value in the middle", "{\n  \"SoundEnabled\": 0,\n  \"MusicEnabled\": tru,\n  \"noadspurchased\": 1\n}", "SoundEnabled=0 noadspurchased=1", "line 3: " },
        { "bad value on one line", "{\"SoundEnabled\": 0, \"MusicEnabled\": yes, \"noadspurchased\": 1}", "SoundEnabled=0 noadspurchased=1", "Dropped: \"MusicEnabled\": yes" },
        { "missing colon", "{\n  \"MusicEnabled\" 0,\n  \"noadspurchased\": 1\n}", "noadspurchased=1", "Dropped: \"MusicEnabled\" 0" },
        { "missing comma", "{\n  \"SoundEnabled\": 0\n  \"noadspurchased\": 1\n}", "SoundEnabled=0 noadspurchased=1", null },
        { "cut off", "{\n  \"noadspurchased\": 1,\n  \"SoundEnabled\": 0,\n  \"MusicEn", "noadspurchased=1 SoundEnabled=0", "Dropped: \"MusicEn" },
        { "cut off after an entry", "{\n  \"noadspurchased\": 1,\n  \"SoundEnabled\": 0,", "noadspurchased=1 SoundEnabled=0", "the file ends before its closing brace" },
        { "cut off before the brace", "{\n  \"noadspurchased\": 1,\n  \"SoundEnabled\": 0\n", "noadspurchased=1 SoundEnabled=0", "the file ends before its closing brace" },
        { "text after the object", "{\"noadspurchased\": 1} }", "noadspurchased=1", "Dropped: }" },
        { "not an object", "[1, 2]", "-", "does not hold a JSON object" },
        { "empty", "  \n", "-", "the file is empty" },
    };

    [Theory]
    [MemberData(nameof(MALFORMED))]
    public void Every_readable_entry_is_kept_and_whatever_is_dropped_is_logged(string name, string text, string read, string? warning)
    {
        File.WriteAllText(PrefsPath, text);
        // Taken as bytes before Open, so the saved copy can be compared exactly, including line
        // breaks and encoding.
        byte[] original = File.ReadAllBytes(PrefsPath);

        PlayerPrefs.Open(PrefsPath);

        var expected = read == "-" ? new Dictionary<string, int>() : read.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        // The default of -1 matches no expected value, so a lost key cannot pass as one that was
        // read.
        foreach (var (key, value) in expected) Assert.Equal(value, PlayerPrefs.GetInt(key, -1));
        Assert.False(PlayerPrefs.HasKey("MusicEnabled"), name);
        string copy = PrefsPath + PlayerPrefs.BROKEN_SUFFIX;
        if (warning == null)
        {
            Assert.Empty(Warnings());
            Assert.False(File.Exists(copy));
        }
        else
        {
            Assert.Contains(Warnings(), w => w.Contains(PrefsPath) && w.Contains(warning));
            // the file as it was stays beside the one rewritten at the next save
            Assert.Equal(original, File.ReadAllBytes(copy));
        }

        // Saving must repair a damaged file even though no value was changed: if the old text
        // stayed on disk, opening it again would bring back the warning. The log is cleared in
        // between so that only the second Open is judged.
        PlayerPrefs.Save();
        Debug.recent.Clear();
        PlayerPrefs.Open(PrefsPath);
        Assert.Empty(Warnings());
        foreach (var (key, value) in expected) Assert.Equal(value, PlayerPrefs.GetInt(key, -1));
    }

    /// <summary>
    /// The first copy may be the one with the most left to recover, so it keeps its name and the
    /// next gets a numbered suffix.
    /// </summary>
    [Fact]
    public void A_second_broken_file_does_not_replace_the_first_copy()
    {
        File.WriteAllText(PrefsPath, "{ first");
        PlayerPrefs.Open(PrefsPath);
        File.WriteAllText(PrefsPath, "{ second");
        PlayerPrefs.Open(PrefsPath);

        Assert.Equal("{ first", File.ReadAllText(PrefsPath + ".broken"));
        Assert.Equal("{ second", File.ReadAllText(PrefsPath + ".broken-1"));
    }

    /// <summary>
    /// Chooses which typed getter a theory row calls; it is public because it appears in a public
    /// test method's signature.
    /// </summary>
    public enum Getter { Int, Float, Text }

    /// <summary>
    /// Values are not converted between types: 1.5 is no int and 5 is no text. For some rows a
    /// conversion would give the same result as the fallback, as 1.5 cut to 1 does, so the check
    /// for a warning is what proves that the default was used.
    /// </summary>
    [Theory]
    [InlineData("\"yes\"", Getter.Int, "1")]
    [InlineData("true", Getter.Int, "1")]
    [InlineData("1.5", Getter.Int, "1")]
    [InlineData("null", Getter.Int, "1")]
    [InlineData("{\"on\": 1}", Getter.Int, "1")]
    [InlineData("\"loud\"", Getter.Float, "0.5")]
    [InlineData("[0.25]", Getter.Float, "0.5")]
    [InlineData("5", Getter.Text, "fallback")]
    public void A_value_of_the_wrong_type_is_logged_once_and_the_default_used(string json, Getter getter, string fallback)
    {
        File.WriteAllText(PrefsPath, $"{{\"key\": {json}, \"other\": 3}}");
        PlayerPrefs.Open(PrefsPath);

        // The fallback is held as text and parsed to the getter's type. The invariant culture
        // keeps 0.5 readable on machines that use a decimal comma.
        string Read() => getter switch
        {
            Getter.Int => PlayerPrefs.GetInt("key", int.Parse(fallback)).ToString(),
            Getter.Float => PlayerPrefs.GetFloat("key", float.Parse(fallback, System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => PlayerPrefs.GetString("key", fallback),
        };
        Assert.Equal(fallback, Read());
        // The second read checks that the fallback is repeated without logging again;
        // Assert.Single below fails on a second warning.
        Assert.Equal(fallback, Read());

        string warning = Assert.Single(Warnings());
        Assert.Contains("\"key\"", warning);
        Assert.Contains(fallback, warning);
        // the value stays in the file: another reader may expect it
        PlayerPrefs.Save();
        Assert.Contains("\"key\"", File.ReadAllText(PrefsPath));
        Assert.Equal(3, PlayerPrefs.GetInt("other"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_values_in_memory_and_is_tried_again()
    {
        // With a plain file in the place of a parent folder, the save fails until the file is
        // deleted.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        string path = Path.Combine(blocker, "sub", "preferences.json");
        PlayerPrefs.Open(path);
        PlayerPrefs.SetInt("noadspurchased", 1);

        PlayerPrefs.Save();
        PlayerPrefs.SetInt("SoundEnabled", 0);
        PlayerPrefs.Save();

        Assert.True(WriteFaults.IsFailing(PlayerPrefs.STORE));
        // Two saves have failed by now but a single warning is expected: a continuing failure is
        // reported when it starts, not at each attempt.
        string error = Assert.Single(Warnings());
        Assert.Contains(path, error);
        Assert.Equal(1, PlayerPrefs.GetInt("noadspurchased"));

        File.Delete(blocker);
        // No value is set after the failure, so this save has to write what was held in memory and
        // create the missing folders. Success clears the failing state and logs one recovery
        // message at Info level.
        PlayerPrefs.Save();

        Assert.False(WriteFaults.IsFailing(PlayerPrefs.STORE));
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Info && l.message.Contains("written again"));
        PlayerPrefs.Open(path);
        // Read after opening again, so the values come from disk. SoundEnabled has a default of 1
        // here, which means that 0 must have been stored.
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("noadspurchased"), PlayerPrefs.GetInt("SoundEnabled", 1)));
    }

    /// <summary>
    /// A save goes to a temporary file first, and the real one is replaced only once that has
    /// worked. With the temporary path blocked by a folder, the earlier value must survive byte for
    /// byte.
    /// </summary>
    [Fact]
    public void A_failed_write_leaves_the_file_on_disk_as_it_was()
    {
        PlayerPrefs.Open(PrefsPath);
        PlayerPrefs.SetInt("noadspurchased", 1);
        PlayerPrefs.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);
        Directory.CreateDirectory(PrefsPath + ".tmp"); // the temporary file cannot be created

        PlayerPrefs.SetInt("noadspurchased", 0);
        PlayerPrefs.Save();

        Assert.True(WriteFaults.IsFailing(PlayerPrefs.STORE));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // The blocking folder must still be there: a failed save may not clear away something it
        // did not create.
        Assert.True(Directory.Exists(PrefsPath + ".tmp"));
    }
}
