
namespace Kalder.Engine.Tests.Audio;

/// <summary>The game's own mix: pan sides, sample-exact loops in blocks of any size, the limiter, eased changes.</summary>
public class MixerTests
{
    private const int RATE = SoftwareMixer.SAMPLE_RATE;

    private static float[] Sine(float hz, int frames, float amp, int rate = RATE)
    {
        var s = new float[frames];
        for (int i = 0; i < frames; i++) s[i] = amp * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return s;
    }

    private static SoftwareMixer Mixer()
    {
        var m = new SoftwareMixer();
        Assert.True(m.Open());
        return m;
    }

    /// <summary>Renders in blocks of the given sizes, in turn, until <paramref name="frames"/> are out.</summary>
    private static float[] Render(SoftwareMixer m, int frames, params int[] blocks)
    {
        var all = new float[2 * frames];
        int done = 0, b = 0;
        while (done < frames)
        {
            int n = Math.Min(frames - done, blocks.Length == 0 ? 512 : blocks[b++ % blocks.Length]);
            m.Render(all.AsSpan(2 * done), n);
            done += n;
        }
        return all;
    }

    private static double Energy(float[] stereo, int channel, int from = 0)
    {
        double e = 0;
        for (int i = 2 * from + channel; i < stereo.Length; i += 2) e += stereo[i] * stereo[i];
        return e;
    }

    // pan -> share of the tone's energy on the left (a centred tone is at full level on both sides)
    [Theory]
    [InlineData(-1f, 1.0)]
    [InlineData(-0.5f, 0.8)]
    [InlineData(0f, 0.5)]
    [InlineData(1f, 0.0)]
    public void A_panned_tone_comes_out_on_its_side(float pan, double leftShare)
    {
        var m = Mixer();
        int h = m.Load(Sine(440f, RATE, 0.5f), RATE, RATE, 1);
        m.SetPan(h, pan);
        m.Play(h);
        var out_ = Render(m, RATE / 2);
        double l = Energy(out_, 0), r = Energy(out_, 1);
        Assert.Equal(leftShare, l / (l + r), 2);
        // the near side keeps the tone's full level
        double full = Energy(Render(MixerWith(0.5f), RATE / 2), 0);
        Assert.Equal(full, Math.Max(l, r), full * 0.01);
    }

    private static SoftwareMixer MixerWith(float amp)
    {
        var m = Mixer();
        int h = m.Load(Sine(440f, RATE, amp), RATE, RATE, 1);
        m.Play(h);
        return m;
    }

    [Fact]
    public void The_window_stream_maps_the_games_pan_onto_raylibs_which_has_the_left_side_at_one()
    {
        // raylib's level for the left channel is taken from its pan value p, the right from 1 - p
        float p = RaylibAudioDevice.RaylibPan(-1f);
        Assert.Equal(1f, RaylibAudioDevice.RaylibPanLevel(p), 4);
        Assert.Equal(0f, RaylibAudioDevice.RaylibPanLevel(1f - p), 4);
        p = RaylibAudioDevice.RaylibPan(1f);
        Assert.Equal(0f, RaylibAudioDevice.RaylibPanLevel(p), 4);
        Assert.Equal(1f, RaylibAudioDevice.RaylibPanLevel(1f - p), 4);
        // the centred mix stream comes out at the level it was mixed at
        p = RaylibAudioDevice.RaylibPan(0f);
        Assert.Equal(1f, RaylibAudioDevice.STREAM_VOLUME * RaylibAudioDevice.RaylibPanLevel(p), 4);
    }

    // block sizes the sound card or the game's frames ask for -> the loop plays on without a seam
    [Theory]
    [InlineData(new[] { 512 })]
    [InlineData(new[] { 1, 7, 4800, 333, 2400 })]
    [InlineData(new[] { 192, 2399, 64 })]
    public void A_loop_wraps_on_the_sample_whatever_the_block_sizes(int[] blocks)
    {
        // 100 periods of 480 Hz at 48 kHz: a loop of 10 000 frames that is seamless in itself
        const int LOOP = 10000;
        var m = Mixer();
        m.seams = new();
        int h = m.Load(Sine(480f, LOOP, 0.5f), LOOP, RATE, 1);
        m.SetLooping(h, true);
        m.Play(h);
        int frames = LOOP * 5 + 1234;
        var out_ = Render(m, frames, blocks);
        var seams = m.seams;
        Assert.Equal(5, seams.Count);
        int delay = SoftwareMixer.LOOK_AHEAD;
        for (int k = 0; k < seams.Count; k++)
        {
            Assert.Equal((long)LOOP * (k + 1), seams[k].outputFrame);
            Assert.True(seams[k].step <= seams[k].largestStep * 1.0001f, $"seam {k}: step {seams[k].step} over {seams[k].largestStep}");
        }
        // the output is the unbroken tone (after the limiter's delay)
        for (int i = delay; i < frames; i++)
            Assert.Equal(0.5 * Math.Sin(2 * Math.PI * 480 * ((i - delay) % LOOP) / RATE), out_[2 * i], 1e-4);
    }

