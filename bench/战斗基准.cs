using System.Diagnostics;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// 50 against 50 of every kind at speed 4 (time scale 8): the engine frame (pointer dispatch, the fight's steps,
/// layout; median, 90th percentile, worst) and bytes allocated per frame over whole battles after a first one has
/// warmed the code; then `juyi simulate` of 100 such battles. `dotnet run -c Release --project bench -- battle`; the window
/// figure is `battle-window`, under a virtual screen: <c>xvfb-run -s "-screen 0 1280x2400x24" ...</c>.
/// </summary>
internal static class 战斗基准
{
    /// <summary>Nine swordsmen, nine archers, eight cavalry, eight mounted archers, eight spearmen, eight throwers.</summary>
    public const string 全兵种 = "9:9,11:9,12:8,909:8,10:8,212:8";
    private const int 测量场数 = 5;

    private static 模拟战斗.选项 选项(int 次数 = 1) => 模拟战斗.解析(new[]
    {
        "--enemy", 全兵种, "--team", 全兵种, "--horses", "1000", "--speed", "4", "--runs", 次数.ToString(), "--seed", "1",
    }, out _);

    public static void 运行()
    {
        var host = 无窗口游戏("battle");
        var 设定 = 选项();

        一场(host, 设定, null, null); // warms the code paths
        var 时间 = new List<double>();
        var 字节 = new List<long>();
        var 步时 = new List<double>();
        for (int n = 0; n < 测量场数; n++) 一场(host, 设定, 时间, 字节, 步时);

        var 引擎时间 = new List<double>(时间.Count);
        for (int i = 0; i < 时间.Count; i++) 引擎时间.Add(时间[i] - 步时[i]);
        时间.Sort();
        步时.Sort();
        引擎时间.Sort();
        int 有分配 = 字节.Count(b => b > 0);
        Console.WriteLine($"battle 50 v 50, every kind, speed 4 (time scale 8), {测量场数} battles, {时间.Count} frames of 1/60 s");
        Console.WriteLine($"  whole engine frame     {分布(时间)}");
        Console.WriteLine($"    the fight's steps    {分布(步时)}   (8 steps of every unit and label a frame)");
        Console.WriteLine($"    the engine's work    {分布(引擎时间)}   (the frame less its steps: updates, layout, hit testing)");
        Console.WriteLine($"  bytes                  {字节.Sum() / 1024.0:0.0} KiB in all");
        数字.目标("engine frame, battle 50 v 50, median (the fight's 8 steps included)", 时间[时间.Count / 2] * 1000, "us", 15);
        数字.目标("engine frame less the fight's steps, battle 50 v 50, median", 引擎时间[引擎时间.Count / 2] * 1000, "us", 15);
        数字.目标("battle frames that allocate", 有分配, $"of {字节.Count}", 0, "goal 0");
        单例重置.全部();
        try { Directory.Delete(host.Engine.DataFolder, true); } catch (IOException) { }

        var 钟 = Stopwatch.StartNew();
        var 输出 = new StringWriter();
        模拟战斗.命令(new[] { "--enemy", 全兵种, "--team", 全兵种, "--horses", "1000", "--speed", "4", "--runs", "100", "--seed", "1" }, 输出, Console.Error);
        钟.Stop();
        var 行 = 输出.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Console.WriteLine($"  juyi simulate, 100 such battles   {钟.Elapsed.TotalSeconds,6:0.00} s   (goal < 10 s; {行[^1].Trim()})");
    }

    /// <summary>A headless game in a fresh data folder with its classes registered and its tables read.</summary>
    internal static HeadlessHost 无窗口游戏(string 名)
    {
        var 目录 = Directory.CreateTempSubdirectory($"juyi-bench-{名}-").FullName;
        var 引擎 = Engine.CreateHeadless(Path.Combine(AppContext.BaseDirectory, "resources"), 目录, 1, profile: 游戏资料.档案);
        引擎.Log.ToConsole = false;
        var host = new HeadlessHost(引擎);
        游戏装配.注册类();
        资源.单例.初始化资源();
        return host;
    }

