using System.Numerics;
using Kalder.Assets;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;

namespace Kalder.Sound;

public static partial class Audio
{
    /// <summary>Hearing distances of positional sounds.</summary>
    public const float MIN_DISTANCE = 5f;
    public const float MAX_DISTANCE = 15f;
    /// <summary>
    /// The lowest rate any game sound plays at: slow motion (0.2) and pitches that follow it would otherwise take a
    /// break or a boom down to 20-40 Hz, where nothing hears it; an octave down still sounds slowed.
    /// </summary>
    public const float PITCH_FLOOR = 0.5f;
    /// <summary>Sound objects alive at once; past it the oldest playing one is cut.</summary>
    public const int MAX_SOUNDS = 40;
    private const int PLAYED_CAPACITY = 64;

    /// <summary>Sound groups that started, newest last (the developer overlay and tests read it).</summary>
    public static List<string> played => S.played;
    /// <summary>Every sound group that started since it was cleared.</summary>
    public static HashSet<string> heard => S.heard;

    // the groups come from the resource store: looked up once per store
    private static Dictionary<string, AudioGroup> groups => ContentCache.Current.soundGroups;
    private static HashSet<string> missing => ContentCache.Current.missingSoundGroups;

    private static Stack<GameSound> free => S.free;
    private static List<GameSound> all => S.all;

    /// <summary>Sound objects the pool holds (playing or idle).</summary>
    public static int pooledSounds => all.Count;

    /// <summary>The sound group of that name in the resource registry; null (logged once) when there is none.</summary>
    public static AudioGroup? GetGroup(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var cache = ContentCache.Current;
        if (cache.soundGroups.TryGetValue(name, out var g)) return g;
        if (cache.missingSoundGroups.Contains(name)) return null;
        if (!SoundTemplates.registered) SoundTemplates.Register();
        g = Resources.Load<AudioGroup>(SoundTemplates.PATH + name);
        if (g == null)
        {
            cache.missingSoundGroups.Add(name);
            Debug.LogWarning("There is no such sound group: " + name);
            return null;
        }
        cache.soundGroups[name] = g;
        return g;
    }

    /// <summary>Forgets the looked-up groups (after the registry's sounds were registered again).</summary>
    public static void ClearGroupCache()
    {
        groups.Clear();
        missing.Clear();
    }

    /// <summary>Plays a sound group of the resource registry flat (not positional); nothing while the switch is off.</summary>
    public static GameSound? PlayClip(string group, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (!enabled) return null;
        return PlayGroup(group, GetGroup(group), Vector3.Zero, volume, pitch, loop, 0f, MIN_DISTANCE, MAX_DISTANCE, false);
    }

    public static GameSound? PlayClip(AudioGroup? group, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (!enabled || group == null) return null;
        return PlayGroup(group.name, group, Vector3.Zero, volume, pitch, loop, 0f, MIN_DISTANCE, MAX_DISTANCE, false);
    }

    public static GameSound? PlayClip(AudioClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) =>
        PlayClipAt(clip, Vector3.Zero, volume, pitch, loop, 0f);

    /// <summary>Plays one clip of the array, chosen at random.</summary>
    public static GameSound? PlayClip(AudioClip[]? clips, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        if (clips == null || clips.Length == 0) return null;
        return PlayClip(clips[S.random.Next(clips.Length)], volume, pitch, loop);
    }

    /// <summary>Plays a sound group as a positional sound (hearing distances 5 to 15 unless told).</summary>
    public static GameSound? PlayClipAt(string group, Vector3 position, float volume = 1f, float pitch = 1f,
        float spatialBlend = 1f, float minDistance = MIN_DISTANCE, float maxDistance = MAX_DISTANCE, bool timeScalePitch = false)
    {
        if (!enabled) return null;
        return PlayGroup(group, GetGroup(group), position, volume, pitch, false, spatialBlend, minDistance, maxDistance, timeScalePitch);
    }

