using System.Collections.Immutable;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Engine.Inputs;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>In screen pixels of the virtual frame, origin bottom left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    UpArrow, DownArrow, LeftArrow, RightArrow, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Plus, Minus, Equals, Comma, Period, Slash, BackQuote, PageUp, PageDown, Home, End, Delete,
    KeypadEnter,
}

/// <summary>
/// The buttons of the first gamepad, named by place (A is the bottom face button). The left stick
/// also shows as four direction buttons, held while it leans past <see cref="FrameInputSource.STICK_PRESS"/>.
/// </summary>
public enum GamepadButton
{
    DPadUp, DPadDown, DPadLeft, DPadRight, A, B, X, Y, Start, Select,
    LeftStickUp, LeftStickDown, LeftStickLeft, LeftStickRight,
    LeftShoulder, RightShoulder,
}

/// <summary>A snapshot of the devices, taken once per frame by the host's input source.</summary>
public interface IInputSource
{
    void BeginFrame(long frame);
    /// <summary>Pointer in virtual-frame pixels, origin bottom left, y up.</summary>
    Vector2 pointerPosition { get; }
    bool pointerHeld { get; }
    bool pointerPressedThisFrame { get; }
    bool pointerReleasedThisFrame { get; }
    float scrollDelta { get; }
    bool IsKeyHeld(KeyCode key);
    bool IsKeyPressedThisFrame(KeyCode key);
    bool IsKeyReleasedThisFrame(KeyCode key);
    /// <summary>Characters typed this frame.</summary>
    string typedText { get; }
    /// <summary>The first gamepad's left stick, x right and y up, each -1 to 1; zero without a gamepad.</summary>
    Vector2 leftStick => Vector2.Zero;
    bool IsGamepadHeld(GamepadButton button) => false;
    bool IsGamepadPressedThisFrame(GamepadButton button) => false;
    bool IsGamepadReleasedThisFrame(GamepadButton button) => false;
}

/// <summary>The state a source takes once per frame; <see cref="SetPointer"/> tells a press and a release.</summary>
public abstract class FrameInputSource : IInputSource
{
    /// <summary>How far the stick leans before it counts as a direction button (and as a full axis press).</summary>
    public const float STICK_PRESS = 0.5f;

    private bool prevHeld;
    private int padHeld, padPrev;

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public float scrollDelta { get; protected set; }
    public string typedText { get; protected set; } = "";

    public Vector2 leftStick { get; private set; }

    public abstract void BeginFrame(long frame);
    public abstract bool IsKeyHeld(KeyCode key);
    public bool IsGamepadHeld(GamepadButton b) => (padHeld & (1 << (int)b)) != 0;
    public bool IsGamepadPressedThisFrame(GamepadButton b) => (padHeld & ~padPrev & (1 << (int)b)) != 0;
    public bool IsGamepadReleasedThisFrame(GamepadButton b) => (~padHeld & padPrev & (1 << (int)b)) != 0;
    public abstract bool IsKeyPressedThisFrame(KeyCode key);
    public abstract bool IsKeyReleasedThisFrame(KeyCode key);

    /// <summary>This frame's pointer: held now but not last frame is a press, the other way round a release.</summary>
    protected void SetPointer(Vector2 position, bool held)
    {
        pointerPosition = position;
        pointerPressedThisFrame = held && !prevHeld;
        pointerReleasedThisFrame = !held && prevHeld;
        pointerHeld = held;
        prevHeld = held;
    }

    /// <summary>This frame's gamepad: the buttons held (bits by <see cref="GamepadButton"/>) and the left stick.</summary>
    protected void SetGamepad(int buttonsHeld, Vector2 stick)
    {
        stick = new Vector2(float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1f, 1f) : 0f, float.IsFinite(stick.Y) ? Math.Clamp(stick.Y, -1f, 1f) : 0f);
        leftStick = stick;
        if (stick.Y > STICK_PRESS) buttonsHeld |= 1 << (int)GamepadButton.LeftStickUp;
        if (stick.Y < -STICK_PRESS) buttonsHeld |= 1 << (int)GamepadButton.LeftStickDown;
        if (stick.X < -STICK_PRESS) buttonsHeld |= 1 << (int)GamepadButton.LeftStickLeft;
        if (stick.X > STICK_PRESS) buttonsHeld |= 1 << (int)GamepadButton.LeftStickRight;
        padPrev = padHeld;
        padHeld = buttonsHeld;
    }
}

