/*
 * Plays through the menus by tapping real buttons at their screen position, so a covered or
 * inactive button shows up as a failed step. Both tests set the record, load the scene again and
 * start from the main menu; one wins a level and continues, the other pauses and goes back. Moving
 * on replaces the scene, which is recognised by a new game logic object, so references to screens
 * and logic must be fetched again afterwards.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>A round of play driven only by presses at the buttons, as a player makes them.</summary>
public class ClickThroughTests
{
    /// <summary>
    /// Three separately named levels let the test see that continuing leads to a different one.
    /// </summary>
    private static readonly string THREE_LEVELS = WorldScene.Levels("", string.Join(",",
        WorldScene.Level("Level1", "Default", "Row3"), WorldScene.Level("Level2", "Default", "Row3"), WorldScene.Level("Level3", "Default", "Row4")));

    /// <summary>
    /// Throws unless exactly one button on the screen has the name, so a renamed or doubled button
    /// fails here and not as a tap without effect.
    /// </summary>
    private static Button ButtonOf(MenuScreen screen, string name) =>
        screen.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    /// <summary>
    /// Two frames follow the tap so that the press is handled before the caller looks at the
    /// result.
    /// </summary>
    private static void Tap(WorldScene scene, Button button)
    {
        scene.host.input.Tap(ScreenParts.PressPoint(button));
        scene.host.Step(2);
    }

    /// <summary>
    /// Used in failure messages, to tell which screens were open in place of the expected one.
    /// </summary>
    private static IEnumerable<string> OpenScreens() =>
        MenuScreen.screens.Where(m => m != null && m.open).Select(m => m.GetType().Name);

    [Fact]
    public void Main_menu_to_a_won_level_and_on_into_the_next_levels_main_menu()
    {
        // Levels of 1000 keep the lucky box, the rating request and the daily calendar from coming
        // between the screens under test.
        using var scene = new WorldScene(THREE_LEVELS, c =>
        {
            c.firstShowLuckyBox = 1000;
            c.rate_us_after_level = 1000;
            c.showDailyStartingAtLevel = 1000;
        });
        Var.saveData.levelPack.overallLevel = 1;
        Var.saveData.canShowNewArenaEnvironment = false;
        // The record was changed after the scene was made, so it is loaded again to start from
        // level index 1.
        scene.Load();
        scene.host.StepSeconds(1f);
        var menu = MenuScreen.GetMenuScreen<MainMenu>();
        Assert.True(menu.open, "the main menu is not open at the start");

        Tap(scene, ButtonOf(menu, "StartButton"));
        var logic = scene.logic;
        Assert.True(logic.CurrentGameState == GameLogic.GameState.Gameplay, $"the start button left the game in {logic.CurrentGameState}");
        string played = logic.currentLevel!.name;
        Assert.True(scene.host.StepUntil(() => MenuScreen.GetMenuScreen<InGameScreen>().open, 120), "the in-match screen never opened");
        // The record counts levels from zero and the label from one, so overallLevel 1 reads
        // "Level 2", and after the win 2 reads "Level 3".
        Assert.Equal("Level 2", GameUI.current!.onlyLevelText!.text);

        scene.FinishStageEntrance();
        scene.BreakAll(scene.Opponents);
        var complete = MenuScreen.GetMenuScreen<LevelCompleteScreen>();
        // An open screen is not enough: the button must also be interactable and visible, or the
        // tap would do nothing.
        Assert.True(scene.host.StepUntil(() => complete.open && complete.continueButton!.interactable && complete.continueButton.gameObject.activeInHierarchy, 900),
            "the level-complete screen never offered its continue button");

        Tap(scene, ButtonOf(complete, "ContinueButton"));
        // The old logic object was kept before the tap; a different, non-null one proves that a
        // new scene has been made.
        Assert.True(scene.host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 600), "continue made no fresh scene");
        scene.host.StepSeconds(1f);
        Assert.Equal(2, Var.saveData.levelPack.overallLevel);
        var next = MenuScreen.GetMenuScreen<MainMenu>();
        Assert.True(next.open, $"the next scene opened no main menu; open: {string.Join(", ", OpenScreens())}");

        Tap(scene, ButtonOf(next, "StartButton"));
        Assert.True(The.gameLogic!.CurrentGameState == GameLogic.GameState.Gameplay, $"the second start left the game in {The.gameLogic.CurrentGameState}; open: {string.Join(", ", OpenScreens())}");
        Assert.NotEqual(played, The.gameLogic.currentLevel!.name);
        Assert.True(scene.host.StepUntil(() => MenuScreen.GetMenuScreen<InGameScreen>().open, 120));
        Assert.Equal("Level 3", GameUI.current!.onlyLevelText!.text);
    }

    [Fact]
    public void Pause_then_main_menu_with_the_mouse_lands_in_the_main_menu_with_the_disc_in_hand()
    {
        using var scene = new WorldScene(THREE_LEVELS, c => c.showDailyStartingAtLevel = 1000);
        Var.saveData.levelPack.overallLevel = 1;
        Var.saveData.canShowNewArenaEnvironment = false;
        scene.Load();
        scene.host.StepSeconds(1f);
        Tap(scene, ButtonOf(MenuScreen.GetMenuScreen<MainMenu>(), "StartButton"));
        Assert.True(scene.host.StepUntil(() => MenuScreen.GetMenuScreen<InGameScreen>().open, 120));
        scene.FinishStageEntrance();

        Tap(scene, ButtonOf(MenuScreen.GetMenuScreen<InGameScreen>(), "PauseButton"));
        var pause = MenuScreen.GetMenuScreen<PauseGameScreen>();
        // The wait goes on until the screen is almost fully faded in, so the press does not land
        // during the fade.
        Assert.True(scene.host.StepUntil(() => pause.open && pause.canvasGroup!.alpha > 0.99f, 120), "the pause screen never opened");
        // held for a few frames, as a mouse click is, while the match stands still
        var at = ScreenParts.PressPoint(ButtonOf(pause, "MainMenuButton"));
        scene.host.input.PressPointer(at);
        scene.host.Step(3);
        scene.host.input.ReleasePointer();
        var logic = scene.logic;
        Assert.True(scene.host.StepUntil(() => The.gameLogic != logic && The.gameLogic != null, 600), "the main-menu button made no fresh scene");
        scene.host.StepSeconds(1.5f);

        Assert.Equal(GameLogic.GameState.MainMenu, The.gameLogic!.CurrentGameState);
        Assert.True(MenuScreen.GetMenuScreen<MainMenu>().open, $"open instead: {string.Join(", ", OpenScreens())}");
        // The player must hold the disc again, which shows that the new scene is set up for play
        // and not only that its menu is open.
        Assert.Equal(Pawn.PawnState.HoldingPuck, The.player!.state);
    }
}
