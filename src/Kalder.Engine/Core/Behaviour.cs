/*
 * Holds the lifecycle state of a behaviour that EngineCore drives: the core wakes it once, enables
 * and disables it as the switch or the hierarchy changes, and queues Start for later. InfoOf finds
 * by reflection which entry points a subclass overrides, so the core lists it only in the update
 * phases it needs. Sequences started here run in the core's CoroutineRunner and end when the
 * behaviour is disabled.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Kalder.Engine.Dynamics;

namespace Kalder.Engine.Core;

/// <summary>A component with an enabled switch, lifecycle entry points and owned sequences.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool enabledValue = true;
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// True from EnableBehaviour until DisableBehaviour. The phase lists check it before each call,
    /// so a behaviour disabled in the middle of a pass is skipped.
    /// </summary>
    internal bool enableCalled;
    /// <summary>
    /// Keeps a behaviour that is switched off and on again before its Start from entering the
    /// pending list twice.
    /// </summary>
    internal bool startQueued;
    internal readonly List<Coroutine> coroutines = new();
    internal int sortOrder;
    /// <summary>
    /// Numbered when the behaviour is awoken, not when it is constructed; breaks ties between equal
    /// sortOrder values in the phase lists.
    /// </summary>
    internal int creationIndex;
    internal PhaseFlags phases;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            EngineCore.Changed();
            // Before Awake, or on an inactive object, only the stored value changes;
            // EngineCore.Activate reads it once the object becomes active.
            if (gameObject != null && gameObject.scene != null && awoken && gameObject.activeInHierarchy)
            {
                if (value) EngineCore.Current.EnableBehaviour(this);
                else EngineCore.Current.DisableBehaviour(this);
            }
        }
    }

    /// <summary>
    /// Turning the hierarchy off clears enableCalled through DisableBehaviour while enabledValue
    /// stays true, so both are needed.
    /// </summary>
    public bool isActiveAndEnabled => enabledValue && enableCalled && !destroyed;

    /// <summary>When created (once, the first time the object is active).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Before the first frame the behaviour takes part in.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>After every frame's updates, sequences and animation.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Every physics step, before the physics world moves.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool focus) { }
    protected internal virtual void OnApplicationPause(bool pause) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public Coroutine StartCoroutine(IEnumerator routine) => EngineCore.Current.coroutineRunner.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) EngineCore.Current.coroutineRunner.Stop(routine);
    }

    public void StopAllCoroutines() => EngineCore.Current.coroutineRunner.StopAll(this);

    /// <summary>Calls a method of this behaviour after a delay in scaled time.</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeLater(action, delay));

    /// <summary>
    /// Being a sequence, the pending call is dropped when the behaviour is disabled. A delay of 0
    /// still waits for a later frame, since a timed wait is not resumed in the frame it began.
    /// </summary>
    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    [Flags]
    internal enum PhaseFlags { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Contacts = 8, Triggers = 16 }

    private static readonly ConcurrentDictionary<Type, (PhaseFlags flags, int order)> typeInfo = new();

    internal static (PhaseFlags flags, int order) InfoOf(Type t)
    {
        lock (typeInfo)
        {
            if (typeInfo.TryGetValue(t, out var info)) return info;
            // A type that overrides only Update and OnTriggerExit ends with 1 | 16 = 17.
            var f = PhaseFlags.None;
            if (Overrides(t, nameof(Update))) f |= PhaseFlags.Update;
            if (Overrides(t, nameof(LateUpdate))) f |= PhaseFlags.LateUpdate;
            if (Overrides(t, nameof(FixedUpdate))) f |= PhaseFlags.FixedUpdate;
            if (Overrides(t, nameof(OnCollisionEnter)) || Overrides(t, nameof(OnCollisionStay)) || Overrides(t, nameof(OnCollisionExit))) f |= PhaseFlags.Contacts;
            if (Overrides(t, nameof(OnTriggerEnter)) || Overrides(t, nameof(OnTriggerExit))) f |= PhaseFlags.Triggers;
            int order = t.GetCustomAttribute<ExecutionOrder>(true)?.order ?? 0;
            info = (f, order);
            typeInfo[t] = info;
            return info;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // GetBaseDefinition ties the match to the virtual method declared here, so an unrelated
        // method of the same name does not count, while an override inherited from an intermediate
        // class does.
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
