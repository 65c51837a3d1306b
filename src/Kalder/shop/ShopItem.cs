/*
 * Builds and runs the cards of the shop's grid: the base card handles state, selection, payment
 * and its 3D model, while the puck, outfit and taunt cards supply the ownership checks, the model
 * and what applying the item does. Setup stores the skin and ends in Refresh, which reads
 * ownership and sets buttons, prices and greying. Buying and equipping both go through
 * ApplyBoughtItem, which in those cards writes the save and has the tab refresh its items. The
 * model's materials live in one list that UseModel and ReownModel replace and that fades and
 * greying write to; UpdateVisibility places the model and needs calling every frame.
 */
using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Shop;

/// <summary>A card or a collection title in the shop's grid; "Appear" and "Disappear" are its tweens.</summary>
public class ShopElement : Behaviour
{
    public static readonly int APPEAR_TRIGGER = Animator.StringToHash("Appear");
    public static readonly int DISAPPEAR_TRIGGER = Animator.StringToHash("Disappear");

    public RectTransform? rect;
    public Text? titleText;
    public Animator? animator;

    /// <summary>
    /// Cached on first read; the cast requires the element to sit on a RectTransform.
    /// </summary>
    public RectTransform Rect => rect ??= (RectTransform)transform;

    public virtual void Appear()
    {
        if (gameObject.activeInHierarchy) UiAnimations.Appear(Rect);
    }

    public virtual void Disappear()
    {
        if (!gameObject.activeInHierarchy) return;
        // The tween needs a CanvasGroup, so one is added the first time an element without one
        // closes.
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        // The callback puts alpha back to 1, so an element shown again does not keep the alpha the
        // tween left.
        UiAnimations.Close(group, Rect, () => group.alpha = 1f);
    }
}

/// <summary>
/// One item's card: its model, its name, and the one button its state offers (buy, daily, equip or play).
///
/// Rules:
/// - The state follows the save record: not owned is Buyable (greyed model, price or reward day), owned is Unequipped,
///   worn is Equipped.
/// - A purchase is paid and saved before the card shows the item as owned.
/// - A coin price the player cannot pay opens the "get more coins" popup; a token price only shakes the card.
/// - The model is shown only while the card sits inside the grid's window: models are drawn over the interface and
///   are not clipped by it.
/// </summary>
public class ShopItem : ShopElement
{
    public enum GraphicsType { None = 0, Buyable = 1, Unequipped = 2, Equipped = 3 }

    public static readonly int IDLE_TRIGGER = Animator.StringToHash("Idle");
    public static readonly int SELECT_TRIGGER = Animator.StringToHash("Select");
    public static readonly int POP_TRIGGER = Animator.StringToHash("Pop");
    public const string VISIBILITY = Material.VISIBILITY;
    public const string GRAYSCALE = Material.GRAYSCALE;
    /// <summary>Degrees per second the card's model turns.</summary>
    public const float SPIN_SPEED = 45f;

    public Transform? skinHolder;
    public RectTransform? contents;
    /// <summary>
    /// The rectangle the model is placed over; without one the whole card is used.
    /// </summary>
    public RectTransform? modelArea;
    public Image? normalBackgroundImage, selectedBackgroundImage;
    public GameObject? equippedGraphics, unequippedGraphics, priceGraphics;
    public Button? equipButton, buyButton, dailyButton, playButton;
    public List<PriceUI> prices = new();
    public GameObject? selectedGraphics, normalGraphics;
    public RectTransform? notEnoughCoinsAnimator;
    public bool selected;
    public UISkin? skin;
    public ShopTab? parentTab;
    /// <summary>
    /// Remembered because a model or material set that arrives later must be greyed to match the
    /// state already shown.
    /// </summary>
    public GraphicsType currentGraphicsType;
    public ShopScreen? shopScreen;
    /// <summary>
    /// Materials, not renderers: the model's own copies returned by ShopModel.Own. The list is
    /// replaced as a whole, so code that runs over several frames has to read the field again
    /// instead of keeping a reference.
    /// </summary>
    public List<Material> renderers = new();
    /// <summary>
    /// The running fade, or null once it has reached its end value.
    /// </summary>
    public Coroutine? fadeCoroutine;
    /// <summary>The model's root under the holder.</summary>
    public GameObject? model;
    /// <summary>
    /// Degrees turned so far. It grows only while the model is shown, so a disc scrolled out and
    /// back resumes at the angle it had.
    /// </summary>
    public float spin;
    /// <summary>
    /// The last decision of UpdateVisibility or HideModel, kept apart from the model so that one
    /// swapped in later starts in the same state.
    /// </summary>
    public bool modelShown;

