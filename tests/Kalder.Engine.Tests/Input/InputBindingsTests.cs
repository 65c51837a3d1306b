/*
 * Tests the table that maps actions to keys and gamepad buttons, and what the game reads through
 * it. The first class uses InputBindings alone: swaps on a clash, reset and the parsing of stored
 * names. The second installs a table in the running input and taps keys against a counting
 * behaviour, in play, over a menu and while a key is being captured. The last reads the move
 * vector and the fine-aim modifier. Input takes effect when a frame is stepped, so a press is
 * followed by a Step before anything is read.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.InputTests;

/// <summary>The action table on its own: binding with a clash swaps, reset, and which names are keys.</summary>
public class InputBindingsTests
{
    /// <summary>
    /// Lists the keys in the order of ACTIONS, so one string shows every binding at once and a
    /// change to the wrong action stands out.
    /// </summary>
    private static string Keys(InputBindings b) => string.Join(",", InputBindings.ACTIONS.Select(a => b.KeyOf(a)));
    private static string Pads(InputBindings b) => string.Join(",", InputBindings.ACTIONS.Select(a => b.PadOf(a)));

    // action, key -> the action that held it (swapped), and every action's key after
    [Theory]
    [InlineData(InputAction.Throw, KeyCode.W, null, "LeftArrow,RightArrow,UpArrow,DownArrow,W,Escape,F12")]
    [InlineData(InputAction.Throw, KeyCode.UpArrow, InputAction.MoveUp, "LeftArrow,RightArrow,Space,DownArrow,UpArrow,Escape,F12")]
    [InlineData(InputAction.Back, KeyCode.LeftArrow, InputAction.MoveLeft, "Escape,RightArrow,UpArrow,DownArrow,Space,LeftArrow,F12")]
    [InlineData(InputAction.Throw, KeyCode.Space, null, "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12")]
    public void A_key_another_action_holds_is_swapped_with_it(InputAction action, KeyCode key, InputAction? swapped, string keys)
    {
        var b = new InputBindings();
        // The result names the action that lost its key and is null when there was no clash.
        // Binding Throw to UpArrow returns MoveUp, which takes over Throw's old Space; binding
        // Throw to the Space it already has returns null.
        Assert.Equal(swapped, b.BindKey(action, key));
        Assert.Equal(keys, Keys(b));
        // The rule behind the swap: no two actions ever share a key, and none is left without one.
        Assert.Equal(InputBindings.ACTIONS.Length, InputBindings.ACTIONS.Select(b.KeyOf).Distinct().Count());
    }

    [Theory]
    [InlineData(InputAction.Back, GamepadButton.A, InputAction.Throw, "DPadLeft,DPadRight,DPadUp,DPadDown,B,A,Select")]
    [InlineData(InputAction.MoveUp, GamepadButton.Y, null, "DPadLeft,DPadRight,Y,DPadDown,A,B,Select")]
    public void A_button_another_action_holds_is_swapped_with_it(InputAction action, GamepadButton button, InputAction? swapped, string pads)
    {
        var b = new InputBindings();
        // Buttons follow the same rule as keys: giving Back the A button hands Throw the B that
        // Back had.
        Assert.Equal(swapped, b.BindPad(action, button));
        Assert.Equal(pads, Pads(b));
    }

    [Fact]
    public void Reset_puts_every_key_and_button_back_on_its_default()
    {
        var b = new InputBindings();
        // Taken from an untouched table, so Reset is compared with the real defaults and not with
        // a list repeated here.
        string keys = Keys(b), pads = Pads(b);
        // This bind causes a swap and the next takes a free key, so Reset has to restore an action
        // that was changed indirectly as well.
        b.BindKey(InputAction.Throw, KeyCode.UpArrow);
        b.BindKey(InputAction.MoveLeft, KeyCode.A);
        b.BindPad(InputAction.Back, GamepadButton.X);
        Assert.False(b.isDefault);

        b.Reset();

        Assert.True(b.isDefault);
        Assert.Equal((keys, pads), (Keys(b), Pads(b)));
    }

    // a stored name -> the key or button it reads as; null: no key that can be bound
    [Theory]
    [InlineData("Space", KeyCode.Space)]
    [InlineData(" space ", KeyCode.Space)]
    [InlineData("W", KeyCode.W)]
    [InlineData("Alpha7", KeyCode.Alpha7)]
    [InlineData("Banana", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("3", null)]
    [InlineData("A, B", null)]
    [InlineData("None", null)]
    [InlineData("F11", null)]
    [InlineData("BackQuote", null)]
    [InlineData("LeftShift", null)]
    [InlineData("RightShift", null)]
    public void Only_a_plain_name_of_a_bindable_key_is_a_key(string? name, KeyCode? key)
    {
        // Plain enum parsing would accept "3" as a number and "A, B" as a combination, so the
        // method has to be stricter than that. Names of real keys that may not be bound, such as
        // F11, are refused too.
        Assert.Equal(key != null, InputBindings.TryParseKey(name, out var parsed));
        // The parsed value is compared just on success; after a refusal it carries no meaning
        // here.
        if (key != null) Assert.Equal(key, parsed);
    }

    [Theory]
    [InlineData("DPadUp", GamepadButton.DPadUp)]
    [InlineData("y", GamepadButton.Y)]
    [InlineData("Start", null)]
    [InlineData("LeftStickLeft", null)]
    [InlineData("Trigger", null)]
    [InlineData("RightShoulder", null)]
    public void Only_a_plain_name_of_a_bindable_button_is_a_button(string name, GamepadButton? button)
    {
        Assert.Equal(button != null, InputBindings.TryParsePad(name, out var parsed));
        if (button != null) Assert.Equal(button, parsed);
    }

    [Fact]
    public void A_key_that_cannot_be_bound_is_refused_and_changes_nothing()
    {
        var b = new InputBindings();
        // Reading a stored name reports failure by its result, but binding a forbidden key from
        // code throws. The check at the end shows that the refusal came before any change.
        Assert.Throws<ArgumentException>(() => b.BindKey(InputAction.Throw, KeyCode.F11));
        Assert.Throws<ArgumentException>(() => b.BindPad(InputAction.Throw, GamepadButton.Start));
        Assert.True(b.isDefault);
    }
}

/// <summary>What the game reads through the actions once they are rebound, in play and over a menu, and while a key is being chosen.</summary>
public class ActionInputTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the core exists by the time the
    /// constructor installs the bindings and creates the reader.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly InputBindings bindings = new();
    private readonly Reader reader;

    public ActionInputTests()
    {
        Kalder.Engine.Inputs.Input.bindings = bindings;
        reader = new GameObject("reader").AddComponent<Reader>();
        // One frame runs before any test body, so the reader has started when the first tap
        // arrives.
        host.Step();
    }

    /// <summary>
    /// Leaves a default table behind in place of the one the test has rebound.
    /// </summary>
    public void Dispose() => Kalder.Engine.Inputs.Input.bindings = new InputBindings();

    /// <summary>
    /// Counts presses as game code would see them: throws in the physics step, the rest once a
    /// frame. Tests compare the counters before and after a tap.
    /// </summary>
    private sealed class Reader : Behaviour
    {
        public int throws, backs, screenshots;
        public float horizontal;
        protected internal override void Update()
        {
            if (Kalder.Engine.Inputs.Input.GetActionDown(InputAction.Back)) backs++;
            if (Kalder.Engine.Inputs.Input.GetActionDown(InputAction.Screenshot)) screenshots++;
            horizontal = Kalder.Engine.Inputs.Input.GetAxisRaw("Horizontal");
        }
        protected internal override void FixedUpdate()
        {
            if (Kalder.Engine.Inputs.Input.GetActionDown(InputAction.Throw)) throws++;
        }
    }

    private void Tap(KeyCode key)
    {
        // The key is held for one frame and then 0.1 s passes after the release. Throws are
        // counted in FixedUpdate, so there must be time for a physics step before the counter is
        // read.
        host.input.PressKey(key);
        host.Step();
        host.input.ReleaseKey(key);
        host.StepSeconds(0.1f);
    }

    private void Tap(GamepadButton button)
    {
        host.input.PressGamepad(button);
        host.Step();
        host.input.ReleaseGamepad(button);
        host.StepSeconds(0.1f);
    }

    [Fact]
    public void A_rebound_throw_and_move_answer_to_their_new_keys_and_not_to_the_old()
    {
        bindings.BindKey(InputAction.Throw, KeyCode.W);
        bindings.BindKey(InputAction.MoveLeft, KeyCode.A);
        bindings.BindPad(InputAction.Throw, GamepadButton.X);

        // Space and A are the default key and button for Throw; after rebinding, neither may
        // count.
        Tap(KeyCode.Space);
        Tap(GamepadButton.A);
        Assert.Equal(0, reader.throws);
        Tap(KeyCode.W);
        Tap(GamepadButton.X);
        Assert.Equal(2, reader.throws);

        host.input.PressKey(KeyCode.LeftArrow);
        host.Step();
        // The old key is still held down at this point, so the zero shows that the axis no longer
        // listens to it.
        Assert.Equal(0f, reader.horizontal);
        host.input.ReleaseKey(KeyCode.LeftArrow);
        host.input.PressKey(KeyCode.A);
        host.Step();
        Assert.Equal(-1f, reader.horizontal);
        // the stick moves whatever the keys are
        host.input.ReleaseKey(KeyCode.A);
        host.input.MoveStick(new Vector2(0.9f, 0f));
        host.Step();
        // The raw axis gives a full 1 for a stick leaning 0.9: it reports a direction and not the
        // amount of lean.
        Assert.Equal(1f, reader.horizontal);
    }

    // back bound elsewhere; scope -> backs counted for Escape, the new key Q, and Start
    [Theory]
    [InlineData("play", 0, 1, 1)]
    [InlineData("menu", 1, 1, 1)]
    public void Over_a_menu_Escape_still_goes_back_when_back_is_bound_elsewhere(string scope, int escape, int q, int start)
    {
        // Q was free, so nothing is swapped and Escape is left without an action. Whatever Escape
        // still does below comes from the menu rule.
        bindings.BindKey(InputAction.Back, KeyCode.Q);
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        EventSystem.EnsureExists();
        // A button on the canvas is what makes this a menu. For play there is none, and navigation
        // is turned off so that the event system leaves the keys to the game.
        if (scope == "menu") Kalder.Engine.Gui.UI.Button(canvas.transform, "ok", null, name: "ok");
        else EventSystem.navigationEnabled = false;
        host.Step();

        var seen = new List<int>();
        foreach (var press in new Action[] { () => Tap(KeyCode.Escape), () => Tap(KeyCode.Q), () => Tap(GamepadButton.Start) })
        {
            int before = reader.backs;
            press();
            // Takes the difference for each press, so every input is judged apart from those
            // before it.
            seen.Add(reader.backs - before);
        }
        Assert.Equal(new[] { escape, q, start }, seen);
    }

    // the screenshot works over a menu too, by its key and its button, where play's other buttons are the menu's
    [Theory]
    [InlineData("play")]
    [InlineData("menu")]
    public void The_screenshot_answers_to_its_key_and_button_in_play_and_over_a_menu(string scope)
    {
        // Throw moves to X so that the last tap below can show whether play's buttons reach the
        // game: they do in play and must not over a menu.
        bindings.BindPad(InputAction.Throw, GamepadButton.X);
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        EventSystem.EnsureExists();
        if (scope == "menu") Kalder.Engine.Gui.UI.Button(canvas.transform, "ok", null, name: "ok");
        else EventSystem.navigationEnabled = false;
        host.Step();

        Tap(KeyCode.F12);
        Tap(GamepadButton.Select);
        Tap(GamepadButton.X);
        // F12 and Select give one screenshot each in both scopes, hence 2, while X gives a throw
        // in play alone.
        Assert.Equal((2, scope == "play" ? 1 : 0), (reader.screenshots, reader.throws));

        bindings.BindKey(InputAction.Screenshot, KeyCode.P);
        bindings.BindPad(InputAction.Screenshot, GamepadButton.Y);
        Tap(KeyCode.F12);
        Tap(GamepadButton.Select);
        // The count stays at 2, so the old key and button no longer answer once both have been
        // rebound.
        Assert.Equal(2, reader.screenshots);
        Tap(KeyCode.P);
        Tap(GamepadButton.Y);
        Assert.Equal(4, reader.screenshots);
    }

    [Fact]
    public void While_a_key_is_chosen_no_action_and_no_menu_sees_it_up_to_the_end_of_that_frame()
    {
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        var events = EventSystem.EnsureExists();
        var clicks = 0;
        var first = Kalder.Engine.Gui.UI.Button(canvas.transform, "one", () => clicks++, name: "one");
        var second = Kalder.Engine.Gui.UI.Button(canvas.transform, "two", null, name: "two");
        // Placed 300 units lower, so that the down arrow has a neighbour to move the focus to.
        second.rectTransform.anchoredPosition = new Vector2(0, -300);
        host.Step();
        // With the first button selected, a Return that got through would click it and a down
        // arrow would move on to the second.
        events.SetSelectedGameObject(first.gameObject);

        Kalder.Engine.Inputs.Input.BeginCapture();
        // Each of these taps would do something outside a capture: throw, go back, move the focus
        // or click the button.
        Tap(KeyCode.Space);
        Tap(KeyCode.Escape);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        host.input.PressKey(KeyCode.Escape);
        host.Step();
        // The key that ends the wait is reported while everything else is still blind to it.
        Assert.Equal(KeyCode.Escape, Kalder.Engine.Inputs.Input.BindableKeyPressed());
        // Does not end the capture at once. If it did, the Escape pressed in this frame would also
        // count as going back.
        Kalder.Engine.Inputs.Input.EndCapture();
        Assert.True(Kalder.Engine.Inputs.Input.capturing, "the frame that ends the wait still belongs to it");
        host.input.ReleaseKey(KeyCode.Escape);
        host.StepSeconds(0.1f);

        Assert.Equal((0, 0, 0, "one"), (reader.throws, reader.backs, clicks, events.focused?.name));
        Assert.False(Kalder.Engine.Inputs.Input.capturing);
        // The same keys work again afterwards, so the earlier silence came from the capture and
        // not from a broken setup.
        Tap(KeyCode.Escape);
        Tap(KeyCode.DownArrow);
        Assert.Equal((1, "two"), (reader.backs, events.focused?.name));
    }
}

/// <summary>The move vector the pawn's precise keys read, and the fine-aim modifier.</summary>
public class MoveVectorTests
{
    private readonly HeadlessHost host = new();

    // keys held, stick lean -> the vector
    [Theory]
    [InlineData("RightArrow", 0f, 0f, 1f, 0f)]
    [InlineData("RightArrow UpArrow", 0f, 0f, 0.7071f, 0.7071f)]
    [InlineData("LeftArrow RightArrow", 0f, 0f, 0f, 0f)]
    [InlineData("", 0.12f, -0.15f, 0f, 0f)]
    [InlineData("", 0f, -0.55f, 0f, -0.5f)]
    [InlineData("", 0.9f, 0f, 1f, 0f)]
    [InlineData("", 0.8f, 0.8f, 0.7071f, 0.7071f)]
    public void Keys_give_a_unit_direction_and_the_stick_its_lean_past_a_round_dead_zone(string keys, float sx, float sy, float x, float y)
    {
        // An empty string gives no entries, so the stick cases hold no key at all.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.input.PressKey(Enum.Parse<KeyCode>(k));
        host.input.MoveStick(new Vector2(sx, sy));
        host.Step();
        // Opposite keys cancel to zero and a diagonal is cut to length 1, so two keys give 0.7071
        // on each axis. A lean of (0.12, -0.15) is about 0.19 long and falls inside the dead zone.
        // A lean of (0.8, 0.8) is about 1.13 long and is also held to length 1.
        var v = Kalder.Engine.Inputs.Input.GetMoveVector();
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    [Theory]
    [InlineData(KeyCode.LeftShift, null)]
    [InlineData(KeyCode.RightShift, null)]
    [InlineData(null, GamepadButton.LeftShoulder)]
    [InlineData(null, GamepadButton.RightShoulder)]
    public void Either_shift_or_either_shoulder_button_is_fine_aim(KeyCode? key, GamepadButton? button)
    {
        host.Step();
        // Checked with nothing pressed first, so a modifier stuck on true could not pass.
        Assert.False(Kalder.Engine.Inputs.Input.fineAim);
        // Every case names either a key or a button; the pattern skips the one that is null.
        if (key is { } k) host.input.PressKey(k);
        if (button is { } b) host.input.PressGamepad(b);
        host.Step();
        Assert.True(Kalder.Engine.Inputs.Input.fineAim);
    }
}
