using Juyi.Platform;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// The login screen over the real startup: the store's login stand-in, the compliance kit's stand-in and the
/// component that joins them, driven by clicks as a player would.
/// </summary>
public class 登录测试 : IDisposable
{
    private readonly 游戏夹具 _夹具;

    public 登录测试() => _夹具 = new 游戏夹具();

    public void Dispose() => _夹具.Dispose();

    private Settings 设置 => _夹具.引擎.Settings;

    private login 启动()
    {
        游戏装配.装配(_夹具.引擎);
        _夹具.帧(3);
        // Throws when the screen is absent, so a failed startup is reported here and not as a null
        // reference further on.
        return _夹具.引擎.Scene.Find(login.对象名)?.GetComponent<login>() ?? throw new Xunit.Sdk.XunitException("no login screen");
    }

    /// <summary>
    /// The property pattern is false for null too, so a missing object counts as not active.
    /// </summary>
    private static bool 活动(GameObject o) => o is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>At a large interface the login screen and the two services' cards are drawn that much larger and
    /// laid out in the smaller space, inside the window.</summary>
    [Fact]
    public void 界面放大时登录画面与授权实名卡片一起放大()
    {
        设置.SetInt(游戏设置.界面缩放键, 150);
        var 登 = 启动();
        Assert.Equal(1.5f, 登.Node.WorldScale.X);
        var 窗 = new RectF(0, 0, 1080, 2160);
        foreach (var (步, 卡片) in new[] { ("click 登录\nwait-for 授权登录", "授权卡片"), ("click 授权登录\nwait-for 成年", "认证卡片") })
        {
            _夹具.脚本(步);
            var 框 = _夹具.引擎.Scene.Find(卡片).Node.WorldRect;
            // At 150% the 1080-wide window has 1080 / 1.5 = 720 layout units. A margin of 160
            // leaves 560, drawn at 1.5 times as 840 pixels.
            Assert.Equal(1.5f * (1080 / 1.5f - 160), 框.Width, 1);
            Assert.True(框.X >= 0 && 框.Y >= 0 && 框.Right <= 窗.Right && 框.Bottom <= 窗.Bottom, 卡片 + " " + 框);
        }
    }

    [Fact]
    public void 首次启动_登录画面盖住首页_授权_实名_之后首页可用_再次启动只需登录()
    {
        var 登 = 启动();
        Assert.NotNull(UI.单例.获取面板<首页>(首页.路径));
        Assert.Equal(部署设置.读取().clientID, 登.clientID);
        // The login screen draws above the canvas and takes the pointer meant for the home screen.
        var 画布 = UI.单例.画布.GameObject;
        var 根 = _夹具.引擎.Scene.Roots;
        Assert.True(根.ToList().IndexOf(登.GameObject) > 根.ToList().IndexOf(画布));

        _夹具.脚本("click 登录\nwait-for 授权登录\nclick 授权登录\nwait-for 成年\nclick 成年\nwait 6");

        string 标识 = 设置.GetString(StoreLogin.UnionIdKey);
        Assert.Matches("^[0-9a-f]{32}$", 标识);
        // The stored id and the component's id must agree, since the age answer is looked up under
        // that id on the next line.
        Assert.Equal(标识, 登.userIdentifier);
        Assert.Equal(ComplianceKit.Adult, 设置.GetInt(ComplianceKit.AgeKeyPrefix + 标识));
        Assert.False(活动(登.GameObject));
        _夹具.脚本("click 0\nwait-for 存档一");

        // A second start on the same data folder: the service kept the session, the kit the real-name answer.
        using var 再次 = new 游戏夹具(数据: _夹具.数据目录);
        游戏装配.装配(再次.引擎);
        再次.帧(3);
        var 登2 = 再次.引擎.Scene.Find(login.对象名).GetComponent<login>();
        // No authorisation or age click follows: had either service asked again, its card would
        // still be open and the checks below would fail.
        再次.脚本("click 登录\nwait 8");
        Assert.False(StoreLogin.Current.Asking || ComplianceKit.Current.Asking);
        Assert.False(活动(登2.GameObject));
        Assert.Equal(标识, 登2.userIdentifier);
    }

