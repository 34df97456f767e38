/*
 * Drives the game in process to check the home screen, the screens opened from the main menu, and
 * the return from a campaign. A typical test assembles the engine, steps a few frames until the
 * home panel exists, sends click, key, print and wait lines through the fixture, then reads
 * panels, settings or the save file. Game and assertions share the UI, sound and resource
 * singletons, so stored settings and replaced services are set before assembly.
 */
using Juyi.Battle;
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

public class 首页测试 : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// fixture.
    /// </summary>
    private readonly 游戏夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    /// <summary>The whole startup, as a play run does it, up to the home screen.</summary>
    private 首页 启动()
    {
        游戏装配.装配(_夹具.引擎, 登录: false);
        _夹具.帧(3);
        return UI.单例.获取面板<首页>(首页.路径) ?? throw new Xunit.Sdk.XunitException("no home screen after startup");
    }

    /// <summary>
    /// Only a stored 1 or a missing value reads as on. With 0.5 the label says off, yet the press
    /// stores 0 and the label stays off; a stored 0 goes to 1.
    /// </summary>
    [Theory]
    [InlineData(null, "音乐：开", 0f, "音乐：关")]
    [InlineData(1f, "音乐：开", 0f, "音乐：关")]
    [InlineData(0f, "音乐：关", 1f, "音乐：开")]
    [InlineData(0.5f, "音乐：关", 0f, "音乐：关")]
    public void 音乐开关_存储值与标签(float? 存储, string 打开时, float 按后存储, string 按后)
    {
        if (存储.HasValue) _夹具.引擎.Settings.SetFloat("音乐", 存储.Value);
        启动();
        var 输出 = _夹具.脚本("click 1\nprint 4\nclick 4\nprint 4");
        Assert.Equal($"{打开时}\n{按后}\n", 输出);
        Assert.Equal(按后存储, _夹具.引擎.Settings.GetFloat("音乐"));
    }

    [Fact]
    public void 音效开关_来回两次回到开()
    {
        启动();
        Assert.Equal("音效：开\n音效：关\n音效：开\n", _夹具.脚本("click 1\nprint 5\nclick 5\nprint 5\nclick 5\nprint 5"));
        Assert.Equal(1f, _夹具.引擎.Settings.GetFloat("音效"));
        Assert.Equal(1f, 音效.单例.音效音量);
    }

    [Fact]
    public void 每次点击有按钮声_音效关掉后立刻无声()
    {
        启动();
        _夹具.脚本("click 1\nwait 1");
        Assert.Contains(音效.单例.音效列表, s => s.Clip?.Name == 声音.按钮);
        _夹具.脚本("click 5\nwait 1");
        Assert.All(音效.单例.音效列表, s => Assert.Equal(0f, s.Volume));
        // The 30 frames let the sound of the click on 5 run out; otherwise the list could still
        // hold it and say nothing about the click on 6.
        _夹具.脚本("wait 30\nclick 6\nwait 1");
        Assert.Empty(音效.单例.音效列表);
    }

    [Fact]
    public void 帮助页_开始隐藏_1打开_6关上()
    {
        var 页 = 启动();
        var 帮助 = 页.获取对象["帮助"].GameObject;
        Assert.False(帮助.ActiveSelf);
        _夹具.脚本("click 1");
        Assert.True(帮助.ActiveSelf);
        _夹具.脚本("click 6");
        Assert.False(帮助.ActiveSelf);
    }

    [Fact]
    public void 帮助页说实话_存档在哪些时候保存_战斗中途退出不算()
    {
        启动();
        _夹具.脚本("click 1");
        var 正文 = _夹具.引擎.Scene.Find("帮助/页面/说明/内容/正文").GetComponent<Label>().PlainText;
        // A missing heading makes IndexOf return -1, which the range rejects, so the test fails
        // there too.
        var 存档 = 正文[正文.IndexOf("【存档】")..];
        Assert.DoesNotContain("随时", 存档);
        Assert.Contains("返回首页", 存档);
        Assert.Contains("这一仗不算数", 存档);
        // The war: raids cost the reputation the result takes, and that below 0 closes every recruiting place; a
        // newcomer is not told to begin with them.
        var 战争 = 正文[正文.IndexOf("【战争】")..正文.IndexOf("【战斗】")];
        // The expected numbers come from the battle rules, so changing a raid's cost without the
        // help text fails here.
        Assert.Contains($"商人{战斗结果.偷袭声望("偷袭商人")}点、村庄{战斗结果.偷袭声望("偷袭村庄")}点", 战争);
        Assert.DoesNotContain("起步", 战争);
        Assert.Contains("声望一低于0，所有招兵点都关门", 正文[正文.IndexOf("【招兵】")..正文.IndexOf("【队伍】")]);
    }

    [Fact]
    public void 开始游戏_打开存档界面_首页随之关闭()
    {
        启动();
        _夹具.脚本("click 0\nwait 3");
        Assert.NotNull(UI.单例.获取面板<选择存档>(游戏界面.存档));
        Assert.Null(UI.单例.获取面板<首页>(首页.路径));
    }

    private sealed class 打开器(bool 能打开) : IUrlOpener
    {
        public readonly List<Uri> 地址 = new();
        public bool Open(Uri address) { 地址.Add(address); return 能打开; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void 交流群_交给系统打开_打不开时在首页说明链接(bool 能打开)
    {
        var 开 = new 打开器(能打开);
        _夹具.引擎.SetService<IUrlOpener>(开);
        启动();
        _夹具.脚本("click 2\nwait 1");
        var 链接 = 部署设置.读取().聊天群链接;
        Assert.Equal(new[] { new Uri(链接) }, 开.地址);
        var 提示 = _夹具.引擎.Scene.Find("提示")?.GetComponent<Label>();
        if (能打开) Assert.Null(提示);
        else Assert.Contains(链接, 提示.Text);
    }

    /// <summary>
    /// Button 3 and Escape both raise the question; Enter then confirms, while a second Escape
    /// cancels like the cancel button.
    /// </summary>
    [Theory]
    [InlineData("click 3\nwait-for 答/确认\nclick 确认", true)]
    [InlineData("click 3\nwait-for 答/确认\nclick 取消\nwait 1", false)]
    [InlineData("key Escape\nwait-for 答/确认\nkey Enter", true)]
    [InlineData("key Escape\nwait-for 答/确认\nkey Escape\nwait 1", false)]
    public void 退出先问_确认才结束游戏(string 步骤, bool 结束)
    {
        启动();
        _夹具.脚本(步骤);
        Assert.Equal(结束, _夹具.引擎.QuitRequested);
        if (!结束) Assert.Null(确认框.当前);
    }

    [Fact]
    public void 首页首帧_销毁其他面板()
    {
        启动();
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层);
        UI.单例.显示面板<日志>(日志.路径, UI层级.弹层);
        _夹具.帧();
        // The home shown at startup has already had its first frame, so it is hidden and shown
        // again to go through another one, now with two other panels open.
        UI.单例.隐藏面板(首页.路径);
        UI.单例.显示面板<首页>(首页.路径, UI层级.底层);
        _夹具.帧(2);
        Assert.Equal(new[] { 首页.路径 }, UI.单例.面板字典.Keys);
    }

    [Theory]
    [InlineData("战争", "UI/打架")]
    [InlineData("招兵", "UI/招兵")]
    [InlineData("队伍", "UI/队伍")]
    [InlineData("赚钱", "UI/赚钱")]
    [InlineData("买马", "UI/买马")]
    [InlineData("战况", "UI/战况")]
    public void 主页按钮_打开各自的界面_只开一个(string 按钮, string 路径)
    {
        // No home screen here: resources are loaded directly and slot 0 gets a player before the
        // main menu is shown.
        资源.单例.初始化资源();
        资源.单例.存档数组[0] = new 玩家();
        _夹具.脚本($"show {游戏界面.游戏主页} 0\nwait-for {按钮}\nclick {按钮}\nwait 3");
        var 界面 = UI.单例.获取面板<面板基类>(路径);
        Assert.NotNull(界面);
        // Showing an open path again must return the same instance, not build a second panel.
        UI.单例.显示面板<面板基类>(路径, UI层级.底层);
        _夹具.帧(3);
        Assert.Same(界面, UI.单例.获取面板<面板基类>(路径));
        Assert.Equal(new[] { 游戏界面.游戏主页, 路径 }, UI.单例.面板字典.Keys);
    }
}

