using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Services;
using Kalder.Meta;
using Kalder.Powers;
using Kalder.Sound;

namespace Kalder.Match;

public partial class Puck
{
    /// <summary>Shows the charge of n catches and charges the disc once enough have been made.</summary>
    public void RefreshChargePowerup(int powerupIndex)
    {
        int needed = Config.electrifiedDiskAfter;
        int shown = needed == 0 ? powerupIndex : needed == -1 ? 0 : powerupIndex % needed;
        services.player?.SetPowerMeter(needed == 0 ? 0f : Mathf.InverseLerp(0f, needed, shown));
        foreach (var p in powerupChargeParticles) if (p != null) p.Stop();
        if (powerupIndex < needed)
        {
            int count = powerupChargeParticles.Count;
            float f = Mathf.InverseLerp(needed - count, needed, shown);
            if (f > 0f && count > 0)
            {
                int index = Math.Min(count - 1, (int)MathF.Ceiling(count * f));
                powerupChargeParticles[index]?.Play();
            }
        }
        else if (!powershot)
        {
            services.matchEvents.Publish(new PowershotCharged(this));
            powershot = true;
            SetPowershotSkin();
            services.player?.SetPowerMeter(1f);
        }
    }

    public void SetPowershotSkin()
    {
        PowershotActivateEffect();
        var currentName = skin?.name.Replace("(Clone)", "") ?? "";
        originalPuckSkin = services.resources?.puckSkins.FirstOrDefault(s => s.name == currentName) ?? originalPuckSkin;
        if (powerupSkin != null) SetSkin(powerupSkin);
    }

    public void ResetToOriginalSkin()
    {
        if (originalPuckSkin == null) return;
        var original = originalPuckSkin;
        originalPuckSkin = null;
        SetSkin(original);
    }

    public void PowershotActivateEffect()
    {
        Audio.PlayClip("lightning", 1f, Time.timeScale);
        var effects = services.resources?.effects;
        var effect = curPowershot == ArenaEnvironmentBlueprint.EnvironmentPowershot.ChillerPickaxe ? effects?.frostPuckChange : effects?.electricPuckChange;
        GameEffect.Spawn(effect, transform.position, Quaternion.Identity);
        services.camera?.Shake(0.4f, 0.1f, 2f);
        Haptics.Impact(HapticImpact.Heavy);
    }

    public void DisablePowershot()
    {
        caughtByPlayer = 0;
        services.player?.SetPowerMeter(0f);
        if (powershot)
        {
            skin?.DetachTrail();
            PowershotActivateEffect();
            // Cleared first so that the skin swap below does not discharge again.
            powershot = false;
            ResetToOriginalSkin();
        }
        DisablePowershotEffects();
        powershot = false;
    }

    public void DisablePowershotEffects()
    {
        foreach (var p in powerupChargeParticles) if (p != null) p.Stop();
    }

    /// <summary>Powershots fired in this game, by kind (the bot's summary reads it).</summary>
    private Dictionary<string, int> powershotsFired => services.match.powershotsFired;

    private void CountPowershot(ArenaEnvironmentBlueprint.EnvironmentPowershot kind) =>
        powershotsFired[kind.ToString()] = powershotsFired.GetValueOrDefault(kind.ToString()) + 1;

    private void PowershotHitFeedback()
    {
        Audio.PlayClip("electricPuckHit");
        Haptics.Impact(HapticImpact.Medium);
        services.camera?.Shake(0.2f, 0.1f, 5f);
    }

    private Vector3 KnockDirection(Pawn pawn) => MathX.NormalizedOrZero(MathX.Flat(pawn.transform.position - transform.position)) * 5f;

    public void HitByMjolner(Pawn pawn)
    {
        CountPowershot(ArenaEnvironmentBlueprint.EnvironmentPowershot.Mjolnir);
        PowershotHitFeedback();
        GameEffect.Spawn(services.resources?.effects.electricExplosion, transform.position, Quaternion.Identity);
        bool wasAlive = pawn.alive;
        pawn.Death(KnockDirection(pawn));
        if (wasAlive && team == TeamType.Player && pawn is Opponent opponent) services.matchEvents.Publish(new OpponentKnockedOut(this, opponent));
    }

