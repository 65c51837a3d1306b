/*
 * Runs changes that move value, such as a purchase or a daily claim, in a loaded scene and watches
 * the record writes they cause. Of turns a case name into a Change: prepare sets the stage, run
 * performs the change, and state renders the affected parts as text, so the records in memory and
 * on disk can be compared. The beforeSaveWrite hook counts or stops writes; it is installed after
 * prepare, so writes during preparation are not counted. It lives on the shared GameContext, so a
 * finally block clears it.
 */
using Kalder.Tests.Match;
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

/// <summary>
/// A change that moves value is one write of the record: with the writes stopped after any number of
/// them (a kill, a full disk), the record on disk is the one before the change or the one after, never half.
/// </summary>
public class OneWriteTests
{
    private static readonly DateTime DAY = new(2024, 5, 10, 12, 0, 0);

    /// <summary>A change and what of the record it must move together.</summary>
    private sealed record Change(Action<WorldScene> prepare, Action<WorldScene> run, Func<Var.SaveData, string> state);

    /// <summary>
    /// The state text joins the parts that must move together. For the last token it pairs the
    /// token count with the PinkGirl outfit, so a record with one changed and the other not matches
    /// neither the text before nor the one after.
    /// </summary>
    private static Change Of(string name) => name switch
    {
        "purchase" => new(
            scene =>
            {
                scene.logic.CurrentGameState = GameLogic.GameState.Shop;
                scene.host.StepSeconds(1f);
                Var.saveData.currency.AddCoins(1000);
            },
            _ => Assert.True(MenuScreen.FindMenuScreen<ShopScreen>()!.shopTabs.SelectMany(t => t.generatedItems).First(i => i.skin!.name == "Vinyl").BuyButton()),
            d => $"{d.currency.GetCoins()} coins, Vinyl {d.unlockedPucks.Contains("Vinyl")}"),
        "last token" => new(
            _ => Var.saveData.currency.AddCurrency(Currency.PinkGirlToken, 9),
            _ => Reward.Grant(new LuckyBoxScreen.RewardData { rewardType = LuckyBoxScreen.RewardType.Tokens, rewardName = nameof(Currency.PinkGirlToken) }),
            d => $"{d.currency.GetCurrency(Currency.PinkGirlToken)} tokens, PinkGirl {d.unlockedOutfits.Contains("PinkGirl")}"),
        "daily package" => new(
            _ => { },
            scene =>
            {
                var reward = scene.world.reward!;
                // RegisterClaim is passed as the collect callback, so a single Collect both grants
                // the disc and registers the claim, and both must reach the disk together.
                reward.Initialize(new LuckyBoxScreen.RewardData
                {
                    rewardType = LuckyBoxScreen.RewardType.Pucks, rewardName = "Donut", onCollectCallback = DailyRewardScreen.RegisterClaim,
                });
                reward.Collect();
            },
            d => $"Donut {d.unlockedPucks.Contains("Donut")}, {d.claimedDailies} claims, {d.luckyBoxStatus.openedLuckyBoxCount} boxes"),
        "daily coins" => new(
            scene =>
            {
                scene.logic.CurrentGameState = GameLogic.GameState.DailyReward;
                scene.host.StepSeconds(2f);
            },
            scene =>
            {
                var screen = MenuScreen.FindMenuScreen<DailyRewardScreen>()!;
                // Guards the setup: if the daily rewards were rearranged, this cell might hold no
                // coins and the case would test something else.
                Assert.StartsWith("coins:", screen.CurrentCell!.unlockKey);
                screen.ClaimButton();
                // The claim runs on over several steps, so the scene is stepped until the sequence
                // ends; otherwise the state would be read too early.
                Assert.True(scene.host.StepUntil(() => screen.claimSequence == null, 1200));
            },
            d => $"{d.currency.GetCoins()} coins, {d.claimedDailies} claims"),
        // Arctic unlocked for free first; its next step costs coins
        "arena step" => new(
            scene =>
            {
                scene.logic.CurrentGameState = GameLogic.GameState.MainMenu;
                Var.saveData.levelPack.overallLevel = 4;
                Var.saveData.showedPreviewForEnvironments = true;
                Var.saveData.currency.AddCoins(1000);
                Var.saveData.environmentStatus.environmentLevels[World.EnvironmentType.Arctic] = 1;
                MenuScreen.GetMenuScreen<MainMenu>().ArenaEnvironmentButton();
                scene.host.StepSeconds(0.5f);
                Assert.Equal(World.EnvironmentType.Arctic, ArenaEnvironmentController.Instance!.currentEnvironmentBlueprint!.type);
            },
            scene =>
            {
                var screen = MenuScreen.GetMenuScreen<ArenaEnvironmentScreen>();
                screen.UpgradeButton();
                Assert.True(scene.host.StepUntil(() => screen.acceptInput, 600));
            },
            d => $"{d.currency.GetCoins()} coins, Arctic {d.environmentStatus.environmentLevels[World.EnvironmentType.Arctic]}"),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    private static WorldScene Scene()
    {
        var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 0);
        // A fixed clock keeps the daily reward independent of the real date; the last claim is
        // then set to the day before.
        GameClock.now = () => DAY;
        // day 4 of the first page is a coin day
        Var.saveData.claimedDailies = 3;
        Var.saveData.lastClaim = DAY.Date.AddDays(-1);
        scene.Load();
        return scene;
    }

