/*
 * Spawns a block at the powerup's position, turned to the puck's heading, and registers it with
 * the formation of whoever picked it up. The defense field carries it from activation to
 * deactivation; if nothing was raised it stays null and deactivation does nothing.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Match;

namespace Kalder.Powers;

/// <summary>Raises an extra block for the side that picked it up, across the disc's path, until it ends.</summary>
public class DefensePowerup : Powerup
{
    public Block? defense;

    protected override void OnActivated()
    {
        var template = services.resources?.prefabs.smallDefense;
        var formation = activatedBy?.homeFormation;
        if (template == null || formation == null || activatedBy == null)
        {
            if (template == null) Debug.LogWarning("There is no defence block template; the defence powerup raises nothing");
            return;
        }
        var p = transform.position;
        var heading = MathX.NormalizedOrZero(MathX.Flat(services.puck?.body?.velocity ?? Vector3.UnitZ));
        // A puck at rest has no heading to turn the block by, so the forward axis is used.
        if (heading == Vector3.Zero) heading = Vector3.UnitZ;
        var go = Instantiate(template, new Vector3(p.X, 0f, p.Z), MathX.Yaw(MathX.YawOf(heading)), formation.transform);
        go.SetActive(true);
        defense = go.GetComponentInChildren<Block>();
        if (defense == null) return;
        defense.Init(activatedBy.team, false);
        defense.ownerFormation = formation;
        formation.allBlocks.Add(defense);
        formation.leftOverBlocks.Add(defense);
        ContactEffect(p);
    }

    protected override void OnDeactivating()
    {
        if (defense == null) return;
        var formation = defense.ownerFormation;
        // Break is the fallback for when Hit returns false, so one of the two is always applied
        // before the block leaves the formation's list.
        if (!defense.Hit(defense.transform.position)) defense.Break(defense.transform.position, false);
        formation?.allBlocks.Remove(defense);
        formation?.CheckBlocks();
        defense = null;
    }
}
