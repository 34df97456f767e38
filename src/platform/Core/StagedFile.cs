using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// The new content of one file, written beside it under a temporary name ("." + name + ".tmp") and moved in when
/// the caller says. A move lasts through a power cut only once the bytes it brings in are on disk, so every file
/// staged for one replacement is flushed first, together (<see cref="FlushAll"/>), and the folder after the moves.
/// A temporary is always a new file: whatever stands at its name is unlinked, never opened, so a name left behind
/// that still reaches a live file (a second name of it) can never be written through. Disposing a staged file that
/// was not moved in removes its temporary, so a failed replacement leaves none behind.
/// </summary>
public sealed class StagedFile : IDisposable
{
    /// <summary>The file this becomes once moved in.</summary>
    public string Target { get; }
    public string TempPath { get; }
    /// <summary>The size and write time it will have under its name: a rename keeps both.</summary>
    public long Size { get; private set; }
    public DateTime WrittenUtc { get; private set; }

    // Open while its bytes still have to reach the disk; null for a second name, whose bytes are already there.
    private FileStream _unflushed;
    private bool _movedIn;

    private StagedFile(string path)
    {
        Target = Path.GetFullPath(path);
        TempPath = TempPathOf(Target);
    }

    /// <summary>One fixed temporary name per file: one left behind by a kill is replaced by the next write, so
    /// leftovers never pile up.</summary>
    public static string TempPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + ".tmp");

    /// <summary>Writes the bytes to a new temporary and starts sending them to the disk at once, so they travel
    /// while the caller stages the rest.</summary>
    public static StagedFile Write(string path, ReadOnlySpan<byte> bytes)
    {
        var staged = new StagedFile(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(staged.Target)!);
            staged.CreateTemp().Write(bytes);
            staged.Written();
            return staged;
        }
        catch
        {
            staged.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Stages a second name for a file as it lies now: a hard link, whose bytes are already on disk, so nothing is
    /// copied or flushed. Where the file system has no hard links the file is copied, and flushed with the rest.
    /// </summary>
    public static StagedFile Link(string existing, string path)
    {
        var staged = new StagedFile(path);
        try
        {
            File.Delete(staged.TempPath);
            if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && link(existing, staged.TempPath) == 0)
            {
                var info = new FileInfo(staged.TempPath);
                staged.Size = info.Length;
                staged.WrittenUtc = info.LastWriteTimeUtc;
                return staged;
            }
            using (var source = new FileStream(existing, FileMode.Open, FileAccess.Read, FileShare.Read, 1))
                source.CopyTo(staged.CreateTemp());
            staged.Written();
            return staged;
        }
        catch
        {
            staged.Dispose();
            throw;
        }
    }

    /// <summary>Opens the temporary as a new file, kept open until its bytes are flushed.</summary>
    private FileStream CreateTemp()
    {
        File.Delete(TempPath);
        return _unflushed = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
    }

    /// <summary>The temporary holds all its bytes: notes the size and time it will carry under its name, and
    /// starts sending it to the disk.</summary>
    private void Written()
    {
        Size = _unflushed.Length;
        WrittenUtc = File.GetLastWriteTimeUtc(_unflushed.SafeFileHandle);
        StartWriteback(_unflushed);
    }

    /// <summary>
    /// Waits until the bytes of every file given (nulls skipped) are on disk, with their sizes: all a move relies
    /// on. Their writing started when they were staged, so the disk takes them together and the flushes after the
    /// first mostly find their bytes there already (measured: no slower than flushing side by side on threads of
    /// their own, which on a loaded machine first wait for a core).
    /// </summary>
    public static void FlushAll(params StagedFile[] files)
    {
        foreach (var f in files)
        {
            if (f?._unflushed == null) continue;
            FlushData(f._unflushed);
            f._unflushed.Dispose();
            f._unflushed = null;
        }
    }

    /// <summary>The staged file takes its name, replacing what stood there. Its folder still has to be flushed
    /// (<see cref="AtomicFile.FlushFolder"/>) for the move to last through a power cut.</summary>
    public void MoveIn()
    {
        if (_unflushed != null) throw new InvalidOperationException("moved in before its bytes were flushed: " + Target);
        File.Move(TempPath, Target, overwrite: true);
        _movedIn = true;
    }

    public void Dispose()
    {
        try { _unflushed?.Dispose(); }
        catch (IOException) { }
        _unflushed = null;
        if (_movedIn) return;
        try { File.Delete(TempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Asks Linux to start writing the file's pages now, without waiting: only a head start for the
    /// flush that follows, which alone is relied on.</summary>
    private static void StartWriteback(FileStream fs)
    {
        if (OperatingSystem.IsLinux()) WithFd(fs, fd => sync_file_range(fd, 0, 0, SYNC_FILE_RANGE_WRITE));
    }

    private static void FlushData(FileStream fs)
    {
        if (!OperatingSystem.IsLinux())
        {
            fs.Flush(flushToDisk: true);
            return;
        }
        // The data and the size, not the times: a data flush (fdatasync) skips what reading does not need.
        if (WithFd(fs, fdatasync) != 0)
            throw new IOException($"could not flush {fs.Name} to disk: error {Marshal.GetLastPInvokeError()}");
    }

    private static int WithFd(FileStream fs, Func<int, int> call)
    {
        bool added = false;
        var handle = fs.SafeFileHandle;
        try
        {
            handle.DangerousAddRef(ref added);
            return call((int)handle.DangerousGetHandle());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private const uint SYNC_FILE_RANGE_WRITE = 2;

    [DllImport("libc", SetLastError = true)] private static extern int fdatasync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int sync_file_range(int fd, long offset, long nbytes, uint flags);
    [DllImport("libc", SetLastError = true)] private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
}
