/*
 * Presses the menu buttons through simulated taps and checks the screens and game states they lead
 * to. Scene sets the number of levels won and the missions threshold, then loads the game; with no
 * level won the FirstMainMenu opens, otherwise the MainMenu. ButtonOf finds a button by its
 * object's name and Press taps it and waits for the change of screen. Screens and states are both
 * checked, because some screens open without leaving the MainMenu state.
 */
using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>The main menus in the real game scene, pressed through the event system at each button's centre.</summary>
public sealed class MainMenuTests : IDisposable
{
    private WorldScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>The game scene of a player who has won <paramref name="levelsWon"/> levels, its first screen up.</summary>
    private WorldScene Scene(int levelsWon, int missionsAfterLevel)
    {
        // The daily calendar's threshold is out of reach, so the main menu is the first screen for
        // the small level counts used here.
        scene = new WorldScene(tune: c => { c.missionsAfterLevelX = missionsAfterLevel; c.showDailyStartingAtLevel = 1000; });
        Var.saveData.levelPack.overallLevel = levelsWon;
        Var.saveData.canShowNewArenaEnvironment = false;
        // past the silent first look at the arenas (its own tests: ArenaScreenSceneryTests)
        Var.saveData.showedPreviewForEnvironments = true;
        // Loads only after the save is written, since the choice of the first menu and the locks
        // depend on it.
        scene.Load();
        scene.host.StepSeconds(0.5f);
        return scene;
    }

    private static T Screen<T>() where T : MenuScreen => MenuScreen.GetMenuScreen<T>();

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a renamed or duplicated button
    /// fails here and not as a puzzling screen check later.
    /// </summary>
    private static Button ButtonOf(MenuScreen screen, string name) =>
        screen.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    /// <summary>
    /// Taps at the button's screen position, so the press takes the same way as a player's. Two
    /// steps deliver it and half a second lets the old screen close and the new one open.
    /// </summary>
    private void Press(Button button)
    {
        scene!.host.input.Tap(ScreenParts.PressPoint(button));
        scene.host.Step(2);
        scene.host.StepSeconds(0.5f);
    }

    // threshold, levels won -> the caption of the locked button (its text then stays hidden)
    [Theory]
    [InlineData(6, 1, "Level 6")]
    [InlineData(10, 4, "Level 10")]
    [InlineData(3, 2, null)]
    [InlineData(2, 1, null)]
    public void The_missions_button_shows_the_unlock_level_while_missions_are_locked(int threshold, int levelsWon, string? lockedCaption)
    {
        // The caption is compared as English text, so the language is fixed before the scene
        // builds it.
        Pellora.language = "en";
        Scene(levelsWon, threshold);
        var menu = Screen<MainMenu>();

        Assert.True(menu.open);
        // The level being played is the levels won plus one. With a threshold of 3 and two levels
        // won that is level 3, so missions are open; with 6 and one won it is level 2, so the lock
        // shows Level 6.
        Assert.Equal(lockedCaption != null, menu.missionsLockedText!.gameObject.activeSelf);
        Assert.Equal(lockedCaption != null, menu.missionsLockedIcon!.activeSelf);
        Assert.Equal(lockedCaption == null, menu.missionsText!.gameObject.activeSelf);
        if (lockedCaption != null) Assert.Equal(lockedCaption, menu.missionsLockedText.text);
    }

    [Fact]
    public void Locked_missions_lead_nowhere()
    {
        // One level won against a threshold of 6 keeps the missions locked.
        Scene(1, 6);
        Press(ButtonOf(Screen<MainMenu>(), "MissionsButton"));
        Assert.True(Screen<MainMenu>().open);
        Assert.False(Screen<MissionsScreen>().open);
    }

