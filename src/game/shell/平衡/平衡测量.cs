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
/// The measurements of the balance report that are not campaigns: the smallest winning army of each level against
/// a target, the kinds against each other at equal wages, and the rivals' holdings over forty years. Each trial
/// reseeds the game's generator from its own name, so its answer does not depend on which process or thread runs
/// it; the thresholds and the kinds fight on the battle model, several jobs at once on threads of one process.
/// </summary>
internal static class 平衡测量
{
    public const double 胜率门槛 = 0.8;

    /// <summary>Of the level's soldiers of the group, the smallest count (1 to 50) that wins at least 80% of the
    /// trials against the target, for every level from 8 down to the first one that 50 cannot make win; 0 where
    /// no count does. A level needs at least as many as the level above it.</summary>
    public static int[] 门槛(平衡军队.目标 t, int 势力, int 次数, Engine 引擎)
    {
        var 结果 = new int[平衡军队.最高等级 + 1];
        var 按等级 = 资源.单例.势力_等级_小兵[势力];
        int 下限 = 1;
        for (int 等级 = 平衡军队.最高等级; 等级 >= 1; 等级--)
        {
            if (!按等级.ContainsKey(等级)) continue;
            bool 赢(int n) => 胜出(t, 势力, 等级, n, 次数, 引擎);
            if (!赢(战斗.格数)) break;
            int 低 = 下限, 高 = 战斗.格数;
            while (低 < 高)
            {
                int 中 = (低 + 高) / 2;
                if (赢(中)) 高 = 中;
                else 低 = 中 + 1;
            }
            结果[等级] = 低;
            下限 = 低;
        }
        return 结果;
    }

    /// <summary>Whether n soldiers win at least 80% of the trials; stops as soon as the answer is certain.</summary>
    private static bool 胜出(平衡军队.目标 t, int 势力, int 等级, int n, int 次数, Engine 引擎)
    {
        int 需要 = (int)Math.Ceiling(次数 * 胜率门槛), 胜 = 0, 负 = 0;
        for (int k = 0; k < 次数 && 胜 < 需要 && 负 <= 次数 - 需要; k++)
        {
            小兵[] 敌方, 我方;
            ulong 种子;
            lock (平衡军队.建军锁)
            {
                引擎.Random.Seed(平衡军队.种子($"{t.键}|{势力}|{等级}|{n}|{k}"));
                敌方 = 平衡军队.敌人(t);
                我方 = 平衡军队.布阵(平衡军队.随机兵(势力, 等级, n));
                种子 = 引擎.Random.NextUInt64();
            }
            if (平衡军队.试战(我方, 敌方, 种子)) 胜++;
            else 负++;
        }
        return 胜 >= 需要;
    }

    /// <summary>Every table soldier of that kind and level, whatever its group.</summary>
    public static List<小兵> 同类(int 种类, int 等级) =>
        资源.单例.索引_小兵.Values.Where(x => x.种类 == 种类 && x.等级 == 等级).ToList();

    /// <summary>
    /// How many soldiers of each kind one wage budget buys at a level: the budget is what twenty of the dearest
    /// kind cost, or fifty of the cheapest when that is less. 0 for a kind without soldiers of that level.
    /// </summary>
    public static int[] 同薪人数(int 等级)
    {
        var 工资 = new double[小兵种类.名称.Length];
        for (int k = 0; k < 工资.Length; k++)
        {
            var 兵 = 同类(k, 等级);
            工资[k] = 兵.Count == 0 ? 0 : Math.Max(1, 兵.Average(x => x.工资));
        }
        var 有 = 工资.Where(w => w > 0).ToArray();
        var 人数 = new int[工资.Length];
        if (有.Length == 0) return 人数;
        double 预算 = Math.Min(20 * 有.Max(), 战斗.格数 * 有.Min());
        for (int k = 0; k < 工资.Length; k++)
            if (工资[k] > 0) 人数[k] = Math.Clamp((int)Math.Round(预算 / 工资[k]), 1, 战斗.格数);
        return 人数;
    }

