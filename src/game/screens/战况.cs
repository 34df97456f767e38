using System.Linq;
using System.Text;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>The chronicle "UI/战况": the player's faction with its holdings, the realm chart, and the dated entries
/// (oldest first) or the campaign's curves.</summary>
public class 战况 : 面板基类
{
    public const string 路径 = 游戏界面.战况;

    public 玩家 wj;
    private bool _看曲线;

    protected override void Start()
    {
        wj = 资源.单例.玩家;
        var r = wj.势力;
        获取UI<Label>("势力").Text = string.Format("玩家阵营：{0}\n玩家势力：{1}首都{2}城镇{3}城池{4}村庄",
            r.名称, r.首都, r.城镇, r.城池, r.村庄);
        获取对象["天下"].GameObject.GetComponent<天下图>()?.显示(wj.势力列表, wj.势力索引);
        填曲线(this, wj);
        显示曲线(false);
        更新日志();
    }

    public void 更新日志()
    {
        var 文本 = new StringBuilder();
        foreach (var 条目 in wj.战况日志) 文本.Append(条目).Append('\n');
        获取UI<Label>("日志").Text = 文本.ToString();
        // Oldest first, as kept; the view opens at the end, where this month's news is.
        获取UI<ScrollView>("记录")?.ScrollToEnd();
    }

    /// <summary>Fills the panel's four curve nodes ("财富", "声望", "军队", "份额") from the campaign's history.</summary>
    public static void 填曲线(面板基类 面板, 玩家 wj)
    {
        var 月 = 战役历史.月份(wj);
        string 起 = 月.Count == 0 ? null : $"{月[0].年}年{月[0].月}月";
        string 止 = 月.Count == 0 ? "尚无记录" : $"{月[^1].年}年{月[^1].月}月";
        var 金 = 配色.颜色("金亮");
        void 画(string 名, string 标题, params 曲线图.曲线[] 曲线)
        {
            if (面板.获取对象.TryGetValue(名, out var 点) && 点.GameObject.GetComponent<曲线图>() is { } 图)
                图.显示(标题, 曲线, 起, 止);
        }
        var 末 = 月.Count == 0 ? null : 月[^1];
        画("财富", $"财富（{末?.钱 ?? wj.钱}两）", new 曲线图.曲线(金, 月.Select(m => (double)m.钱).ToArray()));
        画("声望", $"声望（{末?.声望 ?? wj.声望}）", new 曲线图.曲线(配色.颜色("喜"), 月.Select(m => (double)m.声望).ToArray()));
        画("军队", $"军队（{末?.人数 ?? wj.队伍人数()}人，上阵平均{末?.等级 ?? 0:0.#}级）",
            new 曲线图.曲线(配色.颜色("我方框"), 月.Select(m => (double)m.人数).ToArray()));
        int 势力数 = wj.势力列表.Count;
        var 份额 = Enumerable.Range(0, 势力数).Select(i => new 曲线图.曲线(天下图.颜色(i),
            月.Select(m => { int 和 = m.持有.Sum(); return i < m.持有.Length && 和 > 0 ? 100.0 * m.持有[i] / 和 : 0; }).ToArray()));
        画("份额", $"天下份额（{wj.势力.名称}{100.0 * 玩家.持有(wj.势力) / System.Math.Max(1, wj.天下总数()):0}%）", 份额.ToArray());
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "返回") UI.单例.隐藏面板(路径);
        else if (名称 == "切换") 显示曲线(!_看曲线);
    }

    /// <summary>The curves or the entries, each list with its own scroll bar.</summary>
    private void 显示曲线(bool 曲线)
    {
        _看曲线 = 曲线;
        获取对象["曲线"].GameObject.SetActive(曲线);
        获取对象["曲线滚动条"].GameObject.SetActive(曲线);
        获取对象["记录"].GameObject.SetActive(!曲线);
        获取对象["滚动条"].GameObject.SetActive(!曲线);
        获取UI<Label>("切换").Text = 曲线 ? "看大事记" : "看曲线";
    }
}
