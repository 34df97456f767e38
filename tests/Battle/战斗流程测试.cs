/*
 * Drives the battle panel through the fixture and checks what a player meets there: cells and
 * units, speed buttons, falling cards, the outcome, retreat and the return to normal speed. A test
 * opens a fight with 开战, the enemy as side 0 and the player as side 1, then steps frames or clicks
 * and reads the panel's state. xUnit builds the class anew for each case, so each has its own
 * fixture, which Dispose takes down.
 */
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Foundation;
using Juyi.Shell;
using static 战斗夹具;

public sealed class 战斗流程测试 : IDisposable
{
    private readonly 战斗夹具 f = new();

    public void Dispose() => f.Dispose();

    private static Label 文字(面板基类 p, string 名称) => p.全部UI[名称].OfType<Label>().First();

    [Fact]
    public void 每格都有格子_有兵的格子才有单位()
    {
        var zd = f.开战(队伍((4, 兵(名称: "甲")), (20, 兵()), (48, 兵())), 队伍((0, 兵()), (9, 兵())));
        Assert.Equal(new[] { 3, 2 }, zd.队伍人数);
        Assert.Equal(战斗.格数, zd.阵营容器(0).ChildCount);
        Assert.Equal(战斗.格数, zd.阵营容器(1).ChildCount);
        Assert.Equal("0-12", zd.队伍父级[0, 12].Name);
        var 单位 = zd.队伍单位[0, 4];
        Assert.Equal("0", 单位.g.Tag);
        Assert.Same(zd.队伍父级[0, 4], 单位.t.Parent);
        Assert.Equal("甲", 文字(单位, "名称").Text);
        Assert.Equal("1", zd.队伍单位[1, 9].g.Tag);
    }

    [Fact]
    public void 同名的阵营容器和倍速按钮各自找得到()
    {
        var zd = f.开战(队伍((0, 兵())), 队伍((0, 兵())));
        for (int v = 0; v < 2; v++)
        {
            // A lookup that returned the wrong node would show here: a side's container has no
            // Button and sits under 战场, while a speed button sits under 按钮行.
            Assert.Null(zd.阵营容器(v).GameObject.GetComponent<Button>());
            Assert.Equal("战场", zd.阵营容器(v).Parent.Name);
        }
        for (int i = 0; i < 5; i++) Assert.Equal("按钮行", zd.倍速按钮(i).Node.Parent.Name);
    }

