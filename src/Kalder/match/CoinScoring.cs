using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// The scoring of one disc's throws: the player's block streak, the coins a streak pays and their counter,
/// and each team's misses that call in a help bomb. The disc reports its block hits and catches; the streak's
/// blocks, coins and combo are published (<see cref="MatchEvents"/>) for missions, the combo counter and its sound.
/// </summary>
public sealed class CoinScoring
{
    private readonly Puck disc;
    private Coroutine? coinCollectCoroutine;

    public int blockStreak { get; private set; }
    public float lastComboSoundTime { get; private set; } = -1000f;
    public Dictionary<TeamType, int> missedPerTeam { get; } = new() { [TeamType.Player] = 0, [TeamType.Opponent] = 0 };

    private GameServices services => disc.services;
    private PelloraGameConfig Config => services.gameConfig;
    private MatchEvents Events => services.matchEvents;

    public CoinScoring(Puck disc) => this.disc = disc;

    /// <summary>A new throw or a forced catch: the streak and its combo counter end.</summary>
    public void ResetStreak()
    {
        if (blockStreak > 0) Events.Publish(new ComboEnded(disc));
        blockStreak = 0;
    }

    /// <summary>A catch ends a throw: one that broke blocks clears its team's misses, one that broke none counts a miss.</summary>
    public void CountMiss()
    {
        var team = disc.team;
        if (blockStreak != 0)
        {
            if (missedPerTeam.ContainsKey(team)) missedPerTeam[team] = 0;
            disc.ResetThrowVariables();
            return;
        }
        int misses = Config.missesBeforeBombDrop;
        if (misses <= 0 || (team != TeamType.Player && team != TeamType.Opponent)) return;
        missedPerTeam[team] = missedPerTeam[team] + 1;
        var world = services.world;
        if (missedPerTeam[team] >= misses && world != null && world.powerupsInWorld.Count == 0)
        {
            missedPerTeam[team] = 0;
            world.DropBomb(team);
        }
    }

    /// <summary>A block the player's throw broke: the streak grows, and from the second block on it pays coins.</summary>
    public void BlockHit(Block block)
    {
        var events = Events;
        events.Publish(new BlockBroken(disc, block));
        blockStreak++;
        if (blockStreak < 2) return;
        var at = block.transform.position + new Vector3(0f, 0.5f, 0f);
        events.Publish(new CoinsEarned(disc, Config.fieldCoinValue, at));
        blockStreak = Math.Clamp(blockStreak, 0, Math.Max(0, Config.maxComboMultiplier));
        if (Config.ComboSystemOn)
        {
            SpawnCoins(Math.Min(blockStreak, 8), at);
            bool withSound = Time.time - lastComboSoundTime > 0.3f;
            if (withSound) lastComboSoundTime = Time.time;
            events.Publish(new ComboGrown(disc, blockStreak, withSound));
        }
        else
        {
            SpawnCoins(5, at);
        }
    }

    /// <summary>A block hit's coins: the hit is worth the field coin value in all, spread over the coins.</summary>
    public void SpawnCoins(int amount, Vector3 pos)
    {
        if (amount <= 0) return;
        double each = (double)Config.fieldCoinValue / amount;
        for (int i = 0; i < amount; i++)
            CoinPool.Launch(services, pos, Rand.Effects.OnUnitSphere() * Rand.Effects.Range(1f, 2f) + new Vector3(0f, Rand.Effects.Range(2, 4), 0f), each);
        if (coinCollectCoroutine != null) disc.StopCoroutine(coinCollectCoroutine);
        coinCollectCoroutine = disc.StartCoroutine(CoinCounterSequence());
    }

    private IEnumerator CoinCounterSequence()
    {
        services.gameUI?.ToggleCoinCounter(true);
        yield return new WaitForSeconds(1.5f);
        services.gameUI?.ToggleCoinCounter(false);
        services.Save();
        coinCollectCoroutine = null;
    }
}