public class 返回首页测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    [Fact]
    public void 返回_先存全部存档_再回首页_首页清掉战役面板()
    {
        游戏装配.装配(_夹具.引擎, 登录: false);
        _夹具.帧(3);
        // What entering a campaign leaves on screen: the main menu, the back button, the log popup; the home is gone.
        资源.单例.存档数组[2] = new 玩家 { 钱 = 4321 };
        资源.单例.存档索引 = 2;
        UI.单例.隐藏面板(首页.路径);
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层);
        UI.单例.显示面板<返回首页>(游戏界面.返回首页, UI层级.上层);
        UI.单例.显示面板<日志>(日志.路径, UI层级.弹层);
        _夹具.帧(2);
        // With no save file before the click, the 4321 read back below can only have been written
        // by the return.
        Assert.False(File.Exists(存档.存档路径));

        _夹具.脚本("click 返回首页\nwait 3");

        Assert.Equal(4321, 存档.读取存档()[2].钱);
        Assert.Equal(new[] { 首页.路径 }, UI.单例.面板字典.Keys);
        var 首 = UI.单例.获取面板<首页>(首页.路径);
        Assert.Same(UI.单例.底层, 首.t.Parent);
        Assert.False(首.获取对象["帮助"].GameObject.ActiveSelf);
    }
}
