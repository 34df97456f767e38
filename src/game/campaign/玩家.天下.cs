using System.Collections.Generic;
using Juyi.Data;

namespace Juyi.Campaign;

// The realm as a whole: who still stands, the player's share, and the end of the campaign's war.
public partial class 玩家
{
    public const string 一统 = "一统天下";

    /// <summary>A faction's holdings of every kind together.</summary>
    public static int 持有(势力 r) => r.首都 + r.城镇 + r.城池 + r.村庄;

    /// <summary>Every holding of the realm, the no-faction row (the player's own when it joined none) included.</summary>
    public int 天下总数()
    {
        int 和 = 0;
        foreach (var r in 势力列表) 和 += 持有(r);
        return 和;
    }

    /// <summary>Every other faction has fallen and the player's own holds the realm (a player without a faction
    /// holds what it took under the no-faction row).</summary>
    public bool 天下一统
    {
        get
        {
            if (持有(势力) <= 0) return false;
            foreach (var r in 势力列表)
                if (r.索引 != 势力索引 && r.索引 != 无势力 && !r.覆灭) return false;
            return true;
        }
    }

    /// <summary>The player joined a faction and it has nothing left.</summary>
    public bool 本方覆灭 => 势力索引 != 无势力 && 势力.覆灭;

    /// <summary>
    /// After a faction fell: when one holder alone is left of the realm, the chronicle says so once (the holder is
    /// the last survivor, or the no-faction row when the player without a faction took the last holding).
    /// </summary>
    private void 记一统()
    {
        var 残存 = new List<势力>();
        计算未覆灭势力(残存);
        势力 独存 = 残存.Count == 1 ? 残存[0] : null;
        if (残存.Count == 0 && 势力索引 == 无势力 && 持有(势力) > 0) 独存 = 势力;
        if (独存 != null) 新增战况日志(独存.名称 + 一统);
    }
}
