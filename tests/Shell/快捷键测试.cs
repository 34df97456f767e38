using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>
/// The keyboard as a player uses it, pressed by the script step "key" through the engine's keyboard, the input
/// service and the event centre; and what the end of a run stores while a campaign is open.
/// </summary>
public sealed class 快捷键测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new(启动: true);
    private readonly 玩家 _wj;

    public 快捷键测试()
    {
        _f.帧(2); // the title screen's first frame, which clears every other panel, has passed
        _wj = _f.新战役();
        _wj.钱 = 4321;
        // As the slot screen leaves it: the title screen gone, the hall and its standing panels up.
        UI.单例.隐藏面板(首页.路径);
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层);
        战役.显示常驻面板();
        _f.帧(3);
    }

    public void Dispose() => _f.Dispose();

    private 战斗 打起来(int 倍速)
    {
        _wj.倍速 = 倍速;
        _wj.队伍[0] = 战斗夹具.兵(血量: 100000);
        var 敌人 = 战斗夹具.队伍((0, 战斗夹具.兵(血量: 100000)));
        开战.开始(敌人, "打野");
        _f.帧(3);
        return UI.单例.获取面板<战斗>(战斗.路径);
    }

    [Fact]
    public void Esc关掉最上面的页面_大厅里回首页并存档()
    {
        _f.显示<队伍>(队伍.路径);
        _f.运行("key Escape");
        Assert.Null(UI.单例.获取面板<队伍>(队伍.路径));
        Assert.NotNull(UI.单例.获取面板<游戏主页>(游戏界面.游戏主页));

        _f.运行("key Escape\nwait 3");
        Assert.NotNull(UI.单例.获取面板<首页>(首页.路径));
        Assert.Null(UI.单例.获取面板<游戏主页>(游戏界面.游戏主页));
        Assert.Equal(4321, 存档.读取存档()[0].钱);
    }

    /// <summary>One button a screen shows "Esc": the corner's 返回首页 in the hall, the screen's own back elsewhere.</summary>
    [Fact]
    public void 只有Esc会按的那个按钮标着Esc()
    {
        bool 角上标着() => UI.单例.获取面板<返回首页>(游戏界面.返回首页).获取对象["键"].GameObject.ActiveInHierarchy;
        Assert.True(角上标着());
        _f.显示<Juyi.Screens.打架>(游戏界面.打架);
        _f.帧(2);
        Assert.False(角上标着());
        Assert.True(UI.单例.获取面板<Juyi.Screens.打架>(游戏界面.打架).获取对象["键"].GameObject.ActiveInHierarchy);
        _f.运行("key Escape\nwait 3");
        Assert.True(角上标着());
    }

    [Fact]
    public void 战斗中Esc什么也不关()
    {
        var zd = 打起来(1);
        _f.运行("key Escape\nwait 2");
        Assert.Same(zd, UI.单例.获取面板<战斗>(战斗.路径));
        Assert.NotNull(UI.单例.获取面板<游戏主页>(游戏界面.游戏主页));
    }

    /// <summary>Keys pressed in turn, and the speed setting after each.</summary>
    [Theory]
    [InlineData(2, "Space,Space,4,1,Space,3", new[] { 0, 2, 4, 1, 0, 3 })]
    [InlineData(0, "Space,2", new[] { 1, 2 })]
    public void 空格暂停继续_数字键选倍速(int 开始, string 键, int[] 之后)
    {
        var zd = 打起来(开始);
        var 键列 = 键.Split(',');
        for (int i = 0; i < 键列.Length; i++)
        {
            _f.运行("key " + 键列[i]);
            Assert.Equal(之后[i], _wj.倍速);
            Assert.Equal(zd.倍速[之后[i]], _f.引擎.Time.TimeScale);
            Assert.False(zd.倍速按钮(之后[i]).Interactable);
        }
    }

    private static int 按钮声() => 音效.单例.音效列表.Count(s => s.Clip?.Name == 声音.按钮);

    /// <summary>A key presses its button with the click's tap; a greyed-out button is silent either way.</summary>
    [Theory]
    [InlineData("队伍", "Escape", 1)]
    [InlineData("确认", "Enter", 1)]
    [InlineData("战斗1", "Space", 1)]
    [InlineData("战斗1", "3", 1)]
    [InlineData("战斗2", "2", 0)]
    public void 按键按下按钮_和点击一样响一声(string 场面, string 键, int 响声)
    {
        switch (场面)
        {
            case "队伍": _f.显示<队伍>(队伍.路径); break;
            case "确认": 确认框.询问("确定吗", () => { }); _f.帧(3); break;
            default: 打起来(场面[^1] - '0'); break;
        }
        Assert.Equal(0, 按钮声());
        _f.运行("key " + 键 + "\nwait 2");
        Assert.Equal(响声, 按钮声());
    }

    [Fact]
    public void 退出时存下大厅里最后一步()
    {
        _wj.钱 = 999;
        _f.运行("quit");
        Assert.True(_f.引擎.QuitRequested);
        Assert.Equal(999, 存档.读取存档()[0].钱);
    }

    [Fact]
    public void 打到一半退出_这一仗当没打过()
    {
        _wj.马匹 = 7;
        var zd = 打起来(4);
        _f.帧(30);
        var xb = _wj.队伍[0];
        // The fight has hurt him; the campaign would hear of it only when the fight ends.
        Assert.True(zd.队伍单位[1, 0].血量 < xb.血量上限);
        _f.运行("quit");
        var 读回 = 存档.读取存档()[0];
        Assert.Equal(xb.血量上限, 读回.队伍[0].血量);
        Assert.Equal((7, 0), (读回.马匹, 读回.月));
    }

    [Fact]
    public void 结算页上退出_按离开结算存下()
    {
        _wj.倍速 = 4;
        _wj.队伍[0] = 战斗夹具.兵(攻击: 1000, 血量: 100000);
        _wj.队伍[1] = 战斗夹具.兵(血量: 1, 名称: "阵亡");
        _wj.队伍[1].血量 = 0;
        开战.开始(战斗夹具.队伍((0, 战斗夹具.兵(血量: 50))), "打野");
        for (int i = 0; UI.单例.获取面板<战斗结果>(战斗结果.路径) == null && i < 3000; i++) _f.帧();
        _f.运行("quit");
        var 读回 = 存档.读取存档()[0];
        Assert.Equal(1, 读回.月);
        Assert.Null(读回.队伍[1]);
        Assert.Equal(读回.队伍[0].血量上限, 读回.队伍[0].血量);
    }

    [Fact]
    public void 脚本的按键名写错就不运行()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("key F12"));
        Assert.Contains("Escape", e.Message);
    }
}
