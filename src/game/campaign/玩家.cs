using System;
using System.Collections.Generic;
using Juyi.Data;

namespace Juyi.Campaign;

/// <summary>One campaign: everything a save slot holds.</summary>
/// <remarks>
/// Every field is written to the save file by name and type, in this order: do not rename, retype or reorder them,
/// and add no fields. Operations live in partial files beside this one.
/// </remarks>
[Serializable]
public partial class 玩家
{
    public const int 队伍格数 = 50;
    /// <summary>The chronicle keeps the newest entries, at most this many.</summary>
    public const int 战况日志上限 = 99;
    /// <summary>The chronicle keeps at most this many characters of an entry (what a faction can be named is long).</summary>
    public const int 战况条目长度上限 = 200;
    /// <summary>Faction index of the "join no faction" choice; it never falls and never joins the conquests.</summary>
    public const int 无势力 = 10;
    /// <summary>The calendar's last year: its twelfth month is where time stops rather than wrap.</summary>
    public const int 最后一年 = int.MaxValue;

    public int 年;
    /// <summary>1 to 12 once time has passed; 0 before the first month.</summary>
    public int 月;
    /// <summary>Taels; wages are deducted without a floor.</summary>
    public long 钱;
    /// <summary>0 to 5, see <see cref="天赋表"/>.</summary>
    public int 天赋;
    /// <summary>Position in <see cref="势力列表"/>; 10 is no faction.</summary>
    public int 势力索引;
    public int 声望;
    public int 马匹;
    public int 倍速;
    /// <summary>Slot i is battle cell i; an empty slot is null.</summary>
    public 小兵[] 队伍;
    /// <summary>This campaign's own faction records, in table order; the position is the faction index.</summary>
    public List<势力> 势力列表;
    /// <summary>This campaign's own lottery pools by venue, carrying the draw counters.</summary>
    public Dictionary<int, 招募概率> 招募概率;
    /// <summary>Dated entries, oldest first.</summary>
    public List<string> 战况日志;
    /// <summary>Soldier name to how many wait off the line-up.</summary>
    public Dictionary<string, int> 后补队伍;
    /// <summary>This campaign's copy of the soldier table; the lottery draws from it.</summary>
    public List<小兵> 小兵列表;
    /// <summary>The war screen's target: one of the records of <see cref="势力列表"/> itself, never a copy.</summary>
    public 势力 进攻势力;
    /// <summary>With talent 2: steps already taken in the current month (0 or 1).</summary>
    public int 行军天数;

    /// <summary>A new campaign, with its own copies of the faction, lottery and soldier tables.</summary>
    public 玩家()
    {
        年 = 0;
        月 = 0;
        钱 = 100;
        天赋 = 0;
        势力索引 = 0;
        声望 = 0;
        马匹 = 0;
        倍速 = 1;
        行军天数 = 0;
        进攻势力 = null;
        队伍 = new 小兵[队伍格数];
        后补队伍 = new Dictionary<string, int>();
        战况日志 = new List<string>();

        // Conquests and draw counters change these copies, never the hub's tables or another campaign.
        var 表 = 资源.单例;
        势力列表 = new List<势力>(表.势力.Count);
        foreach (var r in 表.势力.Values)
            势力列表.Add(方法.单例.深拷贝(r));
        招募概率 = new Dictionary<int, 招募概率>(表.招兵概率.Count);
        foreach (var 池 in 表.招兵概率)
            招募概率.Add(池.Key, 方法.单例.深拷贝(池.Value));
        小兵列表 = 新兵种列表();
    }

    /// <summary>A campaign's own copy of the soldier table, as a new campaign takes it.</summary>
    public static List<小兵> 新兵种列表()
    {
        var 表 = 资源.单例.索引_小兵;
        var 列表 = new List<小兵>(表.Count);
        foreach (var xb in 表.Values)
            列表.Add(方法.单例.深拷贝(xb));
        return 列表;
    }

    /// <summary>The player's own faction record.</summary>
    public 势力 势力 => 势力列表[势力索引];
}
