/*
 * Plays the screens with key presses alone, sent through the host's input. Scene prepares the
 * configuration and the save, loads the game and waits for the main menu; Key then presses and
 * releases one key. Tests whose key leaves the level keep the old GameLogic and wait with Reloaded
 * for a new one. The first group covers Escape, the second the focused main control, read from
 * EventSystem.current.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>
/// The screens with the keyboard alone: Escape does what the screen's back control does, and every screen opens with
/// its main control focused, which Enter and Space press.
/// </summary>
public sealed class KeyboardTests : IDisposable
{
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));

    /// <summary>
    /// Set by Scene and disposed after the test. xUnit makes a new instance of the class for each
    /// test, so no scene is shared between them.
    /// </summary>
    private WorldScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Builds the world, adjusts the save and loads the scene, in that order, so that start-up
    /// already sees the adjusted values. The returned scene is also kept in the field for Key,
    /// Reloaded and Dispose.
    /// </summary>
    private WorldScene Scene(int overallLevel = 7, Action<PelloraGameConfig>? tune = null)
    {
        scene = new WorldScene(ONE_STAGE, c =>
        {
            // Thresholds far above the levels used here keep the daily calendar, the rating
            // request and the lucky box from opening in place of the main menu.
            c.showDailyStartingAtLevel = 1000;
            c.rate_us_after_level = 1000;
            c.firstShowLuckyBox = 1000;
            // Runs last, so a test can override the thresholds set above.
            tune?.Invoke(c);
        });
        Var.saveData.levelPack.overallLevel = overallLevel;
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.saveData.showedPreviewForEnvironments = true;
        scene.Load();
        scene.host.StepSeconds(1f);
        return scene;
    }

    /// <summary>
    /// Holds the key for exactly one step, so that a frame sees it down, then releases it and lets
    /// the screens settle. A settle of 0 leaves the waiting to the caller, as before Reloaded.
    /// </summary>
    private void Key(KeyCode key, float settle = 0.5f)
    {
        scene!.host.input.PressKey(key);
        scene.host.Step();
        scene.host.input.ReleaseKey(key);
        scene.host.StepSeconds(settle);
    }

    private static T Screen<T>() where T : MenuScreen => MenuScreen.GetMenuScreen<T>();

    private static string OpenScreens() => string.Join(", ", MenuScreen.screens.Where(m => m != null && m.open).Select(m => m.GetType().Name));

    /// <summary>
    /// A reload is recognised by a different GameLogic, so the caller has to store the old one
    /// before pressing the key. The null check skips steps on which none exists; 300 steps are 5 s.
    /// </summary>
    private bool Reloaded(GameLogic before) => scene!.host.StepUntil(() => The.gameLogic != null && The.gameLogic != before, 300);

    // ---- Escape ----

    [Fact]
    public void Escape_on_the_missions_goes_back_to_the_main_menu_instead_of_asking_to_quit()
    {
        Scene();
        Screen<MainMenu>().MissionsButton();
        scene!.host.StepSeconds(0.6f);
        Assert.True(Screen<MissionsScreen>().open);

        Key(KeyCode.Escape);
        Assert.False(Screen<MissionsScreen>().open);
        Assert.False(Screen<ExitGameScreen>().open, "Escape asked to quit the game");
        Assert.True(Screen<MainMenu>().open, $"open: {OpenScreens()}");
    }

    [Fact]
    public void Escape_on_the_daily_calendar_goes_back_as_its_back_button_does()
    {
        var s = Scene();
        s.logic.CurrentGameState = GameLogic.GameState.DailyReward;
        s.host.StepSeconds(0.6f);
        Assert.True(Screen<DailyRewardScreen>().open);
        // No reward is waiting to be claimed, so going back is what Escape has to do here.
        Assert.False(Screen<DailyRewardScreen>().claimDue);

        Key(KeyCode.Escape);
        Assert.Equal(GameLogic.GameState.MainMenu, s.logic.CurrentGameState);
        Assert.True(Screen<MainMenu>().open, $"open: {OpenScreens()}");
    }

    [Fact]
    public void Escape_in_the_arena_offer_declines_it_as_later_does()
    {
        var s = Scene(1, c => c.waitGamesBeforeUpgradeOffer = 7);
        // No games are left to wait, so the offer is due. Declining it starts the wait anew, which
        // is why the count must be 7 at the end.
        Var.saveData.waitGamesBeforeOffer = 0;
        ArenaEnvironmentController.Instance!.EnableOnlyCurrent();
        s.logic.CurrentGameState = GameLogic.GameState.ArenaEnvironment;
        s.host.StepSeconds(0.6f);
        var screen = Screen<ArenaEnvironmentScreen>();
        Assert.True(screen.showLater);

        var logic = s.logic;
        // before the later button has come it can no more be pressed by the key than clicked
        Key(KeyCode.Escape, 1f);
        Assert.True(screen.open && The.gameLogic == logic, "Escape left the offer before its later button came");
        // Waits up to 10 s for the button to accept a press, since its being active is not enough.
        Assert.True(s.host.StepUntil(() => screen.showLaterButton!.IsInteractable(), 60 * 10));
        Key(KeyCode.Escape, 0f);
        Assert.True(Reloaded(logic), "Escape left the offer open");
        Assert.Equal(7, Var.saveData.waitGamesBeforeOffer);
    }

    // how many boxes are stored already -> the stored count after Escape (the box is kept while a slot is free)
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void Escape_on_a_lucky_box_stores_it_or_skips_it_as_the_shown_control_does(int stored, int after)
    {
        var s = Scene();
        // Fills the slots beforehand. With three stored there is no room left, so Escape skips the
        // new box and the count stays 3; with none stored it becomes 1.
        for (int i = 0; i < stored; i++) LuckyBoxScreen.StoreBox();
        s.logic.CurrentGameState = GameLogic.GameState.LuckyBox;
        var screen = Screen<LuckyBoxScreen>();
        // A control counts only when it is visible through all its parents and its button accepts
        // a press. Which of the three appears depends on the free slots, so the wait below takes
        // any of them.
        bool Usable(CanvasGroup? c) => c != null && c.gameObject.activeInHierarchy && c.GetComponent<Button>()!.IsInteractable();
        Assert.True(s.host.StepUntil(() => screen.open && (Usable(screen.openLater) || Usable(screen.noThanks) || Usable(screen.xButton)), 600),
            "the box offered no way past it");
        s.host.StepSeconds(0.4f);

        var logic = s.logic;
        Key(KeyCode.Escape, 0f);
        Assert.True(Reloaded(logic), "Escape left the lucky box open");
        Assert.Equal(after, Var.saveData.luckyBoxStatus.storedLuckyBoxes);
    }

    [Fact]
    public void Escape_does_nothing_while_a_screen_has_no_back_control_to_press()
    {
        var s = Scene();
        s.StartMatch();
        // Breaking all the opponents' blocks wins the match and leads to the level-complete
        // screen.
        s.BreakAll(s.Opponents);
        var complete = Screen<LevelCompleteScreen>();
        Assert.True(s.host.StepUntil(() => complete.open, 600));
        Key(KeyCode.Escape);
        Assert.True(complete.open);
        Assert.Equal(GameLogic.GameState.LevelComplete, s.logic.CurrentGameState);
    }

    // ---- the main control ----

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void The_main_menus_play_button_is_focused_and_enter_or_space_starts_the_match(KeyCode key)
    {
        var s = Scene();
        var menu = Screen<MainMenu>();
        // If nothing is focused the right side is null and the check fails, so this also proves
        // that a focus exists.
        Assert.Same(menu.transform.Find("StartButton")!.gameObject, EventSystem.current!.focused?.gameObject);
        Key(key);
        Assert.Equal(GameLogic.GameState.Gameplay, s.logic.CurrentGameState);
        // Space pressed a button: the disc was not thrown with it
        Assert.Equal(Pawn.PawnState.HoldingPuck, The.player!.state);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void The_level_complete_continue_takes_the_focus_when_it_shows_and_the_key_presses_it(KeyCode key)
    {
        var s = Scene();
        s.StartMatch();
        s.BreakAll(s.Opponents);
        var complete = Screen<LevelCompleteScreen>();
        // The screen opens before its button can necessarily be used, so the wait asks for an open
        // screen and a button that is both visible and interactable.
        Assert.True(s.host.StepUntil(() => complete.open && complete.continueButton!.interactable && complete.continueButton.gameObject.activeInHierarchy, 900),
            "the continue button never showed");
        Assert.Same(complete.continueButton!.gameObject, EventSystem.current!.focused?.gameObject);

        var logic = s.logic;
        Key(key, 0f);
        Assert.True(Reloaded(logic), $"{key} did not press continue; open: {OpenScreens()}");
    }

    [Fact]
    public void The_game_over_continue_takes_the_focus_and_enter_presses_it()
    {
        var s = Scene();
        s.StartMatch();
        // Ends the match directly, without playing it to a loss.
        s.logic.GameOver();
        var over = Screen<GameOverScreen>();
        Assert.True(s.host.StepUntil(() => over.continueButton!.interactable && over.continueButton.gameObject.activeInHierarchy, 900),
            "the continue button never showed");
        Assert.Same(over.continueButton!.gameObject, EventSystem.current!.focused?.gameObject);
        var logic = s.logic;
        Key(KeyCode.Return, 0f);
        Assert.True(Reloaded(logic), "Enter did not press continue");
    }

    [Fact]
    public void A_control_the_player_moved_the_focus_to_keeps_it_when_the_main_one_shows_later()
    {
        var s = Scene();
        Screen<MainMenu>().MissionsButton();
        s.host.StepSeconds(0.6f);
        var missions = Screen<MissionsScreen>();
        // Kept in a local because SetMainControl below names another control; the last check must
        // still compare with the first one.
        var back = missions.defaultSelectable!;
        Assert.Same(back.gameObject, EventSystem.current!.focused?.gameObject);
        // a second main control named while the player holds the focus on the first does not take it
        var other = Screen<MainMenu>().defaultSelectable!;
        missions.SetMainControl(other);
        Assert.Same(back.gameObject, EventSystem.current.focused?.gameObject);
    }
}
