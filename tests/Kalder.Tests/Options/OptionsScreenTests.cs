using static Kalder.Tests.Options.OptionsScene;

namespace Kalder.Tests.Options;

/// <summary>The options screen in the real game scene: the sensitivity, the switches and the social buttons.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    private OptionsScene? s;

    public void Dispose() => s?.Dispose();

    private OptionsScene Scene(Action<PelloraGameConfig>? tune = null, Action<string>? beforeLoad = null) =>
        s = new OptionsScene(tune, beforeLoad);

    // the saved sensitivity: closing without touching the slider stores the same value back
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void Closing_stores_the_sensitivity_even_when_the_slider_was_not_moved(float saved)
    {
        var scene = Scene(beforeLoad: _ => Var.saveData.controlSensitivity = saved);
        var options = scene.OpenOptions();
        Assert.Equal(saved, options.sensitivitySlider!.value, 3);
        Var.saveData.controlSensitivity = -1f; // anything the close does not write stays visible

        scene.Press(ButtonOf(options, "BackButton"));

        Assert.False(options.open);
        Assert.Equal(saved, Var.saveData.controlSensitivity, 3);
        Assert.Equal(saved, Var.ReadSaveFile(Var.SAVE_PATH).controlSensitivity, 3);
    }

    [Fact]
    public void A_moved_slider_sets_the_pawn_at_once_and_the_record_on_close()
    {
        var scene = Scene();
        var options = scene.OpenOptions();
        options.sensitivitySlider!.value = 0.75f;
        Assert.Equal(2500f, The.player!.controlSensitivity, 1);
        Assert.Equal(0.25f, Var.saveData.controlSensitivity, 3);

        scene.Press(ButtonOf(options, "BackButton"));

        Assert.Equal(0.75f, Var.saveData.controlSensitivity, 3);
    }

    [Fact]
    public void While_the_screen_is_open_the_pawn_takes_no_input_and_gets_it_back_on_close()
    {
        var scene = Scene();
        var options = scene.OpenOptions();
        Assert.True(OptionsScreen.holdsInput);
        // Space would start a match from the main menu underneath
        scene.host.input.PressKey(KeyCode.Space);
        scene.host.Step(3);
        scene.host.input.ReleaseKey(KeyCode.Space);
        scene.host.StepSeconds(0.3f);
        Assert.Equal(GameLogic.GameState.MainMenu, scene.scene.logic.CurrentGameState);

        scene.Press(ButtonOf(options, "BackButton"));
        Assert.False(OptionsScreen.holdsInput);
        Assert.True(The.player!.canControl);
    }

    // switch -> (sound, music, audio, vibration) after one tap, from the defaults on, on, on, off
    [Theory]
    [InlineData("SoundButton", false, true, false, false)]
    [InlineData("MusicButton", true, false, true, false)]
    [InlineData("VibrationButton", true, true, true, true)]
    public void A_switch_flips_its_setting_and_stores_the_settings_at_once(string name, bool sound, bool music, bool audio, bool vibration)
    {
        var scene = Scene();
        var options = scene.OpenOptions();
        var toggle = options.GetComponentsInChildren<Toggle>().Single(t => t.gameObject.name == name);

        scene.Press(toggle);

        Assert.Equal((sound, music, audio, vibration), (Prefs.soundEnabled, Prefs.musicEnabled, Audio.enabled, Vibration.isEnabled));
        Assert.Equal(vibration, Haptics.enabled);
        Assert.Equal(toggle.isOn, toggle.GetComponent<SettingsButton>()!.IsOn());
        PlayerPrefs.Open(PlayerPrefs.FilePath);
        Assert.Equal([sound ? 1 : 0, music ? 1 : 0, audio ? 1 : 0, vibration ? 1 : 0],
            new[] { Prefs.SOUND_ENABLED_KEY, Prefs.MUSIC_ENABLED_KEY, Prefs.AUDIO_ENABLED_KEY, Prefs.VIBRATION_ENABLED_KEY }.Select(k => PlayerPrefs.GetInt(k, -1)));
    }

    // button -> the record's flag it sets and the page it opens
    [Theory]
    [InlineData(SocialButton.TypeOfSocial.NorvaneFacebook, "https://www.facebook.com/norvanegames")]
    [InlineData(SocialButton.TypeOfSocial.NorvaneInstagram, "https://www.instagram.com/norvanegames")]
    [InlineData(SocialButton.TypeOfSocial.QuillonFacebook, "https://www.facebook.com/quillonpublishing")]
    [InlineData(SocialButton.TypeOfSocial.QuillonInstagram, "https://www.instagram.com/quillonpublishing")]
    public void A_social_button_pays_once_per_record_and_opens_its_page_every_time(SocialButton.TypeOfSocial type, string page)
    {
        var scene = Scene(c => c.coinsForVisit = 37);
        var options = scene.OpenOptions();
        int coins = Var.saveData.currency.GetCoins();
        var button = ButtonOf(options, type + "Button");

        scene.Press(button, 4f);

        Assert.Equal(coins + 37, Var.saveData.currency.GetCoins());
        Assert.True(SocialButton.Visited(type));
        Assert.Equal(1, Enum.GetValues<SocialButton.TypeOfSocial>().Count(SocialButton.Visited));
        Assert.True(Var.ReadSaveFile(Var.SAVE_PATH).currency.GetCoins() == coins + 37, "the coins are saved");
        Assert.False(button.GetComponent<SocialButton>()!.coins!.gameObject.activeSelf);

        scene.Press(button, 4f);

        Assert.Equal(coins + 37, Var.saveData.currency.GetCoins());
        Assert.Equal([page, page], scene.opened);
    }

    [Fact]
    public void A_tap_during_the_reward_finds_the_button_waiting_and_pays_nothing_more()
    {
        var scene = Scene(c => c.coinsForVisit = 25);
        var options = scene.OpenOptions();
        int coins = Var.saveData.currency.GetCoins();
        var button = ButtonOf(options, "NorvaneFacebookButton");
        scene.Press(button, 0.05f);
        Assert.False(button.interactable);
        scene.Press(button, 4f);
        Assert.Equal(coins + 25, Var.saveData.currency.GetCoins());
    }

    [Fact]
    public void A_visited_record_shows_no_coins_and_its_tap_only_opens_the_page()
    {
        var scene = Scene(beforeLoad: _ => Var.saveData.quillonInstagramVisited = true);
        var options = scene.OpenOptions();
        var social = options.quillonInstagram!;
        Assert.False(social.coins!.gameObject.activeSelf);
        Assert.True(options.norvaneFacebook!.coins!.gameObject.activeSelf);
        Assert.Equal("+25", options.norvaneFacebook.coins.text);
        int coins = Var.saveData.currency.GetCoins();

        scene.Press(social.button!, 3f);

        Assert.Equal(coins, Var.saveData.currency.GetCoins());
        Assert.Single(scene.opened);
    }

    // an address in the links file that must never reach the opener
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:secret@example.org/")]
    [InlineData("https://example.org/a b")]
    [InlineData("--help")]
    [InlineData("")]
    public void A_bad_address_is_refused_and_logged_and_the_visit_still_pays(string address)
    {
        var scene = Scene(c => c.coinsForVisit = 25,
            dir => File.WriteAllText(Path.Combine(dir, SocialLinks.FILE), "{ \"norvaneFacebook\": " + System.Text.Json.JsonSerializer.Serialize(address) + " }"));
        var options = scene.OpenOptions();
        int coins = Var.saveData.currency.GetCoins();
        Debug.recent.Clear();

        scene.Press(ButtonOf(options, "NorvaneFacebookButton"), 4f);

        Assert.Empty(scene.opened);
        Assert.Contains(Debug.recent, l => l.message.StartsWith("Refused to open address"));
        Assert.Equal(coins + 25, Var.saveData.currency.GetCoins());
    }

    // remote socialButtonsEnabled -> the buttons shown (only 1 is on)
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_social_buttons_show_only_when_the_remote_switch_is_1(int enabled, bool shown)
    {
        var scene = Scene(c => c.socialButtonsEnabled = enabled);
        var options = scene.OpenOptions();
        Assert.Equal(shown, options.socialButtons!.activeSelf);
        // the rows below close up: the version sits right under the remove-ads row when the buttons are gone
        var version = (RectTransform)options.versionText!.transform;
        var noAds = (RectTransform)options.noAds!.transform;
        float gap = noAds.anchoredPosition.Y - noAds.sizeDelta.Y - version.anchoredPosition.Y;
        Assert.Equal(shown ? ((RectTransform)options.socialButtons.transform).sizeDelta.Y + 2 * OptionsScreen.ROW_GAP : OptionsScreen.ROW_GAP, gap, 1);
    }

    [Theory]
    [InlineData(false, "Remove ads", true)]
    [InlineData(true, "Ads removed", false)]
    public void Remove_ads_reads_and_works_as_the_purchase_stands(bool bought, string label, bool interactable)
    {
        Pellora.language = "en";
        var scene = Scene(beforeLoad: _ => { if (bought) PlayerPrefs.SetInt(OptionsScreen.NO_ADS_PURCHASED_KEY, 1); });
        var options = scene.OpenOptions();
        Assert.Equal(label, options.noAdsText!.text);
        Assert.Equal(interactable, options.noAds!.interactable);
        Assert.False(options.restorePurchases!.gameObject.activeSelf);
        // the SDK stand-in reports no consent to withdraw
        Assert.False(options.withdrawConsent!.gameObject.activeSelf);
    }

    [Fact]
    public void The_version_is_shown_and_the_same_as_the_command_line_prints()
    {
        var scene = Scene();
        var options = scene.OpenOptions();
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.text);
        Assert.Contains(GameVersion.text, options.versionText!.text);
    }
}