    // button -> the screen it opens and the game state it leads to; its back button returns to the main menu
    [Theory]
    [InlineData("MissionsButton", "MissionsScreen", GameLogic.GameState.MainMenu)]
    [InlineData("SettingsButton", "OptionsScreen", GameLogic.GameState.MainMenu)]
    [InlineData("ShopButton", "ShopScreen", GameLogic.GameState.Shop)]
    [InlineData("ArenaEnvironmentButton", "ArenaEnvironmentScreen", GameLogic.GameState.ArenaEnvironment)]
    public void Every_menu_button_leads_to_its_screen_and_back(string buttonName, string screenName, GameLogic.GameState state)
    {
        // A threshold of 0 unlocks the missions, so all four buttons lead somewhere.
        var s = Scene(2, 0);
        var menu = Screen<MainMenu>();
        Assert.False(menu.shopBreadCramp!.gameObject.activeSelf || menu.arenaBreadCramp!.gameObject.activeSelf);

        Press(ButtonOf(menu, buttonName));
        var target = MenuScreen.GetByName(screenName)!;
        Assert.True(target.open);
        Assert.False(menu.open);
        Assert.Equal(state, s.logic.CurrentGameState);
        // Missions and settings lie over the MainMenu state and leave the player's control on;
        // shop and arena have states of their own, which switch it off until the return.
        Assert.Equal(state == GameLogic.GameState.MainMenu, The.player!.canControl);
        Assert.False(s.gameUI().levelBackground!.gameObject.activeSelf, "a full-page screen hides the level caption");

        Press(ButtonOf(target, "BackButton"));
        Assert.False(target.open);
        Assert.True(menu.open);
        // The current menu must be the very same instance again, so that later back steps start
        // from it.
        Assert.Same(menu, MenuScreen.currentMenu);
        Assert.True(s.gameUI().levelBackground!.gameObject.activeSelf, "the main menu shows the level caption again");
        Assert.Equal(GameLogic.GameState.MainMenu, s.logic.CurrentGameState);
        Assert.True(The.player!.canControl);
        Assert.True(s.gameUI().MainMenuOpen());
    }

    // the play button, the prompt, and a press on the arena itself all start the match
    [Theory]
    [InlineData("StartButton")]
    [InlineData("SoftStartGame")]
    [InlineData(null)]
    public void The_match_starts_from_the_play_button_the_prompt_or_the_arena(string? buttonName)
    {
        var s = Scene(2, 0);
        if (buttonName != null) Press(ButtonOf(Screen<MainMenu>(), buttonName));
        else
        {
            // Projects the pawn's world position to the screen, so the press lands on the arena
            // wherever the camera stands.
            var cam = Camera.main!.WorldToScreenPoint(The.player!.transform.position);
            s.host.input.PressPointer(new Vector2(cam.X, cam.Y));
            s.host.StepSeconds(0.1f);
            s.host.input.ReleasePointer();
            s.host.Step();
        }
        Assert.Equal(GameLogic.GameState.Gameplay, s.logic.CurrentGameState);
    }

    [Fact]
    public void A_screen_over_the_main_menu_keeps_the_arena_from_starting_the_match()
    {
        var s = Scene(2, 0);
        Press(ButtonOf(Screen<MainMenu>(), "SettingsButton"));
        // Checks the condition and not a press: MainMenuOpen has to be false while the settings
        // cover the menu, although the state is still MainMenu.
        Assert.False(s.gameUI().MainMenuOpen());
    }

    // levels won -> the main menu that opens; both show the swipe hint until the match starts
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_main_menus_show_the_swipe_hint_and_the_match_takes_it_away(int levelsWon)
    {
        var s = Scene(levelsWon, 0);
        Assert.True(The.tutorial!.visible);
        Assert.True(The.tutorial.hudHint!.activeInHierarchy, "the hint is on screen in the menu");

        // Starting the match is not enough for this check; the pawn also has to be moved. The
        // pointer goes down on the pawn, drags 120 pixels sideways and stays down for the
        // tutorial's duration plus a margin.
        s.logic.StartGame();
        var cam = Camera.main!.WorldToScreenPoint(The.player!.transform.position);
        s.host.input.PressPointer(new Vector2(cam.X, cam.Y));
        s.host.StepSeconds(0.2f);
        s.host.input.MovePointer(new Vector2(cam.X + 120f, cam.Y));
        s.host.StepSeconds(Pellora.gameConfig.tutorialDurationTime + 1.5f);
        s.host.input.ReleasePointer();
        s.host.StepSeconds(1f);
        Assert.False(The.tutorial.hudHint.activeInHierarchy, "moving the pawn took the hint away");
    }

