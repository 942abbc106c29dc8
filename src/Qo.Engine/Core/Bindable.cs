namespace Qo.Engine;

/// <summary>An observable value with a changed event carrying the old and new value.</summary>
/// <remarks>Listeners bound with an owner are released when the owner is destroyed. Main thread only.</remarks>
public sealed class Bindable<T>(T initial = default!)
{
    private readonly List<(Component? owner, Action<T, T> handler)> m_Listeners = [];
    private T m_Value = initial;

    /// <summary>The current value; setting a different value notifies the listeners.</summary>
    public T Value
    {
        get => m_Value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(m_Value, value)) return;
            var old = m_Value;
            m_Value = value;
            m_Listeners.RemoveAll(l => l.owner is not null && !EngineObject.IsAlive(l.owner));
            foreach (var (_, h) in m_Listeners.ToList()) h(old, value);
        }
    }

    /// <summary>Listens to changes; with an owner the listener ends when the owner is destroyed.</summary>
    public void BindValueChanged(Action<T, T> handler, Component? owner = null, bool runOnceImmediately = false)
    {
        m_Listeners.Add((owner, handler));
        if (runOnceImmediately) handler(m_Value, m_Value);
    }

    /// <summary>Stops a listener.</summary>
    public void Unbind(Action<T, T> handler) => m_Listeners.RemoveAll(l => l.handler == handler);

    /// <summary>Number of live listeners.</summary>
    public int ListenerCount => m_Listeners.Count(l => l.owner is null || EngineObject.IsAlive(l.owner));
}
