using System.Runtime.InteropServices;

namespace Juyi.Platform;

/// <summary>
/// New contents for files of one folder, written beside them under temporary names ("." + name + ".tmp") and
/// swapped in when the caller says. A replacement lasts through a power cut only after two waits for the disk: one
/// for the new bytes before any rename (or a rename could outlive bytes that never reached the disk) and one for the
/// folder after the renames. Files that belong together (a file, its backup and their digests) share both waits,
/// since the disk's journal takes all of them in one commit each, so they cost what one file costs.
/// What a replacement displaces is not freed but kept under a spare name and, once the folder is flushed, becomes a
/// temporary of the next replacement, whose bytes then overwrite blocks the disk already holds: allocating and freeing
/// blocks is what costs most in a journal commit, and a flush of bytes written over allocated blocks needs none.
/// Temporaries that were never moved in are removed on Dispose, so a failed replacement leaves none behind.
/// </summary>
public sealed class StagedFiles : IDisposable
{
    /// <summary>What a staged file will be once moved in: a rename keeps both its size and its write time.</summary>
    public readonly record struct Stamp(long Size, DateTime WrittenUtc);

    private sealed class Entry
    {
        public string Target;
        public string Temp;
        /// <summary>Open while its bytes still have to reach the disk; null for a hard link, whose bytes are there.</summary>
        public FileStream Unflushed;
        public bool MovedIn;
    }

    private readonly string _folder;
    private readonly List<Entry> _entries = new();
    // Displaced files waiting to become temporaries: (where they lie now, the file whose temporary they become).
    private readonly List<(string Spare, string ReuseFor)> _spares = new();

