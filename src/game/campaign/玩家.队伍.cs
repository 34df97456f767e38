using System;
using System.Collections.Generic;
using Juyi.Data;

namespace Juyi.Campaign;

// Team arithmetic. The status bar runs the head count, limit and wage bill every frame: no allocation here.
public partial class 玩家
{
    /// <summary>
    /// One more soldier of that name waits in the reserve. The reserve keeps names only, so a name the soldier
    /// table lacks (a soldier of a campaign from before a table update) cannot wait there: false, nothing changes.
    /// </summary>
    public bool 进后补(string 名称)
    {
        if (名称 == null || !兵种表里有(名称))
            return false;
        后补队伍.TryGetValue(名称, out int 数量);
        后补队伍[名称] = 数量 + 1;
        return true;
    }

    /// <summary>Whether the loaded soldier table knows the name (every name passes while no table is loaded).</summary>
    public static bool 兵种表里有(string 名称) => 资源.单例.名称_小兵 is not { } 表 || 表.ContainsKey(名称);

    /// <summary>Money changes by v, stopping at the ends of its range instead of wrapping.</summary>
    public void 加钱(long v) => 钱 = v >= 0 ? (钱 > long.MaxValue - v ? long.MaxValue : 钱 + v)
        : (钱 < long.MinValue - v ? long.MinValue : 钱 + v);

    /// <summary>Reputation changes by v, stopping at the ends of its range instead of wrapping.</summary>
    public void 加声望(long v) => 声望 = (int)Math.Clamp(声望 + Math.Clamp(v, int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);

    /// <summary>Appends "{年}年{月}月,{str}", dropping the oldest entries beyond <see cref="战况日志上限"/>.</summary>
    public void 新增战况日志(string str)
    {
        战况日志.Add(截断战况(string.Format("{0}年{1}月,{2}", 年, 月, str)));
        // A loaded chronicle may hold more than the cap; trim it all, not just one entry.
        if (战况日志.Count > 战况日志上限)
            战况日志.RemoveRange(0, 战况日志.Count - 战况日志上限);
    }

    /// <summary>An entry cut to <see cref="战况条目长度上限"/> characters, never inside a character pair, marked "…".</summary>
    public static string 截断战况(string 条目)
    {
        if (条目.Length <= 战况条目长度上限) return 条目;
        int 留 = 战况条目长度上限 - 1;
        if (char.IsHighSurrogate(条目[留 - 1])) 留--;
        return 条目[..留] + "…";
    }

    /// <summary>Line-up and reserve together.</summary>
    public int 队伍人数()
    {
        int 人数 = 0;
        foreach (var xb in 队伍)
            if (xb != null)
                人数++;
        foreach (var 数量 in 后补队伍.Values)
            人数 += 数量;
        return 人数;
    }

    /// <summary>
    /// Monthly wages in taels: each line-up record's own wage, the reserve at the soldier table's wage;
    /// halved, rounded down, with talent 5.
    /// </summary>
    /// <summary>One soldier's wage as this campaign pays it: halved with talent 5, where an odd wage shows its half
    /// tael ("2.5"), so the cards add up to the status bar's wages before its rounding.</summary>
    public string 实付工资(int 工资) =>
        天赋 != 天赋表.人脉 ? 工资.ToString() : 工资 % 2 == 0 ? (工资 / 2).ToString() : string.Format("{0}.5", 工资 / 2);

    public long 队伍工资()
    {
        // In 64 bits: a reserve of millions at a high wage passes any 32-bit sum.
        long 工资 = 0;
        foreach (var xb in 队伍)
            if (xb != null)
                工资 += xb.工资;
        var 名称_小兵 = 资源.单例.名称_小兵;
        foreach (var 项 in 后补队伍)
            // A name the table no longer knows costs nothing rather than breaking every frame.
            if (名称_小兵.TryGetValue(项.Key, out var xb))
                工资 += (long)项.Value * xb.工资;
        // The shift rounds toward negative infinity, as floor(sum * 0.5) does.
        return 天赋 == 天赋表.人脉 ? 工资 >> 1 : 工资;
    }

    /// <summary>100 plus one per 50 reputation (rounded down, so negative reputation lowers it); +50% with talent 1.</summary>
    public int 队伍上限()
    {
        // Double precision is exact for every int reputation; single precision drifts past 2^24.
        int 上限 = (int)Math.Floor(声望 / 50.0) + 100;
        return 天赋 == 天赋表.统御 ? (int)Math.Floor(上限 * 1.5) : 上限;
    }

    /// <summary>Free places under the limit, never below 0 (the head count may exceed a fallen limit).</summary>
    public int 队伍空位数量() => Math.Max(0, 队伍上限() - 队伍人数());

    /// <summary>The lowest empty slot of the line-up, or -1.</summary>
    public int 队伍空位() => Array.IndexOf(队伍, null);

    /// <summary>Every line-up slot holds a soldier of the faction's top level: no draw can strengthen the line-up
    /// until one falls.</summary>
    public bool 阵上全是顶级()
    {
        if (!资源.单例.势力_等级_小兵.TryGetValue(势力索引, out var 按等级) || 按等级.Count == 0) return false;
        int 顶级 = 按等级.Keys.Max();
        return Array.TrueForAll(队伍, x => x != null && x.等级 >= 顶级);
    }
}
