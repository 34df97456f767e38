using System.Linq;
using System.Text;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

namespace Juyi.Shell;

/// <summary>
/// The victory page "UI/一统", shown once over the hall when every other faction has fallen: how long it took, the
/// battles won and lost, the fallen, the holdings taken, the best soldiers, the realm chart and the curves.
/// Closing it lets the campaign go on; it is not shown again for this campaign.
/// </summary>
public class 一统页 : 面板基类
{
    public const string 路径 = 游戏界面.一统;
    public const int 精兵数 = 5;

    protected override void Start()
    {
        var wj = 资源.单例.玩家;
        获取UI<Label>("总结").Text = 总结(wj);
        获取对象["天下"].GameObject.GetComponent<天下图>()?.显示(wj.势力列表, wj.势力索引);
        战况.填曲线(this, wj);
    }

    /// <summary>The campaign's summary, a line each.</summary>
    public static string 总结(玩家 wj)
    {
        var (胜, 负, 阵亡, 攻占) = 战役历史.合计(wj);
        var s = new StringBuilder();
        s.Append($"{wj.势力.名称}一统天下，坐拥{玩家.持有(wj.势力)}处城池村镇。\n");
        s.Append($"历时{wj.年}年{wj.月}月，共{wj.年 * 12 + wj.月}个月。\n");
        s.Append($"战斗{胜}胜{负}负，阵亡{阵亡}人，攻下{攻占}处。\n");
        var 精兵 = wj.队伍.Where(x => x != null)
            .Concat(wj.后补队伍.Where(p => 资源.单例.名称_小兵.ContainsKey(p.Key)).Select(p => 资源.单例.名称_小兵[p.Key]))
            .GroupBy(x => x.名称).Select(g => (g.First(), g.Count()))
            .OrderByDescending(p => p.Item1.等级).ThenByDescending(p => p.Item2).Take(精兵数).ToList();
        s.Append(精兵.Count == 0 ? "麾下已无一兵。" : "麾下精兵：" + string.Join("、", 精兵.Select(p => $"{p.Item1.名称}{p.Item1.等级}级×{p.Item2}")));
        return s.ToString();
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "继续") 返回();
    }

    /// <summary>Esc, like "继续": the page goes, the campaign goes on.</summary>
    public override bool 返回()
    {
        引导.完成(引导.告捷);
        UI.单例.隐藏面板(路径);
        return true;
    }
}