    private static string 分布(List<double> 有序) =>
        $"median {有序[有序.Count / 2] * 1000,7:0.0} us   90% {有序[有序.Count * 9 / 10] * 1000,7:0.0} us   worst {有序[^1] * 1000,7:0.0} us";

    /// <summary>One battle from the panel's arrival to its end, each frame timed (the set-up frame excluded).</summary>
    private static void 一场(HeadlessHost host, 模拟战斗.选项 设定, List<double> 时间, List<long> 字节, List<double> 步时 = null)
    {
        var 引擎 = host.Engine;
        模拟战斗.准备玩家(设定);
        var 敌人 = 模拟战斗.准备敌人(设定);
        战斗 zd = null;
        UI.单例.显示面板<战斗>(战斗.路径, UI层级.上层, p =>
        {
            zd = p;
            p.初始化战斗场景(敌人, "打野");
        });
        while (zd == null) host.Frame();
        host.Frame();
        while (!zd.已结束)
        {
            long 前 = GC.GetAllocatedBytesForCurrentThread();
            long 步前 = zd.步耗时;
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double 步ms = (zd.步耗时 - 步前) * 1000.0 / Stopwatch.Frequency;
            long 后 = GC.GetAllocatedBytesForCurrentThread();
            if (zd.已结束) break; // the closing frame opens the result panel
            if (时间 == null) continue;
            时间.Add(ms);
            字节.Add(后 - 前);
            步时?.Add(步ms);
        }
        UI.单例.隐藏面板(战斗.路径);
        UI.单例.隐藏面板(战斗结果.路径);
        for (int i = 0; i < 3; i++) host.Frame();
    }

