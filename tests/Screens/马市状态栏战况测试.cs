/*
 * Covers three screens that show campaign figures: the horse market, the status bar and the war
 * chronicle. Tests start their own campaign through the fixture, set its fields directly, show the
 * screen and compare the exact text, colour or clickability. The market is also checked against
 * the first save slot, because its trades and its return button write there. The status bar is
 * changed while it shows, so those tests step frames before reading it again.
 */
using Juyi.Platform;
using Juyi.Shell;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

public sealed class 马市状态栏战况测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Turns the six trade buttons into a string, '1' for clickable: positions 0 to 2 buy, 3 to 5
    /// sell. With 950两 and 9 horses it gives "110100": the two smaller purchases are affordable,
    /// and only the single horse can be sold.
    /// </summary>
    private string 可买卖(int 钱, int 马匹)
    {
        var wj = _f.新战役();
        wj.钱 = 钱;
        wj.马匹 = 马匹;
        _f.显示<买马>(买马.路径);
        return string.Concat(Enumerable.Range(0, 6).Select(i => _f.可点击("买卖/" + i) ? '1' : '0'));
    }

    [Theory]
    [InlineData(99, 0, "000000")]
    [InlineData(100, 0, "100000")]
    [InlineData(950, 9, "110100")]
    [InlineData(9000, 10, "111110")]
    [InlineData(0, 100, "000111")]
    [InlineData(100, -5, "100000")]
    public void 按钮只在付得起卖得出时可点(int 钱, int 马匹, string 期望) => Assert.Equal(期望, 可买卖(钱, 马匹));

    [Fact]
    public void 每笔交易立刻生效并存档()
    {
        var wj = _f.新战役();
        wj.钱 = 100;
        _f.显示<买马>(买马.路径);
        Assert.Equal("买一匹马(100两)", _f.文字("买卖/0"));
        Assert.Equal("", _f.文字("交易结果"));
        _f.点击("买卖/0");
        Assert.Equal((0L, 1), (wj.钱, wj.马匹));
        Assert.Equal("买入1匹马，花费100两\n现有马匹1匹，财富0两", _f.文字("交易结果"));
        Assert.False(_f.可点击("买卖/0"));
        Assert.True(_f.可点击("买卖/3"));
        // Read while the market is still open, so the trade itself must have saved, not the
        // closing of the page.
        var 存 = 存档.读取存档()[0];
        Assert.Equal((0L, 1), (存.钱, 存.马匹));

        _f.点击("买卖/3");
        // A horse bought for 100 sells for 50, so the round trip leaves half the money.
        Assert.Equal((50L, 0), (wj.钱, wj.马匹));
        Assert.Equal("卖出1匹马，得到50两\n现有马匹0匹，财富50两", _f.文字("交易结果"));
        Assert.Equal(50L, 存档.读取存档()[0].钱);
    }

    [Fact]
    public void 返回关闭马市也存档()
    {
        _f.新战役().马匹 = 7;
        _f.显示<买马>(买马.路径);
        _f.点击("返回");
        Assert.Null(UI.单例.获取面板<买马>(买马.路径));
        Assert.Equal(7, 存档.读取存档()[0].马匹);
    }

    [Theory]
    [InlineData(0, "队伍：0/100")]
    [InlineData(1, "队伍：0/150")]
    public void 新战役的状态栏(int 天赋, string 队伍)
    {
        _f.新战役(天赋: 天赋);
        _f.显示<玩家属性>(玩家属性.路径, UI层级.上层);
        string[] 期望 = { "声望：0", 队伍, "财富：100两", "时间：0年0月", "队伍工资：0两/月", "马匹：0" };
        for (int i = 0; i < 6; i++) Assert.Equal(期望[i], _f.状态栏(i));
    }

    [Fact]
    public void 状态栏每帧跟上战役()
    {
        var wj = _f.新战役(天赋: 5);
        var 栏 = _f.显示<玩家属性>(玩家属性.路径, UI层级.上层);
        var 钱 = 栏.全部UI["2"].OfType<Label>().First();
        // Taken while the money is still 100, as the reference for the colour to which the figure
        // must return.
        var 本色 = 钱.Color;
        Assert.NotEqual(玩家属性.欠钱色, 本色);
        var 兵 = 资源.单例.名称_小兵.Values.First(x => x.工资 == 3);
        wj.进后补(兵.名称);
        wj.进后补(兵.名称);
        wj.进后补(兵.名称);
        wj.钱 = -20;
        wj.马匹 = -3;
        wj.声望 = 1234;
        wj.年 = 2;
        wj.月 = 12;
        _f.帧();
        Assert.Equal("声望：1234", _f.状态栏(0));
        Assert.Equal("队伍：3/124", _f.状态栏(1));
        Assert.Equal("财富：-20两", _f.状态栏(2));
        Assert.Equal("时间：2年12月", _f.状态栏(3));
        // Three soldiers at 3 make 9; the bar charges half, 4.5, rounded down to 4.
        Assert.Equal("队伍工资：4两/月", _f.状态栏(4));
        Assert.Equal("马匹：-3", _f.状态栏(5));
        // Money below 0 in the losses' red, the usual colour again from 0 on.
        Assert.Equal(玩家属性.欠钱色, 钱.Color);
        // Zero is not yet debt: 0 restores the usual colour, -1 turns it red, 5 restores it again.
        foreach (var (值, 色) in new[] { (0L, 本色), (-1L, 玩家属性.欠钱色), (5L, 本色) })
        {
            wj.钱 = 值;
            _f.帧();
            Assert.Equal(色, 钱.Color);
        }
    }

    /// <summary>Set to 150 % while it shows, the bar draws its six figures (long ones among them) at least as large as
    /// at 100 %, side by side with nothing overlapping and clear of the back-to-home button, without its icons; back
    /// at 100 % it is as it was.</summary>
    [Fact]
    public void 状态栏跟着界面大小重排()
    {
        var wj = _f.新战役();
        wj.钱 = 10_000_000;
        wj.声望 = 123_456;
        wj.年 = 12;
        wj.月 = 11;
        wj.马匹 = 12_345;
        _f.显示<玩家属性>(玩家属性.路径, UI层级.上层);
        _f.显示<返回首页>(游戏界面.返回首页, UI层级.上层);
        _f.帧(2);
        var 栏 = UI.单例.获取面板<玩家属性>(玩家属性.路径).Node;
        var 字 = Enumerable.Range(0, 6).Select(i => 栏.FindDeep(i.ToString()).GameObject.GetComponent<Label>()).ToArray();
        var 图标 = 字.Select(l => l.Node.Find("图标").GameObject).ToArray();
        // Rectangles and text sizes are recorded at 100 % before the setting changes; the later
        // checks compare against them.
        var 标准框 = 字.Select(l => l.Node.WorldRect).ToArray();
        // The font size is in the label's own units, so it is multiplied by the world scale to
        // compare what is drawn.
        var 标准字 = 字.Select(l => l.UsedFontSize * l.Node.WorldScale.Y).ToArray();
        Assert.All(图标, g => Assert.True(g.ActiveInHierarchy));

        游戏设置.界面缩放 = 150;
        _f.帧(2);
        Assert.All(图标, g => Assert.False(g.ActiveInHierarchy));
        var 按钮 = UI.单例.获取面板<返回首页>(游戏界面.返回首页).Node.FindDeep("返回首页").WorldRect;
        // Right end of the drawn text, from the laid-out width rather than the label's box, which
        // need not match its text.
        float 尾(int i) => 字[i].Node.WorldRect.X + 字[i].Layout.Width * 字[i].Node.WorldScale.X;
        for (int i = 0; i < 6; i++)
        {
            float 大小 = 字[i].UsedFontSize * 字[i].Node.WorldScale.Y;
            Assert.True(大小 >= 标准字[i] - 0.01f, $"{字[i].PlainText}: {大小} < {标准字[i]}");
            // The left column holds 0, 2 and 4, the right one 1, 3 and 5, row by row.
            Assert.True(i % 2 == 0 ? 尾(i) <= 字[i + 1].Node.WorldRect.X : 尾(i) <= 按钮.X, $"{字[i].PlainText} runs into the next");
        }

        游戏设置.界面缩放 = 100;
        _f.帧(2);
        Assert.All(图标, g => Assert.True(g.ActiveInHierarchy));
        // Compared without tolerance: going to 150 % and back must leave no drift in position or
        // size.
        Assert.Equal(标准框, 字.Select(l => l.Node.WorldRect).ToArray());
    }

    [Fact]
    public void 战况列出势力和全部记录()
    {
        var wj = _f.新战役(势力索引: 3);
        wj.新增战况日志("甲夺取了乙1村庄");
        // Moving the month between the two entries shows that an entry keeps the date on which it
        // was added, oldest first.
        wj.月 = 2;
        wj.新增战况日志("乙灭国了");
        _f.显示<战况>(战况.路径);
        var r = wj.势力列表[3];
        Assert.Equal($"玩家阵营：{r.名称}\n玩家势力：{r.首都}首都{r.城镇}城镇{r.城池}城池{r.村庄}村庄", _f.文字("势力"));
        Assert.Equal("0年0月,甲夺取了乙1村庄\n0年2月,乙灭国了", _f.文字("日志"));
        _f.点击("返回");
        Assert.Null(UI.单例.获取面板<战况>(战况.路径));
    }
}
