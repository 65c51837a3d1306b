using System.Collections.Immutable;
using System.Globalization;
using Kalder.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Sound;

namespace Kalder.Util;

/// <summary>How the window paces its frames.</summary>
public enum FrameRateChoice { VSync, Fps60, Fps120, Unlimited }

/// <summary>
/// How a pointer drag moves the pawn. Precise: the pawn moves a fixed share of the arena per share of the frame the
/// hand moves, whatever the speed of the stroke. Classic: the touch rule, the pawn's speed set anew every step from the
/// finger's movement since the last one.
/// </summary>
public enum AimControl { Precise, Classic }

/// <summary>
/// The comfort settings of this machine: the effects and music volumes, reduced motion, the colour-blind-safe teams,
/// the markers for play sounds, the frame rate and the window mode. They live in the preference store beside the game settings.
///
/// Rules:
/// - The drag gain and the key speed are whole percents 50 to 200 of what the sensitivity gives; 100 changes nothing.
/// - Volumes are whole percents 0 to 100; a stored value out of range, or not a number, keeps the default and logs.
/// - The aim control is stored by name ("precise", "classic"); an unknown name keeps precise and logs.
/// - The frame rate is stored by name ("vsync", "60", "120", "unlimited"); an unknown name keeps 120, the rate the game
///   always ran at, so a player who never opens the panel sees no change.
/// - The window mode is the window's own full-screen flag (<see cref="FULLSCREEN_KEY"/>), so F11 and the panel agree.
/// - Every change is stored at once: the panel may be left by closing the window.
/// - A headless run never applies the frame rate: its clock is its own.
/// - The interface scale is a whole percent, one of <see cref="INTERFACE_SCALES"/>; any other stored value keeps 100
///   and logs. It sizes every text at once (<see cref="TextScale"/>), headless too: the bot presses controls, not words.
/// </summary>
public static partial class Prefs
{
    public const string EFFECTS_VOLUME_KEY = "EffectsVolume", MUSIC_VOLUME_KEY = "MusicVolume";
    public const string REDUCE_MOTION_KEY = "ReduceMotion", FRAME_RATE_KEY = "FrameRate", COLOR_BLIND_SAFE_KEY = "ColorBlindSafe";
    public const string SOUND_CUES_KEY = "SoundCues", INTERFACE_SCALE_KEY = "InterfaceScale", AIM_CONTROL_KEY = "AimControl";
    public const AimControl DEFAULT_AIM_CONTROL = AimControl.Precise;
    public static readonly ImmutableArray<int> INTERFACE_SCALES = [100, 125, 150];
    public const int DEFAULT_INTERFACE_SCALE = 100;
    /// <summary>The pointer drag's gain and the keys' and stick's speed, in percent of the sensitivity's own.</summary>
    public const string DRAG_GAIN_KEY = "DragGain", KEY_SPEED_KEY = "KeySpeed";
    public const int MIN_GAIN = 50, MAX_GAIN = 200, DEFAULT_GAIN = 100;
    public const int MAX_VOLUME = 100;
    public const FrameRateChoice DEFAULT_FRAME_RATE = FrameRateChoice.Fps120;

    private static readonly ImmutableArray<string> frameRateNames = ["vsync", "60", "120", "unlimited"];
    private static readonly ImmutableArray<string> aimControlNames = ["precise", "classic"];

    /// <summary>The comfort settings of one game (its context holds them).</summary>
    public sealed class Comfort
    {
        public int effectsVolume = MAX_VOLUME;
        public int musicVolume = MAX_VOLUME;
        public bool reduceMotion;
        public bool colorBlindSafe;
        public bool? soundCues;
        public int dragGain = DEFAULT_GAIN, keySpeed = DEFAULT_GAIN;
        public FrameRateChoice frameRate = DEFAULT_FRAME_RATE;
        public readonly InputBindings bindings = new();
        public int interfaceScale = DEFAULT_INTERFACE_SCALE;
        public AimControl aimControl = DEFAULT_AIM_CONTROL;
    }

    private static Comfort C => GameContext.Current.comfort;

