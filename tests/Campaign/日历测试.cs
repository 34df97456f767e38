/*
 * Steps a campaign forward with 时间增加 and checks what a month does to the date, the money, the
 * factions' holdings and the war log, and which wage lines reach the log panel. Each test gives a
 * 玩家 its date, money and line-up, sets the holdings where conquest matters, takes a step or calls
 * one rule directly, then compares state. A 玩家 draws on the tables in 资源.单例, so the fixture has to
 * exist before one is created. Conquests are random but repeat under the fixture's seed; the long
 * runs therefore check totals and log patterns, not particular winners.
 */
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;

public class 日历测试 : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each starts with the same seed
    /// and rebuilt tables, and a wage changed in the table by one case does not reach the next.
    /// </summary>
    private readonly 战役夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    /// <summary>
    /// Holdings as text in the order 设置据点 reads them. The records change in place, so a
    /// before-and-after comparison needs such a copy by value.
    /// </summary>
    private static string 据点快照(玩家 wj) =>
        string.Join(";", wj.势力列表.Select(r => $"{r.首都},{r.城镇},{r.城池},{r.村庄}"));

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(0, 11, 0, 12)]
    [InlineData(0, 12, 1, 1)]
    [InlineData(5, 12, 6, 1)]
    // The calendar's last month: time stops there instead of wrapping to a negative year.
    [InlineData(int.MaxValue, 12, int.MaxValue, 12)]
    public void 时间增加_一个月_跨年(int 年, int 月, int 新年, int 新月)
    {
        var wj = new 玩家 { 年 = 年, 月 = 月 };
        // Ten rivals rich in villages: this seed brings conquests in the very step that turns the year.
        战役夹具.设置据点(wj, string.Join(";", Enumerable.Repeat("0,0,0,50", 10)));

        wj.时间增加(1);

        Assert.Equal((新年, 新月), (wj.年, wj.月));
        Assert.NotEmpty(wj.战况日志);
        // The entries carry the new date, which pins the order inside a step: the calendar turns
        // first, then conquests are logged. From year 0 month 12 they begin with "1年1月,".
        Assert.All(wj.战况日志, e => Assert.StartsWith($"{新年}年{新月}月,", e));
    }

    [Theory]
    [InlineData(30, 50, 0, -20)]
    [InlineData(100, 0, 0, 100)]
    [InlineData(0, 7, 0, -7)]
    [InlineData(10, 7, 5, 7)]
    public void 扣工资_无下限(long 钱, int 单兵工资, int 天赋, long 余额)
    {
        // Wages may push money below zero: 30 - 50 = -20. Talent 5 halves the bill and rounds
        // down, so 7 becomes 3 and 10 - 3 leaves 7.
        var wj = new 玩家 { 钱 = 钱, 天赋 = 天赋 };
        if (单兵工资 > 0)
            wj.队伍[0] = 战役夹具.兵(工资: 单兵工资);

        wj.扣工资();

        Assert.Equal(余额, wj.钱);
    }

    /// <summary>Sums that pass 32 bits, and money or reputation at the ends of their range: nothing wraps.</summary>
    [Theory]
    [InlineData(100L, 10_000_000, 1_000_000, 100L - 10_000_000L * 1_000_000)]
    [InlineData(long.MinValue + 5, 1000, 1000, long.MinValue)]
    [InlineData(-1L, 3000, 1_000_000, -1L - 3000L * 1_000_000)]
    public void 扣工资_大后补不溢出_钱到底不回绕(long 钱, int 后补人数, int 单兵工资, long 余额)
    {
        // The reserve is paid by the table row of its name, so the wage is changed there; the two
        // line-up soldiers below carry their own.
        资源.单例.名称_小兵["刀兵"].工资 = 单兵工资;
        var wj = new 玩家 { 钱 = 钱 };
        wj.后补队伍["刀兵"] = 后补人数;
        wj.队伍[0] = 战役夹具.兵(工资: int.MaxValue);
        wj.队伍[1] = 战役夹具.兵(工资: int.MaxValue);
        // The cast comes before the multiplication, because 10,000,000 × 1,000,000 already exceeds
        // 32 bits.
        long 账单 = (long)后补人数 * 单兵工资 + 2L * int.MaxValue;
        Assert.Equal(账单, wj.队伍工资());

        wj.扣工资();

        // The row's balance counts the reserve alone, so the two line-up wages come off here. At
        // long.MinValue nothing more is subtracted: the money has stopped at the bottom, and the
        // expected value itself would wrap.
        Assert.Equal(余额 == long.MinValue ? long.MinValue : 余额 - 2L * int.MaxValue, wj.钱);
        wj.钱 = long.MaxValue - 1;
        wj.加钱(10);
        Assert.Equal(long.MaxValue, wj.钱);
        wj.声望 = int.MaxValue - 1;
        wj.加声望(5000);
        Assert.Equal(int.MaxValue, wj.声望);
        wj.声望 = int.MinValue + 1;
        wj.加声望(-5000);
        Assert.Equal(int.MinValue, wj.声望);
    }

    [Fact]
    public void 势力攻占_只在残存势力之间_覆灭者与无势力不参与()
    {
        var wj = new 玩家();
        // Only 梁山 and 汉国 stand; 杀国 has fallen; faction 10 holds land but never takes part.
        战役夹具.设置据点(wj, "2,20,20,20;3,20,20,20;0,0,0,0;;;;;;;;5,5,5,5");
        // Tuples of numbers keep the starting values while the records change.
        var 之前 = wj.势力列表.Select(r => (r.首都, r.城镇, r.城池, r.村庄)).ToArray();

        for (int i = 0; i < 60; i++)
            wj.时间增加(1);

        Assert.NotEmpty(wj.战况日志);
        // The pattern also rules out captured capitals and fallen factions: both sides keep their
        // capitals, so neither can be wiped out.
        Assert.All(wj.战况日志, e => Assert.Matches(@"^\d+年\d+月,(梁山夺取了汉国|汉国夺取了梁山)1(村庄|城池|城镇)$", e));
        var 之后 = wj.势力列表.Select(r => (r.首都, r.城镇, r.城池, r.村庄)).ToArray();
        // Skips the two fighting factions and covers the fallen ones and faction 10.
        Assert.Equal(之前[2..], 之后[2..]);
        // Capitals never move; every other kind only changes hands.
        Assert.Equal((2, 3), (之后[0].首都, 之后[1].首都));
        Assert.Equal(40, 之后[0].城镇 + 之后[1].城镇);
        Assert.Equal(40, 之后[0].城池 + 之后[1].城池);
        Assert.Equal(40, 之后[0].村庄 + 之后[1].村庄);
    }

    [Theory]
    [InlineData("0,3,3,3")]
    [InlineData("")]
    public void 势力攻占_唯一或没有残存势力_月份照常结束(string 梁山据点)
    {
        // The date starts at year 0 month 0, so 24 steps end at year 1 month 12, and wages take 24
        // × 10 from 1000, leaving 760.
        var wj = new 玩家 { 钱 = 1000 };
        wj.队伍[0] = 战役夹具.兵(工资: 10);
        战役夹具.设置据点(wj, 梁山据点 + ";;;;;;;;;;9,9,9,9");
        var 之前 = 据点快照(wj);

        for (int i = 0; i < 24; i++)
            wj.时间增加(1);

        Assert.Equal((1, 12, 760L), (wj.年, wj.月, wj.钱));
        Assert.Equal(之前, 据点快照(wj));
        Assert.Empty(wj.战况日志);
    }

    [Theory]
    [InlineData("城池", "1,1,0,1", "1,1,0,1", new string[0])]
    [InlineData("城镇", "0,2,0,0", "0,1,0,0", new[] { "梁山夺取了汉国1城镇" })]
    // Every other faction of this realm already stands at nothing: the last fall leaves 梁山 alone.
    [InlineData("村庄", "0,0,0,1", "0,0,0,0", new[] { "梁山夺取了汉国1村庄", "汉国灭国了", "梁山一统天下" })]
    [InlineData("首都", "1,0,0,0", "0,0,0,0", new[] { "梁山夺取了汉国1首都", "汉国灭国了", "梁山一统天下" })]
    public void 攻占_无此据点不变_夺走最后据点则灭国(string 种类, string 守方之前, string 守方之后, string[] 日志)
    {
        var wj = new 玩家 { 年 = 2, 月 = 4 };
        战役夹具.设置据点(wj, "1,1,1,1;" + 守方之前);
        var (r, 目标) = (wj.势力列表[0], wj.势力列表[1]);
        // Taken before the call, which changes both records in place.
        int 攻方总数 = r.首都 + r.城镇 + r.城池 + r.村庄;

        Action<势力, 势力> 攻占 = 种类 switch
        {
            "村庄" => wj.攻占村庄,
            "城池" => wj.攻占城池,
            "城镇" => wj.攻占城镇,
            _ => wj.攻占首都,
        };
        攻占(r, 目标);

        Assert.Equal(守方之后, $"{目标.首都},{目标.城镇},{目标.城池},{目标.村庄}");
        // The attacker gains exactly one holding when something was taken, and none when the
        // defender had none of that kind.
        Assert.Equal(攻方总数 + (日志.Length > 0 ? 1 : 0), r.首都 + r.城镇 + r.城池 + r.村庄);
        Assert.Equal(日志.Select(e => "2年4月," + e), wj.战况日志);
    }

    [Fact]
    public void 行军天赋_每两步一个月_空过的一步什么都不动()
    {
        var wj = new 玩家 { 天赋 = 天赋表.行军, 钱 = 1000 };
        wj.队伍[0] = 战役夹具.兵(工资: 10);
        战役夹具.设置据点(wj, string.Join(";", Enumerable.Repeat("0,0,0,50", 10)));

        for (int 步 = 1; 步 <= 48; 步++)
        {
            // Captured before the step; an idle step must leave all five values as they were.
            var 之前 = (wj.年, wj.月, wj.钱, 据点快照(wj), wj.战况日志.Count);
            wj.时间增加(1);
            // The counter starts at 0, so odd steps only raise it to 1, and even steps reset it
            // and pass a month.
            bool 空过 = 步 % 2 == 1;
            Assert.Equal(空过 ? 1 : 0, wj.行军天数);
            if (空过)
                Assert.Equal(之前, (wj.年, wj.月, wj.钱, 据点快照(wj), wj.战况日志.Count));
        }
        // 48 steps are 24 months, the same as 24 steps without the talent.
        Assert.Equal((1, 12, 1000L - 24 * 10), (wj.年, wj.月, wj.钱));
    }

    [Theory]
    [InlineData(天赋表.行军, 0, 0, 1)]
    [InlineData(天赋表.行军, 1, 1, 0)]
    // Counters an older save may hold settle into the same rhythm.
    [InlineData(天赋表.行军, 2, 0, 1)]
    [InlineData(天赋表.行军, 5, 1, 0)]
    [InlineData(天赋表.行军, -1, 1, 0)]
    // Without the talent the counter is left alone and every step is a month.
    [InlineData(天赋表.声望, 0, 1, 0)]
    [InlineData(天赋表.人脉, 2, 1, 2)]
    public void 行军天数_决定这一步是否空过(int 天赋, int 行军天数, int 过去月数, int 之后行军天数)
    {
        // With the marching talent an even counter gives an idle step and leaves 1; an odd one, -1
        // included, gives a month and leaves 0. The month starts at 0, so it equals the months
        // passed.
        var wj = new 玩家 { 天赋 = 天赋, 行军天数 = 行军天数 };

        wj.时间增加(1);

        Assert.Equal((过去月数, 之后行军天数), (wj.月, wj.行军天数));
    }
}

