/*
 * Checks that a breaking block leaves a marker at its own X and Z, at height zero, when markers
 * are on, and that the marker is gone after its lifetime. The constructor gives each test its own
 * scene and notes the match's marker count, which the first test compares against. Dispose turns
 * the static sound switch back on, since tests here turn it off.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Options;

/// <summary>The markers for play sounds: when they show, and where.</summary>
public sealed class SoundCueTests : IDisposable
{
    private readonly WorldScene scene = new();
    private readonly int shownBefore;

    public SoundCueTests()
    {
        scene.Load();
        scene.host.StepSeconds(0.5f);
        shownBefore = GameContext.Current.match.soundCuesShown;
    }

    public void Dispose()
    {
        Audio.enabled = true;
        scene.Dispose();
    }

    // sound switch, the player's stored choice (null: never set) -> a marker shows
    [Theory]
    [InlineData(true, null, false)]
    [InlineData(false, null, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void A_breaking_block_marks_its_place_when_the_markers_are_on(bool sound, bool? chosen, bool marked)
    {
        Audio.enabled = sound;
        // With no choice stored, the marker follows the sound switch in reverse: sound off shows
        // one, sound on shows none.
        if (chosen is bool on) Prefs.SetSoundCues(on);
        var block = EngineObject.FindObjectsOfType<Block>().First(b => b.team == TeamType.Opponent);
        GameContext.Current.lastBlockDestroySound = -1000f;

        block.PlayBreakSound();
        scene.host.Step();

        var markers = EngineObject.FindObjectsOfType<GameEffect>().Where(e => e.gameObject.name == SoundCue.NAME).ToList();
        Assert.Equal(marked ? 1 : 0, markers.Count);
        Assert.Equal(shownBefore + (marked ? 1 : 0), GameContext.Current.match.soundCuesShown);
        if (!marked) return;
        var at = markers[0].transform.position;
        Assert.Equal(new Vector2(block.transform.position.X, block.transform.position.Z), new Vector2(at.X, at.Z));
        Assert.Equal(0f, at.Y);
        scene.host.StepSeconds(SoundCue.LIFETIME + 0.1f);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<GameEffect>(), e => e.gameObject.name == SoundCue.NAME);
    }

    [Fact]
    public void A_chosen_setting_outlasts_a_restart_and_no_longer_follows_the_sound_switch()
    {
        // With the sound off, an unset choice would show markers, so the false at the end proves
        // that the stored choice won.
        Prefs.SetSoundCues(false);
        Audio.enabled = false;
        // Dropping the held Comfort and reopening the store imitates a new process.
        GameContext.Current.comfort = new Prefs.Comfort();
        PlayerPrefs.Open(PlayerPrefs.FilePath);
        Prefs.LoadComfort();
        Assert.True(Prefs.soundCuesChosen);
        Assert.False(Prefs.soundCues);
    }
}
