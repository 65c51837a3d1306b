using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Replays;

/// <summary>
/// Records the match of a game scene, from the scene's build to its level's end: the start, each frame and each
/// physics step's control. Ordered before the bot, so a step's entry is open when the bot and the pawn act. At the
/// level's end the recording is written to the replays folder (<see cref="ReplayFolder"/>).
/// </summary>
[ExecutionOrder(-160)]
public sealed class MatchRecorder : Behaviour, IPlayerControlFeed
{
    private MatchReplay? replay;
    private EngineCore? core;
    private Subscriptions? subscriptions;
    private bool inFrame, finished;
    private int stepsThisFrame;
    private float frameScale;
    private readonly MatchClock clock = new();

    /// <summary>The recording made so far (tests read it).</summary>
    public MatchReplay? recording => replay;
    /// <summary>The physics steps recorded so far: the index of the step running now, from 1.</summary>
    public int stepIndex => replay?.steps.Count ?? 0;

    /// <summary>Called first thing as a game scene is built: the start, before anything in it draws a random number.</summary>
    public static void OnGameSceneBuilding()
    {
        var context = GameContext.Current;
        var state = context.Part<ReplayState>();
        if (state.playing != null)
        {
            new GameObject("ReplayDriver").AddComponent<ReplayDriver>().replay = state.playing;
            return;
        }
        if (!state.recording) return;
        new GameObject("MatchRecorder").AddComponent<MatchRecorder>().replay = Start(context);
    }

    private static MatchReplay Start(GameContext context)
    {
        var t = EngineCore.Current.time;
        var comfort = context.comfort;
        var network = Pellora.adNetwork;
        var ads = network.pacing;
        return new MatchReplay
        {
            sdk = ReplayTuning.Write(Pellora.settings),
            adRealTime = ads.realTime, adStarted = ads.started, adLevelsFinished = ads.levelsFinished,
            adRewardedReady = ads.rewardedReady, adInterstitialReady = ads.interstitialReady, adLastInterstitial = ads.lastInterstitial,
            adShowing = network.showing is { } ad ? new MatchReplay.ShownAd(ad.place, ad.kind == AdNetwork.AdKind.Rewarded, ad.duration, ad.closeDelay, ad.elapsed) : null,
            sdkViews = AdPanel.InGame,
            premium = Pellora.isPremium,
            gameVersion = GameVersion.text,
            seed = context.random.seed, draws = context.random.draws,
            effectsSeed = context.effectsRandom.seed, effectsDraws = context.effectsRandom.draws,
            time = t.time, fixedTime = t.fixedTime, unscaledTime = t.unscaledTime, fixedAccumulator = t.fixedAccumulator, frameCount = t.frameCount,
            clockTicks = GameClock.Now.Ticks,
            firstRunInSession = context.firstRunInSession, sessionFirstWinReached = context.sessionFirstWinReached,
            aimControl = (byte)comfort.aimControl, dragGain = comfort.dragGain, keySpeed = comfort.keySpeed,
            record = RecordAtStart(context),
            tuning = ReplayTuning.Write(Pellora.gameConfig),
        };
    }

