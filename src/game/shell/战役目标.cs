using System;
using System.Collections.Generic;
using System.Linq;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// The hall's standing goal: the player's holdings against the realm's, and the next step chosen from the
/// campaign as it stands. Nobody to fight with comes first (recruit, or place the reserve on the line-up); then a
/// first fight that the line-up should win and that keeps reputation at 0 or above; after the first battle the
/// capture in reach that brings the realm nearest (unless the money is short of three months' wages and a fight in
/// reach pays more), the one of the weakest faction at the highest tier the line-up
/// should win, with a draw first while the army can grow and the money buys one over three months of wages. No step ever suggests a raid: one that would take reputation below 0 closes every recruiting place.
/// A fight in reach names the losses the same strength estimate expects, so a win that costs half the line-up does
/// not read as a safe one.
/// </summary>
public static class 战役目标
{
    /// <summary>A fight is "in reach" when the line-up's rough strength is this much over the enemy's.</summary>
    public const double 把握 = 1.5;

    public static string 持有文字(玩家 wj) => $"{wj.势力.名称} {玩家.持有(wj.势力)}/{wj.天下总数()}";

    /// <summary>Months of the chronicle the hall looks back over for holdings lost and taken.</summary>
    public const int 近来月数 = 3;

    /// <summary>The holdings line, then the next step; then, when the chronicle's last months lost the player's
    /// faction more holdings than it took, that the realm is shrinking and to whom; while someone fights and the
    /// reserve waits with room on the line-up, a reminder that the reserve does not fight (every step is judged on
    /// the line-up alone); and while the line-up's riders need more horses than there are, that those without fight
    /// on foot.</summary>
    public static string 文字(玩家 wj, bool 已打仗)
    {
        var 文 = 持有文字(wj) + "\n" + 下一步(wj, 已打仗);
        if (失地文字(wj) is { } 失地) 文 += "\n" + 失地;
        int 后补 = wj.后补队伍.Values.Sum();
        if (后补 > 0 && wj.队伍空位() >= 0 && wj.队伍.Any(x => x != null))
            文 += $"\n后补还有{后补}人没上阵，不会出战：到「队伍」点「一键上阵」。";
        int 要马 = 平衡军队.所需马匹(wj.队伍);
        if (要马 > wj.马匹)
            文 += $"\n阵上骑兵要{要马}匹马，只有{wj.马匹}匹：缺马的下马步战，去「买马」补足。";
        return 文;
    }

    public static string 下一步(玩家 wj, bool 已打仗) => 建议出(wj, 已打仗).文字;

