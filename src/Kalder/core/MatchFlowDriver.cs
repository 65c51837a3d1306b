using Kalder.Engine;

namespace Kalder;

/// <summary>
/// Temporary flow for the screens that do not exist yet: a state whose screen is not built is left the way that
/// screen's own button would leave it, so a player is never stuck on an empty screen. The start-up screens (daily
/// reward, arena showcase) go back to the main menu; the screens after a won level (lucky box, arena offer) go on
/// into the next level.
/// </summary>
public class MatchFlowDriver : Behaviour
{
    /// <summary>Seconds of real time before a missing screen is left.</summary>
    public float startScreenPause = 1f;

    private float shownFor;
    private bool restarted;

    protected override void Update()
    {
        var logic = The.gameLogic;
        if (logic == null || restarted) return;
        var state = logic.CurrentGameState;
        bool startScreen = state is GameLogic.GameState.DailyReward or GameLogic.GameState.ArenaShowcase;
        bool afterLevel = state is GameLogic.GameState.LuckyBox or GameLogic.GameState.ArenaEnvironment;
        var screen = GameUI.ScreenOfState(state, Var.saveData.levelPack.overallLevel);
        if ((!startScreen && !afterLevel) || (screen != null && MenuScreen.GetByName(screen) != null))
        {
            shownFor = 0f;
            return;
        }
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < startScreenPause) return;
        shownFor = 0f;
        if (startScreen)
        {
            logic.CurrentGameState = GameLogic.GameState.MainMenu;
            return;
        }
        restarted = true;
        logic.RestartScene(true, true);
    }
}
