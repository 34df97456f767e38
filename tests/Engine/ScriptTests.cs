/*
 * Runs text scripts against a loaded scene, in which steps such as click, drag and print act
 * through the real pointer and event system. The constructor registers the Counter class, writes
 * the style sheet and loads a main panel; Counter hooks the panel's buttons and records their
 * clicks. RunScript then gives an exit code, the printed output and the errors, which the tests
 * compare with the recorded clicks and the scene's state. Malformed scripts are refused by the
 * parser, before a step runs.
 */
using Juyi.Platform;

public sealed class ScriptTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public sealed class Counter : Component
    {
        /// <summary>
        /// Static, so it outlives a test; the constructor clears it before each one.
        /// </summary>
        public static readonly List<string> Clicks = new();

        protected internal override void Awake()
        {
            var buttons = new List<Button>();
            // The template has built its children by the time Awake runs, so the buttons are found
            // here. Buttons added later, as in 长列, are missed and need handlers of their own.
            GameObject.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
            {
                var name = b.Name;
                b.Click += () =>
                {
                    Clicks.Add(name);
                    // The colour tags are part of the label's text but not of what print shows,
                    // which is 点了 followed by the name.
                    Node.FindDeep("状态").GameObject.GetComponent<Label>().Text = "<color=#ff0000>点了</color>" + name;
                };
            }
        }
    }

    public ScriptTests()
    {
        // The class name has to be known before a template that uses it is loaded.
        ComponentRegistry.Register<Counter>("计数");
        Counter.Clicks.Clear();
        _f.Write("UI/样式", """
            <styles>
              <style name="按钮" size="400,120"><Image color="#336699" radius="12"/><Button/><Label size="40" align="center" valign="middle"/></style>
            </styles>
            """);
        // The panel holds one node for each outcome: 灰 cannot be pressed, 盖子 comes later at the
        // same position and is larger, so it covers 下面, and the second 开始 needs its path 列/行/开始 to
        // be told from the first.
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
        // The path reaches the nested button and the text reaches the top one; both nodes are
        // named 开始, hence the same entry twice.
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
        // Once the drag begins the card lets hits through, so it cannot be found under the pointer
        // in place of the slot.
        relay.Add(PointerEventKind.BeginDrag, _ => group.BlocksHits = false);
        relay.Add(PointerEventKind.EndDrag, e => events.Add("end over " + e.ObjectUnderPointer?.Name));
        var slot = _f.Scene.Find("状态").AddComponent<PointerRelay>();
        slot.Add(PointerEventKind.Drop, e => events.Add("drop of " + e.PointerDrag.Name));

        var (code, _, errors) = _f.RunScript("drag 盖子 状态\nquit");
        Assert.Equal((0, ""), (code, errors));
        // The drop reaches the slot before the dragged card hears that its drag has ended.
        Assert.Equal(new[] { "drop of 盖子", "end over 状态" }, events);
    }

    /// <summary>A list of twenty buttons in a view that shows three, on a root drawn 1.5 times larger.</summary>
    private ScrollView 长列()
    {
        _f.Write("UI/长列", """
            <node class="计数" rect="stretch">
              <node name="状态" anchor="0,0" pos="200,100" size="300,60"><Label>未点</Label></node>
              <node name="视" anchor="0,0" pivot="0,0" pos="20,1100" size="420,360">
                <ScrollView/>
                <Clip/>
                <node name="内容" rect="top"><VerticalList fit="true"/></node>
              </node>
            </node>
            """);
        var root = _f.Load("UI/长列");
        root.Node.LocalScale = new System.Numerics.Vector3(1.5f, 1.5f, 1);
        var content = root.Node.FindDeep("内容");
        // Twenty items of 120 make 2400 of content in a view of 360, so item i starts at i × 120
        // and most items begin out of sight.
        for (int i = 0; i < 20; i++)
        {
            var item = new GameObject("项" + i);
            item.Node.SetParent(content);
            item.Node.SizeDelta = new System.Numerics.Vector2(0, 120);
            item.AddComponent<Image>();
            item.AddComponent<Button>().Click += () => Counter.Clicks.Add(item.Name);
            var text = new GameObject("字");
            text.Node.SetParent(item.Node);
            text.Node.SetRect(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
            text.AddComponent<Label>().Text = $"第{i}项";
        }
        return root.Node.FindDeep("视").GameObject.GetComponent<ScrollView>();
    }

    [Fact]
    public void Clicks_scroll_the_view_that_holds_their_target_until_it_shows()
    {
        var view = 长列();
        // 项15 lies at 1800 to 1920 and 项19 at the very end, so the first two steps scroll down. 项2
        // starts at 240, above the view by then, so the third scrolls back up to 240. The view
        // then shows 240 to 600, which already holds 项3 at 360 to 480.
        var (code, _, errors) = _f.RunScript("click 项15\nclick-text 第19项\nclick 项2\nclick-text 第3项\nquit");
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(new[] { "项15", "项19", "项2", "项3" }, Counter.Clicks);
        // Back up only as far as needed: 项2 at the top edge, and 项3 already showing below it moved nothing.
        Assert.Equal(2 * 120, view.Offset.Y, 1);
        // Compared in world units, where the root's scale of 1.5 counts: the scroll has to convert
        // between drawn size and content size.
        Assert.Equal(view.Node.WorldRect.Y, _f.Scene.Find("项2").Node.WorldRect.Y, 1);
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
        // The trailing quit is a probe: QuitRequested stays false only if the run stopped at the
        // failing step.
        var (code, _, errors) = _f.RunScript(step + "\nquit");
        Assert.Equal(1, code);
        Assert.Contains(reason, errors);
        Assert.Empty(Counter.Clicks);
        Assert.False(_f.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait x", "wait needs a frame count")]
    [InlineData("wait 2000000000", "wait 2000000000 is longer than 216000 frames")]
    [InlineData("show UI/主 7", "layer from 0 to 3 (下, 中, 上, 弹)")]
    [InlineData("drag 一个", "takes 2 argument")]
    public void Malformed_scripts_are_refused_before_running(string script, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("wait 1\n" + script, layers: new[] { "下", "中", "上", "弹" }));
        Assert.Contains("script:2: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
