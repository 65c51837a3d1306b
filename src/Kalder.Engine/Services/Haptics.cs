namespace Kalder.Engine;

public enum HapticImpact { Light, Medium, Heavy }
public enum HapticNotification { Success, Error }

public readonly record struct HapticEvent(HapticImpact? impact, HapticNotification? notification, double time);

/// <summary>Vibration feedback. The desktop has no motor: requests are only recorded while enabled.</summary>
public static class Haptics
{
    public const int HISTORY_CAPACITY = 100;

    [ThreadStatic] private static bool disabled;
    public static bool enabled { get => !disabled; set => disabled = !value; }
    /// <summary>Requests made while enabled, newest last.</summary>
    [ThreadStatic] private static List<HapticEvent>? historyOfThread;
    public static List<HapticEvent> history => historyOfThread ??= new List<HapticEvent>();

    public static void Impact(HapticImpact level)
    {
        if (!enabled) return;
        Add(new HapticEvent(level, null, Time.unscaledTime));
    }

    public static void Notification(HapticNotification kind)
    {
        if (!enabled) return;
        Add(new HapticEvent(null, kind, Time.unscaledTime));
    }

    private static void Add(HapticEvent e)
    {
        history.Add(e);
        if (history.Count > HISTORY_CAPACITY) history.RemoveRange(0, history.Count - HISTORY_CAPACITY);
    }
}
