using System.Globalization;
using System.Runtime.Serialization;
using System.Security.Cryptography;
using System.Text;
using Juyi.Platform;
using Juyi.Data;

namespace Juyi.Campaign;

/// <summary>
/// The save file on disk, kept so that nothing a player does can lose a campaign. A store replaces the file
/// atomically (the engine's <see cref="AtomicFile"/>) and keeps the previous file as a backup. The stream has
/// no checksum of its own, so each file has a small sidecar: its SHA-256 digest ("{digest}  {name}", the usual
/// checksum-list line) and, on a second line, the size and time of the file it was written for.
///
/// A file whose digest matches is ours as we wrote it. One whose digest does not match while its size and time
/// are still the recorded ones was damaged in place: it is unreadable. One whose size or time differ was
/// replaced from outside (a save copied in by the player), and one without a sidecar is either that or a store
/// cut short just after its rename: both are judged by their content alone (the decoder and the checks of every
/// slot). An unreadable file is moved aside, never overwritten, and the backup is tried next.
/// </summary>
internal static class 存档文件
{
    public static string 备份路径(string 路径) => 路径 + ".bak";
    public static string 摘要路径(string 路径) => 路径 + ".sha256";

    // A sidecar is two short lines; anything longer is not one.
    private const int 摘要文件上限 = 1024;

