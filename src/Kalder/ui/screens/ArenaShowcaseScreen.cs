using Kalder.Engine;

namespace Kalder;

/// <summary>Shows a newly unlocked arena at start-up (its own game state); back returns to the main menu.</summary>
public class ArenaShowcaseScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ArenaShowcaseScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout() => ScreenParts.Placeholder(this, "newArena", "newArenaSoon", GameUI.BackToMainMenu);
}
