namespace Qo.Engine.Ui;

/// <summary>Delivers UI events to the handler components of an object or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Whether a component takes events now (a disabled behaviour or a destroyed component does not).</summary>
    public static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Whether the object itself has a live handler of type T.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    /// <summary>Runs the handler on every live component of type T of the object; true when any ran.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (!EngineObject.IsAlive(go) || !go!.activeInHierarchy) return false;
        bool any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || !IsLive(c)) continue;
            any = true;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} on '{go.name}'");
            }
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of type T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = EngineObject.IsAlive(go) ? go!.transform : null; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Runs the handler on the nearest object at or above <paramref name="go"/> that has one; returns that object or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }
}
