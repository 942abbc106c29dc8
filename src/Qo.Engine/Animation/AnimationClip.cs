using System.Numerics;

namespace Qo.Engine.Animation;

/// <summary>A key of a track: a time in seconds and a value.</summary>
public readonly record struct Key<T>(float Time, T Value);

/// <summary>The keyed pose of one bone, found by name under the animated object.</summary>
public sealed class BoneTrack
{
    /// <summary>The bone's name.</summary>
    public required string Bone { get; init; }
    /// <summary>Local rotation keys, in time order (none: the rotation is not animated).</summary>
    public Key<Quaternion>[] Rotations { get; init; } = [];
    /// <summary>Local position keys, in time order (none: the position is not animated).</summary>
    public Key<Vector3>[] Positions { get; init; } = [];

    /// <summary>The rotation at a time (spherical blend between keys, held before the first and after the last).</summary>
    public Quaternion? SampleRotation(float t) => Rotations.Length == 0 ? null : Sample(Rotations, t, Quaternion.Slerp);

    /// <summary>The position at a time (linear blend between keys).</summary>
    public Vector3? SamplePosition(float t) => Positions.Length == 0 ? null : Sample(Positions, t, Vector3.Lerp);

    internal static T Sample<T>(Key<T>[] keys, float t, Func<T, T, float, T> blend)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int hi = 1;
        while (keys[hi].Time < t) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        return blend(a.Value, b.Value, span <= 0 ? 1 : (t - a.Time) / span);
    }
}

/// <summary>A keyed float on a component under the animated object, applied through a named property ("blendShape.N").</summary>
public sealed class FloatTrack
{
    /// <summary>The name of the object holding the property; empty for the animator itself.</summary>
    public required string Target { get; init; }
    /// <summary>The property: "blendShape.N" sets blend shape N of a skinned renderer; on the animator itself, the parameter of that name.</summary>
    public required string Property { get; init; }
    /// <summary>Keys in time order.</summary>
    public Key<float>[] Keys { get; init; } = [];

    /// <summary>The value at a time (linear between keys).</summary>
    public float Sample(float t) => Keys.Length == 0 ? 0 : BoneTrack.Sample(Keys, t, float.Lerp);
}

/// <summary>A call of a named method at a time of a clip.</summary>
public sealed record AnimationEvent(float time, string functionName, string stringParameter = "", float floatParameter = 0, int intParameter = 0);

/// <summary>Keyframed joint rotations, positions, floats and events, authored in code or read from a bundle.</summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name.</summary>
    public required string name { get; init; }
    /// <summary>Length in seconds.</summary>
    public float length { get; init; } = 1;
    /// <summary>Whether the clip repeats.</summary>
    public bool isLooping { get; init; }
    /// <summary>Bone tracks.</summary>
    public List<BoneTrack> Bones { get; init; } = [];
    /// <summary>Float tracks.</summary>
    public List<FloatTrack> Floats { get; init; } = [];
    /// <summary>Events in time order.</summary>
    public List<AnimationEvent> events { get; init; } = [];
}

/// <summary>Clips by name, shared by the controllers built over them.</summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, AnimationClip> m_Clips = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a clip.</summary>
    public void Add(AnimationClip clip) => m_Clips[clip.name] = clip;

    /// <summary>A clip by name, or null.</summary>
    public AnimationClip? Get(string name) => m_Clips.GetValueOrDefault(name);

    /// <summary>Every clip.</summary>
    public IEnumerable<AnimationClip> Clips => m_Clips.Values;
}