    /// <summary>No camera shake and no screen flashes.</summary>
    public static bool reduceMotion => C.reduceMotion;
    /// <summary>The teams in the colour-blind-safe pair, the opponents' blocks banded (<see cref="TeamPalette"/>).</summary>
    public static bool colorBlindSafe => C.colorBlindSafe;
    /// <summary>
    /// Markers where play sounds are heard (<see cref="SoundCue"/>). Until the player sets them they follow the sound
    /// switch: on while the sound is off.
    /// </summary>
    public static bool soundCues => C.soundCues ?? !Audio.enabled;
    public static bool soundCuesChosen => C.soundCues.HasValue;
    public static int dragGainPercent => C.dragGain;
    public static int keySpeedPercent => C.keySpeed;
    /// <summary>Multiplies the pointer drag's speed of the pawn (1 unless the player moved the slider).</summary>
    public static float dragGain => C.dragGain / 100f;
    /// <summary>Multiplies the keys' and stick's speed of the pawn.</summary>
    public static float keySpeed => C.keySpeed / 100f;
    public static int effectsVolumePercent => C.effectsVolume;
    public static int musicVolumePercent => C.musicVolume;
    public static FrameRateChoice frameRate => C.frameRate;
    public static int interfaceScalePercent => C.interfaceScale;
    public static AimControl aimControl => C.aimControl;

    public static string NameOf(FrameRateChoice choice) => frameRateNames[(int)choice];
    public static string NameOf(AimControl control) => aimControlNames[(int)control];

    /// <summary>The engine's target frame rate of a choice: 0 waits for nothing (vsync paces the frames itself).</summary>
    public static int TargetFrameRateOf(FrameRateChoice choice) => choice switch
    {
        FrameRateChoice.Fps60 => 60,
        FrameRateChoice.Fps120 => 120,
        _ => 0,
    };

    public static void LoadComfort()
    {
        var c = C;
        c.effectsVolume = StoredVolume(EFFECTS_VOLUME_KEY);
        c.musicVolume = StoredVolume(MUSIC_VOLUME_KEY);
        c.reduceMotion = StoredSwitch(REDUCE_MOTION_KEY);
        c.colorBlindSafe = StoredSwitch(COLOR_BLIND_SAFE_KEY);
        c.soundCues = PlayerPrefs.HasKey(SOUND_CUES_KEY) ? StoredSwitch(SOUND_CUES_KEY) : null;
        c.dragGain = StoredGain(DRAG_GAIN_KEY);
        c.keySpeed = StoredGain(KEY_SPEED_KEY);
        string rate = PlayerPrefs.GetString(FRAME_RATE_KEY, NameOf(DEFAULT_FRAME_RATE));
        int index = frameRateNames.IndexOf(rate);
        if (index < 0) Debug.LogWarning($"The stored {FRAME_RATE_KEY} \"{rate}\" is none of {string.Join(", ", frameRateNames)}; using {NameOf(DEFAULT_FRAME_RATE)}");
        c.frameRate = index < 0 ? DEFAULT_FRAME_RATE : (FrameRateChoice)index;
        string aim = PlayerPrefs.GetString(AIM_CONTROL_KEY, NameOf(DEFAULT_AIM_CONTROL));
        int aimIndex = aimControlNames.IndexOf(aim);
        if (aimIndex < 0) Debug.LogWarning($"The stored {AIM_CONTROL_KEY} \"{aim}\" is none of {string.Join(", ", aimControlNames)}; using {NameOf(DEFAULT_AIM_CONTROL)}");
        c.aimControl = aimIndex < 0 ? DEFAULT_AIM_CONTROL : (AimControl)aimIndex;
        LoadBindings();
        c.interfaceScale = StoredInterfaceScale();
        ApplyComfort();
    }

    public static void SetEffectsVolume(int percent) => Store(EFFECTS_VOLUME_KEY, C.effectsVolume = Math.Clamp(percent, 0, MAX_VOLUME));
    public static void SetMusicVolume(int percent) => Store(MUSIC_VOLUME_KEY, C.musicVolume = Math.Clamp(percent, 0, MAX_VOLUME));
    public static void SetReduceMotion(bool on) => Store(REDUCE_MOTION_KEY, (C.reduceMotion = on) ? 1 : 0);

