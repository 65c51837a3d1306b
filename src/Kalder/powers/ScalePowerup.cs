using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Match;

namespace Kalder.Powers;

/// <summary>Scales the main disc and every extra disc to <see cref="newScale"/> while it lasts.</summary>
public class ScalePowerup : Powerup
{
    public float newScale = 1.8f;
    public Vector3 oldScale;
    public Transform? puckTrans;

    public override void Init()
    {
        base.Init();
        puckTrans = services.puck?.transform;
    }

    // A scale linked to another powerup fires with it whoever's disc it is.
    protected override bool Accepts(Pawn? pawn) => linkedPowerup || base.Accepts(pawn);

    protected override void OnActivated()
    {
        puckTrans = services.puck?.transform;
        if (puckTrans == null) return;
        oldScale = puckTrans.localScale;
        var scale = new Vector3(newScale);
        puckTrans.localScale = scale;
        foreach (var disc in services.world?.additionalPucks ?? new List<Puck>())
            if (disc != null) disc.transform.localScale = scale;
    }

    protected override void OnDeactivating()
    {
        if (puckTrans != null) puckTrans.localScale = oldScale;
        foreach (var disc in services.world?.additionalPucks ?? new List<Puck>())
            if (disc != null) disc.transform.localScale = oldScale;
    }
}
