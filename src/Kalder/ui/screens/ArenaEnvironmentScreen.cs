using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The arenas to build and upgrade (its own game state). The main menu's button slid the arena content out and
/// took the pawn's control away; back brings both back before the main menu opens. Offered after a won level, back
/// goes on into the next level, in a fresh scene.
/// </summary>
public class ArenaEnvironmentScreen : MenuScreen
{
    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ArenaEnvironmentScreen>(parent);
        screen.Layout();
        return screen;
    }

    public void BackButton()
    {
        if (The.gameLogic is { winSequencesStarted: > 0 } logic)
        {
            logic.RestartScene(true, true);
            return;
        }
        ArenaEnvironmentController.Instance?.Disable();
        The.world?.ToggleArenaContent(true);
        if (The.player != null) The.player.canControl = true;
        GameUI.BackToMainMenu();
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        Audio.PlayClip(SoundNames.BASE_OPEN);
    }

    public override void Close(bool useAnimation)
    {
        if (!open || !gameObject.activeInHierarchy) return;
        base.Close(useAnimation);
        Audio.PlayClip(SoundNames.BASE_CLOSE);
    }

    private void Layout() => ScreenParts.Placeholder(this, "arenas", "arenasSoon", BackButton);
}
