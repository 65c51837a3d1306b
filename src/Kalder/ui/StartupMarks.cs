using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;

namespace Kalder.Gui;

/// <summary>
/// The last two marks of the start-up timeline: the first drawn frame with the main menu open in the game scene,
/// and the first one after which a tap on the menu's first button would reach it.
/// </summary>
public static class StartupMarks
{
    public const string MENU = "main menu", INTERACTIVE = "interactive";

    /// <summary>Called after each drawn frame; true once the menu took input.</summary>
    public static bool AfterFrame(StartupTimeline timeline)
    {
        if (timeline.Has(INTERACTIVE)) return true;
        if (!EngineCore.HasCurrent || SceneManager.GetActiveScene().name != GameLogic.GAME_SCENE) return false;
        MenuScreen? menu = MenuScreen.FindMenuScreen<FirstMainMenu>() is { open: true } first ? first
            : MenuScreen.FindMenuScreen<MainMenu>() is { open: true } main ? main : null;
        if (menu == null) return false;
        timeline.Mark(MENU);
        if (!TakesTaps(menu)) return false;
        timeline.Mark(INTERACTIVE);
        return true;
    }

    private static bool TakesTaps(MenuScreen menu)
    {
        foreach (var button in menu.GetComponentsInChildren<Button>())
        {
            if (!button.gameObject.activeInHierarchy || !button.IsInteractable()) continue;
            var hit = Raycaster.RaycastAll(ScreenParts.PressPoint(button));
            return hit != null && hit.transform.IsChildOf(button.transform);
        }
        return false;
    }
}