    public static GameSound? PlayClipAt(AudioGroup? group, Vector3 position, float volume = 1f, float pitch = 1f,
        float spatialBlend = 1f, float minDistance = MIN_DISTANCE, float maxDistance = MAX_DISTANCE, bool timeScalePitch = false)
    {
        if (!enabled || group == null) return null;
        return PlayGroup(group.name, group, position, volume, pitch, false, spatialBlend, minDistance, maxDistance, timeScalePitch);
    }

    /// <summary>
    /// Plays a clip at a position from a pooled sound object, which goes back to the pool when the clip ends.
    /// Nothing (and no object) when the clip is absent or the switch is off.
    /// </summary>
    public static GameSound? PlayClipAt(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f, bool loop = false,
        float spatialBlend = 1f, float minDistance = MIN_DISTANCE, float maxDistance = MAX_DISTANCE, bool timeScalePitch = false)
    {
        if (clip == null || !enabled) return null;
        var sound = Take();
        if (sound == null) return null;
        sound.group = null;
        sound.transform.position = position;
        sound.Initialize(new GameSound.AudioSettings(clip, volume, pitch, loop, spatialBlend, minDistance, maxDistance,
            timeScalePitch: timeScalePitch, destroyAfterPlayed: true));
        return sound;
    }

    private static GameSound? PlayGroup(string name, AudioGroup? group, Vector3 position, float volume, float pitch, bool loop,
        float spatialBlend, float minDistance, float maxDistance, bool timeScalePitch)
    {
        if (group == null || !MayStart(name)) return null;
        var sound = PlayClipAt(group.GetClip(S.random), position, volume, pitch, loop, spatialBlend, minDistance, maxDistance, timeScalePitch);
        if (sound == null) return null;
        sound.group = name;
        var state = S;
        state.played.Add(name);
        state.heard.Add(name);
        if (state.played.Count > PLAYED_CAPACITY) state.played.RemoveAt(0);
        if (MusicDirector.jingles.Contains(name)) MusicDirector.Duck(sound.clip?.length ?? 0f);
        return sound;
    }

    // ---------------------------------------------------------------- pool

    private static GameSound? Take()
    {
        if (!EngineCore.HasCurrent) return null;
        var state = S;
        if (state.poolCore != EngineCore.Current || state.poolRoot == null) ResetPool(state);
        var free = state.free;
        var all = state.all;
        GameSound? sound = null;
        while (free.Count > 0)
        {
            var s = free.Pop();
            if (s != null) { sound = s; break; }
            all.Remove(s!);
        }
        if (sound == null)
        {
            all.RemoveAll(s => s == null);
            if (all.Count >= MAX_SOUNDS) sound = Oldest();
            else sound = Create(state);
        }
        sound.inUse = true;
        sound.gameObject.SetActive(true);
        return sound;
    }

    private static GameSound Oldest()
    {
        GameSound oldest = all[0];
        foreach (var s in all)
            if (s.inUse && s.startFrame < oldest.startFrame) oldest = s;
        oldest.source?.Stop();
        return oldest;
    }

    private static GameSound Create(State state)
    {
        var all = state.all;
        var go = new GameObject("Sound " + all.Count);
        go.transform.SetParent(state.poolRoot!.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var sound = go.AddComponent<GameSound>();
        sound.source = source;
        sound.pooled = true;
        all.Add(sound);
        return sound;
    }

    /// <summary>Hands a finished pooled sound back: stopped, detached, inactive.</summary>
    internal static void Return(GameSound sound)
    {
        if (!sound.inUse) return;
        sound.inUse = false;
        sound.group = null;
        sound.attachedToTransform = null;
        sound.source?.Stop();
        if (sound.gameObject != null) sound.gameObject.SetActive(false);
        free.Push(sound);
    }

    private static void ResetPool(State state)
    {
        state.free.Clear();
        state.all.Clear();
        // a new engine core has a clock of its own
        state.lastStart.Clear();
        state.poolCore = EngineCore.Current;
        state.poolRoot = new GameObject("Sounds");
        EngineObject.DontDestroyOnLoad(state.poolRoot);
    }
}
