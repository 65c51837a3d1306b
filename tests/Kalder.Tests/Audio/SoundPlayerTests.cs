/*
 * Follows single sounds from the call on Audio through the GameSound object that carries them to
 * their return to the pool, on a host stepped by hand. Audio.played and AudioSystem.history record
 * what was started, so the constructor empties both and switches sound on. Dispose restores the
 * static settings that tests change. Most clips are silent ones of a chosen length, because the
 * tests look at timing, volume and object reuse; the last test does the same for GameMusic and its
 * fades.
 */
using System.Numerics;

namespace Kalder.Tests.Sound;

public sealed class SoundPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 60f);

    public SoundPlayerTests()
    {
        Audio.enabled = true;
        AudioSystem.masterEnabled = true;
        AudioSystem.ClearHistory();
        Audio.played.Clear();
    }

    public void Dispose()
    {
        Audio.enabled = true;
        Time.timeScale = 1f;
        Prefs.soundVolume = 1f;
    }

    /// <summary>
    /// At 1000 samples a second the length is easy to read: 0.2 s is 200 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "test") =>
        AudioClip.Create(name, 1000, new float[(int)(seconds * 1000)]);

    [Fact]
    public void With_the_switch_off_nothing_plays_and_no_sound_object_is_made()
    {
        Audio.enabled = false;
        Assert.Null(Audio.PlayClip(SoundNames.CLICK));
        Assert.Null(Audio.PlayClipAt(SoundNames.FOOTSTEP, new Vector3(1f, 0f, 2f)));
        Assert.Null(Audio.PlayClip(Clip(0.2f)));
        Assert.Null(Audio.PlayClip(Audio.GetGroup(SoundNames.WIN_GAME)));
        // Stepping first gives a sound object made by mistake, or a delayed start, the chance to
        // show up.
        host.Step(3);

        Assert.Empty(AudioSystem.history);
        Assert.Empty(Audio.played);
        Assert.Empty(EngineObject.FindObjectsOfType<GameSound>());
    }

    [Fact]
    public void A_playing_sound_goes_silent_on_the_next_frame_when_the_switch_turns_off()
    {
        var sound = Audio.PlayClip(Clip(2f), 0.8f)!;
        // Changed after the sound has started, to show that the volume is worked out again each
        // frame: 0.8 * 0.5 = 0.4.
        Prefs.soundVolume = 0.5f;
        host.Step();
        Assert.Equal(0.4f, sound.source!.volume, 3);

        Audio.enabled = false;
        host.Step();
        Assert.Equal(0f, sound.source.volume);
    }

    [Fact]
    public void A_group_plays_one_of_its_clips_flat_and_is_recorded()
    {
        var group = Audio.GetGroup(SoundNames.PUCK_WALL_HIT)!;
        var sound = Audio.PlayClipAt(SoundNames.PUCK_WALL_HIT, new Vector3(2f, 0.05f, 3f))!;
        var flat = Audio.PlayClip(SoundNames.CLICK)!;

        Assert.Contains(sound.clip, group.clipList!);
        Assert.Equal(new Vector3(2f, 0.05f, 3f), sound.transform.position);
        // A spatial blend of 1 makes the sound fully positional, while the click played without a
        // position has 0.
        Assert.Equal((1f, Audio.MIN_DISTANCE, Audio.MAX_DISTANCE), (sound.source!.spatialBlend, sound.source.minDistance, sound.source.maxDistance));
        Assert.Equal(0f, flat.source!.spatialBlend);
        Assert.Equal(new[] { SoundNames.PUCK_WALL_HIT, SoundNames.CLICK }, Audio.played);
        Assert.Equal(2, AudioSystem.history.Count);
    }

    [Fact]
    public void An_unknown_group_logs_once_and_plays_nothing()
    {
        // A fresh name each run cannot have been warned about before, which matters because the
        // warning comes only once per name.
        string name = "noSuchSound" + Guid.NewGuid().ToString("N");
        int warnings = 0;
        void Count(LogLevel level, string message) { if (message.Contains(name)) warnings++; }
        Debug.logged += Count;
        try
        {
            Assert.Null(Audio.PlayClip(name));
            Assert.Null(Audio.PlayClipAt(name, Vector3.One));
            Assert.Null(Audio.PlayClip(name));
        }
        finally { Debug.logged -= Count; }

        // Three requests through two methods share a single warning.
        Assert.Equal(1, warnings);
        Assert.Empty(AudioSystem.history);
        Assert.Empty(Audio.played);
    }

    [Fact]
    public void A_finished_sound_object_goes_back_to_the_pool_and_is_reused()
    {
        var first = Audio.PlayClip(Clip(0.1f, "short"))!;
        // A longer second sound stays busy, so the later reuse must pick the finished object and
        // leave this one playing.
        var other = Audio.PlayClip(Clip(1f, "long"))!;
        Assert.NotSame(first, other);
        int pooled = Audio.pooledSounds;

        // The clip lasts 0.1 s, about 6 frames; 30 is only the limit for giving up.
        Assert.True(host.StepUntil(() => !first.gameObject.activeSelf, 30));
        Assert.False(first.source!.isPlaying);
        Assert.True(other.source!.isPlaying);

        var again = Audio.PlayClip(Clip(0.1f, "again"))!;
        Assert.Same(first, again);
        // An unchanged count shows that the object was reused and no new one was added.
        Assert.Equal(pooled, Audio.pooledSounds);
        Assert.True(again.source!.isPlaying);
    }

    [Fact]
    public void Pooled_sounds_outlive_a_scene_reload()
    {
        SceneManager.Register("Empty", _ => { });
        var sound = Audio.PlayClip(Clip(0.3f))!;
        host.core.LoadSceneNow("Empty");
        host.Step();
        // The comparison with null is the engine's own, so it would also catch an object destroyed
        // along with the old scene.
        Assert.True(sound != null && sound.source!.isPlaying);

        Assert.True(host.StepUntil(() => !sound!.inUse, 60));
        Assert.Same(sound, Audio.PlayClip(Clip(0.1f)));
    }

    [Fact]
    public void A_sound_slowed_with_the_time_scale_is_not_cut_at_its_length_in_real_time()
    {
        // Half speed, at the pitch floor: a 0.8 s clip lasts 1.6 s.
        Time.timeScale = Audio.PITCH_FLOOR;
        var slowed = Audio.PlayClipAt(Clip(0.8f), Vector3.Zero, timeScalePitch: true)!;
        var plain = Audio.PlayClipAt(Clip(0.8f), Vector3.Zero)!;

        // After 1 s the plain clip has passed its 0.8 s, while the slowed one has 0.6 s left. The
        // next 1.2 s bring the total to 2.2 s, well past 1.6 s.
        host.StepSeconds(1f);
        Assert.True(slowed.inUse && slowed.source!.isPlaying);
        Assert.False(plain.inUse);

        host.StepSeconds(1.2f);
        Assert.False(slowed.inUse);
    }

    [Fact]
    public void A_sound_attached_to_a_transform_follows_it_with_its_offsets()
    {
        var target = new GameObject("target");
        target.transform.position = new Vector3(1f, 0f, 0f);
        target.transform.rotation = MathX.Euler(0f, 90f, 0f);
        var sound = new GameObject("sound").AddComponent<GameSound>();
        // The local offset turns with the target and the other does not. A yaw of 90 degrees takes
        // (0, 0, 2) to (2, 0, 0); adding the target's (1, 0, 0) and the offset (0, 1, 0) gives (3,
        // 1, 0).
        sound.Initialize(new GameSound.AudioSettings(Clip(1f), attachedToTransform: target.transform,
            localOffset: new Vector3(0f, 0f, 2f), offset: new Vector3(0f, 1f, 0f)));
        host.Step();

        var p = sound.transform.position;
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
        // This object was made directly and not through Audio, so it is destroyed when its clip
        // ends and does not return to the pool.
        Assert.True(host.StepUntil(() => sound == null, 120));
    }

    [Fact]
    public void Music_follows_its_fade_and_a_fade_out_removes_it()
    {
        // Dispose does not reset the music volume, so this test restores it in its own finally
        // block.
        Prefs.musicVolume = 0.5f;
        try
        {
            var music = GameMusic.Create(Clip(4f));
            host.Step();
            Assert.Same(music, GameMusic.current);
            music.StartFade(1f);
            host.StepSeconds(0.5f);
            Assert.InRange(music.fade, 0.4f, 0.6f);
            // Three factors multiply: the music's own volume, its fade and the player's setting of
            // 0.5.
            Assert.Equal(music.volume * music.fade * 0.5f, music.source!.volume, 3);

            music.FadeOut(0.2f);
            Assert.True(host.StepUntil(() => music == null, 60));
            Assert.Null(GameMusic.current);
        }
        finally { Prefs.musicVolume = 1f; }
    }
}
