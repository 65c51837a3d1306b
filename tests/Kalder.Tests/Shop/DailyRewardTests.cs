/*
 * Tests the daily reward calendar through a full scene with a fixed clock. Each case sets the
 * number of claims and the last claim date, loads the scene so the calendar is built from them,
 * then opens the screen and compares cells, buttons and the record. Pages hold nine days, and the
 * current cell is the next one to claim when a claim is due, otherwise the last one claimed. Coins
 * and lucky boxes are counted as soon as they are claimed, packages only when their content is
 * collected.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Shop;

/// <summary>The daily calendar: which day is today, when a claim is due and what a claim gives and records.</summary>
public class DailyRewardTests
{
    private static DailyRewardScreen Screen => MenuScreen.FindMenuScreen<DailyRewardScreen>()!;

    /// <summary>
    /// The clock and both record fields are set after the scene exists and before it is loaded
    /// again; changed after that load, they would not reach the calendar already built.
    /// </summary>
    private static WorldScene Scene(DateTime now, int claimed, DateTime lastClaim)
    {
        var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 0);
        GameClock.now = () => now;
        Var.saveData.claimedDailies = claimed;
        Var.saveData.lastClaim = lastClaim;
        // the calendar is built with the scene, from the record as it is then
        scene.Load();
        return scene;
    }

    /// <summary>
    /// Enters the calendar through the game state, as the game does, and steps 2 s so that the
    /// screen has opened before a test reads its cells.
    /// </summary>
    private static DailyRewardScreen OpenCalendar(WorldScene scene)
    {
        scene.logic.CurrentGameState = GameLogic.GameState.DailyReward;
        scene.host.StepSeconds(2f);
        Assert.True(Screen.open);
        return Screen;
    }

    private static readonly DateTime DAY = new(2024, 5, 10, 12, 0, 0);

    [Fact]
    public void At_four_claims_with_one_due_days_one_to_four_are_taken_and_day_five_is_today()
    {
        // A last claim on the day before makes today's due, so four claims leave index 4, the
        // fifth cell, as the current one of nine.
        using var scene = Scene(DAY, 4, DAY.Date.AddDays(-1));
        var screen = OpenCalendar(scene);
        var states = screen.generatedItems.Select(c => c.state).ToArray();
        Assert.Equal(Enumerable.Repeat(DailyReward.DailyRewardState.Taken, 4)
            .Append(DailyReward.DailyRewardState.Current)
            .Concat(Enumerable.Repeat(DailyReward.DailyRewardState.Next, 4)), states);
        Assert.True(screen.claimButton!.gameObject.activeSelf);
        // While a claim is due the screen offers only claiming; the back button is hidden.
        Assert.False(screen.backButton!.gameObject.activeSelf);
        // day 5 of the first page is a taunt, which comes as a package and counts when collected
        Assert.Equal("taunt:Spin", screen.CurrentCell!.unlockKey);
    }

    [Theory]
    // claimed at 23:59, back at 00:01: a new day
    [InlineData("2024-05-10T23:59:00", "2024-05-11T00:01:00", true)]
    // later the same day: nothing due
    [InlineData("2024-05-10T00:01:00", "2024-05-10T23:59:00", false)]
    // the clock set back before the last claim: nothing due
    [InlineData("2024-05-10T10:00:00", "2024-05-08T10:00:00", false)]
    public void A_claim_is_due_once_per_calendar_day(string claimedAt, string returnAt, bool due)
    {
        using var scene = Scene(DateTime.Parse(claimedAt), 2, DateTime.Parse(claimedAt).AddDays(-1));
        // The claim is booked at claimedAt, the time the scene's clock still shows. Only then does
        // the clock move to the return time, so the question is asked against that fresh claim.
        DailyRewardScreen.RegisterClaim();
        GameClock.now = () => DateTime.Parse(returnAt);
        Assert.Equal(due, Var.ShouldShowDaily());
    }

    [Fact]
    public void A_coin_day_is_claimed_once_and_records_today()
    {
        using var scene = Scene(DAY, 3, DAY.Date.AddDays(-1));
        var screen = OpenCalendar(scene);
        Assert.StartsWith("coins:", screen.CurrentCell!.unlockKey);
        int coins = Var.saveData.currency.GetCoins();
        screen.ClaimButton();
        // The second press comes while the first claim is still running and must add nothing: one
        // claim and 150 coins in all.
        screen.ClaimButton();
        Assert.True(scene.host.StepUntil(() => screen.claimSequence == null, 1200));
        Assert.Equal(4, Var.saveData.claimedDailies);
        // The record keeps the date alone: a claim at noon is stored as midnight of that day.
        Assert.Equal(DAY.Date, Var.saveData.lastClaim);
        Assert.Equal(coins + 150, Var.saveData.currency.GetCoins());
        Assert.False(Var.ShouldShowDaily());
    }

    [Fact]
    public void From_the_shop_on_a_claimed_day_the_last_claimed_day_is_today_and_nothing_can_be_claimed()
    {
        // A last claim dated today means nothing is due, so the calendar is reached through a
        // daily item's card in the shop.
        using var scene = Scene(DAY, 4, DAY.Date);
        scene.logic.CurrentGameState = GameLogic.GameState.Shop;
        scene.host.StepSeconds(1f);
        var card = MenuScreen.FindMenuScreen<ShopScreen>()!.shopTabs[0].generatedItems.First(i => i.skin!.settings.isDaily);
        card.DailyButton();
        scene.host.StepSeconds(2f);
        var screen = Screen;
        Assert.True(screen.open);
        // Indexes count from zero: with four claims and none due, the last claimed day is at 4 - 1
        // = 3.
        Assert.Equal(3, screen.currentDayIndex);
        Assert.Equal(DailyReward.DailyRewardState.Current, screen.generatedItems[3].state);
        Assert.True(screen.backButton!.gameObject.activeSelf);
        Assert.False(screen.claimButton!.gameObject.activeSelf);
        // Both ways to claim are tried, the button's handler and the current cell's own click, and
        // neither may raise the count.
        screen.ClaimButton();
        screen.CurrentCell!.currentGraphicsButton!.onClick.Invoke();
        scene.host.StepSeconds(1f);
        Assert.Equal(4, Var.saveData.claimedDailies);
    }

    [Theory]
    // right after a page's ninth claim the next page shows days 10 to 18, all ahead
    [InlineData(9, false, 10, -1)]
    [InlineData(9, true, 10, 0)]
    // past the last group the last one repeats and the days keep counting
    [InlineData(31, true, 28, 4)]
    public void Pages_follow_the_claims(int claimed, bool due, int firstDay, int today)
    {
        // The page is claimed / 9 and the cell claimed % 9, less one when nothing is due. For 31
        // claims with one due that is page 3, starting at day 28, and cell 4; for 9 claims with
        // none due it is page 1 and cell -1, so no cell is current.
        using var scene = Scene(DAY, claimed, due ? DAY.Date.AddDays(-1) : DAY.Date);
        var screen = OpenCalendar(scene);
        Assert.Equal(today, screen.currentDayIndex);
        // The second cell is read, so the number expected is one above the page's first day.
        Assert.Contains((firstDay + 1).ToString(), screen.generatedItems[1].dayX!.text);
        var (_, group) = Var.GetDailyRewards();
        Assert.Same(The.resources!.dailyRewardGroups[Math.Min(claimed / 9, The.resources.dailyRewardGroups.Count - 1)], group);
    }

    [Fact]
    public void A_daily_lucky_box_counts_at_once_and_an_outfit_only_when_collected()
    {
        using var scene = Scene(DAY, 1, DAY.Date.AddDays(-1));
        var screen = OpenCalendar(scene);
        Assert.Equal("luckyBox", screen.CurrentCell!.unlockKey);
        screen.ClaimButton();
        scene.host.StepSeconds(0.5f);
        Assert.Equal(GameLogic.GameState.LuckyBox, scene.logic.CurrentGameState);
        // The count is already 2 once the lucky box state is reached, before anything is
        // collected.
        Assert.Equal(2, Var.saveData.claimedDailies);

        // Eight claims make the ninth cell current, and the load rebuilds the calendar from the
        // changed record. No state is set here, yet the current cell is read straight from the
        // screen afterwards.
        Var.saveData.claimedDailies = 8;
        Var.saveData.lastClaim = DAY.Date.AddDays(-1);
        scene.Load();
        scene.host.StepSeconds(2f);
        var calendar = Screen;
        Assert.Equal("outfit:Pirate", calendar.CurrentCell!.unlockKey);
        calendar.ClaimButton();
        scene.host.StepSeconds(0.5f);
        Assert.Equal(GameLogic.GameState.LuckyBox, scene.logic.CurrentGameState);
        Assert.Equal(8, Var.saveData.claimedDailies);
        var box = MenuScreen.FindMenuScreen<LuckyBoxScreen>()!;
        Assert.Equal(LuckyBox.LuckyBoxType.PostalPackage, box.luckyBoxType);
        // Calling the callback directly stands for collecting the package, and only this moves the
        // count from 8 to 9.
        box.rewardData!.onCollectCallback!();
        Assert.Equal(9, Var.saveData.claimedDailies);
    }

    [Fact]
    public void A_day_whose_taunt_is_owned_shows_and_gives_the_default_entry()
    {
        using var scene = Scene(DAY, 4, DAY.Date.AddDays(-1));
        // The taunt is the one day five would give, so the cell falls back to the default entry
        // when the calendar is rebuilt by the load.
        Var.saveData.unlockedTaunts.Add("Spin");
        scene.Load();
        var screen = OpenCalendar(scene);
        Assert.Equal(The.resources!.defaultDaily!.unlockKey, screen.CurrentCell!.unlockKey);
        Assert.True(screen.CurrentCell.GetReward().registerNow);
    }
}
