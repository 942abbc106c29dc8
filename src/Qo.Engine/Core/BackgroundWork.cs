namespace Qo.Engine;

/// <summary>The one way to run work off the main thread: its outcome comes back to the main thread exactly once.</summary>
/// <remarks>
/// <para>The work runs on the thread pool with a cancellation token. When it ends, exactly one of the two
/// callbacks runs on the app's main thread at the start of a later frame: the result callback with what the
/// work returned, or the error callback with whatever it threw (an <see cref="OperationCanceledException"/>
/// of the work's own time-outs included). A callback that throws is logged by the queue.</para>
/// <para>From start until its completion is posted (or until it is cancelled) the work counts in
/// <see cref="MainThreadQueue.InFlight"/>; the completion is queued before the count drops, so a wait for
/// "no work in flight and nothing pending" never misses it.</para>
/// <para>Cancelling through the handle on the main thread signals the token, stops the work counting as in
/// flight at once and posts nothing: neither callback runs afterwards, and a completion that had already been
/// queued when the owner cancelled runs as a no-op.</para>
/// </remarks>
public static class BackgroundWork
{
    /// <summary>Runs work returning a value; exactly one of the callbacks later runs on the main thread unless the handle is cancelled first.</summary>
    public static BackgroundWorkHandle Run<T>(this MainThreadQueue queue, Func<CancellationToken, Task<T>> work, Action<T> onResult, Action<Exception> onError)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        var handle = new BackgroundWorkHandle(queue);
        _ = Task.Run(async () =>
        {
            Action completion;
            try
            {
                T value = await work(handle.Token).ConfigureAwait(false);
                completion = () => onResult(value);
            }
            catch (Exception e)
            {
                completion = () => onError(e);
            }
            handle.Deliver(completion);
        }, CancellationToken.None);
        return handle;
    }

    /// <summary>Runs work without a value; exactly one of the callbacks later runs on the main thread unless the handle is cancelled first.</summary>
    public static BackgroundWorkHandle Run(this MainThreadQueue queue, Func<CancellationToken, Task> work, Action onDone, Action<Exception> onError)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onDone);
        return queue.Run(async token =>
        {
            await work(token).ConfigureAwait(false);
            return true;
        }, _ => onDone(), onError);
    }
}

/// <summary>The owner's hold on one piece of background work: it tells whether the work is still pending and cancels it.</summary>
/// <remarks>Use it from the main thread of the app whose queue started the work.</remarks>
public sealed class BackgroundWorkHandle
{
    private readonly MainThreadQueue m_Queue;
    private readonly CancellationTokenSource m_Cancel = new();
    private int m_Counted = 1;
    private bool m_Ended;

    internal BackgroundWorkHandle(MainThreadQueue queue)
    {
        m_Queue = queue;
        queue.BeginWork();
    }

    /// <summary>Whether the owner cancelled the work before its completion ran.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>Whether the work is over for its owner: its completion ran or it was cancelled.</summary>
    public bool IsEnded => m_Ended;

    internal CancellationToken Token => m_Cancel.Token;

    /// <summary>Cancels the work: the token is signalled and no callback runs any more; nothing happens once the work has ended.</summary>
    public void Cancel()
    {
        if (m_Ended) return;
        m_Ended = true;
        IsCancelled = true;
        m_Cancel.Cancel();
        Release();
    }

    // Called once, on the worker, when the work has returned or thrown. Work cancelled before it ended queues
    // nothing; a cancel that comes after this point is caught by the check inside the queued action.
    internal void Deliver(Action completion)
    {
        if (m_Cancel.IsCancellationRequested)
        {
            Release();
            return;
        }
        m_Queue.Post(() =>
        {
            if (m_Ended) return;
            m_Ended = true;
            completion();
        });
        Release();
    }

    private void Release()
    {
        if (Interlocked.Exchange(ref m_Counted, 0) == 1) m_Queue.EndWork();
    }
}
