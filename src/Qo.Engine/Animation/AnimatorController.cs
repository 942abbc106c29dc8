namespace Qo.Engine.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number with a fraction.</summary>
    Float,
    /// <summary>A whole number.</summary>
    Int,
    /// <summary>On or off.</summary>
    Bool,
    /// <summary>On until a transition consumes it.</summary>
    Trigger,
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool or trigger is on.</summary>
    If,
    /// <summary>Bool is off.</summary>
    IfNot,
    /// <summary>Number is above the threshold.</summary>
    Greater,
    /// <summary>Number is below the threshold.</summary>
    Less,
    /// <summary>Whole number equals the threshold.</summary>
    Equals,
    /// <summary>Whole number differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One condition of a transition.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A move from a state (or from any state) to another, on conditions and optionally at an exit time.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The destination state's name.</summary>
    public required string Destination { get; init; }
    /// <summary>All must hold.</summary>
    public List<AnimatorCondition> Conditions { get; init; } = [];
    /// <summary>Whether the transition waits for the source's normalized time to reach <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; init; }
    /// <summary>Normalized time of the source at which the transition may fire.</summary>
    public float ExitTime { get; init; } = 1;
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; init; } = 0.25f;
    /// <summary>For any-state transitions: whether it may fire into the state that is already current.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>A state of a layer: a clip with a speed, optional speed and mirror parameters, transitions and behaviours.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name (what Play and IsName use).</summary>
    public required string Name { get; init; }
    /// <summary>The clip played (none: the state holds the pose).</summary>
    public AnimationClip? Clip { get; set; }
    /// <summary>Playback speed.</summary>
    public float Speed { get; init; } = 1;
    /// <summary>A float parameter multiplying the speed, if any.</summary>
    public string? SpeedParameter { get; init; }
    /// <summary>Whether the clip is played mirrored left to right.</summary>
    public bool Mirror { get; init; }
    /// <summary>A bool parameter that mirrors the clip, if any.</summary>
    public string? MirrorParameter { get; init; }
    /// <summary>A tag for IsTag.</summary>
    public string Tag { get; init; } = "";
    /// <summary>Outgoing transitions, in priority order.</summary>
    public List<AnimatorTransition> Transitions { get; init; } = [];
    /// <summary>Behaviours told of entry, updates and exit.</summary>
    public List<StateMachineBehaviour> Behaviours { get; init; } = [];
}

/// <summary>A layer: its states, default state, any-state transitions, weight and the bones it touches.</summary>
public sealed class AnimatorLayer
{
    /// <summary>The layer's name.</summary>
    public required string Name { get; init; }
    /// <summary>States of the layer.</summary>
    public List<AnimatorState> States { get; init; } = [];
    /// <summary>The state entered at start (the first state when empty).</summary>
    public string? DefaultState { get; init; }
    /// <summary>Transitions checked from whatever state is current.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; init; } = [];
    /// <summary>Weight at start (layer 0 is always full).</summary>
    public float DefaultWeight { get; init; } = 1;
    /// <summary>The bones this layer may move (null: all of them).</summary>
    public HashSet<string>? Mask { get; init; }

    /// <summary>A state by name, or null.</summary>
    public AnimatorState? Find(string name) => States.Find(s => s.Name == name);
}

/// <summary>Parameters and layers shared by every animator that uses them; each animator keeps its own values and time.</summary>
public sealed class AnimatorController
{
    /// <summary>The controller's name.</summary>
    public string Name { get; init; } = "";
    /// <summary>Parameters with their default values.</summary>
    public Dictionary<string, (AnimatorParameterType type, float value)> Parameters { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Layers, the first at the bottom.</summary>
    public List<AnimatorLayer> Layers { get; init; } = [];

    /// <summary>Declares a parameter and returns the controller for chaining.</summary>
    public AnimatorController With(string name, AnimatorParameterType type, float value = 0)
    {
        Parameters[name] = (type, value);
        return this;
    }
}

/// <summary>Told when its state is entered, each frame while it plays, and when it is left.</summary>
/// <remarks>One instance may serve many animators: keep per-animator data on the animator's object, not here.</remarks>
public abstract class StateMachineBehaviour
{
    /// <summary>The state became current (at the start of the cross-fade into it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state played this frame.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state was left (at the end of the cross-fade out of it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>What a layer is playing: the state's name and tag, normalized time (whole part = completed loops), length and speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, string Tag, float normalizedTime, float length, float speed)
{
    /// <summary>Whether the state has this name.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    /// <summary>Whether the state has this tag.</summary>
    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);
}
