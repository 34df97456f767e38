/*
 * Starts the whole game on a test engine and checks where the start ends up. Each starting test
 * makes a 游戏夹具, often with a replaced resource file or its own data folder, and 启动 assembles the
 * game, runs a few frames and hands back 运行游戏, whose 失败原因 is null after a good start. Faulty
 * tables, templates or deployment settings must end on the error screen, whereas damaged settings
 * or saves must not stop the game. 嵌套 and 改 produce the faulty texts, and the last test needs no
 * engine: it compares the source code with the checker's list.
 */
using Juyi.Platform;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

public class 启动测试
{
    /// <summary>
    /// The screen size is set before 装配, so the start already sees it when it works out its scale.
    /// The callers read the outcome straight away, so the three frames have to carry the start to
    /// its end, good or bad.
    /// </summary>
    private static 运行游戏 启动(游戏夹具 夹具, int 宽 = 540, int 高 = 1080)
    {
        夹具.引擎.ScreenWidth = 宽;
        夹具.引擎.ScreenHeight = 高;
        var 对象 = 游戏装配.装配(夹具.引擎);
        夹具.帧(3);
        return 对象.GetComponent<运行游戏>();
    }

    /// <summary>
    /// The scale is the width over half the height: 1080 / (1920 × 0.5) = 1.125, and 540 / 540 = 1.
    /// 宽度 holds that half height, 960 in the second case. The expected scales are exact in binary,
    /// so they are compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 1f)]
    [InlineData(1080, 1920, 1.125f)]
    [InlineData(540, 1080, 1f)]
    public void 宽度缩放_屏宽除以半个屏高(int 宽, int 高, float 期望)
    {
        using var 夹具 = new 游戏夹具();
        var 启 = 启动(夹具, 宽, 高);
        Assert.Equal(期望, 启.宽度缩放);
        Assert.Equal(期望, 夹具.引擎.Settings.GetFloat(面板基类.宽度缩放键));
        Assert.Equal(高 * 0.5f, 启.宽度);
    }

    [Fact]
    public void 首次启动_建存档目录_表读入_首页在中层_之后才初始化广告()
    {
        using var 夹具 = new 游戏夹具();
        var 启 = 启动(夹具);
        Assert.True(Directory.Exists(Path.Combine(夹具.数据目录, "kvor")));
        Assert.NotEmpty(资源.单例.索引_小兵);
        var 首 = UI.单例.获取面板<首页>(首页.路径);
        Assert.Same(UI.单例.中层, 首.t.Parent);
        Assert.True(启.首页已就绪 && AdSdk.Current.Initialised);
        Assert.Null(启.失败原因);
        Assert.Equal((1f, 1f), (夹具.引擎.Settings.GetFloat("音乐"), 夹具.引擎.Settings.GetFloat("音效")));
    }

    /// <summary>
    /// 嵌套("数据", "a", 2) gives &lt;数据&gt;&lt;a&gt;&lt;a&gt;&lt;/a&gt;&lt;/a&gt;&lt;/数据&gt;. The text
    /// stays well formed at any depth, so only a limit on nesting can refuse it.
    /// </summary>
    private static string 嵌套(string 根, string 元素, int 层) =>
        $"<{根}>" + string.Concat(Enumerable.Repeat($"<{元素}>", 层)) + string.Concat(Enumerable.Repeat($"</{元素}>", 层)) + $"</{根}>";

    /// <summary>
    /// The Contains check keeps the cases honest: were the shipped file reworded, Replace would
    /// change nothing and the test would start the game with a sound file. Each occurrence of 原 is
    /// replaced, not just the first.
    /// </summary>
    private static string 改(string 文件, string 原, string 新)
    {
        var 文 = File.ReadAllText(Path.Combine(游戏夹具.资源目录, 文件));
        Assert.Contains(原, 文);
        return 文.Replace(原, 新);
    }

    // Files made from the shipped ones: nesting that would take minutes to build into a tree, and faults that
    // only show between tables or in what a screen needs of its template.
    public static TheoryData<string, string, string> 生成的坏文件 => new()
    {
        { "xml/战争.xml", 嵌套("数据", "a", 200_000), "nested more than 64 levels" },
        { "UI/首页.xml", 嵌套("node", "node", 200_000), "nested more than 64 levels" },
        { "xml/战争.xml", 改("xml/战争.xml", "势力索引=\"3\" 兵源=\"3\"", "势力索引=\"3\" 兵源=\"55\""), "group 55 (海寇) has no soldier of level 1" },
        { "xml/遭遇战.xml", 改("xml/遭遇战.xml", "索引=\"1\" 数量=\"5\"", "索引=\"99\" 数量=\"5\""), "soldier 99 does not exist" },
        { "UI/招兵.xml", 改("UI/招兵.xml", "class=\"招兵\" ", ""), "the root of UI/招兵 must carry the class 招兵" },
        { "UI/画布.xml", 改("UI/画布.xml", "name=\"弹层\"", "name=\"顶层\""), "the canvas needs a child node named 弹层" },
    };

