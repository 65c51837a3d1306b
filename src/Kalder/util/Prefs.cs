using Kalder.Engine;

namespace Kalder;

/// <summary>Preference-store helpers and the four game settings kept beside the save record.</summary>
public static partial class Prefs
{
    public const string SOUND_ENABLED_KEY = "SoundEnabled";
    public const string MUSIC_ENABLED_KEY = "MusicEnabled";
    public const string AUDIO_ENABLED_KEY = "AudioEnabled";
    public const string VIBRATION_ENABLED_KEY = "VibrationEnabled";

    public static bool soundEnabled = true;
    public static bool musicEnabled = true;
    public static float soundVolume = 1f;
    public static float musicVolume = 1f;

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
