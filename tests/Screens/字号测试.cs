using Juyi.Platform;
using Juyi.Battle;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;
using Juyi.Shell;

/// <summary>
/// The interface size enlarges: each campaign screen, laid out at 150 % in the same window, draws every text it
/// shows at 100 % at least as large (screens give up columns or scroll rather than shrink text): the status bar
/// over each of them, a battle's cards and its result page included.
/// </summary>
public sealed class 字号测试
{
    /// <summary>How each screen is reached from the one before, in one walk from the title.</summary>
    private static readonly (string 屏, string 步)[] 路线 =
    {
        ("大厅", "wait-for 标题\nclick 0\nwait-for 存档一\nwait 2\nclick 存档一\nwait-for 滚动\nwait 2\nclick-text 林冲的统御\u3000\u3000队伍上限额外+50%\nwait 2\nclick-text 加入卢俊义的汉国\nwait-for 战争\nwait 4"),
        ("招兵", "click 招兵\nwait-for 招募处\nwait 2"),
        ("抽奖", "click 招募处/0\nwait-for 概率\nwait 2"),
        ("揭晓", "click 连抽\nwait-for 卡片列表\nwait 150"),
        ("队伍", "click 关闭\nwait 2\nclick 返回\nwait 2\nclick 返回\nwait 2\nclick 队伍\nwait-for 队伍位置\nwait 3"),
        ("赚钱", "click 返回\nwait 2\nclick 赚钱\nwait-for 差事\nwait 2"),
        ("讨伐", "click 差事/5\nwait-for 难度\nwait 2"),
        ("买马", "click 返回\nwait 2\nclick 返回\nwait 2\nclick 买马\nwait-for 买卖\nwait 2"),
        ("战况", "click 返回\nwait 2\nclick 战况\nwait-for 记录\nwait 30"),
        ("战争", "click 返回\nwait 2\nclick 战争\nwait-for 梁山\nwait 2"),
        ("行动", "click 梁山\nwait 2"),
        ("设置", "click 返回\nwait 2\nclick 返回\nwait 2\nclick 设置\nwait-for 缩放文字\nwait 2"),
    };

    private static Dictionary<string, Dictionary<string, float>> 量(int 缩放)
    {
        using var f = new 屏幕夹具(启动: true, 界面缩放: 缩放);
        var 结果 = new Dictionary<string, Dictionary<string, float>>();
        foreach (var (屏, 步) in 路线)
        {
            f.运行(步);
            if (屏 == "大厅")
            {
                // A line-up and a reserve, so the cards and rows are there to be measured.
                var wj = 资源.单例.玩家;
                var 兵种 = 资源.单例.势力_等级_小兵[0];
                for (int i = 0; i < 12; i++) wj.队伍[i] = 方法.单例.深拷贝(兵种[1 + i % 3][i % 兵种[1 + i % 3].Count]);
                foreach (var 级 in 兵种.Values)
                    foreach (var xb in 级) wj.后补队伍[xb.名称] = 3;
                wj.钱 = 10_000_000;
            }
            结果[屏] = 字号(UI.单例.底层, UI.单例.中层, 面板(玩家属性.路径));
        }

        // A battle held still (its cards, names and numbers), then its result page, each with the status bar over it.
        f.运行("click 关闭\nwait 2");
        资源.单例.玩家.倍速 = 0;
        var 兵种0 = 资源.单例.势力_等级_小兵[0];
        开战.开始(Enumerable.Range(0, 8).Select(i => 方法.单例.深拷贝(兵种0[2][i % 兵种0[2].Count])).Concat(new 小兵[战斗.格数 - 8]).ToArray(), "打野");
        f.帧(10);
        结果["战斗"] = 字号(面板(战斗.路径), 面板(玩家属性.路径));
        UI.单例.获取面板<战斗>(战斗.路径).打到底(100_000);
        f.帧(120);
        结果["战斗结果"] = 字号(面板(战斗结果.路径), 面板(玩家属性.路径));
        return 结果;
    }

