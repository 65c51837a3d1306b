using System.Collections;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;

namespace Kalder.Match;

/// <summary>One decoration stage of an environment; building it replaces the previous stage's props pair by pair.</summary>
public class EnvironmentUpgrade : GameBehaviour
{
    public static readonly string APPEAR_TRIGGER = "Appear";

    /// <summary>A prop of the previous stage (may be absent) and the one of this stage that takes its place.</summary>
    public sealed class AnimationPlayer
    {
        public EnvironmentProp? oldProp, prop;
    }

    public float gapTime = 0.2f;
    public Animator? animator;
    public List<AnimationPlayer> appearAnimationSequence = new();
    public List<AnimationPlayer> disappearAnimationSequence = new();
    public EnvironmentProp[] props = Array.Empty<EnvironmentProp>();

    protected override void Awake() => props = GetComponentsInChildren<EnvironmentProp>(true);

    public void AppearAnimation() => animator?.SetTrigger(APPEAR_TRIGGER);

    /// <summary>Starts from the previous stage's look, then tears down and builds one pair at a time.</summary>
    public IEnumerator AppearAnimationSequence()
    {
        services.camera?.Shake(0.4f, 0.4f, 20f);
        foreach (var pair in appearAnimationSequence)
        {
            pair.oldProp?.gameObject.SetActive(true);
            pair.prop?.gameObject.SetActive(false);
        }
        foreach (var pair in appearAnimationSequence)
        {
            pair.oldProp?.Downgrade();
            pair.prop?.Upgrade();
            yield return new WaitForSeconds(gapTime);
        }
    }

    public IEnumerator DisappearAnimationSequence()
    {
        foreach (var pair in disappearAnimationSequence)
        {
            pair.prop?.Downgrade();
            yield return new WaitForSeconds(gapTime);
        }
    }
}
