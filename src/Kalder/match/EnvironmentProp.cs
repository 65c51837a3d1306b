/*
 * Brings an arena decoration to life through two independent kinds of idle motion: random animator
 * triggers fired by a coroutine, and a sine sway applied in Update when swayDegrees is above 0.
 * Awake sets up the animator side, and OnEnable hangs a reward button on its holder when the prop
 * can give coins. EnvironmentUpgrade swaps stages by calling Downgrade on the old prop and Upgrade
 * on the new one, while Disable ends the idling without hiding the prop.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Meta;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>A decorative prop of an arena environment that idles, appears when built and stops during play.</summary>
public class EnvironmentProp : GameBehaviour
{
    public static readonly string APPEAR_TRIGGER = "Appear";

    public Transform? rewardButtonHolder;
    public bool canCollecCoins;
    public GameEffect? upgradeEffect, downgradeEffect;
    public string? buildSound, downgradeSound;
    public bool upgradeCameraShake;
    public Animator? animator;
    public List<string> idleWaitTriggers = new();
    public string randomizeState = "";
    public List<int> idleWaitHashTriggers = new();
    public CurrencyRewardButton? rewardButton;
    /// <summary>Degrees the prop sways to either side while idling, when it has no animator.</summary>
    public float swayDegrees;
    public float swaySpeed = 1f;

    private Coroutine? idleCoroutine;
    private float phase;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        phase = Rand.Range(0f, 10f);
        if (animator == null) return;
        idleWaitHashTriggers = idleWaitTriggers.Select(Animator.StringToHash).ToList();
        if (idleWaitHashTriggers.Count > 0) idleCoroutine = StartCoroutine(IdleLoop());
        // Props of one kind would otherwise move in step.
        if (!string.IsNullOrEmpty(randomizeState)) animator.Play(randomizeState, -1, Rand.value);
    }

    protected override void OnEnable()
    {
        // The rewardButton check keeps a repeated activation from adding a second button.
        if (!canCollecCoins || rewardButton != null || rewardButtonHolder == null) return;
        var template = services.resources?.prefabs.propRewardButton;
        if (template == null) return;
        // on its holder whatever the prop is doing as it comes in; it turns to the camera by itself
        var go = Instantiate(template, rewardButtonHolder);
        go.transform.localPosition = Vector3.Zero;
        go.transform.rotation = services.camera?.camera?.transform.rotation ?? Quaternion.Identity;
        go.SetActive(true);
        rewardButton = go.GetComponent<CurrencyRewardButton>();
    }

    /// <summary>
    /// Awake starts this only with at least one trigger, so the pick has something to choose from.
    /// </summary>
    private IEnumerator IdleLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(Rand.Range(2f, 5f));
            animator?.SetTrigger(Rand.Pick(idleWaitHashTriggers));
        }
    }

    protected override void Update()
    {
        if (swayDegrees <= 0f) return;
        phase += Time.deltaTime * swaySpeed;
        // With swayDegrees 3 and swaySpeed 1 the roll swings between -3 and 3 degrees in about 6.3
        // s; yaw is kept and pitch is set to 0.
        transform.localRotation = MathX.Euler(0f, MathX.ToEuler(transform.localRotation).Y, MathF.Sin(phase) * swayDegrees);
    }

    public void Upgrade()
    {
        // EnvironmentUpgrade's sequence leaves the prop inactive, so it is shown before its effect
        // and trigger start.
        gameObject.SetActive(true);
        if (buildSound != null) Audio.PlayClip(buildSound);
        if (upgradeEffect != null) upgradeEffect.PlayAllParticleSystems();
        animator?.SetTrigger(APPEAR_TRIGGER);
        if (upgradeCameraShake) services.camera?.Shake(0.2f, 0.2f, 10f);
    }

    public void Downgrade()
    {
        if (downgradeSound != null) Audio.PlayClip(downgradeSound);
        if (downgradeEffect != null)
        {
            // The effect moves to the prop's parent first; as a child it would go inactive
            // together with the prop below.
            downgradeEffect.transform.SetParent(transform.parent, true);
            downgradeEffect.PlayAllParticleSystems();
        }
        gameObject.SetActive(false);
    }

    public void Disable()
    {
        if (idleCoroutine != null) StopCoroutine(idleCoroutine);
        idleCoroutine = null;
        enabled = false;
    }
}
