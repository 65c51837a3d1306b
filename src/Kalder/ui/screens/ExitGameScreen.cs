using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// Asks before the game quits: the back key on the main menu, and the window's close button.
///
/// Rules:
/// - It leaves time running: it is asked only over the main menu, where no match runs that could be frozen.
/// - The window's close button opens it where the back key would; pressed again while it is open, or where the
///   back key offers no prompt (mid-match, a reward sequence), the game quits at once: progress is saved after
///   every change, so nothing is lost.
/// </summary>
public class ExitGameScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ExitGameScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        base.Open(useAnimation, setPreviousMenu);
        // the main menu brings the hint back when it opens again
        The.tutorial?.Disappear();
    }

    public override void Confirm() => Application.Quit();

    public override void Cancel() => Back(false);

    public void QuitGameButton()
    {
        GameUI.ClickFeedback();
        Confirm();
    }

    public void ReturnToGamebutton()
    {
        GameUI.ClickFeedback();
        Cancel();
    }

    /// <summary>The window's close button: true lets the window close now.</summary>
    public static bool WindowCloseRequested()
    {
        var exit = FindMenuScreen<ExitGameScreen>();
        if (exit == null || exit.open || The.gameUI == null) return true;
        The.gameUI.ToggleEscape();
        return !exit.open;
    }

    private void Layout()
    {
        var card = ScreenParts.Placeholder(this, "exitGame", "exitGameLine", Cancel);
        // a question over the main menu, which keeps its level caption
        fullPage = false;
        var back = card.Find("BackButton")!;
        ScreenParts.Place(back, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 50f), new Vector2(390f, 150f));
        var quit = Widgets.Button(card, PelloraLocalizedText.GetLocalizedValue("quit"), ButtonKind.Danger, QuitGameButton,
            icon: UiIcons.CLOSE, size: new Vector2(390f, 150f), name: "QuitButton");
        ScreenParts.Place(quit, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(20f, 50f), new Vector2(390f, 150f));
    }
}