/// <summary>Input driven by code: tests and the bot press, move and release the pointer and keys.</summary>
public sealed class InjectedInput : FrameInputSource
{
    private Vector2 nextPointer;
    private bool nextHeld;
    private readonly HashSet<KeyCode> nextKeys = new();
    private readonly HashSet<KeyCode> keys = new(), prevKeys = new();
    private float nextScroll;
    private string nextText = "";
    private int nextPad;
    private Vector2 nextStick;

    // a press and a release queued for the same frame still show as a press, then a release
    private bool pendingTap;

    public void MovePointer(Vector2 p) => nextPointer = p;
    public void PressPointer(Vector2 p) { nextPointer = p; nextHeld = true; }
    public void ReleasePointer() { if (!nextHeld) return; nextHeld = false; }
    public void Tap(Vector2 p) { nextPointer = p; pendingTap = true; }
    public void PressKey(KeyCode k) => nextKeys.Add(k);
    public void ReleaseKey(KeyCode k) => nextKeys.Remove(k);
    public void Scroll(float delta) => nextScroll += delta;
    public void Type(string text) => nextText += text;
    public void PressGamepad(GamepadButton b) => nextPad |= 1 << (int)b;
    public void ReleaseGamepad(GamepadButton b) => nextPad &= ~(1 << (int)b);
    /// <summary>Leans the left stick (x right, y up); zero lets it go.</summary>
    public void MoveStick(Vector2 stick) => nextStick = stick;

    public override void BeginFrame(long frame)
    {
        SetPointer(nextPointer, nextHeld || pendingTap);
        if (pendingTap) { pendingTap = false; }
        prevKeys.Clear(); prevKeys.UnionWith(keys);
        keys.Clear(); keys.UnionWith(nextKeys);
        scrollDelta = nextScroll; nextScroll = 0;
        typedText = nextText; nextText = "";
        SetGamepad(nextPad, nextStick);
    }

    public override bool IsKeyHeld(KeyCode key) => keys.Contains(key);
    public override bool IsKeyPressedThisFrame(KeyCode key) => keys.Contains(key) && !prevKeys.Contains(key);
    public override bool IsKeyReleasedThisFrame(KeyCode key) => !keys.Contains(key) && prevKeys.Contains(key);
}

/// <summary>
/// The pointer as the single touch, the keys, the gamepad, and the "Horizontal" and "Vertical" axes.
/// The gamepad stands in for keys the game already reads: B and Start are Escape (back, pause), and
/// while the interface is not navigating, A is Space and the D-pad and left stick are the arrow keys.
/// While the event system navigates (its scope has a control to focus), the keys and buttons it uses
/// (arrows, Tab, Enter, Space, D-pad, stick, A) are its own: game code does not see them.
/// </summary>
public static class Input
{
    internal sealed class State
    {
        public IInputSource source = new InjectedInput();
        public Vector2 lastPointer;
        public long lastFrame = -1;
        public Vector2 pointerDelta;
        public bool multiTouchEnabled;
        // Presses and releases seen by frames since the last physics step: a physics step reads those,
        // so a short tap between two steps (frames run faster than steps) is not lost.
        public bool stepPointerDown, stepPointerUp;
        // a press the interface took (it landed on a button): neither it nor its release is play's
        public bool pressTaken;
        public readonly HashSet<KeyCode> stepKeysDown = new(), stepKeysUp = new();
        public readonly HashSet<GamepadButton> stepPadDown = new();
        public readonly HashSet<InputAction> stepActionsDown = new();
        public bool navigating;
        public InputBindings bindings = new();
        public bool capturing;
        public long captureEndFrame = -1;
        public Func<InputBindings?>? bindingsOf;
    }
    private static State S => EngineServices.OfThread.input;

