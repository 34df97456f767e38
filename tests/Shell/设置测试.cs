using System.Numerics;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>The settings page from the hall: every control stores its setting at once and applies it.</summary>
public sealed class 设置测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new(启动: true);
    private readonly 玩家 _wj;

    public 设置测试()
    {
        _f.帧(2);
        _wj = _f.新战役();
        UI.单例.隐藏面板(首页.路径);
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层);
        战役.显示常驻面板();
        _f.帧(3);
        _f.点击("菜单/设置");
        _f.帧(2);
    }

    public void Dispose() => _f.Dispose();

    private 设置面板 面板 => UI.单例.获取面板<设置面板>(设置面板.路径);
    private Settings 设置 => _f.引擎.Settings;
    private Slider 滑条(string 名称) => 面板.全部UI[名称].OfType<Slider>().Single();

    /// <summary>The battle speeds keep their words whole at every interface size: on a narrow page they take more
    /// rows instead of clipping "上次".</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void 开战速度按钮的字不被截断(int 缩放)
    {
        游戏设置.界面缩放 = 缩放;
        _f.帧(3);
        for (int i = 0; i <= 4; i++)
        {
            var 字 = _f.引擎.Scene.Find($"开战{i}/文字").GetComponent<Label>();
            float 宽 = 字.Node.Size.X - 2 * 字.SideInset;
            // A rounded button keeps its rim clear of the text.
            Assert.True(字.Layout.Width <= 宽 - 16 && 字.UsedFontSize == 字.FontSize, $"开战{i} at {缩放} %: text {字.Layout.Width:0.#} in {宽:0.#}");
        }
    }

    [Theory]
    [InlineData("音乐", "音乐文字", "音乐音量：40%")]
    [InlineData("音效", "音效文字", "音效音量：40%")]
    public void 音量滑条存下浮点并交给音效管理(string 名称, string 文字, string 显示)
    {
        滑条(名称).Value = 0.4f;
        Assert.Equal(0.4f, 设置.GetFloat(名称), 3);
        Assert.Equal(0.4f, 名称 == "音乐" ? 音效.单例.音乐音量 : 音效.单例.音效音量, 3);
        Assert.Equal(显示, _f.文字(文字));
    }

    [Theory]
    [InlineData("开战3", 1, 3)]
    [InlineData("开战0", 2, 2)] // "上次": the speed chosen last stays
    public void 开战速度(string 按钮, int 上次, int 开战时)
    {
        if (按钮 == "开战0") _f.点击("开战4");
        _f.点击(按钮);
        Assert.False(_f.可点击(按钮));
        // The one in force is lit as chosen, not merely greyed; the others are not.
        for (int i = 0; i < 5; i++)
            Assert.Equal("开战" + i == 按钮, _f.引擎.Scene.Find("开战" + i).GetComponent<Button>().Selected);
        _wj.倍速 = 上次;
        _wj.队伍[0] = 战斗夹具.兵(血量: 100000);
        开战.开始(战斗夹具.队伍((0, 战斗夹具.兵(血量: 100000))), "打野");
        _f.帧(3);
        Assert.Equal(开战时, _wj.倍速);
    }

    [Fact]
    public void 色弱配色换掉战场上双方的颜色()
    {
        _f.点击("色弱");
        Assert.Equal("色弱友好配色：开", _f.文字("色弱"));
        Assert.Equal(1, 设置.GetInt(配色.色弱配色键));
        _wj.队伍[0] = 战斗夹具.兵();
        开战.开始(战斗夹具.队伍((0, 战斗夹具.兵())), "打野");
        _f.帧(3);
        var zd = UI.单例.获取面板<战斗>(战斗.路径);
        for (int v = 0; v < 2; v++)
        {
            string 名 = v == 0 ? "敌方" : "我方";
            Assert.NotEqual(配色.颜色(名, ""), 配色.颜色(名, 配色.色盲配色));
            Assert.Equal(配色.颜色(名, 配色.色盲配色), zd.队伍单位[v, 0].g.GetComponent<Image>().Color);
        }
    }

    [Theory]
    [InlineData(127f, 130)]
    [InlineData(150f, 150)]
    [InlineData(90f, 90)]
    public void 界面大小按十取整存下(float 拖到, int 存下)
    {
        滑条("缩放").Value = 拖到;
        Assert.Equal(存下, 设置.GetInt(游戏设置.界面缩放键));
        Assert.Equal($"界面大小：{存下}%", _f.文字("缩放文字"));
    }

    /// <summary>A drag along the size slider: while the finger is on it only the label follows (the page does not
    /// change size under the finger); letting go applies the size, and the open page reflows into it.</summary>
    [Fact]
    public void 拖动界面大小松手才应用_打开的设置页随之重排()
    {
        var 条 = 滑条("缩放");
        var 原 = 条.Node.WorldRect;
        var 指针 = _f.引擎.Pointer;
        指针.MoveTo(new Vector2(原.X + 2, 原.Center.Y));
        _f.帧();
        指针.Press();
        _f.帧();
        for (int i = 1; i <= 6; i++)
        {
            指针.MoveTo(new Vector2(原.X + 2 + (原.Width - 2) * i / 6, 原.Center.Y));
            _f.帧();
        }
        Assert.Equal("界面大小：150%", _f.文字("缩放文字"));
        Assert.Equal(100, 游戏设置.界面缩放);
        Assert.Equal(原, 条.Node.WorldRect);
        指针.Release();
        _f.帧(2);
        Assert.Equal(150, 设置.GetInt(游戏设置.界面缩放键));
        Assert.Equal(1.5f, UI.单例.画布.LocalScale.X);
        // The page now lies in 720 units of width: the slider narrows to it and is drawn half as large again.
        var 新 = 条.Node.WorldRect;
        Assert.Equal(1.5f * (1080 / 1.5f - 100 - 160), 新.Width, 1);
        Assert.Equal(540, 新.Center.X, 1);
        Assert.Equal(150, 条.Value);
    }

    [Fact]
    public void 全屏开关无窗口时也存下_帮助从这里打开_Esc一层层关()
    {
        _f.点击("全屏");
        Assert.Equal("全屏：开", _f.文字("全屏"));
        Assert.True(游戏设置.全屏);
        _f.点击("帮助");
        _f.帧(2);
        Assert.Contains("【按键】", _f.文字("页面/说明/内容/正文"));
        _f.运行("key Escape");
        Assert.Null(UI.单例.获取面板<帮助页>(帮助页.路径));
        Assert.NotNull(面板);
        _f.运行("key Escape");
        Assert.Null(面板);
        Assert.NotNull(UI.单例.获取面板<游戏主页>(游戏界面.游戏主页));
    }
}

