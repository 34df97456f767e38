using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

namespace Juyi.Tests.Save;

/// <summary>
/// Saves that decode but hold what the game never writes: repaired where there is one plain repair, otherwise the
/// slot alone is set aside; either way the game starts, says so naming the slot, and what loads can be played on.
/// </summary>
public sealed class 存档检查测试 : IDisposable
{
    private readonly string _数据 = Path.Combine(Path.GetTempPath(), "juyi-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        单例重置.全部();
        try { Directory.Delete(_数据, true); } catch (IOException) { }
    }

    private static readonly Dictionary<string, (Action<玩家> 改, Action<玩家> 修正后)> 修正 = new()
    {
        ["没有战况日志"] = (wj => wj.战况日志 = null, wj => Assert.Empty(wj.战况日志)),
        ["倍速99"] = (wj => wj.倍速 = 99, wj => Assert.Equal(1, wj.倍速)),
        ["倍速-1"] = (wj => wj.倍速 = -1, wj => Assert.Equal(1, wj.倍速)),
        ["十三月"] = (wj => (wj.年, wj.月) = (2, 13), wj => Assert.Equal((3, 1), (wj.年, wj.月))),
        ["阵容49格"] = (wj => Array.Resize(ref wj.队伍, 49), wj => Assert.Equal(50, wj.队伍.Length)),
        ["后补人数为0"] = (wj => wj.后补队伍[wj.小兵列表[0].名称] = 0, wj => Assert.DoesNotContain(wj.小兵列表[0].名称, wj.后补队伍.Keys)),
        ["进攻目标是副本"] = (wj => wj.进攻势力 = 方法.单例.深拷贝(wj.势力列表[4]), wj => Assert.Same(wj.势力列表[4], wj.进攻势力)),
        ["一个兵占两格"] = (wj => wj.队伍[1] = wj.队伍[0], wj => Assert.NotSame(wj.队伍[0], wj.队伍[1])),
        ["后补队伍缺失"] = (wj => wj.后补队伍 = null, wj => Assert.Empty(wj.后补队伍)),
        ["兵种列表缺失"] = (wj => wj.小兵列表 = null, wj => Assert.Equal(资源.单例.索引_小兵.Count, wj.小兵列表.Count)),
        ["兵种列表为空"] = (wj => wj.小兵列表.Clear(), wj => Assert.Equal(资源.单例.索引_小兵.Count, wj.小兵列表.Count)),
        ["兵种列表有坏记录"] = (wj => wj.小兵列表[2].血量上限 = 0, wj => Assert.Equal(资源.单例.索引_小兵.Count - 1, wj.小兵列表.Count)),
        ["招募概率缺失"] = (wj => wj.招募概率 = null, wj => Assert.Equal(资源.单例.招兵概率.Keys, wj.招募概率.Keys)),
        ["一个招募处读不出"] = (wj => wj.招募概率[3] = null, wj => Assert.Equal(0, wj.招募概率[3].单抽次数)),
        ["阵容缺失"] = (wj => wj.队伍 = null, wj => Assert.All(wj.队伍, Assert.Null)),
        ["阵容一格的兵种类不存在"] = (wj => wj.队伍[3].种类 = 9, wj => Assert.Equal((null, 49), (wj.队伍[3], wj.队伍.Count(xb => xb != null)))),
        ["阵容51格第51格有兵"] = (wj =>
        {
            Array.Resize(ref wj.队伍, 51);
            wj.队伍[50] = 方法.单例.深拷贝(wj.小兵列表[0]);
        }, wj => Assert.Equal(50, wj.队伍.Length)),
        ["阵上一个兵工资为负"] = (wj => wj.队伍[5].工资 = -1_000_000, wj => Assert.Null(wj.队伍[5])),
        ["势力地盘溢出"] = (wj => (wj.势力列表[0].村庄, wj.势力列表[1].城池) = (int.MaxValue, -4),
            wj => Assert.Equal((11_000_000, 0), (wj.势力列表[0].村庄, wj.势力列表[1].城池))),
        ["战况条目极长"] = (wj => { wj.战况日志.Clear(); wj.战况日志.AddRange(Enumerable.Repeat(new string('战', 20_000), 99)); },
            wj => Assert.All(wj.战况日志, 行 => Assert.Equal(玩家.战况条目长度上限, 行.Length))),
        ["年为负"] = (wj => (wj.年, wj.月) = (-3, 5), wj => Assert.Equal((0, 5), (wj.年, wj.月))),
        ["月为负"] = (wj => (wj.年, wj.月) = (4, -5), wj => Assert.Equal((4, 1), (wj.年, wj.月))),
        ["进年溢出"] = (wj => (wj.年, wj.月) = (int.MaxValue, 40), wj => Assert.Equal((int.MaxValue, 12), (wj.年, wj.月))),
    };

