/*
 * Checks what reaches the renderer and which colours components end up with. A test writes
 * templates, a style sheet or a picture sheet through the fixture, loads them by path, runs frames
 * so that layout and drawing happen, then reads the recorded draws or the component state. Files
 * have to be written before the load that reads them. Draw order is read from the texts, since the
 * nodes whose order matters carry labels. The second class covers colours referred to by palette
 * name.
 */
using Juyi.Platform;

/// <summary>How things are drawn: picture sheets, held-back draw layers, the looks of buttons, textured boxes.</summary>
public sealed class LookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no scene or recorded draw carries over from
    /// one test to the next.
    /// </summary>
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes the picture and its index side by side under one name, so that the path 图集/图标 leads
    /// to both. The part of a path after # then picks an entry of the index, given as x, y, width
    /// and height in pixels.
    /// </summary>
    private void WriteSheet(string index)
    {
        // A 4×2 sheet: left half red, right half blue.
        var dir = Path.Combine(_f.Resources, "图集");
        Directory.CreateDirectory(dir);
        var rgba = new byte[4 * 2 * 4];
        for (int i = 0; i < 8; i++)
        {
            // Pixels run row by row, four to a row: i = 5 is column 1 of the second row and so
            // red, i = 6 is column 2 and so blue.
            bool left = i % 4 < 2;
            rgba[i * 4] = (byte)(left ? 255 : 0);
            rgba[i * 4 + 2] = (byte)(left ? 0 : 255);
            rgba[i * 4 + 3] = 255;
        }
        // The stream must be closed before a load opens the file, hence the braced using around
        // the write alone.
        using (var file = File.Create(Path.Combine(dir, "图标.png")))
            new StbImageWriteSharp.ImageWriter().WritePng(rgba, 4, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        File.WriteAllText(Path.Combine(dir, "图标.json"), index);
    }

    [Fact]
    public void A_picture_of_a_sheet_is_its_rectangle_and_templates_name_only_pictures_the_index_has()
    {
        WriteSheet("""{"红": [0, 0, 2, 2], "蓝": [2, 0, 2, 2]}""");
        var blue = _f.Engine.Resources.Load<Picture>("图集/图标#蓝");
        Assert.NotNull(blue);
        Assert.Equal((2, 0, 2, 2), (blue.X, blue.Y, blue.Width, blue.Height));
        // Same rather than Equal: a part refers to the one loaded sheet and does not bring a
        // second copy of it.
        Assert.Same(_f.Engine.Resources.Load<Picture>("图集/图标"), blue.Sheet);
        // A name the index lacks gives null here, while validation below turns the same miss into
        // a fault.
        Assert.Null(_f.Engine.Resources.Load<Picture>("图集/图标#绿"));

        _f.Write("UI/好", """<node><node name="图"><Image picture="图集/图标#红"/></node></node>""");
        _f.Write("UI/坏", """<node><node name="图"><Image picture="图集/图标#绿"/></node></node>""");
        // The two templates differ only in the picture name, so a fault for one and none for the
        // other shows that validation looks inside the index.
        var faults = TemplateLibrary.Validate(_f.Resources, EngineFixture.Profile.StylesPath);
        Assert.Contains(faults, f => f.ToString().Contains("坏"));
        Assert.DoesNotContain(faults, f => f.ToString().Contains("好.xml"));
    }

    [Theory]
    [InlineData("""{"红": [0, 0, 5, 2]}""")]   // wider than the sheet
    [InlineData("""{"红": [0, 0, 2]}""")]      // not four numbers
    [InlineData("""["红"]""")]                 // not an index
    public void A_broken_index_gives_no_picture(string index)
    {
        WriteSheet(index);
        // A bad index ends in null, just as a missing name does, and not in an exception. In the
        // first case 0 + 5 runs past the sheet's width of 4.
        Assert.Null(_f.Engine.Resources.Load<Picture>("图集/图标#红"));
    }

    [Fact]
    public void Held_back_subtrees_draw_after_the_rest_of_their_layer_root_lowest_order_first()
    {
        // Plain tree order would give 卡一, 名一, 箭, 卡二, 上面. Under the DrawLayers of 场 the DrawLater
        // nodes wait until both cells are drawn, then come out by order, 1 (箭) before 2 (名一). 上
        // lies outside 场, so it still covers them.
        _f.Write("UI/场", """
            <node rect="stretch">
              <node name="场" rect="stretch">
                <DrawLayers/>
                <node name="格1" size="100,100"><Label>卡一</Label>
                  <node name="名" size="100,40"><DrawLater order="2"/><Label>名一</Label></node>
                  <node name="箭" size="100,40"><DrawLater order="1"/><Label>箭</Label></node>
                </node>
                <node name="格2" size="100,100"><Label>卡二</Label></node>
              </node>
              <node name="上" size="100,100"><Label>上面</Label></node>
            </node>
            """);
        _f.Load("UI/场");
        _f.Frames();
        var texts = _f.Renderer.Draws.Where(d => d.Kind == RecordingRenderer.Kind.Text).Select(d => d.Text).ToList();
        Assert.Equal(new[] { "卡一", "卡二", "箭", "名一", "上面" }, texts);
    }

    /// <summary>Texts drawn, with "[" and "]" where a picture begins and ends.</summary>
    private sealed class PictureMarks : IRenderer
    {
        /// <summary>
        /// Holds texts and brackets in call order, so a text's place between brackets tells whether
        /// it was drawn into a picture.
        /// </summary>
        public readonly List<string> Seen = new();
        public void DrawBox(RectF rect, Color fill, float cornerRadius = 0, float borderWidth = 0, Color border = default) { }
        public void DrawPicture(Picture picture, RectF rect, Color tint, Padding slice = default) { }
        public void DrawText(ReadOnlySpan<char> text, System.Numerics.Vector2 topLeft, float size, Color color, System.Numerics.Vector2 scale) =>
            Seen.Add(text.ToString());
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void BeginPicture(object key) => Seen.Add("[");
        public void EndPicture() => Seen.Add("]");
        public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float size) => new(text.Length * size, size);
        public float LineHeight(float size) => size;
        public void Warm(string text, float size) { }
    }

    [Fact]
    public void A_cached_picture_holds_its_subtree_but_live_layers_and_held_back_parts_which_draw_over_it()
    {
        // 格 opens a picture that takes in 格, 卡 and 级; the CachedPicture on 卡 adds no brackets
        // because it is nested. 血 is a live layer, so it is left out and drawn right after the
        // picture closes. 空 follows in tree order. 名 is held back by DrawLater to the end of 场,
        // and being outside the cell's picture by then, it gets brackets of its own.
        _f.Write("UI/场", """
            <node rect="stretch">
              <node name="场" rect="stretch">
                <DrawLayers/>
                <node name="格" size="200,100"><CachedPicture/><Label>格</Label>
                  <node name="卡" size="200,100"><CachedPicture/><Label>卡</Label>
                    <node name="血" size="100,10"><LiveLayer/><Label>血</Label></node>
                    <node name="级" size="20,20"><Label>级</Label></node>
                    <node name="名" size="100,40"><DrawLater/><CachedPicture/><Label>名</Label></node>
                  </node>
                </node>
                <node name="空" size="200,100"><LiveLayer/><Label>空</Label></node>
              </node>
            </node>
            """);
        _f.Load("UI/场");
        // The frame lays the tree out first; the draw into marks is a separate pass over the same
        // scene.
        _f.Frames();
        var marks = new PictureMarks();
        SceneDrawer.Draw(_f.Scene, marks);
        // The card's own picture is part of its cell's; a live layer outside any picture draws in place.
        Assert.Equal(new[] { "[", "格", "卡", "级", "]", "血", "空", "[", "名", "]" }, marks.Seen);
    }

    [Fact]
    public void A_disabled_button_dims_its_texts_and_a_selected_one_keeps_its_colours()
    {
        // selectedMark names a node below the button, and the button switches that node's Image on
        // and off with its selected state.
        _f.Write("UI/钮", """
            <node rect="stretch">
              <node name="钮" size="300,100"><Image color="#aa3322"/><Button selectedMark="框"/>
                <node name="字" rect="stretch"><Label color="#ffffff">一倍</Label></node>
                <node name="框" rect="stretch"><Image color="#ffd700"/></node>
              </node>
            </node>
            """);
        var go = _f.Load("UI/钮");
        var button = go.Node.FindDeep("钮").GameObject.GetComponent<Button>();
        var label = go.Node.FindDeep("字").GameObject.GetComponent<Label>();
        var mark = go.Node.FindDeep("框").GameObject.GetComponent<Image>();
        // The template does not disable the mark itself: the button has turned it off because it
        // starts unselected.
        Assert.False(mark.Enabled);
        Assert.Equal(Color.White, label.TintSource.CurrentTint);

        button.Interactable = false;
        // The label sits on a child node, so the button's state has to reach the texts below it
        // and not just its own Image.
        Assert.Equal(button.DisabledTextTint, label.TintSource.CurrentTint);
        Assert.True(label.TintSource.CurrentTint.A < 0.6f);

        // Interactable is still false here, so the lines below show that being selected wins over
        // being disabled, for the texts and for the button's own tint.
        button.Selected = true;
        Assert.True(mark.Enabled);
        Assert.Equal(Color.White, label.TintSource.CurrentTint);
        Assert.Equal(button.NormalTint, button.CurrentTint);
    }

    [Fact]
    public void A_textured_box_lays_its_grain_inside_its_corners_and_border()
    {
        WriteSheet("""{"红": [0, 0, 2, 2]}""");
        _f.Write("UI/纸", """
            <node rect="stretch">
              <node name="页" anchor="0,0" pivot="0,0" size="400,200"><Image color="#f3e6c4" radius="30" border="6" texture="图集/图标" textureColor="#00000033"/></node>
            </node>
            """);
        _f.Load("UI/纸");
        _f.Frames();
        // Single also requires the grain to go out as one picture draw.
        var grain = Assert.Single(_f.Renderer.Draws, d => d.Kind == RecordingRenderer.Kind.Picture);
        // The inset is 0.3 of the radius, plus the border, plus 1: 9 + 6 + 1 = 16, which leaves
        // 368 by 168 of the 400 by 200 box. A corner of radius r cuts about 0.293 r into each side
        // on the diagonal, so 0.3 clears the curve. With anchor and pivot at 0,0 the box starts at
        // the origin, so the inset is also the grain's position.
        float inset = 30 * 0.3f + 6 + 1;
        Assert.Equal(new RectF(inset, inset, 400 - 2 * inset, 200 - 2 * inset), grain.Rect);
        // The alpha byte 0x33 is 51, and 51 / 255 = 0.2.
        Assert.Equal(0.2f, grain.Color.A, 2);
    }
}

