using System.Collections;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Core;

/// <summary>
/// What the game's rules ask of the screen layer. The screen layer implements it and registers itself as
/// <see cref="The.gameUI"/>; the rules never name a screen.
/// </summary>
public interface IGameUI
{
    /// <summary>Sequences that must outlive a screen run here.</summary>
    Behaviour SequenceHost { get; }
    CurrencyUI? currency { get; }
    /// <summary>A screen over the match (the options and their panels) keeps the pawn's keys.</summary>
    bool holdsPlayerInput { get; }

    void GameStateSwitched(GameLogic.GameState newState);
    void SetLevelCompleteTitle(string title);
    /// <summary>True while the main menu is the open screen (the player's touch then starts the match).</summary>
    bool MainMenuOpen();
    void InitStages(int stagesLength);
    void UpdateStages(int until);
    void HideLevelStage();
    void UnhideLevelStage();
    void ToggleCoinCounter(bool show);
    void OpenGameFade();
    void CloseGameFade();
    void ShowInteractivityBlocker(float closeAfter, string blockerText);
    /// <summary>The back key.</summary>
    void ToggleEscape();
    void ToggleDebugMenu();
    /// <summary>Flies a field coin into the counter, where it hands in its value.</summary>
    IEnumerator FieldCoinFlyAnimation(Coin coin, double coinValue, float speed, AnimationCurve? moveCurve);
}
