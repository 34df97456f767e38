/*
 * Covers the way from template files to scene objects: reading XML, applying styles, building the
 * tree, running the class's Awake and reporting faults. The constructor registers a test class and
 * writes a style sheet, which the templates written by the tests refer to. Loading goes through
 * the fixture, the library or an asynchronous request inside a routine. Validation reads the same
 * files without building them and returns its faults as a list, where a load throws at the first.
 */
using System.Collections;
using System.Numerics;
using Juyi.Platform;

public sealed class TemplateTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public TemplateTests()
    {
        // Registration and style sheet come before any load, since templates name both. 小按钮 is
        // based on 按钮: it replaces the size and the label size and inherits the tag, the Image,
        // the Button and the alignment.
        ComponentRegistry.Register<Panel>("测试面板");
        _f.Write("UI/样式", """
            <styles>
              <style name="按钮" size="400,120" tag="按钮"><Image color="#336699"/><Button/><Label size="40" align="center"/></style>
              <style name="小按钮" base="按钮" size="200,60"><Label size="20"/></style>
            </styles>
            """);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Notes what existed when its creation step ran.</summary>
    public sealed class Panel : Component
    {
        /// <summary>
        /// Stays at -1 if Awake never runs, which cannot be mistaken for a node without children.
        /// </summary>
        public int ChildrenAtAwake = -1;
        public List<string> Loaded = new();

        protected internal override void Awake() => ChildrenAtAwake = Node.ChildCount;

        /// <summary>
        /// Notes the frame before and after the wait, so the list shows both the order of the steps
        /// and how long the load took. A missing template leaves Result null and is noted as
        /// "none".
        /// </summary>
        public IEnumerator LoadLater(string path)
        {
            var request = GameObject.Scene.Engine.Resources.LoadAsync<GameObject>(path);
            Loaded.Add("asked@" + GameObject.Scene.Engine.Time.FrameCount);
            yield return request;
            Loaded.Add((request.Result?.Name ?? "none") + "@" + GameObject.Scene.Engine.Time.FrameCount);
        }
    }

    /// <summary>
    /// Records the requests to warm a text and leaves measuring to the approximate measurer, so
    /// layout still gets sizes.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public readonly List<(string, float)> Warmed = new();
        private readonly ApproximateTextMeasurer _inner = new();
        public Vector2 Measure(ReadOnlySpan<char> text, float size) => _inner.Measure(text, size);
        public float LineHeight(float size) => _inner.LineHeight(size);
        public void Warm(string text, float size) => Warmed.Add((text, size));
    }

    [Fact]
    public void A_template_builds_its_tree_with_styles_rectangles_and_its_class()
    {
        var measurer = new CountingMeasurer();
        // Has to be in place before the first load, because that is when texts are warmed. They
        // arrive without their markup tags, so the second one is 第一行\n第二行 at size 30.
        _f.Engine.SetService<ITextMeasurer>(measurer);
        _f.Write("UI/面板", """
            <node class="测试面板" rect="stretch">
              <Image color="#000000"/>
              <node name="开始" style="小按钮" anchor="0.5,0" pos="0,100" text="开始" Image.color="#ff0000"/>
              <node name="页" rect="stretch" offsets="10,20,30,40" active="false" tag="页">
                <Label size="30" color="#ffffff"><![CDATA[
                  第一行
                  <color=#ff0000>第二行</color>
                ]]></Label>
              </node>
            </node>
            """);
        var root = _f.Load("UI/面板");
        // The second load builds a separate tree from the template already read, and so adds
        // nothing to the warmed texts.
        var again = _f.Load("UI/面板");

        Assert.Equal("面板(Clone)", root.Name);
        Assert.NotSame(root, again);
        var panel = root.GetComponent<Panel>();
        // Both children exist before the root's Awake runs, so a class may look up its nodes
        // there.
        Assert.Equal(2, panel.ChildrenAtAwake);
        // The elements written in the template come first; the component of the class is added
        // after them.
        Assert.IsType<Image>(root.Components[0]);

        var start = root.Node.Find("开始").GameObject;
        Assert.Equal(new[] { "Image", "Button", "Label" }, start.Components.Select(c => c.GetType().Name));
        // The attribute on the node wins over the #336699 that comes from the style.
        Assert.Equal(new Color(1, 0, 0), start.GetComponent<Image>().Color);
        Assert.Equal(("开始", 20f), (start.GetComponent<Label>().Text, start.GetComponent<Label>().FontSize));
        Assert.Equal("按钮", start.Tag);
        // Horizontally, the anchor is the middle of the 1080 wide root: 540 - 200 / 2 = 440.
        Assert.Equal(new RectF(440, 70, 200, 60), start.Node.WorldRect); // the pivot (its centre) sits 100 below the top

        var page = root.Node.Find("页").GameObject;
        Assert.False(page.ActiveSelf);
        // The offsets are left, top, right and bottom: 1080 - 10 - 30 = 1040 wide and 2160 - 20 -
        // 40 = 2100 high.
        Assert.Equal(new RectF(10, 20, 1040, 2100), page.Node.WorldRect);
        // The indentation and the blank first and last lines of the CDATA block are gone, while
        // the line break and the colour tags stay.
        Assert.Equal("第一行\n<color=#ff0000>第二行</color>", page.GetComponent<Label>().Text);

        // Texts are warmed once, when the file is first read.
        Assert.Equal(new[] { ("开始", 20f), ("第一行\n第二行", 30f) }, measurer.Warmed);
    }

    // Read ahead on a worker while the window is made: the font is not touched there, so the texts are warmed once, at
    // the first load; a template that does not read is reported by its load, not lost by the reading ahead.
    [Fact]
    public void Templates_read_ahead_are_warmed_at_their_first_load_and_a_broken_one_fails_there()
    {
        _f.Write("UI/面板", """<node><node name="开始" style="小按钮" text="开始"/></node>""");
        _f.Write("UI/坏", """<nod/>""");
        var library = _f.Engine.GetService<TemplateLibrary>();
        var measurer = new CountingMeasurer();
        _f.Engine.SetService<ITextMeasurer>(measurer);
        Exception error = null;
        var worker = new Thread(() =>
        {
            // The exception is carried out in a variable, because one left unhandled on a thread
            // would end the test process. The broken file stands first in the list, so it must not
            // keep the next one from being read.
            try { library.Preload(new[] { "UI/坏", "UI/面板", "UI/没有" }); }
            catch (Exception e) { error = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Null(error);
        // The worker has read the files by now but left the measurer alone.
        Assert.Empty(measurer.Warmed);

        var first = _f.Load("UI/面板");
        _f.Load("UI/面板");
        var label = first.Node.Find("开始").GameObject.GetComponent<Label>();
        Assert.Equal(("开始", 20f), (label.Text, label.FontSize));
        Assert.Equal(new[] { ("开始", 20f) }, measurer.Warmed);
        Assert.Throws<TemplateException>(() => library.Load("UI/坏"));
        // A missing file gives null, unlike a broken one, which throws.
        Assert.Null(library.Load("UI/没有"));
    }

    [Fact]
    public void A_routine_waits_on_a_load_that_finishes_on_a_later_frame()
    {
        _f.Write("UI/面板", """<node class="测试面板"/>""");
        _f.Write("UI/项", """<node><node name="子"/></node>""");
        var panel = _f.Load("UI/面板").GetComponent<Panel>();
        _f.Frames(2);
        // A routine runs up to its first yield at once, so both note frame 2 here. Their loads
        // finish in the next frame, 3, and the three frames stepped below leave room for a late
        // one to show.
        panel.StartRoutine(panel.LoadLater("UI/项"));
        panel.StartRoutine(panel.LoadLater("UI/没有"));
        _f.Frames(3);
        Assert.Equal(new[] { "asked@2", "asked@2", "项(Clone)@3", "none@3" }, panel.Loaded);
        // The result of the request is a built object in the scene, children included, and not a
        // bare template.
        Assert.NotNull(_f.Scene.Find("项(Clone)/子"));
        Assert.Null(_f.Load("UI/没有"));
    }

    [Theory]
    [InlineData("<node>\n  <Lable text=\"x\"/>\n</node>", 2, "unknown element <Lable>")]
    [InlineData("<node>\n  <node size=\"10,abc\"/>\n</node>", 2, "size='10,abc' is not two numbers")]
    [InlineData("<node>\n\n  <node><Label size=\"big\"/></node>\n</node>", 3, "Label.size='big' is not a number")]
    [InlineData("<node class=\"没有的类\"/>", 1, "unknown class '没有的类'")]
    [InlineData("<node>\n  <node style=\"没有\"/>\n</node>", 2, "unknown style '没有'")]
    [InlineData("<node>\n  <node colour=\"#fff\"><Image/></node>\n</node>", 2, "unknown attribute 'colour'")]
    [InlineData("<node>\n  <node color=\"#fff\"><Image/><Label/></node>\n</node>", 2, "'color' could be Image.color or Label.color")]
    [InlineData("<node>\n  <node><Image color=\"#ggg\"/></node>\n</node>", 2, "Image.color='#ggg' is not a colour")]
    [InlineData("<node>\n  <node pos=\"1,2\" offsets=\"0\"/>\n</node>", 2, "does not go with pos= or size=")]
    [InlineData("<node>\n  <node><Image/><Image/></node>\n</node>", 2, "a second <Image>")]
    [InlineData("<node>\n  <node rect=\"middle\"/>\n</node>", 2, "rect='middle' is not one of")]
    [InlineData("<node>\n  <node><Image picture=\"图/没有\"/></node>\n</node>", 2, "Image.picture='图/没有' is not a picture path")]
    [InlineData("<node name=\"根\"/>", 1, "the root takes its name from the file")]
    [InlineData("<node>\n  <node>\n</node>", 3, "")]
    [InlineData("<panel/>", 1, "a template's root element is <node>")]
    public void A_malformed_template_fails_with_file_line_and_reason(string xml, int line, string reason)
    {
        var file = _f.Write("UI/坏", xml);
        var e = Assert.Throws<TemplateException>(() => _f.Load("UI/坏"));
        Assert.Equal(file, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        // A failed load must leave no half-built tree behind in the scene.
        Assert.Empty(_f.Scene.Roots);

        // Validation has to agree with the load on file and line. Single also means that the style
        // sheet adds no fault of its own.
        var fault = Assert.Single(TemplateLibrary.Validate(_f.Resources, EngineFixture.Profile.StylesPath));
        Assert.Equal((file, line), (fault.File, fault.Line));
    }

    [Fact]
    public void Validation_checks_every_template_and_the_style_sheet()
    {
        _f.Write("UI/好", "<node><node style=\"按钮\"/></node>");
        _f.Write("UI/功能/好", "<node><Label text=\"x\"/></node>");
        _f.Write("xml/表", "<表><行/></表>"); // tables are not templates
        Assert.Empty(TemplateLibrary.Validate(_f.Resources, EngineFixture.Profile.StylesPath));
        // A subfolder can be checked alone; the style sheet is passed separately because it lies
        // outside that folder.
        Assert.Empty(TemplateLibrary.Validate(Path.Combine(_f.Resources, "UI", "功能"), EngineFixture.Profile.StylesPath));

        // 甲 is based on 乙 and 乙 on 甲, so following the bases would never end unless the loop is
        // noticed. This also replaces the sheet that held 按钮, which 好 still uses, so the checks
        // below look for particular faults and not for an exact count.
        _f.Write("UI/样式", "<styles><style name=\"甲\" base=\"乙\"/><style name=\"乙\" base=\"甲\"/></styles>");
        _f.Write("UI/功能/坏", "<node><node active=\"maybe\"/></node>");
        var faults = TemplateLibrary.Validate(_f.Resources, EngineFixture.Profile.StylesPath);
        Assert.Contains(faults, f => f.File.EndsWith("样式.xml") && f.Reason.Contains("based on itself"));
        Assert.Contains(faults, f => f.File.EndsWith("坏.xml") && f.Line == 1 && f.Reason.Contains("active='maybe'"));
    }
}