    // Speed setting → engine time scale, and only that setting's button is greyed out.
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(4, 8f)]
    public void 倍速按钮设定时间倍率(int 档, float 倍率)
    {
        // The fight opens at a speed other than the one under test, 2 for case 1 and 1 for the
        // rest, because the button of the speed in force cannot be pressed.
        var zd = f.开战(队伍((0, 兵())), 队伍((0, 兵())), 倍速: 档 == 1 ? 2 : 1);
        f.点(zd.倍速按钮(档).GameObject);
        Assert.Equal(档, f.wj.倍速);
        Assert.Equal(倍率, f.引擎.Time.TimeScale);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i != 档, zd.倍速按钮(i).Interactable);
            // The setting in force looks chosen, not unavailable.
            Assert.Equal(i == 档, zd.倍速按钮(i).Selected);
        }
    }

    [Fact]
    public void 受击的卡片闪亮_倒下的卡片先淡出再消失_两方卡片形状不同()
    {
        // The player's blow always lands and fells the enemy in cell 0.
        var zd = f.开战(队伍((0, 兵(血量: 5)), (1, 兵(血量: 100000))), 队伍((0, 兵(攻击: 1000))), 倍速: 1);
        // Held in a local because 队伍单位[0, 0] turns null when the unit falls, while its card lives
        // on for the fade.
        var 敌 = zd.队伍单位[0, 0];
        var 卡 = 敌.g.GetComponent<Image>();
        Assert.NotEqual(卡.CornerRadius, zd.队伍单位[1, 0].g.GetComponent<Image>().CornerRadius);
        var 原色 = 卡.Color;
        // Stops at the first frame that finds the cell empty, so the checks below see the card
        // partly faded and not yet destroyed.
        for (int i = 0; i < 300 && zd.队伍单位[0, 0] != null; i++) f.帧();
        Assert.Null(zd.队伍单位[0, 0]);
        Assert.Equal(1, zd.队伍人数[0]);
        Assert.NotEqual(原色, 卡.Color);
        var 透明度 = 敌.g.GetComponent<Group>();
        Assert.False(敌.g.IsDestroyed);
        Assert.InRange(透明度.Alpha, 0.01f, 0.99f);
        f.帧(60);
        Assert.True(敌.g.IsDestroyed);
    }

    // Who is left → outcome; the enemy is checked first, so both sides empty is a victory.
    [Theory]
    [InlineData(true, false, "战斗胜利")]
    [InlineData(false, true, "战斗失败")]
    [InlineData(true, true, "战斗胜利")]
    public void 一方全灭时战斗结束(bool 敌方空, bool 我方空, string 结果)
    {
        var zd = f.开战(敌方空 ? 队伍() : 队伍((0, 兵())), 我方空 ? 队伍() : 队伍((0, 兵())), 倍速: 1);
        var r = f.等结果(10);
        Assert.False(zd.开始);
        Assert.Equal(结果, 文字(r, "结果").Text);
        Assert.Equal(1f, f.引擎.Time.TimeScale);
    }

    [Fact]
    public void 撤退算作失败且只结算一次()
    {
        // Health of 100000 keeps both sides standing through these few frames, so only the retreat
        // can end the fight.
        var 敌人 = 队伍((0, 兵(血量: 100000)), (1, 兵(血量: 100000)));
        var zd = f.开战(敌人, 队伍((0, 兵(血量: 100000))), 倍速: 4);
        f.帧(30);
        int 月 = f.wj.月;
        // The question holds the fight still; no lets it go on at its speed.
        f.点(zd.获取对象["撤退"].GameObject);
        // The step count is read after two frames, once the question is up; ten more frames must
        // then leave it unchanged.
        f.帧(2);
        int 步 = zd.步数;
        f.帧(10);
        Assert.Equal((步, 0f), (zd.步数, f.引擎.Time.TimeScale));
        Assert.Equal(战斗.撤退问话, 确认框.当前.全部UI["文字"].OfType<Label>().First().Text);
        f.点(确认框.当前.获取对象["取消"].GameObject);
        f.帧(10);
        Assert.False(zd.已结束);
        Assert.True(zd.步数 > 步);
        Assert.Equal(8f, f.引擎.Time.TimeScale);
        f.撤退(zd);
        zd.战斗结束(0); // a second end, in any way, changes nothing
        var r = f.等结果();
        f.帧(5);
        Assert.Equal("战斗失败", 文字(r, "结果").Text);
        Assert.Equal(战斗结果.一无所获, 文字(r, "钱").Text);
        Assert.False(r.获取对象["招降"].GameObject.ActiveSelf);
        Assert.Same(敌人, r.敌人队伍);
        // One settlement passes one month; a second one would give 月 + 2.
        Assert.Equal(月 + 1, f.wj.月);
        // The engine is back at normal speed, yet the player's own setting stays at 4.
        Assert.Equal(1f, f.引擎.Time.TimeScale);
        Assert.Equal(4, f.wj.倍速);
    }

    /// <summary>A speed button's word and its key hint never meet, at the reference size or on the largest interface,
    /// where the buttons are narrow.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void 倍速按钮的字和按键提示不重叠(int 缩放)
    {
        Juyi.Shell.游戏设置.界面缩放 = 缩放;
        var zd = f.开战(队伍((0, 兵(血量: 100000))), 队伍((0, 兵(血量: 100000))));
        f.帧(3);
        for (int i = 0; i <= 4; i++)
        {
            var 钮 = zd.倍速按钮(i).Node;
            var (字, 键) = (钮.Find("文字").GameObject.GetComponent<Label>(), 钮.Find("键").GameObject.GetComponent<Label>());
            float s = 钮.WorldScale.Y;
            var 框 = 字.Node.WorldRect;
            // Layout sizes are local, so they are multiplied by the world scale. The word is
            // centred in its node: 40 wide at scale 1.5 covers 60, 30 to each side of the centre.
            var 字框 = new RectF(框.Center.X - 字.Layout.Width * s / 2, 框.Center.Y - 字.Layout.LineHeight * s / 2, 字.Layout.Width * s, 字.Layout.LineHeight * s);
            var 键框0 = 键.Node.WorldRect;
            // The hint is taken to sit in the bottom right corner of its node, so its box is
            // measured back from those two edges.
            var 键框 = new RectF(键框0.Right - 键.Layout.Width * s, 键框0.Bottom - 键.Layout.LineHeight * s, 键.Layout.Width * s, 键.Layout.LineHeight * s);
            // Boxes that only touch have an overlap of zero width or height and pass.
            Assert.True(字框.Intersect(键框) is not { Width: > 0, Height: > 0 }, $"button {i} at {缩放} %: {字框} meets {键框}");
        }
    }

    [Fact]
    public void 关闭战斗面板时恢复正常速度()
    {
        f.开战(队伍((0, 兵())), 队伍((0, 兵())), 倍速: 4);
        Assert.Equal(8f, f.引擎.Time.TimeScale);
        UI.单例.隐藏全部面板();
        f.帧();
        Assert.Equal(1f, f.引擎.Time.TimeScale);
    }
}