    private static readonly Dictionary<string, Action<玩家>> 放到一旁 = new()
    {
        ["势力索引99"] = wj => wj.势力索引 = 99,
        ["势力索引-1"] = wj => wj.势力索引 = -1,
        ["势力列表缺失"] = wj => wj.势力列表 = null,
        ["势力列表为空"] = wj => wj.势力列表 = new List<势力>(),
        ["天赋9"] = wj => wj.天赋 = 9,
        ["天赋-1"] = wj => wj.天赋 = -1,
        ["势力记录换位"] = wj => (wj.势力列表[1], wj.势力列表[2]) = (wj.势力列表[2], wj.势力列表[1]),
    };

    public static TheoryData<string> 修正的 => new(修正.Keys);
    public static TheoryData<string> 放到一旁的 => new(放到一旁.Keys);

    /// <summary>A save with a full campaign in slots 1 and 3, the first changed, stored as the game stores.</summary>
    private void 写存档(Action<玩家> 改)
    {
        using var 游戏 = new 游戏夹具(数据: _数据);
        资源.单例.初始化资源();
        var 槽 = new 玩家[存档.存档位数];
        槽[0] = 满存档.满(1);
        槽[2] = 满存档.满(3);
        改(槽[0]);
        资源.单例.存档数组 = 槽;
        存档.存储存档();
    }

    /// <summary>Starts the game on the data folder, checks what the home screen says, continues the campaign of
    /// the slot through a money job, the team screen, the chronicle and a battle, and returns it.</summary>
    private static 玩家 接着玩(屏幕夹具 f, int 槽, string 提示含)
    {
        f.运行("wait-for 标题\nwait 2");
        if (提示含 == null) Assert.False(f.存在("提示") && f.文字("提示") != "", "a notice where none is due");
        else Assert.Contains(提示含, f.文字("提示"));
        f.运行($"click 0\nwait-for 存档一\nclick {存档.槽名(槽)}\nwait-for 战争");
        var wj = 资源.单例.玩家;
        f.运行("click 赚钱\nwait-for 差事\nclick 差事/0");
        f.运行("click 队伍\nwait-for 队伍位置\nclick 返回\nwait 2");
        f.运行("click 战况\nwait 3\nclick 返回\nwait 2");
        var 目标 = wj.势力列表.First(s => s.索引 != 玩家.无势力 && s.索引 != wj.势力索引 && s.村庄 > 0).名称;
        f.运行($"click 战争\nwait-for {目标}\nclick {目标}\nclick 偷袭村庄\nwait-for 确认\nclick 确认\nwait-for 撤退");
        // An empty line-up has lost at once.
        if (UI.单例.获取面板<战斗结果>(战斗结果.路径) == null && f.可点击("按钮行/4")) f.点击("按钮行/4");
        for (int i = 0; i < 20000 && UI.单例.获取面板<战斗结果>(战斗结果.路径) == null; i++) f.帧();
        Assert.NotNull(UI.单例.获取面板<战斗结果>(战斗结果.路径));
        // Prisoners not yet handled make "回主页" ask first.
        f.运行("click 回主页\nwait 2");
        if (UI.单例.获取面板<战斗结果>(战斗结果.路径) != null) f.回答(true);
        f.运行("wait-for 战争");
        return wj;
    }

    /// <summary>Where the home screen's notice says the original save is kept.</summary>
    private static string 原文件提到的(屏幕夹具 f)
    {
        f.运行("wait-for 标题\nwait 2");
        var m = System.Text.RegularExpressions.Regex.Match(f.文字("提示"), "原样保留在 (.+)。");
        Assert.True(m.Success, f.文字("提示"));
        return m.Groups[1].Value;
    }

    private string[] 留下的原文件() => Directory.GetFiles(Path.GetDirectoryName(存档.路径(_数据)), "存档.txt.original-*");

