/*
 * Walks the war page from the target list to a target's actions, on to its named encounter teams,
 * and into the battle. The campaign's 进攻势力 carries the chosen target between these steps: it
 * survives going back to the target list and starting a battle, and is cleared when the page is
 * left from that list. Tests change a faction's holdings first and then open or reopen its
 * actions, and read the enemy army from the waiting battle panel.
 */
using Juyi.Shell;
using Juyi.Platform;
using Juyi.Battle;
using Juyi.Campaign;
using Juyi.Data;
using Juyi.Foundation;
using Juyi.Screens;

public sealed class 打架测试 : IDisposable
{
    private readonly 屏幕夹具 _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Expects wj to be the current campaign already, as 新战役 leaves it, because the page is shown
    /// without being handed one.
    /// </summary>
    private 打架 打开(玩家 wj)
    {
        wj.倍速 = 0; // the battle waits, so the team it was handed can be read
        _f.显示日志();
        return _f.显示<打架>(打架.路径);
    }

    /// <summary>
    /// Reads the rows afresh in display order, so call it again after each page change. Tests join
    /// the flags into a string such as "1001111", one digit per row.
    /// </summary>
    private List<(string 文字, bool 可点)> 选项()
    {
        var 页 = UI.单例.获取面板<打架>(打架.路径);
        var 列 = new List<(string, bool)>();
        foreach (var n in 页.获取对象["选项"].Children)
            if (!n.GameObject.DestroyRequested)
                列.Add((n.GameObject.GetComponent<Label>().Text, n.GameObject.GetComponent<Button>().IsInteractable));
        return 列;
    }

    /// <summary>
    /// Has to match the row's label exactly, as it is also used to click it. The holdings are read
    /// at call time, so a changed faction gives a new text.
    /// </summary>
    private static string 目标文字(势力 r) => $"攻击{r.名称}({r.首都}首都{r.城镇}城镇{r.城池}城池{r.村庄}村庄)";

    /// <summary>
    /// Null until the battle has come up, so callers run frames after starting the fight.
    /// </summary>
    private 战斗 战斗面板() => UI.单例.获取面板<战斗>(开战.战斗路径);

    [Fact]
    public void 目标不含本方和无势力_灭国的也列出()
    {
        var wj = _f.新战役(势力索引: 3);
        var 灭 = wj.势力列表[6];
        (灭.首都, 灭.城镇, 灭.城池, 灭.村庄) = (0, 0, 0, 0);
        打开(wj);
        // Index 3 is the player's own faction here and 10 is the one for no faction.
        var 期望 = wj.势力列表.Where(r => r.索引 is not (3 or 10)).Select(目标文字);
        Assert.Equal(期望, 选项().Select(x => x.文字));
        Assert.All(选项(), x => Assert.True(x.可点));

        _f.点击文字(目标文字(灭));
        // With no holdings left, only the first action, 偷袭商人, and the last, 遭遇战, stay open.
        Assert.Equal("1000001", string.Concat(选项().Select(x => x.可点 ? '1' : '0')));
    }

    [Fact]
    public void 没有村庄时不能偷袭和攻占村庄()
    {
        var wj = _f.新战役();
        var r = wj.势力列表[1];
        (r.村庄, r.城池, r.城镇, r.首都) = (0, 2, 1, 1);
        打开(wj);
        _f.点击文字(目标文字(r));
        Assert.Same(r, wj.进攻势力);
        Assert.Equal(new[] { "偷袭商人", "偷袭村庄", "攻占村庄", "攻占城池", "攻占城镇", "攻占首都", "遭遇战" }, 选项().Select(x => x.文字));
        // The two closed places are 偷袭村庄 and 攻占村庄, indexes 1 and 2, which are also the keys
        // missing from 胜算 below.
        Assert.Equal("1001111", string.Concat(选项().Select(x => x.可点 ? '1' : '0')));
        // A closed action says why where an open one shows its estimate, and fights no estimate.
        var 页 = UI.单例.获取面板<打架>(打架.路径);
        string 胜算行(string 名) => 页.获取对象["选项"].Children.Single(n => n.GameObject.Name == 名 && !n.GameObject.DestroyRequested)
            .FindDeep("胜算").GameObject.GetComponent<Label>().PlainText;
        Assert.Equal(("已无村庄", "已无村庄"), (胜算行("偷袭村庄"), 胜算行("攻占村庄")));
        Assert.False(页.胜算.ContainsKey(1) || 页.胜算.ContainsKey(2));
        Assert.StartsWith("胜算", 胜算行("攻占城池"));

        (r.城池, r.首都) = (0, 0);
        // The open action list was built from the old holdings, so the test goes back and picks
        // the target again under its new text.
        _f.点击("返回");
        _f.点击文字(目标文字(r));
        Assert.Equal(("已无城池", "已无首都"), (胜算行("攻占城池"), 胜算行("攻占首都")));
        // Only 偷袭商人 (0) and 攻占城镇 (4) are still open with an estimate; the encounter entry has
        // none, and the earlier estimates for 3 and 5 must be gone.
        Assert.Equal(new[] { 0, 4 }, 页.胜算.Keys.Order());
    }

