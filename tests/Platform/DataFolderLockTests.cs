using Juyi.Platform;

namespace Juyi.Tests.Platform;

/// <summary>A second copy on the same data folder always knows it is taken, whatever lies at the lock's name.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "juyi-lock-" + Guid.NewGuid().ToString("N"));
    private string LockPath => Path.Combine(_dir, DataFolderLock.FileName);
    private string Target => Path.Combine(Path.GetTempPath(), "juyi-lock-target-" + Path.GetFileName(_dir));

    public DataFolderLockTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        if (File.Exists(Target)) File.Delete(Target);
    }

    [Theory]
    [InlineData("the lock file deleted while the first runs")]
    [InlineData("a folder at the lock's name")]
    [InlineData("a dangling link at the lock's name")]
    public void ASecondCopyAlwaysFindsTheFolderTaken(string what)
    {
        var log = new DebugLog(Path.Combine(_dir, "log"));
        if (what.StartsWith("a folder")) Directory.CreateDirectory(LockPath);
        if (what.StartsWith("a dangling")) File.CreateSymbolicLink(LockPath, Target);

        var first = DataFolderLock.TryTake(_dir, log, out var firstInUse);
        Assert.Equal((true, false), (first != null, firstInUse));
        if (what.StartsWith("the lock file")) File.Delete(LockPath);

        Assert.Null(DataFolderLock.TryTake(_dir, log, out var secondInUse));
        Assert.True(secondInUse);
        // The lock never follows a link: nothing is made where it points.
        Assert.False(File.Exists(Target));
    }
}
