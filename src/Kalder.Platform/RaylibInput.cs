/*
 * Polls raylib once per frame and turns the result into the engine's input state: pointer, scroll,
 * keys, gamepad 0 and typed text. BeginFrame does the polling and must run before the key queries,
 * which only read the arrays it filled. Keys are kept for this frame and the previous one, so a
 * press or release is the difference between the two.
 */
using System.Numerics;
using System.Text;
using RL = Raylib_cs.Raylib;
using Key = Raylib_cs.KeyboardKey;
using Pad = Raylib_cs.GamepadButton;
using PadAxis = Raylib_cs.GamepadAxis;
using Kalder.Engine.Inputs;
using Kalder.Engine.Platform;
using Kalder.Engine.Rendering;

namespace Kalder.Platform;

/// <summary>The mouse as the single touch (in virtual-frame pixels through the letterbox), the keyboard, typed text and gamepad 0.</summary>
public sealed class RaylibInput : FrameInputSource
{
    private readonly RaylibGraphics graphics;
    private static readonly (KeyCode code, Key key)[] keyMap = BuildKeyMap();
    private static readonly (GamepadButton button, Pad pad)[] padMap =
    {
        (GamepadButton.DPadUp, Pad.LeftFaceUp), (GamepadButton.DPadDown, Pad.LeftFaceDown),
        (GamepadButton.DPadLeft, Pad.LeftFaceLeft), (GamepadButton.DPadRight, Pad.LeftFaceRight),
        (GamepadButton.A, Pad.RightFaceDown), (GamepadButton.B, Pad.RightFaceRight),
        (GamepadButton.X, Pad.RightFaceLeft), (GamepadButton.Y, Pad.RightFaceUp),
        (GamepadButton.Start, Pad.MiddleRight), (GamepadButton.Select, Pad.MiddleLeft),
        (GamepadButton.LeftShoulder, Pad.LeftTrigger1), (GamepadButton.RightShoulder, Pad.RightTrigger1),
    };
    /// <summary>
    /// Indexed by KeyCode value, so no code in the key map may exceed KeypadEnter; a larger one
    /// would throw in BeginFrame.
    /// </summary>
    private readonly bool[] held = new bool[(int)KeyCode.KeypadEnter + 1];
    private readonly bool[] prev = new bool[(int)KeyCode.KeypadEnter + 1];
    private readonly StringBuilder typed = new();

    public RaylibInput(RaylibGraphics graphics) { this.graphics = graphics; }

    public override void BeginFrame(long frame)
    {
        // the window may have been resized or toggled to full screen since the last frame was drawn
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // The margins and the pointer both come from this one box, so they agree on where the
        // virtual frame sits in the window.
        var box = new Letterbox(w, h, graphics.width, graphics.height);
        Screen.margins = FrameMargins.Of(box, w, h);
        var position = box.WindowToVirtual(RL.GetMousePosition());
        SetPointer(position, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        scrollDelta = RL.GetMouseWheelMove();

        // The copy has to come before the poll: afterwards both arrays would match and no press or
        // release would be seen.
        Array.Copy(held, prev, held.Length);
        foreach (var (code, key) in keyMap) held[(int)code] = RL.IsKeyDown(key);

        int pad = 0;
        var stick = Vector2.Zero;
        if (RL.IsGamepadAvailable(0))
        {
            // Each button sets the bit numbered by its enum value, so a value of 3 adds 8 to the
            // mask. Without a gamepad, a zero mask and stick are passed on.
            foreach (var (button, p) in padMap) if (RL.IsGamepadButtonDown(0, p)) pad |= 1 << (int)button;
            // raylib's y grows downwards
            stick = new Vector2(RL.GetGamepadAxisMovement(0, PadAxis.LeftX), -RL.GetGamepadAxisMovement(0, PadAxis.LeftY));
        }
        SetGamepad(pad, stick);

        typed.Clear();
        // raylib queues characters and returns 0 once the queue is empty. Surrogates and values
        // past 0x10FFFF are skipped because ConvertFromUtf32 throws on them; 0x1F600 passes and
        // appends two chars.
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c < 0x110000 && !(c >= 0xD800 && c <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        typedText = typed.Length == 0 ? "" : typed.ToString();
    }

    /// <summary>
    /// The uint cast makes a negative code huge, so one comparison rejects both ends and an
    /// out-of-range key reads as not held.
    /// </summary>
    public override bool IsKeyHeld(KeyCode key) => (uint)key < (uint)held.Length && held[(int)key];
    public override bool IsKeyPressedThisFrame(KeyCode key) => (uint)key < (uint)held.Length && held[(int)key] && !prev[(int)key];
    public override bool IsKeyReleasedThisFrame(KeyCode key) => (uint)key < (uint)held.Length && !held[(int)key] && prev[(int)key];

    private static (KeyCode, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, Key)>
        {
            (KeyCode.Escape, Key.Escape), (KeyCode.Space, Key.Space), (KeyCode.Return, Key.Enter), (KeyCode.Backspace, Key.Backspace),
            (KeyCode.Tab, Key.Tab), (KeyCode.UpArrow, Key.Up), (KeyCode.DownArrow, Key.Down), (KeyCode.LeftArrow, Key.Left),
            (KeyCode.RightArrow, Key.Right), (KeyCode.LeftShift, Key.LeftShift), (KeyCode.RightShift, Key.RightShift),
            (KeyCode.LeftControl, Key.LeftControl), (KeyCode.RightControl, Key.RightControl),
            (KeyCode.Plus, Key.KpAdd), (KeyCode.Minus, Key.Minus), (KeyCode.Equals, Key.Equal), (KeyCode.Comma, Key.Comma),
            (KeyCode.Period, Key.Period), (KeyCode.Slash, Key.Slash), (KeyCode.BackQuote, Key.Grave), (KeyCode.PageUp, Key.PageUp),
            (KeyCode.PageDown, Key.PageDown), (KeyCode.Home, Key.Home), (KeyCode.End, Key.End), (KeyCode.Delete, Key.Delete),
            (KeyCode.KeypadEnter, Key.KpEnter),
        };
        // These loops need both enums to number their keys consecutively: i = 11 must reach F12 in
        // each.
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, Key.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, Key.Zero + i));
        return list.ToArray();
    }
}
