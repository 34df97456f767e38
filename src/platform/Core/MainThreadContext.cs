using System.Collections.Concurrent;

namespace Juyi.Platform;

/// <summary>
/// The engine's synchronization context, current while a frame runs: work posted to it (the continuation of every
/// <c>await</c> started in a frame, and whatever another thread hands over) runs on the main thread at the start of
/// the next frame.
/// Work posted while the queue is being run waits for the frame after, so a loop of posts cannot stall a frame.
/// An exception thrown by posted work (an <c>async void</c> method's) is written to the log, not lost.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Work, object State)> _queue = new();
    private readonly DebugLog _log;

    public MainThreadContext(DebugLog log)
    {
        _log = log;
        MainThread = Thread.CurrentThread;
    }

    /// <summary>The thread that runs the engine's frames.</summary>
    public Thread MainThread { get; private set; }

    public bool OnMainThread => Thread.CurrentThread == MainThread;

    /// <summary>Makes the calling thread the one that runs the frames (an engine made on another thread).</summary>
    public void Adopt() => MainThread = Thread.CurrentThread;

    /// <summary>Pieces of work waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs at once on the main thread; from another thread it waits until a frame has run the work.</summary>
    public override void Send(SendOrPostCallback d, object state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (OnMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure != null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; the engine calls it at the start of every frame.</summary>
    internal void Pump()
    {
        Adopt();
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var item); n--)
        {
            try
            {
                item.Work(item.State);
            }
            catch (Exception e)
            {
                _log.Error("unhandled exception in work run on the main thread: " + e);
            }
        }
    }
}
