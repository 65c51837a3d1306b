/*
 * Drives whole matches in a headless world to check which screens open, what they show and how
 * they stop or restart time. A test builds a WorldScene from a level list, starts the match where
 * it needs one, steps the host through simulated seconds and then reads the screens, the game
 * logic or the save data. Screens, save data, the advertisement network and Time.timeScale are
 * reached through static members, so the scene has to exist before a test looks any of them up.
 * Waits are chosen to fall just before or just after a timed change, which makes their lengths
 * part of the checks.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>The match's screens in a running game scene: which screen each state opens, the back key, the pause, the
/// continue offer, and the end screens' buttons pressed through the event system.</summary>
public class MatchScreenTests
{
    /// <summary>
    /// One level with a single stage, enough for the tests that don't depend on stage progress or
    /// on a following level.
    /// </summary>
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));
    /// <summary>
    /// The same level with a second stage, so that the stage pips have something to count.
    /// </summary>
    private static readonly string TWO_STAGES = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3", "Boss1"));

    /// <summary>
    /// The level count matters for the main menu: 0 gives FirstMainMenu and 4 gives MainMenu. A
    /// null screen means that the state opens none, as for LuckyBoxOpened.
    /// </summary>
    [Theory]
    [InlineData(GameLogic.GameState.MainMenu, 0, "FirstMainMenu")]
    [InlineData(GameLogic.GameState.MainMenu, 4, "MainMenu")]
    [InlineData(GameLogic.GameState.Gameplay, 0, "InGameScreen")]
    [InlineData(GameLogic.GameState.GameOver, 3, "GameOverScreen")]
    [InlineData(GameLogic.GameState.LevelComplete, 3, "LevelCompleteScreen")]
    [InlineData(GameLogic.GameState.LuckyBox, 3, "LuckyBoxScreen")]
    [InlineData(GameLogic.GameState.Shop, 3, "ShopScreen")]
    [InlineData(GameLogic.GameState.ArenaEnvironment, 3, "ArenaEnvironmentScreen")]
    [InlineData(GameLogic.GameState.ArenaShowcase, 3, "ArenaShowcaseScreen")]
    [InlineData(GameLogic.GameState.DailyReward, 3, "DailyRewardScreen")]
    [InlineData(GameLogic.GameState.LuckyBoxOpened, 3, null)]
    public void Each_state_names_its_screen(GameLogic.GameState state, int overallLevel, string? screen) =>
        Assert.Equal(screen, GameUI.ScreenOfState(state, overallLevel));

    [Fact]
    public void The_match_and_its_end_open_their_screens_after_the_previous_one_closed()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.StartMatch();
        // The in-match screen waits for the main menu to finish closing. MenuScreenTests puts an
        // animated close at 0.24 s, so 0.3 s is just past it.
        scene.host.StepSeconds(0.3f);
        Assert.True(MenuScreen.GetMenuScreen<InGameScreen>().open);
        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => MenuScreen.GetMenuScreen<GameOverScreen>().open, 300));
        // Read at the moment the game over screen is first seen open, so it fails if the two
        // screens are ever open together at that point.
        Assert.False(MenuScreen.GetMenuScreen<InGameScreen>().open);
    }

    // amount -> coins of the burst and the value of each
    [Theory]
    [InlineData(25, 10, 2.5)]
    [InlineData(11, 10, 1.1)]
    [InlineData(10, 10, 1.0)]
    [InlineData(3, 3, 1.0)]
    [InlineData(1, 1, 1.0)]
    [InlineData(0, 0, 0.0)]
    [InlineData(-5, 0, 0.0)]
    public void A_reward_bursts_into_at_most_ten_coins(int amount, int coins, double value)
    {
        // For a positive amount the two results multiply back to it: 25 is 10 coins of 2.5, and 11
        // is 10 coins of 1.1. Up to ten, each coin is worth 1. Zero and negative amounts give no
        // coins and a value of 0, so the division by the coin count must not be reached there.
        var (n, each) = GameUI.CoinBurst(amount);
        Assert.Equal(coins, n);
        // Compared to six decimals because 1.1 has no exact binary form.
        Assert.Equal(value, each, 6);
    }

    // state when the window loses its focus -> the pause screen opens
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_focus_in_a_match_pauses_it(bool inMatch, bool paused)
    {
        using var scene = new WorldScene(ONE_STAGE);
        if (inMatch) scene.StartMatch();
        scene.host.StepSeconds(0.3f);

        // The focus change is sent straight to the engine core, and the step after it gives the
        // game a frame to react.
        scene.host.core.SendApplicationFocus(false);
        scene.host.Step();

        Assert.Equal(paused, MenuScreen.GetMenuScreen<PauseGameScreen>().open);
        Assert.Equal(paused ? 0f : 1f, Time.timeScale);
        // coming back leaves the pause to the player
        scene.host.core.SendApplicationFocus(true);
        scene.host.Step();
        Assert.Equal(paused, MenuScreen.GetMenuScreen<PauseGameScreen>().open);
        // The time scale is static and the paused case ends at 0, so it is put back for whatever
        // runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_back_key_toggles_the_pause_during_play_and_does_nothing_on_the_level_complete_screen()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var ui = GameUI.current!;
        var pause = MenuScreen.GetMenuScreen<PauseGameScreen>();
        scene.StartMatch();
        scene.host.StepSeconds(0.3f);

        ui.ToggleEscape();
        Assert.True(pause.open);
        Assert.Equal(0f, Time.timeScale);
        ui.ToggleEscape();
        Assert.False(pause.open);
        // the in-match screen is current again, so the end screen closes it
        Assert.Same(MenuScreen.GetMenuScreen<InGameScreen>(), MenuScreen.currentMenu);

        // Time needs a while to come back after a pause: the resume test below sees it at 1 again
        // after 1.45 s. Two seconds get past that before the state changes.
        scene.host.StepSeconds(2f);
        // Setting the state directly opens the end screen without having to win the level.
        scene.logic.CurrentGameState = GameLogic.GameState.LevelComplete;
        scene.host.StepSeconds(0.5f);
        Assert.True(MenuScreen.GetMenuScreen<LevelCompleteScreen>().open);
        ui.ToggleEscape();
        Assert.False(pause.open);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(28)]
    public void The_back_key_in_the_main_menu_never_pauses(int androidApiLevel)
    {
        using var scene = new WorldScene(ONE_STAGE);
        // The API level is read through a replaceable delegate, which lets one machine run both
        // cases. The outcome has to be the same for 0 and 28.
        GameUI.current!.androidApiLevel = () => androidApiLevel;
        GameUI.current.ToggleEscape();
        Assert.False(MenuScreen.GetMenuScreen<PauseGameScreen>().open);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Leaving_the_pause_keeps_time_frozen_for_0_7_s_of_real_time_then_ramps_back()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.StartMatch();
        scene.host.StepSeconds(1.5f);
        var pause = MenuScreen.GetMenuScreen<PauseGameScreen>();
        pause.Open(true, true);
        Assert.True(scene.logic.paused);
        // Two seconds of steps with the time scale still at 0 show that the freeze doesn't wear
        // off while the pause is open.
        scene.host.StepSeconds(2f);
        Assert.Equal(0f, Time.timeScale);

        pause.ReturnToGameButton();
        Assert.False(scene.logic.paused);
        // The three waits add up from the button press: 0.65 s is still inside the 0.7 s hold,
        // 0.85 s is on the ramp, and 1.45 s is past its end. Changing the hold or the ramp means
        // moving these points with it.
        scene.host.StepSeconds(0.65f);
        Assert.Equal(0f, Time.timeScale);
        scene.host.StepSeconds(0.2f);
        Assert.InRange(Time.timeScale, 0.001f, 0.999f);
        scene.host.StepSeconds(0.6f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_opens_from_its_button_and_resumes_from_its_own_pressed_through_the_event_system()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.StartMatch();
        scene.host.StepSeconds(1.5f);
        var pause = MenuScreen.GetMenuScreen<PauseGameScreen>();
        // A tap at the button's place on the screen also tests that nothing covers the button and
        // that it is wired up, which calling its handler would miss.
        scene.host.input.Tap(ScreenParts.PressPoint(MenuScreen.GetMenuScreen<InGameScreen>().pauseButton!));
        scene.host.Step(2);
        scene.host.StepSeconds(0.5f);
        Assert.True(pause.open);
        Assert.True(scene.logic.paused);

        // Single throws when no button, or more than one, has this object name, so renaming the
        // object breaks the test here.
        var resume = pause.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "ReturnToGameButton");
        scene.host.input.Tap(ScreenParts.PressPoint(resume));
        scene.host.Step(2);
        Assert.False(pause.open);
        Assert.False(scene.logic.paused);
    }

    [Fact]
    public void The_slider_sets_the_sensitivity_and_closing_the_pause_keeps_it()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.StartMatch();
        var pause = MenuScreen.GetMenuScreen<PauseGameScreen>();
        pause.Open(false, true);
        // Two scales are in play: the slider's 0.75 becomes 2500 on the player while the screen is
        // still open, but the save data holds the plain 0.75 after the close.
        pause.sensitivitySlider!.value = 0.75f;
        Assert.Equal(2500f, The.player!.controlSensitivity, 2);
        pause.Close(false);
        Assert.Equal(0.75f, Var.saveData.controlSensitivity, 4);
    }

    [Fact]
    public void The_main_menu_button_of_the_pause_is_hidden_until_a_level_is_won()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var pause = MenuScreen.GetMenuScreen<PauseGameScreen>();
        pause.Open(false, true);
        Assert.False(pause.mainMenuButton!.activeSelf);
        pause.Close(false);
        // The level is changed while the screen is closed, and the button is read again only after
        // a new opening, so the test relies on its visibility being worked out when the screen
        // opens.
        Var.saveData.levelPack.overallLevel = 2;
        pause.Open(false, true);
        Assert.True(pause.mainMenuButton.activeSelf);
    }

    [Fact]
    public void The_continue_offer_is_made_once_per_attempt()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var screen = MenuScreen.GetMenuScreen<GameOverScreen>();
        Var.saveData.lostInARow = 5;
        var ads = Pellora.adNetwork;
        // The network is started and moved on by hand, because the first offer expected below is
        // the one paid for with an advertisement.
        ads.Start();
        ads.Update(10f);
        scene.StartMatch();
        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => screen.offerMade, 600));
        scene.host.StepSeconds(0.1f);
        Assert.True(screen.continueForAdButton!.gameObject.activeSelf);
        Assert.False(screen.continueButton!.gameObject.activeSelf);

        screen.ContinueForAdButton();
        // The state is read with no step in between, so the end of the advertisement must bring
        // play back within this call.
        ads.Finish();
        Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);

        scene.host.StepSeconds(1f);
        scene.logic.GameOver();
        // the screen's sequence waits while the advertisement of its opening is up
        Assert.True(scene.host.StepUntil(() =>
        {
            // This condition also acts: it ends any advertisement it finds, since otherwise the
            // wait for the button could not finish.
            if (ads.isShowing) ads.Finish();
            return screen.continueButton.gameObject.activeSelf;
        }, 600));
        // The reverse of the first loss: the plain continue button is up and the one for an
        // advertisement stays away, as its offer was used in this attempt.
        Assert.False(screen.continueForAdButton.gameObject.activeSelf);
    }

    // showNoThanks -> which decline control appears 4 s after the offer
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_decline_appears_4_s_after_the_offer_as_words_or_a_cross(int showNoThanks, bool words)
    {
        // The callback changes the configuration as the scene is built, before the screen reads
        // it.
        using var scene = new WorldScene(ONE_STAGE, c => c.showNoThanks = showNoThanks);
        var screen = MenuScreen.GetMenuScreen<GameOverScreen>();
        Var.saveData.lostInARow = 5;
        scene.StartMatch();
        scene.logic.GameOver();
        Assert.True(scene.host.StepUntil(() => screen.offerMade, 600));
        // Measured from the offer, 3.2 s is short of the 4 s delay and neither control may show.
        // The next wait reaches 4.2 s, when exactly one of them must.
        scene.host.StepSeconds(3.2f);
        Assert.False(screen.noThanks!.gameObject.activeSelf || screen.xButton!.gameObject.activeSelf);
        scene.host.StepSeconds(1f);
        Assert.Equal(words, screen.noThanks.gameObject.activeSelf);
        Assert.Equal(!words, screen.xButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_level_of_several_stages_shows_its_stage_from_the_first_stage_on()
    {
        using var scene = new WorldScene(TWO_STAGES);
        // the pips from the start; the stage's announcement in the arena once the match starts, not over the menu
        Assert.Equal(0, scene.world.stageIndicator!.stageNumber);
        scene.StartMatch();
        Assert.Equal(1, scene.world.stageIndicator.stageNumber);
        var ui = GameUI.current!;
        Assert.Equal(2, ui.stages.Count);
        // The stage being played already counts as full, so stage 1 of 2 shows one full pip and
        // one empty pip.
        Assert.Equal(GameUI.FULL_STAGE, ui.stages[0].color);
        Assert.Equal(GameUI.EMPTY_STAGE, ui.stages[1].color);
    }

    // stages -> the stage pips or the only-level caption
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_level_indicator_shows_pips_only_for_several_stages(int stages, bool pips)
    {
        using var scene = new WorldScene(stages == 1 ? ONE_STAGE : TWO_STAGES);
        scene.StartMatch();
        // the in-match screen opens once the main menu's close is over
        scene.host.StepSeconds(0.3f);
        var ui = GameUI.current!;
        Assert.True(ui.levelBackground!.gameObject.activeSelf);
        Assert.Equal(pips, ui.levelStageHolder!.gameObject.activeSelf);
        Assert.Equal(!pips, ui.onlyLevelHolder!.gameObject.activeSelf);
        // The caption's text is filled in for two stages as well, although its holder is hidden
        // then.
        Assert.Equal("Level 1", ui.onlyLevelText!.text);
    }

    [Fact]
    public void A_touch_running_when_time_stops_is_dropped_so_the_pawn_does_not_jump_after_the_pause()
    {
        using var scene = new WorldScene(ONE_STAGE);
        scene.StartMatch();
        scene.host.StepSeconds(1f);
        var player = The.player!;
        // Set directly to stand for a finger held down at the moment time stops. One step at time
        // scale 0 must clear it.
        player.touching = true;
        Time.timeScale = 0f;
        scene.host.Step();
        Assert.False(player.touching);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_camera_starts_at_the_player_and_slides_to_the_menu_point()
    {
        using var scene = new WorldScene(ONE_STAGE);
        var camera = The.camera!;
        var player = The.player!.transform.position;
        // The menu point follows a tenth of the player's sideways position: a player at X = 2
        // gives X = 0.2.
        var menuPoint = new Vector3(0.1f * player.X, 0f, -4.5f);
        float travel = Vector3.Distance(player, menuPoint);
        // Guards the two checks below, which are fractions of this distance. With a travel of 4
        // the camera must start within 1 of the player and end within 0.2 of the menu point; with
        // almost no travel they would say little about movement.
        Assert.True(travel > 0.5f);
        Assert.True(Vector3.Distance(camera.targetPosition, player) < 0.25f * travel);
        scene.host.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(camera.targetPosition, menuPoint) < 0.05f * travel);
    }

    [Fact]
    public void The_level_complete_screens_continue_pressed_through_the_event_system_starts_the_next_level()
    {
        // A second level is needed here, as the continue button has to lead somewhere that can be
        // told apart by name.
        using var scene = new WorldScene(WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3") + "," + WorldScene.Level("Level2", "Default", "Row4")));
        var logic = scene.logic;
        // the rating prompt, due after the first won level, was answered before
        Var.saveData.showedRateUs = true;
        var presser = scene.TapEndScreens();
        scene.StartMatch();
        scene.FinishStageEntrance();
        scene.BreakAll(scene.Opponents);
        Assert.True(scene.host.StepUntil(() => logic.CurrentGameState == GameLogic.GameState.LevelComplete, 600));
        var screen = MenuScreen.GetMenuScreen<LevelCompleteScreen>();
        Assert.Equal(GameUI.current!.levelCompleteTitle, screen.title!.text);

        // The next level comes with a new game logic object. The null check skips the gap in which
        // the old one is gone and the new one isn't there yet.
        Assert.True(scene.host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 600));
        // Exactly one tap shows that the continue button alone led on, with no other end screen in
        // between.
        Assert.Equal(1, presser.taps);
        scene.host.Step();
        Assert.Equal(1, Var.saveData.levelPack.overallLevel);
        Assert.Equal("Level2", The.gameLogic!.currentLevel!.name);
    }

    [Fact]
    public void The_level_complete_sequence_waits_while_the_advertisement_of_its_opening_is_shown()
    {
        // Limits of 1000 levels keep the lucky box and the rating prompt out of the sequence after
        // this first win.
        using var scene = new WorldScene(ONE_STAGE, c => { c.firstShowLuckyBox = 1000; c.rate_us_after_level = 1000; });
        var ads = Pellora.adNetwork;
        // With both limits at 0, neither the number of levels nor the time since the last
        // advertisement holds one back.
        ads.settings.interstitialFirstAfterLevels = 0;
        ads.settings.interstitialMinSeconds = 0;
        ads.Start();
        ads.Update(100f);
        scene.StartMatch();
        scene.BreakAll(scene.Opponents);
        var screen = MenuScreen.GetMenuScreen<LevelCompleteScreen>();
        Assert.True(scene.host.StepUntil(() => screen.open, 600));
        // The rest of the test means nothing unless an advertisement is really up at this point.
        Assert.True(ads.isShowing, "no advertisement came with the screen");

        // The sequence gets six seconds in which it could wrongly run on; the title and the button
        // must both still be hidden afterwards.
        scene.host.StepSeconds(6f);
        Assert.False(screen.continueButton!.gameObject.activeSelf, "the sequence ran on behind the advertisement");
        Assert.False(screen.titleText!.activeSelf);
        ads.Finish();
        Assert.True(scene.host.StepUntil(() => screen.continueButton.gameObject.activeSelf, 600), "the sequence never went on after the advertisement");
        Assert.True(screen.titleText.activeSelf);
    }
}
