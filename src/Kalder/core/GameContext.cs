using Kalder.Bot;
using Kalder.Content;
using Kalder.Engine.Inputs;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Meta;
using Kalder.Sdk;
using Kalder.Sound;
using Kalder.Util;

namespace Kalder.Core;

/// <summary>
/// One running game's state: the save record and the session flags, the catalogue and the
/// initializer, the tuning and the SDK stand-in, the clock, the random numbers, the game settings,
/// the wallet, the match's events, the scene's single objects and the running parts of the matches, the bots and
/// the interface. The composition root (<see cref="KalderApp"/>) creates one for each game; a test creates its own and
/// disposes it, which puts back the context that was current before. <see cref="Var"/>, <see cref="The"/>,
/// <see cref="Pellora"/>, <see cref="Rand"/> and <see cref="GameClock"/> are the game's names for
/// its parts and read the current context.
/// </summary>
public sealed class GameContext : IDisposable
{
    [ThreadStatic] private static GameContext? current;
    private readonly GameContext? previous;
    private bool disposed;

    public static GameContext Current => current ?? ThreadDefault() ?? throw new InvalidOperationException("No game context: the host creates one before the game runs");

    /// <summary>
    /// With the runtime switch <see cref="PER_THREAD_SWITCH"/> on, a thread that has no context gets a fresh one the first
    /// time it asks. Only the tests turn it on (their threads run many tests, and those that make no context share their
    /// thread's); a host never does, so a game that forgot its context fails instead of playing on an empty one.
    /// </summary>
    public const string PER_THREAD_SWITCH = "Kalder.GameContextPerThread";
    private static readonly bool perThreadDefault = AppContext.TryGetSwitch(PER_THREAD_SWITCH, out bool on) && on;

    private static GameContext? ThreadDefault() => perThreadDefault ? new GameContext() : null;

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
    public SeededRandom random = SeededRandom.Fresh();
    public SeededRandom effectsRandom = SeededRandom.Fresh();
    public Prefs.Settings settings = new();
    public Prefs.Comfort comfort = new();
    /// <summary>The coins and tokens, banked and pending: the one place that changes them.</summary>
    public readonly Wallet wallet;
    /// <summary>What happens in a match, for the scene's objects that follow it.</summary>
    public readonly MatchEvents matchEvents = new();
    /// <summary>What the game hands to its scenes' objects.</summary>
    public readonly GameServices services;
    /// <summary>What the pawn's control reads through: a recording or a replay of the match, or none.</summary>
    public IPlayerControlFeed? playerControl;
    /// <summary>The player's records, read at first use (<see cref="PlayerRecords.Current"/>).</summary>
    public PlayerRecords? records;

    // the game's running state outside the record, a part for each feature
    /// <summary>How the game was started.</summary>
    public LaunchOptions launch = new();
    /// <summary>The matches' tallies, pools and shared looks.</summary>
    public readonly MatchState match = new();
    /// <summary>The bots' run in progress.</summary>
    public BotRun bot = new();
    private readonly Dictionary<Type, object> parts = new();
    /// <summary>A record file to copy aside, once, at the start of the next write.</summary>
    public (string path, string suffix)? keepAsideBeforeWrite;
    /// <summary>Runs before every write of a record file; tests stop writes with it, as a kill or a full disk would.</summary>
    public Action<string>? beforeSaveWrite;

    // session state of the match and the developer tools, which a new game starts afresh
    public float lastBlockDestroySound = -1000f;
    public bool developerConsoleOpen, showFps;
    public bool noAdsCheat;

    /// <summary>Makes a change that moves value with one write of the record (<see cref="Var.SaveOnce"/>).</summary>
    public void SaveOnce(Action change)
    {
        saveBatchDepth++;
        bool done = false;
        try
        {
            change();
            done = true;
        }
        finally
        {
            saveBatchDepth--;
            if (done && saveBatchDepth == 0 && saveBatchPending)
            {
                saveBatchPending = false;
                saveData.Save();
            }
        }
    }

    /// <summary>
    /// The part of this game's running state that a layer above the rules keeps here (the interface's), made on
    /// first use; the context does not name its type.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        if (!parts.TryGetValue(typeof(T), out var part)) parts[typeof(T)] = part = new T();
        return (T)part;
    }

    public GameContext()
    {
        wallet = new Wallet(this);
        services = new GameServices(this);
        previous = current;
        current = this;
        // the engine reads the keys of the game that runs on its thread
        Input.bindingsOf = () => (current ?? ThreadDefault())?.comfort.bindings;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        dataFolderLock?.Dispose();
        if (current == this) current = previous;
    }

    // ---- the content, the sound player and the SDK stand-in's scene objects
    /// <summary>The folder of the shipped data files.</summary>
    public string dataFilesFolder = DataFiles.SHIPPED;
    /// <summary>The translations read from it.</summary>
    internal readonly PelloraLocalizedText.Loaded translations = new();
    public readonly Audio.State audio = new();
    public readonly SdkSceneObjects sdkObjects = new();
    public long analyticsFileLimit = PelloraAnalytics.FILE_LIMIT;
}
