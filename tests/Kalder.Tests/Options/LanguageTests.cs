using Kalder.Tests.Match;
using static Kalder.Tests.Options.OptionsScene;

namespace Kalder.Tests.Options;

/// <summary>
/// The language list in the real game scene: reached from the options by pointer, keys and gamepad, a choice stored
/// and every screen built again in it; and the stored choice and the command line's code read at start.
/// </summary>
public sealed class LanguageTests : IDisposable
{
    private OptionsScene? scene;
    private OptionsScene s => scene ??= new OptionsScene();

    public LanguageTests()
    {
        Debug.recent.Clear();
        Pellora.language = "en";
    }

    public void Dispose()
    {
        scene?.Dispose();
        Pellora.language = null;
        PelloraLocalizedText.ReloadTables();
    }

    private LanguageScreen OpenLanguages()
    {
        var options = s.OpenOptions();
        s.Press(options.languageButton!);
        var languages = Screen<LanguageScreen>();
        Assert.True(languages.open);
        Assert.False(options.open);
        Assert.True(OptionsScreen.holdsInput);
        return languages;
    }

    private static string Label(Button b) => b.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label").text;

    private void Tap(KeyCode key) => s.host.TapKey(key, 0.2f);

    private void Tap(GamepadButton button) => s.host.TapButton(button, 0.2f);

    /// <summary>After a choice: the scene built again, the main menu in the new words and the options open over it.</summary>
    private OptionsScreen OptionsAfterTheReload()
    {
        s.host.StepSeconds(2f);
        var options = Screen<OptionsScreen>();
        Assert.True(options.open);
        Assert.Same(Screen<MainMenu>(), options.previousMenu);
        return options;
    }

    [Fact]
    public void The_list_names_every_language_in_its_own_words_with_the_one_in_use_focused()
    {
        var languages = OpenLanguages();
        Assert.Equal(new[] { "English", "Deutsch", "Français", "Español", "Italiano", "Português (Brasil)", "Polski" },
            languages.choices.Select(c => Label(c.button)));
        Assert.Same(languages.choices[0].button.gameObject, EventSystem.current!.focused?.gameObject);
    }

