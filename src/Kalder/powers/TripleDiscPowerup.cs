using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Match;

namespace Kalder.Powers;

/// <summary>Two ghost discs fly beside the main disc; they damage blocks but nobody catches them.</summary>
public class TripleDiscPowerup : Powerup
{
    public List<Puck> discs = new();
    public Transform? puckTrans;

    public override void Init()
    {
        base.Init();
        puckTrans = services.puck?.transform;
    }

    protected override void OnActivated()
    {
        var main = services.puck;
        if (main == null) return;
        puckTrans = main.transform;
        float s = puckTrans.localScale.X;
        SpawnDisc(main, -s / 1.5f);
        SpawnDisc(main, s / 1.5f);
    }

    private void SpawnDisc(Puck main, float offset)
    {
        var velocity = main.body?.velocity ?? Vector3.Zero;
        var forward = MathX.NormalizedOrZero(MathX.Flat(velocity));
        // Turned 90 degrees about the vertical.
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var at = Puck.InsideWalls(services.world, main.transform.position + side * offset);
        var disc = Instantiate(main, at, Quaternion.Identity, main.transform.parent);
        disc.name = main.name + " (extra)";
        disc.transform.localScale = main.transform.localScale;
        // A copy takes up the flight of the disc it was copied from: the same heading at the same speed.
        if (disc.body != null)
        {
            disc.body.isKinematic = false;
            disc.body.velocity = velocity;
        }
        discs.Add(disc);
        services.world?.additionalPucks.Add(disc);
    }

    protected override void OnDeactivating()
    {
        for (int i = discs.Count - 1; i >= 0; i--) RemoveDisc(discs[i]);
    }

    public void RemoveDisc(Puck disc)
    {
        discs.Remove(disc);
        if (disc == null) return;
        services.world?.additionalPucks.Remove(disc);
        disc.ManageDestroyPuck(3f);
    }
}
