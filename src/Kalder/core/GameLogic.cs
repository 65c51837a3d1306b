/*
 * Runs the game scene from load to reload: it prepares the scene, picks the opening screen, moves
 * through the level's stages and ends the level by win or loss. Awake and Start lead into
 * ChooseFirstState; StartGame begins play, WinStage or GameOver finishes it, and RestartScene
 * loads the scene again. Changes made through CurrentGameState are passed on to the interface, the
 * camera and the opponents' formation. Both end sequences are coroutines that leave Gameplay only
 * after the slow motion, and levelEnding covers that gap. Progress lives in the save record and
 * coins in the context's wallet.
 */
using System.Collections;
using Kalder.Content;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>The one controller of the game scene: the game state, the match flow and the scene reloads.</summary>
[ExecutionOrder(-100)]
public partial class GameLogic : Behaviour
{
    public enum GameState
    {
        MainMenu = 0,
        Gameplay = 1,
        GameOver = 2,
        LevelComplete = 3,
        LuckyBox = 4,
        LuckyBoxOpened = 5,
        Shop = 8,
        ArenaEnvironment = 10,
        ArenaShowcase = 11,
        DailyReward = 12,
    }

    public const string GAME_SCENE = "Game";

    public bool paused;
    public bool enableDebugInRelease;
    public LayerMask solidLayers;
    public LayerMask pawnLayers;
    public LevelData? currentLevel;
    /// <summary>
    /// The backing field of CurrentGameState: writing it directly changes the state without telling
    /// the interface, the camera or the formation.
    /// </summary>
    public GameState currentGameState;
    public AudioSource? backgroundMusic;
    public List<LevelData> firstLevels = new();
    public List<LevelData> basicLevels = new();
    public LevelData? defaultLevel;
    public BlockFormation? defaultPlayerFormation;
    public bool useDebugLevel;
    public LevelData? debugLevelData;
    public bool showClaimEachTime;
    public BlockFormation? cachedFormation;
    public PawnSkin? cachedBossSkin;

    // An end sequence runs once per level end; later win or loss triggers of the same end are dropped.
    private bool levelEnding;
    // a loss after a continue is the same lost level
    private bool lossPublished;
    /// <summary>
    /// Kept so that RestartScene can tell whether a restart is already under way.
    /// </summary>
    private Coroutine? restartSequence;

    /// <summary>Counts how often each end sequence started (tests and the bot read it).</summary>
    public int winSequencesStarted { get; private set; }
    public int lossSequencesStarted { get; private set; }

    public GameState CurrentGameState
    {
        get => currentGameState;
        set
        {
            // Setting the state it already has does nothing, so listeners hear of real changes.
            // The field is assigned before they are called, so one that reads the state back sees
            // the new value.
            if (value == currentGameState) return;
            currentGameState = value;
            GameStateSwitched(value);
        }
    }

    protected override void Awake()
    {
        // Registered before the initialization below, so code reached from there can already find
        // the controller.
        The.gameLogic = this;
        if (!GameInitializer.initialized && GameInitializer.Instance != null)
        {
            GameInitializer.Instance.InitializeGameBeforeLoading();
            GameInitializer.Instance.InitializeGameAfterLoading();
        }
        // The time scale is global, so a slowed or stopped value from the previous scene would
        // carry into this one. A controller marked as paused leaves it alone.
        if (!paused) Time.timeScale = 1f;
        Shader.SetGlobalFloat(Material.GLOBAL_BACKGROUND_FILL, 0f);
    }

    protected override void Start()
    {
        // Comes before ChooseFirstState, so the daily reward check there works on the repaired
        // times; the record is written only if something was repaired.
        if (Var.saveData.RepairFutureTimes(GameClock.Now)) Var.Save();
        if (Var.MissionsEnabled()) The.missionController?.LoadMissionProgress();
        // The saved sensitivity is a fraction between the two limits: 0 gives the minimum, 0.5 the
        // midpoint, 1 the maximum. The interpolation is unclamped, so a saved value outside 0 to 1
        // would go past the limits.
        if (The.player != null)
            The.player.controlSensitivity = Mathf.LerpUnclamped(Var.MIN_SENSITIVITY, Var.MAX_SENSITIVITY, Var.saveData.controlSensitivity);
        ToggleMusic();
        MusicDirector.Ensure();
        // The blueprints must be ready before ChooseFirstState, which may ask the controller for
        // one of them.
        ArenaEnvironmentController.Instance?.InitializeBlueprints();
        ArenaEnvironmentController.Instance?.Disable();
        ChooseFirstState();
        if (The.puck != null) The.player?.CatchPuck(The.puck, force: true);
        OpenGameTransition();
    }

