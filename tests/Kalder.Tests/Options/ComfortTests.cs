/*
 * Tests the comfort settings from two sides: through the panel in a running game scene, and
 * straight against the preference store. The panel tests build an OptionsScene, reach the panel by
 * pressing buttons in OpenComfort, then step the host, because the effect of a press on sound,
 * camera or layout shows only in later frames. The store tests work on a prefs.json inside a
 * SaveTestFolder and read the settings back with Prefs.LoadComfort or Var.Load. Settings, stored
 * values and the text scale are reached through static members, so the Dispose methods put back
 * values that a test has changed.
 */
using System.Numerics;
using Kalder.Tests.Save;
using static Kalder.Tests.Options.OptionsScene;

namespace Kalder.Tests.Options;

/// <summary>The comfort panel in the real game scene: reached from the options, its volumes, reduced motion and frame rate.</summary>
public sealed class ComfortScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row also starts
    /// from its own scene.
    /// </summary>
    private readonly OptionsScene s = new();

    public void Dispose()
    {
        // A test can stop on a failed assertion while reduced motion is still on, so it is turned
        // off here, before the scene is taken down.
        Prefs.SetReduceMotion(false);
        s.Dispose();
    }

    /// <summary>
    /// Goes the player's way, by the options screen's own button. The two assertions check the
    /// hand-over, the panel open and the options closed, so a broken way in fails here and not as a
    /// puzzling failure further on in a test.
    /// </summary>
    private ComfortScreen OpenComfort()
    {
        var options = s.OpenOptions();
        s.Press(ButtonOf(options, "ComfortButton"));
        var comfort = Screen<ComfortScreen>();
        Assert.True(comfort.open);
        Assert.False(options.open);
        return comfort;
    }

    [Fact]
    public void The_panel_opens_from_the_options_holds_the_pawn_and_back_returns_to_the_options()
    {
        var comfort = OpenComfort();
        Assert.True(OptionsScreen.holdsInput);
        // Space is the default throw key. Held for three frames over the panel, it must not reach
        // the game behind it: 0.3 seconds later the state is still MainMenu.
        s.host.input.PressKey(KeyCode.Space);
        s.host.Step(3);
        s.host.input.ReleaseKey(KeyCode.Space);
        s.host.StepSeconds(0.3f);
        Assert.Equal(GameLogic.GameState.MainMenu, s.scene.logic.CurrentGameState);

        s.Press(comfort.backButton!);

        Assert.False(comfort.open);
        Assert.True(Screen<OptionsScreen>().open);
        // Backing out of the panel lands on another menu screen, so the release of the input is
        // checked only once the options are left as well.
        s.Press(ButtonOf(Screen<OptionsScreen>(), "BackButton"));
        Assert.False(OptionsScreen.holdsInput);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void The_bot_leaves_the_panel_by_its_back_control()
    {
        var comfort = OpenComfort();
        s.host.StepSeconds(0.5f);
        var presser = s.scene.TapEndScreens();

        Assert.True(s.host.StepUntil(() => !comfort.open, 120));
        // Read as soon as the panel has closed. Exactly one tap means that the bot went straight
        // to the back control and tried nothing else first.
        Assert.Equal(1, presser.taps);
        s.host.StepSeconds(0.5f);
        Assert.True(Screen<OptionsScreen>().open);
    }

    // slider -> the percent stored and the volume a playing effect and the music take on the next frame
    [Theory]
    [InlineData(true, 0.5f, 50, 0.4f, 1f)]
    [InlineData(true, 0f, 0, 0f, 1f)]
    [InlineData(false, 0.25f, 25, 0.8f, 0.25f)]
    public void A_volume_slider_reaches_what_already_plays_and_is_stored_at_once(bool effects, float value, int percent, float effect, float musicShare)
    {
        var comfort = OpenComfort();
        // The effect starts before the slider moves, at its own volume of 0.8. The setting is a
        // factor on top of that: half effects volume gives 0.8 * 0.5 = 0.4, while the row that
        // moves the music slider leaves it at 0.8.
        var sound = Audio.PlayClip(AudioClip.Create("hum", 1000, new float[4000]), 0.8f)!;
        var music = GameMusic.current!;
        s.host.Step();
        // The music's level at full setting is measured, not assumed, so the expectation can be a
        // share of it: a slider at 0.25 must give a quarter of this number.
        float musicAtFull = music.source!.volume;
        Assert.True(musicAtFull > 0f, "the menu's music plays");

        (effects ? comfort.effectsVolumeSlider! : comfort.musicVolumeSlider!).value = value;
        s.host.Step();

        Assert.Equal(effect, sound.source!.volume, 3);
        Assert.Equal(musicAtFull * musicShare, music.source.volume, 3);
        // Opening the file again drops what is only in memory, so the percent read next must
        // already have been written.
        PlayerPrefs.Open(PlayerPrefs.FilePath);
        // The fallback of -1 is no possible percent. With 0 as the fallback, a value that was
        // never stored would pass the row that expects 0.
        Assert.Equal(percent, PlayerPrefs.GetInt(effects ? Prefs.EFFECTS_VOLUME_KEY : Prefs.MUSIC_VOLUME_KEY, -1));
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still_and_leaves_out_the_flashes()
    {
        var comfort = OpenComfort();
        s.Press(comfort.reduceMotionToggle!);
        Assert.True(Prefs.reduceMotion);
        var camera = The.camera!;

        camera.Shake(0.3f, 0.1f, 5f);
        // Every one of 30 frames is checked, since a shake swings about zero and a single sample
        // could catch it at rest.
        for (int i = 0; i < 30; i++)
        {
            s.host.Step();
            Assert.Equal(Vector3.Zero, camera.shakeOffset);
            Assert.Equal(Vector3.Zero, camera.shakeRot);
        }
        Assert.Null(camera.shakeCoroutine);

        var hit = GameEffect.Spawn(Resources.Load<GameEffect>(EffectTemplates.PATH + "Hit"), Vector3.Zero, Quaternion.Identity)!;
        s.host.Step();
        // Makes sure that the effect has a flash at all. Without one, the next assertion would
        // hold even if reduced motion left nothing out.
        Assert.Contains(hit.particleSystems, GameEffect.IsFlash);
        // Works in both directions: each flash is inactive, and each other particle system is
        // still active, so the effect is thinned out and not switched off as a whole.
        Assert.All(hit.particleSystems, p => Assert.Equal(!GameEffect.IsFlash(p), p.gameObject.activeSelf));

        // The second press turns the setting off again, and the same shake now moves the camera.
        // This shows that the zeros above came from the setting and not from a shake that never
        // works.
        s.Press(comfort.reduceMotionToggle!);
        camera.Shake(0.3f, 0.1f, 5f);
        s.host.Step(3);
        Assert.NotEqual(Vector3.Zero, camera.shakeOffset);
    }

    [Fact]
    public void The_frame_rate_button_steps_through_every_choice_and_reads_the_one_in_use()
    {
        var comfort = OpenComfort();
        Assert.Equal(FrameRateChoice.Fps120, Prefs.frameRate);
        // Setting and label are recorded as a pair after each press, so a label that lags one
        // press behind its setting fails. Four presses go once round, from Fps120 back to Fps120.
        var seen = new List<(FrameRateChoice, string)>();
        for (int i = 0; i < 4; i++)
        {
            s.Press(comfort.frameRateButton!);
            seen.Add((Prefs.frameRate, comfort.frameRateText!.text));
        }
        Assert.Equal([(FrameRateChoice.Unlimited, "Frame rate: Unlimited"), (FrameRateChoice.VSync, "Frame rate: VSync"),
            (FrameRateChoice.Fps60, "Frame rate: 60"), (FrameRateChoice.Fps120, "Frame rate: 120")], seen);
        Assert.Equal(120, Application.targetFrameRate); // a headless game keeps its own clock
    }

    [Fact]
    public void At_150_percent_the_panel_keeps_to_the_screen_and_a_drag_brings_its_last_row_into_reach()
    {
        var comfort = OpenComfort();
        // Two presses take the scale from 100 over 125 to 150, the largest step, where the rows no
        // longer fit the card.
        s.Press(comfort.interfaceScaleButton!);
        s.Press(comfort.interfaceScaleButton!);
        Assert.Equal(150, Prefs.interfaceScalePercent);
        // the button that changed the scale is still under the finger
        Assert.True(InView(comfort.interfaceScaleButton!), "the scale button scrolled away");

        var card = comfort.transform.Find("Card")!.gameObject.GetComponent<StackedCard>()!;
        Assert.True(card.scrolls);
        var corners = new Vector3[4];
        ((RectTransform)card.transform).GetWorldCorners(corners);
        // Corner 0 is the bottom left, corner 2 the top right, and Y grows upwards. Together the
        // two checks say 0 <= bottom <= top <= window height.
        Assert.InRange(corners[0].Y, 0f, corners[2].Y);
        Assert.InRange(corners[2].Y, corners[0].Y, (float)EngineCore.Current.graphics.height);

        var back = comfort.backButton!;
        var top = comfort.effectsVolumeSlider!;
        // The scale button was kept in view, which leaves the first row scrolled out above. The
        // drags below therefore have something to bring back.
        Assert.False(InView(top));
        // drag the rows down, then up, as a finger would: in the card's margin, where no slider takes the drag
        var from = new Vector2(corners[0].X + (corners[2].X - corners[0].X) * 0.02f, (corners[0].Y + corners[2].Y) / 2f);
        Drag(from, -40f);
        Assert.True(InView(top), "the first row stays out of reach");
        Assert.False(InView(back));
        Drag(from, 40f);
        Assert.True(InView(back), "the back button stays out of reach");
        s.Press(back);
        Assert.False(comfort.open);
        Assert.True(Screen<OptionsScreen>().open);
    }

    /// <summary>
    /// Moves the pointer 20 times, one frame apart, each time measured from the starting point: a
    /// step of -40 ends 800 below it. Y grows upwards, so a negative step pulls the rows down and
    /// uncovers the first ones, a positive step the last ones. The half second after the release
    /// lets the rows come to rest before anything is measured.
    /// </summary>
    private void Drag(Vector2 from, float step)
    {
        s.host.input.PressPointer(from);
        s.host.Step();
        for (int i = 1; i <= 20; i++) { s.host.input.MovePointer(from + new Vector2(0f, i * step)); s.host.Step(); }
        s.host.input.ReleasePointer();
        s.host.StepSeconds(0.5f);
    }

    /// <summary>The control's centre lies inside the viewport of its scrolling card.</summary>
    private static bool InView(Component control)
    {
        // the card's clipping window, above the rows holder (a control may sit inside a row of several)
        var viewport = control.transform.parent;
        while (viewport != null && viewport.gameObject.name != "Viewport") viewport = viewport.parent;
        // With no viewport above it, the control sits in a card that does not scroll, so nothing
        // can clip it.
        if (viewport is not RectTransform) return true;
        var v = new Vector3[4];
        ((RectTransform)viewport).GetWorldCorners(v);
        var p = ScreenParts.PressPoint(control);
        // Only the height counts, as the rows scroll up and down. A centre exactly on the edge is
        // taken as out of view.
        return p.Y > v[0].Y && p.Y < v[2].Y;
    }

    [Fact]
    public void The_interface_scale_button_steps_100_125_150_and_back_and_every_text_follows()
    {
        var comfort = OpenComfort();
        var seen = new List<(int, float, string)>();
        for (int i = 0; i < 3; i++)
        {
            s.Press(comfort.interfaceScaleButton!);
            // The factor is the percent divided by 100, so 125 must give 1.25 at once, without a
            // reload. Three presses close the circle at 100.
            seen.Add((Prefs.interfaceScalePercent, TextScale.factor, comfort.interfaceScaleText!.text));
        }
        Assert.Equal([(125, 1.25f, "Interface scale: 125 %"), (150, 1.5f, "Interface scale: 150 %"), (100, 1f, "Interface scale: 100 %")], seen);
        Assert.Equal(100, PlayerPrefs.GetInt(Prefs.INTERFACE_SCALE_KEY));
    }
}

/// <summary>The comfort settings in the preference store: defaults, a round trip through a restart and a save reset, bad values.</summary>
public sealed class ComfortPrefsTests : IDisposable
{
    // the interface scale is the thread's, as the interface drawn on it
    public void Dispose() => TextScale.factor = 1f;

    [Fact]
    public void Untouched_settings_are_full_volume_full_motion_and_the_rate_the_game_always_ran_at()
    {
        using var folder = new SaveTestFolder();
        // Nothing has been set in this folder, so all the values below are the defaults.
        Prefs.LoadComfort();
        Assert.Equal((100, 100, false, FrameRateChoice.Fps120), (Prefs.effectsVolumePercent, Prefs.musicVolumePercent, Prefs.reduceMotion, Prefs.frameRate));
        Assert.Equal((false, 1f, 1f), (Prefs.colorBlindSafe, Prefs.dragGain, Prefs.keySpeed));
        Assert.Equal((1f, 1f), (Prefs.soundVolume, Prefs.musicVolume));
        Assert.Equal((100, 1f), (Prefs.interfaceScalePercent, TextScale.factor));
    }

    [Fact]
    public void Every_setting_survives_a_restart_and_a_save_reset()
    {
        using var folder = new SaveTestFolder();
        string prefs = Path.Combine(folder.dir, "prefs.json");
        Var.Load();
        Prefs.SetEffectsVolume(35);
        Prefs.SetMusicVolume(70);
        Prefs.SetReduceMotion(true);
        Prefs.SetFrameRate(FrameRateChoice.VSync);
        Prefs.SetFullscreen(true);
        Prefs.SetColorBlindSafe(true);
        Prefs.SetDragGain(80);
        Prefs.SetKeySpeed(175);
        Prefs.SetInterfaceScale(125);
        var expected = (35, 70, true, FrameRateChoice.VSync, true);
        var expectedMore = (true, 80, 175);

        // Plays a restart: a blank set of settings replaces the one in memory and the file is
        // opened again. What Var.Load brings back can then only come from the store.
        folder.game.comfort = new Prefs.Comfort();
        PlayerPrefs.Open(prefs);
        Var.Load();
        Assert.Equal(expected, (Prefs.effectsVolumePercent, Prefs.musicVolumePercent, Prefs.reduceMotion, Prefs.frameRate, Prefs.fullscreenStored));
        Assert.Equal((0.35f, 0.7f), (Prefs.soundVolume, Prefs.musicVolume));
        Assert.Equal(expectedMore, (Prefs.colorBlindSafe, Prefs.dragGainPercent, Prefs.keySpeedPercent));
        Assert.Equal((125, 1.25f), (Prefs.interfaceScalePercent, TextScale.factor));

        folder.game.comfort = new Prefs.Comfort();
        // The text scale is held outside the settings object, so it is cleared on its own.
        // Otherwise the 1.25 checked below could be left over from the first round.
        TextScale.factor = 1f;
        PlayerPrefs.Open(prefs);
        // The save is reset while the preferences are open, then the file is read once more: a
        // reset that also cleared the preferences would bring the defaults back here.
        Var.ResetSaveFile(Var.catalogue);
        PlayerPrefs.Open(prefs);
        Prefs.LoadComfort();
        Assert.Equal(expected, (Prefs.effectsVolumePercent, Prefs.musicVolumePercent, Prefs.reduceMotion, Prefs.frameRate, Prefs.fullscreenStored));
        Assert.Equal(expectedMore, (Prefs.colorBlindSafe, Prefs.dragGainPercent, Prefs.keySpeedPercent));
        Assert.Equal((125, 1.25f), (Prefs.interfaceScalePercent, TextScale.factor));
        // The test switched fullscreen on, and the flag is static, so it is turned off for
        // whatever runs next.
        Kalder.Engine.Rendering.Screen.fullScreen = false;
    }

    // stored text of one key -> the setting read back (the default for anything out of range or of another type) and whether it was logged
    [Theory]
    [InlineData(Prefs.EFFECTS_VOLUME_KEY, "40", "40", false)]
    [InlineData(Prefs.EFFECTS_VOLUME_KEY, "101", "100", true)]
    [InlineData(Prefs.EFFECTS_VOLUME_KEY, "-5", "100", true)]
    [InlineData(Prefs.MUSIC_VOLUME_KEY, "\"loud\"", "100", true)]
    [InlineData(Prefs.REDUCE_MOTION_KEY, "1", "True", false)]
    [InlineData(Prefs.REDUCE_MOTION_KEY, "7", "False", true)]
    [InlineData(Prefs.REDUCE_MOTION_KEY, "true", "False", true)]
    [InlineData(Prefs.FRAME_RATE_KEY, "\"60\"", "Fps60", false)]
    [InlineData(Prefs.FRAME_RATE_KEY, "\"240\"", "Fps120", true)]
    [InlineData(Prefs.FRAME_RATE_KEY, "60", "Fps120", true)]
    [InlineData(Prefs.DRAG_GAIN_KEY, "150", "150", false)]
    [InlineData(Prefs.DRAG_GAIN_KEY, "20", "100", true)]
    [InlineData(Prefs.KEY_SPEED_KEY, "2.5", "100", true)]
    [InlineData(Prefs.KEY_SPEED_KEY, "200", "200", false)]
    [InlineData(Prefs.INTERFACE_SCALE_KEY, "150", "150", false)]
    [InlineData(Prefs.INTERFACE_SCALE_KEY, "130", "100", true)]
    [InlineData(Prefs.INTERFACE_SCALE_KEY, "1.5", "100", true)]
    [InlineData(Prefs.INTERFACE_SCALE_KEY, "\"150%\"", "100", true)]
    public void A_bad_stored_value_keeps_the_default_and_is_logged(string key, string json, string read, bool logged)
    {
        using var folder = new SaveTestFolder();
        string prefs = Path.Combine(folder.dir, "prefs.json");
        // The value goes into the file as raw JSON, so a row also chooses its type. The frame rate
        // "60" in quotes is read as Fps60, while the bare number 60 is refused, keeps Fps120 and
        // is logged.
        File.WriteAllText(prefs, $"{{ \"{key}\": {json} }}");
        PlayerPrefs.Open(prefs);
        // Cleared after the file is opened, so only messages from the load itself can count.
        Kalder.Engine.Services.Debug.recent.Clear();

        Prefs.LoadComfort();

        // The last arm stands for the frame rate, the one key in the rows without an arm of its
        // own. A row for a new key needs its own arm, or it would be compared with the frame rate.
        string value = key switch
        {
            Prefs.EFFECTS_VOLUME_KEY => Prefs.effectsVolumePercent.ToString(),
            Prefs.MUSIC_VOLUME_KEY => Prefs.musicVolumePercent.ToString(),
            Prefs.REDUCE_MOTION_KEY => Prefs.reduceMotion.ToString(),
            Prefs.DRAG_GAIN_KEY => Prefs.dragGainPercent.ToString(),
            Prefs.KEY_SPEED_KEY => Prefs.keySpeedPercent.ToString(),
            Prefs.INTERFACE_SCALE_KEY => Prefs.interfaceScalePercent.ToString(),
            _ => Prefs.frameRate.ToString(),
        };
        Assert.Equal(read, value);
        // Tested both ways: a refused value must leave a message above Info that names its key,
        // and an accepted one must leave none.
        Assert.Equal(logged, Kalder.Engine.Services.Debug.recent.Any(l => l.level != LogLevel.Info && l.message.Contains(key)));
    }
}
