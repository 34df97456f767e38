using System.Runtime.Serialization;
using Juyi.Platform;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Campaign;

/// <summary>
/// Save storage: all six slots in one file, "kvor/存档.txt" under the data folder, holding one binary object
/// stream of the slot array (an empty slot is a null). Read once at startup; every store writes all six slots.
/// The file is replaced atomically with a backup and a digest beside it (<see cref="存档文件"/>): an
/// unreadable save is kept aside and the player told, never overwritten and never a crash. Every campaign read
/// is checked (<see cref="存档检查"/>); when what loads differs from the file, a copy of the file is kept.
/// </summary>
public static class 存档
{
    public const int 存档位数 = 6;

    private static readonly string[] 序号 = { "一", "二", "三", "四", "五", "六" };

    /// <summary>How the player knows a slot: "存档一" to "存档六".</summary>
    public static string 槽名(int 索引) => "存档" + 序号[索引];

    /// <summary>The save file of the running engine's data folder.</summary>
    public static string 存档路径 => 路径(Engine.Current.DataFolder);

    public static string 路径(string 数据目录) => Path.Combine(数据目录, "kvor", "存档.txt");

    /// <summary>
    /// Plain words for the player about the last <see cref="读取存档"/> (an unreadable file kept aside, slots
    /// repaired or set aside), or null when it went well. The startup shows it once the home screen is up.
    /// </summary>
    public static string 读取提示 { get; private set; }

    // Why nothing may be stored this run (an unreadable save that could not be moved aside, a data folder that
    // another running copy holds), in the words each store attempt tells the player; null when storing is fine.
    private static string _不存储原因;

    public const string 文件夹占用提示 = "另一个正在运行的游戏正在使用这个数据文件夹，这次游戏不会存档，设置的改动也不会保留。";
    public const string 文件夹无法加锁提示 = "这个数据文件夹无法加锁，另一个游戏也用它时会互相覆盖进度，所以这次游戏不会存档，设置的改动也不会保留。";

    /// <summary>What the player is told at the start when nothing may be stored this run, or null.</summary>
    public static string 文件夹提示(Engine 引擎) =>
        引擎.DataFolderInUse ? 文件夹占用提示 : 引擎.DataFolderUnlocked ? 文件夹无法加锁提示 : null;

    /// <summary>The six slots from the save file; six empty slots when there is none (nothing is created).
    /// A copy of the game that does not hold the data folder only looks: it moves nothing aside.</summary>
    public static 玩家[] 读取存档()
    {
        var 引擎 = Engine.Current;
        var 槽 = 读取(存档路径, 只读: 引擎.DataFolderReadOnly);
        if (引擎.DataFolderInUse) _不存储原因 = "这一步没有存档：另一个正在运行的游戏正在使用这个数据文件夹。";
        else if (引擎.DataFolderUnlocked) _不存储原因 = "这一步没有存档：这个数据文件夹无法加锁。";
        return 槽;
    }

    /// <summary>Writes the data hub's six slots, empty ones included, replacing the previous save.</summary>
    public static void 存储存档() => 存储(存档路径, 资源.单例.存档数组);

    internal static 玩家[] 读取(string 路径, bool 只读 = false)
    {
        // A store still in flight is part of what the file holds.
        BackgroundWriter.WaitAll();
        var 结果 = 存档文件.读取(路径, 解读, 只读);
        单例重置.登记(() => _不存储原因 = null);
        _不存储原因 = 结果.可以存储 ? null : 结果.不存储原因 ?? "这一步没有存档：存档文件夹里有一个读不懂的存档文件无法移到一旁，为了不覆盖它，游戏不会存档。";
        var 说明 = new List<string>();
        if (结果.提示 != null) 说明.Add(结果.提示);
        if (!只读 && 结果.可以存储 && 存档文件.清开存档的路(路径) is { } 挡路)
        {
            说明.Add(挡路);
            _不存储原因 = "这一步没有存档：" + 挡路;
        }
        var 槽 = new 玩家[存档位数];
        if (结果.内容 != null)
        {
            var 整理 = 存档检查.整理(结果.内容);
            槽 = 整理.槽;
            说明.AddRange(整理.说明);
            if (整理.有改动 && !只读) 留底(结果.文件, 说明);
        }
        读取提示 = 说明.Count == 0 ? null : string.Join("\n", 说明);
        return 槽;
    }

