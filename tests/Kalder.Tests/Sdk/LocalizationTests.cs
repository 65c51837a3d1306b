using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kalder.Tests.Sdk;

public class LocalizationTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body and thus before any test assigns the
    /// property, so this is the value Dispose has to put back.
    /// </summary>
    private readonly string previousLanguage = Application.systemLanguage;

    public LocalizationTests()
    {
        // Two tests count warnings with Assert.Single, and an entry left over from an earlier test
        // would make that count wrong.
        Debug.recent.Clear();
        // Null means no override, so the lookup follows Application.systemLanguage until a test
        // sets a language.
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    public void Dispose()
    {
        // The override is static and would otherwise decide the language of whichever test runs
        // next.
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
            // The new folder holds no lang files, so the lookup has only the key to return, and
            // the parameter "7" is dropped. Nothing calls ReloadTables after the folder changes,
            // here or in the finally block: the tables have to notice the new folder by
            // themselves.
            DataFiles.folder = empty;
            Assert.Equal("levelX", PelloraLocalizedText.GetLocalizedValue("levelX", "7"));
        }
        finally
        {
            // The folder is put back before the delete, so a delete that throws still leaves later
            // tests with the shipped texts.
            DataFiles.folder = shipped;
            Directory.Delete(empty, true);
        }
        Assert.Equal("Level 7", PelloraLocalizedText.GetLocalizedValue("levelX", "7"));
    }

    /// <summary>
    /// The rows pin each language's plural rule. French counts 0 and 1,5 as singular, while English
    /// and Spanish take the plural for one and a half. Polish takes "moneta" for 1, "monety" for 2,
    /// 22 and 1,5, and "monet" for 0, 5, 12 and 101, so neither the last digit nor the size alone
    /// decides. With two parameters each plural follows its own number: 2 and 1 give "2 bombs in 1
    /// game". Codes may carry a region, an encoding or other casing, and "nl", which has no texts,
    /// shows English.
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
    [InlineData("fr", "victory", null, null, "Victoire\u00A0!")]
    [InlineData("fr", "coinsX", "0", null, "0 pièce")]
    [InlineData("fr", "coinsX", "1,5", null, "1,5 pièce")]
    [InlineData("fr", "coinsX", "2", null, "2 pièces")]
    [InlineData("fr_CA.UTF-8", "HitXBombsInYGamesTracker", "1", "4", "Touche 1 bombe en 4 parties")]
    [InlineData("es", "coinsX", "1", null, "1 moneda")]
    [InlineData("es", "coinsX", "1,5", null, "1,5 monedas")]
    [InlineData("it", "completeXMissions", "3", null, "Completa 3 missioni")]
    [InlineData("pt-BR", "coinsX", "1", null, "1 moeda")]
    [InlineData("pt_BR", "coinsX", "20", null, "20 moedas")]
    [InlineData("pl", "coinsX", "1", null, "1 moneta")]
    [InlineData("pl", "coinsX", "2", null, "2 monety")]
    [InlineData("pl", "coinsX", "5", null, "5 monet")]
    [InlineData("pl", "coinsX", "12", null, "12 monet")]
    [InlineData("pl", "coinsX", "22", null, "22 monety")]
    [InlineData("pl", "coinsX", "101", null, "101 monet")]
    [InlineData("pl", "coinsX", "0", null, "0 monet")]
    [InlineData("pl", "coinsX", "1,5", null, "1,5 monety")]
    [InlineData("pl", "HitXBombsInYGamesTracker", "3", "1", "Traf 3 bomby w 1 grze")]
    [InlineData("nl", "victory", null, null, "Victory!")]
    public void Parameters_and_plurals_per_language(string language, string key, string? p1, string? p2, string expected)
    {
        // No reload follows the assignment, so the next lookup has to pick up the new language
        // unaided.
        Pellora.language = language;
        Assert.Equal(expected, PelloraLocalizedText.GetLocalizedValue(key, p1, p2));
    }

    [Fact]
    public void System_language_is_used_unless_overridden()
    {
        // The constructor has cleared the override, so "de" decides here; two lines on, the
        // override "en" wins although the system language is still "de".
        Application.systemLanguage = "de";
        Assert.Equal("Heute", PelloraLocalizedText.GetLocalizedValue("today"));
        Pellora.language = "en";
        Assert.Equal("Today", PelloraLocalizedText.GetLocalizedValue("today"));
    }

    /// <summary>
    /// Only a brace with a digit is a placeholder. "{x}" and a lone "{" stay as written, while
    /// "{1}" with just one parameter supplied becomes empty, leaving " left". A plural with a
    /// single form, "{0|one}", yields that form for 1.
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
        // Assert.Single with a predicate fails on no match as well as on two, so it proves both
        // that a warning came and that the second lookup was silent.
        Assert.Single(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("noSuchKey"));
    }

    /// <summary>
    /// Reads the file afresh on each call, past the lookup's tables and its fallback. A language
    /// without a file makes File.ReadAllText throw, which fails the test.
    /// </summary>
    private static Dictionary<string, string> Read(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(DataFiles.PathOf($"lang/{language}.json")))!;

    /// <summary>The parameters a text uses ("{1}" and "{1|...}" both use 1), and the number of forms of each plural in it.</summary>
    private static (string parameters, string plurals) Placeholders(string text)
    {
        // Distinct and Order make the result independent of word order and repetition, so a
        // translation may put {1} before {0} and still match. The pattern takes a single digit,
        // which limits it to parameters 0 to 9.
        var used = Regex.Matches(text, @"\{(\d)[|}]").Select(m => m.Groups[1].Value).Distinct().Order();
        // "{1|game|games}" captures "game|games" and counts 2. Texts without a plural give an
        // empty string, and one that mixes plurals of two and three forms gives "2,3", which
        // matches neither expected count.
        var plurals = Regex.Matches(text, @"\{\d\|([^}]*)\}").Select(m => m.Groups[1].Value.Split('|').Length);
        return (string.Join(",", used), string.Join(",", plurals.Distinct()));
    }

    [Theory]
    [MemberData(nameof(TextLanguageData.All), MemberType = typeof(TextLanguageData))]
    public void Every_language_has_the_english_keys_with_the_same_parameters(string language)
    {
        var english = Read("en");
        var texts = Read(language);
        // Compared sorted, since the order of keys in a file is free. This must come before the
        // loop, where english[key] would throw on a key that English lacks.
        Assert.Equal(english.Keys.Order(), texts.Keys.Order());
        // Polish numbers take three forms (one, few, many), the others two
        string forms = language == "pl" ? "3" : "2";
        // Faults are gathered rather than asserted one at a time, so a single run names every text
        // that needs work.
        var faults = new List<string>();
        foreach (var (key, text) in texts)
        {
            var (parameters, plurals) = Placeholders(text);
            if (parameters != Placeholders(english[key]).parameters) faults.Add($"{key}: parameters {parameters}, English {Placeholders(english[key]).parameters}");
            // An empty string means the text has no plural. That passes even where the English
            // text has one, as some wordings don't change with the number.
            if (plurals.Length > 0 && plurals != forms) faults.Add($"{key}: plural of {plurals} forms");
            if (text.Length == 0) faults.Add($"{key}: empty");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // a reader keeps the last of two texts under one key, so a key written twice hides a text nobody sees
    [Theory]
    [MemberData(nameof(TextLanguageData.All), MemberType = typeof(TextLanguageData))]
    public void No_language_names_a_key_twice(string language)
    {
        // JsonDocument enumerates both of two equal names, which a Dictionary from Read could not
        // show. The ordinal comparer treats keys that differ only in case as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new List<string>();
        using var document = JsonDocument.Parse(File.ReadAllText(DataFiles.PathOf($"lang/{language}.json")));
        foreach (var property in document.RootElement.EnumerateObject())
            if (!seen.Add(property.Name)) twice.Add(property.Name);
        Assert.Empty(twice);
    }

    [Fact]
    public void Every_language_has_a_file_and_a_decimal_mark_other_than_its_thousands_mark()
    {
        foreach (var code in TextLanguageData.Codes)
        {
            var texts = Read(code);
            // With one sign for both marks, "1,234" could mean either 1234 or a little over 1.
            Assert.NotEqual(texts[NumberText.DECIMAL_MARK_KEY], texts[NumberText.THOUSANDS_MARK_KEY]);
        }
        // Compares both ways: a language the game offers but the test data omits would escape the
        // checks above, and one only in the test data would not be offered.
        Assert.Equal(TextLanguageData.Codes.Order(), PelloraLocalizedText.Languages.Order());
    }

    [Fact]
    public void The_font_the_window_rasterises_has_every_character_of_every_language()
    {
        var (regular, bold) = UiFonts.Locate();
        // without a font file the window draws with the built-in font, which is ASCII only
        if (regular == null) return;
        // Where no bold file is found the regular one is checked twice, which costs time but
        // changes no result.
        foreach (var path in new[] { regular, bold ?? regular })
        {
            var glyphs = UiFonts.ReadAdvances(path)!;
            // Each character is paired with its language before Distinct, so one that two
            // languages lack is reported for both. The code point is printed as well because some
            // characters, such as the no-break space in the French texts, can't be seen.
            var missing = TextLanguageData.Codes.SelectMany(code => Read(code).Values.SelectMany(t => t).Select(c => (code, c)))
                .Where(x => !glyphs.ContainsKey(x.c)).Distinct().Select(x => $"{x.code} '{x.c}' U+{(int)x.c:X4}");
            Assert.Empty(missing);
        }
    }

    [Fact]
    public void A_key_missing_in_a_language_falls_back_to_english_and_logs_once()
    {
        string shipped = DataFiles.folder;
        string folder = Path.Combine(Path.GetTempPath(), "kalder-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "lang"));
        File.WriteAllText(Path.Combine(folder, "lang", "en.json"), """{ "victory": "Victory!", "levelX": "Level {0}" }""");
        // Polish deliberately lacks "levelX" here, while "victory" is in both files. The first
        // lookup thus proves that the Polish file is read at all, and the next two have to come
        // from English.
        File.WriteAllText(Path.Combine(folder, "lang", "pl.json"), """{ "victory": "Zwycięstwo!" }""");
        try
        {
            DataFiles.folder = folder;
            Pellora.language = "pl";
            Assert.Equal("Zwycięstwo!", PelloraLocalizedText.GetLocalizedValue("victory"));
            Assert.Equal("Level 3", PelloraLocalizedText.GetLocalizedValue("levelX", "3"));
            Assert.Equal("Level 4", PelloraLocalizedText.GetLocalizedValue("levelX", "4"));
            // Two lookups with different parameters, "3" and "4", leave one warning, so it is
            // counted by key and language and not by the finished text.
            Assert.Single(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("levelX") && l.message.Contains("pl"));
        }
        finally
        {
            DataFiles.folder = shipped;
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Encoding, modifier, casing and the choice of "_" or "-" don't matter, and the region is
    /// dropped: "de_AT.UTF-8@euro" gives "de". Portuguese is known only as "pt-BR", so "pt_PT" maps
    /// there too. A locale without texts gives null rather than English; falling back is left to
    /// the caller.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("fr_BE", "fr")]
    [InlineData("de_AT.UTF-8@euro", "de")]
    [InlineData("es_MX.UTF-8", "es")]
    [InlineData("it_IT", "it")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt-br", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("pl_PL.UTF-8", "pl")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("PL", "pl")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("nl_NL.UTF-8", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_locale_names_its_language_when_the_game_has_it(string? locale, string? language) =>
        Assert.Equal(language, TextLanguages.Known(locale));

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG, and an empty variable counts as unset: two empty
    /// ones let "pt_BR.UTF-8" through. The last two rows name locales the game has no texts for,
    /// and English is shown.
    /// </summary>
    [Theory]
    [InlineData(null, null, "fr_FR.UTF-8", "fr")]
    [InlineData(null, "pl_PL.UTF-8", "fr_FR.UTF-8", "pl")]
    [InlineData("it_IT.UTF-8", "pl_PL.UTF-8", "fr_FR.UTF-8", "it")]
    [InlineData("", "", "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "nl_NL.UTF-8", "en")]
    public void The_system_language_is_the_strongest_locale_variable_set_else_english(string? all, string? messages, string? lang, string shown)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The variables come in through a delegate, so the test needs no change to the real
        // process environment. GetValueOrDefault answers null for a name that is not in the table,
        // as for an unset variable.
        Application.systemLanguage = TextLanguages.SystemLocale(name => variables.GetValueOrDefault(name)) ?? "";
        Assert.Equal(shown, PelloraLocalizedText.CurrentLanguage);
        Assert.Null(TextLanguages.SystemLocale(_ => null));
    }

    [Fact]
    public void Bound_text_updates_with_its_parameters()
    {
        Pellora.language = "en";
        var text = new PelloraLocalizedText("completeXMissions");
        var shown = new List<string>();
        // The handler is attached after construction, so the list holds only what the updates
        // below raise.
        text.textChanged += shown.Add;
        text.UpdateText("1");
        text.UpdateText("6");
        Pellora.language = "de";
        // Refresh takes no parameter, so the "6" in the German text has to be the one kept from
        // the last UpdateText.
        text.Refresh();
        Assert.Equal(new[] { "Complete 1 mission", "Complete 6 missions", "Schließe 6 Missionen ab" }, shown);
    }
}
