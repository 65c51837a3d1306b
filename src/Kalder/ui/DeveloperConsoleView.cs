/*
 * Builds a text console and a frame-rate label on one canvas and drives both from Update. Typed
 * characters gather in a buffer until Return hands them to Submit, which echoes the line, has
 * DeveloperConsole execute it and prints the answer; Refresh then copies the buffers to the
 * labels. The open flag and the frame-rate switch are static state in DeveloperConsole, not fields
 * here. Open and close through SetOpen rather than by writing the flag, because it also switches
 * the panel and the menu navigation.
 */
using System.Globalization;
using System.Text;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Services;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The developer console on screen and the frame-rate display (debug builds). It lives across scene loads, over every
/// screen. The backquote key opens and closes it; Return runs the typed line, Backspace takes a character back,
/// Escape closes it.
/// </summary>
public sealed class DeveloperConsoleView : Behaviour
{
    public const int MAX_LINES = 14, MAX_INPUT = 80;
    /// <summary>Seconds of real time the frame rate is averaged over.</summary>
    public const float FPS_WINDOW = 0.5f;

    public GameObject? panel;
    public Text? log, input, fps;
    private readonly List<string> lines = new();
    private readonly StringBuilder typed = new();
    private int frames;
    private float windowStart = -1f;

    public static DeveloperConsoleView Ensure()
    {
        // The search includes inactive objects, so a repeated call returns the existing view
        // instead of stacking a second canvas.
        if (FindObjectOfType<DeveloperConsoleView>(includeInactive: true) is { } kept) return kept;
        var canvas = UI.CreateCanvas("Developer console", sortingOrder: 950);
        DontDestroyOnLoad(canvas.gameObject);
        var view = canvas.gameObject.AddComponent<DeveloperConsoleView>();

        var panel = UI.Panel(canvas.transform, new Color(0.04f, 0.06f, 0.12f, 0.9f), 0f, "Console");
        ((RectTransform)panel.transform).Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), System.Numerics.Vector2.Zero, new(0f, 900f));
        view.panel = panel;
        view.log = Line(panel.transform, "Log", TextAnchor.LowerLeft, new(40f, 120f), new(-40f, -30f), new Color(0.85f, 0.9f, 1f, 1f));
        view.input = Line(panel.transform, "Input", TextAnchor.MiddleLeft, new(40f, 20f), new(-40f, -800f), Color.white);
        panel.SetActive(false);

        var fpsLabel = UI.Label(canvas.transform, "", 40, new Color(1f, 1f, 1f, 0.9f), TextAnchor.UpperRight, "Fps");
        ((RectTransform)fpsLabel.transform).Set(new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-30f, -30f), new(320f, 60f));
        view.fps = fpsLabel.GetComponent<Text>()!;
        view.fps.raycastTarget = false;
        fpsLabel.SetActive(false);
        // Comes after the labels are assigned, since Refresh skips a label that is still null.
        view.Print("Developer console: type help");
        return view;
    }

    /// <summary>
    /// The offsets are insets from the panel's edges: in the 900-high panel the input line runs
    /// from 20 above the bottom to 800 below the top, which leaves it 80 high.
    /// </summary>
    private static Text Line(Transform parent, string name, TextAnchor anchor, System.Numerics.Vector2 offsetMin, System.Numerics.Vector2 offsetMax, Color color)
    {
        var go = UI.Label(parent, "", 40, color, anchor, name);
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        var t = go.GetComponent<Text>()!;
        t.raycastTarget = false;
        return t;
    }

    protected override void OnDestroy()
    {
        // The flag is static and would otherwise still read open after the view is gone.
        DeveloperConsole.isOpen = false;
    }

    /// <summary>
    /// Navigation setting saved on the change from closed to open; meaningful only while the
    /// console is open.
    /// </summary>
    private bool navigationBefore;

    public void SetOpen(bool open)
    {
        // while a line is typed, Return and the arrows are the console's, not the screen's under it
        if (open && !DeveloperConsole.isOpen) (navigationBefore, EventSystem.navigationEnabled) = (EventSystem.navigationEnabled, false);
        else if (!open && DeveloperConsole.isOpen) EventSystem.navigationEnabled = navigationBefore;
        // Set after the comparisons above, which need the old value: opening twice must not save
        // the already disabled navigation as the setting to restore.
        DeveloperConsole.isOpen = open;
        panel?.SetActive(open);
        typed.Clear();
        Refresh();
    }

    public void Print(string text)
    {
        foreach (var l in text.Split('\n')) lines.Add(l);
        // Drops the oldest lines and counts split lines, not calls: 13 kept lines plus a
        // three-line answer make 16, so the first 2 go.
        if (lines.Count > MAX_LINES) lines.RemoveRange(0, lines.Count - MAX_LINES);
        Refresh();
    }

    /// <summary>Runs a line as typed: echoed, then its answer.</summary>
    public void Submit(string line)
    {
        if (line.Trim().Length == 0) return;
        Print("> " + line);
        string answer;
        // Only these two exception types become an answer; any other leaves through Update.
        try { answer = DeveloperConsole.Execute(line); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            answer = "Failed: " + e.Message;
        }
        if (answer.Length > 0) Print(answer);
    }

    protected override void Update()
    {
        if (!Debug.isDebugBuild)
        {
            if (DeveloperConsole.isOpen) SetOpen(false);
        }
        else if (Input.GetKeyDown(KeyCode.BackQuote)) SetOpen(!DeveloperConsole.isOpen);
        else if (DeveloperConsole.isOpen) ReadKeys();
        UpdateFps();
    }

    private void ReadKeys()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetOpen(false);
            return;
        }
        // Backspace and Return can arrive here as control characters, so they are filtered out and
        // handled by key below; the backquote is the toggle key and is never typed.
        foreach (char ch in Input.inputString)
            if (ch != '`' && !char.IsControl(ch) && typed.Length < MAX_INPUT) typed.Append(ch);
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.Length > 0) typed.Length--;
        if (Input.GetKeyDownUnfiltered(KeyCode.Return) || Input.GetKeyDownUnfiltered(KeyCode.KeypadEnter))
        {
            string line = typed.ToString();
            // Cleared before Submit, whose printing refreshes the prompt and would otherwise still
            // show the submitted line.
            typed.Clear();
            Submit(line);
        }
        Refresh();
    }

    /// <summary>
    /// Counts frames over a window of unscaled time, so slow motion does not distort the rate. The
    /// frame that starts a window is not counted: 30 later frames in 0.5 s give 60 fps.
    /// </summary>
    private void UpdateFps()
    {
        if (fps == null) return;
        bool show = DeveloperConsole.showFps && Debug.isDebugBuild;
        if (fps.gameObject.activeSelf != show) fps.gameObject.SetActive(show);
        if (!show)
        {
            // A negative start means no window is running, so time spent hidden is not averaged in
            // when the display returns.
            windowStart = -1f;
            return;
        }
        float now = Time.unscaledTime;
        if (windowStart < 0f)
        {
            (windowStart, frames) = (now, 0);
            return;
        }
        frames++;
        if (now - windowStart < FPS_WINDOW) return;
        fps.text = string.Create(CultureInfo.InvariantCulture, $"{frames / (now - windowStart):0} fps");
        (windowStart, frames) = (now, 0);
    }

    private void Refresh()
    {
        if (log != null) log.text = string.Join("\n", lines);
        if (input != null) input.text = "> " + typed + "_";
    }
}
