/*
 * Checks the engine's synchronization context, which queues continuations and posted work and runs
 * them inside a frame. The tests step frames by hand and compare frame numbers, thread ids and run
 * counts around each step. Nothing queued runs between calls to Frames, and the assertions depend
 * on that.
 */
using Juyi.Platform;

/// <summary>Awaits started in a frame continue on the main thread in a later frame; nothing escapes to the pool.</summary>
public class MainThreadTests : IDisposable
{
    private readonly EngineFixture _f = new(record: false);

    public void Dispose() => _f.Dispose();

    private sealed class Probe : Component
    {
        public readonly List<(int Frame, int Thread)> Steps = new();
        /// <summary>
        /// Completing this source could run the continuation on the completing thread, had the
        /// await not captured the engine's context.
        /// </summary>
        public TaskCompletionSource<int> Gate = new();
        public Task Running;

        protected internal override void Start() => Running = Sequence();

        private async Task Sequence()
        {
            Steps.Add((Engine.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
            await Task.Delay(1);
            Steps.Add((Engine.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
            await Gate.Task;
            Steps.Add((Engine.Current.Time.FrameCount, Environment.CurrentManagedThreadId));
        }
    }

    [Fact]
    public void Await_in_a_frame_resumes_on_the_main_thread_at_a_later_frame_even_when_completed_elsewhere()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        int main = Environment.CurrentManagedThreadId;
        _f.Frames(1);
        // The delay runs in real time, so frames are stepped until the second entry appears; 200
        // tries keep a failure from hanging the test.
        for (int i = 0; i < 200 && probe.Steps.Count < 2; i++)
        {
            Thread.Sleep(2);
            _f.Frames(1);
        }
        // Completed from another thread: the continuation still waits for a frame of the main thread.
        var other = new Thread(() => probe.Gate.SetResult(1));
        other.Start();
        other.Join();
        Assert.Equal(2, probe.Steps.Count);
        _f.Frames(1);

        Assert.Equal(3, probe.Steps.Count);
        Assert.All(probe.Steps, s => Assert.Equal(main, s.Thread));
        Assert.True(probe.Steps[0].Frame < probe.Steps[1].Frame && probe.Steps[1].Frame < probe.Steps[2].Frame);
        Assert.True(probe.Running.IsCompletedSuccessfully);
        // The engine's context is current only while a frame runs, so the test's own awaits are
        // not caught by it.
        Assert.NotSame(_f.Engine.MainThread, SynchronizationContext.Current);
    }

    [Fact]
    public void An_exception_of_posted_work_is_logged_and_the_frame_goes_on()
    {
        bool after = false;
        // Order matters: the throwing item is queued first, so the second runs only if the pump
        // survives it.
        _f.Engine.MainThread.Post(_ => throw new InvalidOperationException("boom"), null);
        _f.Engine.MainThread.Post(_ => after = true, null);
        _f.Frames(1);
        Assert.True(after);
        Assert.Contains(_f.Engine.Log.Recent, l => l.Contains("boom"));
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_frame()
    {
        int runs = 0;
        // It queues itself again on each run, so a pump that emptied its queue completely would
        // never return. One run per frame gives 3 for 3 frames.
        void Again(object _) { runs++; _f.Engine.MainThread.Post(Again, null); }
        _f.Engine.MainThread.Post(Again, null);
        _f.Frames(3);
        Assert.Equal(3, runs);
    }
}
