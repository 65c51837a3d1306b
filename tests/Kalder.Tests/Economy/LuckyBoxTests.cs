/*
 * Follows lucky box rewards from the decision, through the box screen, to what ends up in
 * Var.saveData. The granting and slot rules are mostly called directly, while the flow tests open
 * a box, step the host until the reward is revealed, press continue and wait for the reload. A
 * reload is recognised by The.gameLogic becoming another object, so the old one is kept before
 * waiting. Tests that depend on time replace GameClock.now with a local variable they control,
 * because stepping the host does not move that clock.
 */
using Kalder.Tests.Match;
using Kalder.Tests.Save;

namespace Kalder.Tests.Economy;

/// <summary>What a lucky box gives, how it is decided and how the three timed slots keep their boxes.</summary>
public class LuckyBoxTests
{
    private static LuckyBoxScreen.RewardData R(LuckyBoxScreen.RewardType type, string name = "", int coins = 0) =>
        new() { rewardType = type, rewardName = name, coinReward = coins };

    /// <summary>
    /// Searches again on every access and needs a live WorldScene. The flow tests keep the result
    /// in a local, so that they talk to one screen throughout.
    /// </summary>
    private static LuckyBoxScreen Screen => MenuScreen.FindMenuScreen<LuckyBoxScreen>()!;

    // ---- granting ----

    [Fact]
    public void A_disc_is_unlocked_and_equipped()
    {
        // Reward.Grant writes to the save of the current game, which the scene sets up. A disc
        // must be both added to the unlocked list and made the current one.
        using var scene = new WorldScene();
        Reward.Grant(R(LuckyBoxScreen.RewardType.Pucks, "Donut"));
        Assert.Contains("Donut", Var.saveData.unlockedPucks);
        Assert.Equal("Donut", Var.saveData.currentPuck);
    }

    /// <summary>
    /// The price is 10 tokens. With 8 held the grant just makes 9; with 9 held it reaches 10, the
    /// price is taken at once and 0 remain.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(8, 9, false)]
    // the token that completes the price unlocks and equips the outfit and pays for it
    [InlineData(9, 0, true)]
    public void A_token_adds_one_and_the_last_one_pays_for_the_outfit(int held, int after, bool unlocked)
    {
        using var scene = new WorldScene();
        // This adds to the balance, so the expected numbers rely on a fresh save holding no pink
        // tokens.
        Var.saveData.currency.AddCurrency(CurrencyUI.CurrencyType.PinkGirlToken, held);
        Reward.Grant(R(LuckyBoxScreen.RewardType.Tokens, nameof(CurrencyUI.CurrencyType.PinkGirlToken)));
        Assert.Equal(after, Var.saveData.currency.GetCurrency(CurrencyUI.CurrencyType.PinkGirlToken));
        Assert.Equal(unlocked, Var.saveData.unlockedOutfits.Contains("PinkGirl"));
        // Below the price the starting outfit has to stay on, so a grant that equips too early
        // fails here.
        Assert.Equal(unlocked ? "PinkGirl" : "Stickman", Var.saveData.currentOutfit);
    }

    /// <summary>
    /// Both grants run before anything is checked, so the taunt must not disturb the outfit
    /// equipped just before it.
    /// </summary>
    [Fact]
    public void An_outfit_and_a_taunt_are_unlocked_and_equipped()
    {
        using var scene = new WorldScene();
        Reward.Grant(R(LuckyBoxScreen.RewardType.Outfit, "DarkHero"));
        Reward.Grant(R(LuckyBoxScreen.RewardType.Taunt, "Dab"));
        Assert.Equal(("DarkHero", "Dab"), (Var.saveData.currentOutfit, Var.saveData.currentTaunt));
        Assert.Contains("DarkHero", Var.saveData.unlockedOutfits);
        Assert.Contains("Dab", Var.saveData.unlockedTaunts);
    }

    /// <summary>
    /// A payout flies as at most ten coins, and a smaller one uses a coin per ten: 250 gives 10
    /// coins of 25, and 90 gives 9 coins of 10. An amount of 5 gives no coin at all, so callers
    /// must cope with a count of zero.
    /// </summary>
    [Theory]
    [InlineData(250, 10, 25)]
    [InlineData(90, 9, 10)]
    [InlineData(100, 10, 10)]
    [InlineData(5, 0, 0)]
    public void Coins_are_shared_by_up_to_ten_coins(int amount, int count, int each) =>
        Assert.Equal((count, each), Reward.CoinSplit(amount));

