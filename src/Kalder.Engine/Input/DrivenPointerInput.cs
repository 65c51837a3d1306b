using System.Numerics;

namespace Kalder.Engine.Inputs;

/// <summary>
/// A pointer moved by code in front of a device, whose keys, scroll and typed text still come through.
/// Unlike a frame snapshot, a move, press or release shows at once: a driver that acts inside a physics
/// step (a bot, ordered before the pawn it drives) is read by that same step. A press or release made
/// between steps is kept for the next step, as the frame snapshot's are.
/// </summary>
public sealed class DrivenPointerInput : IInputSource
{
    public readonly IInputSource device;

    public DrivenPointerInput(IInputSource device) => this.device = device;

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    /// <summary>A press since the frame began (a press and a release in one frame both show).</summary>
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public float scrollDelta => device.scrollDelta;
    public string typedText => device.typedText;

    public void BeginFrame(long frame)
    {
        device.BeginFrame(frame);
        pointerPressedThisFrame = pointerReleasedThisFrame = false;
    }

    public void MovePointer(Vector2 p) => pointerPosition = p;

    public void PressPointer(Vector2 p)
    {
        pointerPosition = p;
        if (pointerHeld) return;
        pointerHeld = true;
        pointerPressedThisFrame = true;
        Input.PointerChanged(this, pressed: true);
    }

    public void ReleasePointer()
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        pointerReleasedThisFrame = true;
        Input.PointerChanged(this, pressed: false);
    }

    public bool IsKeyHeld(KeyCode key) => device.IsKeyHeld(key);
    public bool IsKeyPressedThisFrame(KeyCode key) => device.IsKeyPressedThisFrame(key);
    public bool IsKeyReleasedThisFrame(KeyCode key) => device.IsKeyReleasedThisFrame(key);
    public Vector2 leftStick => device.leftStick;
    public bool IsGamepadHeld(GamepadButton b) => device.IsGamepadHeld(b);
    public bool IsGamepadPressedThisFrame(GamepadButton b) => device.IsGamepadPressedThisFrame(b);
    public bool IsGamepadReleasedThisFrame(GamepadButton b) => device.IsGamepadReleasedThisFrame(b);
}
