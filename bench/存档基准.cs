using System.Diagnostics;
using System.Runtime.Serialization.Formatters.Binary;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;

/// <summary>
/// Storing and reading six full save slots (50-slot line-ups, 99-line chronicles, the whole soldier list, a big
/// reserve): our stream against the reference formatter in the same run, in memory and through the save file.
/// `save` prints everything; `save cold WHAT` and `save in-game` (run by `save` in fresh processes) time one
/// first call, and stores as the game makes them.
/// </summary>
internal static class 存档基准
{
    public static void 运行(string[] args)
    {
        if (args.Length == 3 && args[0] == "cold")
        {
            Console.WriteLine(首次(args[1], args[2]).ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (args.Length == 2 && args[0] == "in-game")
        {
            Console.WriteLine(游戏中存储(args[1]));
            return;
        }
        var 目录 = Path.Combine(Path.GetTempPath(), "juyi-bench-save-" + Environment.ProcessId);
        try
        {
            Engine.CreateHeadless(Path.Combine(AppContext.BaseDirectory, "resources"), 目录, 1).Log.ToConsole = false;
            资源.单例.初始化资源();
            报告(六个满存档(), 目录);
        }
        finally
        {
            try { Directory.Delete(目录, true); } catch (IOException) { }
        }
    }

    /// <summary>The save read from memory, six full slots, ours against the reference formatter: the goals run's line.</summary>
    public static void 读取对照()
    {
        var 目录 = Path.Combine(Path.GetTempPath(), "juyi-bench-save-read-" + Environment.ProcessId);
        try
        {
            Engine.CreateHeadless(Path.Combine(AppContext.BaseDirectory, "resources"), 目录, 1).Log.ToConsole = false;
            资源.单例.初始化资源();
            var 槽 = 六个满存档();
            var 我们的 = 二进制序列化.序列化(槽);
            var 参照的 = 参照写(槽);
            // Two passes, the first only warming up, as in the full save benchmark: within its first seconds the runtime
            // is still recompiling hot code, and a reader caught half-way moves the figure 2x from run to run.
            double 读 = 0, 参照读取 = 0;
            for (int 遍 = 0; 遍 < 2; 遍++)
            {
                读 = 最快(() => 二进制序列化.读取存档(我们的));
                参照读取 = 最快(() => 参照读(参照的));
            }
            Console.WriteLine($"save read vs BinaryFormatter, six full slots in memory: {读:F2} ms (BinaryFormatter {参照读取:F2} ms, " +
                              $"{参照读取 / 读:F2}x faster; goal at least 3x, {(参照读取 / 读 >= 3 ? "met" : "not met")})");
            Juyi.Foundation.单例重置.全部();
        }
        finally
        {
            try { Directory.Delete(目录, true); } catch (IOException) { }
        }
    }

    private static void 报告(玩家[] 槽, string 目录)
    {
        var 我们的 = 二进制序列化.序列化(槽);
        var 参照的 = 参照写(槽);
        Console.WriteLine($"six full slots: {槽.Sum(w => w.队伍.Count(x => x != null))} in line, {槽[0].小兵列表.Count} soldiers in each " +
                          $"list, {槽[0].战况日志.Count} chronicle lines, {槽[0].后补队伍.Count} reserve names");
        Console.WriteLine($"{"",-28}{"ours",12}{"formatter",12}{"ratio",8}");
        Console.WriteLine($"{"bytes",-28}{我们的.Length,12}{参照的.Length,12}{(double)参照的.Length / 我们的.Length,8:F2}");
        var 路径 = 存档.路径(目录);
        var 参照路径 = Path.Combine(目录, "formatter.bin");
        // The first pass only warms up: the runtime keeps recompiling hot code for a while after it first runs.
        double 存 = 0, 参照存储 = 0, 读 = 0, 参照读取 = 0;
        for (int 遍 = 0; 遍 < 2; 遍++)
        {
            行(遍, "store in memory (ms)", 存 = 最快(() => 二进制序列化.序列化(槽)), 参照存储 = 最快(() => 参照写(槽)));
            行(遍, "read from memory (ms)", 读 = 最快(() => 二进制序列化.读取存档(我们的)), 参照读取 = 最快(() => 参照读(参照的)));
            // The file figures include what durability costs: flushes to disk, the backup, the digest sidecars.
            行(遍, "store to the save file (ms)", 最快(() => { 存档.存储(路径, 槽); 存档.等待存完(); }), 最快(() => 参照存(参照路径, 槽)));
            行(遍, "read the save file (ms)", 最快(() => 存档.读取(路径)), 最快(() => 参照读(File.ReadAllBytes(参照路径))));
        }
        Console.WriteLine("  (the save file: ours replaced atomically with fsyncs, a backup and digests; the formatter's a plain write)");

        File.WriteAllBytes(Path.Combine(目录, "ours.bin"), 我们的);
        File.WriteAllBytes(Path.Combine(目录, "formatter.bin"), 参照的);
        Console.WriteLine($"first call in a fresh process (ms, median of {冷次数}):");
        double 冷存 = 冷("ours-store", 目录), 冷读 = 冷("ours-read", 目录), 参照冷读 = 冷("formatter-read", 目录);
        行("  store in memory", 冷存, 冷("formatter-store", 目录));
        行("  read from memory", 冷读, 参照冷读);
        var 游戏中 = 新进程输出("in-game", 目录).Split(' ').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        var xb = 槽[0].队伍[0];
        Console.WriteLine($"deep copy of one soldier: {最快(() => 方法.单例.深拷贝(xb), 1000) * 1000:F1} us");
        Console.WriteLine();
        Console.WriteLine($"save read vs BinaryFormatter, in memory: {读:F2} ms (BinaryFormatter {参照读取:F2} ms, {参照读取 / 读:F2}x faster; goal 3x)");
        Console.WriteLine($"save store vs BinaryFormatter, in memory: {存:F2} ms (BinaryFormatter {参照存储:F2} ms, {参照存储 / 存:F2}x faster; goal 4x)");
        Console.WriteLine($"save store in game with its fsyncs: {游戏中[0]:F2} ms the game thread waits (goal under 4 ms, {游戏中[0] / 4:F2} of it; " +
                          $"writing the stream {游戏中[2]:F2} ms of it), {游戏中[1]:F2} ms until the store is on disk (the stream, then on the writer's thread the files and their flushes)");
        Console.WriteLine($"first save read in a fresh process: {冷读:F1} ms (goal under 40 ms, {冷读 / 40:F2} of it; BinaryFormatter {参照冷读:F1} ms)");
    }

    private const int 冷次数 = 7;

    /// <summary>
    /// Stores as the game makes them: in a fresh process, after the game's own start (tables read), one store of
    /// six full slots per click, a quarter of a second apart, each through the save file with its flushes to disk.
    /// Prints the medians of sixteen in milliseconds: the game thread's wait, the time until the store is on disk,
    /// and the stream's writing alone in the same clicks.
    /// </summary>
    private static string 游戏中存储(string 目录)
    {
        var 数据 = Path.Combine(目录, "in-game");
        Engine.CreateHeadless(Path.Combine(AppContext.BaseDirectory, "resources"), 数据, 1).Log.ToConsole = false;
        资源.单例.初始化资源();
        var 槽 = 六个满存档();
        var 等待 = new List<double>();
        var 落盘 = new List<double>();
        var 只写流 = new List<double>();
        for (int i = 0; i < 16; i++)
        {
            Thread.Sleep(250);
            槽[0].马匹 = i;
            var 秒表 = Stopwatch.StartNew();
            二进制序列化.序列化(槽, _ => { });
            只写流.Add(秒表.Elapsed.TotalMilliseconds);
            秒表.Restart();
            存档.存储(存档.路径(数据), 槽);
            等待.Add(秒表.Elapsed.TotalMilliseconds);
            存档.等待存完();
            落盘.Add(秒表.Elapsed.TotalMilliseconds);
        }
        static string 中位(List<double> 次)
        {
            次.Sort();
            return ((次[7] + 次[8]) / 2).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        }
        return 中位(等待) + " " + 中位(落盘) + " " + 中位(只写流);
    }

    private static void 行(string 名称, double 我们, double 参照) =>
        Console.WriteLine($"{名称,-28}{我们,12:F2}{参照,12:F2}{参照 / 我们,8:F2}");

    private static void 行(int 遍, string 名称, double 我们, double 参照)
    {
        if (遍 > 0) 行(名称, 我们, 参照);
    }

    /// <summary>
    /// Best of seven rounds, in milliseconds per call, each after a full collection, once a warm-up of half a
    /// second has let the runtime compile the code at its best.
    /// </summary>
    private static double 最快(Action 调用, int 次数 = 10)
    {
        for (var 预热 = Stopwatch.StartNew(); 预热.ElapsedMilliseconds < 500;) 调用();
        double 最快 = double.MaxValue;
        for (int 轮 = 0; 轮 < 7; 轮++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var 秒表 = Stopwatch.StartNew();
            for (int i = 0; i < 次数; i++) 调用();
            最快 = Math.Min(最快, 秒表.Elapsed.TotalMilliseconds / 次数);
        }
        return 最快;
    }

    /// <summary>The median over fresh processes of one first call.</summary>
    private static double 冷(string 什么, string 目录)
    {
        var 次 = new List<double>();
        for (int i = 0; i < 冷次数; i++) 次.Add(新进程("cold", 什么, 目录));
        次.Sort();
        return 次[冷次数 / 2];
    }

    private static double 新进程(params string[] 参数) =>
        double.Parse(新进程输出(参数), System.Globalization.CultureInfo.InvariantCulture);

    private static string 新进程输出(params string[] 参数)
    {
        var 开始 = new ProcessStartInfo(Environment.ProcessPath) { RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            开始.ArgumentList.Add(typeof(存档基准).Assembly.Location);
        开始.ArgumentList.Add("save");
        foreach (var a in 参数) 开始.ArgumentList.Add(a);
        using var p = Process.Start(开始);
        var 输出 = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return 输出.Trim();
    }

    /// <summary>
    /// One first call in this process. The graph to store comes from the other serialiser's file, so the one
    /// timed has run nothing before.
    /// </summary>
    private static double 首次(string 什么, string 目录)
    {
        var 我们的 = File.ReadAllBytes(Path.Combine(目录, "ours.bin"));
        var 参照的 = File.ReadAllBytes(Path.Combine(目录, "formatter.bin"));
        object 图 = 什么 switch
        {
            "ours-store" => 参照读(参照的),
            "formatter-store" => 二进制序列化.读取存档(我们的),
            _ => null,
        };
        var 秒表 = Stopwatch.StartNew();
        _ = 什么 switch
        {
            "ours-store" => 二进制序列化.序列化(图),
            "formatter-store" => 参照写(图),
            "ours-read" => 二进制序列化.读取存档(我们的),
            "formatter-read" => 参照读(参照的),
            _ => throw new ArgumentException(什么),
        };
        return 秒表.Elapsed.TotalMilliseconds;
    }

    private static 玩家[] 六个满存档()
    {
        var 槽 = new 玩家[存档.存档位数];
        for (int s = 0; s < 槽.Length; s++)
        {
            var wj = new 玩家 { 年 = 3 + s, 月 = 5, 钱 = 123456789L * (s + 1), 声望 = 40000, 马匹 = 300 };
            for (int i = 0; i < 玩家.队伍格数; i++) wj.队伍[i] = 方法.单例.深拷贝(wj.小兵列表[(i * 7 + s) % wj.小兵列表.Count]);
            wj.进攻势力 = wj.势力列表[3];
            for (int i = 0; i < 120; i++) wj.新增战况日志($"{wj.势力列表[i % 10].名称}夺取了{wj.势力列表[(i + 1) % 10].名称}1村庄");
            foreach (var xb in wj.小兵列表) for (int k = 0; k < 3; k++) wj.进后补(xb.名称);
            槽[s] = wj;
        }
        return 槽;
    }

#pragma warning disable SYSLIB0011 // the reference peer, for figures only
    private static byte[] 参照写(object o)
    {
        var m = new MemoryStream();
        new BinaryFormatter().Serialize(m, o);
        return m.ToArray();
    }

    private static object 参照读(byte[] b) => new BinaryFormatter().Deserialize(new MemoryStream(b));

    private static void 参照存(string 路径, object o)
    {
        using var f = new FileStream(路径, FileMode.Create);
        new BinaryFormatter().Serialize(f, o);
    }
#pragma warning restore SYSLIB0011
}