    public StagedFiles(string folder)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
    }

    /// <summary>The temporary name beside a file. One fixed name per file: a replacement cut short by a kill
    /// leaves it behind and the next one simply truncates it, so leftovers never pile up.</summary>
    public static string TempPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + ".tmp");

    /// <summary>Writes the new bytes of a file to its temporary, over the blocks a displaced file left there, and
    /// starts sending them to the disk at once, so they travel while the caller prepares the rest.</summary>
    public Stamp Write(string path, ReadOnlySpan<byte> bytes)
    {
        var entry = Add(path);
        try
        {
            var fs = new FileStream(entry.Temp, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1);
            entry.Unflushed = fs;
            fs.Write(bytes);
            fs.SetLength(bytes.Length);
            StartWriteback(fs);
            return new Stamp(fs.Length, File.GetLastWriteTimeUtc(fs.SafeFileHandle));
        }
        catch
        {
            Drop(entry);
            throw;
        }
    }

    /// <summary>
    /// Stages a second name for a file as it lies now: a hard link, whose bytes are already on disk, so nothing is
    /// copied or flushed again. Where the file system has no hard links the file is copied and flushed instead.
    /// </summary>
    public Stamp Link(string existing, string path)
    {
        var entry = Add(path);
        try
        {
            File.Delete(entry.Temp);
            if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && link(existing, entry.Temp) == 0)
            {
                var info = new FileInfo(entry.Temp);
                return new Stamp(info.Length, info.LastWriteTimeUtc);
            }
            File.Copy(existing, entry.Temp, overwrite: true);
            var fs = new FileStream(entry.Temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1);
            entry.Unflushed = fs;
            StartWriteback(fs);
            return new Stamp(fs.Length, File.GetLastWriteTimeUtc(fs.SafeFileHandle));
        }
        catch
        {
            Drop(entry);
            throw;
        }
    }

    /// <summary>The first wait: every staged file's bytes on disk, with what reading them needs (their size),
    /// which is all a rename relies on; their times follow with the folder's flush. Their writing started when they
    /// were staged, so the waits overlap.</summary>
    public void FlushToDisk()
    {
        var waiting = _entries.Where(e => e.Unflushed != null).ToArray();
        // Side by side, the flushes' waits for the disk overlap instead of adding up.
        var others = waiting.Skip(1).Select(e => Task.Run(() => FlushData(e.Unflushed))).ToArray();
        try
        {
            if (waiting.Length > 0) FlushData(waiting[0].Unflushed);
        }
        finally
        {
            try { Task.WaitAll(others); }
            catch (AggregateException a) when (a.InnerException is IOException) { throw a.InnerException; }
        }
        foreach (var e in waiting)
        {
            e.Unflushed.Dispose();
            e.Unflushed = null;
        }
    }

    /// <summary>The staged file takes the place of what stands at path, which is kept whole under the staged
    /// file's temporary name in the same instant (one atomic exchange) and later serves reuseFor. Where the system
    /// cannot exchange two names, the staged file simply replaces it.</summary>
    public void Replace(string path, string reuseFor)
    {
        var entry = Staged(path);
        if (File.Exists(entry.Target) && Exchange(entry.Temp, entry.Target))
        {
            entry.MovedIn = true;
            _spares.Add((entry.Temp, reuseFor));
            return;
        }
        MoveIn(path);
    }

    /// <summary>Takes a file away from its name (its absence is what the caller wants) and keeps it to serve
    /// reuseFor.</summary>
    public void Remove(string path, string reuseFor)
    {
        var spare = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(reuseFor))!, "." + Path.GetFileName(reuseFor) + ".spare");
        try
        {
            File.Move(path, spare, overwrite: true);
            _spares.Add((spare, reuseFor));
        }
        catch (FileNotFoundException) { }
    }

    /// <summary>The staged file takes its name, replacing what stood there.</summary>
    public void MoveIn(string path)
    {
        var entry = Staged(path);
        if (entry.Unflushed != null) throw new InvalidOperationException("moved in before its bytes were flushed: " + path);
        File.Move(entry.Temp, entry.Target, overwrite: true);
        entry.MovedIn = true;
    }

    /// <summary>The second wait: the folder, so the renames survive a power cut. Then what was displaced takes
    /// the temporary names (no flush: a temporary lost to a crash is simply made anew).</summary>
    public void FlushFolder()
    {
        AtomicFile.FlushFolder(_folder);
        foreach (var (spare, reuseFor) in _spares)
        {
            try { File.Move(spare, TempPath(reuseFor), overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _spares.Clear();
    }

    private Entry Staged(string path)
    {
        var full = Path.GetFullPath(path);
        return _entries.Single(e => e.Target == full && !e.MovedIn);
    }

    public void Dispose()
    {
        foreach (var e in _entries)
            if (!e.MovedIn)
                Drop(e, forget: false);
        _entries.Clear();
    }

    private Entry Add(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) != Path.GetFullPath(_folder).TrimEnd(Path.DirectorySeparatorChar))
            throw new ArgumentException($"{path} is not in {_folder}");
        var entry = new Entry { Target = full, Temp = TempPath(full) };
        _entries.Add(entry);
        return entry;
    }

    private void Drop(Entry entry, bool forget = true)
    {
        try { entry.Unflushed?.Dispose(); }
        catch (IOException) { }
        entry.Unflushed = null;
        try { File.Delete(entry.Temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (forget) _entries.Remove(entry);
    }

    /// <summary>Asks Linux to start writing the file's dirty pages now, without waiting: only a head start for
    /// the flush that follows, which alone is relied on.</summary>
    private static void StartWriteback(FileStream fs)
    {
        if (!OperatingSystem.IsLinux()) return;
        bool added = false;
        var handle = fs.SafeFileHandle;
        try
        {
            handle.DangerousAddRef(ref added);
            sync_file_range((int)handle.DangerousGetHandle(), 0, 0, SYNC_FILE_RANGE_WRITE);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static void FlushData(FileStream fs)
    {
        if (!OperatingSystem.IsLinux())
        {
            fs.Flush(flushToDisk: true);
            return;
        }
        bool added = false;
        var handle = fs.SafeFileHandle;
        try
        {
            handle.DangerousAddRef(ref added);
            if (fdatasync((int)handle.DangerousGetHandle()) != 0)
                throw new IOException($"could not flush {fs.Name}: error {Marshal.GetLastPInvokeError()}");
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static bool _noExchange;

    /// <summary>Swaps two names in one step (Linux); false where the system or the file system cannot.</summary>
    private static bool Exchange(string a, string b)
    {
        if (!OperatingSystem.IsLinux() || _noExchange) return false;
        try
        {
            return renameat2(AT_FDCWD, a, AT_FDCWD, b, RENAME_EXCHANGE) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            _noExchange = true;
            return false;
        }
    }

    private const uint SYNC_FILE_RANGE_WRITE = 2;
    private const int AT_FDCWD = -100;
    private const uint RENAME_EXCHANGE = 2;

    [DllImport("libc", SetLastError = true)] private static extern int fdatasync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int renameat2(int oldDir, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, int newDir, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath, uint flags);

    [DllImport("libc", SetLastError = true)] private static extern int sync_file_range(int fd, long offset, long nbytes, uint flags);
    [DllImport("libc", SetLastError = true)] private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
}
