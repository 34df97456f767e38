using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

namespace Juyi.Screens;

/// <summary>
/// The lottery "UI/招兵2" of one venue: single draws and ten draws (plus one free) for money, or at venue 6 for an
/// advert. Every 10th draw at a venue is the small guarantee, every 100th the big one; the counter lives in the
/// campaign and is never reset. Recruits join the reserve; the label "保底提示" counts down to both guarantees and
/// a draw ends with the reveal <see cref="抽奖结果"/>. Every click stores all slots.
/// </summary>
public class 招兵2 : 面板基类
{
    public const string 路径 = 游戏界面.招兵2;
    public const int 广告场所 = 6;
    public const int 十连数量 = 11;
    /// <summary>Venues 0 and 1 recruit those who belong to no faction.</summary>
    public const int 无势力 = 10;

    public 玩家 wj;
    public int 抽奖类型;
    public 招募概率 招募规则;
    public Dictionary<int, List<小兵>> 奖池;

    public void 初始化(int v)
    {
        wj = 资源.单例.玩家;
        抽奖类型 = v;
        招募规则 = wj.招募概率[v];
        获取UI<Label>("概率").Text = 招募规则.概率展示;
        获取UI<Label>("单抽").Text = string.Format("{0}两单抽", 招募规则.单抽价格);
        获取UI<Label>("连抽").Text = string.Format("{0}两十连抽(送一抽)", 招募规则.十连抽价格);
        if (v == 广告场所)
        {
            获取对象["单抽"].GameObject.SetActive(false);
            获取UI<Label>("连抽").Text = "一次广告十连抽(送一抽)";
        }
        生成奖池();
        判断是否可抽奖();
        更新保底提示();
    }

    /// <summary>What the page holds under the odds box (the countdown, both draws, the note and their gaps), the
    /// box's full height, and the least it shrinks to (a few lines of odds, the rest scrolls in the box).</summary>
    private const float 框下高度 = 600, 框满高 = 740, 框最低 = 260;

    /// <summary>
    /// On a short screen the odds box gives up its spare room so the draw buttons stay in view; the page scrolls
    /// only for what still does not fit. Where there is room the box keeps its full height.
    /// </summary>
    protected override void Update()
    {
        var 页 = 获取对象["内容"];
        float 框 = Math.Clamp(获取对象["列表"].Size.Y - 框下高度, 框最低, 框满高);
        var 尺寸 = new System.Numerics.Vector2(页.SizeDelta.X, 框下高度 + 框);
        if (页.SizeDelta != 尺寸) 页.SizeDelta = 尺寸;
    }

    /// <summary>
    /// Draws from a counter of c until the next small and the next big guarantee, the guaranteed draw included:
    /// every 100th draw is the big one only, so a small guarantee never falls on it.
    /// </summary>
    public static (int 小, int 大) 保底倒数(int c)
    {
        int 大 = 100 - c % 100;
        int 小 = 10 - c % 10;
        if ((c + 小) % 100 == 0) 小 += 10;
        return (小, 大);
    }

    public void 更新保底提示()
    {
        var 标签 = 获取UI<Label>("保底提示");
        if (标签 == null) return;
        var (小, 大) = 保底倒数(招募规则.单抽次数);
        标签.Text = string.Format("再抽{0}次得{1}级保底　再抽{2}次得{3}级保底", 小, 招募规则.小保底, 大, 招募规则.大保底);
    }

    /// <summary>
    /// A draw needs its price and a free place per recruit; the advert venue needs neither. A pool with no soldier
    /// at all offers nothing, so no price can be paid for it.
    /// </summary>
    public void 判断是否可抽奖()
    {
        int 空位 = wj.队伍空位数量();
        bool 有兵 = 奖池 == null || 奖池.Count > 0;
        获取UI<Button>("单抽").Interactable = !揭晓中 && 有兵 && wj.钱 >= 招募规则.单抽价格 && 空位 > 0;
        获取UI<Button>("连抽").Interactable = !揭晓中 && 有兵 && (抽奖类型 == 广告场所 || wj.钱 >= 招募规则.十连抽价格 && 空位 > 10);
    }

