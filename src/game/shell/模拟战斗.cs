using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Battle.Model;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// juyi simulate: battles fought on the battle model alone (no panel, no frames), for tuning the tables. An army is
/// a comma-separated list of group:level:count (random soldiers of that group and level) or index:count (one
/// soldier row). The enemy is scattered over its grid as the war screen does; the player's soldiers fill the
/// line-up slot by slot from 0. The armies and each fight's seed come from the game's generator: same seed, same
/// output. --watch shows one battle in the window instead.
/// </summary>
internal static class 模拟战斗
{
    public const string 用法 =
        "usage: juyi simulate --enemy ARMY --team ARMY [--talent T] [--horses H] [--runs N] [--seed N] [--speed 1-4]\n" +
        "                     [--watch] [--script FILE] [--window WxH]\n" +
        "  ARMY: comma-separated group:level:count or index:count entries, e.g. 11:1:10,4:5";

    /// <summary>Battles longer than this many game seconds are called off as a draw.</summary>
    public const float 最长秒数 = 3600;
    /// <summary>The steps of 最长秒数, and one more: a fight still running then has gone on longer.</summary>
    public const int 最长步数 = (int)(最长秒数 * 60) + 1;

    public sealed class 选项
    {
        public List<(int 势力, int 等级, int 索引, int 数量)> 敌人 = new();
        public List<(int 势力, int 等级, int 索引, int 数量)> 我方 = new();
        public int 天赋;
        public int 马匹;
        public int 次数 = 1;
        public int 种子 = 1;
        public int 倍速 = 4;
        public bool 观看;
        public string 脚本;
        public string 窗口;
    }

    /// <summary>One fought battle: who won, how long it took in game seconds, who was still standing.</summary>
    public readonly record struct 结果(bool 玩家胜利, bool 超时, float 秒数, int 我方存活, int 敌方存活);

