using System.Runtime.Serialization;
using Juyi.Platform;

/// <summary>
/// Save storage: all six slots in one file, "kvor/存档.txt" under the data folder, holding one binary object
/// stream of the slot array (an empty slot is a null). Read once at startup; every store writes all six slots.
/// The file is replaced atomically with a backup and a digest beside it (<see cref="存档文件"/>): an
/// unreadable save is kept aside and the player told, never overwritten and never a crash.
/// </summary>
public static class 存档
{
    public const int 存档位数 = 6;

    /// <summary>The save file of the running engine's data folder.</summary>
    public static string 存档路径 => 路径(Engine.Current.DataFolder);

    public static string 路径(string 数据目录) => Path.Combine(数据目录, "kvor", "存档.txt");

    /// <summary>
    /// Plain words for the player about the last <see cref="读取存档"/> (the save was unreadable and was kept
    /// aside), or null when it went well. The startup shows it once the home screen is up.
    /// </summary>
    public static string 读取提示 { get; private set; }

    // Set when an unreadable save could not be moved aside: storing would overwrite it.
    private static bool _不可存储;

    /// <summary>The six slots from the save file; six empty slots when there is none (nothing is created).</summary>
    public static 玩家[] 读取存档() => 读取(存档路径);

    /// <summary>Writes the data hub's six slots, empty ones included, replacing the previous save.</summary>
    public static void 存储存档() => 存储(存档路径, 资源.单例.存档数组);

    internal static 玩家[] 读取(string 路径, bool 只读 = false)
    {
        var 结果 = 存档文件.读取(路径, 解读, 只读);
        读取提示 = 结果.提示;
        _不可存储 = !结果.可以存储;
        return 结果.内容 ?? new 玩家[存档位数];
    }

    internal static 玩家[] 解读(byte[] 内容)
    {
        var 槽 = 二进制序列化.读取存档(内容);
        if (槽 == null || 槽.Length != 存档位数) throw new InvalidDataException($"a save holds {存档位数} slots, not {槽?.Length}");
        return 槽;
    }

    internal static void 存储(string 路径, 玩家[] 槽)
    {
        if (_不可存储) return;
        try
        {
            二进制序列化.序列化(槽, 内容 => 存档文件.写入(路径, 内容));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SerializationException)
        {
            // The previous save is still whole; the game goes on and the next store tries again.
            Engine.Current?.Log.Error($"save not stored: {e.Message}");
            提示.更新日志("存档失败：无法写入存档文件，这一步的进度没有保存。", 1);
        }
    }
}
