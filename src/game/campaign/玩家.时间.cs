using System.Collections.Generic;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Campaign;

// The calendar: each step that is not absorbed is one month of wages and rival conquests.
public partial class 玩家
{
    public const float 攻占村庄概率 = 0.3f;
    public const float 攻占城池概率 = 0.05f;
    public const float 攻占城镇概率 = 0.01f;

    /// <summary>
    /// One time step: a month passes, wages are paid and the factions move. With talent 2 every other step is
    /// absorbed and changes nothing but the march counter. The argument is ignored; a step is always one month.
    /// </summary>
    public void 时间增加(int v)
    {
        if (天赋 == 天赋表.行军 && 行军吸收())
            return;
        月++;
        if (月 >= 13)
        {
            if (年 == 最后一年) 月 = 12;
            else
            {
                年++;
                月 = 1;
            }
        }
        扣工资();
        势力攻占();
        战役历史.记月(this);
    }

    /// <summary>
    /// Talent 2's rule: the first step of each month is free, the second completes it. An even counter means a
    /// month has just begun (a counter left at any other value by older saves settles at once).
    /// </summary>
    private bool 行军吸收()
    {
        bool 吸收 = 行军天数 % 2 == 0;
        行军天数 = 吸收 ? 1 : 0;
        return 吸收;
    }

    /// <summary>Pays the monthly wage bill; money may go below zero.</summary>
    public void 扣工资()
    {
        long w = 队伍工资();
        加钱(-w);
        提示.更新日志(string.Format("扣除队伍工资{0}两", w), w > 0 ? 日志.损失 : 日志.中性);
    }

    /// <summary>Every surviving faction, the player's own included, rolls for a village, a city and a town.</summary>
    public void 势力攻占()
    {
        // Fixed for the month: a faction that falls mid-month still takes its turn and can still be drawn.
        var 残存势力 = new List<势力>();
        var 目标 = new List<势力>();
        计算未覆灭势力(残存势力);
        _月中征伐 = true;
        _本月灭国 = false;
        foreach (var p in 残存势力)
        {
            选择可攻打势力(p.名称, 残存势力, 目标);
            // A lone survivor has nobody to attack; its month simply passes.
            if (目标.Count == 0)
                continue;
            if (方法.单例.命中(0f, 1f, 攻占村庄概率))
                攻占村庄(p, 抽取目标(目标));
            if (方法.单例.命中(0f, 1f, 攻占城池概率))
                攻占城池(p, 抽取目标(目标));
            if (方法.单例.命中(0f, 1f, 攻占城镇概率))
                攻占城镇(p, 抽取目标(目标));
        }
        _月中征伐 = false;
        // A faction that fell this month may still have taken something back: the realm is judged at the end.
        if (_本月灭国) 记一统();
    }

    // Within the month's conquest a fall is judged once the month is over; a war's capture is judged at once.
    // Never stored: the save stream keeps the record's fields as they were.
    [System.NonSerialized] private bool _月中征伐;
    [System.NonSerialized] private bool _本月灭国;

    private static 势力 抽取目标(List<势力> 目标) => 目标[方法.单例.随机数(0, 目标.Count - 1)];

    /// <summary>Fills l with the factions still standing, in list order; faction 10 never counts.</summary>
    public void 计算未覆灭势力(List<势力> l)
    {
        l.Clear();
        foreach (var r in 势力列表)
            if (r.索引 != 无势力 && !r.覆灭)
                l.Add(r);
    }

    /// <summary>Fills l with the survivors other than the one named.</summary>
    public void 选择可攻打势力(string 名称, List<势力> 残存势力, List<势力> l)
    {
        l.Clear();
        foreach (var r in 残存势力)
            if (r.名称 != 名称)
                l.Add(r);
    }

    public void 攻占村庄(势力 r, 势力 势力) => 夺取(r, 势力, ref r.村庄, ref 势力.村庄, "1村庄");

    public void 攻占城池(势力 r, 势力 势力) => 夺取(r, 势力, ref r.城池, ref 势力.城池, "1城池");

    public void 攻占城镇(势力 r, 势力 势力) => 夺取(r, 势力, ref r.城镇, ref 势力.城镇, "1城镇");

    /// <summary>Capitals never change hands in the monthly conquest; the player's wars take them through here.</summary>
    public void 攻占首都(势力 r, 势力 势力) => 夺取(r, 势力, ref r.首都, ref 势力.首都, "1首都");

    private const string 夺取词 = "夺取了";

    /// <summary>
    /// What the chronicle's entries of the last months (this one and the months before it, 月数 in all) say the
    /// player's faction took and lost: the holdings it took, and those it lost by the faction that took them.
    /// The chronicle is the one record of who took what that every campaign keeps (its store included).
    /// </summary>
    public (int 得, Dictionary<势力, int> 失) 近来得失(int 月数)
    {
        var 失 = new Dictionary<势力, int>();
        int 得 = 0, 今 = 年 * 12 + 月;
        var 本方 = 势力;
        foreach (var 条目 in 战况日志)
        {
            if (!读夺取(条目, out int 序号, out var 攻方, out var 守方) || 序号 <= 今 - 月数) continue;
            if (攻方 == 本方 && 守方 != 本方) 得++;
            else if (守方 == 本方 && 攻方 != null) 失[攻方] = 失.GetValueOrDefault(攻方) + 1;
        }
        return (得, 失);
    }

    /// <summary>Reads an entry "Y年M月,A夺取了B1村庄" as 夺取 writes it; false for any other entry.</summary>
    private bool 读夺取(string 条目, out int 序号, out 势力 攻方, out 势力 守方)
    {
        序号 = 0;
        攻方 = 守方 = null;
        int 年位 = 条目.IndexOf('年'), 月位 = 条目.IndexOf('月'), 逗号 = 条目.IndexOf(',');
        int 词 = 条目.IndexOf(夺取词, System.StringComparison.Ordinal);
        if (年位 <= 0 || 月位 <= 年位 || 逗号 != 月位 + 1 || 词 <= 逗号
            || !int.TryParse(条目.AsSpan(0, 年位), out int y) || !int.TryParse(条目.AsSpan(年位 + 1, 月位 - 年位 - 1), out int m))
            return false;
        序号 = y * 12 + m;
        var 攻名 = 条目.AsSpan(逗号 + 1, 词 - 逗号 - 1);
        var 余 = 条目.AsSpan(词 + 夺取词.Length);
        foreach (var r in 势力列表)
        {
            if (攻名.SequenceEqual(r.名称)) 攻方 = r;
            // The taken one's name is followed by the count and the kind ("1村庄").
            if (余.Length > r.名称.Length && 余.StartsWith(r.名称) && char.IsDigit(余[r.名称.Length])) 守方 = r;
        }
        return 攻方 != null && 守方 != null;
    }

    /// <summary>One holding moves from the target to the attacker, chronicled; nothing happens if it has none.</summary>
    private void 夺取(势力 r, 势力 目标, ref int 攻方数量, ref int 守方数量, string 地名)
    {
        if (守方数量 <= 0)
            return;
        攻方数量++;
        守方数量--;
        新增战况日志(r.名称 + 夺取词 + 目标.名称 + 地名);
        if (!目标.覆灭)
            return;
        新增战况日志(目标.名称 + "灭国了");
        if (_月中征伐) _本月灭国 = true;
        else 记一统();
    }
}
