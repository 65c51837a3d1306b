using Kalder.Engine;

namespace Kalder;

/// <summary>
/// Temporary match flow until the end screens exist: a finished level reloads the scene after a short pause
/// through the same call the screens will make, and the start-up screens that do not exist yet (daily reward,
/// arena showcase) are left the way their back button leaves them, so a player is never stuck on an empty screen.
/// </summary>
public class MatchFlowDriver : Behaviour
{
    /// <summary>Seconds of real time the end of a level stays on screen.</summary>
    public float pause = 2.5f;
    /// <summary>Seconds of real time before a missing start-up screen is left.</summary>
    public float startScreenPause = 1f;

    private float shownFor;
    private bool restarted;

    protected override void Update()
    {
        var logic = The.gameLogic;
        if (logic == null || restarted) return;
        var state = logic.CurrentGameState;
        if (state is GameLogic.GameState.DailyReward or GameLogic.GameState.ArenaShowcase)
        {
            shownFor += Time.unscaledDeltaTime;
            if (shownFor < startScreenPause) return;
            shownFor = 0f;
            logic.CurrentGameState = GameLogic.GameState.MainMenu;
            return;
        }
        if (state != GameLogic.GameState.LevelComplete && state != GameLogic.GameState.GameOver)
        {
            shownFor = 0f;
            return;
        }
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < pause) return;
        restarted = true;
        logic.RestartScene(true, true);
    }
}