public class 日历提示测试 : IDisposable
{
    private readonly 战役夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    private static List<string> 日志行() =>
        UI.单例.获取面板<日志>(日志.路径).获取对象["日志列表"].Children
            .Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<Label>().PlainText).ToList();

    [Fact]
    public void 工资提示_每个整月一条_零也提示_空过的一步不提示()
    {
        // The panel is opened and given a frame before time moves, so that it is there to receive
        // the wage lines.
        UI.单例.显示面板<日志>(日志.路径, UI层级.弹层);
        _夹具.游戏.帧();
        var wj = new 玩家 { 天赋 = 天赋表.行军 };

        wj.时间增加(1);
        Assert.Empty(日志行());
        wj.时间增加(1);
        // Steps 1 and 3 are idle. The soldier joins after the first full month, so that month
        // reports 0 and the second 7.
        wj.队伍[0] = 战役夹具.兵(工资: 7);
        wj.时间增加(1);
        wj.时间增加(1);

        Assert.Equal(new[] { "扣除队伍工资0两", "扣除队伍工资7两" }, 日志行());
    }

    [Fact]
    public void 没有日志面板_时间照常流逝()
    {
        // With no panel open the wage line has nowhere to go, yet the month must still finish.
        var wj = new 玩家();
        wj.时间增加(1);
        Assert.Equal((1, 100L), (wj.月, wj.钱));
    }
}
