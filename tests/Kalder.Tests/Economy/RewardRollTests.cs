
/*
 * Draws thousands of rewards from the rolls in Var and compares how often each result came up with
 * the share its weights should give. xUnit makes a new instance for every test, so the constructor
 * builds a fresh game, catalogue and save that a test can change freely before it rolls. The rolls
 * read three shared places: the config handed to the game, The.resources and Var.saveData. The
 * remaining tests check exact answers: what can still be given, when the cool-down ends, and which
 * exception broken content raises.
 */
namespace Kalder.Tests.Economy;

/// <summary>
/// The reward rolls of the lucky boxes and the mission big reward, on a small catalogue of three discs and the three
/// token characters, with seeded random numbers and a fixed clock.
/// </summary>
public sealed class RewardRollTests : IDisposable
{
    /// <summary>
    /// Enough for the tolerances used: for a share of one half the standard error is about 0.003,
    /// so 0.015 is some five times that. Fewer draws would need wider tolerances.
    /// </summary>
    private const int DRAWS = 30000;
    private static readonly DateTime NOON = new(2026, 3, 14, 12, 0, 0);

    /// <summary>
    /// The same object is passed to the game as its tuning, so a weight set here in a test takes
    /// effect at the next roll.
    /// </summary>
    private readonly PelloraGameConfig config = new();
    private readonly KalderApp game;
    private readonly HeadlessHost host;
    private readonly ResourceManager catalogue;

    /// <summary>
    /// The order matters: the game comes first because the clock, the save and The.resources are
    /// reached through what is current. The catalogue is made after the core is made current, as
    /// its objects need a core to live in.
    /// </summary>
    public RewardRollTests()
    {
        game = new KalderApp(tuning: config);
        host = game.Headless();
        Rand.Seed(11);
        GameClock.now = () => NOON;
        host.core.MakeCurrent();
        var go = new GameObject("Resources");
        go.SetActive(false);
        catalogue = go.AddComponent<ResourceManager>();
        catalogue.contentFilled = true;
        The.resources = catalogue;
        // The rates 1, 3 and 0 add up to 4, which gives Classic a quarter, Flame three quarters
        // and Secret nothing in a weighted roll.
        catalogue.puckSkins = new() { Disc("Classic", 1f), Disc("Flame", 3f), Disc("Secret", 0f) };
        // The order of this list counts: the token rolls walk it when weights are equal, and one
        // test removes Pink by its index, 2.
        catalogue.pawnSkins = new()
        {
            Outfit("Default", CurrencyUI.CurrencyType.Coins, 0),
            Outfit("Bull", CurrencyUI.CurrencyType.BullAnimalToken, 10),
            Outfit("Pink", CurrencyUI.CurrencyType.PinkGirlToken, 10),
            Outfit("Hero", CurrencyUI.CurrencyType.DarkHeroToken, 10),
        };
        // Replaces what the save starts with, so that all three discs are locked, one outfit is
        // owned and no token is held.
        Var.saveData.unlockedPucks = new();
        Var.saveData.unlockedOutfits = new() { "Default" };
        Var.saveData.currency = new Var.CurrencyHandler(new Var.CurrencyStatus());
        Var.saveData.missionInfo = new Var.MissionInfo();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The skin's name is not set here: it comes from the object, and the tests read it back as the
    /// disc's name.
    /// </summary>
    private static PuckSkin Disc(string name, float dropRate)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var skin = go.AddComponent<PuckSkin>();
        skin.dropRate = dropRate;
        return skin;
    }

