using Juyi.Platform;
using Juyi.Foundation;
using Juyi.Shell;

public class 模板测试
{
    [Fact]
    public void 全部模板可读()
    {
        游戏装配.注册类();
        var 问题 = TemplateLibrary.Validate(游戏夹具.资源目录, 游戏资料.档案.StylesPath);
        Assert.Empty(问题.Select(p => p.ToString()));
    }

    /// <summary>The screens before a campaign is entered, where no log popup is shown, and the pages of the pop-up
    /// layer itself (the log, a question, help), which stand over the whole screen.</summary>
    private static readonly string[] 无日志 = { 首页.路径, 游戏界面.存档, 游戏界面.选择开局, login.路径, 日志.路径, 确认框.路径, 帮助页.路径 };

    /// <summary>Every campaign panel with a class of its own: its controls must all stay clear of the log band.</summary>
    public static TheoryData<string> 面板 => new(启动检查.模板清单
        .Where(t => t.根类 != null && !无日志.Contains(t.路径) && !t.路径.StartsWith("UI/功能/"))
        .Select(t => t.路径));

    /// <summary>The names the screens give their titles and their hint lines (the battle's sides' marks too).</summary>
    private static readonly HashSet<string> 标题和提示 = new() { "页标题", "标题", "说明", "提示", "保底提示", "我方", "敌方标记", "我方标记" };

    /// <summary>
    /// The log popup's band, and the advertising service's toasts, lie where no screen keeps a control, a title or
    /// a hint: a message never hides a button, a toggle, a slider, a list one could scroll, a screen's title or the
    /// line that says what to do, whatever screen is open, at the reference size and at the largest interface. The
    /// messages are already showing when the screen opens (a month's wages, then a fight), so a screen that covers
    /// the status bar moves them when it comes, and back when it goes.
    /// </summary>
    [Theory]
    [MemberData(nameof(面板))]
    public void 日志带不盖任何控件标题和提示(string 路径)
    {
        foreach (var 缩放 in new[] { 100, 150 }) 日志带不盖(路径, 缩放);
    }

    private static void 日志带不盖(string 路径, int 缩放)
    {
        using var f = new 屏幕夹具();
        f.新战役();
        UI.单例.缩放(缩放 / 100f);
        Engine.Current.InterfaceScale = 缩放 / 100f;
        f.显示日志();
        // Two at once (the band's room), one the longest the game's adverts show.
        AdSdk.Current.ShowToast("奖励广告未播放完成,无法获得奖励");
        AdSdk.Current.ShowToast("捡到一万两白银");
        f.帧();
        var 提示框前 = AdSdk.Current.ToastRects.ToList();
        var 日志窗 = UI.单例.获取面板<日志>(日志.路径).获取对象["日志窗"];
        var 栏上 = 日志窗.WorldRect;
        // In the status bar's layer, over the status bar, as the pages that cover it are shown.
        var 根 = 加载资源.单例.加载<GameObject>(路径);
        根.Node.SetParent(UI.单例.获取层级对象(UI层级.上层));
        f.帧();
        var 带 = 日志窗.WorldRect;
        var 提示框 = AdSdk.Current.ToastRects.ToList();
        Assert.Equal(2, 提示框.Count);
        var 控件 = new List<Control>();
        根.GetComponentsInChildren(控件, true);
        // Drop cells of the line-up are controls too: a card is dragged onto them.
        var 盖住 = 控件
            .Where(c => c is Button or Toggle or Slider or ScrollView || c.GameObject.Tag == "队伍位置"
                        || c is Label && 标题和提示.Contains(c.GameObject.Name))
            .SelectMany(c => new[] { ("日志", 带) }.Concat(提示框.Select(r => ("广告提示", r)))
                .Where(b => c.Node.WorldRect.Intersect(b.Item2) is { Width: > 0, Height: > 0 })
                .Select(b => $"{缩放}% {b.Item1} 盖住 {c.GameObject.Name} {c.Node.WorldRect}"));
        Assert.Empty(盖住);
        // The frame after the page goes, the messages are back over the status bar.
        根.Destroy();
        f.帧();
        Assert.Equal(栏上, 日志窗.WorldRect);
        Assert.Equal(提示框前, AdSdk.Current.ToastRects.ToList());
    }
}
