
/*
 * Measures clips with the Loudness meter and compares them with the targets declared for their
 * groups. SoundTemplates supplies both the clips and the targets, so a change to a sound's
 * synthesis or to its level shows up here. The later tests check the meter itself on pure sines
 * whose results can be worked out, which is what gives the clip measurements their meaning.
 */
namespace Kalder.Tests.Sound;

/// <summary>Every clip rendered and measured: its peak, its weighted loudness against its category, its body above 200 Hz.</summary>
public class SoundLevelTests
{
    public static TheoryData<string> Names() => new(SoundTemplates.Names());

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_sits_at_its_categorys_loudness_under_the_peak(string name)
    {
        var level = SoundTemplates.Target(name)!.Value;
        foreach (var clip in SoundTemplates.Make(name)!.clipList!)
        {
            var s = clip.GetSamples();
            Assert.True(Loudness.Peak(s) <= SoundSketch.PEAK + 1e-4f, $"{clip.name} peaks at {Loudness.Db(Loudness.Peak(s)):0.0} dBFS");
            float measured = Loudness.Momentary(s, clip.frequency);
            // The target is the level of the clip itself, before distance lowers it, and each clip
            // of the group must come within 1 dB of it.
            Assert.True(MathF.Abs(measured - level.clipDb) <= 1f, $"{clip.name}: {measured:0.0} dB, made for {level.clipDb:0.0} ({level.category})");
            // The sounds that carry the match must still be there on a phone or laptop speaker.
            if (level.category is SoundCategory.Match or SoundCategory.Explosion)
                Assert.True(Loudness.ShareAbove(s, clip.frequency) >= 0.5f, $"{clip.name}: {Loudness.ShareAbove(s, clip.frequency):0.00} of its energy above 200 Hz");
        }
    }

    [Fact]
    public void Categories_keep_their_order_and_positional_sounds_make_up_for_the_distance()
    {
        Assert.True(SoundLevels.MENU < SoundLevels.MATCH && SoundLevels.MATCH < SoundLevels.EXPLOSION);
        var wall = SoundTemplates.Target(SoundNames.PUCK_WALL_HIT)!.Value;
        var thrown = SoundTemplates.Target(SoundNames.THROW_PUCK)!.Value;
        Assert.True(wall.positional && !thrown.positional);
        Assert.Equal(wall.heardDb, thrown.heardDb);
        // Both sounds are meant to be heard equally loud, so the positional clip is made louder by
        // what distance takes away: 9.54 dB, an amplitude factor of three.
        Assert.Equal(9.54f, wall.clipDb - thrown.clipDb, 1);
    }

    [Fact]
    public void The_music_loops_sit_under_the_effects_with_room_to_spare()
    {
        foreach (var loop in new[] { SoundTemplates.CalmLoop(), SoundTemplates.MatchLoop() })
        {
            var s = loop.GetSamples();
            Assert.Equal(SoundLevels.MUSIC, Loudness.Integrated(s, loop.frequency), 0.5f);
            Assert.True(Loudness.Peak(s) <= SoundLevels.MUSIC_PEAK + 1e-4f);
            // The average can hide a loud bar, so the loudest moment must also stay 2 dB below the
            // match effects.
            Assert.True(Loudness.Momentary(s, loop.frequency) <= SoundLevels.MATCH - 2f, $"{loop.name}'s loudest moment {Loudness.Momentary(s, loop.frequency):F1}");
            Assert.InRange(loop.length, 15.9f, 16.1f);
        }
    }

    /// <summary>
    /// A full-scale tone, so its peak is 1 and its mean square one half.
    /// </summary>
    private static float[] Sine(float hz, float seconds = 1f, int rate = 44100) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => MathF.Sin(2f * MathF.PI * hz * i / rate)).ToArray();

    /// <summary>
    /// A full-scale sine has a mean square of 0.5, or -3.01 dB. The 1000 Hz tone should therefore
    /// read almost unweighted, 60 Hz about 3.6 dB lower and 3000 Hz about 3.2 dB higher.
    /// </summary>
    [Theory]
    [InlineData(1000f, -3.0f, 0.3f)]
    [InlineData(60f, -6.6f, 0.3f)]
    [InlineData(3000f, 0.2f, 0.6f)]
    public void The_meter_weights_like_the_broadcast_standard(float hz, float expected, float tolerance)
    {
        float measured = Loudness.Integrated(Sine(hz), 44100);
        Assert.True(MathF.Abs(measured - expected) <= tolerance, $"{hz} Hz measured {measured:0.00}");
    }

    /// <summary>
    /// A tone below the limit should leave almost no energy above it, and one well over it nearly
    /// all; the wider tolerance at 100 Hz allows for some leakage.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0.1f)]
    [InlineData(1000f, 1f, 0.02f)]
    public void The_share_above_200_Hz_tells_a_thump_from_a_tone(float hz, float expected, float tolerance)
    {
        Assert.Equal(expected, Loudness.ShareAbove(Sine(hz), 44100), tolerance);
    }

    [Fact]
    public void A_short_sound_counts_for_less_than_a_held_one_of_the_same_level()
    {
        var held = Sine(1000f, 0.5f);
        var blip = Sine(1000f, 0.02f);
        Assert.Equal(-3.0f, Loudness.Momentary(held, 44100), 0.3f);
        // The blip is expected to carry a fifth of the held tone's energy, as 0.02 s does in a
        // window of 0.1 s: 10 * log10(0.2) = -6.99, so about -10 dB.
        Assert.Equal(-3.0f + 10f * MathF.Log10(0.2f), Loudness.Momentary(blip, 44100), 0.5f);
    }
}
