/*
 * Scatters a broken block's fragments on top of the usual particle effect. The first OnEnable
 * calls Burst, which gives each gib a velocity and spin and, if gibsDisappear is set, starts a
 * coroutine that shrinks and hides it.
 */
using System.Collections;
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>The fragments a broken block bursts into; they fly apart when the set is first activated.</summary>
public class GibEffect : GameEffect
{
    public bool gibsDisappear = true;
    public float minUpPush = 4f, maxUpPush = 8f;
    public Transform? centerPushPoint;
    public float minRadiusPush = 2f, maxRadiusPush = 3f;
    public float minSpin = 5f, maxSpin = 10f;
    public Gib[] gibs = Array.Empty<Gib>();

    /// <summary>
    /// Keeps a later activation from throwing the gibs again.
    /// </summary>
    private bool burst;

    protected override void Awake()
    {
        base.Awake();
        if (gibs.Length == 0) gibs = GetComponentsInChildren<Gib>(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (burst) return;
        burst = true;
        Burst();
    }

    /// <summary>Throws every gib up and outwards with a spin; away from the push point when one is set.</summary>
    public void Burst()
    {
        foreach (var gib in gibs)
        {
            if (gib == null) continue;
            var dir = centerPushPoint != null ? gib.transform.position - centerPushPoint.position : Rand.OnUnitSphere();
            // Only the direction counts: a gib's distance from the push point does not change its
            // speed, and one exactly on it just flies up.
            dir = MathX.NormalizedOrZero(dir);
            if (gib.body != null)
            {
                gib.body.velocity = new Vector3(0f, Rand.Range(minUpPush, maxUpPush), 0f) + dir * Rand.Range(minRadiusPush, maxRadiusPush);
                // The limit is raised to maxSpin before the spin is set, so that a lower limit
                // cannot cut it short.
                gib.body.maxAngularVelocity = maxSpin;
                gib.body.angularVelocity = Rand.OnUnitSphere() * Rand.Range(minSpin, maxSpin);
            }
            if (gibsDisappear) StartCoroutine(Disappear(gib));
        }
    }

    private static IEnumerator Disappear(Gib gib)
    {
        yield return new WaitForSeconds(Rand.Range(gib.minTime, gib.maxTime));
        if (gib == null) yield break;
        var from = gib.transform.localScale;
        var to = new Vector3(0.05f);
        for (float t = 0f; t < 1f;)
        {
            // At 3.5 per second the shrinking takes about 0.29 s.
            t = MathF.Min(1f, t + Time.deltaTime * 3.5f);
            // The gib may have been destroyed during the wait, so it is checked again after each
            // yield.
            if (gib == null) yield break;
            gib.transform.localScale = Vector3.Lerp(from, to, Mathf.SmoothStep01(t));
            yield return null;
        }
        gib.gameObject.SetActive(false);
    }
}
