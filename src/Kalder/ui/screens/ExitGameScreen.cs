using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>Asks before the game quits (the back key on the main menu); back returns to the screen before.</summary>
public class ExitGameScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ExitGameScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Confirm() => Application.Quit();

    public override void Cancel() => Back(false);

    private void Layout()
    {
        var card = ScreenParts.Placeholder(this, "exitGame", "exitGameLine", Cancel);
        // a question over the main menu, which keeps its level caption
        fullPage = false;
        var back = card.Find("BackButton")!;
        ScreenParts.Place(back, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 50f), new Vector2(390f, 150f));
        var quit = Widgets.Button(card, PelloraLocalizedText.GetLocalizedValue("quit"), ButtonKind.Danger, () =>
        {
            GameUI.ClickFeedback();
            Confirm();
        }, icon: UiIcons.CLOSE, size: new Vector2(390f, 150f), name: "QuitButton");
        ScreenParts.Place(quit, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(20f, 50f), new Vector2(390f, 150f));
    }
}
