using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The controls panel, opened from the comfort panel; back returns there. On top the mouse's aim control (precise or
/// classic) with a line saying what it does; then one row per action: its name, its key and its gamepad button.
///
/// Rules:
/// - The aim control's button steps precise, classic and back, stored at once (<see cref="Prefs.SetAimControl"/>).
/// - Pressing a key button waits for the next key, a pad button for the next gamepad button; that press only binds
///   (<see cref="Input.BeginCapture"/>): it neither moves the focus nor reaches the game.
/// - Escape cancels a wait for a key, except on Back's row, where it is the key chosen; Start cancels any wait.
/// - A key or button another action holds is swapped with it, and the line under the rows says so.
/// - Every change is stored at once (<see cref="Prefs.BindKey"/>); reset puts every action back on its default.
/// - Menus keep Escape, Enter, the arrows and the D-pad whatever is bound (<see cref="Input.bindings"/>), so the panel
///   can always be left and used again.
/// </summary>
public class ControlsScreen : SettingsCardScreen
{
    public const float ROW_GAP = 16f, ROW_H = 110f;

    public readonly Button[] keyButtons = new Button[InputBindings.ACTIONS.Length];
    public readonly Button[] padButtons = new Button[InputBindings.ACTIONS.Length];
    private readonly Text[] keyTexts = new Text[InputBindings.ACTIONS.Length];
    private readonly Text[] padTexts = new Text[InputBindings.ACTIONS.Length];
    public Button? resetButton, backButton, aimControlButton;
    public Text? statusText, aimControlText, aimHintText;

    /// <summary>The action waiting for a key or a button, or null.</summary>
    public InputAction? waitingFor { get; private set; }
    public bool waitingForPad { get; private set; }
    // the press that started the wait is not the one chosen
    private long waitFrom = -1;


    public static MenuScreen Build(Transform parent)
    {
        var screen = ScreenParts.Root<ControlsScreen>(parent);
        screen.Layout();
        return screen;
    }

    public override void Open(bool useAnimation, bool setPreviousMenu)
    {
        if (open) return;
        base.Open(useAnimation, setPreviousMenu);
        StopWaiting();
        SetStatus(T("controlsHint"));
        Refresh();
    }

    public override void Close(bool useAnimation)
    {
        StopWaiting();
        base.Close(useAnimation);
    }

    protected override void OnDisable()
    {
        StopWaiting();
        base.OnDisable();
    }

    /// <summary>The buttons show the aim control and the bindings in use, the waiting one its prompt.</summary>
    public void Refresh()
    {
        if (aimControlText != null) aimControlText.text = AimControlLabel(Prefs.aimControl);
        if (aimHintText != null) aimHintText.text = T("aimControlHint_" + Prefs.NameOf(Prefs.aimControl));
        var b = Prefs.bindings;
        foreach (var a in InputBindings.ACTIONS)
        {
            int i = (int)a;
            if (keyTexts[i] != null) keyTexts[i].text = waitingFor == a && !waitingForPad ? T("pressKey") : KeyName(b.KeyOf(a));
            if (padTexts[i] != null) padTexts[i].text = waitingFor == a && waitingForPad ? T("pressButton") : PadName(b.PadOf(a));
        }
    }

    public void NextAimControl()
    {
        GameUI.ClickFeedback();
        StopWaiting();
        Prefs.SetAimControl(Prefs.aimControl == AimControl.Precise ? AimControl.Classic : AimControl.Precise);
        SetStatus(T("controlsHint"));
        Refresh();
    }

    public static string AimControlLabel(AimControl control) => T("aimControl") + ": " + T("aimControl_" + Prefs.NameOf(control));

    public void WaitForKey(InputAction a) => Wait(a, pad: false);
    public void WaitForPad(InputAction a) => Wait(a, pad: true);

    private void Wait(InputAction a, bool pad)
    {
        GameUI.ClickFeedback();
        waitingFor = a;
        waitingForPad = pad;
        waitFrom = Time.frameCount;
        Input.BeginCapture();
        SetStatus(T(pad ? "waitPad" : "waitKey", ActionName(a)));
        Refresh();
    }

    public void CancelWait()
    {
        if (waitingFor == null) return;
        StopWaiting();
        SetStatus(T("controlsHint"));
        Refresh();
    }

    private void StopWaiting()
    {
        if (waitingFor == null) return;
        waitingFor = null;
        Input.EndCapture();
    }

    protected override void Update()
    {
        if (waitingFor is not { } a || Time.frameCount == waitFrom) return;
        if (Input.GetGamepadButtonDown(GamepadButton.Start)) { CancelWait(); return; }
        var key = Input.BindableKeyPressed();
        if (!waitingForPad)
        {
            if (key == KeyCode.Escape && a != InputAction.Back) { CancelWait(); return; }
            if (key != KeyCode.None) Chosen(a, Prefs.BindKey(a, key), KeyName(key), o => KeyName(Prefs.bindings.KeyOf(o)));
            return;
        }
        if (key == KeyCode.Escape) { CancelWait(); return; }
        if (Input.BindablePadPressed() is { } button) Chosen(a, Prefs.BindPad(a, button), PadName(button), o => PadName(Prefs.bindings.PadOf(o)));
    }

