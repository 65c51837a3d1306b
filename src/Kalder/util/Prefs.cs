using Kalder.Engine;

namespace Kalder;

/// <summary>Preference-store helpers and the four game settings kept beside the save record.</summary>
public static partial class Prefs
{
    public const string SOUND_ENABLED_KEY = "SoundEnabled";
    public const string MUSIC_ENABLED_KEY = "MusicEnabled";
    public const string AUDIO_ENABLED_KEY = "AudioEnabled";
    public const string VIBRATION_ENABLED_KEY = "VibrationEnabled";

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
        PlayerPrefs.Save();
    }

    public static void LoadGameSettings()
    {
        soundEnabled = PlayerPrefs.GetInt(SOUND_ENABLED_KEY, 1) > 0;
        musicEnabled = PlayerPrefs.GetInt(MUSIC_ENABLED_KEY, 1) > 0;
        Audio.enabled = PlayerPrefs.GetInt(AUDIO_ENABLED_KEY, 1) > 0;
        Vibration.isEnabled = PlayerPrefs.GetInt(VIBRATION_ENABLED_KEY, 0) > 0;
    }
}
