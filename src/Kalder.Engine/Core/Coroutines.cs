using System.Collections;
using Kalder.Engine.Services;

namespace Kalder.Engine.Core;

/// <summary>Base of the things a sequence can wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits until after the current frame's late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public readonly Func<bool> predicate = predicate;
}

/// <summary>Handle of a running sequence; yield it to wait for that sequence to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal long yieldFrame;
    internal bool finished;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool isRunning => !finished;
}

internal sealed class CoroutineRunner
{
    private readonly EngineCore core;
    private readonly List<Coroutine> running = new();
    private Coroutine[] buffer = new Coroutine[64];

    // Made once: a pass allocates nothing.
    private readonly Func<Coroutine, bool> readyInStep, readyInFrame, readyAtEndOfFrame;

    public CoroutineRunner(EngineCore core)
    {
        this.core = core;
        readyInStep = co => IsReady(co, fixedStep: true);
        readyInFrame = co => IsReady(co, fixedStep: false);
        readyAtEndOfFrame = co => co.waitingOn is WaitForEndOfFrame;
    }

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because {owner} is inactive");
            co.finished = true;
            return co;
        }
        owner.coroutines.Add(co);
        running.Add(co);
        // Runs at once up to its first wait, like a plain call would.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.finished) return;
        co.finished = true;
        co.owner.coroutines.Remove(co);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in owner.coroutines) co.finished = true;
        owner.coroutines.Clear();
    }

    /// <summary>Resumes every sequence whose wait of the given kind is over.</summary>
    public void Tick(bool fixedStep)
    {
        AdvanceReady(fixedStep ? readyInStep : readyInFrame);
        running.RemoveAll(c => c.finished);
    }

    public void EndOfFrame() => AdvanceReady(readyAtEndOfFrame);

    /// <summary>
    /// Resumes the ready ones of a snapshot of the running sequences: one started meanwhile waits for the
    /// next pass, and one stopped meanwhile is skipped.
    /// </summary>
    private void AdvanceReady(Func<Coroutine, bool> ready)
    {
        int n = running.Count;
        if (buffer.Length < n) buffer = new Coroutine[Math.Max(n, buffer.Length * 2)];
        running.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var co = buffer[i];
            buffer[i] = null!;
            if (!co.finished && ready(co)) Advance(co);
        }
    }

    private bool IsReady(Coroutine co, bool fixedStep)
    {
        switch (co.waitingOn)
        {
            case WaitForFixedUpdate: return fixedStep;
            case WaitForEndOfFrame: return false;
            case null: return !fixedStep && core.time.frameCount > co.yieldFrame;
        }
        if (fixedStep || core.time.frameCount <= co.yieldFrame) return false;
        switch (co.waitingOn)
        {
            case WaitForSeconds: return core.time.time >= co.resumeAt;
            case WaitForSecondsRealtime: return core.time.unscaledTime >= co.resumeAt;
            case WaitUntil u: return u.predicate();
            case WaitWhile w: return !w.predicate();
            case Coroutine other: return other.finished;
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.finished)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop(co);
                if (core.rethrowExceptions) throw;
                return;
            }
            if (co.finished) return;
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Stop(co); return; }
                continue;
            }
            object? y = top.Current;
            co.yieldFrame = core.time.frameCount;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    co.waitingOn = s;
                    co.resumeAt = core.time.time + s.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.waitingOn = r;
                    co.resumeAt = core.time.unscaledTime + r.seconds;
                    return;
                default:
                    co.waitingOn = y is YieldInstruction ? y : null;
                    return;
            }
        }
    }
}
