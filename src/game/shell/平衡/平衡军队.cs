using System;
using System.Collections.Generic;
using System.Linq;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// What the balance report fights with and against: the targets a player can pick (war actions, skirmish teams,
/// hunts), their armies built by the screens' own builders, the player's armies laid out as a careful player lays
/// them out, one fight on the battle model, and a rough strength estimate the campaign players choose by.
/// </summary>
internal static class 平衡军队
{
    public const int 最高等级 = 8;
    public static readonly string[] 战争名称 = { "偷袭商人", "偷袭村庄", "攻占村庄", "攻占城池", "攻占城镇", "攻占首都" };
    public static readonly string[] 讨伐名称 = { "劫匪", "山贼", "海寇", "叛军" };

    /// <summary>One thing to fight: a war action (甲 faction, 乙 action), a skirmish (甲 faction, 队名) or a hunt
    /// (甲 kind 0-3, 乙 difficulty 1-9).</summary>
    public sealed record 目标(string 类别, int 甲, int 乙, string 队名 = null)
    {
        public string 键 => 类别 switch
        {
            "war" => $"war {甲} {乙}",
            "skirmish" => $"skirmish {甲} {队名}",
            _ => $"hunt {甲} {乙}",
        };

        public string 名称 => 类别 switch
        {
            "war" => 资源.单例.势力[甲].名称 + 战争名称[乙],
            "skirmish" => 队名 + "遭遇战",
            _ => 讨伐名称[甲] + 乙 + "级",
        };

        public string 战斗原因 => 类别 switch
        {
            "war" => 战争名称[乙],
            "skirmish" => 队名 + "遭遇战",
            _ => "打野",
        };

        public static 目标 解析(string 键)
        {
            var 部分 = 键.Split(' ', 3);
            return 部分[0] == "skirmish" ? new 目标("skirmish", int.Parse(部分[1]), 0, 部分[2])
                : new 目标(部分[0], int.Parse(部分[1]), int.Parse(部分[2]));
        }
    }

    /// <summary>Every war action of every rule, every skirmish team and every hunt of the tables, in table order.</summary>
    public static List<目标> 全部目标()
    {
        var 表 = 资源.单例;
        var 列表 = new List<目标>();
        foreach (var (f, gz) in 表.战争敌人生成规则)
            foreach (var a in gz.行为_等级_数量.Keys.OrderBy(a => a))
                列表.Add(new 目标("war", f, a));
        foreach (var (f, r) in 表.势力)
            if (表.势力_遭遇战队伍.TryGetValue(r.名称, out var zy))
                foreach (var 队 in zy.队伍名称_兵种索引_数量.Keys)
                    列表.Add(new 目标("skirmish", f, 0, 队));
        foreach (var (k, 规则) in 表.赚钱_敌人阵容)
            foreach (var d in 规则.难度.Keys.OrderBy(d => d))
                列表.Add(new 目标("hunt", k, d));
        return 列表;
    }

    /// <summary>The target's army, built by the screen that fights it (random draws from the game's generator).</summary>
    public static 小兵[] 敌人(目标 t)
    {
        var 表 = 资源.单例;
        return t.类别 switch
        {
            "war" => 打架.生成敌人(表.战争敌人生成规则[t.甲], t.乙),
            "skirmish" => 打架.生成敌人(表.势力_遭遇战队伍[表.势力[t.甲].名称].队伍名称_兵种索引_数量[t.队名]),
            _ => 赚钱2.生成敌人(表.赚钱_敌人阵容[t.甲], t.甲, t.乙),
        };
    }

    /// <summary>The target's army in expectation: each soldier row it may bring with its expected count.</summary>
    public static List<(小兵 xb, double 数量)> 预期敌人(目标 t)
    {
        var 表 = 资源.单例;
        var 列表 = new List<(小兵, double)>();
        void 加(int 势力, int 等级, double 数量)
        {
            if (!表.势力_等级_小兵.TryGetValue(势力, out var 按等级) || !按等级.TryGetValue(等级, out var 行)) return;
            foreach (var xb in 行) 列表.Add((xb, 数量 / 行.Count));
        }
        switch (t.类别)
        {
            case "war":
                var gz = 表.战争敌人生成规则[t.甲];
                foreach (var (等级, 数量) in gz.行为_等级_数量[t.乙]) 加(gz.势力, 等级, 数量);
                break;
            case "skirmish":
                foreach (var (索引, 数量) in 表.势力_遭遇战队伍[表.势力[t.甲].名称].队伍名称_兵种索引_数量[t.队名])
                    列表.Add((表.索引_小兵[索引], 数量));
                break;
            default:
                var 规则 = 表.赚钱_敌人阵容[t.甲];
                var 节点 = 规则.难度[t.乙];
                if (t.甲 == 赚钱2.叛军)
                {
                    var (低, 高) = 赚钱2.叛军人数(节点);
                    for (int f = 0; f <= 赚钱2.最大兵源; f++)
                        加(f, 赚钱2.叛军等级(节点), (低 + 高 - 1) / 2.0 / (赚钱2.最大兵源 + 1));
                }
                else
                    foreach (var 组 in 节点.Elements()) 加(规则.势力, 赚钱2.属性(组, 1), 赚钱2.属性(组, 0));
                break;
        }
        return 列表;
    }

