using Kalder.Core;
using Kalder.Engine.Services;
using Kalder.Sdk;

namespace Kalder.Gui;

public partial class GameUI
{
    /// <summary>Asks for an interstitial advertisement at that place; skipped in debug builds while the no-ads switch is on.</summary>
    public static void RequestInterstitial(string place)
    {
        if (Debug.isDebugBuild && DebugMenu.noAdsCheatEnabled) return;
        Pellora.showInterstitial(place);
    }

    /// <summary>Leaves a screen of its own game state (shop, lucky box, arenas...) for the main menu.</summary>
    public static void BackToMainMenu()
    {
        if (The.gameLogic is { } logic) logic.CurrentGameState = GameLogic.GameState.MainMenu;
    }
}
