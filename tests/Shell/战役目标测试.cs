using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>The hall's standing goal: the holdings against the realm, and the next step from the campaign's state;
/// never a raid, and an empty line-up first asks to place soldiers.</summary>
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
        Assert.EndsWith("「战争」里攻打晋国，攻占首都有把握。", 战役目标.下一步(_wj, true));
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
