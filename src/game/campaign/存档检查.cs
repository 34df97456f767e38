using System.Collections.Generic;
using System.Linq;
using Juyi.Data;

namespace Juyi.Campaign;

/// <summary>
/// Checks every campaign read from a save against what the game itself writes, so a file that decodes but holds
/// something else (an edit, another build, damage the digest did not catch) never crashes a screen later. What
/// has one plain repair is repaired (a missing reserve becomes empty, a missing soldier list or lottery pool is
/// taken from the tables, a line-up slot that cannot fight is emptied, a date out of range is clamped); only a
/// campaign whose factions or talent make no sense is set aside, alone, and the other slots load. What the game
/// itself stores is never taken for a fault.
/// </summary>
public static class 存档检查
{
    /// <summary>The battle panel's speed steps a campaign keeps: 0 (paused, as a paused battle stores it) to 4.</summary>
    public const int 最低倍速 = 0, 最高倍速 = 4;

    // Far above any band the team limit allows, far below where the head count and wage sums overflow.
    private const long 后补上限 = 10_000_000;

    public sealed class 结果
    {
        /// <summary>Always six slots: the campaigns that passed, repaired where needed; null elsewhere.</summary>
        public 玩家[] 槽 = new 玩家[存档.存档位数];
        /// <summary>Plain words for the player: a line when the file did not hold six slots, one naming the slots
        /// set aside and one naming the slots repaired.</summary>
        public readonly List<string> 说明 = new();
        /// <summary>What loads differs from what the file holds.</summary>
        public bool 有改动;
    }

    /// <summary>
    /// The six slots to play from a decoded slot array of any length: the first six it has, the rest new games,
    /// each campaign checked.
    /// </summary>
    public static 结果 整理(玩家[] 读到)
    {
        var r = new 结果();
        if (读到.Length != 存档.存档位数)
        {
            r.有改动 = true;
            r.说明.Add(读到.Length > 存档.存档位数
                ? $"存档文件里有{读到.Length}个存档位，只读取了前{存档.存档位数}个。"
                : $"存档文件里只有{读到.Length}个存档位，其余存档位是新游戏。");
        }
        var 已见 = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var 放开 = new List<int>();
        var 修好 = new List<int>();
        for (int i = 0; i < Math.Min(读到.Length, 存档.存档位数); i++)
        {
            var wj = 读到[i];
            if (wj == null) continue;
            var 修正 = new List<string>();
            var 告知 = new List<string>();
            var 问题 = 检查(wj, 修正, 告知);
            if (问题 != null)
            {
                放开.Add(i);
                Juyi.Platform.Engine.Current?.Log.Warn($"save slot {i + 1} set aside: {问题}");
                continue;
            }
            // Two slots sharing a record would change each other: the later one gets its own copy.
            if (记录(wj).Any(o => !已见.Add(o)))
            {
                wj = 方法.单例.深拷贝(wj);
                修正.Add("与别的存档位共用了记录");
            }
            foreach (var o in 记录(wj)) 已见.Add(o);
            foreach (var 句 in 告知) r.说明.Add($"{存档.槽名(i)}：{句}。");
            if (修正.Count > 0)
            {
                修好.Add(i);
                Juyi.Platform.Engine.Current?.Log.Warn($"save slot {i + 1} repaired: {string.Join(", ", 修正)}");
            }
            r.槽[i] = wj;
        }
        // The player learns which slots, in a line each; what exactly was wrong is for the log.
        if (放开.Count > 0)
            r.说明.Add($"{槽名(放开)}的内容无法使用，已放到一旁，{(放开.Count == 1 ? "这个存档位" : "这些存档位")}是新游戏。");
        if (修好.Count > 0) r.说明.Add($"{槽名(修好)}有不对的地方，已修正。");
        r.有改动 |= 放开.Count > 0 || 修好.Count > 0;
        return r;
    }

    private static string 槽名(List<int> 槽) => string.Join("、", 槽.Select(存档.槽名));