    public static void SetDragGain(int percent) => Store(DRAG_GAIN_KEY, C.dragGain = Math.Clamp(percent, MIN_GAIN, MAX_GAIN));
    public static void SetKeySpeed(int percent) => Store(KEY_SPEED_KEY, C.keySpeed = Math.Clamp(percent, MIN_GAIN, MAX_GAIN));

    /// <summary>A percent that is none of <see cref="INTERFACE_SCALES"/> takes the nearest of them.</summary>
    public static void SetInterfaceScale(int percent) =>
        Store(INTERFACE_SCALE_KEY, C.interfaceScale = INTERFACE_SCALES.MinBy(s => Math.Abs(s - percent)));

    public static void SetSoundCues(bool on)
    {
        C.soundCues = on;
        Store(SOUND_CUES_KEY, on ? 1 : 0);
    }

    public static void SetColorBlindSafe(bool on)
    {
        Store(COLOR_BLIND_SAFE_KEY, (C.colorBlindSafe = on) ? 1 : 0);
        TeamPalette.RefreshScene();
    }

    public static void SetFrameRate(FrameRateChoice choice)
    {
        C.frameRate = choice;
        PlayerPrefs.SetString(FRAME_RATE_KEY, NameOf(choice));
        PlayerPrefs.Save();
        ApplyComfort();
    }

    public static void SetAimControl(AimControl control)
    {
        C.aimControl = control;
        PlayerPrefs.SetString(AIM_CONTROL_KEY, NameOf(control));
        PlayerPrefs.Save();
    }

    /// <summary>Borderless full screen or a window; the host follows the flag at its next frame.</summary>
    public static void SetFullscreen(bool on)
    {
        Screen.fullScreen = on;
        PlayerPrefs.SetInt(FULLSCREEN_KEY, on ? 1 : 0);
        PlayerPrefs.Save();
    }

    public static bool fullscreenStored => PlayerPrefs.GetInt(FULLSCREEN_KEY, 0) > 0;

    private static void Store(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
        ApplyComfort();
    }

    /// <summary>Sounds and music read these every frame, so what plays follows at once.</summary>
    private static void ApplyComfort()
    {
        var c = C;
        soundVolume = c.effectsVolume / (float)MAX_VOLUME;
        musicVolume = c.musicVolume / (float)MAX_VOLUME;
        TextScale.factor = c.interfaceScale / 100f;
        if (Application.isHeadless) return;
        Application.targetFrameRate = TargetFrameRateOf(c.frameRate);
        Application.vSync = c.frameRate == FrameRateChoice.VSync;
    }

    private static int StoredVolume(string key)
    {
        int v = PlayerPrefs.GetInt(key, MAX_VOLUME);
        if (v is >= 0 and <= MAX_VOLUME) return v;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"The stored {key} {v} is outside 0 to {MAX_VOLUME}; using {MAX_VOLUME}"));
        return MAX_VOLUME;
    }

    private static int StoredGain(string key)
    {
        int v = PlayerPrefs.GetInt(key, DEFAULT_GAIN);
        if (v is >= MIN_GAIN and <= MAX_GAIN) return v;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"The stored {key} {v} is outside {MIN_GAIN} to {MAX_GAIN}; using {DEFAULT_GAIN}"));
        return DEFAULT_GAIN;
    }

    private static int StoredInterfaceScale()
    {
        int v = PlayerPrefs.GetInt(INTERFACE_SCALE_KEY, DEFAULT_INTERFACE_SCALE);
        if (INTERFACE_SCALES.IndexOf(v) >= 0) return v;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
            $"The stored {INTERFACE_SCALE_KEY} {v} is none of {string.Join(", ", INTERFACE_SCALES)}; using {DEFAULT_INTERFACE_SCALE}"));
        return DEFAULT_INTERFACE_SCALE;
    }

    private static bool StoredSwitch(string key)
    {
        int v = PlayerPrefs.GetInt(key, 0);
        if (v is 0 or 1) return v == 1;
        Debug.LogWarning($"The stored {key} {v} is neither 0 nor 1; using 0");
        return false;
    }
}
