using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Gui;

/// <summary>
/// The coin counter of the screen layer and the coins that fly into it: field coins from broken blocks and bursts of
/// reward coins.
///
/// Rules:
/// - A field coin flies from where it hovers to the counter's 3D target in about 1 / speed s, shrinking to 0.4 × its
///   scale and turning to face the camera; on arrival the counter plays its collect sound and the coin hands its value
///   to the wallet's pending coins.
/// - A reward burst of n coins: 11 or more become ten coins of n / 10 each; 1 to 10 one coin each; none below 1.
/// </summary>
public partial class GameUI
{
    public const float COUNTER_TOP = 206f;
    public CurrencyUI? currency;

    private void BuildCoinCounter(Transform parent)
    {
        var pill = Widgets.CounterPill(parent, UiIcons.COIN, GameContext.Current.wallet.Coins, 330f, "CoinCounter");
        var rt = (RectTransform)pill.transform;
        // under the level pill, between the menu's corner buttons, and clear of the pause button in play
        rt.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -COUNTER_TOP), rt.sizeDelta);
        currency = pill.gameObject.AddComponent<CurrencyUI>();
        currency.holder = rt;
        currency.holderGroup = pill.gameObject.AddComponent<CanvasGroup>();
        currency.holderGroup.blocksRaycasts = false;
        currency.currencyText = pill.label;
        currency.icon = pill.icon;
        currency.target3D = new GameObject("CoinTarget").transform;
        currency.open = true;
        currency.Hide();
        coinCounterShown = false;
    }

    public virtual void ToggleCoinCounter(bool show)
    {
        coinCounterShown = show;
        if (currency == null) return;
        if (show) currency.Unhide(); else currency.Hide();
    }

    /// <summary>Flies a field coin into the counter, where it hands in its value.</summary>
    public IEnumerator FieldCoinFlyAnimation(Coin coin, double coinValue, float speed, AnimationCurve? moveCurve)
    {
        var t = coin.transform;
        var startPosition = t.position;
        var startScale = t.localScale;
        var startRotation = t.rotation;
        var endScale = new Vector3(0.4f * coin.scale);
        var curve = moveCurve ?? AnimationCurve.Smooth();
        if (coin.body != null) coin.body.isKinematic = true;
        coin.shadow?.gameObject.SetActive(false);
        for (float k = 0f; k < 1f;)
        {
            k += Time.deltaTime * speed;
            float a = curve.Evaluate(MathF.Min(k, 1f));
            var target = currency?.target3D;
            var to = target != null ? target.position : startPosition;
            var toRotation = target != null ? target.rotation : startRotation;
            t.position = Vector3.Lerp(startPosition, to, a);
            t.localScale = Vector3.Lerp(startScale, endScale, a);
            t.rotation = Quaternion.Slerp(startRotation, toRotation, Mathf.Clamp01(a));
            yield return null;
        }
        currency?.CollectCurrency(SoundNames.COIN_COUNT);
        coin.Arrived(coinValue);
    }

    /// <summary>Bursts reward coins out of a point and lets them fly into the counter.</summary>
    public IEnumerator UICoinFlyAnimation(Vector3 position, bool useCameraPosition, int amount, float scale, bool hideCoinCounterAfterwards)
    {
        Audio.PlayClip(SoundNames.COIN_EXPLOSION);
        ToggleCoinCounter(true);
        var origin = position;
        if (useCameraPosition && The.camera?.camera is { } cam) origin = Vector3.Lerp(position, cam.transform.position, 0.2f);
        var (count, value) = CoinBurst(amount);
        for (int i = 0; i < count; i++)
        {
            var velocity = (Rand.Effects.OnUnitSphere() * Rand.Effects.Range(1f, 1.5f) + new Vector3(0f, Rand.Effects.Range(4, 6), 0f)) * scale;
            // a reward that cannot fly is still paid
            CoinPool.Launch(GameServices.Of(gameObject), origin, velocity, value, coin =>
            {
                coin.transform.localScale = new Vector3(0.2f * scale);
                coin.scale = scale;
                coin.shadow?.gameObject.SetActive(false);
                coin.minDelay = 0.2f;
                coin.maxDelay = 0.4f;
            });
        }
        if (!hideCoinCounterAfterwards) yield break;
        yield return new WaitForSeconds(1.3f);
        ToggleCoinCounter(false);
    }

    /// <summary>How a reward of <paramref name="amount"/> coins bursts: ten coins of a tenth from 11 up, else one coin per unit.</summary>
    public static (int coins, double value) CoinBurst(int amount) => amount switch
    {
        >= 11 => (10, amount / 10.0),
        >= 1 => (amount, 1.0),
        _ => (0, 0.0),
    };
}
