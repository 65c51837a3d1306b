using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Shop;

/// <summary>What the shop and the rewards know of a cosmetic: how it is obtained and how its card shows it.</summary>
public class ItemSettings
{
    /// <summary>Listed in the shop only once the player owns it.</summary>
    public bool isSecret;
    /// <summary>Granted by the daily reward of <see cref="rewardDay"/>, never sold.</summary>
    public bool isDaily;
    public int rewardDay;
    public int price = 100;
    /// <summary>Coins, or the token of the character the item belongs to.</summary>
    public CurrencyUI.CurrencyType currencyType = CurrencyUI.CurrencyType.Coins;
    public PuckSkin.Orientation shopOrientation = new() { position = new(0f, 20f, 0f), rotation = new(103f, -127f, 62f), scale = 300f };
}

public class PuckSettings : ItemSettings
{
    public PuckSkin.CollectionType collectionType;
}

public class OutfitSettings : ItemSettings
{
    public enum CollectionType { Sports = 0, Summer = 1, BattleSquad = 2, Special = 3, Heroes = 4 }

    public CollectionType collectionType;
}

public partial class TauntSettings : ItemSettings
{
    public enum CollectionType { Classic = 0, Party = 1, Action = 2 }

    public CollectionType collectionType;
}
