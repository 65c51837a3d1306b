using Kalder.Meta;

namespace Kalder.Core;

public static partial class Var
{
    /// <summary>The balances of coins and character tokens. Balances stop at the limits of an int instead of wrapping.</summary>
    public partial class CurrencyHandler
    {
        /// <summary>The coin balance (the entry must exist).</summary>
        public int GetCoins() => currencyStatus[CurrencyUI.CurrencyType.Coins];

        public int AddCoins(int coins) => AddCurrency(CurrencyUI.CurrencyType.Coins, coins);

        /// <summary>The held amount; a missing entry is first created with 0.</summary>
        public int GetCurrency(CurrencyUI.CurrencyType type)
        {
            currencyStatus.TryAdd(type, 0);
            return currencyStatus[type];
        }

        /// <summary>Adds <paramref name="count"/> (negative to spend; callers check affordability) and returns the new amount.</summary>
        public int AddCurrency(CurrencyUI.CurrencyType type, int count)
        {
            int amount = (int)Math.Clamp((long)GetCurrency(type) + count, int.MinValue, int.MaxValue);
            currencyStatus[type] = amount;
            return amount;
        }
    }
}
