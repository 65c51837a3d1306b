/*
 * Lays a control panel over a running replay and links it to the ReplayDriver that plays it. Show
 * is the way in: it makes the canvas, hands over the driver, the recording and the leave callback,
 * then builds the widgets. The pause and speed buttons share their methods with the keys, and
 * those methods only set the driver's paused and speed, which the driver reads when it picks its
 * next frame. Update reads the driver back for the bar, the icon and the title.
 */
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Sdk;

namespace Kalder.Replays;

/// <summary>
/// The controls over a replay: its title and speed, leave, pause and the four speeds, and the progress bar. Mouse,
/// keys and gamepad: the buttons take the focus (arrows, Enter, A), P pauses, 1 to 4 choose the speed, Escape leaves.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    /// <summary>
    /// SLOT_X must hold two more places than there are speeds here, or Place indexes past its end.
    /// ReplayDriver plays a speed under 1 by holding every other frame and cuts one above 1 to a
    /// whole number, so 0.25 would run as half speed and 1.5 as 1.
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<float> SPEEDS = [0.5f, 1f, 2f, 4f];
    private ReplayDriver? driver;
    private MatchReplay? replay;
    private Action? leave;
    private Text? title;
    private UiProgressBar? bar;
    private Button? pause;
    private Image? pauseIcon;
    private double duration;
    private string lastTitle = "";

    public static ReplayControls Show(ReplayDriver driver, MatchReplay replay, Action leave)
    {
        var canvas = UI.CreateCanvas("Replay controls", sortingOrder: 900);
        var controls = canvas.gameObject.AddComponent<ReplayControls>();
        controls.driver = driver;
        controls.replay = replay;
        controls.leave = leave;
        // The floor keeps the bar's division in Update defined when the recording has no frames or
        // no game time.
        controls.duration = Math.Max(1e-3, replay.Duration());
        controls.Build(canvas.transform);
        return controls;
    }

    private void Build(Transform canvas)
    {
        // one panel at the foot of the frame: the match's own interface keeps the top
        var panel = Widgets.Panel(canvas, new Vector2(1020f, 400f), new Color(0.08f, 0.08f, 0.12f, 0.62f), name: "Controls");
        ((RectTransform)panel.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 40f), new(1020f, 400f));
        title = Widgets.Label(panel.transform, "", new Vector2(940f, 80f), fontSize: 52, color: Color.white, bold: true);
        ((RectTransform)title.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -20f), new(940f, 80f));
        bar = Widgets.ProgressBar(panel.transform, new Vector2(940f, 44f), 0f);
        ((RectTransform)bar.transform).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -112f), new(940f, 44f));

        var back = Widgets.IconButton(panel.transform, UiIcons.BACK, ButtonKind.Secondary, () => leave?.Invoke(), size: 130f, name: "Leave");
        Place(back, 0, 130f);
        pause = Widgets.IconButton(panel.transform, UiIcons.PAUSE, ButtonKind.Primary, TogglePause, size: 130f, name: "Pause");
        Place(pause, 1, 130f);
        pauseIcon = pause.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.gameObject.name == "Icon");
        for (int i = 0; i < SPEEDS.Length; i++)
        {
            // Each callback captures its own s; capturing i would leave them all with the loop's
            // final value, which is past the end of SPEEDS.
            float s = SPEEDS[i];
            var b = Widgets.Button(panel.transform, SpeedText(s), ButtonKind.Secondary, () => SetSpeed(s), size: new Vector2(160f, 130f), name: "Speed " + SpeedText(s));
            Place(b, 2 + i, 160f);
        }
        EventSystem.SetNavigation(panel.transform, pause);
    }

    // leave and pause, then the four speeds
    private static readonly System.Collections.Immutable.ImmutableArray<float> SLOT_X = [-420f, -270f, -105f, 67f, 239f, 411f];

    private static void Place(Button b, int slot, float width) =>
        ((RectTransform)b.transform).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(SLOT_X[slot], 40f), new(width, 130f));

    /// <summary>
    /// Half has its own case because the cast to int would turn 0.5 into "0×"; 4 gives "4×".
    /// </summary>
    public static string SpeedText(float s) => (s == 0.5f ? "½" : ((int)s).ToString(System.Globalization.CultureInfo.InvariantCulture)) + "×";

    public void TogglePause()
    {
        if (driver == null) return;
        driver.paused = !driver.paused;
    }

    /// <summary>
    /// Also ends a pause, so choosing a speed on a paused replay sets it going again.
    /// </summary>
    public void SetSpeed(float s)
    {
        if (driver == null) return;
        driver.speed = s;
        driver.paused = false;
    }

    protected override void Update()
    {
        if (driver == null || replay == null) return;
        if (Input.GetActionDown(InputAction.Back)) { leave?.Invoke(); return; }
        if (Input.GetKeyDown(KeyCode.P)) TogglePause();
        for (int i = 0; i < SPEEDS.Length; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) SetSpeed(SPEEDS[i]);
        if (bar != null) bar.value = (float)Math.Clamp(driver.played / duration, 0, 1);
        if (pauseIcon != null)
        {
            var icon = IconLibrary.Get(driver.paused || driver.done ? UiIcons.PLAY : UiIcons.PAUSE);
            if (pauseIcon.sprite != icon) pauseIcon.sprite = icon;
        }
        // The order of the cases matters: a fault makes done true as well, so it is tested first.
        // An end without an outcome falls through to the pause or speed text.
        string text = PelloraLocalizedText.GetLocalizedValue("replay") + "  ·  " + (driver.fault != null
            ? PelloraLocalizedText.GetLocalizedValue("replayStopped")
            : driver.done && driver.outcome is { } o ? PelloraLocalizedText.GetLocalizedValue(o.won ? "victory" : "defeat")
            : driver.paused ? PelloraLocalizedText.GetLocalizedValue("replayPaused") : SpeedText(driver.speed));
        // The text is set only when it changes, and lastTitle starts empty, so the first update
        // fills the title.
        if (text != lastTitle && title != null) title.text = lastTitle = text;
    }
}
