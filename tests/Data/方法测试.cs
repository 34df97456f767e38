/*
 * Exercises the shared helper 方法.单例: random draws, deep copies, name generation, and the parsing
 * of colours, numbers and comma-split lines, along with the node clearing of 面板基类. The fixture
 * seeds the generator with 7, so the counts checked against a band come out the same on each run.
 * Those bands are wide enough to test the shape of a distribution rather than one exact sequence.
 */
using Juyi.Foundation;
using Juyi.Platform;
using Juyi.Data;

public class 方法测试 : IDisposable
{
    private readonly 游戏夹具 _夹具 = new(种子: 7);
    /// <summary>
    /// Read on each use instead of being kept in a static field, so a test gets the singleton as it
    /// stands after its own fixture was built.
    /// </summary>
    private static 方法 M => 方法.单例;

    public void Dispose() => _夹具.Dispose();

    [Fact]
    public void 随机数_整数两端都取得到()
    {
        // The drawn value is the index, so a draw outside 0 to 5 would throw. Three equally likely
        // values in 3000 draws give about 1000 each.
        var 次数 = new int[6];
        for (int i = 0; i < 3000; i++) 次数[M.随机数(3, 5)]++;
        Assert.Equal(0, 次数[0] + 次数[1] + 次数[2]);
        for (int v = 3; v <= 5; v++) Assert.InRange(次数[v], 850, 1150);
        Assert.Equal(0, M.随机数(0, 0));
    }

    [Fact]
    public void 随机数_小数落在闭区间内()
    {
        for (int i = 0; i < 1000; i++) Assert.InRange(M.随机数(2f, 3f), 2f, 3f);
    }

