using System.Runtime.InteropServices;
using System.Text;

namespace Juyi.Platform;

/// <summary>A file from outside that is not read: not a regular file, or larger than the reader allows.</summary>
public sealed class UnreadableFileException : IOException
{
    public UnreadableFileException(string path, string reason) : base($"{path}: {reason}")
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }
    /// <summary>The plain reason without the path, e.g. "is a pipe, not a regular file".</summary>
    public string Reason { get; }
}

/// <summary>
/// Reads files whose size nobody vouches for (tables, templates, scripts, settings, saves): regular files only, and
/// never more than a bound. Opening a pipe would wait for a writer for ever and a device such as /dev/zero never
/// ends, so the kind is asked before opening (links followed), and the read stops one byte past the bound.
/// </summary>
public static class BoundedFile
{
    public static byte[] ReadAllBytes(string path, long maxBytes) => ReadAllBytes(path, maxBytes, out _);

    /// <param name="lastWriteUtc">The time of the file that was read, taken from the open file, so it is that
    /// file's even when another one is renamed into its place meanwhile.</param>
    public static byte[] ReadAllBytes(string path, long maxBytes, out DateTime lastWriteUtc)
    {
        var kind = KindOf(path);
        if (kind != null) throw new UnreadableFileException(path, kind);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        lastWriteUtc = File.GetLastWriteTimeUtc(fs.SafeFileHandle);
        if (fs.CanSeek && fs.Length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new MemoryStream(fs.CanSeek ? (int)fs.Length : 4096);
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a file, its encoding told by a byte-order mark (UTF-8 without one), as File.ReadAllText does.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Whether a failed read says nothing about the content: the file is locked by another program (a backup or
    /// antivirus tool), reading it is not permitted, or the disk failed. Such a file is not damaged: it is tried
    /// again, then left where it is.
    /// </summary>
    public static bool IsAccessFault(Exception e) => e is UnauthorizedAccessException
        || e is IOException and not (UnreadableFileException or FileNotFoundException or DirectoryNotFoundException or EndOfStreamException);

    /// <summary>Runs a read, trying again for about a second while it fails for a reason other than the content.</summary>
    public static T Retrying<T>(Func<T> read)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return read();
            }
            catch (Exception e) when (IsAccessFault(e) && attempt < RetryAttempts)
            {
                Thread.Sleep(RetryDelayMs);
            }
        }
    }

    private const int RetryAttempts = 6, RetryDelayMs = 200;

    private static UnreadableFileException TooLarge(string path, long maxBytes) =>
        new(path, $"is larger than {Size(maxBytes)}");

    private static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";

    /// <summary>Null for a regular file, one that does not exist (opening it says so) and wherever the kind cannot
    /// be asked; otherwise why the file is not read.</summary>
    public static string KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "is a folder, not a regular file" : null;
        var buf = new byte[StatxSize];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buf) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Directory.Exists(path) ? "is a folder, not a regular file" : null;
        }
        int mode = BitConverter.ToUInt16(buf, StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x4000 => "is a folder, not a regular file",
            0x1000 => "is a pipe, not a regular file",
            0x2000 or 0x6000 => "is a device, not a regular file",
            0xC000 => "is a socket, not a regular file",
            _ => "is not a regular file",
        };
    }

    // statx has one layout on every Linux architecture, unlike stat: the mode is a 16-bit field at byte 28.
    private const int AtFdCwd = -100, StatxType = 1, StatxSize = 256, StatxModeOffset = 28;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buf);
}
