/*
 * Tests BackgroundWriter, which runs queued writes off the calling thread under a key per file.
 * Events hold one write in flight so that the order of queueing is certain.
 */
using Juyi.Platform;

namespace Juyi.Tests.Platform;

public sealed class BackgroundWriterTests
{
    [Fact]
    public void Writes_asked_for_while_one_runs_keep_the_newest_of_each_file_and_WaitAll_sees_them_done()
    {
        using var first = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var ran = new List<string>();
        void Record(string what) { lock (ran) ran.Add(what); }

        BackgroundWriter.Queue("a", () => { first.Set(); release.Wait(); Record("a1"); });
        // Without this wait a1 might not have started, and a2 could replace it.
        Assert.True(first.Wait(TimeSpan.FromSeconds(10)));
        // a1 is in flight: a2 waits, a3 replaces it; b1 is another file and runs as well.
        BackgroundWriter.Queue("a", () => Record("a2"));
        BackgroundWriter.Queue("b", () => Record("b1"));
        BackgroundWriter.Queue("a", () => Record("a3"));
        release.Set();
        BackgroundWriter.WaitAll();
        // a3 precedes b1 although queued later, because it takes over the place of a2.
        Assert.Equal(["a1", "a3", "b1"], ran);
    }

    [Fact]
    public void A_write_that_throws_does_not_stop_the_ones_after_it()
    {
        bool ran = false;
        BackgroundWriter.Queue("x", () => throw new InvalidOperationException("a slip"));
        BackgroundWriter.Queue("y", () => ran = true);
        // The flag is set on another thread, so it may be read only after this.
        BackgroundWriter.WaitAll();
        Assert.True(ran);
    }
}