    /// <summary>
    /// Looked up on first use; while the lookup finds nothing the field stays null and the next
    /// read searches again.
    /// </summary>
    public ShopScreen? Screen => shopScreen ??= MenuScreen.FindMenuScreen<ShopScreen>();

    /// <summary>
    /// The base card asks its tab and counts as locked without a skin or a tab; the derived cards
    /// ask the save record directly.
    /// </summary>
    public virtual bool IsItemUnlocked() => skin != null && (parentTab?.IsItemUnlocked(skin) ?? false);
    public virtual bool IsItemCurrentlyEquipped() => false;
    /// <summary>
    /// Unlocks and equips the item. It runs for a purchase (true) and for the equip button on an
    /// owned item (false), so overrides must cope with a name that is already unlocked.
    /// </summary>
    public virtual void ApplyBoughtItem(bool forceSkin) { }

    public virtual void Setup(UISkin uiSkin)
    {
        skin = uiSkin;
        if (titleText != null) titleText.text = ItemCaption(uiSkin.name);
        Refresh();
    }

    /// <summary>The card's caption: the item's localised name ("item" and its asset name).</summary>
    public static string ItemCaption(string name) => PelloraLocalizedText.GetLocalizedValue("item" + name);

    public override void Appear()
    {
        base.Appear();
        // Starts at 0.1, so the model is faintly there from the first step; halfway through, the
        // visibility is 0.55.
        FadeModels(0.1f, 1f, 0.3f);
    }

    public override void Disappear()
    {
        base.Disappear();
        FadeModels(1f, 0f, 0.2f);
    }

    /// <summary>
    /// Called when the contents switch from hidden to shown, not on every visible frame; cards with
    /// animated models restart their pose here.
    /// </summary>
    public virtual void SetVisible() { }

    public virtual void SetTeamSkin(TeamSkin? teamSkin) { }

    public void Refresh()
    {
        if (skin == null) return;
        // Runs before the state is set: a team skin can replace the model's materials, and
        // SetGraphicsType below then greys the new ones by the new state.
        SetTeamSkin(The.player?.teamSkin);
        if (IsItemUnlocked()) SetGraphicsType(IsItemCurrentlyEquipped() ? GraphicsType.Equipped : GraphicsType.Unequipped);
        else
        {
            SetGraphicsType(GraphicsType.Buyable);
            foreach (var p in prices) p.Refresh(skin.settings);
        }
    }

    public void SetGraphicsType(GraphicsType type)
    {
        currentGraphicsType = type;
        // Splits the Buyable state between two buttons: a locked daily item gets the daily button,
        // another locked item the buy button. Once owned, a daily item follows the same equip and
        // play states as the rest.
        bool daily = skin?.settings.isDaily ?? false;
        if (normalBackgroundImage != null) normalBackgroundImage.color = type == GraphicsType.Buyable ? UiStyle.panelInset : UiStyle.panel;
        if (selectedBackgroundImage != null) selectedBackgroundImage.color = type == GraphicsType.Buyable ? UiStyle.disabled : UiStyle.coin;
        priceGraphics?.SetActive(type == GraphicsType.Buyable);
        buyButton?.gameObject.SetActive(type == GraphicsType.Buyable && !daily);
        dailyButton?.gameObject.SetActive(type == GraphicsType.Buyable && daily);
        equipButton?.gameObject.SetActive(type == GraphicsType.Unequipped);
        playButton?.gameObject.SetActive(type == GraphicsType.Equipped);
        equippedGraphics?.SetActive(type == GraphicsType.Equipped);
        unequippedGraphics?.SetActive(type == GraphicsType.Unequipped);
        ShopModel.SetGrayscale(renderers, type == GraphicsType.Buyable);
    }

