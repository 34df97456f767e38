namespace Juyi.Platform;

/// <summary>
/// One running copy per data folder: an operating-system lock on the file "juyi.lock" in it, held until the
/// process ends (the system lets go of it even after a kill). Two copies storing into one folder would
/// overwrite each other's progress; the copy that finds the lock taken stores nothing.
/// </summary>
public sealed class DataFolderLock
{
    public const string FileName = "juyi.lock";

    private readonly FileStream _held;

    private DataFolderLock(FileStream held) => _held = held;

    /// <summary>The lock, or null with <paramref name="inUse"/> true when another copy holds it. When the lock
    /// file cannot be made at all (a read-only folder) the result is null with inUse false: nobody can store
    /// there, and the stores themselves report that.</summary>
    public static DataFolderLock TryTake(string folder, DebugLog log, out bool inUse)
    {
        inUse = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            inUse = true;
            log.Warn($"the data folder {folder} is in use by another running copy");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the data folder {folder} cannot be locked: {e.Message}");
            return null;
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public override string ToString() => _held.Name;
}
