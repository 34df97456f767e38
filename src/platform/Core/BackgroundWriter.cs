namespace Juyi.Platform;

/// <summary>
/// Writes files on a thread of its own, so the frame that asks for a write waits only for the bytes to be made,
/// not for the disk. A write asked for while an earlier one of the same file still waits replaces it (only the
/// newest content matters); writes run one at a time, so a file is never written by two threads at once. A reader
/// of a file waits for what is in flight (<see cref="WaitAll"/>), and so does the process before it ends.
/// </summary>
public static class BackgroundWriter
{
    private static readonly object Gate = new();
    // The writes not begun yet, by file, in the order first asked for.
    private static readonly List<(string File, Action Write)> Waiting = new();
    private static bool _running;

    static BackgroundWriter() => AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitAll();

    /// <summary>Runs the write on the writer's thread, after those asked for before it; a write of the same
    /// file that has not begun yet is dropped for this one.</summary>
    public static void Queue(string file, Action write)
    {
        lock (Gate)
        {
            int older = Waiting.FindIndex(w => w.File == file);
            if (older >= 0) Waiting[older] = (file, write);
            else Waiting.Add((file, write));
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>Waits until every write asked for so far is done (at once when there is none).</summary>
    public static void WaitAll()
    {
        lock (Gate)
            while (_running)
                Monitor.Wait(Gate);
    }

    private static void Drain()
    {
        for (;;)
        {
            Action write;
            lock (Gate)
            {
                if (Waiting.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(Gate);
                    return;
                }
                write = Waiting[0].Write;
                Waiting.RemoveAt(0);
            }
            try
            {
                write();
            }
            catch (Exception e)
            {
                // A write tells its own failures; one it did not foresee must not stop the writes after it.
                Engine.Current?.Log.Error("background write failed: " + e);
            }
        }
    }
}
