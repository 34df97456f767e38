using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// One running copy per data folder: operating-system locks held until the process ends (the system lets go of
/// them even after a kill). Two copies storing into one folder would overwrite each other's progress; the copy that
/// finds the folder taken stores nothing.
///
/// Where the system allows it, the lock is on the data folder itself, which nothing can take away from under a
/// running copy: deleting a file in it, or putting a folder or a link at a name, changes nothing. The file
/// "juyi.lock" is locked as well, as earlier builds look only there; it is never opened through a link.
/// </summary>
public sealed class DataFolderLock
{
    public const string FileName = "juyi.lock";

    private readonly SafeHandle _folder;
    private readonly FileStream _file;

    private DataFolderLock(SafeHandle folder, FileStream file)
    {
        _folder = folder;
        _file = file;
    }

    /// <summary>The lock, or null with <paramref name="inUse"/> true when another copy holds the folder. When no
    /// lock can be had at all the result is null with inUse false: the caller must store nothing there.</summary>
    public static DataFolderLock TryTake(string folder, DebugLog log, out bool inUse)
    {
        inUse = false;
        var onFolder = LockFolder(folder, log, ref inUse);
        var onFile = inUse ? null : LockFile(folder, log, ref inUse);
        if (inUse)
        {
            onFolder?.Dispose();
            onFile?.Dispose();
            log.Warn($"the data folder {folder} is in use by another running copy");
            return null;
        }
        if (onFolder == null && onFile == null)
        {
            log.Warn($"the data folder {folder} cannot be locked: nothing is stored there this run");
            return null;
        }
        return new DataFolderLock(onFolder, onFile);
    }

    private static SafeHandle LockFolder(string folder, DebugLog log, ref bool inUse)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            // O_RDONLY | O_DIRECTORY | O_CLOEXEC; a read-only folder can be locked as well.
            int flags = OperatingSystem.IsLinux() ? 0x10000 | 0x80000 : 0x100000 | 0x1000000;
            var fd = new FolderHandle(open(folder, flags));
            if (fd.IsInvalid)
            {
                log.Warn($"the data folder {folder} cannot be opened for its lock (errno {Marshal.GetLastPInvokeError()})");
                return null;
            }
            // LOCK_EX | LOCK_NB
            if (flock(fd.DangerousGetHandle().ToInt32(), 2 | 4) == 0) return fd;
            int errno = Marshal.GetLastPInvokeError();
            fd.Dispose();
            if (errno is 11 or 35) inUse = true;
            else log.Warn($"the data folder {folder} cannot be locked itself (errno {errno})");
            return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    private static FileStream LockFile(string folder, DebugLog log, ref bool inUse)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // A link at the name would make the lock create or hold a file somewhere else.
            if (new FileInfo(path).LinkTarget != null)
            {
                log.Warn($"{path} is a link; it is not followed for the lock");
                return null;
            }
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{path} cannot be locked: {e.Message}");
            return null;
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public override string ToString() => _file?.Name ?? "data folder lock";

    private sealed class FolderHandle : SafeHandle
    {
        public FolderHandle(int fd) : base(new IntPtr(-1), true) => SetHandle(new IntPtr(fd));

        public override bool IsInvalid => handle.ToInt64() < 0;

        protected override bool ReleaseHandle() => close(handle.ToInt32()) == 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
