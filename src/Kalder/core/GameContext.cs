using Kalder.Engine;

namespace Kalder;

/// <summary>
/// One running game's state: the save record and the session flags, the catalogue and the
/// initializer, the tuning and the SDK stand-in, the clock, the random numbers, the game settings,
/// the wallet, the match's events and the scene's single objects. A host creates one at start; a
/// test creates its own and disposes it, which puts back the context that was current before. <see cref="Var"/>, <see cref="The"/>,
/// <see cref="Pellora"/>, <see cref="Rand"/> and <see cref="GameClock"/> are the game's names for
/// its parts and read the current context.
/// </summary>
public sealed class GameContext : IDisposable
{
    [ThreadStatic] private static GameContext? current;
    private readonly GameContext? previous;
    private bool disposed;

    public static GameContext Current => current ?? threadDefault?.Invoke() ?? throw new InvalidOperationException("No game context: the host creates one before the game runs");

    /// <summary>
    /// Makes the context of a thread that has none; only tests set it (their threads run many tests,
    /// and those that make no context share their thread's). A host never does: no silent fallback.
    /// </summary>
    internal static Func<GameContext>? threadDefault;

    /// <summary>The folder of the save record, the preferences, the log, the tuning override, the SDK settings and the analytics (the per-user folder, or --data-dir).</summary>
    public string dataPath = Application.persistentDataPath;

    // the save record
    public Var.SaveData saveData = new();
    public string? savePath;
    /// <summary>This game's claim on its data folder; none when another running game holds it.</summary>
    public DataFolderLock? dataFolderLock;
    /// <summary>Why nothing is written to the data folder (another game is running on it), else null.</summary>
    public string? dataFolderInUse;
    /// <summary>The record file that could not be opened at load, and why: saves leave it alone.</summary>
    public (string path, string cause)? saveHeld;
    /// <summary>Inside <see cref="Var.SaveOnce"/>: saves wait for its end.</summary>
    public int saveBatchDepth;
    public bool saveBatchPending;
    public bool firstRunInSession = true;
    public bool sessionFirstWinReached;

    // content and start-up
    public Catalogue catalogue = new();
    public GameInitializer? initializer;
    /// <summary>The catalogue and the save record have been loaded for this game.</summary>
    public bool initialized;

    /// <summary>In debug mode, what reads edited data files again at the next scene load.</summary>
    public DataReloader? dataReloader;

    public readonly The.Entries scene = new();
    public Pellora.State pellora = new();
    public long analyticsSequence;
    public bool analyticsFailing;
    public Func<DateTime> clock = () => DateTime.Now;
    public Random random = new();
    public Random effectsRandom = new();
    public Prefs.Settings settings = new();
    public Prefs.Comfort comfort = new();
    /// <summary>The coins and tokens, banked and pending: the one place that changes them.</summary>
    public readonly Wallet wallet;
    /// <summary>What happens in a match, for the scene's objects that follow it.</summary>
    public readonly MatchEvents matchEvents = new();
    /// <summary>The player's records, read at first use (<see cref="PlayerRecords.Current"/>).</summary>
    public PlayerRecords? records;

    // session state of the match and the developer tools, which a new game starts afresh
    public float lastBlockDestroySound = -1000f;
    public bool developerConsoleOpen;
    public bool noAdsCheat;

    // the engine reads the keys of the game that runs on its thread
    static GameContext() => Input.bindingsOf = () => (current ?? threadDefault?.Invoke())?.comfort.bindings;

    public GameContext()
    {
        wallet = new Wallet(this);
        previous = current;
        current = this;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        dataFolderLock?.Dispose();
        if (current == this) current = previous;
    }
}
