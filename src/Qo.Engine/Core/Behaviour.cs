using System.Collections;
using System.Reflection;

namespace Qo.Engine;

/// <summary>A component with an enabled flag, lifecycle hooks, per-frame routines and delayed calls by name.</summary>
/// <remarks>
/// <para>Order of one frame (run by <see cref="App.Step"/>): clocks advance; input is read; main-thread completions
/// run; engine systems run their early pass (UI pointer events); <see cref="FixedUpdate"/> runs once per whole fixed
/// step of game time, each followed by the fixed-step systems (trigger volumes); pending <see cref="Start"/> hooks run; <see cref="Update"/>; routines resume; due delayed calls
/// and delayed destroys run; animators evaluate (post-update systems); pending starts again; <see cref="LateUpdate"/>; engine systems run their late pass;
/// requested scene loads happen; routines waiting for the end of the frame resume.</para>
/// <para><see cref="Awake"/> runs once when the component first sits on an active object, <see cref="OnEnable"/> each
/// time it becomes enabled on an active object, <see cref="Start"/> once before its first update,
/// <see cref="OnDisable"/> when it stops being enabled and active, <see cref="OnDestroy"/> once when it is destroyed
/// (after <see cref="OnDisable"/>). Routines and delayed calls of a behaviour stop when it is disabled or destroyed.
/// A hook that throws is logged and the frame goes on. Main thread only.</para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;
    internal bool m_Awoken;
    internal bool m_Started;
    internal bool m_EnabledCalled;
    internal List<Routine> m_Routines = [];
    internal List<DelayedCall> m_Invokes = [];

    /// <summary>Whether the behaviour is enabled.</summary>
    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (!IsAttached || IsDestroyed || !gameObject.activeInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Whether the behaviour is enabled and its object active.</summary>
    public bool isActiveAndEnabled => IsAttached && !IsDestroyed && m_Enabled && gameObject.activeInHierarchy;

    /// <summary>Runs once when the component first sits on an active object.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once before the first update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs every frame while enabled and active.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs every frame after all updates and routines.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Runs once per fixed step of game time.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Runs when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Runs when the application goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Runs when the application is about to end.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    internal bool HasUpdate { get; } = true;

    /// <summary>Starts a routine that runs its first step now and resumes as its yields say.</summary>
    /// <remarks>
    /// Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>, a nested enumerator or
    /// another <see cref="Routine"/>, or any <see cref="IYieldInstruction"/>.
    /// </remarks>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!isActiveAndEnabled)
        {
            Log.Warning($"routine not started: '{name}' ({GetType().Name}) is inactive or disabled");
            r.Finish();
            return r;
        }
        m_Routines.Add(r);
        gameObject.App.Routines.Add(r);
        r.Step(RoutinePhase.Now);
        return r;
    }

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Finish();
        m_Routines.Remove(routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllCoroutines()
    {
        foreach (var r in m_Routines.ToList()) r.Finish();
        m_Routines.Clear();
    }

    /// <summary>Calls a parameterless method of this behaviour by name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float time) => AddInvoke(methodName, time, -1f);

    /// <summary>Calls a method by name after a delay, then again every interval (game seconds).</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) => AddInvoke(methodName, time, Math.Max(0.0001f, repeatRate));

    private void AddInvoke(string methodName, float time, float repeat)
    {
        var method = FindMethod(methodName);
        if (method is null)
        {
            Log.Error($"Invoke: {GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        if (!isActiveAndEnabled) return;
        var call = new DelayedCall(this, methodName, method, Time.Clocks.GameTime + Math.Max(0f, time), repeat);
        m_Invokes.Add(call);
        gameObject.App.DelayedCalls.Add(call);
    }

    private MethodInfo? FindMethod(string methodName)
    {
        for (var t = GetType(); t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke()
    {
        foreach (var c in m_Invokes) c.Cancelled = true;
        m_Invokes.Clear();
    }

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName)
    {
        foreach (var c in m_Invokes.Where(c => c.MethodName == methodName).ToList())
        {
            c.Cancelled = true;
            m_Invokes.Remove(c);
        }
    }

    /// <summary>Whether any delayed call of this behaviour is pending.</summary>
    public bool IsInvoking() => m_Invokes.Count > 0;

    /// <summary>Whether a delayed call of a method is pending.</summary>
    public bool IsInvoking(string methodName) => m_Invokes.Any(c => c.MethodName == methodName);

    internal void StopTimed()
    {
        StopAllCoroutines();
        CancelInvoke();
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_Awoken = m_Started = m_EnabledCalled = false;
        m_Routines = [];
        m_Invokes = [];
    }
}

/// <summary>A pending call of a method by name.</summary>
internal sealed class DelayedCall(Behaviour owner, string methodName, MethodInfo method, double due, float repeat)
{
    public Behaviour Owner { get; } = owner;
    public string MethodName { get; } = methodName;
    public MethodInfo Method { get; } = method;
    public double Due { get; set; } = due;
    public float Repeat { get; } = repeat;
    public bool Cancelled { get; set; }
}
