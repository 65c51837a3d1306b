using Kalder.Engine;

namespace Kalder;

/// <summary>
/// Temporary match flow until the end screens exist: a finished level reloads the scene after a short pause
/// through the same call the screens will make.
/// </summary>
public class MatchFlowDriver : Behaviour
{
    /// <summary>Seconds of real time the end of a level stays on screen.</summary>
    public float pause = 2.5f;

    private float shownFor;
    private bool restarted;

    protected override void Update()
    {
        var logic = The.gameLogic;
        if (logic == null || restarted) return;
        var state = logic.CurrentGameState;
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
