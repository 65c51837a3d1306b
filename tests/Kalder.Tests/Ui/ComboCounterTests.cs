/*
 * Checks the combo counter from the pure choice of an entry up to a real streak of block hits. A
 * combo picks an entry of comboEffects, which gives the counter its scale and its particle effect,
 * while the text shows the combo itself. Most scene tests drive the counter through GameUI's
 * SetComboCounter and DisableComboCounter; the last one lets the disc's coinScoring do it. Hiding
 * is delayed, so these tests step the host to either side of half a second.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>The combo counter of the in-match screen: which entry a combo takes, its text, and its hiding.</summary>
public class ComboCounterTests
{
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));

    /// <summary>
    /// Starts the match and finishes the stage entrance before handing out the counter, so each
    /// test begins in running play. The scene stays owned by the caller, which disposes it.
    /// </summary>
    private static ComboCounter Counter(WorldScene scene)
    {
        scene.StartMatch();
        scene.FinishStageEntrance();
        return MenuScreen.GetMenuScreen<InGameScreen>().comboCounter!;
    }

    // combo, entries -> entry index: k is for a combo of k + 2, the last one for every longer combo
    [Theory]
    [InlineData(2, 8, 0)]
    [InlineData(5, 8, 3)]
    [InlineData(9, 8, 7)]
    [InlineData(10, 8, 7)]
    [InlineData(40, 8, 7)]
    [InlineData(2, 1, 0)]
    [InlineData(6, 1, 0)]
    public void A_combo_takes_its_entry_and_longer_combos_the_last(int combo, int entries, int index) =>
        Assert.Equal(index, ComboCounter.EntryIndex(combo, entries));

    [Fact]
    public void The_counter_shows_the_combo_at_its_entrys_scale_and_plays_its_effect()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var counter = Counter(scene);
        Assert.False(counter.gameObject.activeSelf);
        Assert.True(counter.comboEffects.Count >= 6, "content for at least six combos");
        var last = counter.comboEffects[^1];

        // A combo of 3 takes entry 3 - 2 = 1, hence the comparison with comboEffects[1] below.
        scene.gameUI().SetComboCounter(3);
        Assert.True(counter.gameObject.activeSelf);
        Assert.Equal("<size=120>x</size>3", counter.counterText!.text);
        Assert.Equal(counter.comboEffects[1].scale, counter.transform.localScale.X);
        Assert.Equal(ComboCounter.REFRESH_TRIGGER, counter.lastTrigger);

        // Goes past the end of the list whatever its length. With six entries this is a combo of
        // 11, whose index 9 is held at 5, the last entry.
        scene.gameUI().SetComboCounter(counter.comboEffects.Count + 5);
        Assert.Equal(last.scale, counter.transform.localScale.X);
        Assert.True(last.scale > counter.comboEffects[0].scale, "a longer combo shows bigger");
        // The effect needs a frame to emit before its particles can be counted.
        scene.host.Step();
        Assert.True(last.effect!.particleSystems.Any(p => p.particleCount > 0), "the longest combos burst");
    }

    [Fact]
    public void Switched_off_the_counter_plays_its_disable_and_hides_half_a_second_later()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var counter = Counter(scene);
        scene.gameUI().SetComboCounter(4);
        scene.gameUI().DisableComboCounter();
        Assert.Equal(ComboCounter.DISABLE_TRIGGER, counter.lastTrigger);
        scene.host.StepSeconds(0.45f);
        Assert.True(counter.gameObject.activeSelf);
        // Brings the time since the switch-off to 0.55 s, just past the half second; the check
        // before it was made at 0.45 s.
        scene.host.StepSeconds(0.1f);
        Assert.False(counter.gameObject.activeSelf);

        // a new combo during the hiding keeps the counter up
        scene.gameUI().SetComboCounter(2);
        scene.gameUI().DisableComboCounter();
        scene.host.StepSeconds(0.3f);
        scene.gameUI().SetComboCounter(3);
        // Runs well past the moment when the hiding begun 0.3 s before the new combo would have
        // ended, so a hide that was not cancelled would show up here.
        scene.host.StepSeconds(1f);
        Assert.True(counter.gameObject.activeSelf);
        Assert.Equal("<size=120>x</size>3", counter.counterText!.text);
    }

    [Fact]
    public void A_streak_of_the_disc_shows_and_its_end_hides_the_counter()
    {
        using var scene = new WorldScene(ONE_STAGE, c => c.comboSystemEnabled = 1);
        var counter = Counter(scene);
        var blocks = scene.Opponents.leftOverBlocks.Take(2).ToArray();
        The.puck!.team = TeamType.Player;
        // Two hits are the shortest streak with an entry, since entry 0 belongs to a combo of 2.
        foreach (var block in blocks) The.puck.coinScoring.BlockHit(block);
        Assert.True(counter.gameObject.activeSelf);
        Assert.Equal("<size=120>x</size>2", counter.counterText!.text);

        The.puck.coinScoring.ResetStreak();
        scene.host.StepSeconds(0.6f);
        Assert.False(counter.gameObject.activeSelf);
    }
}
