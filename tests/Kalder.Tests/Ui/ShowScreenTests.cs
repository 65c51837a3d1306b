/*
 * Drives the launch option that opens a screen by name, running a whole game scene headlessly.
 * Each test goes through Show, which hooks the request, loads the scene and steps it. The tests
 * then read the screen, the game state, the captured output, the quit flag and the static exit
 * code. xUnit builds a new instance for each case, so the writer and flag start fresh.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>--show-screen NAME: the named screen opens once the game scene is up; an unknown name lists the known ones.</summary>
public sealed class ShowScreenTests : IDisposable
{
    private WorldScene? scene;
    private readonly StringWriter output = new();
    private bool quit;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Call once per test: a second call would replace the field, and Dispose would release only
    /// the later scene.
    /// </summary>
    private WorldScene Show(string name)
    {
        scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        // Hooked before Load, because the request waits for the next game scene to come up.
        ScreenOnLaunch.OnNextGameScene(scene.game, name, output, () => quit = true);
        scene.Load();
        scene.host.StepSeconds(1.5f);
        return scene;
    }

    // name -> the game state it comes with (a state's screen opens through its state)
    [Theory]
    [InlineData("FirstMainMenu", GameLogic.GameState.MainMenu)]
    [InlineData("MainMenu", GameLogic.GameState.MainMenu)]
    [InlineData("OptionsScreen", GameLogic.GameState.MainMenu)]
    [InlineData("ExitGameScreen", GameLogic.GameState.MainMenu)]
    [InlineData("ShopScreen", GameLogic.GameState.Shop)]
    [InlineData("ArenaEnvironmentScreen", GameLogic.GameState.ArenaEnvironment)]
    [InlineData("DailyRewardScreen", GameLogic.GameState.DailyReward)]
    [InlineData("LuckyBoxScreen", GameLogic.GameState.LuckyBox)]
    public void A_known_name_opens_its_screen(string name, GameLogic.GameState state)
    {
        var s = Show(name);
        Assert.True(MenuScreen.GetByName(name)!.open);
        Assert.Equal(state, s.logic.CurrentGameState);
        Assert.Equal(0, ScreenOnLaunch.exitCode);
        Assert.False(quit);
    }

    [Fact]
    public void An_unknown_name_lists_the_known_screens_and_quits_with_status_2()
    {
        // The returned scene is not needed, since Show also keeps it in the field for Dispose.
        Show("NoSuchScreen");
        Assert.True(quit);
        Assert.Equal(2, ScreenOnLaunch.exitCode);
        var line = output.ToString();
        Assert.Contains("NoSuchScreen", line);
        foreach (var known in new[] { "MainMenu", "FirstMainMenu", "ShopScreen", "OptionsScreen", "ExitGameScreen" }) Assert.Contains(known, line);
    }
}
