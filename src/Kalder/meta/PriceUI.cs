using System.Globalization;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Gui;
using Kalder.Sdk;
using Kalder.Shop;

namespace Kalder.Meta;

/// <summary>
/// A price: "250" and the coin icon, "3/10" and a token icon, or the day of the daily reward that grants the item.
///
/// Rules:
/// - A token price reads held/price, so the player sees how far he is from the outfit.
/// - The currency is named by its value name as an inline icon; <see cref="UiIcons"/> registers an icon under each
///   currency's value name, so the name shows as the icon.
/// - A daily item is never sold: it shows "Day N reward" instead of a price.
/// </summary>
public class PriceUI : Behaviour
{
    public Text? price;

    public static string IconTag(CurrencyUI.CurrencyType type) => "<sprite name=" + type + ">";

    protected override void Awake()
    {
        UiIcons.EnsureRegistered();
        price ??= GetComponent<Text>();
    }

    public void Refresh(ItemSettings item)
    {
        if (item.isDaily) Refresh(item.rewardDay);
        else Refresh(item.currencyType, item.price.ToString(CultureInfo.InvariantCulture));
    }

    public void Refresh(int rewardDay)
    {
        if (price != null) price.text = PelloraLocalizedText.GetLocalizedValue("dayXReward", rewardDay.ToString(CultureInfo.InvariantCulture));
    }

    public void Refresh(CurrencyUI.CurrencyType type, string priceText)
    {
        if (type != CurrencyUI.CurrencyType.Coins)
            priceText = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GameContext.Current.wallet.Balance(type), priceText);
        if (price != null) price.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", priceText, IconTag(type));
    }
}
