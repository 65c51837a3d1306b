namespace Kalder.Engine;

public sealed record ScheduledNotification(int id, string title, string message, DateTime fireTime, string smallIcon);

/// <summary>Notifications shown by the system later. The desktop shows none: the schedule is kept and logged.</summary>
public static class LocalNotifications
{
    [ThreadStatic] private static int nextId;
    [ThreadStatic] private static List<ScheduledNotification>? scheduledOfThread;
    public static List<ScheduledNotification> scheduled => scheduledOfThread ??= new List<ScheduledNotification>();
    /// <summary>The local clock fire times are taken from; the game points it at its own clock.</summary>
    public static Func<DateTime> clock { get => clockSet ?? Now; set => clockSet = value; }
    [ThreadStatic] private static Func<DateTime>? clockSet;
    private static DateTime Now() => DateTime.Now;

    /// <summary>Schedules a notification after the delay (local clock); a bad delay is logged and taken as 0.</summary>
    public static int Schedule(string title, string message, double delaySeconds, string smallIcon = "")
    {
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0)
        {
            Debug.LogWarning($"Notification '{title}': delay {delaySeconds} is not valid; using 0");
            delaySeconds = 0;
        }
        delaySeconds = Math.Min(delaySeconds, 100.0 * 365 * 24 * 3600);
        var n = new ScheduledNotification(++nextId, title ?? "", message ?? "", clock().AddSeconds(delaySeconds), smallIcon ?? "");
        scheduled.Add(n);
        Debug.Log($"Notification scheduled in {delaySeconds:0} s: {n.title}");
        return n.id;
    }

    public static void CancelAll()
    {
        if (scheduled.Count > 0) Debug.Log($"Notifications cancelled: {scheduled.Count}");
        scheduled.Clear();
    }
}