    // ---- selection ----

    public void Click()
    {
        GameUI.ClickFeedback();
        if (selected) Deselect();
        else Select(false);
    }

    /// <summary>
    /// Keeps one card selected at a time through the screen's lastSelectedShopItem. With force the
    /// card is selected without the pop and the sound.
    /// </summary>
    public virtual void Select(bool force)
    {
        var screen = Screen;
        // The former card goes first: its Deselect clears lastSelectedShopItem, which would wipe
        // this card's entry if it ran after the assignment below.
        if (screen?.lastSelectedShopItem is { } last && last != this) last.Deselect();
        if (screen != null) screen.lastSelectedShopItem = this;
        selected = true;
        if (skin != null) parentTab?.ShowSkinPreview(skin);
        selectedGraphics?.SetActive(true);
        normalGraphics?.SetActive(false);
        foreach (var r in ModelRenderers()) r.sortingOrder = 10;
        if (!force)
        {
            UiAnimations.Pop(Rect);
            Audio.PlayClip(SoundNames.SHOP_SELECT);
        }
    }

    public virtual void Deselect()
    {
        var screen = Screen;
        // Cleared only if it still names this card, so a late Deselect cannot drop another card's
        // selection.
        if (screen != null && screen.lastSelectedShopItem == this) screen.lastSelectedShopItem = null;
        selected = false;
        selectedGraphics?.SetActive(false);
        normalGraphics?.SetActive(true);
        foreach (var r in ModelRenderers()) r.sortingOrder = 0;
    }

    /// <summary>
    /// Includes inactive children, so a model hidden by scrolling still gets the sorting order and
    /// has it when it returns.
    /// </summary>
    private IEnumerable<MeshRenderer> ModelRenderers() =>
        model != null ? model.GetComponentsInChildren<MeshRenderer>(true) : Enumerable.Empty<MeshRenderer>();

    // ---- buttons ----

    public void EquipButton()
    {
        GameUI.ClickFeedback();
        Audio.PlayClip(SoundNames.SHOP_EQUIP);
        ApplyBoughtItem(false);
    }

    /// <summary>Pays and applies the item; false (and nothing changed) when the player holds too little of its currency.</summary>
    public bool BuyButton()
    {
        GameUI.ClickFeedback();
        if (skin == null || IsItemUnlocked() || skin.settings.isDaily) return false;
        var settings = skin.settings;
        var wallet = GameContext.Current.wallet;
        // With a price of 100 and 80 held, the purchase stops here before anything is written: the
        // hint pops, the sound plays and, for coins only, the popup opens.
        if (!wallet.CanAfford(settings.currencyType, settings.price))
        {
            if (notEnoughCoinsAnimator != null) UiAnimations.Pop(notEnoughCoinsAnimator);
            Audio.PlayClip(SoundNames.SHOP_NOT_ENOUGH_COINS);
            if (settings.currencyType == CurrencyUI.CurrencyType.Coins) Screen?.OpenGetMoreCurrency();
            return false;
        }
        // the price and the item are one write: a kill in between must not take the one without the other
        Var.SaveOnce(() =>
        {
            // Currency and price are the ones CanAfford has just accepted.
            wallet.TrySpend(settings.currencyType, settings.price);
            Var.Save();
            ApplyBoughtItem(true);
        });
        Audio.PlayClip(SoundNames.SHOP_BUY);
        // Ownership now reads true, so the card leaves Buyable even when it has no tab to refresh
        // it.
        Refresh();
        Pellora.trackItem(skin.name);
        return true;
    }

    public void DailyButton()
    {
        GameUI.ClickFeedback();
        var screen = Screen;
        if (screen == null) return;
        // Set before Back, so that the target state is in place when the screen leaves.
        screen.backState = GameLogic.GameState.DailyReward;
        screen.Back(false);
    }

    public void PlayButton()
    {
        GameUI.ClickFeedback();
        GameUI.RequestInterstitial(ShopScreen.PLAY_INTERSTITIAL);
        Screen?.Back(false);
    }

    // ---- the model ----

