using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// Replaces a file so that a crash at any instant leaves either the old or the new content whole: the new bytes go
/// to a temporary file in the same folder and are flushed to disk, then a rename swaps the new file in and the folder
/// itself is flushed so the rename survives a power cut (<see cref="StagedFile"/>, which also replaces several files
/// of one folder under one pair of flushes).
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        using (var staged = StagedFile.Write(path, bytes))
        {
            StagedFile.FlushAll(staged);
            staged.MoveIn();
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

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
    [DllImport("libc")] private static extern int close(int fd);
}
