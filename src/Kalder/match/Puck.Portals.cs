using Kalder.Engine.Dynamics;

namespace Kalder.Match;

/// <summary>The disc's passage through portals: it enters one, comes out of another and is free again once it left that one.</summary>
public partial class Puck
{
    /// <summary>The portal the disc went into, until it has left the one it came out of.</summary>
    public Portal? portal { get; private set; }

    /// <summary>True when the volume is a portal that took the disc in.</summary>
    private bool EnterPortal(Collider other)
    {
        // A portal whose stage went away while the disc was inside it never reported the disc leaving.
        if (portal != null && !portal.isActiveAndEnabled) portal = null;
        if (portal != null || body == null) return false;
        var entered = other.GetComponent<Portal>();
        if (entered == null || entered.portalController == null || !entered.portalController.CanEnter(entered.portalType)) return false;
        portal = entered;
        entered.Activate(body);
        return true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (portal == null) return;
        var left = other.GetComponent<Portal>();
        if (left == null) return;
        if (left == portal)
        {
            skin?.ClearTrail();
            return;
        }
        portal = null;
        if (body != null) left.Deactivate(body);
    }
}
