using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The screen layer of the game scene: it owns the one screen canvas, builds and registers every screen, and opens
/// the screen of each game state. Every state a player can reach from the menus has a screen with a way back; the
/// end-of-level states are moved on by the match-flow driver until their screens exist.
/// </summary>
public partial class GameUI : Behaviour
{
    /// <summary>The state whose screen was opened last (the developer overlay shows it).</summary>
    public GameLogic.GameState shownState { get; private set; }
    public string levelCompleteTitle = "";
    public Canvas? canvas;
    public InteractivityBlocker? interactivityBlocker;

    protected override void Awake()
    {
        The.gameUI = this;
        BuildScreens();
        BuildHints();
        BuildSaveNotice();
    }

    /// <summary>Builds every screen under the screen canvas (each is named after its class) and registers them.</summary>
    private void BuildScreens()
    {
        canvas = UI.CreateCanvas("Screens", sortingOrder: 10);
        foreach (var build in ScreenCatalogue.builders) build(canvas.transform);
        interactivityBlocker = ScreenCatalogue.BuildBlocker(canvas.transform);
        MenuScreen.SetupMenuScreens(canvas.transform);
    }

    /// <summary>The name of the screen each game state opens (the class name of the screen), or null for none.</summary>
    public static string? ScreenOfState(GameLogic.GameState state, int overallLevel) => state switch
    {
        GameLogic.GameState.MainMenu => overallLevel != 0 ? "MainMenu" : "FirstMainMenu",
        GameLogic.GameState.Gameplay => "InGameScreen",
        GameLogic.GameState.GameOver => "GameOverScreen",
        GameLogic.GameState.LevelComplete => "LevelCompleteScreen",
        GameLogic.GameState.LuckyBox => "LuckyBoxScreen",
        GameLogic.GameState.Shop => "ShopScreen",
        GameLogic.GameState.ArenaEnvironment => "ArenaEnvironmentScreen",
        GameLogic.GameState.ArenaShowcase => "ArenaShowcaseScreen",
        GameLogic.GameState.DailyReward => "DailyRewardScreen",
        _ => null,
    };

    public virtual void GameStateSwitched(GameLogic.GameState newState)
    {
        shownState = newState;
        RefreshHints(newState);
        var name = ScreenOfState(newState, Var.saveData.levelPack.overallLevel);
        var screen = name != null ? MenuScreen.GetByName(name) : null;
        if (screen == null) return;
        var host = (Behaviour?)The.gameLogic ?? this;
        host.StartCoroutine(screen.OpenAfterClosedPrevious(true, true));
    }

    // Called by the game logic; this build has no fade.
    public virtual void OpenGameFade() { }
    public virtual void CloseGameFade() { }

    /// <summary>The back key: on a main menu it asks whether to quit; on a screen opened over one, it goes back.</summary>
    public virtual void ToggleEscape()
    {
        var current = MenuScreen.currentMenu;
        if (current == null || !current.open) return;
        if (current is MainMenu or FirstMainMenu) MenuScreen.FindMenuScreen<ExitGameScreen>()?.Open(true, true);
        else if (current is ExitGameScreen or OptionsScreen or MissionsScreen or RateUsScreen) current.Back(false);
    }

    public virtual void SetLevelCompleteTitle(string title)
    {
        levelCompleteTitle = title;
        RefreshHints(shownState);
    }

    public int stageCount;
    public int shownStage;

    /// <summary>The number of stages of the level built for this scene.</summary>
    public virtual void InitStages(int count) => stageCount = count;

    /// <summary>The stage now being entered.</summary>
    public virtual void UpdateStages(int stage) => shownStage = stage;

    public void ShowInteractivityBlocker(string blockerText) => interactivityBlocker?.Show(blockerText);
    public void HideInteractivityBlocker() => interactivityBlocker?.Hide();
}
