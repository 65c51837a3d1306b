using Kalder.Engine;

namespace Kalder;

/// <summary>The shop (its own game state); back returns to the main menu.</summary>
public class ShopScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ShopScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout() => ScreenParts.Placeholder(this, "shop", "shopSoon", GameUI.BackToMainMenu);
}
