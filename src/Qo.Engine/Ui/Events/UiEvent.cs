namespace Qo.Engine.Ui;

/// <summary>The listener list shared by the UI events; copies itself into clones with listeners of the cloned tree.</summary>
public abstract class UiEventBase<TDelegate> : ICloneRemap where TDelegate : Delegate
{
    private List<TDelegate> m_Listeners = [];

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => m_Listeners.Count;

    /// <summary>Adds a listener (run after those added before it).</summary>
    public void AddListener(TDelegate listener) => m_Listeners.Add(listener);

    /// <summary>Removes the last registration of a listener.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int i = m_Listeners.LastIndexOf(listener);
        if (i >= 0) m_Listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Runs an action on a snapshot, so listeners may add or remove listeners while running.</summary>
    /// <remarks>A listener that throws is logged and the remaining listeners still run.</remarks>
    protected void ForEach(Action<TDelegate> call)
    {
        foreach (var l in m_Listeners.ToArray())
        {
            try
            {
                call(l);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"UI event listener {l.Method.Name}");
            }
        }
    }

    /// <inheritdoc />
    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = (UiEventBase<TDelegate>)MemberwiseClone();
        copy.m_Listeners = [.. m_Listeners.Select(l => Remap(l, remap))];
        return copy;
    }

    private static TDelegate Remap(TDelegate d, Func<object?, object?> remap)
    {
        var target = remap(d.Target);
        if (target is null || ReferenceEquals(target, d.Target)) return d;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), target, d.Method);
    }
}

/// <summary>A UI event without arguments (a button's click).</summary>
public class UiEvent : UiEventBase<Action>
{
    /// <summary>Runs every listener in order.</summary>
    public void Invoke() => ForEach(l => l());
}

/// <summary>A UI event with one argument (a toggle's new state, a slider's value, a field's text).</summary>
public class UiEvent<T> : UiEventBase<Action<T>>
{
    /// <summary>Runs every listener in order with the argument.</summary>
    public void Invoke(T arg) => ForEach(l => l(arg));
}