    [Fact]
    public void The_after_level_box_opens_reveals_and_banks_its_coins_with_the_reload()
    {
        using var scene = new WorldScene();
        int coins = Var.saveData.currency.GetCoins();
        LuckyBoxScreen.OpenWithSettings(LuckyBox.LuckyBoxType.Basic, -1, null);
        // The screen opens over time, so a second passes before it is asked whether it is open.
        scene.host.StepSeconds(1f);
        var screen = Screen;
        Assert.True(screen.open);
        // Called twice in a row; the pair must still count as a single opened box and pay a single
        // reward, as the last two checks show.
        screen.GotLuckyBox();
        screen.GotLuckyBox();
        Assert.Equal(GameLogic.GameState.LuckyBoxOpened, scene.logic.CurrentGameState);
        var reward = scene.world.reward!;
        // The reward and its coins are read after the reveal, since the box has to finish opening
        // first.
        Assert.True(scene.host.StepUntil(() => reward.revealed, 600));
        // the first box gives the first predefined reward: 100 coins, ten coins of ten
        Assert.Equal(LuckyBoxScreen.RewardType.Coins, screen.rewardData!.rewardType);
        Assert.Equal(10, reward.coins.Count);
        screen.ContinueButton();
        // Held to detect the reload: once The.gameLogic is another object the fresh scene is up,
        // and the 100 coins must already be in the save.
        var logic = scene.logic;
        Assert.True(scene.host.StepUntil(() => The.gameLogic != logic, 900));
        Assert.Equal(coins + 100, Var.saveData.currency.GetCoins());
        Assert.Equal(1, Var.saveData.luckyBoxStatus.openedLuckyBoxCount);
    }

    // a postal package gives what the calendar put in it; the big-reward chest rolls its prize and starts the cool-down
    [Theory]
    [InlineData(LuckyBox.LuckyBoxType.PostalPackage)]
    [InlineData(LuckyBox.LuckyBoxType.MissionBigReward)]
    public void A_package_or_the_big_reward_chest_offers_its_open_button_and_grants_on_opening(LuckyBox.LuckyBoxType type)
    {
        using var scene = new WorldScene();
        // The clock stands still for the whole flow, so the time saved for the big reward can be
        // compared for equality, however many frames the opening takes.
        var now = SaveTestFolder.NOW;
        GameClock.now = () => now;
        // A progress of 3 gives the reset something to clear. Without it the later check for 0
        // would pass even if opening the chest changed nothing.
        Var.saveData.missionInfo.missionsCompletedTowardsBigReward = 3;
        if (type == LuckyBox.LuckyBoxType.PostalPackage) LuckyBoxScreen.PrepareWithPostalPackage(R(LuckyBoxScreen.RewardType.Pucks, "Donut"));
        else LuckyBoxScreen.PrepareWithMissionBigReward();
        scene.host.StepSeconds(2f);
        var screen = Screen;
        Assert.True(screen.open);
        Assert.True(screen.basicOpenButton!.gameObject.activeInHierarchy && screen.basicOpenButton.interactable, "the open button waits for the player");

        // Calls the button's handler directly; the check above has already shown that the player
        // could reach the button.
        screen.BasicOpenButton();
        Assert.True(scene.host.StepUntil(() => scene.world.reward!.revealed, 600));
        screen.ContinueButton();
        var logic = scene.logic;
        Assert.True(scene.host.StepUntil(() => The.gameLogic != logic, 900), "the flow ends in a fresh scene");
        if (type == LuckyBox.LuckyBoxType.PostalPackage)
            Assert.Contains("Donut", Var.saveData.unlockedPucks);
        else
        {
            Assert.Equal(0, Var.saveData.missionInfo.missionsCompletedTowardsBigReward);
            Assert.Equal(now, Var.saveData.missionInfo.bigRewardTakenOn);
        }
        // neither counts as an opened basic box
        Assert.Equal(0, Var.saveData.luckyBoxStatus.openedLuckyBoxCount);
    }

    // ---- deciding ----

    [Theory]
    [InlineData(0, LuckyBoxScreen.RewardType.Coins, "")]
    [InlineData(1, LuckyBoxScreen.RewardType.Tokens, "BullAnimalToken")]
    [InlineData(2, LuckyBoxScreen.RewardType.Pucks, "Donut")]
    public void The_first_boxes_give_the_predefined_rewards_in_order(int opened, LuckyBoxScreen.RewardType type, string name)
    {
        using var scene = new WorldScene();
        var list = The.resources!.predefinedRewards.rewards;
        // The second argument is the number of boxes opened so far and picks the entry: 0 gives
        // the coins, 1 the bull token and 2 the disc.
        var reward = Screen.GetPredefinedReward(list, opened);
        Assert.Equal((type, name), (reward.rewardType, reward.rewardName));
    }

