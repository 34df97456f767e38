/*
 * Times three totals of a player's army, then their sum, in microseconds and bytes allocated per
 * call. 运行 first replaces tables of the shared 资源 singleton with generated ones, then builds a
 * player whose reserve is keyed by the generated names, so the tables must be filled first. Each
 * total goes to 测量 as a delegate, which warms it up, times it and prints one row.
 */
using System.Diagnostics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

/// <summary>The status bar's per-frame arithmetic on a full campaign: 50 soldiers in line and a crowded reserve.</summary>
internal static class 队伍算术基准
{
    private const int 后补种类 = 60;

    public static void 运行()
    {
        var 目录 = Path.Combine(Path.GetTempPath(), "juyi-bench-" + Environment.ProcessId);
        Engine.CreateHeadless(目录, 目录, 1, profile: 游戏资料.档案);
        var 表 = 资源.单例;
        表.势力 = new Dictionary<int, 势力>();
        for (int i = 0; i <= 10; i++)
            表.势力.Add(i, new 势力 { 索引 = i, 名称 = "势力" + i, 村庄 = 10 });
        表.招兵概率 = new Dictionary<int, 招募概率>();
        表.索引_小兵 = new Dictionary<int, 小兵>();
        表.名称_小兵 = new Dictionary<string, 小兵>();
        for (int i = 0; i < 后补种类; i++)
        {
            var xb = new 小兵 { 索引 = i, 名称 = "兵种" + i, 等级 = 1 + i % 9, 工资 = 1 + i % 7 };
            表.索引_小兵.Add(i, xb);
            表.名称_小兵.Add(xb.名称, xb);
        }

        var wj = new 玩家 { 声望 = 12345, 天赋 = 天赋表.人脉 };
        for (int i = 0; i < 玩家.队伍格数; i++)
            wj.队伍[i] = wj.小兵列表[i % 后补种类];
        // Kind i gets a count of 1 + i, so the 60 counts run from 1 to 60 and add up to 1830.
        for (int i = 0; i < 后补种类; i++)
            wj.后补队伍[表.索引_小兵[i].名称] = 1 + i;

        Console.WriteLine($"full campaign: {玩家.队伍格数} in line, {后补种类} reserve kinds, head count {wj.队伍人数()}");
        测量("队伍人数", () => wj.队伍人数());
        测量("队伍上限", () => wj.队伍上限());
        测量("队伍工资", () => wj.队伍工资());
        测量("status bar (all three)", () => wj.队伍人数() + wj.队伍上限() + wj.队伍工资());
        try { Directory.Delete(目录, true); } catch (IOException) { }
    }

    /// <summary>Best of five rounds of a million calls: time and bytes allocated per call.</summary>
    private static void 测量(string 名称, Func<long> 调用)
    {
        const int 次数 = 1_000_000;
        // Every result is added up and printed, so the calls cannot be optimised away as unused.
        long 汇总 = 0;
        // Warm-up stays outside both the clock and the byte count.
        for (int i = 0; i < 10_000; i++)
            汇总 += 调用();
        double 最快 = double.MaxValue;
        long 字节 = GC.GetAllocatedBytesForCurrentThread();
        for (int 轮 = 0; 轮 < 5; 轮++)
        {
            var 秒表 = Stopwatch.StartNew();
            for (int i = 0; i < 次数; i++)
                汇总 += 调用();
            // Milliseconds times 1000 over a million calls: a 5 ms round gives 0.005 us per call.
            最快 = Math.Min(最快, 秒表.Elapsed.TotalMilliseconds * 1000 / 次数);
        }
        // Covers all five rounds, their Stopwatch objects included; spread over five million calls
        // those round to 0.00.
        字节 = GC.GetAllocatedBytesForCurrentThread() - 字节;
        Console.WriteLine($"{名称,-24} {最快,8:F3} us/call  {(double)字节 / (5.0 * 次数),6:F2} B/call  (check {汇总})");
    }
}