    /// <summary>
    /// The same battle in the window, watched: unthrottled, frames per second at speed 4, the share of frames over
    /// 1/60 s, the overdraw (sprite pixels per window pixel), the draw calls, texture switches and sprites of the
    /// painted frames, the CPU a frame over every thread and the resident memory; with "--blank CPU RSS" (the blank
    /// window's, from the goals run) those two are held against it. With "--paced" the frames are paced to 1/60 s as
    /// the game runs and the figure is the share of frames that took over 20 ms. With "--loaded" half the cores
    /// are kept busy by another process meanwhile, as on a machine doing other work. The game thread's work a frame
    /// (its rules, views and draw) is printed too; with "--before DIR" (another build's bench folder) against that
    /// build's, measured right after.
    /// </summary>
    public static void 窗口(string[] 参数)
    {
        bool 定速 = 参数.Contains("--paced");
        Process 负载 = null;
        if (参数.Contains("--loaded"))
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Juyi.Bench.dll"));
            psi.ArgumentList.Add("burn");
            psi.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            负载 = Process.Start(psi);
        }
        double 覆盖 = 0;
        var 目录 = Directory.CreateTempSubdirectory("juyi-bench-battle-window-").FullName;
        var 引擎 = new Engine(Path.Combine(AppContext.BaseDirectory, "resources"), 目录, seed: 1, headless: false, profile: 游戏资料.档案);
        引擎.Log.ToConsole = false;
        var 设定 = 选项();
        var 窗口 = new DesktopOptions { Unthrottled = !定速 };
        var 钟 = new Stopwatch();
        int 帧 = 0, 测量帧 = 0, 超时帧 = 0, 最慢帧序 = 0;
        double 最慢 = 0, 内存 = 0, 超时毫秒 = 定速 ? 20 : 1000.0 / 60;
        long 上一帧 = 0, 绘制 = 0, 最多绘制 = 0, 换纹理 = 0, 绘制帧 = 0, 精灵 = 0;
        double 起始处理器 = 0, 处理器 = 0;
        (double 游戏, double 光栅, double 其余) 起始线程 = default, 线程 = default;
        long 起始缺页 = 0, 缺页 = 0;
        // The game thread's own work a frame: from the frame's start (input fed, the engine about to step its
        // rules and views) to the end of its draw, the wait for the screen left out.
        long 帧起 = 0;
        // Sized for every measured frame, so that the bench's own lists never allocate while frames are counted.
        var 游戏线程 = new List<double>(1300);
        var 步 = new List<double>(1300);
        var 记录 = new List<double>(1300);
        var 存图 = new List<double>(1300);
        var 绘制用时 = new List<double>(1300);
        // What the game thread allocated from one frame's start to the next's: the window's drawing and sound, which
        // a headless battle does not have.
        long 上次分配 = 0, 分配帧 = 0, 分配字节 = 0;
        窗口.Ready = () => 模拟观看.开战(引擎, 设定);
        // A frame's time runs from the start of one frame's work to the next's (paced, after the sleep).
        窗口.EachFrame = () =>
        {
            帧起 = Stopwatch.GetTimestamp();
            long 已分配 = GC.GetAllocatedBytesForCurrentThread();
            if (钟.IsRunning && 已分配 > 上次分配) { 分配帧++; 分配字节 += 已分配 - 上次分配; }
            上次分配 = 已分配;
            帧++;
            var zd = UI.单例.获取面板<战斗>(战斗.路径);
            if (zd == null || 帧 < 30) return;
            long 现在 = Stopwatch.GetTimestamp();
            if (!钟.IsRunning)
            {
                钟.Start();
                上一帧 = 现在;
                起始处理器 = 目标.处理器秒(Environment.ProcessId);
                起始线程 = 目标.线程处理器秒(Environment.ProcessId);
                起始缺页 = 目标.缺页(Environment.ProcessId);
                // The readings above are the bench's own allocations.
                上次分配 = GC.GetAllocatedBytesForCurrentThread();
                return;
            }
            double 毫秒 = Stopwatch.GetElapsedTime(上一帧, 现在).TotalMilliseconds;
            if (毫秒 > 超时毫秒) 超时帧++;
            if (毫秒 > 最慢) { 最慢 = 毫秒; 最慢帧序 = 测量帧; }
            上一帧 = 现在;
            测量帧++;
            if (zd.已结束 || 测量帧 >= 1200)
            {
                钟.Stop();
                处理器 = 目标.处理器秒(Environment.ProcessId) - 起始处理器;
                var 此时 = 目标.线程处理器秒(Environment.ProcessId);
                线程 = (此时.游戏线程 - 起始线程.游戏, 此时.光栅线程 - 起始线程.光栅, 此时.其余 - 起始线程.其余);
                缺页 = 目标.缺页(Environment.ProcessId) - 起始缺页;
                内存 = 目标.常驻内存(Environment.ProcessId);
                引擎.Quit();
            }
        };
        窗口.AfterDraw = f =>
        {
            if (!钟.IsRunning) return;
            游戏线程.Add(Stopwatch.GetElapsedTime(帧起).TotalMilliseconds);
            步.Add(f.StepMs);
            记录.Add(f.RecordMs);
            存图.Add(f.KeepMs);
            绘制用时.Add(f.PaintMs);
            if (f.DrawCalls == 0) return;
            绘制帧++;
            绘制 += f.DrawCalls;
            换纹理 += f.TextureSwitches;
            精灵 += f.Sprites;
            最多绘制 = Math.Max(最多绘制, f.DrawCalls);
            覆盖 += f.Overdraw;
        };
        DesktopHost.Run(引擎, 窗口);
        负载?.Kill();
        负载?.Dispose();
        string 负载说明 = 负载 != null ? ", half the cores busy elsewhere" : "";
        Console.WriteLine($"battle 50 v 50 in the window 540x1080 at speed 4, {测量帧} frames {(定速 ? "paced to 1/60 s" : "unthrottled")}{负载说明}");
        Console.WriteLine($"  frames per second   {测量帧 / 钟.Elapsed.TotalSeconds,8:0}   (slowest {最慢:0.0} ms, frame {最慢帧序})");
        数字.目标("page faults a battle frame", 缺页 / (double)Math.Max(1, 测量帧), "faults", 0, "goal 0");
        数字.目标("window battle frames that allocate on the game thread", 分配帧, $"of {测量帧} ({分配字节 / 1024.0:0.0} KiB in all; drawing and sound included)", 0, "goal 0");
        if (定速)
        {
            数字.目标($"paced battle at 8x{(负载 != null ? " with half the cores busy" : "")}, frames over 20 ms",
                超时帧 * 100.0 / Math.Max(1, 测量帧), "%", 1, "goal under 1 %");
        }
        else
        {
            if (负载 != null)
                数字.目标("battle 50 v 50 at 8x, window frames over 1/60 s with the machine loaded", 超时帧 * 100.0 / Math.Max(1, 测量帧), "%", 1, "goal under 1 %");
            double 每帧 = Math.Max(1, 绘制帧);
            数字.目标("overdraw in a battle", 覆盖 / 每帧, "pixels painted per window pixel", 2, "goal at most 2");
            Console.WriteLine($"  draw calls a frame  {绘制 / 每帧,8:0.0}   (most {最多绘制}; texture switches {换纹理 / 每帧:0.0} a frame)");
            数字.目标("sprites a frame in a watched 50 v 50 battle", 精灵 / 每帧, "sprites", 1000);
            数字.目标("draw calls a frame in a watched 50 v 50 battle", 绘制 / 每帧, "calls", 3);
            // The frame's work however busy the machine is: every thread of the process, software OpenGL's included.
            double 处理器帧 = 处理器 * 1000 / Math.Max(1, 测量帧);
            double 空白处理器 = 目标.空白值(参数), 空白内存 = 目标.空白值(参数, 1);
            if (double.IsNaN(空白处理器)) Console.WriteLine($"  CPU a frame         {处理器帧,8:0.00} ms   (all threads)");
            else 数字.对空白("CPU a battle frame over all threads", 处理器帧, "ms", 空白处理器, 2);
            double 帧数 = Math.Max(1, 测量帧);
            Console.WriteLine($"  of it, a frame      game thread {线程.游戏 * 1000 / 帧数:0.00} ms, rasteriser threads (llvmpipe) {线程.光栅 * 1000 / 帧数:0.00} ms, other threads {线程.其余 * 1000 / 帧数:0.00} ms");
            if (double.IsNaN(空白内存)) Console.WriteLine($"  RSS in the battle   {内存,8:0.0} MiB");
            else 数字.对空白("RSS in a battle", 内存, "MiB", 空白内存, 1.5);
        }
        游戏线程.Sort();
        double 中位 = 游戏线程.Count > 0 ? 游戏线程[游戏线程.Count / 2] : double.NaN;
        static string 均(List<double> x) => (x.Count > 0 ? x.Average() : double.NaN).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"  the game thread's parts, mean a frame: engine step {均(步)} ms, recording and culling {均(记录)} ms, " +
                          $"drawing changed pictures {均(存图)} ms, painting (the driver's vertex work included) {均(绘制用时)} ms");
        int 之前 = Array.IndexOf(参数, "--before");
        if (之前 >= 0 && 之前 + 1 < 参数.Length)
            数字.对照("battle 50 v 50 at 8x in the window, the game thread a frame (rules, views, draw), median", 中位, "ms", "before",
                之前的游戏线程(参数[之前 + 1], 参数.Where(a => a is "--paced" or "--loaded").ToArray()));
        else Console.WriteLine($"game thread a frame: {中位.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} ms (median; rules, views, draw)");
        单例重置.全部();
        try { Directory.Delete(目录, true); } catch (IOException) { }
    }

    /// <summary>The game thread's median a frame by another build's bench (its folder with Juyi.Bench.dll), run now.</summary>
    private static double 之前的游戏线程(string 目录, string[] 选项)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(Path.GetFullPath(目录), "Juyi.Bench.dll"));
        psi.ArgumentList.Add("battle-window");
        foreach (var o in 选项) psi.ArgumentList.Add(o);
        using var p = Process.Start(psi)!;
        string 输出 = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        const string 前缀 = "game thread a frame: ";
        var 行 = 输出.Split('\n').FirstOrDefault(l => l.StartsWith(前缀)) ?? throw new InvalidOperationException("no game-thread figure from " + 目录);
        return double.Parse(行[前缀.Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }
}
