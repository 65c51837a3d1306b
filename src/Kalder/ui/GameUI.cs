using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Gui;

/// <summary>
/// The screen layer of the game scene: it owns the one screen canvas, builds and registers every screen, and opens
/// the screen of each game state; every state a player can reach has a screen with a way on or back.
/// GameUI.Hud.cs holds the level indicator, the fades and the back key.
/// </summary>
public partial class GameUI : Behaviour, IGameUI
{
    /// <summary>The scene's screen layer, or null outside a game scene.</summary>
    public static GameUI? current => The.gameUI as GameUI;

    /// <summary>The state whose screen was opened last (the developer overlay shows it).</summary>
    public GameLogic.GameState shownState { get; private set; }
    public string levelCompleteTitle = "";
    public Canvas? canvas;
    public InteractivityBlocker? interactivityBlocker;

    private readonly Subscriptions followed = new();

    protected override void Awake()
    {
        The.gameUI = this;
        BuildScreens();
        BuildHud();
        BuildSaveNotice();
        var events = GameContext.Current.matchEvents;
        followed.Add(events.On<ComboGrown>(e => SetComboCounter(e.streak)));
        followed.Add(events.On<ComboEnded>(_ => DisableComboCounter()));
    }

    protected override void OnDestroy() => followed.Dispose();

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
        var name = ScreenOfState(newState, Var.saveData.levelPack.overallLevel);
        var screen = name != null ? MenuScreen.GetByName(name) : null;
        if (screen == null) return;
        var host = SequenceHost;
        host.StartCoroutine(screen.OpenAfterClosedPrevious(true, true));
        if (newState == GameLogic.GameState.Gameplay) ShowInGameTutorial();
    }

    /// <summary>Sequences that must outlive a screen run on the game logic (closing a screen does not stop them).</summary>
    public Behaviour SequenceHost => (Behaviour?)The.gameLogic ?? this;

    CurrencyUI? IGameUI.currency => currency;
    bool IGameUI.holdsPlayerInput => OptionsScreen.holdsInput;
    void IGameUI.ToggleDebugMenu() => DebugMenu.Toggle();

    /// <summary>The won level's title (victory or flawless victory), shown by the level-complete screen.</summary>
    public virtual void SetLevelCompleteTitle(string title)
    {
        levelCompleteTitle = title;
        var screen = MenuScreen.FindMenuScreen<LevelCompleteScreen>();
        if (screen?.title != null) screen.title.text = title;
    }
}
