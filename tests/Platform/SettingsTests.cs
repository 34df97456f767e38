/*
 * Checks Settings when its file cannot or must not be written: one test blocks the path, the other
 * opens the file in memory only while the folder's lock is taken. Each test gets its own temporary
 * folder, made by the constructor and removed by Dispose.
 */
using Juyi.Platform;

namespace Juyi.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "juyi-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void AChangeThatCannotBeWrittenStaysInMemoryAndIsToldOnce()
    {
        // A file where the settings' folder should be: every write fails.
        File.WriteAllText(Path.Combine(_dir, "blocked"), "");
        var settings = new Settings(Path.Combine(_dir, "blocked", "settings.json"), new DebugLog(Path.Combine(_dir, "log")));
        int told = 0;
        settings.StoreFailed += () => told++;

        // Three changes, each visible in memory afterwards, but only one StoreFailed call in all.
        settings.SetFloat("音乐", 0);
        settings.SetInt("解锁存档数量", 3);
        settings.DeleteKey("音乐");

        Assert.Equal((false, 3), (settings.HasKey("音乐"), settings.GetInt("解锁存档数量")));
        Assert.Equal(1, told);
    }

    [Fact]
    public void AFolderHeldByAnotherCopyIsReadButNeverWritten()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{\"floats\":{\"音乐\":0},\"ints\":{}}");
        var log = new DebugLog(Path.Combine(_dir, "log"));
        Assert.NotNull(DataFolderLock.TryTake(_dir, log, out var first));
        Assert.Null(DataFolderLock.TryTake(_dir, log, out var second));
        Assert.Equal((false, true), (first, second));

        var settings = new Settings(path, log, inMemoryOnly: true);
        settings.SetFloat("音效", 0);
        // The defaults of 1 show that both zeros are real values: one read from the file, one set
        // in memory.
        Assert.Equal((0f, 0f), (settings.GetFloat("音乐", 1), settings.GetFloat("音效", 1)));
        Assert.Equal("{\"floats\":{\"音乐\":0},\"ints\":{}}", File.ReadAllText(path));
    }
}
