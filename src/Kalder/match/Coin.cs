using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// A coin that pops out of a broken block (or a reward), hovers, brakes and flies into the coin counter.
///
/// Rules:
/// - It spins about the world's vertical axis; the spin turns its model, never its body, so physics keeps the pose.
/// - <see cref="scale"/> below 1 also weakens gravity: the coin falls under <c>scale</c> × gravity.
/// - <see cref="Collect"/> waits a random time in [<see cref="minDelay"/>, <see cref="maxDelay"/>], raises the drag
///   along <see cref="stopCurve"/> for about 0.25 s, then the screen layer flies it into the counter, where its value
///   joins the wallet's pending coins and the coin goes back to its <see cref="pool"/> (or is removed, when it has none).
/// - The waits use scaled time, so a paused match holds its coins in the air.
/// </summary>
public class Coin : GameBehaviour
{
    public float rotationSpeed = 700f;
    public Rigidbody? body;
    public Transform? model;
    public AnimationCurve stopCurve = AnimationCurve.Smooth();
    public AnimationCurve moveCurve = AnimationCurve.Smooth();
    public BlobShadow? shadow;
    public float minDelay = 0.4f;
    public float maxDelay = 0.75f;
    public float scale = 1f;
    /// <summary>Where the coin goes back when it arrived; none for a coin made outside a pool.</summary>
    public CoinPool? pool;

    protected override void Awake()
    {
        body ??= GetComponent<Rigidbody>();
        model ??= transform.Find("Model");
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        var spun = model ?? transform;
        spun.rotation = MathX.Yaw(rotationSpeed * dt) * spun.rotation;
        if (shadow != null && shadow.gameObject.activeSelf) shadow.UpdateShadow();
        if (scale < 1f && body != null && !body.isKinematic)
            body.velocity -= Physics.gravity * (1f - scale) * dt;
    }

    public void Collect(double coinValue) => StartCoroutine(CollectSequence(coinValue));

    private IEnumerator CollectSequence(double coinValue)
    {
        yield return new WaitForSeconds(Rand.Effects.Range(minDelay, maxDelay));
        for (float t = 0f; t < 1f;)
        {
            t += 4f * Time.deltaTime;
            if (body != null) body.drag = Mathf.Lerp(0f, 10f, stopCurve.Evaluate(MathF.Min(t, 1f)));
            yield return null;
        }
        var ui = services.gameUI;
        if (ui == null)
        {
            Arrived(coinValue);
            yield break;
        }
        yield return ui.FieldCoinFlyAnimation(this, coinValue, 4f, moveCurve);
    }

    /// <summary>The coin reached the counter: its value joins the wallet's pending coins, and the coin goes back to the pool, or is gone.</summary>
    public void Arrived(double coinValue)
    {
        services.wallet.AddPending(coinValue);
        if (pool != null)
        {
            pool.Return(this);
            return;
        }
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
