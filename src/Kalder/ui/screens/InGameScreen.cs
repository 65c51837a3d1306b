using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The screen over a running match: the pause button, the level indicator and the combo counter. Only the pause
/// button takes the pointer; the rest of the screen lets every touch through to the arena.
/// </summary>
public class InGameScreen : MenuScreen
{
    /// <summary>A streak shorter than this is no combo worth showing.</summary>
    public const int MIN_COMBO = 2;

    public Button? pauseButton;
    public GameObject? comboCounter;
    public Text? comboText;
    public int combo;

    public static MenuScreen Build(Transform parent)
    {
        var go = GameObject.CreateUI(nameof(InGameScreen), parent);
        ((RectTransform)go.transform).Stretch();
        var screen = go.AddComponent<InGameScreen>();
        // in play the arrows, Space and the gamepad are the pawn's
        screen.keyboardNavigation = false;
        screen.Layout();
        return screen;
    }

    private void Layout()
    {
        pauseButton = Widgets.IconButton(transform, UiIcons.PAUSE, ButtonKind.Secondary, PauseButton, ScreenParts.CORNER_BUTTON, "PauseButton");
        ScreenParts.Place(pauseButton, new(0f, 1f), new(0f, 1f), new(48f, -40f), new(ScreenParts.CORNER_BUTTON));

        // a coin-coloured chip at the far right, away from the player's half; it lets every touch through
        comboCounter = Widgets.Panel(transform, new(340f, 110f), UiStyle.primary, 55f, name: "ComboCounter");
        ScreenParts.Place(comboCounter.transform, new(1f, 1f), new(1f, 1f), new(-48f, -220f), new(340f, 110f));
        Widgets.PanelFill(comboCounter)!.raycastTarget = false;
        comboText = Widgets.Title(comboCounter.transform, "", new(308f, 78f), fontSize: UiStyle.BODY, name: "ComboText");
        ((RectTransform)comboText.transform.parent!).Stretch(16f);
        comboCounter.SetActive(false);
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        var ui = The.gameUI;
        ui?.ToggleCoinCounter(false);
        ui?.UnhideLevelStage();
        comboCounter?.SetActive(false);
    }

    /// <summary>The disc hit a block: the streak of hits so far.</summary>
    public void SetComboCounter(int value)
    {
        combo = value;
        if (comboCounter == null || comboText == null) return;
        if (value < MIN_COMBO)
        {
            comboCounter.SetActive(false);
            return;
        }
        comboText.text = PelloraLocalizedText.GetLocalizedValue("comboX", value.ToString());
        comboCounter.SetActive(true);
        TweenPresets.Play(TweenPresets.POP, comboCounter.transform);
    }

    /// <summary>The disc's throw ended: the streak is over.</summary>
    public void DisableComboCounter()
    {
        combo = 0;
        comboCounter?.SetActive(false);
    }

    public void PauseButton()
    {
        GameUI.ClickFeedback();
        GetMenuScreen<PauseGameScreen>().Open(true, true);
    }

    /// <summary>Debug builds: wins the stage at once.</summary>
    public void WinStage()
    {
        if (Debug.isDebugBuild) The.gameLogic?.WinStage();
    }
}