    /// <summary>Puts a fresh model of the item under the holder, with its own overlay materials.</summary>
    protected void UseModel(GameObject? go, float visibility)
    {
        // Setup can hand in the model the card already holds; that one must survive, only a
        // different one is destroyed.
        if (model != null && model != go) Destroy(model);
        model = go;
        renderers = go != null ? ShopModel.Own(go, true, visibility) : new List<Material>();
        // A new model stays inactive until UpdateVisibility has found the card inside the window;
        // otherwise it could be drawn before it is placed.
        if (go != null) go.SetActive(modelShown);
        // During a first Setup the skin is still null and the greying is left to Refresh.
        if (skin != null) ShopModel.SetGrayscale(renderers, currentGraphicsType == GraphicsType.Buyable);
    }

    /// <summary>The materials again after a team skin swapped some of them for the shared team material.</summary>
    protected void ReownModel()
    {
        if (model == null) return;
        // The new copies take over the visibility of the old ones, so a team change in the middle
        // of a fade does not make the model jump to full.
        float visibility = renderers.Count > 0 ? renderers[0].GetFloat(Material.VISIBILITY) : 1f;
        renderers = ShopModel.Own(model, true, visibility);
        ShopModel.SetGrayscale(renderers, currentGraphicsType == GraphicsType.Buyable);
    }

    public void FadeModels(float start, float end, float duration)
    {
        if (!gameObject.activeInHierarchy) return;
        // Two fades would write different values to the same materials, so the earlier one is
        // stopped.
        if (fadeCoroutine != null) StopCoroutine(fadeCoroutine);
        fadeCoroutine = StartCoroutine(Fade(start, end, duration));
    }

    private IEnumerator Fade(float start, float end, float duration)
    {
        foreach (var m in renderers) m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        for (float t = 0f; t < 1f;)
        {
            ShopModel.SetVisibility(renderers, Mathf.Lerp(start, end, t));
            yield return null;
            // Unscaled time keeps fades going while the game is paused. At 0.3 seconds and 60
            // frames a second t grows by about 0.056 a frame, some 18 frames in all; the floor
            // avoids a division by zero when duration is 0.
            t += Time.unscaledDeltaTime / Math.Max(1e-4f, duration);
        }
        // The loop ends without drawing t = 1, so the exact end value is written here.
        ShopModel.SetVisibility(renderers, end);
        fadeCoroutine = null;
    }

    /// <summary>Shows the contents and the model while the card is inside the window; places the model.</summary>
    public void UpdateVisibility(RectTransform window, bool modelsAllowed)
    {
        var corners = new Vector3[4];
        Rect.GetWorldCorners(corners);
        var w = new Vector3[4];
        window.GetWorldCorners(w);
        // Corners 0 and 2 are opposite ones; taking minimum and maximum makes the test independent
        // of which has the larger Y.
        float cardMin = MathF.Min(corners[0].Y, corners[2].Y), cardMax = MathF.Max(corners[0].Y, corners[2].Y);
        float viewMin = MathF.Min(w[0].Y, w[2].Y), viewMax = MathF.Max(w[0].Y, w[2].Y);
        float height = cardMax - cardMin, centre = (cardMin + cardMax) * 0.5f;
        bool inside = cardMax > viewMin && cardMin < viewMax;
        if (contents != null && contents.gameObject.activeSelf != inside)
        {
            contents.gameObject.SetActive(inside);
            if (inside) SetVisible();
        }
        // a model drawn over the interface may not poke out of the window
        bool whole = centre > viewMin + height * 0.25f && centre < viewMax - height * 0.25f;
        // Stricter than the test for the contents: up to a quarter of the card may stick out. For
        // a card 200 high in a window from 0 to 1000, the centre must lie between 50 and 950; at
        // 40 the contents still show but the model does not.
        modelShown = inside && whole && modelsAllowed;
        if (model != null && model.activeSelf != modelShown) model.SetActive(modelShown);
        if (!modelShown || skinHolder == null || skin == null) return;
        spin += SPIN_SPEED * Time.unscaledDeltaTime;
        // Placed anew each frame, since scrolling moves the card and the model has to follow it.
        ShopModel.Place(skinHolder, modelArea ?? Rect, skin.settings.shopOrientation, Spins ? spin : 0f);
    }

