using System.Runtime.Serialization;
using System.Security.Cryptography;
using Juyi.Platform;

/// <summary>
/// The save file on disk, kept so that nothing a player does can lose a campaign. A store replaces the file
/// atomically (the engine's <see cref="AtomicFile"/>) and keeps the previous file as a backup. The stream has
/// no checksum of its own, so each file has a small sidecar with its SHA-256 digest ("{digest}  {name}", the
/// usual checksum-list line); a file whose digest does not match is unreadable, a file without a sidecar
/// (copied in from elsewhere) is taken as it is. An unreadable file is moved aside, never overwritten, and the
/// backup is tried next.
/// </summary>
internal static class 存档文件
{
    public static string 备份路径(string 路径) => 路径 + ".bak";
    public static string 摘要路径(string 路径) => 路径 + ".sha256";

    /// <summary>
    /// Replaces the file with 内容, keeping the previous file as the backup. A kill at any instant leaves the
    /// file or its backup whole: each sidecar is removed before its file changes and written after, so a file is
    /// never paired with another file's digest.
    /// </summary>
    public static void 写入(string 路径, ReadOnlySpan<byte> 内容)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(路径))!);
        var 备份 = 备份路径(路径);
        bool 有旧文件 = File.Exists(路径);
        string 旧摘要 = 有旧文件 ? 读取摘要(路径) : null;
        if (有旧文件) File.Delete(摘要路径(备份));
        File.Delete(摘要路径(路径));
        AtomicFile.Write(路径, 内容, 有旧文件 ? 备份 : null);
        if (旧摘要 is { Length: 64 }) AtomicFile.WriteText(摘要路径(备份), 摘要行(旧摘要, 备份));
        AtomicFile.WriteText(摘要路径(路径), 摘要行(摘要(内容), 路径));
    }

    /// <summary>What reading found, and what the player should be told about it.</summary>
    public sealed class 结果<T>
    {
        /// <summary>The content read, or default when there is none (no file, or nothing readable).</summary>
        public T 内容;
        /// <summary>A plain-words note for the player, or null when all went well.</summary>
        public string 提示;
        /// <summary>False when an unreadable file could not be moved aside: storing would overwrite it.</summary>
        public bool 可以存储 = true;
    }

    /// <summary>
    /// Reads the file, or its backup when the file is unreadable (or missing while a backup exists). 解读 turns
    /// verified bytes into content and throws for content that is not a save. 只读 looks without touching
    /// anything: no file is moved aside or put back.
    /// </summary>
    public static 结果<T> 读取<T>(string 路径, Func<byte[], T> 解读, bool 只读 = false)
    {
        var 结果 = new 结果<T>();
        bool 损坏 = false;
        foreach (var 文件 in new[] { 路径, 备份路径(路径) })
        {
            if (!File.Exists(文件)) continue;
            try
            {
                结果.内容 = 解读(读取并校验(文件));
                if (文件 != 路径 && !只读) 恢复(路径, 文件);
                if (损坏) 结果.提示 = "存档文件已损坏，已改用上一次的备份存档，最近的一步进度可能没有保存。损坏的文件保留在存档文件夹中。";
                return 结果;
            }
            catch (Exception e) when (e is SerializationException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // Only faults of the file itself: a fault of ours must not push a good save aside.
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

    /// <summary>The file's bytes, refused when its sidecar names another digest.</summary>
    private static byte[] 读取并校验(string 文件)
    {
        // Nothing larger can be a save; reading it whole would only exhaust memory.
        if (new FileInfo(文件).Length > NrbfReader.MaxBytes) throw new InvalidDataException("file too large to be a save");
        var 内容 = File.ReadAllBytes(文件);
        var 记录的 = 读取摘要(文件);
        if (记录的 != null && !string.Equals(记录的, 摘要(内容), StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("digest does not match the sidecar");
        return 内容;
    }

    /// <summary>The backup was read: put it back in place as the file, so the next start is a normal one.</summary>
    private static void 恢复(string 路径, string 备份)
    {
        try
        {
            if (!File.Exists(路径)) 写入(路径, 读取并校验(备份));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            return !File.Exists(文件);
        }
    }

    /// <summary>The digest its sidecar records for a file; null without a sidecar; a value nothing matches when
    /// the sidecar holds no digest.</summary>
    private static string 读取摘要(string 文件)
    {
        var 旁 = 摘要路径(文件);
        if (!File.Exists(旁)) return null;
        if (new FileInfo(旁).Length > 1024) return "unreadable";
        var 行 = File.ReadAllText(旁).Trim();
        int 空格 = 行.IndexOf(' ');
        var 值 = 空格 < 0 ? 行 : 行[..空格];
        // A sidecar that is not a digest at all is itself damage: nothing can match it.
        return 值.Length == 64 ? 值 : "unreadable";
    }

    private static string 摘要(ReadOnlySpan<byte> 内容) => Convert.ToHexStringLower(SHA256.HashData(内容));

    private static string 摘要行(string 摘要, string 文件) => 摘要 + "  " + Path.GetFileName(文件) + "\n";

    private static void 日志(string 文字) => Engine.Current?.Log.Warn(文字);
}