    public static int 命令(string[] args, TextWriter 输出, TextWriter 错误输出)
    {
        var 选项 = 解析(args, out var 错误);
        if (选项 == null)
        {
            错误输出.WriteLine("juyi simulate: " + 错误);
            错误输出.WriteLine(用法);
            return 2;
        }
        if (选项.观看) return 模拟观看.运行(选项, 错误输出);

        // A fresh folder only this user can enter, never one that already stood there (a planted link would
        // take the run's log and settings elsewhere).
        var 数据目录 = Directory.CreateTempSubdirectory("juyi-simulate-").FullName;
        try
        {
            var 引擎 = 新引擎(选项.种子, 数据目录);
            引擎.Log.ToConsole = false;
            资源.单例.初始化资源();
            int 胜场 = 0;
            for (int n = 1; n <= 选项.次数; n++)
            {
                var r = 打一场(选项, 引擎);
                if (r.玩家胜利) 胜场++;
                string 胜者 = r.超时 ? "draw (time limit)" : r.玩家胜利 ? "player" : "enemy";
                输出.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "run {0}: winner {1}, {2:F1} s, survivors player {3} enemy {4}", n, 胜者, r.秒数, r.我方存活, r.敌方存活));
            }
            输出.WriteLine(string.Format(CultureInfo.InvariantCulture, "win rate {0:F1}% ({1}/{2})",
                100.0 * 胜场 / 选项.次数, 胜场, 选项.次数));
            return 0;
        }
        catch (Exception e) when (e is 表格错误 or ArgumentException or InvalidOperationException)
        {
            错误输出.WriteLine("juyi simulate: " + e.Message);
            return 1;
        }
        finally
        {
            单例重置.全部();
            try { Directory.Delete(数据目录, true); } catch (IOException) { }
        }
    }

    /// <summary>A headless engine over a resource folder (the shipped one when null), the game's classes registered.</summary>
    public static Engine 新引擎(int 种子, string 数据目录, string 资源目录 = null)
    {
        资源目录 ??= Path.Combine(AppContext.BaseDirectory, "resources");
        var 引擎 = Engine.CreateHeadless(资源目录, 数据目录, 种子, profile: 游戏资料.档案);
        _ = new HeadlessHost(引擎);
        游戏装配.注册类();
        return 引擎;
    }

    /// <summary>A fresh campaign record with the given talent, horses, speed and line-up, made current.</summary>
    public static 玩家 准备玩家(选项 选项)
    {
        var wj = new 玩家 { 天赋 = 选项.天赋, 马匹 = 选项.马匹, 倍速 = 选项.倍速 };
        int 格 = 0;
        foreach (var 项 in 选项.我方)
            for (int k = 0; k < 项.数量; k++)
            {
                if (格 >= 战局.格数) throw new ArgumentException("--team has more than 50 soldiers");
                wj.队伍[格++] = 抽取(项);
            }
        var 表 = 资源.单例;
        表.存档数组 ??= new 玩家[6];
        表.存档索引 = 0;
        表.存档数组[0] = wj;
        return wj;
    }

    /// <summary>The enemy team, scattered over random free cells as the war screen scatters its armies.</summary>
    public static 小兵[] 准备敌人(选项 选项)
    {
        var 队伍 = new 小兵[战局.格数];
        var 空格 = 敌人布阵.空位();
        foreach (var 项 in 选项.敌人)
        {
            if (项.索引 >= 0) 敌人布阵.散布(队伍, 空格, 项.索引, 项.数量);
            else 敌人布阵.散布(队伍, 空格, 项.势力, 项.等级, 项.数量);
        }
        return 队伍;
    }

    private static 小兵 抽取((int 势力, int 等级, int 索引, int 数量) 项)
    {
        var 表 = 资源.单例;
        if (项.索引 >= 0)
        {
            if (!表.索引_小兵.TryGetValue(项.索引, out var 行)) throw new ArgumentException($"no soldier with index {项.索引}");
            return 方法.单例.深拷贝(行);
        }
        if (!表.势力_等级_小兵.TryGetValue(项.势力, out var 按等级) || !按等级.TryGetValue(项.等级, out var 列表) || 列表.Count == 0)
            throw new ArgumentException($"no soldiers of group {项.势力} at level {项.等级}");
        return 方法.单例.深拷贝(列表[方法.单例.随机数(0, 列表.Count - 1)]);
    }

    /// <summary>A fresh record and enemy, and the fight between them on the model, to its end.</summary>
    public static 结果 打一场(选项 选项, Engine 引擎)
    {
        var wj = 准备玩家(选项);
        var 敌人 = 准备敌人(选项);
        // The fight's seed from the game's generator, where the battle panel draws it.
        return 开打(敌人, wj.队伍, wj.天赋, wj.马匹, 引擎.Random.NextUInt64());
    }

    /// <summary>One fight on the model to its end, or called off after 最长秒数. The teams are left as they came.</summary>
    public static 结果 开打(小兵[] 敌人, 小兵[] 我方, int 天赋, int 马匹, ulong 种子)
    {
        var 局 = new 战局(敌人, 我方, 天赋, 马匹, 种子);
        bool 超时 = !局.打完(最长步数);
        return new 结果(!超时 && 局.结局 == 0, 超时, 局.已过秒数, 局.队伍人数[1], 局.队伍人数[0]);
    }

    public static 选项 解析(IReadOnlyList<string> args, out string 错误)
    {
        var 选项 = new 选项();
        错误 = null;
        bool 有敌人 = false, 有我方 = false;
        for (int i = 0; i < args.Count && 错误 == null; i++)
        {
            string 参数 = args[i];
            string 值() => i + 1 < args.Count ? args[++i] : null;
            switch (参数)
            {
                case "--enemy": 有敌人 = 读取军队(值(), 选项.敌人, "--enemy", out 错误); break;
                case "--team": 有我方 = 读取军队(值(), 选项.我方, "--team", out 错误); break;
                case "--talent": 选项.天赋 = 整数(值(), 参数, 0, 天赋表.数量 - 1, ref 错误); break;
                case "--horses": 选项.马匹 = 整数(值(), 参数, 0, int.MaxValue, ref 错误); break;
                case "--runs": 选项.次数 = 整数(值(), 参数, 1, 100000, ref 错误); break;
                case "--seed": 选项.种子 = 整数(值(), 参数, int.MinValue, int.MaxValue, ref 错误); break;
                case "--speed": 选项.倍速 = 整数(值(), 参数, 1, 4, ref 错误); break;
                case "--watch": 选项.观看 = true; break;
                case "--script":
                    选项.脚本 = 值();
                    if (string.IsNullOrWhiteSpace(选项.脚本)) 错误 = "--script needs a file";
                    break;
                case "--window":
                    选项.窗口 = 值();
                    if (string.IsNullOrWhiteSpace(选项.窗口)) 错误 = "--window needs WIDTHxHEIGHT";
                    break;
                default: 错误 = $"unknown option '{参数}'"; break;
            }
        }
        if (错误 == null && !有敌人) 错误 = "--enemy is required";
        if (错误 == null && !有我方) 错误 = "--team is required";
        if (错误 == null && 总数(选项.敌人) > 战局.格数) 错误 = "--enemy has more than 50 soldiers";
        if (错误 == null && 总数(选项.我方) > 战局.格数) 错误 = "--team has more than 50 soldiers";
        return 错误 == null ? 选项 : null;
    }

    private static int 总数(List<(int, int, int, int 数量)> 军队)
    {
        int n = 0;
        foreach (var 项 in 军队) n += 项.数量;
        return n;
    }

    private static int 整数(string 文本, string 参数, int 最小, int 最大, ref string 错误)
    {
        if (int.TryParse(文本, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= 最小 && v <= 最大)
            return v;
        错误 = 最大 == int.MaxValue ? $"{参数} needs a whole number of at least {最小}, not '{文本}'"
            : $"{参数} needs a whole number from {最小} to {最大}, not '{文本}'";
        return 0;
    }

    private static bool 读取军队(string 文本, List<(int, int, int, int)> 军队, string 参数, out string 错误)
    {
        错误 = null;
        if (string.IsNullOrWhiteSpace(文本))
        {
            错误 = $"{参数} needs an army such as 11:1:10 or 4:5";
            return false;
        }
        foreach (var 项 in 文本.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var 部分 = 项.Split(':');
            var 数 = new int[部分.Length];
            bool ok = 部分.Length is 2 or 3;
            for (int k = 0; ok && k < 部分.Length; k++)
                ok = int.TryParse(部分[k], NumberStyles.None, CultureInfo.InvariantCulture, out 数[k]);
            if (!ok || 数[^1] < 1)
            {
                错误 = $"{参数}: '{项}' is not group:level:count or index:count (whole numbers, count at least 1)";
                return false;
            }
            军队.Add(部分.Length == 3 ? (数[0], 数[1], -1, 数[2]) : (-1, 0, 数[0], 数[1]));
        }
        return true;
    }
}
