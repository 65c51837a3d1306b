using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The main menu of a player who has won a level: the level caption, the play prompt and the buttons around the
/// arena. The arena itself stays free: pressing it starts the match through the player's own control, so nothing
/// here may cover it with a pointer target.
/// </summary>
public class MainMenu : MenuScreen
{
    public const string SHOP_INTERSTITIAL = "ad_interstitial_shop_open";

    public Animator? tapToStartAnim;
    public Button? arenaEnvironmentButton;
    public Image? shopBreadCramp, arenaBreadCramp;
    public Text? missionsText, missionsLockedText;
    public GameObject? missionsLockedIcon;
    public Text? levelText;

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
        if (levelText != null)
        {
            levelText.gameObject.SetActive(true);
            levelText.text = PelloraLocalizedText.GetLocalizedValue("levelX", (Var.saveData.levelPack.overallLevel + 1).ToString());
        }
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
        var blue = new Color(0.16f, 0.45f, 0.85f, 1f);
        var gold = new Color(0.95f, 0.62f, 0.12f, 1f);

        levelText = ScreenParts.Label(t, "", 104, Color.white, bold: true, "LevelText");
        ScreenParts.Place(levelText, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(700f, 130f));

        var settings = ScreenParts.Button(t, "SettingsButton", PelloraLocalizedText.GetLocalizedValue("settings"), blue, SettingsButton, 38);
        ScreenParts.Place(settings, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -40f), new Vector2(300f, 110f));

        var missions = ScreenParts.Button(t, "MissionsButton", "", blue, MissionsButton, 38);
        ScreenParts.Place(missions, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -175f), new Vector2(300f, 110f));
        missionsText = ScreenParts.Label(missions.transform, PelloraLocalizedText.GetLocalizedValue("missions"), 38, Color.white, bold: true, "MissionsText");
        ((RectTransform)missionsText.transform).Stretch();
        missionsLockedIcon = ScreenParts.Label(missions.transform, "<sprite name=lock>", 44, Color.white, name: "MissionsLockedIcon").gameObject;
        ScreenParts.Place(missionsLockedIcon.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(70f, 70f));
        missionsLockedText = ScreenParts.Label(missions.transform, "", 38, Color.white, bold: true, "MissionsLockedText");
        ((RectTransform)missionsLockedText.transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(-60f, 0f));

        var shop = ScreenParts.Button(t, "ShopButton", "<sprite name=coin> " + PelloraLocalizedText.GetLocalizedValue("shop"), gold, ShopButton, 38);
        ScreenParts.Place(shop, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -40f), new Vector2(300f, 110f));
        shopBreadCramp = Badge(shop.transform, "ShopBreadCramp");

        arenaEnvironmentButton = ScreenParts.Button(t, "ArenaEnvironmentButton", PelloraLocalizedText.GetLocalizedValue("arenas"), gold, ArenaEnvironmentButton, 38);
        ScreenParts.Place(arenaEnvironmentButton, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -175f), new Vector2(300f, 110f));
        arenaBreadCramp = Badge(arenaEnvironmentButton.transform, "ArenaBreadCramp");

        // below the arena's near wall, clear of the player's area
        var prompt = ScreenParts.Button(t, "SoftStartGame", PelloraLocalizedText.GetLocalizedValue("tapToPlay"), Color.clear, SoftStartGame, 46, feedback: false);
        ScreenParts.Place(prompt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 175f), new Vector2(960f, 80f));

        var start = ScreenParts.Button(t, "StartButton", "<sprite name=play> " + PelloraLocalizedText.GetLocalizedValue("play"), new Color(0.2f, 0.72f, 0.32f, 1f), StartButton, 52);
        ScreenParts.Place(start, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 35f), new Vector2(420f, 125f));
    }

    /// <summary>The small dot on a button that says something new waits behind it.</summary>
    private static Image Badge(Transform button, string name)
    {
        var dot = UI.Panel(button, new Color(0.92f, 0.2f, 0.2f, 1f), 22f, name);
        ScreenParts.Place(dot.transform, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-12f, -12f), new Vector2(44f, 44f));
        var image = dot.GetComponent<Image>()!;
        image.raycastTarget = false;
        dot.SetActive(false);
        return image;
    }
}
