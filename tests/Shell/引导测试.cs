/*
 * Plays the opening steps through the real panels and reads the hint from the hall after each one.
 * The steps build on each other, so their order matters.
 */
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>A new campaign's hall suggests recruiting, then earning, then fighting, each until it was done once.</summary>
public sealed class 引导测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();
    private readonly 玩家 _wj;

    public 引导测试()
    {
        _wj = _f.新战役(势力索引: 2);
        _f.显示日志();
        _f.显示<游戏主页>(游戏界面.游戏主页);
    }

    public void Dispose() => _f.Dispose();

    private string 提示() => _f.文字("引导");

    [Fact]
    public void 招兵_赚钱_打仗_依次提示_做过就不再提()
    {
        引导.新开(0);
        _f.帧();
        Assert.StartsWith("第一步：点「招兵」", 提示());

        var 规则 = _wj.招募概率[1];
        // Exactly the price of one draw, so 单抽 can be paid for.
        _wj.钱 = 规则.单抽价格;
        _f.显示<招兵2>(招兵2.路径).初始化(1);
        _f.帧();
        Assert.StartsWith("第一步：", 提示());
        _f.点击("单抽");
        _f.运行("wait-for 卡片列表\nclick 关闭\nclick 关闭\nwait 2\nclick 返回");
        Assert.StartsWith("下一步：点「赚钱」", 提示());

        _f.显示<赚钱>(赚钱.路径);
        _f.点击("差事/0");
        Assert.StartsWith("再下一步：", 提示());

        _wj.队伍[0] = 战斗夹具.兵(攻击: 1000);
        开战.开始(战斗夹具.队伍((0, 战斗夹具.兵(血量: 1))), "偷袭商人");
        // The limit of 3000 frames turns a battle that does not end into a failed assertion
        // instead of a hang.
        for (int i = 0; UI.单例.获取面板<战斗结果>(战斗结果.路径) == null && i < 3000; i++) _f.帧();
        _f.帧(2);
        Assert.Empty(ObjectFinder.All(_f.引擎.Scene, "引导"));
    }

    [Fact]
    public void 旧存档没有提示()
    {
        // 引导.新开 is not called here, which is what sets this campaign apart from the one above.
        _f.帧();
        Assert.Empty(ObjectFinder.All(_f.引擎.Scene, "引导"));
    }
}
