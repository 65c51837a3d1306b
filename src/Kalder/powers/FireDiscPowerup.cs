using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Sdk;

namespace Kalder.Powers;

/// <summary>The disc burns: it flies faster (<c>fireShotSpeedModifier</c> on top of its usual speed) until it ends.</summary>
public class FireDiscPowerup : Powerup
{
    protected override void OnActivated()
    {
        var puck = services.puck;
        if (puck == null) return;
        puck.fireShot = true;
        var body = puck.body;
        if (body != null && !body.isKinematic)
        {
            var v = MathX.NormalizedOrZero(MathX.Flat(body.velocity));
            var c = services.gameConfig;
            body.velocity = v * (c.defaultPuckSpeed + c.fireShotSpeedModifier);
        }
    }

    protected override void OnDeactivating()
    {
        if (services.puck != null) services.puck.fireShot = false;
    }
}
