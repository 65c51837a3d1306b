/*
 * Runs an AnimatorController on one object. Bind builds the parameter and layer tables on demand,
 * and the methods that need them call it first, so values can be set before the first update.
 * Update advances each layer's current and incoming state, queues the events they cross and takes
 * at most one transition per layer; only then does it pose the hierarchy and deliver the queued
 * events. Play, the cross-fades and the transitions change a layer through Enter or
 * StartTransition. Times within a state are normalized: 1 is one full pass.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Animation;

/// <summary>
/// Selects the delta that AnimationUpdate passes on to Update, and the clock of presets started by
/// SetTrigger.
/// </summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time.</summary>
    Normal,
    /// <summary>Real time: runs on while the time scale is 0 (interface animations).</summary>
    UnscaledTime,
}

/// <summary>What a layer is playing: its state, where in it, and how long a pass lasts.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int shortNameHash;
    public readonly int fullPathHash;
    public readonly int tagHash;
    /// <summary>Passes played: the integer part counts completed loops, as it grows past 1.</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one pass at the current speed.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float effectiveSpeed)
    {
        shortNameHash = state.nameHash;
        fullPathHash = state.fullPathHash;
        tagHash = Animator.StringToHash(state.tag);
        this.normalizedTime = normalizedTime;
        float s = MathF.Abs(effectiveSpeed);
        // A 2-second state at speed 0.5 reports 4 seconds, and playing backwards gives the same
        // positive length. A speed near zero never finishes a pass, so the length is infinite.
        length = s > 1e-6f ? state.length / s : float.PositiveInfinity;
        speed = effectiveSpeed;
        loop = state.loop;
    }

    public int nameHash => fullPathHash;
    /// <summary>
    /// Accepts the short state name as well as the full path.
    /// </summary>
    public bool IsName(string name) { int h = Animator.StringToHash(name); return h == shortNameHash || h == fullPathHash; }
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>: parameters, one state machine per layer with cross-fades,
/// and animation events, updated in the animation phase of every frame.
/// </summary>
public sealed class Animator : Behaviour, IAnimationUpdater, ICloneCallback
{
    public AnimatorController? controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When false, animation events are not delivered.</summary>
    public bool fireEvents = true;
    /// <summary>Keeps states and parameters when the object is deactivated; otherwise they start over.</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>
    /// The live value of one parameter. def.type decides which field counts, and the typed setters
    /// and getters convert to and from that field.
    /// </summary>
    private sealed class Param
    {
        public AnimatorControllerParameter def = null!;
        public float f;
        public int i;
        public bool b;
    }

    /// <summary>
    /// Playback state of one layer. next is set only while a cross-fade runs; time and nextTime
    /// count passes, while the fade fields count seconds.
    /// </summary>
    private sealed class LayerRun
    {
        public AnimatorControllerLayer def = null!;
        public float weight;
        public AnimatorState? current;
        public float time;
        /// <summary>
        /// Set when the state has just been entered, so that an event exactly at the starting time
        /// still counts; Advance clears it once time moves.
        /// </summary>
        public bool fresh;
        public AnimatorState? next;
        public float nextTime;
        public bool nextFresh;
        public float fadeElapsed;
        public float fadeDuration;
    }

    private readonly Dictionary<int, Param> parameters = new();
    /// <summary>
    /// Index i belongs to controller.layers[i], and index 0 is the base layer, posed at full
    /// weight.
    /// </summary>
    private readonly List<LayerRun> layers = new();
    private AnimatorController? bound;
    private int boundVersion = -1;
    /// <summary>
    /// Also stores null for paths that were not found, so a miss is not searched for again before
    /// Rebind.
    /// </summary>
    private readonly Dictionary<string, Transform?> paths = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by CollectEvents while layers advance and emptied by DeliverEvents after posing.
    /// </summary>
    private readonly List<(AnimationEvent e, AnimatorState s)> pendingEvents = new();
    /// <summary>
    /// A list reused between deliveries; null while a delivery is using it.
    /// </summary>
    private List<(AnimationEvent e, AnimatorState s)>? spareBatch = new();
    /// <summary>
    /// Keys already warned about, so each problem is logged once per animator instead of every
    /// frame. The prefixes "state:", "path:" and "event:" keep those kinds apart.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by trigger hash and independent of the controller; Rebind does not clear it.
    /// </summary>
    private readonly Dictionary<int, (string preset, Action<float>? alpha)> presets = new();

    // ---------------------------------------------------------------- hashing

    /// <summary>A stable id for a parameter or state name (FNV-1a over the characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // Works on whole UTF-16 characters and is case-sensitive. The multiplication is meant
            // to wrap at 32 bits, hence the unchecked block; null hashes like the empty string.
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnEnable() => EngineCore.Current.RegisterAnimated(this);

    protected internal override void OnDisable()
    {
        EngineCore.Current.UnregisterAnimated(this);
        // Resets now rather than on enabling, so values set while the object is inactive are still
        // there when it starts again.
        if (!keepAnimatorStateOnDisable) Rebind();
    }

    void IAnimationUpdater.AnimationUpdate(float deltaTime, float unscaledDeltaTime) =>
        Update(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime);

    /// <summary>Back to the default states and parameter values; child paths are looked up again.</summary>
    public void Rebind()
    {
        // Forgetting the bound controller makes the Bind below go past its early return and
        // rebuild the tables. With no controller they simply stay empty.
        bound = null;
        boundVersion = -1;
        paths.Clear();
        parameters.Clear();
        layers.Clear();
        Bind();
    }

    private void Bind()
    {
        // The usual exit: the same controller at the same version. This keeps Bind cheap enough to
        // call from every accessor.
        if (ReferenceEquals(bound, controller) && boundVersion == (controller?.version ?? -1)) return;
        // Another controller discards everything. A new version of the same one keeps live values
        // and running states, and the code below only adds what is missing.
        if (!ReferenceEquals(bound, controller)) { parameters.Clear(); layers.Clear(); }
        bound = controller;
        boundVersion = controller?.version ?? -1;
        if (controller == null) return;
        foreach (var p in controller.parameters)
        {
            // Keeps the current value of a known parameter; among parameters with the same hash
            // the first one wins.
            if (parameters.ContainsKey(p.nameHash)) continue;
            parameters[p.nameHash] = new Param { def = p, f = p.defaultFloat, i = p.defaultInt, b = p.defaultBool };
        }
        // Starts behind the layers that already run, so only layers appended to the controller get
        // a new entry.
        for (int i = layers.Count; i < controller.layers.Count; i++)
        {
            var def = controller.layers[i];
            layers.Add(new LayerRun { def = def, weight = i == 0 ? 1f : def.defaultWeight });
        }
        // Also covers a layer that had no default state earlier and has received one since.
        foreach (var l in layers)
            if (l.current == null && l.def.defaultState != null) Enter(l, l.def.defaultState, 0f);
    }

    /// <summary>
    /// An instant switch: it drops any running fade and marks the state as fresh, so its events at
    /// the starting time can fire.
    /// </summary>
    private static void Enter(LayerRun l, AnimatorState s, float normalizedTime)
    {
        l.current = s;
        l.time = normalizedTime;
        l.fresh = true;
        l.next = null;
        l.fadeElapsed = l.fadeDuration = 0f;
    }

    // ---------------------------------------------------------------- parameters

    private Param? Find(int hash, string? name, AnimatorControllerParameterType type)
    {
        Bind();
        if (parameters.TryGetValue(hash, out var p))
        {
            // Float, int and bool requests accept each other's parameters, and a trigger pairs
            // only with itself or a bool. GetFloat on a trigger therefore ends in the warning
            // below and yields 0.
            bool trig = type == AnimatorControllerParameterType.Trigger, isTrig = p.def.type == AnimatorControllerParameterType.Trigger;
            // Numbers convert into each other; a trigger reads and writes like a bool.
            if (trig == isTrig || (trig ? p.def.type == AnimatorControllerParameterType.Bool : type == AnimatorControllerParameterType.Bool))
                return p;
        }
        string label = name ?? hash.ToString();
        if (warned.Add(label)) Debug.LogWarning($"Animator on {gameObject?.name}: parameter '{label}' does not exist.");
        return null;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    /// <summary>
    /// Stores into the field of the declared type. An int parameter drops the fraction, so 2.9
    /// becomes 2; a bool becomes true for anything but 0.
    /// </summary>
    private void SetFloat(int id, float value, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Float);
        if (p == null) return;
        if (p.def.type == AnimatorControllerParameterType.Int) p.i = (int)value;
        else if (p.def.type == AnimatorControllerParameterType.Bool) p.b = value != 0f;
        else p.f = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    private float GetFloat(int id, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Float);
        return p == null ? 0f : p.def.type switch { AnimatorControllerParameterType.Int => p.i, AnimatorControllerParameterType.Bool => p.b ? 1f : 0f, _ => p.f };
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    private void SetInteger(int id, int value, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Int);
        if (p == null) return;
        if (p.def.type == AnimatorControllerParameterType.Float) p.f = value;
        else if (p.def.type == AnimatorControllerParameterType.Bool) p.b = value != 0;
        else p.i = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    private int GetInteger(int id, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Int);
        return p == null ? 0 : p.def.type switch { AnimatorControllerParameterType.Float => (int)p.f, AnimatorControllerParameterType.Bool => p.b ? 1 : 0, _ => p.i };
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    private void SetBool(int id, bool value, string? name)
    {
        var p = Find(id, name, AnimatorControllerParameterType.Bool);
        if (p == null) return;
        // Writes all three fields because Find lets this reach float and int parameters too, whose
        // readers and conditions look at f or i.
        p.b = value;
        p.f = value ? 1f : 0f;
        p.i = value ? 1 : 0;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    private bool GetBool(int id, string? name) => Find(id, name, AnimatorControllerParameterType.Bool)?.b ?? false;

    /// <summary>Sets a trigger: it stays set until a transition uses it (or <see cref="ResetTrigger(string)"/>). A trigger mapped to a tween preset also plays the preset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);
    private void SetTrigger(int id, string? name)
    {
        // Presets are looked up apart from the controller, so a mapped trigger works on an object
        // that has no controller at all.
        bool mapped = presets.TryGetValue(id, out var preset);
        if (mapped) TweenPresets.Play(preset.preset, transform, preset.alpha, updateMode == AnimatorUpdateMode.UnscaledTime);
        // A mapped trigger needs no parameter of that name. When there is neither, Find is called
        // just for its one-time warning.
        Bind();
        if (parameters.TryGetValue(id, out var p)) p.b = true;
        else if (!mapped) Find(id, name, AnimatorControllerParameterType.Trigger);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id)
    {
        // A missing name or a parameter of another type is ignored without a warning.
        Bind();
        if (parameters.TryGetValue(id, out var p) && p.def.type == AnimatorControllerParameterType.Trigger) p.b = false;
    }

    /// <summary>Whether the controller has the parameter.</summary>
    public bool HasParameter(string name) { Bind(); return parameters.ContainsKey(StringToHash(name)); }

    /// <summary>
    /// Makes a trigger play a named tween preset ("Open", "Close", "Pop", ...) on this object. Without an
    /// alpha setter the preset fades the object's alpha component when it has one (see <see cref="TweenPresets.FindAlpha"/>);
    /// an explicit setter is not carried over to copies of the object.
    /// </summary>
    public void MapTriggerToPreset(string trigger, string preset, Action<float>? alpha = null) =>
        presets[StringToHash(trigger)] = (preset, alpha);

    /// <summary>Maps every named preset to the trigger of the same name.</summary>
    public void MapStandardPresets(Action<float>? alpha = null)
    {
        // The one alpha setter is shared by all presets, and a trigger mapped before is
        // overwritten.
        foreach (var name in TweenPresets.names) MapTriggerToPreset(name, name, alpha);
    }

    void ICloneCallback.OnCloned(Component original)
    {
        if (original is not Animator a) return;
        // An explicit setter may hold on to the original's objects, and a copy that took it over
        // would then fade the original. Mappings without one find their target through the copy
        // itself.
        foreach (var (k, v) in a.presets)
            if (v.alpha == null) presets[k] = v;
    }

    // ---------------------------------------------------------------- layers and states

    public int layerCount { get { Bind(); return layers.Count; } }

    public string GetLayerName(int layer) { Bind(); return layer >= 0 && layer < layers.Count ? layers[layer].def.name : ""; }

    public int GetLayerIndex(string layerName)
    {
        Bind();
        for (int i = 0; i < layers.Count; i++) if (layers[i].def.name == layerName) return i;
        return -1;
    }

    /// <summary>
    /// Clamps to 0..1 and ignores an unknown index. A weight set on layer 0 can be read back, but
    /// posing uses 1 there.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        Bind();
        if (layer >= 0 && layer < layers.Count) layers[layer].weight = Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layer)
    {
        Bind();
        return layer >= 0 && layer < layers.Count ? layers[layer].weight : 0f;
    }

    /// <summary>
    /// Returns null for an index out of range, which the callers turn into empty or zero results.
    /// </summary>
    private LayerRun? Layer(int layer)
    {
        Bind();
        return layer >= 0 && layer < layers.Count ? layers[layer] : null;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        // The speed is computed at the time of the call, so the reported length follows the
        // present value of a speed parameter.
        return l?.current == null ? default : new AnimatorStateInfo(l.current, l.time, EffectiveSpeed(l.current));
    }

    /// <summary>The destination of the running cross-fade; empty when there is none.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return l?.next == null ? default : new AnimatorStateInfo(l.next, l.nextTime, EffectiveSpeed(l.next));
    }

    public bool IsInTransition(int layer) => Layer(layer)?.next != null;

    /// <summary>Weight of the destination in the running cross-fade (0..1); 0 without one.</summary>
    public float GetTransitionProgress(int layer)
    {
        var l = Layer(layer);
        // 0.1 seconds into a fade of 0.4 gives 0.25.
        return l?.next == null ? 0f : l.fadeDuration <= 0f ? 1f : Mathf.Clamp01(l.fadeElapsed / l.fadeDuration);
    }

    /// <summary>Switches to a state at once. Without a time, a state already playing goes on and another starts at 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Resolve(hash, layer, name, out var l, out var s)) return;
        // Negative infinity stands for "no time given", which leaves 0 and negative times usable
        // as real positions.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Only a state playing without a fade goes on. If it is the source of a running fade,
            // the call cancels the fade and restarts the state at 0.
            if (l.current == s && l.next == null) return;
            normalizedTime = 0f;
        }
        Enter(l, s, float.IsNaN(normalizedTime) ? 0f : normalizedTime);
    }

    /// <summary>Cross-fades to a state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        int hash = StringToHash(stateName);
        if (!Resolve(hash, layer, stateName, out var l, out _)) return;
        // A fraction of 0.25 on a 2-second state gives 0.5 seconds; playback speed is not counted
        // in. A layer without a state gives 0, which means an instant switch.
        float seconds = normalizedTransitionDuration * (l.current?.length ?? 0f);
        CrossFadeInFixedTime(stateName, seconds, layer, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Resolve(StringToHash(stateName), layer, stateName, out var l, out var s)) return;
        float offset = float.IsNegativeInfinity(normalizedTimeOffset) || float.IsNaN(normalizedTimeOffset) ? 0f : normalizedTimeOffset;
        StartTransition(l, s, seconds, offset);
    }

    /// <summary>
    /// A negative layer searches all layers in order and takes the first that has the state. On
    /// failure both out values are null, so callers must return at once. The name serves only the
    /// warning.
    /// </summary>
    private bool Resolve(int hash, int layer, string? name, out LayerRun l, out AnimatorState s)
    {
        Bind();
        for (int i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var found = layers[i].def.FindState(hash);
            if (found != null) { l = layers[i]; s = found; return true; }
        }
        string label = name ?? hash.ToString();
        if (warned.Add("state:" + label)) Debug.LogWarning($"Animator on {gameObject?.name}: state '{label}' does not exist.");
        l = null!;
        s = null!;
        return false;
    }

    private static void StartTransition(LayerRun l, AnimatorState to, float seconds, float offset)
    {
        // Nothing to fade from, or no usable duration: switch directly. This also keeps
        // fadeDuration above 0 whenever next is set.
        if (l.current == null || seconds <= 0f || float.IsNaN(seconds)) { Enter(l, to, offset); return; }
        // The old source is dropped. If A to B is at 30% when C is requested, the new fade starts
        // from B at full weight.
        if (l.next != null)
        {
            // A new fade interrupts the running one: the state that was fading in becomes the source.
            l.current = l.next;
            l.time = l.nextTime;
            l.fresh = false;
        }
        l.next = to;
        l.nextTime = offset;
        l.nextFresh = true;
        l.fadeElapsed = 0f;
        l.fadeDuration = seconds;
    }

    /// <summary>
    /// Product of animator, state and optional parameter speed: 1 × 2 × 0.5 plays at 1. A negative
    /// result plays backwards, a missing parameter leaves the speed as it is, and a non-finite
    /// product holds the state still.
    /// </summary>
    private float EffectiveSpeed(AnimatorState s)
    {
        float v = speed * s.speed;
        if (!string.IsNullOrEmpty(s.speedParameter) && parameters.TryGetValue(StringToHash(s.speedParameter), out var p))
            v *= p.def.type == AnimatorControllerParameterType.Int ? p.i : p.f;
        return float.IsFinite(v) ? v : 0f;
    }

    // ---------------------------------------------------------------- update

    /// <summary>Advances states, takes transitions, poses the hierarchy and delivers events.</summary>
    public void Update(float deltaTime)
    {
        Bind();
        if (controller == null) return;
        // An unusable delta counts as 0: time stands still, but transitions, poses and events are
        // still processed.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        foreach (var l in layers)
        {
            if (l.current == null) continue;
            l.time = Advance(l.current, l.time, ref l.fresh, deltaTime);
            if (l.next != null)
            {
                l.nextTime = Advance(l.next, l.nextTime, ref l.nextFresh, deltaTime);
                l.fadeElapsed += deltaTime;
                // The fade is complete. The destination keeps the time it has already played, so
                // its motion goes on without a jump.
                if (l.fadeElapsed >= l.fadeDuration)
                {
                    l.current = l.next;
                    l.time = l.nextTime;
                    l.fresh = l.nextFresh;
                    l.next = null;
                    l.fadeElapsed = l.fadeDuration = 0f;
                }
            }
            // Transitions wait while a fade runs, and a trigger set meanwhile stays set until
            // then. A fade that ended just above lets them be checked in this same update.
            if (l.next == null) EvaluateTransitions(l);
        }
        // Posing comes after all layers have moved, and events come last, so handlers see this
        // update's pose and can safely change states without disturbing the loop above.
        ApplyPoses();
        DeliverEvents();
    }

    private float Advance(AnimatorState s, float time, ref bool fresh, float dt)
    {
        // Converts seconds to passes: 0.1 s at speed 2 in a 0.5 s state adds 0.4. The time is not
        // limited to 1, even without looping; Sample maps it into range and exit times need the
        // full count.
        float to = time + dt * EffectiveSpeed(s) / s.length;
        CollectEvents(s, time, to, fresh);
        if (to != time || dt > 0f) fresh = false;
        return to;
    }

    private void CollectEvents(AnimatorState s, float from, float to, bool inclusiveStart)
    {
        if (s.events.Count == 0) return;
        // Events crossed while delivery is off are lost, not postponed.
        if (!fireEvents) return;
        // Backward play has from above to. The bounds are ordered here, and forward remembers
        // which of them was the start.
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        bool forward = to >= from;
        if (hi == lo && !inclusiveStart) return;
        foreach (var e in s.events)
        {
            // The time of a state without looping runs on past 1, so each event is compared once,
            // unshifted.
            if (!s.loop)
            {
                if (Hits(e.time, lo, hi, forward, inclusiveStart)) pendingEvents.Add((e, s));
                continue;
            }
            // Once per pass: every whole-number shift of the event time inside the interval.
            int first = (int)MathF.Floor(lo - e.time), last = (int)MathF.Ceiling(hi - e.time);
            // Bounds the work after a huge time step: at most the last 65 shifts are tried.
            if (last - first > 64) first = last - 64;
            // Going from 0.9 to 2.1 with an event at 0.5 tries k = 0, 1 and 2, that is 0.5, 1.5
            // and 2.5; only 1.5 lies inside.
            for (int k = first; k <= last; k++)
                if (Hits(k + e.time, lo, hi, forward, inclusiveStart)) pendingEvents.Add((e, s));
        }
    }

    // The start of the interval is already covered by the previous update, unless the state just started there.
    private static bool Hits(float t, float lo, float hi, bool forward, bool inclusiveStart)
    {
        // Forward the interval is open at lo, backward it is open at hi. With steps 0.2 to 0.5 and
        // 0.5 to 0.8, an event at 0.5 fires in the first step only.
        if (forward) return (inclusiveStart ? t >= lo : t > lo) && t <= hi;
        return t >= lo && (inclusiveStart ? t <= hi : t < hi);
    }

    private void EvaluateTransitions(LayerRun l)
    {
        var cur = l.current!;
        // Any-state transitions come before the state's own, and list order decides within each
        // group, because the first one taken ends the search.
        foreach (var t in l.def.anyStateTransitions)
        {
            // Without canTransitionToSelf the state would otherwise restart again and again while
            // the condition holds.
            if (t.destinationState == null || (!t.canTransitionToSelf && t.destinationState == cur)) continue;
            if (TryTake(l, t)) return;
        }
        foreach (var t in cur.transitions)
        {
            if (t.destinationState == null) continue;
            if (TryTake(l, t)) return;
        }
    }

    private bool TryTake(LayerRun l, AnimatorStateTransition t)
    {
        // With neither a condition nor an exit time there is nothing to wait for, so such a
        // transition is never taken.
        if (t.conditions.Count == 0 && !t.hasExitTime) return false;
        if (t.hasExitTime && !ExitReached(l, t)) return false;
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        // Triggers are used up only after all conditions hold; a transition that fails on another
        // condition leaves them set for later.
        foreach (var c in t.conditions)
            if (parameters.TryGetValue(StringToHash(c.parameter), out var p) && p.def.type == AnimatorControllerParameterType.Trigger) p.b = false;
        // A state that ran out in this update shows its last pose before an instant switch leaves it: after
        // a long frame its previous pose may be from near its start (a pop still at its smallest).
        var from = l.current!;
        // The negated comparison also treats a NaN duration as instant, just as StartTransition
        // does.
        if (!from.loop && l.time >= 1f && !(t.duration > 0f))
        {
            // The same weights as in ApplyPoses, which runs later and poses the new state on top
            // of this.
            float weight = ReferenceEquals(l, layers[0]) ? 1f : l.weight;
            if (weight > 0f) Sample(from, 1f, weight);
        }
        StartTransition(l, t.destinationState!, t.duration, t.offset);
        return true;
    }

    private static bool ExitReached(LayerRun l, AnimatorStateTransition t)
    {
        var s = l.current!;
        // Counts passes since the state began: an exit time of 2.5 in a loop is reached halfway
        // through the third pass.
        if (!s.loop || t.exitTime >= 1f) return l.time >= t.exitTime;
        // In a loop an exit time below 1 is a point of every pass.
        return l.time >= t.exitTime && Mathf.Repeat(l.time, 1f) >= t.exitTime;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!parameters.TryGetValue(StringToHash(c.parameter), out var p))
        {
            // A missing parameter makes the condition false, which blocks the whole transition.
            if (warned.Add(c.parameter)) Debug.LogWarning($"Animator on {gameObject?.name}: condition on missing parameter '{c.parameter}'.");
            return false;
        }
        float v = p.def.type switch
        {
            AnimatorControllerParameterType.Float => p.f,
            AnimatorControllerParameterType.Int => p.i,
            _ => p.b ? 1f : 0f,
        };
        // If and IfNot also work on numbers, as non-zero and zero. Int equality compares integers
        // with the rounded threshold, since a float cannot hold every large int exactly.
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => p.def.type == AnimatorControllerParameterType.Int ? p.i == (int)MathF.Round(c.threshold) : v == c.threshold,
            AnimatorConditionMode.NotEqual => p.def.type == AnimatorControllerParameterType.Int ? p.i != (int)MathF.Round(c.threshold) : v != c.threshold,
            _ => false,
        };
    }

    // ---------------------------------------------------------------- poses

    private void ApplyPoses()
    {
        // Order matters: each layer is blended over the result of those before it.
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (l.current == null) continue;
            float lw = i == 0 ? 1f : l.weight;
            if (lw <= 0f) continue;
            if (l.next == null) { Sample(l.current, l.time, lw); continue; }
            float w = l.fadeDuration <= 0f ? 1f : Mathf.Clamp01(l.fadeElapsed / l.fadeDuration);
            // Two blends in a row that leave base × (1 − lw) + lw × (source × (1 − w) + destination × w).
            float b = lw * w;
            // The second blend scales the first by 1 − b, so a is divided by that in advance. With
            // lw = 0.5 and w = 0.5, b is 0.25 and a is 1/3; the source keeps 1/3 × 0.75 = 0.25 and
            // the base 0.5. When b reaches 1 the source has no share, and the division by zero is
            // avoided.
            float a = 1f - b <= 1e-6f ? 0f : lw * (1f - w) / (1f - b);
            if (a > 0f) Sample(l.current, l.time, a);
            if (b > 0f) Sample(l.next, l.nextTime, b);
        }
    }

    private void Sample(AnimatorState s, float time, float weight)
    {
        if (s.motion == null) return;
        // In a loop, time 2.25 shows 0.25. Time 2 is shown as 1 by the check below, while time 0
        // stays 0.
        float t = s.loop ? Mathf.Repeat(time, 1f) : Mathf.Clamp01(time);
        // The end of a loop pass shows its last frame, not its first.
        if (s.loop && t == 0f && time > 0f && MathF.Floor(time) == time) t = 1f;
        s.motion.Sample(this, t, weight);
    }

    /// <summary>The transform at a path of child names below this object ("Armature/Arm.R"); this object for "".</summary>
    public Transform? ResolvePath(string path)
    {
        // A remembered miss is returned as it is, so a child added later is found only after
        // Rebind. A cached transform that no longer converts to true is looked up again.
        if (paths.TryGetValue(path, out var cached) && (cached is null || cached)) return cached;
        Transform? t = transform;
        if (!string.IsNullOrEmpty(path))
            foreach (var part in path.Split('/'))
            {
                // Goes down one child name at a time and gives up at the first that is missing.
                t = t?.Find(part);
                if (t == null) break;
            }
        if (t == null && warned.Add("path:" + path)) Debug.LogWarning($"Animator on {gameObject?.name}: no child at '{path}'.");
        paths[path] = t;
        return t;
    }

    // ---------------------------------------------------------------- events

    /// <summary>A receiving method and the type of its one parameter (null when it takes none).</summary>
    private readonly record struct Receiver(MethodInfo method, Type? parameter);

    /// <summary>
    /// Shared by all animators, since the answer depends only on type and method name. A null entry
    /// records that the type has no suitable method.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> methodCache = new();

    private void DeliverEvents()
    {
        if (pendingEvents.Count == 0) return;
        // A handler that updates this animator again meanwhile gets a batch of its own.
        var batch = spareBatch ?? new();
        // Marks the list as taken, so a nested delivery allocates another instead of changing the
        // one being iterated.
        spareBatch = null;
        batch.AddRange(pendingEvents);
        // Emptied before any handler runs: events queued by a nested update are then new ones, and
        // none is delivered twice.
        pendingEvents.Clear();
        try { Deliver(batch); }
        finally
        {
            // Runs even when a handler's exception passes through, so the rest of that batch is
            // dropped and the list can be used again.
            batch.Clear();
            spareBatch = batch;
        }
    }

    private void Deliver(List<(AnimationEvent e, AnimatorState s)> batch)
    {
        foreach (var (e, s) in batch)
        {
            // An earlier handler may have destroyed this animator; the remaining events are then
            // dropped.
            if (destroyed) return;
            // The event object belongs to the state and is reused, so its state is valid only
            // during the call; the finally block clears it.
            e.state = s;
            try
            {
                // The delegate runs before the named method. If it throws, the method is skipped
                // for this event, and the next event follows unless exceptions are rethrown.
                e.action?.Invoke();
                if (!string.IsNullOrEmpty(e.functionName)) SendEvent(e);
            }
            catch (Exception ex) when (!EngineCore.Current.rethrowExceptions)
            {
                Debug.LogError($"Animation event '{e.functionName}' of state '{s.name}' on {gameObject?.name}: {ex}");
            }
            finally { e.state = null; }
        }
    }

    private void SendEvent(AnimationEvent e)
    {
        bool received = false;
        var go = gameObject;
        int n = go.components.Count;
        // Iterates over a snapshot because a handler may add or remove components. Only the first
        // n entries are used, and the finally block hands the array back.
        var comps = EngineCore.Snapshot(go.components);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (comps[i] is not Behaviour c || c.destroyed) continue;
                // The search does not stop at the first match: every behaviour on the object with
                // a suitable method receives the event.
                if (MethodOf(c.GetType(), e.functionName!) is not { } r) continue;
                received = true;
                // The receiver's parameter type picks which value of the event is passed; the last
                // case hands over the event itself.
                object?[]? args = r.parameter is not { } t ? null : [t == typeof(float) ? (object)e.floatParameter
                    : t == typeof(int) ? (object)e.intParameter
                    : t == typeof(string) ? e.stringParameter
                    : e];
                // Reflection wraps whatever the handler throws. Rethrowing the inner exception
                // lets Deliver report the handler's own error.
                try { r.method.Invoke(c, args); }
                catch (TargetInvocationException tie) when (tie.InnerException != null) { throw tie.InnerException; }
            }
        }
        finally { EngineCore.Release(comps, n); }
        if (!received && warned.Add("event:" + e.functionName))
            Debug.LogWarning($"Animation event '{e.functionName}' on {gameObject.name} has no receiver.");
    }

    private static Receiver? MethodOf(Type type, string name)
    {
        // The lock makes lookup, search and store one step, so two threads do not search for the
        // same method at once.
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var r)) return r;
            r = null;
            // Inherited public and protected methods are included, but reflection does not return
            // private methods of a base class, so those cannot receive events.
            foreach (var cand in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (cand.Name != name || cand.ContainsGenericParameters) continue;
                var ps = cand.GetParameters();
                // A method without parameters wins over the overloads and ends the search.
                // Otherwise the first with one supported parameter is kept while the search goes
                // on.
                if (ps.Length == 0) { r = new Receiver(cand, null); break; }
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)
                    || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(AnimationEvent))) r ??= new Receiver(cand, ps[0].ParameterType);
            }
            methodCache[(type, name)] = r;
            return r;
        }
    }
}
