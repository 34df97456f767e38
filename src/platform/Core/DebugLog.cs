using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Juyi.Platform;

/// <summary>Developer log: standard error and a log file in the data folder (none when the path is null). Never
/// shown to players.</summary>
public sealed class DebugLog
{
    private readonly string _path;
    private readonly object _gate = new();
    private StreamWriter _file;
    private long _written;
    private readonly List<string> _recent = new();

    public DebugLog(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = path;
        MaxBytes = maxBytes;
    }

    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>The file's bound: past it the file becomes "NAME.1" (the one before that goes) and a new one starts,
    /// so a long-running or chatty game keeps at most about twice this on disk.</summary>
    public long MaxBytes { get; }

    /// <summary>Echo to standard error (on by default; scripts that print keep stdout clean).</summary>
    public bool ToConsole { get; set; } = true;

    public IReadOnlyList<string> Recent => _recent;

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level}: {message}";
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > 200) _recent.RemoveAt(0);
            if (ToConsole) Console.Error.WriteLine(line);
            if (_path == null) return;
            try
            {
                if (_file != null && _written >= MaxBytes) Rotate();
                if (_file == null)
                {
                    var stream = OpenAppend(_path);
                    _written = stream.Length;
                    _file = new StreamWriter(stream) { AutoFlush = true };
                    if (_written >= MaxBytes) Rotate();
                }
                _file.WriteLine(line);
                _written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The full file becomes the older one and writing goes on in a new file.</summary>
    private void Rotate()
    {
        _file.Dispose();
        _file = null;
        File.Move(_path, _path + ".1", overwrite: true);
        _file = new StreamWriter(OpenAppend(_path)) { AutoFlush = true };
        _written = 0;
    }

    /// <summary>Opens the log for appending, never through a link: one planted at its name would have the game
    /// write wherever it points.</summary>
    private static FileStream OpenAppend(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            // O_WRONLY | O_CREAT | O_APPEND | O_NOFOLLOW | O_CLOEXEC; a link makes the open fail (ELOOP).
            int fd = open(path, 0x1 | 0x40 | 0x400 | 0x20000 | 0x80000, 0b110_100_100);
            if (fd < 0) throw new IOException($"{path} cannot be opened for the log (errno {Marshal.GetLastPInvokeError()})");
            var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 1);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"{path} is a link");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