    /// <summary>
    /// The price together with the currency type makes an outfit a target for tokens. The three
    /// token outfits cost 10.
    /// </summary>
    private static PawnSkin Outfit(string name, CurrencyUI.CurrencyType token, int price)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var skin = go.AddComponent<PawnSkin>();
        skin.name = name;
        skin.outfitSettings = new OutfitSettings { currencyType = token, price = price };
        return skin;
    }

    /// <summary>
    /// Rolls DRAWS times and returns the fraction for each result. A result that never came up has
    /// no key, so the tests can check the keys to prove that something cannot drop.
    /// </summary>
    private static Dictionary<T, double> Shares<T>(Func<T> roll) where T : notnull
    {
        var counts = new Dictionary<T, int>();
        for (int i = 0; i < DRAWS; i++)
        {
            var r = roll();
            counts[r] = counts.GetValueOrDefault(r) + 1;
        }
        return counts.ToDictionary(kv => kv.Key, kv => (double)kv.Value / DRAWS);
    }

    // ---- coin amounts ----

    [Theory]
    [InlineData(LuckyBox.LuckyBoxType.Basic, 25, 60, new[] { 20, 30, 40, 50, 60 })]
    [InlineData(LuckyBox.LuckyBoxType.PostalPackage, 100, 100, new[] { 100 })]
    [InlineData(LuckyBox.LuckyBoxType.MissionBigReward, 99, 109, new[] { 90, 100 })]
    [InlineData(LuckyBox.LuckyBoxType.Basic, 0, 9, new[] { 0 })]
    public void A_box_gives_whole_tens_between_the_truncated_bounds_each_equally_often(LuckyBox.LuckyBoxType type, int min, int max, int[] amounts)
    {
        // The pair that is not under test stays at 1 to 1, which truncates to 0. A roll that read
        // the wrong pair would then show up as a 0 among the amounts.
        config.minCoinsInLuckyBox = config.minCoinsInMissionBigReward = 1;
        config.maxCoinsInLuckyBox = config.maxCoinsInMissionBigReward = 1;
        if (type == LuckyBox.LuckyBoxType.MissionBigReward) (config.minCoinsInMissionBigReward, config.maxCoinsInMissionBigReward) = (min, max);
        else (config.minCoinsInLuckyBox, config.maxCoinsInLuckyBox) = (min, max);

        var shares = Shares(() => Var.GetCoinsForLuckyBox(type));
        // Both bounds are cut down to tens and both can be drawn: 25 to 60 gives 20, 30, 40, 50
        // and 60 with a fifth each, and 99 to 109 gives 90 and 100 with a half each.
        Assert.Equal(amounts, shares.Keys.Order());
        foreach (var share in shares.Values) Assert.Equal(1.0 / amounts.Length, share, 0.02);
    }

    // ---- discs ----

    [Theory]
    // nothing unlocked: every disc can drop
    [InlineData("", true, true, "Flame")]
    // only the zero-rate disc is left: a box still weighs discs in, but a weighted roll has none to give
    [InlineData("Classic,Flame", true, false, null)]
    [InlineData("Classic,Flame,Secret", false, false, null)]
    [InlineData("Flame,Secret", true, true, "Classic")]
    public void Disc_availability_and_the_weighted_roll_follow_the_drop_rates(string unlocked, bool anyDisc, bool anyWeighted, string? mostLikely)
    {
        // Without RemoveEmptyEntries the empty string would become a list holding one empty name
        // instead of an empty list.
        Var.saveData.unlockedPucks = unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        // The flags of the two methods differ in meaning: true lets CanGetPuck count zero-rate
        // discs, while true makes GetRandomPuck roll by weight and so leave them out.
        Assert.Equal(anyDisc, Var.CanGetPuck(true));
        Assert.Equal(anyWeighted, Var.CanGetPuck(false));
        if (mostLikely == null)
        {
            // With no weight left the roll returns null. The test stops here because the sampling
            // below reads the name of every result.
            Assert.Null(Var.GetRandomPuck(true));
            return;
        }
        var shares = Shares(() => Var.GetRandomPuck(true)!.name);
        Assert.Equal(mostLikely, shares.MaxBy(kv => kv.Value).Key);
        Assert.DoesNotContain("Secret", shares.Keys);
    }

    [Fact]
    public void The_weighted_disc_roll_gives_each_disc_its_share_of_the_drop_rates()
    {
        // Nothing is unlocked, so the shares follow from the rates alone: 3 of 4 for Flame and 1
        // of 4 for Classic.
        var shares = Shares(() => Var.GetRandomPuck(true)!.name);
        Assert.Equal(0.75, shares["Flame"], 0.02);
        Assert.Equal(0.25, shares["Classic"], 0.02);
    }

    [Fact]
    public void The_plain_disc_roll_includes_zero_rate_discs_and_skips_unlocked_ones()
    {
        // Leaves Classic with rate 1 and Secret with rate 0. The plain roll ignores the rates, so
        // each gets half.
        Var.saveData.unlockedPucks = new() { "Flame" };
        var shares = Shares(() => Var.GetRandomPuck(false)!.name);
        Assert.Equal(new[] { "Classic", "Secret" }, shares.Keys.Order());
        Assert.Equal(0.5, shares["Secret"], 0.02);
    }

    [Fact]
    public void With_only_a_zero_rate_disc_left_a_box_still_rolls_discs_at_their_weight()
    {
        Var.saveData.unlockedPucks = new() { "Classic", "Flame" };
        // Owning all the outfits removes tokens as a result, whatever their weight. Discs at 1
        // against coins at 3 then leave a quarter for discs.
        Var.saveData.unlockedOutfits = new() { "Default", "Bull", "Pink", "Hero" };
        config.puckRewardWeight = 1f;
        config.coinRewardWeight = 3f;
        var shares = Shares(Var.GetRewardType);
        Assert.Equal(0.25, shares[LuckyBoxScreen.RewardType.Pucks], 0.02);
        Assert.False(shares.ContainsKey(LuckyBoxScreen.RewardType.Tokens));
    }

    [Fact]
    public void With_every_weight_zero_a_box_gives_coins()
    {
        // No weight is left to divide by, and the roll must still settle on coins every time.
        config.puckRewardWeight = config.coinRewardWeight = config.tokenRewardWeight = 0f;
        Assert.Equal(new[] { LuckyBoxScreen.RewardType.Coins }, Shares(Var.GetRewardType).Keys);
    }

    // ---- tokens ----

    // pink tokens held, outfit unlocked -> still a token candidate
    [Theory]
    [InlineData(9, false, true)]
    [InlineData(10, false, false)]
    [InlineData(0, true, false)]
    public void A_token_is_a_candidate_while_its_outfit_is_locked_and_not_paid_for(int held, bool unlocked, bool candidate)
    {
        // Bull and Hero are owned, so Pink decides alone and the general question must give the
        // same answer as the specific ones. At 10 tokens the price is already covered, so more
        // would be wasted even though the outfit is still locked.
        Var.saveData.unlockedOutfits = new() { "Default", "Bull", "Hero" };
        if (unlocked) Var.saveData.unlockedOutfits.Add("Pink");
        Var.saveData.currency.AddCurrency(CurrencyUI.CurrencyType.PinkGirlToken, held);
        Assert.Equal(candidate, Var.CanGetTokens());
        Assert.Equal(candidate, Var.CanGetSpecificToken(CurrencyUI.CurrencyType.PinkGirlToken));
        Assert.Equal(candidate, Var.CanGetSpecificToken("PinkGirlToken"));
    }

    [Fact]
    public void Three_equal_tokens_are_picked_with_a_third_four_ninths_and_two_ninths_in_walk_order()
    {
        // The shares match a walk that rolls afresh at each entry against the weights summed so
        // far. Bull passes at 1/3; pink at 2/3 of the remaining 2/3, which is 4/9; hero takes the
        // last 2/9. The result is uneven although the weights are equal.
        var shares = Shares(Var.GetRandomToken);
        // catalogue order: bull, pink, hero
        Assert.Equal(1.0 / 3, shares[CurrencyUI.CurrencyType.BullAnimalToken], 0.015);
        Assert.Equal(4.0 / 9, shares[CurrencyUI.CurrencyType.PinkGirlToken], 0.015);
        Assert.Equal(2.0 / 9, shares[CurrencyUI.CurrencyType.DarkHeroToken], 0.015);
    }

    [Fact]
    public void The_heaviest_token_is_walked_first_and_zero_weights_fall_to_the_last_entry()
    {
        config.darkHeroTokenWeight = 2f;
        config.bullAnimalTokenWeight = config.pinkGirlTokenWeight = 1f;
        var shares = Shares(Var.GetRandomToken);
        // hero first with 1/2; then bull at 3/4 of the rest; pink takes what is left
        Assert.Equal(0.5, shares[CurrencyUI.CurrencyType.DarkHeroToken], 0.015);
        // Bull and pink tie and keep catalogue order, so bull comes second. The sum so far is 2 +
        // 1 of 4, and 3/4 of the remaining half is 0.375.
        Assert.Equal(0.375, shares[CurrencyUI.CurrencyType.BullAnimalToken], 0.015);

        // With all weights equal at zero the order is the catalogue's again, and no entry passes
        // before the last one, which is hero.
        config.darkHeroTokenWeight = config.bullAnimalTokenWeight = config.pinkGirlTokenWeight = 0f;
        Assert.Equal(new[] { CurrencyUI.CurrencyType.DarkHeroToken }, Shares(Var.GetRandomToken).Keys);
    }

    [Fact]
    public void Without_token_candidates_the_token_roll_gives_coins()
    {
        Var.saveData.unlockedOutfits = new() { "Default", "Bull", "Pink", "Hero" };
        Assert.False(Var.CanGetTokens());
        // Coins is the answer for "no token", so a caller has to expect a currency that is not a
        // token. One call is enough, as nothing is left to chance.
        Assert.Equal(CurrencyUI.CurrencyType.Coins, Var.GetRandomToken());
    }

    [Fact]
    public void A_token_is_paid_toward_the_first_outfit_of_that_token()
    {
        Assert.Equal("Pink", Var.GetPawnByTokenType(CurrencyUI.CurrencyType.PinkGirlToken)!.name);
        // Index 2 is Pink, the single outfit priced in that token. Without it the lookup gives
        // null and the availability check answers false instead of throwing.
        catalogue.pawnSkins.RemoveAt(2);
        Assert.Null(Var.GetPawnByTokenType(CurrencyUI.CurrencyType.PinkGirlToken));
        Assert.False(Var.CanGetSpecificToken(CurrencyUI.CurrencyType.PinkGirlToken));
    }

    // ---- the big reward ----

    [Fact]
    public void The_big_reward_gives_only_what_can_still_be_given_and_coins_in_tens()
    {
        config.minCoinsInMissionBigReward = 300;
        config.maxCoinsInMissionBigReward = 500;
        // Flame and Wave are owned, yet their entries below carry 10 of the 12 parts of the drop
        // chance. If they were not filtered out, nearly every roll would show it.
        Var.saveData.unlockedPucks = new() { "Flame" };
        Var.saveData.unlockedTaunts = new() { "Wave" };
        catalogue.missionBigRewards = new()
        {
            new() { rewardType = LuckyBoxScreen.RewardType.Coins, dropChance = 1f },
            new() { rewardType = LuckyBoxScreen.RewardType.Pucks, rewardName = "Flame", dropChance = 5f },
            new() { rewardType = LuckyBoxScreen.RewardType.Taunt, rewardName = "Wave", dropChance = 5f },
            new() { rewardType = LuckyBoxScreen.RewardType.Tokens, rewardName = "PinkGirlToken", dropChance = 1f },
        };
        for (int i = 0; i < 2000; i++)
        {
            var reward = Var.GetMissionBigReward();
            Assert.Contains(reward.rewardType, new[] { LuckyBoxScreen.RewardType.Coins, LuckyBoxScreen.RewardType.Tokens });
            // Coins must stay within the configured 300 to 500 in steps of ten. A token entry
            // carries its name and an amount of 0.
            if (reward.rewardType == LuckyBoxScreen.RewardType.Coins) Assert.True(reward.coinReward is >= 300 and <= 500 && reward.coinReward % 10 == 0, $"{reward.coinReward} coins");
            else Assert.Equal(("PinkGirlToken", 0), (reward.rewardName, reward.coinReward));
            Assert.Null(reward.onCollectCallback);
        }
    }

    // taken this many hours before noon, cool-down hours -> available
    [Theory]
    [InlineData(24.0, 24f, true)]
    [InlineData(23.999, 24f, false)]
    [InlineData(0.5, 0.5f, true)]
    [InlineData(0.0, 0.5f, false)]
    [InlineData(100.0, 24f, true)]
    public void The_big_reward_returns_exactly_when_the_cool_down_ends(double hoursAgo, float coolDown, bool available)
    {
        config.hoursBetweenBigRewards = coolDown;
        // The end of the wait counts as available: exactly 24 hours passes, while 23.999 hours is
        // 3.6 seconds short and does not.
        Var.saveData.missionInfo.bigRewardTakenOn = NOON.AddHours(-hoursAgo);
        Assert.Equal(available, Var.MissionBigRewardAvailable());
    }

    // ---- broken content ----

    public static TheoryData<string, Action, Type> BrokenContent => new()
    {
        { "unknown box type", () => Var.GetCoinsForLuckyBox((LuckyBox.LuckyBoxType)7), typeof(ArgumentOutOfRangeException) },
        { "unknown token name", () => Var.CanGetSpecificToken("pinkGirlToken"), typeof(ArgumentException) },
        { "token by number", () => Var.CanGetSpecificToken("2"), typeof(ArgumentException) },
        { "token name with a space", () => Var.CanGetSpecificToken(" PinkGirlToken"), typeof(ArgumentException) },
        { "two token names", () => Var.CanGetSpecificToken("BullAnimalToken, PinkGirlToken"), typeof(ArgumentException) },
        { "unknown reward type", () => BigRewardOf(new LuckyBox.MissionBigReward { rewardType = (LuckyBoxScreen.RewardType)9 }), typeof(ArgumentOutOfRangeException) },
        { "unknown token in the big rewards", () => BigRewardOf(new LuckyBox.MissionBigReward { rewardType = LuckyBoxScreen.RewardType.Tokens, rewardName = "Gold" }), typeof(ArgumentException) },
    };

    /// <summary>
    /// Puts the broken entry beside a valid coin entry, so the failure must come even though there
    /// is something good to give. It goes through The.resources because the theory data is static
    /// and cannot reach the instance's catalogue; the constructor has set it by the time the action
    /// runs.
    /// </summary>
    private static void BigRewardOf(LuckyBox.MissionBigReward entry)
    {
        The.resources!.missionBigRewards = new() { new() { rewardType = LuckyBoxScreen.RewardType.Coins }, entry };
        Var.GetMissionBigReward();
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_fails_loudly(string what, Action roll, Type error)
    {
        // Captures the exception as a value, so that a missing one is reported with the name of
        // the case. IsInstanceOfType also accepts derived types, so an ArgumentOutOfRangeException
        // would satisfy the rows that expect an ArgumentException.
        var thrown = Record.Exception(roll);
        Assert.True(thrown != null && error.IsInstanceOfType(thrown), what);
        // The message has to name the offending parameter, so that the broken setting can be found
        // from the error.
        if (what == "unknown box type") Assert.Contains("luckyBoxType", thrown!.Message);
    }
}
