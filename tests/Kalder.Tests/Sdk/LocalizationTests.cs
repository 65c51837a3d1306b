/*
 * Checks how PelloraLocalizedText finds a text, picks its language and fills in numbers and plural
 * forms. Pellora.language overrides Application.systemLanguage, and the tables are read from
 * DataFiles.folder. These are static, as are the loaded tables and the log, so the constructor
 * clears what an earlier test may have left, and Dispose restores the system language and reloads
 * the tables.
 */
using System.Text.Json;
using Kalder.Engine;

namespace Kalder.Tests.Sdk;

public class LocalizationTests : IDisposable
{
    private readonly string previousLanguage = Application.systemLanguage;

    public LocalizationTests()
    {
        Debug.recent.Clear();
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    public void Dispose()
    {
        Pellora.language = null;
        Application.systemLanguage = previousLanguage;
        PelloraLocalizedText.ReloadTables();
    }

    [Fact]
    public void Texts_come_from_the_data_folder_in_use_not_from_the_first_one_read()
    {
        string shipped = DataFiles.folder;
        string empty = Path.Combine(Path.GetTempPath(), "kalder-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            DataFiles.folder = empty;
            // With no table to be found, the key itself comes back.
            Assert.Equal("levelX", PelloraLocalizedText.GetLocalizedValue("levelX", "7"));
        }
        finally
        {
            // Put back before the empty folder is deleted, and in finally, since later lookups
            // need the shipped tables.
            DataFiles.folder = shipped;
            Directory.Delete(empty, true);
        }
        // No reload is asked for in between, so the lookup has to notice the changed folder by
        // itself.
        Assert.Equal("Level 7", PelloraLocalizedText.GetLocalizedValue("levelX", "7"));
    }

    /// <summary>
    /// Only 1 takes the singular; 0 and 1.5 take the plural. With two parameters each picks its own
    /// form, as in 2 bombs and 1 game. "DE-at" finds German despite its case and region, and "fr",
    /// which has no table, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("en", "levelX", "7", null, "Level 7")]
    [InlineData("en", "coinsX", "1", null, "1 coin")]
    [InlineData("en", "coinsX", "0", null, "0 coins")]
    [InlineData("en", "coinsX", "1.5", null, "1.5 coins")]
    [InlineData("en", "HitXBombsInYGamesTracker", "2", "1", "Hit 2 bombs in 1 game")]
    [InlineData("de", "coinsX", "1", null, "1 Münze")]
    [InlineData("de", "coinsX", "12", null, "12 Münzen")]
    [InlineData("de", "HitXBombsInYGamesTracker", "1", "3", "Triff 1 Bombe in 3 Spielen")]
    [InlineData("DE-at", "victory", null, null, "Sieg!")]
    [InlineData("fr", "victory", null, null, "Victory!")]
    public void Parameters_and_plurals_per_language(string language, string key, string? p1, string? p2, string expected)
    {
        Pellora.language = language;
        Assert.Equal(expected, PelloraLocalizedText.GetLocalizedValue(key, p1, p2));
    }

    [Fact]
    public void System_language_is_used_unless_overridden()
    {
        Application.systemLanguage = "de";
        Assert.Equal("Heute", PelloraLocalizedText.GetLocalizedValue("today"));
        Pellora.language = "en";
        Assert.Equal("Today", PelloraLocalizedText.GetLocalizedValue("today"));
    }

    /// <summary>
    /// A placeholder without a parameter becomes empty, as {1} does when only one is given. Braces
    /// without a number, or without an end, stay as text.
    /// </summary>
    [Theory]
    [InlineData("a {0} b", "x", "a x b")]
    [InlineData("{1} left", "x", " left")]
    [InlineData("{x} {0}", "v", "{x} v")]
    [InlineData("{0|one}", "1", "one")]
    [InlineData("{0|one|other} {", "1", "one {")]
    public void Format_keeps_what_is_not_a_placeholder(string template, string p1, string expected) =>
        Assert.Equal(expected, PelloraLocalizedText.Format(template, "en", new[] { p1 }));

    [Fact]
    public void Missing_key_returns_the_key_and_logs_once()
    {
        Assert.Equal("noSuchKey", PelloraLocalizedText.GetLocalizedValue("noSuchKey"));
        Assert.Equal("noSuchKey", PelloraLocalizedText.GetLocalizedValue("noSuchKey"));
        // The key was looked up twice, but the warning is given only for the first time.
        Assert.Single(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("noSuchKey"));
    }

    [Fact]
    public void Both_languages_translate_the_same_keys()
    {
        Dictionary<string, string> read(string lang) =>
            JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(DataFiles.PathOf($"lang/{lang}.json")))!;
        // Keys are sorted because their order in the files does not matter; one present in a
        // single language fails the test.
        Assert.Equal(read("en").Keys.Order(), read("de").Keys.Order());
    }

    [Fact]
    public void Bound_text_updates_with_its_parameters()
    {
        Pellora.language = "en";
        var text = new PelloraLocalizedText("completeXMissions");
        var shown = new List<string>();
        text.textChanged += shown.Add;
        text.UpdateText("1");
        text.UpdateText("6");
        Pellora.language = "de";
        // The language change alone announces nothing. Refresh builds the text again with the last
        // parameter, 6, which gives the third entry.
        text.Refresh();
        Assert.Equal(new[] { "Complete 1 mission", "Complete 6 missions", "Schließe 6 Missionen ab" }, shown);
    }
}
