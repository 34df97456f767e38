using System.Diagnostics;
using System.Globalization;

/// <summary>
/// One line per figure, always in the form "figure: value (goal or peer value, ratio)", so a run reads as the
/// table of goals. Lower is better unless a figure says otherwise.
/// </summary>
internal static class 数字
{
    private static string 数(double v) => v.ToString(v >= 100 ? "0" : v >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);

    /// <summary>A figure against its goal (at most the goal value); the ratio is value over goal.</summary>
    public static void 目标(string 名称, double 值, string 单位, double 目标值, string 目标说明 = null)
    {
        string 比 = 目标值 == 0 ? (值 == 0 ? "met" : "not met") : $"{数(值 / 目标值)}x the goal, {(值 <= 目标值 ? "met" : "not met")}";
        Console.WriteLine($"{名称}: {数(值)} {单位} ({目标说明 ?? "goal " + 数(目标值) + " " + 单位}, {比})");
    }

    /// <summary>
    /// A figure against the blank window's in the same run; the ratio is value over the blank window's, and the goal
    /// at most 倍数 times it.
    /// </summary>
    public static void 对空白(string 名称, double 值, string 单位, double 空白值, double 倍数)
    {
        double 比 = 值 / 空白值;
        Console.WriteLine($"{名称}: {数(值)} {单位} (blank window {数(空白值)} {单位}, {数(比)}x it; goal at most {数(倍数)}x, {(比 <= 倍数 ? "met" : "not met")})");
    }

    /// <summary>A figure against a peer doing the same work; the ratio is how many times faster ours is.</summary>
    public static void 对照(string 名称, double 值, string 单位, string 对照名, double 对照值) =>
        Console.WriteLine($"{名称}: {数(值)} {单位} ({对照名} {数(对照值)} {单位}, {数(对照值 / 值)}x faster)");
}

/// <summary>
/// Every figure of the goal table in one run: the headless battle (engine frame, allocations), the copies, the
/// save read against the reference formatter, then the window figures, each in a process of its own under the
/// display this runs on and held against a blank MonoGame window measured here too (CPU a frame and memory, the
/// watched battle's sprites and draw calls, the paced battle on a loaded machine, the idle home screen, start to
/// the first home frame). The whole save table comes from `bench -- save`.
/// <c>xvfb-run -s "-screen 0 1280x2400x24" dotnet run -c Release --project bench -- goals</c>
/// </summary>
internal static class 目标
{
    public static void 运行()
    {
        战斗基准.运行();
        拷贝基准.运行();
        // In a process of its own, as the save benchmark measures it: the battle runs above leave a heap whose
        // collections land inside the readers' timings.
        子进程("save-read");
        var (空白处理器, 空白内存) = 空白窗口.帧();
        Console.WriteLine($"blank window, {空白窗口.测量帧数} frames unthrottled: CPU a frame {空白处理器:0.00} ms (all threads), RSS {空白内存:0.0} MiB");
        string 处理器 = 空白处理器.ToString(CultureInfo.InvariantCulture), 内存 = 空白内存.ToString(CultureInfo.InvariantCulture);
        子进程("battle-window", "--blank", 处理器, 内存);
        地板(空白处理器);
        子进程("battle-window", "--paced", "--loaded");
        子进程("idle", "--blank", 内存);
        启动基准.首页([]);
    }

    /// <summary>
    /// What the software rasteriser alone costs a frame for whole layers of painted, filtered and blended pixels: the
    /// blank window painting 1, 2 (about a battle's overdraw) and 4 window-sized quads of a texture, against its own
    /// clear and present. A battle frame cannot cost less than the layers it paints.
    /// </summary>
    public static void 地板(double 空白处理器 = double.NaN)
    {
        if (double.IsNaN(空白处理器)) 空白处理器 = 空白窗口.帧().处理器;
        foreach (int 层 in new[] { 1, 2, 4 })
        {
            double 处理器 = 空白窗口.帧(层).处理器;
            Console.WriteLine($"blank window painting {层} window-sized blended textured quad{(层 > 1 ? "s" : "")} a frame: CPU a frame {处理器:0.00} ms (all threads; {处理器 / 空白处理器:0.00}x its clear and present alone, {空白处理器:0.00} ms)");
        }
    }

