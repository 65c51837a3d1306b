using System.Numerics;

namespace Kalder.Engine;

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
}

/// <summary>The state a source takes once per frame; <see cref="SetPointer"/> tells a press and a release.</summary>
public abstract class FrameInputSource : IInputSource
{
    private bool prevHeld;

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public float scrollDelta { get; protected set; }
    public string typedText { get; protected set; } = "";

    public abstract void BeginFrame(long frame);
    public abstract bool IsKeyHeld(KeyCode key);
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

    public override void BeginFrame(long frame)
    {
        SetPointer(nextPointer, nextHeld || pendingTap);
        if (pendingTap) { pendingTap = false; }
        prevKeys.Clear(); prevKeys.UnionWith(keys);
        keys.Clear(); keys.UnionWith(nextKeys);
        scrollDelta = nextScroll; nextScroll = 0;
        typedText = nextText; nextText = "";
    }

    public override bool IsKeyHeld(KeyCode key) => keys.Contains(key);
    public override bool IsKeyPressedThisFrame(KeyCode key) => keys.Contains(key) && !prevKeys.Contains(key);
    public override bool IsKeyReleasedThisFrame(KeyCode key) => !keys.Contains(key) && prevKeys.Contains(key);
}

/// <summary>The pointer as the single touch, the keys, and the "Horizontal" and "Vertical" axes.</summary>
public static class Input
{
    // One game runs on one thread; tests run games side by side, each on its own thread.
    private sealed class PerThread
    {
        public IInputSource source = new InjectedInput();
        public Vector2 lastPointer;
        public long lastFrame = -1;
        public Vector2 pointerDelta;
        public bool multiTouchEnabled;
        // Presses and releases seen by frames since the last physics step: a physics step reads those,
        // so a short tap between two steps (frames run faster than steps) is not lost.
        public bool stepPointerDown, stepPointerUp;
        public readonly HashSet<KeyCode> stepKeysDown = new(), stepKeysUp = new();
    }
    [ThreadStatic] private static PerThread? perThread;
    private static PerThread S => perThread ??= new();

    internal static IInputSource source { get => S.source; set => S.source = value; }

    public static IInputSource Source => source;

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

    private static readonly KeyCode[] ALL_KEYS = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    internal static void CollectFrameInput()
    {
        if (S.source.pointerPressedThisFrame) S.stepPointerDown = true;
        if (S.source.pointerReleasedThisFrame) S.stepPointerUp = true;
        foreach (var k in ALL_KEYS)
        {
            if (S.source.IsKeyPressedThisFrame(k)) S.stepKeysDown.Add(k);
            else if (S.source.IsKeyReleasedThisFrame(k)) S.stepKeysUp.Add(k);
        }
    }

    /// <summary>A press or release of a source driven outside the frame snapshot: kept for the next step to see.</summary>
    internal static void PointerChanged(IInputSource from, bool pressed)
    {
        if (from != S.source) return;
        if (pressed) S.stepPointerDown = true;
        else S.stepPointerUp = true;
    }

    internal static void PhysicsStepDone()
    {
        S.stepPointerDown = S.stepPointerUp = false;
        if (S.stepKeysDown.Count > 0) S.stepKeysDown.Clear();
        if (S.stepKeysUp.Count > 0) S.stepKeysUp.Clear();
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

    public static bool GetKey(KeyCode k) => S.source.IsKeyHeld(k);
    public static bool GetKeyDown(KeyCode k) => InStep ? S.stepKeysDown.Contains(k) : S.source.IsKeyPressedThisFrame(k);
    public static bool GetKeyUp(KeyCode k) => InStep ? S.stepKeysUp.Contains(k) : S.source.IsKeyReleasedThisFrame(k);

    public static bool anyKeyDown
    {
        get
        {
            if (S.source.pointerPressedThisFrame) return true;
            foreach (KeyCode k in Enum.GetValues<KeyCode>()) if (k != KeyCode.None && S.source.IsKeyPressedThisFrame(k)) return true;
            return false;
        }
    }

    /// <summary>-1, 0 or 1 from the arrow keys (letters stay free for the debug keys).</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => (GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.LeftArrow) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.DownArrow) ? 1f : 0f),
        _ => throw new ArgumentException($"Input axis {axis} is not set up")
    };

    public static float GetAxis(string axis) => GetAxisRaw(axis);
}
