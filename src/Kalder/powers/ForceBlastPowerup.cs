namespace Kalder.Powers;

/// <summary>A pick-up that only blasts: its burst and slow motion, and the aura on the disc while it lasts.</summary>
public class ForceBlastPowerup : Powerup
{
    protected override void OnActivated() => BlowEffect();
}
