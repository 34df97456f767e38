using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

/// <summary>
/// What an option says before the fight, held against what the fight it starts then pays: the army the action
/// builds (head count, levels) and the money and reputation the result page grants for beating it.
/// </summary>
public sealed class 战前预览测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();
    private readonly 玩家 _wj;

    public 战前预览测试()
    {
        _wj = _f.新战役(势力索引: 0);
        _wj.倍速 = 0;
        for (int i = 0; i < 6; i++) _wj.队伍[i] = 方法.单例.深拷贝(资源.单例.势力_等级_小兵[0][2][0]);
        _f.显示日志();
    }

    public void Dispose() => _f.Dispose();

    private static string 行(GameObject 项, string 名) => 项.Node.Find(名).GameObject.GetComponent<Label>().PlainText;

    private GameObject 选项(string 名称) =>
        UI.单例.获取面板<打架>(打架.路径).获取对象["选项"].Children.Select(n => n.GameObject).Single(g => g.Name == 名称 && !g.DestroyRequested);

    /// <summary>The result page over this army as the battle would open it; returns the money and reputation it grants.</summary>
    private (long 钱, int 声望, string[] 战果) 结算(小兵[] 敌人, string 原因)
    {
        战斗结果 r = null;
        UI.单例.显示面板<战斗结果>(战斗结果.路径, UI层级.上层, p => { r = p; p.初始化(0, 敌人, 原因); });
        _f.帧(3);
        long 钱 = long.Parse(r.全部UI["钱"].OfType<Label>().First().PlainText.Replace("获得财富", "").Replace("两", ""));
        string 声望行 = r.全部UI["声望"].OfType<Label>().First().PlainText;
        int 声望 = int.Parse(声望行.Replace("获得", "").Replace("失去", "-").Replace("点声望", ""));
        var 战果 = r.获取对象["战果"].GameObject.ActiveSelf ? r.全部UI["战果"].OfType<Label>().First().PlainText.Split('\n') : Array.Empty<string>();
        UI.单例.隐藏面板(战斗结果.路径);
        _f.帧(2);
        return (钱, 声望, 战果);
    }

    /// <summary>Head count and levels of this army, and the kinds that 40 more draws of it bring, as marks.</summary>
    private static string 军情(小兵[] 敌人, Func<Rng, 小兵[]> 再来)
    {
        var 兵 = 敌人.Where(x => x != null).ToList();
        int 低 = 兵.Min(x => x.等级), 高 = 兵.Max(x => x.等级);
        var 种类 = Enumerable.Range(1, 40).SelectMany(s => 再来(new Rng((ulong)s))).Where(x => x != null).Select(x => x.种类).ToHashSet();
        string 标记 = string.Concat(Enumerable.Range(0, 小兵种类.名称.Length).Where(种类.Contains).Select(兵种卡.标记));
        return $"敌{兵.Count}人　{(低 == 高 ? $"{低}" : $"{低}-{高}")}级　{标记}";
    }

    // Action, the player's reputation before it, the raid's loot bounds, the warning the option shows.
    [Theory]
    [InlineData(0, 1000, 3000, 10000, "其中偷袭得手失声望50")]
    [InlineData(0, 20, 3000, 10000, "其中偷袭得手失声望50，声望低于0将关闭所有招募处")]
    [InlineData(1, 1000, 20000, 80000, "其中偷袭得手失声望300")]
    [InlineData(2, 0, 0, 0, "")]
    [InlineData(3, 0, 0, 0, "")]
    [InlineData(4, 0, 0, 0, "")]
    [InlineData(5, 0, 0, 0, "")]
    public void 战争行动的预览就是打赢后所得(int 行动, int 声望, int 利少, int 利多, string 警告)
    {
        _wj.声望 = 声望;
        var 目标 = _wj.势力列表[1];
        _f.显示<打架>(打架.路径);
        _f.点击($"{目标.名称}");
        var 原因 = new 打架().打架2选项[行动];
        var 项 = 选项(原因);
        var 规则 = 资源.单例.战争敌人生成规则[1];
        var 敌人 = 打架.生成敌人(规则, 行动);
        // The headline holds the fight's totals: a raid's loot in the money, a capture's and a raid's reputation in
        // the reputation, so the option's reputation is the headline's, and its pay brackets the headline's money.
        var (钱, 得, 战果) = 结算(敌人, 原因);
        long 战利品 = 战果.Where(l => l.StartsWith("搜刮")).Select(l => long.Parse(new string(l.Where(char.IsDigit).ToArray()))).SingleOrDefault();
        string 赏银 = 利多 == 0 ? $"{钱}" : $"{钱 - 战利品 + 利少}-{钱 - 战利品 + 利多}";
        Assert.Equal($"{军情(敌人, r => 打架.生成敌人(规则, 行动, null, r))}　赏银{赏银}两　声望{(得 >= 0 ? "+" : "-")}{Math.Abs(得)}", 行(项, "说明"));
        Assert.Equal(警告, 行(项, "警告"));
    }

    /// <summary>
    /// Each war action shows its estimate once the fights are done: the share of 50 seeded fights on the battle model
    /// that the line-up wins, against the option's own army draws; the same option gives the same figure.
    /// </summary>
    [Fact]
    public void 胜算是在战斗模型上打五十场的胜率_同一选项同一数字()
    {
        var 目标 = _wj.势力列表[1];
        var 页 = _f.显示<打架>(打架.路径);
        _f.点击($"{目标.名称}");
        var 规则 = 资源.单例.战争敌人生成规则[1];
        foreach (var (i, 估计) in 页.胜算)
        {
            int 胜率 = 估计.等待();
            int 再算 = 胜算估计.估计(r => 打架.生成敌人(规则, i, null, r), _wj.队伍, _wj.天赋, _wj.马匹,
                胜算估计.种子(目标.名称 + 页.打架2选项[i]));
            Assert.Equal(再算, 胜率);
            _f.帧(2);
            Assert.Equal($"胜算约{胜率}%", 行(选项(页.打架2选项[i]), "胜算"));
        }
        // Six level-2 soldiers beat a merchant's escort of five level-1 soldiers mostly, a capital's army never.
        Assert.InRange(页.胜算[0].等待(), 60, 100);
        Assert.Equal(0, 页.胜算[5].等待());
    }

    /// <summary>Leaving the page cancels the fights still to come; a low estimate asks before the fight, and no keeps
    /// the page as it was.</summary>
    [Fact]
    public void 页面关闭就取消估算_胜算低时先问()
    {
        var 目标 = _wj.势力列表[1];
        var 页 = _f.显示<打架>(打架.路径);
        _f.点击($"{目标.名称}");
        页.胜算[5].等待();
        _f.点击("攻占首都");
        StringAssert(_f.问话(), "这一仗胜算只有约0%");
        _f.回答(确认: false);
        Assert.Null(UI.单例.获取面板<战斗>(战斗.路径));
        var 估计 = 页.胜算.Values.ToList();
        _f.点击("返回");
        Assert.All(估计, e => Assert.True(e.已取消));
    }

    /// <summary>A fight more likely lost than won asks first and says what a loss costs; an even one does not.
    /// One soldier of 100 hit points against one of 110 wins about a third of the time, against 90 about half.</summary>
    [Theory]
    [InlineData(110, 30, 49, true)]
    [InlineData(90, 50, 70, false)]
    public void 胜算不过半先问_说出输了的代价(int 敌血量, int 最低, int 最高, bool 问)
    {
        var 估计 = new 胜算估计(r => 战斗夹具.队伍((0, 战斗夹具.兵(血量: 敌血量))), 战斗夹具.队伍((0, 战斗夹具.兵(血量: 100))), 0, 0, 7);
        Assert.InRange(估计.等待(), 最低, 最高);
        bool 出了 = false;
        胜算估计.先问(估计, null, () => 出了 = true);
        _f.帧();
        if (问)
        {
            Assert.Equal($"这一仗胜算只有约{估计.胜率}%，多半要输，输了阵上的兵全部阵亡。确定出兵吗？", _f.问话());
            _f.回答(确认: false);
        }
        Assert.Equal(!问, 出了);
    }

    /// <summary>An estimate's enemy builder reads the tables through the singletons on a worker: forgetting the
    /// singletons (between tests, between balance campaigns) first stops every estimate still fighting, so no worker
    /// builds a fresh, empty table hub after it.</summary>
    [Fact]
    public void 单例重置前先停下还在算的胜算()
    {
        var 规则 = 资源.单例.战争敌人生成规则[1];
        var 估计 = new 胜算估计(r =>
        {
            Thread.Sleep(100);
            return 打架.生成敌人(规则, 0, null, r);
        }, _wj.队伍, _wj.天赋, _wj.马匹, 1);
        Thread.Sleep(20);
        Assert.False(估计.已停);
        单例重置.全部();
        Assert.True(估计.已停);
        Assert.Null(估计.胜率);
    }

    private static void StringAssert(string 实际, string 应含) => Assert.Contains(应含, 实际);

    [Fact]
    public void 遭遇战和讨伐的预览就是打赢后所得()
    {
        var 目标 = _wj.势力列表[1];
        _f.显示<打架>(打架.路径);
        _f.点击($"{目标.名称}");
        _f.点击("遭遇战");
        foreach (var (队名, 成员) in 资源.单例.势力_遭遇战队伍[目标.名称].队伍名称_兵种索引_数量)
        {
            var 敌人 = 打架.生成敌人(成员);
            var (钱, 得, _) = 结算(敌人, 队名 + "遭遇战");
            Assert.Equal($"{军情(敌人, r => 打架.生成敌人(成员, null, r))}　赏银{钱}两　声望+{得}", 行(选项(队名), "说明"));
        }
        UI.单例.隐藏面板(打架.路径);

        var 讨伐 = _f.显示<赚钱2>(赚钱2.路径);
        讨伐.初始化(0);
        _f.帧();
        for (int 难度 = 1; 难度 <= 9; 难度++)
        {
            var 敌人 = 赚钱2.生成敌人(讨伐.敌人阵容生成规则, 0, 难度);
            var (钱, 得, _) = 结算(敌人, "打野");
            Assert.Equal($"{军情(敌人, r => 赚钱2.生成敌人(讨伐.敌人阵容生成规则, 0, 难度, null, r))}　赏银{钱}两　声望+{得}",
                行(讨伐.获取对象[(难度 - 1).ToString()].GameObject, "说明"));
        }
    }
}
