using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Shell;

/// <summary>The save commands of juyi: listing the slots, and the store loop that the crash-safety test kills.</summary>
internal static class 存档命令
{
    private static string 资源目录 => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>juyi saves [--data-dir DIR]: the six slots, one a line, as the slot screen words them.</summary>
    public static int 列出(string[] args, TextWriter 输出)
    {
        var 选项 = 程序选项.解析(args, out var 错误);
        if (选项 == null)
        {
            Console.Error.WriteLine($"juyi saves: {错误}");
            return 2;
        }
        // Looking changes nothing (and takes no lock, so it works while the game runs): an unreadable save is
        // reported here and dealt with when the game starts.
        if (File.Exists(选项.数据目录))
        {
            Console.Error.WriteLine($"juyi saves: the data folder {选项.数据目录} is not a folder");
            return 1;
        }
        Engine 引擎;
        try
        {
            引擎 = Engine.CreateHeadless(资源目录, 选项.数据目录, seed: null, profile: 游戏资料.档案, lookOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"juyi saves: cannot use the data folder {选项.数据目录}: {e.Message}");
            return 1;
        }
        引擎.Log.ToConsole = false;
        // The campaigns are checked against the tables, as at the start of the game.
        try
        {
            资源.单例.读取表格();
        }
        catch (表格错误 e)
        {
            Console.Error.WriteLine($"juyi saves: {e.Message}");
            return 1;
        }
        var 槽 = 存档.读取(存档.存档路径, 只读: true);
        int 解锁 = 引擎.Settings.GetInt(资源.解锁存档数量键, 1);
        for (int i = 0; i < 槽.Length; i++) 输出.WriteLine(存档文本.槽位(i, 槽[i], 解锁));
        if (存档.读取提示 != null) Console.Error.WriteLine(存档.读取提示);
        return 0;
    }

    /// <summary>
    /// juyi save-soak --data-dir DIR (not listed): stores six full slots over and over, printing the number of
    /// each finished store, until killed. Every slot of store k holds 年 = k.
    /// </summary>
    public static int 反复存储(string[] args)
    {
        var 选项 = 程序选项.解析(args, out var 错误);
        if (选项 == null)
        {
            Console.Error.WriteLine($"juyi save-soak: {错误}");
            return 2;
        }
        var 引擎 = new Engine(资源目录, 选项.数据目录, seed: 1, headless: true, profile: 游戏资料.档案, lockDataFolder: true);
        引擎.Log.ToConsole = false;
        if (引擎.DataFolderReadOnly)
        {
            Console.Error.WriteLine($"juyi save-soak: the data folder {选项.数据目录} is in use");
            return 1;
        }
        var 表 = 资源.单例;
        表.初始化资源();
        for (int i = 0; i < 存档.存档位数; i++)
        {
            var wj = 表.存档数组[i] ?? new 玩家();
            for (int k = 0; k < 玩家.队伍格数; k++) wj.队伍[k] ??= 方法.单例.深拷贝(wj.小兵列表[k % wj.小兵列表.Count]);
            wj.进攻势力 = wj.势力列表[3];
            表.存档数组[i] = wj;
        }
        for (int n = 1; ; n++)
        {
            foreach (var wj in 表.存档数组)
            {
                wj.年 = n;
                wj.新增战况日志("存档" + n);
            }
            存档.存储存档();
            存档.等待存完();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}
