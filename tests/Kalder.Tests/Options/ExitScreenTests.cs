using static Kalder.Tests.Options.OptionsScene;

namespace Kalder.Tests.Options;

/// <summary>The question before quitting: the Escape key and the window's close button.</summary>
public sealed class ExitScreenTests : IDisposable
{
    private OptionsScene? s;

    public void Dispose() => s?.Dispose();

    private static void Key(OptionsScene scene, KeyCode key)
    {
        scene.host.input.PressKey(key);
        scene.host.Step();
        scene.host.input.ReleaseKey(key);
        scene.host.StepSeconds(0.5f);
    }

    [Fact]
    public void Escape_in_the_main_menu_asks_and_escape_again_returns_to_the_menu()
    {
        var scene = s = new OptionsScene();
        Key(scene, KeyCode.Escape);
        var exit = Screen<ExitGameScreen>();
        Assert.True(exit.open);
        Assert.False(Screen<MainMenu>().open);
        Assert.Equal(1f, Time.timeScale);

        Key(scene, KeyCode.Escape);
        Assert.False(exit.open);
        Assert.True(Screen<MainMenu>().open);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void Escape_in_the_options_goes_back_to_the_menu_not_to_the_question()
    {
        var scene = s = new OptionsScene();
        var options = scene.OpenOptions();
        Key(scene, KeyCode.Escape);
        Assert.False(options.open);
        Assert.False(Screen<ExitGameScreen>().open);
        Assert.True(Screen<MainMenu>().open);
    }

    [Fact]
    public void The_close_button_asks_first_in_the_main_menu_and_closes_when_pressed_again()
    {
        var scene = s = new OptionsScene();
        Assert.False(ExitGameScreen.WindowCloseRequested());
        scene.host.StepSeconds(0.5f);
        Assert.True(Screen<ExitGameScreen>().open);
        Assert.True(ExitGameScreen.WindowCloseRequested());
    }

    [Fact]
    public void The_close_button_mid_match_closes_at_once()
    {
        var scene = s = new OptionsScene();
        scene.scene.StartMatch();
        scene.host.StepSeconds(0.5f);
        Assert.True(ExitGameScreen.WindowCloseRequested());
        Assert.False(Screen<ExitGameScreen>().open);
    }
}
