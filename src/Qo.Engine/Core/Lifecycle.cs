/*
 * Moves behaviours through awake, enable, disable and destroy, and logs an exception from a hook
 * so that the remaining behaviours still get theirs. Adding a component or activating a tree leads
 * through AwakeAndEnable to Enable; deactivating or destroying leads to Disable. The flags
 * m_Awoken and m_EnabledCalled, kept on each behaviour, make Awake run once and pair each
 * OnDisable with an earlier OnEnable. They change before the hook is called, so a hook that
 * re-enters this class does not run twice.
 */
namespace Qo.Engine;

/// <summary>Runs the awake, enable, disable and destroy hooks in the engine's order; hooks never call each other.</summary>
internal static class Lifecycle
{
    public static void Call(Behaviour b, Action hook, string what)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} of '{b.name}' ({b.GetType().Name})");
        }
    }

    /// <summary>Runs one per-frame or application hook without creating a delegate for it.</summary>
    public static void Run(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start: b.Start(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.Update: b.Update(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.Pause: b.OnApplicationPause(true); break;
                case Hook.Resume: b.OnApplicationPause(false); break;
                case Hook.Quit: b.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{HookName(hook)} of '{b.name}' ({b.GetType().Name})");
        }
    }

    /// <summary>
    /// Pause and Resume both call OnApplicationPause, so the log names the method rather than the
    /// enum value.
    /// </summary>
    private static string HookName(Hook hook) => hook switch
    {
        Hook.Pause or Hook.Resume => "OnApplicationPause",
        Hook.Quit => "OnApplicationQuit",
        _ => hook.ToString(),
    };

    /// <summary>
    /// On an inactive object nothing runs yet; PropagateActive wakes the behaviour later.
    /// </summary>
    public static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b || !c.gameObject.activeInHierarchy) return;
        AwakeAndEnable(b);
    }

    private static void AwakeAndEnable(Behaviour b)
    {
        if (!b.m_Awoken)
        {
            b.m_Awoken = true;
            Call(b, b.Awake, "Awake");
            // Awake may have destroyed the behaviour or deactivated its object, in which case
            // OnEnable must not follow.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.m_EnabledCalled) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        if (b.m_EnabledCalled) return;
        // A behaviour enabled before its Awake takes the detour through AwakeAndEnable, which sets
        // m_Awoken and then comes back here.
        if (!b.m_Awoken)
        {
            AwakeAndEnable(b);
            return;
        }
        b.m_EnabledCalled = true;
        b.gameObject.App.MarkBehavioursDirty();
        Call(b, b.OnEnable, "OnEnable");
    }

    public static void Disable(Behaviour b)
    {
        if (!b.m_EnabledCalled) return;
        b.m_EnabledCalled = false;
        b.StopTimed();
        b.gameObject.App.MarkBehavioursDirty();
        Call(b, b.OnDisable, "OnDisable");
    }

    /// <summary>Visits the subtree whose active-in-hierarchy state changed to <paramref name="active"/>.</summary>
    public static void PropagateActive(GameObject root, bool active)
    {
        // Hooks may add or remove components and children, so both loops walk snapshots.
        foreach (var c in root.m_Components.ToList())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            if (active)
            {
                // Checked again for each behaviour, because an earlier hook may have switched the
                // object off.
                if (root.activeInHierarchy) AwakeAndEnable(b);
            }
            else
            {
                Disable(b);
            }
        }
        root.App.NotifyActiveChanged(root, active);
        foreach (var child in root.transform.m_Children.ToList())
        {
            // A child whose own flag is off was hidden before and stays hidden, so its subtree has
            // no change to report.
            if (!child.gameObject.activeSelf || child.IsDestroyed) continue;
            PropagateActive(child.gameObject, active);
        }
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.IsAttached && b.gameObject.activeInHierarchy) Disable(b);
            b.StopTimed();
            // OnDisable ran while the component still counted as alive; in OnDestroy it already
            // equals null. It leaves m_Components only afterwards.
            c.IsDestroyed = true;
            if (b.m_Awoken) Call(b, b.OnDestroy, "OnDestroy");
        }
        else
        {
            c.IsDestroyed = true;
        }
        if (c.IsAttached)
        {
            c.gameObject.m_Components.Remove(c);
            c.gameObject.App.MarkBehavioursDirty();
        }
    }

    /// <summary>
    /// Children go first: for parent P with child C the order is C.OnDisable, C.OnDestroy,
    /// P.OnDisable, P.OnDestroy.
    /// </summary>
    public static void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.m_Children.ToList()) DestroyTree(child.gameObject);
        // Read before IsDestroyed is set, since a destroyed object always reports inactive.
        bool active = go.activeInHierarchy;
        foreach (var c in go.m_Components.ToList())
        {
            if (c is not Behaviour b) continue;
            if (active) Disable(b);
            b.StopTimed();
        }
        go.IsDestroyed = true;
        foreach (var c in go.m_Components.ToList())
        {
            // A behaviour that never had Awake is marked destroyed without an OnDestroy call.
            if (c is Behaviour b && b.m_Awoken)
            {
                b.IsDestroyed = true;
                Call(b, b.OnDestroy, "OnDestroy");
            }
            c.IsDestroyed = true;
        }
        go.transform.DetachFromParentForDestroy();
        go.App.MarkBehavioursDirty();
    }
}
