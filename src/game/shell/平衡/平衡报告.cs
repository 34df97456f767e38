using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// juyi balance: measures the tables of a resource folder with the game's own battle, result, lottery and month,
/// prints what it found and ends with one line per balance goal. The work is cut into jobs (one target, one pairing
/// of kinds, one campaign, one rivals' run), each seeded from its own name, so every figure is the same whatever
/// runs it: the thresholds and the kinds fight on the battle model, on threads of this process; the campaigns and
/// the rivals' runs, which go through the game's panels and months (one engine per process), in worker processes.
/// </summary>
internal static class 平衡报告
{
    public const string 用法 =
        "usage: juyi balance [DIR] [--seeds N] [--years Y] [--only SECTION] [--group G] [--workers W]\n" +
        "  SECTION: thresholds, kinds, campaigns or rivals; DIR: a resource folder (default: the shipped one)";

    /// <summary>
    /// The values --only accepts; each has to match a string passed to 选项.测 in both 列出作业 and 报告, or
    /// the section is never run or never printed.
    /// </summary>
    public static readonly string[] 部分 = { "thresholds", "kinds", "campaigns", "rivals" };

    public sealed class 选项
    {
        public string 目录;
        public int 种子数 = 20;
        public int 年数 = 30;
        public string 只测;
        /// <summary>
        /// Goes into the threshold jobs as the group the measured armies are taken from; campaign
        /// jobs do not carry it.
        /// </summary>
        public int 兵源 = 平衡战役.势力索引;
        public int 进程数 = Environment.ProcessorCount;

        /// <summary>
        /// With no --only given 只测 is null and every section counts as wanted.
        /// </summary>
        public bool 测(string 部) => 只测 == null || 只测 == 部;

        /// <summary>Trials per army size in the threshold search: as many as the seeds, from 5 to 10.</summary>
        public int 门槛次数 => Math.Clamp(种子数, 5, 10);
    }

