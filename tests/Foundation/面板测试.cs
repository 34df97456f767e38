/*
 * Tests the UI manager, which loads panels by path into four layers, and the panel base class,
 * which indexes a panel's nodes and controls and passes clicks and toggles to overridable
 * handlers. The constructor registers two panel classes and hands the fixture the templates that
 * name them. Showing a new panel starts a load, so tests step a frame before they look: the
 * callback runs in that frame, then the panel enters 面板字典, and Start follows one frame later. 脚本
 * drives clicks, and 测试面板 records what reaches its handlers.
 */
using System.Numerics;
using Juyi.Platform;
using Juyi.Foundation;
using Juyi.Shell;

public class 面板测试 : IDisposable
{
    /// <summary>Records what reaches its handlers and when its first-activation hook ran.</summary>
    public sealed class 测试面板 : 面板基类
    {
        public readonly List<string> 收到 = new();
        public bool 首帧已过;
        public bool 首帧时已登记;

        protected internal override void Start()
        {
            首帧已过 = true;
            首帧时已登记 = UI.单例.获取面板<测试面板>("UI/测试") == this;
        }

        protected override void 点击(string 名称) => 收到.Add("点击" + 名称);
        protected override void 改变(string 名称, bool 选中) => 收到.Add($"改变{名称}{选中}");
        public T 查UI<T>(string 名称) where T : Control => 获取UI<T>(名称);
    }

    public sealed class 别的面板 : 面板基类 { }

    /// <summary>
    /// 甲 occurs twice, as a direct child and inside 容器, 乙 holds both a button and a toggle, and 隐中
    /// sits under an inactive node; the indexing tests depend on this.
    /// </summary>
    private const string 测试模板 = """
        <node class="基类测试面板" rect="stretch">
          <node name="甲" anchor="0.5,0" pos="0,200" size="400,100"><Image/><Button/></node>
          <node name="容器" anchor="0.5,0" pos="0,600" size="400,300">
            <node name="甲" size="50,50"><Image/><Button/></node>
            <node name="乙" anchor="0,0" pos="100,100" size="100,100"><Image/><Button/><Toggle/><Label>乙</Label></node>
          </node>
          <node name="隐" active="false" size="100,100"><node name="隐中" size="100,100"><Image/><Button/></node></node>
        </node>
        """;

    private readonly 游戏夹具 _夹具;

    public 面板测试()
    {
        ComponentRegistry.Register<测试面板>("基类测试面板");
        ComponentRegistry.Register<别的面板>("基类别的面板");
        _夹具 = new 游戏夹具(额外文件: new Dictionary<string, string>
        {
            ["UI/测试.xml"] = 测试模板,
            ["UI/别的.xml"] = """<node class="基类别的面板" rect="stretch"/>""",
            ["UI/无类.xml"] = """<node rect="stretch"/>""",
        });
    }

    public void Dispose() => _夹具.Dispose();

    private static UI ui => UI.单例;

    /// <summary>
    /// Returns null if the callback has not run by the end of the frame.
    /// </summary>
    private 测试面板 显示并等待(string 路径 = "UI/测试", UI层级 层级 = UI层级.底层)
    {
        测试面板 面板 = null;
        ui.显示面板<测试面板>(路径, 层级, p => 面板 = p);
        _夹具.帧();
        return 面板;
    }

