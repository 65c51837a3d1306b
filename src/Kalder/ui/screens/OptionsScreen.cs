using Kalder.Engine;

namespace Kalder;

/// <summary>The settings, opened over a main menu; back returns to it.</summary>
public class OptionsScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<OptionsScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout() => ScreenParts.Placeholder(this, "settings", "settingsSoon", () => Back(false));
}
