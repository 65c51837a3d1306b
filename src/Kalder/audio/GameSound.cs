using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Sound;
using Kalder.Util;

namespace Kalder.Sound;

/// <summary>
/// A playing sound object: follows the sound switch and volume every frame, may follow the time scale,
/// fade with the camera's distance (ambient) or ride along with a transform, and goes away (or back to
/// the sound player's pool) once its clip has ended.
/// </summary>
public class GameSound : Behaviour
{
    /// <summary>The values a sound object is set up with.</summary>
    public record struct AudioSettings(
        AudioClip? clip,
        float volume = 1f,
        float pitch = 1f,
        bool loop = false,
        float spatialBlend = 0f,
        float minDistance = Audio.MIN_DISTANCE,
        float maxDistance = Audio.MAX_DISTANCE,
        bool isAmbient = false,
        bool timeScalePitch = false,
        float distanceVolume = 1f,
        bool destroyAfterPlayed = true,
        Transform? attachedToTransform = null,
        Vector3 localOffset = default,
        Vector3 offset = default,
        string? mixerGroup = null);

    public AudioSource? source;
    public bool isAmbient;
    public bool timeScalePitch;
    public float distanceVolume = 1f;
    public bool destroyAfterPlayed = true;
    public float volume = 1f;
    public Transform? attachedToTransform;
    public Vector3 localOffset;
    public Vector3 offset;
    public string? mixerGroup;

    /// <summary>Owned by the sound player's pool: handed back instead of destroyed.</summary>
    internal bool pooled;
    /// <summary>Taken from the pool and not yet handed back.</summary>
    internal bool inUse;
    /// <summary>The sound group it plays, when the sound player started it from one.</summary>
    internal string? group;
    internal long startFrame;
    private float playedTime;

    /// <summary>Real seconds since the clip started.</summary>
    public float playedSeconds => playedTime;

    public AudioClip? clip => source?.clip;

    protected override void Awake() => EnsureSource();

    private AudioSource EnsureSource()
    {
        if (source == null)
        {
            source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.rolloffMode = AudioRolloffMode.Logarithmic;
        }
        return source;
    }

    /// <summary>Takes the settings and starts the clip (nothing starts while the sound switch is off).</summary>
    public void Initialize(AudioSettings settings)
    {
        var s = EnsureSource();
        volume = settings.volume;
        isAmbient = settings.isAmbient;
        timeScalePitch = settings.timeScalePitch;
        distanceVolume = settings.distanceVolume;
        destroyAfterPlayed = settings.destroyAfterPlayed;
        attachedToTransform = settings.attachedToTransform;
        localOffset = settings.localOffset;
        offset = settings.offset;
        mixerGroup = settings.mixerGroup;
        s.pitch = float.IsFinite(settings.pitch) && settings.pitch > 0f ? settings.pitch : 1f;
        s.loop = settings.loop;
        s.spatialBlend = Math.Clamp(settings.spatialBlend, 0f, 1f);
        s.minDistance = settings.minDistance;
        s.maxDistance = settings.maxDistance;
        s.followTimeScale = settings.timeScalePitch;
        s.pitchFloor = Audio.PITCH_FLOOR;
        Play(settings.clip);
    }

    /// <summary>Plays the group's clip (<see cref="AudioGroup.GetClip()"/>).</summary>
    public void Play(AudioGroup? group) => Play(group?.GetClip());

    public void Play(AudioClip? newClip)
    {
        var s = EnsureSource();
        s.Stop();
        s.clip = newClip;
        playedTime = 0f;
        startFrame = Time.frameCount;
        if (newClip == null || !Audio.enabled) return;
        Follow();
        ApplyVolume();
        s.Play();
    }

    /// <summary>Stops the sound; a pooled or self-removing sound is then put away.</summary>
    public void Stop()
    {
        source?.Stop();
        Finish();
    }

    protected override void Update()
    {
        if (source == null) return;
        playedTime += Time.unscaledDeltaTime;
        ApplyVolume();
        if ((pooled || destroyAfterPlayed) && Ended()) Finish();
    }

    protected override void LateUpdate() => Follow();

    private void ApplyVolume()
    {
        if (source == null) return;
        if (!Audio.enabled) { source.volume = 0f; return; }
        if (isAmbient) distanceVolume = AmbientVolume();
        source.volume = volume * distanceVolume * Prefs.soundVolume;
    }

    private float AmbientVolume()
    {
        var cam = Camera.main;
        if (cam == null || source == null) return 1f;
        float min = source.minDistance, max = source.maxDistance;
        if (max <= min) return 1f;
        float d = Vector3.Distance(cam.transform.position, transform.position);
        return Math.Clamp(1f - (d - min) / (max - min), 0f, 1f);
    }

    private void Follow()
    {
        var t = attachedToTransform;
        if (t is null) return;
        if (t == null) { attachedToTransform = null; return; }
        transform.position = t.position + Vector3.Transform(localOffset, t.rotation) + offset;
    }

    /// <summary>The clip is gone, or a one-shot has stopped playing or outlasted its length in real time.</summary>
    private bool Ended()
    {
        var s = source!;
        var c = s.clip;
        if (c == null) return true;
        if (s.loop) return false;
        if (!s.isPlaying) return true;
        // A sound slowed with the time scale lasts longer than its length in real time.
        return !timeScalePitch && playedTime > c.length / s.effectivePitch + 0.05f;
    }

    private void Finish()
    {
        if (pooled) { Audio.Return(this); return; }
        if (destroyAfterPlayed && gameObject != null) Destroy(gameObject);
    }
}
