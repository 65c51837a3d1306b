/*
 * Tests rebound controls from the panel where they are chosen, through a match that obeys them, to
 * the store that keeps them. The panel tests get there with OpenControls and then press keys or
 * gamepad buttons through the host, so they also show whether the panel's wait or the moving focus
 * takes a press. The match test binds a key directly and watches the disc. The store tests write
 * or reopen prefs.json, load it and compare the result with Prefs.bindings. Giving one action a
 * key can move another action's key, so many checks compare the whole table and not just the
 * action that was changed.
 */
using Kalder.Tests.Match;
using Kalder.Tests.Save;
using static Kalder.Tests.Options.OptionsScene;

namespace Kalder.Tests.Options;

/// <summary>The controls panel in the real game scene: reached from the comfort panel, a key or button chosen, a clash swapped, reset.</summary>
public sealed class ControlsScreenTests : IDisposable
{
    private readonly OptionsScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The controls panel is reached only by way of the comfort panel here, so the helper presses
    /// through both and checks that the second took the place of the first.
    /// </summary>
    private ControlsScreen OpenControls()
    {
        s.Press(ButtonOf(s.OpenOptions(), "ComfortButton"));
        var comfort = Screen<ComfortScreen>();
        s.Press(comfort.controlsButton!);
        var controls = Screen<ControlsScreen>();
        Assert.True(controls.open);
        Assert.False(comfort.open);
        return controls;
    }

    private void Tap(KeyCode key) => s.host.TapKey(key, 0.2f);

    private void Tap(GamepadButton button) => s.host.TapButton(button, 0.2f);