    public static TheoryData<string, int> CASES()
    {
        var data = new TheoryData<string, int>();
        // Three limits for each of the five changes give 15 cases: the first write fails, the
        // second fails, or the third fails.
        foreach (var name in new[] { "purchase", "last token", "daily package", "daily coins", "arena step" })
            for (int allowed = 0; allowed <= 2; allowed++) data.Add(name, allowed);
        return data;
    }

    [Theory]
    [MemberData(nameof(CASES))]
    public void Stopping_the_writes_at_any_point_leaves_the_record_before_or_after_the_change(string name, int allowed)
    {
        using var scene = Scene();
        var change = Of(name);
        change.prepare(scene);
        // Puts the prepared record on disk, so the text before the change is read from a file that
        // already contains the preparation.
        Var.Save();
        string before = change.state(Var.ReadSaveFile(Var.SAVE_PATH));
        int writes = 0;
        GameContext.Current.beforeSaveWrite = _ =>
        {
            // With a limit of 1 the first write passes and the second throws. Nothing in this test
            // catches the exception, so the saving code has to handle it or the test fails.
            if (++writes > allowed) throw new IOException("stopped");
        };
        try
        {
            change.run(scene);
        }
        finally
        {
            GameContext.Current.beforeSaveWrite = null;
        }
        // Taken from memory, since the write may have been stopped. The next check makes sure the
        // change did something; otherwise the comparison with the disk would prove nothing.
        string after = change.state(Var.saveData);
        Assert.NotEqual(before, after);

        string onDisk = change.state(Var.ReadSaveFile(Var.SAVE_PATH));
        Assert.Contains(onDisk, new[] { before, after });
        // Once one write is allowed, the disk must hold the finished change, so the first write
        // has to carry all of it.
        if (allowed > 0) Assert.Equal(after, onDisk);
    }

    /// <summary>
    /// A change could pass the stopping test and still write the same record twice, so the number
    /// of writes is checked here. The arena step is not among these cases.
    /// </summary>
    [Theory]
    [InlineData("purchase")]
    [InlineData("last token")]
    [InlineData("daily package")]
    [InlineData("daily coins")]
    public void A_change_that_moves_value_is_written_once(string name)
    {
        using var scene = Scene();
        var change = Of(name);
        change.prepare(scene);
        int writes = 0;
        GameContext.Current.beforeSaveWrite = _ => writes++;
        try
        {
            change.run(scene);
        }
        finally
        {
            GameContext.Current.beforeSaveWrite = null;
        }
        Assert.Equal(1, writes);
    }

    [Fact]
    public void Saves_inside_one_change_are_written_at_its_end_and_a_failed_change_writes_nothing()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        int writes = 0;
        GameContext.Current.beforeSaveWrite = _ => writes++;
        try
        {
            Var.SaveOnce(() =>
            {
                Var.saveData.currency.AddCoins(5);
                Var.Save();
                // A nested change must not write when it ends: the count is still 0 after it, and
                // the single write comes when the outer one finishes.
                Var.SaveOnce(() => { Var.saveData.claimedDailies++; Var.Save(); });
                Assert.Equal(0, writes);
            });
            Assert.Equal(1, writes);
            Assert.Throws<InvalidOperationException>(() => Var.SaveOnce(() =>
            {
                // The save requested before the exception is discarded, and the exception still
                // reaches the caller.
                Var.Save();
                throw new InvalidOperationException();
            }));
            Assert.Equal(1, writes);
            // Shows that the failed change does not leave saving held back: a plain Save writes at
            // once again.
            Var.Save();
            Assert.Equal(2, writes);
        }
        finally
        {
            GameContext.Current.beforeSaveWrite = null;
        }
    }
}