    /// <summary>
    /// A null 内容 stands for a missing file. 提到 is the text the report has to contain: the file's
    /// name where that is enough, otherwise the fault itself.
    /// </summary>
    [Theory]
    [InlineData("xml/兵种.xml", "<兵种><兵 1=\"x\"", "xml/兵种.xml")]
    [InlineData("UI/首页.xml", "<node class=\"首页\"><Label size=\"大\"/></node>", "UI/首页.xml")]
    [InlineData("UI/样式.xml", "<styles><style/></styles>", "UI/样式.xml")]
    [InlineData("UI/功能/日志.xml", null, "UI/功能/日志.xml")]
    [InlineData("UI/游戏主页.xml", "<node class=\"没有的类\"/>", "UI/游戏主页.xml")]
    [InlineData("UI/队伍.xml", "<!DOCTYPE node [<!ENTITY a \"甲\">]><node>&a;</node>", "not allowed")]
    [InlineData("UI/存档.xml", null, "UI/存档.xml")]
    [InlineData("部署.json", "{}", "部署.json")]
    [MemberData(nameof(生成的坏文件))]
    public void 验证不过的表或模板_启动也停在错误画面_不显示游戏_无窗口时退出(string 文件, string 内容, string 提到)
    {
        using var 夹具 = new 游戏夹具(额外文件: new Dictionary<string, string> { [文件] = 内容 });
        var 检查 = new StringWriter();
        // The command-line check goes over the same folder first and must return 1, so a fault
        // found by the command and a fault that stops the game are held to the same wording.
        Assert.Equal(1, 启动检查.命令(new[] { 夹具.资源 }, 检查));
        Assert.Contains(文件 + ": ", 检查.ToString());
        Assert.Contains(提到, 检查.ToString());

        var 启 = 启动(夹具);

        Assert.Contains(提到, 启.失败原因);
        var 原因 = 夹具.引擎.Scene.Find("启动失败/原因").GetComponent<Label>().Text;
        Assert.Contains(提到, 原因);
        Assert.Contains("原因：", 原因);
        // " at " opens the lines of a .NET stack trace; the player is to see the reason without
        // one.
        Assert.DoesNotContain(" at ", 原因);
        // With no canvas in the scene, the start stopped before it built any of the game's panels.
        Assert.Null(夹具.引擎.Scene.Find("画布(Clone)"));
        Assert.True(夹具.引擎.QuitRequested);
        Assert.NotEmpty(夹具.日志含("startup stopped: "));
    }

