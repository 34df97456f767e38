using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Shell;

/// <summary>
/// The game's screens in the headless host over the shipped tables and templates: campaigns are made as the slot
/// screen makes them, panels are shown through the panel manager, and everything else happens by script steps
/// (click, click-text, drag) that move the engine's real pointer.
/// </summary>
public sealed class 屏幕夹具 : IDisposable
{
    private readonly 游戏夹具 _游戏;

    /// <param name="启动">Run the game's own startup up to the home screen (as a play run does) instead of only
    /// loading the tables.</param>
    /// <param name="数据">An existing data folder to reuse (a restart); it is left in place.</param>
    /// <param name="登录">With 启动: cover the game with the login screen, as the product starts.</param>
    /// <param name="界面缩放">With 启动: the interface size stored before the start, in percent.</param>
    public 屏幕夹具(int 种子 = 1, string 数据 = null, bool 启动 = false, bool 登录 = false, int 界面缩放 = 100)
    {
        _游戏 = new 游戏夹具(种子, 数据: 数据);
        if (!启动)
        {
            资源.单例.初始化资源();
            return;
        }
        if (界面缩放 != 100) 引擎.Settings.SetInt(游戏设置.界面缩放键, 界面缩放);
        游戏装配.装配(引擎, 登录: 登录);
        for (int i = 0; i < 30 && UI.单例.获取面板<首页>(首页.路径) == null; i++) 帧();
    }

    public Engine 引擎 => _游戏.引擎;
    public string 数据目录 => _游戏.数据目录;

    /// <summary>A new campaign in the slot, made current, with the talent and faction chosen.</summary>
    public 玩家 新战役(int 槽 = 0, int 天赋 = 0, int 势力索引 = 0)
    {
        var wj = new 玩家 { 天赋 = 天赋, 势力索引 = 势力索引 };
        资源.单例.存档数组[槽] = wj;
        资源.单例.存档索引 = 槽;
        return wj;
    }

    /// <summary>Shows a panel and runs frames until it is live (placed, recorded, first-activated).</summary>
    public T 显示<T>(string 路径, UI层级 层级 = UI层级.底层) where T : 面板基类
    {
        UI.单例.显示面板<T>(路径, 层级);
        帧(3);
        return UI.单例.获取面板<T>(路径) ?? throw new InvalidOperationException($"{路径} did not come up");
    }

    public void 帧(int 数量 = 1) => _游戏.帧(数量);

    /// <summary>Runs script steps, one a line; a step that fails fails the test with the runner's reason.</summary>
    public string 运行(string 步骤)
    {
        var 输出 = _游戏.脚本(步骤, 20000);
        帧(2);
        return 输出;
    }

    public void 点击(string 名称) => 运行("click " + 名称);

    public void 点击文字(string 文字) => 运行("click-text " + 文字);

    /// <summary>Answers the question that is coming up: its "确认", or "取消".</summary>
    public void 回答(bool 确认) => 运行("wait-for 答/确认\nclick " + (确认 ? "确认" : "取消") + "\nwait 1");

    /// <summary>Clicks an option that starts a fight and agrees to the question before it, when one comes (a low win
    /// estimate asks only once its fights are done, which may or may not be before the click).</summary>
    public void 出战(string 名称, bool 按文字 = false)
    {
        运行((按文字 ? "click-text " : "click ") + 名称 + "\nwait 2");
        if (确认框.当前 != null) 回答(确认: true);
    }

    /// <summary>The text of the question that is coming up (it stays open).</summary>
    public string 问话() => 运行("wait-for 答/确认\nprint 页面/文字").TrimEnd('\n', '\r');

    /// <summary>The text of the top-most active label of that name or path, markup removed.</summary>
    public string 文字(string 名称) => 运行("print " + 名称).TrimEnd('\n', '\r');

    /// <summary>The status bar's label i (0 reputation, 1 team, 2 wealth, 3 date, 4 wages, 5 horses).</summary>
    public string 状态栏(int i) => 文字($"状态栏/{(i % 2 == 0 ? "左" : "右")}/{i}");

    /// <summary>Whether the top-most active button of that name or path can be pressed now.</summary>
    public bool 可点击(string 名称)
    {
        var 全部 = ObjectFinder.All(引擎.Scene, 名称).FindAll(o => o.GetComponent<Button>() != null);
        Assert.NotEmpty(全部);
        return 全部[^1].GetComponent<Button>().IsInteractable;
    }

    /// <summary>The advert component as startup sets it up, with the advertising service initialised.</summary>
    public NewBehaviourScript 启用广告()
    {
        var 广告 = new GameObject(运行游戏.对象名).AddComponent<NewBehaviourScript>();
        NewBehaviourScript.当前 = 广告;
        new AdApplication().Call("init_ad");
        return 广告;
    }

    /// <summary>Waits for the requested advert to play and watches it to the end.</summary>
    public void 看完广告()
    {
        var 服务 = AdSdk.Current;
        for (int i = 0; 服务.Playing == null && i < 30; i++) 帧();
        var 视频 = 服务.Playing ?? throw new InvalidOperationException("no advert played");
        帧((int)MathF.Ceiling(视频.SecondsLeft * 60) + 2);
        视频.Close();
        帧(2);
    }

    /// <summary>Shows the message log popup, as entering a campaign does, so messages can be read back.</summary>
    public void 显示日志() => 显示<日志>(日志.路径, UI层级.弹层);

    /// <summary>The messages the log popup shows now, oldest first, markup removed.</summary>
    public List<string> 消息()
    {
        var 列表 = UI.单例.获取面板<日志>(日志.路径).获取对象["日志列表"];
        var 文字 = new List<string>();
        foreach (var 行 in 列表.Children)
            if (!行.GameObject.DestroyRequested) 文字.Add(行.GameObject.GetComponent<Label>().PlainText);
        return 文字;
    }

    /// <summary>
    /// Reseeds the game's generator with a seed whose next float draw passes the test, so a screen's chance roll
    /// lands where a case needs it.
    /// </summary>
    public void 使下一次抽取(Func<float, bool> 条件)
    {
        for (ulong s = 1; ; s++)
        {
            if (!条件(new Rng(s).Range(0f, 1f))) continue;
            引擎.Random.Seed(s);
            return;
        }
    }

    /// <summary>Presses and releases the real pointer at the centre of an object (items that share a name).</summary>
    public void 点击(GameObject 对象)
    {
        var 指针 = 引擎.Pointer;
        指针.MoveTo(对象.Node.WorldRect.Center);
        帧();
        指针.Press();
        帧();
        指针.Release();
        帧(3);
    }

    public bool 存在(string 名称) => 引擎.Scene.Find(名称) != null;

    public void Dispose() => _游戏.Dispose();
}
