using System.Collections.Concurrent;

namespace Qo.Engine;

/// <summary>Work handed to the main thread from any thread, run at the start of the next frame.</summary>
/// <remarks>Thread-safe to post; actions run on the app's thread in posting order; one that throws is logged.</remarks>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_Queue = new();
    private int m_InFlight;

    /// <summary>Queues an action.</summary>
    public void Post(Action action) => m_Queue.Enqueue(action);

    /// <summary>Counts work started elsewhere whose completion will be posted (for test waits).</summary>
    public void BeginWork() => Interlocked.Increment(ref m_InFlight);

    /// <summary>Marks work as completed (its completion should be posted first).</summary>
    public void EndWork() => Interlocked.Decrement(ref m_InFlight);

    /// <summary>Work started and not yet completed.</summary>
    public int InFlight => Volatile.Read(ref m_InFlight);

    /// <summary>Actions waiting to run.</summary>
    public int Pending => m_Queue.Count;

    internal void RunPending()
    {
        int n = m_Queue.Count;
        while (n-- > 0 && m_Queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread completion");
            }
        }
    }
}