    /// <summary>
    /// Two ways to the same notice: the service refuses by itself, or its card opens and the player
    /// cancels.
    /// </summary>
    public static IEnumerable<object[]> 登录失败 => new[]
    {
        new object[] { new Dictionary<string, string> { [StoreLogin.FailKey] = "1" }, "" },
        new object[] { new Dictionary<string, string>(), "click 取消\n" },
    };

    [Theory]
    [MemberData(nameof(登录失败))]
    public void 服务拒绝或取消_显示o1_不启动防沉迷_关闭后可再登录(Dictionary<string, string> 覆盖, string 回答)
    {
        foreach (var (k, v) in 覆盖) 设置.Override(k, v);
        var 登 = 启动();
        _夹具.脚本("click 登录\nwait 2\n" + 回答 + "wait-for o1");
        // The compliance kit needs an id from a finished login, so its log must hold no start-up
        // line after a failed one.
        Assert.Empty(_夹具.日志含("compliance: start-up"));
        Assert.Equal("", 登.userIdentifier);

        _夹具.脚本("click o1/关闭\nwait 1");
        Assert.False(登.o1.ActiveSelf);
        // Lifts the forced refusal, so that the second attempt can get as far as the age question.
        foreach (var k in 覆盖.Keys) 设置.DeleteKey(k);
        _夹具.脚本("click 登录\nwait-for 授权登录\nclick 授权登录\nwait-for 成年");
    }

    [Fact]
    public void 资料里没有unionid_悄然结束_登录画面留着_不启动防沉迷()
    {
        设置.Override(StoreLogin.NoUnionIdKey, "1");
        var 登 = 启动();
        _夹具.脚本("click 登录\nwait-for 授权登录\nclick 授权登录\nwait 10");
        // Nothing visible tells the player about this ending; the log line checked below is the
        // only trace of it.
        Assert.True(活动(登.GameObject));
        Assert.False(登.o1.ActiveSelf || 登.o2.ActiveSelf);
        Assert.Empty(_夹具.日志含("compliance: start-up"));
        Assert.NotEmpty(_夹具.日志含("login: attempt dropped"));
    }

    /// <summary>
    /// 500 closes the login screen and 1030 keeps it with o2 on top. 1000 stands for a code with no
    /// handling of its own: the screen stays and no notice appears.
    /// </summary>
    [Theory]
    [InlineData(500, false, false)]
    [InlineData(1030, true, true)]
    [InlineData(1000, true, false)]
    public void 防沉迷回报的代码_500放行_1030显示o2_其他不变(int 代码, bool 画面还在, bool o2显示)
    {
        设置.Override(ComplianceKit.CodeKey, 代码.ToString());
        var 登 = 启动();
        _夹具.脚本("click 登录\nwait-for 授权登录\nclick 授权登录\nwait 10");
        Assert.False(ComplianceKit.Current.Asking);
        Assert.Equal((画面还在, o2显示), (活动(登.GameObject), 活动(登.o2)));
        // Clicking 登录 again shows that the closed notice no longer covers the button.
        if (o2显示) _夹具.脚本("click o2/关闭\nwait 1\nclick 登录");
    }

    /// <summary>
    /// Both notices start open, so each case shows which one an id closes; 3 matches neither and
    /// leaves both.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void cls_1关o1_2关o2_其他不动(int id, bool o1还在, bool o2还在)
    {
        var 登 = 启动();
        登.o1.SetActive(true);
        登.o2.SetActive(true);
        登.cls(id);
        Assert.Equal((o1还在, o2还在), (登.o1.ActiveSelf, 登.o2.ActiveSelf));
    }

