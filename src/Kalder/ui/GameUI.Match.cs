using Kalder.Core;

namespace Kalder.Gui;

public partial class GameUI
{
    /// <summary>Combo shown by the in-match screen (0 when hidden).</summary>
    public int comboShown;
    public bool coinCounterShown;

    /// <summary>True while the main menu is the open screen (the player's touch then starts the match).</summary>
    public virtual bool MainMenuOpen()
    {
        if (shownState != GameLogic.GameState.MainMenu) return false;
        // a screen opened over the main menu (settings, missions...) takes the touch instead
        var current = MenuScreen.currentMenu;
        if (current == null || MenuScreen.FindMenuScreen<MainMenu>() == null) return true;
        return current is MainMenu or FirstMainMenu && current.open;
    }

    public virtual void SetComboCounter(int value)
    {
        comboShown = value;
        MenuScreen.FindMenuScreen<InGameScreen>()?.SetComboCounter(value);
    }

    public virtual void DisableComboCounter()
    {
        comboShown = 0;
        MenuScreen.FindMenuScreen<InGameScreen>()?.DisableComboCounter();
    }
}
