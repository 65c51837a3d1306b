namespace Kalder;

/// <summary>The coin counter's pending total: coins gathered in a match are shown before they are booked.</summary>
public partial class CurrencyUI
{
    [ThreadStatic] public static double tempCoins;
    [ThreadStatic] public static int refreshes;

    public static void Refresh(double extra, bool animate)
    {
        tempCoins += extra;
        refreshes++;
    }

    /// <summary>Hands over the pending coins (whole coins) and clears them.</summary>
    public static int AccumulateTempCoins()
    {
        int whole = (int)Math.Floor(tempCoins);
        tempCoins = 0;
        return whole;
    }
}
