using Kalder.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Sound;

namespace Kalder.Util;

/// <summary>Preference-store helpers and the four game settings kept beside the save record.</summary>
public static partial class Prefs
{
    public const string SOUND_ENABLED_KEY = "SoundEnabled";
    public const string MUSIC_ENABLED_KEY = "MusicEnabled";
    public const string AUDIO_ENABLED_KEY = "AudioEnabled";
    public const string VIBRATION_ENABLED_KEY = "VibrationEnabled";
    /// <summary>The 3D scene's size in percent of the window's frame, 50 to 100 (a display setting of this machine).</summary>
    public const string RENDER_SCALE_KEY = "RenderScale";
    public const int MIN_RENDER_SCALE = 50, MAX_RENDER_SCALE = 100;

    /// <summary>The settings of one game (its context holds them).</summary>
    public sealed class Settings
    {
        public bool soundEnabled = true;
        public bool musicEnabled = true;
        public float soundVolume = 1f;
        public float musicVolume = 1f;
    }

    private static Settings S => GameContext.Current.settings;

    public static bool soundEnabled { get => S.soundEnabled; set => S.soundEnabled = value; }
    public static bool musicEnabled { get => S.musicEnabled; set => S.musicEnabled = value; }
    public static float soundVolume { get => S.soundVolume; set => S.soundVolume = value; }
    public static float musicVolume { get => S.musicVolume; set => S.musicVolume = value; }

    public static void SaveGameSettings()
    {
        PlayerPrefs.SetInt(SOUND_ENABLED_KEY, soundEnabled ? 1 : 0);
        PlayerPrefs.SetInt(MUSIC_ENABLED_KEY, musicEnabled ? 1 : 0);
        PlayerPrefs.SetInt(AUDIO_ENABLED_KEY, Audio.enabled ? 1 : 0);
        PlayerPrefs.SetInt(VIBRATION_ENABLED_KEY, Vibration.isEnabled ? 1 : 0);
        PlayerPrefs.SetInt(RENDER_SCALE_KEY, renderScale);
        PlayerPrefs.Save();
    }

    /// <summary>The render scale in percent; setting it applies it to the next frame.</summary>
    public static int renderScale
    {
        get => (int)MathF.Round(QualitySettings.renderScale * 100f);
        set => QualitySettings.renderScale = Math.Clamp(value, MIN_RENDER_SCALE, MAX_RENDER_SCALE) / 100f;
    }

    /// <summary>Reads the display settings, which hold before any save record is loaded; a value out of range gives the default, as every setting does.</summary>
    public static void LoadDisplaySettings()
    {
        int stored = PlayerPrefs.GetInt(RENDER_SCALE_KEY, MAX_RENDER_SCALE);
        if (stored is < MIN_RENDER_SCALE or > MAX_RENDER_SCALE)
        {
            Debug.LogWarning($"The stored render scale {stored}% is outside {MIN_RENDER_SCALE}% to {MAX_RENDER_SCALE}%; using the default {MAX_RENDER_SCALE}%");
            stored = MAX_RENDER_SCALE;
        }
        renderScale = stored;
    }

    /// <summary>Sets the render scale and keeps it in the preferences at once.</summary>
    public static void SetRenderScale(int percent)
    {
        renderScale = percent;
        PlayerPrefs.SetInt(RENDER_SCALE_KEY, renderScale);
        PlayerPrefs.Save();
    }

    public static void LoadGameSettings()
    {
        soundEnabled = PlayerPrefs.GetInt(SOUND_ENABLED_KEY, 1) > 0;
        musicEnabled = PlayerPrefs.GetInt(MUSIC_ENABLED_KEY, 1) > 0;
        Audio.enabled = PlayerPrefs.GetInt(AUDIO_ENABLED_KEY, 1) > 0;
        Vibration.isEnabled = PlayerPrefs.GetInt(VIBRATION_ENABLED_KEY, 0) > 0;
        LoadComfort();
    }
}
