using Kalder.Core;
using Kalder.Powers;

namespace Kalder.Meta;

/// <summary>
/// The player's lifetime figures shown on the records screen: throws and the throws that hit, blocks broken,
/// catches, the best combo and level, levels won and lost per environment, powerups used by kind and the time
/// spent in matches. They live beside the save record, in a file of their own (<see cref="RecordsFile"/>), and
/// outlast a save reset only when the player asks for it.
///
/// Rules:
/// - A hit is a throw of the player that broke at least one block, so the accuracy (hits per throw) is at most 100 %.
/// - A level is counted once, by how it ended: lost at its game over, and moved over to won when a continue wins it.
/// - The counts change in memory; <see cref="RecordsKeeper"/> writes them at a level's end, when the scene goes and
///   when the game quits.
/// </summary>
public sealed class PlayerRecords
{
    public long throws;
    public long hits;
    public long blocksBroken;
    public long catches;
    public int bestCombo;
    /// <summary>The highest level number won.</summary>
    public int bestLevel;
    /// <summary>Seconds of real time in matches, pauses left out.</summary>
    public double secondsPlayed;
    public readonly Dictionary<World.EnvironmentType, long> levelsWon = new();
    public readonly Dictionary<World.EnvironmentType, long> levelsLost = new();
    /// <summary>By the powerup's kind ("TripleDisc").</summary>
    public readonly SortedDictionary<string, long> powerupsUsed = new(StringComparer.Ordinal);

    /// <summary>Something changed since the file was last written.</summary>
    public bool dirty;
    /// <summary>The file that must not be replaced this session and why (it could not be opened, or not set aside).</summary>
    internal (string path, string cause)? held;
    /// <summary>The file to copy aside before it is first rewritten (it held members this version could not read).</summary>
    internal (string path, string suffix)? keepBeforeWrite;

    /// <summary>Hits per throw, 0 to 1.</summary>
    public double accuracy => throws <= 0 ? 0 : Math.Clamp(hits / (double)throws, 0, 1);

    /// <summary>This game's records, read from the data folder at first use.</summary>
    public static PlayerRecords Current
    {
        get
        {
            var game = GameContext.Current;
            return game.records ??= RecordsFile.Load(RecordsFile.PathIn(game.dataPath));
        }
    }

    public void CountThrow() => Add(ref throws);
    public void CountHit() => Add(ref hits);
    public void CountBlock() => Add(ref blocksBroken);
    public void CountCatch() => Add(ref catches);

    public void CountCombo(int streak)
    {
        if (streak <= bestCombo) return;
        bestCombo = streak;
        dirty = true;
    }

    public void CountLevelReached(int level)
    {
        if (level <= bestLevel) return;
        bestLevel = level;
        dirty = true;
    }

    public void CountWon(World.EnvironmentType environment) => Add(levelsWon, environment, 1);
    public void CountLost(World.EnvironmentType environment) => Add(levelsLost, environment, 1);

    /// <summary>A level lost at its game over and then won after a continue: it counts as won.</summary>
    public void LostBecameWon(World.EnvironmentType environment)
    {
        if (levelsLost.GetValueOrDefault(environment) > 0) Add(levelsLost, environment, -1);
        CountWon(environment);
    }

    public void CountPowerup(string kind)
    {
        powerupsUsed[kind] = Sum(powerupsUsed.GetValueOrDefault(kind), 1);
        dirty = true;
    }

    public void AddPlayTime(double seconds)
    {
        if (!(seconds > 0) || double.IsInfinity(seconds)) return;
        secondsPlayed += seconds;
        dirty = true;
    }

    public long WonIn(World.EnvironmentType environment) => levelsWon.GetValueOrDefault(environment);
    public long LostIn(World.EnvironmentType environment) => levelsLost.GetValueOrDefault(environment);
    public long UsedOf(string kind) => powerupsUsed.GetValueOrDefault(kind);

    /// <summary>The powerup kind a pick-up counts under: its name on the interface, else its class without "Powerup".</summary>
    public static string KindOf(Powerup powerup)
    {
        if (powerup.UI.uiName is { Length: > 0 } name) return name;
        string type = powerup.GetType().Name;
        return type.EndsWith(nameof(Powerup), StringComparison.Ordinal) && type.Length > nameof(Powerup).Length ? type[..^nameof(Powerup).Length] : type;
    }

    private void Add(ref long counter)
    {
        counter = Sum(counter, 1);
        dirty = true;
    }

    private void Add<TKey>(Dictionary<TKey, long> counts, TKey key, long amount) where TKey : notnull
    {
        counts[key] = Math.Max(0, Sum(counts.GetValueOrDefault(key), amount));
        dirty = true;
    }

    // a count held at its end rather than wrapping round to a negative figure
    private static long Sum(long a, long b) => b > 0 && a > long.MaxValue - b ? long.MaxValue : a + b;
}