    /// <summary>
    /// Repairs wj in place where a fault has one plain repair (each added to 修正 for the log, and to 告知 in the
    /// player's words where the player loses something) and returns what makes the campaign unusable, or null when
    /// it can be played.
    /// </summary>
    public static string 检查(玩家 wj, List<string> 修正, List<string> 告知 = null)
    {
        var 表 = 资源.单例;

        // The factions: a faction is found by its position, and index 10 (no faction) must be there.
        if (wj.势力列表 == null || wj.势力列表.Count <= 玩家.无势力
            || 表.势力 != null && wj.势力列表.Count != 表.势力.Count) return "势力列表缺失或不全";
        for (int i = 0; i < wj.势力列表.Count; i++)
            if (wj.势力列表[i] is not { } s || s.索引 != i || string.IsNullOrEmpty(s.名称)) return "势力列表有误";
        if (wj.势力索引 < 0 || wj.势力索引 >= wj.势力列表.Count) return $"所属势力{wj.势力索引}不存在";
        // Holdings only move one at a time between factions, never below 0 nor past what all of them started with.
        foreach (var s in wj.势力列表)
        {
            var 原 = (s.首都, s.城镇, s.城池, s.村庄);
            (s.首都, s.城镇, s.城池, s.村庄) = (地盘(s.首都), 地盘(s.城镇), 地盘(s.城池), 地盘(s.村庄));
            if (原 != (s.首都, s.城镇, s.城池, s.村庄) && !修正.Contains("势力地盘")) 修正.Add("势力地盘");
        }
        if (wj.进攻势力 != null && !wj.势力列表.Any(s => ReferenceEquals(s, wj.进攻势力)))
        {
            int k = wj.进攻势力.索引;
            wj.进攻势力 = k >= 0 && k < wj.势力列表.Count ? wj.势力列表[k] : null;
            修正.Add("进攻目标");
        }

        if (wj.天赋 < 0 || wj.天赋 >= 天赋表.数量) return $"天赋{wj.天赋}不存在";
        if (wj.年 < 0 || wj.月 < 0)
        {
            wj.年 = Math.Max(0, wj.年);
            if (wj.月 < 0) wj.月 = wj.年 == 0 ? 0 : 1;
            修正.Add("日期");
        }
        if (wj.月 > 12)
        {
            // Months beyond the twelfth are whole years the calendar did not carry; the calendar stops at its last year.
            long 月数 = wj.年 * 12L + wj.月 - 1;
            (wj.年, wj.月) = 月数 / 12 > 玩家.最后一年 ? (玩家.最后一年, 12) : ((int)(月数 / 12), (int)(月数 % 12) + 1);
            修正.Add("月份");
        }

        // The soldier list the lottery draws from: a record that cannot be used leaves it, and a list left without
        // any is taken from the table as a new campaign takes it.
        if (wj.小兵列表?.RemoveAll(xb => 小兵问题(xb) != null) > 0) 修正.Add("兵种列表里有误的记录");
        if (wj.小兵列表 == null || wj.小兵列表.Count == 0)
        {
            if (表.索引_小兵 == null) return "兵种列表缺失";
            wj.小兵列表 = 玩家.新兵种列表();
            修正.Add("兵种列表");
        }
        // A draw of a name the soldier table lost would put it in the reserve, which cannot hold it; the soldiers
        // the table has under their new names take their places, so no venue loses its draws.
        if (wj.小兵列表.RemoveAll(xb => !玩家.兵种表里有(xb.名称)) > 0)
        {
            修正.Add("兵种列表里有兵种表没有的兵");
            var 已有 = wj.小兵列表.Select(xb => xb.名称).ToHashSet();
            foreach (var xb in 表.索引_小兵.Values)
                if (!已有.Contains(xb.名称)) wj.小兵列表.Add(方法.单例.深拷贝(xb));
        }

        // The line-up: a slot whose record cannot fight is emptied, slots beyond the fiftieth are dropped.
        if (wj.队伍 == null)
        {
            wj.队伍 = new 小兵[玩家.队伍格数];
            修正.Add("阵容");
            告知?.Add("阵容读不出来，阵上现在没有兵");
        }
        if (wj.队伍.Length != 玩家.队伍格数)
        {
            int 多出 = wj.队伍.Skip(玩家.队伍格数).Count(xb => xb != null);
            if (多出 > 0) 告知?.Add($"阵容多出的{多出}个兵已移出");
            Array.Resize(ref wj.队伍, 玩家.队伍格数);
            修正.Add("阵容格数");
        }
        var 阵中 = new HashSet<小兵>(ReferenceEqualityComparer.Instance);
        foreach (var xb in wj.小兵列表) 阵中.Add(xb);
        for (int i = 0; i < wj.队伍.Length; i++)
        {
            var xb = wj.队伍[i];
            if (xb == null) continue;
            if (小兵问题(xb) is { } 兵)
            {
                wj.队伍[i] = null;
                修正.Add($"阵容第{i + 1}格：{兵}");
                告知?.Add($"阵上第{i + 1}格的兵记录有误，已移出");
                continue;
            }
            // Each slot holds a soldier of its own; a shared one would take the damage of both.
            if (!阵中.Add(xb))
            {
                wj.队伍[i] = 方法.单例.深拷贝(xb);
                if (!修正.Contains("阵容里重复的士兵")) 修正.Add("阵容里重复的士兵");
            }
        }

        if (wj.后补队伍 == null)
        {
            wj.后补队伍 = new Dictionary<string, int>();
            修正.Add("后补队伍");
            告知?.Add("后补队伍读不出来，后补现在没有兵");
        }
        long 后补人数 = 0;
        foreach (var (名称, 数量) in wj.后补队伍.ToList())
        {
            if (!玩家.兵种表里有(名称))
            {
                // The reserve is names only: one the soldier table lost (a table update) cannot be played. The
                // original copy kept beside the save still has it.
                wj.后补队伍.Remove(名称);
                修正.Add($"后补里没有这种兵：{名称}");
                告知?.Add($"后补里的“{名称}”{(数量 > 0 ? "×" + 数量 : "")}已不在兵种表里，已移出后补");
                continue;
            }
            if (数量 <= 0)
            {
                // The team screen removes an entry once its count reaches 0.
                wj.后补队伍.Remove(名称);
                if (!修正.Contains("后补人数")) 修正.Add("后补人数");
            }
            else 后补人数 += 数量;
        }
        if (后补人数 > 后补上限) return "后补人数过多";

        // Lottery pools: a venue missing or unreadable starts from the table, its draw counter at 0.
        if (wj.招募概率 == null)
        {
            if (表.招兵概率 == null) return "招募概率缺失";
            wj.招募概率 = new Dictionary<int, 招募概率>();
            修正.Add("招募概率");
        }
        foreach (var (键, 池) in wj.招募概率.ToList())
            if (池?.概率 == null)
            {
                if (表.招兵概率 == null) return "招募概率有误";
                wj.招募概率.Remove(键);
                if (!修正.Contains("招募概率")) 修正.Add("招募概率");
            }
        if (表.招兵概率 != null)
            foreach (var (键, 池) in 表.招兵概率)
                if (!wj.招募概率.ContainsKey(键))
                {
                    wj.招募概率.Add(键, 方法.单例.深拷贝(池));
                    if (!修正.Contains("招募概率")) 修正.Add("招募概率");
                }
        foreach (var 池 in wj.招募概率.Values)
            if (池.单抽次数 < 0)
            {
                池.单抽次数 = 0;
                if (!修正.Contains("抽卡次数")) 修正.Add("抽卡次数");
            }

        if (wj.战况日志 == null)
        {
            wj.战况日志 = new List<string>();
            修正.Add("战况日志");
        }
        else if (wj.战况日志.Any(行 => 行 == null || 行.Length > 玩家.战况条目长度上限) || wj.战况日志.Count > 玩家.战况日志上限)
        {
            wj.战况日志.RemoveAll(行 => 行 == null);
            for (int i = 0; i < wj.战况日志.Count; i++) wj.战况日志[i] = 玩家.截断战况(wj.战况日志[i]);
            if (wj.战况日志.Count > 玩家.战况日志上限) wj.战况日志.RemoveRange(0, wj.战况日志.Count - 玩家.战况日志上限);
            修正.Add("战况日志");
        }
        if (wj.倍速 < 最低倍速 || wj.倍速 > 最高倍速)
        {
            wj.倍速 = 1;
            修正.Add("战斗倍速");
        }
        // 0 to 2 are what the march rule leaves (2 a month just completed); anything else starts a month afresh.
        if (wj.行军天数 is < 0 or > 2)
        {
            wj.行军天数 = 0;
            修正.Add("行军天数");
        }
        return null;
    }

