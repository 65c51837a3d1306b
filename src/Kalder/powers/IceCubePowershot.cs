using System.Collections;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Powers;

/// <summary>
/// An opponent trapped in ice by the pickaxe shot. It never melts: the disc, a rocket or a bomb's blast breaks
/// it, and the opponent inside is knocked out as it shatters.
/// </summary>
public class IceCubePowershot : Powershot, IBombBreakable
{
    public const float PARTICLE_FREEZE_DELAY = 0.28f;

    public List<ParticleSystem> particlesToFreeze = new();

    public void Init(Pawn pawn, float durration)
    {
        activatedBy = pawn;
        expireAfter = durration;
        if (gameObject.activeInHierarchy) StartCoroutine(FreezeParticles());
        Init();
    }

    private IEnumerator FreezeParticles()
    {
        yield return new WaitForSeconds(PARTICLE_FREEZE_DELAY);
        foreach (var p in particlesToFreeze) if (p != null) p.Pause();
    }

    public override void Break(Vector3 hitOrigin)
    {
        if (immunity > 0f || deactivated) return;
        activatedBy?.Death();
        base.Break(hitOrigin);
    }

    public void BreakByBomb(Vector3 origin) => Break(origin);
}
