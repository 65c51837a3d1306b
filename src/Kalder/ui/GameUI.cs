using Kalder.Engine;

namespace Kalder;

/// <summary>The screen layer of the game scene: opens the screen of each game state and keeps what the screens show.</summary>
public partial class GameUI : Behaviour
{
    /// <summary>The state whose screen was opened last (the developer overlay shows it).</summary>
    public GameLogic.GameState shownState { get; private set; }
    public string levelCompleteTitle = "";

    protected override void Awake()
    {
        The.gameUI = this;
        BuildHints();
        BuildSaveNotice();
    }

    public virtual void GameStateSwitched(GameLogic.GameState newState)
    {
        shownState = newState;
        RefreshHints(newState);
    }

    // Called by the game logic; this build has no fade and no back-key screen.
    public virtual void OpenGameFade() { }
    public virtual void CloseGameFade() { }

    public virtual void ToggleEscape() { }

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
}
