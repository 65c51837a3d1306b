using Raylib_cs;

namespace Kalder.Engine;

/// <summary>A sound that started, as the engine records it (tests and the debug console read these).</summary>
public readonly record struct PlayedSound(string clip, string source, float volume, float pitch, bool oneShot, double time);

/// <summary>
/// The audio device, the master switch and volume, and the record of what played. Without a device, and
/// always in headless runs, nothing native is called: sources still keep time, so they report what plays.
/// </summary>
public static class AudioSystem
{
    /// <summary>Aliases a clip may have playing at once, the clip's own sound included.</summary>
    public const int MAX_VOICES_PER_CLIP = 8;
    public const int HISTORY_CAPACITY = 256;

    private static bool initialized;
    private static bool ready;
    private static bool enabledValue = true;
    private static float volumeValue = 1f;
    private static readonly HashSet<AudioClip> loaded = new();
    internal static readonly HashSet<AudioSource> playing = new();

    /// <summary>Newest last.</summary>
    public static readonly List<PlayedSound> history = new();

    /// <summary>True once the device opened and works (never in headless runs).</summary>
    public static bool deviceReady => ready && !Application.isHeadless;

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

    /// <summary>Opens the audio device; false (and silence) when there is none or the run is headless.</summary>
    public static bool Initialize()
    {
        if (initialized) return deviceReady;
        initialized = true;
        if (Application.isHeadless) return false;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Audio is off: {e.Message}");
            ready = false;
        }
        if (!ready) Debug.LogWarning("No audio device: the game runs without sound");
        return ready;
    }

    /// <summary>Stops everything, frees the clips' device copies and closes the device.</summary>
    public static void Shutdown()
    {
        StopAll();
        if (ready)
        {
            foreach (var clip in loaded) Unload(clip);
            Raylib.CloseAudioDevice();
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
        if (!deviceReady || clip.nativeFailed || clip.samples == 0) return -1;
        if (clip.nativePool.Count == 0 && !Load(clip)) return -1;
        for (int i = 0; i < clip.nativePool.Count; i++)
        {
            if (clip.nativeBusy[i]) continue;
            clip.nativeBusy[i] = true;
            return i;
        }
        if (clip.nativePool.Count >= MAX_VOICES_PER_CLIP) return -1;
        var alias = Raylib.LoadSoundAlias(clip.nativePool[0]);
        if (!Raylib.IsSoundValid(alias)) return -1;
        clip.nativePool.Add(alias);
        clip.nativeBusy.Add(true);
        return clip.nativePool.Count - 1;
    }

    internal static void Release(AudioClip clip, int voice)
    {
        if (voice < 0 || voice >= clip.nativePool.Count) return;
        if (deviceReady) Raylib.StopSound(clip.nativePool[voice]);
        clip.nativeBusy[voice] = false;
    }

    internal static Sound Native(AudioClip clip, int voice) => clip.nativePool[voice];

    private static unsafe bool Load(AudioClip clip)
    {
        fixed (float* p = clip.data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound))
            {
                clip.nativeFailed = true;
                Debug.LogWarning($"Could not load sound {clip.name} into the audio device");
                return false;
            }
            clip.nativePool.Add(sound);
            clip.nativeBusy.Add(false);
        }
        loaded.Add(clip);
        return true;
    }

    private static void Unload(AudioClip clip)
    {
        for (int i = clip.nativePool.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(clip.nativePool[i]);
        if (clip.nativePool.Count > 0) Raylib.UnloadSound(clip.nativePool[0]);
        clip.nativePool.Clear();
        clip.nativeBusy.Clear();
    }

    /// <summary>Raylib's pan runs from 0 (left) to 1 (right) around 0.5.</summary>
    internal static float ToDevicePan(float pan) => 0.5f + 0.5f * Math.Clamp(pan, -1f, 1f);

    internal static void ResetForTests()
    {
        StopAll();
        history.Clear();
        enabledValue = true;
        volumeValue = 1f;
        AudioListener.ResetStatics();
    }
}
