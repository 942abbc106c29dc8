/*
 * Runs background work through the app's main-thread queue and checks when, where and how often
 * its callbacks arrive. Start launches work that waits on a gate; the test opens the gate or
 * cancels, AwaitWorker blocks until the worker is done, and stepping the host then delivers the
 * queued completion. InFlight counts work not yet finished with, and Pending counts completions
 * waiting for a frame. Callbacks record into m_Calls, so an extra, missing or wrong call shows up
 * in that list.
 */
using Qo.Engine.Hosting;
using Qo.TestKit;

namespace Qo.Engine.Tests.Core;

// Work whose end the test controls, on the headless clock: where and how often its completion arrives.
public sealed class BackgroundWorkTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Calls = [];
    private int m_MainThread;

    public void Dispose() => m_Host.Dispose();

    private MainThreadQueue Queue => m_Host.App.MainThread;

    // The test's own thread steps the app, so it is the main thread the callbacks must run on.
    private BackgroundWorkHandle Start(TaskCompletionSource<int> gate, Action<CancellationToken>? sawToken = null)
    {
        // Set before the work starts, because both callbacks compare against it.
        m_MainThread = Environment.CurrentManagedThreadId;
        return Queue.Run(
            async token =>
            {
                sawToken?.Invoke(token);
                // Waiting with the token lets a cancel end the work even though the gate is never
                // opened.
                return await gate.Task.WaitAsync(token);
            },
            v =>
            {
                // The check comes before the entry is added: an exception in a callback is logged
                // by the queue, so a wrong thread fails the test through the missing entry.
                Assert.Equal(m_MainThread, Environment.CurrentManagedThreadId);
                m_Calls.Add($"result {v}");
            },
            e =>
            {
                Assert.Equal(m_MainThread, Environment.CurrentManagedThreadId);
                m_Calls.Add($"error {e.GetType().Name} {e.Message}");
            });
    }

    // The worker has finished and queued its completion (or, cancelled, has nothing left to count).
    private void AwaitWorker() => Assert.True(SpinWait.SpinUntil(() => Queue.Pending > 0 || Queue.InFlight == 0, 5000), "the worker to finish");

    [Fact]
    public void AResultArrivesOnceOnTheMainThreadAtTheNextFrameAndStopsCountingAsInFlight()
    {
        // Continuations are forced off the thread that sets the result; otherwise SetResult could
        // run the worker's remainder on the test's own thread.
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var handle = Start(gate);
        Assert.Equal(1, Queue.InFlight);
        // Frames pass with the gate closed, so nothing may be delivered yet.
        m_Host.Frames(3);
        Assert.Empty(m_Calls);

        gate.SetResult(7);
        AwaitWorker();
        // Queued before the count dropped, so a wait for "idle" cannot miss it.
        Assert.Equal(1, Queue.Pending);
        // The completion is queued but no frame has run since, so the callback must not have been
        // called.
        Assert.Empty(m_Calls);
        // One frame would deliver it; the others would expose a second delivery.
        m_Host.Frames(5);

        Assert.Equal(["result 7"], m_Calls);
        Assert.Equal(0, Queue.InFlight);
        Assert.True(handle.IsEnded);
        Assert.False(handle.IsCancelled);
    }

    [Fact]
    public void AFailureArrivesOnceAsAnErrorAndNeverAsAResult()
    {
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        Start(gate);
        gate.SetException(new IOException("disk gone"));
        AwaitWorker();
        m_Host.Frames(3);
        Assert.Equal(["error IOException disk gone"], m_Calls);
        Assert.Equal(0, Queue.InFlight);
    }

    [Fact]
    public void WorkThatThrowsBeforeItsFirstAwaitStillEndsInTheErrorCallback()
    {
        var calls = new List<string>();
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // result type to infer. The exception leaves the delegate before any task exists, and must
        // still reach the error callback.
        Queue.Run<int>(_ => throw new InvalidOperationException("at once"), _ => calls.Add("result"), e => calls.Add(e.Message));
        AwaitWorker();
        m_Host.Step();
        Assert.Equal(["at once"], calls);
    }

    [Fact]
    public void CancelledWorkSignalsItsTokenStopsCountingAtOnceAndPostsNothing()
    {
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        CancellationToken seen = default;
        var started = new ManualResetEventSlim();
        var ended = new ManualResetEventSlim();
        var handle = Start(gate, t =>
        {
            seen = t;
            t.Register(ended.Set);
            started.Set();
        });
        // Without this wait the cancel could come before the worker has stored its token and
        // registered the ended event.
        Assert.True(started.Wait(5000));

        handle.Cancel();
        Assert.True(handle.IsCancelled);
        // The count drops inside Cancel itself, with no frame stepped in between.
        Assert.Equal(0, Queue.InFlight);
        Assert.True(seen.IsCancellationRequested);

        // The work ends in its cancellation without queuing anything; a second cancel changes nothing.
        Assert.True(ended.Wait(5000));
        // Allows 200 ms for a late completion to appear; the expected outcome is that the wait
        // times out.
        Assert.False(SpinWait.SpinUntil(() => Queue.Pending > 0, 200));
        m_Host.Frames(3);
        handle.Cancel();
        Assert.Empty(m_Calls);
        Assert.Equal(0, Queue.InFlight);
    }

    [Fact]
    public void CancellingAfterTheCompletionWasQueuedStillRunsNoCallback()
    {
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var handle = Start(gate);
        gate.SetResult(1);
        AwaitWorker();
        Assert.Equal(1, Queue.Pending);

        // The completion already sits in the queue, so the cancellation has to be honoured at
        // delivery and not just in the worker.
        handle.Cancel();
        m_Host.Frames(2);
        Assert.Empty(m_Calls);
        Assert.True(handle.IsCancelled);
    }

    [Fact]
    public void CancellingAfterTheCompletionRanChangesNothing()
    {
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var handle = Start(gate);
        gate.SetResult(2);
        AwaitWorker();
        m_Host.Step();
        handle.Cancel();
        // Once the result has been delivered the handle counts as ended, and a late cancel does
        // not relabel it.
        Assert.False(handle.IsCancelled);
        Assert.Equal(["result 2"], m_Calls);
        Assert.Equal(0, Queue.InFlight);
    }

    [Fact]
    public void ACompletionThatThrowsIsLoggedAndTheErrorCallbackDoesNotRunAfterIt()
    {
        using var log = new LogLines();
        var calls = new List<string>();
        // The work succeeds and its result handler throws. That is not a failure of the work, so
        // the error callback stays out of it and the exception goes to the log.
        Queue.Run(_ => Task.FromResult(3), _ => throw new InvalidOperationException("handler broke"), e => calls.Add("error"));
        AwaitWorker();
        m_Host.Frames(2);
        Assert.Empty(calls);
        Assert.Contains(log.Lines, l => l.Contains("handler broke", StringComparison.Ordinal));
        Assert.Equal(0, Queue.InFlight);
    }

    [Fact]
    public void ManyPiecesOfWorkEachCompleteExactlyOnce()
    {
        var seen = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            // A copy per iteration: the loop variable is shared between the lambdas, which may
            // read it after it has moved on.
            int n = i;
            Queue.Run(async _ =>
            {
                await Task.Yield();
                return n;
            }, seen.Add, e => seen.Add(-1));
        }
        m_Host.WaitUntil(() => seen.Count == 50 && Queue.InFlight == 0, "every completion", 600, allowRealWait: true);
        // Extra frames give a duplicate completion the chance to show up.
        m_Host.Frames(2);
        // Finishing order is not fixed, hence the sort. A failed piece would add -1 and a repeated
        // one would add a second entry, and either breaks the comparison.
        Assert.Equal(Enumerable.Range(0, 50), seen.Order());
    }
}
