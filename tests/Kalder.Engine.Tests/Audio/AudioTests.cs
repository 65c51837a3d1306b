/*
 * Checks sound synthesis, source playback, and the haptic and notification records, without
 * needing a sound device. The synthesis tests work directly on sample arrays. The playback tests
 * first build a HeadlessHost with frames of 0.1 s, then make sources through the Clip and Source
 * helpers, start them, and move time on with Step before reading the source's state or
 * AudioSystem.history. That audio state is static, so the constructor resets it before each test.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before every one and no
    /// history, master switch or volume leaks from the last.
    /// </summary>
    public AudioTests() => AudioSystem.ResetForTests();

    public static TheoryData<string> Recipes() { var d = new TheoryData<string>(); foreach (var r in SoundSynth.recipes) d.Add(r); return d; }

    /// <summary>
    /// The emptiness check comes first because Assert.All passes on an empty array. The last check
    /// rejects silence, which would satisfy the range check.
    /// </summary>
    private static void AssertClean(float[] samples)
    {
        Assert.NotEmpty(samples);
        Assert.All(samples, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f, $"sample {v}"));
        Assert.Contains(samples, v => MathF.Abs(v) > 0.01f);
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_gives_a_clean_audible_clip(string recipe)
    {
        var clip = SoundSynth.Recipe(recipe);
        Assert.Equal(recipe, clip.name);
        Assert.InRange(clip.length, 0.02f, 2f);
        AssertClean(clip.GetSamples());
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void Oscillators_give_the_requested_length_even_through_filters_and_loud_mixes(Waveform wave)
    {
        // Half a second at 22050 samples per second gives 0.5 * 22050 = 11025 samples, the length
        // expected below.
        var tone = SoundSynth.Tone(wave, 200f, 2000f, 0.5f, amplitude: 1f, sampleRate: 22050);
        Assert.Equal(11025, tone.Length);
        AssertClean(tone);
        // Three full-scale inputs could sum to 3, yet the result must stay within -1 to 1. The
        // second tone is half as long, so the mix must take the length of its longest input.
        var loud = SoundSynth.Mix(tone, SoundSynth.Tone(wave, 300f, 300f, 0.25f, 1f, 22050), SoundSynth.Noise(0.5f, 1f, 22050));
        Assert.Equal(11025, loud.Length);
        AssertClean(loud);
        // Each call gets its own clone, so a step that works in place cannot change the tone the
        // next one starts from. The NaN and 1e9 cutoffs must still leave finite, audible samples.
        AssertClean(SoundSynth.LowPass((float[])tone.Clone(), float.NaN));
        AssertClean(SoundSynth.HighPass((float[])tone.Clone(), 1e9f));
        AssertClean(SoundSynth.Shape((float[])tone.Clone(), new Envelope(0.01f, 0.05f, 0.5f, 0.2f)));
    }

    [Fact]
    public void Bad_synthesis_input_gives_silence_not_garbage()
    {
        Assert.Empty(SoundSynth.Tone(Waveform.Sine, 440f, 440f, float.NaN));
        Assert.Empty(SoundSynth.Noise(-1f));
        // A rate of 0 falls back to the default. NaN becomes 0, values beyond full scale are
        // clamped to 1 and -1, and 0.5 passes unchanged.
        var clip = AudioClip.Create("bad", 0, [float.NaN, 3f, -7f, 0.5f]);
        Assert.Equal(AudioClip.DEFAULT_SAMPLE_RATE, clip.frequency);
        Assert.Equal([0f, 1f, -1f, 0.5f], clip.GetSamples());
        // Attack and decay take 0.1 s each, the sustain level is 0.5 and the release takes the
        // last 0.2 s. For a sound of 1 s the release starts at 0.8, so at 0.9 it is half done: 0.5
        // * 0.5 = 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.Level(0f, 1f));
        Assert.Equal(1f, env.Level(0.1f, 1f), 4);
        Assert.Equal(0.5f, env.Level(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.Level(0.9f, 1f), 4);
    }

    /// <summary>
    /// At 1000 samples per second, 0.3 s is 300 samples. They are all zero, as the playback tests
    /// look at timing and volume, not at the sound itself.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("beep", 1000, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// With playOnAwake switched off, the source sounds only when the test calls Play.
    /// </summary>
    private static AudioSource Source(AudioClip clip, Vector3 at = default)
    {
        var go = new GameObject("speaker");
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        return s;
    }

    [Fact]
    public void A_source_plays_for_its_clips_length_in_real_time()
    {
        var host = new HeadlessHost(0.1f);
        var s = Source(Clip(0.5f));
        s.Play();
        Assert.True(s.isPlaying);
        Time.timeScale = 0f;                       // sounds run on while the game is paused
        host.Step(4);
        Assert.True(s.isPlaying);
        Assert.Equal(0.4f, s.time, 3);
        // Six frames make 0.6 s, clearly past the 0.5 s clip, so the result does not hang on
        // rounding at the exact end.
        host.Step(2);
        Assert.False(s.isPlaying);
        Assert.Single(AudioSystem.history);
        Assert.Equal("beep", AudioSystem.history[0].clip);
    }

    [Fact]
    public void Pitch_loop_pause_and_the_time_scale_option_change_how_long_it_plays()
    {
        var host = new HeadlessHost(0.1f);
        var fast = Source(Clip(1f));
        // Double pitch halves the playing time: the 1 s clip is over after 0.5 s, within the six
        // frames below.
        fast.pitch = 2f;
        var looped = Source(Clip(0.3f));
        looped.loop = true;
        var paused = Source(Clip(0.3f));
        var game = Source(Clip(0.3f));
        game.followTimeScale = true;
        foreach (var s in new[] { fast, looped, paused, game }) s.Play();
        // Paused before any frame has run, so its time must still be 0 after the six frames.
        paused.Pause();
        Time.timeScale = 0f;
        host.Step(6);
        Assert.False(fast.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0f, 0.3f);
        Assert.False(paused.isPlaying);
        Assert.Equal(0f, paused.time);
        Assert.True(game.isPlaying);
        paused.UnPause();
        Time.timeScale = 1f;
        // Both the resumed source and the one following game time have their whole 0.3 s left,
        // which these 0.4 s cover.
        host.Step(4);
        Assert.False(paused.isPlaying);
        Assert.False(game.isPlaying);
        Assert.True(looped.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_stop_stops_them_all()
    {
        var host = new HeadlessHost(0.1f);
        var s = Source(Clip(0.5f));
        var pop = Clip(0.3f);
        s.PlayOneShot(pop);
        s.PlayOneShot(pop, 0.5f);
        s.Play();
        Assert.Equal(3, AudioSystem.history.Count);
        host.Step(4);
        Assert.True(s.isPlaying);                  // the main clip outlasts the one-shots
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioSystem.playingSources);
    }

    [Fact]
    public void A_source_replaying_sounds_allocates_nothing_and_each_play_starts_fresh()
    {
        var host = new HeadlessHost(0.1f);
        var s = Source(Clip(0.05f));
        var pop = Clip(0.05f);
        // The clips last 0.05 s and a frame 0.1 s, so both sounds end within the round's single
        // step.
        void Round(float shotVolume)
        {
            s.Play();
            s.PlayOneShot(pop, shotVolume);
            host.Step();
        }
        // Running past the history's capacity first gets one-time allocations, such as growing
        // buffers, out of the way before the measurement.
        for (int i = 0; i < AudioSystem.HISTORY_CAPACITY + 10; i++) Round(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round(0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(s.isPlaying);
        s.loop = true;
        s.Play();
        Assert.Equal(0f, s.time);
        host.Step();
        // The 0.1 s frame covers the 0.05 s loop exactly twice, so the expected time is back at 0.
        Assert.Equal(0.1f % 0.05f, s.time, 3);
        s.Stop();
        s.loop = false;
        s.PlayOneShot(pop, 0.25f);
        // The newest entry is last, and the count stays at the capacity however many sounds have
        // played.
        Assert.Equal(0.25f, AudioSystem.history[^1].volume, 3);
        Assert.Equal(AudioSystem.HISTORY_CAPACITY, AudioSystem.history.Count);
    }

    /// <summary>
    /// The hearing distances are 2 and 16. Logarithmic gives 2 / distance, held at 1 below 2 and at
    /// 2 / 16 = 0.125 beyond 16. Linear falls from 1 to 0 between them: (16 - 9) / 14 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.125f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 9f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0f)]
    public void Rolloff_between_the_hearing_distances(AudioRolloffMode mode, float distance, float expected) =>
        Assert.Equal(expected, AudioSource.Attenuation(distance, 2f, 16f, mode), 4);

    [Fact]
    public void A_spatial_source_gets_quieter_with_distance_and_pans_to_its_side()
    {
        var host = new HeadlessHost(0.1f);
        new GameObject("ears").AddComponent<AudioListener>();
        var clip = Clip(5f);
        var near = Source(clip, new Vector3(1f, 0f, 0f));
        var far = Source(clip, new Vector3(-10f, 0f, 0f));
        var flat = Source(clip, new Vector3(-10f, 0f, 0f));
        foreach (var s in new[] { near, far })
        {
            s.spatialBlend = 1f;
            s.minDistance = 1f;
            s.maxDistance = 50f;
        }
        foreach (var s in new[] { near, far, flat }) s.Play();
        host.Step(1);
        Assert.Equal(1f, near.effectiveVolume, 4);
        // The minimum distance of 1 over the distance of 10 gives 0.1; after the move to 4 it
        // gives 0.25. The flat source stands at the same place but keeps full volume and a centred
        // pan.
        Assert.Equal(0.1f, far.effectiveVolume, 4);
        Assert.Equal(1f, flat.effectiveVolume, 4);
        Assert.True(near.effectivePan > 0.9f);
        Assert.True(far.effectivePan < -0.9f);
        Assert.Equal(0f, flat.effectivePan);
        far.transform.position = new Vector3(-4f, 0f, 0f);
        near.mute = true;
        host.Step(1);
        Assert.Equal(0.25f, far.effectiveVolume, 4);
        Assert.Equal(0f, near.effectiveVolume);
    }

    [Fact]
    public void With_the_master_switch_off_nothing_plays()
    {
        var host = new HeadlessHost(0.1f);
        var s = Source(Clip(1f));
        s.Play();
        Assert.True(s.isPlaying);
        // The switch silences a running source at once, with no frame in between.
        AudioSystem.masterEnabled = false;
        Assert.False(s.isPlaying);
        // Cleared so that the empty history below speaks only for the attempts made while the
        // switch is off.
        AudioSystem.ClearHistory();
        s.Play();
        s.PlayOneShot(Clip(0.2f));
        Assert.Null(AudioSource.PlayClipAtPoint(Clip(0.2f), Vector3.Zero));
        host.Step(2);
        Assert.False(s.isPlaying);
        Assert.Empty(AudioSystem.history);
        AudioSystem.masterEnabled = true;
        AudioSystem.masterVolume = 0.5f;
        s.Play();
        host.Step(1);
        Assert.Equal(0.5f, s.effectiveVolume, 4);
    }

    [Fact]
    public void A_play_on_awake_source_starts_when_enabled_and_a_temporary_one_removes_itself()
    {
        var host = new HeadlessHost(0.1f);
        var go = new GameObject("ambience");
        // The object is inactive while the source is added, so the clip can be set before enabling
        // starts playback.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip(1f);
        Assert.False(s.isPlaying);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        go.SetActive(false);
        Assert.False(s.isPlaying);
        var temp = AudioSource.PlayClipAtPoint(Clip(0.3f), new Vector3(0, 0, 5));
        Assert.NotNull(temp);
        var obj = temp.gameObject;
        host.Step(5);
        // The variable still holds its reference, so this relies on the engine's == treating a
        // destroyed object as null.
        Assert.True(obj == null);
    }

    [Fact]
    public void Without_a_device_initialising_is_silent_and_safe()
    {
        new HeadlessHost();
        Assert.False(AudioSystem.Initialize());
        Assert.False(AudioSystem.deviceReady);
        var s = Source(SoundSynth.Pop());
        s.Play();
        // Playback is tracked by time even with no device, so game logic that waits on isPlaying
        // still works.
        Assert.True(s.isPlaying);
        AudioSystem.Shutdown();
        Assert.False(s.isPlaying);
    }
}

/// <summary>
/// Both services keep static lists, so each test empties its list before counting.
/// </summary>
public class ServiceStandInTests
{
    [Fact]
    public void Haptics_are_recorded_only_while_enabled()
    {
        new HeadlessHost();
        Haptics.history.Clear();
        Haptics.enabled = false;
        // Sent while disabled, this must leave no entry, which is why the Light impact is found at
        // index 0.
        Haptics.Impact(HapticImpact.Heavy);
        Haptics.enabled = true;
        Haptics.Impact(HapticImpact.Light);
        Haptics.Notification(HapticNotification.Success);
        Assert.Equal(2, Haptics.history.Count);
        Assert.Equal(HapticImpact.Light, Haptics.history[0].impact);
        Assert.Equal(HapticNotification.Success, Haptics.history[1].notification);
    }

    [Fact]
    public void Notifications_are_kept_until_cancelled_and_a_bad_delay_becomes_now()
    {
        LocalNotifications.CancelAll();
        var before = DateTime.Now;
        LocalNotifications.Schedule("Box ready", "Open it!", 3600, "icon_small");
        LocalNotifications.Schedule("Bad", "x", double.NaN, "icon_small");
        Assert.Equal(2, LocalNotifications.scheduled.Count);
        // One second of slack on the 3600 keeps the check clear of rounding.
        Assert.True(LocalNotifications.scheduled[0].fireTime >= before.AddSeconds(3599));
        Assert.True(LocalNotifications.scheduled[1].fireTime <= DateTime.Now);
        LocalNotifications.CancelAll();
        Assert.Empty(LocalNotifications.scheduled);
    }
}