    public void HideModel()
    {
        modelShown = false;
        if (model != null) model.SetActive(false);
    }

    /// <summary>Discs turn in their cards; characters face the viewer.</summary>
    protected virtual bool Spins => false;

    protected override void OnDestroy()
    {
        if (model != null) Destroy(model);
        if (skinHolder != null) Destroy(skinHolder.gameObject);
    }
}

public class PuckShopItem : ShopItem
{
    protected override bool Spins => true;

    public override bool IsItemUnlocked() => skin != null && Var.shop.OwnsPuck(skin.name);
    public override bool IsItemCurrentlyEquipped() => skin != null && Var.shop.currentPuck == skin.name;

    public override void Setup(UISkin uiSkin)
    {
        // The card takes over the skin's representingModel itself, not a clone, and destroys it in
        // OnDestroy, so one PuckUISkin cannot serve two live cards.
        if (uiSkin is PuckUISkin { representingModel: { } copy } && skinHolder != null)
        {
            copy.transform.SetParent(skinHolder, false);
            copy.transform.localScale = Vector3.One;
            copy.transform.localRotation = Quaternion.Identity;
            // Shifts the disc so that its centre point lands on the holder's origin, about which
            // it spins: a centre at (0, 1, 0) gives a position of (0, -1, 0). Without the shift an
            // off-centre model would circle instead of turning in place.
            copy.transform.localPosition = copy.centerPoint != null ? -copy.centerPoint.localPosition : Vector3.Zero;
            copy.shadow?.gameObject.SetActive(false);
            copy.SetTrailVisibility(false);
            if (copy.animator != null) copy.animator.enabled = false;
            UseModel(copy.gameObject, 1f);
        }
        base.Setup(uiSkin);
    }

    public override void SetTeamSkin(TeamSkin? teamSkin)
    {
        if (teamSkin == null || skin is not PuckUISkin { representingModel: { } copy }) return;
        copy.Refresh(teamSkin, true);
        // Refreshing the skin can put shared materials back on the model; fading or greying those
        // would affect other users of them.
        ReownModel();
    }

    public override void ApplyBoughtItem(bool forceSkin)
    {
        if (skin == null) return;
        var save = Var.shop;
        save.UnlockPuck(skin.name);
        var puck = Var.GetPuckSkinByName(skin.name, PuckSkin.SkinType.Puck);
        // With a running game the puck is changed through the game logic; otherwise, or when no
        // such puck is found, the choice is written straight to the save.
        if (puck != null && The.gameLogic != null) The.gameLogic.SetPuck(puck);
        else
        {
            save.currentPuck = skin.name;
            Var.Save();
        }
        parentTab?.RefreshItems();
    }
}

public class OutfitShopItem : ShopItem
{
    public override bool IsItemUnlocked() => skin != null && Var.shop.OwnsOutfit(skin.name);
    public override bool IsItemCurrentlyEquipped() => skin != null && Var.shop.currentOutfit == skin.name;

    private PawnSkin? Pawn => (skin as OutfitUISkin)?.representingModel;

    public override void Setup(UISkin uiSkin)
    {
        if (uiSkin is OutfitUISkin { representingModel: { } copy } && skinHolder != null)
        {
            copy.transform.SetParent(skinHolder, false);
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localScale = Vector3.One;
            UseModel(copy.gameObject, 1f);
        }
        base.Setup(uiSkin);
    }

    public override void Appear()
    {
        base.Appear();
        PlayShopIdle();
    }

    public override void SetVisible() => PlayShopIdle();

    /// <summary>
    /// A random start between 0 and 1 of the clip keeps neighbouring characters from moving in
    /// step.
    /// </summary>
    private void PlayShopIdle() => Pawn?.animator?.Play(PawnTemplates.SHOP_IDLE_STATE, 0, Rand.Effects.Range(0f, 1f));