    /// <summary>The campaign's soldiers of the pool faction, by level, in list order.</summary>
    public void 生成奖池()
    {
        奖池 = new Dictionary<int, List<小兵>>();
        int 势力 = 抽奖类型 <= 1 ? 无势力 : wj.势力索引;
        foreach (var xb in wj.小兵列表)
        {
            if (xb.势力 != 势力) continue;
            if (!奖池.TryGetValue(xb.等级, out var 列表)) 奖池[xb.等级] = 列表 = new List<小兵>();
            列表.Add(xb);
        }
    }

    /// <summary>From a draw until its reveal has gone: the draw buttons take no click, so one click spends once and
    /// every draw is seen.</summary>
    public bool 揭晓中 { get; private set; }

    protected override void 点击(string 名称)
    {
        if (揭晓中 && 名称 is "单抽" or "连抽") return;
        switch (名称)
        {
            case "单抽":
                wj.钱 -= 招募规则.单抽价格;
                抽奖(1);
                break;
            case "连抽" when 抽奖类型 == 广告场所:
                NewBehaviourScript.当前.播放广告(2);
                break;
            case "连抽":
                wj.钱 -= 招募规则.十连抽价格;
                抽奖(十连数量);
                break;
            case "返回":
                UI.单例.隐藏面板(路径);
                break;
        }
        存档.存储存档();
    }

    /// <summary>Makes v draws; the advert reward calls this with 11.</summary>
    public void 抽奖(int v)
    {
        声音.抽奖();
        _本次 = new List<抽奖结果.抽到>(v);
        for (int n = 0; n < v; n++)
        {
            int c = ++招募规则.单抽次数;
            if (c % 100 == 0) 招募兵种(招募规则.大保底, 1);
            else if (c % 10 == 0) 招募兵种(招募规则.小保底, 2);
            else 招募兵种(普通抽取等级(), 0);
        }
        判断是否可抽奖();
        更新保底提示();
        引导.完成(引导.招兵);
        var 本次 = _本次;
        _本次 = null;
        if (本次.Count == 0) return;
        揭晓中 = true;
        判断是否可抽奖();
        UI.单例.显示面板<抽奖结果>(抽奖结果.路径, UI层级.中层, 页 =>
        {
            if (页 == null) 揭晓完();
            else 页.初始化(本次, 揭晓完);
        });
    }

    private void 揭晓完()
    {
        揭晓中 = false;
        if (!IsDestroyed) 判断是否可抽奖();
    }

    /// <summary>The recruits of the draw under way, for the reveal.</summary>
    private List<抽奖结果.抽到> _本次;

    /// <summary>
    /// Walks the odds in table order to the first level whose running sum reaches the draw. Odds that add up to a
    /// hair under 1 must not turn a paid draw into nothing, so a draw past the sum falls to the last level.
    /// </summary>
    private int 普通抽取等级()
    {
        float r = 方法.单例.随机数(0f, 1f);
        float 和 = 0;
        int 等级 = -1;
        foreach (var 项 in 招募规则.概率)
        {
            等级 = 项.Key;
            和 += 项.Value;
            if (和 >= r) break;
        }
        return 等级;
    }

    /// <summary>
    /// One recruit of level v (kind 0 ordinary, 1 big guarantee, 2 small guarantee) into the reserve. The draw is
    /// paid for, so a level the pool has no soldier of gives the nearest level below it that has one, else the
    /// nearest above; the message names the level given.
    /// </summary>
    public void 招募兵种(int v, int v1)
    {
        int 等级 = 可抽等级(v);
        if (等级 < 0) return;
        var 列表 = 奖池[等级];
        var xb = 列表[方法.单例.随机数(0, 列表.Count - 1)];
        wj.进后补(xb.名称);
        string 消息 = xb.名称 + "已入队";
        if (v1 != 0) 消息 += string.Format("({0}级保底)", 等级);
        提示.更新日志(消息, 0);
        _本次?.Add(new 抽奖结果.抽到(xb, v1));
    }

    private int 可抽等级(int v)
    {
        if (奖池.TryGetValue(v, out var 列表) && 列表.Count > 0) return v;
        int 下 = -1, 上 = -1;
        foreach (var 项 in 奖池)
        {
            if (项.Value.Count == 0) continue;
            if (项.Key < v && (下 < 0 || 项.Key > 下)) 下 = 项.Key;
            if (项.Key > v && (上 < 0 || 项.Key < 上)) 上 = 项.Key;
        }
        return 下 >= 0 ? 下 : 上;
    }
}
