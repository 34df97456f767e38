using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

public sealed class 队伍测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();
    private readonly 玩家 _wj;

    public 队伍测试()
    {
        _wj = _f.新战役();
        _f.显示日志();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns the shared catalogue entry, indexed by faction, level and position within that
    /// level; tests use it for expected names and values.
    /// </summary>
    private static 小兵 兵(int 势力, int 等级, int 第几 = 0) => 资源.单例.势力_等级_小兵[势力][等级][第几];

    /// <summary>
    /// Copied, because a soldier in a cell is changed on its own (one test sets its health to -30)
    /// and the shared entry must keep its values.
    /// </summary>
    private void 上阵(int 格, 小兵 xb) => _wj.队伍[格] = 方法.单例.深拷贝(xb);

    private void 后补(小兵 xb, int 数量)
    {
        for (int i = 0; i < 数量; i++) _wj.进后补(xb.名称);
    }

    private 队伍 打开() => _f.显示<队伍>(队伍.路径);

    /// <summary>
    /// Null means the cell holds no card, so one comparison covers both occupied and empty cells.
    /// </summary>
    private string 卡片(int 格) =>
        _f.存在($"队伍位置/{格}/{队伍.卡片名称}") ? _f.文字($"队伍位置/{格}/{队伍.卡片名称}/名称") : null;

    [Fact]
    public void 打开时按战役建卡片和后补行()
    {
        上阵(0, 兵(0, 1));
        上阵(49, 兵(0, 2));
        后补(兵(0, 3), 4);
        var 页 = 打开();
        Assert.Equal((兵(0, 1).名称, null, 兵(0, 2).名称), (卡片(0), 卡片(1), 卡片(49)));
        Assert.Equal(2, 页.小兵对象.Count);
        Assert.Equal($"{兵(0, 3).名称}x4", _f.文字($"后补兵种列表/{兵(0, 3).名称}/名称"));
        Assert.False(_f.存在("队员详情"));
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void 满十个才能十合一(int 数量, bool 可合成)
    {
        后补(兵(3, 2), 数量);
        打开();
        Assert.Equal(可合成, _f.可点击($"{兵(3, 2).名称}/合"));
    }

    [Fact]
    public void 十合一去掉这一行_进一个高一级的同势力兵_并存档()
    {
        var 原 = 兵(3, 2);
        后补(原, 10);
        打开();
        _f.点击($"{原.名称}/合");
        _f.回答(确认: true);
        Assert.False(_wj.后补队伍.ContainsKey(原.名称));
        var 新 = 资源.单例.名称_小兵[Assert.Single(_wj.后补队伍).Key];
        Assert.Equal((3, 3, 1), (新.势力, 新.等级, _wj.后补队伍[新.名称]));
        Assert.Equal($"{新.名称}x1", _f.文字($"{新.名称}/名称"));
        Assert.Equal(new[] { "十合一成功", 新.名称 + "进队" }, _f.消息());
        Assert.False(存档.读取存档()[0].后补队伍.ContainsKey(原.名称));
    }

    [Fact]
    public void 八级兵不能合成_按钮不可见()
    {
        后补(兵(0, 8), 12);
        var 页 = 打开();
        Assert.False(_f.可点击($"{兵(0, 8).名称}/合"));
        Assert.Equal(0f, 页.后补小兵十合一cg[兵(0, 8).名称].Alpha);
        _f.点击("一键合成");
        Assert.Equal(12, _wj.后补队伍[兵(0, 8).名称]);
        Assert.Equal(new[] { 队伍.无可合成 }, _f.消息());
    }

    /// <summary>Ten of a kind on the line-up and nine in the reserve: nothing to merge, and the button says why.</summary>
    [Fact]
    public void 一键合成无可合成_说明缘故不问不动()
    {
        for (int i = 0; i < 10; i++) 上阵(i, 兵(1, 3));
        后补(兵(1, 3), 9);
        打开();
        _f.点击("一键合成");
        Assert.Null(确认框.当前);
        Assert.Equal(9, _wj.后补队伍[兵(1, 3).名称]);
        Assert.Equal(new[] { 队伍.无可合成 }, _f.消息());
    }

    [Fact]
    public void 一键合成按点击时的数量_每项一种目标()
    {
        后补(兵(1, 3), 25);
        后补(兵(1, 5), 9);
        打开();
        _f.点击("一键合成");
        _f.回答(确认: true);
        Assert.Equal(5, _wj.后补队伍[兵(1, 3).名称]);
        Assert.Equal(9, _wj.后补队伍[兵(1, 5).名称]);
        var 新 = _wj.后补队伍.Where(kv => 资源.单例.名称_小兵[kv.Key].等级 == 4).ToList();
        var 项 = Assert.Single(新);
        Assert.Equal((2, 1), (项.Value, 资源.单例.名称_小兵[项.Key].势力));
        Assert.Equal(new[] { 项.Key + "进队" }, _f.消息());
    }

    [Fact]
    public void 拖到空格是移动_拖到有人的格是互换_都存档()
    {
        上阵(3, 兵(0, 1));
        上阵(7, 兵(0, 2));
        打开();
        _f.运行($"drag 队伍位置/3/{队伍.卡片名称} 队伍位置/9");
        Assert.Null(_wj.队伍[3]);
        Assert.Equal(兵(0, 1).名称, _wj.队伍[9].名称);
        Assert.Equal((null, 兵(0, 1).名称), (卡片(3), 卡片(9)));
        Assert.Equal(兵(0, 1).名称, 存档.读取存档()[0].队伍[9].名称);

        _f.运行($"drag 队伍位置/9/{队伍.卡片名称} 队伍位置/7");
        Assert.Equal((兵(0, 1).名称, 兵(0, 2).名称), (_wj.队伍[7].名称, _wj.队伍[9].名称));
        Assert.Equal((兵(0, 1).名称, 兵(0, 2).名称), (卡片(7), 卡片(9)));
        // The card must also sit centred in its new cell, not stay where the pointer let go.
        var 卡 = _f.引擎.Scene.Find($"队伍位置/7/{队伍.卡片名称}").Node;
        Assert.Equal(_f.引擎.Scene.Find("队伍位置/7").Node.WorldRect.Center, 卡.WorldRect.Center);
    }

    /// <summary>On the largest interface the line-up scrolls: a held card follows the finger exactly and, held at
    /// the line-up's bottom edge, scrolls it until the last row shows, where it can be dropped.</summary>
    [Fact]
    public void 大界面上拖住卡片靠近阵容底边_阵容滚动_放进滚出来的格子()
    {
        游戏设置.界面缩放 = 150;
        上阵(0, 兵(0, 1));
        var 页 = 打开();
        var 视图 = 页.阵容视图;
        var 框 = 视图.Node.WorldRect;
        var 卡 = _f.引擎.Scene.Find($"队伍位置/0/{队伍.卡片名称}").Node;
        var 目标 = _f.引擎.Scene.Find("队伍位置/45").Node;
        Assert.True(目标.WorldRect.Y > 框.Bottom, "the last row starts out of view");
        // The card fills its slot, and the five columns fit the narrower width.
        Assert.True(_f.引擎.Scene.Find("队伍位置/4").Node.WorldRect.Right <= 框.Right);

        // The pointer is driven step by step, because the card and the scrolling have to be
        // examined while the card is still held.
        var 指针 = _f.引擎.Pointer;
        var 起 = 卡.WorldRect.Center;
        指针.MoveTo(起);
        _f.帧();
        指针.Press();
        _f.帧();
        // Once the drag has begun, the card moves exactly as far as the finger.
        var 移 = new System.Numerics.Vector2(30, 120);
        指针.MoveTo(起 + 移);
        _f.帧(2);
        // Taken after the drag has begun, so a jump at its start does not count; the second, equal
        // move must then shift the card by exactly that distance.
        var 卡位 = 卡.WorldRect.Center;
        指针.MoveTo(起 + 移 * 2);
        _f.帧(2);
        Assert.Equal(卡位 + 移, 卡.WorldRect.Center);

        指针.MoveTo(new System.Numerics.Vector2(框.Center.X, 框.Bottom - 10));
        // The limit of 600 frames makes a line-up that does not scroll fail at the next check
        // instead of looping forever.
        for (int i = 0; i < 600 && 视图.Offset.Y < 视图.MaxOffset.Y; i++) _f.帧();
        Assert.Equal(视图.MaxOffset.Y, 视图.Offset.Y);
        Assert.True(目标.WorldRect.Bottom <= 框.Bottom + 0.5f, "the last row scrolled into view");
        // The cell's position is read again here because scrolling has moved it.
        指针.MoveTo(目标.WorldRect.Center);
        _f.帧();
        指针.Release();
        _f.帧(3);

        Assert.Null(_wj.队伍[0]);
        Assert.Equal(兵(0, 1).名称, _wj.队伍[45].名称);
        // Put back into a slot the card fills it again, whatever size it kept while held.
        Assert.Equal(目标.WorldRect.Center, 卡.WorldRect.Center);
        Assert.Equal(目标.WorldRect.Width - 8 * 卡.WorldScale.X, 卡.WorldRect.Width, 2);
    }

    /// <summary>A drag shows itself: the card under the finger, the slot it would land in lit while held. A reserve
    /// row dragged by its icon onto a slot puts one of its soldiers there, and whoever stood there goes back to the
    /// reserve; the reserve list does not scroll meanwhile.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void 后补行拖到格子上阵_拖着时卡片跟手目标格亮起(bool 格里有人)
    {
        var 新 = 兵(0, 3);
        后补(新, 2);
        if (格里有人) 上阵(7, 兵(1, 2));
        var 页 = 打开();
        var 后补视图 = 页.获取对象["后补"].GameObject.GetComponentInChildren<ScrollView>() ?? 页.获取对象["后补"].GameObject.GetComponent<ScrollView>();
        float 滚动 = 后补视图?.Offset.Y ?? 0;
        var 把手 = _f.引擎.Scene.Find($"后补兵种列表/{新.名称}/图标").Node;
        var 目标 = _f.引擎.Scene.Find("队伍位置/7").Node;
        var 指针 = _f.引擎.Pointer;
        var 起 = 把手.WorldRect.Center;
        指针.MoveTo(起);
        _f.帧();
        指针.Press();
        _f.帧();
        var 中途 = (起 + 目标.WorldRect.Center) / 2;
        指针.MoveTo(中途);
        _f.帧(2);
        var 影 = 页.获取对象["队伍框"].Children.Select(n => n.GameObject).Single(g => g.Name == 队伍.卡片名称 && !g.DestroyRequested);
        Assert.True(System.Numerics.Vector2.Distance(中途, 影.Node.WorldRect.Center) < 2, $"{影.Node.WorldRect} not under {中途}");
        指针.MoveTo(目标.WorldRect.Center);
        _f.帧(2);
        Assert.Equal(7, 页.亮格);
        Assert.Equal(队伍.亮色, 页.容器颜色[7].Color);
        Assert.Equal(滚动, 后补视图?.Offset.Y ?? 0);
        指针.Release();
        _f.帧(3);

        Assert.Equal(新.名称, _wj.队伍[7].名称);
        Assert.Equal(1, _wj.后补队伍[新.名称]);
        Assert.Equal(新.名称, 卡片(7));
        if (格里有人) Assert.Equal(1, _wj.后补队伍[兵(1, 2).名称]);
        Assert.Equal(-1, 页.亮格);
        Assert.Equal(新.名称, 存档.读取存档()[0].队伍[7].名称);
    }

    /// <summary>On the largest interface the cards and the reserve rows draw their names, levels and wages larger
    /// than at the reference size: a narrow slot stacks its card in a taller slot instead of shrinking the text.</summary>
    [Fact]
    public void 大界面上卡片和后补行的字都比标准界面大()
    {
        上阵(0, 兵(0, 2));
        后补(兵(1, 3), 2);
        string 卡 = $"队伍位置/0/{队伍.卡片名称}";
        string 行 = $"后补兵种列表/{兵(1, 3).名称}";
        var 字 = new[] { 卡 + "/名称", 卡 + "/等级", 卡 + "/工资", 行 + "/名称", 行 + "/详情" };
        var 大小 = new Dictionary<int, float[]>();
        foreach (var 缩放 in new[] { 100, 150 })
        {
            游戏设置.界面缩放 = 缩放;
            打开();
            _f.帧(3);
            大小[缩放] = 字.Select(名 =>
            {
                var 标签 = _f.引擎.Scene.Find(名).GetComponent<Label>();
                return 标签.UsedFontSize * 标签.Node.WorldScale.Y;
            }).ToArray();
            UI.单例.隐藏面板(队伍.路径);
            _f.帧(2);
        }
        for (int i = 0; i < 字.Length; i++)
            Assert.True(大小[150][i] > 大小[100][i], $"{字[i]}: {大小[150][i]:0.#} at 150 % against {大小[100][i]:0.#} at 100 %");
    }

    /// <summary>Where the screen has room for all ten rows, the reserve follows them at the same gap; it never
    /// leaves a hole between them.</summary>
    [Theory]
    [InlineData(90)]
    [InlineData(100)]
    public void 界面有余时后补紧跟阵容最后一排(int 缩放)
    {
        游戏设置.界面缩放 = 缩放;
        打开();
        _f.帧(2);
        var 场 = _f.引擎.Scene;
        // World distances grow with the interface size; dividing by the scale gives layout units,
        // so the gap is 10 at both sizes.
        float 比 = 场.Find("阵容").Node.WorldScale.Y;
        float 间隔 = (场.Find("后补标题").Node.WorldRect.Y - 场.Find("队伍位置/49").Node.WorldRect.Bottom) / 比;
        Assert.Equal(10, 间隔, 2);
        Assert.Equal(场.Find("阵容内容").Node.WorldRect.Height, 场.Find("阵容").Node.WorldRect.Height, 2);
    }

    [Theory]
    [InlineData("后补")]
    [InlineData("一键上阵")]
    [InlineData("页标题")]
    [InlineData("队伍位置/3")]
    public void 放在格子以外或原格_卡片回原处不改战役(string 目标)
    {
        上阵(3, 兵(0, 1));
        后补(兵(0, 2), 1);
        var 页 = 打开();
        var 格 = _f.引擎.Scene.Find("队伍位置/3").Node;
        _f.运行($"drag 队伍位置/3/{队伍.卡片名称} {目标}");
        Assert.Equal(兵(0, 1).名称, _wj.队伍[3].名称);
        Assert.Equal(1, _wj.队伍.Count(x => x != null));
        Assert.Equal(格.WorldRect.Center, _f.引擎.Scene.Find($"队伍位置/3/{队伍.卡片名称}").Node.WorldRect.Center);
        // A failed drop must also undo the drag's visual state: the images return to full
        // transparency and the groups take hits again, or the cards could not be picked up.
        Assert.All(页.容器颜色, 图 => Assert.Equal(0f, 图.Color.A));
        Assert.All(页.cg列表, cg => Assert.True(cg.BlocksHits));
    }

    [Fact]
    public void 一键下阵按格序进后补_同名合并()
    {
        后补(兵(0, 1), 2);
        上阵(0, 兵(0, 3));
        上阵(5, 兵(0, 1));
        上阵(49, 兵(0, 3));
        打开();
        _f.点击("一键下阵");
        Assert.All(_wj.队伍, x => Assert.Null(x));
        // The kind already in the reserve keeps its first place and grows from 2 to 3 with the
        // soldier of cell 5; those of cells 0 and 49 merge into a new entry of 2.
        Assert.Equal(new[] { (兵(0, 1).名称, 3), (兵(0, 3).名称, 2) }, _wj.后补队伍.Select(kv => (kv.Key, kv.Value)));
        Assert.False(_f.存在(队伍.卡片名称));
        Assert.Equal(50, _f.引擎.Scene.Find("队伍位置").Node.ChildCount);
    }

    [Fact]
    public void 一键上阵按格序补满空格_先用完第一项_人满也照补()
    {
        for (int i = 0; i < 50; i++)
            if (i is not (4 or 10 or 30)) 上阵(i, 兵(0, 1));
        后补(兵(0, 2), 2);
        后补(兵(0, 3), 3);
        // Such a low reputation brings the allowance of free places to 0 although three cells are
        // empty; the button goes by the cells and fills them anyway.
        _wj.声望 = -5000;
        Assert.Equal(0, _wj.队伍空位数量());
        打开();
        _f.点击("一键上阵");
        // Cells 4 and 10 use up the first entry, cell 30 takes one of the second, and 2 of its 3
        // remain.
        Assert.Equal((兵(0, 2).名称, 兵(0, 2).名称, 兵(0, 3).名称), (_wj.队伍[4].名称, _wj.队伍[10].名称, _wj.队伍[30].名称));
        Assert.Equal(new[] { (兵(0, 3).名称, 2) }, _wj.后补队伍.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(兵(0, 3).名称, 卡片(30));
        Assert.Equal(2, 存档.读取存档()[0].后补队伍[兵(0, 3).名称]);
    }

    [Fact]
    public void 上阵一人_没空位时提示且不动()
    {
        后补(兵(0, 2), 2);
        打开();
        _f.点击($"{兵(0, 2).名称}/上");
        Assert.Equal(兵(0, 2).名称, 卡片(0));
        Assert.Equal(1, _wj.后补队伍[兵(0, 2).名称]);

        // Filled directly in the campaign while the page is open; with the soldier already in cell
        // 0 no cell is left, so the second click may only add a message.
        for (int i = 1; i < 50; i++) 上阵(i, 兵(0, 1));
        _f.点击($"{兵(0, 2).名称}/上");
        Assert.Equal(1, _wj.后补队伍[兵(0, 2).名称]);
        Assert.Equal("队伍没有空位了", _f.消息()[^1]);
    }

    [Fact]
    public void 解散最后一个去掉一行并存档()
    {
        后补(兵(0, 2), 1);
        打开();
        _f.点击($"{兵(0, 2).名称}/解");
        _f.回答(确认: true);
        Assert.Empty(_wj.后补队伍);
        Assert.False(_f.存在(兵(0, 2).名称));
        Assert.Empty(存档.读取存档()[0].后补队伍);
    }

    /// <summary>Dismissing and merging ask first: the merge names the soldier the ten become, and no leaves the reserve alone.</summary>
    [Theory]
    [InlineData("解", "解散一个{0}？")]
    [InlineData("合", "十个{0}将合成一个{1}")]
    [InlineData("一键合成", "20个{0} → 2个{1}")]
    public void 解散与合成先问_合成说出成什么_取消不动(string 按钮, string 问话)
    {
        var 原 = 兵(3, 2);
        后补(原, 20);
        var 页 = 打开();
        _f.点击(按钮 == "一键合成" ? 按钮 : $"{原.名称}/{按钮}");
        string 问 = _f.问话();
        _f.回答(确认: false);
        Assert.Equal(20, Assert.Single(_wj.后补队伍).Value);
        var 名 = System.Text.RegularExpressions.Regex.Match(问, @"(\S+?)\((\d)级(\S+?)\)");
        if (按钮 == "解") Assert.StartsWith(string.Format(问话, 原.名称), 问);
        else
        {
            Assert.True(名.Success, 问);
            var 目标 = 资源.单例.名称_小兵[名.Groups[1].Value.Split(' ', '个')[^1]];
            Assert.Contains(string.Format(问话, 原.名称, 页.合成说明(目标)), 问);
            Assert.Equal((3, 3), (目标.势力, 目标.等级));
            // Agreeing makes exactly the one named.
            _f.点击(按钮 == "一键合成" ? 按钮 : $"{原.名称}/{按钮}");
            string 再问 = _f.问话();
            _f.回答(确认: true);
            var 再 = System.Text.RegularExpressions.Regex.Match(再问, @"(\S+?)\((\d)级");
            string 成 = 再.Groups[1].Value.Split(' ', '个')[^1];
            Assert.True(_wj.后补队伍.ContainsKey(成), 再问);
        }
    }

    /// <summary>Cards and reserve rows show wages as paid: with the halving talent the line-up's and the reserve's
    /// wages add up to what the status bar charges, before its rounding down.</summary>
    [Theory]
    [InlineData(天赋表.人脉)]
    [InlineData(天赋表.精明)]
    public void 卡片工资按天赋实付_加起来就是队伍工资(int 天赋)
    {
        _wj.天赋 = 天赋;
        for (int i = 0; i < 7; i++) 上阵(i, 兵(i % 4, 1 + i % 6));
        后补(兵(2, 3), 3);
        打开();
        decimal 和 = 0;
        for (int i = 0; i < 7; i++)
            和 += decimal.Parse(_f.文字($"队伍位置/{i}/{队伍.卡片名称}/工资")[2..^3]);
        string 行 = _f.文字($"后补兵种列表/{兵(2, 3).名称}/详情");
        和 += 3 * decimal.Parse(行[(行.IndexOf("工资") + 2)..^3]);
        Assert.Equal(_wj.队伍工资(), (int)Math.Floor(和));
        Assert.True(_wj.队伍工资() > 0);
    }

    [Fact]
    public void 点卡片看详情_山贼势力_血量不越界_下阵回后补()
    {
        var 山贼 = 兵(12, 4);
        上阵(6, 山贼);
        _wj.队伍[6].血量 = -30;
        打开();
        // The card itself: the kind's icon, the level and the wage beside the name.
        var 卡 = _f.引擎.Scene.Find($"队伍位置/6/{队伍.卡片名称}");
        Assert.Same(图标.取(战斗单位.兵种标记[山贼.种类]), 卡.Node.Find("图标").GameObject.GetComponent<Image>().Picture);
        Assert.Equal(("4级", $"工资{山贼.工资}两/月"), (_f.文字($"队伍位置/6/{队伍.卡片名称}/等级"), _f.文字($"队伍位置/6/{队伍.卡片名称}/工资")));
        _f.点击($"队伍位置/6/{队伍.卡片名称}");
        Assert.Equal(山贼.名称, _f.文字("队员详情/详情框/标题"));
        // Health of -30 is shown as 0, and cell 6 is in row 2 because a row has five cells: 6 / 5
        // + 1 = 2.
        Assert.Equal($"等级 4\n势力 山贼\n类型 {new 队伍().兵种类型[山贼.种类]}\n血量 0\n攻击 {山贼.攻击}\n敏捷 {山贼.敏捷}\n防御 {山贼.防御}\n工资 {山贼.工资}\n站位 第2排",
            _f.文字("属性"));
        _f.点击("下阵");
        Assert.Null(_wj.队伍[6]);
        Assert.Equal(1, _wj.后补队伍[山贼.名称]);
        Assert.False(_f.存在("队员详情"));
        Assert.Null(卡片(6));
        Assert.Equal(1, 存档.读取存档()[0].后补队伍[山贼.名称]);
    }

    [Fact]
    public void 解雇永久减员减工资()
    {
        上阵(2, 兵(0, 5));
        打开();
        long 工资 = _wj.队伍工资();
        _f.点击($"队伍位置/2/{队伍.卡片名称}");
        _f.点击("解雇");
        _f.回答(确认: false);
        Assert.Equal(1, _wj.队伍人数());
        _f.点击("解雇");
        _f.回答(确认: true);
        Assert.Equal((0, 0), (_wj.队伍人数(), _wj.队伍工资()));
        Assert.Equal(0, 存档.读取存档()[0].队伍人数());
        Assert.True(工资 > 0);
        Assert.Empty(_wj.后补队伍);
        Assert.Null(卡片(2));
    }
}
