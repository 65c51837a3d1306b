using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Shop;

/// <summary>
/// The shop over the live arena: three tabs of cards (discs, outfits, taunts), the player's pawn and disc up top
/// showing what is selected, and the colour switch.
///
/// Rules:
/// - Cards are built once per scene; opening the shop shows and refreshes them, closing it hides them.
/// - A selected card previews its item on the pawn or the disc at once. On leaving, a tried-on item the player owns
///   stays on (and is saved); one he does not own is taken off again.
/// - The colour switch is free three times (counted in the save record, so across restarts), then costs a rewarded
///   advertisement; it never picks the player's current colour or the opponents' colour.
/// - While another screen lies over the shop (the "get more coins" popup) the card models hide: they are drawn over
///   the interface.
/// </summary>
[ExecutionOrder(1000)]
public partial class ShopScreen : MenuScreen
{
    public enum CategoryType { Pucks = 0, PlayerSkins = 1, Taunts = 2 }

    public static readonly int ROTATE = Animator.StringToHash("Rotate");
    public const string PLAY_INTERSTITIAL = PelloraApp.AD_INTERSTITIAL_SHOP_PLAY;
    public const string CLOSED_INTERSTITIAL = PelloraApp.AD_INTERSTITIAL_SHOP_CLOSED;
    public const string COLOR_SWITCH_AD = PelloraApp.AD_REWARDED_COLOR_SWITCH;
    public const int FREE_COLOR_SWITCHES = 3;

    public static readonly Vector2 CARD = new(300f, 340f);
    public static readonly Vector2 TITLE = new(940f, 90f);
    /// <summary>Where the grid's window starts, from the top of the screen: the pawn stands above it.</summary>
    public const float GRID_TOP = 900f;

