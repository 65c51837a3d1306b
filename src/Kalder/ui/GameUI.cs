using Kalder.Engine;

namespace Kalder;

/// <summary>The screen layer of the game scene: opens the screen of each game state, fades, the back key.</summary>
public partial class GameUI : Behaviour
{
    /// <summary>The state whose screen was opened last (the developer overlay shows it).</summary>
    public GameLogic.GameState shownState { get; private set; }
    public string levelCompleteTitle = "";
    public bool fadeOpen;
    public int escapePresses;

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

    public virtual void OpenGameFade() => fadeOpen = true;
    public virtual void CloseGameFade() => fadeOpen = false;

    public virtual void ToggleEscape() => escapePresses++;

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
