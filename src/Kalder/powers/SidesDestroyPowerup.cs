using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Powers;

/// <summary>
/// Takes the arena's left and right walls away while it lasts. The near and far walls stay: they keep the disc
/// in play. With a side open, a disc flying out on one side comes back in through the other, heading on.
/// </summary>
public class SidesDestroyPowerup : Powerup
{
    private readonly List<Collider> hiddenColliders = new();
    private readonly List<MeshRenderer> hiddenRenderers = new();

    protected override void OnActivated()
    {
        var arena = services.world?.currentArena;
        if (arena == null) return;
        foreach (var c in arena.staticGraphics.sideColliders)
            if (c != null && IsSide(c.transform) && c.enabled) { c.enabled = false; hiddenColliders.Add(c); }
        foreach (var wall in arena.staticGraphics.sideRenderers)
        {
            if (wall == null || !IsSide(wall.transform)) continue;
            // The wall with its top.
            foreach (var r in wall.GetComponentsInChildren<MeshRenderer>(true))
                if (r.enabled) { r.enabled = false; hiddenRenderers.Add(r); }
        }
    }

    /// <summary>A wall that runs along the arena's length (its centre off to the side).</summary>
    private static bool IsSide(Transform wall)
    {
        var p = wall.localPosition;
        return MathF.Abs(p.X) > MathF.Abs(p.Z);
    }

    protected override void OnDeactivating()
    {
        foreach (var c in hiddenColliders) if (c != null) c.enabled = true;
        foreach (var r in hiddenRenderers) if (r != null) r.enabled = true;
        hiddenColliders.Clear();
        hiddenRenderers.Clear();
    }

    protected override void FixedUpdate()
    {
        if (!activated || hiddenColliders.Count == 0) return;
        Wrap(services.puck);
        var extra = services.world?.additionalPucks;
        if (extra != null) foreach (var disc in extra) Wrap(disc);
    }

    private void Wrap(Puck? puck)
    {
        var arena = services.world?.currentArena;
        if (puck == null || arena == null || puck.body == null || puck.cought) return;
        float radius = DiscTemplates.COLLIDER_RADIUS * puck.transform.lossyScale.X;
        float edge = arena.areaSize.X / 2f - radius;
        var p = puck.body.position;
        float x = p.X - arena.transform.position.X;
        var v = puck.body.velocity;
        if (MathF.Abs(x) < edge || v.X * x <= 0f) return;
        puck.body.Teleport(new Vector3(arena.transform.position.X - MathF.Sign(x) * (edge - 0.1f), p.Y, p.Z));
        puck.body.velocity = v;
    }
}
