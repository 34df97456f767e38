using Juyi.Platform;

public sealed class ScriptTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public sealed class Counter : Component
    {
        public static readonly List<string> Clicks = new();

        protected internal override void Awake()
        {
            var buttons = new List<Button>();
            GameObject.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
            {
                var name = b.Name;
                b.Click += () =>
                {
                    Clicks.Add(name);
                    Node.FindDeep("状态").GameObject.GetComponent<Label>().Text = "<color=#ff0000>点了</color>" + name;
                };
            }
        }
    }

    public ScriptTests()
    {
        ComponentRegistry.Register<Counter>("计数");
        Counter.Clicks.Clear();
        _f.Write("UI/样式", """
            <styles>
              <style name="按钮" size="400,120"><Image color="#336699" radius="12"/><Button/><Label size="40" align="center" valign="middle"/></style>
            </styles>
            """);
        _f.Write("UI/主", """
            <node class="计数" rect="stretch">
              <node name="开始" style="按钮" anchor="0.5,0" pos="0,200" text="开始游戏"/>
              <node name="灰" style="按钮" anchor="0.5,0" pos="0,400" text="不能点" Button.interactable="false"/>
              <node name="下面" style="按钮" anchor="0.5,0" pos="0,600" text="被盖住"/>
              <node name="盖子" anchor="0.5,0" pos="0,600" size="600,200"><Image color="#000000"/></node>
              <node name="状态" anchor="0.5,0" pos="0,900" size="800,80"><Label>未点</Label></node>
              <node name="列">
                <node name="行"><node name="开始" style="按钮" anchor="0.5,0" pos="0,1200" text="第二个"/></node>
              </node>
            </node>
            """);
        _f.Load("UI/主");
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Clicks_prints_and_paths_run_through_the_real_pointer()
    {
        var (code, output, errors) = _f.RunScript("""
            # comments and blank lines are skipped

            print 状态
            click 列/行/开始
            click-text 开始游戏
            print 状态
            quit
            """);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal(new[] { "未点", "点了开始" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(new[] { "开始", "开始" }, Counter.Clicks);
        Assert.True(_f.Engine.QuitRequested);
        // The label was drawn with its markup colour, not its tags.
        Assert.Contains(_f.Renderer.Draws, d => d.Text == "点了" && d.Color.R == 1 && d.Color.G == 0);
    }

    [Fact]
    public void Drag_moves_the_real_pointer_from_one_object_onto_another()
    {
        var card = _f.Scene.Find("盖子");
        var group = card.AddComponent<Group>();
        var relay = card.AddComponent<PointerRelay>();
        var events = new List<string>();
        relay.Add(PointerEventKind.BeginDrag, _ => group.BlocksHits = false);
        relay.Add(PointerEventKind.EndDrag, e => events.Add("end over " + e.ObjectUnderPointer?.Name));
        var slot = _f.Scene.Find("状态").AddComponent<PointerRelay>();
        slot.Add(PointerEventKind.Drop, e => events.Add("drop of " + e.PointerDrag.Name));

        var (code, _, errors) = _f.RunScript("drag 盖子 状态\nquit");
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(new[] { "drop of 盖子", "end over 状态" }, events);
    }

    [Theory]
    [InlineData("wait-for 没有", "no active object named '没有' after")]
    [InlineData("click 没有", "no active object named '没有'")]
    [InlineData("click 状态", "'状态' has no clickable control")]
    [InlineData("click 灰", "greyed out")]
    [InlineData("click 下面", "covered by")]
    [InlineData("click-text 没有这个字", "no active clickable control shows the text")]
    [InlineData("print 开始/没有", "no active label named")]
    [InlineData("drag 状态 开始", "nothing can be dragged at '主(Clone)/状态'")]
    [InlineData("shot a.png", "shot needs the window")]
    [InlineData("show UI/主 1", "show needs the game's panel manager")]
    public void A_step_that_finds_nothing_fails_the_run(string step, string reason)
    {
        var (code, _, errors) = _f.RunScript(step + "\nquit");
        Assert.Equal(1, code);
        Assert.Contains(reason, errors);
        Assert.Empty(Counter.Clicks);
        Assert.False(_f.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait x", "wait needs a frame count")]
    [InlineData("show UI/主 7", "layer from 0 to 3 (下, 中, 上, 弹)")]
    [InlineData("drag 一个", "takes 2 argument")]
    public void Malformed_scripts_are_refused_before_running(string script, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("wait 1\n" + script, layers: new[] { "下", "中", "上", "弹" }));
        Assert.Contains("script:2: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