    /// <summary>
    /// Opens on one of three screens: the showcase of a newly reachable arena, the daily reward, or
    /// the main menu. The lucky boxes are set up here only on the way to the menu.
    /// </summary>
    private void ChooseFirstState()
    {
        var save = Var.saveData;
        if (save.canShowNewArenaEnvironment)
        {
            var controller = ArenaEnvironmentController.Instance;
            // Looks one past the stored overall level: with overallLevel 9 it asks for the
            // blueprint that unlocks at 10. An arena with no entry in environmentLevels counts as
            // level 0, so it still qualifies for the showcase.
            var blueprint = controller?.FirstBlueprintUnlockingAt(save.levelPack.overallLevel + 1);
            if (blueprint != null && save.environmentStatus.environmentLevels.GetValueOrDefault(blueprint.type) == 0)
            {
                CurrentGameState = GameState.ArenaShowcase;
                var current = controller!.CurrentBlueprint();
                if (current != null) The.camera?.SetBackgroundColor(current.backgroundColor);
                return;
            }
            // Nothing is left to show, so the flag is cleared and saved, or each load would search
            // again. This path goes on to the menu without asking for the daily reward, which is
            // considered on a load that starts with the flag off.
            save.canShowNewArenaEnvironment = false;
            Var.Save();
        }
        else if (Var.ShouldShowDaily())
        {
            CurrentGameState = GameState.DailyReward;
            return;
        }
        The.world?.InitializeLuckyBoxes();
        CurrentGameState = GameState.MainMenu;
        // A new controller already holds MainMenu, the enum's zero value, so the setter above
        // drops the assignment and the listeners have to be told directly.
        GameStateSwitched(GameState.MainMenu);
    }

    public void GameStateSwitched(GameState newState)
    {
        // Also runs when a lost level is continued, since that switches from GameOver back to
        // Gameplay.
        if (newState == GameState.Gameplay && The.world != null) StartCoroutine(The.world.FadeInGameplayBackground());
        The.gameUI?.GameStateSwitched(newState);
        The.camera?.GameStateChanged(newState);
        The.world?.currentOpponentFormation?.RefreshAnimators(newState);
    }

    public void StartGame()
    {
        The.world?.HideLuckyBoxes();
        CurrentGameState = GameState.Gameplay;
        // the first stage's announcement, held back while the menu was up
        The.world?.UpdateStageText();
        Var.firstRunInSession = false;
        The.world?.currentOpponentFormation?.blockFormation?.StartBombCountDowns();
        The.player?.homeFormation?.StartBombCountDowns();
    }

    /// <summary>
    /// Moves the world to the level's next stage and reports its start. Null means there is no
    /// level or no stage left, which WinStage takes as the level being won.
    /// </summary>
    public LevelData.Stage? NextStage()
    {
        if (currentLevel == null) return null;
        var stage = currentLevel.GetNextStage();
        if (stage == null) return null;
        The.world?.SwitchStage(currentLevel.currentStage);
        var pack = Var.saveData.levelPack;
        Pellora.trackStageStarted(currentLevel.currentStage + 1, pack.overallLevel + 1);
        // Stages are also numbered across levels: with a stageCount of 12 and currentStage 1, this
        // reports 14, while the line above reports stage 2 of its level.
        Pellora.trackLevelStarted(pack.stageCount + currentLevel.currentStage + 1);
        return stage;
    }

    public void WinStage()
    {
        // The state stays Gameplay during the slow motion, so the state check alone would let a
        // second trigger start another end sequence.
        if (CurrentGameState != GameState.Gameplay || levelEnding) return;
        Var.sessionFirstWinReached = true;
        The.tutorial?.Disappear();
        Haptics.Notification(HapticNotification.Success);
        var pack = Var.saveData.levelPack;
        // Read before NextStage is called, so the reports below name the stage just cleared.
        // Without a level, the index counts as 0.
        int stageIndex = currentLevel?.currentStage ?? 0;
        Pellora.trackStageCompleted(stageIndex + 1, pack.overallLevel + 1);
        Pellora.trackLevelCompleted(pack.stageCount + stageIndex + 1, 0);
        // Loops over a copy, so an opponent leaving the list during Lose does not break the loop.
        foreach (var o in The.opponents.ToArray()) o.Lose();
        StopBombCountDowns();
        Audio.PlayClip("lastBlockDestroy");
        if (NextStage() != null)
        {
            Audio.PlayClip("stageComplete");
            // Play goes on in the next stage: the state stays Gameplay and levelEnding stays
            // false, so that stage can be won or lost in turn.
            return;
        }
        levelEnding = true;
        winSequencesStarted++;
        StartCoroutine(WinSequence());
    }

