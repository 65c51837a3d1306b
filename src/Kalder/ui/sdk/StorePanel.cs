/*
 * Shows the purchase that the store has pending and passes the player's answer back to it. Ensure
 * creates the one panel on its own canvas, registers it in the context's SDK objects and lets
 * Build lay out the sheet, hidden. From then on LateUpdate polls the service: a pending product
 * opens the sheet, none closes it. The buttons only call the service, so the sheet closes through
 * the change they cause there, not by their own hand.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// The simulated store's purchase sheet: the product, its price, buy and cancel, over everything (the blocker
/// included). Lives across scene loads and shows whatever purchase the store is waiting on.
/// </summary>
public sealed class StorePanel : Behaviour
{
    /// <summary>
    /// The holder this panel was registered in, saved so that Rebuild and OnDestroy unregister it
    /// from that same one even if the current context has changed.
    /// </summary>
    private SdkSceneObjects? kept;

    public GameObject? root;
    public Text? productText, priceText;
    public Button? buyButton, cancelButton;
    private PurchaseService? service;
    /// <summary>
    /// The product last drawn, null while the sheet is hidden; LateUpdate compares against it to
    /// act only on a change.
    /// </summary>
    private Product? shown;

    public static StorePanel Ensure()
    {
        var kept = GameContext.Current.sdkObjects;
        if (kept.View<StorePanel>().Get() is { } made) return made;
        var canvas = UI.CreateCanvas("Store", sortingOrder: 1001);
        DontDestroyOnLoad(canvas.gameObject);
        var panel = kept.View<StorePanel>().Set(canvas.gameObject.AddComponent<StorePanel>());
        panel.kept = kept;
        panel.Build(canvas.transform, Pellora.store);
        return panel;
    }

    /// <summary>Builds the views again, in the language now in use (they live across scene loads).</summary>
    public static void Rebuild()
    {
        // With no panel made yet there is nothing to translate; the first Ensure will read the
        // language then in use.
        if (GameContext.Current.sdkObjects.View<StorePanel>().Get() is not { } old) return;
        // Must come before Ensure, which would otherwise find the old panel still registered and
        // return it.
        old.kept?.View<StorePanel>().Forget(old);
        Destroy(old.gameObject);
        // The new panel starts with nothing shown, so a purchase still pending reopens on its next
        // LateUpdate.
        Ensure();
    }

    private void Build(Transform parent, PurchaseService sells)
    {
        service = sells;
        root = UI.Panel(parent, UiStyle.scrim, 0f, "Backdrop");
        ((RectTransform)root.transform).Stretch();
        var size = new Vector2(900f, 820f);
        var card = Widgets.Panel(root.transform, size, name: "Sheet");
        ScreenParts.Place(card.transform, new(0.5f, 0f), new(0.5f, 0f), new(0f, UiStyle.SCREEN_MARGIN), size);

        var store = Widgets.Label(card.transform, PelloraLocalizedText.GetLocalizedValue("storeTitle"), new(780f, 70f), UiStyle.CAPTION,
            UiStyle.textMuted, bold: true, name: "StoreName");
        ScreenParts.Place(store, new(0.5f, 1f), new(0.5f, 1f), new(0f, -40f), new(780f, 70f));
        // the built-in advertisement icon: the product takes the ads away
        var icon = Widgets.Icon(card.transform, "ad", 140f, UiStyle.primary, "ProductIcon");
        ScreenParts.Place(icon, new(0f, 1f), new(0f, 1f), new(60f, -140f), new(140f));
        productText = Widgets.Label(card.transform, "", new(600f, 90f), UiStyle.HEADING, alignment: TextAnchor.MiddleLeft, bold: true, name: "Product");
        // The icon spans 60 to 200 from the left, so text starting at 240 keeps a gap of 40 and
        // ends at 840 of the card's 900.
        ScreenParts.Place(productText, new(0f, 1f), new(0f, 1f), new(240f, -130f), new(600f, 90f));
        priceText = Widgets.Label(card.transform, "", new(600f, 70f), UiStyle.BODY, UiStyle.textMuted, TextAnchor.MiddleLeft, name: "Price");
        ScreenParts.Place(priceText, new(0f, 1f), new(0f, 1f), new(240f, -220f), new(600f, 70f));
        var note = Widgets.Label(card.transform, PelloraLocalizedText.GetLocalizedValue("storeTestNote"), new(780f, 80f), UiStyle.CAPTION,
            UiStyle.textMuted, name: "Note");
        ScreenParts.Place(note, new(0.5f, 1f), new(0.5f, 1f), new(0f, -320f), new(780f, 80f));

        buyButton = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("storeBuy"), ButtonKind.Primary, () => service?.Buy(),
            size: new(780f, UiStyle.BUTTON_HEIGHT), name: "BuyButton");
        ScreenParts.Place(buyButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 230f), new(780f, UiStyle.BUTTON_HEIGHT));
        cancelButton = Widgets.Button(card.transform, PelloraLocalizedText.GetLocalizedValue("storeCancel"), ButtonKind.Ghost, () => service?.Cancel(),
            size: new(520f, 120f), name: "CancelButton");
        ScreenParts.Place(cancelButton, new(0.5f, 0f), new(0.5f, 0f), new(0f, 70f), new(520f, 120f));
        // Hides only the backdrop child; the panel's own object stays active, so LateUpdate keeps
        // running and can open the sheet.
        root.SetActive(false);
    }

    protected override void OnDestroy() => kept?.View<StorePanel>().Forget(this);

    protected override void LateUpdate()
    {
        var pending = service?.pending;
        if (pending == shown || root == null) return;
        shown = pending;
        root.SetActive(pending != null);
        if (pending == null) return;
        productText!.text = pending.title;
        priceText!.text = pending.price;
    }
}