    [Theory]
    [InlineData("2026-12-25T20:30", false)]   // a Friday, in the hour
    [InlineData("2026-12-24T20:30", true)]    // a Thursday
    [InlineData("2026-12-26T21:00", true)]    // Saturday, the hour is over
    public void 未成年_只在周五六日二十点放行(string 现在, bool 挡住)
    {
        var 登 = 启动();
        ComplianceKit.Current.Clock = () => DateTime.Parse(现在);
        // "未成年" is asked once more; "返回" there goes back and nothing is kept yet.
        _夹具.脚本("click 登录\nwait-for 授权登录\nclick 授权登录\nwait-for 未成年\nclick 未成年\nwait-for 确认未成年\nclick 返回\nwait 2");
        Assert.False(设置.HasKey(ComplianceKit.AgeKeyPrefix + 登.userIdentifier));
        _夹具.脚本("click 未成年\nwait-for 确认未成年\nclick 确认未成年\nwait 6");
        Assert.Equal((挡住, 挡住), (活动(登.GameObject), 活动(登.o2)));
        Assert.Equal(ComplianceKit.Minor, 设置.GetInt(ComplianceKit.AgeKeyPrefix + 登.userIdentifier));
    }

    /// <summary>A minor's answer given by mistake is not for good: "重新认证" on the notice asks the check again.</summary>
    [Fact]
    public void 选错未成年_重新认证改为成年后放行()
    {
        var 登 = 启动();
        ComplianceKit.Current.Clock = () => DateTime.Parse("2026-12-24T10:00");
        _夹具.脚本("click 登录\nwait-for 授权登录\nclick 授权登录\nwait-for 未成年\nclick 未成年\nwait-for 确认未成年\nclick 确认未成年\nwait 6");
        Assert.True(活动(登.o2));
        _夹具.脚本("click 重新认证\nwait-for 成年\nclick 成年\nwait 6");
        Assert.False(活动(登.GameObject));
        Assert.Equal(ComplianceKit.Adult, 设置.GetInt(ComplianceKit.AgeKeyPrefix + 登.userIdentifier));
    }

    /// <summary>The store's authorisation names the game, not its client identifier, and Esc there cancels as "取消" does.</summary>
    [Fact]
    public void 授权页写游戏名_Esc取消()
    {
        var 登 = 启动();
        _夹具.脚本("click 登录\nwait-for 授权登录");
        var 说明 = _夹具.引擎.Scene.Find("说明文字").GetComponent<Label>().PlainText;
        Assert.Contains(login.游戏名, 说明);
        Assert.DoesNotContain(登.clientID, 说明);
        _夹具.脚本("key Escape\nwait 6");
        Assert.False(StoreLogin.Current.Asking);
        Assert.True(活动(登.o1));
        Assert.Null(设置.GetString(StoreLogin.SessionKey));
    }

    [Fact]
    public void 登录画面盖着时_按键不到下面的首页_Esc只关提示()
    {
        var 登 = 启动();
        _夹具.脚本("key Escape\nwait 2\nkey Enter\nwait 2");
        // On an uncovered home screen these keys could open a confirm box or quit, so neither may
        // have happened.
        Assert.Null(确认框.当前);
        Assert.False(_夹具.引擎.QuitRequested);
        登.o1.SetActive(true);
        _夹具.脚本("key Escape\nwait 1");
        Assert.False(登.o1.ActiveSelf);
        Assert.True(活动(登.GameObject));
        // It pressed the notice's own close button, whose click taps.
        Assert.Contains(音效.单例.音效列表, s => s.Clip?.Name == 声音.按钮);
    }

    [Fact]
    public void 不登录启动_没有登录画面_也不初始化登录服务()
    {
        游戏装配.装配(_夹具.引擎, 登录: false);
        _夹具.帧(3);
        Assert.Null(_夹具.引擎.Scene.Find(login.对象名));
        Assert.False(StoreLogin.Current.Initialised);
        _夹具.脚本("click 0\nwait-for 存档一");
    }
}
