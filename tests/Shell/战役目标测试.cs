using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>The hall's standing goal: the holdings against the realm, and the next step from the campaign's state;
/// never a raid, an empty line-up first asks to place soldiers, a fight names its expected losses, and a realm
/// that shrinks is said to.</summary>
public sealed class 战役目标测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();
    private readonly 玩家 _wj;

    public 战役目标测试() => _wj = _f.新战役(势力索引: 2);

    public void Dispose() => _f.Dispose();

    private 小兵 兵(int 等级) => 方法.单例.深拷贝(资源.单例.势力_等级_小兵[2][等级][0]);

    public static TheoryData<string, int, int, int, long, bool, string> 状态 => new()
    {
        // name, line-up level (0 none), reserve, reputation, money, fought, the step begins with
        { "new", 0, 0, 0, 100, false, "第一步：点「招兵」" },
        { "no money", 0, 0, 0, 0, false, "下一步：点「赚钱」干农活" },
        { "dead", 0, 0, -49, 5000, true, "声望低于0，招募处全部关闭，队中又无人" },
        { "reserve only", 0, 3, 0, 100, false, "下一步：到「队伍」把后补的兵排上阵" },
        { "reserve, fought", 0, 3, 500, 100, true, "下一步：到「队伍」把后补的兵排上阵" },
        { "first fight", 1, 0, 0, 100, false, "下一步：点「赚钱」讨伐" },
        { "below 0", 3, 0, -10, 100, true, "声望低于0，招募处已关闭" },
        { "weak, fought", 1, 0, 0, 100, true, "下一步：壮大队伍——眼下没有一处城池有把握拿下。先「招兵」添人，再点「赚钱」讨伐" },
        { "weak, fought, no money", 1, 0, 0, 99, true, "下一步：壮大队伍——眼下没有一处城池有把握拿下。先点「赚钱」讨伐" },
        { "strong, fought", 8, 0, 0, 10_000_000, true, "下一步：「战争」里攻打" },
        // A capture in reach with an army that can still grow and money over its wages: a draw first (no month).
        { "level 6, rich", 6, 0, 0, 10_000_000, true, "下一步：先到「招兵」添人（抽兵不过月），再到「战争」里攻打" },
        { "level 6, rich, no room", 6, 100, 0, 10_000_000, true, "下一步：「战争」里攻打" },
        // Short of wages, a fight that pays more than the capture in reach comes first; a capital's garrison of
        // level 8 pays more than any hunt, a level-6 line-up's city less.
        { "strong, short of wages", 8, 0, 0, 0, true, "下一步：「战争」里攻打" },
        { "level 6, short of wages", 6, 0, 0, 0, true, "下一步：军饷只够0个月，先点「赚钱」讨伐" },
        { "level 6, in debt", 6, 0, 0, -1487, true, "下一步：已欠军饷1487两，先点「赚钱」讨伐" },
    };

    [Theory]
    [MemberData(nameof(状态))]
    public void 下一步随战役而定_从不建议偷袭(string 名, int 等级, int 后补, int 声望, long 钱, bool 已打仗, string 开头)
    {
        if (等级 > 0)
            for (int i = 0; i < (等级 >= 6 ? 50 : 5); i++) _wj.队伍[i] = 兵(等级);
        if (后补 > 0) _wj.后补队伍[兵(1).名称] = 后补;
        _wj.声望 = 声望;
        _wj.钱 = 钱;
        var 文字 = 战役目标.文字(_wj, 已打仗);
        var 行 = 文字.Split('\n');
        Assert.Equal($"杀国 {玩家.持有(_wj.势力)}/{_wj.天下总数()}", 行[0]);
        Assert.True(行[1].StartsWith(开头), $"{名}: {行[1]}");
        Assert.DoesNotContain("偷袭", 文字.Replace("千万别再偷袭", ""));
        // A fight is told by its expected losses, never as simply "sure".
        Assert.DoesNotContain("有把握", 行[1].Replace("没有一处城池有把握拿下", ""));
        // Recruiting is asked for once in a step.
        Assert.False(行[1].Contains("「招兵」") && 行[1].Contains("再多招几个兵"), $"{名}: {行[1]}");
    }

    [Fact]
    public void 无仗可打时只说一次招兵()
    {
        _wj.队伍[0] = 兵(1);
        _wj.钱 = 5000;
        var 步 = 战役目标.下一步(_wj, 已打仗: true);
        Assert.Equal("下一步：壮大队伍——眼下没有一处城池有把握拿下。先「招兵」添人，再点「赚钱」跑商挣军饷。", 步);
    }

    [Theory]
    [InlineData(1, 3, "后补还有3人没上阵，不会出战：到「队伍」点「一键上阵」。")]
    [InlineData(0, 3, null)]   // the step itself asks to place them
    [InlineData(1, 0, null)]
    [InlineData(50, 3, null)]  // no room on the line-up
    public void 后补有人而阵上有空位_提醒上阵(int 阵上, int 后补, string 提醒)
    {
        for (int i = 0; i < 阵上; i++) _wj.队伍[i] = 兵(1);
        if (后补 > 0) _wj.后补队伍[兵(1).名称] = 后补;
        var 行 = 战役目标.文字(_wj, true).Split('\n');
        if (提醒 == null) Assert.Equal(2, 行.Length);
        else Assert.Equal(new[] { 提醒 }, 行[2..]);
    }

    [Theory]
    [InlineData(4, 3, "阵上骑兵要4匹马，只有3匹：缺马的下马步战，去「买马」补足。")]
    [InlineData(4, 4, null)]
    [InlineData(2, 0, null)]   // riders of level 2 need no horse
    public void 骑兵缺马_提醒买马(int 等级, int 马匹, string 提醒)
    {
        var 骑 = 资源.单例.名称_小兵.Values.First(x => x.种类 == 2 && x.等级 == 等级);
        _wj.队伍[0] = 方法.单例.深拷贝(骑);
        _wj.队伍[1] = 方法.单例.深拷贝(骑);
        _wj.马匹 = 马匹;
        var 行 = 战役目标.文字(_wj, true).Split('\n');
        if (提醒 == null) Assert.Equal(2, 行.Length);
        else Assert.Equal(new[] { 提醒 }, 行[2..]);
    }

    [Fact]
    public void 有把握的攻占_先挑最弱的势力的最高一级()
    {
        for (int i = 0; i < 50; i++) _wj.队伍[i] = 兵(8);
        _wj.马匹 = 1000;
        _wj.钱 = 10_000_000;
        foreach (var r in _wj.势力列表) if (r.索引 != 2 && r.索引 != 玩家.无势力) r.首都 = 1;
        var 最弱 = _wj.势力列表[7];
        最弱.城镇 = 最弱.城池 = 0;
        最弱.村庄 = 1;
        Assert.Matches("「战争」里攻打晋国，攻占首都(稳胜，(几无|约)折损[0-9]*人?|胜算大，约折损[0-9]+人)。$", 战役目标.下一步(_wj, true));
    }

    [Theory]
    [InlineData(48, 1.5, "胜算大，但伤亡重：约折损20人（阵上48人）")]
    [InlineData(48, 4.0, "胜算大，约折损6人")]
    [InlineData(7, 1.6, "胜算大，但伤亡重：约折损3人（阵上7人）")]
    [InlineData(5, 50, "稳胜，几无折损")]
    [InlineData(200, 50, "稳胜，约折损2人")]
    [InlineData(2, 3.0, "胜算大，折损不多")]
    [InlineData(1, 1.5, "胜算大，折损不多")]   // a win keeps him, but it is no sure one
    [InlineData(2, 1.5, "胜算大，但伤亡重：约折损1人（阵上2人）")]
    [InlineData(50, 1.00001, "胜算大，但伤亡重：约折损49人（阵上50人）")]   // nearly all fall, one stands at least
    [InlineData(50, double.PositiveInfinity, "稳胜，几无折损")]
    public void 有把握的仗说出预计折损(int 阵上, double 力比, string 说法) => Assert.Equal(说法, 战役目标.把握文字(阵上, 力比));

    /// <summary>Entries written by the month's conquest itself: (months back, taker, the player's faction taking
    /// instead) for each holding; then the line the hall shows, or none.</summary>
    public static TheoryData<string, (int 前, int 攻方, bool 本方攻)[], string> 得失 => new()
    {
        { "losing", new[] { (0, 4, false), (0, 5, false), (1, 5, false), (2, 4, false), (1, 7, true) },
            "近三个月丢了4处（蜀国2处、宋国2处），只攻下1处，地盘在缩小。" },
        { "only losses", new[] { (0, 5, false), (2, 1, false), (2, 5, false) }, "近三个月丢了3处（宋国2处、汉国1处），地盘在缩小。" },
        { "older losses do not count", new[] { (3, 5, false), (5, 5, false), (0, 4, false) }, "近三个月丢了1处（蜀国1处），地盘在缩小。" },
        { "even", new[] { (0, 5, false), (1, 7, true) }, null },
        { "growing", new[] { (0, 7, true), (1, 7, true), (1, 5, false) }, null },
        { "others fight", new[] { (0, 5, false) }, null },
    };

    [Theory]
    [MemberData(nameof(得失))]
    public void 近几个月失地多于所得_大厅说地盘在缩小(string 名, (int 前, int 攻方, bool 本方攻)[] 夺取, string 说法)
    {
        _wj.队伍[0] = 兵(1);
        var 本方 = _wj.势力;
        本方.村庄 = 50;
        foreach (var r in _wj.势力列表) r.村庄 = Math.Max(r.村庄, 10);
        foreach (var (前, 攻方, 本方攻) in 夺取)
        {
            (_wj.年, _wj.月) = (4, 11 - 前);
            var 他 = _wj.势力列表[攻方];
            // "others fight": the taker takes from a third faction, which is no loss of ours.
            if (名 == "others fight") _wj.攻占村庄(他, _wj.势力列表[3]);
            else if (本方攻) _wj.攻占村庄(本方, 他);
            else _wj.攻占村庄(他, 本方);
        }
        (_wj.年, _wj.月) = (4, 11);
        Assert.Equal(说法, 战役目标.失地文字(_wj));
        var 行 = 战役目标.文字(_wj, true).Split('\n');
        Assert.Equal(说法 != null, 行.Contains(说法));
    }

    [Theory]
    [InlineData(0, "偷袭商人", "偷袭商人得手后声望将减少50点。声望将降到\u221249，所有招募处关闭。")]
    [InlineData(100, "偷袭商人", "偷袭商人得手后声望将减少50点。")]
    [InlineData(299, "偷袭村庄", "偷袭村庄得手后声望将减少300点。")]
    [InlineData(200, "偷袭村庄", "偷袭村庄得手后声望将减少300点。声望将降到\u221299，所有招募处关闭。")]
    public void 偷袭的询问说出声望降到几(int 声望, string 原因, string 问)
    {
        _wj.声望 = 声望;
        _wj.天赋 = 天赋表.统御;
        _wj.队伍[0] = 兵(1);
        // One enemy of level 1 against one of level 1: a win brings the least reputation, 1.
        Assert.Equal(问, 打架.偷袭询问(_wj, 原因, new Dictionary<int, int> { [1] = 1 }));
    }
}