    [Fact]
    public void A_pile_up_never_goes_over_the_ceiling_and_a_quiet_mix_passes_untouched()
    {
        var m = Mixer();
        // eight full-scale hits at once, some in step: a sum of up to 8
        for (int i = 0; i < 8; i++)
        {
            int h = m.Load(Sine(200f + 30f * (i % 3), RATE / 4, 1f), RATE / 4, RATE, 1);
            m.Play(h);
        }
        var loud = Render(m, RATE / 2, 300, 17, 1024);
        Assert.All(loud, v => Assert.True(MathF.Abs(v) <= SoftwareMixer.CEILING, $"{v}"));
        Assert.True(loud.Max() > SoftwareMixer.CEILING * 0.95f, "held at the ceiling, not far under it");

        var quiet = Mixer();
        int q = quiet.Load(Sine(300f, RATE / 4, 0.5f), RATE / 4, RATE, 1);
        quiet.Play(q);
        var passed = Render(quiet, RATE / 4);
        var tone = Sine(300f, RATE / 4, 0.5f);
        for (int i = SoftwareMixer.LOOK_AHEAD; i < RATE / 4; i++) Assert.Equal(tone[i - SoftwareMixer.LOOK_AHEAD], passed[2 * i], 4);
        Assert.Equal(1f, quiet.limiterLowestGain);
    }

    [Fact]
    public void The_limiter_turns_a_sudden_hit_down_smoothly_before_it_arrives()
    {
        var limiter = new Limiter(0.5f, 240, 4800);
        var s = new float[2 * 4000];
        for (int i = 1000; i < 1100; i++) s[2 * i] = s[2 * i + 1] = 1f;
        for (int i = 0; i < 1000; i++) s[2 * i] = s[2 * i + 1] = 0.2f;
        var gains = new float[4000];
        for (int i = 0; i < 4000; i++)
        {
            limiter.Process(s.AsSpan(2 * i, 2), 1);
            gains[i] = limiter.gain;
        }
        Assert.All(s, v => Assert.True(MathF.Abs(v) <= 0.5f));
        // the gain comes down over the look-ahead, a little each frame, not in one step
        for (int i = 1; i < gains.Length; i++) Assert.True(MathF.Abs(gains[i] - gains[i - 1]) < 0.01f, $"gain step at {i}");
        Assert.Equal(0.5f, gains.Min(), 3);
    }

    [Fact]
    public void A_stop_and_a_change_of_volume_ease_out_instead_of_stepping()
    {
        var m = Mixer();
        var dc = new float[RATE];
        Array.Fill(dc, 0.5f);
        int h = m.Load(dc, RATE, RATE, 1);
        m.Play(h);
        var before = Render(m, 1000);
        m.SetVolume(h, 0.2f);
        var eased = Render(m, 2000);
        for (int i = 1; i < 2000; i++) Assert.True(MathF.Abs(eased[2 * i] - eased[2 * i - 2]) < 0.01f, $"volume step at {i}");
        Assert.Equal(0.1f, eased[^2], 3);
        m.Stop(h);
        Assert.False(m.IsPlaying(h));
        var faded = Render(m, 2000);
        for (int i = 1; i < 2000; i++) Assert.True(MathF.Abs(faded[2 * i] - faded[2 * i - 2]) < 0.01f, $"stop step at {i}");
        Assert.Equal(0f, faded[^2]);
        Assert.Equal(0, m.soundingVoices);
        Assert.Equal(0.5f, before[^2], 3);
    }

    [Fact]
    public void The_offline_render_writes_a_wav_of_the_frames_game_time_asked_for()
    {
        string path = Path.Combine(Path.GetTempPath(), $"kalder-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var m = Mixer();
            using (var wav = new WavRecording(path, keep: true))
            {
                m.recording = wav;
                int h = m.Load(Sine(440f, RATE, 0.25f), RATE, RATE, 1);
                m.Play(h);
                // 1/60 s frames: 800 frames each, the fractions carried
                for (int i = 0; i < 90; i++) m.Advance(1.0 / 60.0);
                m.Advance(0.0071);
                Assert.Equal(72000 + 340, wav.frames);
                Assert.Equal(2 * wav.frames, wav.samples.Length);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(3, BitConverter.ToInt16(bytes, 20));
            Assert.Equal(RATE, BitConverter.ToInt32(bytes, 24));
            Assert.Equal((72000 + 340) * 8, BitConverter.ToInt32(bytes, 54));
            Assert.Equal(58 + (72000 + 340) * 8, bytes.Length);
        }
        finally { File.Delete(path); }
    }
}
