using Juyi.Campaign;
using Juyi.Data;

public class 玩家测试 : IDisposable
{
    private readonly 战役夹具 _夹具 = new();

    public void Dispose() => _夹具.Dispose();

    [Fact]
    public void 新开局_默认值且各自持有表的副本()
    {
        var a = new 玩家();
        var b = new 玩家();

        Assert.Equal((0, 0, 100L, 0, 0, 1), (a.年, a.月, a.钱, a.声望, a.马匹, a.倍速));
        Assert.Equal((0, 100, 0, 100, 0), (a.队伍人数(), a.队伍上限(), a.队伍工资(), a.队伍空位数量(), a.队伍空位()));
        // The line-up has 50 slots while the starting limit is 100 heads, so a full army needs the
        // reserve too.
        Assert.Equal(50, a.队伍.Length);
        Assert.Empty(a.战况日志);
        Assert.Empty(a.后补队伍);
        Assert.Null(a.进攻势力);
        Assert.Equal(战役夹具.势力名称, a.势力列表.Select(r => r.名称));
        Assert.Equal(资源.单例.招兵概率.Keys, a.招募概率.Keys);
        Assert.Equal(资源.单例.索引_小兵.Values.Select(x => x.名称), a.小兵列表.Select(x => x.名称));

        a.势力索引 = 3;
        // The current faction is the very object in the list, so a change through either is seen
        // in both.
        Assert.Same(a.势力列表[3], a.势力);

        // Conquests and lottery counters of one campaign reach neither the tables nor another campaign.
        a.势力列表[0].村庄 = 99;
        a.招募概率[2].单抽次数 = 5;
        a.小兵列表[0].工资 = 40;
        Assert.Equal((4, 4), (b.势力列表[0].村庄, 资源.单例.势力[0].村庄));
        Assert.Equal((0, 0), (b.招募概率[2].单抽次数, 资源.单例.招兵概率[2].单抽次数));
        Assert.Equal((2, 2), (b.小兵列表[0].工资, 资源.单例.索引_小兵[0].工资));
    }

    /// <summary>
    /// Builds a campaign with the first slots filled and a reserve read from text such as
    /// "刀兵:5,弓手:3".
    /// </summary>
    private static 玩家 队伍(int 占位数, string 后补 = "")
    {
        var wj = new 玩家();
        for (int i = 0; i < 占位数; i++)
            wj.队伍[i] = 战役夹具.兵();
        foreach (var 项 in 后补.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = 项.Split(':');
            wj.后补队伍[kv[0]] = int.Parse(kv[1]);
        }
        return wj;
    }

    [Theory]
    [InlineData(0, "", 0)]
    [InlineData(10, "刀兵:5,弓手:3", 18)]
    [InlineData(50, "", 50)]
    [InlineData(0, "骑兵:7", 7)]
    public void 队伍人数_含后补(int 占位数, string 后补, int 人数)
    {
        Assert.Equal(人数, 队伍(占位数, 后补).队伍人数());
    }

    /// <summary>
    /// Talent 5 halves the whole bill and rounds down: 101 gives 50, and 1 gives 0. Three 弓手 at 3
    /// and one 骑兵 at 5 make 14, so 7 is paid.
    /// </summary>
    [Theory]
    [InlineData(0, "101", "", 101)]
    [InlineData(5, "101", "", 50)]
    [InlineData(5, "1", "", 0)]
    [InlineData(5, "50,51", "", 50)]
    [InlineData(0, "", "弓手:3", 9)]
    [InlineData(5, "", "弓手:3,骑兵:1", 7)]
    // The line-up pays each record's own wage; the reserve pays the table's.
    [InlineData(0, "7,7", "刀兵:2", 18)]
    // A reserve name missing from the table costs nothing.
    [InlineData(0, "4", "失传兵:3", 4)]
    public void 队伍工资_人脉减半向下取整(int 天赋, string 队伍工资, string 后补, int 工资)
    {
        var wj = 队伍(0, 后补);
        wj.天赋 = 天赋;
        var 各工资 = 队伍工资.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        // Uses slots 0, 7 and so on, so the sum has to step over empty slots.
        for (int i = 0; i < 各工资.Length; i++)
            wj.队伍[i * 7] = 战役夹具.兵("骑兵", 各工资[i]);

        Assert.Equal(工资, wj.队伍工资());
    }

