/*
 * Builds and runs the shop's category pages: a shared grid in ShopTab, and one subclass each for
 * discs, outfits and taunts. The screen calls InitializeItems once, after the holder and the
 * templates are set; it asks the subclass for its skins and collection names and lays out titles,
 * cards and fillers from the top down. After that Open and Close switch pages. ShowSkinPreview
 * tries an item out on the live pawn or disc, and the disc and outfit tabs settle that on Close,
 * keeping it if it is owned and undoing it if not.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Sound;

namespace Kalder.Shop;

/// <summary>
/// One category of the shop: its camera framing and its grid of collection titles and cards.
///
/// Rules:
/// - Collections follow the tab's order list; each starts with its title and fills rows of three, the last row padded
///   with empty cards (a collection without items shows a row of three empty cards).
/// - A secret item is listed only once it is owned; the grid is built once per scene, so an item won elsewhere joins
///   its collection at the next scene load.
/// - Layout units are the screen canvas's: cards and rows 20 apart, the first column at 10 − 1.5 × (card + 20).
/// </summary>
public abstract class ShopTab : Behaviour
{
    public const float SPACING = 20f;
    /// <summary>
    /// Negative because the content hangs from its top edge: y falls as the grid grows.
    /// </summary>
    public const float START_Y = -10f;
    /// <summary>Room under the last row, so it can be scrolled clear of the screen's foot.</summary>
    public const float CONTENT_PAD = 650f;

    /// <summary>
    /// SetCategory hands this to the camera after opening the tab. It is the default framing;
    /// PuckShopTab sets its own.
    /// </summary>
    public CameraOrientation cameraOrientation = new(new Vector3(0f, -0.45f, 0f), new Vector3(12f, 180f, 0f), 7.5f, 40f);
    public ShopScreen.CategoryType categoryType;
    public RectTransform? itemHolder;
    public ScrollRect? scrollRect;
    public Func<Transform, ShopItem>? shopItemTemplate;
    public Func<Transform, ShopElement>? emptySmallCardTemplate, sectionTitleTemplate;
    /// <summary>
    /// Titles, cards and fillers together in the order they were made, which is also the order in
    /// which the screen lets them appear. The three lists below hold the same objects by kind.
    /// </summary>
    public List<ShopElement> generatedElements = new();
    public List<ShopItem> generatedItems = new();
    public List<ShopElement> generatedEmptySlots = new();
    public List<ShopElement> generatedTitles = new();
    /// <summary>
    /// The one item clip of this tab; a new one stops the one before it.
    /// </summary>
    public GameSound? itemSound;
    public Vector2 cardSize = new(300f, 340f);

    public abstract bool IsItemUnlocked(UISkin skin);
    /// <summary>
    /// Builds a fresh list on every call, and for discs and outfits fresh model copies too.
    /// InitializeItems takes those copies over and destroys the ones no card uses.
    /// </summary>
    public abstract List<UISkin> GetSkinsCollection();
    public abstract IEnumerable<string> GetCollectionNames();
    /// <summary>
    /// Joined with the collection's name to form the key of its localized title.
    /// </summary>
    public abstract string CollectionKeyPrefix { get; }

    public virtual string GetLocalizedCollectionString(string collection) => PelloraLocalizedText.GetLocalizedValue(CollectionKeyPrefix + collection);
    public virtual Func<Transform, ShopItem>? GetShopItemTemplate(string collection) => shopItemTemplate;
    public virtual void ShowSkinPreview(UISkin skin) { }

    /// <summary>
    /// Lays out the whole grid, with y as the top edge of the next row. The lists are not cleared
    /// first, so a second call would add every card again; the screen's built flag prevents that.
    /// </summary>
    public void InitializeItems()
    {
        if (itemHolder == null) return;
        // For a card width of 300 this is 10 − 1.5 × 320 = −470. The columns start at −470, −150
        // and 170 and the last ends at 470, so the grid is centred.
        float x0 = 10f - 1.5f * (cardSize.X + SPACING);
        float y = START_Y;
        var skins = GetSkinsCollection();
        foreach (var collection in GetCollectionNames())
        {
            var title = sectionTitleTemplate?.Invoke(itemHolder);
            if (title != null)
            {
                title.name = collection;
                if (title.titleText != null) title.titleText.text = GetLocalizedCollectionString(collection).ToUpperInvariant();
                title.Rect.anchoredPosition = new Vector2(0f, y - SPACING);
                // With a title 90 high and y at −10, the title covers −30 to −120 and y becomes
                // −120, so the first row begins right at the title's foot.
                y -= title.Rect.sizeDelta.Y + SPACING;
                generatedTitles.Add(title);
                generatedElements.Add(title);
            }
            var cards = skins.Where(s => s.GetCollectionName() == collection && (!s.settings.isSecret || IsItemUnlocked(s))).ToList();
            int column = 0;
            ShopElement? last = title;
            // Integer division rounds up to whole rows: 3 cards give 3 slots, 4 give 6 and 7 give
            // 9, while Math.Max turns 0 into 3.
            int slots = Math.Max(3, (cards.Count + 2) / 3 * 3);
            for (int i = 0; i < slots; i++)
            {
                // The step down waits until another slot needs it, so after a full last row y
                // still marks that row and is moved past it only once, after the loop.
                if (column == 3)
                {
                    y -= cardSize.Y + SPACING;
                    column = 0;
                }
                ShopElement? element;
                if (i < cards.Count)
                {
                    var template = GetShopItemTemplate(collection);
                    var item = template?.Invoke(itemHolder);
                    // A missing template skips the slot without using up a column, so it leaves no
                    // hole.
                    if (item == null) continue;
                    item.name = cards[i].name;
                    // The tab and the position are set before Setup, so the item has them when it
                    // receives its skin.
                    item.parentTab = this;
                    generatedItems.Add(item);
                    element = item;
                    item.Rect.anchoredPosition = new Vector2(x0 + column * (cardSize.X + SPACING), y);
                    item.Setup(cards[i]);
                }
                else
                {
                    element = emptySmallCardTemplate?.Invoke(itemHolder);
                    if (element == null) continue;
                    element.Rect.anchoredPosition = new Vector2(x0 + column * (cardSize.X + SPACING), y);
                    generatedEmptySlots.Add(element);
                }
                generatedElements.Add(element);
                last = element;
                column++;
            }
            // Moves past the last row, or past the title's height once more if no slot was made.
            // Four cards starting at −120 take two rows and end at −840.
            if (last != null) y -= last.Rect.sizeDelta.Y + SPACING;
        }
        // y is negative, so subtracting it adds the grid's height: −840 gives 650 + 840 = 1490.
        itemHolder.sizeDelta = new Vector2(itemHolder.sizeDelta.X, CONTENT_PAD - y);
        // the models of items left out (secret ones not owned) are not needed
        foreach (var unused in skins.Where(s => generatedItems.All(i => i.skin != s)))
        {
            if (unused is PuckUISkin { representingModel: { } disc }) Destroy(disc.gameObject);
            if (unused is OutfitUISkin { representingModel: { } pawn }) Destroy(pawn.gameObject);
        }
        RefreshItems();
    }

    public void RefreshItems()
    {
        foreach (var item in generatedItems) item.Refresh();
    }

    /// <summary>
    /// Refreshes on every opening because what is owned or equipped may have changed since the last
    /// one. The list returns to its top, and StopMovement keeps an earlier fling from carrying it
    /// on.
    /// </summary>
    public virtual void Open()
    {
        gameObject.SetActive(true);
        RefreshItems();
        if (itemHolder != null) itemHolder.anchoredPosition = new Vector2(itemHolder.anchoredPosition.X, 0f);
        scrollRect?.StopMovement();
    }

    /// <summary>
    /// Runs when the player changes tabs. Leaving the shop does not come through here:
    /// ShopScreen.Close stops the sound and settles the previews itself.
    /// </summary>
    public virtual void Close()
    {
        StopItemSound();
        foreach (var item in generatedItems) item.HideModel();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// A null or empty group only silences the current clip.
    /// </summary>
    public void PlayItemSound(string? group)
    {
        StopItemSound();
        if (!string.IsNullOrEmpty(group)) itemSound = Audio.PlayClip(group);
    }

    public void StopItemSound()
    {
        if (itemSound != null) itemSound.Stop();
        itemSound = null;
    }

    /// <summary>The disc keeps what was tried on only if it is owned: an owned skin is equipped, another is undone.</summary>
    protected static void SettleDisc()
    {
        var puck = The.puck;
        if (puck?.skin == null) return;
        string shown = Var.AssetName(puck.skin.name);
        var save = Var.saveData;
        // Not owned: the saved disc goes back on. Owned but not the saved one: it is equipped
        // through the game logic. Owned and already saved: nothing to do.
        if (!save.unlockedPucks.Contains(shown))
        {
            var current = Var.GetCurrentPuckSkin(PuckSkin.SkinType.Puck);
            if (current != null) puck.SetSkin(current);
        }
        else if (shown != save.currentPuck && Var.GetPuckSkinByName(shown, PuckSkin.SkinType.Puck) is { } owned)
            The.gameLogic?.SetPuck(owned);
    }

    /// <summary>The pawn keeps an outfit it tried on only if it is owned.</summary>
    protected static void SettlePawn()
    {
        var player = The.player;
        if (player?.skin == null) return;
        string shown = Var.AssetName(player.skin.name);
        var save = Var.shop;
        // Unlike the disc, an owned outfit is already on the pawn, so only the record has to
        // change; it is saved only when the name differs.
        if (!save.OwnsOutfit(shown)) player.SetSkin(save.currentOutfit, true);
        else if (shown != save.currentOutfit)
        {
            save.currentOutfit = shown;
            Var.Save();
        }
    }

    /// <summary>
    /// Undoes the taunt tab's DetachArm and ends a running taunt. The arm is attached again only
    /// when the pawn is holding the disc.
    /// </summary>
    protected static void ReattachArm()
    {
        if (The.player is not { } player) return;
        player.ResetAnimation();
        if (player.state == Pawn.PawnState.HoldingPuck) player.skin?.pawnAnimator?.AttachArm();
    }
}

/// <summary>
/// The tab for discs: previews go on the live disc, and leaving the tab settles it.
/// </summary>
public class PuckShopTab : ShopTab
{
    /// <summary>
    /// The pawn stands just in front of the disc it holds, so this tab looks over the disc from behind: the disc whole in
    /// front, the pawn beyond it.
    /// </summary>
    public PuckShopTab() { cameraOrientation = new(new Vector3(0f, -0.54f, -0.72f), new Vector3(27.6f, 0f, 0f), 9.8f, 40f); }

    /// <summary>
    /// Enum.GetValues sorts by numeric value, so the enum's numbers decide the order of the
    /// collections.
    /// </summary>
    public List<PuckSkin.CollectionType> puckCollectionOrder = Enum.GetValues<PuckSkin.CollectionType>().ToList();

    public override string CollectionKeyPrefix => "puckCollection";
    /// <summary>
    /// These names must equal what GetCollectionName returns for the skins; a skin whose collection
    /// is not listed gets no card.
    /// </summary>
    public override IEnumerable<string> GetCollectionNames() => puckCollectionOrder.Select(c => c.ToString());
    public override bool IsItemUnlocked(UISkin skin) => Var.shop.OwnsPuck(skin.name);

    public override List<UISkin> GetSkinsCollection()
    {
        var list = new List<UISkin>();
        foreach (var s in The.resources?.puckSkins ?? new List<PuckSkin>())
        {
            // The card shows its own copy, so posing or recolouring it leaves the shared skin
            // alone. The copy takes the source's name and stays inactive for now.
            var copy = Instantiate(s);
            copy.name = s.name;
            copy.gameObject.SetActive(false);
            list.Add(new PuckUISkin { name = s.name, settings = s.puckSettings ?? new PuckSettings(), representingModel = copy });
        }
        return list;
    }

    public override void ShowSkinPreview(UISkin skin)
    {
        var puck = The.puck;
        var template = Var.GetPuckSkinByName(skin.name, PuckSkin.SkinType.Puck);
        if (puck == null || template == null) return;
        // Compared before SetSkin, since afterwards the names would match; selecting the disc
        // already shown makes no switch sound.
        if (puck.skin == null || Var.AssetName(puck.skin.name) != template.name) Audio.PlayClip(SoundNames.PUCK_SWITCH);
        puck.SetSkin(template);
        var effect = GameEffect.Spawn(The.resources?.effects.catchPuck, puck.transform.position + new Vector3(0f, 0.015f, 0f), Quaternion.Identity);
        if (effect != null && The.player?.teamSkin is { } team) effect.SetParticleColor(team.color);
    }

    public override void Open()
    {
        base.Open();
        ReattachArm();
    }

    public override void Close()
    {
        base.Close();
        SettleDisc();
    }
}

/// <summary>
/// The tab for outfits: previews dress the live pawn, and leaving the tab settles what it wears.
/// </summary>
public class OutfitShopTab : ShopTab
{
    public static readonly string VISIBILITY = Material.VISIBILITY;
    public Dictionary<OutfitSettings.CollectionType, Func<Transform, ShopItem>> outfitCollectionXItem = new();
    public List<OutfitSettings.CollectionType> outfitCollectionOrder = Enum.GetValues<OutfitSettings.CollectionType>().ToList();

    public override string CollectionKeyPrefix => "outfitCollection";
    public override IEnumerable<string> GetCollectionNames() => outfitCollectionOrder.Select(c => c.ToString());
    public override bool IsItemUnlocked(UISkin skin) => Var.shop.OwnsOutfit(skin.name);

    /// <summary>
    /// A collection can have its own card template; a name that is not in the enum, or has no
    /// entry, falls back to the common one.
    /// </summary>
    public override Func<Transform, ShopItem>? GetShopItemTemplate(string collection) =>
        Enum.TryParse<OutfitSettings.CollectionType>(collection, out var c) && outfitCollectionXItem.TryGetValue(c, out var t) ? t : shopItemTemplate;

    public override List<UISkin> GetSkinsCollection()
    {
        var list = new List<UISkin>();
        foreach (var s in The.resources?.pawnSkins ?? new List<PawnSkin>())
        {
            var copy = Instantiate(s);
            copy.name = s.name;
            copy.gameObject.SetActive(false);
            // Keeps the card's copy from firing animation events while it is animated.
            copy.animationEventsEnabled = false;
            if (copy.pawnAnimator != null)
            {
                // Set before Init, so the animator is already marked as a preview when it
                // initializes.
                copy.pawnAnimator.preview = true;
                copy.pawnAnimator.Init();
            }
            list.Add(new OutfitUISkin { name = s.name, settings = s.outfitSettings ?? new OutfitSettings(), representingModel = copy });
        }
        return list;
    }

    public override void ShowSkinPreview(UISkin skin)
    {
        if (The.player is not { } player) return;
        player.SetSkin(skin.name, true);
        // Read from the player again after SetSkin, so the effect plays on the new outfit and not
        // the one just replaced.
        player.skin?.Appear();
    }

    public override void Open()
    {
        base.Open();
        ReattachArm();
    }

    public override void Close()
    {
        base.Close();
        SettlePawn();
    }
}

/// <summary>
/// The tab for taunts: previews are played by the live pawn. They change neither outfit nor disc,
/// so Close has nothing to settle, and the other two tabs reattach the arm when they open.
/// </summary>
public class TauntsShopTab : ShopTab
{
    public static readonly string VISIBILITY = Material.VISIBILITY;
    public List<TauntSettings.CollectionType> tauntCollectionOrder = Enum.GetValues<TauntSettings.CollectionType>().ToList();

    public override string CollectionKeyPrefix => "tauntCollection";
    public override IEnumerable<string> GetCollectionNames() => tauntCollectionOrder.Select(c => c.ToString());
    public override bool IsItemUnlocked(UISkin skin) => Var.shop.OwnsTaunt(skin.name);

    public override List<UISkin> GetSkinsCollection() =>
        (The.resources?.taunts ?? new List<TauntSettings>()).Select(t => (UISkin)new TauntUISkin { name = t.name, settings = t }).ToList();

    public override void ShowSkinPreview(UISkin skin)
    {
        // Does nothing without a pawn or when the skin does not carry taunt settings. The arm is
        // detached first, so the taunt can move it freely.
        if (The.player is not { } player || skin.settings is not TauntSettings taunt) return;
        player.skin?.pawnAnimator?.DetachArm();
        player.PlayTaunt(taunt.tauntId);
    }

    public override void Open()
    {
        // The models have to exist before base.Open refreshes the cards, and before the screen
        // fades in their renderers.
        foreach (var item in generatedItems.OfType<TauntShopItem>()) item.MakeModel();
        base.Open();
        if (The.player is { } player)
        {
            player.skin?.pawnAnimator?.DetachArm();
            player.PlayTaunt();
        }
    }
}
