using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Sdk;

/// <summary>
/// The connection to the platform's purchase service, for every purchaser of the process.
///
/// Rules:
/// - All state is shared by every instance (<see cref="Shared"/>, one per game): the first purchaser initialises
///   the store, later ones reuse it.
/// - Every failure ends in <see cref="FailPurchase"/>: the callback of the buy under way, else the default one.
/// - A purchase of a product in none of the id lists is not granted, but is still confirmed to the store.
/// - The store may report one purchase twice (a repeat after a slow confirmation): its transaction is granted once.
/// - The no-ads flag is the preference "noadspurchased" = 1, so a save reset (which wipes the store) clears it.
/// </summary>
public abstract class Purchaser : Behaviour, IStoreListener
{
    public const string NO_ADS_PREF = "noadspurchased";

    public sealed class Shared
    {
        public PurchaseService? storeController;
        public object? storeExtensionProvider;
        public List<string> consumableIds = new(), nonConsumableIds = new(), subscriptions = new();
        public string noAdsId = "";
        public Action<string>? completePurchase, defaultFailPurchase, failPurchase;
        public readonly HashSet<string> grantedTransactions = new(StringComparer.Ordinal);
        public Action? noAdsChanged;
    }

    protected static Shared P => Pellora.purchasing;

    public static bool IsInitialized() => P.storeController != null && P.storeExtensionProvider != null;

    public void InitializePurchaser(string noAdsId, Action<string>? defaultFailPurchase, List<string>? consumableIds, List<string>? nonConsumableIds)
    {
        if (IsInitialized()) return;
        var p = P;
        Debug.Log("InitializeShop");
        p.noAdsId = noAdsId;
        var catalogue = new List<(string, ProductType)> { (noAdsId, ProductType.NonConsumable) };
        foreach (var id in consumableIds ?? new()) catalogue.Add((id, ProductType.Consumable));
        foreach (var id in nonConsumableIds ?? new()) catalogue.Add((id, ProductType.NonConsumable));
        if (consumableIds != null) p.consumableIds = new List<string>(consumableIds);
        if (nonConsumableIds != null) p.nonConsumableIds = new List<string>(nonConsumableIds);
        if (!p.nonConsumableIds.Contains(noAdsId)) p.nonConsumableIds.Add(noAdsId);
        p.completePurchase = RestoredPurchase;
        p.defaultFailPurchase = defaultFailPurchase;
        Pellora.store.Initialize(this, catalogue, Pellora.settings);
    }

    public virtual void OnInitialized(PurchaseService controller, object extensions)
    {
        Debug.Log("OnInitialized: PASS");
        P.storeController = controller;
        P.storeExtensionProvider = extensions;
    }

    public virtual void OnInitializeFailed(InitializationFailureReason reason) =>
        Debug.LogError("OnInitializeFailed InitializationFailureReason:" + reason);

    public void BuyNoAds(Action<string>? completeAction, Action<string>? failAction) => Buy(P.noAdsId, completeAction, failAction);
    public void BuyConsumable(string id, Action<string>? complete, Action<string>? fail) => Buy(id, complete, fail);
    public void BuyNonConsumable(string id, Action<string>? complete, Action<string>? fail) => Buy(id, complete, fail);
    public void BuySubscription(string id, Action<string>? complete, Action<string>? fail) => Buy(id, complete, fail);

    private void Buy(string id, Action<string>? complete, Action<string>? fail)
    {
        P.completePurchase = complete;
        P.failPurchase = fail;
        BuyProductId(id);
    }

    public void BuyProductId(string productId)
    {
        if (!IsInitialized())
        {
            FailPurchase("Failed to buy product with id: " + productId + ". Purchaser is not initialized!");
            return;
        }
        Debug.Log("Buying product with id: " + productId);
        var product = P.storeController!.WithId(productId);
        if (product == null || !product.availableToPurchase)
        {
            FailPurchase("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Debug.Log("Purchasing product asynchronously: '" + productId + "'");
        P.storeController.InitiatePurchase(product);
    }

    public void FailPurchase(string message)
    {
        var callback = P.failPurchase ?? P.defaultFailPurchase;
        callback?.Invoke(message);
    }

    public virtual void ProcessPurchase(PurchaseEvent purchase)
    {
        var p = P;
        string id = purchase.product.id;
        if (!p.consumableIds.Contains(id) && !p.nonConsumableIds.Contains(id) && !p.subscriptions.Contains(id))
            FailPurchase("ProcessPurchase: FAIL. Unrecognized product: '" + id + "'");
        else if (!p.grantedTransactions.Add(purchase.transactionId))
            Debug.Log("ProcessPurchase: already granted. Product: '" + id + "'");
        else if (p.completePurchase != null)
        {
            p.completePurchase(id);
            Pellora.trackPurchase(purchase);
            Debug.Log("ProcessPurchase: PASS. Product: '" + id + "'");
        }
        else FailPurchase("ProcessPurchase: FAIL. No action for process");
        Pellora.store.ConfirmPendingPurchase(purchase.product);
    }

    public virtual void OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        FailPurchase(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, reason));

    /// <summary>This platform has no restore: it always reports failure.</summary>
    public void RestorePurchases(Action<string>? failAction)
    {
        P.failPurchase = failAction;
        FailPurchase("RestorePurchases FAILED. Unsupported Platform.");
    }

    public virtual void RestoredPurchase(string restoredPurchaseId) =>
        throw new NotImplementedException("Implement Restore Purchases in your Purchaser Child Class");

    public static bool NoAdsPurchased() => PlayerPrefs.GetInt(NO_ADS_PREF) == 1;

    public static void SaveNoAds()
    {
        PlayerPrefs.SetInt(NO_ADS_PREF, 1);
        PlayerPrefs.Save();
    }
}
