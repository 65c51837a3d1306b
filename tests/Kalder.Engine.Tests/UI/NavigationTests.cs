/*
 * Exercises keyboard and gamepad navigation by feeding input to a HeadlessHost, stepping frames
 * and reading back the focus and the clicks. Grid holds the host, canvas, event system and nine
 * buttons that log their clicks. A navigation test builds it, adjusts the scene or the static
 * EventSystem settings, sends input, steps, then compares focused and clicked. GameReader and
 * FocusProbe are components that record what game code sees of input and of window events.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.UI;

/// <summary>Keys and the gamepad moving the focus over a 3x3 grid of buttons named r{row}c{column}.</summary>
public class NavigationTests
{
    private sealed class Grid
    {
        public readonly HeadlessHost host = new();
        public readonly Canvas canvas;
        public readonly EventSystem events;
        public readonly Dictionary<string, Button> buttons = new();
        public readonly List<string> clicked = new();

        public Grid(Transform? parentOfRow0 = null)
        {
            canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
            events = EventSystem.EnsureExists();
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                {
                    // Declared inside the loop so that each click handler captures its own name. A
                    // handler built from r and c would read them after the loops and log r3c3.
                    string name = $"r{r}c{c}";
                    var b = Kalder.Engine.Gui.UI.Button(canvas.transform, name, () => clicked.Add(name), name: name);
                    var rt = b.rectTransform;
                    // At 200 by 100 on a pitch of 300 the buttons leave gaps of 100 across and
                    // about 200 down. The raised r1c1 spans -30 to 70 in height against -50 to 50
                    // for r1c0, so the two still overlap by 80.
                    rt.sizeDelta = new Vector2(200, 100);
                    // the middle column sits a little high: still the same row
                    rt.anchoredPosition = new Vector2(-300 + 300 * c, 300 - 300 * r + (c == 1 ? 20 : 0));
                    buttons[name] = b;
                }
            host.Step();
        }

        public string? focused => events.focused?.name;

        /// <summary>
        /// Sets the selection without going through input, so it can also pick a control that
        /// navigation would not reach, such as one outside the scope.
        /// </summary>
        public void Focus(string name) => events.SetSelectedGameObject(buttons[name].gameObject);

        /// <summary>
        /// Spends two frames, one with the key down and one after its release, so the next Tap of
        /// the same key counts as a new press. Shift goes down before the key so that both are held
        /// in the first frame.
        /// </summary>
        public void Tap(KeyCode key, bool shift = false)
        {
            if (shift) host.input.PressKey(KeyCode.LeftShift);
            host.input.PressKey(key);
            host.Step();
            host.input.ReleaseKey(key);
            host.input.ReleaseKey(KeyCode.LeftShift);
            host.Step();
        }

        public void Tap(GamepadButton button)
        {
            host.input.PressGamepad(button);
            host.Step();
            host.input.ReleaseGamepad(button);
            host.Step();
        }
    }

    // start, key -> focus after it; nothing happens at an edge
    [Theory]
    [InlineData("r1c1", KeyCode.UpArrow, "r0c1")]
    [InlineData("r1c1", KeyCode.DownArrow, "r2c1")]
    [InlineData("r1c1", KeyCode.LeftArrow, "r1c0")]
    [InlineData("r1c1", KeyCode.RightArrow, "r1c2")]
    [InlineData("r2c0", KeyCode.RightArrow, "r2c1")]
    [InlineData("r0c0", KeyCode.UpArrow, "r0c0")]
    [InlineData("r0c2", KeyCode.RightArrow, "r0c2")]
    [InlineData("r2c1", KeyCode.DownArrow, "r2c1")]
    [InlineData(null, KeyCode.DownArrow, "r0c0")]    // the first press shows the focus, on the first control
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(string? start, KeyCode key, string expected)
    {
        // Grid starts without a focus, so a null start tests the first press: Down lands on r0c0
        // instead of moving on to r1c0.
        var g = new Grid();
        if (start != null) g.Focus(start);
        g.Tap(key);
        Assert.Equal(expected, g.focused);
        Assert.Empty(g.clicked);
    }

    /// <summary>
    /// A control inside another (a shop card's price button at the card's foot) is reached by the arrow toward it from
    /// the control around it, and leads back up to it and on down past it; across, the arrows pass it by.
    /// </summary>
    [Fact]
    public void Arrows_reach_a_control_inside_the_focused_one()
    {
        var g = new Grid();
        // The price button is a child of r1c1 and lies wholly within it: 30 high around -30, it
        // covers -45 to -15 of the card's -50 to 50. Navigation can't rely on the target lying
        // beyond the edge of the focused control.
        var price = Kalder.Engine.Gui.UI.Button(g.buttons["r1c1"].transform, "price", () => g.clicked.Add("price"), name: "price");
        price.rectTransform.sizeDelta = new Vector2(160, 30);
        price.rectTransform.anchoredPosition = new Vector2(0, -30);
        g.host.Step();
        foreach (var (from, key, expected) in new[]
        {
            ("r1c1", KeyCode.DownArrow, "price"),
            ("price", KeyCode.UpArrow, "r1c1"),
            ("price", KeyCode.DownArrow, "r2c1"),
            ("r1c1", KeyCode.RightArrow, "r1c2"),
            ("r1c1", KeyCode.LeftArrow, "r1c0"),
            ("r1c1", KeyCode.UpArrow, "r0c1"),
        })
        {
            g.events.SetSelectedGameObject(from == "price" ? price.gameObject : g.buttons[from].gameObject);
            g.Tap(key);
            Assert.True(expected == g.focused, $"{key} from {from} went to {g.focused}, not {expected}");
        }
        // Enter on the inner button must click it alone, without the card around it logging a
        // click too.
        g.events.SetSelectedGameObject(g.buttons["r1c1"].gameObject);
        g.Tap(KeyCode.DownArrow);
        g.Tap(KeyCode.Return);
        Assert.Equal(new[] { "price" }, g.clicked);
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_both_ways()
    {
        // r0c1 sits 20 higher than r0c0, so an order sorted by height alone would begin with r0c1.
        // The expected list needs the buttons grouped into rows first and then read left to right.
        var g = new Grid();
        var seen = new List<string?>();
        // Nine buttons and ten presses: the first press, with nothing focused, lands on r0c0 and
        // the tenth wraps back to it.
        for (int i = 0; i < 10; i++) { g.Tap(KeyCode.Tab); seen.Add(g.focused); }
        Assert.Equal(new[] { "r0c0", "r0c1", "r0c2", "r1c0", "r1c1", "r1c2", "r2c0", "r2c1", "r2c2", "r0c0" }, seen);
        g.Tap(KeyCode.Tab, shift: true);
        Assert.Equal("r2c2", g.focused);
        g.Tap(KeyCode.Tab, shift: true);
        Assert.Equal("r2c1", g.focused);
    }

    // focused, default -> what Enter presses
    [Theory]
    [InlineData("r0c1", "r2c2", KeyCode.Return, "r0c1")]
    [InlineData(null, "r2c2", KeyCode.Return, "r2c2")]
    [InlineData(null, "r2c2", KeyCode.KeypadEnter, "r2c2")]
    [InlineData(null, null, KeyCode.Return, null)]
    public void Enter_presses_the_focused_control_or_else_the_default(string? focus, string? defaultName, KeyCode key, string? expected)
    {
        var g = new Grid();
        // The default is static and not part of the Grid, so it is assigned in the null case as
        // well. This comes after the Grid because the value is one of its buttons.
        EventSystem.defaultSelectable = defaultName == null ? null : g.buttons[defaultName];
        if (focus != null) g.Focus(focus);
        g.Tap(key);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, g.clicked);
        if (expected != null) Assert.Equal(expected, g.focused);
    }

    [Fact]
    public void The_default_control_takes_the_first_key_press()
    {
        var g = new Grid();
        EventSystem.defaultSelectable = g.buttons["r1c1"];
        // Up from r1c1 would lead to r0c1. Ending on r1c1 shows that with nothing focused the
        // press is spent on focusing the default and doesn't move as well.
        g.Tap(KeyCode.UpArrow);
        Assert.Equal("r1c1", g.focused);
    }

    // how r1c1 is put out of reach -> arrows and Tab pass over it
    [Theory]
    [InlineData("not interactable")]
    [InlineData("inactive")]
    [InlineData("group not interactable")]
    [InlineData("faded out")]
    [InlineData("disabled component")]
    public void Controls_out_of_reach_are_passed_over(string how)
    {
        var g = new Grid();
        // r1c1 comes next after r1c0 both to the right and in Tab order, so a move between r1c0
        // and r1c2 has to skip it.
        var b = g.buttons["r1c1"];
        switch (how)
        {
            case "not interactable": b.interactable = false; break;
            case "inactive": b.gameObject.SetActive(false); break;
            case "group not interactable": b.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "faded out": b.gameObject.AddComponent<CanvasGroup>().alpha = 0f; break;
            case "disabled component": b.enabled = false; break;
        }
        g.Focus("r1c0");
        g.Tap(KeyCode.RightArrow);
        Assert.Equal("r1c2", g.focused);
        g.Tap(KeyCode.Tab, shift: true);
        Assert.Equal("r1c0", g.focused);
        g.Tap(KeyCode.Return);
        Assert.Equal(new[] { "r1c0" }, g.clicked);
    }

    [Fact]
    public void The_scope_limits_navigation_to_the_open_screen()
    {
        var g = new Grid();
        var screen = GameObject.CreateUI("screen", g.canvas.transform).transform;
        foreach (var name in new[] { "r0c0", "r0c1", "r0c2" }) g.buttons[name].transform.SetParent(screen, false);
        EventSystem.SetNavigation(screen, g.buttons["r0c1"]);
        g.Tap(KeyCode.DownArrow);
        Assert.Equal("r0c1", g.focused);
        // The first Down focused the default, r0c1. This one has r1c1 below it on the canvas but
        // outside the scope, so the focus stays.
        g.Tap(KeyCode.DownArrow);
        Assert.Equal("r0c1", g.focused);
        // From r0c1 the first Tab goes to r0c2 and the second wraps inside the scope to r0c0, not
        // on to r1c0.
        g.Tap(KeyCode.Tab); g.Tap(KeyCode.Tab);
        Assert.Equal("r0c0", g.focused);
        // a control outside the scope is no focus: Enter presses the default
        g.Focus("r2c2");
        g.Tap(KeyCode.Return);
        Assert.Equal(new[] { "r0c1" }, g.clicked);
    }

    [Fact]
    public void The_ring_shows_while_navigating_by_keys_and_follows_the_press()
    {
        var g = new Grid();
        Assert.False(g.events.focusRingVisible);
        g.Tap(KeyCode.Tab);
        Assert.True(g.events.focusRingVisible);
        // held Enter presses the control down, as the pointer does; the painter rings it at that scale
        var b = g.buttons["r0c0"];
        // Pressed without a release, unlike Tap, so that the held state can be read between the
        // two steps.
        g.host.input.PressKey(KeyCode.Return);
        g.host.Step();
        Assert.True(b.isPressed);
        Assert.Equal(b.pressedScale, b.drawScale);
        g.host.input.ReleaseKey(KeyCode.Return);
        g.host.Step();
        Assert.Equal(1f, b.drawScale);
        // the pointer pressing anywhere hides it, and so does moving
        g.host.input.Tap(new Vector2(5, 5));
        g.host.Step(2);
        Assert.False(g.events.focusRingVisible);
        g.Tap(KeyCode.RightArrow);
        Assert.True(g.events.focusRingVisible);
        g.host.input.MovePointer(new Vector2(40, 40));
        g.host.Step();
        Assert.False(g.events.focusRingVisible);
    }

    [Fact]
    public void Toggles_flip_and_sliders_step_while_focused()
    {
        var g = new Grid();
        var toggle = GameObject.CreateUI("toggle", g.canvas.transform).AddComponent<Toggle>();
        toggle.rectTransform.sizeDelta = new Vector2(100, 100);
        toggle.rectTransform.anchoredPosition = new Vector2(0, -700);
        var slider = GameObject.CreateUI("slider", g.canvas.transform).AddComponent<Slider>();
        slider.rectTransform.sizeDelta = new Vector2(600, 60);
        slider.rectTransform.anchoredPosition = new Vector2(0, -850);
        // The range goes in before the value so that 5 lies inside it. Whole numbers make one
        // arrow press a step of 1.
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true; slider.value = 5;
        g.host.Step();
        g.events.SetSelectedGameObject(toggle.gameObject);
        g.Tap(KeyCode.Return);
        Assert.False(toggle.isOn);
        g.Tap(KeyCode.DownArrow);
        Assert.Equal("slider", g.focused);
        // Left and Right are taken by the slider as steps, 5 to 6 to 7 and back to 6, and don't
        // move the focus; Up still does.
        g.Tap(KeyCode.RightArrow); g.Tap(KeyCode.RightArrow); g.Tap(KeyCode.LeftArrow);
        Assert.Equal(6f, slider.value);
        Assert.Equal("slider", g.focused);
        g.Tap(KeyCode.UpArrow);
        Assert.Equal("toggle", g.focused);
    }

    /// <summary>
    /// Plays the part of game code. Presses are counted, not flagged, so one seen twice would show
    /// as 2. Escape is read from Update and Space from FixedUpdate, so both kinds of callback are
    /// covered.
    /// </summary>
    private sealed class GameReader : Behaviour
    {
        public int escapes, spaces;
        public float horizontal, vertical, smoothHorizontal;
        protected internal override void Update()
        {
            if (Kalder.Engine.Inputs.Input.GetKeyDown(KeyCode.Escape)) escapes++;
            horizontal = Kalder.Engine.Inputs.Input.GetAxisRaw("Horizontal");
            vertical = Kalder.Engine.Inputs.Input.GetAxisRaw("Vertical");
            smoothHorizontal = Kalder.Engine.Inputs.Input.GetAxis("Horizontal");
        }
        protected internal override void FixedUpdate()
        {
            if (Kalder.Engine.Inputs.Input.GetKeyDown(KeyCode.Space)) spaces++;
        }
    }

    // gamepad input, over a menu or in play -> focus and clicks, or what the game reads
    [Theory]
    [InlineData("dpad down", true, "r1c0", "", 0, 0)]
    [InlineData("stick down", true, "r1c0", "", 0, 0)]
    [InlineData("a", true, "r0c0", "r0c0", 0, 0)]
    [InlineData("b", true, "r0c0", "", 1, 0)]
    [InlineData("start", true, "r0c0", "", 1, 0)]
    [InlineData("a", false, null, "", 0, 1)]
    [InlineData("b", false, null, "", 1, 0)]
    [InlineData("start", false, null, "", 1, 0)]
    public void The_gamepad_navigates_menus_and_plays(string input, bool menu, string? focus, string clicks, int escapes, int spaces)
    {
        var g = new Grid();
        // An empty hud as the scope holds no control, which is the in-play state: A then reads as
        // Space. Over the menu A clicks the focused button and Space isn't seen, while B and Start
        // reach the game as Escape either way.
        if (!menu) EventSystem.SetNavigation(GameObject.CreateUI("hud", g.canvas.transform).transform);
        else g.Focus("r0c0");
        var reader = new GameObject("reader").AddComponent<GameReader>();
        g.host.Step();
        switch (input)
        {
            case "dpad down": g.Tap(GamepadButton.DPadDown); break;
            case "stick down":
                // The slight sideways tilt of 0.1 must not matter, since the larger part points
                // down. Bringing the stick back to the centre gives it a release frame, as Tap
                // does for buttons.
                g.host.input.MoveStick(new Vector2(0.1f, -0.9f)); g.host.Step();
                g.host.input.MoveStick(Vector2.Zero); g.host.Step();
                break;
            case "a": g.Tap(GamepadButton.A); break;
            case "b": g.Tap(GamepadButton.B); break;
            case "start": g.Tap(GamepadButton.Start); break;
        }
        g.host.Step(3);
        Assert.Equal(focus, g.focused);
        Assert.Equal(clicks, string.Join(",", g.clicked));
        Assert.Equal((escapes, spaces), (reader.escapes, reader.spaces));
    }

    // scope, what is held -> the axes the game reads
    [Theory]
    [InlineData("hud", "right arrow", 1f, 0f, 1f)]
    [InlineData("hud", "up arrow", 0f, 1f, 0f)]
    [InlineData("hud", "dpad left", -1f, 0f, -1f)]
    [InlineData("hud", "stick right", 1f, 0f, 1f)]
    [InlineData("hud", "stick half right", 0f, 0f, 0.5f)]
    [InlineData("off", "right arrow", 1f, 0f, 1f)]
    [InlineData("menu", "right arrow", 0f, 0f, 0f)]
    [InlineData("menu", "stick right", 0f, 0f, 0f)]
    public void In_play_the_arrows_and_the_gamepad_reach_the_axes(string scope, string held, float horizontal, float vertical, float smooth)
    {
        var g = new Grid();
        // "menu" matches neither line, which leaves the grid itself open to navigation, so the
        // game reads 0 on the axes. With navigation off, or limited to an empty hud, the same
        // press gets through.
        if (scope == "hud") EventSystem.navigationRoot = GameObject.CreateUI("hud", g.canvas.transform).transform;
        if (scope == "off") EventSystem.navigationEnabled = false;
        var reader = new GameObject("reader").AddComponent<GameReader>();
        g.host.Step();
        switch (held)
        {
            case "right arrow": g.host.input.PressKey(KeyCode.RightArrow); break;
            case "up arrow": g.host.input.PressKey(KeyCode.UpArrow); break;
            case "dpad left": g.host.input.PressGamepad(GamepadButton.DPadLeft); break;
            case "stick right": g.host.input.MoveStick(new Vector2(0.9f, 0f)); break;
            // At 0.35 the raw axis gives 0 while the smooth one gives 0.5; at 0.9 both give 1. The
            // raw axis thus has its threshold somewhere between the two.
            case "stick half right": g.host.input.MoveStick(new Vector2(0.35f, 0f)); break;
        }
        g.host.Step(2);
        Assert.Equal((horizontal, vertical), (reader.horizontal, reader.vertical));
        Assert.Equal(smooth, reader.smoothHorizontal, 3);
        // over a menu the press went to the interface instead
        Assert.Equal(scope == "menu", g.focused != null);
    }

    /// <summary>
    /// Both callbacks write to one list, so their order relative to each other is checked too.
    /// </summary>
    private sealed class FocusProbe : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnApplicationFocus(bool focus) => seen.Add("focus " + focus);
        protected internal override void OnApplicationPause(bool pause) => seen.Add("pause " + pause);
    }

    [Fact]
    public void Components_hear_the_window_losing_and_regaining_the_focus()
    {
        var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<FocusProbe>();
        host.Step();
        // No frame is stepped after these calls, so the components must be told at once and not on
        // the next Step.
        host.core.SendApplicationFocus(false);
        host.core.SendApplicationPause(true);
        host.core.SendApplicationFocus(true);
        Assert.Equal(new[] { "focus False", "pause True", "focus True" }, probe.seen);
    }
}
