using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using static 战斗夹具;

public sealed class 战斗结果测试 : IDisposable
{
    private readonly 战斗夹具 f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// This returns the text with its colour markup, unlike 战果, which strips it.
    /// </summary>
    private static string 文字(面板基类 p, string 名称) => p.全部UI[名称].OfType<Label>().First().Text;

    /// <summary>The lines of the page's cause label, markup removed; none while it is hidden.</summary>
    private static string[] 战果(战斗结果 r) =>
        r.获取对象["战果"].GameObject.ActiveSelf ? r.全部UI["战果"].OfType<Label>().First().PlainText.Split('\n') : Array.Empty<string>();

    private static Button 按钮(面板基类 p, string 名称) => p.全部UI[名称].OfType<Button>().First();

    /// <summary>
    /// Cells are filled from 0 in the order of the levels given.
    /// </summary>
    private static 小兵[] 等级队伍(params int[] 等级) => 队伍(等级.Select((l, i) => (i, 兵(等级: l))).ToArray());

    private int 奖励(int 等级) => 资源.单例.战斗奖励[等级].奖励;

    // Enemy levels, own levels, talent → money line and reputation gained.
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 1 }, 1, 500, 20)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 1 }, 3, 750, 20)]
    [InlineData(new[] { 3, 3, 4 }, new[] { 5, 5, 5, 5 }, 1, 1300, 1)]
    [InlineData(new[] { 3, 3, 4 }, new[] { 5, 5, 5, 5 }, 0, 1300, 2)]
    [InlineData(new[] { 6, 6, 6, 6, 6, 6, 6, 6, 6, 6 }, new[] { 6, 6 }, 0, 50000, 90)]
    [InlineData(new[] { 8, 8, 8, 8, 8, 8, 8, 8, 8, 8 }, new[] { 1 }, 0, 290000, 149)]
    [InlineData(new[] { 1 }, new int[0], 1, 50, 1)]
    public void 胜利按等级和天赋发奖(int[] 敌等级, int[] 我等级, int 天赋, long 钱, int 声望)
    {
        f.wj.天赋 = 天赋;
        // The line-up is written before settling because the panel reads it then. The last row
        // leaves it empty, and the victory must still pay 50 and 1 point. Money adds up per enemy:
        // ten of level 1 give 10 × 50 = 500, and talent 3 adds half, 750.
        for (int i = 0; i < 我等级.Length; i++) f.wj.队伍[i] = 兵(等级: 我等级[i]);
        int 声望前 = f.wj.声望;
        var r = f.结算(0, 等级队伍(敌等级), "打野");
        Assert.Equal("战斗胜利", 文字(r, "结果"));
        Assert.Equal($"获得财富{钱}两", 文字(r, "钱"));
        Assert.Equal($"获得{声望}点声望", 文字(r, "声望"));
        Assert.Equal(声望前 + 声望, f.wj.声望);
    }

    [Fact]
    public void 每场战斗都过一个月()
    {
        // A new campaign starts at month 0; the victory here and the defeat below each add one.
        f.结算(0, 等级队伍(1), "打野");
        Assert.Equal(1, f.wj.月);
        UI.单例.隐藏面板(战斗结果.路径);
        f.帧();
        f.结算(1, 等级队伍(1), "打野");
        Assert.Equal(2, f.wj.月);
    }

    [Fact]
    public void 俘虏概率随等级()
    {
        // 2000 level-5 draws at 0.1 each: far from 0 and from all.
        int 俘虏 = 0;
        for (int n = 0; n < 40; n++)
        {
            var r = f.结算(0, 等级队伍(Enumerable.Repeat(5, 50).ToArray()), "打野");
            俘虏 += r.俘虏列表.Count;
            // The button that persuades all prisoners is usable exactly when there is somebody to
            // persuade.
            Assert.Equal(r.俘虏列表.Count > 0, 按钮(r, "招降").Interactable);
            UI.单例.隐藏面板(战斗结果.路径);
            f.帧();
        }
        // The expected count is 200 with a standard deviation of about 13, so these bounds leave
        // more than four deviations on either side.
        Assert.InRange(俘虏, 140, 260);
    }

    // A capture against a faction holding only that one place: its count drops, ours rises, the state falls.
    [Theory]
    [InlineData("攻占村庄", 1, 200)]
    [InlineData("攻占城池", 1, 1000)]
    [InlineData("攻占城镇", 1, 5000)]
    [InlineData("攻占首都", 1, 30000)]
    [InlineData("攻占首都", 0, 45000)]
    public void 攻占夺取一处并记入战况(string 原因, int 天赋, int 声望)
    {
        f.wj.天赋 = 天赋;
        // Without a faction the player's holdings take no part in the month's conquests that follow.
        f.wj.势力索引 = 玩家.无势力;
        var 目标 = f.wj.势力列表[1];
        目标.村庄 = 目标.城池 = 目标.城镇 = 目标.首都 = 0;
        int 数(势力 s) => 原因 switch { "攻占村庄" => s.村庄, "攻占城池" => s.城池, "攻占城镇" => s.城镇, _ => s.首都 };
        switch (原因)
        {
            case "攻占村庄": 目标.村庄 = 1; break;
            case "攻占城池": 目标.城池 = 1; break;
            case "攻占城镇": 目标.城镇 = 1; break;
            default: 目标.首都 = 1; break;
        }
        f.wj.进攻势力 = 目标;
        var 我 = f.wj.势力;
        int 我原有 = 数(我);
        int 声望前 = f.wj.声望;
        var r = f.结算(0, 等级队伍(1), 原因);
        string 地名 = "1" + 原因[2..];
        Assert.Equal(0, 数(目标));
        Assert.Equal(我原有 + 1, 数(我));
        Assert.Contains(f.wj.战况日志, l => l.EndsWith(我.名称 + "夺取了" + 目标.名称 + 地名));
        Assert.Contains(f.wj.战况日志, l => l.EndsWith(目标.名称 + "灭国了"));
        int 基础声望 = f.wj.声望 - 声望前 - 声望;
        Assert.InRange(基础声望, 1, 2);
        Assert.Equal(new[] { $"击败敌人获得财富{奖励(1)}两", $"击败敌人获得声望{基础声望}", 原因 + "获得声望" + 声望 }, 战果(r));
        // The headline is the fight's total, the capture's included.
        Assert.Equal($"获得{基础声望 + 声望}点声望", 文字(r, "声望"));
    }

    [Fact]
    public void 无势力不会灭国而失败不攻占()
    {
        var 无 = f.wj.势力列表[玩家.无势力];
        无.村庄 = 1;
        无.城池 = 无.城镇 = 无.首都 = 0;
        f.wj.进攻势力 = 无;
        f.结算(0, 等级队伍(1), "攻占村庄");
        Assert.Equal(0, 无.村庄);
        // The entry for having no faction can lose its last place without being reported as
        // fallen.
        Assert.DoesNotContain(f.wj.战况日志, l => l.EndsWith("灭国了"));

        UI.单例.隐藏面板(战斗结果.路径);
        f.帧();
        // From here the player counts as having no faction, so a captured town would be added to
        // 无. The defeat must leave that count alone.
        f.wj.势力索引 = 玩家.无势力;
        f.wj.进攻势力 = f.wj.势力列表[2];
        int 城镇 = 无.城镇;
        f.结算(1, 等级队伍(1), "攻占城镇");
        Assert.Equal(城镇, 无.城镇);
    }

    // Raid cause → reputation lost and loot bounds, talent 3 and talent 0 changing neither.
    [Theory]
    [InlineData("偷袭商人", 50, 3000, 10000, 3)]
    [InlineData("偷袭商人", 50, 3000, 10000, 0)]
    [InlineData("偷袭村庄", 300, 20000, 80000, 1)]
    public void 偷袭掉声望并得战利品(string 原因, int 声望损失, int 最少, int 最多, int 天赋)
    {
        f.wj.天赋 = 天赋;
        f.wj.队伍[0] = 兵(等级: 1);
        var 所得 = new List<long>();
        for (int n = 0; n < 30; n++)
        {
            f.wj.声望 = 1000;
            f.wj.钱 = 0;
            var r = f.结算(0, 等级队伍(1), 原因);
            long 基础 = 天赋 == 天赋表.精明 ? 战斗结果.加半(奖励(1)) : 奖励(1);
            int 基础声望 = 天赋 == 天赋表.声望 ? 2 : 1;
            Assert.Equal(1000 + 基础声望 - 声望损失, f.wj.声望);
            所得.Add(f.wj.钱 - 基础 + f.wj.队伍工资());
            var 行 = 战果(r);
            Assert.Equal($"声望-{声望损失}", 行[2]);
            Assert.Equal($"{(原因 == "偷袭商人" ? "搜刮商队" : "搜刮村庄")}获得财富{所得[^1]}两", 行[3]);
            Assert.Contains($"<color={日志.消息颜色[日志.损失]}>声望-", 文字(r, "战果"));
            // The headline's totals: the loot in the money, the raid's cost in the reputation.
            Assert.Equal((基础 + 所得[^1], 基础声望 - 声望损失), (long.Parse(文字(r, "钱")[4..^1]), -int.Parse(文字(r, "声望")[2..^3])));
            UI.单例.隐藏面板(战斗结果.路径);
            f.帧();
        }
        Assert.All(所得, v => Assert.InRange(v, 最少, 最多));
        Assert.True(所得.Distinct().Count() > 20);
    }

    [Fact]
    public void 跑商另付三百两而其他原因没有额外效果()
    {
        f.wj.钱 = 0;
        var 跑商 = f.结算(0, 等级队伍(1), "跑商");
        Assert.Equal(奖励(1) + 300 - f.wj.队伍工资(), f.wj.钱);
        var 行 = 战果(跑商);
        Assert.Equal(new[] { $"击败敌人获得财富{奖励(1)}两", "跑商获得300两报酬" }, new[] { 行[0], 行[^1] });
        Assert.Equal($"获得财富{奖励(1) + 300}两", 文字(跑商, "钱"));
        foreach (var 原因 in new[] { "缉拿犯人", "打野", "巡山小队遭遇战" })
        {
            UI.单例.隐藏面板(战斗结果.路径);
            f.帧();
            f.wj.钱 = 0;
            var r = f.结算(0, 等级队伍(1), 原因);
            Assert.Equal(奖励(1) - f.wj.队伍工资(), f.wj.钱);
            Assert.Empty(战果(r));
        }
    }

    // Cause and talent of a won fight against one level-1 enemy with one level-1 soldier.
    [Theory]
    [InlineData("打野", 1)]
    [InlineData("打野", 0)]
    [InlineData("偷袭商人", 1)]
    [InlineData("偷袭商人", 3)]
    [InlineData("偷袭村庄", 0)]
    [InlineData("跑商", 3)]
    [InlineData("攻占村庄", 1)]
    [InlineData("攻占首都", 0)]
    public void 战果各行加起来就是标题的总数(string 原因, int 天赋)
    {
        f.wj.天赋 = 天赋;
        f.wj.队伍[0] = 兵(等级: 1);
        var r = f.结算(0, 等级队伍(1), 原因);
        long 总钱 = long.Parse(文字(r, "钱")[4..^1]);
        string 声望行 = 文字(r, "声望");
        int 总声望 = int.Parse(声望行[2..^3]) * (声望行.StartsWith("失去") ? -1 : 1);
        long 本场钱 = 战斗结果.赏银(奖励(1), 天赋);
        int 本场声望 = 战斗结果.战斗声望(1, 1, 天赋);
        var 行 = 战果(r);
        if (行.Length == 0)
        {
            // Nothing but the fight's own reward: the headline is that one part.
            Assert.Equal((本场钱, 本场声望), (总钱, 总声望));
            return;
        }
        Assert.Equal(new[] { $"击败敌人获得财富{本场钱}两", $"击败敌人获得声望{本场声望}" }, 行[..2]);
        long 钱和 = 0;
        int 声望和 = 0;
        foreach (var l in 行)
        {
            long 数 = long.Parse(new string(l.Where(char.IsDigit).ToArray()));
            if (l.Contains('两')) 钱和 += 数;
            else 声望和 += l.Contains("声望-") ? -(int)数 : (int)数;
        }
        Assert.Equal((总钱, 总声望), (钱和, 声望和));
    }

    /// <summary>A victory whose level-4 enemies all become prisoners (level × 0.02 made certain by level 50).</summary>
    private 战斗结果 俘虏场(int 人数, float 招降概率)
    {
        资源.单例.战斗奖励[50] = new 战斗奖励 { 等级 = 50, 奖励 = 奖励(4), 招降概率 = 招降概率 };
        var 敌人 = 队伍(Enumerable.Range(0, 人数).Select(i => (i, 兵(等级: 50, 名称: "俘" + i))).ToArray());
        // Prisoners are copies of table rows: the reserve they join knows their names.
        foreach (var xb in 敌人) if (xb != null) 资源.单例.名称_小兵.TryAdd(xb.名称, xb);
        return f.结算(0, 敌人, "打野");
    }

    /// <summary>
    /// Children without a card component are skipped, as are cards already dealt with, even if they
    /// still hang in the list.
    /// </summary>
    private static List<俘虏> 卡片(战斗结果 r) =>
        r.获取对象["俘虏列表"].Children.Select(n => n.GameObject.GetComponent<俘虏>()).Where(c => c != null && !c.已处理).ToList();

    /// <summary>A prisoner card's name and details end before its first button, its three buttons stand side by side
    /// inside it with their words inside them, and the two offers under the list share their row, at the reference
    /// and at the largest interface size (the card's buttons once overran its left half there).</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void 俘虏卡片的文字和按钮互不遮挡(int 缩放)
    {
        // The size is set before the panel is built, and three frames then let the layout settle
        // before anything is measured.
        Juyi.Shell.游戏设置.界面缩放 = 缩放;
        var r = 俘虏场(1, 0);
        f.帧(3);
        var 卡 = 卡片(r)[0].Node;
        RectF 框(Node 根, string 名) => 根.FindPath(名).WorldRect;
        Assert.True(框(卡, "0").Right <= 框(卡, "1").X && 框(卡, "详情").Right <= 框(卡, "1").X);
        Assert.True(框(卡, "1").Right < 框(卡, "2").X && 框(卡, "2").Right < 框(卡, "3").X && 框(卡, "3").Right < 卡.WorldRect.Right);
        foreach (var 钮 in new[] { "1", "2", "3" })
        {
            var 字 = 卡.FindPath(钮 + "/文字").GameObject.GetComponent<Label>();
            // The label's width is in its own units, so it is multiplied by the world scale before
            // being compared with the button's world rectangle.
            Assert.True(字.Layout.Width * 字.Node.WorldScale.X <= 框(卡, 钮).Width, 钮);
        }
        var 面板 = r.获取对象["面板"];
        Assert.True(框(面板, "招降").Right < 框(面板, "复活").X);
    }

    // Talent → reputation for a release and money for a sale of a level-50 prisoner worth the level-4 reward.
    [Theory]
    [InlineData(1, 2500, 1400)]
    [InlineData(0, 3750, 1400)]
    [InlineData(3, 2500, 2100)]
    public void 释放得声望而出售得钱(int 天赋, int 声望, long 钱)
    {
        f.wj.天赋 = 天赋;
        var r = 俘虏场(2, 0);
        var 卡 = 卡片(r);
        Assert.Equal(2, 卡.Count);
        Assert.Equal("俘0", 卡[0].Node.Find("0").GameObject.GetComponent<Label>().Text);
        Assert.Equal($"50级近战　售价{钱}两　释放声望+{声望}", 卡[0].Node.Find("详情").GameObject.GetComponent<Label>().Text);
        Assert.False(r.获取对象["无俘虏"].GameObject.ActiveSelf);
        Assert.True(按钮(r, "招降").Interactable);
        // Noted after the panel opened, so the victory's own reward stays out of the differences
        // below.
        int 声望前 = f.wj.声望;
        long 钱前 = f.wj.钱;
        r.释放(卡[0]);
        Assert.Equal(声望前 + 声望, f.wj.声望);
        r.劝降(卡[1]); // fails: the card stays, its persuade button is gone
        Assert.False(卡[1].招降按钮.Interactable);
        Assert.Equal(0f, 卡[1].招降按钮.GetComponent<Group>().Alpha);
        r.出售(卡[1]);
        // The failed persuasion does not lower the price: the second prisoner still sells for the
        // full amount on his card.
        Assert.Equal(钱前 + 钱, f.wj.钱);
        Assert.Empty(r.俘虏列表);
        Assert.Empty(r.招降按钮列表);
        f.帧();
        Assert.Empty(卡片(r));
        Assert.Empty(f.wj.后补队伍);
        // Nobody left: the list says so, and persuading them all has nobody to persuade.
        Assert.True(r.获取对象["无俘虏"].GameObject.ActiveSelf);
        Assert.False(按钮(r, "招降").Interactable);
    }

    [Fact]
    public void 劝降占满空位后其余劝降按钮变灰_招降仍让其余加入()
    {
        f.wj.声望 = -4950; // team limit 1
        Assert.Equal(1, f.wj.队伍空位数量());
        var r = 俘虏场(2, 1);
        var 卡 = 卡片(r);
        Assert.All(卡, c => Assert.True(c.招降按钮.Interactable));
        // Success fills the only place, so the other card's button must turn grey although nothing
        // was done to that card.
        r.劝降(卡[0]);
        Assert.Equal(1, f.wj.后补队伍["俘0"]);
        Assert.False(卡[1].招降按钮.Interactable);
        r.招降();
        // Recruits are counted by name in the reserve. A count still at 1 shows that persuading
        // all did not add the first prisoner a second time, while the second joined beyond the
        // limit.
        Assert.Equal(1, f.wj.后补队伍["俘0"]);
        Assert.Equal(1, f.wj.后补队伍["俘1"]);
        Assert.False(按钮(r, "招降").Interactable);
    }

    [Fact]
    public void 队伍已满时不能劝降但招降可以超过上限()
    {
        f.wj.声望 = -5000; // team limit 0
        var r = 俘虏场(3, 1);
        Assert.All(卡片(r), c => Assert.False(c.招降按钮.Interactable));
        r.招降();
        Assert.Equal(3, f.wj.队伍人数());
        // The team is three over its limit of 0, yet free places read 0 and not -3. The head count
        // includes the reserve, where the recruits went.
        Assert.Equal(0, f.wj.队伍空位数量());
        f.帧();
        Assert.Empty(卡片(r));
    }

    [Fact]
    public void 复活后回主页一个不少()
    {
        for (int i = 0; i < 4; i++) f.wj.队伍[i] = 兵(血量: 50);
        // Three states are covered: below zero, exactly zero and merely wounded. Revival must
        // bring them all to the full 50.
        f.wj.队伍[1].血量 = -20;
        f.wj.队伍[2].血量 = 0;
        f.wj.队伍[3].血量 = 7;
        var r = f.结算(1, 等级队伍(1), "打野");
        Assert.Empty(卡片(r));
        r.复活();
        Assert.False(按钮(r, "复活").Interactable);
        Assert.All(f.wj.队伍.Take(4), xb => Assert.Equal(50, xb.血量));
    }

    [Fact]
    public void 回主页移除阵亡治疗其余_存档并关闭两个面板()
    {
        for (int i = 0; i < 6; i++) f.wj.队伍[i] = 兵(血量: 50, 名称: "兵" + i);
        var 敌人 = 队伍((0, 兵(血量: 1)));
        // The copy is a separate array holding the same soldier records, so health changed through
        // the campaign's line-up below is what the ending sees.
        var zd = f.开战(敌人, f.wj.队伍.ToArray());
        // The battle is paused, so these soldiers are marked as fallen in their records without a
        // blow being struck.
        foreach (int i in new[] { 1, 3, 4 }) f.wj.队伍[i].血量 = -5;
        f.wj.队伍[5].血量 = 1;
        zd.战斗结束(0);
        var r = f.等结果();
        f.点(r.获取对象["回主页"].GameObject);
        f.帧();
        // The fallen leave gaps, and the survivors keep their cells instead of closing ranks.
        Assert.Equal(new[] { "兵0", null, "兵2", null, null, "兵5" }, f.wj.队伍.Take(6).Select(x => x?.名称));
        Assert.All(f.wj.队伍.Where(x => x != null), x => Assert.Equal(50, x.血量));
        Assert.Null(UI.单例.获取面板<战斗>(战斗.路径));
        Assert.Null(f.结果);
        Assert.True(zd.IsDestroyed);
        // Slot 0 is the campaign in play. Reading it back shows that the save was written after
        // the fallen were removed and the month had advanced.
        var 读回 = 存档.读取存档()[0];
        Assert.Equal(new[] { "兵0", null, "兵2", null, null, "兵5" }, 读回.队伍.Take(6).Select(x => x?.名称));
        Assert.Equal(f.wj.月, 读回.月);
    }
}
