using System.Diagnostics;
using System.Numerics;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>
/// Team management on a full campaign (50 in line, 100 reserve kinds) in the headless host with the draw walk:
/// opening the panel and ending a card drag (which stores all six slots), time per action; then the status bar's
/// steady frame, bytes allocated. `dotnet run -c Release --project bench -- team`
/// </summary>
internal static class 队伍界面基准
{
    private const int 后补种类 = 100, 打开次数 = 20, 拖拽次数 = 40;

    public static void 运行()
    {
        var 数据 = Directory.CreateTempSubdirectory("juyi-bench-team-").FullName;
        var 引擎 = Engine.CreateHeadless(Path.Combine(AppContext.BaseDirectory, "resources"), 数据, 1, profile: 游戏资料.档案);
        引擎.Log.ToConsole = false;
        var 主机 = new HeadlessHost(引擎, renderer: new RecordingRenderer());
        游戏装配.注册类();
        资源.单例.初始化资源();
        var wj = 资源.单例.存档数组[0] = new 玩家();
        资源.单例.存档索引 = 0;
        var 兵 = 资源.单例.名称_小兵.Values.ToList();
        for (int i = 0; i < 玩家.队伍格数; i++) wj.队伍[i] = 方法.单例.深拷贝(兵[i % 兵.Count]);
        for (int i = 0; i < 后补种类; i++) wj.后补队伍[兵[i].名称] = 1 + i % 12;
        UI.单例.显示面板<玩家属性>(游戏界面.玩家属性, UI层级.上层);
        UI.单例.显示面板<日志>(日志.路径, UI层级.弹层);
        for (int i = 0; i < 5; i++) 主机.Frame();
        Console.WriteLine($"full campaign: {玩家.队伍格数} in line, {wj.后补队伍.Count} reserve rows, head count {wj.队伍人数()}");

        // Opening: from the request to the first frame the panel is live, every frame of it counted.
        var 打开 = new List<double>();
        var 最长帧 = new List<double>();
        for (int n = 0; n < 打开次数 + 1; n++)
        {
            var 计时 = Stopwatch.StartNew();
            double 最长 = 0;
            UI.单例.显示面板<队伍>(游戏界面.队伍, UI层级.底层);
            do
            {
                var 帧 = Stopwatch.StartNew();
                主机.Frame();
                最长 = Math.Max(最长, 帧.Elapsed.TotalMilliseconds);
            } while (UI.单例.获取面板<队伍>(游戏界面.队伍)?.wj == null);
            主机.Frame();
            if (n > 0) { 打开.Add(计时.Elapsed.TotalMilliseconds); 最长帧.Add(最长); }
            if (n < 打开次数) { UI.单例.隐藏面板(游戏界面.队伍); 主机.Frame(); }
        }
        Console.WriteLine($"open team panel        {中位(打开),7:F2} ms median  {打开.Max(),7:F2} ms worst   (whole request to live panel, 2-3 frames; longest single frame {最长帧.Max():F2} ms; goal under 16)");

        // A drag end: the real pointer lets go over another slot; that frame moves the cards and stores the slots.
        var 指针 = 引擎.Pointer;
        var 拖放 = new List<double>();
        var 场景 = 引擎.Scene;
        for (int n = 0; n < 拖拽次数; n++)
        {
            int 从 = n % 玩家.队伍格数, 到 = (n * 7 + 3) % 玩家.队伍格数;
            if (从 == 到) 到 = (到 + 1) % 玩家.队伍格数;
            var 卡 = 场景.Find($"队伍位置/{从}/{队伍.卡片名称}").Node.WorldRect.Center;
            var 目标 = 场景.Find($"队伍位置/{到}").Node.WorldRect.Center;
            指针.MoveTo(卡);
            主机.Frame();
            指针.Press();
            主机.Frame();
            for (int k = 1; k <= 4; k++) { 指针.MoveTo(Vector2.Lerp(卡, 目标, k / 4f)); 主机.Frame(); }
            指针.Release();
            var 计时 = Stopwatch.StartNew();
            主机.Frame();
            拖放.Add(计时.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"drag end (swap, store) {中位(拖放),7:F2} ms median  {拖放.Max(),7:F2} ms worst   ({拖拽次数} drops; goal under 16)");
        var 存储 = new List<double>();
        for (int n = 0; n < 拖拽次数; n++)
        {
            var 计时 = Stopwatch.StartNew();
            存档.存储存档();
            存储.Add(计时.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  of which the store   {中位(存储),7:F2} ms median  {存储.Max(),7:F2} ms worst   (存档.存储存档 alone: six slots, atomic replace)");

        // The status bar alone over the main menu: a steady frame refreshes its six labels and allocates nothing.
        UI.单例.隐藏面板(游戏界面.队伍);
        for (int i = 0; i < 120; i++) 主机.Frame();
        var 条 = UI.单例.获取面板<玩家属性>(游戏界面.玩家属性);
        const int 帧数 = 2000;
        long 前 = GC.GetAllocatedBytesForCurrentThread();
        var 总 = Stopwatch.StartNew();
        for (int i = 0; i < 帧数; i++) 引擎.Step(HeadlessHost.FrameTime);
        long 字节 = GC.GetAllocatedBytesForCurrentThread() - 前;
        Console.WriteLine($"status bar steady frame {总.Elapsed.TotalMilliseconds * 1000 / 帧数,6:F1} us/frame  {(double)字节 / 帧数,6:F1} B/frame   (engine frame with the bar live; goal 0 B)");
        try { Directory.Delete(数据, true); } catch (IOException) { }
    }

    private static double 中位(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