    /// <summary>
    /// The limit is 100 plus reputation / 50 rounded down, so -1 already costs a head and gives 99.
    /// Talent 1 then multiplies by 1.5 and rounds down again: 50 gives 101, then 151.5, then 151;
    /// -1 gives 99, then 148.5, then 148.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(49, 0, 100)]
    [InlineData(50, 0, 101)]
    [InlineData(1234, 0, 124)]
    [InlineData(-1, 0, 99)]
    [InlineData(-300, 0, 94)]
    [InlineData(0, 1, 150)]
    [InlineData(49, 1, 150)]
    [InlineData(50, 1, 151)]
    [InlineData(1234, 1, 186)]
    [InlineData(-1, 1, 148)]
    [InlineData(0, 5, 100)]
    // Exact where a single-precision division would round 999999999 up to 1e9.
    [InlineData(999_999_999, 0, 20_000_099)]
    public void 队伍上限_统御加半向下取整(int 声望, int 天赋, int 上限)
    {
        var wj = new 玩家 { 声望 = 声望, 天赋 = 天赋 };
        Assert.Equal(上限, wj.队伍上限());
    }

    /// <summary>
    /// At reputation -300 the limit is 94; with 100 heads the difference is -6, and the answer must
    /// be 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(0, 99, 1)]
    [InlineData(0, 100, 0)]
    // Reputation fell after recruiting: the head count is above the limit.
    [InlineData(-300, 100, 0)]
    public void 队伍空位数量_不为负(int 声望, int 后补人数, int 空位)
    {
        var wj = 队伍(0, "刀兵:" + 后补人数);
        wj.声望 = 声望;
        Assert.Equal(空位, wj.队伍空位数量());
    }

    /// <summary>
    /// Ranges such as "0-48" fill both ends. The lowest gap wins, and -1 means that none of the 50
    /// slots is free.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("0,1,3,4", 2)]
    [InlineData("0-48", 49)]
    [InlineData("0-49", -1)]
    public void 队伍空位_最低空槽(string 占位, int 空位)
    {
        var wj = new 玩家();
        foreach (var 段 in 占位.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ab = 段.Split('-').Select(int.Parse).ToArray();
            for (int i = ab[0]; i <= ab[^1]; i++)
                wj.队伍[i] = 战役夹具.兵();
        }
        Assert.Equal(空位, wj.队伍空位());
    }

    [Fact]
    public void 进后补_同名加一且保位_新名占用空出的位置()
    {
        var wj = new 玩家();
        // A name the soldier table lacks (a soldier renamed by a table update) cannot wait in the reserve.
        foreach (var (名称, 进了) in new[] { ("刀兵", true), ("弓手", true), ("骑兵", true), ("弓手", true), (null, false), ("旧名兵", false) })
            Assert.Equal(进了, wj.进后补(名称));
        Assert.Equal(new[] { ("刀兵", 1), ("弓手", 2), ("骑兵", 1) }, wj.后补队伍.Select(kv => (kv.Key, kv.Value)));

        // The team screen drops an entry whose count reaches 0; the next new name takes its place.
        wj.后补队伍.Remove("刀兵");
        wj.进后补("刀兵");
        Assert.Equal(new[] { "刀兵", "弓手", "骑兵" }, wj.后补队伍.Keys);
    }

    /// <summary>An entry keeps at most its bound of characters, cut before a character pair, never inside it.</summary>
    [Theory]
    [InlineData(10, 15)]
    [InlineData(5000, 200)]
    public void 新增战况日志_极长的条目截断(int 字数, int 条目长)
    {
        var wj = new 玩家 { 年 = 3, 月 = 7 };
        wj.新增战况日志(new string('夺', 字数));
        wj.新增战况日志("😀" + string.Concat(Enumerable.Repeat("😀", 字数 / 2)));
        Assert.Equal(条目长, wj.战况日志[0].Length);
        Assert.True(wj.战况日志[1].Length <= 玩家.战况条目长度上限);
        Assert.False(char.IsHighSurrogate(wj.战况日志[1][^1]));
        if (字数 > 玩家.战况条目长度上限) Assert.EndsWith("…", wj.战况日志[0]);
    }

    [Theory]
    [InlineData(0, 1, "3年7月,新")]
    [InlineData(98, 99, "3年7月,旧0")]
    [InlineData(99, 99, "3年7月,旧1")]
    // A chronicle longer than the cap (an older save) is trimmed to the newest 99.
    [InlineData(150, 99, "3年7月,旧52")]
    public void 新增战况日志_带日期且最多99条(int 已有, int 条数, string 最旧)
    {
        var wj = new 玩家 { 年 = 3, 月 = 7 };
        for (int i = 0; i < 已有; i++)
            wj.战况日志.Add("3年7月,旧" + i);

        wj.新增战况日志("新");

        Assert.Equal(条数, wj.战况日志.Count);
        Assert.Equal(最旧, wj.战况日志[0]);
        Assert.Equal("3年7月,新", wj.战况日志[^1]);
    }
}
