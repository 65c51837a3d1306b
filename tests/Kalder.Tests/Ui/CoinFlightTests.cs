/*
 * Runs a stepped match scene to check how coins travel from the field or a reward into the
 * counter, and how totals are written. Flying coins add to CurrencyUI.tempCoins as they land, the
 * counter shows saved plus pending coins, and FinishFieldCoinGathering moves the pending part into
 * the save. The flight tests therefore drop whatever is pending, spawn coins, step the host until
 * the air is clear and only then read the total. The number tests need no scene and call
 * NumberText directly.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>Coins that fly into the counter: field coins of a block streak, reward bursts, and how the pending total
/// is shown and banked.</summary>
public class CoinFlightTests
{
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));

    /// <summary>
    /// Counts only coins active in the hierarchy, so a coin leaves the count once it is switched
    /// off or removed. Zero therefore means that the flight is over, which the tests use as their
    /// stop condition.
    /// </summary>
    private static int CoinsInAir() => The.world!.GetComponentsInChildren<Coin>().Count(c => c.gameObject.activeInHierarchy);

    [Fact]
    public void A_streaks_coins_pay_only_when_they_reach_the_counter_and_pay_the_whole_hit()
    {
        using var scene = new WorldScene(ONE_STAGE, c => c.fieldCoinValue = 10);
        scene.StartMatch();
        // Empties the pending total so that the later checks of tempCoins measure this flight
        // alone.
        GameContext.Current.wallet.DropPending();
        The.puck!.coinScoring.SpawnCoins(8, new Vector3(0f, 0.5f, 3f));

        Assert.Equal(8, CoinsInAir());
        Assert.Equal(0, CurrencyUI.tempCoins);
        Assert.True(scene.gameUI().currency!.open, "the counter shows while coins fly");

        // The host takes 60 steps a second, so 300 steps are the 5 s named in the message.
        Assert.True(scene.host.StepUntil(() => CoinsInAir() == 0, 300), "coins still in the air after 5 s");
        // eight coins of 1.25 each
        Assert.Equal(10, CurrencyUI.tempCoins, 6);
        // The save is read after the landing and the text must still show 10 more: the coins are
        // displayed before they are banked.
        int saved = Var.saveData.currency.GetCoins();
        Assert.Equal(NumberText.WithSuffix(saved + 10), scene.gameUI().currency!.currencyText!.text);
    }

    [Fact]
    public void The_second_block_of_a_throw_plays_the_combo_sound_and_the_first_does_not()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.StartMatch();
        Audio.enabled = true;
        var blocks = scene.Opponents.leftOverBlocks.ToArray();
        var scoring = The.puck!.coinScoring;
        // Forgets the sounds of the match start, so that what is heard afterwards comes from the
        // two block hits.
        Audio.heard.Clear();
        scoring.BlockHit(blocks[0]);
        Assert.DoesNotContain(SoundNames.COMBO_BUILD_UP, Audio.heard);
        scoring.BlockHit(blocks[1]);
        Assert.Contains(SoundNames.COMBO_BUILD_UP, Audio.heard);
    }

    [Fact]
    public void Coins_wait_in_the_air_while_the_match_is_paused()
    {
        using var scene = new WorldScene(ONE_STAGE, c => c.fieldCoinValue = 10);
        scene.StartMatch();
        scene.host.StepSeconds(0.3f);
        GameContext.Current.wallet.DropPending();
        The.puck!.coinScoring.SpawnCoins(5, new Vector3(0f, 0.5f, 3f));
        // Pauses without a step after the spawn, so no coin can land before the pause takes hold.
        MenuScreen.GetMenuScreen<PauseGameScreen>().Open(true, true);
        scene.host.StepSeconds(3f);
        Assert.Equal(5, CoinsInAir());
        Assert.Equal(0, CurrencyUI.tempCoins);

        MenuScreen.GetMenuScreen<PauseGameScreen>().Close(true);
        Assert.True(scene.host.StepUntil(() => CoinsInAir() == 0, 400));
        // The hit is worth 10 whatever the number of coins: five coins carry 2 each here, where
        // eight carry 1.25.
        Assert.Equal(10, CurrencyUI.tempCoins, 6);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void A_reward_burst_flies_its_whole_amount_in_and_hides_the_counter_afterwards(int amount, int coins)
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.host.StepSeconds(1f);
        GameContext.Current.wallet.DropPending();
        var ui = scene.gameUI();
        ui.StartCoroutine(ui.UICoinFlyAnimation(new Vector3(0f, 1f, 0f), true, amount, 1f, true));
        scene.host.Step();
        // The number of coins is not the amount: 25 flies in as ten coins and 4 as four. An amount
        // of 0 makes no coin, yet the counter still opens and closes.
        Assert.Equal(coins, CoinsInAir());
        Assert.True(ui.currency!.open);

        scene.host.StepSeconds(2f);
        Assert.Equal(0, CoinsInAir());
        Assert.Equal(amount, CurrencyUI.tempCoins, 6);
        Assert.False(ui.currency.open);
    }

    // pending total -> coins banked (half to even)
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(10.0000001, 10)]
    [InlineData(0.4, 0)]
    public void Banking_rounds_the_pending_total_half_to_even(double pending, int banked)
    {
        using var scene = new WorldScene(ONE_STAGE);
        int before = Var.saveData.currency.GetCoins();
        GameContext.Current.wallet.DropPending();
        // Halves go to the even neighbour, so 2.5 banks 2 and 3.5 banks 4. With 0.4 nothing is
        // banked, but the pending total is still cleared.
        GameContext.Current.wallet.AddPending(pending, false);
        scene.logic.FinishFieldCoinGathering();
        Assert.Equal(before + banked, Var.saveData.currency.GetCoins());
        Assert.Equal(0, CurrencyUI.tempCoins);
        Assert.Equal(NumberText.WithSuffix(before + banked), scene.gameUI().currency!.currencyText!.text);
    }

    /// <summary>
    /// Digits past the first decimal are cut, not rounded: 1299 is 1.299K and shows 1.2K, and
    /// 999999 stays 999.9K instead of turning into 1M. A zero decimal is dropped, so 1000 shows 1K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1299, "1.2K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1_250_000, "1.2M")]
    [InlineData(2_147_483_647, "2.1B")]
    [InlineData(-1500, "-1.5K")]
    public void Counter_numbers_are_shortened_rounding_down(long value, string shown) =>
        Assert.Equal(shown, NumberText.WithSuffix(value));

    [Theory]
    [InlineData("de", 3999, "3,9K")]
    [InlineData("de", 999, "999")]
    [InlineData("de", 1_250_000, "1,2M")]
    [InlineData("en", 3999, "3.9K")]
    [InlineData("fr", 1299, "1,2K")]
    [InlineData("es", 12345, "12,3K")]
    [InlineData("it", 1_250_000, "1,2M")]
    [InlineData("pt-BR", 3999, "3,9K")]
    [InlineData("pl", -1500, "-1,5K")]
    public void Counter_numbers_take_the_decimal_mark_of_the_language(string language, long value, string shown)
    {
        // The language is static state, so it is put back to null even when the assertion fails;
        // otherwise it would leak into later tests.
        Pellora.language = language;
        try { Assert.Equal(shown, NumberText.WithSuffix(value)); }
        finally { Pellora.language = null; }
    }

    /// <summary>
    /// French and Polish expect a no-break space (U+00A0). An ordinary space looks the same but
    /// fails the exact string comparison.
    /// </summary>
    [Theory]
    [InlineData("en", 12450, "12,450")]
    [InlineData("de", 1_234_567, "1.234.567")]
    [InlineData("fr", 12450, "12\u00A0450")]
    [InlineData("es", 12450, "12.450")]
    [InlineData("it", 999, "999")]
    [InlineData("pt-BR", 1000, "1.000")]
    [InlineData("pl", -12450, "-12\u00A0450")]
    public void Whole_numbers_take_the_thousands_mark_of_the_language(string language, long value, string shown)
    {
        Pellora.language = language;
        try { Assert.Equal(shown, NumberText.Grouped(value)); }
        finally { Pellora.language = null; }
    }
}
