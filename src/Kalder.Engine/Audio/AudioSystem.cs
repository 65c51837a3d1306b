namespace Kalder.Engine;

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

    private static bool initialized;
    private static bool ready;
    private static IAudioDevice device = new NullAudioDevice();
    private static bool enabledValue = true;
    private static float volumeValue = 1f;
    private static readonly HashSet<AudioClip> loaded = new();
    internal static readonly HashSet<AudioSource> playing = new();

    /// <summary>Newest last.</summary>
    public static readonly List<PlayedSound> history = new();

    /// <summary>True once the device opened and works.</summary>
    public static bool deviceReady => ready;

    /// <summary>The master switch: while off nothing starts, and turning it off stops what plays.</summary>
    public static bool masterEnabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (!value) StopAll();
        }
    }

    public static float masterVolume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Opens the running core's audio device; false (and silence) when there is none.</summary>
    public static bool Initialize()
    {
        if (initialized) return deviceReady;
        initialized = true;
        device = EngineCore.Current.audio;
        ready = device.Open();
        // a headless run has no device by design: nothing to warn about
        if (!ready && !Application.isHeadless) Debug.LogWarning("No audio device: the game runs without sound");
        return ready;
    }

    /// <summary>Stops everything, frees the clips' device copies and closes the device.</summary>
    public static void Shutdown()
    {
        StopAll();
        if (ready)
        {
            foreach (var clip in loaded) Unload(clip);
            device.Close();
        }
        loaded.Clear();
        ready = false;
        initialized = false;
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
        int alias = device.Alias(clip.voices[0]);
        if (alias == 0) return -1;
        clip.voices.Add(alias);
        clip.voiceBusy.Add(true);
        return clip.voices.Count - 1;
    }

    internal static void Release(AudioClip clip, int voice)
    {
        if (voice < 0 || voice >= clip.voices.Count) return;
        if (deviceReady) device.Stop(clip.voices[voice]);
        clip.voiceBusy[voice] = false;
    }

    /// <summary>The device and the handle of one of the clip's voices.</summary>
    internal static (IAudioDevice device, int handle) Voice(AudioClip clip, int voice) => (device, clip.voices[voice]);

    private static bool Load(AudioClip clip)
    {
        int sound = device.Load(clip.data, clip.samples, clip.frequency, clip.channels);
        if (sound == 0)
        {
            clip.deviceFailed = true;
            Debug.LogWarning($"Could not load sound {clip.name} into the audio device");
            return false;
        }
        clip.voices.Add(sound);
        clip.voiceBusy.Add(false);
        loaded.Add(clip);
        return true;
    }

    private static void Unload(AudioClip clip)
    {
        for (int i = clip.voices.Count - 1; i >= 1; i--) device.Unload(clip.voices[i]);
        if (clip.voices.Count > 0) device.Unload(clip.voices[0]);
        clip.voices.Clear();
        clip.voiceBusy.Clear();
    }

    internal static void ResetForTests()
    {
        StopAll();
        history.Clear();
        enabledValue = true;
        volumeValue = 1f;
        AudioListener.ResetStatics();
    }
}
