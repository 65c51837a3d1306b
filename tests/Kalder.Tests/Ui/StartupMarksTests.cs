/*
 * Checks when StartupMarks.AfterFrame records the menu and interactive marks on a timeline,
 * against a headlessly stepped game scene. AfterFrame is called by the tests themselves after
 * stepping, and its result tells whether start-up marking is complete. Scene and timeline are new
 * for each test.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>The start-up's last marks in the real game scene: the main menu on screen, then taking taps.</summary>
public sealed class StartupMarksTests : IDisposable
{
    private readonly WorldScene scene = new();
    private readonly StartupTimeline timeline = new(() => DateTime.UtcNow);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_menu_is_marked_on_screen_and_interactive_once_its_button_takes_a_tap()
    {
        // AfterFrame is the stop condition, so it is polled as the scene steps, with 120 as the
        // limit.
        Assert.True(scene.host.StepUntil(() => StartupMarks.AfterFrame(timeline), 120));
        Assert.True(timeline.Has(StartupMarks.MENU));
        Assert.True(timeline.Has(StartupMarks.INTERACTIVE));
        // Comparing the whole sequence also proves the order and that neither mark was recorded
        // twice.
        Assert.Equal(new[] { StartupMarks.MENU, StartupMarks.INTERACTIVE }, timeline.Marks().Select(m => m.name));
    }

    [Fact]
    public void A_menu_under_a_screen_that_takes_the_taps_is_on_screen_but_not_interactive()
    {
        scene.host.Step();
        MenuScreen.GetMenuScreen<OptionsScreen>().Open(false, false);
        scene.host.StepSeconds(0.5f);
        // False although the menu mark gets set: the result stays false until the interactive mark
        // is there too.
        Assert.False(StartupMarks.AfterFrame(timeline));
        Assert.True(timeline.Has(StartupMarks.MENU));
        Assert.False(timeline.Has(StartupMarks.INTERACTIVE));

        MenuScreen.GetMenuScreen<OptionsScreen>().Close(false);
        scene.host.StepSeconds(0.5f);
        Assert.True(StartupMarks.AfterFrame(timeline));
    }

    [Fact]
    public void Nothing_is_marked_while_the_loading_screen_is_up()
    {
        LoadingUI.Register();
        scene.host.core.LoadSceneNow(LoadingUI.SCENE_NAME);
        scene.host.Step(3);
        // The loading scene has been stepped three times, so the empty timeline is not just a
        // scene that never ran.
        Assert.False(StartupMarks.AfterFrame(timeline));
        Assert.Empty(timeline.Marks());
    }
}