    [Theory, MemberData(nameof(修正的))]
    public void 有一个明白修法的_修好了接着玩_告诉玩家_原文件留底(string 情形)
    {
        var (改, 修正后) = 修正[情形];
        写存档(改);
        using var f = new 屏幕夹具(数据: _数据, 启动: true);
        修正后(资源.单例.存档数组[0]);
        Assert.NotNull(资源.单例.存档数组[2]);
        Assert.Equal(Path.GetFullPath(Assert.Single(留下的原文件())), 原文件提到的(f));
        var wj = 接着玩(f, 0, "存档一有不对的地方，已修正");
        var 存 = 存档.读取(存档.存档路径, 只读: true)[0];
        Assert.Equal((wj.年, wj.月, wj.钱), (存.年, 存.月, 存.钱));
    }

    /// <summary>States the game writes itself: a horse debt (a rider lost while the count was low), a paused
    /// battle's speed, the march counter the monthly rule leaves. The check leaves them as they are.</summary>
    [Theory]
    [InlineData("马匹", -5)]
    [InlineData("倍速", 0)]
    [InlineData("行军天数", 2)]
    public void 游戏自己会存的值不是坏存档(string 字段, int 值)
    {
        using var 游戏 = new 游戏夹具(数据: _数据);
        资源.单例.初始化资源();
        var wj = 满存档.满(1);
        var f = typeof(玩家).GetField(字段)!;
        f.SetValue(wj, 值);
        var 修正 = new List<string>();
        Assert.Null(存档检查.检查(wj, 修正));
        Assert.Empty(修正);
        Assert.Equal(值, f.GetValue(wj));
    }

    [Theory, MemberData(nameof(放到一旁的))]
    public void 没有明白修法的_这一个存档位放到一旁_其余照常(string 情形)
    {
        写存档(放到一旁[情形]);
        using var f = new 屏幕夹具(数据: _数据, 启动: true);
        Assert.Null(资源.单例.存档数组[0]);
        Assert.NotNull(资源.单例.存档数组[2]);
        Assert.Single(留下的原文件());
        接着玩(f, 2, "存档一的内容无法使用");
        // The campaign set aside is still in the copy kept beside the save.
        var 原来的 = 存档文件.读取(留下的原文件()[0], 存档.解读, 只读: true).内容;
        Assert.NotNull(原来的[0]);
    }

    private const string 旧名 = "旧名兵";

    /// <summary>A table update renamed a soldier the campaign holds: where the old name sits in the save.</summary>
    public static TheoryData<string> 旧名所在 => new() { "阵上", "后补", "兵种列表" };

    private static void 放旧名(玩家 wj, string 在哪)
    {
        switch (在哪)
        {
            case "阵上":
                // He must live through the battle on the way.
                (wj.队伍[3].名称, wj.队伍[3].血量, wj.队伍[3].血量上限) = (旧名, 1_000_000, 1_000_000);
                break;
            case "后补":
                wj.后补队伍[旧名] = 4;
                break;
            case "兵种列表":
                // Every soldier the first venue draws from, so each draw meets an old name.
                foreach (var xb in wj.小兵列表.Where(x => x.势力 == 玩家.无势力)) xb.名称 = 旧名 + xb.索引;
                break;
        }
    }

    /// <summary>
    /// A line-up soldier keeps his record and fights; he stays on when the line-up empties (the reserve keeps
    /// names only) and can be dismissed. A reserve entry the tables lack is taken out, the player told, the
    /// original kept; the lottery never hands out such a name. The campaign stores and loads again as it is.
    /// </summary>
    [Theory, MemberData(nameof(旧名所在))]
    public void 兵种表里没有的名字不碍事(string 在哪)
    {
        写存档(wj => 放旧名(wj, 在哪));
        using var f = new 屏幕夹具(数据: _数据, 启动: true);
        Assert.NotNull(资源.单例.存档数组[0]);
        var wj = 接着玩(f, 0, 在哪 switch
        {
            "后补" => "存档一：后补里的“旧名兵”×4已不在兵种表里，已移出后补。",
            "兵种列表" => "存档一有不对的地方，已修正",
            _ => null,
        });
        Assert.Equal(在哪 == "阵上" ? 0 : 1, 留下的原文件().Length);
        bool 全认得() => wj.后补队伍.Keys.All(资源.单例.名称_小兵.ContainsKey);
        Assert.True(全认得());

        f.运行("click 队伍\nwait-for 队伍位置\nclick 一键下阵\nwait 1");
        Assert.True(全认得());
        Assert.Equal(在哪 == "阵上" ? 1 : 0, wj.队伍.Count(xb => xb != null));
        if (在哪 == "阵上") Assert.Equal(旧名, wj.队伍[3].名称);
        f.运行("click 一键上阵\nwait 1\nclick 一键合成\nwait 1\nclick 返回\nwait 2");
        Assert.True(全认得());

        (wj.钱, wj.声望) = (1_000_000, 1_000_000);
        for (int i = 0; i < 5; i++)
        {
            var 页 = f.显示<招兵2>(招兵2.路径);
            页.初始化(0);
            f.帧();
            f.点击("连抽");
            UI.单例.隐藏面板(招兵2.路径);
            UI.单例.隐藏面板(抽奖结果.路径);
            f.帧();
        }
        Assert.True(全认得());
        long 钱 = wj.钱;
        wj.时间增加(1);
        Assert.Equal(钱 - wj.队伍工资(), wj.钱);
        存档.存储存档();
        存档.等待存完();

        // What the game stored loads as it is: nothing more to repair, nothing set aside.
        var 再读 = 存档检查.整理(存档文件.读取(存档.存档路径, 存档.解读, 只读: true).内容);
        Assert.NotNull(再读.槽[0]);
        Assert.Empty(再读.说明);
    }