/// <summary>
/// Settings out of their range, from the file or from --set, as the program meets them: every start runs, the
/// value is held to its range (the log names the key), and --set, which is for one run, never changes the file.
/// </summary>
public sealed class 设置范围测试 : IDisposable
{
    private readonly string _数据 = Path.Combine(Path.GetTempPath(), "juyi-range-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_数据, true); } catch (IOException) { }
    }

    private const string 原文件 = "{\"floats\":{\"音乐\":0.5,\"音效\":0.5},\"ints\":{\"解锁存档数量\":2}}";

    [Theory]
    [InlineData("{\"floats\":{\"音乐\":1e39,\"音效\":0.5},\"ints\":{}}", "", "音乐")]
    [InlineData("{\"floats\":{\"音乐\":-1e39,\"音效\":-3},\"ints\":{\"解锁存档数量\":99}}", "", "音效")]
    [InlineData(原文件, "音乐=abc", null)]
    [InlineData(原文件, "音乐=1e39", "音乐")]
    [InlineData(原文件, "音效=0.3", null)]
    [InlineData(原文件, "音效=NaN", "音效")]
    public void 超出范围的设置照常开始_一次运行的设置不写进文件(string 文件, string 设置, string 日志提到)
    {
        Directory.CreateDirectory(_数据);
        var 路径 = Path.Combine(_数据, "settings.json");
        File.WriteAllText(路径, 文件);
        var 脚本 = Path.Combine(_数据, "脚本.txt");
        File.WriteAllText(脚本, "wait-for 标题\nclick 1\nwait 2\nclick 6\nwait 2\nquit\n");
        var 参数 = new List<string> { "--headless", "--no-login", "--data-dir", _数据, "--script", 脚本 };
        if (设置 != "") 参数.AddRange(["--set", 设置]);

        var (退出码, _, 错误) = 程序.运行(参数.ToArray());

        Assert.True(退出码 == 0, 错误);
        if (日志提到 != null) Assert.Matches($"setting {日志提到} = .* (is outside|is not a finite number)", 错误);
        var 之后 = File.ReadAllText(路径);
        Assert.DoesNotContain("Infinity", 之后);
        Assert.DoesNotContain("NaN", 之后);
        if (文件 == 原文件)
        {
            // What --set gave is nowhere in the file: the stored volumes are as they were.
            Assert.Contains("\"音乐\": 0.5", 之后);
            Assert.Contains("\"音效\": 0.5", 之后);
        }
    }
}
