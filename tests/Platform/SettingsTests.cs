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

    /// <summary>A settings file another program holds locked is no damaged file: it is left as it is, the
    /// player told, the defaults hold for the run and nothing is written over it.</summary>
    [Fact]
    public void ALockedFileIsLeftAsItIsAndNotOverwritten()
    {
        var path = Path.Combine(_dir, "settings.json");
        const string stored = "{\"floats\":{\"音乐\":0.5},\"ints\":{\"解锁存档数量\":4}}";
        File.WriteAllText(path, stored);
        Settings settings;
        using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            // The file is read by the time anything asks the settings: here, while it is locked.
            settings = new Settings(path, new DebugLog(Path.Combine(_dir, "log")), "reset", unreadableNotice: "cannot read now");
            Assert.Equal("cannot read now", settings.Notice);
        }
        settings.SetInt("解锁存档数量", 1);
        Assert.Equal(stored, File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir, "settings.json*"));
        var again = new Settings(path, new DebugLog(Path.Combine(_dir, "log")));
        Assert.Equal((0.5f, 4, null), (again.GetFloat("音乐"), again.GetInt("解锁存档数量"), again.Notice));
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
