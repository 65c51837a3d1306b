namespace Kalder.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set (the trigger is used up by the transition).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>Writes a pose: <paramref name="normalizedTime"/> is the position in the current pass (0..1), <paramref name="weight"/> how much of it to blend in.</summary>
public delegate void AnimatorPose(Animator animator, float normalizedTime, float weight);

/// <summary>Something that poses an animator's hierarchy for a position in a pass.</summary>
public interface IAnimationClip
{
    /// <summary>Seconds of one pass at speed 1.</summary>
    float length { get; }
    void Sample(Animator animator, float normalizedTime, float weight);
}

/// <summary>A pose written by code.</summary>
public sealed class ProceduralClip(float length, AnimatorPose pose) : IAnimationClip
{
    public float length { get; } = length;
    public readonly AnimatorPose pose = pose;
    public void Sample(Animator animator, float normalizedTime, float weight) => pose(animator, normalizedTime, weight);
}

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public int nameHash;
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;
}

/// <summary>Raised when a state's pass reaches <see cref="time"/> (normalised): calls <see cref="action"/> and the method named <see cref="functionName"/> on the animator's object.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string? functionName;
    public Action? action;
    public float floatParameter;
    public int intParameter;
    public string? stringParameter;
    /// <summary>The state that raised it (set while it is being delivered).</summary>
    public AnimatorState? state { get; internal set; }
}

public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public readonly List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state after which the transition may start; below 1 it is checked in every pass of a loop.</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether it may restart the state that is already playing.</summary>
    public bool canTransitionToSelf = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }

    /// <summary>The bool is true or the trigger is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);
    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
    public AnimatorStateTransition WhenGreater(string parameter, float value) => AddCondition(AnimatorConditionMode.Greater, value, parameter);
    public AnimatorStateTransition WhenLess(string parameter, float value) => AddCondition(AnimatorConditionMode.Less, value, parameter);
    public AnimatorStateTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorStateTransition WhenNotEqual(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Duration(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorStateTransition Offset(float normalizedTime)
    {
        offset = normalizedTime;
        return this;
    }
}

public sealed class AnimatorState
{
    public string name = "";
    public int nameHash;
    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash;
    public string tag = "";
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/>; none when empty.</summary>
    public string? speedParameter;
    public IAnimationClip? motion;
    public readonly List<AnimationEvent> events = new();
    public readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        transitions.Add(t);
        return t;
    }

    public AnimationEvent AddEvent(float normalizedTime, string functionName)
    {
        var e = new AnimationEvent { time = normalizedTime, functionName = functionName };
        events.Add(e);
        return e;
    }

    public AnimationEvent AddEvent(float normalizedTime, Action action)
    {
        var e = new AnimationEvent { time = normalizedTime, action = action };
        events.Add(e);
        return e;
    }
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public float defaultWeight = 1f;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    /// <summary>The state the layer starts in; the first added when not set.</summary>
    public AnimatorState? defaultState;
    internal AnimatorController? owner;

    public AnimatorState AddState(string name, float length = 1f, bool loop = false, AnimatorPose? pose = null) =>
        AddState(name, pose == null ? null : new ProceduralClip(length, pose), loop, length);

    public AnimatorState AddState(string name, IAnimationClip? clip, bool loop = false, float? length = null)
    {
        var s = new AnimatorState
        {
            name = name,
            nameHash = Animator.StringToHash(name),
            fullPathHash = Animator.StringToHash(this.name + "." + name),
            length = MathF.Max(1e-4f, length ?? clip?.length ?? 1f),
            loop = loop,
            motion = clip,
        };
        states.Add(s);
        defaultState ??= s;
        if (owner != null) owner.version++;
        return s;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
            if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// Parameters and layered state machines, defined in code; one controller is shared by every animator
/// that uses it (each animator keeps its own parameter values and states).
/// </summary>
public sealed class AnimatorController
{
    public string name = "";
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();
    internal int version;

    public AnimatorController(string name = "")
    {
        this.name = name;
        AddLayer("Base Layer");
    }

    public AnimatorControllerLayer baseLayer => layers[0];

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var l = new AnimatorControllerLayer { name = name, defaultWeight = defaultWeight, owner = this };
        layers.Add(l);
        version++;
        return l;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        int hash = Animator.StringToHash(name);
        var p = parameters.Find(x => x.nameHash == hash);
        if (p != null) { p.type = type; return p; }
        p = new AnimatorControllerParameter { name = name, nameHash = hash, type = type };
        parameters.Add(p);
        version++;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f) { var p = AddParameter(name, AnimatorControllerParameterType.Float); p.defaultFloat = defaultValue; return p; }
    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0) { var p = AddParameter(name, AnimatorControllerParameterType.Int); p.defaultInt = defaultValue; return p; }
    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false) { var p = AddParameter(name, AnimatorControllerParameterType.Bool); p.defaultBool = defaultValue; return p; }
    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>Shorthand for states of the base layer.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false, AnimatorPose? pose = null) => baseLayer.AddState(name, length, loop, pose);
    public AnimatorState AddState(string name, IAnimationClip clip, bool loop = false) => baseLayer.AddState(name, clip, loop);
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination) => baseLayer.AddAnyStateTransition(destination);
}
