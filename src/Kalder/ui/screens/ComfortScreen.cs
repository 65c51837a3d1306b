using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The comfort panel, opened from the options; back returns to them.
///
/// Rules:
/// - Every control stores its setting the moment it changes (<see cref="Prefs.LoadComfort"/> reads them back), and
///   sounds and music already playing follow a volume slider at once.
/// - The sliders run 0..1 and store whole percents.
/// - The frame-rate button steps through the choices (vsync, 60, 120, unlimited) and reads the one in use.
/// - The interface-scale button steps 100, 125, 150 % and back; every text follows at once.
/// - The window switch is the borderless full screen that F11 toggles; it reads the window as it is when opened.
/// - The last row holds back and the controls panel (<see cref="ControlsScreen"/>).
/// - The player's pawn takes no input while the panel is open, as with the options (<see cref="OptionsScreen.holdsInput"/>).
/// </summary>
public class ComfortScreen : SettingsCardScreen
{
    public const float ROW_GAP = 16f;
    /// <summary>The translation key of a setting's name with its value ("Frame rate: 60").</summary>
    public const string SETTING_VALUE = "settingValue";

    public Slider? effectsVolumeSlider, musicVolumeSlider, dragGainSlider, keySpeedSlider;
    public Toggle? reduceMotionToggle, colorBlindToggle, soundCuesToggle, fullscreenToggle;
    public Button? frameRateButton, backButton, controlsButton;
    public Text? frameRateText;
    public Button? interfaceScaleButton;
    public Text? interfaceScaleText;


    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ComfortScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        base.Open(useAnimation, setPreviousMenu);
        Refresh();
    }

    /// <summary>The controls show the stored settings (without storing them again).</summary>
    public void Refresh()
    {
        effectsVolumeSlider?.SetValueWithoutNotify(Prefs.effectsVolumePercent / (float)Prefs.MAX_VOLUME);
        musicVolumeSlider?.SetValueWithoutNotify(Prefs.musicVolumePercent / (float)Prefs.MAX_VOLUME);
        dragGainSlider?.SetValueWithoutNotify(GainValue(Prefs.dragGainPercent));
        keySpeedSlider?.SetValueWithoutNotify(GainValue(Prefs.keySpeedPercent));
        reduceMotionToggle?.SetIsOnWithoutNotify(Prefs.reduceMotion);
        colorBlindToggle?.SetIsOnWithoutNotify(Prefs.colorBlindSafe);
        soundCuesToggle?.SetIsOnWithoutNotify(Prefs.soundCues);
        fullscreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        if (frameRateText != null) frameRateText.text = FrameRateLabel(Prefs.frameRate);
        if (interfaceScaleText != null) interfaceScaleText.text = InterfaceScaleLabel(Prefs.interfaceScalePercent);
    }

    public static int Percent(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * Prefs.MAX_VOLUME);

    public void SetEffectsVolume(float value) => Prefs.SetEffectsVolume(Percent(value));
    public void SetMusicVolume(float value) => Prefs.SetMusicVolume(Percent(value));
    public void SetDragGain(float value) => Prefs.SetDragGain(GainPercent(value));
    public void SetKeySpeed(float value) => Prefs.SetKeySpeed(GainPercent(value));

    /// <summary>A gain slider's 0..1 as a percent, 50 at the left end and 200 at the right, in steps of 5.</summary>
    public static int GainPercent(float value) =>
        (int)MathF.Round(Mathf.Lerp(Prefs.MIN_GAIN, Prefs.MAX_GAIN, Math.Clamp(value, 0f, 1f)) / 5f) * 5;

    public static float GainValue(int percent) => Mathf.InverseLerp(Prefs.MIN_GAIN, Prefs.MAX_GAIN, percent);
    public void SetReduceMotion(bool on) => Prefs.SetReduceMotion(on);
    public void SetColorBlindSafe(bool on) => Prefs.SetColorBlindSafe(on);
    public void SetSoundCues(bool on) => Prefs.SetSoundCues(on);
    public void SetFullscreen(bool on) => Prefs.SetFullscreen(on);

    public void NextFrameRate()
    {
        GameUI.ClickFeedback();
        var next = (FrameRateChoice)(((int)Prefs.frameRate + 1) % Enum.GetValues<FrameRateChoice>().Length);
        Prefs.SetFrameRate(next);
        Refresh();
    }

    public void NextInterfaceScale()
    {
        GameUI.ClickFeedback();
        if (card?.gameObject.GetComponent<StackedCard>() is { } stacked) stacked.reveal = (RectTransform)interfaceScaleButton!.transform;
        var scales = Prefs.INTERFACE_SCALES;
        Prefs.SetInterfaceScale(scales[(scales.IndexOf(Prefs.interfaceScalePercent) + 1) % scales.Length]);
        Refresh();
    }

    public static string InterfaceScaleLabel(int percent) =>
        PelloraLocalizedText.GetLocalizedValue(SETTING_VALUE, T("interfaceScale"), percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %");

    public void BackButton()
    {
        GameUI.ClickFeedback();
        Back(true);
    }

    /// <summary>Opens the controls panel in place of this card; its back control returns here.</summary>
    public void ControlsButton()
    {
        GameUI.ClickFeedback();
        if (FindMenuScreen<ControlsScreen>() is not { } controls) return;
        var host = (Behaviour?)The.gameLogic ?? this;
        host.StartCoroutine(controls.OpenAfterClosedPrevious(true, true));
    }

    public static string FrameRateLabel(FrameRateChoice choice) =>
        PelloraLocalizedText.GetLocalizedValue(SETTING_VALUE, T("frameRate"), T("frameRate_" + Prefs.NameOf(choice)));

    // ---------------------------------------------------------------- look

    protected override float rowGap => ROW_GAP;

    private static string T(string key) => PelloraLocalizedText.GetLocalizedValue(key);

    private void Layout()
    {
        var c = OpenCard(T("comfort"));

        effectsVolumeSlider = VolumeRow(c, "effectsVolume", "EffectsVolume", SetEffectsVolume);
        musicVolumeSlider = VolumeRow(c, "musicVolume", "MusicVolume", SetMusicVolume);
        dragGainSlider = VolumeRow(c, "dragGain", "DragGain", SetDragGain);
        keySpeedSlider = VolumeRow(c, "keySpeed", "KeySpeed", SetKeySpeed);

        reduceMotionToggle = Widgets.Toggle(c, T("reduceMotion"), false, SetReduceMotion, new Vector2(ROW_WIDTH, 110f), "ReduceMotionToggle");
        Row(reduceMotionToggle);
        colorBlindToggle = Widgets.Toggle(c, T("colorBlindTeams"), false, SetColorBlindSafe, new Vector2(ROW_WIDTH, 110f), "ColorBlindToggle");
        Row(colorBlindToggle);
        soundCuesToggle = Widgets.Toggle(c, T("soundCues"), false, SetSoundCues, new Vector2(ROW_WIDTH, 110f), "SoundCuesToggle");
        Row(soundCuesToggle);

        frameRateButton = Widgets.Button(c, FrameRateLabel(Prefs.DEFAULT_FRAME_RATE), ButtonKind.Secondary, NextFrameRate,
            size: new Vector2(ROW_WIDTH, 120f), name: "FrameRateButton");
        frameRateText = frameRateButton.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label");
        Row(frameRateButton);

        interfaceScaleButton = Widgets.Button(c, InterfaceScaleLabel(Prefs.DEFAULT_INTERFACE_SCALE), ButtonKind.Secondary, NextInterfaceScale,
            size: new Vector2(ROW_WIDTH, 120f), name: "InterfaceScaleButton");
        interfaceScaleText = interfaceScaleButton.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label");
        Row(interfaceScaleButton);

        fullscreenToggle = Widgets.Toggle(c, T("borderlessFullscreen"), false, SetFullscreen, new Vector2(ROW_WIDTH, 110f), "FullscreenToggle");
        Row(fullscreenToggle);

        // the controls panel shares the last row with back, as the comfort panel does on the options card
        var (last, back, controls) = ScreenParts.PairRow(c, "LastRow", ROW_WIDTH, 140f, ROW_GAP,
            (row, size) => Widgets.Button(row, T("back"), ButtonKind.Secondary, BackButton, UiIcons.BACK, size, "BackButton"),
            (row, size) => Widgets.Button(row, T("controls"), ButtonKind.Secondary, ControlsButton, size: size, name: "ControlsButton"));
        backButton = back;
        controlsButton = controls;
        Row(last);
        Relayout();
    }

    private Slider VolumeRow(Transform parent, string labelKey, string name, Action<float> changed)
    {
        // the label beside the track: eleven rows must stand above the banner
        var slider = Widgets.Slider(parent, T(labelKey), 1f, changed, new Vector2(ROW_WIDTH, 110f), name + "Slider");
        Row(slider);
        return slider;
    }

}
