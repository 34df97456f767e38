using System.Collections.Generic;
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
        void 画(string 名, string 标题, System.Func<double, string> 刻度, params 曲线图.曲线[] 曲线)
        {
            if (面板.获取对象.TryGetValue(名, out var 点) && 点.GameObject.GetComponent<曲线图>() is { } 图)
                图.显示(标题, 曲线, 起, 止, 刻度);
        }
        var 末 = 月.Count == 0 ? null : 月[^1];
        画("财富", $"财富（{末?.钱 ?? wj.钱}两）", null, new 曲线图.曲线(金, 月.Select(m => (double)m.钱).ToArray()));
        画("声望", $"声望（{末?.声望 ?? wj.声望}）", null, new 曲线图.曲线(配色.颜色("喜"), 月.Select(m => (double)m.声望).ToArray()));
        画("军队", $"军队（{末?.人数 ?? wj.队伍人数()}人，上阵平均{末?.等级 ?? 0:0.#}级）", null,
            new 曲线图.曲线(配色.颜色("我方框"), 月.Select(m => (double)m.人数).ToArray()));
        // One line a faction that held something in these months, in its colour of the realm chart, named in the
        // legend with its share now.
        var 份额 = new List<曲线图.曲线>();
        foreach (var r in wj.势力列表)
        {
            int i = r.索引;
            var 值 = 月.Select(m => { int 和 = m.持有.Sum(); return i < m.持有.Length && 和 > 0 ? 100.0 * m.持有[i] / 和 : 0; }).ToArray();
            if (值.All(v => v <= 0) && 玩家.持有(r) <= 0) continue;
            份额.Add(new 曲线图.曲线(天下图.颜色(i), 值, $"{r.名称}{(值.Length > 0 ? 值[^1] : 0):0}%"));
        }
        画("份额", $"天下份额（{wj.势力.名称}{100.0 * 玩家.持有(wj.势力) / System.Math.Max(1, wj.天下总数()):0}%）", v => $"{v:0}%", 份额.ToArray());
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "返回") UI.单例.隐藏面板(路径);
        else if (名称 == "切换") 显示曲线(!_看曲线);
    }

    /// <summary>The curves need at least this much height of their view: one chart whole, with the list's padding.</summary>
    public const float 曲线最低 = 曲线图.图高 + 60;

    /// <summary>Where the switch and the lists start below the realm chart, and where they move up to.</summary>
    private const float 切换原位 = 890, 列表原顶 = 1000, 上移 = 450;

    /// <summary>On a large interface size the realm chart leaves too little room for one chart whole: while the
    /// curves are shown, the chart makes way and the switch and the list move up into its room (the share curve's
    /// legend tells each faction's share then). The entries keep the chart above them. Followed every frame, since
    /// the room changes with the window and the interface size.</summary>
    protected override void Update()
    {
        if (!获取对象.TryGetValue("天下", out var 图)) return;
        bool 让 = _看曲线 && Node.Size.Y - 列表原顶 - 列表底边 < 曲线最低;
        if (图.GameObject.ActiveSelf == !让) return;
        图.GameObject.SetActive(!让);
        float 移 = 让 ? 上移 : 0;
        var 钮 = 获取对象["切换"];
        钮.AnchoredPosition = new System.Numerics.Vector2(钮.AnchoredPosition.X, 切换原位 - 移);
        foreach (var 名 in new[] { "记录", "曲线", "滚动条", "曲线滚动条" })
        {
            var n = 获取对象[名];
            float 顶 = 名.EndsWith("滚动条") ? 列表原顶 + 10 : 列表原顶;
            n.OffsetMin = new System.Numerics.Vector2(n.OffsetMin.X, 顶 - 移);
        }
    }

    /// <summary>The lists end this far above the window's bottom (the back button's room).</summary>
    private const float 列表底边 = 230;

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
