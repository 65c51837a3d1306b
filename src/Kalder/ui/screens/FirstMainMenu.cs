using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Sdk;

namespace Kalder.Gui;

/// <summary>
/// The main menu of a player who has not won a level yet: only the play prompt and the settings, so the first
/// thing to do is obvious. No level caption and no coins yet.
/// </summary>
public class FirstMainMenu : MenuScreen
{
    public static readonly int IDLE_TRIGGER = Animator.StringToHash("Idle");

    public Animator? tapToStartAnim;

    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<FirstMainMenu>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        The.gameUI?.ToggleCoinCounter(false);
        The.gameUI?.HideLevelStage();
        The.tutorial?.Restart();
        tapToStartAnim?.SetTrigger(IDLE_TRIGGER);
    }

    public void SettingsButton()
    {
        if (FindMenuScreen<OptionsScreen>() is { } options) options.Open(true, true);
    }

    public void SoftStartGame() => The.gameLogic?.StartGame();

    // ---------------------------------------------------------------- look

    private void Layout()
    {
        var t = transform;
        ScreenParts.CornerButton(t, "SettingsButton", UiIcons.GEAR, PelloraLocalizedText.GetLocalizedValue("settings"),
            ButtonKind.Secondary, SettingsButton, new Vector2(0f, 1f), new Vector2(90f, -40f), out _);

        var name = Widgets.Title(t, "KALDER", new Vector2(760f, 190f), fontSize: 150, name: "GameName");
        ScreenParts.Place(name.transform.parent!, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -244f), new Vector2(760f, 190f));

        // below the arena's near wall, clear of the player's area: pressing the arena is the main action here
        defaultSelectable = ScreenParts.Prompt(t, "SoftStartGame", PelloraLocalizedText.GetLocalizedValue("tapToPlay"), SoftStartGame,
            new Vector2(0f, 60f), new Vector2(980f, 120f), UiStyle.BUTTON);
    }
}
