using Kalder.Core;
using Kalder.Match;

namespace Kalder.Powers;

/// <summary>The disc passes through the blocks it attacks and still hits them; its own side stays solid.</summary>
public class BruteForcePowerup : Powerup
{
    protected override void OnActivated() => Apply(activatedBy?.team ?? TeamType.None);

    protected override void OnDeactivating() => Apply(TeamType.None);

    public override void OnTeamChange()
    {
        if (triggers.resetAfterTeamChange) Reset();
        else if (activated && services.puck != null) Apply(services.puck.team);
    }

    /// <summary>The side facing team T turns pass-through (with a ghost collider); T's own side is solid; no team makes both solid.</summary>
    public void Apply(TeamType team)
    {
        Set(services.player?.homeFormation, team == TeamType.Opponent);
        Set(services.opponents.Count > 0 ? services.opponents[0].homeFormation : null, team == TeamType.Player);
    }

    private static void Set(BlockFormation? formation, bool passThrough)
    {
        if (formation == null) return;
        foreach (var block in formation.leftOverBlocks)
            if (block != null) block.SetAsTriggerAll(passThrough, passThrough);
    }
}