    /// <summary>The next store drops what did not load: keep the file as it was, once, beside the save.</summary>
    private static void 留底(string 文件, List<string> 说明)
    {
        try
        {
            var 副本 = AtomicFile.CopyAside(文件, "original");
            Engine.Current?.Log.Warn($"kept {文件} as {副本}");
            说明.Add("原来的存档文件原样保留在 " + Path.GetFullPath(副本) + "。");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is kept then; storing over the file would lose what did not load.
            Engine.Current?.Log.Warn($"could not keep a copy of {文件}: {e.Message}");
            _不存储原因 = "这一步没有存档：存档文件里有没能读取的内容，但无法另存一份，为了不覆盖它，游戏不会存档。";
            说明.Add("存档文件里有没能读取的内容，又无法另存一份，为了不覆盖它，这次游戏不会存档。");
        }
    }

    /// <summary>The slot array of a stream, of whatever length it holds (the checks make it six).</summary>
    internal static 玩家[] 解读(byte[] 内容) =>
        二进制序列化.读取存档(内容) ?? throw new InvalidDataException("a save holds an array of slots, not nothing");

    /// <summary>
    /// Stores the slots: the stream is made at once, from the slots as they are now; the file is written on the
    /// writer's thread (<see cref="BackgroundWriter"/>), so the frame does not wait for the disk, and a store asked
    /// for while one is in flight replaces any that has not begun. A store while the run ends (or outside an engine)
    /// is written before this returns. A failure is told to the player at the next frame.
    /// </summary>
    internal static void 存储(string 路径, 玩家[] 槽)
    {
        var 引擎 = Engine.Current;
        if (引擎 != null && _不存.TryGetValue(引擎, out _)) return;
        if (引擎?.Fault != null)
        {
            // The exception may have come half way through a change: the last completed store stays.
            引擎.Log.Warn("save not stored: the game stopped on an internal error");
            return;
        }
        if (_不存储原因 != null)
        {
            // Said at every attempt: the player must never believe progress was kept when it was not.
            引擎?.Log.Warn("save not stored: " + _不存储原因);
            提示.警告(_不存储原因);
            return;
        }
        byte[] 内容;
        try
        {
            内容 = 二进制序列化.序列化(槽);
        }
        catch (SerializationException e)
        {
            存储失败(引擎, e);
            return;
        }
        if (引擎 == null || 引擎.QuitRequested)
        {
            // No frame may follow: wait for the stores before it, then store here, so the run ends with it on disk
            // and a failure is still told.
            BackgroundWriter.WaitAll();
            写入(路径, 内容, 引擎);
        }
        else BackgroundWriter.Queue(路径, () => 写入(路径, 内容, 引擎));
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, object> _不存 = new();

    /// <summary>An engine that only measures (the balance report's campaigns, over a throwaway folder): nothing it
    /// plays is stored, since nothing reads it back.</summary>
    public static void 不存储(Engine 引擎) => _不存.AddOrUpdate(引擎, null);

    /// <summary>Waits until every store asked for is on disk (at once when there is none in flight).</summary>
    public static void 等待存完() => BackgroundWriter.WaitAll();

    private static void 写入(string 路径, byte[] 内容, Engine 引擎)
    {
        try
        {
            存档文件.写入(路径, 内容);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous save is still whole; the game goes on and the next store tries again.
            存储失败(引擎, e);
        }
    }

    private static void 存储失败(Engine 引擎, Exception e)
    {
        引擎?.Log.Error($"save not stored: {e.Message}");
        提示.警告("存档失败：无法写入存档文件，这一步的进度没有保存。", 引擎);
    }
}