    public List<ShopTabButton> shopTabButtons = new();
    public List<ShopTab> shopTabs = new();
    public RectTransform? itemViewRect;
    public ShopTab? currentTab;
    public ShopItem? lastSelectedShopItem;
    public GameLogic.GameState backState = GameLogic.GameState.MainMenu;
    public Button? backButton;
    public Coroutine? itemsAppearCoroutine;
    private bool built;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ShopScreen>(parent);
        screen.Layout();
        return screen;
    }

    // ---------------------------------------------------------------- opening and leaving

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        base.Open(useAnimation, setPreviousMenu);
        Audio.PlayClip(SoundNames.SHOP_OPEN);
        backState = GameLogic.GameState.MainMenu;
        if (!built) BuildTabs();
        The.gameUI?.ToggleCoinCounter(true);
        The.gameUI?.HideLevelStage();
        The.tutorial?.Disappear();
        foreach (var tab in shopTabs) tab.gameObject.SetActive(false);
        currentTab = null;
        SetCategory(CategoryType.Pucks);
        // a press on the arena behind the cards must not start a match
        if (The.player != null) The.player.canControl = false;
        The.player?.homeFormation?.gameObject.SetActive(false);
        // the stored boxes stand between the pawn and the shop's camera
        The.world?.ConcealLuckyBoxes(true);
        curColorSwitchRotations = 0;
        curColorSwitchRotationCooldown = colorSwitchRotationCooldown;
        RefreshColorSwitchButton();
    }

    /// <summary>Every tab button learns the screen and every tab builds its grid, once per scene.</summary>
    private void BuildTabs()
    {
        built = true;
        foreach (var button in shopTabButtons) button.shopScreen = this;
        foreach (var tab in shopTabs) tab.InitializeItems();
    }

    public void SetCategory(CategoryType category)
    {
        if (currentTab != null && currentTab.categoryType == category) return;
        lastSelectedShopItem?.Deselect();
        currentTab?.Close();
        currentTab = shopTabs.FirstOrDefault(t => t.categoryType == category);
        if (currentTab == null) return;
        currentTab.Open();
        if (itemsAppearCoroutine != null) Host.StopCoroutine(itemsAppearCoroutine);
        itemsAppearCoroutine = Host.StartCoroutine(ItemsAppear(currentTab));
        foreach (var button in shopTabButtons) button.Refresh(category);
        if (The.camera is { } cam)
        {
            cam.shopOrientation = currentTab.cameraOrientation;
            cam.GameStateChanged(GameLogic.GameState.Shop);
        }
    }

    private Behaviour Host => (Behaviour?)The.gameLogic ?? this;

    /// <summary>The open tab's cards are still coming in one by one.</summary>
    public bool itemsAppearing => itemsAppearCoroutine != null;

    private IEnumerator ItemsAppear(ShopTab tab)
    {
        foreach (var item in tab.generatedItems) ShopModel.SetVisibility(item.renderers, 0f);
        foreach (var element in tab.generatedElements.ToList())
        {
            if (element == null) continue;
            element.Appear();
            yield return new WaitForSeconds(0.02f);
        }
        itemsAppearCoroutine = null;
    }

    public void BackButton()
    {
        GameUI.ClickFeedback();
        GameUI.RequestInterstitial(CLOSED_INTERSTITIAL);
        Back(false);
    }

    /// <summary>Leaves the shop to <see cref="backState"/>; the next screen's opening closes this one.</summary>
    public override void Back(bool waitForAnimation)
    {
        if (!open) return;
        if (currentTab is OutfitShopTab or TauntsShopTab) Host.StartCoroutine(FadeOutModels(currentTab));
        // the popup over the shop may have been the last screen opened; the next screen must close the shop
        currentMenu = this;
        if (The.gameLogic is { } logic) logic.CurrentGameState = backState;
        else Close(true);
    }

    private static IEnumerator FadeOutModels(ShopTab tab)
    {
        var materials = tab.generatedItems.SelectMany(i => i.renderers).ToList();
        foreach (var m in materials) m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        for (float t = 0f; t < 1f;)
        {
            t = MathF.Min(1f, t + 6f * Time.deltaTime);
            ShopModel.SetVisibility(materials, 1f - t);
            yield return null;
        }
    }

    public override void Close(bool useAnimation)
    {
        if (!open || !gameObject.activeInHierarchy) return;
        base.Close(useAnimation);
        if (The.player is { } player)
        {
            if (player.state == Pawn.PawnState.HoldingPuck) player.skin?.pawnAnimator?.AttachArm();
            player.ResetAnimation();
            player.canControl = true;
        }
        lastSelectedShopItem?.Deselect();
        var tab = currentTab;
        tab?.StopItemSound();
        if (tab != null) foreach (var element in tab.generatedElements) element.Disappear();
        if (itemsAppearCoroutine != null) Host.StopCoroutine(itemsAppearCoroutine);
        itemsAppearCoroutine = null;
        KeepOwnedPreviews();
        The.player?.homeFormation?.RefreshBlockTeamSkins();
        The.puck?.skin?.Refresh();
        Audio.PlayClip(SoundNames.SHOP_CLOSE);
        The.player?.homeFormation?.gameObject.SetActive(true);
        The.world?.ConcealLuckyBoxes(false);
        if (tab != null) foreach (var item in tab.generatedItems) item.UpdateVisibility(itemViewRect ?? (RectTransform)transform, false);
        currentTab = null;
    }

    /// <summary>What was tried on stays on only if it is owned.</summary>
    public static void KeepOwnedPreviews()
    {
        var save = Var.shop;
        if (The.puck?.skin is { } disc)
        {
            string shown = Var.AssetName(disc.name);
            if (save.OwnsPuck(shown))
            {
                if (shown != save.currentPuck && Var.GetPuckSkinByName(shown, PuckSkin.SkinType.Puck) is { } owned) The.gameLogic?.SetPuck(owned);
            }
            else if (Var.GetCurrentPuckSkin(PuckSkin.SkinType.Puck) is { } current) The.puck.SetSkin(current);
        }
        if (The.player?.skin is { } pawn)
        {
            string shown = Var.AssetName(pawn.name);
            if (!save.OwnsOutfit(shown)) The.player.SetSkin(save.currentOutfit, true);
            else if (shown != save.currentOutfit)
            {
                save.currentOutfit = shown;
                Var.Save();
            }
        }
    }

    /// <summary>The "get more coins" popup over the shop, which stays open under it.</summary>
    public void OpenGetMoreCurrency()
    {
        var popup = FindMenuScreen<GetMoreCurrencyScreen>();
        if (popup == null || popup.open) return;
        popup.closePreviousMenu = false;
        popup.Open(true, true);
    }

    // ---------------------------------------------------------------- every frame

    protected override void LateUpdate()
    {
        if (!open || currentTab == null) return;
        var popup = FindMenuScreen<GetMoreCurrencyScreen>();
        bool modelsAllowed = popup == null || !popup.open;
        var window = itemViewRect ?? (RectTransform)transform;
        foreach (var item in currentTab.generatedItems) item.UpdateVisibility(window, modelsAllowed);
        ColorSwitchIdle();
    }
}