    // a new source is a new game (or a driver in front of one): its event system says again whether it navigates,
    // and a wait for a key to bind ends with the game that ran it
    internal static IInputSource source
    {
        get => S.source;
        set
        {
            if (S.source != value) { S.navigating = S.capturing = S.pressTaken = false; S.captureEndFrame = -1; }
            S.source = value;
        }
    }

    public static IInputSource Source => source;

    /// <summary>Set by the event system while its navigation scope has a control to focus.</summary>
    internal static bool interfaceNavigation { get => S.navigating; set => S.navigating = value; }

    /// <summary>Set while the pointer is over an interface element (the event system keeps it).</summary>
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }

    private static void Sync()
    {
        long f = EngineCore.Current.time.frameCount;
        if (f == S.lastFrame) return;
        S.lastFrame = f;
        S.pointerDelta = S.source.pointerPressedThisFrame ? Vector2.Zero : S.source.pointerPosition - S.lastPointer;
        S.lastPointer = S.source.pointerPosition;
    }

    private static readonly ImmutableArray<KeyCode> ALL_KEYS = [.. Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None)];
    private static readonly ImmutableArray<GamepadButton> ALL_PAD = [.. Enum.GetValues<GamepadButton>()];

    internal static void CollectFrameInput()
    {
        if (S.source.pointerPressedThisFrame) StepPress();
        if (S.source.pointerReleasedThisFrame) StepRelease();
        foreach (var k in ALL_KEYS)
        {
            if (KeyEdge(k, pressed: true)) S.stepKeysDown.Add(k);
            else if (KeyEdge(k, pressed: false)) S.stepKeysUp.Add(k);
        }
        foreach (var b in ALL_PAD)
            if (S.source.IsGamepadPressedThisFrame(b)) S.stepPadDown.Add(b);
        foreach (var a in InputBindings.ACTIONS)
            if (ActionEdge(a, pressed: true)) S.stepActionsDown.Add(a);
    }

    // the gamepad buttons that stand in for a key, and whether they do so while the interface navigates
    private static readonly ImmutableArray<GamepadButton> NO_PAD = [];
    private static readonly ImmutableArray<GamepadButton> BACK_PAD = [GamepadButton.B, GamepadButton.Start];
    private static readonly ImmutableArray<GamepadButton> SPACE_PAD = [GamepadButton.A];
    private static readonly ImmutableArray<GamepadButton> UP_PAD = [GamepadButton.DPadUp, GamepadButton.LeftStickUp];
    private static readonly ImmutableArray<GamepadButton> DOWN_PAD = [GamepadButton.DPadDown, GamepadButton.LeftStickDown];
    private static readonly ImmutableArray<GamepadButton> LEFT_PAD = [GamepadButton.DPadLeft, GamepadButton.LeftStickLeft];
    private static readonly ImmutableArray<GamepadButton> RIGHT_PAD = [GamepadButton.DPadRight, GamepadButton.LeftStickRight];

    private static ImmutableArray<GamepadButton> PadFor(KeyCode k) => k switch
    {
        KeyCode.Escape => BACK_PAD,
        KeyCode.Space => SPACE_PAD,
        KeyCode.UpArrow => UP_PAD,
        KeyCode.DownArrow => DOWN_PAD,
        KeyCode.LeftArrow => LEFT_PAD,
        KeyCode.RightArrow => RIGHT_PAD,
        _ => NO_PAD,
    };

    /// <summary>A key the event system takes while it navigates (Space presses a control there, as Enter does).</summary>
    internal static bool IsNavigationKey(KeyCode k) => k is KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
        or KeyCode.Tab or KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space;

    private static bool KeyHeld(KeyCode k)
    {
        if (S.navigating && IsNavigationKey(k)) return false;
        if (S.source.IsKeyHeld(k)) return true;
        if (S.navigating && k != KeyCode.Escape) return false;
        foreach (var b in PadFor(k)) if (S.source.IsGamepadHeld(b)) return true;
        return false;
    }

    /// <summary>The key (or a button standing in for it) went down, or up, this frame.</summary>
    private static bool KeyEdge(KeyCode k, bool pressed)
    {
        if (S.navigating && IsNavigationKey(k)) return false;
        if (pressed ? S.source.IsKeyPressedThisFrame(k) : S.source.IsKeyReleasedThisFrame(k)) return true;
        if (S.navigating && k != KeyCode.Escape) return false;
        foreach (var b in PadFor(k))
            if (pressed ? S.source.IsGamepadPressedThisFrame(b) : S.source.IsGamepadReleasedThisFrame(b)) return true;
        return false;
    }

    /// <summary>A press or release of a source driven outside the frame snapshot: kept for the next step to see.</summary>
    internal static void PointerChanged(IInputSource from, bool pressed)
    {
        if (from != S.source) return;
        if (pressed) StepPress();
        else StepRelease();
    }

    // A press on a control of the interface is the control's: a physics step never sees it, nor its release, so
    // the click that leaves a paused match for the menu does not start the next one.
    private static void StepPress()
    {
        S.pressTaken = EngineCore.HasCurrent && EventSystem.TakesPress(S.source.pointerPosition);
        if (!S.pressTaken) S.stepPointerDown = true;
    }

    private static void StepRelease()
    {
        if (S.pressTaken) S.pressTaken = false;
        else S.stepPointerUp = true;
    }

    /// <summary>The pointer's press went to a control of the interface; play sees neither it nor its release.</summary>
    public static bool pointerPressTaken => S.pressTaken;

    internal static void PhysicsStepDone()
    {
        S.stepPointerDown = S.stepPointerUp = false;
        if (S.stepKeysDown.Count > 0) S.stepKeysDown.Clear();
        if (S.stepKeysUp.Count > 0) S.stepKeysUp.Clear();
        if (S.stepPadDown.Count > 0) S.stepPadDown.Clear();
        if (S.stepActionsDown.Count > 0) S.stepActionsDown.Clear();
    }

    private static bool InStep => EngineCore.Current.time.inFixedTimeStep;

    public static Vector3 mousePosition => new(S.source.pointerPosition, 0f);
    public static bool GetMouseButton(int button) => button == 0 && S.source.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && (InStep ? S.stepPointerDown : S.source.pointerPressedThisFrame);
    public static bool GetMouseButtonUp(int button) => button == 0 && (InStep ? S.stepPointerUp : S.source.pointerReleasedThisFrame);
    public static float mouseScrollDelta => S.source.scrollDelta;
    public static string inputString => S.source.typedText;

    public static int touchCount => S.source.pointerHeld || S.source.pointerReleasedThisFrame ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        Sync();
        var phase = S.source.pointerPressedThisFrame ? TouchPhase.Began
            : S.source.pointerReleasedThisFrame ? TouchPhase.Ended
            : S.pointerDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch { fingerId = 0, position = S.source.pointerPosition, deltaPosition = S.pointerDelta, phase = phase };
    }

    public static bool GetKey(KeyCode k) => KeyHeld(k);
    public static bool GetKeyDown(KeyCode k) => InStep ? S.stepKeysDown.Contains(k) : KeyEdge(k, pressed: true);
    public static bool GetKeyUp(KeyCode k) => InStep ? S.stepKeysUp.Contains(k) : KeyEdge(k, pressed: false);

    /// <summary>The first gamepad's button as it is, whether or not the interface navigates with it.</summary>
    public static bool GetGamepadButton(GamepadButton b) => S.source.IsGamepadHeld(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => InStep ? S.stepPadDown.Contains(b) : S.source.IsGamepadPressedThisFrame(b);

    /// <summary>The key went down this frame, whether or not the interface navigates with it (a text line's Return).</summary>
    public static bool GetKeyDownUnfiltered(KeyCode k) => S.source.IsKeyPressedThisFrame(k);

    public static bool anyKeyDown
    {
        get
        {
            if (S.source.pointerPressedThisFrame) return true;
            foreach (var k in ALL_KEYS) if (KeyEdge(k, pressed: true)) return true;
            return false;
        }
    }

    /// <summary>Stick lean below this reads as centred.</summary>
    public const float STICK_DEAD_ZONE = 0.2f;

    /// <summary>-1, 0 or 1 from the move actions' keys and buttons and the left stick (letters stay free for the debug keys).</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => (GetAction(InputAction.MoveRight) ? 1f : 0f) - (GetAction(InputAction.MoveLeft) ? 1f : 0f),
        "Vertical" => (GetAction(InputAction.MoveUp) ? 1f : 0f) - (GetAction(InputAction.MoveDown) ? 1f : 0f),
        _ => throw new ArgumentException($"Input axis {axis} is not set up")
    };

    /// <summary>Shift or a shoulder button is held: the pawn moves at a fraction of its speed for fine aim.</summary>
    public static bool fineAim => !captureActive && (S.source.IsKeyHeld(KeyCode.LeftShift) || S.source.IsKeyHeld(KeyCode.RightShift)
        || S.source.IsGamepadHeld(GamepadButton.LeftShoulder) || S.source.IsGamepadHeld(GamepadButton.RightShoulder));

    /// <summary>Stick lean from which <see cref="GetMoveVector"/> gives its full length.</summary>
    public const float STICK_FULL = 0.9f;

    /// <summary>
    /// The move actions' keys and buttons as one direction of length 1 (diagonals too), or the left stick leaning past a
    /// round dead zone: its direction, its length growing from 0 at <see cref="STICK_DEAD_ZONE"/> to 1 at <see cref="STICK_FULL"/>.
    /// A resting stick, however it drifts inside the dead zone, gives zero.
    /// </summary>
    public static Vector2 GetMoveVector()
    {
        var stick = S.navigating || captureActive ? Vector2.Zero : S.source.leftStick;
        float lean = stick.Length();
        if (lean > STICK_DEAD_ZONE)
            return stick / lean * MathF.Min(1f, (lean - STICK_DEAD_ZONE) / (STICK_FULL - STICK_DEAD_ZONE));
        var keys = new Vector2(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"));
        return keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
    }

    /// <summary>
    /// As <see cref="GetAxisRaw"/>, but a stick leaning between the dead zone and the press point gives
    /// a part of a press, growing with the lean up to the full press there.
    /// </summary>
    public static float GetAxis(string axis)
    {
        float raw = GetAxisRaw(axis);
        if (raw != 0f || S.navigating || captureActive) return raw;
        var stick = S.source.leftStick;
        float lean = axis == "Horizontal" ? stick.X : stick.Y;
        float part = (MathF.Abs(lean) - STICK_DEAD_ZONE) / (FrameInputSource.STICK_PRESS - STICK_DEAD_ZONE);
        return part <= 0f ? 0f : MathF.Sign(lean) * MathF.Min(part, 1f);
    }

    // ---------------------------------------------------------------- actions

    /// <summary>
    /// The key and button of every action (a game keeps its own: <see cref="bindingsOf"/>). Fixed beside them: the
    /// stick's leans move, Start goes back, and in menus (while the interface navigates) Escape goes back whatever
    /// Back is bound to, so a player can always leave a menu.
    /// </summary>
    public static InputBindings bindings { get => S.bindingsOf?.Invoke() ?? S.bindings; set => S.bindings = value; }

    /// <summary>The running game's bindings, when the game keeps them; the engine's own otherwise.</summary>
    public static Func<InputBindings?>? bindingsOf { get => S.bindingsOf; set => S.bindingsOf = value; }

    private static readonly ImmutableArray<GamepadButton> STICK_OF_ACTION =
        [GamepadButton.LeftStickLeft, GamepadButton.LeftStickRight, GamepadButton.LeftStickUp, GamepadButton.LeftStickDown];

    /// <summary>A button the event system takes while it navigates.</summary>
    private static bool IsNavigationPad(GamepadButton b) => b is GamepadButton.A or GamepadButton.DPadUp or GamepadButton.DPadDown
        or GamepadButton.DPadLeft or GamepadButton.DPadRight or GamepadButton.LeftStickUp or GamepadButton.LeftStickDown
        or GamepadButton.LeftStickLeft or GamepadButton.LeftStickRight;

    private static bool captureActive => S.capturing || (S.captureEndFrame >= 0 && EngineCore.HasCurrent && S.captureEndFrame == EngineCore.Current.time.frameCount);

    private enum Reading { Held, Down, Up }

    private static bool ActionHeld(InputAction a) => ActionInput(a, Reading.Held);
    private static bool ActionEdge(InputAction a, bool pressed) => ActionInput(a, pressed ? Reading.Down : Reading.Up);

    private static bool KeyIs(KeyCode k, Reading r) => r switch
    {
        Reading.Held => S.source.IsKeyHeld(k),
        Reading.Down => S.source.IsKeyPressedThisFrame(k),
        _ => S.source.IsKeyReleasedThisFrame(k),
    };

    private static bool PadIs(GamepadButton b, Reading r) => r switch
    {
        Reading.Held => S.source.IsGamepadHeld(b),
        Reading.Down => S.source.IsGamepadPressedThisFrame(b),
        _ => S.source.IsGamepadReleasedThisFrame(b),
    };

    private static bool ActionInput(InputAction a, Reading r)
    {
        if (captureActive) return false;
        var b = bindings;
        var k = b.KeyOf(a);
        if (!(S.navigating && IsNavigationKey(k)) && KeyIs(k, r)) return true;
        bool back = a == InputAction.Back;
        if (back && S.navigating && KeyIs(KeyCode.Escape, r)) return true;
        if (back && PadIs(GamepadButton.Start, r)) return true;
        // over a menu the buttons of play's actions are the menu's; going back and the screenshot work everywhere
        if (S.navigating && !back && a != InputAction.Screenshot) return false;
        var p = b.PadOf(a);
        if (!(S.navigating && IsNavigationPad(p)) && PadIs(p, r)) return true;
        return (int)a < STICK_OF_ACTION.Length && PadIs(STICK_OF_ACTION[(int)a], r);
    }

    /// <summary>The action's key or button (or a fixed one standing in for it) is held.</summary>
    public static bool GetAction(InputAction a) => ActionHeld(a);
    /// <summary>The action's key or button went down this frame (in a physics step: since the last step).</summary>
    public static bool GetActionDown(InputAction a) => InStep ? S.stepActionsDown.Contains(a) : ActionEdge(a, pressed: true);

    /// <summary>
    /// Waiting for a key or button to bind: until <see cref="EndCapture"/>, and for the rest of the frame that ends it,
    /// no action and no menu navigation sees the keys and buttons, so the one pressed only binds.
    /// </summary>
    public static bool capturing => captureActive;
    public static void BeginCapture() => S.capturing = true;
    public static void EndCapture()
    {
        if (!S.capturing) return;
        S.capturing = false;
        S.captureEndFrame = EngineCore.HasCurrent ? EngineCore.Current.time.frameCount : -1;
    }

    /// <summary>A key that can be bound and went down this frame, or None.</summary>
    public static KeyCode BindableKeyPressed()
    {
        foreach (var k in ALL_KEYS) if (InputBindings.CanBindKey(k) && S.source.IsKeyPressedThisFrame(k)) return k;
        return KeyCode.None;
    }

    /// <summary>A button that can be bound and went down this frame, or null.</summary>
    public static GamepadButton? BindablePadPressed()
    {
        foreach (var b in ALL_PAD) if (InputBindings.CanBindPad(b) && S.source.IsGamepadPressedThisFrame(b)) return b;
        return null;
    }
}