    /// <summary>The record the scene starts from: the one in play, or before the first scene of a game, the file it loads.</summary>
    private static byte[] RecordAtStart(GameContext context)
    {
        if (!context.initialized)
        {
            try { return File.Exists(Var.SAVE_PATH) ? File.ReadAllBytes(Var.SAVE_PATH) : []; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        }
        using var buffer = new MemoryStream();
        SaveFileWriter.Write(buffer, context.saveData);
        return buffer.ToArray();
    }

    protected override void Awake()
    {
        core = EngineCore.Current;
        core.frameStarting += FrameStarting;
        core.frameEnded += FrameEnded;
        GameContext.Current.playerControl = this;
        subscriptions = new Subscriptions();
        subscriptions.Add(GameContext.Current.matchEvents.On<BlockBroken>(e => replay?.breaks.Add(new MatchReplay.Break(stepIndex, e.block.transform.position))));
    }

    protected override void OnDestroy()
    {
        if (core != null)
        {
            core.frameStarting -= FrameStarting;
            core.frameEnded -= FrameEnded;
        }
        subscriptions?.Dispose();
        if (ReferenceEquals(GameContext.Current.playerControl, this)) GameContext.Current.playerControl = null;
    }

    private void FrameStarting()
    {
        if (finished || replay == null) return;
        if (replay.frames.Count == 0) replay.firstFrameCount = Time.frameCount;
        inFrame = true;
        stepsThisFrame = 0;
        frameScale = Time.timeScale;
    }

    protected override void FixedUpdate()
    {
        if (finished || replay == null || !inFrame) return;
        replay.steps.Add(new MatchReplay.Step());
        stepsThisFrame++;
    }

    private void FrameEnded()
    {
        // the frame that built the scene ends before the recording's first frame starts
        if (finished || replay == null || !inFrame) return;
        inFrame = false;
        var input = core!.input;
        replay.frames.Add(new MatchReplay.Frame(Time.unscaledDeltaTime, frameScale, stepsThisFrame,
            input.pointerPosition, input.pointerHeld, input.pointerPressedThisFrame, input.pointerReleasedThisFrame));
        if (clock.Ended(replay.breaks.Count) is { } outcome)
        {
            finished = true;
            replay.level = outcome.level;
            replay.result = outcome.Line;
            GameContext.Current.Part<ReplayState>().Recorded(replay, outcome);
        }
        if (replay.frames.Count >= ReplayFile.MAX_FRAMES || replay.steps.Count >= ReplayFile.MAX_STEPS - ReplayFile.MAX_STEPS_PER_FRAME)
        {
            finished = true;
            Debug.LogWarning("The match is longer than a replay holds; it is not recorded");
        }
    }

    bool IPlayerControlFeed.replays => false;

    PlayerControl IPlayerControlFeed.Take(in PlayerControl read) => read;

    void IPlayerControlFeed.Acted(in PlayerControl control)
    {
        if (finished || replay == null || replay.steps.Count == 0 || !Time.inFixedTimeStep) return;
        if (replay.playDraws < 0 && The.gameLogic?.CurrentGameState == GameLogic.GameState.Gameplay)
        {
            var context = GameContext.Current;
            replay.playDraws = context.random.draws;
            replay.playEffectsDraws = context.effectsRandom.draws;
        }
        var s = replay.steps[^1];
        s.hasControl = true;
        s.control = control;
        replay.steps[^1] = s;
    }

    void IPlayerControlFeed.DrawnOutside(long count)
    {
        if (finished || replay == null || replay.steps.Count == 0 || count == 0) return;
        var s = replay.steps[^1];
        s.botDraws += count;
        replay.steps[^1] = s;
    }
}

/// <summary>Follows a scene's match from the frame its play starts to the frame its level ends, for its result line.</summary>
internal sealed class MatchClock
{
    private bool playing;
    private double start;
    private int throwsAtStart;

    /// <summary>Called at each frame's end; the outcome once, on the frame the level ended.</summary>
    public MatchOutcome? Ended(int blocks)
    {
        var logic = The.gameLogic;
        if (logic == null) return null;
        if (!playing && logic.CurrentGameState == GameLogic.GameState.Gameplay)
        {
            playing = true;
            start = Time.timeAsDouble;
            throwsAtStart = The.missionController?.throwsDone ?? 0;
        }
        if (!playing || logic.CurrentGameState is not (GameLogic.GameState.LevelComplete or GameLogic.GameState.GameOver)) return null;
        playing = false;
        var level = logic.currentLevel;
        string name = $"{level?.name ?? "?"} in {(World.EnvironmentType)Var.saveData.environmentStatus.currentEnvironment}";
        return new MatchOutcome(logic.CurrentGameState == GameLogic.GameState.LevelComplete, name, level?.stages.Length ?? 0,
            (The.missionController?.throwsDone ?? 0) - throwsAtStart, blocks, Time.timeAsDouble - start);
    }
}
