using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// The SDK's own views, which the game only shows and hides: the banner, a slim strip at the foot of the main menu,
/// and the cross-promotion card "More games" on the end screens. Both advertise a made-up game and say plainly that
/// they are advertisements. Their root is named <see cref="Player.BANNER_ROOT"/>: a touch on them never starts a match.
///
/// Rules:
/// - The banner shows while the SDK's banner is on and the game is in its main menu; the card while the card is on
///   and an end screen is up. Neither is ever shown to a premium player.
/// - Both sit where the screens they appear on have no control (the tests check every button of those screens).
/// </summary>
public sealed class PelloraViews : Behaviour
{
    public const float BANNER_HEIGHT = 112f;
    public static readonly Vector2 CARD = new(600f, 140f);
    private static readonly Vector2 AD_TAG = new(64f, 40f);
    /// <summary>The card's place: under the end screens' lowest button, over the player's blocks.</summary>
    public static readonly Vector2 CARD_POSITION = new(0f, 24f);

    private SdkSceneObjects? kept;

    public RectTransform? banner, crossPromotion;

    public static PelloraViews Ensure()
    {
        var kept = GameContext.Current.sdkObjects;
        if (kept.View<PelloraViews>().Get() is { } made) return made;
        var canvas = UI.CreateCanvas(Player.BANNER_ROOT, sortingOrder: 800);
        DontDestroyOnLoad(canvas.gameObject);
        var views = kept.View<PelloraViews>().Set(canvas.gameObject.AddComponent<PelloraViews>());
        views.kept = kept;
        views.Build(canvas.transform);
        return views;
    }

    /// <summary>Builds the views again, in the language now in use (they live across scene loads).</summary>
    public static void Rebuild()
    {
        if (GameContext.Current.sdkObjects.View<PelloraViews>().Get() is not { } old) return;
        old.kept?.View<PelloraViews>().Forget(old);
        Destroy(old.gameObject);
        Ensure();
    }

    private void Build(Transform parent)
    {
        banner = BuildBanner(parent);
        crossPromotion = BuildCard(parent);
        Refresh();
    }

