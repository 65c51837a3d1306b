using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Inputs;
using Kalder.Match;
using Kalder.Util;

namespace Kalder.Replays;

/// <summary>
/// Plays a recording back in its scene: each frame's time scale and length, and in each physics step the control the
/// pawn read and the bot's draws (at the bot's place in the step). Where the game asks for something the recording
/// does not hold (another number of steps, control in a step that had none), the replay has gone out of step: it stops
/// and says where, rather than play on wrongly.
/// </summary>
[ExecutionOrder(-150)]
public sealed class ReplayDriver : Behaviour, IPlayerControlFeed
{
    public MatchReplay? replay;
    /// <summary>Physics steps played so far: the index of the step running now, from 1.</summary>
    public int stepIndex { get; private set; }
    /// <summary>Frames played so far.</summary>
    public int frameIndex { get; private set; }
    /// <summary>Why the replay stopped before its end, or null.</summary>
    public string? fault { get; private set; }
    public MatchOutcome? outcome { get; private set; }
    public readonly List<MatchReplay.Break> breaks = new();
    /// <summary>Game time played, for the progress bar.</summary>
    public double played { get; private set; }

    private EngineCore? core;
    private Subscriptions? subscriptions;
    private MatchReplay.Step current;
    private bool inFrame, acted, inPlay, inHold;
    private int stepsThisFrame;
    private readonly MatchClock clock = new();

    public bool done => replay == null || fault != null || frameIndex >= replay.frames.Count;

    /// <summary>Watching: held frames show the match standing still (the pause, half speed, the end).</summary>
    public bool paused;
    /// <summary>0.5, 1, 2 or 4 recorded frames for each frame shown.</summary>
    public float speed = 1f;
    private bool hold, halfStep;

    /// <summary>The length of the next frame: the recorded one, or 0 for a held frame.</summary>
    public float NextFrameLength()
    {
        hold = done || paused || (speed < 1f && (halfStep = !halfStep));
        return hold ? 0f : replay!.frames[frameIndex].length;
    }

    /// <summary>Recorded frames to play for each frame shown.</summary>
    public int FramesPerDraw() => paused || done || speed <= 1f ? 1 : (int)speed;

    protected override void Awake()
    {
        core = EngineCore.Current;
        core.frameStarting += FrameStarting;
        core.frameEnded += FrameEnded;
        GameContext.Current.playerControl = this;
        subscriptions = new Subscriptions();
        subscriptions.Add(GameContext.Current.matchEvents.On<BlockBroken>(e => breaks.Add(new MatchReplay.Break(stepIndex, e.block.transform.position))));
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

    private void Fault(string why)
    {
        if (fault != null) return;
        fault = $"the replay went out of step at frame {frameIndex + 1}, physics step {stepIndex}: {why}";
    }

    private void FrameStarting()
    {
        if (done || hold)
        {
            // a held frame runs no physics step and no game time
            inHold = true;
            Time.timeScale = 0f;
            return;
        }
        var frame = replay!.frames[frameIndex];
        Time.timeScale = frame.timeScale;
        // the interface sees the recorded pointer: the screens around the match (a claim, a new arena) play as they did
        if (core!.input is InjectedInput pointer)
        {
            if (frame.pressed && frame.released && !frame.held) pointer.Tap(frame.pointer);
            else if (frame.held) pointer.PressPointer(frame.pointer);
            else { pointer.MovePointer(frame.pointer); pointer.ReleasePointer(); }
        }
        stepsThisFrame = 0;
        inFrame = true;
    }

    protected override void FixedUpdate()
    {
        if (done || !inFrame) return;
        CheckActed();
        if (stepIndex >= replay!.steps.Count) { Fault("the match runs more physics steps than were recorded"); return; }
        current = replay.steps[stepIndex++];
        stepsThisFrame++;
        acted = false;
        if (current.botDraws > 0 && inPlay) Rand.Skip(current.botDraws);
    }

    private void CheckActed()
    {
        if (inPlay && stepIndex > 0 && current.hasControl && !acted) Fault("the pawn's control did not act where it did in the match");
    }

    private void FrameEnded()
    {
        if (inHold) { inHold = false; return; }
        if (done || !inFrame) return;
        inFrame = false;
        CheckActed();
        acted = true;
        var frame = replay!.frames[frameIndex];
        if (stepsThisFrame != frame.steps) Fault($"{stepsThisFrame} physics steps in a frame that had {frame.steps}");
        played += frame.length * frame.timeScale;
        frameIndex++;
        if (clock.Ended(breaks.Count) is { } ended) outcome = ended;
    }

    bool IPlayerControlFeed.replays => true;

    PlayerControl IPlayerControlFeed.Take(in PlayerControl read)
    {
        if (!Time.inFixedTimeStep || done) return read;
        if (current.hasControl) return current.control;
        // before play, where the skipped screens held the pawn, it stands still
        if (!inPlay) return new PlayerControl { touching = read.touching };
        Fault("the pawn's control acts in a step where it did not in the match");
        return read;
    }

    void IPlayerControlFeed.Acted(in PlayerControl control)
    {
        acted = true;
        if (inPlay || done || The.gameLogic?.CurrentGameState != GameLogic.GameState.Gameplay) return;
        inPlay = true;
        var context = GameContext.Current;
        if (replay!.playDraws >= 0) context.random = Resumed(context.random, replay.playDraws);
        if (replay.playEffectsDraws >= 0) context.effectsRandom = Resumed(context.effectsRandom, replay.playEffectsDraws);
    }

    private static SeededRandom Resumed(SeededRandom source, long draws)
    {
        if (source.draws > draws) return SeededRandom.At(source.seed, draws);
        source.Skip(draws - source.draws);
        return source;
    }

    void IPlayerControlFeed.DrawnOutside(long count) { }
}
