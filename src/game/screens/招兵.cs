using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The recruiting menu "UI/招兵": seven venues, each opened by a reputation threshold. It stays open beneath the
/// lottery and is not refreshed while open.
/// </summary>
public class 招兵 : 面板基类
{
    public const string 路径 = 游戏界面.招兵;

    public string[] 按钮名称 = { "村庄招募", "城镇酒馆招募", "村庄征兵", "城池征兵", "城镇征兵", "精英选拔", "奇遇招募（广告）" };
    /// <summary>The reputation each venue needs, by venue number.</summary>
    public static readonly int[] 解锁声望 = { 0, 10, 50, 300, 1000, 10000, 0 };
    public int[] 招募解锁声望 = (int[])解锁声望.Clone();

    protected override void Start() => 更新页面();

    public void 更新页面()
    {
        var wj = 资源.单例.玩家;
        for (int i = 0; i < 按钮名称.Length; i++)
        {
            string 名称 = i.ToString();
            bool 已解锁 = wj.声望 >= 招募解锁声望[i];
            var 标签 = 获取UI<Label>(名称);
            if (标签 != null)
                标签.Text = 已解锁 ? 按钮名称[i] : 按钮名称[i] + string.Format("(声望{0})", 招募解锁声望[i]);
            var 按钮 = 获取UI<Button>(名称);
            if (按钮 != null) 按钮.Interactable = 已解锁;
            // Under the name, whose soldiers of which levels and at what price: once a venue opens, its name alone
            // no longer tells a player where the better soldiers are.
            var 行 = 获取对象.GetValueOrDefault(名称)?.Find("说明")?.GameObject.GetComponent<Label>();
            if (行 != null && wj.招募概率.TryGetValue(i, out var 池)) 行.Text = 场所说明(wj, i, 池);
        }
    }

    /// <summary>"义军1-3级　单抽100两": the faction drawn from, the levels with a chance, the price of one draw
    /// (the advert venue's one advert).</summary>
    public static string 场所说明(玩家 wj, int 场所, 招募概率 池)
    {
        var 等级 = 池.概率.Where(kv => kv.Value > 0).Select(kv => kv.Key).DefaultIfEmpty(0).ToList();
        int 势力 = 场所 <= 1 ? 招兵2.无势力 : wj.势力索引;
        string 谁 = 势力 < wj.势力列表.Count ? wj.势力列表[势力].名称 : "";
        string 级 = 等级.Min() == 等级.Max() ? $"{等级.Min()}级" : $"{等级.Min()}-{等级.Max()}级";
        string 价 = 场所 == 招兵2.广告场所 ? "看一次广告十连抽" : $"单抽{池.单抽价格}两";
        return $"{谁}{级}　{价}";
    }

    protected override void 点击(string 名称)
    {
        if (名称 == "返回")
            UI.单例.隐藏面板(路径);
        else if (名称.Length == 1 && 名称[0] is >= '0' and <= '6')
        {
            int v = 名称[0] - '0';
            UI.单例.显示面板<招兵2>(招兵2.路径, UI层级.底层, p => p?.初始化(v));
        }
    }
}
