using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// The no-ads purchase and its restore, side by side, for the options screen: one call,
/// <see cref="Build"/>. Both go once the player has premium (bought here, restored, or the SDK's own switch),
/// in this scene and every later one.
/// </summary>
public sealed class NoAdsButtons : Behaviour
{
    public Button? removeAdsButton, restoreButton;

    /// <summary>A row <paramref name="size"/> wide and high holding both buttons; place it like any widget.</summary>
    public static NoAdsButtons Build(Transform parent, Vector2 size, string name = "NoAdsButtons")
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).sizeDelta = size;
        var row = go.AddComponent<NoAdsButtons>();
        var half = new Vector2((size.X - UiStyle.SPACE_S) / 2f, size.Y);
        row.removeAdsButton = Widgets.Button(go.transform, PelloraLocalizedText.GetLocalizedValue("removeAds"), ButtonKind.Secondary,
            () => { GameUI.ClickFeedback(); KalderPurchaser.Ensure().BuyNoAds(); }, size: half, name: "RemoveAdsButton");
        ScreenParts.Place(row.removeAdsButton, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, half);
        row.restoreButton = Widgets.Button(go.transform, PelloraLocalizedText.GetLocalizedValue("restorePurchases"), ButtonKind.Secondary,
            () => { GameUI.ClickFeedback(); KalderPurchaser.Ensure().RestorePurchases(); }, size: half, name: "RestorePurchasesButton");
        ScreenParts.Place(row.restoreButton, new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, half);
        row.RefreshNoAds();
        return row;
    }

    protected override void OnEnable()
    {
        KalderPurchaser.noAdsChanged += RefreshNoAds;
        RefreshNoAds();
    }

    protected override void OnDisable() => KalderPurchaser.noAdsChanged -= RefreshNoAds;

    public void RefreshNoAds()
    {
        bool show = !KalderPurchaser.NoAds;
        removeAdsButton?.gameObject.SetActive(show);
        restoreButton?.gameObject.SetActive(show);
    }
}