    /// <summary>Money a win brings on average: every enemy's level reward, and a raid's mean loot.</summary>
    public static double 预期收入(目标 t, int 天赋)
    {
        double 奖励 = 0;
        foreach (var (xb, n) in 预期敌人(t)) 奖励 += n * 资源.单例.战斗奖励[xb.等级].奖励;
        if (天赋 == 天赋表.精明) 奖励 *= 1.5;
        if (t.类别 == "war" && t.乙 == 0) 奖励 += (3000 + 10000) / 2.0;
        if (t.类别 == "war" && t.乙 == 1) 奖励 += (20000 + 80000) / 2.0;
        return 奖励;
    }

    /// <summary>
    /// Lanchester's square law, roughly: an army's strength is its hit points times the damage it deals a second
    /// against the other side's average agility and defence. Mounted rows count their horse when it is there.
    /// </summary>
    public static double 战力(IEnumerable<(小兵 xb, double 数量)> 己方, IEnumerable<(小兵 xb, double 数量)> 对方, bool 玩家方, int 马匹)
    {
        double 敌数 = 0, 敌敏 = 0, 敌防 = 0;
        foreach (var (xb, n) in 对方) { 敌数 += n; 敌敏 += n * xb.敏捷; 敌防 += n * xb.防御; }
        if (敌数 <= 0) return double.MaxValue;
        敌敏 /= 敌数; 敌防 /= 敌数;
        double 血 = 0, 伤 = 0;
        foreach (var (xb, n) in 己方)
        {
            bool 骑 = xb.种类 is 2 or 3;
            double 马 = 0;
            if (骑)
            {
                int 需要 = 玩家方 ? Math.Max(0, xb.等级 - 2) : 0;
                if (!玩家方) 马 = 100;
                else if (马匹 >= 需要 * n) { 马 = xb.等级 * 100; 马匹 -= (int)(需要 * n); }
            }
            血 += n * (xb.血量上限 + 马);
            double 命中 = Math.Clamp((xb.攻击 - 敌敏) * 0.005 + 0.5, 0.01, 1.0);
            double 每击 = Math.Max(1, xb.攻击 - 敌防) * 命中;
            double 每秒 = 1;
            if (xb.种类 is 1 or 3 or 5 && xb.射击间隔 > 0) 每秒 += 1 / xb.射击间隔;
            伤 += n * 每击 * 每秒;
        }
        return 血 * 伤;
    }

    /// <summary>A line-up as a careful player sets it: fighters and riders in front, spears behind them, throwers
    /// next, archers at the back; the higher level first within each.</summary>
    public static 小兵[] 布阵(IEnumerable<小兵> 兵)
    {
        static int 位次(小兵 xb) => xb.种类 switch { 0 or 2 => 0, 4 => 1, 5 => 2, _ => 3 };
        var 队伍 = new 小兵[战斗.格数];
        int i = 0;
        foreach (var xb in 兵.OrderBy(位次).ThenByDescending(x => x.等级).ThenBy(x => x.索引))
        {
            if (i >= 队伍.Length) break;
            队伍[i++] = xb;
        }
        return 队伍;
    }

    /// <summary>Horses every mounted soldier of the line-up needs to ride.</summary>
    public static int 所需马匹(小兵[] 队伍) => 队伍.Where(x => x != null && x.种类 is 2 or 3).Sum(x => Math.Max(0, x.等级 - 2));

    /// <summary>Count random soldiers of a group and level (copies of table rows).</summary>
    public static List<小兵> 随机兵(int 势力, int 等级, int 数量)
    {
        var 行 = 资源.单例.势力_等级_小兵[势力][等级];
        var 列表 = new List<小兵>(数量);
        for (int k = 0; k < 数量; k++) 列表.Add(方法.单例.深拷贝(行[方法.单例.随机数(0, 行.Count - 1)]));
        return 列表;
    }

    /// <summary>Held while an army is built and its fight's seed drawn: both come from the game's one generator,
    /// reseeded for every trial, while the fights themselves run on the model, on any thread.</summary>
    public static readonly object 建军锁 = new();

    /// <summary>One fight of that line-up (with the horses it needs) against that enemy, on the model: true when the
    /// player wins. The line-up fights with the balance campaigns' talent.</summary>
    public static bool 试战(小兵[] 我方, 小兵[] 敌方, ulong 种子) =>
        模拟战斗.开打(敌方, 我方, 天赋表.统御, 所需马匹(我方), 种子).玩家胜利;

    /// <summary>A stable 64-bit seed for a name: the same job gets the same draws in whatever process runs it.</summary>
    public static ulong 种子(string 名称)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in 名称)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
