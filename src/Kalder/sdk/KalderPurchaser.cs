using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Sdk;

/// <summary>
/// The game's purchaser: sells "kalder.noads". The first one lives for the whole process; a later one (every scene
/// makes one) removes itself. While the store is asked, the screen layer's blocker says so; every outcome replaces
/// it with a short message, so a failed or cancelled purchase leaves the game as it was.
/// </summary>
public partial class KalderPurchaser : Purchaser
{
    public const float CONTACTING_SECONDS = 6f;
    public const float MESSAGE_SECONDS = 1.5f;

    /// <summary>The no-ads switch changed (the options' buttons follow it).</summary>
    public static event Action? noAdsChanged
    {
        add => Pellora.purchasing.noAdsChanged += value;
        remove => Pellora.purchasing.noAdsChanged -= value;
    }

    protected override void Awake()
    {
        if (IsAlive(The.purchaser) && The.purchaser != this)
        {
            Destroy(gameObject);
            return;
        }
        The.purchaser = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (The.purchaser == this) InitializePurchaser(Var.NO_ADS_ID, Error, null, null);
    }

    /// <summary>The purchaser of this game, made when there is none yet.</summary>
    public static KalderPurchaser Ensure() =>
        IsAlive(The.purchaser) ? The.purchaser! : new GameObject("Purchaser").AddComponent<KalderPurchaser>();

    public void BuyNoAds()
    {
        Blocker(CONTACTING_SECONDS, "contactingPlayStore");
        BuyNoAds(PurchaseNoAds, Error);
    }

    public void RestorePurchases()
    {
        Blocker(CONTACTING_SECONDS, "contactingAppStore");
        RestorePurchases(Error);
    }

    public override void RestoredPurchase(string id)
    {
        Blocker(MESSAGE_SECONDS, "purchasesRestored");
        if (string.Equals(id, Var.NO_ADS_ID, StringComparison.Ordinal)) SetNoAds();
    }

    public void PurchaseNoAds(string purchaseId)
    {
        Blocker(MESSAGE_SECONDS, "adsRemoved");
        SetNoAds();
    }

    public static void SetNoAds()
    {
        SaveNoAds();
        Pellora.enablePremium();
        Pellora.purchasing.noAdsChanged?.Invoke();
    }

    public void Error(string text)
    {
        Debug.LogError(text);
        Blocker(MESSAGE_SECONDS, "couldNotContactPlayStore");
    }

    /// <summary>Premium is on, from the purchase flag or the SDK's own switch.</summary>
    public static bool NoAds => NoAdsPurchased() || Pellora.isPremium;

    private static void Blocker(float seconds, string key) =>
        The.gameUI?.ShowInteractivityBlocker(seconds, PelloraLocalizedText.GetLocalizedValue(key));
}
