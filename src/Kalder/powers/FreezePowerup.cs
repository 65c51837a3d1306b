/*
 * Activation records each pawn it freezes and each frost object it attaches; deactivation undoes
 * the effect from those two lists, so pawns that have since moved out of range are still released.
 */
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Match;

namespace Kalder.Powers;

/// <summary>Freezes the player and every opponent within <see cref="freezeRadius"/> of the pick-up, each under a frost cap.</summary>
public class FreezePowerup : Powerup
{
    public float freezeRadius = 3f;
    public List<Pawn> frozenPawns = new();
    private readonly List<GameObject> frost = new();

    protected override void OnActivated()
    {
        var at = transform.position;
        ContactEffect(at);
        var pawns = new List<Pawn>();
        if (services.player != null) pawns.Add(services.player);
        // Measured between flattened positions, edge included: with radius 3, an opponent at 3.0
        // freezes and one at 3.1 does not. The player skips this test.
        foreach (var o in services.opponents)
            if (o != null && Vector3.Distance(MathX.Flat(o.transform.position), MathX.Flat(at)) <= freezeRadius) pawns.Add(o);
        foreach (var pawn in pawns)
        {
            pawn.frozen = true;
            frozenPawns.Add(pawn);
            frost.Add(PowerupTemplates.AttachFrost(pawn.transform));
        }
    }

    protected override void OnDeactivating()
    {
        // Pawns can be destroyed while the effect lasts, hence the null check.
        foreach (var pawn in frozenPawns) if (pawn != null) pawn.frozen = false;
        frozenPawns.Clear();
        foreach (var f in frost) if (f != null) Destroy(f);
        frost.Clear();
    }
}
