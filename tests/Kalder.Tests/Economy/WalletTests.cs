/*
 * Exercises the wallet through a GameContext built for the test, whose save record holds a chosen
 * coin balance. Credits and spends change that record at once, whereas pending coins stay beside
 * it until BankPending books them, DropPending discards them or CurrencyUI.AccumulateTempCoins
 * hands them to the caller. CurrencyUI's static members work on the current context's wallet, so
 * the order in which fixtures are made and disposed decides which wallet they reach.
 */
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Economy;

/// <summary>The wallet's rules on a context of its own: credits, spends, and the pending coins banked once.</summary>
public class WalletTests
{
    /// <summary>A fresh context whose wallet starts with <paramref name="coins"/> coins and records each change it reports.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameContext context = new();
        public readonly List<bool> changes = new();
        public Wallet wallet => context.wallet;

        public Fixture(int coins = 0)
        {
            context.saveData = Record(coins);
            wallet.Changed += changes.Add;
        }

        public void Dispose() => context.Dispose();
    }

    private static Var.SaveData Record(int coins) =>
        new() { currency = new Var.CurrencyHandler(new Var.CurrencyStatus { [Currency.Coins] = coins }) };

    /// <summary>
    /// In the last row a plain int sum would wrap to a negative number; the balance stops at
    /// int.MaxValue instead, and Credit returns that capped balance.
    /// </summary>
    [Theory]
    [InlineData(Currency.Coins, 0, 25, 25)]
    [InlineData(Currency.Coins, 100, 0, 100)]
    [InlineData(Currency.DarkHeroToken, 2, 1, 3)]
    [InlineData(Currency.Coins, int.MaxValue - 5, 10, int.MaxValue)]
    public void A_credit_adds_to_the_balance_and_stops_at_the_limit(Currency type, int held, int credit, int after)
    {
        using var f = new Fixture();
        f.context.saveData.currency.currencyStatus[type] = held;
        Assert.Equal(after, f.wallet.Credit(type, credit, animate: true));
        Assert.Equal(after, f.context.saveData.currency.GetCurrency(type));
        // One change is reported even when the credit is zero, and it carries the animate value
        // passed in.
        Assert.Equal(new[] { true }, f.changes);
    }

    [Theory]
    [InlineData(100, 40, true, 60)]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 0, true, 100)]
    [InlineData(39, 40, false, 39)]
    [InlineData(0, 1, false, 0)]
    public void A_spend_below_zero_is_refused_and_takes_nothing(int held, int price, bool spent, int after)
    {
        using var f = new Fixture(held);
        Assert.Equal(spent, f.wallet.TrySpend(Currency.Coins, price));
        Assert.Equal(after, f.wallet.Coins);
        // A price of zero counts as a spend and reports a change; a refused spend reports none.
        Assert.Equal(spent ? 1 : 0, f.changes.Count);
    }

    [Fact]
    public void Negative_amounts_are_not_credits_or_spends()
    {
        using var f = new Fixture(50);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.wallet.Credit(Currency.Coins, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.wallet.TrySpend(Currency.Coins, -1));
        Assert.Equal(50, f.wallet.Coins);
    }

    [Fact]
    public void Pending_coins_show_on_the_counter_but_are_banked_once()
    {
        using var f = new Fixture(100);
        // 1.25 is exact in binary, so eight additions make exactly 10 and the test does not depend
        // on rounding.
        for (int i = 0; i < 8; i++) f.wallet.AddPending(1.25);
        Assert.Equal((100, 10, 110L), (f.wallet.Coins, f.wallet.RoundedPending, f.wallet.ShownCoins));
        Assert.Equal(100, f.context.saveData.currency.GetCoins());

        Assert.Equal(10, f.wallet.BankPending());
        Assert.Equal((110, 0.0, 110L), (f.wallet.Coins, f.wallet.pending, f.wallet.ShownCoins));
        // banking again books nothing
        Assert.Equal(0, f.wallet.BankPending());
        Assert.Equal(110, f.wallet.Coins);
    }

    [Fact]
    public void Taken_pending_coins_leave_the_wallet_for_the_caller_to_credit()
    {
        using var f = new Fixture(20);
        f.wallet.AddPending(2.5);
        f.wallet.AddPending(1);
        // 2.5 + 1 = 3.5, which is handed over as 4 whole coins. The balance stays at 20, since
        // crediting them is left to the caller.
        Assert.Equal(4, CurrencyUI.AccumulateTempCoins());
        Assert.Equal((20, 0.0, 0), (f.wallet.Coins, f.wallet.pending, f.wallet.BankPending()));
    }

    [Fact]
    public void Dropped_pending_coins_are_never_banked()
    {
        using var f = new Fixture(7);
        f.wallet.AddPending(30);
        f.wallet.DropPending();
        Assert.Equal(0, f.wallet.BankPending());
        Assert.Equal(7, f.wallet.Coins);
    }

    [Fact]
    public void The_wallet_reads_the_record_the_context_holds_now()
    {
        using var f = new Fixture(5);
        // A wallet that kept the record it first saw would credit the old one, and this one would
        // stay at 900.
        var loaded = Record(900);
        f.context.saveData = loaded;
        f.wallet.Credit(Currency.Coins, 100);
        Assert.Equal(1000, loaded.currency.GetCoins());
    }

    [Fact]
    public void Each_context_has_its_own_wallet()
    {
        using var outer = new Fixture(1);
        outer.wallet.AddPending(4);
        // The inner context is current until this block ends; disposing it makes the outer one
        // current again, with its 4 pending coins untouched.
        using (var inner = new Fixture(2))
        {
            Assert.Same(inner.wallet, GameContext.Current.wallet);
            Assert.Equal(0, inner.wallet.pending);
        }
        Assert.Same(outer.wallet, GameContext.Current.wallet);
        Assert.Equal(4, CurrencyUI.tempCoins);
    }
}
