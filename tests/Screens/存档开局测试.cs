/*
 * Plays the save-slot screen and the new-game steps behind it with simulated clicks, and checks
 * row texts, open panels and stored campaigns. Tests put campaigns or the unlocked count into
 * 资源.单例 before opening the page, then compare 存档数组, the slots in memory, with 存档.读取存档(), which
 * reads back what was saved. That difference matters: a new game takes its slot in memory at once
 * but is saved only when a faction is picked.
 */
using Juyi.Platform;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

public sealed class 存档开局测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();

    public void Dispose() => _f.Dispose();

    private 选择存档 打开存档页() => _f.显示<选择存档>(选择存档.路径);

    /// <summary>
    /// Rows marked for destruction can still be among the children, so they are skipped; counting
    /// them would shift the slot indexes the tests rely on.
    /// </summary>
    private static List<GameObject> 槽位(选择存档 页)
    {
        var 项 = new List<GameObject>();
        foreach (var n in 页.获取对象["选项"].Children)
            if (!n.GameObject.DestroyRequested) 项.Add(n.GameObject);
        return 项;
    }

    private static string 文字(GameObject 项) => 项.GetComponent<Label>().Text;

    [Fact]
    public void 首次运行只有第一格可开新游戏()
    {
        var 项 = 槽位(打开存档页());
        Assert.Equal(new[]
        {
            "存档一：新游戏", "存档二：新游戏(看广告解锁新存档位)", "存档三：新游戏(看广告解锁新存档位)",
            "存档四：新游戏(看广告解锁新存档位)", "存档五：新游戏(看广告解锁新存档位)", "存档六：新游戏(看广告解锁新存档位)",
        }, 项.Select(文字));
        Assert.All(项, x => Assert.False(x.Node.Find("删除").GameObject.ActiveSelf));
    }

    [Fact]
    public void 已有存档显示年月财富_删除先问_删除后存档里也没了()
    {
        // With three unlocked, indexes 0 to 2 are open and index 3 is the first locked row, which
        // the lock checks below use.
        资源.单例.解锁存档数量 = 3;
        var wj = _f.新战役(槽: 2, 天赋: 3, 势力索引: 1);
        (wj.年, wj.月, wj.钱) = (3, 5, 1200);
        // These four go to the reserve, not the line-up, so "队伍4人" shows that the head count
        // includes the reserve.
        for (int i = 0; i < 4; i++) wj.进后补(资源.单例.索引_小兵.Values.First().名称);
        // Saved first, so that the null read back at the end proves the deletion reached the
        // stored save too.
        存档.存储存档();
        var 项 = 槽位(打开存档页());
        Assert.Equal("存档三：3年5月,财富1200", 文字(项[2]));
        Assert.Equal("存档二：新游戏", 文字(项[1]));
        // Under the slot's own text: faction, talent, head count; a locked slot is marked as locked, a free one not.
        string 详情(GameObject x) => x.Node.Find("详情").GameObject.GetComponent<Label>().Text;
        Assert.Equal(($"{wj.势力.名称}　李应的精明　队伍4人", "", ""), (详情(项[2]), 详情(项[1]), 详情(项[3])));
        Assert.Equal((false, false, true), (项[2].Node.Find("锁").GameObject.ActiveSelf, 项[1].Node.Find("锁").GameObject.ActiveSelf, 项[3].Node.Find("锁").GameObject.ActiveSelf));

        var 删除 = 项[2].Node.Find("删除").GameObject;
        Assert.True(删除.ActiveSelf);
        _f.点击(删除);
        _f.回答(确认: false);
        Assert.Same(wj, 资源.单例.存档数组[2]);
        _f.点击(删除);
        _f.回答(确认: true);
        Assert.Null(资源.单例.存档数组[2]);
        // 项 was collected before the deletion, so this expects the same row object to change its
        // text in place.
        Assert.Equal("存档三：新游戏", 文字(项[2]));
        Assert.False(删除.ActiveSelf);
        Assert.Null(存档.读取存档()[2]);
    }

    [Fact]
    public void 锁住的格子看完广告解锁下一格_已有存档不变()
    {
        _f.启用广告();
        var wj = _f.新战役(槽: 0);
        wj.钱 = 5;
        var 页 = 打开存档页();
        // The third slot is clicked, yet the count goes from 1 to 2: an advert opens the next
        // locked slot, so the second opens and the third stays locked.
        _f.点击文字("存档三：新游戏(看广告解锁新存档位)");
        _f.看完广告();
        Assert.Equal(2, 资源.单例.解锁存档数量);
        Assert.Equal(2, _f.引擎.Settings.GetInt(资源.解锁存档数量键));
        Assert.Equal(new[] { "存档一：0年0月,财富5", "存档二：新游戏", "存档三：新游戏(看广告解锁新存档位)" },
            槽位(页).Take(3).Select(文字));
        Assert.Equal(6, 槽位(页).Count);
    }

    [Fact]
    public void 解锁六格以上没有锁住的格子()
    {
        // Seven exceeds the six rows, so the page must cope with a count past its last slot.
        资源.单例.解锁存档数量 = 7;
        Assert.All(槽位(打开存档页()), x => Assert.EndsWith("：新游戏", 文字(x)));
    }

    [Fact]
    public void 继续游戏打开主页和常驻面板且不存档()
    {
        var wj = _f.新战役(槽: 0);
        wj.钱 = 777;
        // Points at another slot, so the 0 checked below can only come from the click.
        资源.单例.存档索引 = 3;
        打开存档页();
        _f.点击文字("存档一：0年0月,财富777");
        _f.帧(3);
        Assert.Equal(0, 资源.单例.存档索引);
        Assert.NotNull(UI.单例.获取面板<游戏主页>(游戏界面.游戏主页));
        Assert.NotNull(UI.单例.获取面板<玩家属性>(玩家属性.路径));
        Assert.NotNull(UI.单例.获取面板<日志>(日志.路径));
        Assert.Null(UI.单例.获取面板<选择存档>(选择存档.路径));
        Assert.Equal("财富：777两", _f.状态栏(2));
        // The campaign was only ever put in memory, so a null here shows that continuing wrote
        // nothing.
        Assert.Null(存档.读取存档()[0]);
    }

    /// <summary>Each new-game step has a way back, by its button or Esc: factions to talents, talents to the slots,
    /// where the slot is empty again.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void 新游戏每步都能退回_势力回天赋_天赋回存档页且格子仍空(bool 按Esc)
    {
        // Takes one step back by either route and then runs frames, since the shortcut call,
        // unlike a scripted click, runs none itself.
        void 退()
        {
            if (按Esc) 快捷键.返回();
            else _f.点击("返回");
            _f.帧(3);
        }
        打开存档页();
        _f.点击文字("存档一：新游戏");
        _f.点击文字("林冲的统御\u3000\u3000队伍上限额外+50%");
        Assert.Equal("选择一方势力", _f.文字("标题"));
        退();
        Assert.EndsWith("\n选择您的天赋。", _f.文字("标题"));
        退();
        Assert.Null(UI.单例.获取面板<选择开局>(选择开局.路径));
        Assert.NotNull(UI.单例.获取面板<选择存档>(选择存档.路径));
        // The slot was filled when the new game was clicked, so backing out has to empty it again.
        Assert.Null(资源.单例.存档数组[0]);
        _f.点击文字("存档一：新游戏");
        Assert.NotNull(UI.单例.获取面板<选择开局>(选择开局.路径));
    }

    [Fact]
    public void 新游戏先选天赋再选势力_选定势力才存档()
    {
        打开存档页();
        _f.点击文字("存档一：新游戏");
        var 开局 = UI.单例.获取面板<选择开局>(选择开局.路径);
        Assert.NotNull(开局);
        Assert.Null(UI.单例.获取面板<选择存档>(选择存档.路径));
        Assert.StartsWith("\u3000\u3000话说梁山诸将", _f.文字("标题"));
        Assert.EndsWith("\n选择您的天赋。", _f.文字("标题"));
        // The slot is already taken in memory at the talent step, while the saved copy is still
        // null after the talent is chosen.
        Assert.NotNull(资源.单例.存档数组[0]);

        _f.点击文字("林冲的统御\u3000\u3000队伍上限额外+50%");
        Assert.Equal(1, 资源.单例.玩家.天赋);
        Assert.Equal("选择一方势力", _f.文字("标题"));
        Assert.Null(存档.读取存档()[0]);

        _f.点击文字("不加入势力（困难）");
        _f.帧(3);
        var 存 = 存档.读取存档()[0];
        // Talent 1 is the one clicked above, and playing without a faction is stored as faction
        // index 10.
        Assert.Equal((1, 10), (存.天赋, 存.势力索引));
        Assert.Null(UI.单例.获取面板<选择开局>(选择开局.路径));
        Assert.NotNull(UI.单例.获取面板<游戏主页>(游戏界面.游戏主页));
        Assert.Equal("队伍：0/150", _f.状态栏(1));
    }
}
