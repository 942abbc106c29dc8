namespace Qo.Engine.Ui;

/// <summary>Something a clip does at a time: a callback, or a method called by name on the animator's object.</summary>
/// <remarks>A named method is looked up on every behaviour of the animator's object: parameterless, or taking one string (given <see cref="stringParameter"/>).</remarks>
public sealed class UiAnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float time { get; init; }
    /// <summary>The callback, if any.</summary>
    public Action? callback { get; init; }
    /// <summary>Name of the method to call, if any.</summary>
    public string? functionName { get; init; }
    /// <summary>Text passed to a named method taking one string.</summary>
    public string? stringParameter { get; init; }
}

/// <summary>A short interface animation: property tracks over time and events, played by a <see cref="UiAnimator"/> as a named state.</summary>
public sealed class UiAnimationClip(string name)
{
    private float m_Length = -1;

    /// <summary>The clip's (and by default its state's) name.</summary>
    public string name { get; } = name;
    /// <summary>Whether the clip starts over at its end.</summary>
    public bool loop { get; set; }
    /// <summary>The property tracks.</summary>
    public List<UiAnimationTrack> tracks { get; } = [];
    /// <summary>The events, in any order.</summary>
    public List<UiAnimationEvent> events { get; } = [];

    /// <summary>Duration in seconds: as set, or the latest key or event.</summary>
    public float length
    {
        get
        {
            if (m_Length >= 0) return m_Length;
            float l = 0;
            foreach (var t in tracks) l = MathF.Max(l, t.length);
            foreach (var e in events) l = MathF.Max(l, e.time);
            return l;
        }
        set => m_Length = value;
    }

    /// <summary>Adds tracks.</summary>
    public UiAnimationClip With(params UiAnimationTrack[] added)
    {
        tracks.AddRange(added);
        return this;
    }

    /// <summary>Adds a callback at a time.</summary>
    public UiAnimationClip On(float time, Action callback)
    {
        events.Add(new UiAnimationEvent { time = time, callback = callback });
        return this;
    }

    /// <summary>Adds a call of a method by name at a time.</summary>
    public UiAnimationClip On(float time, string functionName, string? stringParameter = null)
    {
        events.Add(new UiAnimationEvent { time = time, functionName = functionName, stringParameter = stringParameter });
        return this;
    }

    /// <summary>Adds a callback at the clip's end (its length when the call is made).</summary>
    public UiAnimationClip AtEnd(Action callback) => On(length, callback);

    /// <summary>Sets every track to its value at a time (clamped to the clip).</summary>
    public void Sample(GameObject root, float time)
    {
        time = Math.Clamp(time, 0f, length);
        foreach (var t in tracks) t.Apply(root, time);
    }
}
