using System.Numerics;
using Kalder.Powers;

namespace Kalder.Match;

/// <summary>The player's disc hit a block of a team (not a neutral one).</summary>
public readonly record struct BlockBroken(Puck disc, Block block);

/// <summary>A block hit of the player's streak paid <paramref name="amount"/> field coins, which fly out of <paramref name="at"/>.</summary>
public readonly record struct CoinsEarned(Puck disc, int amount, Vector3 at);

/// <summary>The combo counter's streak grew; <paramref name="withSound"/> when its sound is due (not within 0.3 s of the disc's last).</summary>
public readonly record struct ComboGrown(Puck disc, int streak, bool withSound);

/// <summary>A streak of hits ended with its throw.</summary>
public readonly record struct ComboEnded(Puck disc);

/// <summary>A team threw the disc.</summary>
public readonly record struct DiscThrown(Puck disc);

/// <summary>A pawn caught the disc; <paramref name="forced"/> when it was handed over (a match's start, a revive) rather than caught in flight.</summary>
public readonly record struct DiscCaught(Puck disc, Pawn pawn, bool forced = false);

/// <summary>The disc became the charged disc, whatever its powershot.</summary>
public readonly record struct PowershotCharged(Puck disc);

/// <summary>The player's charged disc knocked out an opponent.</summary>
public readonly record struct OpponentKnockedOut(Puck disc, Opponent opponent);

/// <summary>A bomb went off, set off by <paramref name="activatedBy"/> (none: by itself).</summary>
public readonly record struct BombWentOff(Bomb bomb, Pawn? activatedBy);

/// <summary>Something went through a portal.</summary>
public readonly record struct PortalPassed(Portal portal);

/// <summary>A stage's opponent formation was set up with <paramref name="opponents"/> opponents.</summary>
public readonly record struct StageStarted(OpponentFormation formation, int opponents);

/// <summary>A disc fired a powerup for <paramref name="activatedBy"/>.</summary>
public readonly record struct PowerupPicked(Powerup powerup, Pawn? activatedBy);

/// <summary>The level was won; its win sequence starts.</summary>
public readonly record struct LevelWon;

/// <summary>The level was lost: its game over, once per attempt (a continue and a second loss are the same level).</summary>
public readonly record struct LevelLost;

/// <summary>The won level's tally: <paramref name="flawless"/> with every one of the player's blocks intact.</summary>
public readonly record struct WinCounted(bool flawless, int playerBlocksLeft);

/// <summary>A lucky box's reward was collected.</summary>
public readonly record struct LuckyBoxOpened;

/// <summary>
/// What happens in a match, published once where it happens; missions, the interface and the sounds
/// subscribe. A scene's object subscribes when it wakes and disposes of its subscription when it is destroyed, so a
/// scene reload leaves no handler behind.
///
/// Rules:
/// - Handlers run in the order they subscribed, each once per event.
/// - A handler may subscribe or unsubscribe while an event is being published; the change counts from the next event.
/// </summary>
public sealed class MatchEvents
{
    private readonly Dictionary<Type, List<Delegate>> handlers = new();

    /// <summary>The handlers subscribed now, over every kind of event.</summary>
    public int SubscriberCount => handlers.Values.Sum(l => l.Count);

    /// <summary>Calls <paramref name="handler"/> for every <typeparamref name="T"/> until the subscription is disposed.</summary>
    public IDisposable On<T>(Action<T> handler) where T : struct
    {
        if (!handlers.TryGetValue(typeof(T), out var list)) handlers[typeof(T)] = list = new List<Delegate>();
        list.Add(handler);
        return new Subscription(() => list.Remove(handler));
    }

    public void Publish<T>(T e) where T : struct
    {
        if (!handlers.TryGetValue(typeof(T), out var list) || list.Count == 0) return;
        foreach (var h in list.ToArray()) ((Action<T>)h)(e);
    }

    private sealed class Subscription(Action remove) : IDisposable
    {
        private Action? remove = remove;

        public void Dispose()
        {
            remove?.Invoke();
            remove = null;
        }
    }
}

/// <summary>The subscriptions of one scene object, disposed of together when it goes.</summary>
public sealed class Subscriptions : IDisposable
{
    private readonly List<IDisposable> held = new();

    public void Add(IDisposable subscription) => held.Add(subscription);

    public void Dispose()
    {
        foreach (var s in held) s.Dispose();
        held.Clear();
    }
}
