/*
 * Builds the shop's widget tree in code and fills the fields the rest of the screen works with.
 * Build calls Layout once, before the screen is opened; it makes the corner buttons, the sheet,
 * the tab buttons and three hidden tabs. No card is made at that point: each tab only receives the
 * factories Card, EmptyCard and SectionTitle, which ShopTab.InitializeItems calls for every slot
 * on the first opening. The factories pin their elements to the top centre of the content, so the
 * tab can place them by anchoredPosition alone.
 */
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Meta;
using Kalder.Sdk;

namespace Kalder.Shop;

public partial class ShopScreen
{
    private static readonly Vector2 TAB_BUTTON = new(310f, 120f);
    private static readonly Vector2 CARD_BUTTON = new(270f, 96f);
    /// <summary>
    /// Strip kept free at the top of the sheet: the tab buttons start 20 down and are 120 high, so
    /// they end at 140, inside the 150.
    /// </summary>
    private const float TAB_BAR = 150f;

    private void Layout()
    {
        fullPage = true;
        var top = new Vector2(0f, 1f);

        backButton = Widgets.IconButton(transform, UiIcons.BACK, ButtonKind.Secondary, BackButton, UiStyle.ICON_BUTTON, "BackButton");
        defaultSelectable = backButton;
        ScreenParts.Place(backButton, top, new(0.5f, 0.5f), new(100f, -110f), new(UiStyle.ICON_BUTTON));
        ((RectTransform)backButton.transform).reach = WindowReach.Both;

        colorSwitchButton = Widgets.IconButton(transform, UiIcons.STAR, ButtonKind.Primary, ColorSwitchWatchAd, ScreenParts.CORNER_BUTTON, "ColorSwitchButton");
        ScreenParts.Place(colorSwitchButton, new(1f, 1f), new(0.5f, 0.5f), new(-110f, -560f), new(ScreenParts.CORNER_BUTTON));
        // Takes the first child under the button's "Face", so it depends on how IconButton nests
        // its parts. This is what SpinColorSwitch turns, leaving the button itself, its caption
        // and its badge upright.
        colorSwitchGraphics = (RectTransform)colorSwitchButton.transform.Find("Face")!.GetChild(0);
        ScreenParts.CornerCaption(colorSwitchButton.transform, PelloraLocalizedText.GetLocalizedValue("colorSwitch"), "ColorSwitchCaption");
        // The badge and the advertisement icon below sit on the same corner;
        // RefreshColorSwitchButton shows one and hides the other.
        var free = Widgets.Badge(colorSwitchButton.transform, FREE_COLOR_SWITCHES, "ColorSwitchFree");
        ScreenParts.Place(free, new(1f, 1f), new(0.5f, 0.5f), new(-14f, -14f), new(64f));
        colorSwitchFreeContent = free.gameObject;
        colorSwitchBadge = free;
        colorSwitchFreeText = free.label;
        var ad = Widgets.Icon(colorSwitchButton.transform, UiIcons.PLAY, 56f, UiStyle.textOnDark, "ColorSwitchAd");
        ScreenParts.Place(ad, new(1f, 1f), new(0.5f, 0.5f), new(-14f, -14f), new(56f));
        colorSwitchAdContent = ad.gameObject;
        // the free switches come first, so the screen tells the button when to wait for an advertisement
        colorSwitchOffer = WatchAdButton.Attach(colorSwitchButton, COLOR_SWITCH_AD, null, null, checkOnEnable: false);

        // the grid: a blue sheet under the pawn, the tab buttons on its top edge
        var sheet = Widgets.Panel(transform, Vector2.Zero, UiStyle.secondaryShade, UiStyle.RADIUS_L, name: "Sheet");
        var srt = (RectTransform)sheet.transform;
        srt.Set(Vector2.Zero, new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        srt.offsetMax = new(0f, -GRID_TOP);
        // The sheet reaches one corner radius below the screen, which puts its rounded bottom
        // corners out of sight. The item view's offsetMin adds the same radius back, so the window
        // ends at the screen's edge.
        srt.offsetMin = new(0f, -UiStyle.RADIUS_L);

        var tabs = new (CategoryType category, string key)[] { (CategoryType.Pucks, "shopDiscs"), (CategoryType.PlayerSkins, "shopOutfits"), (CategoryType.Taunts, "shopTaunts") };
        for (int i = 0; i < tabs.Length; i++)
        {
            var (category, key) = tabs[i];
            var holder = GameObject.CreateUI("Tab" + category, sheet.transform);
            // The centres fall at x = 200, 540 and 880; buttons 310 wide on a step of 340 leave
            // gaps of 30.
            ScreenParts.Place(holder.transform, top, new(0.5f, 1f), new(200f + i * 340f, -20f), TAB_BUTTON);
            // Added before the two faces, because both use its PressButton as their handler. A
            // press therefore does the same whichever face is showing.
            var button = holder.AddComponent<ShopTabButton>();
            button.category = category;
            var active = Widgets.Button(holder.transform, PelloraLocalizedText.GetLocalizedValue(key), ButtonKind.Primary, button.PressButton, size: TAB_BUTTON, name: "Active");
            ((RectTransform)active.transform).Stretch();
            var inactive = Widgets.Button(holder.transform, PelloraLocalizedText.GetLocalizedValue(key), ButtonKind.Secondary, button.PressButton, size: TAB_BUTTON, name: "Inactive");
            ((RectTransform)inactive.transform).Stretch();
            button.activeContent = active.gameObject;
            button.inactiveContent = inactive.gameObject;
            button.comingSoonAnimator = (RectTransform)holder.transform;
            shopTabButtons.Add(button);
        }

        var view = GameObject.CreateUI("ItemView", sheet.transform);
        itemViewRect = (RectTransform)view.transform;
        itemViewRect.Stretch();
        // The window starts 160 below the sheet's top, 20 under the foot of the tab buttons.
        itemViewRect.offsetMax = new(0f, -TAB_BAR - 10f);
        itemViewRect.offsetMin = new(0f, UiStyle.RADIUS_L);
        // Clips cards that are scrolled past the window, so they do not run over the tab buttons.
        view.AddComponent<RectMask2D>();

        // SetCategory finds a tab by its categoryType, not by its place in this list.
        // Card<PuckShopItem> is handed over as a method, to be called later once per item.
        shopTabs.Add(Tab<PuckShopTab>(view.transform, CategoryType.Pucks, Card<PuckShopItem>));
        shopTabs.Add(Tab<OutfitShopTab>(view.transform, CategoryType.PlayerSkins, Card<OutfitShopItem>));
        shopTabs.Add(Tab<TauntsShopTab>(view.transform, CategoryType.Taunts, Card<TauntShopItem>));
    }

    /// <summary>
    /// Makes one scrollable page for a category. The caller must add it to shopTabs, since
    /// BuildTabs fills only the tabs in that list.
    /// </summary>
    private T Tab<T>(Transform view, CategoryType category, Func<Transform, ShopItem> card) where T : ShopTab, new()
    {
        var go = GameObject.CreateUI(typeof(T).Name, view);
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        // the whole window takes the drag, gaps between cards too
        go.AddComponent<RawHitArea>();
        var tab = go.AddComponent<T>();
        tab.categoryType = category;
        // Must match the size the card factories use: InitializeItems spaces columns and rows by
        // it.
        tab.cardSize = CARD;
        var content = GameObject.CreateUI("Content", go.transform);
        var crt = (RectTransform)content.transform;
        // Pinned to the top centre so the content grows downwards. The width of 1000 holds three
        // cards and two gaps (3 × 300 + 2 × 20 = 940); the height is only a start value that
        // InitializeItems replaces.
        crt.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(1000f, 1000f));
        tab.itemHolder = crt;
        var scroll = go.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = rt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        tab.scrollRect = scroll;
        tab.shopItemTemplate = card;
        tab.emptySmallCardTemplate = EmptyCard;
        tab.sectionTitleTemplate = SectionTitle;
        // Hidden until ShopTab.Open switches it on, so one page shows at a time.
        go.SetActive(false);
        return tab;
    }

