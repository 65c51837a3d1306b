/*
 * Checks how stored times behave when they lie at the ends of DateTime's range or ahead of the
 * clock. The first test calls GameClock.AddHours directly; the others fix GameClock.now and write
 * times into Var.saveData before scene.Load, so that loading meets the stored values. What loading
 * made of them is then read back from the save data, the slot timers and the daily claim check.
 */
using Kalder.Tests.Match;
using Kalder.Tests.Save;

namespace Kalder.Tests.Economy;

/// <summary>Stored times at the ends of the date range or later than the clock: nothing throws, nothing is held for ever.</summary>
public class StoredClockTests
{
    private static readonly DateTime NOW = SaveTestFolder.NOW;
    /// <summary>
    /// Less than a second below DateTime.MaxValue, so plain DateTime addition of three hours would
    /// throw here.
    /// </summary>
    private static readonly DateTime END = new(9999, 12, 31, 23, 59, 59, DateTimeKind.Local);

    /// <summary>
    /// 1e12 hours is over a hundred million years, so both signs must stop at the end of the range
    /// they run towards, while NaN leaves the time as it was.
    /// </summary>
    [Theory]
    [InlineData(3.0, "2026-03-14T18:09:26")]
    [InlineData(1e12, "9999-12-31T23:59:59.9999999")]
    [InlineData(-1e12, "0001-01-01T00:00:00")]
    [InlineData(double.NaN, "2026-03-14T15:09:26")]
    public void Adding_hours_holds_at_the_ends_of_the_date_range(double hours, string expected)
    {
        Assert.Equal(DateTime.Parse(expected), GameClock.AddHours(NOW, hours));
        Assert.Equal(DateTime.MaxValue.Ticks, GameClock.AddHours(END, 3).Ticks);
    }

    [Fact]
    public void A_box_stored_at_the_end_of_the_date_range_waits_from_now_and_the_game_starts()
    {
        using var scene = new WorldScene();
        GameClock.now = () => NOW;
        Var.saveData.luckyBoxStatus = new Var.LuckyBoxStatus { storedLuckyBoxes = 1, firstActive = true, receivedFirstIn = END };
        Debug.recent.Clear();

        scene.Load();
        scene.host.StepSeconds(3f);

        Assert.Equal(NOW, Var.saveData.luckyBoxStatus.receivedFirstIn);
        Assert.Equal(NOW, Var.ReadSaveFile(Var.SAVE_PATH).luckyBoxStatus.receivedFirstIn);
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.StartsWith("The lucky box in slot 1 was stored at 9999-12-31"));
        // The clock stands still at NOW while the scene steps three seconds, so the whole
        // three-hour wait still shows.
        Assert.Equal("03:00:00", scene.world.storedLuckyBoxes[0]!.timer!.text);
    }

    [Fact]
    public void Boxes_stored_in_the_past_keep_their_times_and_none_opens_early()
    {
        using var scene = new WorldScene();
        GameClock.now = () => NOW;
        // With a three-hour wait, the first box has two hours left and the second has been ready
        // for four.
        var status = new Var.LuckyBoxStatus
        {
            storedLuckyBoxes = 2, firstActive = true, receivedFirstIn = NOW.AddHours(-1), secondActive = true, receivedSecondIn = NOW.AddHours(-7),
            // an empty slot's time is not looked at
            receivedThridIn = END,
        };
        Var.saveData.luckyBoxStatus = status;

        scene.Load();
        scene.host.StepSeconds(3f);

        Assert.Equal(status, Var.saveData.luckyBoxStatus);
        Assert.False(scene.world.storedLuckyBoxes[0]!.readyToOpen);
        Assert.Equal("02:00:00", scene.world.storedLuckyBoxes[0]!.timer!.text);
        Assert.True(scene.world.storedLuckyBoxes[1]!.readyToOpen);
    }

    [Theory]
    // claimed on a day three years ahead, or at the end of the range: today counts as claimed, tomorrow a claim is due
    [InlineData("2029-03-14")]
    [InlineData("9999-12-31")]
    public void A_claim_stored_after_today_counts_as_today(string claimed)
    {
        using var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 0);
        // The clock reads this local through the lambda, so assigning it later moves the game to
        // the next day without a reload.
        var now = NOW;
        GameClock.now = () => now;
        Var.saveData.lastClaim = DateTime.Parse(claimed);
        Var.saveData.claimedDailies = 3;

        scene.Load();

        // Loading pulls the claim back to today's date but keeps the count of claimed days.
        Assert.Equal(NOW.Date, Var.saveData.lastClaim);
        Assert.Equal(3, Var.saveData.claimedDailies);
        Assert.False(Var.ShouldShowDaily());
        now = NOW.AddDays(1);
        Assert.True(Var.ShouldShowDaily());
    }
}
