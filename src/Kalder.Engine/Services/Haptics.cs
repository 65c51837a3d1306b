using Kalder.Engine.Core;

namespace Kalder.Engine.Services;

public enum HapticImpact { Light, Medium, Heavy }
public enum HapticNotification { Success, Error }

public readonly record struct HapticEvent(HapticImpact? impact, HapticNotification? notification, double time);

/// <summary>A rumble motor (a gamepad's): strength 0..1 for a number of seconds.</summary>
public interface IHapticMotor
{
    /// <summary>Whether a motor is there to take a request now (a pad may be unplugged at any time).</summary>
    bool available { get; }
    void Rumble(float strength, float seconds);
}

/// <summary>
/// Vibration feedback. Requests are recorded while enabled and passed to the host's motor when there is one; the
/// desktop's is the first gamepad's rumble, and without a pad nothing happens.
/// </summary>
public static class Haptics
{
    public const int HISTORY_CAPACITY = 100;

    internal sealed class State
    {
        public bool enabled = true;
        public IHapticMotor? motor;
        public readonly List<HapticEvent> history = new();
    }
    private static State S => EngineServices.OfThread.haptics;

    public static bool enabled { get => S.enabled; set => S.enabled = value; }
    /// <summary>The host's motor, or null (headless, tests).</summary>
    public static IHapticMotor? motor { get => S.motor; set => S.motor = value; }
    /// <summary>Requests made while enabled, newest last.</summary>
    public static List<HapticEvent> history => S.history;

    public static void Impact(HapticImpact level)
    {
        if (!enabled) return;
        Add(new HapticEvent(level, null, Time.unscaledTime));
        var (strength, seconds) = level switch
        {
            HapticImpact.Light => (0.25f, 0.05f),
            HapticImpact.Medium => (0.5f, 0.08f),
            _ => (1f, 0.12f),
        };
        Rumble(strength, seconds);
    }

    public static void Notification(HapticNotification kind)
    {
        if (!enabled) return;
        Add(new HapticEvent(null, kind, Time.unscaledTime));
        // an error is felt longer than a success, as a phone's patterns are
        if (kind == HapticNotification.Success) Rumble(0.45f, 0.15f);
        else Rumble(0.8f, 0.3f);
    }

    private static void Rumble(float strength, float seconds)
    {
        var m = motor;
        if (m == null || !m.available) return;
        try { m.Rumble(strength, seconds); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // an older native library without rumble: feedback stays silent for the rest of the run
            motor = null;
            Debug.LogWarning($"Gamepad rumble is not available: {e.Message}");
        }
    }

    private static void Add(HapticEvent e)
    {
        history.Add(e);
        if (history.Count > HISTORY_CAPACITY) history.RemoveRange(0, history.Count - HISTORY_CAPACITY);
    }
}