    [Fact]
    public void 命中_整数严格小于阈值_小数不大于阈值()
    {
        int 整数命中 = 0, 小数命中 = 0;
        for (int i = 0; i < 10000; i++)
        {
            if (M.命中(1, 100, 30)) 整数命中++;
            if (M.命中(0f, 1f, 0.3f)) 小数命中++;
        }
        Assert.InRange(整数命中, 2600, 3200); // 29 in 100
        Assert.InRange(小数命中, 2700, 3300);
        for (int i = 0; i < 100; i++)
        {
            // The edges of the two rules: the only possible roll, 1, is not below 1, so the
            // integer form misses, while a fraction up to 1 is never above 1 and hits.
            Assert.False(M.命中(1, 1, 1));
            Assert.True(M.命中(0f, 1f, 1f));
        }
    }

    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(0, 0, 0)]
    public void 清理_零删子元素_非零删孙元素(int v, int 剩下子元素, int 剩下孙元素)
    {
        var 根 = new GameObject("根");
        for (int i = 0; i < 3; i++)
        {
            var 子 = new GameObject("子" + i);
            子.Node.SetParent(根.Node);
            for (int j = 0; j < 2; j++) new GameObject("孙").Node.SetParent(子.Node);
        }
        面板基类.清理(根.Node, v);
        // Destruction takes effect at the end of a frame, so the counts are right only after one
        // has run.
        _夹具.帧();
        Assert.Equal(剩下子元素, 根.Node.ChildCount);
        Assert.Equal(剩下孙元素, 根.Node.Children.Sum(c => c.ChildCount));
    }

    [Fact]
    public void 深拷贝_字段相同_互不影响_共享引用仍共享()
    {
        var xb = new 小兵 { 索引 = 3, 名称 = "甲", 等级 = 2, 血量上限 = 50, 攻击文字 = "砍", 射击间隔 = 1.5f, 工资 = 4 };
        xb.恢复血量();
        var 副本 = M.深拷贝(xb);
        Assert.NotSame(xb, 副本);
        Assert.Equal((3, "甲", 2, 50, 50, "砍", 1.5f, 4),
            (副本.索引, 副本.名称, 副本.等级, 副本.血量上限, 副本.血量, 副本.攻击文字, 副本.射击间隔, 副本.工资));
        副本.血量 = 1;
        Assert.Equal(50, xb.血量);

        // One soldier in two slots must become one new soldier in two slots, not two separate
        // copies.
        var 队 = new[] { xb, xb, null };
        var 队副本 = M.深拷贝(队);
        Assert.Same(队副本[0], 队副本[1]);
        Assert.NotSame(xb, 队副本[0]);
        Assert.Null(队副本[2]);

        var 池 = new 招募概率 { 小保底 = 2 };
        // Level 3 goes in before level 1, so the key check below proves that the copy keeps
        // insertion order and does not sort.
        池.概率[3] = 0.5f;
        池.概率[1] = 0.5f;
        var 池副本 = M.深拷贝(池);
        池副本.概率[3] = 0.9f;
        Assert.Equal(new[] { 3, 1 }, 池副本.概率.Keys);
        Assert.Equal(0.5f, 池.概率[3]);

        var 队伍 = new 遭遇战队伍();
        // A dictionary inside a dictionary: a copy of the outer level alone would let the write of
        // 9 reach the source.
        队伍.队伍名称_兵种索引_数量["巡检司"] = new Dictionary<int, int> { [4] = 2 };
        var 队伍副本 = M.深拷贝(队伍);
        队伍副本.队伍名称_兵种索引_数量["巡检司"][4] = 9;
        队伍副本.队伍名称_兵种索引_数量["新队"] = new Dictionary<int, int>();
        Assert.Equal(2, 队伍.队伍名称_兵种索引_数量["巡检司"][4]);
        Assert.Equal(new[] { "巡检司", "新队" }, 队伍副本.队伍名称_兵种索引_数量.Keys);

        // The type argument is spelled out because a bare null gives the compiler nothing to infer
        // it from.
        Assert.Null(M.深拷贝<小兵>(null));
        Assert.ThrowsAny<Exception>(() => M.深拷贝(new GameObject("不可序列化")));
    }

    [Fact]
    public void 随机名字_姓加一到两个名字_约一半三个字()
    {
        int 三字 = 0;
        for (int i = 0; i < 2000; i++)
        {
            var 名 = M.随机名字();
            Assert.InRange(名.Length, 2, 3);
            Assert.Contains(名[0], 方法.姓氏表);
            foreach (var c in 名.Skip(1)) Assert.Contains(c, 方法.名字表);
            if (名.Length == 3) 三字++;
        }
        Assert.InRange(三字, 900, 1100);
        // The tables contain repeated characters, so both the length and the distinct count are
        // pinned; removing duplicates would change the first number.
        Assert.Equal((470, 250), (方法.姓氏表.Length, 方法.姓氏表.Distinct().Count()));
        Assert.Equal((527, 156), (方法.名字表.Length, 方法.名字表.Distinct().Count()));
    }

    /// <summary>
    /// Three digits are doubled, so 0f0 reads as 00FF00, and a fourth pair is alpha: 80 in
    /// hexadecimal is 128 of 255. Unreadable text, a leading # included, gives zero in all four
    /// channels, alpha too.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("0f0", 0f, 1f, 0f, 1f)]
    [InlineData("红色", 0f, 0f, 0f, 0f)]
    [InlineData("#FF0000", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    public void 颜色转换_十六进制_否则全零(string 文字, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), M.颜色转换(文字));

    [Fact]
    public void 随机颜色_不透明()
    {
        var c = M.随机颜色();
        Assert.Equal(1f, c.A);
        Assert.InRange(c.R, 0f, 1f);
    }

    /// <summary>
    /// Splitting a,"b,c",d at commas gives four pieces; the two holding quotes are joined again as
    /// b,c without them. The result ends with one extra empty field, which callers must expect.
    /// </summary>
    [Theory]
    [InlineData("a,\"b,c\",d", new[] { "a", "b,c", "d", "" })]
    [InlineData("\"b,,c\"", new[] { "b,,c", "" })]
    [InlineData("\"b\",c", new[] { "b", "c", "" })]
    [InlineData("a,,c", new[] { "a", "", "c", "" })]
    public void 切割数组_合回引号里的逗号(string 行, string[] 字段) => Assert.Equal(字段, M.切割数组(行.Split(',')));

    /// <summary>
    /// Null counts as a number and surrounding spaces are ignored; 2147483648 is one past the
    /// 32-bit maximum and fails.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", true)]
    [InlineData("-7", true)]
    [InlineData(null, true)]
    [InlineData("1.5", false)]
    [InlineData("abc", false)]
    [InlineData("2147483648", false)]
    [InlineData("2147483647", true)]
    public void 判断数字_三十二位整数(string 文字, bool 是) => Assert.Equal(是, M.判断数字(文字));
}
