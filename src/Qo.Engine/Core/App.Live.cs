namespace Qo.Engine;

public sealed partial class App
{
    // Behaviours whose enable hook ran, in tree order (scenes in load order, the persistent scene last, depth first).
    // The list is rebuilt only after something was enabled, disabled, destroyed or moved in the tree, so a steady
    // frame reads it as it is and walks no tree.
    private readonly List<Behaviour> m_Live = [];
    private readonly Dictionary<Type, LiveSet> m_LiveByType = [];
    private bool m_LiveDirty = true;
    private int m_LiveVersion;

    // A pass runs hooks on a copy of the live list, so hooks may enable, disable or destroy anything; passes nest
    // (a hook that quits the app runs the quit hooks inside the update pass), each level on a buffer of its own.
    private readonly List<List<Behaviour>> m_PassBuffers = [];
    private int m_PassDepth;

    private readonly List<DelayedCall> m_DueCalls = [];
    private readonly List<EngineObject> m_DueDestroys = [];

    /// <summary>Counts rebuilds of the live registry (a steady frame leaves it as it is).</summary>
    internal int LiveVersion => m_LiveVersion;

    internal void MarkBehavioursDirty() => m_LiveDirty = true;

    /// <summary>The enabled behaviours of type T on active objects, in tree order.</summary>
    /// <remarks>The list is the registry itself: it changes when behaviours are enabled, disabled or destroyed, so
    /// a caller that runs other code while reading it copies it first.</remarks>
    public IReadOnlyList<T> Live<T>() where T : class
    {
        RefreshLive();
        if (!m_LiveByType.TryGetValue(typeof(T), out var set))
        {
            set = new LiveSet<T>();
            set.Refill(m_Live);
            m_LiveByType.Add(typeof(T), set);
        }
        return ((LiveSet<T>)set).Items;
    }

    /// <summary>Copies the live behaviours of type T into a caller's buffer (cleared first).</summary>
    public void CopyLive<T>(List<T> buffer) where T : class
    {
        buffer.Clear();
        var live = Live<T>();
        for (int i = 0; i < live.Count; i++) buffer.Add(live[i]);
    }

    private void RefreshLive()
    {
        if (!m_LiveDirty) return;
        m_LiveDirty = false;
        m_LiveVersion++;
        m_Live.Clear();
        var loaded = Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) CollectLive(loaded[i]);
        CollectLive(Scenes.Persistent);
        foreach (var set in m_LiveByType.Values) set.Refill(m_Live);
    }

    private void CollectLive(Scenes.Scene scene)
    {
        var roots = scene.m_Roots;
        for (int i = 0; i < roots.Count; i++) CollectLive(roots[i]);
    }

    private void CollectLive(GameObject go)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        var components = go.m_Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { IsDestroyed: false, m_EnabledCalled: true } b) m_Live.Add(b);
        var children = go.transform.m_Children;
        for (int i = 0; i < children.Count; i++) CollectLive(children[i].gameObject);
    }

    private List<Behaviour> BeginPass()
    {
        RefreshLive();
        if (m_PassDepth == m_PassBuffers.Count) m_PassBuffers.Add([]);
        var buffer = m_PassBuffers[m_PassDepth++];
        buffer.Clear();
        buffer.AddRange(m_Live);
        return buffer;
    }

    private void EndPass(List<Behaviour> buffer)
    {
        buffer.Clear();
        m_PassDepth--;
    }

    // Runs one hook on every live behaviour; one disabled or destroyed by an earlier hook of the pass is skipped, one
    // enabled during the pass waits for the next.
    private void RunPass(Hook hook)
    {
        var pass = BeginPass();
        try
        {
            for (int i = 0; i < pass.Count; i++)
            {
                var b = pass[i];
                if (b.IsDestroyed || !b.m_EnabledCalled) continue;
                if (hook is Hook.Update or Hook.LateUpdate && !b.m_Started) continue;
                Lifecycle.Run(b, hook);
            }
        }
        finally
        {
            EndPass(pass);
        }
    }

    private void RunStarts()
    {
        var pass = BeginPass();
        try
        {
            for (int i = 0; i < pass.Count; i++)
            {
                var b = pass[i];
                if (b.m_Started || b.IsDestroyed || !b.m_EnabledCalled || !b.isActiveAndEnabled) continue;
                b.m_Started = true;
                Lifecycle.Run(b, Hook.Start);
            }
        }
        finally
        {
            EndPass(pass);
        }
    }

    private void StepRoutines(RoutinePhase phase)
    {
        // Routines started during the pass take their first step at once (when started) and wait for the next pass.
        int count = Routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (phase == RoutinePhase.Update || r.WaitsForEndOfFrame) r.Step(phase);
        }
        Routines.RemoveAll(static r => r.IsDone);
    }

    private void RunDelayed()
    {
        double now = Clocks.GameTime + 1e-9;
        m_DueCalls.Clear();
        foreach (var c in DelayedCalls)
            if (!c.Cancelled && c.Due <= now) m_DueCalls.Add(c);
        // By due time, calls due at the same time in the order they were made.
        for (int i = 1; i < m_DueCalls.Count; i++)
        {
            var c = m_DueCalls[i];
            int j = i - 1;
            for (; j >= 0 && m_DueCalls[j].Due > c.Due; j--) m_DueCalls[j + 1] = m_DueCalls[j];
            m_DueCalls[j + 1] = c;
        }
        foreach (var call in m_DueCalls)
        {
            if (call.Cancelled) continue;
            var owner = call.Owner;
            if (!owner.isActiveAndEnabled)
            {
                call.Cancelled = true;
                continue;
            }
            if (call.Repeat > 0) call.Due += call.Repeat;
            else
            {
                call.Cancelled = true;
                owner.m_Invokes.Remove(call);
            }
            try
            {
                call.Method.Invoke(owner, null);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Invoke {call.MethodName} of '{owner.name}' ({owner.GetType().Name})");
            }
        }
        m_DueCalls.Clear();
        DelayedCalls.RemoveAll(static c => c.Cancelled);

        if (m_DelayedDestroys.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < m_DelayedDestroys.Count; i++)
        {
            var d = m_DelayedDestroys[i];
            if (d.due <= now) m_DueDestroys.Add(d.obj);
            else m_DelayedDestroys[kept++] = d;
        }
        m_DelayedDestroys.RemoveRange(kept, m_DelayedDestroys.Count - kept);
        foreach (var obj in m_DueDestroys) EngineObject.Destroy(obj);
        m_DueDestroys.Clear();
    }

    private abstract class LiveSet
    {
        public abstract void Refill(List<Behaviour> live);
    }

    private sealed class LiveSet<T> : LiveSet where T : class
    {
        public readonly List<T> Items = [];

        public override void Refill(List<Behaviour> live)
        {
            Items.Clear();
            foreach (var b in live)
                if (b is T t) Items.Add(t);
        }
    }
}

/// <summary>The hooks the app calls on every live behaviour in a pass.</summary>
internal enum Hook
{
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    Pause,
    Resume,
    Quit,
}