    public override void SetTeamSkin(TeamSkin? teamSkin)
    {
        if (teamSkin == null || Pawn == null) return;
        // Owned outfits wear the shop's own team colours when the resources have them; locked
        // ones, and owned ones without that resource, wear the player's.
        Pawn.SetTeam(IsItemUnlocked() ? The.resources?.shopBoughtTeamSkin ?? teamSkin : teamSkin);
        ReownModel();
    }

    public override void ApplyBoughtItem(bool forceSkin)
    {
        if (skin == null) return;
        var save = Var.shop;
        save.currentOutfit = skin.name;
        save.UnlockOutfit(skin.name);
        Var.Save();
        // Shows the model in full at once; a fade still running would overwrite this on its next
        // step.
        ShopModel.SetVisibility(renderers, 1f);
        if (The.player is { } player)
        {
            // The save is written before the live player changes. Only a purchase also plays the
            // skin's Appear; equipping just swaps the skin.
            player.SetSkin(skin.name, forceSkin);
            player.ResetAnimation();
            if (forceSkin) player.skin?.Appear();
        }
        parentTab?.RefreshItems();
    }
}

public class TauntShopItem : ShopItem
{
    public static readonly int WIN_TRIGGER = Animator.StringToHash("Win");
    public static readonly int EMOTE_ID_KEY = Animator.StringToHash("EmoteId");

    public PawnSkin? representingModel;

    public TauntSettings? Taunt => skin?.settings as TauntSettings;

    public override bool IsItemUnlocked() => skin != null && Var.shop.OwnsTaunt(skin.name);
    public override bool IsItemCurrentlyEquipped() => skin != null && Var.shop.currentTaunt == skin.name;

    /// <summary>The model is the player's current outfit performing this taunt, made when the tab opens.</summary>
    public void MakeModel()
    {
        if (skinHolder == null) return;
        var template = Var.GetOutfitByName(null) ?? Taunt?.representingPawnSkin;
        if (template == null) return;
        representingModel = Instantiate(template, skinHolder);
        representingModel.transform.localPosition = Vector3.Zero;
        representingModel.transform.localRotation = Quaternion.Identity;
        representingModel.transform.localScale = Vector3.One;
        representingModel.animationEventsEnabled = false;
        var team = IsItemUnlocked() ? The.resources?.shopBoughtTeamSkin ?? The.player?.teamSkin : The.player?.teamSkin;
        if (team != null) representingModel.SetTeam(team);
        // Made invisible; the fade in Appear brings it up.
        UseModel(representingModel.gameObject, 0f);
    }

    public override void Appear()
    {
        base.Appear();
        Cheer();
    }

    public override void SetVisible() => Cheer();

    private void Cheer()
    {
        if (representingModel == null) return;
        if (representingModel.pawnAnimator is { } arm)
        {
            // Set before Init, so the arm is already marked as a preview when it initialises.
            arm.preview = true;
            arm.Init();
            arm.DetachArm();
        }
        var animator = representingModel.animator;
        if (animator == null) return;
        // The id precedes the trigger, so the transition it fires reads this taunt's number;
        // without taunt settings it is 0.
        animator.SetInteger(EMOTE_ID_KEY, Taunt?.tauntId ?? 0);
        animator.SetTrigger(WIN_TRIGGER);
    }

    public override void SetTeamSkin(TeamSkin? teamSkin)
    {
        if (teamSkin == null || representingModel == null) return;
        representingModel.SetTeam(IsItemUnlocked() ? The.resources?.shopBoughtTeamSkin ?? teamSkin : teamSkin);
        ReownModel();
    }

    public override void ApplyBoughtItem(bool forceSkin)
    {
        if (skin == null) return;
        var save = Var.shop;
        save.UnlockTaunt(skin.name);
        save.currentTaunt = skin.name;
        Var.Save();
        ShopModel.SetVisibility(renderers, 1f);
        parentTab?.RefreshItems();
        // The player performs the taunt at once, both after a purchase and after equipping, with
        // its arm detached first as for the card's model.
        if (The.player is { } player)
        {
            player.skin?.pawnAnimator?.DetachArm();
            player.PlayTaunt(Taunt?.tauntId ?? 0);
        }
        parentTab?.PlayItemSound(Taunt?.tauntSound);
    }
}
