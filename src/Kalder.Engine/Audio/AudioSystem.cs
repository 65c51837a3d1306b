using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Sound;

/// <summary>A sound that started, as the engine records it (tests and the debug console read these).</summary>
public readonly record struct PlayedSound(string clip, string source, float volume, float pitch, bool oneShot, double time);

/// <summary>
/// The audio device, the master switch and volume, and the record of what played. Without a device that
/// opened (headless runs get one that never does) nothing is sent to it: sources still keep time, so
/// they report what plays.
/// </summary>
public static class AudioSystem
{
    /// <summary>Aliases a clip may have playing at once, the clip's own sound included.</summary>
    public const int MAX_VOICES_PER_CLIP = 8;
    public const int HISTORY_CAPACITY = 256;

    internal sealed class State
    {
        public bool initialized;
        public bool ready;
        public IAudioDevice device = new NullAudioDevice();
        public bool enabledValue = true;
        public float volumeValue = 1f;
        public readonly HashSet<AudioClip> loaded = new();
        public readonly HashSet<AudioSource> playing = new();
        public readonly List<PlayedSound> history = new();
    }
    private static State S => EngineServices.OfThread.audio;

    internal static HashSet<AudioSource> playing => S.playing;

    /// <summary>Newest last.</summary>
    public static List<PlayedSound> history => S.history;

    /// <summary>True once the device opened and works.</summary>
    public static bool deviceReady => S.ready;

    /// <summary>The master switch: while off nothing starts, and turning it off stops what plays.</summary>
    public static bool masterEnabled
    {
        get => S.enabledValue;
        set
        {
            if (S.enabledValue == value) return;
            S.enabledValue = value;
            if (!value) StopAll();
        }
    }

    public static float masterVolume
    {
        get => S.volumeValue;
        set => S.volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Opens the running core's audio device; false (and silence) when there is none.</summary>
    public static bool Initialize()
    {
        if (S.initialized) return deviceReady;
        S.initialized = true;
        S.device = EngineCore.Current.audio;
        S.ready = S.device.Open();
        // a headless run has no device by design: nothing to warn about
        if (!S.ready && !Application.isHeadless) Debug.LogWarning("No audio device: the game runs without sound");
        return S.ready;
    }

    /// <summary>Stops everything, frees the clips' device copies and closes the device.</summary>
    public static void Shutdown()
    {
        StopAll();
        if (S.ready)
        {
            foreach (var clip in S.loaded) Unload(clip);
            S.device.Close();
        }
        S.loaded.Clear();
        S.ready = false;
        S.initialized = false;
    }

    /// <summary>Stops every playing source.</summary>
    public static void StopAll()
    {
        foreach (var s in playing.ToArray()) s.Stop();
        playing.Clear();
    }

    public static int playingSources => playing.Count;

    public static void ClearHistory() => history.Clear();

    /// <summary>Whether a clip of that name started since the history was cleared.</summary>
    public static bool WasPlayed(string clipName) => history.Exists(p => p.clip == clipName);

    internal static void Record(PlayedSound p)
    {
        history.Add(p);
        if (history.Count > HISTORY_CAPACITY) history.RemoveRange(0, history.Count - HISTORY_CAPACITY);
    }

    // ---------------------------------------------------------------- device voices

    /// <summary>A free device voice of the clip (an alias when the clip's own sound is busy); −1 when there is none.</summary>
    internal static int Acquire(AudioClip clip)
    {
        if (!deviceReady || clip.deviceFailed || clip.samples == 0) return -1;
        if (clip.voices.Count == 0 && !Load(clip)) return -1;
        for (int i = 0; i < clip.voices.Count; i++)
        {
            if (clip.voiceBusy[i]) continue;
            clip.voiceBusy[i] = true;
            return i;
        }
        if (clip.voices.Count >= MAX_VOICES_PER_CLIP) return -1;
        int alias = S.device.Alias(clip.voices[0]);
        if (alias == 0) return -1;
        clip.voices.Add(alias);
        clip.voiceBusy.Add(true);
        return clip.voices.Count - 1;
    }

    internal static void Release(AudioClip clip, int voice)
    {
        if (voice < 0 || voice >= clip.voices.Count) return;
        if (deviceReady) S.device.Stop(clip.voices[voice]);
        clip.voiceBusy[voice] = false;
    }

    /// <summary>The device and the handle of one of the clip's voices.</summary>
    internal static (IAudioDevice device, int handle) Voice(AudioClip clip, int voice) => (S.device, clip.voices[voice]);

    private static bool Load(AudioClip clip)
    {
        int sound = S.device.Load(clip.data, clip.samples, clip.frequency, clip.channels);
        if (sound == 0)
        {
            clip.deviceFailed = true;
            Debug.LogWarning($"Could not load sound {clip.name} into the audio device");
            return false;
        }
        clip.voices.Add(sound);
        clip.voiceBusy.Add(false);
        S.loaded.Add(clip);
        return true;
    }

    private static void Unload(AudioClip clip)
    {
        for (int i = clip.voices.Count - 1; i >= 1; i--) S.device.Unload(clip.voices[i]);
        if (clip.voices.Count > 0) S.device.Unload(clip.voices[0]);
        clip.voices.Clear();
        clip.voiceBusy.Clear();
    }

    internal static void ResetForTests()
    {
        StopAll();
        history.Clear();
        S.enabledValue = true;
        S.volumeValue = 1f;
        AudioListener.ResetStatics();
    }
}
