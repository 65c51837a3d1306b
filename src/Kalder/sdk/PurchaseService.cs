using Kalder.Core;

namespace Kalder.Sdk;

public enum ProductType { Consumable, NonConsumable, Subscription }

public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown }

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>A product of the store's catalogue: its id, kind and the store's texts for it.</summary>
public sealed class Product
{
    public readonly string id;
    public readonly ProductType type;
    public string title = "";
    public string price = "";
    public bool availableToPurchase = true;
    /// <summary>A bought non-consumable (the store remembers it for the account).</summary>
    public bool owned;

    public Product(string id, ProductType type)
    {
        this.id = id;
        this.type = type;
    }

    public string storeSpecificId => id;
}

/// <summary>What the store reports for one purchase; a repeated report of the same purchase has the same transaction id.</summary>
public sealed class PurchaseEvent
{
    public readonly Product product;
    public readonly string transactionId;

    public PurchaseEvent(Product product, string transactionId)
    {
        this.product = product;
        this.transactionId = transactionId;
    }

    public override string ToString() => $"{product.id} ({transactionId})";
}

/// <summary>The four callbacks of the purchase service.</summary>
public interface IStoreListener
{
    void OnInitializeFailed(InitializationFailureReason reason);
    void ProcessPurchase(PurchaseEvent purchase);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
    void OnInitialized(PurchaseService controller, object extensions);
}

/// <summary>
/// The simulated platform store. A purchase waits on the store's own panel (<see cref="StorePanel"/>) for the
/// player to buy or cancel; only one can wait at a time. Products and prices come from the SDK settings.
/// </summary>
public sealed class PurchaseService
{
    private readonly Dictionary<string, Product> products = new(StringComparer.Ordinal);
    private IStoreListener? listener;
    private int transactions;

    /// <summary>The purchase waiting for the player's answer on the store panel, or none.</summary>
    public Product? pending { get; private set; }
    public bool initialized { get; private set; }
    /// <summary>Purchases confirmed back to the store (tests read it).</summary>
    public readonly List<string> confirmed = new();

    public IEnumerable<Product> all => products.Values;

    public void Initialize(IStoreListener storeListener, IEnumerable<(string id, ProductType type)> catalogue, PelloraSettings settings)
    {
        listener = storeListener;
        foreach (var (id, type) in catalogue)
        {
            if (!products.TryGetValue(id, out var p)) products[id] = p = new Product(id, type);
            p.title = id == Var.NO_ADS_ID ? PelloraLocalizedText.GetLocalizedValue("removeAds") : id;
            p.price = settings.noAdsPrice;
        }
        if (settings.storeAvailable != 1)
        {
            storeListener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        initialized = true;
        storeListener.OnInitialized(this, new object());
    }

    public Product? WithId(string id) => products.GetValueOrDefault(id);

    public void InitiatePurchase(Product product)
    {
        if (listener == null) return;
        if (pending != null)
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        pending = product;
    }

    /// <summary>The player bought the waiting product on the store panel.</summary>
    public void Buy()
    {
        var product = pending;
        if (product == null || listener == null) return;
        pending = null;
        if (product.type != ProductType.Consumable) product.owned = true;
        listener.ProcessPurchase(new PurchaseEvent(product, "T" + ++transactions));
    }

    public void Cancel() => Fail(PurchaseFailureReason.UserCancelled);

    /// <summary>The waiting purchase did not go through (cancelled, declined, the connection dropped).</summary>
    public void Fail(PurchaseFailureReason reason)
    {
        var product = pending;
        if (product == null || listener == null) return;
        pending = null;
        listener.OnPurchaseFailed(product, reason);
    }

    /// <summary>The store reports a purchase again (a restarted app, a slow network): same transaction.</summary>
    public void Redeliver(PurchaseEvent purchase) => listener?.ProcessPurchase(purchase);

    public void ConfirmPendingPurchase(Product product) => confirmed.Add(product.id);
}
