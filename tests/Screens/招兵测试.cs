using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

public sealed class 招兵测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();
    private readonly 玩家 _wj;

    public 招兵测试()
    {
        _wj = _f.新战役(势力索引: 2);
        _f.显示日志();
    }

    public void Dispose() => _f.Dispose();

    private 招兵2 开奖池(int 场所)
    {
        var 页 = _f.显示<招兵2>(招兵2.路径);
        // The panel has to be live before it can be told its place; the extra frame lets the page
        // settle before labels and buttons are read.
        页.初始化(场所);
        _f.帧();
        return 页;
    }

    private int 后补人数() => _wj.后补队伍.Values.Sum();

    /// <summary>Fills the reserve with soldiers of the cheapest kind until the free places are down to n.</summary>
    private void 只留空位(int n)
    {
        while (_wj.队伍空位数量() > n) _wj.进后补(资源.单例.索引_小兵.Values.First().名称);
    }

    [Fact]
    public void 菜单按声望解锁_未解锁的写出门槛()
    {
        _wj.声望 = 49;
        _f.显示<招兵>(招兵.路径);
        Assert.Equal(new[] { "村庄招募", "城镇酒馆招募", "村庄征兵(声望50)", "城池征兵(声望300)", "城镇征兵(声望1000)", "精英选拔(声望10000)", "奇遇招募（广告）" },
            Enumerable.Range(0, 7).Select(i => _f.文字("招募处/" + i)));
        Assert.Equal("1100001", string.Concat(Enumerable.Range(0, 7).Select(i => _f.可点击("招募处/" + i) ? '1' : '0')));
        // Under each name, open or not, whose soldiers of which levels at what price: the first two venues draw
        // the rebels, the others the player's faction; the advert venue costs an advert.
        string 级(int 场所) => $"{_wj.招募概率[场所].概率.Keys.Min()}-{_wj.招募概率[场所].概率.Keys.Max()}级";
        Assert.Equal($"义军{级(0)}　单抽{_wj.招募概率[0].单抽价格}两", _f.文字("招募处/0/说明"));
        Assert.Equal($"杀国{级(3)}　单抽{_wj.招募概率[3].单抽价格}两", _f.文字("招募处/3/说明"));
        Assert.Equal($"杀国{级(6)}　看一次广告十连抽", _f.文字("招募处/6/说明"));
        Assert.NotEqual(级(0), 级(5));
    }

    [Fact]
    public void 菜单打开对应场所的抽奖_返回只关抽奖()
    {
        _wj.声望 = 10;
        _f.显示<招兵>(招兵.路径);
        _f.点击("招募处/1");
        var 页 = UI.单例.获取面板<招兵2>(招兵2.路径);
        Assert.Equal(1, 页.抽奖类型);
        var 规则 = _wj.招募概率[1];
        Assert.Equal(规则.概率展示, _f.文字("概率"));
        Assert.Equal($"{规则.单抽价格}两单抽", _f.文字("单抽"));
        Assert.Equal($"{规则.十连抽价格}两十连抽(送一抽)", _f.文字("连抽"));
        _f.点击("返回");
        Assert.Null(UI.单例.获取面板<招兵2>(招兵2.路径));
        Assert.NotNull(UI.单例.获取面板<招兵>(招兵.路径));
    }

    [Theory]
    [InlineData(9, 1, true)]
    [InlineData(99, 1, false)]
    [InlineData(109, 1, true)]
    public void 第十抽小保底_第一百抽大保底(int 已抽, int 场所, bool 小保底)
    {
        // The draw made is number 已抽 + 1: from 9 it is the 10th and gives the small guarantee,
        // from 99 the 100th gives the big one instead, and from 109 the 110th is small again.
        var 规则 = _wj.招募概率[场所];
        规则.单抽次数 = 已抽;
        // Exactly one draw's price, so a balance of 0 afterwards proves it was charged once.
        _wj.钱 = 规则.单抽价格;
        开奖池(场所);
        _f.点击("单抽");
        Assert.Equal(已抽 + 1, 规则.单抽次数);
        Assert.Equal(0L, _wj.钱);
        var 兵 = 资源.单例.名称_小兵[Assert.Single(_wj.后补队伍.Keys)];
        int 保底 = 小保底 ? 规则.小保底 : 规则.大保底;
        // Place 1 hands out soldiers of faction 10, not of the player's faction 2.
        Assert.Equal((保底, 10), (兵.等级, 兵.势力));
        Assert.Equal(兵.名称 + "已入队" + $"({保底}级保底)", Assert.Single(_f.消息()));
        Assert.Equal(已抽 + 1, 存档.读取存档()[0].招募概率[场所].单抽次数);
    }

    [Fact]
    public void 十连从第五抽起只含一个小保底_本方势力的兵()
    {
        var 规则 = _wj.招募概率[2];
        // Starting at 5, the eleven draws are numbers 6 to 16. Only number 10 is a multiple of
        // ten, and it is the fifth of the batch, hence 消息[4].
        规则.单抽次数 = 5;
        _wj.钱 = 规则.十连抽价格;
        开奖池(2);
        _f.点击("连抽");
        Assert.Equal(16, 规则.单抽次数);
        Assert.Equal(11, 后补人数());
        Assert.All(_wj.后补队伍.Keys, n => Assert.Equal(2, 资源.单例.名称_小兵[n].势力));
        var 消息 = _f.消息();
        Assert.Equal(11, 消息.Count);
        Assert.Single(消息, m => m.EndsWith("级保底)"));
        Assert.EndsWith($"已入队({规则.小保底}级保底)", 消息[4]);
        Assert.Equal(0L, _wj.钱);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void 十连要十一个空位(int 空位, bool 可十连)
    {
        _wj.钱 = 1_000_000;
        // The button yields eleven soldiers, so ten free places are one too few for it while a
        // single draw still fits.
        只留空位(空位);
        开奖池(0);
        Assert.Equal(可十连, _f.可点击("连抽"));
        Assert.True(_f.可点击("单抽"));
    }

    [Fact]
    public void 钱不够或没空位时不能抽_抽完按钮随之更新()
    {
        var 规则 = _wj.招募概率[0];
        // Money for one draw and room for one soldier: after that draw both are gone, so the
        // button must turn off.
        _wj.钱 = 规则.单抽价格;
        只留空位(1);
        开奖池(0);
        Assert.True(_f.可点击("单抽"));
        Assert.False(_f.可点击("连抽"));
        _f.点击("单抽");
        Assert.False(_f.可点击("单抽"));
    }

    [Fact]
    public void 广告场所没有单抽_十连总能点不花钱_看完广告抽十一次()
    {
        _wj.钱 = 0;
        只留空位(0);
        _f.启用广告();
        开奖池(6);
        int 人数 = 后补人数();
        Assert.False(_f.存在("单抽"));
        Assert.Equal("一次广告十连抽(送一抽)", _f.文字("连抽"));
        _f.点击("连抽");
        Assert.Equal((0L, 0), (_wj.钱, _wj.招募概率[6].单抽次数));
        _f.看完广告();
        Assert.Equal(11, _wj.招募概率[6].单抽次数);
        Assert.Equal(人数 + 11, 后补人数());
        Assert.Equal(0L, _wj.钱);
        _f.点击("关闭");
        _f.点击("关闭");
        _f.点击("返回");
        Assert.Equal(11, 存档.读取存档()[0].招募概率[6].单抽次数);
    }

    [Fact]
    public void 奖池里没有的等级给最近的低一级_钱不白花()
    {
        var 规则 = _wj.招募概率[0];
        // This pool has no soldier of level 9, so the guaranteed 100th draw falls to level 8, and
        // the message names the level really given.
        规则.大保底 = 9;
        规则.单抽次数 = 99;
        _wj.钱 = 规则.单抽价格;
        开奖池(0);
        _f.点击("单抽");
        var 兵 = 资源.单例.名称_小兵[Assert.Single(_wj.后补队伍.Keys)];
        Assert.Equal((8, 10), (兵.等级, 兵.势力));
        Assert.EndsWith("已入队(8级保底)", Assert.Single(_f.消息()));
    }

    [Fact]
    public void 奖池空无一兵时不收钱()
    {
        // Place 0 draws from faction 10, so removing those soldiers empties its pool; the money
        // shows that the price is not what blocks the buttons.
        _wj.小兵列表.RemoveAll(x => x.势力 == 10);
        _wj.钱 = 1_000_000;
        开奖池(0);
        Assert.False(_f.可点击("单抽"));
        Assert.False(_f.可点击("连抽"));
    }

    [Fact]
    public void 各场所各战役的计数互不相干()
    {
        var 另一局 = _f.新战役(槽: 1, 势力索引: 2);
        // Made last so that slot 0 is the current campaign; the one in slot 1 must keep its
        // counter at 0.
        _f.新战役(槽: 0, 势力索引: 2);
        var wj = 资源.单例.玩家;
        wj.钱 = wj.招募概率[0].单抽价格;
        开奖池(0);
        _f.点击("单抽");
        Assert.Equal((1, 0, 0), (wj.招募概率[0].单抽次数, wj.招募概率[1].单抽次数, 另一局.招募概率[0].单抽次数));
    }

    /// <summary>
    /// The countdown from a counter, held against the draws themselves: the small guarantee comes on exactly the
    /// draw the label names and on none before it, the big one likewise (every 100th draw is the big one only).
    /// </summary>
    [Theory]
    [InlineData(0, 10, 100)]
    [InlineData(9, 1, 91)]
    [InlineData(10, 10, 90)]
    [InlineData(89, 1, 11)]
    [InlineData(90, 20, 10)]
    [InlineData(95, 15, 5)]
    [InlineData(99, 11, 1)]
    [InlineData(100, 10, 100)]
    [InlineData(205, 5, 95)]
    public void 保底提示数到下一个小保底和大保底(int 已抽, int 小, int 大)
    {
        var 规则 = _wj.招募概率[0];
        规则.单抽次数 = 已抽;
        var 页 = 开奖池(0);
        Assert.Equal($"再抽{小}次得{规则.小保底}级保底　再抽{大}次得{规则.大保底}级保底", _f.文字("保底提示"));
        // From 90, draw 100 is the big guarantee only, so the next small one is 110: 20 draws to
        // the small, 10 to the big. From 205 they are 210 and 300, so 5 and 95.
        foreach (var (次数, 后缀) in new[] { (小, $"({规则.小保底}级保底)"), (大, $"({规则.大保底}级保底)") })
        {
            // Each pass starts again from the same counter, since the draws of the pass before
            // have moved it on.
            规则.单抽次数 = 已抽;
            var 消息 = new List<string>();
            for (int n = 0; n < 次数; n++)
            {
                页.抽奖(1);
                消息.Add(_f.消息()[^1]);
                _f.帧();
            }
            Assert.EndsWith(后缀, 消息[^1]);
            // The suffix must not turn up earlier, otherwise the label would name a later
            // guarantee than the next one.
            Assert.DoesNotContain(消息.SkipLast(1), m => m.EndsWith(后缀));
        }
    }

    [Fact]
    public void 十连之后揭晓十一张卡_保底标明_最好的点亮_一张张翻_一点全开_再点才关()
    {
        var 规则 = _wj.招募概率[2];
        规则.单抽次数 = 5;
        _wj.钱 = 规则.十连抽价格 * 3;
        var 页 = 开奖池(2);
        _f.点击("连抽");
        _f.帧(2);
        var 揭晓 = UI.单例.获取面板<抽奖结果>(抽奖结果.路径);
        // The cards turn one by one: none on the first frames, some but not all a second in, in draw order.
        Assert.Equal(0, 揭晓.已翻开);
        Assert.Equal(抽奖结果.揭晓中说明, _f.文字("说明"));
        _f.帧(50);
        int 翻开 = 揭晓.已翻开;
        Assert.InRange(翻开, 2, 10);
        Assert.All(揭晓.卡片.Take(翻开), k => Assert.True(k.GetComponent<Group>().Alpha > 0));
        Assert.All(揭晓.卡片.Skip(翻开), k => Assert.Equal(0f, k.GetComponent<Group>().Alpha));
        // Meanwhile the draws take no click: a second press spends nothing.
        Assert.False(_f.可点击("连抽"));
        页.按下("连抽");
        _f.帧(2);
        Assert.Equal(规则.十连抽价格 * 2, _wj.钱);
        // A click shows the rest at once and keeps the reveal; the next closes it.
        _f.点击("关闭");
        Assert.True(揭晓.已揭晓);
        Assert.All(揭晓.卡片, k => Assert.Equal(1f, k.GetComponent<Group>().Alpha));
        Assert.Equal(抽奖结果.已揭晓说明, _f.文字("说明"));
        Assert.Same(揭晓, UI.单例.获取面板<抽奖结果>(抽奖结果.路径));
        Assert.NotNull(揭晓);
        Assert.Equal(11, 揭晓.卡片.Count);
        string 字(GameObject 卡, string 名) => 卡.Node.FindDeep(名).GameObject.GetComponent<Label>().PlainText;
        var 名单 = 揭晓.卡片.Select(k => 字(k, "名称")).ToList();
        Assert.Equal(_wj.后补队伍.Values.Sum(), 名单.Count);
        Assert.All(名单, n => Assert.Contains(n, _wj.后补队伍.Keys));
        Assert.Equal("小保底", 字(揭晓.卡片[4], "保底"));
        Assert.Single(揭晓.卡片, k => 字(k, "保底") != "");
        var 等级 = 揭晓.卡片.Select(k => 资源.单例.名称_小兵[字(k, "名称")].等级).ToList();
        Assert.Equal(等级.IndexOf(等级.Max()), 揭晓.最佳);
        Assert.Equal(揭晓.最佳, 揭晓.卡片.FindIndex(k => k.Node.Find("最佳").GameObject.ActiveSelf));
        Assert.Equal($"{等级[0]}级", 字(揭晓.卡片[0], "等级"));
        _f.点击("关闭");
        Assert.Null(UI.单例.获取面板<抽奖结果>(抽奖结果.路径));
        Assert.NotNull(UI.单例.获取面板<招兵2>(招兵2.路径));
        Assert.True(_f.可点击("连抽"));
        Assert.Equal($"再抽4次得{规则.小保底}级保底　再抽84次得{规则.大保底}级保底", _f.文字("保底提示"));
    }

    /// <summary>
    /// On the largest interface the odds box gives up its room so both draws show without scrolling, and the reveal
    /// still puts two cards a row inside its card area; at the reference size the box keeps its full height.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void 大界面上两个抽奖按钮不用滚动就在眼前_揭晓一行两张卡(int 缩放)
    {
        UI.单例.缩放(缩放 / 100f);
        _wj.钱 = _wj.招募概率[2].十连抽价格;
        var 页 = 开奖池(2);
        _f.帧(2);
        var 视图 = 页.获取对象["列表"].WorldRect;
        foreach (var 名 in new[] { "单抽", "连抽" })
        {
            var 框 = 页.获取对象[名].WorldRect;
            // Both edges are compared with the visible part of the list, so a button that is cut
            // off fails as well as one scrolled out.
            Assert.True(框.Y >= 视图.Y && 框.Bottom <= 视图.Bottom, $"{名} {框} outside {视图}");
        }
        if (缩放 == 100) Assert.Equal(740, 页.获取对象["概率框"].Size.Y, 3);

        _f.点击("连抽");
        _f.帧(3);
        var 揭晓 = UI.单例.获取面板<抽奖结果>(抽奖结果.路径);
        var 区 = 揭晓.卡片[0].Node.Parent.Parent.WorldRect;
        var (一, 二) = (揭晓.卡片[0].Node.WorldRect, 揭晓.卡片[1].Node.WorldRect);
        // Equal tops mean that the first two cards share a row; the next check keeps that row
        // within the card area's sides.
        Assert.Equal(一.Y, 二.Y, 3);
        Assert.True(一.X >= 区.X && 二.Right <= 区.Right, $"{一} {二} outside {区}");
    }
}