    private static int 地盘(int 数) => Math.Clamp(数, 0, 表格检查.地盘上限 * (玩家.无势力 + 1));

    /// <summary>What makes a soldier record unusable in battle, or null.</summary>
    private static string 小兵问题(小兵 xb)
    {
        if (xb == null) return "空的记录";
        if (string.IsNullOrEmpty(xb.名称)) return "没有名称";
        if (xb.种类 < 0 || xb.种类 > 5) return $"“{xb.名称}”的种类{xb.种类}不存在";
        if (xb.血量上限 <= 0) return $"“{xb.名称}”的血量上限{xb.血量上限}";
        if (!float.IsFinite(xb.射击间隔) || xb.射击间隔 < 0) return $"“{xb.名称}”的射击间隔有误";
        if (xb.弹药数 < 0) return $"“{xb.名称}”的弹药数有误";
        if (xb.工资 < 0 || xb.工资 > 表格检查.工资上限) return $"“{xb.名称}”的工资{xb.工资}";
        return null;
    }

    /// <summary>Every record a campaign holds, for telling whether two slots share one.</summary>
    private static IEnumerable<object> 记录(玩家 wj)
    {
        yield return wj;
        foreach (var s in wj.势力列表) yield return s;
        foreach (var xb in wj.小兵列表) yield return xb;
        foreach (var xb in wj.队伍)
            if (xb != null) yield return xb;
        foreach (var 池 in wj.招募概率.Values) yield return 池;
        yield return wj.战况日志;
        yield return wj.后补队伍;
    }
}
