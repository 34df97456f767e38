/*
 * Tests the debug log's file handling on real files in temporary folders, which are deleted even
 * when an assertion fails. A small maxBytes makes rotation happen after a few lines: the full file
 * becomes the one with the .1 suffix and a new one is begun. The last test puts a symbolic link at
 * the log's path and checks that its target is left alone. Console output is turned off
 * throughout.
 */
using Juyi.Platform;

namespace Juyi.Tests.Platform;

public class DebugLogTests
{
    [Fact]
    public void TheLogFileIsRotatedAtItsBoundAndOneOlderFileIsKept()
    {
        var dir = Directory.CreateTempSubdirectory("juyi-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "juyi.log");
            var log = new DebugLog(path, maxBytes: 500) { ToConsole = false };
            // Each message is 49 characters before any prefix, so a hundred lines fill the
            // 500-byte bound many times over. The three-digit number keeps each line's text unique
            // for the searches below.
            for (int i = 0; i < 100; i++) log.Info($"line {i:D3} " + new string('x', 40));

            // The 100 bytes above the bound leave room for a last line that crosses it.
            Assert.True(new FileInfo(path).Length < 600, "the current file stays near its bound");
            Assert.True(new FileInfo(path + ".1").Length < 600, "so does the one older file");
            // Exactly two files means each rotation replaces the older one. The names are sorted
            // because GetFiles promises no order.
            Assert.Equal(new[] { "juyi.log", "juyi.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            Assert.Contains("line 099", File.ReadAllText(path));
            Assert.DoesNotContain("line 000", File.ReadAllText(path) + File.ReadAllText(path + ".1"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AFileLeftOverItsBoundByAnEarlierRunIsRotatedBeforeTheFirstNewLine()
    {
        var dir = Directory.CreateTempSubdirectory("juyi-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "juyi.log");
            File.WriteAllText(path, new string('o', 2000) + "\n");
            new DebugLog(path, maxBytes: 500) { ToConsole = false }.Warn("after restart");

            // The old file is moved whole, its 2000 characters and newline intact, even though it
            // is four times the bound.
            Assert.Equal(2001, new FileInfo(path + ".1").Length);
            Assert.EndsWith("warn: after restart\n", File.ReadAllText(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A link planted at the log's name is never written through, whether it points at a file or nowhere.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLogIsNeverWrittenThroughALink(bool targetExists)
    {
        var dir = Directory.CreateTempSubdirectory("juyi-log-").FullName;
        var elsewhere = Directory.CreateTempSubdirectory("juyi-elsewhere-").FullName;
        try
        {
            var target = Path.Combine(elsewhere, "victim");
            if (targetExists) File.WriteAllText(target, "kept");
            var path = Path.Combine(dir, "juyi.log");
            File.CreateSymbolicLink(path, target);
            new DebugLog(path) { ToConsole = false }.Warn("not through the link");

            // An existing target must keep its text, and a missing one must not have been created,
            // which null stands for on both sides.
            Assert.Equal(targetExists ? "kept" : null, File.Exists(target) ? File.ReadAllText(target) : null);
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(elsewhere, true);
        }
    }
}