    [Fact]
    public void 行动按规则生成敌军_开战后关闭但记着进攻势力()
    {
        var wj = _f.新战役();
        var r = wj.势力列表[4];
        打开(wj);
        _f.点击文字(目标文字(r));
        _f.出战("攻占城镇", 按文字: true);
        _f.帧(3);
        Assert.Null(UI.单例.获取面板<打架>(打架.路径));
        Assert.Equal("攻占城镇", 战斗面板().战斗原因);
        var 规则 = 资源.单例.战争敌人生成规则[4];
        var 敌 = 战斗面板().双方队伍[0].Where(x => x != null).ToList();
        // This 4 is the action index of 攻占城镇, while the 4 that picked the rule is the faction.
        // Each level must appear in exactly the ruled number.
        foreach (var (等级, 数量) in 规则.行为_等级_数量[4]) Assert.Equal(数量, 敌.Count(x => x.等级 == 等级));
        Assert.All(敌, x => Assert.Equal(规则.势力, x.势力));
        Assert.Same(r, wj.进攻势力);
    }

    [Fact]
    public void 五十个敌人占满全部格子()
    {
        var wj = _f.新战役();
        var 页 = 打开(wj);
        页.敌人队伍 = new 小兵[50];
        // The free places must be set together with the array, since each call below uses them up:
        // 30 and 20 take all 50.
        页.敌人位置 = 敌人布阵.空位();
        页.生成敌人数组(0, 2, 30);
        页.生成敌人数组(0, 3, 20);
        Assert.All(页.敌人队伍, x => Assert.NotNull(x));
        Assert.Empty(页.敌人位置);
        // Guards against one soldier object standing in several places.
        Assert.Equal(50, 页.敌人队伍.Distinct().Count());
    }

    [Fact]
    public void 遭遇战按队名开战_队名加遭遇战是战斗原因()
    {
        var wj = _f.新战役();
        var r = wj.势力列表[1];
        打开(wj);
        _f.点击文字(目标文字(r));
        _f.点击文字("遭遇战");
        var 队伍表 = 资源.单例.势力_遭遇战队伍[r.名称].队伍名称_兵种索引_数量;
        Assert.Equal(队伍表.Keys, 选项().Select(x => x.文字));
        var (队名, 成员) = 队伍表.First();
        _f.出战(队名, 按文字: true);
        _f.帧(3);
        Assert.Equal(队名 + "遭遇战", 战斗面板().战斗原因);
        var 敌 = 战斗面板().双方队伍[0].Where(x => x != null).ToList();
        // Encounter teams are fixed by soldier index, not by level as the war actions are.
        foreach (var (索引, 数量) in 成员) Assert.Equal(数量, 敌.Count(x => x.索引 == 索引));
    }

    [Fact]
    public void 返回一次退一页_遭遇战到行动页到势力页_标题写着进攻谁_势力页关闭并清除进攻势力()
    {
        var wj = _f.新战役();
        var r = wj.势力列表[2];
        打开(wj);
        Assert.Equal("战争", _f.文字("页标题"));
        _f.点击文字(目标文字(r));
        Assert.Equal("进攻" + r.名称, _f.文字("页标题"));
        _f.点击文字("遭遇战");
        Assert.Equal(r.名称 + "遭遇战", _f.文字("页标题"));
        // The first step back uses the shortcut and the later ones the button, so both routes are
        // covered; 状态 falls from the encounter list to 1 for actions and 0 for targets.
        快捷键.返回();
        _f.帧(2);
        Assert.Equal(1, UI.单例.获取面板<打架>(打架.路径).状态);
        Assert.Equal("进攻" + r.名称, _f.文字("页标题"));
        Assert.Contains(选项(), o => o.文字 == "攻占首都");
        _f.点击("返回");
        Assert.Equal(0, UI.单例.获取面板<打架>(打架.路径).状态);
        Assert.Equal(目标文字(wj.势力列表[1]), 选项()[0].文字);
        Assert.Same(r, wj.进攻势力);
        _f.点击("返回");
        Assert.Null(UI.单例.获取面板<打架>(打架.路径));
        Assert.Null(wj.进攻势力);
    }
}
