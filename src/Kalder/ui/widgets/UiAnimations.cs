using System.Numerics;
using System.Runtime.CompilerServices;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>
/// The screens' motion, in real time so it plays while a pause holds the game's time at 0. Each call
/// first stops what was running on the same element, so a screen reopened halfway through its close
/// comes back from where it was and ends fully visible. Scales are absolute: an animated element rests
/// at scale 1. The handles chain (OnComplete) and can be killed.
/// </summary>
public static class UiAnimations
{
    internal sealed class Rest { public Vector2 position; public TweenHandle? running; }
    private static ConditionalWeakTable<RectTransform, Rest> rests => InterfaceState.Current.animationRests;

    /// <summary>Fades the screen in from its current alpha and grows it from slightly small; it takes touches at once.</summary>
    public static TweenHandle Open(CanvasGroup group, RectTransform? rt = null, float duration = UiStyle.OPEN_TIME)
    {
        Stop(group, rt);
        group.interactable = true;
        group.blocksRaycasts = true;
        float a0 = group.alpha;
        float s0 = rt != null ? (a0 >= 1f ? UiStyle.OPEN_SCALE : rt.localScale.X) : 1f;
        if (a0 >= 1f) a0 = 0f; // an already open screen plays the whole opening
        group.alpha = a0;
        return Tween.Custom(duration, k =>
        {
            group.alpha = Mathf.Lerp(a0, 1f, Easing.Evaluate(Ease.OutQuad, k));
            if (rt != null) rt.localScale = Uniform(Mathf.LerpUnclamped(s0, 1f, Easing.Evaluate(Ease.OutBack, k)));
        }, group).SetEase(Ease.Linear).SetRealtime();
    }

    /// <summary>
    /// Fades the screen out and shrinks it a little; it stops taking touches at once.
    /// <paramref name="onClosed"/> runs only if the close ends by itself (not when an Open cuts it short).
    /// </summary>
    public static TweenHandle Close(CanvasGroup group, RectTransform? rt = null, Action? onClosed = null, float duration = UiStyle.CLOSE_TIME)
    {
        Stop(group, rt);
        group.interactable = false;
        group.blocksRaycasts = false;
        float a0 = group.alpha;
        float s0 = rt != null ? rt.localScale.X : 1f;
        var h = Tween.Custom(duration, k =>
        {
            group.alpha = Mathf.Lerp(a0, 0f, Easing.Evaluate(Ease.OutQuad, k));
            if (rt != null) rt.localScale = Uniform(Mathf.Lerp(s0, UiStyle.OPEN_SCALE, Easing.Evaluate(Ease.InQuad, k)));
        }, group).SetEase(Ease.Linear).SetRealtime();
        if (onClosed != null) h.OnComplete(onClosed);
        return h;
    }

    /// <summary>Shows the screen at once, stopping any open or close (for a screen that must not animate).</summary>
    public static void Show(CanvasGroup group, RectTransform? rt = null)
    {
        Stop(group, rt);
        group.alpha = 1f;
        group.interactable = group.blocksRaycasts = true;
        if (rt != null) rt.localScale = Vector3.One;
    }

    /// <summary>Fades an element in while it rises <see cref="UiStyle.APPEAR_RISE"/> units into its place; <paramref name="delay"/> staggers a list.</summary>
    public static TweenHandle Appear(RectTransform rt, float delay = 0f, float duration = UiStyle.APPEAR_TIME)
    {
        var group = rt.gameObject.GetComponent<CanvasGroup>() ?? rt.gameObject.AddComponent<CanvasGroup>();
        var rest = RestOf(rt);
        rest.running?.Kill();
        Tween.Kill(group);
        var home = rest.position;
        group.alpha = 0f;
        rt.anchoredPosition = home - new Vector2(0f, UiStyle.APPEAR_RISE);
        var h = Tween.Custom(duration, k =>
        {
            group.alpha = Easing.Evaluate(Ease.OutQuad, k);
            rt.anchoredPosition = home - new Vector2(0f, UiStyle.APPEAR_RISE * (1f - Easing.Evaluate(Ease.OutCubic, k)));
        }, group).SetEase(Ease.Linear).SetRealtime().SetDelay(delay);
        rest.running = h;
        return h;
    }

    /// <summary>A quick grow with an overshoot, for a number that changed or a reward that landed.</summary>
    public static TweenHandle Pop(RectTransform rt, float duration = UiStyle.POP_TIME)
    {
        Tween.Kill(rt);
        return Tween.Custom(duration, k => rt.localScale = Uniform(Mathf.LerpUnclamped(UiStyle.POP_FROM, 1f, Easing.Evaluate(Ease.OutBack, k))), rt)
            .SetEase(Ease.Linear).SetRealtime();
    }

    private static void Stop(CanvasGroup group, RectTransform? rt)
    {
        Tween.Kill(group);
        if (rt != null) Tween.Kill(rt);
    }

    /// <summary>The element's resting place: taken when nothing of ours is moving it, so a cut-short appear does not leave it low.</summary>
    private static Rest RestOf(RectTransform rt)
    {
        if (!rests.TryGetValue(rt, out var rest)) { rest = new Rest { position = rt.anchoredPosition }; rests.Add(rt, rest); }
        else if (rest.running is not { isActive: true }) rest.position = rt.anchoredPosition;
        return rest;
    }

    private static Vector3 Uniform(float s) => new(s, s, 1f);
}
