using System.Globalization;
using Juyi.Campaign;

namespace Juyi.Shell;

/// <summary>How the save-slot screen words a slot; `juyi saves` prints the same lines.</summary>
public static class 存档文本
{
    /// <summary>"存档一：3年5月,财富1200", "存档一：新游戏", or "存档二：新游戏(看广告解锁新存档位)" for a locked slot.</summary>
    public static string 槽位(int 索引, 玩家 wj, int 解锁存档数量)
    {
        var 前缀 = 存档.槽名(索引) + "：";
        if (wj != null) return 前缀 + string.Format(CultureInfo.InvariantCulture, "{0}年{1}月,财富{2}", wj.年, wj.月, wj.钱);
        return 前缀 + (索引 < 解锁存档数量 ? "新游戏" : "新游戏(看广告解锁新存档位)");
    }

    /// <summary>A campaign's second line on its slot: faction, talent, head count ("汉国　林冲的统御　队伍12人").</summary>
    public static string 详情(玩家 wj)
    {
        string 势力 = wj.势力索引 == 玩家.无势力 ? "无势力" : wj.势力?.名称;
        string 天赋 = wj.天赋 >= 0 && wj.天赋 < 选择开局.天赋选项.Length ? 选择开局.天赋选项[wj.天赋].Split('\u3000')[0] : "";
        return string.Format("{0}　{1}　队伍{2}人", 势力, 天赋, wj.队伍人数());
    }
}
