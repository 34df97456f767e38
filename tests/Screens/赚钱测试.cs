/*
 * Plays the money-earning page as a player would. The constructor starts a campaign whose battles
 * stand still and opens the page; tests then click jobs by index, answer the question an empty
 * line-up raises and step a few frames. Outcomes are read from the battle panel, the messages, the
 * campaign and the first save slot. Where a job leads to a battle, the checks stop at the waiting
 * fight, before any pay or new month.
 */
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

public sealed class 赚钱测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();
    private readonly 玩家 _wj;

    public 赚钱测试()
    {
        _wj = _f.新战役();
        _wj.倍速 = 0; // the battle waits, so the team it was handed can be read
        _f.显示日志();
        _f.显示<赚钱>(赚钱.路径);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives null while no battle is open, which is how a run without an ambush is recognised.
    /// </summary>
    private 战斗 战斗面板() => UI.单例.获取面板<战斗>(开战.战斗路径);

    private static List<小兵> 敌人(小兵[] 队伍) => 队伍.Where(x => x != null).ToList();

    [Fact]
    public void 干农活得钱过一个月关闭并存档()
    {
        Assert.Equal("干农活儿", _f.文字("差事/0"));
        _f.点击("差事/0");
        // The campaign starts with 100两; 50 for the work less 0 wages makes 150, and one month
        // passes.
        Assert.Equal((150L, 1, 0), (_wj.钱, _wj.月, _wj.年));
        Assert.Contains("干农活获得50两报酬", _f.消息());
        Assert.Contains("扣除队伍工资0两", _f.消息());
        Assert.Null(UI.单例.获取面板<赚钱>(赚钱.路径));
        Assert.Equal((150L, 1), (存档.读取存档()[0].钱, 存档.读取存档()[0].月));
    }

    [Theory]
    [InlineData(0.29f, 0.3f, true)]
    [InlineData(0.3f, 0.31f, false)]
    public void 跑商三成遇伏(float 下, float 上, bool 遇伏)
    {
        // The two ranges lie on either side of 0.3, each 0.01 wide, so a threshold moved by more
        // than that fails one of the cases.
        _f.使下一次抽取(r => r > 下 && r <= 上);
        _f.点击("差事/1");
        _f.回答(确认: true);
        _f.帧(3);
        if (遇伏)
        {
            var 伏兵 = 敌人(战斗面板().双方队伍[0]);
            Assert.Equal("跑商", 战斗面板().战斗原因);
            Assert.InRange(伏兵.Count, 1, 10);
            Assert.All(伏兵, x => Assert.Equal((11, 1), (x.势力, x.等级)));
            Assert.Equal((100L, 0), (_wj.钱, _wj.月));
        }
        else
        {
            Assert.Null(战斗面板());
            Assert.Equal((400L, 1), (_wj.钱, _wj.月));
            Assert.Contains("跑商获得300两报酬", _f.消息());
        }
        Assert.Null(UI.单例.获取面板<赚钱>(赚钱.路径));
        // Holds on both branches: 100 is saved when the ambush is waiting, 400 after the paid run.
        Assert.Equal(_wj.钱, 存档.读取存档()[0].钱);
    }

    [Fact]
    public void 阵上无人跑商先问_取消什么都不变_有兵不问()
    {
        _f.点击("差事/1");
        _f.回答(确认: false);
        Assert.Equal((100L, 0), (_wj.钱, _wj.月));
        Assert.NotNull(UI.单例.获取面板<赚钱>(赚钱.路径));

        // The page reckons its estimates against the line-up it opened with.
        _wj.队伍[0] = 战斗夹具.兵(血量: 100000);
        UI.单例.隐藏面板(赚钱.路径);
        _f.帧(2);
        // The estimate must be finished before the click, since whether the page asks depends on
        // it.
        _f.显示<赚钱>(赚钱.路径).伏击胜算.等待();
        _f.点击("差事/1");
        _f.帧(3);
        Assert.Null(确认框.当前);
        Assert.Null(UI.单例.获取面板<赚钱>(赚钱.路径));

        // A weak line-up: the question speaks of the ambush three runs in ten, not of a fight surely fought.
        _wj.队伍[0] = 战斗夹具.兵(血量: 1, 攻击: 0);
        var 页 = _f.显示<赚钱>(赚钱.路径);
        页.伏击胜算.等待();
        页.犯人胜算.等待();
        _f.帧();
        // The figure beside the run is the ambush's; the criminal's is the fight's own.
        Assert.Equal(("遇伏胜算约0%", "胜算约0%"), (_f.文字("差事/1/胜算"), _f.文字("差事/2/胜算")));
        _f.点击("差事/1");
        var 问话 = _f.问话();
        Assert.StartsWith("路上3成会遇到劫匪，遇上了胜算只有约0%", 问话);
        Assert.EndsWith("确定跑商吗？", 问话);
        Assert.DoesNotContain("这一仗", 问话);
        _f.回答(确认: false);
        Assert.NotNull(UI.单例.获取面板<赚钱>(赚钱.路径));
    }

    [Fact]
    public void 缉拿犯人是一对一_九成九以上是五级()
    {
        _f.使下一次抽取(r => r > 0.99f);
        _f.出战("差事/2");
        _f.帧(3);
        var 犯人 = Assert.Single(敌人(战斗面板().双方队伍[0]));
        Assert.Equal(5, 犯人.等级);
        Assert.InRange(犯人.势力, 0, 10);
        Assert.Equal("缉拿犯人", 战斗面板().战斗原因);
    }

    [Fact]
    public void 生成的队伍从不用第49格()
    {
        var 面板 = UI.单例.获取面板<赚钱>(赚钱.路径);
        // Ten of fifty slots are filled, so an even draw would hit slot 49 one time in five;
        // thirty rounds would miss it by luck about once in 800.
        for (int n = 0; n < 30; n++)
        {
            var 队伍 = 面板.生成敌人数组(11, 1, 10);
            Assert.Equal(50, 队伍.Length);
            Assert.Equal(10, 敌人(队伍).Count);
            Assert.Null(队伍[49]);
        }
    }

    [Fact]
    public void 讨伐按表生成九个难度_打野后两个面板都关()
    {
        _f.点击("差事/3");
        var 页 = UI.单例.获取面板<赚钱2>(赚钱2.路径);
        Assert.Equal("一级劫匪", _f.文字("难度/0"));
        Assert.Equal("九级劫匪", _f.文字("难度/8"));
        _f.出战("难度/1");
        _f.帧(3);
        // The table index runs one ahead of the button: 难度/1 is checked against 难度[2], as 难度/0 is
        // against 难度[1] for the rebels.
        var 表 = 资源.单例.赚钱_敌人阵容[0].难度[2].Elements()
            .Select(e => (数量: int.Parse(e.Attribute("数量").Value), 等级: int.Parse(e.Attribute("等级").Value)));
        var 兵 = 敌人(战斗面板().双方队伍[0]);
        foreach (var (数量, 等级) in 表) Assert.Equal(数量, 兵.Count(x => x.等级 == 等级));
        Assert.All(兵, x => Assert.Equal(资源.单例.赚钱_敌人阵容[0].势力, x.势力));
        Assert.Equal("打野", 战斗面板().战斗原因);
        Assert.Null(UI.单例.获取面板<赚钱>(赚钱.路径));
        Assert.Null(UI.单例.获取面板<赚钱2>(赚钱2.路径));
        Assert.Equal(0, _wj.月);
    }

    [Fact]
    public void 叛军人数取区间下限到上限减一_全队一个兵源()
    {
        // The upper bound is exclusive: a range written "3-6" would allow 3, 4 and 5.
        var 范围 = 资源.单例.赚钱_敌人阵容[3].难度[1].Attribute("人数").Value.Split('-').Select(int.Parse).ToArray();
        var 人数 = new HashSet<int>();
        for (int n = 0; n < 25; n++)
        {
            // Going to battle closes the page, so rounds after the first have to open it again.
            if (n > 0) _f.显示<赚钱>(赚钱.路径);
            _f.点击("差事/6");
            Assert.Equal("一级叛军", _f.文字("难度/0"));
            _f.出战("难度/0");
            _f.帧(3);
            var 兵 = 敌人(战斗面板().双方队伍[0]);
            人数.Add(兵.Count);
            Assert.Single(兵.Select(x => x.势力).Distinct());
            // Closes this round's battle so that the next round reads its own team.
            UI.单例.隐藏面板(开战.战斗路径);
            _f.帧();
        }
        // Set equality checks both ways: no size outside the range, and none inside it left
        // undrawn in 25 rounds.
        Assert.Equal(Enumerable.Range(范围[0], 范围[1] - 范围[0]).ToHashSet(), 人数);
    }

    [Fact]
    public void 返回也存档()
    {
        // Changed behind the page's back, so the figure can reach the save only through the return
        // button.
        _wj.钱 = 4321;
        _f.点击("返回");
        Assert.Null(UI.单例.获取面板<赚钱>(赚钱.路径));
        Assert.Equal(4321L, 存档.读取存档()[0].钱);
    }
}