    /// <summary>
    /// Replaces the file with 内容, keeping the previous file as the backup, each with its sidecar. A kill at any
    /// instant leaves both whole, each beside its own digest or none; a power cut after a store returned leaves that
    /// store. A store that fails before anything was renamed leaves the previous file, the backup and both sidecars
    /// as they were, and no temporary file.
    /// </summary>
    /// <remarks>
    /// The store waits for the disk twice, not once per file. First the four new files are staged beside their
    /// places, each a new file under its temporary name (S the save, B the backup, S' and B' their sidecars):
    /// S.tmp holds the new save, B.tmp is a second name of the save as it lies now (its bytes are on disk already),
    /// S'.tmp and B'.tmp hold the sidecars of those two as they will lie once renamed (a rename keeps size and
    /// time). Their bytes are flushed together. Then the names change, one at a time, each state between two
    /// steps being (old save O, previous backup P, new save N):
    ///   start              S=O with S' for O       B=P with B' for P
    ///   1 unlink B'        S=O with S' for O       B=P, no sidecar (judged by its content)
    ///   2 B.tmp to B       S=O with S' for O       B=O, no sidecar
    ///   3 B'.tmp to B'     S=O with S' for O       B=O with B' for O
    ///   4 unlink S'        S=O, no sidecar         B=O with B' for O
    ///   5 S.tmp to S       S=N, no sidecar         B=O with B' for O
    ///   6 S'.tmp to S'     S=N with S' for N       B=O with B' for O
    /// and the folder is flushed once. A kill leaves the page cache, so it stops at one of these states: each holds a
    /// whole save and a whole backup, and no file stands beside the digest of another. Nothing staged is opened
    /// under a live name, and the temporaries left by a kill are unlinked, not reused, by the next store. A power
    /// cut before the folder's flush keeps what a journal kept of the renames: a prefix of the steps, every one of
    /// them renaming in bytes already on disk. Even a file system that kept any subset would pair a file with a
    /// sidecar written for another one only as a file of another size or time, which is read by its content.
    /// </remarks>
    public static void 写入(string 路径, ReadOnlySpan<byte> 内容)
    {
        var 备份 = 备份路径(路径);
        bool 有旧文件 = File.Exists(路径);
        string 旧摘要 = 有旧文件 ? 现有摘要(路径) : null;
        string 旧备份摘要 = 有旧文件 ? 现有摘要(备份) : null;
        var 新摘要 = 摘要(内容);
        using var 新 = StagedFile.Write(路径, 内容);
        using var 新摘要文件 = 备摘要(路径, 新摘要, 新);
        using var 旧 = 有旧文件 ? StagedFile.Link(路径, 备份) : null;
        using var 旧摘要文件 = 有旧文件 ? 备摘要(备份, 旧摘要, 旧) : null;
        StagedFile.FlushAll(新, 新摘要文件, 旧, 旧摘要文件);
        bool 已改名 = false;
        try
        {
            if (有旧文件)
            {
                已改名 = true;
                File.Delete(摘要路径(备份));
                旧.MoveIn();
                旧摘要文件?.MoveIn();
            }
            已改名 = true;
            File.Delete(摘要路径(路径));
            新.MoveIn();
            新摘要文件?.MoveIn();
        }
        catch when (已改名)
        {
            // A rename itself failed: give back the sidecars of whatever now lies in each place.
            补回摘要(路径, 旧摘要, 新摘要);
            补回摘要(备份, 旧备份摘要, 旧摘要);
            throw;
        }
        AtomicFile.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(路径))!);
    }

    /// <summary>Stages the sidecar of a file as it will lie once moved in. A sidecar that cannot be written costs
    /// only the digest's protection: the file is judged by its content at the next start.</summary>
    private static StagedFile 备摘要(string 文件, string 摘要值, StagedFile 将来)
    {
        if (摘要值 is not { Length: 64 }) return null;
        try
        {
            return StagedFile.Write(摘要路径(文件), Encoding.UTF8.GetBytes(摘要文字(文件, 摘要值, 将来.Size, 将来.WrittenUtc)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            日志($"digest of {文件} not written: {e.Message}");
            return null;
        }
    }

    /// <summary>A sidecar: the usual checksum-list line, then the size and time of the file it was written for.</summary>
    private static string 摘要文字(string 文件, string 摘要值, long 大小, DateTime 时间) =>
        摘要值 + "  " + Path.GetFileName(文件) + "\n"
        + string.Create(CultureInfo.InvariantCulture, $"# size {大小} written {时间:O}\n");

    /// <summary>What reading found, and what the player should be told about it.</summary>
    public sealed class 结果<T>
    {
        /// <summary>The content read, or default when there is none (no file, or nothing readable).</summary>
        public T 内容;
        /// <summary>The file the content came from (the save or its backup), or null.</summary>
        public string 文件;
        /// <summary>A plain-words note for the player, or null when all went well.</summary>
        public string 提示;
        /// <summary>False when an unreadable file could not be moved aside, or could not be read at all: storing
        /// would overwrite it.</summary>
        public bool 可以存储 = true;
        /// <summary>Why nothing is stored, as each store attempt tells the player; null for the usual words.</summary>
        public string 不存储原因;
    }

    /// <summary>
    /// Reads the file, or its backup when the file is unreadable (or missing while a backup exists). 解读 turns
    /// the bytes into content and throws for content that is not a save. 只读 looks without touching anything:
    /// no file is moved aside or put back.
    /// </summary>
    public static 结果<T> 读取<T>(string 路径, Func<byte[], T> 解读, bool 只读 = false)
    {
        var 结果 = new 结果<T>();
        bool 损坏 = false;
        foreach (var 文件 in new[] { 路径, 备份路径(路径) })
        {
            if (!有东西(文件)) continue;
            try
            {
                结果.内容 = 解读(BoundedFile.Retrying(() => 读取并校验(文件)));
                结果.文件 = 文件;
                if (文件 != 路径 && !只读) 恢复(路径, 文件);
                if (损坏) 结果.提示 = "存档文件已损坏，已改用上一次的备份存档，最近的一步进度可能没有保存。损坏的文件保留在存档文件夹中。";
                return 结果;
            }
            catch (Exception e) when (BoundedFile.IsAccessFault(e))
            {
                // Locked by another program, not permitted, a disk error: nothing says the content is bad, so
                // nothing is moved or replaced, and nothing is stored over it this run.
                日志($"save file {文件} cannot be read now: {e.Message}");
                结果.可以存储 = false;
                结果.不存储原因 = "这一步没有存档：存档文件在游戏开始时读不了（可能被别的程序占用），为了不覆盖它，游戏不会存档。";
                结果.提示 = "存档文件现在读不了（可能被别的程序占用，或没有读取的权限），没有动它。为了不覆盖它，这次游戏不会存档；关掉占用它的程序后重新打开游戏即可。";
                return 结果;
            }
            catch (Exception e) when (e is SerializationException or InvalidDataException or UnreadableFileException
                                          or FileNotFoundException or DirectoryNotFoundException)
            {
                // Only faults of the content itself: a fault of ours must not push a good save aside.
                损坏 = true;
                日志($"save file {文件} unreadable: {e.Message}");
                if (!只读 && !移开(文件))
                {
                    结果.可以存储 = false;
                    结果.提示 = "存档文件无法读取，也无法移到一旁。为了不覆盖它，这次游戏不会存档。";
                    return 结果;
                }
            }
        }
        if (损坏) 结果.提示 = "存档文件已损坏，没有可用的备份，只能从新游戏开始。损坏的文件保留在存档文件夹中。";
        return 结果;
    }

    /// <summary>
    /// The other names a store writes (the backup, both sidecars, the four temporaries): a folder standing at one
    /// makes every store fail, so it is moved aside as an unreadable save is. Null when the way is clear, else the
    /// plain words naming what still blocks storing (it could not be moved).
    /// </summary>
    public static string 清开存档的路(string 路径)
    {
        var 备份 = 备份路径(路径);
        var 名字 = new[] { 备份, 摘要路径(路径), 摘要路径(备份) };
        foreach (var 文件 in 名字.Concat(名字.Prepend(路径).Select(StagedFile.TempPathOf)))
        {
            if (!Directory.Exists(文件) || new DirectoryInfo(文件).LinkTarget != null) continue;
            try
            {
                日志($"moved {文件} (a folder at a name the store writes) to {AtomicFile.MoveAside(文件)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                日志($"{文件} is a folder in the store's way and cannot be moved: {e.Message}");
                return $"存档文件夹里的“{Path.GetFileName(文件)}”是一个文件夹，挡住了存档，游戏无法把它移开：请把它移走或改名，否则每一步都存不了档。";
            }
        }
        return null;
    }

    // A folder or a dangling link is still something in the way: it is moved aside like any unreadable file.
    private static bool 有东西(string 文件) => File.Exists(文件) || Directory.Exists(文件) || new FileInfo(文件).LinkTarget != null;

    /// <summary>The file's bytes, refused when it was damaged in place (see the class).</summary>
    private static byte[] 读取并校验(string 文件)
    {
        // A look while the game stores (juyi saves) can pair a file with the sidecar of the one renamed over it
        // a moment later, both written within the file system's clock step: a second look tells that apart.
        for (int 次 = 0; ; 次++)
        {
            var 内容 = 读取一次(文件, out bool 相符);
            if (相符) return 内容;
            if (次 == 2) throw new InvalidDataException("digest does not match the sidecar");
            Thread.Sleep(20);
        }
    }

    private static byte[] 读取一次(string 文件, out bool 相符)
    {
        // Nothing larger can be a save; only a regular file is read, so a pipe or a device never hangs the start.
        var 内容 = BoundedFile.ReadAllBytes(文件, NrbfReader.MaxBytes, out var 写入时间);
        var 记录 = 读取记录(文件);
        相符 = true;
        if (记录 == null || string.Equals(记录.摘要, 摘要(内容), StringComparison.OrdinalIgnoreCase)) return 内容;
        // Size and time of the very file read: a store renaming a new file into place meanwhile is not damage.
        if (记录.大小 is long 大小 && 记录.时间 is DateTime 时间 && (大小 != 内容.Length || 时间 != 写入时间))
        {
            日志($"save file {文件} was replaced from outside (size or time differ from its digest's record): judged by its content");
            return 内容;
        }
        相符 = false;
        return 内容;
    }

    /// <summary>The backup was read: put it back in place as the file, so the next start is a normal one.</summary>
    private static void 恢复(string 路径, string 备份)
    {
        try
        {
            if (!File.Exists(路径)) 写入(路径, 读取并校验(备份));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The backup stays where it is and is read again next time.
            日志($"could not restore {路径} from its backup: {e.Message}");
        }
    }

    private static bool 移开(string 文件)
    {
        try
        {
            var 一旁 = AtomicFile.MoveAside(文件);
            if (File.Exists(摘要路径(文件))) File.Move(摘要路径(文件), 摘要路径(一旁));
            日志($"moved {文件} to {一旁}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            日志($"could not move {文件} aside: {e.Message}");
            return !有东西(文件);
        }
    }

    /// <summary>What a sidecar records: the digest, and the size and time of the file it was written for when
    /// it says them (null otherwise).</summary>
    private sealed record 记录(string 摘要, long? 大小, DateTime? 时间);

    /// <summary>The sidecar of a file; null without one; a digest nothing matches when it is not a sidecar.</summary>
    private static 记录 读取记录(string 文件)
    {
        var 旁 = 摘要路径(文件);
        if (!File.Exists(旁)) return null;
        string[] 行;
        try
        {
            行 = BoundedFile.ReadAllText(旁, 摘要文件上限).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (Exception e) when (e is IOException && !BoundedFile.IsAccessFault(e))
        {
            // Not a sidecar (too large, not a regular file); a locked one is no verdict and goes to the caller.
            return new 记录("unreadable", null, null);
        }
        var 首行 = 行.Length > 0 ? 行[0] : "";
        int 空格 = 首行.IndexOf(' ');
        var 值 = 空格 < 0 ? 首行 : 首行[..空格];
        // A sidecar that is not a digest at all is itself damage: nothing can match it.
        if (值.Length != 64) return new 记录("unreadable", null, null);
        var 项 = 行.Length > 1 ? 行[1].Split(' ') : [];
        if (项.Length == 5 && 项[0] == "#" && 项[1] == "size" && 项[3] == "written"
            && long.TryParse(项[2], NumberStyles.None, CultureInfo.InvariantCulture, out var 大小)
            && DateTime.TryParseExact(项[4], "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var 时间))
            return new 记录(值, 大小, 时间.ToUniversalTime());
        return new 记录(值, null, null);
    }

    /// <summary>Writes the sidecar of a file as it now lies on disk (after a failed store).</summary>
    private static void 写摘要(string 文件, string 摘要值)
    {
        try
        {
            var 信息 = new FileInfo(文件);
            AtomicFile.WriteText(摘要路径(文件), 摘要文字(文件, 摘要值, 信息.Length, 信息.LastWriteTimeUtc));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            日志($"digest of {文件} not written: {e.Message}");
        }
    }

    /// <summary>
    /// The digest that describes a file as it lies now: its sidecar's when the sidecar was written for this very
    /// file (same size and time), else the file's own, so a file replaced from outside never passes its stale
    /// digest on to the backup. Null when there is nothing to read.
    /// </summary>
    private static string 现有摘要(string 文件)
    {
        try
        {
            if (!File.Exists(文件)) return null;
            var 记录 = 读取记录(文件);
            var 信息 = new FileInfo(文件);
            if (记录 is { 大小: long 大小, 时间: DateTime 时间 } && 大小 == 信息.Length && 时间 == 信息.LastWriteTimeUtc) return 记录.摘要;
            return 摘要(BoundedFile.ReadAllBytes(文件, NrbfReader.MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>After a failed swap: the sidecar of a file that holds one of the contents we know.</summary>
    private static void 补回摘要(string 文件, params string[] 可能的摘要)
    {
        try
        {
            if (!File.Exists(文件) || File.Exists(摘要路径(文件))) return;
            var 现在 = 摘要(BoundedFile.ReadAllBytes(文件, NrbfReader.MaxBytes));
            if (可能的摘要.Contains(现在)) 写摘要(文件, 现在);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            日志($"digest of {文件} not given back: {e.Message}");
        }
    }

    private static string 摘要(ReadOnlySpan<byte> 内容) => Convert.ToHexStringLower(SHA256.HashData(内容));

    private static void 日志(string 文字) => Engine.Current?.Log.Warn(文字);
}
