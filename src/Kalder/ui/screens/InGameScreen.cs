using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Gui;

/// <summary>
/// The screen over a running match: the pause button, the level indicator and the combo counter. Only the pause
/// button takes the pointer; the rest of the screen lets every touch through to the arena.
/// </summary>
public class InGameScreen : MenuScreen
{
    /// <summary>A streak shorter than this is no combo worth showing.</summary>
    public const int MIN_COMBO = 2;

    public Button? pauseButton;
    public ComboCounter? comboCounter;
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
        ((RectTransform)pauseButton.transform).reach = WindowReach.Both;

        // a coin-coloured chip at the far right, away from the player's half; it lets every touch through
        var counter = GameObject.CreateUI("ComboCounter", transform);
        ScreenParts.Place(counter.transform, new(1f, 1f), new(1f, 1f), new(-48f, -220f), new(300f, 130f));
        ((RectTransform)counter.transform).reach = WindowReach.Both;
        comboCounter = counter.AddComponent<ComboCounter>();
        var chip = Widgets.Panel(counter.transform, new(300f, 130f), UiStyle.primary, 65f, name: "Chip");
        ((RectTransform)chip.transform).Stretch();
        Widgets.PanelFill(chip)!.raycastTarget = false;
        comboCounter.body = (RectTransform)chip.transform;
        comboCounter.bodyGroup = chip.AddComponent<CanvasGroup>();
        comboCounter.bodyGroup.blocksRaycasts = false;
        var text = Widgets.Title(chip.transform, "", new(260f, 110f), fontSize: UiStyle.HEADING, name: "ComboText");
        ((RectTransform)text.transform.parent!).Stretch(12f);
        comboCounter.counterText = text;
        comboCounter.BuildContent();
        counter.SetActive(false);
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        base.Open(useAnimation, setPreviousMenu);
        var ui = The.gameUI;
        ui?.ToggleCoinCounter(false);
        ui?.UnhideLevelStage();
        comboCounter?.HideNow();
    }

    /// <summary>The disc hit a block: the streak of hits so far.</summary>
    public void SetComboCounter(int value)
    {
        combo = value;
        if (comboCounter == null) return;
        if (value < MIN_COMBO) comboCounter.HideNow();
        else comboCounter.Setup(value);
    }

    /// <summary>The disc's throw ended: the streak is over.</summary>
    public void DisableComboCounter()
    {
        combo = 0;
        comboCounter?.Toggle(false);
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
