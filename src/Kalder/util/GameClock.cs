using Kalder.Core;

namespace Kalder.Util;

/// <summary>The wall clock of the game (daily claims, box timers, cool-downs); tests replace <see cref="now"/>.</summary>
public static class GameClock
{
    public static Func<DateTime> now
    {
        get => GameContext.Current.clock;
        set => GameContext.Current.clock = value;
    }

    public static DateTime Now => now();

    /// <summary>
    /// <paramref name="time"/> plus <paramref name="hours"/>, held at the ends of the date range instead of
    /// throwing: a stored time near either end (a damaged record, a clock set far ahead) stays usable.
    /// </summary>
    public static DateTime AddHours(DateTime time, double hours)
    {
        if (double.IsNaN(hours)) return time;
        double ticks = hours * TimeSpan.TicksPerHour;
        if (ticks >= DateTime.MaxValue.Ticks - time.Ticks) return DateTime.SpecifyKind(DateTime.MaxValue, time.Kind);
        if (ticks <= DateTime.MinValue.Ticks - time.Ticks) return DateTime.SpecifyKind(DateTime.MinValue, time.Kind);
        return time.AddTicks((long)ticks);
    }
}