    [Fact]
    public void 显示_建成后交给回调_回调后才登记_登记后才首帧()
    {
        bool 回调时已建成 = false, 回调时已登记 = true, 回调时隐藏自己无效 = false;
        测试面板 面板 = null;
        ui.显示面板<测试面板>("UI/测试", UI层级.中层, p =>
        {
            面板 = p;
            回调时已建成 = p.全部UI.ContainsKey("甲");
            回调时已登记 = ui.获取面板<测试面板>("UI/测试") != null;
            // The panel is not registered yet, so hiding it by path has no effect, and it still
            // ends up in the dictionary.
            ui.隐藏面板("UI/测试");
            回调时隐藏自己无效 = true;
        });
        Assert.Null(面板);
        _夹具.帧();

        Assert.True(回调时已建成 && 回调时隐藏自己无效);
        Assert.False(回调时已登记);
        Assert.Same(面板, ui.获取面板<测试面板>("UI/测试"));
        Assert.Same(ui.中层, 面板.t.Parent);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (面板.rt.OffsetMin, 面板.rt.OffsetMax));
        Assert.False(面板.首帧已过);
        _夹具.帧();
        Assert.True(面板.首帧已过 && 面板.首帧时已登记);
    }

    [Fact]
    public void 再次显示已登记的路径_当场回调原面板_类不符给空_无回调什么也不做()
    {
        var 面板 = 显示并等待();
        int 子数 = ui.底层.ChildCount;

        测试面板 同类 = null;
        // Starts as an object, not null, so that the null below must have come from the callback.
        别的面板 异类 = new();
        ui.显示面板<测试面板>("UI/测试", UI层级.弹层, p => 同类 = p);
        ui.显示面板<别的面板>("UI/测试", UI层级.弹层, p => 异类 = p);
        ui.显示面板<测试面板>("UI/测试", UI层级.弹层);
        _夹具.帧();

        Assert.Same(面板, 同类);
        Assert.Null(异类);
        Assert.Equal(子数, ui.底层.ChildCount);
        Assert.Equal(0, ui.弹层.ChildCount);
    }

    /// <summary>
    /// Showing and looking up differ outside 0 to 3: for 4 or -1 the panel goes to 底层, while the
    /// lookup gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "底层")]
    [InlineData(1, "中层")]
    [InlineData(2, "上层")]
    [InlineData(3, "弹层")]
    [InlineData(4, "底层")]
    [InlineData(-1, "底层")]
    public void 层级_越界放底层_获取层级对象越界给空(int 层级, string 所在层)
    {
        var 面板 = 显示并等待(层级: (UI层级)层级);
        Assert.Equal(所在层, 面板.t.Parent.Name);
        Assert.Equal(层级 is >= 0 and <= 3 ? 所在层 : null, ui.获取层级对象((UI层级)层级)?.Name);
    }

    [Theory]
    [InlineData("UI/没有这个", "no panel template at UI/没有这个")]
    [InlineData("UI/无类", "carries no 测试面板")]
    [InlineData("UI/别的", "carries no 测试面板")]
    public void 模板缺失或不带所要的类_不登记_回调不调_日志一行(string 路径, string 日志)
    {
        bool 回调了 = false;
        ui.显示面板<测试面板>(路径, UI层级.底层, _ => 回调了 = true);
        _夹具.帧(2);

        Assert.False(回调了);
        Assert.Empty(ui.面板字典);
        Assert.Single(_夹具.日志含(日志));
        // An object built from a template without the class must not stay behind in the layer.
        Assert.Equal(0, ui.底层.ChildCount);
    }

    [Fact]
    public void 加载未完成时再显示_只有一个面板_两个回调都拿到它()
    {
        var 收到 = new List<测试面板>();
        ui.显示面板<测试面板>("UI/测试", UI层级.底层, 收到.Add);
        ui.显示面板<测试面板>("UI/测试", UI层级.底层, 收到.Add);
        _夹具.帧(2);

        Assert.Equal(2, 收到.Count);
        Assert.Same(收到[0], 收到[1]);
        Assert.Equal(1, ui.底层.ChildCount);
    }

    [Fact]
    public void 加载未完成时隐藏_面板不出现_随后再显示则出现()
    {
        ui.显示面板<测试面板>("UI/测试", UI层级.底层);
        ui.隐藏面板("UI/测试");
        _夹具.帧(2);
        Assert.Empty(ui.面板字典);
        Assert.Equal(0, ui.底层.ChildCount);

        ui.显示面板<测试面板>("UI/测试", UI层级.底层);
        // Cancels the pending load as well; the show after it counts as a new request.
        ui.隐藏全部面板();
        ui.显示面板<测试面板>("UI/测试", UI层级.底层);
        _夹具.帧(2);
        Assert.Single(ui.面板字典);
        Assert.Equal(1, ui.底层.ChildCount);
    }

    [Fact]
    public void 同帧隐藏再显示_旧的立即出字典_新的重新加载()
    {
        var 旧 = 显示并等待();
        ui.隐藏面板("UI/测试");
        // The entry goes at once, before a frame runs, which lets the same path be loaded again
        // straight away.
        Assert.Empty(ui.面板字典);
        var 新 = 显示并等待();
        Assert.NotSame(旧, 新);
        Assert.True(旧.GameObject.IsDestroyed);
        Assert.Same(新, ui.获取面板<测试面板>("UI/测试"));
    }

    [Fact]
    public void 隐藏全部面板_留下首页()
    {
        显示并等待();
        ui.显示面板<首页>(首页.路径, UI层级.中层);
        _夹具.帧();
        ui.隐藏全部面板();
        Assert.Equal(new[] { 首页.路径 }, ui.面板字典.Keys);
        ui.隐藏全部面板();
        Assert.Single(ui.面板字典);
        // Hiding a path that was never shown must simply not throw.
        ui.隐藏面板("UI/从未显示");
    }

    [Fact]
    public void 索引_同名按钮都接点击_节点只记第一个_未激活的不索引()
    {
        var 面板 = 显示并等待();
        // 全部UI gathers the controls of both nodes named 甲, while 获取对象 keeps the first node found.
        Assert.Equal(2, 面板.全部UI["甲"].Count(c => c is Button));
        Assert.Equal(面板.t.Find("甲"), 面板.获取对象["甲"]);
        Assert.Same(面板.获取对象["乙"], 面板.获取rt["乙"]);
        Assert.False(面板.获取对象.ContainsKey("隐"));
        Assert.False(面板.全部UI.ContainsKey("隐中"));

        _夹具.脚本("click 测试(Clone)/甲\nclick 容器/甲\nclick 乙");
        // One click on 乙 reaches its button and its toggle, in that order; both 甲 buttons report
        // the same name.
        Assert.Equal(new[] { "点击甲", "点击甲", "点击乙", "改变乙True" }, 面板.收到);
    }

    [Fact]
    public void 名字在建成时定下_后改名不影响_建成后新加的控件不接线()
    {
        var 面板 = 显示并等待();
        // The script finds the node by its new name, but the handlers still report 乙, the name
        // they were wired with.
        面板.获取对象["乙"].Name = "丙";
        var 新 = new GameObject("新");
        新.Node.SetParent(面板.t);
        // A 100 by 100 box centred across, 1200 below the top, clear of the template's own
        // controls.
        新.Node.SetRect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-50, 1200), new Vector2(50, 1300));
        新.AddComponent<Image>();
        新.AddComponent<Button>();

        _夹具.脚本("click 丙\nclick 新");
        Assert.Equal(new[] { "点击乙", "改变乙True" }, 面板.收到);
    }

    [Fact]
    public void 获取UI_按种类找第一个_未知名或无此种类给空()
    {
        var 面板 = 显示并等待();
        Assert.Equal("乙", 面板.查UI<Label>("乙").Text);
        Assert.IsType<Toggle>(面板.查UI<Toggle>("乙"));
        Assert.Null(面板.查UI<Label>("甲"));
        Assert.Null(面板.查UI<Label>("没有"));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(1.125f, 1.125f)]
    [InlineData(0.9f, 0.9f)]
    public void 宽度缩放_只拉直接子节点的横向(float? 存储, float 期望)
    {
        if (存储.HasValue) _夹具.引擎.Settings.SetFloat(面板基类.宽度缩放键, 存储.Value);
        var 面板 = 显示并等待();
        // Children of the root are stretched across; 乙 lies deeper, so its own scale stays 1 and
        // it is stretched through its parent.
        Assert.All(面板.t.Children, c => Assert.Equal(new Vector3(期望, 1, 1), c.LocalScale));
        Assert.Equal(Vector3.One, 面板.t.LocalScale);
        Assert.Equal(Vector3.One, 面板.获取对象["乙"].LocalScale);
    }

    [Fact]
    public void 面板自己的显示隐藏_只移动位置()
    {
        var 面板 = 显示并等待();
        面板.隐藏面板();
        // The panel is moved out of view but stays active, unlike UI.隐藏面板, which destroys it.
        Assert.Equal(new Vector2(3000, 3000), 面板.rt.AnchoredPosition);
        Assert.True(面板.g.ActiveSelf);
        面板.显示面板();
        Assert.Equal(Vector2.Zero, 面板.rt.AnchoredPosition);
    }

    [Fact]
    public void 自定义事件_共用一个转发组件_逐条追加()
    {
        var 面板 = 显示并等待();
        // The variable 甲 holds the object of node 乙, the same one the label sits on, so both calls
        // meet at one relay.
        var 甲 = 面板.获取对象["乙"].GameObject;
        var 记录 = new List<string>();
        UI.添加自定义事件(面板.查UI<Label>("乙"), PointerEventKind.Press, _ => 记录.Add("按"));
        UI.添加自定义事件(甲, PointerEventKind.Click, _ => 记录.Add("点"));

        var 转发 = 甲.GetComponent<PointerRelay>();
        Assert.Equal(new[] { PointerEventKind.Press, PointerEventKind.Click }, 转发.Entries.Select(e => e.Kind));
        _夹具.脚本("click 乙");
        Assert.Equal(new[] { "按", "点" }, 记录);
    }
}
