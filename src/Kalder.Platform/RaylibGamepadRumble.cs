using RL = Raylib_cs.Raylib;
using Kalder.Engine.Services;

namespace Kalder.Platform;

/// <summary>The first gamepad's rumble through raylib; where the platform layer cannot drive a motor, raylib does nothing.</summary>
public sealed class RaylibGamepadRumble : IHapticMotor
{
    public bool available => RL.IsGamepadAvailable(0);

    public void Rumble(float strength, float seconds) => RL.SetGamepadVibration(0, strength, strength, seconds);
}