    /// <summary>
    /// Joins the labels in button order, which is the order of the InputAction values, since the
    /// tests index the buttons by action. The label is picked by its object's name, and inactive
    /// children are searched too. One string then shows both halves of a swap.
    /// </summary>
    private static string Labels(ControlsScreen c, Button[] buttons) =>
        string.Join(",", buttons.Select(b => b.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Label").text));

    // row, key pressed -> the line under the rows and every action's key after (Escape cancels but on Back's row)
    [Theory]
    [InlineData(InputAction.Throw, KeyCode.W, "Throw now on W", "Left,Right,Up,Down,W,Escape,F12")]
    [InlineData(InputAction.Throw, KeyCode.UpArrow, "Throw now on Up; Move up moved to Space", "Left,Right,Space,Down,Up,Escape,F12")]
    [InlineData(InputAction.MoveLeft, KeyCode.Escape, "Choose a key or a button to change it", "Left,Right,Up,Down,Space,Escape,F12")]
    [InlineData(InputAction.Back, KeyCode.Space, "Back / pause now on Space; Throw moved to Escape", "Left,Right,Up,Down,Escape,Space,F12")]
    [InlineData(InputAction.Back, KeyCode.Escape, "Back / pause now on Escape", "Left,Right,Up,Down,Space,Escape,F12")]
    public void A_key_pressed_for_a_row_binds_it_and_a_clash_is_swapped_and_told(InputAction row, KeyCode key, string line, string keys)
    {
        var controls = OpenControls();
        // Choosing a row only starts a wait; nothing is bound until the next key. Traced for Throw
        // with the up arrow: Throw takes Up, and Move up, which had it, gets Throw's old Space, so
        // no action is left without a key.
        s.Press(controls.keyButtons[(int)row]);
        Assert.Equal(row, controls.waitingFor);
        // While the wait runs, the row shows a prompt in place of its key. The position in the
        // joined labels is the action's number.
        Assert.Equal("New key...", Labels(controls, controls.keyButtons).Split(',')[(int)row]);

        Tap(key);

        Assert.Null(controls.waitingFor);
        Assert.Equal(line, controls.statusText!.text);
        Assert.Equal(keys, Labels(controls, controls.keyButtons));
        // the key only bound: the panel is still open and the game did not go back
        Assert.True(controls.open);
        // The wait must also let go of the input. If capturing stayed on, the next key would not
        // reach the game or the menus.
        Assert.False(Kalder.Engine.Inputs.Input.capturing);
    }

    [Fact]
    public void With_the_keyboard_only_a_row_is_reached_chosen_and_the_panel_left()
    {
        var controls = OpenControls();
        // focus starts on the first key button; down four rows reaches Throw's
        for (int i = 0; i < 4; i++) Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        Assert.Equal(InputAction.Throw, controls.waitingFor);
        // Kept to show that the arrow pressed next leaves the focus where it is.
        var focus = EventSystem.current!.focused;

        // an arrow pressed now is the new key, not a move of the focus
        Tap(KeyCode.DownArrow);
        // The down arrow belonged to Move down, so that action receives Throw's former Space.
        Assert.Equal((KeyCode.DownArrow, KeyCode.Space), (Prefs.bindings.KeyOf(InputAction.Throw), Prefs.bindings.KeyOf(InputAction.MoveDown)));
        Assert.Same(focus, EventSystem.current!.focused);

        // Escape (whatever Back is bound to) leaves the panel for the comfort panel
        Tap(KeyCode.Escape);
        Assert.False(controls.open);
        Assert.True(Screen<ComfortScreen>().open);
    }

    [Fact]
    public void With_the_gamepad_only_a_button_is_chosen_and_a_clash_swapped()
    {
        var controls = OpenControls();
        // One step right goes from the column of keys to the column of gamepad buttons, and four
        // steps down go from the first row to Throw's. The next assertion checks the place before
        // anything is pressed.
        Tap(GamepadButton.DPadRight);
        for (int i = 0; i < 4; i++) Tap(GamepadButton.DPadDown);
        Assert.Same(controls.padButtons[(int)InputAction.Throw].gameObject, EventSystem.current!.focused?.gameObject);
        Tap(GamepadButton.A);
        // Tells a wait for a gamepad button from one for a key, which waitingFor alone does not
        // show.
        Assert.True(controls.waitingForPad);

        Tap(GamepadButton.B);

        // B was Back's button and A was Throw's, so the two change places.
        Assert.Equal((GamepadButton.B, GamepadButton.A), (Prefs.bindings.PadOf(InputAction.Throw), Prefs.bindings.PadOf(InputAction.Back)));
        Assert.Equal("Throw now on B; Back / pause moved to A", controls.statusText!.text);
        Assert.Equal("Pad left,Pad right,Pad up,Pad down,B,A,Select", Labels(controls, controls.padButtons));
        Assert.True(controls.open, "the button only bound");

        // Start cancels a wait, and goes back once none is running
        Tap(GamepadButton.A);
        // A has just been bound to Back, yet it still chooses the focused button in the panel and
        // does not leave it.
        Assert.True(controls.waitingForPad);
        Tap(GamepadButton.Start);
        Assert.Null(controls.waitingFor);
        Assert.True(controls.open);
        // The same button now leaves the panel, because the tap before it ended the wait. Without
        // that first tap this one would only cancel.
        Tap(GamepadButton.Start);
        Assert.False(controls.open);
    }

    [Fact]
    public void Reset_puts_every_control_back_and_leaves_nothing_in_the_store()
    {
        var controls = OpenControls();
        // The up arrow belongs to Move up, so this also moves Move up to Space. The reset then has
        // two changed keys to undo, and the check on MoveUp below proves that the displaced action
        // was stored too.
        Prefs.BindKey(InputAction.Throw, KeyCode.UpArrow);
        // X is on no action by default, so this binding displaces nothing.
        Prefs.BindPad(InputAction.MoveLeft, GamepadButton.X);
        Assert.True(PlayerPrefs.HasKey(Prefs.KeyBindingKey(InputAction.MoveUp)));

        s.Press(controls.resetButton!);

        Assert.True(Prefs.bindings.isDefault);
        Assert.Equal("Every control is back on its default", controls.statusText!.text);
        Assert.Equal("Left,Right,Up,Down,Space,Escape,F12", Labels(controls, controls.keyButtons));
        PlayerPrefs.Open(PlayerPrefs.FilePath);
        // After a reset the defaults are kept by having no entry at all, neither key nor button,
        // for each action. Writing the default names into the file would fail here.
        Assert.DoesNotContain(InputBindings.ACTIONS, a => PlayerPrefs.HasKey(Prefs.KeyBindingKey(a)) || PlayerPrefs.HasKey(Prefs.PadBindingKey(a)));
    }

    [Fact]
    public void The_aim_control_button_steps_precise_and_classic_and_stores_the_choice()
    {
        var controls = OpenControls();
        Assert.Equal("Mouse aim: Precise", controls.aimControlText!.text);
        Assert.Contains("Shift", controls.aimHintText!.text);

        s.Press(controls.aimControlButton!);
        Assert.Equal(AimControl.Classic, Prefs.aimControl);
        Assert.Equal("Mouse aim: Classic", controls.aimControlText.text);
        // Read back from the file, where the choice is stored as a word in lower case. The store
        // test below shows that an unknown word falls back to Precise.
        PlayerPrefs.Open(PlayerPrefs.FilePath);
        Assert.Equal("classic", PlayerPrefs.GetString(Prefs.AIM_CONTROL_KEY, ""));

        s.Press(controls.aimControlButton!);
        Assert.Equal(AimControl.Precise, Prefs.aimControl);
        Assert.Equal("Mouse aim: Precise", controls.aimControlText.text);
    }

    [Fact]
    public void The_bot_leaves_the_panel_by_its_back_control()
    {
        var controls = OpenControls();
        s.host.StepSeconds(0.5f);
        var presser = s.scene.TapEndScreens();

        Assert.True(s.host.StepUntil(() => !controls.open, 120));
        Assert.Equal(1, presser.taps);
        // The bot's single tap changed no binding, so it did not land on a row.
        Assert.True(Prefs.bindings.isDefault);
        // and then the comfort panel it returned to
        Assert.True(s.host.StepUntil(() => Screen<OptionsScreen>().open && !Screen<ComfortScreen>().open, 300));
        // The count runs on over both panels: one tap for the controls panel, a second for the
        // comfort panel.
        Assert.Equal(2, presser.taps);
    }
}

/// <summary>The pawn in a match follows the keys the player bound.</summary>
public class ReboundPlayTests
{
    [Fact]
    public void A_rebound_throw_key_throws_the_held_disc_and_the_old_one_no_longer_does()
    {
        using var scene = Kalder.Tests.Match.Match.Start("NoBot", intelligence: -1);
        // Bound when the match is already set up, so the pawn has to follow the bindings as they
        // stand now and not as they were at the start.
        Prefs.BindKey(InputAction.Throw, KeyCode.W);
        var player = The.player!;
        var puck = The.puck!;
        // Without the disc in hand neither key could throw, and the check that Space does nothing
        // would prove nothing.
        Assert.True(scene.host.StepUntil(() => player.state == Pawn.PawnState.HoldingPuck, 600));
        int throws = puck.throwCount;

        // The order matters. Space comes first, while the disc is still held, and must leave the
        // count alone; then W must raise it by exactly one. The other way round, Space would be
        // tried with the disc already gone.
        foreach (var (key, expected) in new[] { (KeyCode.Space, throws), (KeyCode.W, throws + 1) })
        {
            scene.host.input.PressKey(key);
            scene.host.Step(3);
            scene.host.input.ReleaseKey(key);
            scene.host.Step(2);
            Assert.Equal(expected, puck.throwCount);
        }
    }
}

/// <summary>The bindings in the preference store: a round trip through a restart and a save reset, and bad stored names.</summary>
public sealed class BindingPrefsTests
{
    [Fact]
    public void Bindings_survive_a_restart_and_a_save_reset()
    {
        using var folder = new SaveTestFolder();
        string prefs = Path.Combine(folder.dir, "prefs.json");
        Var.Load();
        Prefs.BindKey(InputAction.Throw, KeyCode.UpArrow);
        Prefs.BindKey(InputAction.MoveLeft, KeyCode.A);
        Prefs.BindPad(InputAction.Back, GamepadButton.Y);
        Prefs.BindKey(InputAction.Screenshot, KeyCode.P);
        Prefs.BindPad(InputAction.Screenshot, GamepadButton.X);
        // Reads Prefs.bindings anew at each call, so the same function describes the table before
        // and after each reload.
        string Table() => string.Join(",", InputBindings.ACTIONS.Select(a => $"{Prefs.bindings.KeyOf(a)}/{Prefs.bindings.PadOf(a)}"));
        string expected = Table();
        // Spelled out once, so that the later comparisons do not rest on a wrong start. Move up
        // stands on Space although the test never bound it: Throw took its up arrow.
        Assert.Equal("A/DPadLeft,RightArrow/DPadRight,Space/DPadUp,DownArrow/DPadDown,UpArrow/A,Escape/Y,P/X", expected);

        folder.game.comfort = new Prefs.Comfort();
        PlayerPrefs.Open(prefs);
        Var.Load();
        Assert.Equal(expected, Table());
        // The input layer must hold the very object that was loaded. With a different one, the
        // settings could show the new keys while the game still listened to the old ones.
        Assert.Same(Prefs.bindings, Kalder.Engine.Inputs.Input.bindings);

        folder.game.comfort = new Prefs.Comfort();
        PlayerPrefs.Open(prefs);
        Var.ResetSaveFile(Var.catalogue);
        PlayerPrefs.Open(prefs);
        // After the reset only the preferences are loaded, so the bindings have to come from
        // prefs.json and not from the save.
        Prefs.LoadComfort();
        Assert.Equal(expected, Table());
    }

    // what the store holds -> the aim control read back, and whether it was logged
    [Theory]
    [InlineData("", AimControl.Precise, false)]
    [InlineData("\"AimControl\": \"classic\"", AimControl.Classic, false)]
    [InlineData("\"AimControl\": \"precise\"", AimControl.Precise, false)]
    [InlineData("\"AimControl\": \"Banana\"", AimControl.Precise, true)]
    [InlineData("\"AimControl\": 1", AimControl.Precise, true)]
    public void A_bad_stored_aim_control_keeps_precise_and_is_logged(string json, AimControl expected, bool logs)
    {
        using var folder = new SaveTestFolder();
        string prefs = Path.Combine(folder.dir, "prefs.json");
        // The empty row gives an object without entries: a missing key is a normal state, read as
        // Precise with no message.
        File.WriteAllText(prefs, "{ " + json + " }");
        PlayerPrefs.Open(prefs);
        Kalder.Engine.Services.Debug.recent.Clear();

        Prefs.LoadComfort();

        Assert.Equal(expected, Prefs.aimControl);
        Assert.Equal(logs, Kalder.Engine.Services.Debug.recent.Any(l => l.level != LogLevel.Info && l.message.Contains(Prefs.AIM_CONTROL_KEY)));
    }

    // what the store holds -> every action's key and button read back, and whether the key named was logged
    [Theory]
    [InlineData("\"Key.Throw\": \"W\"", "W", "LeftArrow,RightArrow,UpArrow,DownArrow,W,Escape,F12", "", false)]
    [InlineData("\"Key.Throw\": \"Banana\", \"Key.MoveUp\": \"W\"", "Key.Throw", "LeftArrow,RightArrow,W,DownArrow,Space,Escape,F12", "", true)]
    [InlineData("\"Key.Throw\": 7", "Key.Throw", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "", true)]
    [InlineData("\"Key.Throw\": \"\"", "Key.Throw", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "", true)]
    [InlineData("\"Pad.Throw\": \"\"", "Pad.Throw", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "A,B", true)]
    [InlineData("\"Key.Back\": \"F11\"", "Key.Back", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "", true)]
    [InlineData("\"Key.Bogus\": \"W\"", "W", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "", false)]
    [InlineData("\"Pad.Back\": \"Start\", \"Pad.Throw\": \"X\"", "Pad.Back", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "X,B", true)]
    [InlineData("\"Pad.Throw\": \"Trigger\"", "Pad.Throw", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "A,B", true)]
    // one key named twice: the later action keeps it, the earlier takes the later's default
    [InlineData("\"Key.MoveUp\": \"Space\"", "Space", "LeftArrow,RightArrow,Space,DownArrow,UpArrow,Escape,F12", "", false)]
    [InlineData("\"Key.MoveUp\": \"W\", \"Key.Throw\": \"W\"", "both", "LeftArrow,RightArrow,Space,DownArrow,W,Escape,F12", "", true)]
    // the screenshot's key is one of them: moved, and taken by another action
    [InlineData("\"Key.Screenshot\": \"P\"", "P", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,P", "", false)]
    [InlineData("\"Key.Throw\": \"F12\"", "F12", "LeftArrow,RightArrow,UpArrow,DownArrow,F12,Escape,Space", "", false)]
    [InlineData("\"Key.Screenshot\": \"F11\"", "Key.Screenshot", "LeftArrow,RightArrow,UpArrow,DownArrow,Space,Escape,F12", "", true)]
    public void A_bad_stored_binding_keeps_that_actions_default_and_is_logged(string json, string logged, string keys, string throwAndBackPads, bool logs)
    {
        using var folder = new SaveTestFolder();
        string prefs = Path.Combine(folder.dir, "prefs.json");
        // The rows put whole entries into the file, so one row can hold two that clash. With W
        // stored for both Move up and Throw, Throw keeps W, Move up gets Throw's default Space,
        // and the clash is logged.
        File.WriteAllText(prefs, "{ " + json + " }");
        PlayerPrefs.Open(prefs);
        Kalder.Engine.Services.Debug.recent.Clear();

        Prefs.LoadComfort();

        // All the actions are compared: a refused entry must leave the others alone, and an
        // accepted one may move the action that held its key.
        Assert.Equal(keys, string.Join(",", InputBindings.ACTIONS.Select(a => Prefs.bindings.KeyOf(a))));
        // An empty expectation means that the row says nothing about gamepad buttons.
        if (throwAndBackPads != "")
            Assert.Equal(throwAndBackPads, $"{Prefs.bindings.PadOf(InputAction.Throw)},{Prefs.bindings.PadOf(InputAction.Back)}");
        // The text searched for is the key's name in the refused rows. In the rows that expect no
        // message, no entry above Info may contain the given text.
        Assert.Equal(logs, Kalder.Engine.Services.Debug.recent.Any(l => l.level != LogLevel.Info && l.message.Contains(logged)));
    }
}
