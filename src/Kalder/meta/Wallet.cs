using Kalder.Core;

namespace Kalder.Meta;

/// <summary>
/// The player's coins and tokens: the balances of the save record and the coins earned on the field that are not
/// banked yet. It is the one place that changes a balance; the coin counter only shows it (<see cref="Changed"/>).
///
/// Rules:
/// - A credit adds; a spend is refused, and changes nothing, when the balance is below the price. Balances stop at
///   the limits of an int instead of wrapping.
/// - Field coins are held as a real-valued pending total until they are banked. Banking books the total rounded half
///   to even (2.5 → 2, 3.5 → 4), so a hit worth 10 split over 8 coins of 1.25 still banks 10; it clears the total,
///   so banking again books nothing.
/// - The wallet never writes the record: the caller saves, so a change that moves value stays one write.
/// </summary>
public sealed class Wallet
{
    private readonly GameContext context;

    public Wallet(GameContext context) => this.context = context;

    /// <summary>A balance or the pending total changed; the argument says whether the counter bumps.</summary>
    public event Action<bool>? Changed;

    /// <summary>Coins earned in this match and not banked yet.</summary>
    public double pending { get; private set; }

    /// <summary>The pending total as the counter shows and banks it.</summary>
    public int RoundedPending => (int)Math.Clamp(Math.Round(pending, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    public int Coins => Balance(CurrencyUI.CurrencyType.Coins);

    /// <summary>What the coin counter shows: the banked coins and the pending ones.</summary>
    public long ShownCoins => (long)Coins + RoundedPending;

    private Var.CurrencyHandler Balances => context.saveData.currency;

    public int Balance(CurrencyUI.CurrencyType type) => Balances.GetCurrency(type);

    public bool CanAfford(CurrencyUI.CurrencyType type, int price) => Balance(type) >= price;

    /// <summary>Adds <paramref name="amount"/> (0 or more) and returns the new balance.</summary>
    public int Credit(CurrencyUI.CurrencyType type, int amount, bool animate = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        int balance = Balances.AddCurrency(type, amount);
        Changed?.Invoke(animate);
        return balance;
    }

    /// <summary>Takes <paramref name="price"/> (0 or more) when the balance covers it; false, and nothing taken, when not.</summary>
    public bool TrySpend(CurrencyUI.CurrencyType type, int price, bool animate = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        if (!CanAfford(type, price)) return false;
        Balances.AddCurrency(type, -price);
        Changed?.Invoke(animate);
        return true;
    }

    /// <summary>Field coins that reached the counter.</summary>
    public void AddPending(double value, bool animate = true)
    {
        pending += value;
        Changed?.Invoke(animate);
    }

    /// <summary>Books the pending coins (rounded half to even) into the balance, clears them and returns what was booked.</summary>
    public int BankPending()
    {
        int whole = RoundedPending;
        pending = 0;
        Balances.AddCurrency(CurrencyUI.CurrencyType.Coins, whole);
        Changed?.Invoke(false);
        return whole;
    }

    /// <summary>Clears the pending coins and hands them over (rounded half to even) for the caller to credit.</summary>
    public int TakePending()
    {
        int whole = RoundedPending;
        DropPending();
        return whole;
    }

    /// <summary>Forgets the pending coins without booking them (a new game, a test's fresh start).</summary>
    public void DropPending()
    {
        pending = 0;
        Changed?.Invoke(false);
    }
}