    [Fact]
    public void A_predefined_token_of_an_unlocked_character_becomes_a_random_reward()
    {
        using var scene = new WorldScene();
        Var.saveData.unlockedOutfits.Add("BullAnimal");
        // Entry 1 is the bull token, which is useless once that outfit is unlocked. Its
        // replacement is random, so one lucky roll would prove little and the roll is repeated.
        // Tokens of other characters remain allowed.
        for (int i = 0; i < 20; i++)
        {
            var reward = Screen.GetPredefinedReward(The.resources!.predefinedRewards.rewards, 1);
            Assert.False(reward is { rewardType: LuckyBoxScreen.RewardType.Tokens, rewardName: "BullAnimalToken" });
        }
    }

    [Fact]
    public void With_nothing_left_to_give_a_box_gives_coins()
    {
        using var scene = new WorldScene();
        // With all discs and outfits owned, tokens have nothing left to pay for either, so coins
        // remain. The Contains checks keep names the save already has from being listed twice.
        foreach (var p in The.resources!.puckSkins) if (!Var.saveData.unlockedPucks.Contains(p.name)) Var.saveData.unlockedPucks.Add(p.name);
        foreach (var o in The.resources.pawnSkins) if (!Var.saveData.unlockedOutfits.Contains(o.name)) Var.saveData.unlockedOutfits.Add(o.name);
        for (int i = 0; i < 20; i++)
        {
            var reward = Screen.GetRandomReward();
            Assert.Equal(LuckyBoxScreen.RewardType.Coins, reward.rewardType);
            // The lower bound matters most: the fallback must pay at least ten coins, never an
            // empty box.
            Assert.InRange(reward.coinReward, 10, 100000);
        }
    }

    // ---- slots ----

    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, true, 1)]
    [InlineData(true, true, false, 2)]
    [InlineData(true, true, true, -1)]
    public void Storing_takes_the_first_free_slot(bool first, bool second, bool third, int expected)
    {
        using var folder = new SaveTestFolder();
        // The stored count is built from the three flags so that the two agree. An expected slot
        // of -1 means that all are taken: StoreBox must return false and leave the count alone. In
        // the second row the gap in the middle is filled.
        Var.saveData.luckyBoxStatus = new Var.LuckyBoxStatus { firstActive = first, secondActive = second, thirdActive = third, storedLuckyBoxes = (first ? 1 : 0) + (second ? 1 : 0) + (third ? 1 : 0) };
        int before = Var.saveData.luckyBoxStatus.storedLuckyBoxes;
        Assert.Equal(expected >= 0, LuckyBoxScreen.StoreBox());
        var s = Var.saveData.luckyBoxStatus;
        Assert.Equal(before + (expected >= 0 ? 1 : 0), s.storedLuckyBoxes);
        if (expected == 0) Assert.Equal(SaveTestFolder.NOW, s.receivedFirstIn);
        if (expected == 1) Assert.Equal(SaveTestFolder.NOW, s.receivedSecondIn);
        if (expected == 2) Assert.Equal(SaveTestFolder.NOW, s.receivedThridIn);
    }

    /// <summary>
    /// Hours are not wrapped at a day: 74 hours less 21 seconds reads 73:59:39, not 01:59:39. A
    /// time already past shows zeros instead of a negative number.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "25:00:00")]
    [InlineData((3 * 24 + 2) * 3600 - 21, "73:59:39")]
    [InlineData(3 * 3600 - 1, "02:59:59")]
    [InlineData(61, "00:01:01")]
    [InlineData(-5, "00:00:00")]
    public void The_timer_shows_the_whole_hours_left_also_past_a_day(int seconds, string shown) =>
        Assert.Equal(shown, StorableLuckyBox.FormatTimeLeft(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_stored_box_counts_down_on_the_clock_survives_a_reload_and_becomes_ready()
    {
        using var scene = new WorldScene();
        var now = SaveTestFolder.NOW;
        // The lambda captures the variable and not its value, so assigning now further down moves
        // the game's clock.
        GameClock.now = () => now;
        Assert.True(LuckyBoxScreen.StoreBox());
        // Builds the scene again after storing, so the box found below must have come from the
        // save.
        scene.Load();
        scene.host.StepSeconds(3f);
        var box = scene.world.storedLuckyBoxes[0]!;
        Assert.NotNull(box);
        Assert.False(box.readyToOpen);
        // Three seconds of frames have passed but the clock has not moved, so the full three hours
        // still show. A timer that counted frames would fail here.
        Assert.Equal("03:00:00", box.timer!.text);
        // Lands exactly on the end of the wait, where the box must already be ready.
        now = now.AddHours(3);
        // Gives the box some frames to look at the clock again.
        scene.host.StepSeconds(1.5f);
        Assert.True(box.readyToOpen);
        Assert.Null(scene.world.storedLuckyBoxes[1]);
    }
}
