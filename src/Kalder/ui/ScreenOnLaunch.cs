using Kalder.App;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// Opens a screen named on the command line once the game scene's first screen is up: a state's screen through
/// its game state, any other through the registry. An unknown name lists the known ones and quits with status 2.
/// </summary>
public sealed class ScreenOnLaunch : Behaviour
{
    public const int UNKNOWN_SCREEN_EXIT = 2;
    /// <summary>Frames given to the scene's first screen before the named one opens anyway.</summary>
    public const int MAX_WAIT_FRAMES = 60;

    /// <summary>The exit status the named screen asks for: 0, or <see cref="UNKNOWN_SCREEN_EXIT"/>.</summary>
    public static int exitCode { get => InterfaceState.Current.launchScreenExit; set => InterfaceState.Current.launchScreenExit = value; }

    public string screenName = "";
    /// <summary>Where the list of known names goes.</summary>
    public TextWriter output = Console.Error;
    /// <summary>How the game quits (tests stop short of it).</summary>
    public Action quit = Application.Quit;
    public bool done { get; private set; }

    private int waited;

    /// <summary>Adds the opener to the next game scene of <paramref name="game"/> that loads.</summary>
    public static void OnNextGameScene(KalderApp game, string name, TextWriter? output = null, Action? quit = null)
    {
        exitCode = 0;
        IDisposable? hook = null;
        hook = game.OnSceneLoaded(scene =>
        {
            if (scene.name != GameLogic.GAME_SCENE) return;
            hook!.Dispose();
            var opener = new GameObject("ScreenOnLaunch").AddComponent<ScreenOnLaunch>();
            opener.screenName = name;
            if (output != null) opener.output = output;
            if (quit != null) opener.quit = quit;
        });
    }

    protected override void Update()
    {
        if (done) return;
        var first = MenuScreen.currentMenu;
        if ((first == null || !first.open) && ++waited < MAX_WAIT_FRAMES) return;
        done = true;
        Show();
    }

    private void Show()
    {
        if (OpenByName(screenName)) return;
        var known = MenuScreen.screens.Where(s => s != null).Select(s => s.gameObject.name);
        output.WriteLine($"Unknown screen '{screenName}'. Known screens: {string.Join(", ", known)}");
        exitCode = UNKNOWN_SCREEN_EXIT;
        quit();
    }

    /// <summary>
    /// Opens the screen of that name as a player would reach it: a state's screen through its game state, the debug menu
    /// through its own switch (where debugging is allowed), the developer console's name opens the console (debug
    /// builds), any other screen through the registry. False for a name that is none of these.
    /// </summary>
    public static bool OpenByName(string screenName)
    {
        if (screenName == nameof(DeveloperConsole))
        {
            if (!Debug.isDebugBuild) return false;
            DeveloperConsoleView.Ensure().SetOpen(true);
            return true;
        }
        var screen = MenuScreen.GetByName(screenName);
        if (screen == null) return false;
        if (screen is DebugMenu)
        {
            DebugMenu.Enable();
            return true;
        }
        var logic = The.gameLogic;
        int level = Var.saveData.levelPack.overallLevel;
        var state = Enum.GetValues<GameLogic.GameState>().Cast<GameLogic.GameState?>()
            .FirstOrDefault(s => GameUI.ScreenOfState(s!.Value, level) == screenName);
        if (logic != null && state is { } s)
        {
            if (s == GameLogic.GameState.ArenaEnvironment) MenuScreen.FindMenuScreen<MainMenu>()?.ArenaEnvironmentButton();
            else logic.CurrentGameState = s;
            return true;
        }
        MenuScreen.Open(screen, false);
        return true;
    }
}