    /// <summary>
    /// What the game itself stores is never a fault: a campaign played through its screens (talent 2 with its
    /// march counter, a draw, the team, the market, a battle paused and left) is stored after each, and every
    /// store loads as it is, with no notice and no copy kept.
    /// </summary>
    [Fact]
    public void 游戏自己存的档_读取时不提示也不留底()
    {
        using (var f = new 屏幕夹具(数据: _数据, 启动: true))
        {
            var 差事 = string.Concat(Enumerable.Repeat("click 赚钱\nwait-for 差事\nclick 差事/0\n", 15));
            string[] 步骤 =
            [
                "wait-for 标题\nclick 0\nwait-for 存档一\nclick 存档一\nwait-for 滚动\nwait 2\n" +
                "click-text 戴宗的行军\u3000\u3000一个月当两个月用\nclick-text 加入宋江的梁山\nwait-for 战争",
                "click 赚钱\nwait-for 差事\nclick 差事/0",
                "click 赚钱\nwait-for 差事\nclick 差事/0",
                差事 + "click 招兵\nwait-for 招募处\nclick 招募处/0\nwait-for 概率\nclick 连抽\nwait-for 卡片列表\nclick 关闭\nclick 关闭\nclick 返回\nwait 2\nclick 返回\nwait 2",
                "click 队伍\nwait-for 队伍位置\nclick 一键上阵\nclick 返回\nwait 2",
                "click 买马\nwait-for 买卖\nclick 买卖/0\nclick 返回\nwait 2",
                "click 战争\nwait-for 汉国\nclick 汉国\nclick 偷袭村庄\nwait-for 确认\nclick 确认\nwait-for 撤退\nclick 0\nwait 5\nclick 撤退\nwait-for 答/确认\nclick 确认\nwait-for 回主页\nclick 回主页\nwait-for 战争",
                "click 返回首页\nwait-for 标题",
            ];
            foreach (var 一步 in 步骤)
            {
                f.运行(一步);
                存档.等待存完();
                var 读到 = 存档文件.读取(存档.存档路径, 存档.解读, 只读: true).内容;
                var r = 存档检查.整理(读到);
                Assert.True(r.说明.Count == 0, 一步 + ": " + string.Join(" / ", r.说明));
            }
            Assert.Equal(0, 资源.单例.存档数组[0].倍速);
        }
        using var 再开 = new 屏幕夹具(数据: _数据, 启动: true);
        再开.运行("wait-for 标题\nwait 2");
        Assert.False(再开.存在("提示") && 再开.文字("提示") != "");
        Assert.Empty(留下的原文件());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void 五个或七个存档位_留下前六个_其余是新游戏_并说明(int 个数)
    {
        using (var 游戏 = new 游戏夹具(数据: _数据))
        {
            资源.单例.初始化资源();
            var 槽 = new 玩家[个数];
            for (int i = 0; i < 个数; i += 2) 槽[i] = 满存档.满(i + 1);
            资源.单例.存档数组 = 槽;
            存档.存储存档();
        }
        using var f = new 屏幕夹具(数据: _数据, 启动: true);
        var 读到 = 资源.单例.存档数组;
        Assert.Equal(6, 读到.Length);
        for (int i = 0; i < 6; i++) Assert.Equal(i % 2 == 0 && i < 个数, 读到[i] != null);
        Assert.Single(留下的原文件());
        接着玩(f, 0, $"存档文件里{(个数 > 6 ? "有" : "只有")}{个数}个存档位");
    }
    private static readonly (string 名, Action<玩家, Random> 改)[] 改坏方式 =
    [
        ("年", (wj, r) => wj.年 = 边界值(r)),
        ("月", (wj, r) => wj.月 = 边界值(r)),
        ("天赋", (wj, r) => wj.天赋 = 边界值(r)),
        ("势力索引", (wj, r) => wj.势力索引 = 边界值(r)),
        ("声望", (wj, r) => wj.声望 = 边界值(r)),
        ("马匹", (wj, r) => wj.马匹 = 边界值(r)),
        ("倍速", (wj, r) => wj.倍速 = 边界值(r)),
        ("行军天数", (wj, r) => wj.行军天数 = 边界值(r)),
        ("钱", (wj, r) => wj.钱 = r.Next(2) == 0 ? long.MinValue : long.MaxValue),
        ("阵容缺失", (wj, r) => wj.队伍 = null),
        ("阵容长度", (wj, r) => Array.Resize(ref wj.队伍, r.Next(0, 60))),
        ("阵容空一格", (wj, r) => wj.队伍[r.Next(50)] = null),
        ("阵容重复", (wj, r) => wj.队伍[r.Next(50)] = wj.队伍[r.Next(50)]),
        ("阵容用了兵种列表的记录", (wj, r) => wj.队伍[r.Next(50)] = wj.小兵列表[0]),
        ("士兵种类", (wj, r) => 某兵(wj, r)!.种类 = 边界值(r)),
        ("士兵血量上限", (wj, r) => 某兵(wj, r)!.血量上限 = 边界值(r)),
        ("士兵射击间隔", (wj, r) => 某兵(wj, r)!.射击间隔 = r.Next(3) switch { 0 => float.NaN, 1 => -1, _ => float.PositiveInfinity }),
        ("士兵弹药", (wj, r) => 某兵(wj, r)!.弹药数 = 边界值(r)),
        ("士兵没名字", (wj, r) => 某兵(wj, r)!.名称 = null),
        ("士兵文字缺失", (wj, r) => { var xb = 某兵(wj, r)!; xb.攻击文字 = xb.投掷文字 = xb.射击文字 = null; }),
        ("势力列表缺失", (wj, r) => wj.势力列表 = null),
        ("势力列表少一个", (wj, r) => wj.势力列表.RemoveAt(r.Next(wj.势力列表.Count))),
        ("势力列表多一个空", (wj, r) => wj.势力列表.Add(null)),
        ("势力换位", (wj, r) => (wj.势力列表[1], wj.势力列表[2]) = (wj.势力列表[2], wj.势力列表[1])),
        ("势力地盘", (wj, r) => wj.势力列表[r.Next(wj.势力列表.Count)].村庄 = 边界值(r)),
        ("进攻目标副本", (wj, r) => wj.进攻势力 = 方法.单例.深拷贝(wj.势力列表[r.Next(wj.势力列表.Count)])),
        ("进攻目标索引", (wj, r) => wj.进攻势力 = new 势力 { 索引 = 边界值(r), 名称 = "外来" }),
        ("招募概率缺失", (wj, r) => wj.招募概率 = null),
        ("少一个招募处", (wj, r) => wj.招募概率.Remove(r.Next(7))),
        ("招募处为空", (wj, r) => wj.招募概率[r.Next(7)] = null),
        ("抽卡次数", (wj, r) => wj.招募概率[0].单抽次数 = 边界值(r)),
        ("战况日志缺失", (wj, r) => wj.战况日志 = null),
        ("战况日志有空行", (wj, r) => wj.战况日志.Add(null)),
        ("战况日志过长", (wj, r) => wj.战况日志.AddRange(Enumerable.Repeat("x", 300))),
        ("后补缺失", (wj, r) => wj.后补队伍 = null),
        ("后补未知兵种", (wj, r) => wj.后补队伍["无名"] = 1),
        ("后补人数", (wj, r) => wj.后补队伍[wj.小兵列表[r.Next(wj.小兵列表.Count)].名称] = 边界值(r)),
        ("兵种列表缺失", (wj, r) => wj.小兵列表 = null),
        ("兵种列表为空", (wj, r) => wj.小兵列表.Clear()),
    ];

    private static int 边界值(Random r) => r.Next(9) switch
    {
        0 => -1, 1 => 0, 2 => 1, 3 => 13, 4 => 99, 5 => int.MaxValue, 6 => int.MinValue, 7 => 5, _ => r.Next(-100, 100),
    };

    private static 小兵 某兵(玩家 wj, Random r) => wj.队伍?.FirstOrDefault(x => x != null) is { } 兵 && r.Next(2) == 0
        ? wj.队伍.Where(x => x != null).ElementAt(r.Next(wj.队伍.Count(x => x != null))) : wj.小兵列表?.FirstOrDefault() ?? new 小兵();

    /// <summary>
    /// Campaigns spoilt at random in one to three ways, through the real writer and reader: every one either
    /// loads and plays on (months with wages and conquests, the screens, a battle to its end) or is set aside on
    /// its own; the untouched campaign beside it always loads.
    /// </summary>
    [Fact]
    public void 随机改坏的战役_要么修好接着玩_要么单独放到一旁()
    {
        using var f = new 屏幕夹具();
        var 随机 = new Random(20261223);
        var 干净 = 二进制序列化.序列化(满存档.满(2));
        int 原样 = 0, 修好 = 0, 放开 = 0;
        for (int 次 = 0; 次 < 150; 次++)
        {
            var wj = 满存档.满(1 + 次 % 6);
            var 方式 = new List<string>();
            for (int k = 0, n = 1 + 随机.Next(3); k < n; k++)
            {
                var (名, 改) = 改坏方式[随机.Next(改坏方式.Length)];
                try { 改(wj, 随机); 方式.Add(名); }
                catch (Exception e) when (e is NullReferenceException or ArgumentException or IndexOutOfRangeException) { } // an earlier change removed what this one changes
            }
            var 槽 = new 玩家[存档.存档位数];
            槽[0] = wj;
            槽[3] = 二进制序列化.反序列化<玩家>(干净);
            var r = 存档检查.整理(二进制序列化.读取存档(二进制序列化.序列化(槽)));
            var 情形 = string.Join("+", 方式);
            Assert.True(r.槽[3] != null, 情形);
            if (r.槽[0] == null)
            {
                放开++;
                Assert.Contains(r.说明, l => l.StartsWith("存档一的内容无法使用"));
                continue;
            }
            if (r.说明.Count == 0) 原样++;
            else 修好++;
            try
            {
                资源.单例.存档数组 = r.槽;
                资源.单例.存档索引 = 0;
                接着玩(f, r.槽[0]);
            }
            catch (Exception e)
            {
                Assert.Fail($"{情形}: {e}");
            }
        }
        Console.WriteLine($"semantic run: 150 spoilt campaigns, {原样} played as they were, {修好} repaired and played, {放开} set aside");
        Assert.True(修好 > 0 && 放开 > 0, $"{原样} {修好} {放开}");
    }

    /// <summary>Three months, the numbers every screen shows, the campaign's screens, and a battle to its end.</summary>
    private static void 接着玩(屏幕夹具 f, 玩家 wj)
    {
        for (int i = 0; i < 3; i++) wj.时间增加(1);
        _ = (wj.队伍人数(), wj.队伍工资(), wj.队伍上限(), wj.队伍空位(), wj.势力.名称, 存档文本.槽位(0, wj, 1));
        foreach (var 路径 in new[] { 队伍.路径, 打架.路径, 战况.路径, 招兵.路径, 买马.路径 })
        {
            f.显示<面板基类>(路径);
            UI.单例.隐藏面板(路径);
        }
        战斗 zd = null;
        var 敌人 = new 小兵[战斗.格数];
        敌人[7] = 方法.单例.深拷贝(资源.单例.索引_小兵.Values.First());
        UI.单例.显示面板<战斗>(战斗.路径, UI层级.上层, p =>
        {
            zd = p;
            p.初始化战斗场景(敌人, "打野");
        });
        for (int i = 0; i < 10 && zd == null; i++) f.帧();
        Assert.NotNull(zd);
        for (int i = 0; i < 60 * 600 && !zd.已结束; i++) f.帧();
        Assert.True(zd.已结束, "the battle never ended");
        f.帧(3);
        UI.单例.隐藏面板(战斗.路径);
        UI.单例.隐藏面板(战斗结果.路径);
        f.帧();
    }
}
