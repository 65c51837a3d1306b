namespace Kalder.Tests.Match;

/// <summary>Keys and gamepad buttons as a player taps them: down for one frame, then up, then time for what they opened.</summary>
internal static class HostKeys
{
    public static void TapKey(this HeadlessHost host, KeyCode key, float settleSeconds)
    {
        host.input.PressKey(key);
        host.Step();
        host.input.ReleaseKey(key);
        host.StepSeconds(settleSeconds);
    }

    public static void TapButton(this HeadlessHost host, GamepadButton button, float settleSeconds)
    {
        host.input.PressGamepad(button);
        host.Step();
        host.input.ReleaseGamepad(button);
        host.StepSeconds(settleSeconds);
    }
}