    public void HitByChillerPickaxe(Pawn pawn)
    {
        CountPowershot(ArenaEnvironmentBlueprint.EnvironmentPowershot.ChillerPickaxe);
        PowershotHitFeedback();
        GameEffect.Spawn(services.resources?.effects.frostPuckChange, pawn.transform.position, Quaternion.Identity);
        Audio.PlayClip(SoundNames.FROST_PUCK_CHANGE);
        pawn.frozen = true;
        pawn.disabled = true;
        if (pawn.body != null) pawn.body.constraints = RigidbodyConstraints.FreezeAll;
        var template = services.resources?.prefabs.pawnIceCube;
        if (template == null) return;
        var p = pawn.transform.position;
        var go = Instantiate(template, new Vector3(p.X, -0.25f, p.Z), Quaternion.Identity, services.world != null ? services.world.transform : null);
        go.SetActive(true);
        var cube = go.GetComponent<IceCubePowershot>();
        if (cube == null) return;
        cube.Init(pawn, 0f);
        powershotObjects.Add(cube);
        PassOutOf(cube);
    }

    private const float ICE_CLEARANCE = 0.02f;

    /// <summary>Ice that formed around the disc, which the disc is flying out of; solid to it again once clear.</summary>
    private readonly List<IceCubePowershot> leavingIce = new();

    /// <summary>
    /// The strike comes when the disc is already within catch distance, deep inside the cube's footprint: the
    /// disc flies on through the ice rather than being squeezed out of it, which beside a wall presses it into
    /// the wall for as long as the ice stands.
    /// </summary>
    private void PassOutOf(IceCubePowershot cube)
    {
        if (!Overlaps(cube)) return;
        SetIceSolid(cube, false);
        leavingIce.Add(cube);
    }

    /// <summary>Makes the ice the disc has flown clear of (or that has broken) solid to it again.</summary>
    private void WatchLeavingIce()
    {
        for (int i = leavingIce.Count - 1; i >= 0; i--)
        {
            var cube = leavingIce[i];
            if (cube != null && !cube.deactivated && Overlaps(cube)) continue;
            if (cube != null && !cube.deactivated) SetIceSolid(cube, true);
            leavingIce.RemoveAt(i);
        }
    }

    private bool Overlaps(IceCubePowershot cube)
    {
        var p = transform.position;
        float radius = DiscTemplates.COLLIDER_RADIUS * transform.lossyScale.X;
        foreach (var c in cube.colliders)
            if (c != null && c.enabled && MathX.Flat(p - c.ClosestPoint(p)).Length() < radius + ICE_CLEARANCE) return true;
        return false;
    }

    private void SetIceSolid(IceCubePowershot cube, bool solid)
    {
        foreach (var mine in GetComponentsInChildren<Collider>(true))
            foreach (var c in cube.colliders)
                if (c != null) Physics.IgnoreCollision(mine, c, !solid);
    }

    public void HitByTigerRocket(Pawn? pawn)
    {
        CountPowershot(ArenaEnvironmentBlueprint.EnvironmentPowershot.TigerRocket);
        PowershotHitFeedback();
        if (pawn != null) pawn.Death(KnockDirection(pawn));
        var template = services.resources?.prefabs.rocket;
        var p = transform.position;
        var heading = body?.velocity ?? Vector3.UnitZ;
        if (template != null)
        {
            for (int i = 0; i < 3; i++)
            {
                var go = Instantiate(template, new Vector3(p.X, 0f, p.Z), Quaternion.Identity, services.world != null ? services.world.transform : null);
                go.SetActive(true);
                if (go.GetComponent<RocketPowershot>() is not { } rocket) continue;
                powershotObjects.Add(rocket);
                rocket.Init(i, heading);
            }
        }
        SetVisibility(false);
        // Without rockets (no template) nothing would bring the disc back.
        if (powershotObjects.Count == 0) CheckRockets();
    }

    /// <summary>Called when a rocket is gone: after the last one the disc reappears in the player's hands.</summary>
    public void CheckRockets()
    {
        powershotObjects.RemoveAll(o => o == null);
        if (powershotObjects.Count > 0) return;
        SetVisibility(true);
        cought = false;
        services.player?.CatchPuck(this, true);
    }

    public void ClearPowershotObjects()
    {
        for (int i = powershotObjects.Count - 1; i >= 0; i--)
        {
            if (i >= powershotObjects.Count) continue;
            var o = powershotObjects[i];
            if (o != null) o.Break(Vector3.Zero);
        }
        // Anything still immune is dropped from the list all the same: a new stage starts without it.
        foreach (var o in powershotObjects) if (o != null) Destroy(o.gameObject);
        powershotObjects.Clear();
    }
}
