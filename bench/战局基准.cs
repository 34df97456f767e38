using System.Diagnostics;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Battle.Model;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// The battle model against the runs it replaced, before and after in one series: one 50 v 50 battle of every kind
/// stepped to its end on the model (one core) against `juyi simulate`'s time a battle, the bytes a step allocates,
/// and the default `juyi balance` run. "Before" is another build of the game, given as --before DIR (its folder with
/// the juyi program); without it only this build's figures are printed. "--model" prints the model's figure alone, "--no-balance" leaves the balance run out; "--battles N" fights N (40).
/// <c>dotnet run -c Release --project bench -- battle-model --before /path/to/old/build</c>
/// </summary>
internal static class 战局基准
{
    private static int 场数 = 40;
    private static readonly string[] 模拟参数 = { "--enemy", 战斗基准.全兵种, "--team", 战斗基准.全兵种, "--horses", "1000", "--speed", "4", "--seed", "1" };

    public static void 运行(string[] 参数)
    {
        int i = Array.IndexOf(参数, "--before");
        string 之前 = i >= 0 && i + 1 < 参数.Length ? Path.GetFullPath(参数[i + 1]) : null;
        string 现在 = Path.GetDirectoryName(目标.游戏程序())!;
        int j = Array.IndexOf(参数, "--battles");
        if (j >= 0 && j + 1 < 参数.Length) 场数 = int.Parse(参数[j + 1]);

        // The best of three runs, as for juyi simulate below: a shared machine's load comes and goes.
        var (毫秒, 步数, 字节) = 模型一场();
        for (int k = 0; k < 2; k++) 毫秒 = Math.Min(毫秒, 模型一场().毫秒);
        if (参数.Contains("--model"))
        {
            Console.WriteLine($"one 50 v 50 battle to its end on the model, one core: {毫秒:0.00} ms, {步数:0} steps, {字节:0.00} B a step");
            return;
        }
        double 之前毫秒 = 之前 != null ? 模拟一场(之前) : double.NaN;
        double 现在模拟 = 模拟一场(现在);
        Console.WriteLine($"battle 50 v 50, every kind, to its end: {步数:0} steps a battle on average, {场数} battles");
        前后("one 50 v 50 battle to its end on the model, one core", 毫秒, "ms", 之前毫秒, "juyi simulate a battle");
        Console.WriteLine($"  juyi simulate a battle now            {现在模拟,8:0.00} ms   (a process's run of 41 battles less its run of 1, a fortieth)");
        数字.目标("bytes allocated a step on the model", 字节, "B", 0, "goal 0");

        if (参数.Contains("--no-balance")) return;
        double 现在平衡 = 平衡(现在);
        double 之前平衡 = 之前 != null ? 平衡(之前) : double.NaN;
        前后($"juyi balance, default run (20 seeds, 10 years), {Environment.ProcessorCount} cores", 现在平衡, "s", 之前平衡, "before");
    }

    private static void 前后(string 名称, double 值, string 单位, double 之前, string 之前名)
    {
        if (double.IsNaN(之前)) Console.WriteLine($"{名称}: {值:0.00} {单位} (before: not measured, give --before DIR)");
        else 数字.对照(名称, 值, 单位, 之前名, 之前);
    }

    /// <summary>Median milliseconds of a battle on the model (one run of 场数 battles), its steps, and the bytes its steps allocate a step
    /// (the armies drawn as juyi simulate draws them, the first battles warming the code).</summary>
    private static (double 毫秒, double 步数, double 字节) 模型一场()
    {
        var 目录 = Directory.CreateTempSubdirectory("juyi-bench-model-").FullName;
        var 引擎 = 模拟战斗.新引擎(1, 目录);
        引擎.Log.ToConsole = false;
        资源.单例.初始化资源();
        var 设定 = 模拟战斗.解析(模拟参数, out _);
        var 时间 = new List<double>();
        long 总字节 = 0, 总步数 = 0;
        for (int n = -5; n < 场数; n++)
        {
            var wj = 模拟战斗.准备玩家(设定);
            var 敌人 = 模拟战斗.准备敌人(设定);
            var 局 = new 战局(敌人, wj.队伍, wj.天赋, wj.马匹, 引擎.Random.NextUInt64());
            long 前 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            局.打完(模拟战斗.最长步数);
            double 毫秒 = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long 字节 = GC.GetAllocatedBytesForCurrentThread() - 前;
            if (n < 0) continue;
            时间.Add(毫秒);
            总字节 += 字节;
            总步数 += 局.步数;
        }
        单例重置.全部();
        try { Directory.Delete(目录, true); } catch (IOException) { }
        时间.Sort();
        return (时间[时间.Count / 2], 总步数 / (double)场数, 总字节 / (double)总步数);
    }

    /// <summary>Milliseconds a battle costs `juyi simulate` of a build: its run of 41 battles less its run of 1
    /// (start-up and tables), a fortieth. The two runs take turns five times and each keeps its quickest, so that a
    /// shared machine's load, which only ever adds, is left out of both alike.</summary>
    private static double 模拟一场(string 目录)
    {
        double 一场 = double.MaxValue, 多场 = double.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            一场 = Math.Min(一场, 运行秒(目录, "simulate", 模拟参数.Append("--runs").Append("1")));
            多场 = Math.Min(多场, 运行秒(目录, "simulate", 模拟参数.Append("--runs").Append("41")));
        }
        return (多场 - 一场) * 1000 / 40;
    }

    /// <summary>Seconds the balance run of a build takes, as the issue set it (20 seeds, 10 years), named in full since
    /// the campaigns' own default has since grown to 30 years.</summary>
    private static double 平衡(string 目录) => 运行秒(目录, "balance", new[] { "--seeds", "20", "--years", "10" });

    private static double 运行秒(string 目录, string 命令, IEnumerable<string> 参数)
    {
        var psi = new ProcessStartInfo(Path.Combine(目录, "juyi")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(命令);
        foreach (var a in 参数) psi.ArgumentList.Add(a);
        var 钟 = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{psi.FileName} {命令} failed ({p.ExitCode})");
        return 钟.Elapsed.TotalSeconds;
    }
}
