using Kalder.Engine;

namespace Kalder;

/// <summary>Asks the player to rate the game, once, in place of a level-complete screen; back goes on to the next level.</summary>
public class RateUsScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<RateUsScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout() => ScreenParts.Placeholder(this, "rateUs", "rateUsSoon", Later);

    /// <summary>The prompt has been made: it does not come again, and the won level goes on as its continue would.</summary>
    private void Later()
    {
        Var.saveData.showedRateUs = true;
        Var.Save();
        Close(true);
        The.gameLogic?.RestartScene(true, true);
    }
}
