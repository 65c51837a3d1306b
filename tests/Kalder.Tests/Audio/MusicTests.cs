/*
 * Steps a HeadlessHost in sixtieths of a second and reads the music director's current loop, its
 * fade and its source volume after each stretch. Tests force the director's mood through
 * Director(), so no menu or match has to be running. The sound and music switches and the time
 * scale are static, so the constructor sets the switches and Dispose puts all three back. The last
 * tests leave the music and check the sound switch and the pitch floor of slowed sounds.
 */
using System.Numerics;

namespace Kalder.Tests.Sound;

/// <summary>The music director on a stepped clock, the pitch floor in slow motion, and the switches.</summary>
public sealed class MusicTests : IDisposable
{
    private const float STEP = 1f / 60f;
    private readonly HeadlessHost host = new(STEP);

    public MusicTests()
    {
        Audio.enabled = true;
        Prefs.musicEnabled = true;
        // The test of the sound switch expects an empty history, so whatever earlier tests played
        // is dropped.
        AudioSystem.ClearHistory();
    }

    public void Dispose()
    {
        Audio.enabled = true;
        Prefs.musicEnabled = true;
        Time.timeScale = 1f;
    }

    private static MusicDirector Director(MusicDirector.Mood mood)
    {
        var d = MusicDirector.Ensure();
        d.forcedMood = mood;
        return d;
    }

    [Fact]
    public void Menus_and_matches_cross_fade_their_loops()
    {
        var d = Director(MusicDirector.Mood.Menu);
        host.Step();
        // Kept in a local because d.playing moves on to the match loop, while the menu loop still
        // has to be watched fading out.
        var menu = d.playing!;
        Assert.Same(SoundTemplates.CalmLoop(), menu.source!.clip);
        host.StepSeconds(MusicDirector.CROSS_FADE + 0.1f);
        Assert.Equal(1f, menu.fade);

        d.forcedMood = MusicDirector.Mood.Match;
        host.StepSeconds(MusicDirector.CROSS_FADE / 2f);
        var match = d.playing!;
        Assert.Same(SoundTemplates.MatchLoop(), match.source!.clip);
        Assert.InRange(match.fade, 0.4f, 0.6f);
        Assert.InRange(menu.fade, 0.4f, 0.6f);
        // The two fades must add up to about one while they cross, so one loop rises as fast as
        // the other falls.
        Assert.Equal(1f, match.fade + menu.fade, 0.05f);

        host.StepSeconds(MusicDirector.CROSS_FADE / 2f + 0.1f);
        Assert.Equal(1f, match.fade);
        // The local still holds a reference; the engine's own == reports a removed object as null,
        // which Assert.Null would not see.
        Assert.True(menu == null, "the menu loop is removed once faded out");
        Assert.Single(EngineObject.FindObjectsOfType<GameMusic>());
    }

    [Theory]
    [InlineData(SoundNames.WIN_GAME, true)]
    [InlineData(SoundNames.GAME_OVER, true)]
    [InlineData(SoundNames.THROW_PUCK, false)]
    [InlineData(SoundNames.CLICK, false)]
    public void Jingles_duck_the_music_for_their_length_and_it_comes_back(string group, bool ducks)
    {
        var d = Director(MusicDirector.Mood.Menu);
        // The opening fade must be over first, since it also scales the source volume and would be
        // mistaken for ducking.
        host.StepSeconds(MusicDirector.CROSS_FADE + 0.1f);
        var sound = Audio.PlayClip(group)!;
        host.StepSeconds(MusicDirector.DUCK_ATTACK + 0.05f);
        float under = d.playing!.source!.volume;
        if (!ducks) { Assert.Equal(1f, under, 3); return; }
        Assert.Equal(MusicDirector.DUCKED, under, 2);

        // Together with the attack wait this stops 0.1 s before the clip ends: attack + 0.05 +
        // length - attack - 0.15 = length - 0.1. The music must still be ducked there.
        host.StepSeconds(sound.clip!.length - MusicDirector.DUCK_ATTACK - 0.15f);
        Assert.Equal(MusicDirector.DUCKED, d.playing.source.volume, 2);
        // Covers the clip's last 0.1 s, then the release, with 0.1 s to spare.
        host.StepSeconds(0.1f + MusicDirector.DUCK_RELEASE + 0.1f);
        Assert.Equal(1f, d.playing.source.volume, 3);
    }

    [Fact]
    public void With_the_music_switch_off_no_music_object_exists_and_on_again_it_fades_in()
    {
        Prefs.musicEnabled = false;
        var d = Director(MusicDirector.Mood.Menu);
        host.StepSeconds(1f);
        Assert.Null(d.playing);
        Assert.Empty(EngineObject.FindObjectsOfType<GameMusic>());

        Prefs.musicEnabled = true;
        host.Step();
        Assert.NotNull(d.playing);
        Prefs.musicEnabled = false;
        host.Step(2);
        Assert.Empty(EngineObject.FindObjectsOfType<GameMusic>());
    }

    [Fact]
    public void With_the_sound_switch_off_no_group_makes_a_sound_object()
    {
        Audio.enabled = false;
        foreach (var name in SoundNames.all)
        {
            Assert.Null(Audio.PlayClip(name));
            Assert.Null(Audio.PlayClipAt(name, Vector3.One, timeScalePitch: true));
        }
        host.Step();
        Assert.Empty(EngineObject.FindObjectsOfType<GameSound>());
        Assert.Empty(AudioSystem.history);
    }

    [Theory]
    [InlineData(SoundNames.BLOCK_PLAYER_DESTROY, 0.2f)]
    [InlineData(SoundNames.BLOCK_OPPONENT_DESTROY, 0.2f)]
    [InlineData(SoundNames.BLOCK_OPPONENT_DESTROY, 0.05f)]
    public void Slow_motion_never_takes_a_break_below_the_pitch_floor(string group, float timeScale)
    {
        // Each time scale used here is below the floor, so following it exactly would give a lower
        // pitch than the one expected.
        Time.timeScale = timeScale;
        var sound = Audio.PlayClipAt(group, Vector3.Zero, timeScalePitch: true)!;
        host.Step();
        Assert.Equal(Audio.PITCH_FLOOR, sound.source!.effectivePitch, 3);
        // At that rate what lay above 400 Hz is heard above 200 Hz: the crunch of the break.
        var s = sound.clip!.GetSamples();
        // Playing at the floor rate multiplies every frequency by it, so the 200 Hz limit is
        // divided by the floor to find the matching frequency in the clip: 200 / 0.5 = 400 Hz.
        float share = Loudness.ShareAbove(s, sound.clip.frequency, 200f / Audio.PITCH_FLOOR);
        Assert.True(share >= 0.3f, $"{share:0.00} of {sound.clip.name} heard above 200 Hz");

        // The same sound is still playing, so this shows that its pitch follows the time scale
        // from frame to frame and is not fixed at the start.
        Time.timeScale = 1f;
        host.Step();
        Assert.Equal(1f, sound.source.effectivePitch, 3);
    }
}
