using Kalder.Tests.Match;

namespace Kalder.Tests.Options;

/// <summary>The game scene of a player who has won two levels, its main menu up; presses go through the event system.</summary>
internal sealed class OptionsScene : IDisposable
{
    public readonly WorldScene scene;
    /// <summary>Addresses the game asked the browser to open.</summary>
    public readonly List<string> opened = new();
    private readonly Func<string, bool>? previousOpener = Application.urlOpener;

    public OptionsScene(Action<PelloraGameConfig>? tune = null, Action<string>? beforeLoad = null)
    {
        scene = new WorldScene(tune: c => { c.showDailyStartingAtLevel = 1000; tune?.Invoke(c); });
        Var.saveData.levelPack.overallLevel = 2;
        Var.saveData.canShowNewArenaEnvironment = false;
        Application.urlOpener = url => { opened.Add(url); return true; };
        beforeLoad?.Invoke(scene.folder.dir);
        scene.Load();
        scene.host.StepSeconds(0.5f);
    }

    public HeadlessHost host => scene.host;

    public static T Screen<T>() where T : MenuScreen => MenuScreen.GetMenuScreen<T>();

    public static Button ButtonOf(Component root, string name) =>
        root.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    public void Press(Selectable control, float settle = 0.5f)
    {
        host.input.Tap(ScreenParts.PressPoint(control));
        host.Step(2);
        host.StepSeconds(settle);
    }

    public OptionsScreen OpenOptions()
    {
        Press(ButtonOf(Screen<MainMenu>(), "SettingsButton"));
        var options = Screen<OptionsScreen>();
        Assert.True(options.open);
        return options;
    }

    public void Dispose()
    {
        Application.urlOpener = previousOpener;
        scene.Dispose();
    }
}
