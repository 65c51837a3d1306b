using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Sound;

public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum / distance, held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>From full volume at the minimum distance to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>
/// Plays clips: one main clip (looping or not) and any number of one-shots, with volume, pitch and,
/// by <see cref="spatialBlend"/>, loudness and pan that follow the distance and side of the listener.
/// </summary>
public sealed class AudioSource : Behaviour, IAnimationUpdater
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>0 is a flat sound, 1 fully positional.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Stereo position of the flat part of the sound, −1 left to 1 right.</summary>
    public float panStereo;
    /// <summary>Playback follows the game's time scale (slower in slow motion, held at 0) instead of real time.</summary>
    public bool followTimeScale;
    /// <summary>The lowest rate the sound plays at, whatever the pitch and time scale (a time scale of 0 still holds it).</summary>
    public float pitchFloor = 0.01f;

    /// <summary>The rate the voices play at now: the pitch, times the time scale when it is followed, no lower than the floor.</summary>
    public float effectivePitch => MathF.Max(MathF.Max(0.01f, pitchFloor), pitch * (followTimeScale ? Time.timeScale : 1f));
    public bool ignoreListenerPause;
    /// <summary>Destroys the object once nothing plays any more (fire-and-forget sounds).</summary>
    public bool destroyWhenDone;

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public float volumeScale = 1f;
        public float time;
        public bool oneShot;
        public int native = -1;
        public bool nativePaused;
    }

    private Voice? main;
    private bool paused;
    private readonly List<Voice> shots = new();
    // Ended voices, reused by the next clip the source starts.
    private readonly Stack<Voice> spareVoices = new();
    private bool registered;
    private bool everPlayed;

    /// <summary>The volume the source was heard at in its last update (after distance, mute and master).</summary>
    public float effectiveVolume { get; private set; }
    /// <summary>The pan the source had in its last update, −1 left to 1 right.</summary>
    public float effectivePan { get; private set; }

    /// <summary>The main clip or a one-shot is playing (not while paused).</summary>
    public bool isPlaying => !paused && (main != null || shots.Count > 0);

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => main?.time ?? 0f;
        set
        {
            if (main == null || !float.IsFinite(value)) return;
            main.time = Math.Clamp(value, 0f, main.clip.length);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => StopVoices();

    protected internal override void OnDestroy() => StopVoices();

    public void Play()
    {
        if (clip == null) return;
        if (!CanStart()) return;
        if (main != null) End(main);
        paused = false;
        main = Start(clip, 1f, false);
    }

    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null || !CanStart()) return;
        shots.Add(Start(oneShotClip, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f, true));
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop() => StopVoices();

    public void Pause()
    {
        if (paused || (main == null && shots.Count == 0)) return;
        paused = true;
        PushNative(0f, 0f);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        PushNative(0f, 0f);
    }

    /// <summary>Plays a clip once at a position from a temporary object that goes away when it ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null || !AudioSystem.masterEnabled) return null;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        s.spatialBlend = 1f;
        s.destroyWhenDone = true;
        s.Play();
        return s;
    }

    private bool CanStart() => AudioSystem.masterEnabled && !destroyed && isActiveAndEnabled;

    private Voice Start(AudioClip c, float volumeScale, bool oneShot)
    {
        var v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        v.clip = c;
        v.volumeScale = volumeScale;
        v.oneShot = oneShot;
        v.time = 0f;
        v.nativePaused = false;
        v.native = AudioSystem.Acquire(c);
        everPlayed = true;
        AudioSystem.playing.Add(this);
        if (!registered) { EngineCore.Current.RegisterAnimated(this); registered = true; }
        float gain = ComputeVolume(v);
        AudioSystem.Record(new PlayedSound(c.name, gameObject.name, gain, pitch, oneShot, Time.unscaledTime));
        if (v.native >= 0)
        {
            var (device, snd) = AudioSystem.Voice(c, v.native);
            ApplyNative(device, snd, gain, ComputePan(), Loops(v));
            device.Play(snd);
        }
        return v;
    }

    /// <summary>Frees the voice's device sound; the caller drops the voice, which goes back to the spares.</summary>
    private void End(Voice v)
    {
        if (v.native >= 0) AudioSystem.Release(v.clip, v.native);
        v.native = -1;
        v.clip = null!;
        spareVoices.Push(v);
    }

    private void StopVoices()
    {
        if (main != null) { End(main); main = null; }
        foreach (var s in shots) End(s);
        shots.Clear();
        paused = false;
        AudioSystem.playing.Remove(this);
        if (registered) { EngineCore.Current.UnregisterAnimated(this); registered = false; }
    }

    void IAnimationUpdater.AnimationUpdate(float deltaTime, float unscaledDeltaTime)
    {
        bool held = paused || (AudioListener.pause && !ignoreListenerPause);
        float rate = pitch * (followTimeScale ? Time.timeScale : 1f);
        float dt = held || (followTimeScale && Time.timeScale <= 0f) ? 0f
            : rate < pitchFloor ? unscaledDeltaTime * pitchFloor
            : (followTimeScale ? deltaTime : unscaledDeltaTime) * MathF.Max(0f, pitch);
        if (main != null)
        {
            main.time += dt;
            float len = main.clip.length;
            if (main.time >= len)
            {
                // the device wraps a looping voice on the sample by itself: this clock only follows it
                if (loop && len > 0f) main.time %= len;
                else { End(main); main = null; }
            }
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var s = shots[i];
            s.time += dt;
            if (s.time >= s.clip.length) { End(s); shots.RemoveAt(i); }
        }
        if (main == null && shots.Count == 0)
        {
            effectiveVolume = 0f;
            StopVoices();
            if (destroyWhenDone && everPlayed) Destroy(gameObject);
            return;
        }
        PushNative(deltaTime, unscaledDeltaTime);
    }

    private void PushNative(float deltaTime, float unscaledDeltaTime)
    {
        bool held = paused || (AudioListener.pause && !ignoreListenerPause) || (followTimeScale && Time.timeScale <= 0f);
        float pan = ComputePan();
        effectivePan = pan;
        effectiveVolume = main != null ? ComputeVolume(main) : shots.Count > 0 ? ComputeVolume(shots[^1]) : 0f;
        if (!AudioSystem.deviceReady) return;
        if (main != null) PushVoice(main, held, pan);
        foreach (var s in shots) PushVoice(s, held, pan);
    }

    private void PushVoice(Voice v, bool held, float pan)
    {
        if (v.native < 0) return;
        var (device, snd) = AudioSystem.Voice(v.clip, v.native);
        if (held)
        {
            if (!v.nativePaused) { device.Pause(snd); v.nativePaused = true; }
            return;
        }
        if (v.nativePaused) { device.Resume(snd); v.nativePaused = false; }
        ApplyNative(device, snd, ComputeVolume(v), pan, Loops(v));
    }

    private bool Loops(Voice v) => loop && !v.oneShot;

    private void ApplyNative(IAudioDevice device, int snd, float gain, float pan, bool looping)
    {
        device.SetVolume(snd, gain);
        device.SetPitch(snd, effectivePitch);
        device.SetPan(snd, pan);
        device.SetLooping(snd, looping);
    }

    /// <summary>How loud the source is at the listener, 0..1, before its own volume.</summary>
    public float DistanceAttenuation()
    {
        float d = Vector3.Distance(transform.position, AudioListener.listenerPosition);
        return Attenuation(d, minDistance, maxDistance, rolloffMode);
    }

    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = MathF.Max(1e-4f, minDistance);
        float max = MathF.Max(min, maxDistance);
        if (!float.IsFinite(distance) || distance <= min) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / MathF.Min(distance, max);
    }

    private float ComputeVolume(Voice v)
    {
        if (mute || !AudioSystem.masterEnabled) return 0f;
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        float spatial = blend > 0f ? 1f + (DistanceAttenuation() - 1f) * blend : 1f;
        float g = volume * v.volumeScale * spatial * AudioSystem.masterVolume * AudioListener.volume;
        return float.IsFinite(g) ? Math.Clamp(g, 0f, 1f) : 0f;
    }

    private float ComputePan()
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        float flat = Math.Clamp(panStereo, -1f, 1f);
        if (blend <= 0f) return flat;
        var d = transform.position - AudioListener.listenerPosition;
        float side = d.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(d), AudioListener.listenerRight) : 0f;
        return Math.Clamp(flat * (1f - blend) + side * blend, -1f, 1f);
    }
}
