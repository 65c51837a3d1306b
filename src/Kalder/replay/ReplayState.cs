using Kalder.Core;
using Kalder.Engine.Services;

namespace Kalder.Replays;

/// <summary>A game's part for replays: whether its matches are recorded, the last one, and the replay it plays.</summary>
public sealed class ReplayState
{
    /// <summary>Matches are recorded and kept in the replays folder; a replay's sandbox records nothing.</summary>
    public bool recording = true;
    /// <summary>Written to the data folder; off, the last match is only kept in memory.</summary>
    public bool keepFiles = true;
    /// <summary>The replay this game plays (a sandbox's), or null.</summary>
    public MatchReplay? playing;
    public MatchReplay? last;
    public MatchOutcome? lastOutcome;
    /// <summary>Where the last match was written, or null.</summary>
    public string? lastFile;
    private bool writeFailed;
    /// <summary>Opens a replay file to watch (the window's host: a window of its own); null where there is none (headless).</summary>
    public Action<string>? watchInWindow;
    /// <summary>The last "watch again" headless: its result line, or why it stopped.</summary>
    public string? lastWatched;
    public int watched;

    /// <summary>
    /// "Watch again" on the end screens: the last match, in a window of its own when there is a window, else played
    /// through headless. The game's own record is not touched either way.
    /// </summary>
    public void WatchLast()
    {
        if (last == null) return;
        watched++;
        if (watchInWindow != null && lastFile != null)
        {
            watchInWindow(lastFile);
            return;
        }
        try
        {
            var (line, fault, _) = ReplaySandbox.PlayThrough(last, quiet: true);
            lastWatched = fault == null ? line : "the replay stopped: " + fault;
        }
        catch (ReplayRefused e) { lastWatched = e.Message; }
    }

    public static ReplayState Of(GameContext context) => context.Part<ReplayState>();

    internal void Recorded(MatchReplay replay, MatchOutcome outcome)
    {
        last = replay;
        lastOutcome = outcome;
        lastFile = null;
        var context = GameContext.Current;
        if (!keepFiles || context.dataFolderInUse != null) return;
        try
        {
            lastFile = ReplayFolder.Add(ReplayFolder.In(context.dataPath), replay);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // once until a write works again: a full disk must not fill the log at every level
            if (!writeFailed) Debug.LogWarning($"The match's replay could not be written: {e.Message}");
            writeFailed = true;
        }
    }
}

/// <summary>The replays folder of a data folder: the last <see cref="KEEP"/> matches, numbered in order, oldest removed first.</summary>
public static class ReplayFolder
{
    public const string NAME = "replays";
    public const int KEEP = 20;

    public static string In(string dataPath) => Path.Combine(dataPath, NAME);

    /// <summary>The folder's replays, oldest first.</summary>
    public static List<string> List(string folder)
    {
        if (!Directory.Exists(folder)) return new();
        return Directory.GetFiles(folder, "*" + ReplayFile.EXTENSION)
            .Select(p => (p, n: Number(p))).Where(e => e.n >= 0).OrderBy(e => e.n).Select(e => e.p).ToList();
    }

    /// <summary>Writes the replay as the folder's newest and removes the oldest beyond <see cref="KEEP"/>; the file's path.</summary>
    public static string Add(string folder, MatchReplay replay)
    {
        Directory.CreateDirectory(folder);
        var existing = List(folder);
        long next = existing.Count == 0 ? 1 : Number(existing[^1]) + 1;
        string path = Path.Combine(folder, $"match-{next:D6}{ReplayFile.EXTENSION}");
        ReplayFile.Write(path, replay);
        existing.Add(path);
        for (int i = 0; i < existing.Count - KEEP; i++)
        {
            try { File.Delete(existing[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"An old replay could not be removed: {e.Message}"); }
        }
        return path;
    }

    /// <summary>The newest replay of the folder, or null.</summary>
    public static string? Newest(string folder) => List(folder) is { Count: > 0 } all ? all[^1] : null;

    private static long Number(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith("match-", StringComparison.Ordinal) && long.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, null, out long n) ? n : -1;
    }
}
