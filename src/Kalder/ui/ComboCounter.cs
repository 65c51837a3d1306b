using System.Collections;
using System.Numerics;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Gui;

/// <summary>
/// The combo counter of the in-match screen: "x5" while a throw breaks block after block.
///
/// Rules:
/// - Entry k of <see cref="comboEffects"/> is for a combo of k + 2; longer combos than the list covers use its last
///   entry. The entry sets the counter's scale and may play a particle effect.
/// - "Refresh" (a pop and a tilt) plays on every new value; "Disable" (a fade and shrink) plays when the counter is
///   switched off, and the object goes inactive <see cref="HIDE_DELAY"/> s later (game time, so a pause holds it).
///   Both are tweens on <see cref="body"/>, so they never fight the entry's scale on the counter itself.
/// - The effects are world objects: they play in front of the camera under the counter, where the arena's
///   particles are drawn.
/// </summary>
public class ComboCounter : Behaviour
{
    public static readonly int REFRESH_TRIGGER = Animator.StringToHash("Refresh");
    public static readonly int DISABLE_TRIGGER = Animator.StringToHash("Disable");
    public const string FORMAT = "<size=120>x</size>{0}";
    public const float HIDE_DELAY = 0.5f;
    /// <summary>How far in front of the camera the effects play.</summary>
    public const float EFFECT_DEPTH = 3f;

    public class ComboEffect
    {
        public float scale = 1f;
        public GameEffect? effect;
    }

    public Text? counterText;
    /// <summary>What the "Refresh" and "Disable" motions move, inside the counter.</summary>
    public RectTransform? body;
    public CanvasGroup? bodyGroup;
    public List<ComboEffect> comboEffects = new();
    public Coroutine? disableCoroutine;
    /// <summary>Carries the effects; kept under the counter as the camera sees it.</summary>
    public Transform? effectAnchor;
    /// <summary>The last trigger fired ("Refresh" or "Disable"), 0 before any.</summary>
    public int lastTrigger;

    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>The entry for a combo of <paramref name="value"/>: clamped into the list, the last one past its end.</summary>
    public static int EntryIndex(int value, int entries) => Math.Max(0, Math.Clamp(value, 0, entries + 1) - 2);

    public void Setup(int value)
    {
        Toggle(true);
        if (counterText != null) counterText.text = string.Format(FORMAT, value);
        if (comboEffects.Count > 0)
        {
            var entry = comboEffects[EntryIndex(value, comboEffects.Count)];
            transform.localScale = new Vector3(entry.scale, entry.scale, 1f);
            if (entry.effect != null)
            {
                PlaceAnchor();
                entry.effect.PlayAllParticleSystems();
            }
        }
        Fire(REFRESH_TRIGGER);
    }

    public void Toggle(bool toggle)
    {
        if (disableCoroutine != null)
        {
            StopCoroutine(disableCoroutine);
            disableCoroutine = null;
        }
        if (toggle)
        {
            gameObject.SetActive(true);
            return;
        }
        if (!gameObject.activeSelf) return;
        Fire(DISABLE_TRIGGER);
        disableCoroutine = StartCoroutine(DisableSequence());
    }

    /// <summary>Off at once, without the motion (the screen opening over a new match).</summary>
    public void HideNow()
    {
        if (disableCoroutine != null) StopCoroutine(disableCoroutine);
        disableCoroutine = null;
        gameObject.SetActive(false);
    }

    private IEnumerator DisableSequence()
    {
        yield return new WaitForSeconds(HIDE_DELAY);
        disableCoroutine = null;
        gameObject.SetActive(false);
    }

    private void Fire(int trigger)
    {
        lastTrigger = trigger;
        if (body == null) return;
        Tween.Kill(body);
        if (bodyGroup != null) Tween.Kill(bodyGroup);
        if (trigger == REFRESH_TRIGGER)
        {
            if (bodyGroup != null) bodyGroup.alpha = 1f;
            // a punch that grows past its size and settles, tilted a little each way
            Tween.Custom(0.32f, k =>
            {
                float s = Mathf.LerpUnclamped(1.45f, 1f, Easing.Evaluate(Ease.OutBack, k));
                body.localScale = new Vector3(s, s, 1f);
                body.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.14f * MathF.Sin(k * MathF.PI * 2f) * (1f - k));
            }, body).SetEase(Ease.Linear);
        }
        else
        {
            var group = bodyGroup;
            Tween.Custom(HIDE_DELAY * 0.8f, k =>
            {
                float e = Easing.Evaluate(Ease.InQuad, k);
                body.localScale = new Vector3(1f - 0.4f * e, 1f - 0.4f * e, 1f);
                if (group != null) group.alpha = 1f - e;
            }, body).SetEase(Ease.Linear);
        }
    }

    protected override void LateUpdate() => PlaceAnchor();

    private void PlaceAnchor()
    {
        var cam = The.camera?.camera;
        if (effectAnchor == null || cam == null) return;
        ((RectTransform)transform).GetWorldCorners(corners);
        var screen = new Vector3((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f, 0f);
        var ray = cam.ScreenPointToRay(screen);
        effectAnchor.position = ray.origin + ray.direction * EFFECT_DEPTH;
        effectAnchor.rotation = cam.transform.rotation;
    }

    /// <summary>
    /// The counter's content, eight entries (x9 and longer share the last): the chip grows with every step; from x4 it
    /// throws gold sparks, from x5 glints as well, from x7 a ring of light, each more of them than the one before.
    /// </summary>
    public void BuildContent()
    {
        effectAnchor ??= new GameObject("ComboEffects").transform;
        comboEffects.Clear();
        float[] scales = { 1f, 1.06f, 1.12f, 1.2f, 1.28f, 1.36f, 1.44f, 1.52f };
        for (int k = 0; k < scales.Length; k++)
        {
            var entry = new ComboEffect { scale = scales[k] };
            if (k >= 2) entry.effect = ComboBurst(effectAnchor, "ComboX" + (k + 2), k - 1);
            comboEffects.Add(entry);
        }
    }

    private static GameEffect ComboBurst(Transform anchor, string name, int strength)
    {
        var go = new GameObject(name);
        go.transform.SetParent(anchor, false);
        var effect = go.AddComponent<GameEffect>();
        effect.lifetime = 0f;
        effect.playOnEnable = false;
        var gold = EffectTemplates.AddSparks(go.transform, "Sparks", new Color(1f, 0.8f, 0.16f, 1f), 8 + 5 * strength, 1.6f + 0.3f * strength, 0.045f, 0.5f);
        gold.main.playOnAwake = false;
        gold.main.gravityModifier = 0.15f;
        effect.particleSystems.Add(gold);
        if (strength >= 2)
        {
            var glints = EffectTemplates.AddBurst(go.transform, "Glints", new Color(1f, 1f, 0.9f, 0.95f), 3 + 2 * strength, 1f, 0.09f, 0.6f, 0.1f, true);
            glints.main.playOnAwake = false;
            effect.particleSystems.Add(glints);
        }
        if (strength >= 4)
        {
            var ring = EffectTemplates.AddShockwave(go.transform, "Ring", new Color(1f, 0.85f, 0.3f, 0.9f), 0.45f + 0.08f * strength, 0.35f);
            ring.main.playOnAwake = false;
            ring.renderer.renderMode = ParticleSystemRenderMode.Billboard;
            ring.transform.localPosition = Vector3.Zero;
            effect.particleSystems.Add(ring);
        }
        return effect;
    }
}
