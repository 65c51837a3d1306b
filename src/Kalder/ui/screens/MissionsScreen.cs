using Kalder.Engine;

namespace Kalder;

/// <summary>The missions, opened over the main menu; back returns to it.</summary>
public class MissionsScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<MissionsScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout() => ScreenParts.Placeholder(this, "missions", "missionsSoon", () => Back(false));
}
