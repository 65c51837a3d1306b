namespace Kalder;

/// <summary>Haptic feedback; the switch is one of the stored game settings.</summary>
public static class Vibration
{
    [ThreadStatic] public static bool isEnabled;
}
