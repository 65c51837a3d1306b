using System.Numerics;
using Kalder.Tests.Match;

namespace Kalder.Tests.Environments;

/// <summary>
/// The arena screen's swipe, made by a hand in window pixels through the window's placement of the frame: the same
/// stroke in the column's width moves the camera as far and turns to the next environment at every window shape,
/// also when it starts beside the column.
/// </summary>
public sealed class ArenaSwipeAtEveryShapeTests : IDisposable
{
    private WorldScene? scene;

    public void Dispose() => scene?.Dispose();

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 0.5f)]
    [InlineData(2560, 1080, 0.5f)]
    [InlineData(2560, 1080, 0.05f)]  // a press beside the column, to its left
    [InlineData(1366, 768, 0.5f)]
    [InlineData(1280, 1024, 0.5f)]
    [InlineData(1080, 2400, 0.5f)]
    public void A_swipe_across_three_quarters_of_the_column_turns_to_the_next_environment(int w, int h, float pressAcross)
    {
        scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        Var.saveData.levelPack.overallLevel = 10;
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.saveData.showedPreviewForEnvironments = true;
        scene.Load();
        scene.host.StepSeconds(0.5f);
        MenuScreen.GetMenuScreen<MainMenu>().ArenaEnvironmentButton();
        scene.host.StepSeconds(1.5f);
        var controller = ArenaEnvironmentController.Instance!;
        var before = controller.currentEnvironmentBlueprint!.type;

        var box = new Letterbox(w, h, Screen.width, Screen.height);
        var start = new Vector2(w * pressAcross, h * 0.55f);
        float stroke = Screen.width * 0.75f * box.scale;
        var input = scene.host.input;
        input.PressPointer(box.WindowToVirtual(start));
        scene.host.Step(2);
        const int steps = 12;
        float offsetMid = 0f;
        for (int i = 1; i <= steps; i++)
        {
            // leftwards: the next environment comes in from the right
            input.MovePointer(box.WindowToVirtual(start - new Vector2(stroke * i / steps, 0f)));
            scene.host.Step();
            if (i == steps / 2) offsetMid = The.camera!.animationOffset.X;
        }
        input.ReleasePointer();
        scene.host.StepSeconds(1.5f);
        // half the stroke moves the camera by three eighths of the swipe's reach, whatever the window
        Assert.Equal(ArenaEnvironmentScreen.SWIPE_OFFSET * 0.375f, offsetMid, 1);
        Assert.NotEqual(before, controller.currentEnvironmentBlueprint!.type);
    }
}
