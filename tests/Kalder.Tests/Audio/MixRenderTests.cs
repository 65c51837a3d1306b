/*
 * Renders sound through a SoftwareMixer into an in-memory WavRecording and measures the recorded
 * samples. The recording is attached to the mixer before anything plays. The first test hands the
 * mixer to the bot's run; the others hand it to a HeadlessHost, initialise AudioSystem before
 * stepping and shut it down in a finally block. Samples are interleaved left and right, which
 * Energy depends on.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Sound;

/// <summary>The game's own mix, rendered offline as the window plays it: the bot's play, a pile-up, a side.</summary>
public class MixRenderTests
{
    /// <summary>
    /// Sums the squares of every second sample, starting at 0 for left or 1 for right. The sum is
    /// not divided by the length, so compare only channels of the same recording.
    /// </summary>
    private static double Energy(ReadOnlySpan<float> stereo, int channel)
    {
        double e = 0;
        for (int i = channel; i < stereo.Length; i += 2) e += stereo[i] * stereo[i];
        return e;
    }

    [Fact]
    public void A_minute_of_play_with_varying_frames_has_seamless_loops_and_never_passes_the_ceiling()
    {
        using var scene = new WorldScene();
        Audio.enabled = true;
        // The list given here is filled with the loop seams met during the render and is read back
        // at the end.
        var mixer = new SoftwareMixer { seams = new() };
        using var wav = new WavRecording(null, keep: true);
        mixer.recording = wav;
        var options = BotRunner.Options.Soak with { mode = PlayerBot.Mode.Aim, cycleContent = false, throwsPerStage = 0, audio = mixer };
        var report = BotRunner.Play(6, 1, new StringWriter(), options);
        Assert.Equal(0, report.exitCode);
        // A clean exit code alone would also pass for a short run, so the levels' own seconds are
        // added up.
        Assert.True(report.levels.Sum(l => l.seconds) >= 60f, $"{report.levels.Sum(l => l.seconds)} s of levels");

        var mix = wav.samples;
        float peak = 0f;
        foreach (var v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak <= SoftwareMixer.CEILING, $"peak {Loudness.Db(peak):F2} dBFS");
        // A silent render would pass the ceiling check, so some level is required too.
        Assert.True(peak > 0.05f, "the render holds the game's sound");
        Assert.NotEmpty(mixer.seams!);
        // A seam is judged against its own loop: the jump between samples where it wraps may be no
        // larger than the largest step that loop has.
        Assert.All(mixer.seams!, s => Assert.True(s.step <= s.largestStep, $"a seam at {s.outputFrame} steps {s.step} (its loop at most {s.largestStep})"));
    }

    /// <summary>A lightning powershot over a bomb cluster, as the game starts its sounds: the mix, and the most of each group at once.</summary>
    public static (float[] mix, Dictionary<string, int> most) PileUp(bool limited)
    {
        Audio.enabled = true;
        Audio.limitsOff = !limited;
        // Each run starts from the same seed, so its clip choices can be repeated.
        AudioGroup.random = new Random(3);
        var mixer = new SoftwareMixer { limiting = limited };
        var wav = new WavRecording(null, keep: true);
        mixer.recording = wav;
        var host = new HeadlessHost(1f / 60f, audio: mixer);
        var most = new Dictionary<string, int>();
        Assert.True(AudioSystem.Initialize());
        try
        {
            // a lightning powershot over a bomb cluster: two strikes, the electric hit, four bombs, the effect flickering
            (float at, string group)[] pile =
            [
                (0f, SoundNames.LIGHTNING), (0f, SoundNames.ELECTRIC_PUCK_HIT), (0.02f, SoundNames.BOMB_EXPLOSION),
                (0.05f, SoundNames.BOMB_EXPLOSION), (0.05f, SoundNames.ACTIVATE_EFFECT), (0.1f, SoundNames.BOMB_EXPLOSION),
                (0.15f, SoundNames.LIGHTNING), (0.2f, SoundNames.BOMB_EXPLOSION), (0.3f, SoundNames.DEACTIVATE_EFFECT),
                (0.5f, SoundNames.ACTIVATE_EFFECT),
            ];
            float t = 0f;
            int next = 0;
            // The pile must stay sorted by time, because next only moves forward. Several entries
            // can start in one frame, as the two at 0 do, and an entry between frames waits for
            // the next one: the bomb at 0.02 s starts on the third pass, at about 0.033 s.
            while (t < 2f)
            {
                while (next < pile.Length && pile[next].at <= t) Audio.PlayClip(pile[next++].group);
                // Counted after the frame's starts and before the step, so a sound that has just
                // begun is included in the maximum.
                foreach (var (_, g) in pile) most[g] = Math.Max(most.GetValueOrDefault(g), Audio.Playing(g));
                host.Step();
                t += 1f / 60f;
            }
        }
        finally { AudioSystem.Shutdown(); Audio.limitsOff = false; }
        return (wav.samples.ToArray(), most);
    }

    [Fact]
    public void A_powershot_pile_up_is_held_under_the_ceiling_and_its_groups_are_capped()
    {
        var (mix, most) = PileUp(limited: true);
        float peak = 0f;
        foreach (var v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.True(peak <= SoftwareMixer.CEILING, $"peak {Loudness.Db(peak):F2} dBFS");
        Assert.True(peak > 0.5f, "the pile-up is loud");
        Assert.All(most, m => Assert.True(m.Value <= Audio.VoiceLimit(m.Key).voices, $"{m.Key}: {m.Value} at once"));
        // Four bombs are asked for between 0.02 and 0.2 s, yet no more than two may sound
        // together.
        Assert.Equal(2, most[SoundNames.BOMB_EXPLOSION]);
        Assert.Equal(1, most[SoundNames.LIGHTNING]);

        // unlimited, the same moment piles four explosions on top of each other and peaks higher
        var (raw, rawMost) = PileUp(limited: false);
        // This run switches off both the voice limits and the mixer's limiter, so the higher peak
        // shows that the limited run really held something back.
        Assert.True(raw.Max(MathF.Abs) > peak, $"unlimited peak {Loudness.Db(raw.Max(MathF.Abs)):F2} dBFS");
        Assert.Equal(4, rawMost[SoundNames.BOMB_EXPLOSION]);
    }

    [Fact]
    public void A_sound_to_the_left_of_the_camera_is_louder_on_the_left()
    {
        Audio.enabled = true;
        var mixer = new SoftwareMixer();
        using var wav = new WavRecording(null, keep: true);
        mixer.recording = wav;
        var host = new HeadlessHost(1f / 60f, audio: mixer);
        Assert.True(AudioSystem.Initialize());
        try
        {
            var listener = AudioListener.listenerPosition;
            var right = AudioListener.listenerRight;
            // The position differs from the listener's only along its right axis, so the sound
            // lies squarely to the left.
            Assert.NotNull(Audio.PlayClipAt(SoundNames.CATCH_PUCK, listener - 3f * right));
            host.Step(30);
        }
        finally { AudioSystem.Shutdown(); }
        double l = Energy(wav.samples, 0), r = Energy(wav.samples, 1);
        // Four times the energy is twice the amplitude, or about 6 dB between the channels.
        Assert.True(l > 4 * r, $"left {l:F3}, right {r:F3}");
    }
}
