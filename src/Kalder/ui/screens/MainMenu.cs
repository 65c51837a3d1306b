using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Meta;
using Kalder.Missions;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// The main menu of a player who has won a level: the play prompt and the buttons around the arena, under the
/// screen layer's level indicator. The arena itself stays free: pressing it starts the match through the player's
/// own control, so nothing here may cover it with a pointer target.
/// </summary>
public class MainMenu : MenuScreen
{
    public const string SHOP_INTERSTITIAL = "ad_interstitial_shop_open";

    public Animator? tapToStartAnim;
    public Button? arenaEnvironmentButton;
    public Image? shopBreadCramp, arenaBreadCramp;
    public Text? missionsText, missionsLockedText;
    public GameObject? missionsLockedIcon;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<MainMenu>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        ArenaEnvironmentController.Instance?.Disable();
        The.gameUI?.ToggleCoinCounter(true);
        // the level caption is the screen layer's indicator, as in the match
        The.gameUI?.UnhideLevelStage();
        The.tutorial?.Restart();
        shopBreadCramp?.gameObject.SetActive(false);
        arenaBreadCramp?.gameObject.SetActive(false);
        RefreshMissionsButton();
    }

    public void RefreshMissionsButton()
    {
        bool enabled = Var.MissionsEnabled();
        missionsText?.gameObject.SetActive(enabled);
        missionsLockedText?.gameObject.SetActive(!enabled);
        missionsLockedIcon?.SetActive(!enabled);
        if (!enabled && missionsLockedText != null)
            missionsLockedText.text = PelloraLocalizedText.GetLocalizedValue("levelX", Pellora.gameConfig.missionsAfterLevelX.ToString());
    }

    public void StartButton() => The.gameLogic?.StartGame();

    public void SoftStartGame() => The.gameLogic?.StartGame();

    public void MissionsButton()
    {
        if (!Var.MissionsEnabled()) return;
        The.tutorial?.Disappear();
        OpenAfterCurrent(FindMenuScreen<MissionsScreen>());
    }

    public void SettingsButton()
    {
        OpenAfterCurrent(FindMenuScreen<OptionsScreen>());
        The.tutorial?.Disappear();
    }

    public void ShopButton()
    {
        if (The.gameLogic is { } logic) logic.CurrentGameState = GameLogic.GameState.Shop;
        The.tutorial?.Disappear();
        GameUI.RequestInterstitial(SHOP_INTERSTITIAL);
    }

    public void ArenaEnvironmentButton()
    {
        if (The.player != null) The.player.canControl = false;
        The.world?.ToggleArenaContent(false);
        ArenaEnvironmentController.Instance?.Enable();
        if (The.gameLogic is { } logic) logic.CurrentGameState = GameLogic.GameState.ArenaEnvironment;
        The.tutorial?.Disappear();
    }

    /// <summary>Opens the screen once this one has closed, with the game logic running the sequence (it outlives no scene).</summary>
    private void OpenAfterCurrent(MenuScreen? screen)
    {
        if (screen == null) return;
        var host = (Behaviour?)The.gameLogic ?? this;
        host.StartCoroutine(screen.OpenAfterClosedPrevious(true, true));
    }

    // ---------------------------------------------------------------- look

    private void Layout()
    {
        var t = transform;
        var left = new Vector2(0f, 1f);
        var right = new Vector2(1f, 1f);
        // the corner buttons stand clear of the level pill at the top centre and above the arena's far wall
        const float SIDE = 90f, ROW1 = -40f, ROW2 = -256f;

        ScreenParts.CornerButton(t, "SettingsButton", UiIcons.GEAR, PelloraLocalizedText.GetLocalizedValue("settings"),
            ButtonKind.Secondary, SettingsButton, left, new Vector2(SIDE, ROW1), out _);

        var missions = ScreenParts.CornerButton(t, "MissionsButton", UiIcons.CHECK, PelloraLocalizedText.GetLocalizedValue("missions"),
            ButtonKind.Secondary, MissionsButton, left, new Vector2(SIDE, ROW2), out var missionsCaption);
        missionsText = missionsCaption;
        missionsLockedText = ScreenParts.CornerCaption(missions.transform, "", "MissionsLockedText");
        var lockIcon = Widgets.Icon(missions.transform, UiIcons.LOCK, 64f, name: "MissionsLockedIcon");
        ScreenParts.Place(lockIcon, new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-10f, 34f), new Vector2(64f));
        missionsLockedIcon = lockIcon.gameObject;

        var shop = ScreenParts.CornerButton(t, "ShopButton", UiIcons.COIN, PelloraLocalizedText.GetLocalizedValue("shop"),
            ButtonKind.Secondary, ShopButton, right, new Vector2(-SIDE, ROW1), out _);
        shopBreadCramp = Badge(shop.transform, "ShopBreadCramp");

        arenaEnvironmentButton = ScreenParts.CornerButton(t, "ArenaEnvironmentButton", UiIcons.STAR, PelloraLocalizedText.GetLocalizedValue("arenas"),
            ButtonKind.Secondary, ArenaEnvironmentButton, right, new Vector2(-SIDE, ROW2), out _);
        arenaBreadCramp = Badge(arenaEnvironmentButton.transform, "ArenaBreadCramp");

        // below the arena's near wall, clear of the player's area
        ScreenParts.Prompt(t, "SoftStartGame", PelloraLocalizedText.GetLocalizedValue("tapToPlay"), SoftStartGame,
            new Vector2(0f, 196f), new Vector2(960f, 88f));

        var start = Widgets.Button(t, PelloraLocalizedText.GetLocalizedValue("play"), ButtonKind.Primary, () =>
        {
            GameUI.ClickFeedback();
            StartButton();
        }, icon: UiIcons.PLAY, size: new Vector2(520f, 150f), name: "StartButton");
        ScreenParts.Place(start, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(520f, 150f));
        defaultSelectable = start;
    }

    /// <summary>The dot on a button's corner that says something new waits behind it: red in a white ring.</summary>
    private static Image Badge(Transform button, string name)
    {
        var ring = Dot(button, name, UiStyle.panel);
        ScreenParts.Place(ring, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-16f, -16f), new Vector2(48f));
        ((RectTransform)Dot(ring.transform, "Dot", UiStyle.danger).transform).Stretch(6f);
        ring.gameObject.SetActive(false);
        return ring;
    }

    private static Image Dot(Transform parent, string name, Color color)
    {
        var image = GameObject.CreateUI(name, parent).AddComponent<Image>();
        image.sprite = Sprite.Circle();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