    private static Node 面板(string 路径) => UI.单例.获取面板<面板基类>(路径)?.Node;

    /// <summary>The drawn size of every text shown under these roots, by its path and text.</summary>
    private static Dictionary<string, float> 字号(params Node[] 根)
    {
        var 字 = new Dictionary<string, float>();
        var 标签 = new List<Label>();
        // Messages come and go with the frames: the log's band is not measured.
        foreach (var r in 根)
        {
            if (r == null) continue;
            标签.Clear();
            r.GameObject.GetComponentsInChildren(标签);
            foreach (var l in 标签)
            {
                if (!l.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(l.PlainText) || l.Node.Size.X <= 0) continue;
                字[路径(l.Node) + "|" + l.PlainText] = l.UsedFontSize * l.Node.WorldScale.Y;
            }
        }
        return 字;
    }

    private static bool 在(Node n, Node 层) => n != null && (n == 层 || 在(n.Parent, 层));

    private static string 路径(Node n) => n.Parent == null ? n.Name : 路径(n.Parent) + "/" + n.Name;

    [Fact]
    public void 界面放大后每个屏幕的字都不比标准界面小()
    {
        var 标准 = 量(100);
        var 放大 = 量(150);
        var 变小 = new List<string>();
        foreach (var (屏, 字) in 标准)
            foreach (var (键, 大小) in 字)
            {
                // The fight is held still and fought out from the same seed: all it shows at 100 % it shows at 150 %
                // (elsewhere a text may come later, as an estimate still under way).
                if (!放大[屏].TryGetValue(键, out var 大))
                {
                    if (屏.StartsWith("战斗")) 变小.Add($"{屏}: {键} not shown at 150 %");
                }
                else if (大 < 大小 - 0.01f) 变小.Add($"{屏}: {键} {大:0.#} < {大小:0.#}");
            }
        Assert.True(变小.Count == 0, string.Join("\n", 变小.Take(60)));
    }

    /// <summary>The hall's goal with its reminders (the reserve, the horses) grows over the menu, which ends above
    /// it, clear of the window's bottom, and keeps its text at its own size; the menu keeps a row of tiles.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void 大厅的目标变长时往上长_字不缩(int 缩放)
    {
        using var f = new 屏幕夹具(启动: true, 界面缩放: 缩放);
        f.帧(2);
        var wj = f.新战役();
        UI.单例.隐藏面板(首页.路径);
        UI.单例.显示面板<游戏主页>(游戏界面.游戏主页, UI层级.底层);
        var 骑 = 资源.单例.名称_小兵.Values.First(x => x.种类 == 2 && x.等级 == 6);
        for (int i = 0; i < 3; i++) wj.队伍[i] = 方法.单例.深拷贝(骑);
        wj.后补队伍[骑.名称] = 4;
        f.帧(4);
        var 厅 = UI.单例.获取面板<游戏主页>(游戏界面.游戏主页);
        var 字 = 厅.全部UI["引导"].OfType<Label>().First();
        Assert.True(字.PlainText.Split('\n').Length >= 4, 字.PlainText);
        var 框 = 字.Node.WorldRect;
        var 菜单 = 厅.获取对象["菜单框"].WorldRect;
        float 屏高 = f.引擎.Scene.ReferenceSize.Y;
        Assert.Equal(字.FontSize, 字.UsedFontSize, 2);
        // Clear of the window's bottom by a margin (at 150 % its place in the template ended on the edge).
        Assert.True(菜单.Bottom <= 框.Y + 0.5f && 框.Bottom <= 屏高 - 20, $"goal {框}, menu {菜单}, screen {屏高}");
        Assert.True(厅.获取对象["菜单框"].Size.Y >= 游戏主页.菜单最低 - 0.5f);
    }
}
