using System.Text;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;

namespace Juyi.Screens;

/// <summary>
/// What a fight pits the player against and what a victory pays, told on its option before it is chosen: the
/// enemy's head count and levels, the money their levels pay, the reputation the result gives against the present
/// line-up with a capture's added and a raid's cost taken off, as the result's headline gives it, and a raid's loot. The reputation a raid costs shows in orange, and so
/// does a fall under 0, which closes every recruiting place.
/// </summary>
public readonly record struct 战前预览(int 最少人数, int 最多人数, int 最低等级, int 最高等级, long 最少钱, long 最多钱,
    int 最少声望, int 最多声望, int 失声望, int 战利品少, int 战利品多, int 另付, int 种类 = 0)
{
    /// <summary>A kind as a bit of <see cref="种类"/>.</summary>
    public static int 种类位(int 种类) => 1 << Math.Clamp(种类, 0, 30);

    /// <summary>The kinds a group's soldiers of a level come in; 0 when the table has none or the group is unknown.</summary>
    public static int 种类位(int 势力, int 等级)
    {
        int 位 = 0;
        if (资源.单例.势力_等级_小兵.TryGetValue(势力, out var 表) && 表.TryGetValue(等级, out var 兵))
            foreach (var xb in 兵) 位 |= 种类位(xb.种类);
        return 位;
    }

    /// <param name="势力">The group the soldiers are drawn from, for their kinds; -1 when unknown.</param>
    public static 战前预览 计算(玩家 wj, IEnumerable<(int 等级, int 最少, int 最多)> 兵, string 原因, int 势力 = -1) =>
        计算(wj, 兵.Select(b => (b.等级, b.最少, b.最多, 势力 < 0 ? 0 : 种类位(势力, b.等级))), 原因);

    /// <summary>The lines of one option: what it pits against and pays, and the warning (empty when none).</summary>
    public readonly record struct 文字(string 说明, string 警告);

    /// <param name="兵">Each group of the enemy: its level and its head count from 最少 to 最多.</param>
    public static 战前预览 计算(玩家 wj, IEnumerable<(int 等级, int 最少, int 最多, int 种类)> 兵, string 原因)
    {
        int 少 = 0, 多 = 0, 低 = int.MaxValue, 高 = 0, 和少 = 0, 和多 = 0, 种 = 0;
        long 钱少 = 0, 钱多 = 0;
        var 奖励表 = 资源.单例.战斗奖励;
        foreach (var (等级, 最少, 最多, 种类) in 兵)
        {
            // The enemy grid has 50 cells: a group past them brings nobody more.
            int 进少 = Math.Min(最少, 战斗.格数 - 少), 进多 = Math.Min(最多, 战斗.格数 - 多);
            if (进多 <= 0) continue;
            少 += 进少;
            多 += 进多;
            种 |= 种类;
            低 = Math.Min(低, 等级);
            高 = Math.Max(高, 等级);
            long 奖 = 奖励表.TryGetValue(等级, out var 行) ? 行.奖励 : 0;
            钱少 += 奖 * 进少;
            钱多 += 奖 * 进多;
            和少 += 等级 * 进少;
            和多 += 等级 * 进多;
        }
        int 我 = 0;
        foreach (var xb in wj.队伍)
            if (xb != null) 我 += xb.等级;
        int 攻占 = 战斗结果.攻占声望(原因, wj.天赋);
        var (利少, 利多) = 战斗结果.偷袭战利品(原因);
        return new 战前预览(少, 多, 低 == int.MaxValue ? 0 : 低, 高,
            战斗结果.赏银(钱少, wj.天赋), 战斗结果.赏银(钱多, wj.天赋),
            战斗结果.战斗声望(和少, 我, wj.天赋) + 攻占, 战斗结果.战斗声望(和多, 我, wj.天赋) + 攻占,
            战斗结果.偷袭声望(原因), 利少, 利多, 战斗结果.另付报酬(原因), 种);
    }

    private static string 范围(long 少, long 多) => 少 == 多 ? 少.ToString() : $"{少}-{多}";

    public 文字 写出(玩家 wj)
    {
        var s = new StringBuilder();
        s.Append("敌").Append(范围(最少人数, 最多人数)).Append('人');
        if (最多人数 > 0) s.Append('　').Append(范围(最低等级, 最高等级)).Append('级');
        if (种类 != 0)
        {
            s.Append('　');
            for (int k = 0; k < 小兵种类.名称.Length; k++)
                if ((种类 & 种类位(k)) != 0) s.Append(兵种卡.标记(k));
        }
        s.Append("　赏银").Append(范围(最少钱 + 另付 + 战利品少, 最多钱 + 另付 + 战利品多)).Append('两');
        // The reputation as the result's headline gives it: the fight's, a capture's and a raid's cost together.
        int 净少 = 最少声望 - 失声望, 净多 = 最多声望 - 失声望;
        s.Append("　声望");
        if (净少 >= 0) s.Append('+').Append(范围(净少, 净多));
        else if (净多 < 0) s.Append('-').Append(范围(-净多, -净少));
        else s.Append(净少).Append("~+").Append(净多);
        if (失声望 == 0) return new 文字(s.ToString(), "");
        string 警告 = string.Format("其中偷袭得手失声望{0}", 失声望);
        if (wj.声望 + 净少 < 0) 警告 += "，声望低于0将关闭所有招募处";
        return new 文字(s.ToString(), 警告);
    }
}
