using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Services;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// The scene's coins: a coin that reached the counter goes back here, switched off, and the next burst takes it
/// again, so steady play makes no new coin objects once the first bursts are in the air.
///
/// Rules:
/// - A taken coin is put back to its template's state (size, spin, collect waits, drag, dynamic body, shadow on)
///   before the caller sets what the burst wants: a reward burst's small coins never leak into a block's coins.
/// - One pool per parent (the world), so a scene reload drops the pool with its coins.
/// - Without a template there is nothing to take; callers pay the value without a coin.
/// </summary>
public class CoinPool : GameBehaviour
{
    private readonly Stack<Coin> free = new();
    private GameObject? template;
    private Coin? templateCoin;
    private Vector3 templateScale = Vector3.One;
    private float templateDrag;

    /// <summary>Coin objects this pool has made.</summary>
    public int created { get; private set; }
    public int freeCount => free.Count;

    /// <summary>The pool of the coins under <paramref name="parent"/> (made on first use).</summary>
    public static CoinPool Of(Transform parent) =>
        parent.gameObject.GetComponent<CoinPool>() ?? parent.gameObject.AddComponent<CoinPool>();

    /// <summary>The pool of the world's coins, or null outside a match scene.</summary>
    public static CoinPool? OfWorld(World? world) => world != null ? Of(world.transform) : null;

    /// <summary>
    /// A coin of the world's pool thrown from <paramref name="position"/> that flies into the counter with its value;
    /// <paramref name="setup"/> shapes it before it starts. Without a coin to throw the value is paid at once.
    /// </summary>
    public static Coin? Launch(GameServices services, Vector3 position, Vector3 velocity, double value, Action<Coin>? setup = null)
    {
        var coin = OfWorld(services.world)?.Take(position, MathX.Yaw(Rand.Effects.Range(0, 360)));
        if (coin == null)
        {
            services.wallet.AddPending(value);
            return null;
        }
        setup?.Invoke(coin);
        if (coin.body != null) coin.body.velocity = velocity;
        coin.Collect(value);
        return coin;
    }

    /// <summary>A coin of the resource registry's template at <paramref name="position"/>, switched on; null without a template.</summary>
    public Coin? Take(Vector3 position, Quaternion rotation)
    {
        var source = services.resources?.prefabs.coin;
        if (source == null) return null;
        if (!ReferenceEquals(source, template)) Adopt(source);
        while (free.Count > 0)
        {
            var coin = free.Pop();
            if (coin == null) continue;
            Reset(coin, position, rotation);
            return coin;
        }
        var go = Instantiate(source, position, rotation, transform);
        go.SetActive(true);
        var made = go.GetComponent<Coin>();
        if (made == null)
        {
            Debug.LogWarning("The coin template has no Coin component; its coins are paid without flying.");
            Destroy(go);
            return null;
        }
        created++;
        made.pool = this;
        return made;
    }

    /// <summary>Takes the coin back, switched off.</summary>
    public void Return(Coin coin)
    {
        coin.StopAllCoroutines();
        coin.gameObject.SetActive(false);
        free.Push(coin);
    }

    private void Adopt(GameObject source)
    {
        // a new template (content reloaded): the old coins are not its coins
        free.Clear();
        template = source;
        templateCoin = source.GetComponent<Coin>();
        templateScale = source.transform.localScale;
        templateDrag = source.GetComponent<Rigidbody>()?.drag ?? 0f;
    }

    private void Reset(Coin coin, Vector3 position, Quaternion rotation)
    {
        var t = coin.transform;
        t.SetPositionAndRotation(position, rotation);
        t.localScale = templateScale;
        if (templateCoin != null)
        {
            coin.rotationSpeed = templateCoin.rotationSpeed;
            coin.minDelay = templateCoin.minDelay;
            coin.maxDelay = templateCoin.maxDelay;
            coin.scale = templateCoin.scale;
        }
        coin.shadow?.gameObject.SetActive(true);
        coin.gameObject.SetActive(true);
        if (coin.body != null)
        {
            coin.body.isKinematic = false;
            coin.body.drag = templateDrag;
            coin.body.velocity = Vector3.Zero;
        }
    }
}
