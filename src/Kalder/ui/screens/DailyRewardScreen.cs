using Kalder.Engine;

namespace Kalder;

/// <summary>The daily reward at start-up (its own game state); back returns to the main menu.</summary>
public class DailyRewardScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<DailyRewardScreen>(parent);
        screen.Layout();
        return screen;
    }

    private void Layout() => ScreenParts.Placeholder(this, "dailyReward", "dailyRewardSoon", GameUI.BackToMainMenu);
}