    /// <summary>
    /// Returns null exactly when 错误 is set; the loop stops at the first fault, so the message is
    /// about the earliest bad argument.
    /// </summary>
    public static 选项 解析(IReadOnlyList<string> args, out string 错误)
    {
        var o = new 选项();
        string 错 = null;
        for (int i = 0; i < args.Count && 错 == null; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option; null
            // when the option is the last argument.
            string 值() => i + 1 < args.Count ? args[++i] : null;
            int 整数(int 最小, int 最大)
            {
                string v = 值();
                // NumberStyles.None takes digits only, so "-5", "+5" and " 5" are refused, as is a
                // missing value. The 0 returned after a fault is never used, because 错 makes the
                // whole parse return null.
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 最小 && n <= 最大) return n;
                错 = $"{a} needs a whole number from {最小} to {最大}, not '{v}'";
                return 0;
            }
            switch (a)
            {
                case "--seeds": o.种子数 = 整数(1, 10000); break;
                case "--years": o.年数 = 整数(1, 100); break;
                case "--group": o.兵源 = 整数(0, 99); break;
                case "--workers": o.进程数 = 整数(1, 256); break;
                case "--only":
                    o.只测 = 值();
                    // A missing value arrives as null, which is not in the list either, so it ends
                    // in the same message.
                    if (!部分.Contains(o.只测)) 错 = $"--only takes one of {string.Join(", ", 部分)}, not '{o.只测}'";
                    break;
                default:
                    // One bare argument is taken as the folder; a second one is refused like an
                    // unknown option.
                    if (a.StartsWith('-') || o.目录 != null) 错 = $"unknown option '{a}'";
                    else o.目录 = a;
                    break;
            }
        }
        错误 = 错;
        return 错 == null ? o : null;
    }

    /// <summary>
    /// Exit code 2 means bad arguments, 1 a missing folder or faulty tables, 0 a finished
    /// measurement even when goals are missed. The report goes to 输出, while progress and faults go
    /// to 错误输出, so the report can be redirected alone.
    /// </summary>
    public static int 命令(string[] args, TextWriter 输出, TextWriter 错误输出)
    {
        var o = 解析(args, out var 错误);
        if (o == null)
        {
            错误输出.WriteLine("juyi balance: " + 错误);
            错误输出.WriteLine(用法);
            return 2;
        }
        o.目录 = Path.GetFullPath(o.目录 ?? Path.Combine(AppContext.BaseDirectory, "resources"));
        if (!Directory.Exists(o.目录))
        {
            错误输出.WriteLine($"juyi balance: {o.目录}: no such folder");
            return 1;
        }
        // Checked before an engine is made or a worker started, so faulty tables cost no measuring
        // time.
        var 问题 = 表格检查.检查(o.目录);
        if (问题.Count > 0)
        {
            foreach (var f in 问题) 错误输出.WriteLine(f);
            错误输出.WriteLine($"juyi balance: {问题.Count} fault(s) in the tables of {o.目录}");
            return 1;
        }
        var 计时 = Stopwatch.StartNew();
        // Has to live until 报告 has returned: disposing it resets the singletons through which the
        // job list and the report read the tables.
        using var 本地 = new 工作者(o.目录);
        本地.准备();
        var 作业 = 列出作业(o);
        var 答案 = 分派(作业, o, 本地, 错误输出, 计时);
        报告(o, 作业, 答案, 输出);
        错误输出.WriteLine($"juyi balance: {作业.Count} jobs in {计时.Elapsed.TotalSeconds:F0} s on {Math.Min(o.进程数, 作业.Count)} worker(s)");
        return 0;
    }

    /// <summary>juyi balance-worker DIR: runs the jobs read from standard input, one a line ("id TAB job"), and
    /// answers each on standard output ("id TAB answer").</summary>
    public static int 工作(string[] args)
    {
        // The child side of 分派; args[0] is the folder that 启动工作进程 put after the command name. The
        // engine is made on the first job, and the loop ends when the parent closes this process's
        // input.
        using var w = new 工作者(args[0]);
        var 输入 = Console.In;
        // AutoFlush matters because the parent waits for each answer before sending the next job;
        // an answer left in the buffer would leave both processes waiting. There is no byte order
        // mark, so the first line starts with its id.
        var 输出 = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        string 行;
        while ((行 = 输入.ReadLine()) != null)
        {
            int t = 行.IndexOf('\t');
            // The id is echoed untouched and only the text after the first tab is run, which lets
            // the parent file the answer without knowing the job.
            输出.WriteLine(行[..t] + "\t" + w.做(行[(t + 1)..]));
        }
        return 0;
    }

    // ---- jobs ----

    private static List<string> 列出作业(选项 o)
    {
        var 作业 = new List<string>();
        if (o.测("thresholds"))
        {
            foreach (var t in 平衡军队.全部目标()) 作业.Add($"门槛|{o.兵源}|{o.门槛次数}|{t.键}");
            foreach (var f in 资源.单例.战争敌人生成规则.Keys) 作业.Add($"要塞|{o.兵源}|{o.种子数}|{f}");
        }
        if (o.测("kinds"))
            for (int L = 1; L <= 平衡军队.最高等级; L++)
            {
                作业.Add($"兵种|{L}|-1|0|{o.种子数}");
                for (int a = 0; a < 小兵种类.名称.Length; a++)
                    if (平衡测量.同类(a, L).Count > 0)
                        for (int 边 = 0; 边 < 2; 边++) 作业.Add($"兵种|{L}|{a}|{边}|{o.种子数}");
            }
        if (o.测("campaigns"))
            for (int s = 1; s <= o.种子数; s++)
                foreach (var 策略 in 平衡战役.策略) 作业.Add($"战役|{策略}|{s}|{o.年数}");
        if (o.测("rivals"))
            for (int s = 1; s <= o.种子数; s++) 作业.Add($"群雄|{s}");
        // The long ones first, so that no worker is left with one at the end.
        return 作业.OrderBy(j => j.StartsWith("战役") ? 0 : j.StartsWith("门槛") ? 1 : 2).ToList();
    }

    /// <summary>One process's engine over the resource folder, and the jobs it runs.</summary>
    private sealed class 工作者 : IDisposable
    {
        /// <summary>
        /// Process id plus a random part, so that workers running side by side never share a data
        /// folder.
        /// </summary>
        private readonly string _数据目录 = Path.Combine(Path.GetTempPath(), "juyi-balance-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        private readonly string _资源目录;
        private Engine _引擎;

        public 工作者(string 资源目录) => _资源目录 = 资源目录;

        /// <summary>The engine and the tables, loaded now (the job list and the report read the tables too).</summary>
        public void 准备() => _ = 引擎;

        private Engine 引擎
        {
            get
            {
                if (_引擎 != null) return _引擎;
                _引擎 = 模拟战斗.新引擎(1, _数据目录, _资源目录);
                _引擎.Log.ToConsole = false;
                战役历史.不记录(_引擎);
                存档.不存储(_引擎);
                资源.单例.初始化资源();
                资源.单例.存档数组 ??= new 玩家[6];
                return _引擎;
            }
        }

        public string 做(string 作业)
        {
            var p = 作业.Split('|');
            var e = 引擎;
            return p[0] switch
            {
                "门槛" => JsonSerializer.Serialize(平衡测量.门槛(平衡军队.目标.解析(p[3]), int.Parse(p[1]), int.Parse(p[2]), e)),
                "兵种" => JsonSerializer.Serialize(平衡测量.对混编(int.Parse(p[1]), int.Parse(p[2]), p[3] == "1", int.Parse(p[4]), e)),
                "要塞" => JsonSerializer.Serialize(平衡测量.要塞(int.Parse(p[3]), int.Parse(p[1]), int.Parse(p[2]), e)),
                "战役" => JsonSerializer.Serialize(平衡战役.运行(e, p[1], int.Parse(p[2]), int.Parse(p[3]))),
                "群雄" => JsonSerializer.Serialize(平衡测量.群雄(int.Parse(p[1]), e)),
                _ => throw new ArgumentException("unknown job " + 作业),
            };
        }

        public void Dispose()
        {
            // Without an engine this object has set up no singletons, so there is nothing to
            // reset.
            if (_引擎 != null) 单例重置.全部();
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and is ignored as well.
            try { Directory.Delete(_数据目录, true); } catch (IOException) { }
        }
    }

    private static string[] 分派(List<string> 作业, 选项 o, 工作者 本地, TextWriter 错误输出, Stopwatch 计时)
    {
        var 答案 = new string[作业.Count];
        int 完成 = 0;
        long 上次 = 0;
        void 进度()
        {
            int n = Interlocked.Increment(ref 完成);
            long 毫秒 = 计时.ElapsedMilliseconds;
            if (n == 作业.Count || 毫秒 - Interlocked.Read(ref 上次) >= 2000)
            {
                Interlocked.Exchange(ref 上次, 毫秒);
                lock (错误输出) 错误输出.WriteLine($"balance: {n}/{作业.Count} jobs, {毫秒 / 1000} s");
            }
        }
        int 进程数 = Math.Min(o.进程数, 作业.Count);
        if (进程数 <= 1)
        {
            for (int i = 0; i < 作业.Count; i++)
            {
                答案[i] = 本地.做(作业[i]);
                进度();
            }
            return 答案;
        }
        // Fights that need no panel run here, on threads; the rest (a campaign plays through the game's panels, the
        // rivals' months through the campaign record) in worker processes, one engine each, at the same time.
        var 本进程 = new List<int>();
        var 工作进程 = new List<int>();
        for (int i = 0; i < 作业.Count; i++) (无需面板(作业[i]) ? 本进程 : 工作进程).Add(i);
        int 下一个 = -1;
        int 工作数 = Math.Min(进程数, 工作进程.Count);
        var 任务 = new List<Task>();
        任务.Add(Task.Run(() => Parallel.ForEach(本进程, new ParallelOptions { MaxDegreeOfParallelism = 进程数 }, i =>
        {
            答案[i] = 本地.做(作业[i]);
            进度();
        })));
        for (int w = 0; w < 工作数; w++)
            任务.Add(Task.Run(() =>
            {
                using var p = 启动工作进程(o.目录);
                var 写 = new StreamWriter(p.StandardInput.BaseStream, new UTF8Encoding(false)) { AutoFlush = true };
                int j;
                while ((j = Interlocked.Increment(ref 下一个)) < 工作进程.Count)
                {
                    int i = 工作进程[j];
                    写.WriteLine($"{i}\t{作业[i]}");
                    string 行 = p.StandardOutput.ReadLine()
                        ?? throw new InvalidOperationException($"a balance worker stopped on job '{作业[i]}': {p.StandardError.ReadToEnd()}");
                    int t = 行.IndexOf('\t');
                    答案[int.Parse(行[..t], CultureInfo.InvariantCulture)] = 行[(t + 1)..];
                    进度();
                }
                写.Close();
                p.WaitForExit();
            }));
        Task.WaitAll(任务.ToArray());
        return 答案;
    }

    /// <summary>A job whose fights run on the battle model alone: the thresholds and the kinds.</summary>
    private static bool 无需面板(string 作业) => 作业.StartsWith("门槛") || 作业.StartsWith("兵种");

    private static Process 启动工作进程(string 目录)
    {
        // This very program again: its native launcher when there is one, else the runtime with its assembly.
        string 程序集 = typeof(平衡报告).Assembly.Location;
        string 启动器 = Path.Combine(Path.GetDirectoryName(程序集)!, OperatingSystem.IsWindows() ? "juyi.exe" : "juyi");
        var 信息 = File.Exists(启动器) ? new ProcessStartInfo(启动器) : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { 程序集 } };
        信息.ArgumentList.Add("balance-worker");
        信息.ArgumentList.Add(目录);
        信息.RedirectStandardInput = 信息.RedirectStandardOutput = 信息.RedirectStandardError = true;
        信息.StandardOutputEncoding = Encoding.UTF8;
        信息.UseShellExecute = false;
        // A worker lives for a few campaigns through dozens of screens' code: the runtime's profiling of each method
        // before optimising it costs more than it ever wins back there (half a worker's time, measured).
        信息.Environment["DOTNET_TieredPGO"] = "0";
        var p = Process.Start(信息) ?? throw new InvalidOperationException("could not start a balance worker");
        // Drain its diagnostics so that a chatty worker never blocks on a full pipe.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    // ---- the report ----

    private static void 报告(选项 o, List<string> 作业, string[] 答案, TextWriter w)
    {
        // The report reads the tables too (names, rewards, odds): this process's own engine over the same folder.
        var 目标 = new Dictionary<string, int[]>();
        var 要塞 = new Dictionary<int, int[]>();
        var 对阵 = new Dictionary<(int, int, int), int>();
        var 战役 = new List<平衡战役.记录>();
        var 群雄 = new List<double[]>();
        for (int i = 0; i < 作业.Count; i++)
        {
            var p = 作业[i].Split('|');
            switch (p[0])
            {
                case "门槛": 目标[p[3]] = JsonSerializer.Deserialize<int[]>(答案[i]); break;
                case "要塞": 要塞[int.Parse(p[3])] = JsonSerializer.Deserialize<int[]>(答案[i]); break;
                case "兵种": 对阵[(int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]))] = JsonSerializer.Deserialize<int>(答案[i]); break;
                case "战役": 战役.Add(JsonSerializer.Deserialize<平衡战役.记录>(答案[i])); break;
                case "群雄": 群雄.Add(JsonSerializer.Deserialize<double[]>(答案[i])); break;
            }
        }
        var 目标结论 = new List<(string 文字, bool? 达成)>();
        w.WriteLine($"juyi balance of {o.目录}: {o.种子数} seeds, {o.年数} years");
        if (o.测("thresholds"))
        {
            门槛报告(o, 目标, w);
            要塞报告(o, 要塞, w, 目标结论);
        }
        if (o.测("kinds")) 兵种报告(o, 对阵, w, 目标结论);
        if (o.测("campaigns")) 战役报告(o, 战役, w, 目标结论);
        if (o.测("rivals")) 群雄报告(群雄, w, 目标结论);
        w.WriteLine();
        w.WriteLine("== Goals ==");
        foreach (var (文字, 达成) in 目标结论.OrderBy(g => g.文字, StringComparer.Ordinal)) w.WriteLine((达成 switch { true => "met:    ", false => "missed: ", null => "rule:   " }) + 文字);
    }

    /// <summary>What one soldier of a level costs at the cheapest venue that draws that level for the campaign's
    /// faction: the price of a draw within a ten-draw over the expected recruits of that level a draw brings
    /// (nine in ten ordinary, and the guarantees of every tenth and hundredth draw); or ten of the level below
    /// merged into one on the team screen, when that is cheaper.</summary>
    public static double 单兵价格(int 等级, int 势力)
    {
        // Recurses down to level 1, where only venues count. The result stays infinite when
        // neither a venue nor a chain of merges yields the level, and callers rely on that to rule
        // the level out.
        double 最低 = 等级 > 1 && 等级 - 1 <= 队伍.可合成等级 ? 队伍.合成数量 * 单兵价格(等级 - 1, 势力) : double.PositiveInfinity;
        var 表 = 资源.单例;
        foreach (var (v, 池) in 表.招兵概率)
        {
            if (v == 招兵2.广告场所) continue;
            // Venues 0 and 1 draw factionless soldiers, the others the faction's own; 平衡战役.有兵 uses
            // the same split.
            int 兵源 = v <= 1 ? 招兵2.无势力 : 势力;
            if (!表.势力_等级_小兵.TryGetValue(兵源, out var 按等级) || !按等级.ContainsKey(等级)) continue;
            // The three shares add up to one draw: 0.01 for each hundredth, 0.09 for the other
            // tenths, 0.9 for the rest. With a ten-draw price of 900, a level chance of 0.5 and no
            // guarantee at that level, this gives 0.45 recruits a draw, so one soldier costs 90 /
            // 0.45 = 200.
            double 期望 = 0.9 * 池.概率.GetValueOrDefault(等级) + (池.小保底 == 等级 ? 0.09 : 0) + (池.大保底 == 等级 ? 0.01 : 0);
            if (期望 <= 0) continue;
            最低 = Math.Min(最低, 池.十连抽价格 / (double)招兵2.十连数量 / 期望);
        }
        return 最低;
    }

    private static void 门槛报告(选项 o, Dictionary<string, int[]> 答案, TextWriter w)
    {
        var 表 = 资源.单例;
        w.WriteLine();
        w.WriteLine($"== Win thresholds: smallest army of group {o.兵源} by level that wins >= 80% ({o.门槛次数} fights a size) ==");
        w.WriteLine($"{"target",-22}" + string.Concat(Enumerable.Range(1, 平衡军队.最高等级).Select(L => $"{"L" + L,5}")) + "  cheapest army       reward/win");
        var 价格 = Enumerable.Range(0, 平衡军队.最高等级 + 1).Select(L => L == 0 ? 0 : 单兵价格(L, 平衡战役.势力索引)).ToArray();
        var 最低等级 = new Dictionary<string, int>();
        var 花费 = new Dictionary<string, double>();
        var 收入 = new Dictionary<string, double>();
        foreach (var t in 平衡军队.全部目标())
        {
            if (!答案.TryGetValue(t.键, out var n)) continue;
            int 最低 = Enumerable.Range(1, 平衡军队.最高等级).FirstOrDefault(L => n[L] > 0);
            double 最省 = double.PositiveInfinity;
            int 省L = 0;
            for (int L = 1; L <= 平衡军队.最高等级; L++)
                if (n[L] > 0 && n[L] * 价格[L] < 最省) (最省, 省L) = (n[L] * 价格[L], L);
            最低等级[t.键] = 最低 == 0 ? 平衡军队.最高等级 + 1 : 最低;
            花费[t.键] = 最省;
            收入[t.键] = 平衡军队.预期收入(t, 平衡战役.天赋);
            string 军 = 省L == 0 ? "none wins" : $"{n[省L]}xL{省L} {最省:F0}两";
            w.WriteLine($"{截(t.名称, 22),-22}" + string.Concat(Enumerable.Range(1, 平衡军队.最高等级).Select(L => $"{(n[L] > 0 ? n[L].ToString() : "-"),5}"))
                + $"  {军,-19} {收入[t.键]:F0}");
        }
        // The ladders: a faction's six war actions in order, and the nine difficulties of each hunt.
        var 阶梯 = new List<List<平衡军队.目标>>();
        foreach (var f in 表.战争敌人生成规则.Keys)
            阶梯.Add(Enumerable.Range(0, 6).Select(a => new 平衡军队.目标("war", f, a)).Where(t => 答案.ContainsKey(t.键)).ToList());
        foreach (var k in 表.赚钱_敌人阵容.Keys)
            阶梯.Add(表.赚钱_敌人阵容[k].难度.Keys.OrderBy(d => d).Select(d => new 平衡军队.目标("hunt", k, d)).Where(t => 答案.ContainsKey(t.键)).ToList());
        int 步数 = 0, 付不起 = 0, 跳级 = 0;
        string 最差付 = null, 最差跳 = null;
        double 最差倍 = 0;
        int 最大跳 = 0;
        w.WriteLine();
        w.WriteLine("steps whose army the step before does not pay for within 20 wins, or that need more than one level more:");
        foreach (var 梯 in 阶梯)
            for (int i = 1; i < 梯.Count; i++)
            {
                var (前, 后) = (梯[i - 1].键, 梯[i].键);
                步数++;
                double 倍 = 花费[后] / Math.Max(1, 收入[前]);
                int 跳 = 最低等级[后] - 最低等级[前];
                bool 付 = 倍 <= 20, 级 = 跳 <= 1;
                if (!付) { 付不起++; if (倍 > 最差倍) (最差倍, 最差付) = (倍, 梯[i].名称); }
                if (!级) { 跳级++; if (跳 > 最大跳) (最大跳, 最差跳) = (跳, 梯[i].名称); }
                if (!付 || !级)
                    w.WriteLine($"  {梯[i - 1].名称} -> {梯[i].名称}: {(double.IsInfinity(倍) ? "no army wins" : $"{倍:F1} wins")}, level {最低等级[前]} -> {(最低等级[后] > 平衡军队.最高等级 ? "none" : 最低等级[后].ToString())}");
            }
        w.WriteLine($"  {付不起} of {步数} steps not paid for within 20 wins (worst {最差付 ?? "-"} {(double.IsInfinity(最差倍) ? "unwinnable" : $"{最差倍:F1} wins")}); {跳级} need more than one level more (worst {最差跳 ?? "-"} +{最大跳})");
    }

    private static string 截(string s, int n) => s.Length <= n ? s : s[..n];

    /// <summary>Goal 4: the capitals and towns of every faction against the top levels of the campaign's group.</summary>
    private static void 要塞报告(选项 o, Dictionary<int, int[]> 答案, TextWriter w, List<(string, bool?)> 目标结论)
    {
        if (答案.Count == 0) return;
        var 表 = 资源.单例;
        w.WriteLine();
        w.WriteLine($"== Capitals and towns: one L{平衡军队.最高等级} against each capital ({o.种子数} tries), the smallest count of L6, L7, L8 that takes each town half the time ==");
        w.WriteLine($"{"faction",-8} {"capital 1xL8",14} {"town L6",8} {"L7",5} {"L8",5}");
        double 最高 = 0;
        string 最高名 = "-";
        int 最少 = int.MaxValue;
        string 最少名 = "-";
        foreach (var (f, n) in 答案.OrderBy(p => p.Key))
        {
            string 名 = 表.势力[f].名称;
            string 数(int k) => k == 0 ? "none" : k.ToString();
            w.WriteLine($"{名,-8} {100.0 * n[0] / o.种子数,13:F0}% {数(n[1]),8} {数(n[2]),5} {数(n[3]),5}");
            if (n[0] / (double)o.种子数 >= 最高) (最高, 最高名) = (n[0] / (double)o.种子数, 名);
            foreach (int k in n.Skip(1))
                if (k > 0 && k < 最少) (最少, 最少名) = (k, 名);
        }
        目标结论.Add(($"4a capitals [one soldier of the top level takes a capital in under 20% of tries, every faction, {o.种子数} tries]: highest {最高名} {最高 * 100:F0}%", 最高 < 0.2));
        目标结论.Add(($"4b towns [a town needs at least 10 soldiers of level 6, 7 or 8 to win half the time, every faction]: fewest {(最少 == int.MaxValue ? "none wins" : $"{最少} ({最少名})")}", 最少 >= 10));
    }

    /// <summary>Goal 3: each kind at each level against a mixed army of its level at equal wages, on each side alone.
    /// The mirror (a mixed army against another) shows what the side alone is worth at each level: where it wins the
    /// line-up 75% or more, the rules (the line-up stands as laid out and its riders take the player's horses, an
    /// enemy army is scattered at random) keep an equal army out of the band as the enemy.</summary>
    private static void 兵种报告(选项 o, Dictionary<(int L, int a, int 边), int> 胜, TextWriter w, List<(string, bool?)> 目标结论)
    {
        int K = 小兵种类.名称.Length;
        w.WriteLine();
        w.WriteLine($"== Kinds: each kind's wins against a mixed army of its level at equal monthly wages, player side / enemy side ({o.种子数} fights a side) ==");
        w.WriteLine("level " + string.Concat(小兵种类.名称.Select(n => $"{n,12}")) + $"{"mirror",10}");
        var 越界 = new List<string>();
        var 骑越界 = new List<string>();
        var 边越界 = new List<string>();
        for (int L = 1; L <= 平衡军队.最高等级; L++)
        {
            var 行 = new StringBuilder($"{L,5} ");
            double? 镜 = 胜.TryGetValue((L, -1, 0), out int m) ? 100.0 * m / o.种子数 : null;
            for (int a = 0; a < K; a++)
            {
                if (!胜.ContainsKey((L, a, 0))) { 行.Append($"{"-",12}"); continue; }
                double 我 = 100.0 * 胜[(L, a, 0)] / o.种子数, 敌 = 100.0 * 胜[(L, a, 1)] / o.种子数;
                行.Append($"{$"{我:F0}/{敌:F0}",12}");
                var (我况, 敌况) = 判格(a is 2 or 3, 我, 敌, 镜);
                if (我况 != 格况.内) (我况 == 格况.马规则 ? 骑越界 : 越界).Add($"L{L} {小兵种类.名称[a]} player {我:F0}%");
                if (敌况 != 格况.内) (敌况 == 格况.边规则 ? 边越界 : 越界).Add($"L{L} {小兵种类.名称[a]} enemy {敌:F0}%");
            }
            行.Append($"{(镜 is double v2 ? $"{v2:F0}%" : "-"),10}");
            w.WriteLine(行);
        }
        const string 定义 = "3 kinds [each kind at each level 1-8, at equal wages, against a mixed army of its level: 25-75% on the player side and on the enemy side, each alone]";
        string 规则 = "";
        if (骑越界.Count > 0)
            规则 += $"; mounted on the player side (the player's riders each bring a horse of level x 100 hit points, by rule): {string.Join(", ", 骑越界)}";
        if (边越界.Count > 0)
            规则 += $"; on the enemy side where the mirror gives the line-up 75% or more (an enemy army is scattered over random cells and the line-up's riders ride the player's horses, by rule): {边越界.Count} cells, {string.Join(", ", 边越界)}";
        if (越界.Count > 0)
            目标结论.Add(($"{定义}: {越界.Count} outside: {string.Join(", ", 越界)}{规则}", false));
        else
            目标结论.Add(($"{定义}: every cell within{(规则 == "" ? "" : " but where a rule keeps it out" + 规则)}", 规则 == "" ? true : null));
        if (骑越界.Count > 0)
            w.WriteLine($"mounted on the player side outside 25-75% (the player's riders each bring a horse of level x 100 hit points, by rule): {string.Join(", ", 骑越界)}");
        w.WriteLine($"the mirror: a mixed army as the line-up against another as the enemy, the line-up's wins by level: {string.Join(", ", Enumerable.Range(1, 平衡军队.最高等级).Where(L => 胜.ContainsKey((L, -1, 0))).Select(L => $"L{L} {100.0 * 胜[(L, -1, 0)] / o.种子数:F0}%"))}");
    }

    internal enum 格况 { 内, 越界, 马规则, 边规则 }

    /// <summary>One kind at one level, its wins (per cent) on the player's side and on the enemy's, and the mirror's
    /// line-up wins at that level: in the band, outside it, or kept out by a rule. The player's riders are out by the
    /// horse rule; the enemy side is out by the side's rules only where the player's side holds (in the band or out by
    /// the horse rule) and an equal army already loses as the enemy (the mirror at 75% or more).</summary>
    internal static (格况 我方, 格况 敌方) 判格(bool 骑, double 我, double 敌, double? 镜)
    {
        static bool 外(double v) => v < 25 || v > 75;
        var 我况 = !外(我) ? 格况.内 : 骑 ? 格况.马规则 : 格况.越界;
        var 敌况 = !外(敌) ? 格况.内 : 我况 != 格况.越界 && 镜 >= 75 ? 格况.边规则 : 格况.越界;
        return (我况, 敌况);
    }

    /// <summary>
    /// An even count averages the two middle values, so 1, 3, 5, 9 gives 4; no values give NaN
    /// instead of an exception.
    /// </summary>
    private static double 中位数(IEnumerable<double> 值)
    {
        var v = 值.OrderBy(x => x).ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static readonly Dictionary<string, string> 策略名 = new()
    {
        ["careful"] = "careful (reputation-safe)", ["raid"] = "raiding", ["lazy"] = "lazy (one-key buttons, the hall's goal)",
    };

    private static void 战役报告(选项 o, List<平衡战役.记录> 全部, TextWriter w, List<(string, bool?)> 目标结论)
    {
        string[] 攻占 = { "village", "city", "town", "capital" };
        var 份额结论 = new List<string>();
        bool 份额达成 = true;
        foreach (var 策略 in 平衡战役.策略)
        {
            var 记录 = 全部.Where(r => r.策略 == 策略).OrderBy(r => r.种子).ToList();
            if (记录.Count == 0) continue;
            w.WriteLine();
            w.WriteLine($"== Campaign: {策略名[策略]} player, {记录.Count} runs of {o.年数} years ==");
            long 总 = 记录.Sum(r => r.收入.Values.Sum());
            w.WriteLine("gross income by source:");
            foreach (var 来源 in 平衡战役.收入来源)
            {
                long n = 记录.Sum(r => r.收入.GetValueOrDefault(来源));
                if (n > 0) w.WriteLine($"  {来源,-8} {n / 记录.Count,12:N0} a run  {100.0 * n / Math.Max(1, 总),5:F1}%");
            }
            var 种类 = 平衡战役.收入来源.GroupBy(平衡战役.收入种类)
                .Select(g => (种类: g.Key, 份: g.Sum(来源 => 记录.Sum(r => r.收入.GetValueOrDefault(来源))) / (double)Math.Max(1, 总)))
                .OrderByDescending(x => x.份).ToList();
            w.WriteLine("by reward kind: " + string.Join(", ", 种类.Where(x => x.份 > 0).Select(x => $"{x.种类} {x.份 * 100:F0}%")));
            份额结论.Add($"{策略} {种类[0].种类} {种类[0].份 * 100:F0}%");
            if (种类[0].份 > 0.6 && 策略 != "raid") 份额达成 = false;
            string 月(IEnumerable<int> 月份, int 共)
            {
                var 有 = 月份.Where(m => m > 0).Select(m => (double)m).ToList();
                return 有.Count == 0 ? $"never (0/{共})" : $"median month {中位数(有):F0} (range {有.Min():F0}-{有.Max():F0}, {有.Count}/{共} runs)";
            }
            w.WriteLine($"first war action won: {月(记录.Select(r => r.首次战争), 记录.Count)}");
            for (int i = 0; i < 攻占.Length; i++)
                w.WriteLine($"first {攻占[i]} taken: {月(记录.Select(r => r.首次攻占[i]), 记录.Count)}");
            w.WriteLine($"the whole realm: {月(记录.Select(r => r.一统), 记录.Count)}");
            int 卡 = 记录.Count(r => r.卡住 > 0);
            int 死 = 记录.Count(r => r.死局);
            w.WriteLine($"stuck runs (reputation below 0 and no fight winnable, from month {平衡战役.卡住起算月}): {卡}/{记录.Count}; ended below 0 reputation with nobody: {死}/{记录.Count}");
            int 战胜 = 记录.Sum(r => r.战胜.Skip(1).Sum()), 战负 = 记录.Sum(r => r.战负.Skip(1).Sum());
            w.WriteLine($"fights won/lost a run: {记录.Average(r => r.胜):F0}/{记录.Average(r => r.负):F0}; war actions from year 2 won {战胜} of {战胜 + 战负}");
            var 回升 = 记录.SelectMany(r => r.回升).ToList();
            if (回升.Count > 0)
                w.WriteLine($"falls below 0 reputation: {回升.Count}; back to 0 within 12 months: {回升.Count(m => m > 0 && m <= 12)}; median months back {中位数(回升.Where(m => m > 0).Select(m => (double)m)):F0}; never back: {回升.Count(m => m < 0)}");
            // A run ends the month the realm is taken; each year's figures are those of the runs still going.
            w.WriteLine("year   median money   median wages   median team   median line-up level sum   runs");
            var 越界年 = new List<string>();
            for (int y = 0; y < o.年数; y++)
            {
                var 年中 = 记录.Where(r => r.年末钱.Count > y).ToList();
                if (年中.Count == 0) break;
                double 钱 = 中位数(年中.Select(r => (double)r.年末钱[y])), 薪 = 中位数(年中.Select(r => (double)r.年末工资[y]));
                w.WriteLine($"{y + 1,4} {钱,14:N0} {薪,14:N0} {中位数(年中.Select(r => (double)r.年末人数[y])),13:F0} {中位数(年中.Select(r => (double)r.年末等级和[y])),14:F0} {年中.Count,14}");
                if (钱 < 0 || 钱 > 36 * 薪) 越界年.Add($"y{y + 1} {钱 / Math.Max(1, 薪):F0} months");
            }
            if (策略 == "careful")
            {
                目标结论.Add(($"2 money [the careful player's median money at each year end between 0 and 36 months of its wages, over the runs still going]: {(越界年.Count == 0 ? "every year within" : $"{越界年.Count} of {o.年数} years outside: " + string.Join(", ", 越界年.Take(6)) + (越界年.Count > 6 ? ", ..." : ""))}", 越界年.Count == 0));
                double 首都 = 中位数(记录.Select(r => r.首次攻占[3] > 0 ? r.首次攻占[3] : (double)int.MaxValue));
                double 一统 = 中位数(记录.Select(r => r.一统 > 0 ? r.一统 : (double)int.MaxValue));
                // A median past the months played means most runs never got there (an even count averages "never" in).
                string 年(double m) => m > o.年数 * 12 ? "never" : $"year {(m - 1) / 12 + 1:F1}";
                目标结论.Add(($"5a first capital [the careful player takes a first capital between years 3 and 8, median]: {年(首都)}", 首都 >= 25 && 首都 <= 96));
                目标结论.Add(($"5b the realm [the careful player takes the whole realm between years 12 and 30, median; {o.年数} years played]: {年(一统)}{(一统 > o.年数 * 12 ? $" ({记录.Count(r => r.一统 > 0)} of {记录.Count} runs)" : "")}", 一统 >= 133 && 一统 <= 360));
                double 率 = 战胜 / (double)Math.Max(1, 战胜 + 战负);
                目标结论.Add(($"5c war [from year 2 on the careful player wins 60-90% of its war actions]: {率 * 100:F0}% ({战胜} of {战胜 + 战负})", 战胜 + 战负 > 0 && 率 >= 0.6 && 率 <= 0.9));
            }
            if (策略 != "raid")
                目标结论.Add(($"6{(策略 == "careful" ? "a" : "b")} no dead end [no campaign of the {策略} player ends with reputation below 0 and no soldier]: {死} of {记录.Count}", 死 == 0));
            else
                w.WriteLine($"dead campaigns of the raiding player (reported, no goal): {死} of {记录.Count}");
        }
        if (份额结论.Count > 0)
            目标结论.Add(($"1 income [no reward kind over 60% of a policy's income over {o.年数} years or until the realm is taken; captures one kind, raids one, jobs, hunts, prisoners, skirmishes; adverts off; the raider's raids are its policy and the raid loot a rule, so it is reported, not judged]: {string.Join("; ", 份额结论)}", 份额达成));
    }

    private static void 群雄报告(List<double[]> 群雄, TextWriter w, List<(string, bool?)> 目标结论)
    {
        w.WriteLine();
        w.WriteLine($"== Rivals: the largest faction's share of all holdings, monthly conquest alone, {群雄.Count} runs ==");
        for (int i = 0; i < 平衡测量.群雄年份.Length; i++)
            w.WriteLine($"after {平衡测量.群雄年份[i],2} years: median {中位数(群雄.Select(r => r[i])) * 100:F0}%, largest {群雄.Max(r => r[i]) * 100:F0}%");
        double 最大 = 群雄.Max(r => r[^1]);
        w.WriteLine($"largest share after 40 years in any run: {最大 * 100:F0}%");
    }
}