    /// <summary>
    /// Makes a collection's heading with blank text; InitializeItems writes the name and uses the
    /// height set here to move down to the first row.
    /// </summary>
    private static ShopElement SectionTitle(Transform parent)
    {
        var go = GameObject.CreateUI("Title", parent);
        ((RectTransform)go.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, TITLE);
        var element = go.AddComponent<ShopElement>();
        element.titleText = Widgets.Title(go.transform, "", TITLE, onDark: true, fontSize: UiStyle.BODY, name: "Text");
        ((RectTransform)element.titleText.transform.parent!).Stretch();
        return element;
    }

    /// <summary>
    /// Makes the filler for an unfinished row. It has the size and the top left pivot of a real
    /// card, so the same column formula places both.
    /// </summary>
    private static ShopElement EmptyCard(Transform parent)
    {
        var go = GameObject.CreateUI("EmptyCard", parent);
        ((RectTransform)go.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0f, 1f), Vector2.Zero, CARD);
        var panel = Widgets.Panel(go.transform, CARD, UiStyle.secondary, UiStyle.RADIUS_M, shadow: false, name: "Fill");
        ((RectTransform)panel.transform).Stretch();
        return go.AddComponent<ShopElement>();
    }

    /// <summary>
    /// Makes a card with the parts for all its states at once: normal, selected, equipped and four
    /// buttons. It carries no item yet; InitializeItems gives it one through Setup.
    /// </summary>
    private static ShopItem Card<T>(Transform parent) where T : ShopItem, new()
    {
        var go = GameObject.CreateUI("Card", parent);
        ((RectTransform)go.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0f, 1f), Vector2.Zero, CARD);
        var item = go.AddComponent<T>();
        var contents = GameObject.CreateUI("Contents", go.transform);
        item.contents = (RectTransform)contents.transform;
        item.contents.Stretch();

        var normal = Widgets.Panel(contents.transform, CARD, UiStyle.panel, UiStyle.RADIUS_M, name: "Normal");
        ((RectTransform)normal.transform).Stretch();
        item.normalGraphics = normal;
        item.normalBackgroundImage = Widgets.PanelFill(normal);
        var selected = Widgets.Panel(contents.transform, CARD, UiStyle.coin, UiStyle.RADIUS_M, name: "Selected");
        ((RectTransform)selected.transform).Stretch();
        item.selectedGraphics = selected;
        item.selectedBackgroundImage = Widgets.PanelFill(selected);
        // Both panels fill the card and this one is the later child, so it would cover the normal
        // one if left on.
        selected.SetActive(false);

        item.titleText = Widgets.Label(contents.transform, "", new(280f, 60f), UiStyle.CAPTION, UiStyle.textOnLight, bold: true, name: "Name");
        ScreenParts.Place(item.titleText, new(0.5f, 1f), new(0.5f, 1f), new(0f, -12f), new(280f, 60f));
        // The name takes no hits, so a press on it reaches the card behind.
        item.titleText.raycastTarget = false;
        var area = GameObject.CreateUI("ModelArea", contents.transform);
        item.modelArea = (RectTransform)area.transform;
        // The name ends at 12 + 60 = 72 from the card's top, which is where the model area begins.
        ScreenParts.Place(item.modelArea, new(0.5f, 1f), new(0.5f, 1f), new(0f, -72f), new(280f, 160f));

        // in the model's top corner, under the name: a long name ("Zielscheibe") takes the card's whole width
        var check = Widgets.Icon(contents.transform, UiIcons.CHECK, 56f, UiStyle.success, "Equipped");
        ScreenParts.Place(check, new(1f, 1f), new(0.5f, 0.5f), new(-34f, -106f), new(56f));
        item.equippedGraphics = check.gameObject;
        item.unequippedGraphics = GameObject.CreateUI("Unequipped", contents.transform);

        // Puts each button on the same spot at the card's foot, so only one of the four should be
        // visible at a time.
        Button CardButton(string label, ButtonKind kind, Action onClick, string name)
        {
            var b = Widgets.Button(contents.transform, label, kind, onClick, size: CARD_BUTTON, name: name);
            ScreenParts.Place(b, new(0.5f, 0f), new(0.5f, 0f), new(0f, 16f), CARD_BUTTON);
            // a card's button is narrow: its words take the face's whole width ("Anlegen", a price with its icon)
            var content = (RectTransform)b.transform.Find("Face")!.Find("Content")!;
            content.offsetMin = new(UiStyle.SPACE_XS, 4f);
            content.offsetMax = new(-UiStyle.SPACE_XS, -4f);
            return b;
        }
        item.buyButton = CardButton("", ButtonKind.Secondary, () => item.BuyButton(), "BuyButton");
        item.dailyButton = CardButton("", ButtonKind.Ghost, item.DailyButton, "DailyButton");
        item.equipButton = CardButton(PelloraLocalizedText.GetLocalizedValue("equip"), ButtonKind.Secondary, item.EquipButton, "EquipButton");
        item.playButton = CardButton(PelloraLocalizedText.GetLocalizedValue("play"), ButtonKind.Primary, item.PlayButton, "PlayButton");
        // These two show a price, so the PriceUI goes on their own label and the label text starts
        // empty. The argument true also finds labels that are inactive.
        foreach (var b in new[] { item.buyButton, item.dailyButton })
        {
            var label = b.GetComponentsInChildren<Text>(true).First();
            var price = label.gameObject.AddComponent<PriceUI>();
            price.price = label;
            item.prices.Add(price);
        }
        var dailyLabel = item.dailyButton.GetComponentsInChildren<Text>(true).First();
        dailyLabel.color = UiStyle.textOnLight;
        item.priceGraphics = GameObject.CreateUI("Price", contents.transform);
        item.notEnoughCoinsAnimator = (RectTransform)item.buyButton.transform;

        // Sits on the card's root, so the card can be pressed outside its buttons too; a scale of
        // 1 keeps its size unchanged while pressed.
        var click = go.AddComponent<Button>();
        click.pressedScale = 1f;
        click.onClick.AddListener(item.Click);
        // Created without the card as its parent, so switching the tab off does not by itself hide
        // the model. ShopTab.Close calls HideModel for that reason.
        item.skinHolder = new GameObject("CardModel").transform;
        return item;
    }
}
