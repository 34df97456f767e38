using System;
using System.Collections.Generic;
using System.Numerics;
using Juyi.Platform;
using Juyi.Battle.Model;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

namespace Juyi.Battle;

/// <summary>
/// The panel that closes every fight. A victory pays money and reputation, draws prisoners and applies the
/// cause's effect (a capture, raid loot, the trading fee); every fight lets one month pass. Everything it changes
/// is in the current save record, stored when the player leaves with "回主页".
/// </summary>
public partial class 战斗结果 : 面板基类
{
    public const string 路径 = "UI/战斗结果";

    /// <summary>Over the battle, the page keeps the status bar's band free for the messages (the fight's end brings
    /// them): its banner and its page begin below it.</summary>
    public override ScreenBand? 消息位置 => 游戏资料.状态栏消息带;

    public 玩家 wj;
    public 小兵[] 敌人队伍;
    public List<小兵> 俘虏列表 = new();
    public List<Button> 招降按钮列表 = new();
    public string 战斗原因;

    /// <summary>A capture: the holding it takes, its reputation (and with talent 0), its place word.</summary>
    private readonly record struct 攻占(Action<玩家, 势力, 势力> 夺取, int 声望, int 天赋声望);

    private static readonly Dictionary<string, 攻占> 攻占原因 = new()
    {
        ["攻占村庄"] = new((wj, a, b) => wj.攻占村庄(a, b), 200, 300),
        ["攻占城池"] = new((wj, a, b) => wj.攻占城池(a, b), 1000, 1500),
        ["攻占城镇"] = new((wj, a, b) => wj.攻占城镇(a, b), 5000, 7500),
        ["攻占首都"] = new((wj, a, b) => wj.攻占首都(a, b), 30000, 45000),
    };

    /// <summary>A raid: reputation lost, loot bounds (both included) and the loot message.</summary>
    private readonly record struct 偷袭(int 声望, int 最少, int 最多, string 消息);

    private static readonly Dictionary<string, 偷袭> 偷袭原因 = new()
    {
        ["偷袭村庄"] = new(300, 20000, 80000, "搜刮村庄获得财富{0}两"),
        ["偷袭商人"] = new(50, 3000, 10000, "搜刮商队获得财富{0}两"),
    };

    /// <summary>The reputation a won raid of this cause costs; 0 for every other cause.</summary>
    public static int 偷袭声望(string 原因) => 原因 != null && 偷袭原因.TryGetValue(原因, out var 袭) ? 袭.声望 : 0;

    /// <summary>A won raid's loot bounds (both included); (0, 0) for every other cause.</summary>
    public static (int 最少, int 最多) 偷袭战利品(string 原因) =>
        原因 != null && 偷袭原因.TryGetValue(原因, out var 袭) ? (袭.最少, 袭.最多) : (0, 0);

    /// <summary>The reputation a capture of this cause adds (with the talent's own); 0 for every other cause.</summary>
    public static int 攻占声望(string 原因, int 天赋) =>
        原因 != null && 攻占原因.TryGetValue(原因, out var 攻) ? (天赋 == 天赋表.声望 ? 攻.天赋声望 : 攻.声望) : 0;

    /// <summary>What a won fight of this cause pays on top of the enemies' rewards: the trading run's fee.</summary>
    public static int 另付报酬(string 原因) => 原因 == "跑商" ? 跑商报酬 : 0;

    public const int 跑商报酬 = 300;

    /// <summary>The headline's reputation line: a gain, or the loss a raid left after the fight's own.</summary>
    public static string 声望文字(int 声望) => 声望 >= 0 ? string.Format("获得{0}点声望", 声望) : string.Format("失去{0}点声望", -声望);

    /// <summary>The enemies' level rewards as paid: × 1.5 rounded up with talent 3.</summary>
    public static long 赏银(long 总数, int 天赋) => 天赋 == 天赋表.精明 ? 加半(总数) : 总数;

    /// <summary>
    /// A victory's reputation from the level sums: enemy² / own / 5, at most 99 and at least 1 (× 1.5 rounded up
    /// with talent 0).
    /// </summary>
    public static int 战斗声望(int 敌等级和, int 我等级和, int 天赋)
    {
        int c = 我等级和 == 0 ? 0 : 敌等级和 * 敌等级和 / 我等级和;
        c /= 5;
        c = Math.Min(c, 99);
        int d = Math.Max(c, 1);
        return 天赋 == 天赋表.声望 ? (int)加半(d) : d;
    }

    /// <summary>v 0: the player won; anything else: lost or retreated.</summary>
    public void 初始化(int v, 小兵[] 队伍, string str)
    {
        wj = 资源.单例.玩家;
        敌人队伍 = 队伍;
        战斗原因 = str;
        Engine.Current.Time.TimeScale = 1;
        声音.结局(v == 0);
        战斗周边.当前?.打过(str);
        获取对象.GetValueOrDefault("战果")?.GameObject.SetActive(false);
        战役历史.记战斗(wj, v == 0);
        if (v == 0) 玩家胜利();
        else 玩家失败();
        显示战报();
    }

    public void 玩家胜利()
    {
        设置文字("结果", "战斗胜利");
        挂横幅(true);
        更新奖励财富();
        更新声望奖励();
        更新俘虏列表();
        判断战斗原因();
        写总数();
        wj.时间增加(1);
    }

    // What the victory brought in all, the cause's lines included: the headline and the log say the same totals,
    // the page's cause lines keep each part.
    private long _总钱, _本场钱;
    private int _总声望, _本场声望;

