
/*
 * Plays clips through AudioSource on a NullAudioDevice and inspects the voices which that device
 * recorded. A test opens the audio system, directly or through Open, creates sources with Source,
 * steps the host where time has to pass, and shuts the system down in a finally block because its
 * state is shared by the whole process. The later tests cover deferred clips, whose samples are
 * rendered only when something needs them; the last two read such clips without any device.
 */
namespace Kalder.Engine.Tests.Audio;

/// <summary>The voices the engine drives on a device that opened (a present null device records them).</summary>
public class AudioDeviceTests
{
    /// <summary>
    /// The test framework creates a new instance for each test and each data row, so every one
    /// starts with the shared audio state reset.
    /// </summary>
    public AudioDeviceTests() => AudioSystem.ResetForTests();

    /// <summary>
    /// The caller has to call AudioSystem.Shutdown in a finally block, as nothing here closes the
    /// device again.
    /// </summary>
    private static (HeadlessHost host, NullAudioDevice device) Open()
    {
        var device = new NullAudioDevice(present: true);
        // The host must be given the device before Initialize, which then opens that one.
        var host = new HeadlessHost(audio: device);
        Assert.True(AudioSystem.Initialize());
        return (host, device);
    }

    private static AudioSource Source(AudioClip clip, string name = "speaker")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        // Off, so that the only starts a test counts are its own calls to Play.
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    // sources starting one clip at once -> voices the device gets (the sound, then aliases up to the cap)
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(AudioSystem.MAX_VOICES_PER_CLIP, AudioSystem.MAX_VOICES_PER_CLIP)]
    [InlineData(AudioSystem.MAX_VOICES_PER_CLIP + 3, AudioSystem.MAX_VOICES_PER_CLIP)]
    public void A_clip_sounds_through_its_sound_and_aliases_up_to_the_cap(int sources, int voices)
    {
        var (host, device) = Open();
        try
        {
            // 4000 samples at 8000 per second last 0.5 s, so the 0.6 s stepped further down
            // outlives every voice.
            var clip = AudioClip.Create("hit", 8000, new float[4000]);
            for (int i = 0; i < sources; i++) Source(clip).Play();
            Assert.Equal(voices, device.voices.Count);
            Assert.Equal(voices, device.played.Distinct().Count());
            // The first voice holds the loaded sound; each further one is an alias that refers to
            // it by its handle.
            Assert.All(device.voices.Skip(1), v => Assert.Equal(device.voices[0].handle, v.sound));
            // every start is still recorded, voiced or not
            Assert.Equal(sources, AudioSystem.history.Count(p => p.clip == "hit"));
            host.StepSeconds(0.6f);
            // ended voices are free again: a new start reuses one instead of aliasing further
            Source(clip).Play();
            Assert.Equal(voices, device.voices.Count);
        }
        finally { AudioSystem.Shutdown(); }
        // Checked after the shutdown, which must unload the sound and its aliases and close the
        // device.
        Assert.All(device.voices, v => Assert.True(v.unloaded));
        Assert.False(device.isOpen);
    }

    [Fact]
    public void Pause_listener_pause_volume_pan_and_loop_reach_the_device()
    {
        var (host, device) = Open();
        try
        {
            // 100 samples at 1000 per second are a loop of 0.1 s, so the 0.25 s stepped below run
            // past its end twice.
            var s = Source(AudioClip.Create("loop", 1000, new float[100]));
            s.loop = true;
            s.volume = 0.5f;
            s.panStereo = -0.75f;
            s.Play();
            var v = device.voices.Single();
            Assert.True(device.IsPlaying(v.handle));
            Assert.Equal(0.5f, v.volume, 4);
            Assert.Equal(-0.75f, v.pan, 4);
            Assert.True(v.looping);
            host.StepSeconds(0.25f);
            // the device wraps the loop itself, on the sample: the source never starts it again
            Assert.Equal(1, v.plays);
            Assert.True(device.IsPlaying(v.handle));
            s.Pause();
            Assert.True(v.paused);
            s.UnPause();
            // Pausing is expected on the device at once, while resuming is checked only after a
            // frame.
            host.Step();
            Assert.False(v.paused);
            // This static switch pauses the voice without touching the source and is looked at
            // after a frame. The finally block clears it, so a failed assertion cannot leave later
            // tests paused.
            AudioListener.pause = true;
            host.Step();
            Assert.True(v.paused);
            AudioListener.pause = false;
            host.Step();
            Assert.True(device.IsPlaying(v.handle));
            s.Stop();
            Assert.False(device.IsPlaying(v.handle));
        }
        finally { AudioListener.pause = false; AudioSystem.Shutdown(); }
    }

    [Fact]
    public void A_device_that_does_not_open_gets_nothing_and_the_game_keeps_time()
    {
        var device = new NullAudioDevice();
        new HeadlessHost(audio: device);
        try
        {
            Assert.False(AudioSystem.Initialize());
            var s = Source(AudioClip.Create("pop", 8000, new float[800]));
            s.Play();
            // The source counts as playing and the start is recorded although no voice exists, so
            // game code waiting for a sound works the same without a device.
            Assert.True(s.isPlaying);
            Assert.Empty(device.voices);
            Assert.True(AudioSystem.WasPlayed("pop"));
        }
        finally { AudioSystem.Shutdown(); }
    }
    [Fact]
    public void A_deferred_clip_keeps_time_without_a_device_and_renders_only_when_the_device_takes_it()
    {
        int renders = 0;
        // Counts its calls and returns two awkward values, 2 and NaN, to show what the clip does
        // with them.
        float[] Render() { renders++; return [0.5f, 2f, float.NaN, -0.25f]; }

        new HeadlessHost(audio: new NullAudioDevice());
        try
        {
            AudioSystem.Initialize();
            var quiet = AudioClip.Deferred("loop", 4, 4, Render);
            var s = Source(quiet);
            s.Play();
            Assert.True(s.isPlaying);
            // The length comes from the promised 4 samples at 4 per second, so it is known before
            // anything is rendered.
            Assert.Equal(1f, quiet.length);
            Assert.Equal(0, renders);
            Assert.False(quiet.rendered);
        }
        finally { AudioSystem.Shutdown(); }

        var (host, device) = Open();
        try
        {
            // A fresh clip is needed here; the counter is still 0, so the 1 checked below is this
            // clip's own render.
            var heard = AudioClip.Deferred("loop", 4, 4, Render);
            Source(heard).Play();
            Source(heard).Play();
            // Two sources share one render: the second start gets its own voice but reuses the
            // samples.
            Assert.Equal(1, renders);
            Assert.Equal(2, device.voices.Count);
            // limited like a made clip: over-range values clamped, NaN silent
            Assert.Equal(new[] { 0.5f, 1f, 0f, -0.25f }, heard.GetSamples());
            Assert.Equal(1, renders);
        }
        finally { AudioSystem.Shutdown(); }
    }

    // what the render gives -> what the clip holds: its promised length always, silence where nothing came
    [Theory]
    [InlineData(new[] { 0.1f, 0.2f }, new[] { 0.1f, 0.2f, 0f, 0f })]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f }, new[] { 0.1f, 0.2f, 0.3f, 0.4f })]
    [InlineData(null, new[] { 0f, 0f, 0f, 0f })]
    public void A_deferred_clip_whose_render_misses_its_length_is_fitted_to_it(float[]? made, float[] held)
    {
        // No device is opened here: asking for the samples is enough to make the clip render.
        var clip = AudioClip.Deferred("odd", 8000, 4, () => made);
        Assert.Equal(held, clip.GetSamples());
        Assert.Equal(4, clip.samples);
    }

    [Fact]
    public void A_deferred_clip_whose_render_fails_is_silence_of_its_length()
    {
        var clip = AudioClip.Deferred("broken", 8000, 800, () => throw new InvalidDataException("bad recipe"));
        var buffer = new float[800];
        // Filled with 1 so that the zeros found afterwards must have been written by GetData.
        Array.Fill(buffer, 1f);
        // The exception from the render does not reach the caller: GetData still reports success,
        // and the length stays 800 / 8000 = 0.1 s.
        Assert.True(clip.GetData(buffer, 0));
        Assert.All(buffer, v => Assert.Equal(0f, v));
        Assert.Equal(0.1f, clip.length, 4);
    }
}
