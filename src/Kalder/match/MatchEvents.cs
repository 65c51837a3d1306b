using System.Numerics;

namespace Kalder;

/// <summary>The player's disc hit a block of a team (not a neutral one).</summary>
public readonly record struct BlockBroken(Puck disc, Block block);

/// <summary>A block hit of the player's streak paid field coins, which now fly out of <paramref name="at"/>.</summary>
public readonly record struct CoinsEarned(Puck disc, int amount, Vector3 at);

/// <summary>The combo counter's streak grew; <paramref name="withSound"/> when its sound is due (not within 0.3 s of the last).</summary>
public readonly record struct ComboGrown(Puck disc, int streak, bool withSound);

/// <summary>The disc's throw ended, and with it the streak of hits it had.</summary>
public readonly record struct ComboEnded(Puck disc);

/// <summary>The player's team threw the disc.</summary>
public readonly record struct DiscThrown(Puck disc);

/// <summary>A pawn caught the disc.</summary>
public readonly record struct DiscCaught(Puck disc, Pawn pawn);

/// <summary>The level was won: <paramref name="flawless"/> with every one of the player's blocks intact.</summary>
public readonly record struct StageWon(bool flawless, int playerBlocksLeft);

/// <summary>The player's disc fired a powerup.</summary>
public readonly record struct PowerupPicked(Powerup powerup);

/// <summary>
/// What happens in a match, published once where it happens; scoring's followers (missions, the interface, sounds)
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
