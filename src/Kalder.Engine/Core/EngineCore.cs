using Kalder.Engine.Animation;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Inputs;
using Kalder.Engine.Platform;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;

namespace Kalder.Engine.Core;

/// <summary>Something updated in the animation phase of a frame, after sequences and before late updates.</summary>
public interface IAnimationUpdater
{
    /// <summary>
    /// deltaTime is 0 while the time scale is 0; unscaledDeltaTime keeps running then.
    /// </summary>
    void AnimationUpdate(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// The running engine: one scene, time, the lifecycle lists, physics, drawing, input, the audio device and
/// the modules plugged in above it (the interface). A host creates one with its devices (the headless ones
/// draw and sound nothing) and calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class EngineCore
{
    // the thread's core; before a host makes one, a holder of the services that runs nothing
    [ThreadStatic] private static EngineCore? current;
    public static EngineCore Current => current is { holdsServicesOnly: false } c ? c : throw new InvalidOperationException("No engine core: a host creates one before the game runs");
    public static bool HasCurrent => current is { holdsServicesOnly: false };
    internal static EngineCore OfThread => current ??= new EngineCore(new EngineServices());

    /// <summary>The log, the preferences, the templates and the settings this core shares with the cores before and after it.</summary>
    public readonly EngineServices services;
    private readonly bool holdsServicesOnly;
    internal readonly RenderWorld renderWorld = new();
    internal TweenRunner? tweenRunner;
    /// <summary>Where a preset's transforms rest between presets.</summary>
    internal readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, TweenPresets.Rest> tweenRests = new();
    /// <summary>
    /// Bumped by changes that can move an interface element: a rectangle, the hierarchy and sibling order, objects
    /// turned on or off, components added, removed, enabled or disabled, a text's content. The layout reads it.
    /// </summary>
    internal long changes;

    public readonly TimeState time = new();
    internal readonly CoroutineRunner coroutineRunner;
    public Scene scene { get; private set; }
    /// <summary>What the game that runs on this core hands to the objects of its scenes; the engine never reads it.</summary>
    public object? game;
    public PhysicsWorld physics => physicsWorld ??= new PhysicsWorld(this);
    private PhysicsWorld? physicsWorld;
    public readonly IGraphicsDevice graphics;
    public IInputSource input { get; private set; }
    /// <summary>Opened by <see cref="AudioSystem.Initialize"/>.</summary>
    public readonly IAudioDevice audio;
    /// <summary>When set, an exception inside an entry point stops the frame (tests, the headless bot).</summary>
    public bool rethrowExceptions;
    /// <summary>Off, a frame runs without drawing (a host that runs several frames for one it shows).</summary>
    public bool drawing = true;

    private readonly PhaseList updateList = new(), lateList = new(), fixedList = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> delayedDestroys = new();
    private readonly List<IAnimationUpdater> animated = new();
    // few, and looked up often: an array scanned by type
    private IEngineModule[] modules = [];
    private IAnimationUpdater[] animBuffer = new IAnimationUpdater[16];
    internal readonly List<AsyncOperation> asyncLoads = new();
    private string? pendingScene;
    private AsyncOperation? pendingSceneOp;
    private int suspendActivation;
    private int creationCounter;

    public event Action? frameEnded;
    /// <summary>At the very start of a frame, before its length and time scale are taken.</summary>
    public event Action? frameStarting;
    public event Action<Scene>? sceneChanged;

    /// <param name="services">By default those of the thread's core before this one (a new set on a fresh thread).</param>
    public EngineCore(IGraphicsDevice graphics, IInputSource input, IAudioDevice? audio = null, EngineServices? services = null)
    {
        this.services = services ?? current?.services ?? new EngineServices();
        this.graphics = graphics;
        this.input = input;
        this.audio = audio ?? new NullAudioDevice();
        coroutineRunner = new CoroutineRunner(this);
        physicsWorld = new PhysicsWorld(this);
        scene = new Scene("Untitled", this);
        current = this;
        Input.source = input;
    }

    /// <summary>A core on a platform's devices, with the modules the platform builds on them.</summary>
    public EngineCore(IPlatform platform, EngineServices? services = null)
        : this(platform.graphics, platform.input, platform.audio, services)
    {
        foreach (var m in platform.CreateModules()) AddModule(m);
    }

    private EngineCore(EngineServices services)
    {
        this.services = services;
        holdsServicesOnly = true;
        graphics = new HeadlessGraphics();
        input = new InjectedInput();
        audio = new NullAudioDevice();
        coroutineRunner = new CoroutineRunner(this);
        scene = new Scene("Untitled", this);
    }

    /// <summary>Something that can move an interface element changed (see <see cref="changes"/>).</summary>
    internal static void Changed() => OfThread.changes++;

    /// <summary>Puts another source in front of the frames (a driven pointer over the host's device).</summary>
    public void UseInput(IInputSource source)
    {
        input = source;
        if (current == this) Input.source = source;
    }

    /// <summary>Makes this core the one the static facades (Time, Input, Physics, ...) talk to.</summary>
    public void MakeCurrent()
    {
        current = this;
        Input.source = input;
    }

    public int RunningCoroutines => coroutineRunner.Count;

    /// <summary>Plugs a module in; its frame turns come after those of the modules before it.</summary>
    public void AddModule(IEngineModule module)
    {
        foreach (var m in modules)
            if (m.GetType() == module.GetType()) throw new InvalidOperationException($"The core already has a {module.GetType().Name}");
        modules = [.. modules, module];
    }

    /// <summary>The core's module of this type; one that needs no devices is made on first use.</summary>
    public T Module<T>() where T : class, IEngineModule, new()
    {
        var all = modules;
        for (int i = 0; i < all.Length; i++)
            if (all[i] is T found) return found;
        var made = new T();
        AddModule(made);
        return made;
    }

    // ---------------------------------------------------------------- frame

    public void Frame(float realDeltaTime)
    {
        frameStarting?.Invoke();
        var t = time;
        float dt = Math.Clamp(realDeltaTime, 0f, t.maximumDeltaTime);
        t.unscaledDeltaTime = dt;
        t.deltaTime = dt * t.timeScale;
        t.unscaledTime += dt;
        input.BeginFrame(t.frameCount);
        Input.CollectFrameInput();

        ProgressAsyncLoads();
        RunPendingStarts();

        t.fixedAccumulator += t.deltaTime;
        float step = t.fixedDeltaTime;
        while (t.fixedAccumulator >= step - 1e-7)
        {
            t.fixedAccumulator -= step;
            t.fixedTime += step;
            t.inFixedTimeStep = true;
            try
            {
                fixedList.Run(this, static b => b.FixedUpdate());
                physics.Step(step);
                coroutineRunner.Tick(fixedStep: true);
            }
            finally { t.inFixedTimeStep = false; }
            Input.PhysicsStepDone();
        }
        t.time += t.deltaTime;

        RunPendingStarts();
        updateList.Run(this, static b => b.Update());
        coroutineRunner.Tick(fixedStep: false);
        RunAnimation(t.deltaTime, dt);
        lateList.Run(this, static b => b.LateUpdate());
        RunDelayedDestroys();
        for (int i = 0; i < modules.Length; i++) modules[i].AfterLateUpdate(this);

        if (drawing) graphics.Render(this);
        coroutineRunner.EndOfFrame();
        ProcessDestroyQueue();
        if (pendingScene != null) DoSceneLoad();
        frameEnded?.Invoke();
        t.frameCount++;
    }

    private void RunAnimation(float dt, float unscaledDt)
    {
        // Updaters registered during the pass wait for the next frame. One unregistered during the
        // pass is still called from the copy, unless it is a destroyed engine object.
        int n = animated.Count;
        if (n == 0) return;
        if (animBuffer.Length < n) animBuffer = new IAnimationUpdater[n * 2];
        animated.CopyTo(animBuffer);
        for (int i = 0; i < n; i++)
        {
            var a = animBuffer[i];
            animBuffer[i] = null!;
            if (a is EngineObject eo && eo.destroyed) continue;
            if (rethrowExceptions) { a.AnimationUpdate(dt, unscaledDt); continue; }
            try { a.AnimationUpdate(dt, unscaledDt); }
            catch (Exception e) { Debug.LogError($"{a}: {e}"); }
        }
    }

    /// <summary>
    /// Refusing duplicates keeps an updater from advancing twice in a frame, and lets a single
    /// unregister remove it.
    /// </summary>
    public void RegisterAnimated(IAnimationUpdater a) { if (!animated.Contains(a)) animated.Add(a); }
    public void UnregisterAnimated(IAnimationUpdater a) => animated.Remove(a);

    internal void Guard(Action action, object context)
    {
        if (rethrowExceptions) { action(); return; }
        try { action(); }
        catch (Exception e) { Debug.LogError($"{context}: {e}"); }
    }

    private enum Lifecycle { Awake, Start, OnEnable, OnDisable, OnDestroy }

    // Without a delegate per call: objects are enabled and disabled all through play (pools).
    private void Guard(Behaviour b, Lifecycle call)
    {
        if (rethrowExceptions) { Invoke(b, call); return; }
        try { Invoke(b, call); }
        catch (Exception e) { Debug.LogError($"{b}: {e}"); }

        static void Invoke(Behaviour b, Lifecycle call)
        {
            switch (call)
            {
                case Lifecycle.Awake: b.Awake(); break;
                case Lifecycle.Start: b.Start(); break;
                case Lifecycle.OnEnable: b.OnEnable(); break;
                case Lifecycle.OnDisable: b.OnDisable(); break;
                default: b.OnDestroy(); break;
            }
        }
    }

    // ---------------------------------------------------------------- lifecycle

    private void RunPendingStarts()
    {
        // A Start may enable further behaviours, which land in the emptied list and are started by
        // the next turn of this loop, within the same call.
        while (pendingStart.Count > 0)
        {
            int n = pendingStart.Count;
            var batch = Snapshot(pendingStart);
            pendingStart.Clear();
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var b = batch[i];
                    // Cleared even when Start is skipped below, so a behaviour disabled before its
                    // Start can be queued again when it is next enabled.
                    b.startQueued = false;
                    if (b.started || b.destroyed || !b.enableCalled) continue;
                    b.started = true;
                    Guard(b, Lifecycle.Start);
                }
            }
            finally { Release(batch, n); }
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (suspendActivation > 0 || c is not Behaviour b) return;
        Activate(b);
    }

    private void Activate(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awoken)
        {
            // Set before the callback, so a nested activation from inside Awake cannot run Awake a
            // second time.
            b.awoken = true;
            b.creationIndex = ++creationCounter;
            var info = Behaviour.InfoOf(b.GetType());
            // These must be set before EnableBehaviour, which picks the phase lists from the flags
            // and the position in them from the order.
            b.phases = info.flags;
            b.sortOrder = info.order;
            Guard(b, Lifecycle.Awake);
            // Awake may have destroyed the behaviour or deactivated its object; OnEnable must not
            // follow then.
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.enableCalled) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        // Set before OnEnable so that a disable from inside that callback gets past the check in
        // DisableBehaviour. The flag is read again below, and no Start is queued if that happened.
        b.enableCalled = true;
        if ((b.phases & Behaviour.PhaseFlags.Update) != 0) updateList.Add(b);
        if ((b.phases & Behaviour.PhaseFlags.LateUpdate) != 0) lateList.Add(b);
        if ((b.phases & Behaviour.PhaseFlags.FixedUpdate) != 0) fixedList.Add(b);
        Guard(b, Lifecycle.OnEnable);
        if (!b.started && !b.startQueued && b.enableCalled)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        // Makes repeated calls harmless and gives OnDisable only to behaviours that were enabled.
        // Clearing the flag next also makes a phase pass already under way skip this behaviour.
        if (!b.enableCalled) return;
        b.enableCalled = false;
        updateList.Remove(b);
        lateList.Remove(b);
        fixedList.Remove(b);
        // Disabling ends the behaviour's coroutines for good; enabling it again does not resume
        // them.
        coroutineRunner.StopAll(b);
        Guard(b, Lifecycle.OnDisable);
    }