    private static RectTransform BuildBanner(Transform parent)
    {
        var strip = UI.Panel(parent, UiStyle.textOnLight, 0f, "Banner");
        var rt = (RectTransform)strip.transform;
        rt.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(0f, BANNER_HEIGHT));
        // at the foot of the window, as wide as the column
        rt.reach = WindowReach.Vertical;
        strip.AddComponent<Button>().onClick.AddListener(Clicked);
        var logo = GameLogo(strip.transform, 96f);
        ScreenParts.Place(logo, new(0f, 0.5f), new(0f, 0.5f), new(UiStyle.SPACE_L, 0f), new(96f));
        var name = Widgets.Label(strip.transform, "<b>Orbit Hopper</b>  " + PelloraLocalizedText.GetLocalizedValue("promoLine"), new(660f, 100f),
            UiStyle.CAPTION, UiStyle.textOnDark, TextAnchor.MiddleLeft, name: "Game");
        ScreenParts.Place(name, new(0f, 0.5f), new(0f, 0.5f), new(UiStyle.SPACE_L + 96f + UiStyle.SPACE_S, 0f), new(660f, 100f));
        AdTag(strip.transform, new(1f, 0.5f), new(-UiStyle.SPACE_L, 0f));
        return rt;
    }

    private static RectTransform BuildCard(Transform parent)
    {
        var card = Widgets.Panel(parent, CARD, radius: UiStyle.RADIUS_M, name: "CrossPromotion");
        var rt = (RectTransform)card.transform;
        ScreenParts.Place(rt, new(0.5f, 0f), new(0.5f, 0f), CARD_POSITION, CARD);
        card.AddComponent<Button>().onClick.AddListener(Clicked);
        var logo = GameLogo(card.transform, 110f);
        ScreenParts.Place(logo, new(0f, 0.5f), new(0f, 0.5f), new(20f, 0f), new(110f));
        // the top line ends before the advertisement tag in the corner
        var top = new Vector2(CARD.X - 150f - 16f - AD_TAG.X - UiStyle.SPACE_XS, 50f);
        var more = Widgets.Label(card.transform, PelloraLocalizedText.GetLocalizedValue("moreGames"), top, UiStyle.CAPTION,
            UiStyle.textMuted, TextAnchor.MiddleLeft, name: "MoreGames");
        ScreenParts.Place(more, new(0f, 1f), new(0f, 1f), new(150f, -14f), top);
        var bottom = new Vector2(CARD.X - 150f - UiStyle.SPACE_S, 70f);
        var game = Widgets.Label(card.transform, "Orbit Hopper", bottom, UiStyle.BODY, alignment: TextAnchor.MiddleLeft, bold: true, name: "Game");
        ScreenParts.Place(game, new(0f, 0f), new(0f, 0f), new(150f, 14f), bottom);
        AdTag(card.transform, new(1f, 1f), new(-16f, -16f));
        return rt;
    }

    /// <summary>The made-up game's icon: a small planet with a ring and a moon on a night tile.</summary>
    private static RectTransform GameLogo(Transform parent, float size)
    {
        var tile = UI.Panel(parent, UiStyle.tokenViolet, size * 0.22f, "GameIcon");
        var rt = (RectTransform)tile.transform;
        rt.sizeDelta = new(size);
        var ring = UI.Panel(tile.transform, UiStyle.coin, size * 0.1f, "Ring");
        ((RectTransform)ring.transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -size * 0.04f), new(size * 0.84f, size * 0.16f));
        var planet = UI.Panel(tile.transform, UiStyle.tokenTeal, size * 0.25f, "Planet");
        ((RectTransform)planet.transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(size * 0.5f));
        var moon = UI.Panel(tile.transform, UiStyle.panel, size * 0.08f, "Moon");
        ((RectTransform)moon.transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(size * 0.28f, size * 0.28f), new(size * 0.16f));
        foreach (var g in tile.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        return rt;
    }

    private static void AdTag(Transform parent, Vector2 anchor, Vector2 position)
    {
        var tag = UI.Panel(parent, UiStyle.coin, UiStyle.RADIUS_S * 0.6f, "AdTag");
        ScreenParts.Place(tag.transform, anchor, anchor, position, AD_TAG);
        var label = Widgets.Label(tag.transform, PelloraLocalizedText.GetLocalizedValue("adTag"), AD_TAG, 30, UiStyle.textOnLight, bold: true, name: "Label");
        ((RectTransform)label.transform).Stretch();
        tag.GetComponent<Graphic>()!.raycastTarget = false;
    }

    private static void Clicked()
    {
        Pellora.bannerClicks++;
        Debug.Log("Pellora: promotion tapped (simulated, nothing to open)");
    }

    protected override void OnDestroy() => kept?.View<PelloraViews>().Forget(this);

    protected override void LateUpdate() => Refresh();

    public static bool BannerShown(GameLogic.GameState? state) =>
        Pellora.bannerVisible && !Pellora.isPremium && state == GameLogic.GameState.MainMenu && !Pellora.adNetwork.isShowing;

    public static bool CrossPromotionShown(GameLogic.GameState? state) =>
        Pellora.crossPromotionVisible && !Pellora.isPremium && state is GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver
        && !Pellora.adNetwork.isShowing;

    private void Refresh()
    {
        var state = The.gameLogic?.CurrentGameState;
        // the card belongs to the end screen that asked for it, not to the next one
        if (state is not (GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver)) Pellora.hideCrossPromotion();
        bool bannerShown = BannerShown(state);
        SetActive(banner, bannerShown);
        SetActive(crossPromotion, CrossPromotionShown(state));
        // the banner takes its strip from the main menus, as a device's bar would: their bottom controls rise above it
        float inset = bannerShown ? BANNER_HEIGHT : 0f;
        Inset(MenuScreen.FindMenuScreen<MainMenu>(), inset);
        Inset(MenuScreen.FindMenuScreen<FirstMainMenu>(), inset);
    }

    private static void Inset(MenuScreen? screen, float bottom)
    {
        if (screen == null) return;
        var rt = (RectTransform)screen.transform;
        if (rt.offsetMin.Y != bottom) rt.offsetMin = new Vector2(rt.offsetMin.X, bottom);
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }
}
