using System.Collections;

namespace Qo.Engine;

/// <summary>Something a routine can yield to wait on; it resumes once <see cref="keepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    /// <summary>Whether the routine must keep waiting.</summary>
    bool keepWaiting { get; }
}

/// <summary>Waits a number of game seconds (scaled; paused while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in game seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds (never scaled).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>The wait in real seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame (after scene loads).</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Waits until the next fixed step has run.</summary>
public sealed class WaitForFixedUpdate
{
}

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : IYieldInstruction
{
    /// <inheritdoc />
    public bool keepWaiting => !predicate();
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : IYieldInstruction
{
    /// <inheritdoc />
    public bool keepWaiting => predicate();
}

internal enum RoutinePhase
{
    Now,
    Update,
    EndOfFrame,
}

/// <summary>A running per-frame routine owned by a behaviour; it ends with its owner.</summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> m_Stack = new();
    private object? m_Wait;
    private double m_WaitUntilGame;
    private double m_WaitUntilReal;
    private int m_WaitFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        m_Stack.Push(body);
    }

    /// <summary>The behaviour that runs the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>Whether the routine has ended (finished, stopped, or its owner went away).</summary>
    public bool IsDone { get; private set; }

    /// <inheritdoc />
    public bool keepWaiting => !IsDone;

    internal void Finish()
    {
        IsDone = true;
        m_Stack.Clear();
        m_Wait = null;
    }

    internal bool WaitsForEndOfFrame => m_Wait is WaitForEndOfFrame;

    /// <summary>Resumes when its wait is over; returns false when it has ended.</summary>
    internal bool Step(RoutinePhase phase)
    {
        if (IsDone) return false;
        if (!EngineObject.IsAlive(Owner) || !Owner.isActiveAndEnabled)
        {
            Finish();
            return false;
        }
        if (phase != RoutinePhase.Now && !Ready(phase)) return true;
        m_Wait = null;
        while (m_Stack.Count > 0)
        {
            var top = m_Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of '{Owner.name}' ({Owner.GetType().Name})");
                Finish();
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                m_Stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                m_Stack.Push(nested);
                continue;
            }
            SetWait(y);
            return true;
        }
        Finish();
        Owner.m_Routines.Remove(this);
        return false;
    }

    private void SetWait(object? y)
    {
        m_Wait = y ?? NextFrame;
        m_WaitFrame = Time.frameCount;
        switch (y)
        {
            case WaitForSeconds s: m_WaitUntilGame = Time.Clocks.GameTime + s.Seconds; break;
            case WaitForSecondsRealtime r: m_WaitUntilReal = Time.Clocks.RealTime + r.Seconds; break;
        }
    }

    private static readonly object NextFrame = new();

    private bool Ready(RoutinePhase phase)
    {
        if (phase == RoutinePhase.EndOfFrame) return m_Wait is WaitForEndOfFrame;
        return m_Wait switch
        {
            WaitForEndOfFrame => false,
            WaitForSeconds => Time.Clocks.GameTime >= m_WaitUntilGame - 1e-9,
            WaitForSecondsRealtime => Time.Clocks.RealTime >= m_WaitUntilReal - 1e-9,
            WaitForFixedUpdate => Time.frameCount > m_WaitFrame,
            IYieldInstruction i => !i.keepWaiting,
            _ => Time.frameCount > m_WaitFrame,
        };
    }
}