public sealed class PaletteTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Styles_and_templates_name_palette_colours_and_a_second_set_overrides_the_main_one()
    {
        // The palette without a name is the main one. The set 色盲 redefines 我方 only, so 朱 asked for
        // in that set falls back to its main value.
        _f.Write("UI/样式", """
            <styles>
              <palette><color name="朱" value="#8e2a1e"/><color name="我方" value="#2b62a8"/></palette>
              <palette name="色盲"><color name="我方" value="#0072b2"/></palette>
              <style name="钮"><Image color="@朱"/></style>
            </styles>
            """);
        _f.Write("UI/面", """<node><node name="甲" style="钮"/><node name="乙"><Image color="@我方"/></node></node>""");
        // A load uses the main set, both for a colour that comes through a style (甲) and for one
        // written on the node (乙).
        var go = _f.Load("UI/面");
        Assert.Equal(Color.Parse("#8e2a1e"), go.Node.FindDeep("甲").GameObject.GetComponent<Image>().Color);
        Assert.Equal(Color.Parse("#2b62a8"), go.Node.FindDeep("乙").GameObject.GetComponent<Image>().Color);
        var styles = _f.Engine.GetService<TemplateLibrary>().Styles;
        Assert.Equal(Color.Parse("#0072b2"), styles.Colour("我方", "色盲"));
        Assert.Equal(Color.Parse("#8e2a1e"), styles.Colour("朱", "色盲"));
        // Asking for an unknown colour gives null; a template that uses one is a fault, as checked
        // below.
        Assert.Null(styles.Colour("无"));

        _f.Write("UI/坏", """<node><node name="丙"><Image color="@无"/></node></node>""");
        Assert.Contains(TemplateLibrary.Validate(_f.Resources, EngineFixture.Profile.StylesPath), f => f.ToString().Contains("坏"));
    }
}
