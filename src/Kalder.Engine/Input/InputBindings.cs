using System.Collections.Immutable;

namespace Kalder.Engine.Inputs;

/// <summary>What the player does in play; each has one key and one gamepad button (<see cref="InputBindings"/>).</summary>
public enum InputAction { MoveLeft, MoveRight, MoveUp, MoveDown, Throw, Back, Screenshot }

/// <summary>
/// The key and the gamepad button of every <see cref="InputAction"/>.
///
/// Rules:
/// - The defaults are the keys the game always read: the arrows and the D-pad move, Space and A throw, Escape and B go back;
///   F12 and Select save a screenshot.
/// - No two actions share a key, nor a button: binding one that another action holds swaps the two, so nothing is lost.
/// - Some keys and buttons stay the host's or the menus' own and cannot be bound (<see cref="CanBindKey"/>,
///   <see cref="CanBindPad"/>): F11 (full screen), the backquote (console), Start (pause), the stick (it moves, by lean),
///   and Shift and the shoulder buttons (held, they slow the pawn for fine aim: <see cref="Input.fineAim"/>).
/// - Names are the enum names, case-insensitive; a number or an unknown name is not a key.
/// </summary>
public sealed class InputBindings
{
    public static readonly ImmutableArray<InputAction> ACTIONS = [.. Enum.GetValues<InputAction>()];

    private static readonly ImmutableArray<KeyCode> DEFAULT_KEYS =
        [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Space, KeyCode.Escape, KeyCode.F12];
    private static readonly ImmutableArray<GamepadButton> DEFAULT_PADS =
        [GamepadButton.DPadLeft, GamepadButton.DPadRight, GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.A, GamepadButton.B, GamepadButton.Select];

    private readonly KeyCode[] keys = DEFAULT_KEYS.ToArray();
    private readonly GamepadButton[] pads = DEFAULT_PADS.ToArray();

    public static KeyCode DefaultKey(InputAction a) => DEFAULT_KEYS[(int)a];
    public static GamepadButton DefaultPad(InputAction a) => DEFAULT_PADS[(int)a];

    public KeyCode KeyOf(InputAction a) => keys[(int)a];
    public GamepadButton PadOf(InputAction a) => pads[(int)a];

    public bool isDefault => keys.AsSpan().SequenceEqual(DEFAULT_KEYS.AsSpan()) && pads.AsSpan().SequenceEqual(DEFAULT_PADS.AsSpan());

    public static bool CanBindKey(KeyCode k) => Enum.IsDefined(k) && k is not (KeyCode.None or KeyCode.F11 or KeyCode.BackQuote or KeyCode.LeftShift or KeyCode.RightShift);

    public static bool CanBindPad(GamepadButton b) => Enum.IsDefined(b)
        && b is not (GamepadButton.Start or GamepadButton.LeftShoulder or GamepadButton.RightShoulder or GamepadButton.LeftStickUp or GamepadButton.LeftStickDown or GamepadButton.LeftStickLeft or GamepadButton.LeftStickRight);

    /// <summary>Binds the key; returns the action that held it (it now has this action's old key), or null.</summary>
    public InputAction? BindKey(InputAction a, KeyCode k)
    {
        if (!CanBindKey(k)) throw new ArgumentException($"{k} cannot be bound", nameof(k));
        return Bind(keys, a, k);
    }

    /// <summary>Binds the button; returns the action that held it (it now has this action's old button), or null.</summary>
    public InputAction? BindPad(InputAction a, GamepadButton b)
    {
        if (!CanBindPad(b)) throw new ArgumentException($"{b} cannot be bound", nameof(b));
        return Bind(pads, a, b);
    }

    private static InputAction? Bind<T>(T[] table, InputAction a, T value) where T : struct, Enum
    {
        int other = Array.IndexOf(table, value);
        if (other == (int)a) return null;
        if (other >= 0) table[other] = table[(int)a];
        table[(int)a] = value;
        return other >= 0 ? (InputAction)other : null;
    }

    public void Reset()
    {
        DEFAULT_KEYS.CopyTo(keys, 0);
        DEFAULT_PADS.CopyTo(pads, 0);
    }

    public static bool TryParseKey(string? name, out KeyCode key) => TryParse(name, out key) && CanBindKey(key);
    public static bool TryParsePad(string? name, out GamepadButton button) => TryParse(name, out button) && CanBindPad(button);

    // Enum.TryParse takes "3" and "1, 2" too: only a plain name is a key
    private static bool TryParse<T>(string? name, out T value) where T : struct, Enum
    {
        value = default;
        name = name?.Trim();
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]) || name.Contains(',')) return false;
        return Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }
}
