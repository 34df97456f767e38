using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// What copies of records allocate: one soldier's deep copy, a new campaign (its own copies of the tables) and a
/// battle start (both sides copied for the replay, the field laid out), each against the same copy made the old
/// way, through the save stream and back, in the same run. `dotnet run -c Release --project bench -- copies`.
/// </summary>
internal static class 拷贝基准
{
    public static void 运行()
    {
        var host = 战斗基准.无窗口游戏("copies");

        var xb = 资源.单例.索引_小兵.Values.First();
        static T 经过流<T>(T o) where T : class => 二进制序列化.反序列化<T>(二进制序列化.序列化(o));
        long 兵 = 分配(() => 方法.单例.深拷贝(xb)), 兵流 = 分配(() => 经过流(xb));
        long 局 = 分配(() => new 玩家());
        var wj = new 玩家();
        long 局流 = 分配(() => 经过流(wj));
        double 局毫秒 = 最快毫秒(() => new 玩家());

        var 设定 = 模拟战斗.解析(new[] { "--enemy", 战斗基准.全兵种, "--team", 战斗基准.全兵种, "--horses", "1000", "--seed", "1" }, out _);
        开战(host, 设定); // warms the code paths
        var (开战垃圾, 开战分配) = 开战(host, 设定);

        数字.目标("a soldier's deep copy, allocated", 兵, "B", 4096, $"through the save stream {兵流} B, goal 4096 B");
        数字.目标("new 玩家(), allocated", 局 / 1024.0, "KB", 200, $"its copy through the save stream {局流 / 1024.0:0} KB, goal 200 KB; {局毫秒:0.000} ms");
        数字.目标("a battle start 50 v 50, garbage", 开战垃圾 / 1024.0, "KB", 500, $"{开战分配 / 1024.0:0} KB allocated in all, goal 500 KB");
        单例重置.全部();
        try { Directory.Delete(host.Engine.DataFolder, true); } catch (IOException) { }
    }

    /// <summary>Bytes one call allocates on this thread, after a first call has warmed it.</summary>
    private static long 分配(Func<object> 调用)
    {
        调用();
        long 前 = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(调用());
        return GC.GetAllocatedBytesForCurrentThread() - 前;
    }

    private static double 最快毫秒(Func<object> 调用)
    {
        double 最快 = double.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            GC.KeepAlive(调用());
            最快 = Math.Min(最快, System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return 最快;
    }

    /// <summary>
    /// One battle shown and set up: what it allocated from the panel's request to its first frame of the fight,
    /// and of that what is garbage (what a full collection then frees, the units and cards kept aside).
    /// </summary>
    private static (long 垃圾, long 分配) 开战(HeadlessHost host, 模拟战斗.选项 设定)
    {
        模拟战斗.准备玩家(设定);
        var 敌人 = 模拟战斗.准备敌人(设定);
        long 留下前 = GC.GetTotalMemory(true);
        long 前 = GC.GetAllocatedBytesForCurrentThread();
        战斗 zd = null;
        UI.单例.显示面板<战斗>(战斗.路径, UI层级.上层, p =>
        {
            zd = p;
            p.初始化战斗场景(敌人, "打野");
        });
        while (zd == null) host.Frame();
        long 分配 = GC.GetAllocatedBytesForCurrentThread() - 前;
        long 留下 = GC.GetTotalMemory(true) - 留下前;
        UI.单例.隐藏面板(战斗.路径);
        for (int i = 0; i < 3; i++) host.Frame();
        return (分配 - 留下, 分配);
    }
}
