namespace Kalder.Engine.Sound;

/// <summary>
/// The sound output. Sounds are named by handles the device hands out (0 is never one); the device
/// owns what they name. A clip's samples load once, and aliases share them so one clip can sound
/// several times at once.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens the output; false when there is none (the game then runs silent).</summary>
    bool Open();
    /// <summary>Frees every sound still loaded and closes the output.</summary>
    void Close();
    /// <summary>A sound from float samples (−1..1, interleaved by channel); 0 when the device refuses them.</summary>
    int Load(float[] samples, int frames, int sampleRate, int channels);
    /// <summary>Another voice over a loaded sound's samples; 0 when there is none.</summary>
    int Alias(int sound);
    /// <summary>Frees a sound or an alias (aliases before the sound they share).</summary>
    void Unload(int handle);
    void Play(int handle);
    void Stop(int handle);
    void Pause(int handle);
    void Resume(int handle);
    void SetVolume(int handle, float volume);
    void SetPitch(int handle, float pitch);
    /// <summary>−1 left to 1 right.</summary>
    void SetPan(int handle, float pan);
    /// <summary>A looping sound starts again on the sample after its last, by itself, until it is stopped.</summary>
    void SetLooping(int handle, bool loop);
    bool IsPlaying(int handle);
}

/// <summary>
/// The device of headless runs and tests: no output, so by default it does not open and the game is
/// silent. Made with <c>present: true</c> it opens and keeps what it was told, so tests can watch the
/// voices the engine drives.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        public int handle;
        /// <summary>The sound an alias shares; its own handle for a loaded sound.</summary>
        public int sound;
        public bool playing, paused, unloaded, looping;
        public int plays;
        public float volume = 1f, pitch = 1f, pan;
    }

    private readonly bool present;
    public bool isOpen { get; private set; }
    /// <summary>Every sound and alias handed out, by handle − 1.</summary>
    public readonly List<Voice> voices = new();
    /// <summary>Handles in the order they were told to play.</summary>
    public readonly List<int> played = new();

    public NullAudioDevice(bool present = false) { this.present = present; }

    public bool Open() => isOpen = present;

    public void Close()
    {
        foreach (var v in voices) { v.playing = false; v.unloaded = true; }
        isOpen = false;
    }

    public int Load(float[] samples, int frames, int sampleRate, int channels)
    {
        if (!isOpen || frames <= 0) return 0;
        var v = new Voice { handle = voices.Count + 1 };
        v.sound = v.handle;
        voices.Add(v);
        return v.handle;
    }

    public int Alias(int sound)
    {
        if (Get(sound) is not { } s || s.sound != sound) return 0;
        var v = new Voice { handle = voices.Count + 1, sound = sound };
        voices.Add(v);
        return v.handle;
    }

    public void Unload(int handle) { if (Get(handle) is { } v) { v.unloaded = true; v.playing = false; } }
    public void Play(int handle) { if (Get(handle) is { } v) { v.playing = true; v.paused = false; v.plays++; played.Add(handle); } }
    public void Stop(int handle) { if (Get(handle) is { } v) { v.playing = false; v.paused = false; } }
    public void Pause(int handle) { if (Get(handle) is { } v && v.playing) v.paused = true; }
    public void Resume(int handle) { if (Get(handle) is { } v) v.paused = false; }
    public void SetVolume(int handle, float volume) { if (Get(handle) is { } v) v.volume = volume; }
    public void SetPitch(int handle, float pitch) { if (Get(handle) is { } v) v.pitch = pitch; }
    public void SetPan(int handle, float pan) { if (Get(handle) is { } v) v.pan = pan; }
    public void SetLooping(int handle, bool loop) { if (Get(handle) is { } v) v.looping = loop; }
    public bool IsPlaying(int handle) => Get(handle) is { playing: true, paused: false };

    /// <summary>The voice behind a handle; null for one never handed out or already freed.</summary>
    public Voice? Get(int handle) => handle >= 1 && handle <= voices.Count && !voices[handle - 1].unloaded ? voices[handle - 1] : null;
}
