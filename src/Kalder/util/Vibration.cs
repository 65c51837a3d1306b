using Kalder.Engine.Services;

namespace Kalder.Util;

/// <summary>
/// Haptic feedback; the switch is one of the stored game settings. It is the platform's haptics switch itself, so a
/// request made while it is off never reaches a motor.
/// </summary>
public static class Vibration
{
    public static bool isEnabled { get => Haptics.enabled; set => Haptics.enabled = value; }
}
