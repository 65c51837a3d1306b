/*
 * Gives the coins and the three token currencies fixed numbers, 0 to 3.
 */
namespace Kalder.Meta;

public partial class CurrencyUI
{
    public enum CurrencyType
    {
        Coins = 0,
        BullAnimalToken = 1,
        PinkGirlToken = 2,
        DarkHeroToken = 3,
    }
}
