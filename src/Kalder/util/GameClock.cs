namespace Kalder;

/// <summary>The wall clock of the game (daily claims, box timers, cool-downs); tests replace <see cref="now"/>.</summary>
public static class GameClock
{
    public static Func<DateTime> now
    {
        get => GameContext.Current.clock;
        set => GameContext.Current.clock = value;
    }

    public static DateTime Now => now();
}
