using Kalder.Engine.Inputs;
using Kalder.Engine.Services;

namespace Kalder.Util;

/// <summary>
/// The player's keys and gamepad buttons (<see cref="InputBindings"/>), kept in the preference store beside the comfort settings.
///
/// Rules:
/// - Each action stores its key as "Key.&lt;Action&gt;" and its button as "Pad.&lt;Action&gt;", by name ("Space", "DPadUp"); only
///   those that differ from the default are stored, so a reset leaves nothing behind.
/// - A stored name that is no key (or button) that can be bound, or not a text, keeps that action's default and logs;
///   the other actions still load.
/// - A store naming one key for two actions (edited by hand) loads as the panel would bind it: the later one takes it and
///   the earlier gets the later's key, with a log line, so no two actions ever share a key.
/// - Every change is stored at once, as the comfort settings are.
/// </summary>
public static partial class Prefs
{
    public const string KEY_BINDING_PREFIX = "Key.", PAD_BINDING_PREFIX = "Pad.";

    public static InputBindings bindings => C.bindings;

    public static string KeyBindingKey(InputAction a) => KEY_BINDING_PREFIX + a;
    public static string PadBindingKey(InputAction a) => PAD_BINDING_PREFIX + a;

    public static void LoadBindings()
    {
        var b = C.bindings;
        b.Reset();
        var keys = InputBindings.ACTIONS.Select(a => StoredBinding<KeyCode>(KeyBindingKey(a), "key", InputBindings.TryParseKey)).ToArray();
        var pads = InputBindings.ACTIONS.Select(a => StoredBinding<GamepadButton>(PadBindingKey(a), "gamepad button", InputBindings.TryParsePad)).ToArray();
        foreach (var a in InputBindings.ACTIONS)
        {
            if (keys[(int)a] is { } k) b.BindKey(a, k);
            if (pads[(int)a] is { } p) b.BindPad(a, p);
        }
        // a swap the store itself holds (both actions stored) is no fault: only a stored binding another one took is
        foreach (var a in InputBindings.ACTIONS)
        {
            if (keys[(int)a] is { } k && b.KeyOf(a) != k)
                Debug.LogWarning($"The stored keys give {k} to both {a} and another action; {a} takes {b.KeyOf(a)}");
            if (pads[(int)a] is { } p && b.PadOf(a) != p)
                Debug.LogWarning($"The stored buttons give {p} to both {a} and another action; {a} takes {b.PadOf(a)}");
        }
    }

    private delegate bool Parser<T>(string? name, out T value);

    private static T? StoredBinding<T>(string prefKey, string what, Parser<T> parse) where T : struct, Enum
    {
        if (!PlayerPrefs.HasKey(prefKey)) return null;
        // a stored number reads as no text: GetString logs that itself and gives the empty default
        string name = PlayerPrefs.GetString(prefKey, "");
        if (parse(name, out var value)) return value;
        // a stored number was logged by GetString; an empty text is logged here like any other name that binds nothing
        if (PlayerPrefs.IsText(prefKey)) Debug.LogWarning($"The stored {prefKey} \"{name}\" is no {what} that can be bound; using the default");
        return null;
    }

    /// <summary>Binds the key (swapping with the action that had it) and stores both; returns that action, or null.</summary>
    public static InputAction? BindKey(InputAction a, KeyCode key)
    {
        var other = C.bindings.BindKey(a, key);
        StoreBindings();
        return other;
    }

    /// <summary>Binds the button (swapping with the action that had it) and stores both; returns that action, or null.</summary>
    public static InputAction? BindPad(InputAction a, GamepadButton button)
    {
        var other = C.bindings.BindPad(a, button);
        StoreBindings();
        return other;
    }

    public static void ResetBindings()
    {
        C.bindings.Reset();
        StoreBindings();
    }

    private static void StoreBindings()
    {
        var b = C.bindings;
        foreach (var a in InputBindings.ACTIONS)
        {
            if (b.KeyOf(a) == InputBindings.DefaultKey(a)) PlayerPrefs.DeleteKey(KeyBindingKey(a));
            else PlayerPrefs.SetString(KeyBindingKey(a), b.KeyOf(a).ToString());
            if (b.PadOf(a) == InputBindings.DefaultPad(a)) PlayerPrefs.DeleteKey(PadBindingKey(a));
            else PlayerPrefs.SetString(PadBindingKey(a), b.PadOf(a).ToString());
        }
        PlayerPrefs.Save();
    }
}