    private void 写总数()
    {
        string 钱 = string.Format("获得财富{0}两", _总钱);
        设置文字("钱", 钱);
        设置文字("声望", 声望文字(_总声望));
        提示.更新日志(钱, 日志.收益);
        提示.更新日志(_总声望 >= 0 ? string.Format("本场战斗获得声望{0}", _总声望) : string.Format("本场战斗失去声望{0}", -_总声望),
            _总声望 >= 0 ? 日志.收益 : 日志.损失);
    }

    // The banner over the result: lacquer red with laurels for a victory, ink with a broken shield for a defeat.
    private void 挂横幅(bool 胜)
    {
        if (获取对象.TryGetValue("横幅", out var 横幅) && 横幅.GameObject.GetComponent<Image>() is { } 底)
            底.Color = 配色.颜色(胜 ? "朱" : "赭");
        // On a narrow canvas the emblems move out towards the banner's ends, giving the outcome its full size.
        bool 窄 = UI.画布窄();
        foreach (var 名 in new[] { "徽左", "徽右" })
            if (获取对象.TryGetValue(名, out var 徽))
            {
                if (徽.GameObject.GetComponent<Image>() is { } 图) 图.Picture = 图标.取(胜 ? "胜利" : "失败") ?? 图.Picture;
                if (窄) 徽.AnchoredPosition = new Vector2(名 == "徽左" ? 窄徽边距 : -窄徽边距, 徽.AnchoredPosition.Y);
            }
        if (窄 && 获取对象.TryGetValue("结果", out var 字))
        {
            字.OffsetMin = new Vector2(窄徽边距 + 110, 字.OffsetMin.Y);
            字.OffsetMax = new Vector2(-窄徽边距 - 110, 字.OffsetMax.Y);
        }
    }

    /// <summary>The emblems' distance from the banner's ends on a narrow canvas (40 otherwise).</summary>
    public const float 窄徽边距 = 16;

    /// <summary>A defeat costs what the fight took (the fallen, the horses), and a month.</summary>
    public void 玩家失败()
    {
        设置文字("结果", "战斗失败");
        挂横幅(false);
        设置文字("钱", 一无所获);
        设置文字("声望", "");
        获取对象.GetValueOrDefault("招降")?.GameObject.SetActive(false);
        更新无俘虏();
        wj.时间增加(1);
    }

    /// <summary>Every enemy pays its level's reward; each is taken prisoner with chance level × 0.02.</summary>
    public void 更新奖励财富()
    {
        long 总数 = 0;
        var 奖励表 = 资源.单例.战斗奖励;
        foreach (var xb in 敌人队伍)
        {
            if (xb == null) continue;
            总数 += 奖励表[xb.等级].奖励;
            float r = 方法.单例.随机数(0f, 1f);
            if (r <= xb.等级 * 0.02f) 俘虏列表.Add(xb);
        }
        设置可点击("招降", 俘虏列表.Count > 0);
        总数 = 赏银(总数, wj.天赋);
        _总钱 = _本场钱 = 总数;
        wj.加钱(总数);
    }

    public void 更新声望奖励()
    {
        int a = 计算敌人士兵等级和();
        int b = 计算我方士兵等级和();
        int d = 战斗声望(a, b, wj.天赋);
        Engine.Current.Log.Info(string.Format("对方等级和{0} 我方等级和{1} 声望奖励{2}", a, b, d));
        wj.加声望(d);
        _总声望 = _本场声望 = d;
    }

    public int 计算敌人士兵等级和() => 等级和(敌人队伍);

    /// <summary>The fallen count too: they are still in the line-up at this point.</summary>
    public int 计算我方士兵等级和() => 等级和(wj.队伍);

    private static int 等级和(小兵[] 队伍)
    {
        int 和 = 0;
        foreach (var xb in 队伍)
            if (xb != null) 和 += xb.等级;
        return 和;
    }

    /// <summary>The extra effect of a victory, decided by the cause text alone.</summary>
    public void 判断战斗原因()
    {
        if (另付报酬(战斗原因) is > 0 and var 报酬)
        {
            wj.加钱(报酬);
            _总钱 += 报酬;
            记战果(string.Format("{0}获得{1}两报酬", 战斗原因, 报酬), 日志.收益);
        }
        else if (战斗原因 != null && 攻占原因.TryGetValue(战斗原因, out var 攻))
        {
            int 声望 = 攻占声望(战斗原因, wj.天赋);
            wj.加声望(声望);
            _总声望 += 声望;
            记战果(战斗原因 + "获得声望" + 声望, 日志.收益);
            // Moves the holding and writes the chronicle, with "灭国了" when the target has nothing left.
            if (wj.进攻势力 != null)
            {
                int 之前 = 玩家.持有(wj.势力);
                攻.夺取(wj, wj.势力, wj.进攻势力);
                if (玩家.持有(wj.势力) > 之前) 战役历史.记攻占(wj);
            }
        }
        else if (战斗原因 != null && 偷袭原因.TryGetValue(战斗原因, out var 袭))
        {
            wj.加声望(-袭.声望);
            _总声望 -= 袭.声望;
            记战果(string.Format("声望-{0}", 袭.声望), 日志.损失);
            int 战利品 = 方法.单例.随机数(袭.最少, 袭.最多);
            wj.加钱(战利品);
            _总钱 += 战利品;
            记战果(string.Format(袭.消息, 战利品), 日志.收益);
        }
    }

    /// <summary>× 1.5, rounded up (the talents' bonus).</summary>
    public static long 加半(long v) => (long)Math.Ceiling(v * 1.5);

    private void 设置文字(string 名称, string 文字)
    {
        var 标签 = 获取UI<Label>(名称);
        if (标签 != null) 标签.Text = 文字;
    }

    private void 设置可点击(string 名称, bool 可点击)
    {
        var 按钮 = 获取UI<Button>(名称);
        if (按钮 != null) 按钮.Interactable = 可点击;
    }
}
