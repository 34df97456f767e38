using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// Replaces a file so that a crash at any instant leaves either the old or the new content whole: the new bytes go
/// to a temporary file in the same folder and are flushed to disk, the old file is optionally kept as a backup,
/// then a rename swaps the new file in and the folder itself is flushed so the rename survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <param name="beforeReplace">Runs once the new bytes are safely on disk and before anything of the old
    /// file changes (a caller removes what describes the old file there).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string backupPath = null, Action beforeReplace = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // One fixed temporary name per file: a write cut short by a kill leaves it behind, and the next write
        // simply truncates it, so leftovers never pile up. A write that fails removes it at once.
        var tmp = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            if (backupPath != null && File.Exists(path)) KeepAsBackup(path, backupPath);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FlushFolder(folder);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes the backup a second name of the current file: its bytes are already on disk, so nothing is copied or
    /// flushed again. Where the file system has no hard links the file is copied and flushed instead.
    /// </summary>
    private static void KeepAsBackup(string path, string backupPath)
    {
        var bakTmp = backupPath + ".tmp";
        File.Delete(bakTmp);
        try
        {
            if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || link(path, bakTmp) != 0)
            {
                File.Copy(path, bakTmp, overwrite: true);
                using var b = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite);
                b.Flush(flushToDisk: true);
            }
            File.Move(bakTmp, backupPath, overwrite: true);
        }
        catch
        {
            TryDelete(bakTmp);
            throw;
        }
    }

    public static void WriteText(string path, string text, string backupPath = null) =>
        Write(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);

    /// <summary>Moves an unreadable file (or whatever else stands at its name) aside under a fresh name; never
    /// overwrites anything.</summary>
    public static string MoveAside(string path)
    {
        var aside = FreshName(path, "unreadable");
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>Keeps a copy of a file under a fresh name beside it ({path}.{tag}-{time}); never overwrites anything.</summary>
    public static string CopyAside(string path, string tag)
    {
        var aside = FreshName(path, tag);
        File.Copy(path, aside);
        return aside;
    }

    private static string FreshName(string path, string tag)
    {
        var aside = $"{path}.{tag}-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int i = 1; Path.Exists(aside); i++) aside = $"{path}.{tag}-{DateTime.Now:yyyyMMdd-HHmmss}-{i}";
        return aside;
    }

    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = open(folder, O_RDONLY | O_DIRECTORY);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    private const int O_RDONLY = 0;
    private static int O_DIRECTORY => OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
    [DllImport("libc")] private static extern int close(int fd);
}
