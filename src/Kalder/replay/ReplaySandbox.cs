using Kalder.App;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Replays;

/// <summary>
/// A game made to play one replay: a context of its own on a throw-away data folder that holds the recorded record and
/// tuning, engine services of its own (log, preferences, scenes), the recorded random sources, clock and time. Whatever
/// it writes (record, records, analytics, settings) lands in that folder and goes with it; the player's game is not
/// touched. Disposing of it puts back the context that was current before.
/// </summary>
public sealed class ReplaySandbox : IDisposable
{
    public readonly MatchReplay replay;
    public readonly string folder;
    public readonly GameContext context;
    public readonly KalderApp game;
    /// <summary>The headless host, or null when the sandbox plays in a window's core (<see cref="Attach"/>).</summary>
    public readonly HeadlessHost? host;
    public EngineCore? core { get; private set; }
    public ReplayDriver? driver { get; private set; }
    private bool disposed;

    /// <param name="headless">Off, the window's host gives the core (<see cref="Attach"/>).</param>
    public ReplaySandbox(MatchReplay replay, bool headless = true)
    {
        this.replay = replay;
        folder = Path.Combine(Path.GetTempPath(), "kalder-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (replay.record.Length > 0) File.WriteAllBytes(Path.Combine(folder, Var.SAVE_FILE_NAME), replay.record);

        context = new GameContext { dataPath = folder, launch = new LaunchOptions { headless = true, dataDir = folder } };
        var state = ReplayState.Of(context);
        state.recording = false;
        state.playing = replay;
        context.random = SeededRandom.At(replay.seed, replay.draws);
        context.effectsRandom = SeededRandom.At(replay.effectsSeed, replay.effectsDraws);
        var now = new DateTime(replay.clockTicks, DateTimeKind.Local);
        context.clock = () => now;
        context.firstRunInSession = replay.firstRunInSession;
        context.sessionFirstWinReached = replay.sessionFirstWinReached;
        context.comfort.aimControl = Enum.IsDefined((AimControl)replay.aimControl) ? (AimControl)replay.aimControl : Prefs.DEFAULT_AIM_CONTROL;
        context.comfort.dragGain = replay.dragGain;
        context.comfort.keySpeed = replay.keySpeed;

        game = new KalderApp(context, sdk: ReplayTuning.ReadSdk(replay.sdk), tuning: ReplayTuning.Read(replay.tuning));
        Pellora.adNetwork.pacing = (replay.adRealTime, replay.adStarted, replay.adLevelsFinished, replay.adRewardedReady, replay.adInterstitialReady, replay.adLastInterstitial);
        // the match started under this advertisement: no other opens until it ends
        Pellora.adNetwork.showing = replay.adShowing is { } ad
            ? (ad.place, ad.rewarded ? AdNetwork.AdKind.Rewarded : AdNetwork.AdKind.Interstitial, ad.duration, ad.closeDelay, ad.elapsed)
            : null;
        The.ClearSceneEntries();
        if (!headless) return;
        host = new HeadlessHost(services: new EngineServices());
        Attach(host.core);
        host.nextFrameTime = () => driver?.NextFrameLength() ?? 0f;
    }

    /// <summary>Plays in <paramref name="on"/>: its preferences point into the sandbox, its scenes are the game's.</summary>
    public void Attach(EngineCore on)
    {
        core = on;
        on.MakeCurrent();
        PlayerPrefs.Open(Path.Combine(folder, "preferences.json"));
        if (replay.premium) PlayerPrefs.SetInt(Pellora.PREMIUM_KEY, 1);
        game.WithGameScene();
        game.AddKeptObjects(on, replay.sdkViews);
    }

    /// <summary>Builds the match's scene at the recorded start; the frames then play with <see cref="Step"/>.</summary>
    public void Start()
    {
        var on = core ?? throw new InvalidOperationException("the sandbox has no core yet");
        var t = on.time;
        t.time = replay.time;
        t.fixedTime = replay.fixedTime;
        t.unscaledTime = replay.unscaledTime;
        t.fixedAccumulator = replay.fixedAccumulator;
        t.frameCount = replay.frameCount;
        on.LoadSceneNow(GameLogic.GAME_SCENE);
        t.frameCount = replay.firstFrameCount;
        driver = EngineObject.FindObjectOfType<ReplayDriver>() ?? throw new InvalidOperationException("the game scene made no replay driver");
    }

    /// <summary>Plays the next frame; false once the replay is over or out of step.</summary>
    public bool Step()
    {
        if (driver == null || driver.done || host == null) return false;
        host.Step();
        return !driver.done;
    }

    /// <summary>Plays the whole replay headless; the outcome's line, or why it stopped.</summary>
    public static (string? line, string? fault, ReplayDriver driver) PlayThrough(MatchReplay replay, bool quiet = false)
    {
        // the game that asks (the bot's, a test's) goes on on its own core afterwards
        var before = EngineCore.HasCurrent ? EngineCore.Current : null;
        ReplayDriver d;
        try
        {
            using var sandbox = new ReplaySandbox(replay);
            if (quiet) Debug.writeToStderr = false;
            sandbox.Start();
            while (sandbox.Step()) { }
            d = sandbox.driver!;
        }
        finally { before?.MakeCurrent(); }
        string? fault = d.fault;
        if (fault == null && d.outcome == null) fault = "the match did not end where it ended when it was recorded";
        if (fault == null && d.outcome!.Value.Line != replay.result) fault = $"the replay ended otherwise than the match: {d.outcome.Value.Line}";
        return (d.outcome?.Line, fault, d);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        PlayerPrefs.Open(null);
        game.Dispose();
        context.Dispose();
        try { Directory.Delete(folder, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
