/*
 * Tests the log panel and the hint calls that reach it through the event centre. A message becomes
 * a coloured row in the panel, and a warning issued while no panel is open is kept for 取出待告知 to
 * collect.
 */
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Foundation;

public class 日志测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    private 日志 显示日志()
    {
        UI.单例.显示面板<日志>(日志.路径, UI层级.弹层);
        // The panel is loaded on a later frame, so it cannot be fetched before this step.
        _夹具.帧();
        return UI.单例.获取面板<日志>(日志.路径);
    }

    /// <summary>
    /// Skips rows that are destroyed but still listed under their parent.
    /// </summary>
    private List<Label> 行(日志 面板) =>
        面板.获取对象["日志列表"].Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.GetComponent<Label>()).ToList();

    [Theory]
    [InlineData(0, "<color=#18ff00>获得财富100两</color>")]
    [InlineData(1, "<color=#ff9600>获得财富100两</color>")]
    public void 提示经事件到日志_颜色按序号_正文不变(int v, string 期望)
    {
        var 面板 = 显示日志();
        提示.更新日志("获得财富100两", v);
        var 一行 = Assert.Single(行(面板));
        Assert.Equal(期望, 一行.Text);
        Assert.Equal("获得财富100两", 一行.PlainText);
    }

    [Theory]
    [InlineData("开着", true)]
    [InlineData("没开", false)]
    [InlineData("关了", false)]
    public void 警告_日志开着时当场显示_否则留给首页(string 日志状态, bool 当场)
    {
        var 面板 = 日志状态 == "没开" ? null : 显示日志();
        if (日志状态 == "关了")
        {
            UI.单例.隐藏面板(日志.路径);
            _夹具.帧();
        }
        // Hearing plain log messages (as the balance run's ledger does) is not telling the player a warning.
        Action<日志消息> 旁听 = _ => { };
        事件.单例.添加监听事件(日志.事件名, 旁听);
        Assert.Null(提示.取出待告知());

        提示.警告("存档失败");

        if (当场)
        {
            Assert.Equal("<color=#ff9600>存档失败</color>", Assert.Single(行(面板)).Text);
            // Shown on the spot, so nothing is left over to be told again.
            Assert.Null(提示.取出待告知());
        }
        else Assert.Equal("存档失败", 提示.取出待告知());
    }

    [Fact]
    public void 同帧多条_各成一行_五秒后一起消失()
    {
        var 面板 = 显示日志();
        面板.更新日志("甲", 0);
        面板.更新日志("乙", 1);
        Assert.Equal(2, 行(面板).Count);

        // At 60 frames a second, 299 frames fall just short of five seconds; three more pass the
        // limit.
        _夹具.帧(60 * 5 - 1);
        Assert.Equal(2, 行(面板).Count);
        _夹具.帧(3);
        Assert.Empty(行(面板));
    }

    [Fact]
    public void 未初始化的行组件_永不到期()
    {
        var 面板 = 显示日志();
        面板.更新日志("甲", 0);
        var 行对象 = 面板.获取对象["日志列表"].GetChild(0).GameObject;
        // Switching 计时 off stops the countdown; 旁 was not given a message and must also outlast
        // the 360 frames.
        行对象.GetComponent<日志组件>().计时 = false;
        var 旁 = new GameObject("旁").AddComponent<日志组件>();
        _夹具.帧(60 * 6);
        Assert.False(行对象.IsDestroyed || 旁.GameObject.IsDestroyed);
    }
}