    private IEnumerator WinSequence()
    {
        GameContext.Current.matchEvents.Publish(new LevelWon());
        if (The.world != null) yield return The.world.PlaySlowMo(0.5f, true, 0.2f);
        yield return new WaitForSeconds(0.25f);
        CurrentGameState = GameState.LevelComplete;
        The.player?.Win();
        The.puck?.GameOver();
        The.world?.ToggleStageText(false);
        The.world?.DisableNeutralObstacles();
        // Taken before AdvanceLevel, so the result and the blocks left belong to the level just
        // played. Without a player, the win is not flawless and 0 blocks are reported.
        bool flawless = The.player?.AllBlocksFull() ?? false;
        GameContext.Current.matchEvents.Publish(new WinCounted(flawless, The.player?.BlocksLeft() ?? 0));
        string title = PelloraLocalizedText.GetLocalizedValue(flawless ? "flawlessVictory" : "victory");
        The.gameUI?.SetLevelCompleteTitle(title);
        The.player?.homeFormation?.StopSmoke();
        Var.AdvanceLevel();
        // Evaluated after AdvanceLevel, so both checks see the advanced record. The closing sound
        // comes after 0.3 seconds if either the lucky box or the rating prompt is due, otherwise
        // after 0.6.
        yield return new WaitForSeconds(Var.ShouldShowLuckyBox() || Var.ShouldShowRateUs() ? 0.3f : 0.6f);
        var taunt = Var.GetCurrentTaunt();
        if (taunt?.tauntSound != null) Audio.PlayClip(taunt.tauntSound);
        else Audio.PlayClip("winGame");
    }

    public void GameOver()
    {
        if (CurrentGameState != GameState.Gameplay || levelEnding) return;
        levelEnding = true;
        lossSequencesStarted++;
        The.tutorial?.Disappear();
        // ContinueAfterLost resets levelEnding but not lossPublished, so losing again after a
        // continue runs the whole sequence without publishing a second LevelLost.
        if (!lossPublished) GameContext.Current.matchEvents.Publish(new LevelLost());
        lossPublished = true;
        StartCoroutine(LossSequence());
    }

    private IEnumerator LossSequence()
    {
        StopBombCountDowns();
        Haptics.Notification(HapticNotification.Error);
        Var.saveData.lostInARow++;
        if (The.world != null) yield return The.world.PlaySlowMo(0.5f, true, 0.2f);
        yield return new WaitForSeconds(0.25f);
        CurrentGameState = GameState.GameOver;
        var pack = Var.saveData.levelPack;
        int stageIndex = currentLevel?.currentStage ?? 0;
        Pellora.trackLevelFailed(pack.stageCount + stageIndex + 1, 0);
        Pellora.trackStageFailed(stageIndex + 1, pack.overallLevel + 1);
        The.player?.Lose();
        foreach (var o in The.opponents.ToArray()) o.Win();
        The.puck?.GameOver();
        if (The.world != null)
            foreach (var extra in The.world.additionalPucks.ToArray()) extra.GameOver();
        The.player?.homeFormation?.StopSmoke();
        The.world?.ToggleStageText(false);
        Var.DecreaseDifficulty();
    }

    private void StopBombCountDowns()
    {
        The.world?.currentOpponentFormation?.blockFormation?.StopBombCountDowns();
        The.player?.homeFormation?.StopBombCountDowns();
    }

    public void ContinueAfterLost()
    {
        if (CurrentGameState != GameState.GameOver) return;
        // Without this reset, WinStage and GameOver would return at once for the rest of the
        // continued level.
        levelEnding = false;
        CurrentGameState = GameState.Gameplay;
        The.puck?.GameResumed();
        foreach (var o in The.opponents.ToArray()) o.Revive();
        The.player?.Revive();
        The.world?.UpdateStageText();
    }

