using Kalder.Tests.Match;

namespace Kalder.Tests.Ui;

/// <summary>
/// The back buttons in the top rows of the shop and the arena screens stand in the window's top-left corner at every
/// window shape, as far in from its edges as they stand from the frame's in portrait, like the main menu's settings.
/// </summary>
public class TopRowAtEveryShapeTests : IDisposable
{
    public void Dispose() => Screen.margins = default;

    private static readonly (int w, int h)[] SHAPES = [(1920, 1080), (2560, 1080), (1366, 768), (1280, 1024), (1080, 2400)];

    // top-left corner, frame pixels, y down from the frame's top
    private static (float x, float y) TopLeft(Component c)
    {
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return (corners[1].X, EngineCore.Current.graphics.height - corners[1].Y);
    }

    [Theory]
    [InlineData("ShopScreen")]
    [InlineData("ArenaEnvironmentScreen")]
    [InlineData("ArenaShowcaseScreen")]
    public void The_back_button_goes_to_the_windows_corner_and_comes_back(string screenName)
    {
        using var scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        var d = Var.saveData;
        d.levelPack.overallLevel = 11;
        d.levelPack.allTutorialsFinished = true;
        d.canShowNewArenaEnvironment = false;
        d.showedPreviewForEnvironments = true;
        Var.Save();
        scene.Load();
        scene.host.Step(2);
        Assert.True(ScreenOnLaunch.OpenByName(screenName), screenName);
        scene.host.StepSeconds(1.5f);
        var screen = MenuScreen.screens.Single(m => m.open && m.GetType().Name == screenName);
        var back = screen.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "BackButton");
        var portrait = TopLeft(back);
        foreach (var (w, h) in SHAPES)
        {
            var m = FrameMargins.Of(new Letterbox(w, h, 540, 960), w, h);
            Screen.margins = m;
            scene.host.Step(2);
            var at = TopLeft(back);
            Assert.Equal(portrait.x - m.left, at.x, 1);
            Assert.Equal(portrait.y - m.top, at.y, 1);
        }
        Screen.margins = default;
        scene.host.Step(2);
        Assert.Equal(portrait, TopLeft(back));
    }
}