    /// <summary>The figure after "--blank" in a benchmark's arguments (the blank window's, passed down), or NaN.</summary>
    public static double 空白值(string[] 参数, int 第几 = 0)
    {
        int i = Array.IndexOf(参数, "--blank");
        return i >= 0 && i + 1 + 第几 < 参数.Length ? double.Parse(参数[i + 1 + 第几], CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>Resident memory of a process now, from /proc, in MiB.</summary>
    public static double 常驻内存(int pid)
    {
        foreach (var 行 in File.ReadLines($"/proc/{pid}/status"))
            if (行.StartsWith("VmRSS:")) return long.Parse(行.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return double.NaN;
    }

    private static void 子进程(params string[] 参数)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Juyi.Bench.dll"));
        foreach (var a in 参数) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }

    /// <summary>The game as the play command builds it (precompiled), next to this repository's bench, or the
    /// program given after the benchmark's name (another build to compare with).</summary>
    public static string 游戏程序(string[] 参数 = null)
    {
        if (参数 is { Length: > 0 } && !参数[0].StartsWith('-') && !double.TryParse(参数[0], CultureInfo.InvariantCulture, out _))
            return Path.GetFullPath(参数[0]);
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Juyi.slnx")))
                return Path.Combine(d.FullName, "src", "game", "bin", "Release", "net10.0", "juyi");
        throw new FileNotFoundException("no repository above the bench");
    }

    /// <summary>
    /// The home screen left alone in the window: the game's CPU time (every thread, software OpenGL's included)
    /// over five seconds once the screen has settled, as a share of one core.
    /// </summary>
    public static void 闲置(string[] 参数)
    {
        var 数据 = Directory.CreateTempSubdirectory("juyi-bench-idle-").FullName;
        var 脚本 = Path.Combine(数据, "闲置.txt");
        File.WriteAllText(脚本, "wait-for 标题\nprint 标题\nwait 3600\nquit\n");
        var psi = new ProcessStartInfo(游戏程序(参数)) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in 启动参数(psi.FileName, Path.Combine(数据, "数据"), 脚本)) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardOutput.ReadLine();
        Thread.Sleep(1000);
        double 前 = 处理器秒(p.Id);
        var 钟 = Stopwatch.StartNew();
        Thread.Sleep(5000);
        double 用 = 处理器秒(p.Id) - 前;
        double 秒 = 钟.Elapsed.TotalSeconds;
        double 内存 = 常驻内存(p.Id);
        p.Kill();
        p.WaitForExit();
        数字.目标("idle home screen in the window, CPU", 用 / 秒 * 100, "% of one core", 5, "goal under 5 % of one core");
        double 空白内存 = 空白值(参数);
        if (double.IsNaN(空白内存)) Console.WriteLine($"RSS at home: {内存:0.0} MiB");
        else Console.WriteLine($"RSS at home: {内存:0.0} MiB (blank window {空白内存:0.0} MiB, {内存 / 空白内存:0.00}x it)");
        try { Directory.Delete(数据, true); } catch (IOException) { }
    }

    /// <summary>Options of a run to the home screen; a build from before the login screen has no --no-login.</summary>
    public static string[] 启动参数(string 程序, string 数据, string 脚本)
    {
        bool 有登录 = File.Exists(Path.Combine(Path.GetDirectoryName(程序)!, "resources", "UI", "登录界面.xml"));
        return 有登录 ? new[] { "--no-login", "--data-dir", 数据, "--script", 脚本 } : new[] { "--data-dir", 数据, "--script", 脚本 };
    }

    /// <summary>User and system time of a process so far, from /proc (clock ticks of 1/100 s).</summary>
    public static double 处理器秒(int pid)
    {
        var 字段 = File.ReadAllText($"/proc/{pid}/stat");
        var 后 = 字段[(字段.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime 14 and stime 15 of the whole line.
        return (long.Parse(后[11]) + long.Parse(后[12])) / 100.0;
    }

    /// <summary>CPU seconds so far of a process's threads by what they are: the main (game) thread, the software
    /// rasteriser's threads (named llvmpipe-N by Mesa) and the rest (the runtime's, sound); from /proc.</summary>
    public static (double 游戏线程, double 光栅线程, double 其余) 线程处理器秒(int pid)
    {
        double 游戏 = 0, 光栅 = 0, 总 = 处理器秒(pid);
        foreach (var 目录 in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var 字段 = File.ReadAllText(Path.Combine(目录, "stat"));
                var 后 = 字段[(字段.LastIndexOf(')') + 2)..].Split(' ');
                double 秒 = (long.Parse(后[11]) + long.Parse(后[12])) / 100.0;
                if (Path.GetFileName(目录) == pid.ToString(CultureInfo.InvariantCulture)) 游戏 += 秒;
                else if (File.ReadAllText(Path.Combine(目录, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) 光栅 += 秒;
            }
            catch (IOException) { } // a thread that ended meanwhile
        }
        return (游戏, 光栅, 总 - 游戏 - 光栅);
    }

    /// <summary>Minor page faults of a process so far, from /proc: pages the process took from the system again.</summary>
    public static long 缺页(int pid)
    {
        var 字段 = File.ReadAllText($"/proc/{pid}/stat");
        return long.Parse(字段[(字段.LastIndexOf(')') + 2)..].Split(' ')[7]);
    }

    /// <summary>Threads that keep every other core busy until the process is killed, or the process whose id it
    /// was given ends (a run that fails never leaves the machine loaded): "the machine loaded".</summary>
    public static void 占满(string[] 参数)
    {
        int n = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 0; i < n; i++)
            new Thread(() => { double x = 1; while (true) x = Math.Sqrt(x + 1); }) { IsBackground = true }.Start();
        if (参数.Length == 0 || !int.TryParse(参数[0], CultureInfo.InvariantCulture, out int 父))
        {
            Thread.Sleep(Timeout.Infinite);
            return;
        }
        try
        {
            using var 父进程 = Process.GetProcessById(父);
            父进程.WaitForExit();
        }
        catch (ArgumentException) { } // already gone
    }
}

/// <summary>
/// The floor: a MonoGame DesktopGL window of the game's size that clears and presents, built precompiled beside the
/// bench (bench/blank-window), each figure in a fresh process of its own.
/// </summary>
internal static class 空白窗口
{
    public const int 测量帧数 = 600;

    private static string 程序 => Path.Combine(AppContext.BaseDirectory, "blank-window", "blank-window");

    /// <summary>CPU a frame over all threads (ms) and resident memory (MiB), after a warm-up, unthrottled; with
    /// layers, each frame also paints that many window-sized blended quads of a texture.</summary>
    public static (double 处理器, double 内存) 帧(int 层数 = 0)
    {
        var psi = new ProcessStartInfo(程序) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add("frames");
        psi.ArgumentList.Add(测量帧数.ToString(CultureInfo.InvariantCulture));
        if (层数 > 0) psi.ArgumentList.Add(层数.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var 行 = p.StandardOutput.ReadLine()!.Split(' ');
        p.WaitForExit();
        return (double.Parse(行[0], CultureInfo.InvariantCulture), double.Parse(行[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds from launch to its first presented frame.</summary>
    public static double 首帧()
    {
        var psi = new ProcessStartInfo(程序) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add("first-frame");
        var t = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadLine();
        double 秒 = t.Elapsed.TotalSeconds;
        p.WaitForExit();
        return 秒;
    }
}
