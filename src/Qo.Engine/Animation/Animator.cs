using System.Numerics;

namespace Qo.Engine.Animation;

/// <summary>Which clock an animator advances on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time (stops when the game is paused).</summary>
    Normal,
    /// <summary>Real time.</summary>
    UnscaledTime,
}

/// <summary>Plays a controller's layered states on the bones below its object: parameters, cross-fades, events, state behaviours and hand IK.</summary>
/// <remarks>Evaluated once a frame by the engine after updates and before late updates, so late updates see this frame's pose.
/// A state change asked for by <see cref="Play"/> or <see cref="CrossFade"/> is visible at once in the state info; the pose follows at the next evaluation.</remarks>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? m_Controller;
    private readonly Dictionary<string, float> m_Values = new(StringComparer.Ordinal);
    private LayerRun[] m_Layers = [];
    private Dictionary<string, Transform>? m_Bones;

    /// <summary>The controller played.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            m_Values.Clear();
            if (value is null)
            {
                m_Layers = [];
                return;
            }
            foreach (var (name, p) in value.Parameters) m_Values[name] = p.value;
            m_Layers = [.. value.Layers.Select((l, i) => new LayerRun(l, i == 0 ? 1 : l.DefaultWeight))];
            foreach (var run in m_Layers) EnterDefault(run);
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float speed { get; set; } = 1;

    /// <summary>Which clock the animator advances on.</summary>
    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>The number of layers.</summary>
    public int layerCount => m_Layers.Length;

    /// <summary>Forgets the bones found so far (after the skeleton below changed).</summary>
    public void Rebind() => m_Bones = null;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);
    /// <summary>Turns a trigger on until a transition consumes it.</summary>
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);
    /// <summary>Turns a trigger off.</summary>
    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);
    /// <summary>A float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => m_Values.GetValueOrDefault(name);
    /// <summary>An int parameter (0 when unknown).</summary>
    public int GetInteger(string name) => (int)m_Values.GetValueOrDefault(name);
    /// <summary>A bool or trigger parameter (false when unknown).</summary>
    public bool GetBool(string name) => m_Values.GetValueOrDefault(name) != 0;
    /// <summary>Whether the controller declares a parameter by this name.</summary>
    public bool HasParameter(string name) => m_Values.ContainsKey(name);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (m_Controller is null || !m_Controller.Parameters.TryGetValue(name, out var p))
        {
            Log.Warning($"animator on {this.name}: parameter '{name}' does not exist");
            return;
        }
        if (p.type != type && !(p.type == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool))
            Log.Warning($"animator on {this.name}: parameter '{name}' is a {p.type}, set as {type}");
        m_Values[name] = p.type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    /// <summary>The weight of a layer (layer 0 is always 1).</summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)m_Layers.Length ? m_Layers[layer].Weight : 0;

    /// <summary>Sets the weight of a layer above the first.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < m_Layers.Length) m_Layers[layer].Weight = Math.Clamp(weight, 0, 1);
    }

    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string name) => Array.FindIndex(m_Layers, l => l.Layer.Name == name);

    /// <summary>Whether a layer (or any layer for -1) has a state by this name.</summary>
    public bool HasState(int layer, string stateName) =>
        layer < 0 ? m_Layers.Any(l => l.Layer.Find(stateName) is not null) : layer < m_Layers.Length && m_Layers[layer].Layer.Find(stateName) is not null;

    /// <summary>What a layer plays now.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        (uint)layer < (uint)m_Layers.Length ? m_Layers[layer].Info(m_Layers[layer].Current, m_Layers[layer].Time, this) : default;

    /// <summary>The clip a layer's current state plays, or none (an empty state, or no such layer).</summary>
    public AnimationClip? GetCurrentAnimatorClip(int layer) => (uint)layer < (uint)m_Layers.Length ? m_Layers[layer].Current?.Clip : null;

    /// <summary>Whether a layer is cross-fading.</summary>
    public bool IsInTransition(int layer) => (uint)layer < (uint)m_Layers.Length && m_Layers[layer].Previous is not null;

    /// <summary>Switches a layer (or the first layer holding the state, for -1) to a state at once.</summary>
    /// <remarks>Without a time, a state that is already playing goes on; another state starts from its beginning.</remarks>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Resolve(stateName, layer) is not { } found) return;
        var (run, state) = found;
        if (float.IsNegativeInfinity(normalizedTime) && run.Current == state && run.Previous is null) return;
        if (run.Previous is not null) ExitState(run, run.Previous, run.PrevTime);
        run.Previous = null;
        if (run.Current is not null && run.Current != state) ExitState(run, run.Current, run.Time);
        bool entering = run.Current != state || !float.IsNegativeInfinity(normalizedTime);
        run.Current = state;
        run.Time = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime * ClipLength(state);
        if (entering) EnterState(run, state);
    }

    /// <summary>Cross-fades a layer to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1)
    {
        if (Resolve(stateName, layer) is not { } found) return;
        var run = found.run;
        float seconds = normalizedTransitionDuration * (run.Current is null ? 0 : ClipLength(run.Current));
        CrossFadeInFixedTime(stateName, seconds, layer);
    }

    /// <summary>Cross-fades a layer to a state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1)
    {
        if (Resolve(stateName, layer) is not { } found) return;
        var (run, state) = found;
        if (run.Current == state && run.Previous is null) return;
        StartTransition(run, state, seconds);
    }

    private (LayerRun run, AnimatorState state)? Resolve(string stateName, int layer)
    {
        for (int i = 0; i < m_Layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (m_Layers[i].Layer.Find(stateName) is { } s) return (m_Layers[i], s);
        }
        Log.Warning($"animator on {name}: no state '{stateName}' in layer {layer}");
        return null;
    }

    private static float ClipLength(AnimatorState s) => s.Clip?.length > 0 ? s.Clip.length : 1;

    // A copy of the object plays on its own from the state the original was in.
    private sealed class LayerRun(AnimatorLayer layer, float weight) : ICloneRemap
    {
        public object CloneRemapped(Func<object?, object?> remap) => new LayerRun(Layer, Weight)
        {
            Current = Current,
            Time = Time,
            Previous = Previous,
            PrevTime = PrevTime,
            FadeElapsed = FadeElapsed,
            FadeDuration = FadeDuration,
        };

        public AnimatorLayer Layer { get; } = layer;
        public float Weight { get; set; } = weight;
        public AnimatorState? Current { get; set; }
        public float Time { get; set; }
        public AnimatorState? Previous { get; set; }
        public float PrevTime { get; set; }
        public float FadeElapsed { get; set; }
        public float FadeDuration { get; set; }

        public AnimatorStateInfo Info(AnimatorState? s, float time, Animator owner) => s is null
            ? default
            : new AnimatorStateInfo(s.Name, s.Tag, time / ClipLength(s), ClipLength(s), owner.StateSpeed(s));
    }

    internal Transform? Bone(string boneName)
    {
        if (m_Bones is null)
        {
            m_Bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
            Index(transform, m_Bones);
        }
        if (m_Bones.TryGetValue(boneName, out var t) && !t.IsDestroyed) return t;
        return null;
    }

    private static void Index(Transform t, Dictionary<string, Transform> map)
    {
        map.TryAdd(t.name, t);
        foreach (var c in t.Children) Index(c, map);
    }

    internal static Quaternion MirrorRotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    internal static Vector3 MirrorPosition(Vector3 p) => new(-p.X, p.Y, p.Z);

    // Mirrored states sample every frame; the swapped names are made once per bone name.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_MirrorNames = new(StringComparer.Ordinal);

    internal static string MirrorName(string bone) => s_MirrorNames.GetOrAdd(bone, MakeMirrorName);

    private static string MakeMirrorName(string bone) =>
        bone.Contains("Left", StringComparison.Ordinal) ? bone.Replace("Left", "Right", StringComparison.Ordinal)
        : bone.Contains("Right", StringComparison.Ordinal) ? bone.Replace("Right", "Left", StringComparison.Ordinal)
        : bone;
}