    private void Chosen(InputAction a, InputAction? swapped, string name, Func<InputAction, string> nameOf)
    {
        StopWaiting();
        SetStatus(swapped is { } other
            ? T("boundSwap", ActionName(a), name, ActionName(other), nameOf(other))
            : T("boundTo", ActionName(a), name));
        Refresh();
    }

    public void ResetButton()
    {
        GameUI.ClickFeedback();
        StopWaiting();
        Prefs.ResetBindings();
        SetStatus(T("controlsReset"));
        Refresh();
    }

    public void BackButton()
    {
        GameUI.ClickFeedback();
        StopWaiting();
        Back(true);
    }

    private void SetStatus(string line)
    {
        if (statusText != null) statusText.text = line;
    }

    public static string ActionName(InputAction a) => T("action_" + a);

    // only the keys whose names read badly have a text of their own: letters, digits and F-keys read as they are
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.Space or KeyCode.Escape or KeyCode.Return => T("key_" + k),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.DPadLeft or GamepadButton.DPadRight or GamepadButton.DPadUp or GamepadButton.DPadDown => T("pad_" + b),
        _ => b.ToString(),
    };

    // ---------------------------------------------------------------- look

    protected override float rowGap => ROW_GAP;

    private static string T(string key, string? p1 = null, string? p2 = null, string? p3 = null, string? p4 = null) =>
        PelloraLocalizedText.GetLocalizedValue(key, p1, p2, p3, p4);

    private void Layout()
    {
        var c = OpenCard(T("controls"));

        aimControlButton = Widgets.Button(c, AimControlLabel(Prefs.DEFAULT_AIM_CONTROL), ButtonKind.Secondary, NextAimControl,
            size: new Vector2(ROW_WIDTH, 120f), name: "AimControlButton");
        aimControlText = aimControlButton.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label");
        Row(aimControlButton);
        aimHintText = Widgets.Label(c, T("aimControlHint_" + Prefs.NameOf(Prefs.DEFAULT_AIM_CONTROL)), new Vector2(ROW_WIDTH, 130f),
            fontSize: UiStyle.CAPTION, color: UiStyle.textMuted, name: "AimHint");
        Row(aimHintText.gameObject);

        foreach (var a in InputBindings.ACTIONS) ActionRow(c, a);

        statusText = Widgets.Label(c, T("controlsHint"), new Vector2(ROW_WIDTH, 90f), fontSize: UiStyle.CAPTION, color: UiStyle.textMuted, name: "Status");
        Row(statusText.gameObject);

        resetButton = Widgets.Button(c, T("resetControls"), ButtonKind.Secondary, ResetButton, size: new Vector2(ROW_WIDTH, 120f), name: "ResetButton");
        Row(resetButton.gameObject);
        backButton = Widgets.Button(c, T("back"), ButtonKind.Secondary, BackButton, UiIcons.BACK, new Vector2(560f, 140f), "BackButton");
        Row(backButton.gameObject);
        defaultSelectable = keyButtons[0];
        Relayout();
        Refresh();
    }

    private void ActionRow(Transform parent, InputAction a)
    {
        const float NAME_W = ROW_WIDTH * 0.30f, GAP = 12f, BUTTON_W = (ROW_WIDTH - NAME_W - 2 * GAP) / 2f;
        var row = ScreenParts.GrowingRow(parent, "Row" + a, ROW_WIDTH, ROW_H);
        var label = Widgets.Label(row.transform, ActionName(a), new Vector2(NAME_W, ROW_H), alignment: TextAnchor.MiddleLeft, bold: true, name: "Name");
        ScreenParts.InRow(label, 0f, NAME_W);
        int i = (int)a;
        keyButtons[i] = Widgets.Button(row.transform, "", ButtonKind.Secondary, () => WaitForKey(a), size: new Vector2(BUTTON_W, ROW_H), name: "KeyButton");
        ScreenParts.InRow(keyButtons[i], NAME_W + GAP, BUTTON_W);
        keyTexts[i] = LabelOf(keyButtons[i]);
        padButtons[i] = Widgets.Button(row.transform, "", ButtonKind.Secondary, () => WaitForPad(a), size: new Vector2(BUTTON_W, ROW_H), name: "PadButton");
        ScreenParts.InRow(padButtons[i], NAME_W + GAP + BUTTON_W + GAP, BUTTON_W);
        padTexts[i] = LabelOf(padButtons[i]);
        Row(row);
    }

    // one line in small type over most of the face: a key's name must not break, and the buttons are narrow
    private static Text LabelOf(Button b)
    {
        var label = b.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label");
        label.fontSize = UiStyle.CAPTION;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var content = (RectTransform)label.transform.parent!;
        content.offsetMin = new Vector2(UiStyle.SPACE_XS, content.offsetMin.Y);
        content.offsetMax = new Vector2(-UiStyle.SPACE_XS, content.offsetMax.Y);
        return label;
    }
}
