using Kalder.Engine.Core;

namespace Kalder.Engine.Services;

public sealed record ScheduledNotification(int id, string title, string message, DateTime fireTime, string smallIcon);

/// <summary>Notifications shown by the system later. The desktop shows none: the schedule is kept and logged.</summary>
public static class LocalNotifications
{
    internal sealed class State
    {
        public int nextId;
        public readonly List<ScheduledNotification> scheduled = new();
        public Func<DateTime>? clock;
    }
    private static State S => EngineServices.OfThread.notifications;
    public static List<ScheduledNotification> scheduled => S.scheduled;
    /// <summary>The local clock fire times are taken from; the game points it at its own clock.</summary>
    public static Func<DateTime> clock { get => S.clock ?? Now; set => S.clock = value; }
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
        var n = new ScheduledNotification(++S.nextId, title ?? "", message ?? "", clock().AddSeconds(delaySeconds), smallIcon ?? "");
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