    [Theory]
    [InlineData("UI/招兵.xml", "class=\"招兵\" ", "", "the root of UI/招兵 must carry the class 招兵")]
    [InlineData("UI/功能/战斗兵种.xml", "<Group hits=\"false\"/>", "<Group hits=\"不\"/>", "UI/功能/战斗兵种.xml")]
    public void 模板检查记在数据文件夹_模板改了再启动_仍整查一遍(string 文件, string 原, string 新, string 提到)
    {
        // The data folder belongs to the test and not to a fixture, so the record of checked
        // templates written by the first start is still there for the second and third.
        var 数据 = Path.Combine(Path.GetTempPath(), "juyi-test-checked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(数据);
        try
        {
            string 资源;
            // 第一次 is kept undisposed around the later starts because they borrow its resource
            // folder.
            using (var 第一次 = new 游戏夹具(数据: 数据, 额外文件: new Dictionary<string, string>()))
            {
                资源 = 第一次.资源;
                Assert.Null(启动(第一次).失败原因);
                Assert.True(File.Exists(Path.Combine(数据, 启动检查.检查记录文件)));
                File.Copy(Path.Combine(游戏夹具.资源目录, 文件), Path.Combine(资源, 文件), overwrite: true);
                // The file was just written again with its shipped text, so this start must pass;
                // the next one finds the record in place but a changed text, and must report the
                // fault.
                using (var 第二次 = new 游戏夹具(资源: 资源, 数据: 数据))
                    Assert.Null(启动(第二次).失败原因);

                File.WriteAllText(Path.Combine(资源, 文件), 改(文件, 原, 新));
                using var 第三次 = new 游戏夹具(资源: 资源, 数据: 数据);
                Assert.Contains(提到, 启动(第三次).失败原因);
            }
        }
        finally
        {
            Directory.Delete(数据, true);
        }
    }

    /// <summary>The tables read ahead on a worker are the start's tables, faults and all; read ahead from another
    /// folder they are not taken.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void 预读的表就是启动读的表_坏表照样停下_别的文件夹的不用(bool 坏表, bool 同一文件夹)
    {
        var 额外 = new Dictionary<string, string>();
        if (坏表) 额外["xml/遭遇战.xml"] = 改("xml/遭遇战.xml", "索引=\"1\" 数量=\"5\"", "索引=\"99\" 数量=\"5\"");
        using var 夹具 = new 游戏夹具(额外文件: 额外);
        // Reading ahead has to come before the start that may use it. In the last case the sound
        // shipped tables are read ahead while the fixture's own are faulty, so a start that took
        // them would wrongly succeed.
        资源.预读表格(同一文件夹 ? 夹具.资源 : 游戏夹具.资源目录);
        var 启 = 启动(夹具);
        if (坏表) Assert.Contains("soldier 99 does not exist", 启.失败原因);
        else
        {
            Assert.Null(启.失败原因);
            // The tables are read and checked afresh here, and the count must agree with what the
            // start took over.
            Assert.Equal(资源.单例.索引_小兵.Count, 表格检查.检查(方法.单例.读取xml).索引_小兵.Count);
        }
    }

    /// <summary>
    /// A null 内容 leaves the file out, and a null 字段 means the fault lies in the file as a whole. In
    /// the fourth case 广告位 has nine digits but is a number and not a string, which is refused too.
    /// </summary>
    [Theory]
    [InlineData(null, null, "the file is missing")]
    [InlineData("{\"广告位\": \"100000001\", \"聊天群链接\": \"https://a.example/\"}", "clientID", "the field is missing")]
    [InlineData("{\"clientID\": \"ABCDEFGHIJKLMNOPQR\", \"广告位\": \"100000001\", \"聊天群链接\": \"https://a.example/\"}", "clientID", "18 lowercase")]
    [InlineData("{\"clientID\": \"abcdefghijklmnopqr\", \"广告位\": 100000001, \"聊天群链接\": \"https://a.example/\"}", "广告位", "9 decimal digits")]
    [InlineData("{\"clientID\": \"abcdefghijklmnopqr\", \"广告位\": \"100000001\", \"聊天群链接\": \"file:///etc/passwd\"}", "聊天群链接", "http or https")]
    [InlineData("[1, 2]", null, "one object")]
    public void 部署设置有误_停在错误画面_说出文件与字段(string 内容, string 字段, string 原因)
    {
        using var 夹具 = new 游戏夹具(额外文件: new Dictionary<string, string> { [部署设置.文件] = 内容 });
        var 启 = 启动(夹具);
        var 说明 = 夹具.引擎.Scene.Find("启动失败/原因").GetComponent<Label>().Text;
        Assert.Contains("文件：" + 部署设置.文件, 说明);
        if (字段 != null) Assert.Contains("字段：" + 字段, 说明);
        Assert.Contains(原因, 说明);
        // The login object must not exist: the start stops before it gets that far.
        Assert.Null(夹具.引擎.Scene.Find(login.对象名));
        Assert.True(夹具.引擎.QuitRequested);
    }

    [Theory]
    [InlineData("settings.json", "设置文件")]
    [InlineData("kvor/存档.txt", "存档文件已损坏")]
    public void 设置或存档损坏_照常启动_首页上告诉玩家一次(string 文件, string 提到)
    {
        var 数据 = Path.Combine(Path.GetTempPath(), "juyi-test-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(数据, "kvor"));
        // The text is broken for either file, and it has to be on disk before the fixture starts
        // the game.
        File.WriteAllText(Path.Combine(数据, 文件), "{ 坏了");
        try
        {
            using var 夹具 = new 游戏夹具(数据: 数据);
            var 启 = 启动(夹具);
            Assert.Null(启.失败原因);
            var 提示 = 夹具.引擎.Scene.Find("提示").GetComponent<Label>();
            Assert.Contains(提到, 提示.Text);

            // Hiding and showing the title screen again would bring the notice back if it were not
            // used up by the first showing.
            UI.单例.隐藏面板(首页.路径);
            UI.单例.显示面板<首页>(首页.路径, UI层级.底层);
            夹具.帧(3);
            Assert.Null(夹具.引擎.Scene.Find("提示"));
        }
        finally
        {
            Directory.Delete(数据, true);
        }
    }

    [Fact]
    public void 代码里的每个模板路径_都在检查的清单上()
    {
        var 清单 = 启动检查.模板清单.Select(m => m.路径).ToHashSet();
        // The pattern takes quoted text from UI/ up to the next quote, so a path joined from
        // shorter strings is not seen whole.
        var 代码里 = Directory.EnumerateFiles(RepoRoot.Combine("src", "game"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"(UI/[^\"]+)\"").Select(m => m.Groups[1].Value))
            .ToHashSet();
        // Without this, a search that found nothing would let the comparison below pass on an
        // empty set.
        Assert.NotEmpty(代码里);
        // The style sheet is named in the code but is not a template, so it is taken out before
        // comparing.
        Assert.Empty(代码里.Except(清单).Except(new[] { 游戏资料.档案.StylesPath }));
    }
}