    /// <summary>
    /// Returns true when the arena screen was opened. Otherwise it takes one game off the waiting
    /// count (3 becomes 2), saves and returns false, so each call without an offer counts as a
    /// game.
    /// </summary>
    public bool MakeArenaOffer()
    {
        if (!Var.ShowArenaOffer())
        {
            Var.saveData.waitGamesBeforeOffer--;
            Var.Save();
            return false;
        }
        FinishFieldCoinGathering();
        The.world?.ToggleArenaContent(false);
        Shader.SetGlobalFloat(Material.GLOBAL_BACKGROUND_FILL, 0f);
        ArenaEnvironmentController.Instance?.EnableOnlyCurrent();
        CurrentGameState = GameState.ArenaEnvironment;
        return true;
    }

    public void RestartScene(bool withDelay, bool saveMissions)
    {
        // Further requests are dropped while one restart is running, so a double tap during the
        // closing transition loads the scene once.
        if (restartSequence is { isRunning: true }) return;
        restartSequence = StartCoroutine(RestartSequence(withDelay, saveMissions));
    }

    private IEnumerator RestartSequence(bool withDelay, bool saveMissions)
    {
        // Coins still waiting on the counter are banked and saved before the scene that shows them
        // goes away.
        FinishFieldCoinGathering();
        if (saveMissions && Var.MissionsEnabled()) The.missionController?.SaveMissionProgress();
        if (withDelay)
        {
            CloseGameTransition();
            // Waits in real time, so the closing transition gets its 0.75 seconds even if the
            // game's time is slowed or stopped.
            yield return new WaitForSecondsRealtime(0.75f);
        }
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void OpenGameTransition()
    {
        Audio.PlayClip("screenFadeOpen");
        The.gameUI?.OpenGameFade();
        The.camera?.OpenGameTransition();
    }

    public void CloseGameTransition()
    {
        Audio.PlayClip("screenFadeClose");
        The.gameUI?.CloseGameFade();
        The.camera?.CloseGameTransition();
    }

    public void SetPuck(PuckSkin puckSkin)
    {
        Var.saveData.currentPuck = puckSkin.name;
        The.puck?.SetSkin(puckSkin);
        Var.Save();
    }

    public void SwapPuck()
    {
        var save = Var.saveData;
        var unlocked = save.unlockedPucks;
        int index = unlocked.IndexOf(save.currentPuck);
        if (index < 0) Debug.LogError("There is no such puck: " + save.currentPuck);
        // Steps through the unlocked pucks and wraps: with three of them, index 2 leads to 0. An
        // unknown current puck has index -1 and so leads to the first. The empty case is handled
        // apart because the remainder by a zero count would throw.
        string next = unlocked.Count == 0 ? save.currentPuck : unlocked[(index + 1) % unlocked.Count];
        var skins = The.resources?.puckSkins ?? new List<PuckSkin>();
        var skin = skins.FirstOrDefault(s => s.name == next);
        if (skin == null)
        {
            Debug.LogError("There is no such puck: " + save.currentPuck);
            // A name without a skin falls back to the first skin; with no skins loaded, nothing is
            // changed or saved.
            skin = skins.FirstOrDefault();
        }
        if (skin == null) return;
        save.currentPuck = skin.name;
        Var.Save();
        The.puck?.SetSkin(skin);
    }

    /// <summary>
    /// Opponents are represented by the first one in the list. The result is null when the
    /// resources, the player or the opponents are absent, so callers must allow for that.
    /// </summary>
    public TeamSkin? GetTeamSkin(TeamType type) => type switch
    {
        TeamType.Neutral => The.resources?.neutralTeamSkin,
        TeamType.Opponent => The.opponents.Count > 0 ? The.opponents[0].teamSkin : null,
        TeamType.Player => The.player?.teamSkin,
        _ => null,
    };

    public void AddCoins(int amount, bool saveGame) => ModifyCurrency(CurrencyUI.CurrencyType.Coins, amount, true, saveGame);
    public void RemoveCoins(int amount, bool saveGame) => ModifyCurrency(CurrencyUI.CurrencyType.Coins, -amount, false, saveGame);
    public void ModifyCoins(int amount, bool animateRefresh, bool saveGame) => ModifyCurrency(CurrencyUI.CurrencyType.Coins, amount, animateRefresh, saveGame);
    public void AddCurrency(CurrencyUI.CurrencyType type, int amount, bool animateRefresh, bool saveGame) => ModifyCurrency(type, amount, animateRefresh, saveGame);
    /// <summary>
    /// Takes the amount as a positive number and flips its sign: removing 30 reaches ModifyCurrency
    /// as -30, which it treats as a spend.
    /// </summary>
    public void RemoveCurrency(CurrencyUI.CurrencyType type, int amount, bool animateRefresh, bool saveGame) => ModifyCurrency(type, -amount, animateRefresh, saveGame);

    /// <summary>Credits a gain or spends a loss through the wallet (a loss beyond the balance is refused) and saves when asked.</summary>
    public void ModifyCurrency(CurrencyUI.CurrencyType currencyType, int amount, bool animateRefresh, bool saveGame)
    {
        var wallet = GameContext.Current.wallet;
        // Zero counts as a gain. With a balance of 50, an amount of -80 asks to spend 80, is
        // refused and logs a warning; the save below still happens if asked for.
        if (amount >= 0) wallet.Credit(currencyType, amount, animateRefresh);
        else if (!wallet.TrySpend(currencyType, -amount, animateRefresh)) Debug.LogWarning($"A spend of {-amount} {currencyType} beyond the balance of {wallet.Balance(currencyType)} is refused");
        if (saveGame) Var.Save();
    }

    public void FieldCoinGather(double coinValue) => GameContext.Current.wallet.AddPending(coinValue);

    /// <summary>Banks the coins waiting on the counter and saves.</summary>
    public void FinishFieldCoinGathering()
    {
        GameContext.Current.wallet.BankPending();
        Var.Save();
    }

    /// <summary>
    /// Applies the saved music setting rather than flipping it, so change the setting before
    /// calling this.
    /// </summary>
    public void ToggleMusic()
    {
        if (backgroundMusic == null) return;
        if (Var.saveData.musicEnabled) backgroundMusic.Play();
        else backgroundMusic.Stop();
    }

    /// <summary>A delay the player can skip with a touch: ends on the frame the pointer goes down, or after the duration.</summary>
    public static IEnumerator DelayTime(float duration)
    {
        float progress = 0f;
        while (progress < 1f)
        {
            // Checked before the first wait too, so a pointer that goes down on the starting frame
            // ends the delay at once.
            if (Input.GetMouseButtonDown(0)) yield break;
            yield return null;
            // Adds each frame's share of the duration: at 0.5 seconds a frame, a duration of 2
            // adds 0.25 and ends after four frames. A duration of zero or less ends after one
            // frame, without a division by zero.
            progress += duration > 0 ? Time.deltaTime / duration : 1f;
        }
    }

    public LevelData? GetNextLevel()
    {
        // The record is saved after each call, so this is not a plain query; the controller passes
        // itself along as the argument.
        var level = Var.GetNextLevel(this);
        Var.Save();
        return level;
    }

    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.Back)) The.gameUI?.ToggleEscape();
        // The shortcuts are off while the developer console is open, so typing there does not
        // trigger them.
        if (Debug.isDebugBuild && !DeveloperConsole.isOpen) DebugKeys();
    }

    private void DebugKeys()
    {
        if (Input.GetKeyDown(KeyCode.S))
        {
            Var.AdvanceLevel();
            // Loads the scene directly, without RestartScene's coin banking, mission saving or
            // closing transition.
            SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        }
        if (Input.GetKeyDown(KeyCode.R))
        {
            if (Input.GetKey(KeyCode.LeftShift)) Var.Reset();
            SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        }
        if (Input.GetKeyDown(KeyCode.L)) CurrentGameState = GameState.LuckyBox;
        if (Input.GetKeyDown(KeyCode.T)) The.gameUI?.ToggleDebugMenu();
        if (Input.GetKeyDown(KeyCode.C) && CurrentGameState == GameState.Gameplay) The.player?.homeFormation?.BreakAll();
        if (Input.GetKeyDown(KeyCode.Q) && CurrentGameState == GameState.Gameplay) The.world?.currentOpponentFormation?.blockFormation?.BreakAll();
        if (Input.GetKeyDown(KeyCode.B)) The.world?.DropBomb(TeamType.Player);
        if (Input.GetKeyDown(KeyCode.D)) CurrentGameState = GameState.DailyReward;
        if (Input.GetKeyDown(KeyCode.P)) LuckyBoxScreen.PrepareWithMissionBigReward();
    }
}
