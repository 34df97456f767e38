using System.Diagnostics;
using Juyi.Platform;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// Startup to the first drawn frame of the home screen, in the window. Two figures: inside one process (engine
/// created to the first frame drawn with the home panel up; the first run of the game's code in this process) and
/// the whole program, five cold runs of `juyi` from launch to the frame after the home screen appeared, median.
/// Needs a display: <c>xvfb-run -s "-screen 0 1280x2400x24" dotnet run -c Release --project bench -- 启动</c>.
/// </summary>
internal static class 启动基准
{
    private const int 冷启动次数 = 5;

    public static void 运行()
    {
        var 资源 = Path.Combine(AppContext.BaseDirectory, "resources");
        var 数据 = Directory.CreateTempSubdirectory("juyi-bench-start-").FullName;
        Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null");

        var 计时 = Stopwatch.StartNew();
        var 引擎 = new Engine(资源, Path.Combine(数据, "进程内"), seed: 1, headless: false, profile: 游戏资料.档案);
        引擎.Log.ToConsole = false;
        var 启动 = 游戏装配.装配(引擎).GetComponent<运行游戏>();
        double 首帧毫秒 = 0;
        int 帧 = 0;
        var 选项 = new DesktopOptions
        {
            AfterDraw = _ =>
            {
                帧++;
                if (首帧毫秒 == 0 && 启动.首页已就绪)
                {
                    首帧毫秒 = 计时.Elapsed.TotalMilliseconds;
                    引擎.Quit();
                }
            },
        };
        DesktopHost.Run(引擎, 选项);

        var 脚本 = Path.Combine(数据, "到首页.txt");
        File.WriteAllText(脚本, "wait-for 1\nquit\n");
        var 各次 = new List<double>();
        for (int i = 0; i < 冷启动次数; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "juyi.dll"), "--no-login", "--data-dir", Path.Combine(数据, "冷" + i), "--script", 脚本 })
                psi.ArgumentList.Add(a);
            var t = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            各次.Add(t.Elapsed.TotalMilliseconds);
            if (p.ExitCode != 0) Console.WriteLine($"  run {i + 1} exited {p.ExitCode}");
        }
        各次.Sort();

        Console.WriteLine("startup to the home screen, window 540x1080");
        Console.WriteLine($"  in process          {首帧毫秒,8:0} ms   engine created to the first drawn home frame ({帧} frames; goal under 1000)");
        Console.WriteLine($"  whole program       {各次[各次.Count / 2],8:0} ms   median of {冷启动次数} cold runs, launch to exit after the home screen");
        Console.WriteLine($"                      ({string.Join(", ", 各次.Select(v => v.ToString("0")))} ms)");
        try { Directory.Delete(数据, true); } catch (IOException) { }
    }

    /// <summary>
    /// The play command's program (the precompiled Release build) from launch to its first home frame: the script
    /// prints the title at the start of the frame after the first one that drew the home screen, and the time is
    /// read when that line arrives. Median of
    /// five cold runs, each after a run of the blank window to its first frame, whose median it is held against. The
    /// runs share one data folder that a first, unmeasured run has used, as a player's starts do.
    /// </summary>
    public static void 首页(string[] 参数)
    {
        var 程序 = 目标.游戏程序(参数);
        if (!File.Exists(程序))
        {
            Console.WriteLine($"play command to the first home frame: no build at {程序} (dotnet build src/game -c Release)");
            return;
        }
        var 数据 = Directory.CreateTempSubdirectory("juyi-bench-home-").FullName;
        var 脚本 = Path.Combine(数据, "首页.txt");
        // The title is found at the start of the frame that first draws the home screen; one frame later that frame
        // has been presented, as the blank window's line comes once its first frame is.
        File.WriteAllText(脚本, "wait-for 标题\nwait 1\nprint 标题\nquit\n");
        var 各次 = new List<double>();
        var 空白各次 = new List<double>();
        for (int i = -1; i < 冷启动次数; i++)
        {
            if (i >= 0) 空白各次.Add(空白窗口.首帧());
            var psi = new ProcessStartInfo(程序) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in 目标.启动参数(程序, Path.Combine(数据, "数据"), 脚本)) psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
            var t = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.StandardOutput.ReadLine();
            if (i >= 0) 各次.Add(t.Elapsed.TotalSeconds);
            p.WaitForExit();
        }
        各次.Sort();
        空白各次.Sort();
        数字.对空白("play command to the first home frame, median", 各次[各次.Count / 2], "s", 空白各次[空白各次.Count / 2], 1.5);
        Console.WriteLine($"  ({string.Join(", ", 各次.Select(v => v.ToString("0.000")))} s; blank window {string.Join(", ", 空白各次.Select(v => v.ToString("0.000")))} s)");
        try { Directory.Delete(数据, true); } catch (IOException) { }
    }
}