    /// <summary>"近三个月丢了5处（蜀国3处、宋国2处），只攻下2处，地盘在缩小。" when the last months lost more than they
    /// took; null otherwise.</summary>
    public static string 失地文字(玩家 wj)
    {
        if (wj.势力索引 == 玩家.无势力) return null;
        var (得, 失) = wj.近来得失(近来月数);
        int 共失 = 失.Values.Sum();
        if (共失 <= 得) return null;
        var 谁 = string.Join("、", 失.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key.索引).Select(kv => $"{kv.Key.名称}{kv.Value}处"));
        return $"近{"一二三四五六七八九"[近来月数 - 1]}个月丢了{共失}处（{谁}）" + (得 > 0 ? $"，只攻下{得}处" : "") + "，地盘在缩小。";
    }

    /// <summary>How a fight in reach is told, by the share of the line-up expected to fall and the soldiers that
    /// makes (a win keeps one at least): under a tenth "稳胜" ("，几无折损" when nobody, else "，约折损N人"), under a
    /// quarter "胜算大" ("，约折损N人"), else "胜算大，但伤亡重：约折损N人（阵上M人）"; a win at a quarter or more
    /// that costs nobody (a line-up of one or two) is "胜算大，折损不多", never "稳胜".</summary>
    public static string 把握文字(int 阵上, double 力比)
    {
        double 折损 = 预计折损(力比);
        int 人 = Math.Min((int)Math.Round(阵上 * 折损), Math.Max(0, 阵上 - 1));
        if (折损 < 0.1) return 人 == 0 ? "稳胜，几无折损" : $"稳胜，约折损{人}人";
        if (人 == 0) return "胜算大，折损不多";
        return 折损 < 0.25 ? $"胜算大，约折损{人}人" : $"胜算大，但伤亡重：约折损{人}人（阵上{阵上}人）";
    }

    /// <summary>The share of the line-up expected to fall in a win at this strength ratio. By the square law the
    /// strength estimate rests on, the stronger side ends with the square root of (1 - 1/ratio) of its soldiers;
    /// at a ratio of 1 or less it is not expected to win at all.</summary>
    public static double 预计折损(double 力比) => 力比 <= 1 ? 1 : 1 - Math.Sqrt(1 - 1 / 力比);

    /// <summary>The next step: its text, what it asks for ("招兵", "上阵", "干农活", "跑商", "出战" or "" when the
    /// war is over) and, for a fight, its target.</summary>
    internal readonly record struct 建议(string 文字, string 行动, 平衡军队.目标 目标 = null);

    internal static 建议 建议出(玩家 wj, bool 已打仗)
    {
        if (wj.天下一统) return new($"天下已归{wj.势力.名称}。战事已了，仍可继续招兵、征战。", "");
        string 复国 = wj.本方覆灭 ? $"{wj.势力.名称}已覆灭，没有一寸土地。仍可招兵、赚钱、打遭遇战，攻下敌国一个村庄即可复国。\n" : "";
        bool 上阵 = wj.队伍.Any(x => x != null);
        if (!上阵 && wj.后补队伍.Values.Sum() > 0) return new(复国 + "下一步：到「队伍」把后补的兵排上阵，没人上阵打不了仗。", "上阵");
        if (!上阵)
        {
            if (wj.声望 < 0) return new(复国 + "声望低于0，招募处全部关闭，队中又无人：只能「赚钱」干农活度日。", "干农活");
            if (wj.钱 < 最便宜单抽(wj)) return new(复国 + "下一步：点「赚钱」干农活，攒够招兵的银两。", "干农活");
            return new(复国 + "第一步：点「招兵」招几个兵，再到「队伍」里排上阵。", "招兵");
        }
        if (wj.声望 < 0) return 第一仗(wj, 复国 + "声望低于0，招募处已关闭：打胜仗能挣回声望，千万别再偷袭。");
        if (!已打仗 || wj.本方覆灭 && 最近攻占(wj) == null) return 第一仗(wj, 复国 + "下一步：");
        var 攻 = 最近攻占(wj);
        // Wages first: short of three months of them, the best-paying fight in reach comes before a capture.
        long 工资 = wj.队伍工资();
        if (攻 != null && 工资 > 0 && wj.钱 < 3 * 工资)
        {
            var 赚 = 第一仗(wj, 复国 + (wj.钱 < 0 ? $"下一步：已欠军饷{-(decimal)wj.钱}两，先" : $"下一步：军饷只够{wj.钱 / 工资}个月，先"));
            var 攻目标 = new 平衡军队.目标("war", 攻.Value.目标.索引, 攻.Value.行动);
            if (赚.目标 != null && 平衡军队.预期收入(赚.目标, wj.天赋) > 平衡军队.预期收入(攻目标, wj.天赋)) return 赚;
        }
        if (攻 != null)
        {
            var 目标 = new 平衡军队.目标("war", 攻.Value.目标.索引, 攻.Value.行动);
            // A capture in reach every month would never send the player back to recruit: the next tier's garrisons
            // need a bigger army, and a draw takes no month.
            string 先招 = 该添人(wj) ? "先到「招兵」添人（抽兵不过月），再到" : "";
            return new(复国 + $"下一步：{先招}「战争」里攻打{攻.Value.目标.名称}，{打架名[攻.Value.行动]}{把握说法(wj, 目标)}。", "出战", 目标);
        }
        // Growing the army starts at the recruiting places whenever the money buys a draw and there is room.
        bool 能招 = wj.钱 >= 最便宜单抽(wj) && wj.队伍空位数量() > 0;
        return 第一仗(wj, 复国 + "下一步：壮大队伍——眼下没有一处城池有把握拿下。先" + (能招 ? "「招兵」添人，再" : ""));
    }

    /// <summary>The army can still grow (a free line-up slot or a soldier below the top level, and room to take a
    /// recruit) and the money buys a draw over three months of wages.</summary>
    private static bool 该添人(玩家 wj)
    {
        if (wj.队伍空位数量() <= 0 || wj.阵上全是顶级()) return false;
        return wj.钱 >= 3 * wj.队伍工资() + 最便宜单抽(wj);
    }

    private static readonly string[] 打架名 = { "偷袭商人", "偷袭村庄", "攻占村庄", "攻占城池", "攻占城镇", "攻占首都" };

    private static double 最便宜单抽(玩家 wj)
    {
        double 最低 = double.PositiveInfinity;
        foreach (var (v, 池) in wj.招募概率)
            if (v != 招兵2.广告场所 && v < 招兵.解锁声望.Length && wj.声望 >= 招兵.解锁声望[v]) 最低 = Math.Min(最低, 池.单抽价格);
        return 最低;
    }

    /// <summary>The capture in reach: the highest tier the line-up should win, of the faction with the fewest
    /// holdings; null when none is.</summary>
    private static (势力 目标, int 行动)? 最近攻占(玩家 wj)
    {
        var 表 = 资源.单例;
        (势力, int)? 选 = null;
        foreach (var r in wj.势力列表.Where(r => r.索引 != 玩家.无势力 && r.索引 != wj.势力索引 && !r.覆灭).OrderBy(玩家.持有))
        {
            if (!表.战争敌人生成规则.TryGetValue(r.索引, out var gz)) continue;
            for (int a = 5; a >= 2; a--)
            {
                if (选 != null && 选.Value.Item2 >= a) break;
                int 有 = a switch { 2 => r.村庄, 3 => r.城池, 4 => r.城镇, _ => r.首都 };
                if (有 > 0 && gz.行为_等级_数量.ContainsKey(a) && 有把握(wj, new 平衡军队.目标("war", r.索引, a)))
                {
                    选 = (r, a);
                    break;
                }
            }
        }
        return 选;
    }

    /// <summary>The best-paying fight in reach that costs no reputation: a hunt or a skirmish; else a trading run.</summary>
    private static 建议 第一仗(玩家 wj, string 前缀)
    {
        var 可打 = 平衡军队.全部目标().Where(t => t.类别 != "war" && (t.类别 == "hunt" || 可遭遇(wj, t)) && 有把握(wj, t))
            .OrderByDescending(t => 平衡军队.预期收入(t, wj.天赋)).FirstOrDefault();
        if (可打 == null) return new(前缀 + (前缀.Contains("「招兵」") ? "点「赚钱」跑商挣军饷。" : "点「赚钱」跑商挣军饷，队伍再多招几个兵。"), "跑商");
        return new(可打.类别 == "hunt"
            ? $"{前缀}点「赚钱」讨伐{平衡军队.讨伐名称[可打.甲]}，{"一二三四五六七八九"[可打.乙 - 1]}级{把握说法(wj, 可打)}。"
            : $"{前缀}「战争」找{资源.单例.势力[可打.甲].名称}打{可打.队名}遭遇战，{把握说法(wj, 可打)}。", "出战", 可打);
    }

    private static bool 可遭遇(玩家 wj, 平衡军队.目标 t) => t.甲 != wj.势力索引 && t.甲 != 玩家.无势力;

    private static bool 有把握(玩家 wj, 平衡军队.目标 t) => 力比(wj, t) >= 把握;

    private static string 把握说法(玩家 wj, 平衡军队.目标 t) => 把握文字(wj.队伍.Count(x => x != null), 力比(wj, t));

    /// <summary>The line-up's rough strength over the enemy's; 0 when either side is empty.</summary>
    private static double 力比(玩家 wj, 平衡军队.目标 t)
    {
        var 我 = wj.队伍.Where(x => x != null).Select(x => (x, 1.0)).ToList();
        var 敌 = 平衡军队.预期敌人(t);
        if (我.Count == 0 || 敌.Count == 0) return 0;
        return 平衡军队.战力(我, 敌, true, wj.马匹) / 平衡军队.战力(敌, 我, false, 0);
    }
}