    [Fact]
    public void A_language_pressed_is_stored_and_every_screen_speaks_it_the_options_open_again()
    {
        var languages = OpenLanguages();
        var banner = PelloraViews.Ensure();
        s.Press(languages.choices.Single(c => c.code == "fr").button);

        var options = OptionsAfterTheReload();
        Assert.Equal("fr", PlayerPrefs.GetString(Prefs.LANGUAGE_KEY));
        Assert.Equal("fr", Prefs.StoredLanguage());
        Assert.Equal("Langue", Screen<LanguageScreen>().title!.text);
        Assert.Equal("Images/s\u00A0: 120", Screen<ComfortScreen>().frameRateText!.text);
        Assert.Contains(Screen<MainMenu>().GetComponentsInChildren<Text>(true), t => t.text == "Jouer");
        Assert.Contains(Screen<PauseGameScreen>().GetComponentsInChildren<Text>(true), t => t.text == "Reprendre");
        // the banner lives across scene loads: it is built again in the new words
        Assert.NotSame(banner, PelloraViews.Ensure());
        Assert.Contains(PelloraViews.Ensure().GetComponentsInChildren<Text>(true), t => t.text == "Pub");

        s.Press(ButtonOf(options, "BackButton"));
        Assert.False(options.open);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void A_new_player_chooses_on_the_first_menu_and_gets_the_options_back_over_it()
    {
        scene = new OptionsScene(beforeLoad: _ => Var.saveData.levelPack.overallLevel = 0);
        s.host.StepSeconds(1.5f);
        var first = Screen<FirstMainMenu>();
        Assert.True(first.open);
        s.Press(ButtonOf(first, "SettingsButton"));
        s.Press(Screen<OptionsScreen>().languageButton!);
        s.Press(Screen<LanguageScreen>().choices.Single(c => c.code == "de").button);

        s.host.StepSeconds(2f);
        Assert.True(Screen<OptionsScreen>().open);
        Assert.Equal("Optionen", Screen<OptionsScreen>().title!.text);
        Assert.Same(Screen<FirstMainMenu>(), Screen<OptionsScreen>().previousMenu);
    }

    [Fact]
    public void With_the_keys_a_language_is_chosen_and_escape_goes_back_without_one()
    {
        var languages = OpenLanguages();
        Tap(KeyCode.Escape);
        s.host.StepSeconds(0.5f);
        Assert.False(languages.open);
        Assert.True(Screen<OptionsScreen>().open);
        Assert.False(PlayerPrefs.HasKey(Prefs.LANGUAGE_KEY));

        s.Press(Screen<OptionsScreen>().languageButton!);
        for (int i = 0; i < 6; i++) Tap(KeyCode.DownArrow);
        Assert.Same(languages.choices.Single(c => c.code == "pl").button.gameObject, EventSystem.current!.focused?.gameObject);
        Tap(KeyCode.Return);

        OptionsAfterTheReload();
        Assert.Equal("Język", Screen<LanguageScreen>().title!.text);
        Assert.Equal("pl", Prefs.StoredLanguage());
    }

    [Fact]
    public void With_the_gamepad_a_language_is_chosen()
    {
        var languages = OpenLanguages();
        for (int i = 0; i < 5; i++) Tap(GamepadButton.DPadDown);
        Assert.Same(languages.choices.Single(c => c.code == "pt-BR").button.gameObject, EventSystem.current!.focused?.gameObject);
        Tap(GamepadButton.A);

        OptionsAfterTheReload();
        Assert.Equal("Idioma", Screen<LanguageScreen>().title!.text);
        Assert.Equal("pt-BR", PelloraLocalizedText.CurrentLanguage);
    }

    [Fact]
    public void The_language_in_use_chosen_again_only_goes_back()
    {
        var languages = OpenLanguages();
        var menu = Screen<MainMenu>();
        s.Press(languages.choices[0].button);
        Assert.False(languages.open);
        Assert.True(Screen<OptionsScreen>().open);
        Assert.Same(menu, Screen<MainMenu>());
        Assert.False(PlayerPrefs.HasKey(Prefs.LANGUAGE_KEY));
    }

    [Fact]
    public void A_language_whose_file_is_broken_is_not_offered()
    {
        // the data folder is the scene's game's; the screens are built again from the copy
        _ = s;
        string shipped = DataFiles.folder;
        string copy = Path.Combine(Path.GetTempPath(), "kalder-data-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(copy, "lang", "it.json"), "{ \"victory\": ");
        try
        {
            DataFiles.folder = copy;
            PelloraLocalizedText.ReloadTables();
            s.scene.Load();
            var languages = OpenLanguages();
            Assert.DoesNotContain(languages.choices, c => c.code == "it");
            Assert.Equal(6, languages.choices.Count);
            Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.Contains("it.json"));
        }
        finally
        {
            DataFiles.folder = shipped;
            Directory.Delete(copy, true);
        }
    }

    [Theory]
    [InlineData("en", "en", false)]
    [InlineData("de", "de", false)]
    [InlineData("pt-BR", "pt-BR", false)]
    [InlineData("pl", "pl", false)]
    [InlineData("klingon", null, true)]
    [InlineData("", null, true)]
    public void The_stored_choice_is_read_back_and_an_unknown_one_dropped_with_a_line(string stored, string? read, bool logged)
    {
        PlayerPrefs.SetString(Prefs.LANGUAGE_KEY, stored);
        Assert.Equal(read, Prefs.StoredLanguage());
        Assert.Equal(logged, Debug.recent.Any(l => l.level == LogLevel.Warning && l.message.Contains("stored language")));
    }

    [Fact]
    public void Nothing_stored_follows_the_system()
    {
        PlayerPrefs.DeleteKey(Prefs.LANGUAGE_KEY);
        Assert.Null(Prefs.StoredLanguage());
    }

    [Theory]
    [InlineData("fr", "fr")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("PL", "pl")]
    [InlineData("de", "de")]
    [InlineData("xx", null)]
    public void The_command_line_code_is_taken_when_the_game_has_its_texts(string asked, string? taken)
    {
        Assert.Equal(asked, LaunchOptions.Parse(new[] { "--lang", asked }).lang);
        Assert.Equal(taken, KalderGame.LanguageOf(asked));
        Assert.Equal(taken == null, Debug.recent.Any(l => l.level == LogLevel.Warning && l.message.Contains("--lang " + asked)));
    }
}