    [Fact]
    public void The_first_main_menu_has_no_level_caption_and_its_settings_come_back_to_it()
    {
        var s = Scene(0, 0);
        var first = Screen<FirstMainMenu>();
        Assert.True(first.open);
        Assert.False(Screen<MainMenu>().open);
        // Before the first level is won the coin counter stays hidden as well.
        Assert.False(s.gameUI().coinCounterShown);

        Press(ButtonOf(first, "SettingsButton"));
        Assert.True(Screen<OptionsScreen>().open);
        Press(ButtonOf(Screen<OptionsScreen>(), "BackButton"));
        Assert.True(first.open);
    }

    // levels won -> the screen layer's level caption is up (the main menu has none of its own)
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_level_caption_is_the_screen_layers_indicator_on_the_main_menu_only(int levelsWon, bool shown)
    {
        Pellora.language = "en";
        var s = Scene(levelsWon, 0);
        var ui = s.gameUI();
        Assert.Equal(shown, ui.levelBackground!.gameObject.activeInHierarchy);
        // The caption names the level to be played next: three levels won show Level 4.
        if (shown) Assert.Equal($"Level {levelsWon + 1}", ui.onlyLevelText!.text);
        var menu = MenuScreen.currentMenu!;
        // Looks for the same caption inside the menu itself, where a second copy would double the
        // one of the screen layer.
        Assert.DoesNotContain(menu.GetComponentsInChildren<Text>(), t => t.text.StartsWith("Level " + (levelsWon + 1)));
    }

    // the start-up states: their screen's back button leads to the main menu
    [Theory]
    [InlineData(GameLogic.GameState.DailyReward, "DailyRewardScreen")]
    [InlineData(GameLogic.GameState.ArenaShowcase, "ArenaShowcaseScreen")]
    public void The_state_screens_go_back_to_the_main_menu(GameLogic.GameState state, string screenName)
    {
        var s = Scene(2, 0);
        // Sets the state directly, because these screens belong to start-up and are not reached by
        // a button of the menu here.
        s.logic.CurrentGameState = state;
        s.host.StepSeconds(0.5f);
        var screen = MenuScreen.GetByName(screenName)!;
        Assert.True(screen.open);

        Press(ButtonOf(screen, "BackButton"));
        Assert.Equal(GameLogic.GameState.MainMenu, s.logic.CurrentGameState);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void The_lucky_box_screen_goes_on_to_a_fresh_scene_in_its_main_menu()
    {
        var s = Scene(2, 0);
        // Held to tell the new scene from the old: storing the box reloads the scene, which brings
        // another GameLogic.
        var logic = s.logic;
        logic.CurrentGameState = GameLogic.GameState.LuckyBox;
        // without an advertisement to watch, the box can be stored once its offer has faded in
        s.host.StepSeconds(1.5f);
        var screen = MenuScreen.GetByName("LuckyBoxScreen")!;
        Assert.True(screen.open);

        Press(ButtonOf(screen, "OpenLaterButton"));

        Assert.True(s.host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 600), "the scene is made afresh");
        s.host.StepSeconds(0.5f);
        // Reads The.gameLogic again, as the local still refers to the logic of the scene that was
        // left.
        Assert.Equal(GameLogic.GameState.MainMenu, The.gameLogic!.CurrentGameState);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void The_back_key_asks_before_quitting_and_back_returns_to_the_menu()
    {
        Scene(2, 0);
        // Calls the handler of the back key directly, so this covers the question and its back
        // button, not the key press.
        GameUI.current!.ToggleEscape();
        scene!.host.StepSeconds(0.5f);
        var exit = Screen<ExitGameScreen>();
        Assert.True(exit.open);
        Press(ButtonOf(exit, "BackButton"));
        Assert.True(Screen<MainMenu>().open);
    }
}

/// <summary>
/// Lets the tests write scene.gameUI() for the screen layer. The world argument is ignored and
/// GameUI.current is read on each call, so after a reload the result is the new scene's; the
/// null-forgiving mark checks nothing, so a call before a scene is loaded yields null.
/// </summary>
internal static class SceneScreens
{
    public static GameUI gameUI(this WorldScene _) => GameUI.current!;
}