    /// <summary>
    /// Wins of kind a's side against a mixed army of its level at equal wages: the kind's count is what the wage
    /// budget buys of it, the mixed army that budget shared evenly among every kind of the level. On the player's
    /// side (enemy false) the kind is the line-up; on the enemy's side it is the enemy and the mix the line-up.
    /// Kind -1 is a second mixed army: the mirror that shows what the side alone is worth.
    /// </summary>
    public static int 对混编(int 等级, int a, bool 敌方边, int 次数, Engine 引擎)
    {
        var 人数 = 同薪人数(等级);
        var 有 = Enumerable.Range(0, 人数.Length).Where(k => 人数[k] > 0).ToList();
        int 胜 = 0;
        for (int k = 0; k < 次数; k++)
        {
            小兵[] 敌方, 我方;
            ulong 种子;
            lock (平衡军队.建军锁)
            {
                引擎.Random.Seed(平衡军队.种子($"mixed|{等级}|{a}|{(敌方边 ? 1 : 0)}|{k}"));
                List<小兵> 混编() => 有.SelectMany(j => 抽兵(j, 等级, Math.Max(1, (int)Math.Round(人数[j] / (double)有.Count)))).Take(战斗.格数).ToList();
                var 单 = a < 0 ? 混编() : 抽兵(a, 等级, 人数[a]);
                var 混 = 混编();
                我方 = 平衡军队.布阵(敌方边 ? 混 : 单);
                敌方 = 散布(敌方边 ? 单 : 混);
                种子 = 引擎.Random.NextUInt64();
            }
            bool 玩家胜 = 平衡军队.试战(我方, 敌方, 种子);
            if (玩家胜 != 敌方边) 胜++;
        }
        return 胜;
    }

    private static List<小兵> 抽兵(int 种类, int 等级, int n)
    {
        var 行 = 同类(种类, 等级);
        return Enumerable.Range(0, n).Select(_ => 方法.单例.深拷贝(行[方法.单例.随机数(0, 行.Count - 1)])).ToList();
    }

    /// <summary>Soldiers over random cells of the enemy grid, as the war screen scatters an army.</summary>
    private static 小兵[] 散布(List<小兵> 兵)
    {
        var 敌方 = new 小兵[战斗.格数];
        var 空位 = 敌人布阵.空位();
        foreach (var xb in 兵.Take(战斗.格数))
        {
            int i = 方法.单例.随机数(0, 空位.Count - 1);
            敌方[空位[i]] = xb;
            空位.RemoveAt(i);
        }
        return 敌方;
    }

    /// <summary>A faction's capital and town against the top of the group: wins of one soldier of the top level
    /// against the capital, then for levels 6, 7 and 8 the smallest count (1 to 50) that takes the town at least
    /// half the time, 0 where none does.</summary>
    public static int[] 要塞(int 势力f, int 兵源, int 次数, Engine 引擎)
    {
        var 首都 = new 平衡军队.目标("war", 势力f, 5);
        var 城镇 = new 平衡军队.目标("war", 势力f, 4);
        var 结果 = new int[4];
        bool 一战(平衡军队.目标 t, string 名, int 等级, int n)
        {
            小兵[] 敌方, 我方;
            ulong 种子;
            lock (平衡军队.建军锁)
            {
                引擎.Random.Seed(平衡军队.种子(名));
                敌方 = 平衡军队.敌人(t);
                我方 = 平衡军队.布阵(平衡军队.随机兵(兵源, 等级, n));
                种子 = 引擎.Random.NextUInt64();
            }
            return 平衡军队.试战(我方, 敌方, 种子);
        }
        for (int k = 0; k < 次数; k++)
            if (一战(首都, $"{首都.键}|alone|{兵源}|{k}", 平衡军队.最高等级, 1)) 结果[0]++;
        for (int L = 6; L <= 8; L++)
        {
            int 低 = 1, 高 = 战斗.格数;
            bool 赢(int n)
            {
                int 胜 = 0;
                for (int k = 0; k < 次数; k++)
                    if (一战(城镇, $"{城镇.键}|half|{兵源}|{L}|{n}|{k}", L, n)) 胜++;
                return 胜 * 2 >= 次数;
            }
            if (!赢(高)) continue;
            while (低 < 高)
            {
                int 中 = (低 + 高) / 2;
                if (赢(中)) 高 = 中;
                else 低 = 中 + 1;
            }
            结果[L - 5] = 低;
        }
        return 结果;
    }

    public static readonly int[] 群雄年份 = { 10, 20, 40 };

    /// <summary>The largest faction's share of all holdings after 10, 20 and 40 years of monthly conquest alone.</summary>
    public static double[] 群雄(int 种子, Engine 引擎)
    {
        引擎.Random.Seed(平衡军队.种子($"rivals|{种子}"));
        var wj = new 玩家 { 天赋 = 天赋表.统御 };
        资源.单例.存档数组[0] = wj;
        资源.单例.存档索引 = 0;
        var 份额 = new double[群雄年份.Length];
        for (int 月 = 1, i = 0; i < 群雄年份.Length; 月++)
        {
            wj.时间增加(1);
            if (月 != 群雄年份[i] * 12) continue;
            var 持有 = wj.势力列表.Where(r => r.索引 != 玩家.无势力).Select(r => (double)(r.首都 + r.城镇 + r.城池 + r.村庄)).ToList();
            份额[i++] = 持有.Max() / Math.Max(1, 持有.Sum());
        }
        return 份额;
    }
}
