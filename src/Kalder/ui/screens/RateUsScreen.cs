using Kalder.Engine;

namespace Kalder;

/// <summary>Asks the player to rate the game; back returns to the screen before.</summary>
public class RateUsScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<RateUsScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout() => ScreenParts.Placeholder(this, "rateUs", "rateUsSoon", () => Back(false));
}
