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
        var 工资 = new double[平衡军队.种类名称.Length];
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

    /// <summary>Wins of the player's kind a against the enemy's kind b at one level and equal wages.</summary>
    public static int 对阵(int 等级, int a, int b, int 次数, Engine 引擎)
    {
        var 人数 = 同薪人数(等级);
        var 甲 = 同类(a, 等级);
        var 乙 = 同类(b, 等级);
        int 胜 = 0;
        for (int k = 0; k < 次数; k++)
        {
            小兵[] 敌方, 我方;
            ulong 种子;
            lock (平衡军队.建军锁)
            {
                引擎.Random.Seed(平衡军队.种子($"kinds|{等级}|{a}|{b}|{k}"));
                我方 = 平衡军队.布阵(Enumerable.Range(0, 人数[a]).Select(_ => 方法.单例.深拷贝(甲[方法.单例.随机数(0, 甲.Count - 1)])));
                敌方 = new 小兵[战斗.格数];
                var 空位 = 敌人布阵.空位();
                for (int n = 0; n < 人数[b]; n++)
                {
                    int i = 方法.单例.随机数(0, 空位.Count - 1);
                    敌方[空位[i]] = 方法.单例.深拷贝(乙[方法.单例.随机数(0, 乙.Count - 1)]);
                    空位.RemoveAt(i);
                }
                种子 = 引擎.Random.NextUInt64();
            }
            if (平衡军队.试战(我方, 敌方, 种子)) 胜++;
        }
        return 胜;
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
