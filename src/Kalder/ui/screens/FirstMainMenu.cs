using System.Numerics;
using Kalder.Engine;

namespace Kalder;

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
        var settings = ScreenParts.Button(t, "SettingsButton", PelloraLocalizedText.GetLocalizedValue("settings"),
            new Color(0.16f, 0.45f, 0.85f, 1f), SettingsButton, 38);
        ScreenParts.Place(settings, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -40f), new Vector2(300f, 110f));

        var title = ScreenParts.Label(t, "KALDER", 120, Color.white, bold: true, "GameName");
        ScreenParts.Place(title, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(900f, 150f));

        // below the arena's near wall, clear of the player's area
        var prompt = ScreenParts.Button(t, "SoftStartGame", PelloraLocalizedText.GetLocalizedValue("tapToPlay"), Color.clear, SoftStartGame, 52, feedback: false);
        ScreenParts.Place(prompt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(980f, 100f));
    }
}
