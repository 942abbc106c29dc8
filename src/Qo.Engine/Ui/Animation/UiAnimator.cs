using System.Reflection;

namespace Qo.Engine.Ui;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time (scaled; stops while the time scale is 0).</summary>
    Normal,
    /// <summary>Real time (never scaled).</summary>
    UnscaledTime,
}

/// <summary>Plays named states, each a <see cref="UiAnimationClip"/>, on its object: one state at a time, with speed and normalized time.</summary>
/// <remarks>
/// <para><see cref="Play"/> starts a state from the beginning (or a given normalized time) and sets the pose at once;
/// each update advances the state's time by the frame's game or real delta times <see cref="speed"/>, sets the pose
/// and fires, once each, the events whose time the state passed this frame (with a tolerance of 10 microseconds, so
/// an event at the end fires on the frame the time reaches it). A state that does not loop holds its last pose while
/// its normalized time keeps growing past 1. A state name the animator does not hold is taken from the app's
/// <see cref="UiClipLibrary"/>. Time stands still while the animator is disabled.</para>
/// <para>The default state, when set, starts each time the animator is enabled.</para>
/// </remarks>
public sealed class UiAnimator : Behaviour
{
    private const double Tolerance = 1e-5;
    private readonly Dictionary<string, UiAnimationClip> m_States = new(StringComparer.Ordinal);
    private UiAnimationClip? m_Current;
    private double m_Time;
    private double m_EventCursor;

    /// <summary>Multiplier of the state time's advance.</summary>
    public float speed { get; set; } = 1f;
    /// <summary>The clock that drives the states.</summary>
    public AnimatorUpdateMode updateMode { get; set; }
    /// <summary>State started on each enable, or null for none.</summary>
    public string? defaultState { get; set; }

    /// <summary>Name of the state playing (or last played), or null.</summary>
    public string? currentState => m_Current?.name;
    /// <summary>Seconds into the current state.</summary>
    public float stateTime => (float)m_Time;
    /// <summary>Time of the current state over its length (grows past 1 once a state that does not loop has ended).</summary>
    public float normalizedTime => m_Current is null ? 0 : m_Current.length <= 0 ? 1 : (float)(m_Time / m_Current.length);
    /// <summary>Whether a state is playing and, unless it loops, has not reached its end.</summary>
    public bool isPlaying => m_Current is not null && (m_Current.loop || m_Time < m_Current.length - Tolerance);

    /// <summary>Adds (or replaces) a state under its clip's name.</summary>
    public void AddState(UiAnimationClip clip) => m_States[clip.name] = clip;

    /// <summary>Adds (or replaces) a state under a name of its own.</summary>
    public void AddState(string stateName, UiAnimationClip clip) => m_States[stateName] = clip;

    /// <summary>Whether the animator holds a state of that name (or the library has a clip of that name).</summary>
    public bool HasState(string stateName) => m_States.ContainsKey(stateName) || (IsAttached && UiClipLibrary.For(gameObject.App).Has(stateName));

    /// <summary>Starts a state from a normalized time (0 = its beginning) and sets its pose now; an unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!m_States.TryGetValue(stateName, out var clip))
        {
            var library = UiClipLibrary.For(gameObject.App);
            if (!library.Has(stateName))
            {
                Log.Warning($"animator of '{name}' has no state '{stateName}'");
                return;
            }
            clip = library.Create(stateName);
            m_States[stateName] = clip;
        }
        m_Current = clip;
        m_Time = Math.Max(0, normalizedTime) * clip.length;
        // Events at the very start fire on the first update, never inside Play.
        m_EventCursor = m_Time - Tolerance;
        clip.Sample(gameObject, (float)m_Time);
    }

    /// <summary>Stops the current state where it is (no more time, no more events).</summary>
    public void Stop() => m_Current = null;

    /// <summary>Advances the current state by seconds of its clock (the engine calls this every frame).</summary>
    public void Advance(float seconds)
    {
        var clip = m_Current;
        if (clip is null) return;
        m_Time += seconds * speed;
        float length = clip.length;
        clip.Sample(gameObject, clip.loop && length > 0 ? (float)(m_Time % length) : (float)m_Time);
        FireEvents(clip, length);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (!string.IsNullOrEmpty(defaultState)) Play(defaultState);
    }

    /// <inheritdoc />
    protected internal override void Update() => Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void FireEvents(UiAnimationClip clip, float length)
    {
        double from = m_EventCursor, upper = m_Time + Tolerance;
        if (upper <= from) return;
        m_EventCursor = upper;
        foreach (var e in clip.events.OrderBy(e => e.time).ToList())
        {
            if (!clip.loop || length <= 0)
            {
                if (e.time > from && e.time <= upper) Fire(e);
            }
            else
            {
                // A looping state fires an event once per pass over its time.
                double t = e.time + Math.Max(0, Math.Floor((from - e.time) / length)) * length;
                while (t <= from) t += length;
                for (; t <= upper; t += length) Fire(e);
            }
            if (!ReferenceEquals(m_Current, clip)) return;
        }
    }

    private void Fire(UiAnimationEvent e)
    {
        try
        {
            e.callback?.Invoke();
            if (e.functionName is not null) CallByName(e.functionName, e.stringParameter);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"animation event of '{name}'");
        }
    }

    private void CallByName(string functionName, string? parameter)
    {
        bool found = false;
        foreach (var c in gameObject.GetComponents<Behaviour>())
        {
            for (var t = c.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                var m = t.GetMethod(functionName, flags, Type.EmptyTypes);
                if (m is not null)
                {
                    m.Invoke(c, null);
                    found = true;
                    break;
                }
                m = t.GetMethod(functionName, flags, [typeof(string)]);
                if (m is not null)
                {
                    m.Invoke(c, [parameter]);
                    found = true;
                    break;
                }
            }
        }
        if (!found) Log.Error($"animation event '{functionName}' of '{name}' has no receiver");
    }
}