    /// <summary>A hierarchy just joined the scene (built, instantiated or re-parented from a template).</summary>
    internal void ActivateNewHierarchy(GameObject root)
    {
        if (suspendActivation > 0) return;
        Walk(root, activate: true);
    }

    internal void HierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (suspendActivation > 0) return;
        Walk(go, nowActive);
    }

    private void Walk(GameObject go, bool activate)
    {
        // Visits an object's own components before its children, so on activation a parent's Awake
        // and OnEnable come before those of its descendants.
        if (activate && !go.activeInHierarchy) return;
        int nc = go.components.Count;
        var comps = Snapshot(go.components);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed) continue;
                if (activate) Activate(b);
                else DisableBehaviour(b);
                // A callback may have deactivated this object, in which case its remaining
                // components and its children must stay untouched.
                if (activate && !go.activeInHierarchy) return;
            }
        }
        finally { Release(comps, nc); }
        int nk = go.transform.children.Count;
        var kids = Snapshot(go.transform.children);
        try
        {
            for (int i = 0; i < nk; i++)
            {
                var child = kids[i];
                // A child switched off by itself is inactive whatever its parent does, so its
                // whole subtree has nothing to change in either direction.
                if (!child.gameObject.activeSelfValue) continue;
                Walk(child.gameObject, activate);
            }
        }
        finally { Release(kids, nk); }
    }

    /// <summary>
    /// A list's items in a pooled array (only the first Count are its), for walks whose callbacks may
    /// change the list; hand it back with <see cref="Release"/>.
    /// </summary>
    internal static T[] Snapshot<T>(List<T> list)
    {
        // The empty array does not come from the pool; Release recognises it by its length and
        // does not return it.
        if (list.Count == 0) return [];
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(a);
        return a;
    }

    internal static void Release<T>(T[] a, int n)
    {
        if (a.Length == 0) return;
        // Drops the references so the pool does not keep dead objects in memory. The count must be
        // the one taken with the snapshot, not the list's current count.
        Array.Clear(a, 0, n);
        System.Buffers.ArrayPool<T>.Shared.Return(a);
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(EngineObject o)
    {
        // The flag makes later Destroy calls return early, so they do not queue the object again.
        o.destroyQueued = true;
        destroyQueue.Add(o);
    }

    internal void QueueDelayedDestroy(EngineObject o, double at) => delayedDestroys.Add((o, at));

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = time.time;
        // Goes backwards so that RemoveAt shifts only entries already visited. A due object is
        // merely queued here and dies at the end of this same frame: requested at time 2 with a
        // delay of 0.5, it goes in the first frame whose time reaches 2.5.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, at) = delayedDestroys[i];
            if (o.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (now >= at) { delayedDestroys.RemoveAt(i); EngineObject.Destroy(o); }
        }
    }

    private void ProcessDestroyQueue()
    {
        // OnDisable and OnDestroy callbacks may queue more objects; the loop repeats until none
        // are left, so they go in the same call.
        while (destroyQueue.Count > 0)
        {
            int n = destroyQueue.Count;
            var batch = Snapshot(destroyQueue);
            destroyQueue.Clear();
            try
            {
                for (int i = 0; i < n; i++) DestroyNow(batch[i]);
            }
            finally { Release(batch, n); }
        }
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.destroyed) return;
        changes++;
        switch (o)
        {
            case GameObject go: DestroyObject(go, detach: true); break;
            case Transform tr: Debug.LogError($"Cannot destroy the transform of {tr.gameObject.name}; destroy the object"); o.destroyQueued = false; break;
            case Component c:
                if (c is Behaviour b)
                {
                    DisableBehaviour(b);
                    if (b.awoken) Guard(b, Lifecycle.OnDestroy);
                }
                c.destroyed = true;
                c.gameObject.components.Remove(c);
                break;
            default: o.destroyed = true; break;
        }
    }

    /// <summary>
    /// Disables the object's own behaviours, destroys the children completely, then calls its own
    /// OnDestroy, so children get theirs before the parent. Only the top of a destroyed hierarchy
    /// needs detaching; descendants go with it, and a scene load clears the old root list itself.
    /// </summary>
    private void DestroyObject(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        int nc = go.components.Count;
        var comps = Snapshot(go.components);
        try
        {
            for (int i = 0; i < nc; i++)
                if (comps[i] is Behaviour b) DisableBehaviour(b);
        }
        finally { Release(comps, nc); }
        int nk = go.transform.children.Count;
        var kids = Snapshot(go.transform.children);
        try
        {
            for (int i = 0; i < nk; i++) DestroyObject(kids[i].gameObject, detach: false);
        }
        finally { Release(kids, nk); }
        // Copied afresh because the OnDisable calls and the children's callbacks may have added or
        // removed components.
        nc = go.components.Count;
        comps = Snapshot(go.components);
        try
        {
            for (int i = 0; i < nc; i++)
                if (comps[i] is Behaviour b && b.awoken && !b.destroyed) Guard(b, Lifecycle.OnDestroy);
        }
        finally { Release(comps, nc); }
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
        if (detach)
        {
            var p = go.transform.parentValue;
            if (p != null) p.children.Remove(go.transform);
            else go.scene?.RemoveRoot(go);
            go.transform.parentValue = null;
        }
    }

    // ---------------------------------------------------------------- scenes

    internal void RequestSceneLoad(string name, AsyncOperation? op)
    {
        // Only records the request, which Frame carries out at its end. A later call before then
        // replaces both the name and the operation.
        pendingScene = name;
        pendingSceneOp = op;
    }

    private void ProgressAsyncLoads()
    {
        for (int i = asyncLoads.Count - 1; i >= 0; i--)
        {
            var op = asyncLoads[i];
            // Progress is stepped per frame, not measured: from 0 it goes 0.3, 0.6, 0.9 and holds
            // there. On a later frame, once activation is allowed, the load is handed over and
            // built at the end of that frame.
            if (op.progress < 0.9f) op.progress = MathF.Min(0.9f, op.progress + 0.3f);
            else if (op.allowSceneActivation)
            {
                asyncLoads.RemoveAt(i);
                RequestSceneLoad(op.sceneName, op);
            }
        }
    }

    /// <summary>Builds a scene at once (hosts and tests use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        pendingScene = name;
        DoSceneLoad();
    }

    private void DoSceneLoad()
    {
        string name = pendingScene!;
        var op = pendingSceneOp;
        pendingScene = null;
        pendingSceneOp = null;
        var builder = SceneManager.BuilderOf(name);

        var old = scene;
        var kept = old.roots.Where(r => r.keepAcrossLoads && !r.destroyed).ToList();
        foreach (var r in old.roots.ToArray())
            if (!kept.Contains(r)) DestroyObject(r, detach: false);
        ProcessDestroyQueue();
        old.roots.Clear();
        old.isLoaded = false;
        delayedDestroys.RemoveAll(d => d.obj.destroyed);

        var next = new Scene(name, this);
        foreach (var r in kept) { next.roots.Add(r); SetSceneDeep(r, next); }
        scene = next;
        suspendActivation++;
        try { builder(next); }
        finally { suspendActivation--; }
        foreach (var r in next.roots.ToArray())
            if (!kept.Contains(r)) Walk(r, activate: true);
        op?.Complete();
        SceneManager.RaiseLoaded(next);
        sceneChanged?.Invoke(next);
    }

    private static void SetSceneDeep(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) SetSceneDeep(c.gameObject, s);
    }

    // ---------------------------------------------------------------- application events

    public void SendApplicationFocus(bool focus) => Broadcast(b => b.OnApplicationFocus(focus));
    public void SendApplicationPause(bool pause) => Broadcast(b => b.OnApplicationPause(pause));
    public void SendApplicationQuit() => Broadcast(b => b.OnApplicationQuit());

    private void Broadcast(Action<Behaviour> call)
    {
        // Copies are walked because handlers may create or destroy objects; the active state is
        // checked just before each call, so one handler can silence a later one.
        foreach (var go in scene.AllObjects().ToArray())
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && b.isActiveAndEnabled) Guard(() => call(b), b);
    }

    /// <summary>Behaviours of one phase in execution order (kind order, then creation).</summary>
    private sealed class PhaseList
    {
        private readonly List<Behaviour> items = new();
        private Behaviour[] buffer = new Behaviour[64];

        public void Add(Behaviour b)
        {
            // Binary search for the first item that does not sort before b. With (order, creation)
            // items (-10, 3), (0, 1), (0, 5), adding (0, 4) passes the middle item, stops at the
            // last and inserts at index 2. A behaviour enabled again thus returns to its old place
            // among the others.
            int lo = 0, hi = items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                var m = items[mid];
                if (m.sortOrder < b.sortOrder || (m.sortOrder == b.sortOrder && m.creationIndex < b.creationIndex)) lo = mid + 1;
                else hi = mid;
            }
            items.Insert(lo, b);
        }

        public void Remove(Behaviour b) => items.Remove(b);

        public void Run(EngineCore core, Action<Behaviour> call)
        {
            // The count is fixed up front, so behaviours enabled during the pass wait for the next
            // one.
            int n = items.Count;
            if (n == 0) return;
            if (buffer.Length < n) buffer = new Behaviour[n * 2];
            items.CopyTo(buffer);
            for (int i = 0; i < n; i++)
            {
                var b = buffer[i];
                // Empties the slot so the reused buffer does not hold on to destroyed behaviours.
                buffer[i] = null!;
                if (!b.enableCalled || b.destroyed) continue;
                if (core.rethrowExceptions) call(b);
                else
                {
                    try { call(b); }
                    catch (Exception e) { Debug.LogError($"{b}: {e}"); }
                }
            }
        }
    }
}
